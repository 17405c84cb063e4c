/*
 * Copies the positions of two transforms into the first two points of the line renderer fetched at
 * creation, on the first frame and in each late update. While the renderer or either end is null,
 * the points stay as they were.
 */
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Demo;

/// <summary>Keeps its object's line between two transforms, after everything else has moved them.</summary>
public sealed class RopeFollower : Behaviour
{
    public Transform? From { get; set; }
    public Transform? To { get; set; }

    private LineRenderer? _line;

    protected override void OnCreate() => _line = GetComponent<LineRenderer>();
    protected override void OnFirstFrame() => Follow();
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (_line is null || From is null || To is null) return;
        _line.SetPosition(0, From.Position);
        _line.SetPosition(1, To.Position);
    }
}
