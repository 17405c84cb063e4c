namespace Knotfall.Game.Flow;

/// <summary>
/// Reads the content folder (config.json, colors.json, levels.json and the level files they
/// name) into a <see cref="GameContent"/>. Nothing throws: every problem comes back as a
/// <see cref="ContentMessage"/>, every problem of a file at once, and the content is only handed
/// out when there is none.
/// </summary>
public static partial class ContentLoader
{
    public const string CONFIG_FILE = "config.json";
    public const string COLORS_FILE = "colors.json";
    public const string LEVELS_FILE = "levels.json";
    public const string LEVELS_FOLDER = "levels";
    /// <summary>The largest content file read: the biggest shipped level is a few kilobytes.</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;

    /// <summary>The content that ships next to the executable (in a macOS app, in its Resources folder).</summary>
    public static string ShippedContentDirectory => ShippedContentBeside(AppContext.BaseDirectory);

    /// <summary>
    /// The content folder of a game whose executable is in <paramref name="programDirectory"/>: the
    /// content folder beside it, or, in a macOS app (Knotfall.app/Contents/MacOS), Contents/Resources/content,
    /// where the app keeps what is not code.
    /// </summary>
    public static string ShippedContentBeside(string programDirectory)
    {
        var beside = Path.Combine(programDirectory, "content");
        var folder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(programDirectory));
        if (folder is { Name: "MacOS", Parent: { Name: "Contents" } contents } && !Directory.Exists(beside))
        {
            var resources = Path.Combine(contents.FullName, "Resources", "content");
            if (Directory.Exists(resources)) return resources;
        }
        return beside;
    }

    /// <summary>
    /// Loads the shipped content, or the data files of <paramref name="contentOverrideDir"/> in its
    /// place (asset folders it lacks still come from the shipped content). Only the level files
    /// that levels.json names are read.
    /// </summary>
    public static LoadResult<GameContent> Load(string? contentOverrideDir) => Load(contentOverrideDir, checkUnlistedLevels: false);

    /// <summary>Like <see cref="Load(string?)"/>, and also checks the level files that levels.json does not name.</summary>
    public static LoadResult<GameContent> Validate(string? contentOverrideDir) => Load(contentOverrideDir, checkUnlistedLevels: true);

    /// <summary>
    /// The content as the level editor needs it, whatever the state of its levels: the config and
    /// the colours (without those there is nothing to edit with, and <paramref name="editable"/> is
    /// null), and the levels that read, in their lists. The result is the content's as
    /// <see cref="Load(string?)"/> gives it, with the errors of the rest.
    /// </summary>
    public static LoadResult<GameContent> LoadForEditing(string? contentOverrideDir, out GameContent? editable)
    {
        GameContent? found = null;
        var result = Load(contentOverrideDir, checkUnlistedLevels: false, partial: p => found = p);
        editable = found;
        return result;
    }

    /// <summary>
    /// Reads one level for a direct run: a bare name means levels/&lt;name&gt;.json of the content
    /// folder; anything with a directory separator or a ".json" ending is a path to a file.
    /// </summary>
    public static LoadResult<LevelData> LoadLevelFile(string path, GameContent baseContent)
    {
        var errors = new List<ContentMessage>();
        var warnings = new List<ContentMessage>();
        var levelsDirectory = Path.Combine(baseContent.ContentDirectory, LEVELS_FOLDER);
        string fullPath, name;
        string? confinedTo = null;
        if (IsBareName(path))
        {
            if (ContentNames.CheckLevelName(path, levelsDirectory) is { } problem)
            {
                errors.Add(new ContentMessage(path, "", problem));
                return new LoadResult<LevelData>(null, errors, warnings);
            }
            if (baseContent.LevelsByName.TryGetValue(path, out var known)) return new LoadResult<LevelData>(known, errors, warnings);
            name = path;
            fullPath = ContentNames.LevelFilePath(levelsDirectory, name);
            confinedTo = baseContent.ContentDirectory;
        }
        else
        {
            fullPath = Path.GetFullPath(path);
            name = Path.GetFileNameWithoutExtension(fullPath);
        }
        var report = new ContentReport(DisplayName(fullPath, baseContent.ContentDirectory, path), errors, warnings, confinedTo);
        var level = Checked(LevelFileReader.Read(fullPath, name, report, baseContent.Colors.Keys.ToHashSet(StringComparer.Ordinal)), report, baseContent.Config);
        return new LoadResult<LevelData>(level, errors, warnings);
    }

    /// <summary>
    /// Checks a level's text as validation checks a level file (the level editor's board, before
    /// it is saved); messages name the file as <paramref name="fileName"/>.
    /// </summary>
    public static LoadResult<LevelData> CheckLevelText(string text, string name, string fileName, GameContent baseContent)
    {
        var errors = new List<ContentMessage>();
        var warnings = new List<ContentMessage>();
        var report = new ContentReport(fileName, errors, warnings);
        var level = Checked(LevelFileReader.ReadText(text, name, report, baseContent.Colors.Keys.ToHashSet(StringComparer.Ordinal)), report, baseContent.Config);
        return new LoadResult<LevelData>(level, errors, warnings);
    }

    /// <summary>
    /// Reads a content file's text with the loader's guards, for tools that keep the text (the
    /// level editor): the size limit, folders, pipes and devices refused, and, with
    /// <paramref name="contentDirectory"/>, links that lead out of that folder refused too.
    /// Messages name the file as <paramref name="fileName"/>.
    /// </summary>
    public static LoadResult<string> ReadFileText(string fullPath, string fileName, string? contentDirectory)
    {
        var errors = new List<ContentMessage>();
        var warnings = new List<ContentMessage>();
        var text = new ContentReport(fileName, errors, warnings, contentDirectory).ReadText(fullPath);
        return new LoadResult<string>(text, errors, warnings);
    }

    private static LoadResult<GameContent> Load(string? contentOverrideDir, bool checkUnlistedLevels, Action<GameContent>? partial = null)
    {
        var lenient = partial is not null;
        var errors = new List<ContentMessage>();
        var warnings = new List<ContentMessage>();
        var shipped = ShippedContentDirectory;
        var directory = contentOverrideDir ?? shipped;
        if (!Directory.Exists(directory))
        {
            var kind = Engine.Storage.FileKinds.Of(directory);
            errors.Add(new ContentMessage(directory, "", kind == Engine.Storage.FileKind.Missing
                ? "content folder not found"
                : $"is {Engine.Storage.FileKinds.Describe(kind)}, not a content folder"));
            return new LoadResult<GameContent>(null, errors, warnings);
        }

        var config = ReadConfig(Path.Combine(directory, CONFIG_FILE), new ContentReport(CONFIG_FILE, errors, warnings, directory));
        var colors = ReadColors(Path.Combine(directory, COLORS_FILE), new ContentReport(COLORS_FILE, errors, warnings, directory));
        var colorIds = colors?.Select(c => c.Id).ToHashSet(StringComparer.Ordinal);
        var levelsDirectory = Path.Combine(directory, LEVELS_FOLDER);
        var order = ReadLevelOrder(Path.Combine(directory, LEVELS_FILE), levelsDirectory, new ContentReport(LEVELS_FILE, errors, warnings, directory));

        // Each level file is read once, however often the lists name it.
        var levelsByName = new Dictionary<string, LevelData>(StringComparer.Ordinal);
        var brokenLevels = 0;
        foreach (var name in order?.Names ?? [])
        {
            var report = new ContentReport($"{LEVELS_FOLDER}/{name}.json", errors, warnings, directory);
            if (Checked(LevelFileReader.Read(ContentNames.LevelFilePath(levelsDirectory, name), name, report, colorIds), report, config) is { } level)
            {
                levelsByName[name] = level;
                if (level.Par is null)
                    report.Warning("", $"no \"par\" (the fewest cuts that win the level, which its stars count against): 'knotfall playtest --level {name} --write-par' finds it and writes it in");
            }
            else brokenLevels++;
        }
        if (checkUnlistedLevels)
        {
            CheckBarrelLevel(directory, levelsDirectory, order?.Names ?? [], colorIds, config, errors, warnings);
            CheckUnlistedLevels(levelsDirectory, [.. order?.Names ?? [], Feedback.BarrelsScene.LEVEL_NAME], colorIds, config, errors, warnings);
        }

        if (config is null || colors is null || (lenient ? colors.Count == 0 : order is null || brokenLevels > 0 || errors.Count > 0))
            return new LoadResult<GameContent>(null, errors, warnings);
        // Edited content keeps the levels that read; the lists skip the others.
        var lists = lenient
            ? new LevelOrder(
                (order?.Initial ?? []).Where(levelsByName.ContainsKey).ToList(),
                (order?.Rotation ?? []).Where(levelsByName.ContainsKey).ToList(),
                order?.Names.Where(levelsByName.ContainsKey).ToList() ?? [])
            : order!;
        var content = new GameContent
        {
            Config = config,
            Colors = colors.ToDictionary(c => c.Id, StringComparer.Ordinal),
            ColorList = colors,
            Levels = new LevelsData(lists.Initial.Select(n => levelsByName[n]).ToList(), lists.Rotation.Select(n => levelsByName[n]).ToList()),
            LevelsByName = levelsByName,
            ContentDirectory = directory,
            AssetDirectory = shipped,
        };
        partial?.Invoke(content);
        return new LoadResult<GameContent>(content, errors, warnings);
    }

    /// <summary>
    /// The promotional barrel scene plays levels/barrels.json, which the lists need not name: the
    /// game plays without it, but `--scene barrels` cannot, so validation wants it.
    /// </summary>
    private static void CheckBarrelLevel(string directory, string levelsDirectory, IReadOnlyCollection<string> listed, IReadOnlySet<string>? colorIds, ConfigData? config,
        List<ContentMessage> errors, List<ContentMessage> warnings)
    {
        var name = Feedback.BarrelsScene.LEVEL_NAME;
        if (listed.Contains(name)) return;
        var path = ContentNames.LevelFilePath(levelsDirectory, name);
        var report = new ContentReport($"{LEVELS_FOLDER}/{name}.json", errors, warnings, directory);
        if (!File.Exists(path) && !Directory.Exists(path)) report.Error("", "file not found; the barrel scene (--scene barrels) plays it");
        else Checked(LevelFileReader.Read(path, name, report, colorIds), report, config);
    }

    /// <summary>Level files in the folder that the lists do not name: still checked by validation, so that nothing rots unseen.</summary>
    private static void CheckUnlistedLevels(string levelsDirectory, IReadOnlyCollection<string> listed, IReadOnlySet<string>? colorIds, ConfigData? config,
        List<ContentMessage> errors, List<ContentMessage> warnings)
    {
        if (!Directory.Exists(levelsDirectory)) return;
        string[] files;
        try { files = Directory.GetFiles(levelsDirectory, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentMessage(LEVELS_FOLDER + "/", "", $"cannot be listed ({e.Message})"));
            return;
        }
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (listed.Contains(name)) continue;
            var report = new ContentReport($"{LEVELS_FOLDER}/{Path.GetFileName(file)}", errors, warnings, Path.GetDirectoryName(levelsDirectory));
            if (ContentNames.CheckLevelName(name, levelsDirectory) is { } problem) { report.Error("", problem); continue; }
            Checked(LevelFileReader.Read(file, name, report, colorIds), report, config);
        }
    }

    /// <summary>
    /// A level that reads without errors, checked for how it is built (<see cref="LevelStructure"/>):
    /// its faults join the file's problems, and an error (a level that could never be won) makes
    /// it unreadable like any other.
    /// </summary>
    private static LevelData? Checked(LevelData? level, ContentReport report, ConfigData? config)
    {
        // The barrel scene's board drops its tiles into barrels, not the tray: it is the scene's own.
        if (level is null || level.Name == Feedback.BarrelsScene.LEVEL_NAME) return level;
        var errorsBefore = report.ErrorCount;
        foreach (var fault in LevelStructure.Check(level, config))
        {
            if (fault.IsError) report.Error(fault.Path, fault.Text);
            else report.Warning(fault.Path, fault.Text);
        }
        return report.ErrorCount == errorsBefore ? level : null;
    }

    private static bool IsBareName(string argument) =>
        !argument.Contains('/') && !argument.Contains('\\') && !argument.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>A level file's name in messages: relative to the content folder when it lies inside it.</summary>
    private static string DisplayName(string fullPath, string contentDirectory, string asGiven)
    {
        var relative = Path.GetRelativePath(Path.GetFullPath(contentDirectory), fullPath);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? asGiven : relative.Replace('\\', '/');
    }
}
