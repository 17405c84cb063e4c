using System.Globalization;
using System.Text.Json;
using Knotfall.Engine.Diagnostics;

namespace Knotfall.Engine.Storage;

// The file behind the store: prefs.json in the data directory, a flat JSON object of integers.
// Writes go to a temporary file in the same directory, are flushed to the device and then renamed
// over prefs.json, so a crash or a kill at any moment leaves either the old file or the new one.
// A file that cannot be understood is never overwritten: it is renamed aside and reported. A file
// that can be read keeps every value, also those this version does not understand (see
// PreferenceStore.Reading.cs).
public sealed partial class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";
    /// <summary>A store holds a handful of numbers; a file far beyond that is not one.</summary>
    public const long MAX_FILE_BYTES = 1024 * 1024;

    private bool _writeFailing;

    /// <summary>
    /// Opens the store kept in <paramref name="directory"/>. A missing file is a fresh store; values
    /// that are not 32-bit integers are reported in one warning and kept as they are; a file that
    /// cannot be read, is larger than <see cref="MAX_FILE_BYTES"/>, or is not a JSON object is
    /// reported through <paramref name="log"/>, kept aside as prefs.json.corrupt-&lt;UTC time&gt;
    /// and replaced by the defaults.
    /// </summary>
    public static PreferenceStore Open(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(directory);
        var store = new PreferenceStore(Path.Combine(directory, FILE_NAME));
        store.Load(log);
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
        var contents = bytes is null ? null : Parse(bytes);
        if (contents is { Problem: null })
        {
            foreach (var (key, value) in contents.Values) _values[key] = value;
            foreach (var (key, value) in contents.Kept) _kept[key] = value;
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
                log.Error($"Could not rename '{path}' to '{aside}': {e.Message}");
                return null;
            }
        }
        return null;
    }

    private partial bool Write(Log log)
    {
        var path = FilePath!;
        var temp = path + ".tmp";
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            if (_writeFailing) log.Warning($"Preferences saved to '{path}' again.");
            _writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once per run of failures; the values stay unsaved and the next frame tries again.
            if (!_writeFailing) log.Error($"Could not save preferences to '{path}': {e.Message}. Will retry.");
            _writeFailing = true;
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values) w.WriteNumber(key, value);
            foreach (var (key, value) in _kept)
            {
                w.WritePropertyName(key);
                value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
