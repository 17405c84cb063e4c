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
        _form.Label("faults.note", "Errors stop the game loading the level; warnings are what validation or the playtester will flag; hints are advice. Click one to go to it.", column.Next(row * 1.6f), 0.8f, colour: EditorColours.QuietText);
        var i = 0;
        foreach (var fault in faults)
        {
            if (column.Top - row * 1.4f < Layout.Panel.Y) { _form.Label("faults.more", $"... and {faults.Count - i} more", column.Next(row), 0.85f); break; }
            var f = fault;
            Ui.Add(new EditorWidget
            {
                Id = $"fault.{i++}", Kind = EditorWidgetKind.Label, Rect = column.Next(row * 1.4f), FontScale = 0.85f,
                Text = $"{KindWord(f.Kind)} {f.Where}: {f.Text}", Fill = EditorColours.Of(f.Kind), Click = () => Commands.GoTo(f),
            });
        }
    }

    private static string KindWord(FaultKind kind) => kind switch { FaultKind.Error => "Error,", FaultKind.Warning => "Warning,", _ => "Hint," };
}
