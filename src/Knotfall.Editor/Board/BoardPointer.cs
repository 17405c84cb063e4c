using Knotfall.Game.Ropes;
using System.Numerics;
using Knotfall.Game.Formation;

namespace Knotfall.Editor;

/// <summary>
/// The pointer on the board: what is under it, a press that selects, places or starts a rope, a
/// drag that moves the selection (one undo step) or boxes in a new one, and the release that
/// ends it. A drag, once started, keeps the pointer even when it passes over the controls.
/// </summary>
public sealed class BoardPointer(LevelEditor editor)
{
    private abstract record Drag(Vector2 StartScreen, Vector2 StartWorld);
    private sealed record MoveDrag(Vector2 StartScreen, Vector2 StartWorld, EditorEdits.Placement Start, Vector2 Origin) : Drag(StartScreen, StartWorld);
    private sealed record BoxDrag(Vector2 StartScreen, Vector2 StartWorld, bool Add) : Drag(StartScreen, StartWorld);
    private sealed record RopeDrag(Vector2 StartScreen, Vector2 StartWorld, string From) : Drag(StartScreen, StartWorld);

    private Drag? _drag;
    private BoardHit? _hover;

    private EditorSession Session => editor.Session;
    private bool Shift => editor.Keys.Shift;

    /// <summary>A press on the board has become a drag that is not over yet.</summary>
    public bool Dragging => _drag is not null;
    /// <summary>What the pointer is over on the board, as of this frame.</summary>
    public BoardHit? Hover => _hover;
    /// <summary>The box being dragged out to select, in world units, or null.</summary>
    public (Vector2 From, Vector2 To)? Box => _drag is BoxDrag box ? (box.StartWorld, editor.PointerWorld) : null;
    /// <summary>The start of the rope being drawn, or null.</summary>
    public string? RopeFrom => (_drag as RopeDrag)?.From;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DRAG_THRESHOLD = 4f;
    /// <summary>A rope let go this near a bar point or tile (in pixels, at any zoom) ends on it.</summary>
    public const float ROPE_SNAP_PIXELS = 28f;

    /// <summary>This frame's pointer on the board.</summary>
    public void Update()
    {
        var input = editor.Input;
        var screen = input.PointerPosition;
        var world = editor.ToWorld(screen);
        var onBoard = editor.Layout.Board.Contains(screen);
        _hover = onBoard ? HitAt(world) : null;

        if (input.PrimaryPressed && onBoard) Press(screen, world);
        else if (input.PrimaryHeld && _drag is MoveDrag move) MoveTo(move, screen, world);
        if (input.PrimaryReleased && _drag is { } drag) Release(drag, screen, world);
    }

    private void Press(Vector2 screen, Vector2 world)
    {
        var s = Session;
        switch (editor.Tool)
        {
            case EditorTool.Rope:
                if (_hover is { Kind: BoardHitKind.Point or BoardHitKind.Tile } from) _drag = new RopeDrag(screen, world, from.Id);
                else s.Say("A rope starts at a bar point or a tile", problem: true);
                return;
            case EditorTool.Select:
                break;
            default:
                editor.Commands.PlaceAt(editor.Tool, world);
                editor.ToolUsed();
                return;
        }

        if (_hover is not { } hit)
        {
            _drag = new BoxDrag(screen, world, Shift);
            return;
        }
        if (Shift)
        {
            s.Select([hit.Id], add: true);
            return;
        }
        if (!s.Selection.Contains(hit.Id)) s.Select([hit.Id]);
        s.BeginLive(s.Selection.Count == 1 ? $"move {hit.Id}" : $"move {s.Selection.Count} objects");
        _drag = new MoveDrag(screen, world, EditorEdits.PlacementOf(s.Phase, s.Selection), GrabOrigin(hit) ?? world);
    }

    private void MoveTo(MoveDrag move, Vector2 screen, Vector2 world)
    {
        if (Vector2.Distance(screen, move.StartScreen) < DRAG_THRESHOLD) return;
        var s = Session;
        // The grabbed object lands on the grid (or on hundredths); the rest keep their distances to it.
        var step = s.SnapToGrid ? s.GridStep : EditorEdits.SNAP_OFF_STEP;
        var target = EditorEdits.Snap(move.Origin + world - move.StartWorld, step);
        var delta = target - move.Origin;
        s.Live(level => EditorEdits.Move(level.Phases[s.PhaseIndex], move.Start, delta));
    }

    private void Release(Drag drag, Vector2 screen, Vector2 world)
    {
        _drag = null;
        var s = Session;
        switch (drag)
        {
            case MoveDrag:
                s.EndLive();
                break;
            case BoxDrag box:
                if (Vector2.Distance(screen, box.StartScreen) < DRAG_THRESHOLD)
                {
                    if (!box.Add) s.ClearSelection();
                    break;
                }
                s.Select(Inside(Vector2.Min(box.StartWorld, world), Vector2.Max(box.StartWorld, world)), add: box.Add);
                break;
            case RopeDrag rope:
                var end = _hover is { Kind: BoardHitKind.Point or BoardHitKind.Tile } over ? over.Id : NearestTarget(world, ROPE_SNAP_PIXELS / editor.PixelsPerUnit);
                if (end is null || end == rope.From)
                {
                    if (Vector2.Distance(screen, rope.StartScreen) >= DRAG_THRESHOLD) s.Say("A rope ends on a bar point or a tile", problem: true);
                    break;
                }
                editor.Commands.JoinWithRope(rope.From, end);
                break;
        }
    }

    /// <summary>The pointer is off the board (over the controls): nothing is pointed at.</summary>
    public void LeaveBoard() => _hover = null;

    /// <summary>Lets go of a drag: a move puts everything back where it was.</summary>
    public void CancelDrag()
    {
        if (_drag is MoveDrag) Session.CancelLive();
        _drag = null;
    }

    /// <summary>The grid point the grabbed object snaps by: its own place.</summary>
    private Vector2? GrabOrigin(BoardHit hit)
    {
        var phase = Session.Phase;
        return hit.Kind switch
        {
            BoardHitKind.Tile => phase.FindTile(hit.Id)?.Position,
            BoardHitKind.Point => phase.TargetPosition(hit.Id),
            BoardHitKind.Bar when phase.FindBar(hit.Id) is { } bar => new Vector2(bar.Points.Count > 0 ? bar.Points[0].X : 0f, bar.Y),
            _ => null,
        };
    }

    /// <summary>The thing under <paramref name="world"/>: bar points first (they are small), then tiles, ropes, bars.</summary>
    public BoardHit? HitAt(Vector2 world)
    {
        var phase = Session.Phase;
        var slack = 5f / editor.PixelsPerUnit;
        foreach (var bar in phase.Bars)
            foreach (var point in bar.Points)
                if (Vector2.Distance(bar.PointPosition(point), world) <= 0.14f + slack) return new BoardHit(BoardHitKind.Point, point.Id);
        for (var i = phase.Tiles.Count - 1; i >= 0; i--)
        {
            var tile = phase.Tiles[i];
            if (Vector2.Distance(tile.Position, world) <= EditorFrame.DefaultRadius(tile)) return new BoardHit(BoardHitKind.Tile, tile.Id);
        }
        foreach (var rope in phase.Ropes)
            if (RopeEnds(phase, rope) is var (a, b) && DistanceToSegment(world, a, b) <= FormationRope.LINE_WIDTH * 0.5f + slack)
                return new BoardHit(BoardHitKind.Rope, rope.Id);
        foreach (var bar in phase.Bars)
        {
            var (minX, maxX) = bar.PlankSpan(PhaseTemplateBuilder.PLANK_OVERHANG, 2f);
            if (world.X >= minX && world.X <= maxX && MathF.Abs(world.Y - bar.Y) <= PhaseTemplateBuilder.PLANK_HEIGHT * 0.5f + slack)
                return new BoardHit(BoardHitKind.Bar, bar.Id);
        }
        return null;
    }

    /// <summary>Where a rope's two ends are drawn, or null while one names nothing.</summary>
    public static (Vector2, Vector2)? RopeEnds(EditorPhase phase, EditorRope rope)
    {
        var a = phase.EndPosition(rope.From) ?? (EditorChecks.Resolve(phase, rope.From) is { } fa ? phase.TargetPosition(fa) : null);
        var b = phase.EndPosition(rope.To) ?? (EditorChecks.Resolve(phase, rope.To) is { } fb ? phase.TargetPosition(fb) : null);
        return a is { } pa && b is { } pb ? (pa, pb) : null;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The bar point or tile nearest to <paramref name="world"/> within <paramref name="reach"/>, or null.</summary>
    private string? NearestTarget(Vector2 world, float reach)
    {
        var phase = Session.Phase;
        string? best = null;
        var bestDistance = reach;
        foreach (var bar in phase.Bars)
            foreach (var point in bar.Points)
                Consider(point.Id, bar.PointPosition(point));
        foreach (var tile in phase.Tiles) Consider(tile.Id, tile.Position);
        return best;

        void Consider(string id, Vector2 p)
        {
            var d = Vector2.Distance(p, world);
            if (d <= bestDistance) { bestDistance = d; best = id; }
        }
    }

    /// <summary>The ids whose objects lie inside the box: tiles and points by their middle, ropes and bars when wholly inside.</summary>
    private List<string> Inside(Vector2 min, Vector2 max)
    {
        var phase = Session.Phase;
        bool In(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
        var ids = new List<string>();
        foreach (var tile in phase.Tiles) if (In(tile.Position)) ids.Add(tile.Id);
        foreach (var bar in phase.Bars)
        {
            var (minX, maxX) = bar.PlankSpan(PhaseTemplateBuilder.PLANK_OVERHANG, 2f);
            if (In(new Vector2(minX, bar.Y)) && In(new Vector2(maxX, bar.Y))) ids.Add(bar.Id);
            else ids.AddRange(bar.Points.Where(p => In(bar.PointPosition(p))).Select(p => p.Id));
        }
        foreach (var rope in phase.Ropes)
            if (RopeEnds(phase, rope) is var (a, b) && In(a) && In(b)) ids.Add(rope.Id);
        return ids;
    }
}
