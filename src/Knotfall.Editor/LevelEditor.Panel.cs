/*
 * Lays out the editor's side panel as widgets read from the session and measures how far the
 * content can scroll. BuildPanel adds the backdrop and tabs, then passes one column to the builder
 * of the open tab; a builder takes its rows from the top down, so the order of its calls is the
 * order on screen. BuildSelection chooses a builder by the number and kind of objects selected.
 * Callbacks on fields and buttons change the session or the editor, not the widgets, so their
 * effect shows at the next build.
 */
using System.Globalization;
using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

// The panel on the right: the phases, then what is selected (or the level when nothing is), the
// faults, or the playtester's verdict.
public sealed partial class LevelEditor
{
    public static readonly Color ErrorColour = new(0.96f, 0.36f, 0.33f);
    public static readonly Color WarningColour = new(0.98f, 0.72f, 0.25f);
    public static readonly Color HintColour = new(0.45f, 0.74f, 0.98f);
    public static readonly Color QuietText = new(0.70f, 0.74f, 0.82f);

    private void BuildPanel()
    {
        var area = Layout.Panel;
        Ui.Add(new EditorWidget { Id = "panel", Kind = EditorWidgetKind.Backdrop, Rect = area, Fill = PanelGround });
        var column = new Column(area, Layout.Gap * 1.5f);
        var row = Layout.RowHeight;
        var s = Session;
        var faults = s.Faults.Count;
        var tabs = Cells(column.Next(row), 1f, 1f, 1f);
        Button("tab.board", "Board", tabs[0], () => Tab = EditorPanelTab.Board, Tab == EditorPanelTab.Board);
        Button("tab.faults", faults == 0 ? "Faults" : $"Faults ({faults})", tabs[1], () => Tab = EditorPanelTab.Faults, Tab == EditorPanelTab.Faults);
        Button("tab.proof", "Proof", tabs[2], () => Tab = EditorPanelTab.Proof, Tab == EditorPanelTab.Proof);
        column.Space(Layout.Gap);
        // Below the tabs the panel scrolls (the wheel over it) when its rows do not fit the window.
        var view = new UiRect(area.X, area.Y, area.Width, column.Top - area.Y);
        // Y grows upwards and a column fills from its top, so a raised top moves the rows up. With
        // a view from 0 to 600 and a scroll of 100, the rows start at 700 and the first 100 units
        // lie above the view.
        var content = new Column(view with { Height = view.Height + _panelScroll }, Layout.Gap * 1.5f);
        // Takes back the margin a new column leaves at its top; the space under the tabs is
        // already there.
        content.Space(-Layout.Gap * 1.5f);
        // Holds for the widgets added until it is set back to null; without that reset, later
        // widgets would carry the clip too.
        Ui.Clip = view;
        switch (Tab)
        {
            case EditorPanelTab.Faults: BuildFaultList(content); break;
            case EditorPanelTab.Proof: BuildProof(content); break;
            default:
                BuildPhases(content);
                content.Space(Layout.Gap);
                BuildSelection(content);
                break;
        }
        Ui.Clip = null;
        // Taking the scroll off the column's end gives where the rows would end unscrolled. With
        // the view's bottom at 0, a gap of 10 and rows ending at -100, the overflow is 110; rows
        // that fit give 0.
        _panelOverflow = MathF.Max(0f, view.Y + Layout.Gap - (content.Top - _panelScroll));
        // The rows above were laid out with the old scroll, so when the content has shrunk the
        // clamped value shows only at the next build.
        _panelScroll = Math.Clamp(_panelScroll, 0f, _panelOverflow);
        if (_panelOverflow <= 0f) return;
        // A thin bar at the edge says there is more, and where the view is in it.
        var width = 4f * Layout.Scale;
        var track = new UiRect(area.Right - width - 1f, view.Y, width, view.Height);
        Ui.Add(new EditorWidget { Id = "panel.track", Kind = EditorWidgetKind.Backdrop, Rect = track, Fill = QuietText.WithAlpha(0.15f) });
        // The thumb is to the track as the view is to the whole content. A view of 600 with an
        // overflow of 200 gives 0.75, a thumb of 450 and 150 of travel, so a scroll of 100 puts it
        // 75 below the top.
        var shown = view.Height / (view.Height + _panelOverflow);
        var thumb = track.Height * shown;
        var top = track.Top - (track.Height - thumb) * (_panelScroll / _panelOverflow);
        Ui.Add(new EditorWidget { Id = "panel.thumb", Kind = EditorWidgetKind.Backdrop, Rect = track with { Y = top - thumb, Height = thumb }, Fill = QuietText.WithAlpha(0.6f) });
    }

    /// <summary>
    /// How far the rows are moved up, from 0 (the top) to _panelOverflow; one value serves all the
    /// tabs.
    /// </summary>
    private float _panelScroll;
    /// <summary>
    /// The largest scroll allowed, measured at the end of BuildPanel, so ScrollPanel works with the
    /// value of the last build.
    /// </summary>
    private float _panelOverflow;

    /// <summary>Scrolls the panel by wheel turns (positive: towards its top).</summary>
    private void ScrollPanel(float turns) => _panelScroll = Math.Clamp(_panelScroll - turns * Layout.RowHeight * 1.5f, 0f, _panelOverflow);

    private void BuildPhases(Column column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        Heading("phases.title", "Phases", column.Next(row));
        var count = s.Level.Phases.Count;
        // One cell for each phase up to eight, and one for the add button: 3 phases give 4 cells,
        // 10 give 9, with no tab for the last two phases.
        var shares = Enumerable.Repeat(1f, Math.Min(count, 8) + 1).ToArray();
        var cells = Cells(column.Next(row), shares);
        for (var i = 0; i < Math.Min(count, 8); i++)
        {
            // The lambda runs after the loop has ended, and a for loop has one i for all its
            // turns, so each tab needs its own copy.
            var index = i;
            var faulty = s.Faults.Any(f => f.Kind == FaultKind.Error && f.Phase == index);
            Ui.Add(new EditorWidget { Id = $"phase.{i + 1}", Kind = EditorWidgetKind.Tab, Rect = cells[i], Text = (i + 1).ToString(CultureInfo.InvariantCulture), On = i == s.PhaseIndex, Faulty = faulty, Click = () => s.ShowPhase(index), Align = TextAlign.Center });
        }
        Button("phase.add", "+", cells[^1], AddPhase);
        var moves = Cells(column.Next(row), 1f, 1f, 1.3f);
        Button("phase.earlier", "Earlier", moves[0], () => MovePhase(-1), enabled: s.PhaseIndex > 0);
        Button("phase.later", "Later", moves[1], () => MovePhase(+1), enabled: s.PhaseIndex < count - 1);
        Button("phase.delete", "Delete phase", moves[2], DeletePhase, enabled: count > 1);
    }

    private void BuildSelection(Column column)
    {
        var s = Session;
        var phase = s.Phase;
        if (s.Selection.Count == 0) { BuildLevel(column); return; }
        if (s.Selection.Count > 1) { BuildMany(column); return; }
        // The selection holds ids, not objects, so the kind is found by asking the phase for each
        // in turn. An id the phase does not have gets the level's rows, without the copy, paste
        // and delete buttons.
        var id = s.Selection.First();
        if (phase.FindTile(id) is { } tile) BuildTile(column, tile);
        else if (phase.FindBar(id) is { } bar) BuildBar(column, bar);
        else if (phase.FindPoint(id) is ({ } owner, { } point)) BuildPoint(column, owner, point);
        else if (phase.FindRope(id) is { } rope) BuildRope(column, rope);
        else { BuildLevel(column); return; }
        var actions = Cells(column.Next(Layout.RowHeight), 1f, 1f, 1f);
        Button("sel.copy", "Copy", actions[0], Copy);
        Button("sel.paste", "Paste", actions[1], Paste, enabled: s.Clipboard is { Count: > 0 });
        Button("sel.delete", "Delete", actions[2], () => DeleteSelection("delete"));
        BuildFaultsOf(column, id);
    }

    /// <summary>A field that renames the selected object (and whatever names it).</summary>
    private void IdField(Column column, string id)
    {
        var s = Session;
        Field("sel.id", "id", id, column.Next(Layout.RowHeight), text =>
        {
            // Filled in by the lambda given to Change and read after it returns, so the rename has
            // to run within that call. Null means it was accepted.
            string? problem = null;
            s.Change($"rename {id}", level => problem = EditorEdits.Rename(level, s.PhaseIndex, id, text.Trim()));
            // The selection still holds the old id after a rename; without this the next build
            // would not find the object and would show the level instead.
            if (problem is null) s.Select([text.Trim()]);
            return problem;
        });
    }

    /// <summary>A field for a number of the board: commits through one undo step; <paramref name="optional"/> takes an empty text as "the default".</summary>
    private void NumberField(Column column, string id, string label, float? value, Action<EditorLevel, float?> set, bool optional = false, Func<float, string?>? check = null)
    {
        var s = Session;
        Field(id, label, Show(value), column.Next(Layout.RowHeight), text =>
        {
            // Null reaches set only from an empty optional field, which is why setters of the
            // other fields may use v!.Value. Text that does not parse or fails the check returns
            // its reason before Change is called.
            float? v = null;
            if (!(optional && text.Trim().Length == 0))
            {
                v = Number(text, out var problem);
                if (v is null) return problem;
                if (check?.Invoke(v.Value) is { } refused) return refused;
            }
            s.Change($"set {label}", level => set(level, v));
            return null;
        });
    }

    private void Swatches(Column column, string idStem, Func<string, bool> on, Action<string> pick)
    {
        var colours = Session.Content.ColorList;
        var perRow = 8;
        for (var start = 0; start < colours.Count; start += perRow)
        {
            // The last row is still cut into eight cells, so its swatches keep the size of the
            // others: 11 colours fill 8 cells, then 3 of 8.
            var cells = Cells(column.Next(Layout.RowHeight * 1.1f), Enumerable.Repeat(1f, perRow).ToArray());
            for (var i = start; i < Math.Min(colours.Count, start + perRow); i++)
            {
                var colour = colours[i].Id;
                Swatch($"{idStem}.{colour}", colour, cells[i - start], () => pick(colour), on(colour));
            }
        }
    }

    private void BuildTile(Column column, EditorTile tile)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var id = tile.Id;
        // Looks the tile up by id in the level that Change passes in, so the edit lands there. The
        // id must still be in the current phase when the callback runs.
        EditorTile Me(EditorLevel level) => level.Phases[s.PhaseIndex].FindTile(id)!;
        Heading("sel.title", tile.IsGenerator ? $"Generator {id}" : $"Tile {id}", column.Next(row));
        IdField(column, id);
        var xy = Cells(column.Next(row), 1f, 1f);
        NumberFieldIn(xy[0], "sel.x", "x", tile.X, (level, v) => Me(level).X = v!.Value);
        NumberFieldIn(xy[1], "sel.y", "y", tile.Y, (level, v) => Me(level).Y = v!.Value);
        if (tile.IsGenerator)
        {
            Label("sel.queue.label", $"Queue ({tile.Generator!.Count}), first out on the left; click one to take it out:", column.Next(row), 0.85f, colour: QuietText);
            var queue = tile.Generator;
            var cells = Cells(column.Next(row * 1.1f), Enumerable.Repeat(1f, Math.Max(8, queue.Count)).ToArray());
            for (var i = 0; i < queue.Count; i++)
            {
                // Removal goes by position, as a colour may stand in the queue more than once; the
                // copy keeps this turn's position for the click.
                var index = i;
                Swatch($"sel.queue.{i}", queue[i], cells[i], () => s.Change("take a colour out of the queue", level => Me(level).Generator!.RemoveAt(index)));
            }
            Label("sel.add.label", "Add to the queue:", column.Next(row * 0.8f), 0.85f, colour: QuietText);
            Swatches(column, "sel.add", _ => false, colour => s.Change($"queue {colour}", level => Me(level).Generator!.Add(colour)));
            NumberField(column, "sel.ropeLength", "rope length", tile.RopeLength, (level, v) => Me(level).RopeLength = v, optional: true,
                check: v => v > 0f ? null : "a rope length is greater than 0");
            Button("sel.kind", "Make it a colour tile", column.Next(row), () => s.Change("make a colour tile", level =>
            {
                var t = Me(level);
                // Must be read before the queue is dropped on the next line; an empty queue gives
                // the current colour.
                t.Color = t.Generator!.FirstOrDefault() ?? s.CurrentColor;
                t.Generator = null;
                t.RopeLength = null;
            }));
        }
        else
        {
            Swatches(column, "sel.colour", c => c == tile.Color, PickColour);
            Toggle("sel.hidden", "Hidden under a box (H)", column.Next(row), tile.Hidden, ToggleHidden);
            Button("sel.kind", "Make it a generator", column.Next(row), () => s.Change("make a generator", level =>
            {
                var t = Me(level);
                // The queue starts as three of the tile's colour, or of the current colour if it
                // has none, so it must be built before Color is cleared.
                t.Generator = [t.Color ?? s.CurrentColor, t.Color ?? s.CurrentColor, t.Color ?? s.CurrentColor];
                t.Color = null;
                t.Hidden = false;
                t.RopeLength ??= EditorEdits.DEFAULT_GENERATOR_ROPE_LENGTH;
            }));
        }
        Label("sel.body", "Body (empty: the game's own)", column.Next(row * 0.8f), 0.85f, colour: QuietText);
        var body = Cells(column.Next(row), 1f, 1f);
        NumberFieldIn(body[0], "sel.radius", "radius", tile.Radius, (level, v) => Me(level).Radius = v, optional: true, check: Positive);
        NumberFieldIn(body[1], "sel.mass", "mass", tile.Mass, (level, v) => Me(level).Mass = v, optional: true, check: Positive);
        var drag = Cells(column.Next(row), 1f, 1f);
        NumberFieldIn(drag[0], "sel.gravity", "gravity", tile.GravityScale, (level, v) => Me(level).GravityScale = v, optional: true);
        NumberFieldIn(drag[1], "sel.drag", "drag", tile.Drag, (level, v) => Me(level).Drag = v, optional: true);
        var ropes = s.Phase.Ropes.Where(r => r.Touches(id)).Select(r => r.Id).ToList();
        Label("sel.ropes", ropes.Count == 0 ? "No ropes yet: drag one from a bar point with the rope tool (R)." : $"Ropes: {string.Join(", ", ropes)}", column.Next(row), 0.85f, colour: QuietText);
    }

    private static string? Positive(float v) => v > 0f ? null : "must be greater than 0";

    /// <summary>A number field in a cell of a row that holds two.</summary>
    private void NumberFieldIn(UiRect cell, string id, string label, float? value, Action<EditorLevel, float?> set, bool optional = false, Func<float, string?>? check = null)
    {
        // The column keeps a gap inside its edges, so the cell is grown by that gap on each side
        // and the row given out falls back on the cell itself.
        var column = new Column(new UiRect(cell.X - Layout.Gap, cell.Y - Layout.Gap, cell.Width + 2f * Layout.Gap, cell.Height + 2f * Layout.Gap), Layout.Gap);
        NumberField(column, id, label, value, set, optional, check);
    }

    private void BuildBar(Column column, EditorBar bar)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var id = bar.Id;
        Heading("sel.title", $"Bar {id}", column.Next(row));
        IdField(column, id);
        NumberField(column, "sel.y", "height", bar.Y, (level, v) => level.Phases[s.PhaseIndex].FindBar(id)!.Y = v!.Value);
        Label("sel.points", bar.Points.Count == 0 ? "No points yet." : $"Points: {string.Join(", ", bar.Points.Select(p => p.Id))}", column.Next(row), 0.85f, colour: QuietText);
        Button("sel.addPoint", "Add a point", column.Next(row), () =>
        {
            // One unit right of the rightmost point: points at -2 and 1.5 give 2.5. An empty bar
            // is handled apart because Max would throw on it.
            var x = bar.Points.Count == 0 ? 0f : bar.Points.Max(p => p.X) + 1f;
            string? added = null;
            s.Change("add a bar point", level => added = EditorEdits.AddPoint(level, s.PhaseIndex, id, x));
            if (added is not null) s.Select([added]);
        });
    }

    private void BuildPoint(Column column, EditorBar bar, EditorBarPoint point)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var id = point.Id;
        EditorBarPoint Me(EditorLevel level) => level.Phases[s.PhaseIndex].FindPoint(id).Point!;
        Heading("sel.title", $"Point {id} on {bar.Id}", column.Next(row));
        IdField(column, id);
        var xy = Cells(column.Next(row), 1f, 1f);
        NumberFieldIn(xy[0], "sel.x", "x", point.X, (level, v) => Me(level).X = v!.Value);
        // Y is an offset from the bar, so an emptied field means level with it: null becomes 0
        // here.
        NumberFieldIn(xy[1], "sel.y", "above bar", point.Y, (level, v) => Me(level).Y = v ?? 0f, optional: true);
    }

    private void BuildRope(Column column, EditorRope rope)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var id = rope.Id;
        Heading("sel.title", $"Rope {id}", column.Next(row));
        IdField(column, id);
        Label("sel.ends", $"From {EndText(rope.From)} to {EndText(rope.To)}", column.Next(row), 0.9f, colour: QuietText);
        Toggle("sel.breakable", "Can be cut (U)", column.Next(row), rope.Breakable, ToggleBreakable);
        NumberField(column, "sel.stiffness", "stiffness", rope.Stiffness, (level, v) => level.Phases[s.PhaseIndex].FindRope(id)!.Stiffness = v, optional: true,
            check: v => v is >= 0f and <= 1f ? null : "a stiffness is from 0 to 1");
    }

    /// <summary>
    /// A target and a position give "t1 at (1.5, 2)", a target alone "t1", a position alone "(1.5,
    /// 2), the nearest thing", and neither "nowhere". The invariant culture keeps the decimal
    /// separator a point.
    /// </summary>
    private static string EndText(EditorRopeEnd end) => end.TargetId is { } t
        ? end.Position is { } p ? string.Create(CultureInfo.InvariantCulture, $"{t} at ({p.X:0.##}, {p.Y:0.##})") : t
        : end.Position is { } q ? string.Create(CultureInfo.InvariantCulture, $"({q.X:0.##}, {q.Y:0.##}), the nearest thing") : "nowhere";

    private void BuildMany(Column column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        Heading("sel.title", $"{s.Selection.Count} selected", column.Next(row));
        var a = Cells(column.Next(row), 1f, 1f);
        Button("sel.mirror", "Mirror (M)", a[0], () => Mirror(acrossBoard: false));
        Button("sel.mirrorCopy", "Mirrored copy", a[1], () => Mirror(acrossBoard: true));
        var b = Cells(column.Next(row), 1f, 1f, 1f, 1f);
        Button("sel.copy", "Copy", b[0], Copy);
        Button("sel.paste", "Paste", b[1], Paste, enabled: s.Clipboard is { Count: > 0 });
        Button("sel.join", "Join", b[2], JoinSelected, enabled: s.Selection.Count == 2);
        Button("sel.delete", "Delete", b[3], () => DeleteSelection("delete"));
        // One selected tile that is not a generator is enough for these rows. No swatch is marked
        // as on, since the tiles may differ in colour.
        if (s.Phase.Tiles.Any(t => s.Selection.Contains(t.Id) && !t.IsGenerator))
        {
            Label("sel.colour.label", "Colour of the selected tiles:", column.Next(row * 0.8f), 0.85f, colour: QuietText);
            Swatches(column, "sel.colour", _ => false, PickColour);
            Button("sel.hidden", "Hide / unhide (H)", column.Next(row), ToggleHidden);
        }
    }

    /// <summary>The faults at the selected object, in words, under its properties.</summary>
    private void BuildFaultsOf(Column column, string id)
    {
        // Both must match: a fault that names the same id in another phase is not this object's.
        var faults = Session.Faults.Where(f => f.ObjectId == id && f.Phase == Session.PhaseIndex).ToList();
        foreach (var (fault, i) in faults.Select((f, i) => (f, i)))
            Label($"sel.fault.{i}", fault.Text, column.Next(Layout.RowHeight * 1.3f), 0.85f, colour: ColourOf(fault.Kind));
    }

    /// <summary>
    /// The last arm takes whatever is neither an error nor a warning, so a new kind would show as a
    /// hint and not throw.
    /// </summary>
    public static Color ColourOf(FaultKind kind) => kind switch
    {
        FaultKind.Error => ErrorColour,
        FaultKind.Warning => WarningColour,
        _ => HintColour,
    };
}
