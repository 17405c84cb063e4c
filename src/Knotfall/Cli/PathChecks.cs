using Knotfall.Engine.Storage;

namespace Knotfall.Cli;

/// <summary>
/// The checks and the words for the files and folders named on the command line, so that every
/// command says the same thing about the same path. An output (<c>--trace</c>, <c>--audio-out</c>,
/// <c>--screenshot</c>, <c>--out</c>) is a file or a folder like an input: a pipe, a device or a
/// link to nothing is refused before anything runs, since writing one would wait for ever, fail
/// late or land somewhere else.
/// </summary>
public static class PathChecks
{
    /// <summary>What is wrong with <paramref name="value"/> as a file to write, or null. Its folder must exist.</summary>
    public static string? OutputFileProblem(string option, string value)
    {
        if (Blank(option, value, "a file name") is { } blank) return blank;
        if (FullPath(option, value, out var full) is { } unusable) return unusable;
        var kind = FileKinds.Of(full);
        if (kind is not (FileKind.Missing or FileKind.Regular)) return NotA(option, value, kind, "file");
        var folder = Path.GetDirectoryName(full);
        if (folder is null) return null;
        return FileKinds.Of(folder) switch
        {
            FileKind.Folder => null,
            FileKind.Missing => $"{option}: cannot write '{value}': the folder '{folder}' does not exist",
            var other => $"{option}: '{folder}' is {FileKinds.Describe(other)}, not a folder",
        };
    }

    /// <summary>
    /// What is wrong with <paramref name="value"/> as a folder (to write into, or to read when
    /// <paramref name="mustExist"/>), or null. A missing folder that need not exist is made later.
    /// </summary>
    public static string? FolderProblem(string option, string value, bool mustExist = false)
    {
        if (Blank(option, value, "a folder") is { } blank) return blank;
        if (FullPath(option, value, out var full) is { } unusable) return unusable;
        return FileKinds.Of(full) switch
        {
            FileKind.Folder => null,
            FileKind.Missing when mustExist => $"{option}: the folder '{value}' does not exist",
            FileKind.Missing => AncestorProblem(option, full),
            var kind => NotA(option, value, kind, "folder"),
        };
    }

    /// <summary>A folder still to be made needs a folder as its nearest existing ancestor.</summary>
    private static string? AncestorProblem(string option, string full)
    {
        for (var dir = Path.GetDirectoryName(full); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            var kind = FileKinds.Of(dir);
            if (kind == FileKind.Missing) continue;
            return kind == FileKind.Folder ? null : NotA(option, dir, kind, "folder");
        }
        return null;
    }

    /// <summary>The one line for an output that could not be written once the run was under way.</summary>
    public static string CannotWrite(string option, string path, Exception e) => $"{option}: cannot write '{path}': {Reason(e)}";

    /// <summary>Why a file operation failed, in the game's words rather than the system's.</summary>
    public static string Reason(Exception e) => FileErrors.Describe(e);

    private static string? Blank(string option, string value, string needs)
        => value.Trim().Length == 0 ? $"{option} needs {needs}, got '{value}'" : null;

    private static string? FullPath(string option, string value, out string full)
    {
        full = "";
        try
        {
            full = Path.GetFullPath(value);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{value}' is not a usable path";
        }
    }

    private static string NotA(string option, string value, FileKind kind, string wanted) => kind == FileKind.DanglingLink
        ? $"{option}: '{value}' is a link to '{LinkTarget(value)}', which does not exist"
        : $"{option}: '{value}' is {FileKinds.Describe(kind)}, not {(wanted == "file" ? "a regular file" : "a folder")}";

    private static string LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget ?? "?"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return "?"; }
    }
}
