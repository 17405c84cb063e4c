/*
 * Turns the current state of the editor into widgets, starting from an empty description each
 * frame. Build opens the frame on the shared EditorUi, adds the tool bar, panel, status line and
 * browser, then whichever dialogs the editor's flags call for, and closes it. Clicks flow the
 * other way: a widget's handler changes the editor, the session or a command's target, and the
 * next Build shows the result. No dialog state is kept here, so a dialog closes when its flag on
 * the editor is cleared. Rectangles come from EditorLayout, with y growing upwards.
 */
using System.Globalization;
using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

/// <summary>
/// The controls around the board, built again every frame from the state of the editor: the
/// tool bar, the panel (<see cref="EditorPanel"/>), the status line, the help and the question
/// asked before closing.
/// </summary>
public sealed class EditorControls(LevelEditor editor)
{
    /// <summary>
    /// Adds to the same EditorUi as the direct Ui.Add calls here, so both kinds of widget land in
    /// one list in call order.
    /// </summary>
    private readonly EditorForm _form = new(editor);
    private EditorUi Ui => editor.Ui;
    private EditorLayout Layout => editor.Layout;
    private EditorSession Session => editor.Session;
    private EditorCommands Commands => editor.Commands;

    /// <summary>
    /// Widgets are added between Begin and End, with the dialogs after the controls they cover. The
    /// closing question takes precedence over the recovery one: while QuitAsked is set, Recovery
    /// stays pending and its question returns if the user keeps editing. Help and the open question
    /// are not exclusive in this way.
    /// </summary>
    public void Build()
    {
        Ui.Begin();
        BuildToolbar();
        editor.Panel.Build();
        BuildStatus();
        editor.Browser.Build();
        if (editor.HelpOpen) BuildHelp();
        if (editor.PendingOpen is { } pending) BuildOpenQuestion(pending);
        if (editor.QuitAsked) BuildQuitQuestion();
        else if (editor.Recovery is { } recovered) BuildRecoveryQuestion(recovered);
        Ui.End();
    }

    private void BuildToolbar()
    {
        var bar = Layout.Toolbar;
        Ui.Add(new EditorWidget { Id = "toolbar", Kind = EditorWidgetKind.Backdrop, Rect = bar, Fill = EditorColours.BarGround });
        var s = Session;
        // Errors and warnings count together as faults, and hints are what remains. Hints reach
        // the button only when there are no faults: 2 errors, 1 warning and 4 hints read "3
        // faults", while 4 hints alone read "4 hints".
        var faults = s.Faults.Count(f => f.Kind != FaultKind.Hint);
        var hints = s.Faults.Count - faults;
        var faultText = faults > 0 ? $"{faults} fault{(faults == 1 ? "" : "s")}" : hints > 0 ? $"{hints} hint{(hints == 1 ? "" : "s")}" : "No faults";
        (string Id, string Text, string Key, Action Click, bool On, bool Enabled)[] buttons =
        [
            ("tool.select", "Select", "V", () => editor.SetTool(EditorTool.Select), editor.Tool == EditorTool.Select, true),
            ("tool.rope", "Rope", "R", () => editor.SetTool(EditorTool.Rope), editor.Tool == EditorTool.Rope, true),
            ("tool.tile", "Tile", "T", () => editor.SetTool(EditorTool.PlaceTile), editor.Tool == EditorTool.PlaceTile, true),
            ("tool.generator", "Generator", "G", () => editor.SetTool(EditorTool.PlaceGenerator), editor.Tool == EditorTool.PlaceGenerator, true),
            ("tool.bar", "Bar", "B", () => editor.SetTool(EditorTool.PlaceBar), editor.Tool == EditorTool.PlaceBar, true),
            ("tool.point", "Point", "P", () => editor.SetTool(EditorTool.PlacePoint), editor.Tool == EditorTool.PlacePoint, true),
            ("undo", "Undo", "^Z", () => s.Undo(), false, s.History.UndoCount > 0),
            ("redo", "Redo", "^Y", () => s.Redo(), false, s.History.RedoCount > 0),
            ("grid", "Grid", "S", Commands.ToggleGrid, s.SnapToGrid, true),
            ("mirror", "Mirror", "M", () => Commands.Mirror(acrossBoard: false), false, s.Selection.Count > 0),
            ("play", "Play", "F5", Commands.Play, false, true),
            ("prove", "Prove", "F6", Commands.Prove, editor.Tab == EditorPanelTab.Proof, true),
            ("save", s.HasUnsavedChanges ? "Save*" : "Save", "^S", Commands.Save, false, true),
            ("faults", faultText, "F2", () => editor.Tab = editor.Tab == EditorPanelTab.Faults ? EditorPanelTab.Board : EditorPanelTab.Faults, editor.Tab == EditorPanelTab.Faults, true),
            ("help", "Help", "F1", () => editor.HelpOpen = !editor.HelpOpen, editor.HelpOpen, true),
        ];
        var gap = Layout.Gap;
        var charWidth = Layout.FontSize * 0.6f;
        // Estimates a button's width from character counts, without measuring the font. The key
        // counts one extra character for the space before it, at three quarters size. At scale 1 a
        // character is 9 pixels and the gap 6, so "Undo" with "^Z" asks for 36 + 20.25 + 15 =
        // 71.25 pixels.
        float Width(string text, string key, bool hints) => text.Length * charWidth + (hints ? (key.Length + 1) * charWidth * 0.75f : 0f) + 2.5f * gap;
        // Number of wider breaks between button groups; it must equal the number of ids tested at
        // the end of the loop, or the row no longer fits the room worked out here. With 15
        // buttons, 15 + 1 + 4 = 20 gaps come off the bar, leaving 1160 of 1280 pixels at scale 1.
        const int GROUPS = 4;
        var room = bar.Width - gap * (buttons.Length + 1 + GROUPS);
        // The key hints stay (the window is never so narrow that they crowd out the words); the buttons share what room there is.
        var withKeys = true;
        // Shrinks the buttons by one common factor when they ask for more than the room, and never
        // stretches them, so a wide bar keeps free space at its right end. The sum follows the
        // current texts, so "Save*" or a longer fault count can shift the whole row.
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
            // The second gap that ends a group; these ids are the ones GROUPS counts.
            if (b.Id is "tool.point" or "redo" or "mirror" or "save") x += gap;
        }
    }

    private void BuildStatus()
    {
        var s = Session;
        var area = Layout.StatusBar;
        Ui.Add(new EditorWidget { Id = "statusbar", Kind = EditorWidgetKind.Backdrop, Rect = area, Fill = EditorColours.BarGround });
        var cells = _form.Cells(new UiRect(area.X + Layout.Gap, area.Y, area.Width - 2f * Layout.Gap, area.Height), 3f, 2f);
        // An old message is not cleared, only left out once the session's clock is 8.0 or more
        // past the time it was set. The left cell then stays empty.
        if (s.Status is { } status && s.Now - status.At < 8.0)
            _form.Label("status", status.Text, cells[0], 0.9f, faulty: status.IsProblem);
        var at = editor.PointerWorld;
        // Just left of the middle reads 0.00, not -0.00.
        static float Tidy(float v) => MathF.Abs(v) < 0.005f ? 0f : v;
        var where = editor.PointerOnBoard ? string.Create(CultureInfo.InvariantCulture, $"x {Tidy(at.X):0.00}  y {Tidy(at.Y):0.00}   ") : "";
        var tool = editor.Tool == EditorTool.Select ? "" : $"{editor.Tool}   ";
        // PhaseIndex counts from zero, so index 0 of three phases reads "phase 1/3"; a zoom of
        // 1.25 reads 125%.
        _form.Label("status.where", $"{tool}{where}phase {s.PhaseIndex + 1}/{s.Level.Phases.Count}   zoom {s.ViewZoom * 100f:0}%", cells[1], 0.9f, align: TextAlign.Right);
    }

    private void BuildHelp()
    {
        var screen = new UiRect(0f, 0f, Layout.ScreenSize.X, Layout.ScreenSize.Y);
        Ui.Add(new EditorWidget { Id = "help.shade", Kind = EditorWidgetKind.Backdrop, Rect = screen, Fill = EditorColours.DialogShade, Modal = true });
        var width = MathF.Min(screen.Width - 40f * Layout.Scale, 860f * Layout.Scale);
        var row = Layout.RowHeight * 0.82f;
        // The four extra rows hold the title, the close button and the margins. The cap keeps the
        // card inside a window too small for the list.
        var height = MathF.Min(screen.Height - 40f * Layout.Scale, (EditorHelp.Keys.Length + 4) * row);
        var card = new UiRect((screen.Width - width) * 0.5f, (screen.Height - height) * 0.5f, width, height);
        Ui.Add(new EditorWidget { Id = "help", Kind = EditorWidgetKind.Backdrop, Rect = card, Fill = EditorColours.PanelGround, Modal = true });
        var column = new PanelColumn(card, Layout.Gap * 2f);
        _form.Heading("help.title", "Level editor: keys", column.Next(row * 1.2f), modal: true);
        // Height of one line of the list: a normal row, or less when the list must squeeze into
        // what the title leaves. The 1.6 rows held back at the bottom are for the close button,
        // which at scale 1 reaches 12 + 23 = 35 pixels above the card's edge, within the 37
        // reserved.
        var per = MathF.Min(row, (column.Top - card.Y - row * 1.6f) / EditorHelp.Keys.Length);
        foreach (var (keys, does) in EditorHelp.Keys)
        {
            // The cells are measured down from column.Top, so they must be cut before Space moves
            // the column on. The text scale below carries per / row, so the letters shrink along
            // with a squeezed line.
            var cells = _form.Cells(new UiRect(column.Left, column.Top - per, column.Width, per), 1f, 2f);
            column.Space(per);
            _form.Label("help.keys", keys, cells[0], 0.9f * per / row, colour: EditorColours.KeyText, modal: true);
            _form.Label("help.does", does, cells[1], 0.9f * per / row, modal: true);
        }
        // Placed from the card's lower right corner, not from the column, so it stays put however
        // many keys are listed.
        _form.Button("help.close", "Close (F1)", new UiRect(card.Right - 140f * Layout.Scale, card.Y + Layout.Gap * 2f, 120f * Layout.Scale, row), () => editor.HelpOpen = false, modal: true);
    }

    /// <summary>The changes an editor that did not close left behind: bring them back, or let them go.</summary>
    private void BuildRecoveryQuestion(EditorAutosave.Recovered recovered)
    {
        var screen = new UiRect(0f, 0f, Layout.ScreenSize.X, Layout.ScreenSize.Y);
        Ui.Add(new EditorWidget { Id = "recovery.shade", Kind = EditorWidgetKind.Backdrop, Rect = screen, Fill = EditorColours.DialogShade, Modal = true });
        var width = MathF.Min(screen.Width - 40f * Layout.Scale, 620f * Layout.Scale);
        var height = Layout.RowHeight * 6.4f;
        var card = new UiRect((screen.Width - width) * 0.5f, (screen.Height - height) * 0.5f, width, height);
        Ui.Add(new EditorWidget { Id = "recovery", Kind = EditorWidgetKind.Backdrop, Rect = card, Fill = EditorColours.PanelGround, Modal = true });
        var column = new PanelColumn(card, Layout.Gap * 2f);
        _form.Heading("recovery.title", "Unsaved changes were found", column.Next(Layout.RowHeight), modal: true);
        var local = recovered.SavedAtUtc.ToLocalTime();
        // Both times are UTC, so a change of time zone or daylight saving does not distort the
        // age; local time is only for display. The age is cut down to whole units of the largest
        // that fits: 59.9 minutes reads "59 min ago" and 90 minutes "1 h ago". A save time ahead
        // of the clock gives a negative age and reads "less than a minute ago".
        var ago = DateTime.UtcNow - recovered.SavedAtUtc;
        var when = ago.TotalMinutes < 1 ? "less than a minute ago" : ago.TotalHours < 1 ? $"{(int)ago.TotalMinutes} min ago" : ago.TotalDays < 1 ? $"{(int)ago.TotalHours} h ago" : $"{(int)ago.TotalDays} days ago";
        _form.Label("recovery.text", string.Create(CultureInfo.InvariantCulture,
            $"The editor closed without saving {Session.Document.DisplayName}. Its changes were autosaved at {local:yyyy-MM-dd HH:mm} ({when}). Bring them back?"),
            column.Next(Layout.RowHeight * 2f), modal: true);
        var cells = _form.Cells(column.Next(Layout.RowHeight), 1f, 1f);
        _form.Button("recovery.restore", "Restore them (Enter)", cells[0], () => Commands.AnswerRecovery(restore: true), modal: true);
        _form.Button("recovery.discard", "Discard them", cells[1], () => Commands.AnswerRecovery(restore: false), modal: true);
    }

    /// <summary>Another level asked for while this board has unsaved changes.</summary>
    private void BuildOpenQuestion(EditorDocument pending)
    {
        var screen = new UiRect(0f, 0f, Layout.ScreenSize.X, Layout.ScreenSize.Y);
        Ui.Add(new EditorWidget { Id = "open.shade", Kind = EditorWidgetKind.Backdrop, Rect = screen, Fill = EditorColours.DialogShade, Modal = true });
        var width = MathF.Min(screen.Width - 40f * Layout.Scale, 600f * Layout.Scale);
        var height = Layout.RowHeight * 5f;
        var card = new UiRect((screen.Width - width) * 0.5f, (screen.Height - height) * 0.5f, width, height);
        Ui.Add(new EditorWidget { Id = "open", Kind = EditorWidgetKind.Backdrop, Rect = card, Fill = EditorColours.PanelGround, Modal = true });
        var column = new PanelColumn(card, Layout.Gap * 2f);
        _form.Heading("open.title", "Unsaved changes", column.Next(Layout.RowHeight), modal: true);
        _form.Label("open.text", $"Save the changes to {Session.Document.DisplayName} before opening {pending.DisplayName}?", column.Next(Layout.RowHeight * 1.4f), modal: true);
        var cells = _form.Cells(column.Next(Layout.RowHeight), 1f, 1f, 1f);
        _form.Button("open.save", "Save and open", cells[0], () => Commands.AnswerOpen(save: true), modal: true);
        _form.Button("open.discard", "Open, lose them", cells[1], () => Commands.AnswerOpen(save: false), modal: true);
        // Only drops the request: the present board and its unsaved changes stay as they are, and
        // the next Build leaves the question out.
        _form.Button("open.cancel", "Keep editing", cells[2], () => editor.PendingOpen = null, modal: true);
    }

    /// <summary>
    /// Asked while QuitAsked is set. Two of the answers can end in ConfirmQuit; keeping on editing
    /// just clears the flag.
    /// </summary>
    private void BuildQuitQuestion()
    {
        var screen = new UiRect(0f, 0f, Layout.ScreenSize.X, Layout.ScreenSize.Y);
        Ui.Add(new EditorWidget { Id = "quit.shade", Kind = EditorWidgetKind.Backdrop, Rect = screen, Fill = EditorColours.DialogShade, Modal = true });
        var width = MathF.Min(screen.Width - 40f * Layout.Scale, 560f * Layout.Scale);
        var height = Layout.RowHeight * 5f;
        var card = new UiRect((screen.Width - width) * 0.5f, (screen.Height - height) * 0.5f, width, height);
        Ui.Add(new EditorWidget { Id = "quit", Kind = EditorWidgetKind.Backdrop, Rect = card, Fill = EditorColours.PanelGround, Modal = true });
        var column = new PanelColumn(card, Layout.Gap * 2f);
        _form.Heading("quit.title", "Unsaved changes", column.Next(Layout.RowHeight), modal: true);
        _form.Label("quit.text", $"Save the changes to {Session.Document.DisplayName} before closing?", column.Next(Layout.RowHeight * 1.4f), modal: true);
        var cells = _form.Cells(column.Next(Layout.RowHeight), 1f, 1f, 1f);
        _form.Button("quit.save", "Save and close", cells[0], () =>
        {
            Commands.Save();
            // Saving can leave changes unsaved, so the result is checked before closing. If any
            // remain, the question is withdrawn instead and the editor stays open with the work
            // intact.
            if (!Session.HasUnsavedChanges) editor.ConfirmQuit();
            else editor.QuitAsked = false;
        }, modal: true);
        _form.Button("quit.discard", "Close, lose them", cells[1], () => editor.ConfirmQuit(), modal: true);
        _form.Button("quit.cancel", "Keep editing", cells[2], () => editor.QuitAsked = false, modal: true);
    }
}
