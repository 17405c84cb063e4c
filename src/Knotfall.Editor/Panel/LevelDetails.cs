/*
 * Lays out the level page of the panel from the session's current state, section by section down
 * one shared column, so the order of the calls in Build is the order on screen. Edits to the
 * level's content go through the session's Change, with a label and a delegate that gets the level
 * to alter. The document's name, the tile colour, the grid step and the display of ids are set
 * directly instead. A field's callback returns null to accept the text, or a message that refuses
 * it.
 */
using System.Globalization;
using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>
/// The panel when nothing is selected: the level's name and file, its place in levels.json, the
/// colour for new tiles, the grid, and the level's introduction or first-level lesson.
/// </summary>
public sealed class LevelDetails(LevelEditor editor, EditorForm form)
{
    private readonly EditorForm _form = form;
    private EditorLayout Layout => editor.Layout;
    private EditorSession Session => editor.Session;
    private EditorCommands Commands => editor.Commands;

    public void Build(PanelColumn column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        _form.Heading("level.title", "Level", column.Next(row));
        _form.Field("level.name", "name", s.Document.Name, column.Next(row), text =>
        {
            // Both checks come before anything is altered, so a refused name leaves the document
            // and its autosave as they were. The trimmed name is the one tested and stored.
            var name = text.Trim();
            if (ContentNames.CheckLevelName(name, s.Document.LevelsDirectory) is { } problem) return problem;
            // An unchanged name skips this test; otherwise a saved level's own file would block
            // it.
            if (name != s.Document.Name && File.Exists(ContentNames.LevelFilePath(s.Document.LevelsDirectory, name))) return $"levels/{name}.json exists already: pick another name";
            // The autosave goes by the level's name: the old name's is not needed any more.
            s.Autosave?.Clear(s.Document);
            // Must follow the clear above, which needs the document still under its old name.
            s.Document.Name = name;
            s.Say($"Saving now goes to {s.Document.DisplayName}");
            return null;
        }, enabled: s.Document.FixedFile is null);
        _form.Words(column, "level.file", (s.HasUnsavedChanges ? "Unsaved: " : "Saved in ") + s.Document.FilePath, 0.8f, EditorColours.QuietText);
        BuildListing(column);

        column.Space(Layout.Gap);
        _form.Label("level.colour.label", "Colour of new tiles (1 ... 8):", column.Next(row * 0.8f), 0.85f, colour: EditorColours.QuietText);
        // The colour is the session's and not the level's, so it is set without Change.
        _form.Swatches(column, "level.colour", c => c == s.CurrentColor, c => s.CurrentColor = c);
        var grid = _form.Cells(column.Next(row), 1.2f, 1f);
        _form.Toggle("level.grid", "Snap to grid (S)", grid[0], s.SnapToGrid, Commands.ToggleGrid);
        var view = _form.Cells(column.Next(row), 1.2f, 1f);
        _form.Toggle("level.ids", "Show ids (I)", view[0], editor.ShowIds, () => editor.ShowIds = !editor.ShowIds);
        // The pattern is false for a null clipboard as well as for an empty one.
        _form.Button("level.paste", "Paste", view[1], Commands.Paste, enabled: s.Clipboard is { Count: > 0 });
        // The step belongs to the session, so the setter that would write to the level does
        // nothing and the check stores the value itself. Both bounds are accepted: 0.01 and 2
        // pass, while 0.005 returns the message and leaves the old step. It sits in the second
        // cell of the grid row, which was taken from the column earlier.
        _form.NumberFieldIn(grid[1], "level.gridStep", "step", s.GridStep, (_, v) => { }, check: v =>
        {
            if (v < 0.01f || v > 2f) return "a grid step from 0.01 to 2";
            s.GridStep = v;
            return null;
        });

        column.Space(Layout.Gap);
        BuildIntroduction(column);
        BuildLesson(column);
        BuildKept(column);
    }

    /// <summary>What the file holds that the editor cannot: listed, with a way to let go of each (it is written back until then).</summary>
    private void BuildKept(PanelColumn column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        // Collected before drawing because the heading needs the count, and because an empty list
        // must add neither gap nor heading. Each entry carries the delegate that removes it.
        var kept = new List<(string Where, string What, Action Remove)>();
        // Removal compares the key itself and not its position, so it still finds the right one
        // after others have gone.
        foreach (var key in s.Level.Extra)
            kept.Add(($"\"{key.Key}\"", Cut(key.Json), () => s.Change($"remove \"{key.Key}\"", level => level.Extra = level.Extra.Where(k => k != key).ToList())));
        for (var p = 0; p < s.Level.Phases.Count; p++)
        {
            // A for loop has one p for all its turns, so a delegate that captured p would see the
            // phase count by the time of a click. The copy keeps this turn's number, and the
            // delegates use it to find the phase again in the level that Change passes them.
            var index = p;
            var phase = s.Level.Phases[p];
            foreach (var key in phase.Extra)
                kept.Add(($"phase {p + 1} \"{key.Key}\"", Cut(key.Json), () => s.Change($"remove \"{key.Key}\"", level => level.Phases[index].Extra = level.Phases[index].Extra.Where(k => k != key).ToList())));
            foreach (var element in phase.Kept)
                kept.Add(($"phase {p + 1} {element.List}[{element.Index}]", $"{element.Why}: {Cut(element.Json)}",
                    () => s.Change($"remove {element.List}[{element.Index}]", level => level.Phases[index].Kept = level.Phases[index].Kept.Where(k => k != element).ToList())));
        }
        if (kept.Count == 0) return;
        column.Space(Layout.Gap);
        _form.Heading("kept.title", $"Kept as written ({kept.Count})", column.Next(row));
        _form.Words(column, "kept.note", "The editor cannot show these; they stay in the file as they are until you remove them here (or fix them in the file).", 0.8f, EditorColours.QuietText);
        for (var i = 0; i < kept.Count; i++)
        {
            var (where, what, remove) = kept[i];
            // The row is made as tall as the text needs. It is measured at 0.78 of the column's
            // width, just under the four fifths that the 4 to 1 split gives the text, so keep the
            // two in step, along with the string and the 0.8 scale used for the label.
            var cells = _form.Cells(column.Next(_form.TextHeight($"{where}: {what}", column.Width * 0.78f, 0.8f, least: 1.2f)), 4f, 1f);
            _form.Label($"kept.{i}", $"{where}: {what}", cells[0], 0.8f, colour: EditorColours.Warning);
            _form.Button($"kept.{i}.remove", "Remove", cells[1], remove);
        }
    }

    /// <summary>
    /// Puts the JSON on one line, with line breaks and indentation reduced to single spaces between
    /// the lines, and limits it to 80 characters. A text of 80 stays whole; one of 81 becomes its
    /// first 77 and three dots, 80 again.
    /// </summary>
    private static string Cut(string json)
    {
        var flat = string.Join(" ", json.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return flat.Length <= 80 ? flat : flat[..77] + "...";
    }

    /// <summary>The introduction: its text and what it points at (a level has it or a lesson, not both).</summary>
    private void BuildIntroduction(PanelColumn column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var introduction = s.Level.Introduction;
        // Enabled if there is an introduction to remove, or no lesson in the way of adding one.
        // The lesson's toggle has the mirrored test, so this panel cannot add one beside the
        // other, yet a level that already holds both can drop either.
        _form.Toggle("introduction.on", "Introduction message (shown once)", column.Next(row), introduction is not null, () => s.Change(introduction is null ? "add an introduction" : "remove the introduction",
            level => level.Introduction = level.Introduction is null ? new EditorIntroduction { Text = "Something new!" } : null), enabled: introduction is not null || s.Level.Tutorial is null);
        if (introduction is null) return;
        // One flag serves both fields, so an error on the introduction marks the text and the ids
        // alike.
        var faulty = s.Faults.Any(f => f.IsIntroduction && f.Kind == FaultKind.Error);
        // A line break is shown as a backslash and an n, and the callback turns that pair back
        // into a break. The early return above means this field exists only when there is an
        // introduction, which is what the ! in the callbacks relies on.
        _form.Field("introduction.text", "text", introduction.Text.Replace("\n", "\\n"), column.Next(row), text =>
        {
            s.Change("set the introduction's text", level => level.Introduction!.Text = text.Replace("\\n", "\n"));
            return null;
        }, faulty: faulty);
        _form.Field("introduction.pointAt", "points at", string.Join(", ", introduction.PointAt), column.Next(row), text =>
        {
            var ids = EditorForm.SplitList(text);
            s.Change("set what the introduction points at", level => level.Introduction!.PointAt = ids);
            return null;
        }, faulty: faulty);
    }

    /// <summary>Where levels.json lists the level, or buttons that add it there.</summary>
    private void BuildListing(PanelColumn column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        if (s.Document.FixedFile is not null) { _form.Label("level.listed", "A file outside the content: not in levels.json.", column.Next(row), 0.85f, colour: EditorColours.QuietText); return; }
        // A var pattern with parts does not match null, unlike a plain var, so a level that is not
        // listed falls through to the buttons. The index counts from 0: index 0 of initialLevels
        // reads "opening level 1".
        if (EditorFiles.FindInLevelList(s.Document.LevelListPath, s.Document.Name) is var (list, index))
        {
            var where = list == "initialLevels" ? $"opening level {index + 1}" : $"rotation level {index + 1}";
            _form.Label("level.listed", $"In levels.json: {where}.", column.Next(row), 0.85f, colour: EditorColours.QuietText);
            return;
        }
        var cells = _form.Cells(column.Next(row), 1f, 1f);
        // A level that is still new cannot be listed: both buttons are disabled and say why in
        // place of their usual text.
        var saved = !s.IsNew;
        _form.Button("level.addOpening", saved ? "Add to opening list" : "Save it first", cells[0], () => Commands.AddToList(rotation: false), enabled: saved);
        _form.Button("level.addRotation", saved ? "Add to rotation" : "Save it first", cells[1], () => Commands.AddToList(rotation: true), enabled: saved);
    }

    private void BuildLesson(PanelColumn column)
    {
        var s = Session;
        var row = Layout.RowHeight;
        var lesson = s.Level.Tutorial;
        _form.Toggle("lesson.on", "Scripted lesson (the \"tutorial\" key)", column.Next(row), lesson is not null, () => s.Change(lesson is null ? "add a lesson" : "remove the lesson",
            level => level.Tutorial = level.Tutorial is null ? new EditorLesson() : null), enabled: lesson is not null || s.Level.Introduction is null);
        if (lesson is null) return;
        // Each field shows the faults of its own key.
        bool Faulty(string key) => s.Faults.Any(f => f.IsLesson && f.Kind == FaultKind.Error && (f.Key ?? "ropesToCutInOrder") == key);
        // Also marked for lesson errors that name no key, since Faulty reads a missing key as
        // ropesToCutInOrder.
        _form.Field("lesson.ropes", "ropes in order", string.Join(", ", lesson.RopesToCutInOrder), column.Next(row), text =>
        {
            var ids = EditorForm.SplitList(text);
            s.Change("set the lesson's ropes", level => level.Tutorial!.RopesToCutInOrder = ids);
            return null;
        }, faulty: Faulty("ropesToCutInOrder"));
        LessonNumbers(column, "lesson.delays", "pauses (s)", lesson.Delays, (l, v) => l.Delays = v, Faulty("delays"));
        LessonNumbers(column, "lesson.positions", "text heights", lesson.TextsPositions, (l, v) => l.TextsPositions = v, Faulty("textsPositions"));
        // Enough rows for the longer of the two lists. With two texts and three ropes there are
        // three rows, the third empty and marked faulty because its text is missing; with more
        // texts than ropes the extra texts still show and can be edited.
        var texts = Math.Max(lesson.Texts.Count, lesson.RopesToCutInOrder.Count);
        for (var i = 0; i < texts; i++)
        {
            var index = i;
            var value = i < lesson.Texts.Count ? lesson.Texts[i] : "";
            _form.Field($"lesson.text.{i + 1}", $"text {i + 1}", value.Replace("\n", "\\n"), column.Next(row), text => SetLessonText(index, text.Replace("\\n", "\n")), faulty: i >= lesson.Texts.Count);
        }
        _form.Label("lesson.note", "\\n in a text breaks the line; heights are pixels of the 1920-high HUD.", column.Next(row), 0.8f, colour: EditorColours.QuietText);
    }

    /// <summary>
    /// Stores one text by its position, first padding the list with empty texts to reach it:
    /// setting index 2 when there is one text gives three, the middle one empty. It refuses
    /// nothing, so the result is null whatever is typed.
    /// </summary>
    private string? SetLessonText(int index, string text)
    {
        Session.Change($"set lesson text {index + 1}", level =>
        {
            var texts = level.Tutorial!.Texts;
            while (texts.Count <= index) texts.Add("");
            texts[index] = text;
        });
        return null;
    }

    /// <summary>
    /// Shared by the pauses and the text heights: the set delegate decides which list of the lesson
    /// is replaced, and the label also names the change.
    /// </summary>
    private void LessonNumbers(PanelColumn column, string id, string label, List<float> values, Action<EditorLesson, List<float>> set, bool faulty)
    {
        // The invariant culture keeps the decimal point a point, as a decimal comma would clash
        // with the commas between items. "R" writes enough digits for a float to read back
        // unchanged.
        _form.Field(id, label, string.Join(", ", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture))), column.Next(Layout.RowHeight), text =>
        {
            // The whole list is read before Change is called, so one bad item returns its problem
            // and the lesson keeps its old numbers.
            var numbers = new List<float>();
            foreach (var item in EditorForm.SplitList(text))
            {
                if (EditorForm.Number(item, out var problem) is not { } v) return problem;
                numbers.Add(v);
            }
            Session.Change($"set the lesson's {label}", level => set(level.Tutorial!, numbers));
            return null;
        }, faulty: faulty);
    }
}
