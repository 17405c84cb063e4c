namespace Knotfall.Cli;

/// <summary>The process exit codes every command keeps to.</summary>
public static class ExitCodes
{
    public const int OK = 0;
    /// <summary>Broken content (or, for the window, no window could be opened).</summary>
    public const int FAILED = 1;
    /// <summary>A bad argument, script, scene or data directory.</summary>
    public const int BAD_ARGUMENTS = 2;
}
