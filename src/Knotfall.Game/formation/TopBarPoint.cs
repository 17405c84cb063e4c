using Knotfall.Engine.Core;

namespace Knotfall.Game.Formation;

/// <summary>
/// An anchor on a top bar: ropes end on it, the formation gives it a kinematic body, and the hang
/// test counts a tile as hanging when a chain of ropes reaches one. A marker with no state.
/// </summary>
public sealed class TopBarPoint : Component
{
}
