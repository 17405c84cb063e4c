using Knotfall.Engine.Core;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Flow;

/// <summary>One level: its phases in play order, as authored and as templates ready to place.</summary>
public sealed class LevelData
{
    public LevelData(string name, IReadOnlyList<PhaseDefinition> phases, TutorialDefinition? tutorial = null)
    {
        Name = name;
        Phases = phases;
        Tutorial = tutorial;
    }

    /// <summary>The level file's name (without ".json").</summary>
    public string Name { get; }
    public IReadOnlyList<PhaseDefinition> Phases { get; }
    public TutorialDefinition? Tutorial { get; }

    // CONTENT
    /// <summary>One template per phase; each root carries a <see cref="TileFormation"/>.</summary>
    public List<Template<TileFormation>> PhasesPrefabs { get; } = new();

    /// <summary>The one-based number shown to the player; written every time the level is chosen.</summary>
    public int LevelAsInt { get; set; }

    public override string ToString() => $"LevelData({Name})";
}
