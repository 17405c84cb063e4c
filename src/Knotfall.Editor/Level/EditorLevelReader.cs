/*
 * Builds an EditorLevel from JSON text one object at a time, sorting every key into a typed field
 * or into raw text. Read checks the outline first, then fills the level's own keys, then has Phase
 * hand each list item to Bar, Tile or Rope. Those return null with a reason when a required value
 * is absent, and the item is then kept whole in the list of kept elements, with its index. A key
 * that does not fit inside an item that can be held goes to that item's Extra instead. Ropes
 * without an id are named last, since that needs the ids of the whole level.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Knotfall.Editor;

/// <summary>
/// Reads a level file that the game cannot load (or that holds keys the game does not read) into
/// the editor's level, holding whatever it can: a tile with an unknown colour is held as it is,
/// and validation says what is wrong at its place. What the editor cannot hold (a tile without a
/// position, a number written as a word, a key the game does not read) is kept as written, shown,
/// and written back where it was, so that nothing is dropped until the designer removes it. Only
/// a file that is not a JSON object with a list of phases (each an object) cannot be opened.
/// </summary>
public static class EditorLevelReader
{
    /// <summary>
    /// Comments and trailing commas are accepted, with the same options EditorLevelImport uses when
    /// it looks for written rope ids. Nesting deeper than 64 makes Parse throw a JsonException,
    /// which Read reports as a problem.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The level, or null with <paramref name="problem"/> when the text cannot be opened at all.</summary>
    public static EditorLevel? Read(string text, out string? problem)
    {
        problem = null;
        JsonDocument document;
        try { document = JsonDocument.Parse(text, s_options); }
        catch (JsonException e)
        {
            problem = $"it is not JSON ({e.Message})";
            return null;
        }
        // Elements can be read only until the document is disposed, so whatever the level keeps
        // must be copied out as strings or numbers inside this block, never as a JsonElement.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
            if (!root.TryGetProperty("phases", out var phases) || phases.ValueKind != JsonValueKind.Array) { problem = "it has no list of \"phases\""; return null; }
            // Checked for the whole list before anything is built, because Phase enumerates its
            // element's properties without a test of its own, and that throws on anything but an
            // object.
            if (phases.EnumerateArray().Any(p => p.ValueKind != JsonValueKind.Object)) { problem = "one of its \"phases\" is not an object"; return null; }

            var level = new EditorLevel();
            var extra = new List<KeptJson>();
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    // The phases are read after this loop; without this case they would fall to
                    // the default and land in Extra as well as in Phases.
                    case "phases": break;
                    // A par that is not a whole number within int's range, such as 3.5 or "3",
                    // fails the guard and drops to the default, so it stays as raw text and Par
                    // stays null.
                    case "par" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var par): level.Par = par; break;
                    case "introduction" when Introduction(value) is { } introduction: level.Introduction = introduction; break;
                    case "tutorial" when Lesson(value) is { } lesson: level.Tutorial = lesson; break;
                    default: extra.Add(new KeptJson(property.Name, value.GetRawText())); break;
                }
            }
            level.Extra = extra;
            foreach (var phase in phases.EnumerateArray()) level.Phases.Add(Phase(phase));
            // Must come after the last phase is added: a name is free only if no object in any
            // phase, even a later one, uses it.
            NameUnnamedRopes(level);
            return level;
        }
    }

    private static EditorPhase Phase(JsonElement element)
    {
        var phase = new EditorPhase();
        var kept = new List<KeptElement>();
        var extra = new List<KeptJson>();
        foreach (var property in element.EnumerateObject())
        {
            var list = property.Name;
            // A known name whose value is not an array, such as "tiles": {}, is treated like an
            // unknown key and kept in one piece.
            if (list is not ("bars" or "tiles" or "ropes") || property.Value.ValueKind != JsonValueKind.Array)
            {
                extra.Add(new KeptJson(property.Name, property.Value.GetRawText()));
                continue;
            }
            // Counts held and unheld items alike, so a kept element remembers its place in the
            // file's list. With three tiles of which the second has no "x", the first and third go
            // to phase.Tiles and the second is kept as ("tiles", 1).
            var index = 0;
            foreach (var item in property.Value.EnumerateArray())
            {
                string? why = null;
                var held = list switch
                {
                    "bars" => Bar(item, out why) is { } bar && Add(phase.Bars, bar),
                    "tiles" => Tile(item, out why) is { } tile && Add(phase.Tiles, tile),
                    _ => Rope(item, out why) is { } rope && Add(phase.Ropes, rope),
                };
                if (!held) kept.Add(new KeptElement(list, index, item.GetRawText(), why ?? "it cannot be read"));
                index++;
            }
        }
        phase.Kept = kept;
        phase.Extra = extra;
        return phase;
    }

    /// <summary>
    /// Returns true so that adding can stand as the right side of &amp;&amp; in Phase's switch,
    /// where it runs only if the item was read.
    /// </summary>
    private static bool Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return true;
    }

    /// <summary>
    /// Needs an id and a finite y; points are optional. A bar whose "points" is not an array still
    /// opens, without points, and the odd value goes to Extra.
    /// </summary>
    private static EditorBar? Bar(JsonElement element, out string? why)
    {
        why = null;
        if (element.ValueKind != JsonValueKind.Object) { why = "it is not an object"; return null; }
        string? id = null;
        float? y = null;
        JsonElement? points = null;
        var extra = new List<KeptJson>();
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "id" when value.ValueKind == JsonValueKind.String: id = value.GetString(); break;
                case "y" when Number(value) is { } v: y = v; break;
                case "points" when value.ValueKind == JsonValueKind.Array: points = value; break;
                default: extra.Add(new KeptJson(property.Name, value.GetRawText())); break;
            }
        }
        // The extras gathered so far are let go here, which loses nothing because Phase keeps the
        // raw text of the whole bar. For {"id": "a-bar", "y": "5"} the y stays null and the reason
        // names "y".
        if (id is null || y is null) { why = Missing(id is null ? "id" : "y"); return null; }
        var bar = new EditorBar(id, y.Value) { Extra = extra };
        var kept = new List<KeptElement>();
        var index = 0;
        foreach (var item in points is { } list ? list.EnumerateArray().ToList() : [])
        {
            // Point sets a reason whenever it returns null, which is what the ! relies on. An
            // unreadable point costs only itself: the bar and its other points are still held.
            if (Point(item, out var pointWhy) is { } point) bar.Points.Add(point);
            else kept.Add(new KeptElement("points", index, item.GetRawText(), pointWhy!));
            index++;
        }
        bar.Kept = kept;
        return bar;
    }

    private static EditorBarPoint? Point(JsonElement element, out string? why)
    {
        why = null;
        if (element.ValueKind != JsonValueKind.Object) { why = "it is not an object"; return null; }
        string? id = null;
        float? x = null, y = null;
        var extra = new List<KeptJson>();
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "id" when value.ValueKind == JsonValueKind.String: id = value.GetString(); break;
                case "x" when Number(value) is { } v: x = v; break;
                case "y" when Number(value) is { } v: y = v; break;
                default: extra.Add(new KeptJson(property.Name, value.GetRawText())); break;
            }
        }
        if (id is null || x is null) { why = Missing(id is null ? "id" : "x"); return null; }
        // Only y may be left out, and it then counts as 0. A y of the wrong type also gives 0,
        // while its raw text stays in Extra.
        return new EditorBarPoint(id, x.Value, y ?? 0f) { Extra = extra };
    }

    private static EditorTile? Tile(JsonElement element, out string? why)
    {
        why = null;
        if (element.ValueKind != JsonValueKind.Object) { why = "it is not an object"; return null; }
        string? id = null;
        // Nullable so that a missing coordinate can be told from a written 0; the tile made below
        // already holds 0 for both and could not show the difference.
        float? x = null, y = null;
        var tile = new EditorTile("", 0f, 0f);
        var extra = new List<KeptJson>();
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            // The first arm whose guard passes runs its assignment at once through Set and yields
            // true. A right name with a wrong value, such as "mass": "heavy", passes no guard and
            // yields false.
            var taken = property.Name switch
            {
                "id" when value.ValueKind == JsonValueKind.String => Set(() => id = value.GetString()),
                "x" when Number(value) is { } v => Set(() => x = v),
                "y" when Number(value) is { } v => Set(() => y = v),
                "color" when value.ValueKind == JsonValueKind.String => Set(() => tile.Color = value.GetString()),
                "generator" when Strings(value) is { } queue => Set(() => tile.Generator = queue),
                "ropeLength" when Number(value) is { } v => Set(() => tile.RopeLength = v),
                "hidden" when Bool(value) is { } v => Set(() => tile.Hidden = v),
                "radius" when Number(value) is { } v => Set(() => tile.Radius = v),
                "mass" when Number(value) is { } v => Set(() => tile.Mass = v),
                "gravityScale" when Number(value) is { } v => Set(() => tile.GravityScale = v),
                "drag" when Number(value) is { } v => Set(() => tile.Drag = v),
                "angularDrag" when Number(value) is { } v => Set(() => tile.AngularDrag = v),
                "lockRotation" when Bool(value) is { } v => Set(() => tile.LockRotation = v),
                // A kind marked by a flag of its own ("wild": true).
                _ when FlagKind(property.Name) is { } kind && Bool(value) == true => Set(() => tile.Kind = kind),
                _ => false,
            };
            // A kind's flag written as false also ends up here, since only true sets Kind.
            if (!taken) extra.Add(new KeptJson(property.Name, value.GetRawText()));
        }
        if (id is null || x is null || y is null) { why = Missing(id is null ? "id" : x is null ? "x" : "y"); return null; }
        tile.Id = id;
        tile.X = x.Value;
        tile.Y = y.Value;
        tile.Extra = extra;
        return tile;
    }

    /// <summary>The standing kind whose key is a flag named <paramref name="key"/>, or null.</summary>
    private static Knotfall.Game.Formation.TileKind? FlagKind(string key)
        => Knotfall.Game.Formation.TileKinds.Standing.FirstOrDefault(k => k.Flag && k.Key == key);

    private static EditorRope? Rope(JsonElement element, out string? why)
    {
        why = null;
        if (element.ValueKind != JsonValueKind.Object) { why = "it is not an object"; return null; }
        string? id = null;
        EditorRopeEnd? from = null, to = null;
        // Null means the file gave no usable value: breakable then becomes true, while stiffness
        // is passed on as null, so a rope without one stays distinct from a rope that writes a
        // number.
        bool? breakable = null;
        float? stiffness = null;
        var extra = new List<KeptJson>();
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            var taken = property.Name switch
            {
                "id" when value.ValueKind == JsonValueKind.String => Set(() => id = value.GetString()),
                "from" when End(value) is { } end => Set(() => from = end),
                "to" when End(value) is { } end => Set(() => to = end),
                "breakable" when Bool(value) is { } v => Set(() => breakable = v),
                "stiffness" when Number(value) is { } v => Set(() => stiffness = v),
                _ => false,
            };
            if (!taken) extra.Add(new KeptJson(property.Name, value.GetRawText()));
        }
        // An end that End cannot read leaves its variable null, so the whole rope is kept as
        // written, not just the faulty end.
        if (from is null || to is null) { why = Missing(from is null ? "from" : "to"); return null; }
        // An unnamed rope is named once the whole level is read, as the loader names it.
        return new EditorRope(id ?? "", from, to) { IdWritten = id is not null, Breakable = breakable ?? true, Stiffness = stiffness, Extra = extra };
    }

    /// <summary>
    /// An end is either a bare string or an object with x, y and an optional id. {"x": 1, "y": 2}
    /// gives a null id at (1, 2), while {"id": "a7"} gives null because both coordinates are
    /// required in the object form.
    /// </summary>
    private static EditorRopeEnd? End(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String) return EditorRopeEnd.To(value.GetString()!);
        if (value.ValueKind != JsonValueKind.Object) return null;
        string? id = null;
        float? x = null, y = null;
        foreach (var property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "id" when property.Value.ValueKind == JsonValueKind.String: id = property.Value.GetString(); break;
                case "x" when Number(property.Value) is { } v: x = v; break;
                case "y" when Number(property.Value) is { } v: y = v; break;
                // There is no place here to collect extra keys, so one unknown or mistyped key
                // rejects the end and, through Rope, keeps the whole rope as raw text.
                default: return null;
            }
        }
        return x is { } px && y is { } py ? new EditorRopeEnd(id, new Vector2(px, py)) : null;
    }

    /// <summary>
    /// All or nothing: one key that does not fit returns null, and Read then keeps the whole value
    /// in the level's Extra. An empty object is accepted and gives the defaults.
    /// </summary>
    private static EditorIntroduction? Introduction(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        var introduction = new EditorIntroduction();
        foreach (var property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "text" when property.Value.ValueKind == JsonValueKind.String: introduction.Text = property.Value.GetString()!; break;
                case "pointAt" when property.Value.ValueKind == JsonValueKind.String: introduction.PointAt = [property.Value.GetString()!]; break;
                // Reached for the array form only. "a7" and ["a7"] give the same PointAt, and this
                // flag is what tells them apart.
                case "pointAt" when Strings(property.Value) is { } ids: introduction.PointAt = ids; introduction.PointAtList = true; break;
                default: return null;
            }
        }
        return introduction;
    }

    /// <summary>
    /// All or nothing, like Introduction. Absent lists stay empty, and the lengths of the four
    /// lists are not compared here.
    /// </summary>
    private static EditorLesson? Lesson(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        var lesson = new EditorLesson();
        foreach (var property in value.EnumerateObject())
        {
            var v = property.Value;
            switch (property.Name)
            {
                case "ropesToCutInOrder" when Strings(v) is { } ropes: lesson.RopesToCutInOrder = ropes; break;
                case "texts" when Strings(v) is { } texts: lesson.Texts = texts; break;
                case "delays" when Numbers(v) is { } delays: lesson.Delays = delays; break;
                case "textsPositions" when Numbers(v) is { } heights: lesson.TextsPositions = heights; break;
                default: return null;
            }
        }
        return lesson;
    }

    /// <summary>Ropes without an id become r1, r2, … counted through the level, skipping names already used (the loader's naming).</summary>
    private static void NameUnnamedRopes(EditorLevel level)
    {
        // Taken once and kept current by hand below. If the file names one rope r2 and leaves two
        // unnamed, the first gets r1 and the second skips r1 and r2 to become r3.
        var used = level.UsedIds();
        var n = 1;
        foreach (var rope in level.Phases.SelectMany(p => p.Ropes).Where(r => !r.IdWritten))
        {
            while (used.Contains(Name(n))) n++;
            rope.Id = Name(n);
            // The counter is not advanced after a name is given; it is this entry that makes the
            // search step past it for the next rope.
            used.Add(rope.Id);
        }

        static string Name(int n) => "r" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Wraps an assignment as an expression that yields true, so that it can be an arm of the
    /// switches in Tile and Rope.
    /// </summary>
    private static bool Set(Action set)
    {
        set();
        return true;
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on a value that is not a number. The
    /// finite test turns away numbers too large for a float, such as 1e39, which can come back as
    /// infinity.
    /// </summary>
    private static float? Number(JsonElement value)
        => value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var v) && float.IsFinite(v) ? v : null;

    private static bool? Bool(JsonElement value) => value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };

    /// <summary>
    /// One item that is not a string makes the whole result null, so a list is never held in part;
    /// an empty array gives an empty list, not null.
    /// </summary>
    private static List<string>? Strings(JsonElement value)
        => value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String)
            ? value.EnumerateArray().Select(e => e.GetString()!).ToList() : null;

    /// <summary>
    /// Follows the same rule as Strings: [1, "2"] gives null, not a list with just the 1.
    /// </summary>
    private static List<float>? Numbers(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array) return null;
        var numbers = new List<float>();
        foreach (var item in value.EnumerateArray())
        {
            if (Number(item) is not { } v) return null;
            numbers.Add(v);
        }
        return numbers;
    }

    /// <summary>
    /// One wording covers both cases because the readers cannot tell them apart: an absent key and
    /// a mistyped one both leave the variable null.
    /// </summary>
    private static string Missing(string key) => $"its \"{key}\" is missing or not what it must be";
}
