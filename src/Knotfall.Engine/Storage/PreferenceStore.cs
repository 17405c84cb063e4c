using Knotfall.Engine.Diagnostics;

namespace Knotfall.Engine.Storage;

/// <summary>
/// The preference store: integers by key that survive restarts. Changed values reach the disk at
/// the end of the frame in which they changed, written atomically (see PreferenceStore.File.cs).
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly Dictionary<string, int> _values = new();
    private bool _dirty;

    /// <summary>A store that lives only in memory (tests, sim runs).</summary>
    public static PreferenceStore InMemory() => new(null);

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The file behind the store, or null for one in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Values changed since the last successful write.</summary>
    public bool HasUnsavedChanges => _dirty;

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }
    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }
    public IReadOnlyDictionary<string, int> All => _values;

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
