/*
 * Shows the state of the session's proof job as rows of the panel. BuildProof goes through the
 * states in order: no job, still running, ended with a problem, ended with a verdict; each of the
 * first three returns, so the rows at the end can count on a verdict. The buttons start or cancel
 * a run or hand the found script to showSolution, and a later build shows what came of it.
 */
using System.Globalization;

namespace Knotfall.Editor;

// The playtester's tab: its progress while it runs, then its verdict, and the found solution.
public sealed partial class LevelEditor
{
    /// <summary>Plays the board with the found solution replayed (the scenes set this); null when the build cannot replay.</summary>
    public Action<string>? showSolution;

    private void BuildProof(Column column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        Heading("proof.title", "Playtester", column.Next(row));
        var job = s.Proof;
        if (job is null)
        {
            Label("proof.none", "Not run yet. Prove it (F6): the playtester searches for a win, plays random and greedy players, tries one swipe across the board and checks the layout.", column.Next(row * 2.4f), 0.85f, colour: QuietText);
            Button("proof.run", "Prove it (F6)", column.Next(row), Prove);
            return;
        }
        if (!job.Done)
        {
            // A negative progress means the share is not known: only the job's text is shown and
            // the bar stays unfilled. At 0.35 the text says 35% and a bar of 200 is filled to 70;
            // the fill stops at the full width.
            var progress = job.Progress;
            var text = progress >= 0 ? string.Create(CultureInfo.InvariantCulture, $"Running: {progress * 100:0}%  {job.ProgressText}") : $"Running: {job.ProgressText}";
            Label("proof.progress", text, column.Next(row), 0.9f);
            var bar = column.Next(row * 0.5f);
            Ui.Add(new EditorWidget { Id = "proof.bar", Kind = EditorWidgetKind.Backdrop, Rect = bar, Fill = QuietText.WithAlpha(0.25f) });
            if (progress > 0) Ui.Add(new EditorWidget { Id = "proof.barFill", Kind = EditorWidgetKind.Backdrop, Rect = bar with { Width = bar.Width * (float)Math.Min(1.0, progress) }, Fill = HintColour });
            Button("proof.cancel", "Stop", column.Next(row), job.Cancel);
            return;
        }
        if (job.Problem is { } problem)
        {
            Label("proof.problem", $"No verdict: {problem}", column.Next(row * 2f), 0.9f, faulty: true, colour: ErrorColour);
            Button("proof.run", "Try again (F6)", column.Next(row), Prove);
            return;
        }
        // Relies on a job that is done without a problem having a verdict, so the two checks above
        // must come first.
        var v = job.Verdict!;
        // An outdated verdict stays readable under this warning, but its solution can no longer be
        // shown.
        if (!s.ProofIsCurrent) Label("proof.stale", "The board has changed since: prove it again.", column.Next(row), 0.85f, colour: WarningColour);
        Label("proof.verdict", v.Proven ? "Proven: a win was found" : "Not proven: no win found in the search", column.Next(row), 1.05f, colour: v.Proven ? HintColour : ErrorColour);
        if (v.Proven)
            Label("proof.solution", string.Create(CultureInfo.InvariantCulture, $"Solution: {v.SolutionCuts} cut{(v.SolutionCuts == 1 ? "" : "s")} in {v.SolutionSeconds:0.0} s"), column.Next(row), 0.9f);
        Label("proof.oneSwipe", v.OneSwipe ? "One swipe wins it: too easy for anything but a first level" : "Not won by one swipe across the board", column.Next(row), 0.9f, colour: v.OneSwipe ? WarningColour : null);
        Label("proof.difficulty", string.Create(CultureInfo.InvariantCulture, $"Difficulty {v.Difficulty:0.00} (random players win {v.RandomWinRate * 100:0}%, greedy {v.GreedyWinRate * 100:0}%)"), column.Next(row), 0.9f);
        if (v.LayoutFaults.Count == 0) Label("proof.layout", "Layout: no faults", column.Next(row), 0.9f);
        else
        {
            Label("proof.layout", $"Layout faults ({v.LayoutFaults.Count}):", column.Next(row), 0.9f, colour: ErrorColour);
            var i = 0;
            // The heading counts all the faults while the list stops at eight: with 12 faults it
            // says 12 and eight rows follow.
            foreach (var fault in v.LayoutFaults.Take(8)) Label($"proof.layout.{i++}", fault, column.Next(row * 1.3f), 0.8f, colour: ErrorColour);
        }
        var buttons = Cells(column.Next(row), 1f, 1f);
        Button("proof.run", "Prove again (F6)", buttons[0], Prove);
        // Needs a script, a handler and an unchanged board, as the script was found on the board
        // that was proven. The first condition is also what the ! on SolutionScript leans on.
        Button("proof.show", "Show solution", buttons[1], () => showSolution?.Invoke(v.SolutionScript!), enabled: v.SolutionScript is not null && showSolution is not null && s.ProofIsCurrent);
    }
}
