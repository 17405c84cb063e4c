using Knotfall.Cli;
using Knotfall.Editor;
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
    public sealed class Options
    {
        public string? Level { get; internal set; }
        public string? ContentDirectory { get; internal set; }
        /// <summary>The window's own options, passed on as given.</summary>
        public List<string> Window { get; } = new();
    }

    public static OptionTable<Options> Table { get; } = new OptionTable<Options>("knotfall edit",
            "Opens the level editor in a window: build a board, play it at once, prove it with the playtester, save it as content.")
        .Positional("LEVEL|FILE", "a level of the content by name (a new one when there is no such file yet), or a level file anywhere", (o, v) =>
        {
            o.Level = v;
            return null;
        })
        .Text("--content", "DIR", "the content folder to edit (default: the repository's content/ when run from a build, else the shipped one)", "a directory", (o, v) => o.ContentDirectory = v)
        .Value("--data-dir", "DIR", "keep the log in DIR (playing the board never touches the player's saved progress)", (o, v) =>
        {
            if (PathChecks.FolderProblem("--data-dir", v) is { } problem) return problem;
            o.Window.AddRange(["--data-dir", v]);
            return null;
        })
        .Whole("--frames", "N", "close after N frames, each 1/60 s of game time however fast the machine draws", (o, n) => o.Window.AddRange(["--frames", n.ToString(System.Globalization.CultureInfo.InvariantCulture)]), min: 1)
        .Value("--screenshot", "FILE", "save the last frame as a PNG at FILE when closing (its folder must exist)", (o, v) =>
        {
            // The window's own check of the path, with its words.
            if (LaunchOptions.Parse(["--screenshot", v], out var problem) is null) return problem;
            o.Window.AddRange(["--screenshot", v]);
            return null;
        });

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Table.Run(args, stdout, stderr, o => Edit(o, stdout, stderr));

    private static int Edit(Options o, TextWriter stdout, TextWriter stderr)
    {
        var contentDir = SourceContent.Locate(o.ContentDirectory);
        if (Open(contentDir, o.Level, stderr) is not { } opened) return ExitCodes.FAILED;
        var options = LaunchOptions.Parse([.. o.Window, "--scene", EditorScenes.EDITOR, "--content", contentDir], out var problem)
            ?? throw new InvalidOperationException($"the editor's window options were refused: {problem}");
        stdout.WriteLine($"editing {opened.Document.DisplayName} in {contentDir}");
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
    /// Reads the level to open, with the checks of validation, whatever the state of the rest of
    /// the content (only its config and colours are needed). A level with errors opens with what
    /// the editor can hold and its errors listed; what it cannot hold is kept as written. Null
    /// (with the reason written) when there is nothing to open: no colours, a file that is not a
    /// level at all, a name that cannot be a level's.
    /// </summary>
    public static Opened? Open(string contentDir, string? argument, TextWriter stderr)
    {
        var loaded = ContentLoader.LoadForEditing(contentDir, out var editable);
        if (editable is not { } content)
        {
            foreach (var line in loaded.ErrorLines) stderr.WriteLine($"error: {line}");
            stderr.WriteLine($"knotfall edit: the content in {contentDir} cannot be edited: its config.json and colors.json must read (knotfall validate --content {contentDir})");
            return null;
        }
        if (loaded.Errors.Count > 0)
            stderr.WriteLine($"knotfall edit: the content in {contentDir} has errors in {string.Join(", ", loaded.Errors.Select(e => e.File).Distinct())}; the other levels open as usual (Ctrl+O lists them all)");
        if (argument is not null && !IsBareName(argument) && !File.Exists(argument))
        {
            stderr.WriteLine($"knotfall edit: no level file '{argument}'");
            return null;
        }
        var document = EditorDocument.For(contentDir, argument);
        if (document.NameProblem is { } problem)
        {
            stderr.WriteLine($"knotfall edit: {problem}");
            return null;
        }
        if (!document.Exists) return new Opened(document, EditorLevel.Blank(), IsNew: true);

        // Read as validation reads it: a huge file, a folder, a pipe or a link out of the content is refused, never waited on.
        if (document.ReadText().Report(stderr) is not { } text)
        {
            stderr.WriteLine($"knotfall edit: cannot read {document.DisplayName}");
            return null;
        }
        if (EditorLevelImport.FromText(text, document.Name, document.DisplayName, content, out var read, out var why) is not { } level)
        {
            stderr.WriteLine($"knotfall edit: {document.DisplayName} cannot be opened: {why}; fix it in a text editor");
            return null;
        }
        foreach (var line in read.WarningLines) stderr.WriteLine($"warning: {line}");
        foreach (var line in read.ErrorLines) stderr.WriteLine($"error: {line}");
        if (read.Errors.Count > 0) stderr.WriteLine($"knotfall edit: {document.DisplayName} has errors: it opens with them listed (F2); what the editor cannot hold is kept as written");
        return new Opened(document, level, IsNew: false);
    }

    private static bool IsBareName(string argument) =>
        !argument.Contains('/') && !argument.Contains('\\') && !argument.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
}
