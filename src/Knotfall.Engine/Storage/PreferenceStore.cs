using Knotfall.Engine.Diagnostics;

namespace Knotfall.Engine.Storage;

/// <summary>
/// The preference store: integers by key that survive restarts. Changed values are taken down at
/// the end of the frame in which they changed and written to the disk atomically beside the game,
/// on a worker thread (see PreferenceStore.File.cs): waiting for the disk would stall the frame.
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
    // The write on its way to the disk, or done and not yet looked at; at most one at a time.
    private Task<bool>? _writing;
    // Why the last write failed, set by the writer before its task ends (read only after it has).
    private string? _writeProblem;

    /// <summary>A store that lives only in memory (tests, sim runs).</summary>
    public static PreferenceStore InMemory() => new(null);

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>
    /// The keys the game itself reads and writes (its own values, consent, introductions, stars,
    /// volumes): a save that would pass the size limit never drops one of them, whether or not this
    /// run has asked about it. Null: only the keys this run asked about are kept for certain.
    /// </summary>
    public Func<string, bool>? OwnKeys { get; set; }

    /// <summary>The file behind the store, or null for one in memory.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Values changed and not yet known to be on the disk: changed since the last write began, or in a write still under way (or failed).</summary>
    public bool HasUnsavedChanges => _dirty || _writing is { } w && !(w.IsCompletedSuccessfully && w.Result);

    /// <summary>The write under way, or the last one: done when it is over, true when it saved (also true when there has been none).</summary>
    public Task<bool> WhenWritten => _writing ?? s_noWrite;

    private static readonly Task<bool> s_noWrite = Task.FromResult(true);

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

    /// <summary>
    /// The end of a frame: says how the last write went (a failed one keeps the values marked for
    /// the next try), and when values changed and no write is under way, takes them down and starts
    /// writing them. Values that change during a write go in the next one.
    /// </summary>
    internal void FlushIfChanged(Log log)
    {
        if (_writing is { IsCompleted: true } done) Finish(done, log);
        if (!_dirty || _writing is not null) return;
        if (FilePath is null)
        {
            _dirty = false;
            return;
        }
        var bytes = Snapshot(log);
        _dirty = false;
        _writing = StartWrite(FilePath, bytes);
    }

    // A method of its own: the closure is made only when there is something to write, not every frame.
    private Task<bool> StartWrite(string path, byte[] bytes) => Task.Run(() => WriteFile(path, bytes));

    /// <summary>Writes now whatever has not reached the disk yet, and waits for it (the host calls this on shutdown).</summary>
    public void Flush(Log log)
    {
        if (_writing is { } under) Finish(under, log);
        FlushIfChanged(log);
        if (_writing is { } last) Finish(last, log);
    }

    private void Finish(Task<bool> write, Log log)
    {
        _writing = null;
        Report(write.GetAwaiter().GetResult(), log);
    }

    private partial byte[] Snapshot(Log log);
    private partial bool WriteFile(string path, byte[] bytes);
    private partial void Report(bool saved, Log log);
}
