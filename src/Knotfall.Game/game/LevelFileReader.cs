using System.Text.Json;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Flow;

/// <summary>
/// Reads one level file (levels/&lt;name&gt;.json) into a <see cref="LevelData"/>, reporting every
/// problem of the file. Each phase is read bars first, then tiles, then ropes, whatever the key
/// order, so that a rope end can be checked against the points and tiles of its phase. Ids are
/// unique through the whole level; ropes without an id are named once every phase is read.
/// </summary>
internal sealed partial class LevelFileReader
{
    private readonly ContentReport _report;
    private readonly IReadOnlySet<string>? _colorIds;
    /// <summary>Every authored id of the level and the path where it first appeared.</summary>
    private readonly Dictionary<string, string> _idPaths = new(StringComparer.Ordinal);
    private readonly List<List<RopeDefinition>> _phaseRopes = new();
    /// <summary>Ropes authored without an id, in level order: (phase, index in that phase).</summary>
    private readonly List<(int Phase, int Index)> _unnamedRopes = new();

    private LevelFileReader(ContentReport report, IReadOnlySet<string>? colorIds)
    {
        _report = report;
        _colorIds = colorIds;
    }

    /// <summary>
    /// Reads the level; null when the file has errors. <paramref name="colorIds"/> null means the
    /// colours could not be read, so colour references are not checked.
    /// </summary>
    public static LevelData? Read(string fullPath, string name, ContentReport report, IReadOnlySet<string>? colorIds)
    {
        using var document = report.Parse(fullPath);
        if (document is null) return null;
        var errorsBefore = report.ErrorCount;
        var level = new LevelFileReader(report, colorIds).ReadLevel(document.RootElement, name);
        return report.ErrorCount == errorsBefore ? level : null;
    }

    /// <summary>Reads a level from its text, with the same checks as a file; null when it has errors.</summary>
    public static LevelData? ReadText(string text, string name, ContentReport report, IReadOnlySet<string>? colorIds)
    {
        using var document = report.ParseText(text);
        if (document is null) return null;
        var errorsBefore = report.ErrorCount;
        var level = new LevelFileReader(report, colorIds).ReadLevel(document.RootElement, name);
        return report.ErrorCount == errorsBefore ? level : null;
    }

    private LevelData? ReadLevel(JsonElement root, string name)
    {
        if (JsonObjectReader.Open(root, "$", _report) is not { } level) return null;
        var phases = new List<PhaseDefinition>();
        if (level.Array("phases", required: true) is { } phaseItems)
        {
            if (phaseItems.Count == 0) level.Error("phases", "a level needs at least one phase");
            AtMost(level, "phases", phaseItems.Count, ContentLimits.MAX_PHASES, "a level holds at most {0} phases");
            for (var i = 0; i < phaseItems.Count; i++)
                phases.Add(ReadPhase(phaseItems[i], ContentReport.Index(level.PathOf("phases"), i)));
            var tiles = phases.Sum(p => p.Tiles.Sum(t => t.Generator?.Count ?? 1));
            AtMost(level, "phases", tiles, ContentLimits.MAX_TILES_PER_LEVEL, "a level holds at most {0} tiles, a generator's queue counted tile by tile");
        }
        NameUnnamedRopes();
        for (var i = 0; i < phases.Count; i++) phases[i] = phases[i] with { Ropes = _phaseRopes[i] };

        TutorialDefinition? tutorial = null;
        if (level.Value("tutorial") is { } tutorialElement) tutorial = ReadTutorial(tutorialElement, level.PathOf("tutorial"));
        IntroductionDefinition? introduction = null;
        if (level.Value("introduction") is { } introductionElement)
        {
            introduction = ReadIntroduction(introductionElement, level.PathOf("introduction"), ContentReport.Index(level.PathOf("phases"), 0));
            // Both open messages at the start of the level: the lesson's would be lost under the introduction.
            if (level.Value("tutorial").HasValue) level.Error("introduction", "a level has a \"tutorial\" or an \"introduction\", not both");
        }
        var par = level.Int("par");
        if (par is < 1) level.Error("par", $"must be 1 or more (found {par})");
        level.WarnUnknownKeys();
        return new LevelData(name, phases, tutorial, introduction) { Par = par is >= 1 ? par : null };
    }

    private PhaseDefinition ReadPhase(JsonElement element, string path)
    {
        var bars = new List<BarDefinition>();
        var tiles = new List<TileDefinition>();
        var ropes = new List<RopeDefinition>();
        _phaseRopes.Add(ropes);
        if (JsonObjectReader.Open(element, path, _report) is not { } phase) return new PhaseDefinition(bars, tiles, ropes);

        // What a rope end may name in this phase: its bar points and tiles.
        var targets = new HashSet<string>(StringComparer.Ordinal);
        if (phase.Array("bars") is { } barItems)
            for (var i = 0; i < barItems.Count; i++)
                if (ReadBar(barItems[i], ContentReport.Index(phase.PathOf("bars"), i), targets) is { } bar) bars.Add(bar);

        if (phase.Array("bars") is { } barList) AtMost(phase, "bars", barList.Count, ContentLimits.MAX_BARS_PER_PHASE, "a phase holds at most {0} bars");
        if (phase.Array("tiles", required: true) is { } tileItems)
        {
            if (tileItems.Count == 0) phase.Error("tiles", "a phase needs at least one tile");
            AtMost(phase, "tiles", tileItems.Count, ContentLimits.MAX_TILES_PER_PHASE, "a phase holds at most {0} tiles");
            for (var i = 0; i < tileItems.Count; i++)
                if (ReadTile(tileItems[i], ContentReport.Index(phase.PathOf("tiles"), i)) is { } tile)
                {
                    tiles.Add(tile);
                    targets.Add(tile.Id);
                }
        }

        // Two ropes between the same two ends hang nothing more than one, and thousands of them
        // slow the game down: the second is an error that names the pair.
        var pairs = new Dictionary<(string, string), string>();
        var ropeItems = phase.Array("ropes");
        if (ropeItems is not null) AtMost(phase, "ropes", ropeItems.Count, ContentLimits.MAX_ROPES_PER_PHASE, "a phase holds at most {0} ropes");
        if (ropeItems is not null)
            for (var i = 0; i < ropeItems.Count; i++)
            {
                var ropePath = ContentReport.Index(phase.PathOf("ropes"), i);
                if (ReadRope(ropeItems[i], ropePath, targets) is not { } rope) continue;
                var (a, b) = (Describe(rope.From), Describe(rope.To));
                var pair = string.CompareOrdinal(a, b) <= 0 ? (a, b) : (b, a);
                if (!pairs.TryAdd(pair, ropePath))
                {
                    _report.Error(ropePath, $"a second rope between {pair.Item1} and {pair.Item2} (the first is at {pairs[pair]})");
                    continue;
                }
                if (rope.Id.Length == 0) _unnamedRopes.Add((_phaseRopes.Count - 1, ropes.Count));
                ropes.Add(rope);
            }
        phase.WarnUnknownKeys();
        return new PhaseDefinition(bars, tiles, ropes);
    }

    private BarDefinition? ReadBar(JsonElement element, string path, HashSet<string> targets)
    {
        if (JsonObjectReader.Open(element, path, _report) is not { } bar) return null;
        var id = ReadId(bar, required: true);
        var y = bar.Float("y", required: true);
        var points = new List<BarPointDefinition>();
        var pointItems = bar.Array("points");
        if (pointItems is not null) AtMost(bar, "points", pointItems.Count, ContentLimits.MAX_POINTS_PER_BAR, "a bar holds at most {0} points");
        if (pointItems is not null)
            for (var i = 0; i < pointItems.Count; i++)
            {
                if (JsonObjectReader.Open(pointItems[i], ContentReport.Index(bar.PathOf("points"), i), _report) is not { } point) continue;
                var pointId = ReadId(point, required: true);
                var x = point.Float("x", required: true);
                var pointY = point.Float("y") ?? 0f;
                point.WarnUnknownKeys();
                if (pointId is null || x is null) continue;
                points.Add(new BarPointDefinition(pointId, x.Value, pointY));
                targets.Add(pointId);
            }
        bar.WarnUnknownKeys();
        return id is null || y is null ? null : new BarDefinition(id, y.Value, points);
    }

    private TileDefinition? ReadTile(JsonElement element, string path)
    {
        if (JsonObjectReader.Open(element, path, _report) is not { } tile) return null;
        var id = ReadId(tile, required: true);
        var x = tile.Float("x", required: true);
        var y = tile.Float("y", required: true);
        // The tile's kind: the standing kind whose key it holds, and any dressing it wears.
        var keys = new TileKeys(tile, CheckColor);
        var standing = TileKinds.Standing.Where(k => k.Marks(keys)).ToList();
        if (standing.Count > 1) _report.Error(path, $"a tile has \"{standing[0].Key}\" or \"{standing[1].Key}\", not both");
        else if (standing.Count == 0) _report.Error(path, $"a tile needs {KindKeys()}");
        var kinds = new TileDefinition("", 0f, 0f);
        foreach (var kind in standing) kinds = kind.Read(keys, kinds);

        var ropeLength = tile.Float("ropeLength");
        tile.Check("ropeLength", ropeLength > 0, "greater than 0", ropeLength);
        var radius = tile.Float("radius");
        tile.Check("radius", radius > 0, "greater than 0", radius);
        var mass = tile.Float("mass");
        tile.Check("mass", mass > 0, "greater than 0", mass);
        var chosen = standing.Count > 0 ? standing[^1] : TileKinds.Colour;
        foreach (var dressing in TileKinds.Dressings)
        {
            kinds = dressing.Read(keys, kinds);
            if (dressing.Dresses == chosen && dressing.Wears(kinds)) chosen = dressing;
        }
        var definition = id is null || x is null || y is null ? null : kinds with
        {
            Id = id,
            X = x.Value,
            Y = y.Value,
            Kind = chosen,
            RopeLength = ropeLength ?? 1.0f,
            Radius = radius,
            Mass = mass,
            GravityScale = tile.Float("gravityScale"),
            Drag = tile.Float("drag"),
            AngularDrag = tile.Float("angularDrag"),
            LockRotation = tile.Bool("lockRotation"),
        };
        tile.WarnUnknownKeys();
        return definition;
    }

    /// <summary>The standing kinds' keys, as a tile missing all of them is told: "color" (a colour tile) or "generator" (a generator).</summary>
    private static string KindKeys()
    {
        var keys = TileKinds.Standing.Select(k => $"\"{k.Key}\" (a{(k.Name[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "n" : "")} {k.Name})").ToList();
        return keys.Count == 1 ? keys[0] : $"{string.Join(", ", keys.Take(keys.Count - 1))} or {keys[^1]}";
    }

    /// <summary>Reports a list longer than its limit, once, at the list; <paramref name="rule"/> holds "{0}" for the limit.</summary>
    private static void AtMost(JsonObjectReader owner, string key, int count, int limit, string rule)
    {
        if (count > limit) owner.Error(key, $"{string.Format(System.Globalization.CultureInfo.InvariantCulture, rule, limit)} (found {count})");
    }

    /// <summary>
    /// Reports a message that will not fit its box: past <see cref="ContentLimits.MAX_MESSAGE_CHARACTERS"/>
    /// characters or <see cref="ContentLimits.MAX_MESSAGE_LINES"/> lines.
    /// </summary>
    private void CheckMessage(string? text, string path)
    {
        if (text is null) return;
        var lines = text.Count(c => c == '\n') + 1;
        if (text.Length > ContentLimits.MAX_MESSAGE_CHARACTERS)
            _report.Error(path, $"a message holds at most {ContentLimits.MAX_MESSAGE_CHARACTERS} characters, what its box shows (found {text.Length})");
        else if (lines > ContentLimits.MAX_MESSAGE_LINES)
            _report.Error(path, $"a message holds at most {ContentLimits.MAX_MESSAGE_LINES} lines (found {lines})");
    }

    /// <summary>A rope end in messages: "t1", "t1 at (0, 2)" or "(0, 2)".</summary>
    private static string Describe(RopeEndDefinition end)
    {
        var at = end.Position is { } p ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X}, {p.Y})") : null;
        return end.TargetId is { } id ? (at is null ? $"\"{id}\"" : $"\"{id}\" at {at}") : at!;
    }

    private void CheckColor(string colorId, string path)
    {
        if (_colorIds is not null && !_colorIds.Contains(colorId)) _report.Error(path, $"unknown colour \"{colorId}\"");
    }

    /// <summary>Reads the object's "id", checks the name rule and that no other element of the level uses it.</summary>
    private string? ReadId(JsonObjectReader owner, bool required)
    {
        var id = owner.String("id", required);
        if (id is null) return null;
        var path = owner.PathOf("id");
        // A bad id is reported once; it is still returned so that ropes naming it raise no second error.
        if (ContentNames.CheckId(id) is { } problem) _report.Error(path, problem);
        if (_idPaths.TryGetValue(id, out var first)) _report.Error(path, $"duplicate id \"{id}\" (also at {first})");
        else _idPaths.Add(id, path);
        return id;
    }
}
