using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Flow;

/// <summary>
/// One tile colour (an entry of content/colors.json). Two tiles have the same colour exactly when
/// they reference the same <see cref="TileData"/> instance; equal contents do not make a match.
/// </summary>
public sealed class TileData
{
    public TileData(string id, Color color, string symbol)
    {
        Id = id;
        Color = color;
        Symbol = symbol;
        Material = new Material(color, "liquid") { Name = id };
    }

    public string Id { get; }
    public Color Color { get; }
    /// <summary>The shape drawn on the tile so that colours can be told apart without seeing them.</summary>
    public string Symbol { get; }
    /// <summary>Gives a tile's mesh its colour.</summary>
    public Material Material { get; }
    /// <summary>
    /// A colour that a tile kind brings with it rather than colors.json, which the tray's colour
    /// rule lets stand and pop with tiles of any colour (<see cref="Collector.TrayRule"/>).
    /// </summary>
    public bool MatchesAny { get; init; }
    /// <summary>Spawned where a tile of this colour pops; may be null.</summary>
    public Template? DestroyedParticlesPrefab { get; set; }

    public override string ToString() => $"TileData({Id})";
}
