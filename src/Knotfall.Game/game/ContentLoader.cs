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

    /// <summary>The content that ships next to the executable.</summary>
    public static string ShippedContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loads the shipped content, or the data files of <paramref name="contentOverrideDir"/> in its
    /// place (asset folders it lacks still come from the shipped content). Only the level files
    /// that levels.json names are read.
    /// </summary>
    public static LoadResult<GameContent> Load(string? contentOverrideDir) => Load(contentOverrideDir, checkUnlistedLevels: false);

    /// <summary>Like <see cref="Load(string?)"/>, and also checks the level files that levels.json does not name.</summary>
    public static LoadResult<GameContent> Validate(string? contentOverrideDir) => Load(contentOverrideDir, checkUnlistedLevels: true);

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
        var level = LevelFileReader.Read(fullPath, name, report, baseContent.Colors.Keys.ToHashSet(StringComparer.Ordinal));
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
        var level = LevelFileReader.ReadText(text, name, report, baseContent.Colors.Keys.ToHashSet(StringComparer.Ordinal));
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

    private static LoadResult<GameContent> Load(string? contentOverrideDir, bool checkUnlistedLevels)
    {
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
            if (LevelFileReader.Read(ContentNames.LevelFilePath(levelsDirectory, name), name, report, colorIds) is { } level)
            {
                levelsByName[name] = level;
                if (level.Par is null)
                    report.Warning("", $"no \"par\" (the fewest cuts that win the level, which its stars count against): 'knotfall playtest --level {name} --write-par' finds it and writes it in");
            }
            else brokenLevels++;
        }
        if (checkUnlistedLevels)
        {
            CheckBarrelLevel(directory, levelsDirectory, order?.Names ?? [], colorIds, errors, warnings);
            CheckUnlistedLevels(levelsDirectory, [.. order?.Names ?? [], Feedback.BarrelsScene.LEVEL_NAME], colorIds, errors, warnings);
        }

        if (config is null || colors is null || order is null || brokenLevels > 0 || errors.Count > 0)
            return new LoadResult<GameContent>(null, errors, warnings);
        var content = new GameContent
        {
            Config = config,
            Colors = colors.ToDictionary(c => c.Id, StringComparer.Ordinal),
            ColorList = colors,
            Levels = new LevelsData(order.Initial.Select(n => levelsByName[n]).ToList(), order.Rotation.Select(n => levelsByName[n]).ToList()),
            LevelsByName = levelsByName,
            ContentDirectory = directory,
            AssetDirectory = shipped,
        };
        return new LoadResult<GameContent>(content, errors, warnings);
    }

    /// <summary>
    /// The promotional barrel scene plays levels/barrels.json, which the lists need not name: the
    /// game plays without it, but `--scene barrels` cannot, so validation wants it.
    /// </summary>
    private static void CheckBarrelLevel(string directory, string levelsDirectory, IReadOnlyCollection<string> listed, IReadOnlySet<string>? colorIds,
        List<ContentMessage> errors, List<ContentMessage> warnings)
    {
        var name = Feedback.BarrelsScene.LEVEL_NAME;
        if (listed.Contains(name)) return;
        var path = ContentNames.LevelFilePath(levelsDirectory, name);
        var report = new ContentReport($"{LEVELS_FOLDER}/{name}.json", errors, warnings, directory);
        if (!File.Exists(path) && !Directory.Exists(path)) report.Error("", "file not found; the barrel scene (--scene barrels) plays it");
        else LevelFileReader.Read(path, name, report, colorIds);
    }

    /// <summary>Level files in the folder that the lists do not name: still checked by validation, so that nothing rots unseen.</summary>
    private static void CheckUnlistedLevels(string levelsDirectory, IReadOnlyCollection<string> listed, IReadOnlySet<string>? colorIds,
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
            LevelFileReader.Read(file, name, report, colorIds);
        }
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
