using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>
/// Checks the board as it is edited. The level is written out as it would be saved and read back
/// by the content loader, so that the faults are exactly those <c>knotfall validate</c> would
/// report for the saved file (among them how the level is built: <see cref="LevelStructure"/>);
/// each is then placed at the object its path names. On top of them come the editor's own about
/// the board at its start: a tile that hangs from nothing or starts inside the tray (it drops
/// into the tray before the player moves, a warning), one under the HUD, two that overlap.
/// </summary>
public static partial class EditorChecks
{
    [GeneratedRegex(@"^\$\.phases\[(\d+)\](?:\.(bars|tiles|ropes)\[(\d+)\](?:\.points\[(\d+)\])?)?")]
    private static partial Regex PathPattern();

    /// <summary>The faults of <paramref name="level"/> written as <paramref name="text"/>, errors first.</summary>
    public static List<EditorFault> Run(EditorLevel level, string text, string name, string fileName, GameContent content)
    {
        var result = ContentLoader.CheckLevelText(text, name, fileName, content);
        var faults = new List<EditorFault>();
        foreach (var e in result.Errors) faults.Add(Place(level, FaultKind.Error, e));
        foreach (var w in result.Warnings) faults.Add(Place(level, FaultKind.Warning, w));
        AddKept(level, faults);
        for (var i = 0; i < level.Phases.Count; i++) AddHints(level.Phases[i], i, faults);
        return faults;
    }

    private static EditorFault Place(EditorLevel level, FaultKind kind, ContentMessage message)
    {
        var match = PathPattern().Match(message.Path);
        if (!match.Success) return new EditorFault(kind, null, null, message.Path, message.Text);
        var phaseIndex = Index(match.Groups[1]);
        if (phaseIndex >= level.Phases.Count) return new EditorFault(kind, null, null, message.Path, message.Text);
        var phase = level.Phases[phaseIndex];
        string? id = null;
        if (match.Groups[2].Success)
        {
            // The file's lists hold the elements kept as written among the held ones: count as the writer wrote them.
            var list = match.Groups[2].Value;
            var i = Index(match.Groups[3]);
            var slots = list switch
            {
                "bars" => LevelFileWriter.Interleave(phase.Bars.Count, phase.Kept, "bars"),
                "tiles" => LevelFileWriter.Interleave(phase.Tiles.Count, phase.Kept, "tiles"),
                _ => LevelFileWriter.Interleave(phase.Ropes.Count, phase.Kept, "ropes"),
            };
            var slot = i < slots.Count ? slots[i] : new LevelFileWriter.Slot(-1, null);
            id = slot.Held < 0 ? null : list switch
            {
                "bars" => PointOrBar(phase.Bars[slot.Held], match.Groups[4]),
                "tiles" => phase.Tiles[slot.Held].Id,
                _ => phase.Ropes[slot.Held].Id,
            };
        }
        return new EditorFault(kind, phaseIndex, id, message.Path, message.Text);
    }

    private static string? PointOrBar(EditorBar bar, Group point)
    {
        if (!point.Success) return bar.Id;
        var slots = LevelFileWriter.Interleave(bar.Points.Count, bar.Kept, "points");
        var i = Index(point);
        return i < slots.Count && slots[i].Held >= 0 ? bar.Points[slots[i].Held].Id : null;
    }

    /// <summary>What the editor keeps without holding it: each element and key, where it is, and why.</summary>
    private static void AddKept(EditorLevel level, List<EditorFault> faults)
    {
        foreach (var key in level.Extra) faults.Add(Kept(null, "$." + key.Key, $"\"{key.Key}\" is kept as written: the editor does not hold it"));
        for (var p = 0; p < level.Phases.Count; p++)
        {
            var phase = level.Phases[p];
            foreach (var key in phase.Extra) faults.Add(Kept(p, $"$.phases[{p}].{key.Key}", $"\"{key.Key}\" is kept as written: the editor does not hold it"));
            foreach (var element in phase.Kept)
                faults.Add(Kept(p, $"$.phases[{p}].{element.List}[{element.Index}]", $"kept as written, not on the board: {element.Why}"));
            foreach (var bar in phase.Bars)
                foreach (var element in bar.Kept) faults.Add(new EditorFault(FaultKind.Warning, p, bar.Id, $"$.phases[{p}].bars[?].points[{element.Index}]", $"a point kept as written, not on the board: {element.Why}"));
        }

        static EditorFault Kept(int? phase, string path, string text) => new(FaultKind.Warning, phase, null, path, text);
    }

    private static int Index(Group group) => int.Parse(group.Value, CultureInfo.InvariantCulture);

    private static void AddHints(EditorPhase phase, int index, List<EditorFault> faults)
    {
        var held = HeldTiles(phase);
        var slides = phase.Bars.Any(b => b.Y > EditorFrame.SLIDING_BAR_FLOOR + 1e-4f);
        var frameMax = EditorFrame.Max;
        for (var i = 0; i < phase.Tiles.Count; i++)
        {
            var tile = phase.Tiles[i];
            var r = EditorFrame.DefaultRadius(tile);
            var path = $"$.phases[{index}].tiles[{i}]";
            void Say(FaultKind kind, string text) => faults.Add(new EditorFault(kind, index, tile.Id, path, text));
            // What drops into the tray before the player moves is a fault of the layout, as the playtester finds it.
            if (!held.Contains(tile.Id)) Say(FaultKind.Warning, "hangs from nothing: it drops into the tray as the level starts, before the player moves");
            // Off the screen is validation's to say; wholly above it is fine on a board whose bars slide down.
            if (slides && tile.Y - r >= frameMax.Y || !PlayView.Inside(tile.Position, r)) { }
            else if (tile.Y + r > EditorFrame.HudBandBottom) Say(FaultKind.Hint, "starts under the HUD");
            else if (tile.Y - r < EditorFrame.TrayTop) Say(FaultKind.Warning, "starts inside the tray: it drops into a slot before the player moves");
            else if (tile.Y - r < EditorFrame.RewardBandTop) Say(FaultKind.Hint, "starts in the reward words' band above the tray");
            for (var j = 0; j < i; j++)
            {
                var other = phase.Tiles[j];
                var ro = EditorFrame.DefaultRadius(other);
                // Touching is fine; more than a quarter of the smaller radius into each other reads as a mistake.
                if (Vector2.Distance(tile.Position, other.Position) < r + ro - 0.25f * MathF.Min(r, ro)) Say(FaultKind.Hint, $"overlaps {other.Id}");
            }
        }
    }

    /// <summary>
    /// The tiles that hang, through any chain of ropes, from a bar point (the game's own search,
    /// <see cref="LevelStructure.HangingFrom"/>). A rope end with no target counts as the bar point
    /// or tile nearest to it, as the game attaches it.
    /// </summary>
    public static HashSet<string> HeldTiles(EditorPhase phase)
    {
        var links = new List<(string, string)>();
        foreach (var rope in phase.Ropes)
            if (Resolve(phase, rope.From) is { } a && Resolve(phase, rope.To) is { } b) links.Add((a, b));
        var hanging = LevelStructure.HangingFrom(phase.Bars.SelectMany(bar => bar.Points.Select(p => p.Id)), links);
        hanging.IntersectWith(phase.Tiles.Select(t => t.Id));
        return hanging;
    }

    /// <summary>The id a rope end holds on to: its target, or for a bare position the nearest bar point (first) or tile (<see cref="LevelStructure.NearestTarget"/>).</summary>
    public static string? Resolve(EditorPhase phase, EditorRopeEnd end)
    {
        if (end.TargetId is not null) return end.TargetId;
        if (end.Position is not { } here) return null;
        var points = phase.Bars.SelectMany(bar => bar.Points.Select(p => (p.Id, bar.PointPosition(p))));
        return LevelStructure.NearestTarget(here, points.Concat(phase.Tiles.Select(t => (t.Id, t.Position))));
    }
}
