namespace Knotfall.Game.Feedback;

/// <summary>
/// Stand-in for the music player's switch until the music player itself is part of the game:
/// only the flag the settings panel writes. Delete this file when the real MusicManager arrives.
/// </summary>
public static class MusicManager
{
    public static bool IsEnabled;
}
