using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Knotfall.Engine.Storage;

namespace Knotfall.Sim;

/// <summary>
/// A script of inputs: <c>{"actions": [ {"at": 1.5, "cut": "r1"}, … ]}</c>, sorted by
/// <c>at</c> (seconds on the run's unscaled clock; equal times keep the file's order). Each action
/// is named by the one key beside <c>at</c> (and its own options); a new kind of action is one more
/// entry of <see cref="Kinds"/>.
/// </summary>
/// <remarks>
/// Every value is bounded, so that no script can make a run that never ends: numbers must be
/// finite, a point lies within <see cref="MAX_COORDINATE"/> units of the middle of the board, a
/// swipe lasts at most <see cref="MAX_SECONDS"/>, and the file is at most <see cref="MAX_FILE_BYTES"/>.
/// An action whose time lies past the end of the run is fine: it never runs.
/// </remarks>
public sealed class SimScript
{
    public const float DEFAULT_SWIPE_SECONDS = 0.2f;
    /// <summary>The longest a swipe, or a whole run (<c>--seconds</c>), may last: one hour of game time.</summary>
    public const double MAX_SECONDS = 3600;
    /// <summary>How far from the middle a scripted point may lie, in world units (the view is about 10 wide).</summary>
    public const float MAX_COORDINATE = 1000;
    /// <summary>The largest script read; the longest scripts the playtester writes are a few kilobytes.</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;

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
        ["hint"] = new([], r => new HintAction(r.At, r.OneOf("hint", HintAction.WAIT, HintAction.FOLLOW) == HintAction.FOLLOW)),
    };

    /// <summary>Reads a script file; throws <see cref="SimScriptException"/> naming the file, the place and the fault.</summary>
    public static SimScript Load(string path)
    {
        var bytes = BoundedFile.TryRead(path, MAX_FILE_BYTES, out _, out var problem)
            ?? throw new SimScriptException($"{path}: {problem}");
        return Parse(bytes, path);
    }

    public static SimScript Parse(string json, string fileName) => Parse(System.Text.Encoding.UTF8.GetBytes(json), fileName);

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static SimScript Parse(ReadOnlyMemory<byte> bytes, string fileName)
    {
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) throw new SimScriptException($"{fileName}: not UTF-8 text");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, ReadOptions); }
        catch (JsonException e) { throw new SimScriptException($"{fileName}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (JsonTextCheck.FindInvalidText(root) is { } invalid) throw new SimScriptException($"{fileName} {invalid.Path}: {JsonTextCheck.Describe(invalid.Spelling)}");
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

        public double At => Element.TryGetProperty("at", out var at) && at.ValueKind == JsonValueKind.Number && at.GetDouble() is >= 0 and var t && double.IsFinite(t)
            ? t
            : throw Fault(".at", "expected a time in seconds, 0 or more" + Found(at));

        public string String(string key, string what = "a rope id") => Element.GetProperty(key) is { ValueKind: JsonValueKind.String } s && s.GetString() is { Length: > 0 } text
            ? text
            : throw Fault("." + key, "expected " + what);

        public Vector2 Point(string key) => ReadPoint(Element.GetProperty(key), "." + key);

        public string OneOf(string key, params string[] words) => Element.GetProperty(key) is { ValueKind: JsonValueKind.String } s && s.GetString() is { } text && words.Contains(text)
            ? text
            : throw Fault("." + key, $"expected {string.Join(" or ", words.Select(w => $"\"{w}\""))}" + Found(Element.GetProperty(key)));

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
            return value.ValueKind == JsonValueKind.Number && value.GetDouble() is >= 0 and <= MAX_SECONDS and var s
                ? (float)s
                : throw Fault("." + key, $"expected a number of seconds from 0 to {MAX_SECONDS.ToString(CultureInfo.InvariantCulture)}" + Found(value));
        }

        private Vector2 ReadPoint(JsonElement p, string subPath)
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || !p.EnumerateArray().All(c => c.ValueKind == JsonValueKind.Number))
                throw Fault(subPath, "expected a point [x, y] in world units");
            foreach (var c in p.EnumerateArray())
                if (c.GetDouble() is not (>= -MAX_COORDINATE and <= MAX_COORDINATE))
                    throw Fault(subPath, $"expected a point [x, y] within {MAX_COORDINATE.ToString(CultureInfo.InvariantCulture)} world units of the middle, found {c.GetRawText()}");
            return new Vector2((float)p[0].GetDouble(), (float)p[1].GetDouble());
        }

        /// <summary>", found 1e999" for a value that was given, so that the message names it.</summary>
        private static string Found(JsonElement value) => value.ValueKind == JsonValueKind.Undefined ? "" : $", found {value.GetRawText()}";
    }
}

/// <summary>A script that cannot be run; the message names the file and what is wrong.</summary>
public sealed class SimScriptException(string message) : Exception(message);
