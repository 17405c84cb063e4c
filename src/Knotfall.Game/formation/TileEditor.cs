using Knotfall.Engine.Core;

namespace Knotfall.Game.Formation;

/// <summary>
/// The editing aid every tile carries. It does nothing on its own; outside the development build
/// (<c>--dev</c>) it removes itself on creation, so no tile of the game carries one.
/// </summary>
public sealed class TileEditor : Behaviour
{
    protected override void OnCreate()
    {
        if (!Engine.IsEditor) BuildLimits.RemoveAid(this);
    }
}
