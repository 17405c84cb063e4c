/*
 * Fills the panel with the level's own settings, its introduction or lesson, and the list of
 * faults. Each Build method takes rows from the Column it is given, so the order of calls is the
 * order on screen. Edits to the level go through Session.Change with a description and a delegate
 * that works on the level passed to it, while the file name, grid step and current colour are set
 * directly. A field's commit returns null when it accepts the text and a message when it refuses.
 * GoTo leads from a fault back to the board.
 */
using System.Globalization;
using Knotfall.Game.Flow;

namespace Knotfall.Editor;

// The panel when nothing is selected: the level's name and file, its place in levels.json, the
// colour for new tiles, the grid and the first level's lesson. Then the fault list and the
// playtester's verdict.
public sealed partial class LevelEditor
{
    private void BuildLevel(Column column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        Heading("level.title", "Level", column.Next(row));
        Field("level.name", "name", s.Document.Name, column.Next(row), text =>
        {
            var name = text.Trim();
            // A returned message refuses the name and leaves the document as it was.
            if (ContentNames.CheckLevelName(name, s.Document.LevelsDirectory) is { } problem) return problem;
            // The level's present name is let through although its file may exist. Another
            // existing name is refused, so that a later save does not overwrite that level.
            if (name != s.Document.Name && File.Exists(ContentNames.LevelFilePath(s.Document.LevelsDirectory, name))) return $"levels/{name}.json exists already: pick another name";
            // Only the target of the next save changes. No file is renamed or written here, and a
            // file already saved under the former name stays.
            s.Document.Name = name;
            s.Say($"Saving now goes to {s.Document.DisplayName}");
            return null;
        }, enabled: s.Document.FixedFile is null);
        Label("level.file", (s.HasUnsavedChanges ? "Unsaved: " : "Saved in ") + s.Document.FilePath, column.Next(row * 1.2f), 0.8f, colour: QuietText);
        BuildListing(column);

        column.Space(Layout.Gap);
        Label("level.colour.label", "Colour of new tiles (1 ... 8):", column.Next(row * 0.8f), 0.85f, colour: QuietText);
        Swatches(column, "level.colour", c => c == s.CurrentColor, c => s.CurrentColor = c);
        // Both rows are taken from the column before the step field is added further down, so that
        // field still lands beside the snap toggle.
        var grid = Cells(column.Next(row), 1.2f, 1f);
        Toggle("level.grid", "Snap to grid (S)", grid[0], s.SnapToGrid, ToggleGrid);
        var view = Cells(column.Next(row), 1.2f, 1f);
        Toggle("level.ids", "Show ids (I)", view[0], ShowIds, () => ShowIds = !ShowIds);
        Button("level.paste", "Paste", view[1], Paste, enabled: s.Clipboard is { Count: > 0 });
        // The check stores the step itself once it lies from 0.01 to 2, both ends included, which
        // is why the setter is empty.
        NumberFieldIn(grid[1], "level.gridStep", "step", s.GridStep, (_, v) => { }, check: v =>
        {
            if (v < 0.01f || v > 2f) return "a grid step from 0.01 to 2";
            s.GridStep = v;
            return null;
        });

        column.Space(Layout.Gap);
        BuildIntroduction(column);
        BuildLesson(column);
    }

    /// <summary>The introduction: its text and what it points at (a level has it or a lesson, not both).</summary>
    private void BuildIntroduction(Column column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var introduction = s.Level.Introduction;
        // Removing is possible whenever an introduction exists, but adding needs a level without a
        // lesson. The lesson's toggle mirrors this rule, so if a file holds both, both toggles
        // stay enabled and either part can be removed.
        Toggle("introduction.on", "Introduction message (shown once)", column.Next(row), introduction is not null, () => s.Change(introduction is null ? "add an introduction" : "remove the introduction",
            level => level.Introduction = level.Introduction is null ? new EditorIntroduction { Text = "Something new!" } : null), enabled: introduction is not null || s.Level.Tutorial is null);
        if (introduction is null) return;
        // Only errors count, not warnings or hints. They are not told apart by key, so one error
        // marks both fields.
        var faulty = s.Faults.Any(f => f.IsIntroduction && f.Kind == FaultKind.Error);
        // The box shows a line break as the two characters \n, and the commit turns them back.
        // Typing a backslash followed by n therefore makes a line break.
        Field("introduction.text", "text", introduction.Text.Replace("\n", "\\n"), column.Next(row), text =>
        {
            s.Change("set the introduction's text", level => level.Introduction!.Text = text.Replace("\\n", "\n"));
            return null;
        }, faulty: faulty);
        Field("introduction.pointAt", "points at", string.Join(", ", introduction.PointAt), column.Next(row), text =>
        {
            // The list is replaced as a whole, and an empty box clears it.
            var ids = SplitList(text);
            s.Change("set what the introduction points at", level => level.Introduction!.PointAt = ids);
            return null;
        }, faulty: faulty);
    }

    /// <summary>Where levels.json lists the level, or buttons that add it there.</summary>
    private void BuildListing(Column column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        // A fixed file is not looked up in levels.json and gets no buttons to add it.
        if (s.Document.FixedFile is not null) { Label("level.listed", "A file outside the content: not in levels.json.", column.Next(row), 0.85f, colour: QuietText); return; }
        // The pattern matches only when the lookup found the level; null falls through to the
        // buttons.
        if (EditorFiles.FindInLevelList(s.Document.LevelListPath, s.Document.Name) is var (list, index))
        {
            // The index counts from 0, so index 0 of "initialLevels" reads "opening level 1". A
            // level found in another list is described as rotation.
            var where = list == "initialLevels" ? $"opening level {index + 1}" : $"rotation level {index + 1}";
            Label("level.listed", $"In levels.json: {where}.", column.Next(row), 0.85f, colour: QuietText);
            return;
        }
        var cells = Cells(column.Next(row), 1f, 1f);
        // A new level has to be saved before it can be listed, so that levels.json does not name a
        // level without a file.
        var saved = !s.IsNew;
        Button("level.addOpening", saved ? "Add to opening list" : "Save it first", cells[0], () => AddToList(rotation: false), enabled: saved);
        Button("level.addRotation", saved ? "Add to rotation" : "Save it first", cells[1], () => AddToList(rotation: true), enabled: saved);
    }

    /// <summary>
    /// Adds the level's current name to one of the two lists. AddToLevelList returns null on
    /// success or the reason it changed nothing, and either outcome goes to the status line.
    /// </summary>
    public void AddToList(bool rotation)
    {
        var s = Session;
        if (EditorFiles.AddToLevelList(s.Document.LevelListPath, s.Document.Name, rotation) is { } problem) s.Say($"levels.json unchanged: {problem}", problem: true);
        else s.Say($"Added {s.Document.Name} to the {(rotation ? "rotation" : "opening list")} of levels.json");
    }

    private void BuildLesson(Column column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var lesson = s.Level.Tutorial;
        // Works like the introduction's toggle: an existing lesson can be removed, but a new one
        // needs a level without an introduction. Switching off drops the lesson's contents, and
        // switching on again starts with an empty one.
        Toggle("lesson.on", "Scripted lesson (the \"tutorial\" key)", column.Next(row), lesson is not null, () => s.Change(lesson is null ? "add a lesson" : "remove the lesson",
            level => level.Tutorial = level.Tutorial is null ? new EditorLesson() : null), enabled: lesson is not null || s.Level.Introduction is null);
        if (lesson is null) return;
        // Each field shows the faults of its own key.
        bool Faulty(string key) => s.Faults.Any(f => f.IsLesson && f.Kind == FaultKind.Error && (f.Key ?? "ropesToCutInOrder") == key);
        // Also marked for lesson errors that name no key, since Faulty counts those under
        // ropesToCutInOrder.
        Field("lesson.ropes", "ropes in order", string.Join(", ", lesson.RopesToCutInOrder), column.Next(row), text =>
        {
            var ids = SplitList(text);
            s.Change("set the lesson's ropes", level => level.Tutorial!.RopesToCutInOrder = ids);
            return null;
        }, faulty: Faulty("ropesToCutInOrder"));
        LessonNumbers(column, "lesson.delays", "pauses (s)", lesson.Delays, (l, v) => l.Delays = v, Faulty("delays"));
        LessonNumbers(column, "lesson.positions", "text heights", lesson.TextsPositions, (l, v) => l.TextsPositions = v, Faulty("textsPositions"));
        // One row per rope, or per text if there are more of them. With 3 ropes and 1 text there
        // are 3 rows, the last two empty and marked faulty. With 5 texts and 3 ropes all 5 show,
        // so spare texts can still be edited.
        var texts = Math.Max(lesson.Texts.Count, lesson.RopesToCutInOrder.Count);
        for (var i = 0; i < texts; i++)
        {
            // The commit runs after the loop has ended, and a for loop's variable is shared by its
            // delegates. Without this copy each field would write to the index one past the last.
            var index = i;
            var value = i < lesson.Texts.Count ? lesson.Texts[i] : "";
            Field($"lesson.text.{i + 1}", $"text {i + 1}", value.Replace("\n", "\\n"), column.Next(row), text => SetLessonText(index, text.Replace("\\n", "\n")), faulty: i >= lesson.Texts.Count);
        }
        Label("lesson.note", "\\n in a text breaks the line; heights are pixels of the 1920-high HUD.", column.Next(row), 0.8f, colour: QuietText);
    }

    private string? SetLessonText(int index, string text)
    {
        // Fills the list with empty texts up to the index before setting it. With 1 text and index
        // 3, three are added and the last is then replaced. The padding belongs to the same change
        // as the text.
        Session.Change($"set lesson text {index + 1}", level =>
        {
            var texts = level.Tutorial!.Texts;
            while (texts.Count <= index) texts.Add("");
            texts[index] = text;
        });
        return null;
    }

    /// <summary>
    /// Serves both number lists of a lesson, with the set delegate choosing which one is replaced.
    /// </summary>
    private void LessonNumbers(Column column, string id, string label, List<float> values, Action<EditorLesson, List<float>> set, bool faulty)
    {
        // "R" writes enough digits to read back the same float, and the invariant culture keeps
        // the decimal point apart from the commas between items. Typing "0,5" gives the two
        // numbers 0 and 5.
        Field(id, label, string.Join(", ", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture))), column.Next(Layout.RowHeight), text =>
        {
            // All items are parsed before the level is touched, so one bad item refuses the entry
            // and leaves the old list whole.
            var numbers = new List<float>();
            foreach (var item in SplitList(text))
            {
                if (Number(item, out var problem) is not { } v) return problem;
                numbers.Add(v);
            }
            Session.Change($"set the lesson's {label}", level => set(level.Tutorial!, numbers));
            return null;
        }, faulty: faulty);
    }

    /// <summary>
    /// Trims items and drops empty ones, so "r1, ,r2," gives r1 and r2, and blank text gives an
    /// empty list.
    /// </summary>
    private static List<string> SplitList(string text)
        => text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private void BuildFaultList(Column column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var faults = s.Faults;
        var errors = s.ErrorCount;
        // Warnings and hints do not make validation fail, so a list with only those reads "No
        // errors: validation passes".
        Heading("faults.title", faults.Count == 0 ? "No faults" : errors == 0 ? "No errors: validation passes" : $"{errors} error{(errors == 1 ? "" : "s")}: validation fails", column.Next(row));
        Label("faults.note", "Errors and warnings are validation's own; hints are the editor's advice about the start of the board. Click one to go to it.", column.Next(row * 1.6f), 0.8f, colour: QuietText);
        var i = 0;
        foreach (var fault in faults)
        {
            // Stops before a row would cross the panel's lower edge. Here i equals the number of
            // rows already added: with 12 faults and 9 shown, the last line reads "... and 3
            // more".
            if (column.Top - row * 1.4f < Layout.Panel.Y) { Label("faults.more", $"... and {faults.Count - i} more", column.Next(row), 0.85f); break; }
            var f = fault;
            Ui.Add(new EditorWidget
            {
                Id = $"fault.{i++}", Kind = EditorWidgetKind.Label, Rect = column.Next(row * 1.4f), FontScale = 0.85f,
                Text = $"{KindWord(f.Kind)} {f.Where}: {f.Text}", Fill = ColourOf(f.Kind), Click = () => GoTo(f),
            });
        }
    }

    /// <summary>
    /// The comma is part of the word because the fault's place follows it directly in the row.
    /// </summary>
    private static string KindWord(FaultKind kind) => kind switch { FaultKind.Error => "Error,", FaultKind.Warning => "Warning,", _ => "Hint," };

    /// <summary>Shows the fault's phase and selects its object.</summary>
    public void GoTo(EditorFault fault)
    {
        var s = Session;
        // The phase must change first, because the lookup below searches Session.Phase. A fault
        // without a phase is looked up in the phase already shown.
        if (fault.Phase is { } phase) s.ShowPhase(phase);
        // The object may no longer be in the phase. In that case, or when the fault names none,
        // the selection is cleared so that no unrelated object stays selected.
        if (fault.ObjectId is { } id && s.Phase.AllIds().Contains(id)) s.Select([id]);
        else s.ClearSelection();
        Tab = EditorPanelTab.Board;
    }
}
