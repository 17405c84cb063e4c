using System.Text.Json;
using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>Turns a level the loader has read, or a level file's text, into the editor's level.</summary>
public static class EditorLevelImport
{
    /// <summary>
    /// The editor's level for a file's text, with what validation says of it: read by the loader
    /// when it loads cleanly (so the level is exactly what the game plays), else held as far as it
    /// can be by <see cref="EditorLevelReader"/>, the rest kept as written. Null (with
    /// <paramref name="problem"/>) only when the text is not a level at all.
    /// </summary>
    public static EditorLevel? FromText(string text, string name, string fileName, GameContent content, out LoadResult<LevelData> checkedText, out string? problem)
    {
        problem = null;
        checkedText = ContentLoader.CheckLevelText(text, name, fileName, content);
        if (checkedText.Value is { } level && checkedText.Warnings.All(w => !w.Text.EndsWith("unknown key (ignored)", StringComparison.Ordinal)))
            return FromLevel(level, text);
        return EditorLevelReader.Read(text, out problem);
    }

    /// <summary>
    /// The editor's copy of <paramref name="level"/>. <paramref name="fileText"/>, the file it was
    /// read from, tells which ropes the file names itself (their names are then always written);
    /// without it, a rope's name is written only when the loader's naming would not give it back.
    /// </summary>
    public static EditorLevel FromLevel(LevelData level, string? fileText = null)
    {
        var pointAtIsList = false;
        var written = fileText is null ? null : RopesWithIds(fileText, out pointAtIsList);
        var result = new EditorLevel();
        for (var i = 0; i < level.Phases.Count; i++)
        {
            var source = level.Phases[i];
            var phase = new EditorPhase();
            foreach (var bar in source.Bars)
            {
                var copy = new EditorBar(bar.Id, bar.Y);
                foreach (var p in bar.Points) copy.Points.Add(new EditorBarPoint(p.Id, p.X, p.Y));
                phase.Bars.Add(copy);
            }
            foreach (var tile in source.Tiles) phase.Tiles.Add(Tile(tile));
            for (var j = 0; j < source.Ropes.Count; j++)
            {
                var rope = source.Ropes[j];
                phase.Ropes.Add(new EditorRope(rope.Id, End(rope.From), End(rope.To))
                {
                    IdWritten = written?.Contains((i, j)) ?? false,
                    Breakable = rope.Breakable,
                    Stiffness = rope.Stiffness == s_defaultStiffness ? null : rope.Stiffness,
                });
            }
            result.Phases.Add(phase);
        }
        result.Par = level.Par;
        if (level.Introduction is { } introduction)
            result.Introduction = new EditorIntroduction
            {
                Text = introduction.Text,
                PointAt = introduction.PointAt.ToList(),
                PointAtList = pointAtIsList || introduction.PointAt.Count > 1,
            };
        if (level.Tutorial is { } lesson)
            result.Tutorial = new EditorLesson
            {
                RopesToCutInOrder = lesson.RopesToCutInOrder.ToList(),
                Delays = lesson.Delays.ToList(),
                Texts = lesson.Texts.ToList(),
                TextsPositions = lesson.TextsPositions.ToList(),
            };
        return result;
    }

    // What the loader gives when the file says nothing.
    private static readonly float s_defaultStiffness = new RopeDefinition("", new RopeEndDefinition(null, null), new RopeEndDefinition(null, null)).Stiffness;

    private static EditorTile Tile(TileDefinition tile) => new(tile.Id, tile.X, tile.Y)
    {
        Kind = tile.Kind,
        Color = tile.Color,
        Generator = tile.Generator?.ToList(),
        RopeLength = EditorTile.RopeLengthOf(tile),
        Hidden = tile.Hidden,
        Radius = tile.Radius,
        Mass = tile.Mass,
        GravityScale = tile.GravityScale,
        Drag = tile.Drag,
        AngularDrag = tile.AngularDrag,
        LockRotation = tile.LockRotation,
    };

    private static EditorRopeEnd End(RopeEndDefinition end) => new(end.TargetId, end.Position);

    /// <summary>
    /// (phase, rope) positions of the ropes that carry an "id" in the file, and whether the
    /// introduction's "pointAt" is written as a list; nothing when the text does not parse.
    /// </summary>
    private static HashSet<(int, int)> RopesWithIds(string text, out bool pointAtIsList)
    {
        var result = new HashSet<(int, int)>();
        pointAtIsList = false;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return result;
            pointAtIsList = document.RootElement.TryGetProperty("introduction", out var introduction) && introduction.ValueKind == JsonValueKind.Object
                && introduction.TryGetProperty("pointAt", out var pointAt) && pointAt.ValueKind == JsonValueKind.Array;
            if (!document.RootElement.TryGetProperty("phases", out var phases) || phases.ValueKind != JsonValueKind.Array) return result;
            var i = 0;
            foreach (var phase in phases.EnumerateArray())
            {
                if (phase.ValueKind == JsonValueKind.Object && phase.TryGetProperty("ropes", out var ropes) && ropes.ValueKind == JsonValueKind.Array)
                {
                    var j = 0;
                    foreach (var rope in ropes.EnumerateArray())
                    {
                        if (rope.ValueKind == JsonValueKind.Object && rope.TryGetProperty("id", out _)) result.Add((i, j));
                        j++;
                    }
                }
                i++;
            }
        }
        catch (JsonException) { }
        return result;
    }
}
