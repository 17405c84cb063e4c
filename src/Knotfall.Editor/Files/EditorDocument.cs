using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>
/// Where the board being edited is saved: levels/&lt;<see cref="Name"/>&gt;.json of the content
/// folder, or the file it was opened from when that lies elsewhere (<see cref="FixedFile"/>).
/// </summary>
public sealed class EditorDocument
{
    public EditorDocument(string contentDirectory, string name, string? fixedFile = null)
    {
        ContentDirectory = contentDirectory;
        Name = name;
        FixedFile = fixedFile is null ? null : Path.GetFullPath(fixedFile);
    }

    /// <summary>The content folder: levels.json and levels/ are here.</summary>
    public string ContentDirectory { get; }
    /// <summary>The level's name: its file name without ".json".</summary>
    public string Name { get; set; }
    /// <summary>A file outside the content's levels folder, saved in place; null for a level of the content.</summary>
    public string? FixedFile { get; }

    public string LevelsDirectory => Path.Combine(ContentDirectory, ContentLoader.LEVELS_FOLDER);
    public string LevelListPath => Path.Combine(ContentDirectory, ContentLoader.LEVELS_FILE);

    /// <summary>The file a save writes.</summary>
    public string FilePath => FixedFile ?? ContentNames.LevelFilePath(LevelsDirectory, Name);

    /// <summary>The file as messages name it: "levels/NAME.json" for a level of the content.</summary>
    public string DisplayName => FixedFile ?? $"{ContentLoader.LEVELS_FOLDER}/{Name}.json";

    /// <summary>Whether anything is at <see cref="FilePath"/>: a file, or a folder, pipe or link standing in its place.</summary>
    public bool Exists => File.Exists(FilePath) || Directory.Exists(FilePath) || new FileInfo(FilePath).LinkTarget is not null;

    /// <summary>
    /// The file's text, read as validation reads content: refused (with the reason, naming the
    /// file) when it is too large, a folder, a pipe or a device, or, for a level of the content,
    /// a link that leads out of the content folder.
    /// </summary>
    public LoadResult<string> ReadText() => ContentLoader.ReadFileText(FilePath, DisplayName, FixedFile is null ? ContentDirectory : null);

    /// <summary>
    /// Where "Keep solution" writes the playtester's solution: the tests' folder of stored
    /// solutions when the content is the repository's own (its tests replay every one there),
    /// beside the file for a level outside the content, else solutions/ beside levels/ (a file in
    /// levels/ would be read as a level).
    /// </summary>
    public string SolutionPath
    {
        get
        {
            if (FixedFile is { } file) return Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(file) + ".solution.json");
            var repository = Path.GetDirectoryName(Path.GetFullPath(ContentDirectory));
            var stored = repository is null ? null : Path.Combine(repository, STORED_SOLUTIONS);
            if (stored is not null && File.Exists(Path.Combine(repository!, "Knotfall.slnx")) && Directory.Exists(stored)) return Path.Combine(stored, Name + ".json");
            return Path.Combine(ContentDirectory, "solutions", Name + ".json");
        }
    }

    /// <summary>The repository's folder of stored solutions, from its root.</summary>
    public const string STORED_SOLUTIONS = "tests/Knotfall.Tests/Playtest/solutions";

    /// <summary><see cref="SolutionPath"/> as the editor names it: from the repository's root, or from the content folder.</summary>
    public string SolutionDisplayPath
    {
        get
        {
            var path = SolutionPath;
            var root = Path.GetDirectoryName(Path.GetFullPath(ContentDirectory)) ?? "";
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relative;
        }
    }

    /// <summary>Why the board cannot be saved under its name, or null.</summary>
    public string? NameProblem => FixedFile is null ? ContentNames.CheckLevelName(Name, LevelsDirectory) : null;

    /// <summary>
    /// Picks the document for a command-line argument: a bare name is a level of the content
    /// (new when no such file exists), anything else a file path.
    /// </summary>
    public static EditorDocument For(string contentDirectory, string? argument)
    {
        if (string.IsNullOrEmpty(argument)) return new EditorDocument(contentDirectory, FreeName(contentDirectory));
        var bare = !argument.Contains('/') && !argument.Contains('\\') && !argument.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        if (bare) return new EditorDocument(contentDirectory, argument);
        var full = Path.GetFullPath(argument);
        var levels = Path.GetFullPath(Path.Combine(contentDirectory, ContentLoader.LEVELS_FOLDER));
        var name = Path.GetFileNameWithoutExtension(full);
        // A path into the content's own levels folder is that level of the content.
        if (string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(levels), StringComparison.Ordinal) && ContentNames.IsValid(name))
            return new EditorDocument(contentDirectory, name);
        return new EditorDocument(contentDirectory, name, full);
    }

    /// <summary>"new-level", or "new-level-2" and on when that file exists.</summary>
    public static string FreeName(string contentDirectory)
    {
        var levels = Path.Combine(contentDirectory, ContentLoader.LEVELS_FOLDER);
        for (var n = 1; ; n++)
        {
            var name = n == 1 ? "new-level" : $"new-level-{n}";
            if (!File.Exists(ContentNames.LevelFilePath(levels, name))) return name;
        }
    }
}
