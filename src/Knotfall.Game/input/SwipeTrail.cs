using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Input;

/// <summary>
/// The blade trail that follows the finger: a bright ribbon through the points of the stroke,
/// each fading over <see cref="FADE_SECONDS"/>, so a swipe leaves a short streak that is gone a
/// moment after the finger lifts. It runs on unscaled time: a swipe over the paused board draws
/// its trail too. A swipe that cut nothing gets a soft puff (<see cref="Puff"/>).
/// </summary>
public sealed class SwipeTrail : Behaviour
{
    public const float FADE_SECONDS = 0.2f;

    public TrailRenderer? ribbon;
    /// <summary>The soft puff of a swipe that cut nothing.</summary>
    public Template? puffPrefab;

    /// <summary>The ribbon holds points still fading.</summary>
    public bool IsShowing => ribbon is { PointCount: > 0 };

    /// <summary>The finger is at <paramref name="point"/> (world) this frame.</summary>
    public void Follow(Vector2 point)
    {
        ribbon?.AddPoint(point, Time.UnscaledTime);
        Transform.Position = new Vector3(point.X, point.Y, 0f);
    }

    /// <summary>The finger lifted: the stroke's ribbon fades where it is.</summary>
    public void Lift() => ribbon?.Break();

    /// <summary>A short, soft puff at <paramref name="at"/> (world): the swipe was felt but cut nothing.</summary>
    public void Puff(Vector2 at)
    {
        if (puffPrefab is not null) Instantiate(puffPrefab, new Vector3(at.X, at.Y, 0f), Quaternion.Identity);
    }

    protected override void OnUpdate()
    {
        if (ribbon is { PointCount: > 0 }) ribbon.Expire(Time.UnscaledTime);
    }
}
