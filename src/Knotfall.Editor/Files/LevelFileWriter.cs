using System.Globalization;
using System.Text;

namespace Knotfall.Editor;

/// <summary>
/// Writes a level in the shape of the shipped level files: "par" first (when the level has one),
/// then "introduction" or "tutorial" (when there is one) before "phases"; each phase's bars, tiles and ropes; a bar on its own line with one line per point,
/// and one line per tile and per rope, keys in the order the files use. Keys that hold their
/// default are left out (a rope is breakable, a tile is not hidden, a bar point sits on its bar).
/// </summary>
/// <remarks>
/// A rope the file leaves unnamed is named by the loader (r1, r2, … through the level, skipping
/// used names). Its name is only left unwritten while that naming still gives it the same name,
/// so that adding, deleting or reordering ropes never renames another one under a lesson or a
/// script that names it.
/// </remarks>
public static class LevelFileWriter
{
    private const string INDENT = "  ";

    public static string Write(EditorLevel level)
    {
        var named = RopesToName(level);
        var sb = new StringBuilder();
        sb.Append("{\n");
        if (level.Par is { } par) sb.Append(INDENT).Append("\"par\": ").Append(par.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        if (level.Introduction is { } introduction)
        {
            sb.Append(INDENT).Append("\"introduction\": {\n");
            sb.Append(INDENT).Append(INDENT).Append("\"text\": ").Append(Quote(introduction.Text));
            if (introduction.PointAt.Count > 0)
            {
                var pointAt = introduction.PointAt.Count == 1 && !introduction.PointAtList ? Quote(introduction.PointAt[0]) : StringList(introduction.PointAt);
                sb.Append(",\n").Append(INDENT).Append(INDENT).Append("\"pointAt\": ").Append(pointAt);
            }
            sb.Append('\n').Append(INDENT).Append("},\n");
        }
        if (level.Tutorial is { } lesson)
        {
            sb.Append(INDENT).Append("\"tutorial\": {\n");
            sb.Append(INDENT).Append(INDENT).Append("\"ropesToCutInOrder\": ").Append(StringList(lesson.RopesToCutInOrder)).Append(",\n");
            sb.Append(INDENT).Append(INDENT).Append("\"delays\": ").Append(NumberList(lesson.Delays, Number)).Append(",\n");
            sb.Append(INDENT).Append(INDENT).Append("\"texts\": ").Append(StringList(lesson.Texts)).Append(",\n");
            sb.Append(INDENT).Append(INDENT).Append("\"textsPositions\": ").Append(NumberList(lesson.TextsPositions, Plain)).Append('\n');
            sb.Append(INDENT).Append("},\n");
        }
        foreach (var kept in level.Extra) sb.Append(INDENT).Append(Quote(kept.Key)).Append(": ").Append(kept.Json).Append(",\n");
        sb.Append(INDENT).Append("\"phases\": [\n");
        for (var i = 0; i < level.Phases.Count; i++)
        {
            WritePhase(sb, level.Phases[i], named);
            sb.Append(i + 1 < level.Phases.Count ? ",\n" : "\n");
        }
        sb.Append(INDENT).Append("]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void WritePhase(StringBuilder sb, EditorPhase phase, HashSet<EditorRope> named)
    {
        const string IN2 = INDENT + INDENT, IN3 = IN2 + INDENT, IN4 = IN3 + INDENT, IN5 = IN4 + INDENT;
        sb.Append(IN2).Append("{\n");
        sb.Append(IN3).Append("\"bars\": [");
        var bars = Interleave(phase.Bars.Count, phase.Kept, "bars");
        for (var i = 0; i < bars.Count; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n").Append(IN4);
            if (bars[i] is not { Held: var b, Kept: null }) { sb.Append(bars[i].Kept!.Json); continue; }
            var bar = phase.Bars[b];
            sb.Append("{ \"id\": ").Append(Quote(bar.Id)).Append(", \"y\": ").Append(Number(bar.Y)).Append(", \"points\": [");
            var points = Interleave(bar.Points.Count, bar.Kept, "points");
            for (var j = 0; j < points.Count; j++)
            {
                sb.Append(j == 0 ? "\n" : ",\n").Append(IN5);
                if (points[j] is not { Held: var k, Kept: null }) { sb.Append(points[j].Kept!.Json); continue; }
                var point = bar.Points[k];
                sb.Append("{\"id\": ").Append(Quote(point.Id)).Append(", \"x\": ").Append(Number(point.X));
                if (point.Y != 0f) sb.Append(", \"y\": ").Append(Number(point.Y));
                Extras(sb, point.Extra);
                sb.Append('}');
            }
            sb.Append(points.Count > 0 ? "\n" + IN4 + "]" : "]");
            Extras(sb, bar.Extra);
            sb.Append(" }");
        }
        sb.Append(bars.Count > 0 ? "\n" + IN3 + "],\n" : "],\n");

        sb.Append(IN3).Append("\"tiles\": [");
        var tiles = Interleave(phase.Tiles.Count, phase.Kept, "tiles");
        for (var i = 0; i < tiles.Count; i++)
            sb.Append(i == 0 ? "\n" : ",\n").Append(IN4).Append(tiles[i].Kept?.Json ?? Tile(phase.Tiles[tiles[i].Held]));
        sb.Append(tiles.Count > 0 ? "\n" + IN3 + "],\n" : "],\n");

        sb.Append(IN3).Append("\"ropes\": [");
        var ropes = Interleave(phase.Ropes.Count, phase.Kept, "ropes");
        for (var i = 0; i < ropes.Count; i++)
            sb.Append(i == 0 ? "\n" : ",\n").Append(IN4).Append(ropes[i].Kept?.Json ?? Rope(phase.Ropes[ropes[i].Held], named.Contains(phase.Ropes[ropes[i].Held])));
        sb.Append(ropes.Count > 0 ? "\n" + IN3 + "]" : "]");
        foreach (var kept in phase.Extra) sb.Append(",\n").Append(IN3).Append(Quote(kept.Key)).Append(": ").Append(kept.Json);
        sb.Append('\n').Append(IN2).Append('}');
    }

    private static string Tile(EditorTile tile)
    {
        var sb = new StringBuilder();
        sb.Append("{\"id\": ").Append(Quote(tile.Id));
        if (tile.Color is not null) sb.Append(", \"color\": ").Append(Quote(tile.Color));
        if (tile.Generator is not null) sb.Append(", \"generator\": ").Append(StringList(tile.Generator));
        if (tile.RopeLength is { } length) sb.Append(", \"ropeLength\": ").Append(Number(length));
        sb.Append(", \"x\": ").Append(Number(tile.X)).Append(", \"y\": ").Append(Number(tile.Y));
        // A kind marked by a flag ("hidden": true) writes it.
        if (tile.Kind.Flag) sb.Append(", ").Append(Quote(tile.Kind.Key)).Append(": true");
        Optional(sb, "radius", tile.Radius);
        Optional(sb, "mass", tile.Mass);
        Optional(sb, "gravityScale", tile.GravityScale);
        Optional(sb, "drag", tile.Drag);
        Optional(sb, "angularDrag", tile.AngularDrag);
        if (tile.LockRotation is { } locked) sb.Append(", \"lockRotation\": ").Append(locked ? "true" : "false");
        Extras(sb, tile.Extra);
        return sb.Append('}').ToString();
    }

    private static string Rope(EditorRope rope, bool writeId)
    {
        var sb = new StringBuilder("{");
        if (writeId) sb.Append("\"id\": ").Append(Quote(rope.Id)).Append(", ");
        sb.Append("\"from\": ").Append(End(rope.From)).Append(", \"to\": ").Append(End(rope.To));
        if (!rope.Breakable) sb.Append(", \"breakable\": false");
        Optional(sb, "stiffness", rope.Stiffness);
        Extras(sb, rope.Extra);
        return sb.Append('}').ToString();
    }

    private static string End(EditorRopeEnd end)
    {
        if (end.Position is not { } p) return Quote(end.TargetId ?? "");
        var id = end.TargetId is null ? "" : $"\"id\": {Quote(end.TargetId)}, ";
        return $"{{{id}\"x\": {Number(p.X)}, \"y\": {Number(p.Y)}}}";
    }

    /// <summary>The keys the editor keeps without holding them, after its own, as written.</summary>
    private static void Extras(StringBuilder sb, IReadOnlyList<KeptJson> extra)
    {
        foreach (var kept in extra) sb.Append(", ").Append(Quote(kept.Key)).Append(": ").Append(kept.Json);
    }

    /// <summary>One place of a list as written: an element the editor holds (its index), or one it keeps as written.</summary>
    public readonly record struct Slot(int Held, KeptElement? Kept);

    /// <summary>
    /// The order a list is written in: the elements kept as written at their places in the file
    /// (or at the end, once the list has become shorter), the held ones in order around them.
    /// Faults found in the written text are placed back at their objects by the same order.
    /// </summary>
    public static List<Slot> Interleave(int held, IReadOnlyList<KeptElement> kept, string list)
    {
        var mine = kept.Where(k => k.List == list).OrderBy(k => k.Index).ToList();
        var slots = new List<Slot>(held + mine.Count);
        var next = 0;
        foreach (var k in mine)
        {
            while (next < held && slots.Count < k.Index) slots.Add(new Slot(next++, null));
            slots.Add(new Slot(-1, k));
        }
        while (next < held) slots.Add(new Slot(next++, null));
        return slots;
    }

    private static void Optional(StringBuilder sb, string key, float? value)
    {
        if (value is { } v) sb.Append(", \"").Append(key).Append("\": ").Append(Number(v));
    }

    /// <summary>
    /// The ropes whose id must be written: those the file names, and every unnamed one whose name
    /// the loader's naming would not give back. Naming one changes the names left for the others,
    /// so this repeats until nothing changes (it only ever adds, so it ends).
    /// </summary>
    internal static HashSet<EditorRope> RopesToName(EditorLevel level)
    {
        var named = new HashSet<EditorRope>(ReferenceEqualityComparer.Instance);
        var ropes = level.Phases.SelectMany(p => p.Ropes).ToList();
        foreach (var rope in ropes) if (rope.IdWritten) named.Add(rope);
        var others = new HashSet<string>(StringComparer.Ordinal);
        foreach (var phase in level.Phases)
            foreach (var bar in phase.Bars)
            {
                others.Add(bar.Id);
                foreach (var point in bar.Points) others.Add(point.Id);
            }
        foreach (var tile in level.Phases.SelectMany(p => p.Tiles)) others.Add(tile.Id);

        for (var changed = true; changed;)
        {
            changed = false;
            var used = new HashSet<string>(others, StringComparer.Ordinal);
            foreach (var rope in named) used.Add(rope.Id);
            var n = 1;
            foreach (var rope in ropes)
            {
                if (named.Contains(rope)) continue;
                while (used.Contains(AutoName(n))) n++;
                used.Add(AutoName(n));
                if (AutoName(n) == rope.Id) continue;
                named.Add(rope);
                changed = true;
                break;
            }
        }
        return named;
    }

    private static string AutoName(int n) => "r" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A position or size: the shortest text that reads back as the same value, with ".0" on whole numbers ("3.0", "-2.4").</summary>
    public static string Number(float value)
    {
        var text = Plain(value);
        return text.Contains('.') || text.Contains('E') || text.Contains("Infinity") || text.Contains("NaN") ? text : text + ".0";
    }

    /// <summary>The shortest text that reads back as the same value ("640").</summary>
    public static string Plain(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string NumberList(IReadOnlyList<float> values, Func<float, string> format)
        => "[" + string.Join(", ", values.Select(format)) + "]";

    private static string StringList(IReadOnlyList<string> values) => "[" + string.Join(", ", values.Select(Quote)) + "]";

    /// <summary>A JSON string: quotes, backslashes and control characters escaped, everything else as it is.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
