using Knotfall.Game.Platform;

namespace Knotfall.Game.Analytics;

/// <summary>
/// Starts and stops the analytics facade for one run of the game. The host calls
/// <see cref="Start"/> once at program start, with the data directory, and <see cref="Stop"/> at exit.
/// </summary>
public static class AnalyticsStartup
{
    /// <summary>
    /// Lines go to analytics.jsonl in <paramref name="dataDirectory"/>, and only while the store's
    /// "AnalyticsConsent" is 1 at the moment of a call. <paramref name="warn"/> hears file trouble,
    /// possibly on the writer's own thread.
    /// </summary>
    public static void Start(string dataDirectory, Action<string>? warn)
        => Pellmark.Configure(dataDirectory, () => PrivacyManager.AnalyticsAllowed, warn);

    /// <summary>Writes what is still queued and closes the file.</summary>
    public static void Stop() => Pellmark.Shutdown();
}
