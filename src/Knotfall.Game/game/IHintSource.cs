namespace Knotfall.Game.Flow;

/// <summary>
/// Where the hint's search runs: out of the game's process (the engine is one per process, and the
/// window must never stall), started from a copy of the play's tape, so that the search looks
/// ahead from the very board on screen. The window and <c>knotfall sim</c> each give the game one.
/// </summary>
public interface IHintSource : IDisposable
{
    /// <summary>Starts a search for a win from the end of <paramref name="tape"/>; any search still running is given up.</summary>
    HintSearch Start(PlayTape tape);

    /// <summary>Gets ready to search this tape's level (a worker started and warmed up), so that the first hint comes as fast as the next.</summary>
    void Warm(PlayTape tape) { }
}
