namespace Knotfall.Engine.Storage;

/// <summary>
/// Where the player's saved values and the log live. In order: the --data-dir option, the
/// KNOTFALL_DATA_DIR environment variable, then the platform's usual place (on Linux
/// $XDG_CONFIG_HOME/knotfall, else ~/.config/knotfall). Tests and development runs point it
/// elsewhere so that they never touch the player's file.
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

        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot use the data directory '{dir}' (from {source}): {e.Message}", e);
        }
    }

    /// <summary>The player's data directory when nothing points elsewhere.</summary>
    public static string PlatformDefault(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Knotfall");
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Knotfall");
        // XDG: only an absolute XDG_CONFIG_HOME counts; a relative one is ignored.
        var xdg = environment("XDG_CONFIG_HOME");
        var config = xdg is { Length: > 0 } && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(config, "knotfall");
    }
}
