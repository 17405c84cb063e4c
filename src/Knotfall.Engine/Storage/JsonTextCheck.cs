using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Knotfall.Engine.Storage;

/// <summary>
/// Finds text in a JSON document that no program can hold as text: a lone UTF-16 surrogate
/// written as an escape (<c>"\ud800"</c>). Such a file is valid JSON, but reading the key or the
/// string throws, so the files the game reads (content, scripts) are checked once, whole, right
/// after they are parsed, and the place is reported instead.
/// </summary>
public static class JsonTextCheck
{
    /// <summary>The path of the first key or string that is not valid text ("$.actions[0].cut"), with its JSON spelling; null when all are.</summary>
    public static (string Path, string Spelling)? FindInvalidText(JsonElement root) => Find(root, "$");

    /// <summary>The words for a place <see cref="FindInvalidText"/> found.</summary>
    public static string Describe(string spelling) => $"is not valid text (\"{spelling}\" holds a lone UTF-16 surrogate)";

    private static (string, string)? Find(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                try { element.GetString(); }
                catch (InvalidOperationException) { return (path, Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(element)).Trim('"')); }
                return null;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                    if (Find(item, $"{path}[{(index++).ToString(CultureInfo.InvariantCulture)}]") is { } inItem) return inItem;
                return null;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try { name = property.Name; }
                    catch (InvalidOperationException)
                    {
                        var spelling = Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(property));
                        return ($"{path}['{spelling}']", spelling);
                    }
                    if (Find(property.Value, Child(path, name)) is { } inValue) return inValue;
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>"$.tiles" for a plain key, "$['odd key']" for any other, as the content's messages write paths.</summary>
    public static string Child(string parent, string key)
    {
        var plain = key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
        return plain ? $"{parent}.{key}" : $"{parent}['{key.Replace("'", "\\'", StringComparison.Ordinal)}']";
    }
}
