using System.Globalization;
using System.Text;
using System.Text.Json;
using Knotfall.Engine.Diagnostics;

namespace Knotfall.Engine.Storage;

// The file behind the store: prefs.json in the data directory, a flat JSON object of integers.
// Writes go to a temporary file of their own in the same directory (a new name each time, created
// only if nothing is there, so neither a second writer nor a planted link can be written
// through), are flushed to the device and then renamed over prefs.json, so a crash or a kill at
// any moment leaves either the old file or the new one. A file that holds nothing that can be
// read is never overwritten: it is renamed aside and reported; a file that cannot be opened at all
// is left alone and nothing is saved over it. A file that can be read keeps every value, also
// those this version does not understand (see PreferenceStore.Reading.cs), and every file written
// can be read back: it stays within the size limit. The write runs on a worker thread, one at a
// time; the game's thread takes the values down before it and hears how it went after it.
public sealed partial class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";
    /// <summary>A store holds a handful of numbers; a file far beyond that is not one.</summary>
    public const long MAX_FILE_BYTES = 1024 * 1024;
    /// <summary>How the temporary files of a write end: prefs.json.&lt;unique&gt;.tmp.</summary>
    public const string TEMPORARY_SUFFIX = ".tmp";

    private bool _writeFailing;

    /// <summary>
    /// Opens the store kept in <paramref name="directory"/>. A missing file is a fresh store; values
    /// that are not 32-bit integers are reported in one warning and kept as they are; a file that
    /// holds nothing readable (not JSON, not an object, larger than <see cref="MAX_FILE_BYTES"/>)
    /// is reported through <paramref name="log"/>, kept aside as prefs.json.corrupt-&lt;UTC time&gt;
    /// and replaced by the defaults; a file that cannot be opened (no permission) is reported and
    /// left as it is, and this run saves nothing. Temporary files that a killed run left behind go.
    /// </summary>
    public static PreferenceStore Open(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(directory);
        var store = new PreferenceStore(Path.Combine(directory, FILE_NAME));
        store.Load(log);
        RemoveLeftovers(directory);
        return store;
    }

    private void Load(Log log)
    {
        var path = FilePath!;
        if (Directory.Exists(path))
        {
            // Nothing to read, and nothing can be saved until the folder goes; writes keep trying.
            log.Warning($"Preferences file '{path}' is a folder, not a file: the defaults are used and nothing can be saved until it is moved away.");
            return;
        }
        var bytes = BoundedFile.TryRead(path, MAX_FILE_BYTES, out var fileProblem, out var message);
        if (fileProblem == FileProblem.NotFound) return;
        if (fileProblem == FileProblem.Unreadable)
        {
            // Not being allowed to read a file says nothing of what it holds: it stays, and nothing is written over it.
            log.Warning($"Preferences file '{path}' {message}: the defaults are used, the file is left as it is, and nothing is saved this run.");
            FilePath = null;
            return;
        }
        var contents = bytes is null ? null : Parse(bytes);
        if (contents is { Problem: null })
        {
            foreach (var (key, value) in contents.Values) _values[key] = value;
            foreach (var (key, value) in contents.Kept) _kept[key] = value;
            foreach (var (key, value) in contents.Unreadable) _unreadable[key] = value;
            if (contents.Unread.Count > 0)
                log.Warning($"Preferences file '{path}': {Join(contents.Unread)} {(contents.Unread.Count == 1 ? "is" : "are")} not a 32-bit integer, "
                    + "so the game uses its default there; the file keeps these values as they are until the game writes those keys.");
            return;
        }
        var problem = contents?.Problem ?? message;
        var aside = SetAside(path, log);
        if (aside is not null)
        {
            log.Warning($"Preferences file '{path}' is unusable: {problem}. It was kept as '{aside}'; the defaults are used.");
        }
        else
        {
            // The file stays where it is, so it must not be overwritten: this run keeps its values in memory only.
            log.Error($"Preferences file '{path}' is unusable: {problem}, and it could not be moved aside. The defaults are used and nothing will be saved this run.");
            FilePath = null;
        }
    }

    /// <summary>Renames the file to prefs.json.corrupt-&lt;UTC time&gt;, never over an earlier one; null when that fails.</summary>
    private static string? SetAside(string path, Log log)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var aside = $"{path}.corrupt-{stamp}" + (n == 0 ? "" : $"-{n}");
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not rename '{path}' to '{aside}': {FileErrors.Describe(e)}");
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Removes the temporary files of writes that never got to their rename (a kill in the middle
    /// of one). Only the store's own kind of name, and only files or links: a link goes, what it
    /// points to stays.
    /// </summary>
    private static void RemoveLeftovers(string directory)
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFileSystemEntries(directory, FILE_NAME + ".*" + TEMPORARY_SUFFIX))
                if (!Directory.Exists(leftover) || new FileInfo(leftover).LinkTarget is not null) File.Delete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The values as the file's bytes, on the game's thread; what the size limit drops is said here, once.</summary>
    private partial byte[] Snapshot(Log log)
    {
        var bytes = Serialize(out var dropped);
        // Gone from memory now, whether or not this write succeeds.
        if (dropped is not null) log.Warning(dropped);
        return bytes;
    }

    /// <summary>The write itself, on a worker thread: it touches nothing of the store's but the bytes it is given and, when it fails, the reason.</summary>
    private partial bool WriteFile(string path, byte[] bytes)
    {
        var temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}{TEMPORARY_SUFFIX}";
        try
        {
            // CreateNew: never an existing file, never through a link (O_CREAT | O_EXCL).
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            _writeProblem = FileErrors.Describe(e);
            return false;
        }
    }

    /// <summary>How a write went, back on the game's thread: a failure is reported once per run of failures and the values stay unsaved, so that the next frame tries again.</summary>
    private partial void Report(bool saved, Log log)
    {
        if (saved)
        {
            if (_writeFailing) log.Warning($"Preferences saved to '{FilePath}' again.");
            _writeFailing = false;
            return;
        }
        _dirty = true;
        if (!_writeFailing) log.Warning($"Could not save preferences to '{FilePath}': {_writeProblem}. Will retry.");
        _writeFailing = true;
    }

    /// <summary>
    /// The file's bytes, within <see cref="MAX_FILE_BYTES"/> so that the next start reads it.
    /// Should it grow past the limit, what goes is first the largest value kept only for another
    /// version, then the integers no part of the game has asked about this run and that are not
    /// the game's own (<see cref="OwnKeys"/>); the game's own keys always stay. <paramref name="dropped"/> is the warning naming what went, or null.
    /// </summary>
    private byte[] Serialize(out string? dropped)
    {
        dropped = null;
        var bytes = Serialize(indented: true);
        if (bytes.Length <= MAX_FILE_BYTES) return bytes;
        bytes = Serialize(indented: false);
        var gone = new List<string>();
        while (bytes.Length > MAX_FILE_BYTES && DropOne(gone)) bytes = Serialize(indented: false);
        if (gone.Count > 0)
            dropped = $"Preferences file '{FilePath}' would pass its limit of {BoundedFile.DescribeLimit(MAX_FILE_BYTES)}, so it no longer keeps {Join(gone)}, "
                + "which this version of the game does not use.";
        return bytes;
    }

    /// <summary>Drops the largest kept value, else an integer nothing asked about; false when only the game's own keys are left.</summary>
    private bool DropOne(List<string> gone)
    {
        var largest = _kept.Concat(_unreadable).OrderByDescending(k => k.Value.Size).Select(k => k.Key).FirstOrDefault();
        if (largest is not null)
        {
            var size = (_kept.TryGetValue(largest, out var kept) ? kept : _unreadable[largest]).Size;
            if (!_kept.Remove(largest)) _unreadable.Remove(largest);
            gone.Add($"\"{largest}\" ({BoundedFile.DescribeSize(size)})");
            return true;
        }
        var unasked = _values.Keys.Where(k => !_asked.Contains(k) && OwnKeys?.Invoke(k) != true).ToList();
        if (unasked.Count == 0) return false;
        // A whole batch at once: these are small, and the file is far too large.
        foreach (var key in unasked.Take(Math.Max(1, unasked.Count / 4)))
        {
            _values.Remove(key);
            gone.Add($"\"{key}\"");
        }
        return true;
    }

    private byte[] Serialize(bool indented)
    {
        using var buffer = new MemoryStream();
        var (open, separator, colon, close) = indented ? ("{\n  "u8.ToArray(), ",\n  "u8.ToArray(), ": "u8.ToArray(), "\n}\n"u8.ToArray()) : ("{"u8.ToArray(), ","u8.ToArray(), ":"u8.ToArray(), "}"u8.ToArray());
        var first = true;
        void Entry(ReadOnlySpan<byte> key, ReadOnlySpan<byte> value)
        {
            buffer.Write(first ? open : separator);
            first = false;
            buffer.WriteByte((byte)'"');
            buffer.Write(key);
            buffer.WriteByte((byte)'"');
            buffer.Write(colon);
            buffer.Write(value);
        }
        foreach (var (key, value) in _values)
            Entry(JsonEncodedText.Encode(key).EncodedUtf8Bytes, Encoding.UTF8.GetBytes(value.ToString(CultureInfo.InvariantCulture)));
        foreach (var kept in _kept.Values.Concat(_unreadable.Values)) Entry(kept.Key, kept.Value);
        if (first) return "{}\n"u8.ToArray();
        buffer.Write(close);
        return buffer.ToArray();
    }
}
