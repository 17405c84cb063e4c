using Knotfall.Cli;

namespace Knotfall.Sim;

/// <summary>
/// The command line of <c>knotfall sim</c>, read by <see cref="Table"/>; a new option is one more
/// entry of the table.
/// </summary>
public sealed class SimOptions
{
    public const double DEFAULT_SECONDS = 120;

    public string Level { get; private set; } = "";
    public string? ContentDirectory { get; private set; }
    public int Finished { get; private set; }
    /// <summary>Whether --finished was given: then it wins over the count stored in --data-dir.</summary>
    public bool FinishedGiven { get; private set; }
    public string? ScriptPath { get; private set; }
    public double Seconds { get; private set; } = DEFAULT_SECONDS;
    public string? TracePath { get; private set; }
    public ulong Seed { get; private set; }
    public string? DataDirectory { get; private set; }
    public bool Dev { get; private set; }
    public string? AudioOutPath { get; private set; }
    public bool AudioOutMusic { get; private set; }
    /// <summary>The scene the run starts in: null for the start-up and the game, or "barrels" (then --level is optional).</summary>
    public string? Scene { get; private set; }
    /// <summary>What the run's store holds as "AnalyticsConsent".</summary>
    public bool Consent { get; private set; } = true;
    /// <summary>Whether --consent was given: then it wins over the consent stored in --data-dir.</summary>
    public bool ConsentGiven { get; private set; }
    /// <summary>Start on the consent screen of a first run instead of with consent settled.</summary>
    public bool ConsentScreen { get; private set; }

    public static OptionTable<SimOptions> Table { get; } = new OptionTable<SimOptions>("knotfall sim",
            "Plays a level headless from a script of actions, writes a JSON-lines trace and prints the Result line.")
        .Text("--level", "NAME|FILE", "the level: a name from levels.json or a level file", "a level name or file", (o, v) => o.Level = v, required: true)
        .Text("--content", "DIR", "read levels, colours and tuning from DIR", "a directory", (o, v) => o.ContentDirectory = v)
        .Whole("--finished", "N", "the run starts with N levels finished (default 0)", (o, n) => { o.Finished = n; o.FinishedGiven = true; })
        .Text("--script", "FILE", "the actions to play (cut, swipe, press, release, button)", "a script file", (o, v) => o.ScriptPath = v)
        .Number("--seconds", "S", $"stop after S seconds of game time (default {DEFAULT_SECONDS:0})", $"a number of seconds above 0 and at most {SimScript.MAX_SECONDS:0}", (o, s) => o.Seconds = s, above: 0, max: SimScript.MAX_SECONDS)
        .Value("--trace", "FILE", "write the trace to FILE", (o, v) => PathChecks.OutputFileProblem("--trace", v) ?? Assign(() => o.TracePath = v))
        .Value("--seed", "N", "the run's random seed (default 0)", "a whole number, 0 or more",
            (o, v) => ulong.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && Set(() => o.Seed = n))
        .Value("--data-dir", "DIR", "keep the store (prefs.json), the log and analytics in DIR; without it the store starts fresh",
            (o, v) => PathChecks.FolderProblem("--data-dir", v) ?? Assign(() => o.DataDirectory = v))
        .Flag("--dev", "the development build (editor behaviour)", o => o.Dev = true)
        .Value("--audio-out", "FILE.wav", "mix every sound effect that started into a WAV", (o, v) => PathChecks.OutputFileProblem("--audio-out", v) ?? Assign(() => o.AudioOutPath = v))
        .Flag("--audio-out-music", "mix the music into the WAV too", o => o.AudioOutMusic = true)
        .Choice("--scene", "play the promotional barrel scene (then --level is optional)", ["barrels"], (o, v) => o.Scene = v)
        .Choice("--consent", "what the store holds as the analytics consent (default 1)", ["0", "1"], (o, v) => { o.Consent = v == "1"; o.ConsentGiven = true; })
        .Flag("--consent-screen", "start on the consent screen of a first run", o => o.ConsentScreen = true)
        .Check(o => o.Level.Length == 0 && o.Scene is null ? "--level is required (unless --scene barrels)" : null);

    private static bool Set(Action assign) { assign(); return true; }
    private static string? Assign(Action assign) { assign(); return null; }

    /// <summary>Reads the arguments; on a bad one returns null and says what is wrong in <paramref name="problem"/>.</summary>
    public static SimOptions? Parse(IReadOnlyList<string> args, out string problem)
    {
        var parse = Table.Parse(args);
        problem = parse.Problem ?? "";
        return parse.Options;
    }
}
