using System.Globalization;

namespace Knotfall.Editor;

/// <summary>The playtester's tab: its progress while it runs, then its verdict, and the found solution.</summary>
public sealed class ProofPanel(LevelEditor editor, EditorForm form)
{
    private readonly EditorForm _form = form;
    private EditorUi Ui => editor.Ui;
    private EditorLayout Layout => editor.Layout;
    private EditorSession Session => editor.Session;
    private EditorCommands Commands => editor.Commands;

    public void Build(PanelColumn column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        _form.Heading("proof.title", "Playtester", column.Next(row));
        var job = s.Proof;
        if (job is null)
        {
            _form.Label("proof.none", "Not run yet. Prove it (F6): the playtester searches for a win, plays random and greedy players, tries one swipe across the board and checks the layout.", column.Next(row * 2.4f), 0.85f, colour: EditorColours.QuietText);
            _form.Button("proof.run", "Prove it (F6)", column.Next(row), Commands.Prove);
            return;
        }
        if (!job.Done)
        {
            var progress = job.Progress;
            var text = progress >= 0 ? string.Create(CultureInfo.InvariantCulture, $"Running: {progress * 100:0}%  {job.ProgressText}") : $"Running: {job.ProgressText}";
            _form.Label("proof.progress", text, column.Next(row), 0.9f);
            var bar = column.Next(row * 0.5f);
            Ui.Add(new EditorWidget { Id = "proof.bar", Kind = EditorWidgetKind.Backdrop, Rect = bar, Fill = EditorColours.QuietText.WithAlpha(0.25f) });
            if (progress > 0) Ui.Add(new EditorWidget { Id = "proof.barFill", Kind = EditorWidgetKind.Backdrop, Rect = bar with { Width = bar.Width * (float)Math.Min(1.0, progress) }, Fill = EditorColours.Hint });
            _form.Button("proof.cancel", "Stop", column.Next(row), job.Cancel);
            return;
        }
        if (job.Problem is { } problem)
        {
            _form.Label("proof.problem", $"No verdict: {problem}", column.Next(row * 2f), 0.9f, faulty: true, colour: EditorColours.Error);
            _form.Button("proof.run", "Try again (F6)", column.Next(row), Commands.Prove);
            return;
        }
        var v = job.Verdict!;
        if (!s.ProofIsCurrent) _form.Label("proof.stale", "The board has changed since: prove it again.", column.Next(row), 0.85f, colour: EditorColours.Warning);
        _form.Label("proof.verdict", v.Proven ? "Proven: a win was found" : "Not proven: no win found in the search", column.Next(row), 1.05f, colour: v.Proven ? EditorColours.Hint : EditorColours.Error);
        if (v.Proven)
            _form.Label("proof.solution", string.Create(CultureInfo.InvariantCulture, $"Solution: {v.SolutionCuts} cut{(v.SolutionCuts == 1 ? "" : "s")} in {v.SolutionSeconds:0.0} s"), column.Next(row), 0.9f);
        _form.Label("proof.oneSwipe", v.OneSwipe ? "One swipe wins it: too easy for anything but a first level" : "Not won by one swipe across the board", column.Next(row), 0.9f, colour: v.OneSwipe ? EditorColours.Warning : null);
        _form.Label("proof.difficulty", string.Create(CultureInfo.InvariantCulture, $"Difficulty {v.Difficulty:0.00} (random players win {v.RandomWinRate * 100:0}%, greedy {v.GreedyWinRate * 100:0}%)"), column.Next(row), 0.9f);
        if (v.LayoutFaults.Count == 0) _form.Label("proof.layout", "Layout: no faults", column.Next(row), 0.9f);
        else
        {
            _form.Label("proof.layout", $"Layout faults ({v.LayoutFaults.Count}):", column.Next(row), 0.9f, colour: EditorColours.Error);
            var i = 0;
            foreach (var fault in v.LayoutFaults.Take(8)) _form.Label($"proof.layout.{i++}", fault, column.Next(row * 1.3f), 0.8f, colour: EditorColours.Error);
        }
        var buttons = _form.Cells(column.Next(row), 1f, 1f);
        _form.Button("proof.run", "Prove again (F6)", buttons[0], Commands.Prove);
        _form.Button("proof.show", "Show solution", buttons[1], () => editor.showSolution?.Invoke(v.SolutionScript!), enabled: v.SolutionScript is not null && editor.showSolution is not null && s.ProofIsCurrent);
    }
}
