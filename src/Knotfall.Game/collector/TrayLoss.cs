using Knotfall.Game.Flow;

namespace Knotfall.Game.Collector;

/// <summary>
/// Why the tray lost the level: the colour of the tile it was about, and whether that tile found
/// no slot at all (<see cref="FoundNoSlot"/>) or took the last one with nothing to pop.
/// </summary>
public sealed record TrayLoss(TileData? Colour, bool FoundNoSlot);
