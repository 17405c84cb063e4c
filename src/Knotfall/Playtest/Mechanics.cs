using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Playtest;

/// <summary>The mechanics a level uses, read from its file, named as the report and the chart show them.</summary>
public static class Mechanics
{
    private const string COLOURS = " colours";

    public static IEnumerable<string> Of(LevelData level)
    {
        var phases = level.Phases;
        if (level.Tutorial is not null) yield return "lesson";
        if (phases.Count > 1) yield return "phases";
        if (phases.Any(p => p.Ropes.Any(r => IsTile(p, r.From.TargetId) && IsTile(p, r.To.TargetId)))) yield return "chains";
        if (phases.Any(p => p.Tiles.Any(t => p.Ropes.Count(r => Joins(r, t.Id) is { } other && IsPoint(p, other)) >= 2))) yield return "V-ropes";
        if (phases.Any(p => p.Ropes.Any(r => IsTile(p, r.From.TargetId) && IsTile(p, r.To.TargetId)
            && HangsWithout(p, r, r.From.TargetId!) && HangsWithout(p, r, r.To.TargetId!)))) yield return "bridges";
        foreach (var kind in TileKinds.All)
            if (kind.Mechanic is { } mechanic && phases.Any(p => p.Tiles.Any(t => t.Kind == kind))) yield return mechanic;
        if (phases.Any(p => p.Ropes.Any(r => !r.Breakable))) yield return "fixed ropes";
        if (phases.Any(p => p.Bars.Any(b => b.Y > LayoutCheck.TOP_BAR_FLOOR + 1e-4f))) yield return "sliding bars";
        if (phases.Any(p => p.Bars.Count > 1)) yield return "two bars";
        if (phases.Any(p => p.Tiles.Any(t => t.Mass is not null || t.GravityScale is not null))) yield return "heavy tiles";
        if (phases.Any(p => p.Tiles.Any(t => t.Radius is not null))) yield return "tile sizes";
        var colours = phases.SelectMany(p => p.Tiles).SelectMany(t => t.Kind.TrayTiles(t)).Where(t => !t.AnyColour).Select(t => t.Colour).Distinct().Count();
        if (colours >= 4) yield return $"{colours}{COLOURS}";
    }

    private static bool IsTile(PhaseDefinition phase, string? id) => id is not null && phase.Tiles.Any(t => t.Id == id);

    private static bool IsPoint(PhaseDefinition phase, string? id) => id is not null && phase.Bars.Any(b => b.Points.Any(p => p.Id == id));

    /// <summary>The other end of <paramref name="rope"/> when one end is <paramref name="id"/>, else null.</summary>
    private static string? Joins(RopeDefinition rope, string id)
        => rope.From.TargetId == id ? rope.To.TargetId : rope.To.TargetId == id ? rope.From.TargetId : null;

    /// <summary>Whether <paramref name="tile"/> still reaches a bar point by the ropes of its phase once <paramref name="cut"/> is gone.</summary>
    private static bool HangsWithout(PhaseDefinition phase, RopeDefinition cut, string tile)
    {
        var seen = new HashSet<string> { tile };
        var queue = new Queue<string>([tile]);
        while (queue.Count > 0)
        {
            var id = queue.Dequeue();
            foreach (var rope in phase.Ropes)
            {
                if (ReferenceEquals(rope, cut) || Joins(rope, id) is not { } next || !seen.Add(next)) continue;
                if (IsPoint(phase, next)) return true;
                queue.Enqueue(next);
            }
        }
        return false;
    }

    /// <summary>For each level in play order, what it is the first to use.</summary>
    public static List<List<string>> Introduced(IReadOnlyList<LevelData> inPlayOrder)
    {
        var seen = new HashSet<string>();
        var mostColours = 0;
        var result = new List<List<string>>();
        foreach (var level in inPlayOrder)
        {
            var mine = new List<string>();
            foreach (var mechanic in Of(level))
            {
                // More colours than any level before is news; as many or fewer is not.
                if (mechanic.EndsWith(COLOURS, StringComparison.Ordinal))
                {
                    var n = int.Parse(mechanic[..mechanic.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
                    if (n > mostColours) mine.Add(mechanic);
                    mostColours = Math.Max(mostColours, n);
                }
                else if (seen.Add(mechanic)) mine.Add(mechanic);
            }
            result.Add(mine);
        }
        return result;
    }
}
