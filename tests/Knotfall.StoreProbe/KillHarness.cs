using System.Diagnostics;
using System.Globalization;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;

/// <summary>
/// Starts the probe's headless game again and again on one store and kills it with SIGKILL at a
/// random moment, while it changes the store in every frame (and writes it as fast as the disk takes). After each kill the store must read
/// back whole (nothing set aside as corrupt), hold at least the values the game last reported
/// saved (nothing gone backwards), and still hold the key a later version left in it. With
/// <c>--writers 2</c> a second copy is started on the same folder while the first plays, as a
/// player who opens the game twice would: it must be refused (the folder's lock) every time.
/// </summary>
internal static class KillHarness
{
    public const string FOREIGN_KEY = "fromALaterVersion";
    public const string FOREIGN_VALUE = "\"kept\"";

    public static int Run(IReadOnlyList<string> args)
    {
        var kills = 5;
        var seed = 0;
        var maxDelayMs = 400;
        var writers = 1;
        string? directory = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--kills": kills = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--max-delay-ms": maxDelayMs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--dir": directory = args[++i]; break;
                case "--writers": writers = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"harness: unknown option {args[i]}"); return 2;
            }
        }
        var ownDirectory = directory is null;
        directory ??= Directory.CreateTempSubdirectory("knotfall-kills-").FullName;
        try
        {
            if (writers is not (1 or 2)) { Console.Error.WriteLine("harness: --writers is 1 or 2"); return 2; }
            return Kill(directory, kills, new Random(seed), maxDelayMs, writers == 2);
        }
        finally
        {
            if (ownDirectory) Directory.Delete(directory, recursive: true);
        }
    }

    private static int Kill(string directory, int kills, Random random, int maxDelayMs, bool secondWriter)
    {
        Directory.CreateDirectory(directory);
        var prefs = Path.Combine(directory, PreferenceStore.FILE_NAME);
        File.WriteAllText(prefs, $"{{\"{FOREIGN_KEY}\": {FOREIGN_VALUE}, \"{GameData.TOTAL_PLAYER_CURRENCY}\": 0}}");
        int corrupt = 0, backwards = 0, lost = 0, cutShort = 0, noSave = 0, secondStarted = 0;
        (int Gems, int Finished) confirmed = (0, 0);
        for (var k = 0; k < kills; k++)
        {
            var last = PlayAndKill(directory, TimeSpan.FromMilliseconds(random.Next(maxDelayMs + 1)), secondWriter, ref secondStarted);
            if (last is { } saved) confirmed = saved;
            else noSave++;
            if (Directory.GetFiles(directory, PreferenceStore.FILE_NAME + ".*" + PreferenceStore.TEMPORARY_SUFFIX).Length > 0) cutShort++;

            var problems = new List<string>();
            var log = new Log();
            log.Written += (level, text) => { if (!IsForeignKeyNotice(text)) problems.Add(text); };
            var store = PreferenceStore.Open(directory, log);
            var (gems, finished) = (store.GetInt(GameData.TOTAL_PLAYER_CURRENCY), store.GetInt(GameData.LEVELS_FINISHED_KEY));
            if (problems.Count > 0 || Directory.GetFiles(directory, PreferenceStore.FILE_NAME + ".corrupt-*").Length > 0)
            {
                corrupt++;
                Console.Error.WriteLine($"kill {k + 1}: {string.Join(" / ", problems)}");
            }
            if (gems < confirmed.Gems || finished < confirmed.Finished)
            {
                backwards++;
                Console.Error.WriteLine($"kill {k + 1}: the store holds {gems} gems and {finished} levels; {confirmed.Gems} and {confirmed.Finished} were reported saved");
            }
            if (!store.KeptKeys.Contains(FOREIGN_KEY))
            {
                lost++;
                Console.Error.WriteLine($"kill {k + 1}: \"{FOREIGN_KEY}\" is gone");
            }
            confirmed = (Math.Max(confirmed.Gems, gems), Math.Max(confirmed.Finished, finished));
        }
        var second = secondWriter ? $", second copies started {secondStarted} of {kills} (each must be refused)" : "";
        Console.WriteLine($"kills {kills}, cut short in a write {cutShort}, before any save {noSave}, corrupt files {corrupt}, values gone backwards {backwards}, later-version keys lost {lost}{second}; last saved {confirmed.Gems} gems, {confirmed.Finished} levels");
        return corrupt + backwards + lost + secondStarted == 0 ? 0 : 1;
    }

    /// <summary>The one warning every opening of the store gives for the later version's key, which is expected.</summary>
    private static bool IsForeignKeyNotice(string text) => text.Contains($"\"{FOREIGN_KEY}\" (a string)", StringComparison.Ordinal) && !text.Contains("unusable", StringComparison.Ordinal);

    /// <summary>Plays until <paramref name="delay"/> after the game is ready, kills it, and returns the last values it reported saved.</summary>
    private static (int, int)? PlayAndKill(string directory, TimeSpan delay, bool secondWriter, ref int secondStarted)
    {
        using var game = StartPlaying(directory);
        game.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line && !IsForeignKeyNotice(line)) Console.Error.WriteLine($"game: {line}"); };
        game.BeginErrorReadLine();
        string? lastLine = null;
        try
        {
            if (game.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException("the game did not start");
            if (secondWriter && SecondCopyStarted(directory)) secondStarted++;
            var reader = Task.Run(() =>
            {
                while (game.StandardOutput.ReadLine() is { } line) lastLine = line;
            });
            Thread.Sleep(delay);
            game.Kill(); // SIGKILL: nothing of the game's own shutdown runs
            game.WaitForExit();
            reader.Wait();
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        if (lastLine is null) return null;
        var parts = lastLine.Split(' ');
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    private static Process StartPlaying(string directory)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(KillHarness).Assembly.Location);
        psi.ArgumentList.Add("play");
        psi.ArgumentList.Add(directory);
        return Process.Start(psi)!;
    }

    /// <summary>A second copy on the folder the first is playing on: true when it got as far as playing.</summary>
    private static bool SecondCopyStarted(string directory)
    {
        using var second = StartPlaying(directory);
        var said = second.StandardError.ReadToEndAsync();
        var ready = second.StandardOutput.ReadLine() == "ready";
        if (!second.WaitForExit(TimeSpan.FromSeconds(30)) || ready)
        {
            second.Kill();
            second.WaitForExit();
            return true;
        }
        if (second.ExitCode != 1 || !said.Result.Contains("already running", StringComparison.Ordinal))
            throw new InvalidOperationException($"the second copy ended with {second.ExitCode}: {said.Result}");
        return false;
    }
}
