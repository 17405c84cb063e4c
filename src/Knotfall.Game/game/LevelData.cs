using Knotfall.Engine.Core;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Flow;

/// <summary>One level: its phases in play order, as authored and as templates ready to place.</summary>
public sealed class LevelData
{
    public LevelData(string name, IReadOnlyList<PhaseDefinition> phases, TutorialDefinition? tutorial = null, IntroductionDefinition? introduction = null)
    {
        Name = name;
        Phases = phases;
        Tutorial = tutorial;
        Introduction = introduction;
    }

    /// <summary>The level file's name (without ".json").</summary>
    public string Name { get; }
    public IReadOnlyList<PhaseDefinition> Phases { get; }
    public TutorialDefinition? Tutorial { get; }
    /// <summary>The message that introduces what is new on this level, or null.</summary>
    public IntroductionDefinition? Introduction { get; }
    /// <summary>
    /// The fewest cuts the playtester's solver needed to win the level (one per rope cut): a win
    /// in at most this many earns three stars. Null when the level file has none.
    /// </summary>
    public int? Par { get; init; }

    // CONTENT
    /// <summary>One template per phase; each root carries a <see cref="TileFormation"/>.</summary>
    public List<Template<TileFormation>> PhasesPrefabs { get; } = new();

    /// <summary>The one-based number shown to the player; written every time the level is chosen.</summary>
    public int LevelAsInt { get; set; }

    public override string ToString() => $"LevelData({Name})";
}
