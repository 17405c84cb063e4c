using Knotfall.Engine.Core;

namespace Knotfall.Game.Formation;

/// <summary>The board of one phase (placeholder until the board lands).</summary>
public sealed class TileFormation : Behaviour
{
}
