namespace Knotfall.Tests.Kit;

/// <summary>
/// The collections of the test classes that only start other processes and touch none of this
/// process's engine state, each run beside the assembly's main collection (and beside each other):
/// every window opened on a display of its own (<see cref="WindowRun"/>, <see cref="XvfbDisplay"/>).
/// </summary>
public static class Apart
{
    /// <summary>The game's frames drawn in a real window and read back.</summary>
    public const string REAL_WINDOW = "real window";

    /// <summary>The drawing bench, the game beside the bare window.</summary>
    public const string DRAW_BENCH = "draw bench";

    /// <summary>The game's window moved, resized and closed with xdotool, then opened again.</summary>
    public const string WINDOW_STATE = "window state";

    /// <summary>The editor in a real window killed after an edit, then started again.</summary>
    public const string EDITOR_RECOVERY = "editor recovery";

    /// <summary>The game started where it cannot play: no display, a bad argument, no sound card.</summary>
    public const string CLEAN_START = "clean start";

    /// <summary>The command line's forms, each answered by the real program.</summary>
    public const string COMMAND_LINE = "command line";
}
