using System.Text.Json;

namespace Knotfall.Game.Flow;

/// <summary>
/// Reads the keys of one JSON object of a content file. Every read reports a wrong type or a
/// missing required key to the file's report and returns null, so that reading goes on; the keys
/// read are remembered, and <see cref="WarnUnknownKeys"/> reports the rest as warnings.
/// </summary>
internal sealed class JsonObjectReader
{
    private readonly JsonElement _element;
    private readonly ContentReport _report;
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);

    private JsonObjectReader(JsonElement element, string path, ContentReport report)
    {
        _element = element;
        Path = path;
        _report = report;
    }

    public string Path { get; }

    /// <summary>A reader for <paramref name="element"/>, or null (reported) when it is not an object.</summary>
    public static JsonObjectReader? Open(JsonElement element, string path, ContentReport report)
    {
        if (element.ValueKind == JsonValueKind.Object) return new JsonObjectReader(element, path, report);
        report.Error(path, $"must be an object, not {ContentReport.Describe(element)}");
        return null;
    }

    public string PathOf(string key) => ContentReport.Child(Path, key);

    /// <summary>The raw value of <paramref name="key"/>; reports a missing required key.</summary>
    public JsonElement? Value(string key, bool required = false)
    {
        _known.Add(key);
        if (_element.TryGetProperty(key, out var value)) return value;
        if (required) _report.Error(PathOf(key), "is required");
        return null;
    }

    public float? Float(string key, bool required = false)
    {
        if (Value(key, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && float.IsFinite((float)d)) return (float)d;
        WrongType(key, v, "a number");
        return null;
    }

    public int? Int(string key, bool required = false)
    {
        if (Value(key, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out _)) { _report.Error(PathOf(key), $"must be a whole number, not {v.GetRawText()}"); return null; }
        WrongType(key, v, "a whole number");
        return null;
    }

    /// <summary>A whole number of 0 or more.</summary>
    public uint? UInt(string key, bool required = false)
    {
        if (Value(key, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out var u)) return u;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) && l < 0) _report.Error(PathOf(key), $"must be 0 or more (found {l})");
        else if (v.ValueKind == JsonValueKind.Number) _report.Error(PathOf(key), $"must be a whole number from 0 to {uint.MaxValue}, not {v.GetRawText()}");
        else WrongType(key, v, "a whole number");
        return null;
    }

    public string? String(string key, bool required = false)
    {
        if (Value(key, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        WrongType(key, v, "a string");
        return null;
    }

    public bool? Bool(string key, bool required = false)
    {
        if (Value(key, required) is not { } v) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        WrongType(key, v, "true or false");
        return null;
    }

    /// <summary>The items of a list value, or null (reported when not a list).</summary>
    public IReadOnlyList<JsonElement>? Array(string key, bool required = false)
    {
        if (Value(key, required) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray().ToList();
        WrongType(key, v, "a list");
        return null;
    }

    /// <summary>A list of strings; items of another type are reported and left out.</summary>
    public IReadOnlyList<string>? StringList(string key, bool required = false)
    {
        if (Array(key, required) is not { } items) return null;
        var result = new List<string>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind == JsonValueKind.String) result.Add(items[i].GetString()!);
            else _report.Error(ContentReport.Index(PathOf(key), i), $"must be a string, not {ContentReport.Describe(items[i])}");
        }
        return result;
    }

    /// <summary>A list of numbers; items of another type are reported and left out.</summary>
    public IReadOnlyList<float>? FloatList(string key, bool required = false)
    {
        if (Array(key, required) is not { } items) return null;
        var result = new List<float>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind == JsonValueKind.Number && items[i].TryGetDouble(out var d) && float.IsFinite((float)d)) result.Add((float)d);
            else _report.Error(ContentReport.Index(PathOf(key), i), $"must be a number, not {ContentReport.Describe(items[i])}");
        }
        return result;
    }

    /// <summary>Reports a value outside its range; true when it was in range.</summary>
    public bool Check(string key, bool inRange, string rule, float? value)
    {
        if (inRange || value is null) return true;
        _report.Error(PathOf(key), $"must be {rule} (found {value.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        return false;
    }

    /// <summary>Reports a whole number outside its range, written as the whole number it is; true when it was in range.</summary>
    public bool Check(string key, bool inRange, string rule, int? value)
    {
        if (inRange || value is null) return true;
        _report.Error(PathOf(key), $"must be {rule} (found {value.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        return false;
    }

    public void Error(string key, string text) => _report.Error(PathOf(key), text);

    public void WarnUnknownKeys()
    {
        foreach (var property in _element.EnumerateObject())
            if (!_known.Contains(property.Name)) _report.Warning(PathOf(property.Name), "unknown key (ignored)");
    }

    private void WrongType(string key, JsonElement value, string expected) =>
        _report.Error(PathOf(key), $"must be {expected}, not {ContentReport.Describe(value)}");
}
