using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Formation;

/// <summary>
/// Turns an authored phase into the template of its formation: a root carrying the
/// <see cref="TileFormation"/>, and beneath it the bars with their points, the tiles and the
/// ropes, each tile and rope object named by its authored id. Positions are those of a formation
/// authored at the origin.
/// </summary>
public static class PhaseTemplateBuilder
{
    public const float PLANK_HEIGHT = 0.34f;
    public const float PLANK_OVERHANG = 0.6f;

    public static Template<TileFormation> Build(PhaseDefinition phase, GameContent content, string name)
    {
        ArgumentNullException.ThrowIfNull(phase);
        ArgumentNullException.ThrowIfNull(content);
        return new Template<TileFormation>(name, root =>
        {
            root.AddComponent<TileFormation>();
            MechanicsTemplates.AddFormationAids(root);
            var targets = new Dictionary<string, Transform>();
            foreach (var bar in phase.Bars) BuildBar(root, bar, targets);
            foreach (var tile in phase.Tiles)
            {
                var built = tile.Kind.Build(root, tile, content, name);
                ApplyBody(built.GameObject, tile);
                targets[tile.Id] = built.Transform;
            }
            foreach (var rope in phase.Ropes) BuildRope(root, rope, targets, name);
        });
    }

    private static void BuildBar(GameObject root, BarDefinition def, Dictionary<string, Transform> targets)
    {
        var bar = root.CreateChild(def.Id, new Vector3(0f, def.Y, 0f));
        bar.AddComponent<TopBar>();
        // The plank spans the bar's pegs (a bar with none is a short plank at its centre), so a
        // shelf off to one side stays clear of the tiles beside it.
        var (minX, maxX) = PlankSpan(def.Points.Select(p => p.X));
        var plank = bar.CreateChild("Plank", new Vector3((minX + maxX) * 0.5f, 0f, 0.1f)).AddComponent<MeshRenderer>();
        plank.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(maxX - minX, PLANK_HEIGHT), PLANK_HEIGHT * 0.5f);
        plank.Material = new Material(BoardTemplates.PlankColor, "glossy");
        plank.SortingOrder = BoardTemplates.BAR_ORDER;

        foreach (var p in def.Points)
        {
            var point = bar.CreateChild(p.Id, new Vector3(p.X, p.Y, 0f));
            point.AddComponent<TopBarPoint>();
            var peg = point.AddComponent<MeshRenderer>();
            peg.Mesh = new Mesh(MeshShape.Circle, new Vector2(0.22f));
            peg.Material = new Material(Color.Lerp(BoardTemplates.PlankColor, Color.Black, 0.35f));
            peg.SortingOrder = BoardTemplates.BAR_ORDER + 1;
            targets[p.Id] = point.Transform;
        }
    }

    /// <summary>
    /// The plank's extent along x for a bar whose points stand at <paramref name="pointXs"/>: it
    /// overhangs the outer points by <see cref="PLANK_OVERHANG"/>, and is at least 2 wide (a bar
    /// with no points is that short plank at its centre).
    /// </summary>
    public static (float MinX, float MaxX) PlankSpan(IEnumerable<float> pointXs)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var x in pointXs) { min = MathF.Min(min, x); max = MathF.Max(max, x); }
        if (min > max) min = max = 0f;
        var half = MathF.Max(2f, max - min + 2f * PLANK_OVERHANG) * 0.5f;
        var centre = (min + max) * 0.5f;
        return (centre - half, centre + half);
    }

    /// <summary>The radius a tile has in the game: its authored one, else its kind's (a generator's shell a little larger than a tile).</summary>
    public static float RadiusOf(TileDefinition def) => def.Radius ?? def.Kind.DefaultRadius;

    /// <summary>
    /// Null keeps the value already on the body, while an authored zero or false is written. The
    /// body must already exist, and the circle collider too when a radius is authored.
    /// </summary>
    private static void ApplyBody(GameObject go, TileDefinition def)
    {
        var body = go.GetComponent<RigidBody2D>()!;
        if (def.Mass is { } mass) body.Mass = mass;
        if (def.GravityScale is { } gravity) body.GravityScale = gravity;
        if (def.Drag is { } drag) body.LinearDrag = drag;
        if (def.AngularDrag is { } angularDrag) body.AngularDrag = angularDrag;
        if (def.LockRotation is { } locked) body.FreezeRotation = locked;
        if (def.Radius is { } radius) go.GetComponent<CircleCollider2D>()!.Radius = radius;
    }

    private static void BuildRope(GameObject root, RopeDefinition def, Dictionary<string, Transform> targets, string phaseName)
    {
        var go = root.CreateChild(def.Id);
        // The template supplies the rope component and both end points used below, so it has to
        // run first.
        BoardTemplates.Rope.Build(go);
        var rope = go.GetComponent<FormationRope>()!;
        rope.IsBreakable = def.Breakable;
        rope.Stiffness = def.Stiffness;
        PlaceEnd(rope.Point1, def.From, targets, def.Id, phaseName);
        PlaceEnd(rope.Point2, def.To, targets, def.Id, phaseName);
    }

    // An end with a target keeps its authored position (or sits on the target); an end without
    // one stays unattached here and snaps to the nearest bar point or tile when it is created.
    private static void PlaceEnd(FormationRopePoint point, RopeEndDefinition end, Dictionary<string, Transform> targets, string ropeId, string phaseName)
    {
        Transform? target = null;
        // An end with no target id skips the lookup and keeps a null target; only an id that is
        // given but unknown throws.
        if (end.TargetId is { } id && !targets.TryGetValue(id, out target))
            throw new InvalidOperationException($"{phaseName}: rope '{ropeId}' ends at '{id}', which is no bar point or tile of the phase.");
        point.AttachedTo = target;
        // An authored position wins over the target's. With neither, the point stays where the
        // rope template put it.
        if (end.Position is { } p) point.Transform.Position = new Vector3(p.X, p.Y, 0f);
        else if (target is not null) point.Transform.Position = target.Position;
    }

    internal static TileData Colour(GameContent content, string? id, string tileId, string phaseName)
    {
        if (id is not null && content.Colors.TryGetValue(id, out var data)) return data;
        throw new InvalidOperationException($"{phaseName}: tile '{tileId}' has unknown colour \"{id}\".");
    }
}
