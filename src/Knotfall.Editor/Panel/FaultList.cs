/*
 * Fills a panel column with the session's faults: a heading that turns the error count into pass
 * or fail, a note, then one clickable line per fault. The order is the session's own, as nothing
 * is sorted here, and warnings or hints alone still read as a pass.
 */
namespace Knotfall.Editor;

/// <summary>The panel's list of faults, errors first, each a link to its object.</summary>
public sealed class FaultList(LevelEditor editor, EditorForm form)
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
        var faults = s.Faults;
        var errors = s.ErrorCount;
        _form.Heading("faults.title", faults.Count == 0 ? "No faults" : errors == 0 ? "No errors: validation passes" : $"{errors} error{(errors == 1 ? "" : "s")}: validation fails", column.Next(row));
        _form.Words(column, "faults.note", "Errors stop the game loading the level; warnings are what validation or the playtester will flag; hints are advice. Click one to go to it.", 0.8f, EditorColours.QuietText);
        var i = 0;
        foreach (var fault in faults)
        {
            // Top falls as rows are taken, so this stops while there is still height for the
            // closing line. Here i counts the faults already shown: with 30 faults and 12 drawn it
            // reads "... and 18 more".
            if (column.Top - row * 1.4f < Layout.Panel.Y) { _form.Label("faults.more", $"... and {faults.Count - i} more", column.Next(row), 0.85f); break; }
            var f = fault;
            _form.Words(column, $"fault.{i++}", $"{KindWord(f.Kind)} {f.Where}: {f.Text}", 0.85f, EditorColours.Of(f.Kind), least: 1.2f, click: () => Commands.GoTo(f));
        }
    }

    private static string KindWord(FaultKind kind) => kind switch { FaultKind.Error => "Error,", FaultKind.Warning => "Warning,", _ => "Hint," };
}
