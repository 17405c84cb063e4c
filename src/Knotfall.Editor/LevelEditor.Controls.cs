/*
 * Rebuilds the editor's controls from the session's state: BuildControls opens the widget list
 * with Ui.Begin, lets each Build method add its widgets, and closes it with Ui.End. Small helpers
 * such as Button, Label and Field turn a rectangle and a delegate into a widget, while Column and
 * Cells cut an area into rows and rows into cells. Nothing is kept in the widgets between builds.
 * What must last, such as Tool, Tab, HelpOpen and QuitAsked, lives on the editor, and level data
 * lives in Session, so a click changes that state and the next build shows it.
 */
using System.Globalization;
using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

// The controls around the board: the tool bar, the panel's tabs, the status line, the help and the
// question asked before closing. Built again every frame from the state of the editor.
public sealed partial class LevelEditor
{
    public static readonly Color PanelGround = new(0.13f, 0.15f, 0.21f, 0.97f);
    public static readonly Color BarGround = new(0.10f, 0.12f, 0.17f, 1f);
    /// <summary>
    /// With an alpha of 0.6 the shade dims what lies under a dialog without hiding it.
    /// </summary>
    public static readonly Color DialogShade = new(0.02f, 0.03f, 0.06f, 0.6f);

    /// <summary>A column of rows going down an area of the panel.</summary>
    private sealed class Column(UiRect area, float gap)
    {
        /// <summary>
        /// Y grows upwards here, so going down the area means subtracting. The first gap is taken
        /// off at once to keep the first row clear of the edge.
        /// </summary>
        private float _top = area.Top - gap;
        public float Left => area.X + gap;
        public float Width => area.Width - 2f * gap;
        public float Top => _top;

        /// <summary>
        /// Takes the next row. The height comes off first because a rectangle's Y is its lower
        /// edge, and the gap follows, ready for the row after. With an area top of 100 and a gap of
        /// 4, Next(20) gives a row from 76 to 96 and leaves Top at 72. Nothing stops at the area's
        /// lower edge: a caller with a long list must compare Top with it.
        /// </summary>
        public UiRect Next(float height)
        {
            _top -= height;
            var rect = new UiRect(Left, _top, Width, height);
            _top -= gap;
            return rect;
        }

        /// <summary>
        /// Moves down without a rectangle and without adding the gap, unlike Next.
        /// </summary>
        public void Space(float height) => _top -= height;
    }

    /// <summary>Cuts a row into cells of the given shares of its width.</summary>
    private UiRect[] Cells(UiRect row, params float[] shares)
    {
        // Shares are relative and need not add up to 1: 1 and 2 give a third and two thirds.
        var total = shares.Sum();
        // Neighbours each give up half of this gap, while the row's outer edges stay flush. With
        // Layout.Gap at 8, a row from 0 to 300 cut 1 to 2 gives cells from 0 to 98 and from 102 to
        // 300.
        var gap = Layout.Gap * 0.5f;
        var cells = new UiRect[shares.Length];
        var x = row.X;
        for (var i = 0; i < shares.Length; i++)
        {
            var w = row.Width * shares[i] / total;
            cells[i] = new UiRect(x + (i == 0 ? 0 : gap * 0.5f), row.Y, w - (i == 0 || i == shares.Length - 1 ? gap * 0.5f : gap), row.Height);
            x += w;
        }
        return cells;
    }

    /// <summary>
    /// Modal is set by the buttons of the help card and the closing question, matching the shade
    /// and card they sit on.
    /// </summary>
    private EditorWidget Button(string id, string text, UiRect rect, Action click, bool on = false, bool enabled = true, bool modal = false)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Button, Rect = rect, Text = text, Click = click, On = on, Enabled = enabled, Modal = modal, Align = TextAlign.Center });

    /// <summary>
    /// The colour is handed on as the widget's Fill, and null leaves that unset.
    /// </summary>
    private void Label(string id, string text, UiRect rect, float scale = 1f, bool faulty = false, Color? colour = null, bool modal = false, TextAlign align = TextAlign.Left)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Label, Rect = rect, Text = text, FontScale = scale, Faulty = faulty, Fill = colour, Modal = modal, Align = align });

    private void Heading(string id, string text, UiRect rect, bool modal = false)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Heading, Rect = rect, Text = text, Modal = modal });

    private void Toggle(string id, string text, UiRect rect, bool on, Action click, bool enabled = true)
        => Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Toggle, Rect = rect, Text = text, On = on, Click = click, Enabled = enabled });

    /// <summary>A labelled field on one row: the label in the first third, the box in the rest.</summary>
    private void Field(string id, string label, string value, UiRect row, Func<string, string?> commit, bool enabled = true, bool faulty = false)
    {
        // The commit delegate gets the typed text and answers null when it took it, or the reason
        // for refusing it. The label's id is derived from the field's, so the two stay distinct.
        var cells = Cells(row, 1f, 2f);
        Label(id + ".label", label, cells[0], 0.9f);
        Ui.Add(new EditorWidget { Id = id, Kind = EditorWidgetKind.Field, Rect = cells[1], Value = value, Commit = commit, Enabled = enabled, Faulty = faulty });
    }

    private void Swatch(string id, string colourId, UiRect rect, Action click, bool on = false)
    {
        // A colour id that the content does not define still gets a swatch: grey, without a
        // symbol, but with its id as text.
        var colour = Session.Content.Colors.TryGetValue(colourId, out var c) ? c : null;
        Ui.Add(new EditorWidget
        {
            Id = id, Kind = EditorWidgetKind.Swatch, Rect = rect, Text = colourId, On = on, Click = click,
            Fill = colour?.Color ?? new Color(0.6f, 0.6f, 0.6f), Symbol = colour?.Symbol,
        });
    }

    /// <summary>
    /// The widgets must be added between Begin and End. The two dialogs come last, the closing
    /// question after the help, and both may be open at once.
    /// </summary>
    private void BuildControls()
    {
        Ui.Begin();
        BuildToolbar();
        BuildPanel();
        BuildStatus();
        if (HelpOpen) BuildHelp();
        if (QuitAsked) BuildQuitQuestion();
        Ui.End();
    }

    /// <summary>
    /// Describes the buttons as a table first, because their widths have to be summed before the
    /// first one can be placed.
    /// </summary>
    private void BuildToolbar()
    {
        var bar = Layout.Toolbar;
        Ui.Add(new EditorWidget { Id = "toolbar", Kind = EditorWidgetKind.Backdrop, Rect = bar, Fill = BarGround });
        var s = Session;
        // Errors and warnings both count as faults here, and hints are the remainder. Hints are
        // named only when there are no faults: 1 warning and 3 hints read "1 fault".
        var faults = s.Faults.Count(f => f.Kind != FaultKind.Hint);
        var hints = s.Faults.Count - faults;
        var faultText = faults > 0 ? $"{faults} fault{(faults == 1 ? "" : "s")}" : hints > 0 ? $"{hints} hint{(hints == 1 ? "" : "s")}" : "No faults";
        (string Id, string Text, string Key, Action Click, bool On, bool Enabled)[] buttons =
        [
            ("tool.select", "Select", "V", () => SetTool(EditorTool.Select), Tool == EditorTool.Select, true),
            ("tool.rope", "Rope", "R", () => SetTool(EditorTool.Rope), Tool == EditorTool.Rope, true),
            ("tool.tile", "Tile", "T", () => SetTool(EditorTool.PlaceTile), Tool == EditorTool.PlaceTile, true),
            ("tool.generator", "Generator", "G", () => SetTool(EditorTool.PlaceGenerator), Tool == EditorTool.PlaceGenerator, true),
            ("tool.bar", "Bar", "B", () => SetTool(EditorTool.PlaceBar), Tool == EditorTool.PlaceBar, true),
            ("tool.point", "Point", "P", () => SetTool(EditorTool.PlacePoint), Tool == EditorTool.PlacePoint, true),
            ("undo", "Undo", "^Z", () => s.Undo(), false, s.History.UndoCount > 0),
            ("redo", "Redo", "^Y", () => s.Redo(), false, s.History.RedoCount > 0),
            ("grid", "Grid", "S", ToggleGrid, s.SnapToGrid, true),
            ("mirror", "Mirror", "M", () => Mirror(acrossBoard: false), false, s.Selection.Count > 0),
            ("play", "Play", "F5", Play, false, true),
            ("prove", "Prove", "F6", Prove, Tab == EditorPanelTab.Proof, true),
            ("save", s.HasUnsavedChanges ? "Save*" : "Save", "^S", Save, false, true),
            ("faults", faultText, "F2", () => Tab = Tab == EditorPanelTab.Faults ? EditorPanelTab.Board : EditorPanelTab.Faults, Tab == EditorPanelTab.Faults, true),
            ("help", "Help", "F1", () => HelpOpen = !HelpOpen, HelpOpen, true),
        ];
        var gap = Layout.Gap;
        var charWidth = Layout.FontSize * 0.6f;
        // Estimates a width from the character count instead of measuring the text. The key hint
        // is counted at three quarters size with one character of space before it. At a font size
        // of 20 and a gap of 8, "Undo" with "^Z" takes 48 + 27 + 20 = 95.
        float Width(string text, string key, bool hints) => text.Length * charWidth + (hints ? (key.Length + 1) * charWidth * 0.75f : 0f) + 2.5f * gap;
        // Must equal the number of ids that get an extra gap at the end of the loop below, or the
        // room is worked out wrongly.
        const int GROUPS = 4;
        // What is left for the buttons themselves: one gap before the first, one after each, and
        // one more per group. The 15 buttons here cost 20 gaps.
        var room = bar.Width - gap * (buttons.Length + 1 + GROUPS);
        // Key hints while they fit; then the buttons share what room there is.
        var withKeys = buttons.Sum(b => Width(b.Text, b.Key, true)) <= room;
        // Buttons shrink to fit but are not stretched: 900 of room for 1200 of buttons gives 0.75.
        // When the key hints fit, the scale is 1.
        var scale = MathF.Min(1f, room / buttons.Sum(b => Width(b.Text, b.Key, withKeys)));
        var x = gap;
        var height = bar.Height - 2f * gap;
        foreach (var b in buttons)
        {
            var w = Width(b.Text, b.Key, withKeys) * scale;
            Ui.Add(new EditorWidget
            {
                Id = b.Id, Kind = EditorWidgetKind.Button, Rect = new UiRect(x, bar.Y + gap, w, height), Text = b.Text, KeyHint = withKeys ? b.Key : null, Faulty = b.Id == "faults" && faults > 0,
                Click = b.Click, On = b.On, Enabled = b.Enabled, Align = TextAlign.Center,
            });
            x += w + gap;
            // These ids end a group, so the space after them is doubled.
            if (b.Id is "tool.point" or "redo" or "mirror" or "save") x += gap;
        }
    }

    private void BuildStatus()
    {
        var s = Session;
        var area = Layout.StatusBar;
        Ui.Add(new EditorWidget { Id = "statusbar", Kind = EditorWidgetKind.Backdrop, Rect = area, Fill = BarGround });
        // The area is narrowed by a gap at both ends before it is cut, since Cells leaves the
        // outer edges flush.
        var cells = Cells(new UiRect(area.X + Layout.Gap, area.Y, area.Width - 2f * Layout.Gap, area.Height), 3f, 2f);
        // A message shows until Session.Now has moved 8 past the moment it was set. After that the
        // left cell gets no label.
        if (s.Status is { } status && s.Now - status.At < 8.0)
            Label("status", status.Text, cells[0], 0.9f, faulty: status.IsProblem);
        var at = PointerWorld();
        // The position is given only while the pointer is over the board, with a decimal point
        // whatever the system's culture.
        var where = Layout.Board.Contains(Input.PointerPosition) ? string.Create(CultureInfo.InvariantCulture, $"x {at.X:0.00}  y {at.Y:0.00}   ") : "";
        var tool = Tool == EditorTool.Select ? "" : $"{Tool}   ";
        // PhaseIndex counts from 0 and is shown from 1. A ViewZoom of 1.25 reads "zoom 125%".
        Label("status.where", $"{tool}{where}phase {s.PhaseIndex + 1}/{s.Level.Phases.Count}   zoom {s.ViewZoom * 100f:0}%", cells[1], 0.9f, align: TextAlign.Right);
    }

    private void BuildHelp()
    {
        var screen = new UiRect(0f, 0f, Layout.ScreenSize.X, Layout.ScreenSize.Y);
        Ui.Add(new EditorWidget { Id = "help.shade", Kind = EditorWidgetKind.Backdrop, Rect = screen, Fill = DialogShade, Modal = true });
        var width = MathF.Min(screen.Width - 40f * Layout.Scale, 860f * Layout.Scale);
        var row = Layout.RowHeight * 0.82f;
        // Asks for one row per key plus four for the title, margins and close button, but stays
        // within the screen.
        var height = MathF.Min(screen.Height - 40f * Layout.Scale, (EditorHelp.Keys.Length + 4) * row);
        var card = new UiRect((screen.Width - width) * 0.5f, (screen.Height - height) * 0.5f, width, height);
        Ui.Add(new EditorWidget { Id = "help", Kind = EditorWidgetKind.Backdrop, Rect = card, Fill = PanelGround, Modal = true });
        var column = new Column(card, Layout.Gap * 2f);
        Heading("help.title", "Level editor: keys", column.Next(row * 1.2f), modal: true);
        // When the card was capped, the key rows become lower to fit between the title and the 1.6
        // rows kept free below for the close button.
        var per = MathF.Min(row, (column.Top - card.Y - row * 1.6f) / EditorHelp.Keys.Length);
        foreach (var (keys, does) in EditorHelp.Keys)
        {
            // The row is cut by hand and followed by Space, because Next would add a gap that the
            // height per row does not allow for.
            var cells = Cells(new UiRect(column.Left, column.Top - per, column.Width, per), 1f, 2f);
            column.Space(per);
            // The font shrinks along with the row: at half the normal height the scale is 0.45.
            Label("help.keys", keys, cells[0], 0.9f * per / row, colour: new Color(0.99f, 0.85f, 0.45f), modal: true);
            Label("help.does", does, cells[1], 0.9f * per / row, modal: true);
        }
        // Sits in the lower right corner of the card, as Y is measured from below.
        Button("help.close", "Close (F1)", new UiRect(card.Right - 140f * Layout.Scale, card.Y + Layout.Gap * 2f, 120f * Layout.Scale, row), () => HelpOpen = false, modal: true);
    }

    private void BuildQuitQuestion()
    {
        var screen = new UiRect(0f, 0f, Layout.ScreenSize.X, Layout.ScreenSize.Y);
        Ui.Add(new EditorWidget { Id = "quit.shade", Kind = EditorWidgetKind.Backdrop, Rect = screen, Fill = DialogShade, Modal = true });
        var width = MathF.Min(screen.Width - 40f * Layout.Scale, 560f * Layout.Scale);
        var height = Layout.RowHeight * 5f;
        var card = new UiRect((screen.Width - width) * 0.5f, (screen.Height - height) * 0.5f, width, height);
        Ui.Add(new EditorWidget { Id = "quit", Kind = EditorWidgetKind.Backdrop, Rect = card, Fill = PanelGround, Modal = true });
        var column = new Column(card, Layout.Gap * 2f);
        Heading("quit.title", "Unsaved changes", column.Next(Layout.RowHeight), modal: true);
        Label("quit.text", $"Save the changes to {Session.Document.DisplayName} before closing?", column.Next(Layout.RowHeight * 1.4f), modal: true);
        var cells = Cells(column.Next(Layout.RowHeight), 1f, 1f, 1f);
        Button("quit.save", "Save and close", cells[0], () =>
        {
            // Save reports nothing back, so HasUnsavedChanges tells whether it worked. If changes
            // remain, the question goes away and the editor stays open, so no work is lost.
            Save();
            if (!Session.HasUnsavedChanges) Confirm();
            else QuitAsked = false;
        }, modal: true);
        // Confirms without saving, so the unsaved changes are dropped.
        Button("quit.discard", "Close, lose them", cells[1], () => Confirm(), modal: true);
        Button("quit.cancel", "Keep editing", cells[2], () => QuitAsked = false, modal: true);
    }

    /// <summary>Parses a number typed in a field: null (with <paramref name="problem"/>) when it is none.</summary>
    private static float? Number(string text, out string? problem)
    {
        problem = null;
        // Reads with a decimal point in each culture: "1.5" and "1e3" pass, while "1,5" fails
        // because thousands separators are not allowed. NaN and infinities parse but are refused
        // by the finite check.
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        problem = $"\"{text}\" is not a number";
        return null;
    }

    /// <summary>
    /// Uses the level writer's own number format, so a field shows a value as the writer would
    /// spell it.
    /// </summary>
    private static string Show(float v) => LevelFileWriter.Plain(v);
    /// <summary>
    /// An unset optional value shows as an empty box, which keeps it apart from 0.
    /// </summary>
    private static string Show(float? v) => v is { } x ? LevelFileWriter.Plain(x) : "";
}
