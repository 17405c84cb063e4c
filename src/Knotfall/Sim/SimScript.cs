using System.Numerics;
using System.Text.Json;

namespace Knotfall.Sim;

/// <summary>
/// A script of inputs: <c>{"actions": [ {"at": 1.5, "cut": "r1"}, … ]}</c>, sorted by
/// <c>at</c> (seconds on the run's unscaled clock; equal times keep the file's order). Each action
/// is named by the one key beside <c>at</c> (and its own options); a new kind of action is one more
/// entry of <see cref="Kinds"/>.
/// </summary>
public sealed class SimScript
{
    public const float DEFAULT_SWIPE_SECONDS = 0.2f;

    public SimScript(IReadOnlyList<SimAction> actions) => Actions = actions;

    public IReadOnlyList<SimAction> Actions { get; }

    public static SimScript Empty { get; } = new(Array.Empty<SimAction>());

    /// <summary>What an action kind may carry beside its own key, and how it is read.</summary>
    private sealed record Kind(string[] Options, Func<ActionReader, SimAction> Read);

    private static readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal)
    {
        ["cut"] = new([], r => new CutAction(r.At, r.String("cut"))),
        ["swipe"] = new(["seconds"], r => new SwipeAction(r.At, r.Points("swipe"), r.OptionalSeconds("seconds", DEFAULT_SWIPE_SECONDS))),
        ["press"] = new([], r => new PressAction(r.At, r.Point("press"))),
        ["release"] = new([], r => new ReleaseAction(r.At, r.TrueOrPoint("release"))),
        ["button"] = new([], r => new ButtonAction(r.At, r.String("button", "a button name"))),
    };

    /// <summary>Reads a script file; throws <see cref="SimScriptException"/> naming the file, the place and the fault.</summary>
    public static SimScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new SimScriptException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    public static SimScript Parse(string json, string fileName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SimScriptException($"{fileName}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SimScriptException($"{fileName} $: expected an object with \"actions\"");
            foreach (var p in root.EnumerateObject())
                if (p.Name != "actions") throw new SimScriptException($"{fileName} $.{p.Name}: unknown key");
            if (!root.TryGetProperty("actions", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new SimScriptException($"{fileName} $.actions: expected a list of actions");
            var actions = new List<SimAction>();
            var index = 0;
            foreach (var element in list.EnumerateArray())
                actions.Add(ReadAction(new ActionReader(element, fileName, $"$.actions[{index++}]")));
            return new SimScript(actions.OrderBy(a => a.At).ToList());
        }
    }

    private static SimAction ReadAction(ActionReader r)
    {
        if (r.Element.ValueKind != JsonValueKind.Object) throw r.Fault("", "expected an action object");
        var kinds = r.Element.EnumerateObject().Where(p => Kinds.ContainsKey(p.Name)).Select(p => p.Name).ToList();
        if (kinds.Count != 1)
            throw r.Fault("", kinds.Count == 0 ? $"no action: expected one of {string.Join(", ", Kinds.Keys.Select(k => $"\"{k}\""))}" : $"more than one action ({string.Join(", ", kinds)})");
        var kind = Kinds[kinds[0]];
        foreach (var p in r.Element.EnumerateObject())
            if (p.Name != "at" && p.Name != kinds[0] && !kind.Options.Contains(p.Name)) throw r.Fault("." + p.Name, "unknown key");
        return kind.Read(r);
    }

    /// <summary>Reads the values of one action, with errors that name the file and the JSON path.</summary>
    private sealed class ActionReader(JsonElement element, string file, string path)
    {
        public JsonElement Element => element;

        public SimScriptException Fault(string subPath, string what) => new($"{file} {path}{subPath}: {what}");

        public double At => Element.TryGetProperty("at", out var at) && at.ValueKind == JsonValueKind.Number && at.GetDouble() >= 0
            ? at.GetDouble()
            : throw Fault(".at", "expected a time in seconds, 0 or more");

        public string String(string key, string what = "a rope id") => Element.GetProperty(key) is { ValueKind: JsonValueKind.String } s && s.GetString() is { Length: > 0 } text
            ? text
            : throw Fault("." + key, "expected " + what);

        public Vector2 Point(string key) => ReadPoint(Element.GetProperty(key), "." + key);

        public IReadOnlyList<Vector2> Points(string key)
        {
            var list = Element.GetProperty(key);
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() < 2) throw Fault("." + key, "expected a list of two or more points [x, y]");
            return list.EnumerateArray().Select((p, i) => ReadPoint(p, $".{key}[{i}]")).ToList();
        }

        public Vector2? TrueOrPoint(string key)
        {
            var value = Element.GetProperty(key);
            if (value.ValueKind == JsonValueKind.True) return null;
            if (value.ValueKind == JsonValueKind.Array) return ReadPoint(value, "." + key);
            throw Fault("." + key, "expected true or a point [x, y]");
        }

        public float OptionalSeconds(string key, float fallback)
        {
            if (!Element.TryGetProperty(key, out var value)) return fallback;
            return value.ValueKind == JsonValueKind.Number && value.GetDouble() is >= 0 and var s && double.IsFinite(s)
                ? (float)s
                : throw Fault("." + key, "expected a number of seconds, 0 or more");
        }

        private Vector2 ReadPoint(JsonElement p, string subPath)
        {
            if (p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2 && p.EnumerateArray().All(c => c.ValueKind == JsonValueKind.Number))
                return new Vector2((float)p[0].GetDouble(), (float)p[1].GetDouble());
            throw Fault(subPath, "expected a point [x, y] in world units");
        }
    }
}

/// <summary>A script that cannot be run; the message names the file and what is wrong.</summary>
public sealed class SimScriptException(string message) : Exception(message);
