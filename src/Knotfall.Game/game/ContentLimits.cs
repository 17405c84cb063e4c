namespace Knotfall.Game.Flow;

/// <summary>
/// The most a content file may ask for. Each is far beyond what a good board needs (the shipped
/// levels stay well inside), and each keeps what a file can do to the game bounded: the memory
/// it takes, the time a frame takes to step and draw, and the time the playtester needs to prove
/// a level. `validate` reports a value past its limit with its place; docs/levels.md gives the
/// reasons. A level at every limit at once is kept with the tests and plays in the window at
/// no more than twice the frame time of the shipped levels' busiest.
/// </summary>
public static class ContentLimits
{
    /// <summary>Slots of the tray: twelve still fit across the view (narrowed from nine on).</summary>
    public const int MAX_SLOTS = 12;
    /// <summary>Phases of a level: each one costs the time of its slide-in and its clearing, and a level must be won within the two minutes of a plain run.</summary>
    public const int MAX_PHASES = 5;
    /// <summary>Entries of a phase's "tiles" (a generator is one): each is a body stepped and an orb drawn in every frame.</summary>
    public const int MAX_TILES_PER_PHASE = 60;
    /// <summary>Tiles of a whole level, each generator's queue counted tile by tile: each must be cut loose and collected within the two minutes.</summary>
    public const int MAX_TILES_PER_LEVEL = 120;
    /// <summary>Ropes of a phase: each is two spring joints stepped and a line or a chain drawn in every frame.</summary>
    public const int MAX_ROPES_PER_PHASE = 120;
    /// <summary>Bars of a phase.</summary>
    public const int MAX_BARS_PER_PHASE = 4;
    /// <summary>Points of one bar: sixteen pegs stand 0.4 apart across the tiles' width.</summary>
    public const int MAX_POINTS_PER_BAR = 16;
    /// <summary>Tiles a generator lets down, one cut each.</summary>
    public const int MAX_GENERATOR_QUEUE = 24;
    /// <summary>Characters of a message (an introduction, a line of the lesson): what its box holds, five short lines.</summary>
    public const int MAX_MESSAGE_CHARACTERS = 200;
    /// <summary>Lines of a message, broken by hand with "\n".</summary>
    public const int MAX_MESSAGE_LINES = 5;
}
