using Knotfall.Cli;
using Knotfall.Game.Editor;
using Knotfall.Game.Flow;
using Knotfall.Host;

namespace Knotfall.Commands;

/// <summary>
/// <c>knotfall edit [LEVEL|FILE] [--content DIR] [--data-dir DIR] [--frames N] [--screenshot FILE]</c>:
/// opens the level editor in the window on a level of the content (a bare name; a new one when no
/// such file exists yet), on a level file anywhere, or on a new board. Exit 0 when the editor
/// closed, 1 when the content or the level cannot be read, 2 for a bad option.
/// </summary>
public static class EditCommand
{
    public const string USAGE =
        "usage: knotfall edit [LEVEL|FILE] [--content DIR] [--data-dir DIR] [--frames N] [--screenshot FILE] [--help]\n" +
        "  LEVEL              a level of the content by name (levels/LEVEL.json; new when there is none)\n" +
        "  FILE               a level file anywhere (a path, or a name ending in .json)\n" +
        "  --content DIR      the content folder to edit (default: the repository's content/ when run from a build, else the shipped one)\n" +
        "  --data-dir DIR     where the log goes (playing the board never writes the player's store)\n" +
        "  --frames N         close after N frames; --screenshot FILE saves the last one as a PNG";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (Parse(args, out var level, out var windowArgs, out var contentOption, out var problem) is not true)
        {
            if (problem is null) { stdout.WriteLine(USAGE); return 0; }
            stderr.WriteLine($"edit: {problem}");
            stderr.WriteLine(USAGE);
            return 2;
        }
        var contentDir = LocateContent(contentOption);
        if (Open(contentDir, level, stderr) is not { } opened) return 1;

        windowArgs.AddRange(["--scene", EditorScenes.EDITOR, "--content", contentDir]);
        if (LaunchOptions.Parse(windowArgs, out var windowProblem) is not { } options)
        {
            stderr.WriteLine($"edit: {windowProblem}");
            stderr.WriteLine(USAGE);
            return 2;
        }
        stdout.WriteLine($"editing {opened.Document.DisplayName} in {Path.GetFullPath(contentDir)}");
        return new RaylibHost(options, stdout, stderr, session => Prepare(session, opened)).Run();
    }

    /// <summary>What the command line opens: the board and where it is saved.</summary>
    public sealed record Opened(EditorDocument Document, EditorLevel Level, bool IsNew);

    /// <summary>Hands the opened board to the editor's scenes of a session that is about to start.</summary>
    public static void Prepare(GameSession session, Opened opened)
    {
        if (session.Editor is not { } stage || session.Content is not { } content) return;
        stage.SaveContentDirectory = opened.Document.ContentDirectory;
        stage.Session = new EditorSession(content, opened.Level, opened.Document, opened.IsNew);
    }

    /// <summary>
    /// Reads the level to open, with the checks of validation. A level with errors is not opened
    /// (the editor would have to drop what it cannot hold): its errors are written and null returned.
    /// </summary>
    public static Opened? Open(string contentDir, string? argument, TextWriter stderr)
    {
        var loaded = ContentLoader.Load(contentDir);
        if (loaded.Content is not { } content)
        {
            foreach (var line in loaded.ErrorLines) stderr.WriteLine($"error: {line}");
            stderr.WriteLine($"edit: the content in {contentDir} has errors; fix them first (knotfall validate --content {contentDir})");
            return null;
        }
        if (argument is not null && !IsBareName(argument) && !File.Exists(argument))
        {
            stderr.WriteLine($"edit: no level file '{argument}'");
            return null;
        }
        var document = EditorDocument.For(contentDir, argument);
        if (document.NameProblem is { } problem)
        {
            stderr.WriteLine($"edit: {problem}");
            return null;
        }
        if (!File.Exists(document.FilePath)) return new Opened(document, EditorLevel.Blank(), IsNew: true);

        string text;
        try { text = File.ReadAllText(document.FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"edit: cannot read {document.DisplayName}: {e.Message}");
            return null;
        }
        var read = ContentLoader.CheckLevelText(text, document.Name, document.DisplayName, content);
        foreach (var line in read.WarningLines) stderr.WriteLine($"warning: {line} (not kept when the editor saves)");
        if (read.Level is not { } level)
        {
            foreach (var line in read.ErrorLines) stderr.WriteLine($"error: {line}");
            stderr.WriteLine($"edit: {document.DisplayName} has errors; the editor opens only levels the game can load");
            return null;
        }
        return new Opened(document, EditorLevelImport.FromLevel(level, text), IsNew: false);
    }

    /// <summary>
    /// The content to edit: the one named, else the repository's content/ when the executable runs
    /// from a build inside it (so that saving changes the files under version control, not the
    /// copy next to the build), else the shipped content.
    /// </summary>
    public static string LocateContent(string? option)
    {
        if (option is not null) return Path.GetFullPath(option);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Knotfall.slnx")) && File.Exists(Path.Combine(content, ContentLoader.LEVELS_FILE))) return content;
        }
        return ContentLoader.ShippedContentDirectory;
    }

    private static bool IsBareName(string argument) =>
        !argument.Contains('/') && !argument.Contains('\\') && !argument.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Splits the command line: the level, the window's options (passed on), the content folder.
    /// False with a null problem for --help.
    /// </summary>
    private static bool Parse(string[] args, out string? level, out List<string> windowArgs, out string? content, out string? problem)
    {
        level = null;
        content = null;
        problem = null;
        windowArgs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var name = arg.Contains('=') && arg.StartsWith("--", StringComparison.Ordinal) ? arg[..arg.IndexOf('=')] : arg;
            var inline = name.Length < arg.Length ? arg[(name.Length + 1)..] : null;
            switch (name)
            {
                case "--help": return false;
                case "--content":
                    if (content is not null) { problem = "--content given twice"; return false; }
                    content = inline ?? (i + 1 < args.Length ? args[++i] : null);
                    if (string.IsNullOrWhiteSpace(content)) { problem = "--content needs a folder"; return false; }
                    break;
                case "--data-dir" or "--frames" or "--screenshot":
                    windowArgs.Add(arg);
                    if (inline is null && i + 1 < args.Length) windowArgs.Add(args[++i]);
                    break;
                default:
                    if (arg.StartsWith('-')) { problem = $"unknown option {name}"; return false; }
                    if (level is not null) { problem = $"unexpected argument '{arg}' (one level at a time)"; return false; }
                    level = arg;
                    break;
            }
        }
        return true;
    }
}
