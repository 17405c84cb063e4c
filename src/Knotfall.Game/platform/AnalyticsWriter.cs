using System.Text;

namespace Knotfall.Game.Platform;

/// <summary>
/// Appends analytics lines to <c>analytics.jsonl</c> in the data directory, on a thread of its own.
/// </summary>
/// <remarks>
/// The main thread only ever calls <see cref="Enqueue"/>, which takes a short lock on the queue and
/// returns; every file operation happens on the writer thread, which holds that lock only to move
/// lines out of the queue. The writer wakes on each new line, writes what is queued and flushes, so a
/// line is on disk well within a second of its call.
///
/// Limits. The queue holds <c>capacity</c> lines; when it is full the oldest line is dropped and
/// counted (<see cref="DroppedLines"/>), with one warning for the writer's life. A single line longer
/// than <see cref="MAX_LINE_CHARS"/> is refused with a warning. Before a line would take the file past
/// <c>maxFileBytes</c>, the file is renamed to <c>analytics.1.jsonl</c> (replacing the previous one)
/// and a new file is started.
///
/// Errors. An I/O error (no such directory, no permission, a full disk) logs one warning and keeps the
/// unwritten lines; the writer tries again on the next line or after <see cref="RetryDelay"/>, and
/// warns again only after it has written successfully in between. A line counts as written once a
/// flush that covers it has succeeded, so a failure in the middle of a batch may write a few lines
/// twice but never loses one that still fits in the queue. Nothing here throws into the game.
///
/// <c>warn</c> is called on the writer thread for I/O trouble and on the caller's thread for a refused
/// line; it must be safe to call from either.
/// </remarks>
public sealed class AnalyticsWriter : IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string ROTATED_FILE_NAME = "analytics.1.jsonl";
    public const long DEFAULT_MAX_FILE_BYTES = 1024 * 1024;
    public const int DEFAULT_CAPACITY = 4096;
    public const int MAX_LINE_CHARS = 64 * 1024;

    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(3);

    private readonly Action<string>? _warn;
    private readonly long _maxFileBytes;
    private readonly int _capacity;
    private readonly Thread _thread;

    // Shared between the game and the writer thread, guarded by _lock.
    private readonly object _lock = new();
    private readonly Queue<string> _queue = new();
    private long _accepted;   // lines handed in
    private long _settled;    // lines written and flushed, or dropped
    private long _dropped;
    private bool _warnedDrop;
    private bool _stopping;

    // Test hook: while reset, the writer waits before taking lines from the queue.
    private readonly ManualResetEventSlim _running = new(true);

    // Writer thread only.
    private readonly List<string> _pending = new();
    private FileStream? _file;
    private long _fileLength;
    private bool _failing;

    public AnalyticsWriter(string directory, Action<string>? warn,
        long maxFileBytes = DEFAULT_MAX_FILE_BYTES, int capacity = DEFAULT_CAPACITY)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Directory = directory;
        FilePath = Path.Combine(directory, FILE_NAME);
        RotatedFilePath = Path.Combine(directory, ROTATED_FILE_NAME);
        _warn = warn;
        _maxFileBytes = maxFileBytes;
        _capacity = capacity;
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
        _thread.Start();
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string RotatedFilePath { get; }

    /// <summary>Lines lost because the queue was full, over the writer's life.</summary>
    public long DroppedLines { get { lock (_lock) return _dropped; } }

    /// <summary>Queues one line (without its line break). Never waits for the disk.</summary>
    public void Enqueue(string line)
    {
        if (line.Length > MAX_LINE_CHARS)
        {
            Warn($"Analytics: refused an event of {line.Length} characters (the limit is {MAX_LINE_CHARS}); it is not recorded.");
            return;
        }
        var warnDrop = false;
        lock (_lock)
        {
            if (_stopping) return;
            _accepted++;
            _queue.Enqueue(line);
            if (_queue.Count > _capacity) warnDrop = DropOldest(_queue.Count - _capacity, fromQueue: true);
            Monitor.PulseAll(_lock);
        }
        if (warnDrop) WarnDrop();
    }

    /// <summary>
    /// Waits until every line handed in so far is on disk or dropped. False if that did not happen
    /// within <paramref name="timeout"/> (the disk is failing, or the writer is paused).
    /// </summary>
    public bool WaitUntilFlushed(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            var target = _accepted;
            while (_settled < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_lock, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is still queued, closes the file and ends the thread. Later lines are ignored.</summary>
    public void Stop()
    {
        lock (_lock)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        _running.Set();
        if (!_thread.Join(StopTimeout))
            Warn($"Analytics: the writer did not finish within {StopTimeout.TotalSeconds:0} s; the last events may be missing from {FilePath}.");
    }

    public void Dispose() => Stop();

    internal void Pause() => _running.Reset();
    internal void Resume() => _running.Set();

    private void Run()
    {
        while (true)
        {
            lock (_lock)
            {
                if (_queue.Count == 0 && !_stopping)
                    Monitor.Wait(_lock, _pending.Count > 0 ? RetryDelay : Timeout.InfiniteTimeSpan);
            }
            _running.Wait();

            bool stopping, warnDrop = false;
            lock (_lock)
            {
                while (_queue.Count > 0) _pending.Add(_queue.Dequeue());
                if (_pending.Count > _capacity) warnDrop = DropOldest(_pending.Count - _capacity, fromQueue: false);
                stopping = _stopping;
            }
            if (warnDrop) WarnDrop();

            if (_pending.Count > 0) TryWrite();

            if (stopping)
            {
                if (_pending.Count > 0)
                    Warn($"Analytics: {_pending.Count} events could not be written to {FilePath} before exit and are lost.");
                CloseFile();
                return;
            }
        }
    }

    // Writes _pending; lines confirmed on disk leave _pending and count as settled.
    private void TryWrite()
    {
        var done = 0;
        try
        {
            OpenFile();
            for (var i = 0; i < _pending.Count; i++)
            {
                var bytes = Encoding.UTF8.GetBytes(_pending[i] + "\n");
                if (_fileLength > 0 && _fileLength + bytes.Length > _maxFileBytes)
                {
                    _file!.Flush();
                    done = i;
                    Rotate();
                }
                _file!.Write(bytes);
                _fileLength += bytes.Length;
            }
            _file!.Flush();
            done = _pending.Count;
            _failing = false;
        }
        catch (Exception e)
        {
            // The stream may hold half a batch; drop it and start clean on the next attempt.
            CloseFile();
            if (!_failing)
            {
                _failing = true;
                Warn($"Analytics: cannot write {FilePath} ({e.Message}); keeping the events and trying again.");
            }
        }
        finally
        {
            if (done > 0)
            {
                _pending.RemoveRange(0, done);
                lock (_lock)
                {
                    _settled += done;
                    Monitor.PulseAll(_lock);
                }
            }
        }
    }

    private void OpenFile()
    {
        if (_file is not null) return;
        System.IO.Directory.CreateDirectory(Directory);
        _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileLength = _file.Length;
    }

    private void Rotate()
    {
        CloseFile();
        File.Move(FilePath, RotatedFilePath, overwrite: true);
        OpenFile();
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception) { /* the data it held is already counted as unwritten */ }
        _file = null;
    }

    // Called under _lock; true when this is the first drop, which the caller reports outside the lock.
    private bool DropOldest(int count, bool fromQueue)
    {
        if (fromQueue) for (var i = 0; i < count; i++) _queue.Dequeue();
        else _pending.RemoveRange(0, count);
        _dropped += count;
        _settled += count;
        if (_warnedDrop) return false;
        _warnedDrop = true;
        return true;
    }

    private void WarnDrop()
        => Warn($"Analytics: more than {_capacity} events are waiting to be written; the oldest are being dropped.");

    private void Warn(string message)
    {
        try { _warn?.Invoke(message); }
        catch (Exception) { /* a broken log must not stop the game or the writer */ }
    }
}
