using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Formation;

/// <summary>
/// Keeps a formation authored at the origin and at unit scale: while the game is not running, every
/// frame puts the formation's root back at (0, 0, 0) with scale (1, 1, 1); the game manager places
/// formations at run time. Outside the development build (<c>--dev</c>) it removes itself on creation.
/// </summary>
/// <remarks>
/// The development build always runs the game, so there the snapping never comes due either; it is
/// kept for an editing mode that stops the game.
/// </remarks>
public sealed class TileFormationEditor : Behaviour
{
    protected override void OnCreate()
    {
        if (!Engine.IsEditor) BuildLimits.RemoveAid(this);
    }

    protected override void OnUpdate()
    {
        if (Engine.IsPlaying) return;
        Transform.Position = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }
}
