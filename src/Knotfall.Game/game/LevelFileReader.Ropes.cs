/*
 * Turns the rope, tutorial and introduction parts of a level file into definitions, adding
 * problems to the shared _report so that reading can go on after one. ReadPhase calls ReadRope for
 * each rope once the phase's bar points and tiles are in targets. ReadLevel then runs
 * NameUnnamedRopes, and only afterwards ReadTutorial and ReadIntroduction, because both look ropes
 * up by their final ids in _phaseRopes and _idPaths. A null result drops that piece, while a
 * raised error count makes Read and ReadText give up the whole level.
 */
using System.Numerics;
using System.Text.Json;

namespace Knotfall.Game.Flow;

// Ropes, their ends, the names of unnamed ropes, the first level's lesson and a level's introduction.
internal sealed partial class LevelFileReader
{
    private RopeDefinition? ReadRope(JsonElement element, string path, HashSet<string> targets)
    {
        if (JsonObjectReader.Open(element, path, _report) is not { } rope) return null;
        // A rope without an id gets one of length zero, which ReadPhase detects to queue it for
        // NameUnnamedRopes. Null is kept for an id that is present but could not be read, and
        // drops the rope below.
        var id = rope.Value("id").HasValue ? ReadId(rope, required: false) : "";
        var from = ReadRopeEnd(rope, "from", targets);
        var to = ReadRopeEnd(rope, "to", targets);
        // Compares named targets only, so two bare positions pass. The rope is still returned
        // after this error; the raised error count is what rejects the level.
        if (from?.TargetId is { } fromId && fromId == to?.TargetId)
            _report.Error(path, $"both ends name \"{fromId}\"; a rope joins two different things");
        var breakable = rope.Bool("breakable") ?? true;
        var stiffness = rope.Float("stiffness");
        rope.Check("stiffness", stiffness is >= 0 and <= 1, "from 0 to 1", stiffness);
        rope.WarnUnknownKeys();
        if (id is null || from is null || to is null) return null;
        // The 0.6 repeats RopeDefinition's own default, which this explicit argument bypasses:
        // change both together.
        return new RopeDefinition(id, from, to, breakable, stiffness ?? 0.6f);
    }

    /// <summary>
    /// A rope end: "t1" (a bar point or tile of this phase), {"id", "x", "y"} (that target, with an
    /// authored position) or {"x", "y"} (no target: it snaps to the nearest one when created).
    /// </summary>
    private RopeEndDefinition? ReadRopeEnd(JsonObjectReader rope, string key, HashSet<string> targets)
    {
        if (rope.Value(key, required: true) is not { } value) return null;
        var path = rope.PathOf(key);
        if (value.ValueKind == JsonValueKind.String)
        {
            var id = value.GetString()!;
            return CheckTarget(id, path, targets) ? new RopeEndDefinition(id, null) : null;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            _report.Error(path, $"must be the id of a bar point or tile, or an object with \"x\" and \"y\", not {ContentReport.Describe(value)}");
            return null;
        }
        var end = JsonObjectReader.Open(value, path, _report)!;
        var targetId = end.String("id");
        var x = end.Float("x", required: true);
        var y = end.Float("y", required: true);
        end.WarnUnknownKeys();
        // Tested after x and y are read, so a wrong target does not hide problems with the
        // coordinates.
        if (targetId is not null && !CheckTarget(targetId, end.PathOf("id"), targets)) return null;
        // An "id" key that gave no string must fail here: otherwise the end would pass as a bare
        // position and snap to whatever is nearest.
        if (x is null || y is null || (end.Value("id").HasValue && targetId is null)) return null;
        return new RopeEndDefinition(targetId, new Vector2(x.Value, y.Value));
    }

    /// <summary>
    /// Looks only at what this phase has read successfully: a tile that ReadTile rejected is not in
    /// targets, so a rope naming it is reported as well.
    /// </summary>
    private bool CheckTarget(string id, string path, HashSet<string> targets)
    {
        if (targets.Contains(id)) return true;
        _report.Error(path, $"no bar point or tile \"{id}\" in this phase");
        return false;
    }

    /// <summary>Ropes without an id become r1, r2, … counted through the level, skipping names already used.</summary>
    private void NameUnnamedRopes()
    {
        // The counter runs on across phases. With "r2" authored and three unnamed ropes, the names
        // given are r1, r3 and r4.
        var n = 1;
        foreach (var (phase, index) in _unnamedRopes)
        {
            while (_idPaths.ContainsKey($"r{n}")) n++;
            var name = $"r{n}";
            // Reserves the name with an empty path, as the file holds no id for it.
            // ReadIntroduction therefore cannot place such a rope by its path and looks in
            // _phaseRopes instead.
            _idPaths.Add(name, "");
            // Replaces the record at the index ReadPhase noted when adding it, so nothing may be
            // inserted into or removed from these lists in between.
            _phaseRopes[phase][index] = _phaseRopes[phase][index] with { Id = name };
        }
    }

    /// <summary>
    /// The scripted lesson: the ropes to cut in order (all in the first phase, where the lesson
    /// runs), a pause after each but the last, and one message with its height per rope.
    /// </summary>
    private TutorialDefinition? ReadTutorial(JsonElement element, string path)
    {
        if (JsonObjectReader.Open(element, path, _report) is not { } tutorial) return null;
        // Compared again at the end, so any error added in between, by a helper too, makes the
        // result null.
        var errorsBefore = _report.ErrorCount;
        var ropes = tutorial.StringList("ropesToCutInOrder", required: true) ?? [];
        var delays = tutorial.FloatList("delays") ?? [];
        var texts = tutorial.StringList("texts") ?? [];
        var positions = tutorial.FloatList("textsPositions") ?? [];
        tutorial.WarnUnknownKeys();

        // A missing key is left to the required read above; this error is for a key that is there
        // but yields no ropes.
        if (tutorial.Value("ropesToCutInOrder").HasValue && ropes.Count == 0)
            tutorial.Error("ropesToCutInOrder", "the lesson needs at least one rope to cut");
        // Holds generated names too, so a lesson may name an unnamed rope by the id it was given,
        // such as "r1".
        var firstPhase = _phaseRopes.Count > 0 ? _phaseRopes[0].Select(r => r.Id).ToHashSet() : [];
        var laterPhases = _phaseRopes.Skip(1).SelectMany(p => p).Select(r => r.Id).ToHashSet();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < ropes.Count; i++)
        {
            var itemPath = ContentReport.Index(tutorial.PathOf("ropesToCutInOrder"), i);
            // One error at most per entry, the most specific first: a repeat, then a rope of a
            // later phase, then an unknown id.
            if (!seen.Add(ropes[i])) _report.Error(itemPath, $"rope \"{ropes[i]}\" is listed twice");
            else if (laterPhases.Contains(ropes[i])) _report.Error(itemPath, $"rope \"{ropes[i]}\" is not in the first phase, where the lesson runs");
            else if (!firstPhase.Contains(ropes[i])) _report.Error(itemPath, $"no rope \"{ropes[i]}\" in this level");
        }
        // Without ropes the counts mean nothing (delays would need -1 entries), and the empty list
        // has been reported already. Three ropes need 2 delays, 3 texts and 3 positions.
        if (ropes.Count > 0)
        {
            CheckCount(tutorial, "delays", delays.Count, ropes.Count - 1, "one fewer than ropesToCutInOrder");
            CheckCount(tutorial, "texts", texts.Count, ropes.Count, "one per rope to cut");
            CheckCount(tutorial, "textsPositions", positions.Count, ropes.Count, "one per rope to cut");
        }
        for (var i = 0; i < texts.Count; i++) CheckMessage(texts[i], ContentReport.Index(tutorial.PathOf("texts"), i));
        for (var i = 0; i < delays.Count; i++)
            if (delays[i] < 0) _report.Error(ContentReport.Index(tutorial.PathOf("delays"), i), $"must be 0 or more (found {delays[i].ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        return _report.ErrorCount == errorsBefore ? new TutorialDefinition(ropes, delays, texts, positions) : null;
    }

    /// <summary>
    /// The introduction: {"text": "…", "pointAt": "id" or ["id", …]}. The text is what the player
    /// reads; each id names a tile, rope, bar or bar point of the first phase, which the message
    /// points at when the level starts.
    /// </summary>
    private IntroductionDefinition? ReadIntroduction(JsonElement element, string path, string firstPhasePath)
    {
        if (JsonObjectReader.Open(element, path, _report) is not { } introduction) return null;
        var errorsBefore = _report.ErrorCount;
        var text = introduction.String("text", required: true);
        if (text is not null && string.IsNullOrWhiteSpace(text)) introduction.Error("text", "the message needs some text");
        CheckMessage(text, introduction.PathOf("text"));
        var pointAt = new List<string>();
        // Both forms end up in one list. Leaving the key out gives an empty list, which is
        // accepted: the message then points at nothing.
        if (introduction.Value("pointAt") is { ValueKind: JsonValueKind.String } single) pointAt.Add(single.GetString()!);
        else if (introduction.StringList("pointAt") is { } ids) pointAt.AddRange(ids);
        introduction.WarnUnknownKeys();

        var ropesOfFirstPhase = _phaseRopes.Count > 0 ? _phaseRopes[0].Select(r => r.Id).ToHashSet() : [];
        var itemsPath = introduction.PathOf("pointAt");
        for (var i = 0; i < pointAt.Count; i++)
        {
            var id = pointAt[i];
            // The loop body runs only if "pointAt" gave an id, so the key has a value here. A
            // single string is reported at the key itself, having no index.
            var itemPath = introduction.Value("pointAt")!.Value.ValueKind == JsonValueKind.String ? itemsPath : ContentReport.Index(itemsPath, i);
            // Ropes are matched by id, since generated names have no path. Tiles, bars and bar
            // points are matched by where their id was read: under the first phase's path.
            var inFirstPhase = ropesOfFirstPhase.Contains(id)
                || (_idPaths.TryGetValue(id, out var at) && at.StartsWith(firstPhasePath + ".", StringComparison.Ordinal));
            if (inFirstPhase) continue;
            _report.Error(itemPath, _idPaths.ContainsKey(id)
                ? $"\"{id}\" is not in the first phase, where the introduction is shown"
                : $"no tile, rope, bar or bar point \"{id}\" in this level");
        }
        return _report.ErrorCount == errorsBefore && text is not null ? new IntroductionDefinition(text, pointAt) : null;
    }

    /// <summary>
    /// An optional list left out arrives as a count of 0: with one rope, missing delays pass (0
    /// needed), while with two they fail (1 needed).
    /// </summary>
    private static void CheckCount(JsonObjectReader tutorial, string key, int found, int needed, string rule)
    {
        if (found != needed) tutorial.Error(key, $"needs {needed} {(needed == 1 ? "entry" : "entries")}, {rule} (found {found})");
    }
}
