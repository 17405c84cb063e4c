using Knotfall.Engine.Diagnostics;

namespace Knotfall.Engine.Storage;

/// <summary>
/// The preference store: integers by key that survive restarts. Changed values reach the disk at
/// the end of the frame in which they changed, written atomically (see PreferenceStore.File.cs).
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly Dictionary<string, int> _values = new();
    // Values of the file that are not 32-bit integers (a later version's keys, a hand edit): never
    // read, but written back as they were, so that running an older game loses nothing of them.
    private readonly Dictionary<string, KeptValue> _kept = new(StringComparer.Ordinal);
    // Keys of the file that are not valid text, by their JSON spelling: the game can never set them, only keep them.
    private readonly Dictionary<string, KeptValue> _unreadable = new(StringComparer.Ordinal);
    // The keys this run has asked about or set: a save that would pass the size limit keeps these first.
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>A store that lives only in memory (tests, sim runs).</summary>
    public static PreferenceStore InMemory() => new(null);

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The file behind the store, or null for one in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Values changed since the last successful write.</summary>
    public bool HasUnsavedChanges => _dirty;

    public bool HasKey(string key) => Ask(key) && _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => Ask(key) && _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Ask(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _kept.Remove(key);
        _dirty = true;
    }
    public void DeleteKey(string key) { if (_values.Remove(key) | _kept.Remove(key)) _dirty = true; }
    public void DeleteAll()
    {
        if (_values.Count == 0 && _kept.Count == 0 && _unreadable.Count == 0) return;
        _values.Clear();
        _kept.Clear();
        _unreadable.Clear();
        _dirty = true;
    }
    /// <summary>Every integer value by key.</summary>
    public IReadOnlyDictionary<string, int> All => _values;
    /// <summary>
    /// Keys of the file whose values are not 32-bit integers, and keys that are not valid text (by
    /// their JSON spelling, e.g. <c>\ud800</c>): kept as they are, never read.
    /// </summary>
    public IReadOnlyCollection<string> KeptKeys => [.. _kept.Keys, .. _unreadable.Keys];

    // Always true: a lookup also marks the key as one this run uses. Adding a key already there allocates nothing.
    private bool Ask(string key)
    {
        _asked.Add(key);
        return true;
    }

    /// <summary>Writes the values if any changed; a failed write keeps them marked for the next try.</summary>
    internal void FlushIfChanged(Log log)
    {
        if (!_dirty) return;
        if (FilePath is null || Write(log)) _dirty = false;
    }

    /// <summary>Writes now whatever has not reached the disk yet (the host calls this on shutdown).</summary>
    public void Flush(Log log) => FlushIfChanged(log);

    private partial bool Write(Log log);
}
