/*
 * Damages one content file on disk so that the game can be run against it. Mutate draws a number
 * that picks one of four paths: an edit of the parsed JSON tree, a tree pushed to a content limit,
 * an escape spliced into the raw text, or damage to the file itself. The tree paths change nodes
 * in memory and leave the writing to Mutate; the other two write for themselves. When JSON does
 * not parse, or the text has no place for the escape, file damage takes over. The Random comes
 * from the caller and is not thread-safe, so parallel workers need a Mutator each.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Knotfall.ContentFuzz;

/// <summary>
/// Breaks one file of a content folder in one way, as a careless edit, a bad tool or a hostile
/// hand would: values out of range or of the wrong type, keys gone or repeated, lists emptied or
/// repeated thousands of times, text cut short or garbled, and files that are not files at all.
/// </summary>
internal sealed class Mutator(Random random, string outside)
{
    /// <summary>
    /// Many of these sit just past a numeric type: 2147483648 is one above the largest int,
    /// 4294967296 one above the largest uint, and 3.5e38 is too big for a float yet fine as a
    /// double. The nodes are shared by all instances, so a user must clone one before putting it in
    /// a tree.
    /// </summary>
    private static readonly JsonNode?[] Extremes =
    [
        0, -1, 1e38, -1e38, 1e308, -1e308, 1e-300, 3.5e38, 2147483648L, -2147483649L, 4294967296L, 100000, -100000, 1e-7,
    ];

    /// <summary>Mutates <paramref name="path"/> (a file of the folder) and says how.</summary>
    public string Mutate(string path)
    {
        // Of the 24 draws, 0 to 11 edit the tree, 12 to 19 damage the file, 20 and 21 insert a
        // surrogate, and 22 and 23 go for a limit. A tree draw on a file that yields no tree drops
        // through to MutateFile.
        var kind = random.Next(24);
        if (kind is >= 20 and < 22) return Surrogate(path);
        if (kind is >= 22 && TryReadJson(path) is { } limited)
        {
            var described = PastALimit(ref limited);
            File.WriteAllText(path, limited?.ToJsonString(new JsonSerializerOptions { MaxDepth = 2000 }) ?? "null");
            return described;
        }
        if (kind < 12 && TryReadJson(path) is { } root)
        {
            var described = MutateJson(ref root, kind);
            // Replace can leave the root null, which is written as the JSON literal. The raised
            // MaxDepth leaves room for the 600 arrays that case 9 of MutateJson can wrap round a
            // value.
            File.WriteAllText(path, root?.ToJsonString(new JsonSerializerOptions { MaxDepth = 2000 }) ?? "null");
            return described;
        }
        return MutateFile(path, random.Next(10));
    }

    /// <summary>A lone UTF-16 surrogate written as an escape at the start of a key or a string: valid JSON, but no text.</summary>
    private string Surrogate(string path)
    {
        var text = File.ReadAllText(path);
        var starts = new List<int>();
        // A closing quote is followed by punctuation or white space, so asking for a letter or
        // digit finds text inside a key or string. In {"id":1} the quote at 1 qualifies and the
        // escape goes in at 2.
        for (var i = text.IndexOf('"'); i >= 0; i = text.IndexOf('"', i + 1))
            if (i + 1 < text.Length && char.IsAsciiLetterOrDigit(text[i + 1])) starts.Add(i + 1);
        if (starts.Count == 0) return MutateFile(path, 1);
        var at = starts[random.Next(starts.Count)];
        // The doubled backslash puts plain ASCII in the file, so the bad code unit appears only
        // when a parser decodes the escape. The last choice is a pair in the wrong order, which
        // does not combine into a character either.
        var escape = new[] { "\\ud800", "\\udfff", "\\udc00\\ud800" }[random.Next(3)];
        File.WriteAllText(path, text.Insert(at, escape));
        return $"surrogate {escape} at character {at}";
    }

    /// <summary>A value at a limit of the content rules or past it: the tray's slots, a generator's queue, a message, a phase's lists.</summary>
    private string PastALimit(ref JsonNode? root)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        if (root is JsonObject config && config.ContainsKey("CollectorSlotsAmount"))
        {
            var slots = new[] { 12, 13, 100, 100_000, int.MaxValue }[random.Next(5)];
            config["CollectorSlotsAmount"] = slots;
            return $"slots = {slots}";
        }
        var queues = nodes.OfType<JsonObject>().Where(o => o["generator"] is JsonArray).ToList();
        var phases = nodes.OfType<JsonObject>().Where(o => o["tiles"] is JsonArray).ToList();
        // A draw whose guard fails goes to default, not to the other guarded case. With no
        // generator and no phases array, all three draws therefore end there.
        switch (random.Next(3))
        {
            case 0 when queues.Count > 0:
                var queue = (JsonArray)queues[random.Next(queues.Count)]["generator"]!;
                // The queue only grows: with 3 entries and a length of 25 it gains 22 copies of
                // its first entry. Each must be a clone, because a JsonNode can have only one
                // parent.
                var length = new[] { 24, 25, 1000, 100_000 }[random.Next(4)];
                while (queue.Count < length) queue.Add(queue[0]!.DeepClone());
                return $"generator {queue.GetPath()} of {length}";
            case 1 when root is JsonObject level && level["phases"] is JsonArray:
                var characters = new[] { 200, 201, 5000, 400_000 }[random.Next(4)];
                // The phrase is 8 characters long, and the extra repeat makes up for the integer
                // division: for 201 characters, 26 repeats give 208, which are then cut to 201.
                level["introduction"] = new JsonObject { ["text"] = string.Concat(Enumerable.Repeat("Cut it! ", characters / 8 + 1))[..characters] };
                return $"introduction of {characters} characters";
            default:
                if (phases.Count == 0) return "(nothing with a limit)";
                var phase = phases[random.Next(phases.Count)];
                var tiles = (JsonArray)phase["tiles"]!;
                var count = new[] { 60, 61, 1000, 10_000 }[random.Next(4)];
                // New tiles with ids of their own, all hung from the first tile: a board that is big, not broken.
                var first = tiles[0]!["id"]!.GetValue<string>();
                var ropes = phase["ropes"] as JsonArray ?? new JsonArray();
                phase["ropes"] = ropes;
                for (var n = tiles.Count; n < count; n++)
                {
                    // The x cycles through five columns from -2 to 2 while y sinks by 0.001 a
                    // tile, so no two new tiles share a position. Tile 60 lands at (-2, 3.94),
                    // tile 61 at (-1, 3.939).
                    tiles.Add(new JsonObject { ["id"] = $"fz{n}", ["color"] = "red", ["x"] = (n % 5) - 2.0, ["y"] = 4.0 - n * 0.001 });
                    ropes.Add(new JsonObject { ["from"] = first, ["to"] = $"fz{n}" });
                }
                return $"phase {phase.GetPath()} of {count} tiles";
        }
    }

    /// <summary>
    /// Needs a root that is not null, so that there is at least one node to draw as the target.
    /// </summary>
    private string MutateJson(ref JsonNode? root, int kind)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[random.Next(nodes.Count)];
        switch (kind)
        {
            case 2:
                // A plausible slip: a number scaled, so that much of the content stays playable.
                var plain = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                if (plain.Count == 0) goto case 3;
                var slipped = plain[random.Next(plain.Count)];
                // The factor runs from -2 up to 3, so a draw below 0.4 flips the sign: 4 becomes 6
                // at a draw of 0.7 and -4 at 0.2. GetValue<double> accepts whole numbers here
                // because the nodes were parsed from text; a JsonValue made from an int would
                // throw.
                var scaled = JsonValue.Create(Math.Round(slipped.GetValue<double>() * (random.NextDouble() * 5 - 2), 3));
                Replace(ref root, slipped, scaled);
                return $"number {slipped.GetPath()} = {scaled.ToJsonString()}";
            case 0:
            case 1:
                var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                if (numbers.Count == 0) goto case 3;
                var number = numbers[random.Next(numbers.Count)];
                var extreme = Extremes[random.Next(Extremes.Length)]!.DeepClone();
                Replace(ref root, number, extreme);
                return $"number {number.GetPath()} = {extreme.ToJsonString()}";
            // Also where other cases jump when they find nothing suitable, since it needs only the
            // target.
            case 3:
                JsonNode?[] others = ["text", true, null, new JsonArray(), new JsonObject(), 7, "", new string('x', 100_000), "\u0000\uD83D\uDE00#"];
                var other = others[random.Next(others.Length)]?.DeepClone();
                Replace(ref root, target, other);
                return $"type {target.GetPath()} = {Short(other)}";
            case 4:
                var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                if (objects.Count == 0) goto case 3;
                var owner = objects[random.Next(objects.Count)];
                var key = owner.ElementAt(random.Next(owner.Count)).Key;
                owner.Remove(key);
                return $"delete {owner.GetPath()}.{key}";
            case 5:
            case 6:
                var lists = nodes.OfType<JsonArray>().Where(a => a.Count > 0).ToList();
                if (lists.Count == 0) goto case 3;
                var list = lists[random.Next(lists.Count)];
                var copies = new[] { 2, 10, 300, 5000, 20000 }[random.Next(5)];
                var item = list[random.Next(list.Count)];
                // A JSON null in a list is a C# null, hence the null-conditional clone.
                for (var i = 0; i < copies; i++) list.Add(item?.DeepClone());
                return $"repeat {list.GetPath()} item x{copies}";
            case 7:
                var arrays = nodes.OfType<JsonArray>().ToList();
                if (arrays.Count == 0) goto case 3;
                var emptied = arrays[random.Next(arrays.Count)];
                emptied.Clear();
                return $"empty {emptied.GetPath()}";
            case 8:
                var holders = nodes.OfType<JsonObject>().ToList();
                if (holders.Count == 0) goto case 3;
                var holder = holders[random.Next(holders.Count)];
                var entry = holder.Count == 0 ? "unknown" : holder.ElementAt(random.Next(holder.Count)).Key;
                var renamed = random.Next(2) == 0 ? entry.ToUpperInvariant() : entry + "x";
                // Upper-casing can leave a key as it was, and the new name may already be taken;
                // either would overwrite an entry instead of adding one.
                if (holder.ContainsKey(renamed)) goto case 3;
                holder[renamed] = holder.Count == 0 ? 1 : holder[entry]?.DeepClone();
                // Half the time the old key stays, so both spellings are present. An empty object
                // has no "unknown" key to remove and just gains the new one.
                if (holder.ContainsKey(entry) && random.Next(2) == 0) holder.Remove(entry);
                return $"rename {holder.GetPath()}.{entry} -> {renamed}";
            case 9:
                JsonNode? nested = target.DeepClone();
                // Both depths exceed the 64 levels that System.Text.Json reads by default, 70 only
                // just.
                var depth = random.Next(2) == 0 ? 70 : 600;
                for (var i = 0; i < depth; i++) nested = new JsonArray(nested);
                Replace(ref root, target, nested);
                return $"nest {target.GetPath()} {depth} deep";
            case 10:
                // An id or a name pointed at another one of the file, or made to collide.
                var strings = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                if (strings.Count < 2) goto case 3;
                var a = strings[random.Next(strings.Count)];
                var b = strings[random.Next(strings.Count)];
                Replace(ref root, a, b.DeepClone());
                return $"copy string {b.GetPath()} to {a.GetPath()}";
            default:
                var values = nodes.Where(n => n is JsonValue).ToList();
                if (values.Count == 0) goto case 3;
                var value = values[random.Next(values.Count)];
                JsonNode?[] odd = ["../../etc/passwd", "/dev/zero", "levels/../config", "-1", "NaN", "1e999", "CON"];
                var chosen = odd[random.Next(odd.Length)];
                Replace(ref root, value, chosen?.DeepClone());
                return $"odd value {value.GetPath()} = {Short(chosen)}";
        }
    }

    private string MutateFile(string path, int kind)
    {
        var bytes = File.ReadAllBytes(path);
        switch (kind)
        {
            case 0:
                // The upper bound is exclusive, so the cut can leave anything from an empty file
                // to the whole of it.
                File.WriteAllBytes(path, bytes[..random.Next(bytes.Length + 1)]);
                return "truncate";
            case 1:
                // The bound is drawn again on each pass, which gives at least one and at most five
                // writes.
                for (var i = 0; i < random.Next(1, 6); i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                File.WriteAllBytes(path, bytes);
                return "flip bytes";
            case 2:
                var noise = new byte[random.Next(0, 4096)];
                random.NextBytes(noise);
                File.WriteAllBytes(path, noise);
                return "random bytes";
            case 3:
                File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("// note\n/* a */"), .. bytes]);
                return "mark and comments (still sound)";
            case 4:
                File.Delete(path);
                return "delete file";
            case 5:
                File.Delete(path);
                Directory.CreateDirectory(path);
                return "folder in its place";
            case 6:
                File.Delete(path);
                // Opening a pipe for reading normally blocks until a writer comes, so a game that
                // simply opens it runs into the time limit. Waiting for mkfifo ensures the pipe
                // exists before the game starts.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!) mkfifo.WaitForExit();
                return "pipe in its place";
            case 7:
                // The data stays intact and only its location changes. The outside folder must
                // already exist, and the random name avoids a clash there.
                var escaped = Path.Combine(outside, Guid.NewGuid().ToString("N") + ".json");
                File.Move(path, escaped);
                File.CreateSymbolicLink(path, escaped);
                return "link to a file outside";
            case 8:
                File.Delete(path);
                File.CreateSymbolicLink(path, "/dev/zero");
                return "link to /dev/zero";
            default:
                using (var huge = new FileStream(path, FileMode.Append))
                {
                    var spaces = new byte[1 << 20];
                    Array.Fill(spaces, (byte)' ');
                    // White space after the JSON value keeps sound JSON sound, so only the size is
                    // tested.
                    for (var i = 0; i < 12; i++) huge.Write(spaces);
                }
                return "12 MB of padding";
        }
    }

    /// <summary>
    /// Null means either malformed JSON or the literal null; callers treat both as having no tree
    /// to edit.
    /// </summary>
    private static JsonNode? TryReadJson(string path)
    {
        try { return JsonNode.Parse(File.ReadAllText(path)); }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Lists parents before their children, the root first. JSON nulls are left out, so they are
    /// never picked as a target.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) Collect(v, into);
        if (node is JsonArray a) foreach (var v in a) Collect(v, into);
    }

    /// <summary>
    /// The root has no parent to assign through, hence the ref. The replacement must not belong to
    /// a tree already, or the assignment throws.
    /// </summary>
    private static void Replace(ref JsonNode? root, JsonNode target, JsonNode? with)
    {
        if (target.Parent is null) { root = with; return; }
        if (target.Parent is JsonObject o) o[target.GetPropertyName()] = with;
        else if (target.Parent is JsonArray a) a[target.GetElementIndex()] = with;
    }

    /// <summary>
    /// Keeps reports readable: the string of 100,000 x's shrinks to 40 characters and an ellipsis.
    /// </summary>
    private static string Short(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length > 40 ? text[..40] + "…" : text;
    }
}
