using System.Numerics;

namespace Knotfall.Sim;

/// <summary>
/// One scripted input. It runs in the first frame whose time is at or after <see cref="At"/>, and
/// lays its pointer samples out over that frame and the ones after it.
/// </summary>
public abstract record SimAction(double At)
{
    public abstract void Run(IScriptedPlay run, long frame);
}

/// <summary>
/// A game that a script plays: the sim's headless run, or the level editor's window replaying a
/// found solution. Actions schedule the pointer by frame and find ropes on screen by name.
/// </summary>
public interface IScriptedPlay
{
    Engine.Core.GameEngine Engine { get; }
    SimPointer Pointer { get; }
    /// <summary>The rope of that name on screen now, or null.</summary>
    Game.Ropes.FormationRope? FindRope(string id);

    /// <summary>
    /// Holds the game's clock after frame <paramref name="clickFrame"/> (where a tap on the hint
    /// button lands) until the hint's search has answered, and then, to follow it, plays the
    /// answer's moves (its cut) in the frames the search played them. A game in a window runs on.
    /// </summary>
    void HoldForHint(long clickFrame, bool follow) { }
}

/// <summary>
/// A straight stroke across the rope's midpoint at right angles to it, from one unit on one side
/// to one unit on the other: press at −1, moves to −⅓, +⅓ and +1 in the next three frames, release
/// in the fifth. The positions are fixed in the frame it starts.
/// </summary>
public sealed record CutAction(double At, string RopeId) : SimAction(At)
{
    private static readonly float[] Offsets = [-1f, -1f / 3f, 1f / 3f, 1f];

    public override void Run(IScriptedPlay run, long frame)
    {
        if (run.FindRope(RopeId) is not { } rope)
        {
            run.Engine.Log.Debug($"sim: cut \"{RopeId}\": no such rope on screen");
            return;
        }
        var a = Flat(rope.Point1.Transform.Position);
        var b = Flat(rope.Point2.Transform.Position);
        var middle = (a + b) * 0.5f;
        var along = b - a;
        var across = along.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitX;
        for (var i = 0; i < Offsets.Length; i++) run.Pointer.Schedule(frame + i, middle + across * Offsets[i], held: true);
        run.Pointer.Schedule(frame + Offsets.Length, middle + across, held: false);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}

/// <summary>A stroke through world points over <see cref="Seconds"/>, at an even speed along the path; release in the frame after the end.</summary>
public sealed record SwipeAction(double At, IReadOnlyList<Vector2> Points, float Seconds) : SimAction(At)
{
    public override void Run(IScriptedPlay run, long frame)
    {
        var frames = Math.Max(1, (int)Math.Ceiling(Seconds * SimRun.FRAMES_PER_SECOND - 1e-9));
        for (var i = 0; i <= frames; i++) run.Pointer.Schedule(frame + i, Along((float)i / frames), held: true);
        run.Pointer.Schedule(frame + frames + 1, Points[^1], held: false);
    }

    /// <summary>The point a fraction <paramref name="k"/> of the way along the path, by length.</summary>
    private Vector2 Along(float k)
    {
        var total = 0f;
        for (var i = 1; i < Points.Count; i++) total += Vector2.Distance(Points[i - 1], Points[i]);
        if (total <= 0f) return Points[0];
        var left = k * total;
        for (var i = 1; i < Points.Count; i++)
        {
            var length = Vector2.Distance(Points[i - 1], Points[i]);
            if (left <= length) return length <= 0f ? Points[i] : Vector2.Lerp(Points[i - 1], Points[i], left / length);
            left -= length;
        }
        return Points[^1];
    }
}

/// <summary>
/// A hint taken: a tap on the HUD's hint button, and the run's clock held until the search has
/// answered, so that a script plays the same on a fast machine and a slow one. To follow it
/// (<see cref="Follow"/>), the hinted cut is then made in the frame the search made it; later
/// actions wait for that cut.
/// </summary>
public sealed record HintAction(double At, bool Follow) : SimAction(At)
{
    public const string WAIT = "wait";
    public const string FOLLOW = "follow";

    public override void Run(IScriptedPlay run, long frame)
    {
        new ButtonAction(At, "hint").Run(run, frame);
        run.HoldForHint(frame + 1, Follow);
    }
}

/// <summary>Puts the primary button down at a world point (held until a release).</summary>
public sealed record PressAction(double At, Vector2 Point) : SimAction(At)
{
    public override void Run(IScriptedPlay run, long frame) => run.Pointer.Schedule(frame, Point, held: true);
}

/// <summary>Lets the primary button go, at a world point or where the pointer is.</summary>
public sealed record ReleaseAction(double At, Vector2? Point) : SimAction(At)
{
    public override void Run(IScriptedPlay run, long frame) => run.Pointer.Schedule(frame, Point ?? run.Pointer.WorldPosition, held: false);
}
