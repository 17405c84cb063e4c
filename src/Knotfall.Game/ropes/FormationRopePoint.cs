using Knotfall.Engine.Core;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Ropes;

/// <summary>
/// One end of a rope: the tile or top bar point it belongs to. A point created without a target
/// snaps to the nearest one of its formation.
/// </summary>
public sealed class FormationRopePoint : Behaviour
{
    public Transform? AttachedTo { get; set; }

    protected override void OnCreate()
    {
        if (AttachedTo is null) AttachToClosest();
    }

    /// <summary>
    /// Attaches to the nearest top bar point or tile of the formation, by distance in the x-y plane
    /// (depth does not count). Candidates are the top bar points in search order, then the tiles;
    /// on equal distances the earlier one wins, so a top bar point beats a tile.
    /// </summary>
    public void AttachToClosest()
    {
        var formation = GameObject.GetComponentInParent<TileFormation>();
        if (formation is null) return;

        var candidates = new List<Transform>();
        var seen = new HashSet<Transform>();
        foreach (var point in formation.GameObject.GetComponentsInChildren<TopBarPoint>())
            if (seen.Add(point.Transform)) candidates.Add(point.Transform);
        foreach (var tile in formation.AllTiles)
            if (seen.Add(tile.Transform)) candidates.Add(tile.Transform);

        var here = Transform.Position;
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var candidate in candidates)
        {
            var p = candidate.Position;
            var dx = p.X - here.X;
            var dy = p.Y - here.Y;
            var distance = MathF.Sqrt(dx * dx + dy * dy);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }
        if (best is not null) AttachToSpecific(best);
    }

    /// <summary>Attaches to <paramref name="target"/> and moves onto it.</summary>
    public void AttachToSpecific(Transform target)
    {
        AttachedTo = target;
        Transform.Position = target.Position;
    }
}
