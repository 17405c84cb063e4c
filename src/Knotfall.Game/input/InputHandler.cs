using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;
using Knotfall.Game.Tutorials;

namespace Knotfall.Game.Input;

/// <summary>
/// The swipe: while the primary button is held, the path travelled since the previous frame is
/// sampled every 0.05 units, and every breakable rope of the current formation that a sample
/// crosses is cut (particles, sound, <see cref="OnRopeCut"/>, then the rope's destruction). A trail
/// follows the finger. The game state is not consulted: ropes on screen can always be cut, even
/// while the settings panel has the game paused (their tiles fall when it resumes), except by a tap
/// on a button or the tap that closes a message: such a press was meant for the screen, not for the
/// ropes under it. Should it travel on, it was a swipe after all and cuts along its whole path;
/// a press on a slider, though, is the slider's however far it goes.
/// A rope that cannot be cut answers a crossing with a spark and a clink instead, once per stroke
/// (<see cref="OnRopeRefused"/>), so that the player sees the swipe was felt; it cuts nothing.
/// A swipe that cut nothing and met no chain, having crossed no rope or crossed ropes only within
/// their end clearance (the knots drawn at their ends), ends in a soft puff on the trail
/// (<see cref="OnSwipeMissed"/>): feedback only, it changes no count.
/// </summary>
public sealed class InputHandler : Behaviour
{
    public const float SAMPLING_STEP = 0.05f;
    public const float END_CLEARANCE = 0.6f;
    public const float CROSSING_TOLERANCE = 0.05f;
    public const float NO_STROKE_DISTANCE = 0.001f;
    /// <summary>How far (world units) a press meant for the screen may wander and still be a tap.</summary>
    public const float TAP_SLOP = 0.25f;

    /// <summary>Raised once for every rope cut by a swipe.</summary>
    public static event Action? OnRopeCut;
    /// <summary>Raised with the rope right before <see cref="OnRopeCut"/> (for traces).</summary>
    public static event Action<FormationRope>? OnRopeCutDetailed;
    /// <summary>Raised when a stroke first crosses a rope that cannot be cut; at most once per rope per stroke.</summary>
    public static event Action<FormationRope>? OnRopeRefused;
    /// <summary>
    /// Raised when a swipe ends having cut nothing and met no chain, with the ropes it crossed only
    /// within their end clearance, in the order first crossed (often none). The list is the
    /// handler's own: read it during the call.
    /// </summary>
    public static event Action<IReadOnlyList<FormationRope>>? OnSwipeMissed;

    private Camera? _camera;
    private GameObject? _trailInstance;
    private SwipeTrail? _trail;
    private Vector2 _lastMousePos = Vector2.Zero;
    // Ropes cut this frame: they stay in the formation's lists until the end of the frame.
    private readonly List<FormationRope> _cutThisFrame = new();
    // The ends of the ropes in _endsOf, read once for all the test points of a frame; any cut
    // (whose listeners may move anything) has them read again.
    private BoardSet<FormationRope>? _endsOf;
    private RopeEnds[] _ends = [];
    // The uncuttable ropes of this frame's path, and those that already answered this stroke.
    private readonly List<FormationRope> _unbreakable = new();
    private readonly HashSet<FormationRope> _refusedThisStroke = new();
    // The stroke under way went down on a button or closed a message, and has not travelled
    // farther than a tap's wobble since.
    private bool _tapPending;
    // The stroke under way began on a control that follows the pointer (a slider): it is the control's throughout.
    private bool _strokeForControl;
    private bool _strokeOnMap;
    // The stroke under way: how far it has travelled as a swipe, whether a rope answered it (a cut
    // or a chain's spark), and the ropes it crossed only within their end clearance, with where
    // it first did.
    private bool _stroking;
    private float _strokeTravel;
    private bool _strokeAnswered;
    private readonly List<FormationRope> _inClearance = new();
    private readonly List<(FormationRope Rope, float Along)> _crossedThisFrame = new();
    private Vector2 _firstClearanceAt;

    protected override void OnCreate()
    {
        Input.TouchesAsPrimary = true;
        _camera = Engine.MainCamera;
        if (GameManager.Instance?.Prefabs.InputTrailPrefab is { } trail)
        {
            _trailInstance = Instantiate(trail, Vector3.Zero, Quaternion.Identity);
            _trail = _trailInstance.GetComponent<SwipeTrail>();
        }
    }

    protected override void OnUpdate()
    {
        if (Input.PrimaryPressed)
        {
            _tapPending = PressIsForTheScreen();
            _strokeForControl = Engine.UI.Hovered is { FollowsPointer: true };
            // The level map covers the whole board: its drags scroll the list and cut nothing.
            _strokeOnMap = Engine.Scenes.Active.FindFirst<Knotfall.Game.UI.LevelMap>() is not null;
        }
        if (_strokeOnMap)
        {
            if (!Input.PrimaryHeld) _strokeOnMap = false;
            return;
        }
        // A press and release that fell within one frame is a stroke of that one point.
        if (Input.PrimaryHeld || Input.PrimaryPressed)
        {
            _stroking = true;
            Step();
        }
        if (!Input.PrimaryHeld) EndStroke();
    }

    /// <summary>The stroke ends: its trail fades, and a swipe that nothing answered gets its puff.</summary>
    private void EndStroke()
    {
        if (_stroking && !_tapPending && !_strokeForControl && !_strokeAnswered && _strokeTravel >= TAP_SLOP) Miss();
        if (_stroking) _trail?.Lift();
        _stroking = false;
        _tapPending = false;
        _strokeForControl = false;
        _strokeTravel = 0f;
        _strokeAnswered = false;
        _lastMousePos = Vector2.Zero;
        if (_refusedThisStroke.Count > 0) _refusedThisStroke.Clear();
        if (_inClearance.Count > 0) _inClearance.Clear();
    }

    private void Miss()
    {
        _trail?.Puff(_inClearance.Count > 0 ? _firstClearanceAt : _lastMousePos);
        OnSwipeMissed?.Invoke(_inClearance);
    }

    private void Step()
    {
        if (_strokeForControl) return;
        // A scene without a camera has nothing on screen to cut.
        _camera ??= Engine.MainCamera;
        if (_camera is null) return;
        var screen = Input.PointerPosition;
        var world = _camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -_camera.Transform.Position.Z));
        var p = new Vector2(world.X, world.Y);
        if (_lastMousePos.Length() < NO_STROKE_DISTANCE) _lastMousePos = p;

        // A press meant for the screen cuts nothing while it stays a tap; once it travels, it is a
        // swipe after all and cuts along its whole path, from where it went down.
        if (_tapPending)
        {
            if (Vector2.Distance(_lastMousePos, p) < TAP_SLOP) return;
            _tapPending = false;
        }

        if (_trail is { Exists: true }) _trail.Follow(p);
        _strokeTravel += Vector2.Distance(_lastMousePos, p);
        CutAlong(_lastMousePos, p);
        _lastMousePos = p;
        // A swipe that a rope answered was a swipe: letting go over the button it set off from presses nothing.
        if (_strokeAnswered) Engine.UI.CancelPress();
    }

    /// <summary>A press on a button, or the tap that closes an open message.</summary>
    private bool PressIsForTheScreen()
        => Engine.UI.Hovered is not null || Engine.Scenes.Active.FindFirst<TutorialCanvas>() is { ClosesOnThisTap: true };

    /// <summary>
    /// Tests the points from <paramref name="from"/> toward <paramref name="to"/> every 0.05 units,
    /// <paramref name="from"/> first and <paramref name="to"/> excluded (it is the next frame's
    /// start); the breakable ropes are read again for every point.
    /// </summary>
    private void CutAlong(Vector2 from, Vector2 to)
    {
        _cutThisFrame.Clear();
        var formation = GameManager.Instance?.Formation;
        if (formation is null) return;
        // Read once per frame: nothing on the path makes a rope uncuttable.
        _unbreakable.Clear();
        foreach (var rope in formation.AllRopes)
            if (!rope.IsBreakable && !_refusedThisStroke.Contains(rope)) _unbreakable.Add(rope);
        var distance = Vector2.Distance(from, to);
        var direction = distance > 0f ? (to - from) / distance : Vector2.Zero;
        _endsOf = null;
        for (var k = 0; ; k++)
        {
            var along = k * SAMPLING_STEP;
            if (k > 0 && along >= distance) break;
            var q = from + direction * along;
            var ropes = formation.BreakableRopes;
            if (!ReferenceEquals(ropes, _endsOf)) ReadEnds(ropes);
            var fresh = false;
            for (var i = 0; i < ropes.Count; i++)
            {
                var rope = ropes[i];
                var ends = fresh ? RopeEnds.Of(rope) : _ends[i];
                if (!ends.MayHold(q) || !IsPointBetween(ends.A, ends.B, q) || _cutThisFrame.Contains(rope)) continue;
                Cut(rope, q);
                // The cut's listeners have run: what they may have moved is read from here on.
                fresh = true;
                _endsOf = null;
            }
            for (var i = _unbreakable.Count - 1; i >= 0; i--)
            {
                var rope = _unbreakable[i];
                var a = rope.Point1.Transform.Position;
                var b = rope.Point2.Transform.Position;
                if (!IsPointBetween(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), q)) continue;
                _unbreakable.RemoveAt(i);
                Refuse(rope, q);
                _endsOf = null;
            }
        }
        if (_cutThisFrame.Count > 0 || _refusedThisStroke.Count > 0) _strokeAnswered = true;
        else if (!_strokeAnswered) NoteClearanceCrossings(formation.BreakableRopes, from, to);
        _cutThisFrame.Clear();
        _endsOf = null;
        _unbreakable.Clear();
    }

    /// <summary>
    /// The ropes whose line the path from <paramref name="from"/> to <paramref name="to"/> crosses
    /// within 0.6 of an end, where no swipe cuts: each is noted once per stroke, in the order the
    /// path meets them, for the miss.
    /// </summary>
    private void NoteClearanceCrossings(BoardSet<FormationRope> ropes, Vector2 from, Vector2 to)
    {
        var path = to - from;
        if (path.LengthSquared() < NO_STROKE_DISTANCE * NO_STROKE_DISTANCE) return;
        var min = Vector2.Min(from, to);
        var max = Vector2.Max(from, to);
        _crossedThisFrame.Clear();
        for (var i = 0; i < ropes.Count; i++)
        {
            var rope = ropes[i];
            var p1 = rope.Point1.Transform.Position;
            var p2 = rope.Point2.Transform.Position;
            var a = new Vector2(p1.X, p1.Y);
            var b = new Vector2(p2.X, p2.Y);
            if (MathF.Max(a.X, b.X) < min.X || MathF.Min(a.X, b.X) > max.X || MathF.Max(a.Y, b.Y) < min.Y || MathF.Min(a.Y, b.Y) > max.Y) continue;
            if (CrossingAlong(from, path, a, b - a) is not { } t) continue;
            var at = from + path * t;
            if (Vector2.Distance(at, a) > END_CLEARANCE && Vector2.Distance(at, b) > END_CLEARANCE) continue;
            if (_inClearance.Contains(rope)) continue;
            // Kept in the order along the path.
            var k = _crossedThisFrame.Count;
            _crossedThisFrame.Add((rope, t));
            for (; k > 0 && _crossedThisFrame[k - 1].Along > t; k--) _crossedThisFrame[k] = _crossedThisFrame[k - 1];
            _crossedThisFrame[k] = (rope, t);
        }
        for (var i = 0; i < _crossedThisFrame.Count; i++)
        {
            if (_inClearance.Count == 0) _firstClearanceAt = from + path * _crossedThisFrame[i].Along;
            _inClearance.Add(_crossedThisFrame[i].Rope);
        }
        _crossedThisFrame.Clear();
    }

    /// <summary>How far along p + t·r (t in 0..1) the segment q + u·s (u in 0..1) is met, or null when it is not (or runs parallel).</summary>
    private static float? CrossingAlong(Vector2 p, Vector2 r, Vector2 q, Vector2 s)
    {
        var denominator = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(denominator) < 1e-9f) return null;
        var qp = q - p;
        var t = (qp.X * s.Y - qp.Y * s.X) / denominator;
        var u = (qp.X * r.Y - qp.Y * r.X) / denominator;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f ? t : null;
    }

    private void ReadEnds(BoardSet<FormationRope> ropes)
    {
        if (_ends.Length < ropes.Count) _ends = new RopeEnds[Math.Max(ropes.Count, _ends.Length * 2)];
        for (var i = 0; i < ropes.Count; i++) _ends[i] = RopeEnds.Of(ropes[i]);
        _endsOf = ropes;
    }

    /// <summary>
    /// A rope's two ends in the plane, and the box around every point that can pass the crossing
    /// test: the test's ellipse has the ends as foci and a semi-minor axis of
    /// √(((L + 0.05) / 2)² − (L / 2)²) = √(0.025 · (L + 0.025)); the box reaches 5 % and 0.01
    /// further on every side, so the rounding of floats (a few thousandths on a rope 10,000 units
    /// long) never drops a point the test would take.
    /// </summary>
    private readonly record struct RopeEnds(Vector2 A, Vector2 B, Vector2 Min, Vector2 Max)
    {
        private const float BOX_SLACK = 0.01f;
        private const float BOX_SCALE = 1.05f;

        public static RopeEnds Of(FormationRope rope)
        {
            var p1 = rope.Point1.Transform.Position;
            var p2 = rope.Point2.Transform.Position;
            var a = new Vector2(p1.X, p1.Y);
            var b = new Vector2(p2.X, p2.Y);
            var halfTolerance = CROSSING_TOLERANCE * 0.5f;
            var semiMinor = MathF.Sqrt(halfTolerance * (Vector2.Distance(a, b) + halfTolerance));
            var reach = new Vector2(semiMinor * BOX_SCALE + BOX_SLACK);
            return new RopeEnds(a, b, Vector2.Min(a, b) - reach, Vector2.Max(a, b) + reach);
        }

        public bool MayHold(Vector2 q) => q.X >= Min.X && q.X <= Max.X && q.Y >= Min.Y && q.Y <= Max.Y;
    }

    private void Refuse(FormationRope rope, Vector2 at)
    {
        _refusedThisStroke.Add(rope);
        if (GameManager.Instance?.Prefabs.RopeRefusedSparkPrefab is { } spark)
            Instantiate(spark, new Vector3(at.X, at.Y, 0f), Quaternion.Identity);
        AudioManager.Instance?.PlayRopeRefusedAudio();
        OnRopeRefused?.Invoke(rope);
    }

    private void Cut(FormationRope rope, Vector2 at)
    {
        // A play being played again (an undo's rewind) cuts what it cut, not what its strokes
        // cross now: an undone cut's rope, or one that hangs in its place, stays whole.
        if (PlayRecorder.Current is { } recorder && !recorder.MayCut(rope))
        {
            _cutThisFrame.Add(rope);
            return;
        }
        if (GameManager.Instance?.Prefabs.RopeBreakParticlesPrefab is { } particles)
            Instantiate(particles, new Vector3(at.X, at.Y, 0f), Quaternion.Identity);
        _cutThisFrame.Add(rope);
        AudioManager.Instance?.PlayRopeCutAudio(rope);
        OnRopeCutDetailed?.Invoke(rope);
        OnRopeCut?.Invoke();
        RopeHelper.DestroyRope(rope);
    }

    /// <summary>
    /// The crossing test: <paramref name="target"/> lies inside the thin ellipse around the rope
    /// a–b (its distances to the ends sum to within 0.05 of the rope's length) and more than 0.6
    /// from both ends, so a touch next to a tile or bar does not cut the rope fastened there.
    /// </summary>
    public static bool IsPointBetween(Vector2 a, Vector2 b, Vector2 target)
    {
        var dA = Vector2.Distance(a, target);
        var dB = Vector2.Distance(b, target);
        var length = Vector2.Distance(a, b);
        return dA > END_CLEARANCE && dB > END_CLEARANCE && MathF.Abs(length - (dA + dB)) < CROSSING_TOLERANCE;
    }
}
