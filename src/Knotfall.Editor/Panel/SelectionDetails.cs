/*
 * Builds the panel for whatever is selected. BuildOne finds which kind of object the id names,
 * lets the builder for that kind add its fields, then adds the shared actions and the object's
 * faults; BuildMany offers actions on a whole selection. Fields show the object found while
 * building, but the callbacks that edit it look it up again, by phase index and id, in the level
 * that Change passes them. Widget ids such as sel.x recur from kind to kind, which works because
 * one call runs one kind's builder.
 */
using System.Globalization;
using Knotfall.Game.Formation;

namespace Knotfall.Editor;

/// <summary>
/// The panel's view of the selection: the properties of the one selected tile, generator, bar,
/// bar point or rope as fields that edit it (one undo step each) with its faults under them, or
/// what can be done to several at once.
/// </summary>
public sealed class SelectionDetails(LevelEditor editor, EditorForm form)
{
    private readonly EditorForm _form = form;
    private EditorLayout Layout => editor.Layout;
    private EditorSession Session => editor.Session;
    private EditorCommands Commands => editor.Commands;

    /// <summary>The one selected object's properties, its actions and its faults; false when <paramref name="id"/> is nothing of the phase.</summary>
    public bool BuildOne(PanelColumn column, EditorPhase phase, string id)
    {
        // The first kind that knows the id wins. Nothing has been added to the column when this
        // ends in false, so the caller is free to draw something else.
        if (phase.FindTile(id) is { } tile) BuildTile(column, tile);
        else if (phase.FindBar(id) is { } bar) BuildBar(column, bar);
        else if (phase.FindPoint(id) is ({ } owner, { } point)) BuildPoint(column, owner, point);
        else if (phase.FindRope(id) is { } rope) BuildRope(column, rope);
        else return false;
        var actions = _form.Cells(column.Next(Layout.RowHeight), 1f, 1f, 1f);
        _form.Button("sel.copy", "Copy", actions[0], Commands.Copy);
        _form.Button("sel.paste", "Paste", actions[1], Commands.Paste, enabled: Session.Clipboard is { Count: > 0 });
        _form.Button("sel.delete", "Delete", actions[2], () => Commands.DeleteSelection("delete"));
        BuildFaultsOf(column, id);
        return true;
    }

    /// <summary>A field that renames the selected object (and whatever names it).</summary>
    private void IdField(PanelColumn column, string id)
    {
        var s = Session;
        _form.Field("sel.id", "id", id, column.Next(Layout.RowHeight), text =>
        {
            // Rename reports through this captured variable, so the lines below count on Change
            // having run the delegate by the time it returns. The selection goes by id and must
            // move to the new one after a rename; on a problem it stays, and the message refuses
            // the text.
            string? problem = null;
            s.Change($"rename {id}", level => problem = EditorEdits.Rename(level, s.PhaseIndex, id, text.Trim()));
            if (problem is null) s.Select([text.Trim()]);
            return problem;
        });
    }

    /// <summary>
    /// The middle of the page depends on the kind: a generator gets its queue and rope length, a
    /// kind that takes a colour gets swatches and the hidden toggle, and others get neither. The
    /// rest is the same for all.
    /// </summary>
    private void BuildTile(PanelColumn column, EditorTile tile)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var id = tile.Id;
        // Finds the tile again in the level being changed. The ! requires that the tile is still
        // in the session's phase when the edit runs.
        EditorTile Me(EditorLevel level) => level.Phases[s.PhaseIndex].FindTile(id)!;
        // The kind's name: "Colour tile t1", "Generator g1".
        _form.Heading("sel.title", $"{char.ToUpperInvariant(tile.Kind.Name[0])}{tile.Kind.Name[1..]} {id}", column.Next(row));
        IdField(column, id);
        var xy = _form.Cells(column.Next(row), 1f, 1f);
        // A position is not marked optional, hence v!.Value. The optional fields further down
        // store v as it comes, null included.
        _form.NumberFieldIn(xy[0], "sel.x", "x", tile.X, (level, v) => Me(level).X = v!.Value);
        _form.NumberFieldIn(xy[1], "sel.y", "y", tile.Y, (level, v) => Me(level).Y = v!.Value);
        if (tile.IsGenerator)
        {
            _form.Label("sel.queue.label", $"Queue ({tile.Generator!.Count}), first out on the left; click one to take it out:", column.Next(row), 0.85f, colour: EditorColours.QuietText);
            var queue = tile.Generator;
            // At least eight cells, so the swatches of a short queue keep one size: three colours
            // fill three of eight cells, while ten colours share the row as ten narrower ones.
            var cells = _form.Cells(column.Next(row * 1.1f), Enumerable.Repeat(1f, Math.Max(8, queue.Count)).ToArray());
            for (var i = 0; i < queue.Count; i++)
            {
                // Removal goes by position because a colour can stand in the queue more than once.
                // The copy is needed as i runs on to the queue's length before a click.
                var index = i;
                _form.Swatch($"sel.queue.{i}", queue[i], cells[i], () => s.Change("take a colour out of the queue", level => Me(level).Generator!.RemoveAt(index)));
            }
            _form.Label("sel.add.label", "Add to the queue:", column.Next(row * 0.8f), 0.85f, colour: EditorColours.QuietText);
            // These swatches add and do not choose, so none is marked as current. The colour goes
            // to the end of the list, which makes it the last one out.
            _form.Swatches(column, "sel.add", _ => false, colour => s.Change($"queue {colour}", level => Me(level).Generator!.Add(colour)));
            _form.NumberField(column, "sel.ropeLength", "rope length", tile.RopeLength, (level, v) => Me(level).RopeLength = v, optional: true,
                check: v => v > 0f ? null : "a rope length is greater than 0");
        }
        else if (tile.Kind.TakesColour)
        {
            _form.Swatches(column, "sel.colour", c => c == tile.Color, Commands.PickColour);
            _form.Toggle("sel.hidden", "Hidden under a box (H)", column.Next(row), tile.Hidden, Commands.ToggleHidden);
        }
        // The other kinds it can become, each made by the kind from what the tile holds.
        var standing = tile.Kind.Dresses ?? tile.Kind;
        // A kind that dresses another counts as the one it dresses, so that one is left out of the
        // buttons; for other tiles it is the tile's own kind.
        foreach (var kind in TileKinds.Standing.Where(k => k != standing))
            _form.Button($"sel.kind.{kind.Key}", $"Make it a {kind.Name}", column.Next(row), () => s.Change($"make a {kind.Name}", level =>
            {
                // The definition is taken inside the change, so the new kind is made from what the
                // tile holds at the click and not from what it held when the panel was built.
                var t = Me(level);
                t.TakeKindOf(kind.Adopt(t.ToDefinition(), s.CurrentColor));
            }));
        _form.Label("sel.body", "Body (empty: the game's own)", column.Next(row * 0.8f), 0.85f, colour: EditorColours.QuietText);
        var body = _form.Cells(column.Next(row), 1f, 1f);
        // Radius and mass pass through Positive; gravity and drag are given no check here.
        _form.NumberFieldIn(body[0], "sel.radius", "radius", tile.Radius, (level, v) => Me(level).Radius = v, optional: true, check: Positive);
        _form.NumberFieldIn(body[1], "sel.mass", "mass", tile.Mass, (level, v) => Me(level).Mass = v, optional: true, check: Positive);
        var drag = _form.Cells(column.Next(row), 1f, 1f);
        _form.NumberFieldIn(drag[0], "sel.gravity", "gravity", tile.GravityScale, (level, v) => Me(level).GravityScale = v, optional: true);
        _form.NumberFieldIn(drag[1], "sel.drag", "drag", tile.Drag, (level, v) => Me(level).Drag = v, optional: true);
        // The ropes are found by searching the phase for those that touch this id.
        var ropes = s.Phase.Ropes.Where(r => r.Touches(id)).Select(r => r.Id).ToList();
        _form.Label("sel.ropes", ropes.Count == 0 ? "No ropes yet: drag one from a bar point with the rope tool (R)." : $"Ropes: {string.Join(", ", ropes)}", column.Next(row), 0.85f, colour: EditorColours.QuietText);
    }

    /// <summary>
    /// A check for number fields: 0.5 gives null and is accepted, while 0 and -1 give the message.
    /// It takes a plain float, so the empty value of an optional field cannot be put to it.
    /// </summary>
    private static string? Positive(float v) => v > 0f ? null : "must be greater than 0";

    private void BuildBar(PanelColumn column, EditorBar bar)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var id = bar.Id;
        _form.Heading("sel.title", $"Bar {id}", column.Next(row));
        IdField(column, id);
        _form.NumberField(column, "sel.y", "height", bar.Y, (level, v) => level.Phases[s.PhaseIndex].FindBar(id)!.Y = v!.Value);
        _form.Label("sel.points", bar.Points.Count == 0 ? "No points yet." : $"Points: {string.Join(", ", bar.Points.Select(p => p.Id))}", column.Next(row), 0.85f, colour: EditorColours.QuietText);
        _form.Button("sel.addPoint", "Add a point", column.Next(row), () =>
        {
            // One unit to the right of the rightmost point: points at -2 and 1.5 give 2.5. An
            // empty bar starts at 0 and needs its own case, because Max throws when there are no
            // numbers.
            var x = bar.Points.Count == 0 ? 0f : bar.Points.Max(p => p.X) + 1f;
            string? added = null;
            s.Change("add a bar point", level => added = EditorEdits.AddPoint(level, s.PhaseIndex, id, x));
            // When no id comes back from AddPoint, the selection stays on the bar.
            if (added is not null) s.Select([added]);
        });
    }

    private void BuildPoint(PanelColumn column, EditorBar bar, EditorBarPoint point)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var id = point.Id;
        // FindPoint gives the bar together with the point; only the point is edited here.
        EditorBarPoint Me(EditorLevel level) => level.Phases[s.PhaseIndex].FindPoint(id).Point!;
        _form.Heading("sel.title", $"Point {id} on {bar.Id}", column.Next(row));
        IdField(column, id);
        var xy = _form.Cells(column.Next(row), 1f, 1f);
        _form.NumberFieldIn(xy[0], "sel.x", "x", point.X, (level, v) => Me(level).X = v!.Value);
        // An emptied height is stored as 0, level with the bar, and not as null like the tile's
        // optional values.
        _form.NumberFieldIn(xy[1], "sel.y", "above bar", point.Y, (level, v) => Me(level).Y = v ?? 0f, optional: true);
    }

    private void BuildRope(PanelColumn column, EditorRope rope)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var id = rope.Id;
        _form.Heading("sel.title", $"Rope {id}", column.Next(row));
        IdField(column, id);
        _form.Label("sel.ends", $"From {EndText(rope.From)} to {EndText(rope.To)}", column.Next(row), 0.9f, colour: EditorColours.QuietText);
        _form.Toggle("sel.breakable", "Can be cut (U)", column.Next(row), rope.Breakable, Commands.ToggleBreakable);
        // Both ends of the range are accepted, and an empty field stores null.
        _form.NumberField(column, "sel.stiffness", "stiffness", rope.Stiffness, (level, v) => level.Phases[s.PhaseIndex].FindRope(id)!.Stiffness = v, optional: true,
            check: v => v is >= 0f and <= 1f ? null : "a stiffness is from 0 to 1");
    }

    /// <summary>
    /// An end may have a target, a position, both or neither. Both read "t1 at (1.5, 2)", a target
    /// alone reads "t1", a position alone is given as the nearest thing to it, and neither reads
    /// "nowhere". The format shows up to two decimals and drops trailing zeros.
    /// </summary>
    private static string EndText(EditorRopeEnd end) => end.TargetId is { } t
        ? end.Position is { } p ? string.Create(CultureInfo.InvariantCulture, $"{t} at ({p.X:0.##}, {p.Y:0.##})") : t
        : end.Position is { } q ? string.Create(CultureInfo.InvariantCulture, $"({q.X:0.##}, {q.Y:0.##}), the nearest thing") : "nowhere";

    /// <summary>
    /// The buttons pass no ids: the commands work on the session's selection, as their keyboard
    /// shortcuts suggest.
    /// </summary>
    public void BuildMany(PanelColumn column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        _form.Heading("sel.title", $"{s.Selection.Count} selected", column.Next(row));
        var a = _form.Cells(column.Next(row), 1f, 1f);
        _form.Button("sel.mirror", "Mirror (M)", a[0], () => Commands.Mirror(acrossBoard: false));
        _form.Button("sel.mirrorCopy", "Mirrored copy", a[1], () => Commands.Mirror(acrossBoard: true));
        var b = _form.Cells(column.Next(row), 1f, 1f, 1f, 1f);
        _form.Button("sel.copy", "Copy", b[0], Commands.Copy);
        _form.Button("sel.paste", "Paste", b[1], Commands.Paste, enabled: s.Clipboard is { Count: > 0 });
        // A join is offered for exactly two objects.
        _form.Button("sel.join", "Join", b[2], Commands.JoinSelected, enabled: s.Selection.Count == 2);
        _form.Button("sel.delete", "Delete", b[3], () => Commands.DeleteSelection("delete"));
        // Shown as soon as one selected object is a tile other than a generator, so a mixed
        // selection has it while one of bars, ropes or generators does not. No swatch is marked,
        // since the tiles may differ in colour.
        if (s.Phase.Tiles.Any(t => s.Selection.Contains(t.Id) && !t.IsGenerator))
        {
            _form.Label("sel.colour.label", "Colour of the selected tiles:", column.Next(row * 0.8f), 0.85f, colour: EditorColours.QuietText);
            _form.Swatches(column, "sel.colour", _ => false, Commands.PickColour);
            _form.Button("sel.hidden", "Hide / unhide (H)", column.Next(row), Commands.ToggleHidden);
        }
    }

    /// <summary>The faults at the selected object, in words, under its properties.</summary>
    private void BuildFaultsOf(PanelColumn column, string id)
    {
        // The phase is compared as well as the id, so a fault of another phase that names the same
        // id is left out.
        var faults = Session.Faults.Where(f => f.ObjectId == id && f.Phase == Session.PhaseIndex).ToList();
        // The position is paired with the fault only to give each line its own widget id.
        foreach (var (fault, i) in faults.Select((f, i) => (f, i)))
            _form.Words(column, $"sel.fault.{i}", fault.Text, 0.85f, EditorColours.Of(fault.Kind));
    }
}
