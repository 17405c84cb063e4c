namespace Knotfall.Playtest;

/// <summary>One level's line of the report: the fields of report.json, in its order, then the details report.md shows.</summary>
public sealed record LevelReport
{
    public required string Name { get; init; }
    public bool Proven { get; init; }
    public int SolutionCuts { get; init; }
    /// <summary>The level's par as the solver finds it (the cuts of its win), or null when not proven.</summary>
    public int? Par { get; init; }
    /// <summary>The par the level file holds, or null when it holds none (not in report.json: the notes tell a difference).</summary>
    public int? LevelPar { get; init; }
    public double SolutionSeconds { get; init; }
    public double RandomWinRate { get; init; }
    public double GreedyWinRate { get; init; }
    public bool OneSwipe { get; init; }
    public List<string> LayoutFaults { get; init; } = new();
    public double Difficulty { get; init; }
    public double CarefulWinRate { get; init; }
    public double PlannerWinRate { get; init; }
    /// <summary>States on the found win where the careful player's cut leads to a proven loss, and their cut numbers (from 1).</summary>
    public int Traps { get; init; }
    public List<int> TrapCuts { get; init; } = new();
    /// <summary>The planner's win rate less the careful player's: how much thinking ahead pays.</summary>
    public double SkillGap { get; init; }
    /// <summary>The planner wins less than half its plays: the outcome turns on what a player cannot see.</summary>
    public bool Luck { get; init; }
    /// <summary>Two horizontal swipes a phase win it.</summary>
    public bool TwoSwipe { get; init; }
    /// <summary>The earlier measure, from the random and greedy players and the solution's length.</summary>
    public double CarelessDifficulty { get; init; }

    /// <summary>For each phase, the share of the band between the tray and the HUD that its tiles span at the start.</summary>
    public List<double> StartSpans { get; init; } = new();
    /// <summary>The level is played in the rotation after the opening list (and not in the list itself).</summary>
    public bool InRotation { get; init; }
    /// <summary>The mechanics this level is the first in play order to use.</summary>
    public List<string> Introduces { get; init; } = new();
    /// <summary>Tiles popped by the solution, or by the best attempt when none was found, of <see cref="Tiles"/>.</summary>
    public int Cleared { get; init; }
    public int Tiles { get; init; }
    /// <summary>Simulated game seconds the search played, and its plays.</summary>
    public double SearchSeconds { get; init; }
    public int SearchPlays { get; init; }
    /// <summary>What validation warns of how the level is built ("$.phases[0].ropes[2]: rope r3 is 1.00 long, …"); its errors keep a level from being played at all.</summary>
    public List<string> StructuralFaults { get; init; } = new();
    /// <summary>How the search's best attempt ended, when no win was found.</summary>
    public AttemptReport? BestAttempt { get; init; }
    /// <summary>Why a level is not proven, or other things worth knowing; empty when there is nothing to say.</summary>
    public List<string> Notes { get; init; } = new();
}
