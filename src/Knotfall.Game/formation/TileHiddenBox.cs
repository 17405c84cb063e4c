using Knotfall.Engine.Core;

namespace Knotfall.Game.Formation;

/// <summary>
/// The crate that covers a hidden tile's colour and symbol. Breaking open comes later; for now a
/// hidden tile simply keeps its box and stays covered.
/// </summary>
public sealed class TileHiddenBox : Behaviour
{
}
