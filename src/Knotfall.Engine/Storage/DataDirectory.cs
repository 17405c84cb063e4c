namespace Knotfall.Engine.Storage;

/// <summary>
/// Where the player's saved values and the log live. In order: the --data-dir option, the
/// KNOTFALL_DATA_DIR environment variable, then the system's usual place (see
/// <see cref="DefaultFor"/>). Tests and development runs point it elsewhere so that they never
/// touch the player's file.
/// </summary>
public static class DataDirectory
{
    public const string ENVIRONMENT_VARIABLE = "KNOTFALL_DATA_DIR";

    /// <summary>Resolves the directory and creates it. Throws <see cref="IOException"/> naming the directory and where it came from when it cannot be used.</summary>
    public static string Resolve(string? fromCommandLine, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string dir, source;
        if (fromCommandLine is not null)
        {
            if (string.IsNullOrWhiteSpace(fromCommandLine)) throw new ArgumentException("--data-dir needs a directory.", nameof(fromCommandLine));
            (dir, source) = (fromCommandLine, "--data-dir");
        }
        else if (environment(ENVIRONMENT_VARIABLE) is { Length: > 0 } fromEnv)
        {
            (dir, source) = (fromEnv, ENVIRONMENT_VARIABLE);
        }
        else
        {
            (dir, source) = (PlatformDefault(environment), "the default location");
        }

        FileKind kind;
        try
        {
            dir = Path.GetFullPath(dir);
            kind = FileKinds.Of(dir);
            if (kind is FileKind.Folder or FileKind.Missing)
            {
                Directory.CreateDirectory(dir);
                return dir;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder the system will not make (below /proc, say) reads as "file not found": say what it means.
            var why = e is FileNotFoundException ? "no folder can be made there" : FileErrors.Describe(e);
            throw new IOException($"Cannot use the data directory '{dir}' (from {source}): {why}", e);
        }
        throw new IOException($"Cannot use the data directory '{dir}' (from {source}): it is {FileKinds.Describe(kind)}, not a folder");
    }

    /// <summary>The player's data directory on this system when nothing points elsewhere.</summary>
    public static string PlatformDefault(Func<string, string?>? environment = null)
        => DefaultFor(CurrentSystem, environment ?? Environment.GetEnvironmentVariable);

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <summary>
    /// Where <paramref name="system"/> keeps an application's settings: on Windows %APPDATA%\Knotfall,
    /// on macOS ~/Library/Application Support/Knotfall, elsewhere $XDG_CONFIG_HOME/knotfall or
    /// ~/.config/knotfall (an XDG_CONFIG_HOME that is not an absolute path is ignored, as the XDG
    /// rules ask). The path is written with that system's separators.
    /// </summary>
    public static string DefaultFor(DesktopSystem system, Func<string, string?> environment)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var appData = environment("APPDATA") is { Length: > 0 } a ? a : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return appData.TrimEnd('\\', '/') + "\\Knotfall";
            case DesktopSystem.MacOS:
                return Home(environment) + "/Library/Application Support/Knotfall";
            default:
                var xdg = environment("XDG_CONFIG_HOME");
                var config = xdg is { Length: > 0 } && xdg.StartsWith('/') ? xdg.TrimEnd('/') : Home(environment) + "/.config";
                return config + "/knotfall";
        }
    }

    private static string Home(Func<string, string?> environment)
        => (environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)).TrimEnd('/');
}
