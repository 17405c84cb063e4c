/*
 * Shows the session's playtest job in one of four states: not run, running, ended with a problem,
 * or ended with a verdict. Build tests them in that order and returns early from the first three,
 * so the verdict is read only from a job that is done and has no problem. It keeps nothing between
 * calls, so progress moves only when the panel is built again. For a verdict without a win,
 * BuildFailure adds the reasons between the headline and the figures.
 */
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
            _form.Words(column, "proof.none", "Not run yet. Prove it (F6): the playtester searches for a win, plays random, greedy, careful and planner players, looks for traps, tries one and two swipes across the board and checks the layout.", 0.85f, EditorColours.QuietText);
            _form.Button("proof.run", "Prove it (F6)", column.Next(row), Commands.Prove);
            return;
        }
        if (!job.Done)
        {
            // Read once, so that the percentage and the bar show the same figure. A negative value
            // gives no percentage: the text stands alone and the bar stays empty.
            var progress = job.Progress;
            var text = progress >= 0 ? string.Create(CultureInfo.InvariantCulture, $"Running: {progress * 100:0}%  {job.ProgressText}") : $"Running: {job.ProgressText}";
            _form.Label("proof.progress", text, column.Next(row), 0.9f);
            var bar = column.Next(row * 0.5f);
            Ui.Add(new EditorWidget { Id = "proof.bar", Kind = EditorWidgetKind.Backdrop, Rect = bar, Fill = EditorColours.QuietText.WithAlpha(0.25f) });
            // The fill is the bar's own rectangle with its width scaled and capped: 0.25 covers a
            // quarter, and a value above 1 still ends at the bar's edge. At 0 or below no fill is
            // added.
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
        // The ! rests on the returns above: a job that is done without a problem is taken to have
        // a verdict.
        var v = job.Verdict!;
        // A verdict on an older board is still shown in full, under a warning, but the buttons
        // that replay or keep its scripts are disabled, since those were made for the board as it
        // was.
        var current = s.ProofIsCurrent;
        if (!current) _form.Label("proof.stale", "The board has changed since: prove it again.", column.Next(row), 0.85f, colour: EditorColours.Warning);
        _form.Label("proof.verdict", v.Proven ? "Proven: a win was found" : "Not proven: no win was found", column.Next(row), 1.05f, colour: v.Proven ? EditorColours.Hint : EditorColours.Error);
        if (v.Proven)
            _form.Label("proof.solution", string.Create(CultureInfo.InvariantCulture, $"Solution: {v.SolutionCuts} cut{(v.SolutionCuts == 1 ? "" : "s")} in {v.SolutionSeconds:0.0} s") + (v.Par is { } par ? $" (par {par})" : ""), column.Next(row), 0.9f);
        else BuildFailure(column, v);
        // One swipe is tested first, so a board that both one and two swipes can win gets the
        // stronger remark.
        var swipes = v.OneSwipe ? "One swipe wins it: too easy for anything but a first level" : v.TwoSwipe ? "Two swipes win it: too easy after the fifth level" : "Won by neither one nor two swipes across the board";
        _form.Label("proof.oneSwipe", swipes, column.Next(row), 0.9f, colour: v.OneSwipe || v.TwoSwipe ? EditorColours.Warning : null);
        // The rates are fractions, so a rate of 0.75 reads 75%. The invariant culture keeps the
        // decimal point the same on each machine.
        _form.Label("proof.difficulty", string.Create(CultureInfo.InvariantCulture, $"Difficulty {v.Difficulty:0.00}: careful player wins {v.CarefulWinRate * 100:0}%, {v.Traps} trap{(v.Traps == 1 ? "" : "s")} on the win"), column.Next(row), 0.9f);
        _form.Label("proof.planner", string.Create(CultureInfo.InvariantCulture, $"Planner wins {v.PlannerWinRate * 100:0}%{(v.Luck ? ": luck, it turns on what a player cannot see" : "")} (random {v.RandomWinRate * 100:0}%, greedy {v.GreedyWinRate * 100:0}%)"), column.Next(row), 0.9f, colour: v.Luck ? EditorColours.Warning : null);
        if (v.LayoutFaults.Count == 0) _form.Label("proof.layout", "Layout: no faults", column.Next(row), 0.9f);
        else
        {
            // Gives the full count although the loop below stops at eight: eleven faults read
            // "(11)" over eight lines.
            _form.Label("proof.layout", $"Layout faults ({v.LayoutFaults.Count}):", column.Next(row), 0.9f, colour: EditorColours.Error);
            var i = 0;
            foreach (var fault in v.LayoutFaults.Take(8)) _form.Words(column, $"proof.layout.{i++}", fault, 0.8f, EditorColours.Error);
        }
        var buttons = _form.Cells(column.Next(row), 1f, 1f);
        _form.Button("proof.run", "Prove again (F6)", buttons[0], Commands.Prove);
        // Replaying needs both someone to show it, as showSolution may be null, and a proof that
        // matches the board.
        var replays = editor.showSolution is not null && current;
        if (v.Proven)
        {
            // The script can be missing even when the level is proven, so the button is enabled
            // only if there is one; the ! in the click relies on that.
            _form.Button("proof.show", "Show solution", buttons[1], () => editor.showSolution?.Invoke(v.SolutionScript!), enabled: v.SolutionScript is not null && replays);
            // Needs the script and a current proof but not showSolution, so a solution can be kept
            // even where it cannot be replayed.
            _form.Button("proof.keep", "Keep solution", column.Next(row), Commands.KeepSolution, enabled: v.SolutionScript is not null && current);
            _form.Words(column, "proof.keepNote", $"Keep: the solution goes to {s.Document.SolutionDisplayPath} for the tests to replay, the par into the level, and the level is saved.", 0.8f, EditorColours.QuietText);
        }
        else _form.Button("proof.showAttempt", "Show best attempt", buttons[1], () => editor.showSolution?.Invoke(v.AttemptScript!), enabled: v.AttemptScript is not null && replays);
    }

    /// <summary>Why the proof failed: the search's reason, how its best attempt ended and what never fell, and what is wrong with the board.</summary>
    private void BuildFailure(PanelColumn column, ProofVerdict v)
    {
        // The four parts are independent, and one that is null or empty is left out, so a verdict
        // may show several or none.
        var row = Layout.RowHeight;
        if (v.Why is { } why) _form.Words(column, "proof.why", $"The search: {why}.", 0.85f, EditorColours.QuietText);
        if (v.Ending is { } ending) _form.Words(column, "proof.ending", $"Its best attempt {ending}.", 0.9f, EditorColours.Error);
        // Names at most 24 and counts the rest: 30 give 24 names "and 6 more".
        if (v.NeverFell.Count > 0)
            _form.Words(column, "proof.neverFell", $"Never fell (ringed on the board): {string.Join(", ", v.NeverFell.Take(24))}{(v.NeverFell.Count > 24 ? $" and {v.NeverFell.Count - 24} more" : "")}", 0.85f);
        if (v.StructuralFaults.Count > 0)
        {
            _form.Words(column, "proof.structure", $"How the board is built ({v.StructuralFaults.Count}; the Faults tab has them at their objects):", 0.85f, EditorColours.Warning);
            // At most four are listed, under a heading with the full count. A text that starts
            // with $ loses its place, up to and including the first colon and space, so "$.a: too
            // far" reads "too far". One without that separator, or without the $, is shown whole.
            var i = 0;
            // In words: the place is the object's on the board and in the Faults tab.
            foreach (var fault in v.StructuralFaults.Take(4))
                _form.Words(column, $"proof.structure.{i++}", fault.StartsWith('$') && fault.IndexOf(": ", StringComparison.Ordinal) is var at and > 0 ? fault[(at + 2)..] : fault, 0.8f, EditorColours.Warning);
        }
    }
}
