namespace Knotfall.Game.Platform;

/// <summary>
/// The publisher's analytics facade. The game calls it on the main thread; each call returns at once.
/// </summary>
/// <remarks>
/// Every call is first raised as <see cref="OnCall"/>, whatever the consent (the sim trace prints
/// these). Then, if the facade is configured and the player allowed analytics at the moment of the
/// call, it becomes one JSON line (time, call, arguments) handed to the <see cref="AnalyticsWriter"/>,
/// which appends it to <c>analytics.jsonl</c> in the data directory on its own thread. Nothing leaves
/// the machine. Calls before <see cref="Configure"/> or after <see cref="Shutdown"/> are only raised.
///
/// The line is built on the caller's thread, so the property map may be reused or changed by the
/// game right after the call without affecting what is written.
/// </remarks>
public static class Pellmark
{
    /// <summary>Raised for every facade call: the operation's name and its named arguments, in parameter order.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object?>>? OnCall;

    private static readonly object ConfigLock = new();
    private static AnalyticsWriter? s_writer;
    private static Func<bool>? s_consentGranted;
    private static bool s_exitHooked;

    /// <summary>The running writer, for tests.</summary>
    internal static AnalyticsWriter? Writer => s_writer;

    /// <summary>
    /// Starts the writer for <paramref name="dataDirectory"/>. <paramref name="consentGranted"/> is asked
    /// at every call; <paramref name="warn"/> receives problems with the file (see <see cref="AnalyticsWriter"/>
    /// for the thread it is called on). Configuring again stops the previous writer first.
    /// </summary>
    public static void Configure(string dataDirectory, Func<bool> consentGranted, Action<string>? warn,
        long maxFileBytes = AnalyticsWriter.DEFAULT_MAX_FILE_BYTES, int capacity = AnalyticsWriter.DEFAULT_CAPACITY)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(consentGranted);
        lock (ConfigLock)
        {
            s_writer?.Stop();
            s_consentGranted = consentGranted;
            s_writer = new AnalyticsWriter(dataDirectory, warn, maxFileBytes, capacity);
            if (s_exitHooked) return;
            // A fallback for exits that skip the game's own shutdown; a second Shutdown does nothing.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Shutdown();
            s_exitHooked = true;
        }
    }

    /// <summary>Writes what is queued, closes the file and stops the writer. Called when the game exits.</summary>
    public static void Shutdown()
    {
        AnalyticsWriter? writer;
        lock (ConfigLock)
        {
            writer = s_writer;
            s_writer = null;
            s_consentGranted = null;
        }
        writer?.Stop();
    }

    public static void OnGameStarted(string levelName, Dictionary<string, object>? eventProperties = null)
        => Record(nameof(OnGameStarted), () => new Dictionary<string, object?>
        {
            ["levelName"] = levelName,
            ["eventProperties"] = eventProperties,
        });

    public static void OnGameFinished(bool levelComplete, float score, string levelName, Dictionary<string, object>? eventProperties = null)
        => Record(nameof(OnGameFinished), () => new Dictionary<string, object?>
        {
            ["levelComplete"] = levelComplete,
            ["score"] = score,
            ["levelName"] = levelName,
            ["eventProperties"] = eventProperties,
        });

    public static void TrackCustomEvent(string eventName, Dictionary<string, object>? eventProperties, string? type = null, IList<string>? analyticsProviders = null)
        => Record(nameof(TrackCustomEvent), () => new Dictionary<string, object?>
        {
            ["eventName"] = eventName,
            ["eventProperties"] = eventProperties,
            ["type"] = type,
            ["analyticsProviders"] = analyticsProviders,
        });

    private static void Record(string call, Func<Dictionary<string, object?>> buildArgs)
    {
        var writer = s_writer;
        var consent = s_consentGranted;
        if (OnCall is null && writer is null) return;

        var args = buildArgs();
        OnCall?.Invoke(call, args);
        if (writer is null || consent is null || !consent()) return;
        writer.Enqueue(AnalyticsJson.Line(DateTime.UtcNow, call, args));
    }
}
