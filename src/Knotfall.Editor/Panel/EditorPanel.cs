/*
 * Builds the side panel's widgets from the session and keeps its scroll position. Build adds the
 * backdrop and tabs itself, then lends one column to the object that fills the open tab; on the
 * board tab the phase rows come first, and those for the selection or the level follow in the same
 * column. Each build lays out with the scroll as it was left, then measures the limit that Scroll
 * obeys until the next build.
 */
using System.Globalization;
using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

/// <summary>
/// The panel on the right: its tabs, then the phases and what is selected (or the level when
/// nothing is), the faults, or the playtester's verdict. Below the tabs it scrolls with the wheel
/// when its rows do not fit the window.
/// </summary>
public sealed class EditorPanel
{
    private readonly LevelEditor _editor;
    private readonly EditorForm _form;
    private readonly SelectionDetails _selection;
    private readonly LevelDetails _level;
    private readonly FaultList _faults;
    private readonly ProofPanel _proof;
    private float _panelScroll;
    private float _panelOverflow;

    /// <summary>
    /// Runs inside LevelEditor's constructor, before a session can be set, so it may only pass the
    /// editor on: reading Session here would throw.
    /// </summary>
    public EditorPanel(LevelEditor editor)
    {
        _editor = editor;
        _form = new EditorForm(editor);
        _selection = new SelectionDetails(editor, _form);
        _level = new LevelDetails(editor, _form);
        _faults = new FaultList(editor, _form);
        _proof = new ProofPanel(editor, _form);
    }

    private EditorUi Ui => _editor.Ui;
    /// <summary>
    /// Read through the editor each time and not stored, because the editor replaces its layout on
    /// every update.
    /// </summary>
    private EditorLayout Layout => _editor.Layout;
    private EditorSession Session => _editor.Session;
    private EditorCommands Commands => _editor.Commands;

    public void Build()
    {
        var area = Layout.Panel;
        Ui.Add(new EditorWidget { Id = "panel", Kind = EditorWidgetKind.Backdrop, Rect = area, Fill = EditorColours.PanelGround });
        var column = new PanelColumn(area, Layout.Gap * 1.5f);
        var row = Layout.RowHeight;
        var s = Session;
        var faults = s.Faults.Count;
        var tabs = _form.Cells(column.Next(row), 1f, 1f, 1f);
        _form.Button("tab.board", "Board", tabs[0], () => _editor.Tab = EditorPanelTab.Board, _editor.Tab == EditorPanelTab.Board);
        _form.Button("tab.faults", faults == 0 ? "Faults" : $"Faults ({faults})", tabs[1], () => _editor.Tab = EditorPanelTab.Faults, _editor.Tab == EditorPanelTab.Faults);
        _form.Button("tab.proof", "Proof", tabs[2], () => _editor.Tab = EditorPanelTab.Proof, _editor.Tab == EditorPanelTab.Proof);
        column.Space(Layout.Gap);
        // Below the tabs the panel scrolls (the wheel over it) when its rows do not fit the window.
        var view = new UiRect(area.X, area.Y, area.Width, column.Top - area.Y);
        // The top is raised by the scroll, which moves the rows up: at a scroll of 50 the first 50
        // units lie above the view and are clipped.
        var content = new PanelColumn(view with { Height = view.Height + _panelScroll }, Layout.Gap * 1.5f);
        content.Space(-Layout.Gap * 1.5f);
        Ui.Clip = view;
        switch (_editor.Tab)
        {
            case EditorPanelTab.Faults: _faults.Build(content); break;
            case EditorPanelTab.Proof: _proof.Build(content); break;
            default:
                BuildPhases(content);
                content.Space(Layout.Gap);
                BuildSelection(content);
                break;
        }
        Ui.Clip = null;
        // Measures how far the unscrolled rows would end below the view's bottom plus one gap.
        // Rows ending 30 below it with a gap of 8 give 38. The clamp on the next line then pulls
        // back a scroll left over from longer content.
        _panelOverflow = MathF.Max(0f, view.Y + Layout.Gap - (content.Top - _panelScroll));
        _panelScroll = Math.Clamp(_panelScroll, 0f, _panelOverflow);
        if (_panelOverflow <= 0f) return;
        // A thin bar at the edge says there is more, and where the view is in it.
        var width = 4f * Layout.Scale;
        var track = new UiRect(area.Right - width - 1f, view.Y, width, view.Height);
        Ui.Add(new EditorWidget { Id = "panel.track", Kind = EditorWidgetKind.Backdrop, Rect = track, Fill = EditorColours.QuietText.WithAlpha(0.15f) });
        var shown = view.Height / (view.Height + _panelOverflow);
        var thumb = track.Height * shown;
        // The thumb's top travels over the part of the track it does not cover: at scroll 0 it is
        // at the track's top, at full overflow its lower end meets the track's bottom. The return
        // above rules out a division by zero.
        var top = track.Top - (track.Height - thumb) * (_panelScroll / _panelOverflow);
        Ui.Add(new EditorWidget { Id = "panel.thumb", Kind = EditorWidgetKind.Backdrop, Rect = track with { Y = top - thumb, Height = thumb }, Fill = EditorColours.QuietText.WithAlpha(0.6f) });
    }

    /// <summary>Scrolls the panel by wheel turns (positive: towards its top).</summary>
    public void Scroll(float turns) => _panelScroll = Math.Clamp(_panelScroll - turns * Layout.RowHeight * 1.5f, 0f, _panelOverflow);

    private void BuildPhases(PanelColumn column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        _form.Heading("phases.title", "Phases", column.Next(row));
        var count = s.Level.Phases.Count;
        // The extra share is the add button's cell, reached below as cells[^1]; past eight phases
        // the row grows no further.
        var shares = Enumerable.Repeat(1f, Math.Min(count, 8) + 1).ToArray();
        var cells = _form.Cells(column.Next(row), shares);
        for (var i = 0; i < Math.Min(count, 8); i++)
        {
            // A copy for each turn, as the click comes after the loop has moved i on.
            var index = i;
            var faulty = s.Faults.Any(f => f.Kind == FaultKind.Error && f.Phase == index);
            Ui.Add(new EditorWidget { Id = $"phase.{i + 1}", Kind = EditorWidgetKind.Tab, Rect = cells[i], Text = (i + 1).ToString(CultureInfo.InvariantCulture), On = i == s.PhaseIndex, Faulty = faulty, Click = () => s.ShowPhase(index), Align = TextAlign.Center });
        }
        _form.Button("phase.add", "+", cells[^1], Commands.AddPhase);
        var moves = _form.Cells(column.Next(row), 1f, 1f, 1.3f);
        _form.Button("phase.earlier", "Earlier", moves[0], () => Commands.MovePhase(-1), enabled: s.PhaseIndex > 0);
        _form.Button("phase.later", "Later", moves[1], () => Commands.MovePhase(+1), enabled: s.PhaseIndex < count - 1);
        _form.Button("phase.delete", "Delete phase", moves[2], Commands.DeletePhase, enabled: count > 1);
    }

    private void BuildSelection(PanelColumn column)
    {
        var s = Session;
        var phase = s.Phase;
        if (s.Selection.Count == 0) { _level.Build(column); return; }
        if (s.Selection.Count > 1) { _selection.BuildMany(column); return; }
        // BuildOne returning false makes the level's rows appear in place of the object's, as they
        // do when nothing is selected.
        if (!_selection.BuildOne(column, phase, s.Selection.First())) _level.Build(column);
    }
}
