using System.Text;
using System.Text.Json;
using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>
/// The editor's writes to the content folder. Each goes to a temporary file beside its target,
/// is flushed to the disk and then renamed over the target, so that a crash or a full disk at any
/// moment leaves the old file or the new one, never half of one.
/// </summary>
public static class EditorFiles
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> atomically; null when done, else what went wrong.</summary>
    public static string? WriteAtomically(string path, string text)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = Path.Combine(directory, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    /// <summary>The two lists of levels.json (the opening list, the rotation), or null when it cannot be read.</summary>
    public static (List<string> Opening, List<string> Rotation)? ReadLists(string levelListPath)
        => ReadLevelList(levelListPath, out var initial, out var rotation, out _) is null ? (initial, rotation) : null;

    /// <summary>Where levels.json lists <paramref name="name"/>: ("initialLevels", index) or ("mainRotation", index), or null.</summary>
    public static (string List, int Index)? FindInLevelList(string levelListPath, string name)
    {
        if (ReadLevelList(levelListPath, out var initial, out var rotation, out _) is not null) return null;
        var i = initial.IndexOf(name);
        if (i >= 0) return ("initialLevels", i);
        var r = rotation.IndexOf(name);
        return r >= 0 ? ("mainRotation", r) : null;
    }

    /// <summary>
    /// Appends <paramref name="name"/> to the opening list (or the rotation) of levels.json, changing
    /// only the lines it must (<see cref="LevelListEdit"/>); null when done, else why not (the file
    /// is then left as it was).
    /// </summary>
    public static string? AddToLevelList(string levelListPath, string name, bool rotation)
    {
        if (ReadLevelList(levelListPath, out _, out _, out var text) is { } problem) return problem;
        var key = rotation ? "mainRotation" : "initialLevels";
        if (LevelListEdit.Append(text, key, name) is not { } edited) return $"{ContentLoader.LEVELS_FILE} has no list \"{key}\"";
        return WriteAtomically(levelListPath, edited);
    }

    /// <summary>Reads the two lists of levels.json; the reason when the file is missing, unreadable or not the shape the loader reads.</summary>
    private static string? ReadLevelList(string path, out List<string> initial, out List<string> rotation, out string text)
    {
        initial = new List<string>();
        rotation = new List<string>();
        text = "";
        // Read as the loader reads it: a huge file, a pipe or a link out of the content folder is refused, never waited on.
        var read = ContentLoader.ReadFileText(path, ContentLoader.LEVELS_FILE, Path.GetDirectoryName(Path.GetFullPath(path)));
        if (read.Value is not { } listText) return $"{ContentLoader.LEVELS_FILE} cannot be read ({string.Join("; ", read.Errors.Select(e => e.Text))})";
        text = listText;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"{ContentLoader.LEVELS_FILE} is not an object";
            foreach (var property in root.EnumerateObject())
            {
                var target = property.Name switch { "initialLevels" => initial, "mainRotation" => rotation, _ => null };
                // A key the game does not read stays as it is written.
                if (target is null) continue;
                if (property.Value.ValueKind != JsonValueKind.Array) return $"{ContentLoader.LEVELS_FILE} \"{property.Name}\" is not a list";
                foreach (var item in property.Value.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) return $"{ContentLoader.LEVELS_FILE} \"{property.Name}\" holds something other than names";
                    target.Add(item.GetString()!);
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"{ContentLoader.LEVELS_FILE} cannot be read ({e.Message})";
        }
    }
}
