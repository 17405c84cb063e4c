using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>
/// Every level of a content folder, for the editor's level browser: those levels.json plays, in
/// its order (the opening list, then the rotation), then the files it does not name, each read and
/// checked as validation reads it. Read afresh each time the browser opens.
/// </summary>
public static class LevelCatalog
{
    public static List<LevelEntry> Read(string contentDirectory, GameContent content)
    {
        var levels = Path.Combine(contentDirectory, ContentLoader.LEVELS_FOLDER);
        var listPath = Path.Combine(contentDirectory, ContentLoader.LEVELS_FILE);
        var order = new List<(string Name, string Where)>();
        if (EditorFiles.ReadLists(listPath) is var (opening, rotation))
        {
            for (var i = 0; i < opening.Count; i++) order.Add((opening[i], $"opening {i + 1}"));
            for (var i = 0; i < rotation.Count; i++)
                if (!opening.Contains(rotation[i])) order.Add((rotation[i], $"rotation {i + 1}"));
        }
        var files = Directory.Exists(levels) ? Directory.GetFiles(levels, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList() : [];
        foreach (var name in files)
            if (order.All(o => o.Name != name)) order.Add((name, name == Game.Feedback.BarrelsScene.LEVEL_NAME ? "the barrel scene" : "not listed"));

        var entries = new List<LevelEntry>();
        foreach (var (name, where) in order)
        {
            var document = new EditorDocument(contentDirectory, name);
            if (document.NameProblem is { } problem) { entries.Add(new LevelEntry(name, where, 0, 0, problem)); continue; }
            if (!document.Exists) { entries.Add(new LevelEntry(name, where, 0, 0, "no such file")); continue; }
            var read = document.ReadText();
            if (read.Value is not { } text) { entries.Add(new LevelEntry(name, where, 0, 0, string.Join("; ", read.Errors.Select(e => e.Text)))); continue; }
            var checkedText = ContentLoader.CheckLevelText(text, name, document.DisplayName, content);
            // With errors it still opens, unless it is not a level at all.
            var unopenable = checkedText.Errors.Count > 0 && EditorLevelReader.Read(text, out var why) is null ? why : null;
            entries.Add(new LevelEntry(name, where, checkedText.Errors.Count, checkedText.Warnings.Count, unopenable));
        }
        return entries;
    }
}
