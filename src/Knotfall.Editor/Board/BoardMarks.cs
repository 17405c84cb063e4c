using System.Numerics;
using Knotfall.Game.Formation;

namespace Knotfall.Editor;

/// <summary>
/// What the editor draws over the board, built again every frame: selection rings, the hovered
/// object, faults at their objects, the selection box, the rope being drawn, ids, and the
/// captions of the player's screen.
/// </summary>
public sealed class BoardMarks(LevelEditor editor)
{
    /// <summary>With at most this many objects at fault in the phase, each shows its words.</summary>
    public const int WORDED_FAULTS = 4;
    /// <summary>A refusal at its place stays this long.</summary>
    public const double REFUSAL_SECONDS = 4;

    private readonly List<EditorMark> _marks = new();

    public IReadOnlyList<EditorMark> Marks => _marks;
    private EditorSession Session => editor.Session;

    public void Build()
    {
        _marks.Clear();
        var s = Session;
        var phase = s.Phase;
        _marks.Add(new EditorMark(MarkStyle.Caption, MarkShape.Rect, new Vector2(EditorFrame.Min.X, EditorFrame.HudBandBottom), EditorFrame.Max, Text: "HUD"));
        _marks.Add(new EditorMark(MarkStyle.Caption, MarkShape.Rect, new Vector2(EditorFrame.Min.X, EditorFrame.TrayTop), new Vector2(EditorFrame.Max.X, EditorFrame.RewardBandTop),
            Text: $"reward words; tray of {s.Content.Config.CollectorSlotsAmount} below"));

        if (editor.Pointer.Hover is { } hover && !s.Selection.Contains(hover.Id) && Outline(hover.Id, MarkStyle.Hovered) is { } hovered) _marks.Add(hovered);
        foreach (var id in s.Selection)
            if (Outline(id, MarkStyle.Selected) is { } mark) _marks.Add(mark);

        // Faults at their objects, one badge per object: the worst kind. Its words go beside it when
        // the object is pointed at or selected, or when so few objects have faults that they fit;
        // a crowded board shows badges only (the panel and the faults list have every word).
        var groups = s.Faults.Where(f => f.Phase == s.PhaseIndex && f.ObjectId is not null).GroupBy(f => f.ObjectId!).ToList();
        var pointedAt = editor.Pointer.Hover?.Id;
        foreach (var group in groups)
        {
            var worst = group.OrderBy(f => f.Kind).First();
            if (Anchor(group.Key) is not { } at) continue;
            var style = worst.Kind switch { FaultKind.Error => MarkStyle.Error, FaultKind.Warning => MarkStyle.Warning, _ => MarkStyle.Hint };
            var worded = groups.Count <= WORDED_FAULTS || group.Key == pointedAt || s.Selection.Contains(group.Key);
            // B carries how many faults the object has; the words are the worst one's.
            _marks.Add(new EditorMark(style, MarkShape.Circle, at.Point, new Vector2(group.Count(), 0f), at.Radius, worded ? worst.Text : null));
        }
        if (s.Refusal is { } refusal && s.Now - refusal.At < REFUSAL_SECONDS)
            _marks.Add(new EditorMark(MarkStyle.Warning, MarkShape.Circle, refusal.Where, new Vector2(1f, 0f), 0.14f, refusal.Text));

        // A failed proof rings what its best attempt never brought down.
        if (editor.Tab == EditorPanelTab.Proof && s.ProofIsCurrent && s.Proof?.Verdict is { Proven: false } failed)
            foreach (var name in failed.NeverFell)
            {
                var id = name.Split(' ')[0];
                if (phase.FindTile(id) is { } tile) _marks.Add(new EditorMark(MarkStyle.NeverFell, MarkShape.Circle, tile.Position, tile.Position, EditorFrame.DefaultRadius(tile)));
            }

        if (editor.ShowIds)
        {
            foreach (var tile in phase.Tiles) _marks.Add(new EditorMark(MarkStyle.Label, MarkShape.Circle, tile.Position, tile.Position, EditorFrame.DefaultRadius(tile), tile.Id));
            foreach (var bar in phase.Bars)
            {
                // Above the plank's left end, clear of its points' names below it.
                _marks.Add(new EditorMark(MarkStyle.Label, MarkShape.Circle, new Vector2(bar.PlankSpan(PhaseTemplateBuilder.PLANK_OVERHANG, 2f).MinX + 0.3f, bar.Y + 0.75f), default, 0f, bar.Id));
                foreach (var p in bar.Points) _marks.Add(new EditorMark(MarkStyle.Label, MarkShape.Circle, bar.PointPosition(p), default, 0.12f, p.Id));
            }
            foreach (var rope in phase.Ropes)
                if (BoardPointer.RopeEnds(phase, rope) is var (a, b)) _marks.Add(new EditorMark(MarkStyle.Label, MarkShape.Circle, (a + b) * 0.5f, default, 0f, rope.Id));
        }

        var pointer = editor.PointerWorld;
        if (editor.Pointer.Box is var (boxFrom, boxTo))
            _marks.Add(new EditorMark(MarkStyle.Box, MarkShape.Rect, Vector2.Min(boxFrom, boxTo), Vector2.Max(boxFrom, boxTo)));
        if (editor.Pointer.RopeFrom is { } ropeFrom && phase.TargetPosition(ropeFrom) is { } from)
            _marks.Add(new EditorMark(MarkStyle.Preview, MarkShape.Line, from, pointer));
        if (editor.Tool is EditorTool.PlaceTile or EditorTool.PlaceGenerator && editor.PointerOnBoard)
        {
            var at = editor.Commands.Grid(pointer);
            _marks.Add(new EditorMark(MarkStyle.Preview, MarkShape.Circle, at, at, BoardTemplates.TILE_RADIUS));
        }
    }

    /// <summary>The outline of an object: a ring round a tile or point, a box round a bar, the line of a rope.</summary>
    private EditorMark? Outline(string id, MarkStyle style)
    {
        var phase = Session.Phase;
        if (phase.FindTile(id) is { } tile) return new EditorMark(style, MarkShape.Circle, tile.Position, tile.Position, EditorFrame.DefaultRadius(tile));
        if (phase.FindBar(id) is { } bar)
        {
            var (minX, maxX) = bar.PlankSpan(PhaseTemplateBuilder.PLANK_OVERHANG, 2f);
            var half = PhaseTemplateBuilder.PLANK_HEIGHT * 0.5f;
            return new EditorMark(style, MarkShape.Rect, new Vector2(minX, bar.Y - half), new Vector2(maxX, bar.Y + half));
        }
        if (phase.TargetPosition(id) is { } point) return new EditorMark(style, MarkShape.Circle, point, point, 0.14f);
        if (phase.FindRope(id) is { } rope && BoardPointer.RopeEnds(phase, rope) is var (a, b)) return new EditorMark(style, MarkShape.Line, a, b);
        return null;
    }

    /// <summary>Where a fault's badge goes: the object's place and size.</summary>
    private (Vector2 Point, float Radius)? Anchor(string id)
    {
        var phase = Session.Phase;
        if (phase.FindTile(id) is { } tile) return (tile.Position, EditorFrame.DefaultRadius(tile));
        if (phase.FindBar(id) is { } bar) return (new Vector2(bar.PlankSpan(PhaseTemplateBuilder.PLANK_OVERHANG, 2f).MaxX, bar.Y), PhaseTemplateBuilder.PLANK_HEIGHT * 0.5f);
        if (phase.TargetPosition(id) is { } point) return (point, 0.14f);
        if (phase.FindRope(id) is not { } rope) return null;
        if (BoardPointer.RopeEnds(phase, rope) is var (a, b)) return ((a + b) * 0.5f, 0.1f);
        // A rope with an end that names nothing: at the end that is somewhere.
        var end = phase.EndPosition(rope.From) ?? phase.EndPosition(rope.To);
        return end is { } at ? (at, 0.14f) : null;
    }
}
