using System.Text.Json;
using System.Text.Json.Serialization;

namespace Knotfall.Playtest;

/// <summary>
/// One piece of a playtest, small enough to hand to any worker: a search, one player's play, one
/// height of the one-swipe test or one pair of its two-swipe form, the layout check, or one state
/// of a found win looked at for a trap (its script comes with it). Its result depends only on the
/// job, never on which worker ran it or when.
/// </summary>
public sealed record PlaytestJob(int Id, string Kind, string Level, int Index, ulong Seed, double Budget)
{
    /// <summary>A hint's search: the play to look on from, as <see cref="Game.Flow.PlayTape.ToJson"/> writes it.</summary>
    public string? Tape { get; init; }

    public const string SOLVE = "solve";
    public const string RANDOM = "random";
    public const string GREEDY = "greedy";
    public const string CAREFUL = "careful";
    public const string PLANNER = "planner";
    public const string SWIPE = "swipe";
    public const string TWO_SWIPE = "two-swipe";
    public const string LAYOUT = "layout";
    public const string TRAP = "trap";
    /// <summary>The generator's first look at a board, by the fall model alone; its <see cref="Budget"/> is the target difficulty.</summary>
    public const string SIEVE = "sieve";

    /// <summary>A trap job's winning script, whose cut number <see cref="Index"/> (from 0) it looks at.</summary>
    public string? Script { get; init; }
    public const string HINT = "hint";
    /// <summary>Plays a level briefly and answers nothing of note: a hint worker readies its code before the first search.</summary>
    public const string WARM = "warm";

    public string ToLine() => JsonSerializer.Serialize(this, PlaytestJson.Default.PlaytestJob);

    public static PlaytestJob? FromLine(string line) => JsonSerializer.Deserialize(line, PlaytestJson.Default.PlaytestJob);
}

/// <summary>What a job found. Fields not used by its kind stay at their defaults.</summary>
public sealed record JobResult
{
    public int Id { get; init; }
    /// <summary>Set when the job could not run; the message says why.</summary>
    public string? Error { get; init; }
    public bool Won { get; init; }
    public int Cuts { get; init; }
    /// <summary>The ropes the solution cut when replayed: the level's par.</summary>
    public int Par { get; init; }
    public double Seconds { get; init; }
    public int Cleared { get; init; }
    public int Tiles { get; init; }
    public int Tries { get; init; }
    public double Spent { get; init; }
    public bool WallCapped { get; init; }
    public bool Exhausted { get; init; }
    /// <summary>The winning moves (or the best attempt's) as a sim script.</summary>
    public string? Script { get; init; }
    /// <summary>A found win that a fresh plain replay of its script did not win (it should never happen).</summary>
    public bool ReplayFailed { get; init; }
    /// <summary>A stroke of the found win that a player could not make (outside the view or on a HUD button): the win is no proof.</summary>
    public string? Unreachable { get; init; }
    /// <summary>Replayed prefixes that met another board than before (the game was not deterministic).</summary>
    public int Diverged { get; init; }
    /// <summary>The best attempt of a search that found no win ended lost (else it stopped when the search did).</summary>
    public bool AttemptLost { get; init; }
    /// <summary>The colours in the tray when the best attempt ended, slot by slot (empty slots left out).</summary>
    public List<string>? AttemptTray { get; init; }
    /// <summary>The tiles still on the board when the best attempt ended (a generator's as "g1 (2 inside)").</summary>
    public List<string>? NeverFell { get; init; }
    public List<string>? Faults { get; init; }
    /// <summary>A sieve job: why the fall model turns the board away, or null.</summary>
    public string? Sieve { get; init; }
    /// <summary>A trap job: the careful player's cut there leads to a proven loss.</summary>
    public bool Trap { get; init; }
    /// <summary>A trap job: the careful player's cut and the line's, when they differ.</summary>
    public string? CarefulCut { get; init; }
    public string? LineCut { get; init; }
    /// <summary>A trap job whose search after the careful cut neither won nor tried every branch: no verdict.</summary>
    public bool Undecided { get; init; }
    /// <summary>For each phase, the share of the board's band its tiles span at the start.</summary>
    public List<double>? Spans { get; init; }
    /// <summary>A hint: the rope whose cut begins the win, the stroke that cuts it, and the frames after the searched board it came.</summary>
    public string? Rope { get; init; }
    /// <summary>Every rope the hint's stroke cuts, <see cref="Rope"/> first.</summary>
    public List<string>? Ropes { get; init; }
    public float[]? Stroke { get; init; }
    public int After { get; init; }
    /// <summary>A line of a job still under way: how much of it is done, 0 to 1 (a hint's search writes these).</summary>
    public double? Progress { get; init; }

    public string ToLine() => JsonSerializer.Serialize(this, PlaytestJson.Default.JobResult);

    public static JobResult? FromLine(string line) => JsonSerializer.Deserialize(line, PlaytestJson.Default.JobResult);
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault)]
[JsonSerializable(typeof(PlaytestJob))]
[JsonSerializable(typeof(JobResult))]
internal sealed partial class PlaytestJson : JsonSerializerContext;
