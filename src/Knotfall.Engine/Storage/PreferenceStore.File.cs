using System.Globalization;
using System.Text.Json;
using Knotfall.Engine.Diagnostics;

namespace Knotfall.Engine.Storage;

// The file behind the store: prefs.json in the data directory, a flat JSON object of integers.
// Writes go to a temporary file in the same directory, are flushed to the device and then renamed
// over prefs.json, so a crash or a kill at any moment leaves either the old file or the new one.
// A file that cannot be understood is never overwritten: it is renamed aside and reported.
public sealed partial class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";

    private bool _writeFailing;

    /// <summary>
    /// Opens the store kept in <paramref name="directory"/>. A missing file is a fresh store; an
    /// unreadable, unparsable or ill-typed one is reported through <paramref name="log"/>, kept aside
    /// as prefs.json.corrupt-&lt;UTC time&gt; and replaced by the defaults.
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
        if (!File.Exists(path)) return;
        string problem;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (TryParse(bytes, _values, out problem)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({e.Message})";
        }
        _values.Clear();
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

    /// <summary>Reads a flat object of 32-bit integers; on any other shape says what is wrong.</summary>
    internal static bool TryParse(byte[] bytes, Dictionary<string, int> into, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object of integers, found {Describe(doc.RootElement.ValueKind)}";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    problem = $"the value of \"{p.Name}\" is {Describe(p.Value)}, not a 32-bit integer";
                    into.Clear();
                    return false;
                }
                into[p.Name] = v;
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            into.Clear();
            return false;
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind == JsonValueKind.Number ? $"the number {e.GetRawText()}" : Describe(e.ValueKind);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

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
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
