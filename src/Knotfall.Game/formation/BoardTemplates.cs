using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Collector;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Formation;

/// <summary>
/// The board's object templates: the coloured tile, the rope, the tray with its slots, and the
/// small effects. Phase templates build their tiles and ropes from the same recipes.
/// </summary>
public static class BoardTemplates
{
    public const float TILE_RADIUS = 0.45f;
    public const int BAR_ORDER = 5, ROPE_ORDER = 10, TILE_ORDER = 20, BOX_ORDER = 22, LABEL_ORDER = 25;
    public static readonly Color RopeColor = new(0.80f, 0.58f, 0.34f);
    public static readonly Color PlankColor = new(0.47f, 0.32f, 0.22f);
    public static readonly Color CrateColor = new(0.55f, 0.47f, 0.39f);
    /// <summary>The tray's panel, centred this far below the collector's point.</summary>
    public static readonly Vector2 TrayPanelSize = new(7.8f, 1.45f);
    public const float TRAY_PANEL_OFFSET_Y = -0.05f;

    /// <summary>
    /// Tile body feel: a linear drag of 0.7 settles a swing to a twentieth in about four seconds and
    /// still lets a cut tile fall at up to 14 units/s; rotation starts locked and is freed when the
    /// tile is found cut loose.
    /// </summary>
    public const float TILE_DRAG = 0.7f;
    public const float TILE_ANGULAR_DRAG = 0.5f;

    public static readonly Template<NormalTile> NormalTile = new("NormalTile", BuildNormalTile);
    public static readonly Template<FormationRope> Rope = new("Rope", BuildRope);
    public static readonly Template<BottomCollectorSlot> CollectorSlot = new("CollectorSlot", BuildSlot);
    public static readonly Template<BottomCollector> BottomCollector = new("BottomCollector", BuildCollector);
    public static readonly Template RopeBreakParticles = Burst("RopeBreakParticles", RopeColor, 6, 2.2f);
    /// <summary>A few quick pale-gold specks: a swipe glancing off a chain.</summary>
    public static readonly Template RopeRefusedSpark = new("RopeRefusedSpark", go =>
    {
        var burst = go.AddComponent<BoardBurst>();
        burst.color = new Color(1f, 0.86f, 0.35f);
        burst.specks = 8;
        burst.speed = 3.6f;
        burst.lifetime = 0.3f;
        burst.speckSize = 0.17f;
    });
    public static readonly Template CollectorCollisionParticle = Burst("CollectorCollisionParticle", new Color(1f, 1f, 1f, 0.9f), 8, 1.6f);
    /// <summary>
    /// The blade trail: a white ribbon over the board (and under the HUD) that fades over 0.2 s,
    /// and the soft grey-blue puff of a swipe that cut nothing. The puff's specks spread evenly,
    /// so feedback draws nothing from the game's random numbers.
    /// </summary>
    public static readonly Template InputTrail = new("InputTrail", go =>
    {
        var ribbon = go.AddComponent<TrailRenderer>();
        ribbon.Color = Color.White;
        ribbon.Width = 0.24f;
        ribbon.Lifetime = Input.SwipeTrail.FADE_SECONDS;
        ribbon.SortingOrder = 60;
        var trail = go.AddComponent<Input.SwipeTrail>();
        trail.ribbon = ribbon;
        trail.puffPrefab = SwipeMissPuff;
    });
    public static readonly Template SwipeMissPuff = new("SwipeMissPuff", go =>
    {
        var burst = go.AddComponent<BoardBurst>();
        burst.color = new Color(0.62f, 0.7f, 0.88f, 0.8f);
        burst.specks = 7;
        burst.speed = 1.4f;
        burst.lifetime = 0.3f;
        burst.speckSize = 0.26f;
        burst.jitter = false;
    });

    /// <summary>The tile's animations: "Cut" squashes and wobbles, "Attach" bounces, "Collect" swells and bursts into the pop.</summary>
    public static readonly AnimatorController TileAnimations = BuildTileAnimations();

    private static void BuildNormalTile(GameObject go)
    {
        var body = go.AddComponent<RigidBody2D>();
        body.LinearDrag = TILE_DRAG;
        body.AngularDrag = TILE_ANGULAR_DRAG;
        body.FreezeRotation = true;
        go.AddComponent<CircleCollider2D>().Radius = TILE_RADIUS;
        go.AddComponent<Animator>().Controller = TileAnimations;

        var mesh = BuildOrb(go);
        MechanicsTemplates.AddLiquid(mesh);

        var tile = go.AddComponent<NormalTile>();
        tile.meshRenderer = mesh;
        tile.HiddenBox = BuildHiddenBox(go);
        go.AddComponent<TileEditor>();
    }

    /// <summary>
    /// A tile's glass orb ("Visual") of <see cref="TILE_RADIUS"/> on <paramref name="tile"/>, white
    /// until its colour's material is set. The level editor draws its tiles with this too.
    /// </summary>
    public static MeshRenderer BuildOrb(GameObject tile)
    {
        var mesh = tile.CreateChild("Visual").AddComponent<MeshRenderer>();
        mesh.Mesh = new Mesh(MeshShape.Circle, new Vector2(TILE_RADIUS * 2f));
        mesh.Material = new Material(Color.White, "liquid");
        mesh.SortingOrder = TILE_ORDER;
        return mesh;
    }

    // The crate over a hidden tile; it breaks open by its recipe.
    private static TileHiddenBox BuildHiddenBox(GameObject tile)
    {
        var box = BuildCrateLook(tile);
        MechanicsTemplates.DressHiddenBox(box);
        return box.AddComponent<TileHiddenBox>();
    }

    /// <summary>
    /// A hidden tile's crate as the player sees it, on <paramref name="tile"/>: a rounded grey-brown
    /// box ("HiddenBox"), larger than the tile, hiding its colour and symbol, with its lid. Sized for
    /// a tile of <see cref="TILE_RADIUS"/> (a larger tile scales it). The level editor draws its
    /// crates with this too.
    /// </summary>
    public static GameObject BuildCrateLook(GameObject tile)
    {
        var box = tile.CreateChild("HiddenBox", new Vector3(0f, 0f, -0.1f));
        var outer = box.AddComponent<MeshRenderer>();
        outer.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(TILE_RADIUS * MechanicsTemplates.BOX_SIZE_IN_RADII), TILE_RADIUS * 0.45f);
        outer.Material = new Material(CrateColor, "glossy");
        outer.SortingOrder = BOX_ORDER;
        var lid = box.CreateChild("Lid");
        var inner = lid.AddComponent<MeshRenderer>();
        inner.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(TILE_RADIUS * MechanicsTemplates.LID_SIZE_IN_RADII), TILE_RADIUS * 0.3f);
        inner.Material = new Material(Color.Lerp(CrateColor, Color.White, 0.18f));
        inner.SortingOrder = BOX_ORDER + 1;
        return box;
    }

    private static void BuildRope(GameObject go)
    {
        var line = go.AddComponent<LineRenderer>();
        line.Color = RopeColor;
        line.EndColor = RopeColor;
        line.SortingOrder = ROPE_ORDER;
        var rope = go.AddComponent<FormationRope>();
        rope.lineRenderer = line;
        rope.Point1 = BuildPoint(go, "Point1");
        rope.Point2 = BuildPoint(go, "Point2");
    }

    private static FormationRopePoint BuildPoint(GameObject rope, string name)
    {
        var point = rope.CreateChild(name);
        var marker = point.CreateChild("Marker").AddComponent<SpriteRenderer>();
        marker.Size = new Vector2(0.2f);
        return point.AddComponent<FormationRopePoint>();
    }

    /// <summary>
    /// The catch under the view: a tile that swings out past the tray's ends falls onto this floor,
    /// out of sight below the view's bottom edge (y −8.0 with the tray at −6.6), and the tray seats
    /// it as if it had landed. It is wide enough for a tile flung sideways at full speed (a tile's
    /// drag stops it within about 15 units), so no tile leaves the board for good.
    /// </summary>
    public static readonly Vector2 CatchSize = new(80f, 0.5f);
    public const float CATCH_OFFSET_Y = -3f;

    /// <summary>
    /// The tray: a rounded panel at the bottom with a wide collider that catches a tile falling
    /// anywhere across |x| ≤ 3.6 whatever the number of slots, low lips at both ends, and the catch
    /// under the view for a tile that falls past them.
    /// </summary>
    private static void BuildCollector(GameObject go)
    {
        var collector = go.AddComponent<BottomCollector>();
        collector.slotPrefab = CollectorSlot;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(7.6f, 0.5f);
        go.GetComponent<BoxCollider2D>()!.Offset = new Vector2(0f, -0.7f);
        foreach (var side in new[] { -1f, 1f })
        {
            var lip = go.AddComponent<BoxCollider2D>();
            lip.Size = new Vector2(0.25f, 0.9f);
            lip.Offset = new Vector2(side * 3.75f, -0.5f);
        }
        var floor = go.AddComponent<BoxCollider2D>();
        floor.Size = CatchSize;
        floor.Offset = new Vector2(0f, CATCH_OFFSET_Y);
        var panel = go.CreateChild(Collector.BottomCollector.PANEL, new Vector3(0f, TRAY_PANEL_OFFSET_Y, 0.2f)).AddComponent<MeshRenderer>();
        panel.Mesh = new Mesh(MeshShape.RoundedRectangle, TrayPanelSize, 0.4f);
        panel.Material = new Material(new Color(0.22f, 0.27f, 0.38f), "glossy");
        panel.SortingOrder = 0;
    }

    private static void BuildSlot(GameObject go)
    {
        go.AddComponent<BottomCollectorSlot>();
        var well = go.CreateChild("Well", new Vector3(0f, 0f, 0.1f)).AddComponent<MeshRenderer>();
        well.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(0.92f, 0.98f), 0.3f);
        well.Material = new Material(new Color(0.33f, 0.39f, 0.52f));
        well.SortingOrder = 1;
    }

    private static Template Burst(string name, Color color, int specks, float speed) => new(name, go =>
    {
        var burst = go.AddComponent<BoardBurst>();
        burst.color = color;
        burst.specks = specks;
        burst.speed = speed;
    });

    private static AnimatorController BuildTileAnimations()
    {
        var c = new AnimatorController();
        c.AddState("Idle");
        c.AddState(Formation.NormalTile.CUT, 0.35f, (go, t) =>
        {
            var wobble = 0.22f * MathF.Sin(t * MathF.PI * 3f) * (1f - t);
            ScaleVisual(go, 1f + wobble, 1f - wobble);
        }).Next = "Idle";
        c.AddState(Formation.NormalTile.ATTACH, 0.25f, (go, t) =>
        {
            var bounce = 0.16f * MathF.Sin(t * MathF.PI);
            ScaleVisual(go, 1f + bounce, 1f - bounce * 0.6f);
        }).Next = "Idle";
        c.AddState(Formation.NormalTile.COLLECT, 0.3f, (go, t) =>
        {
            var swell = 1f + 0.4f * t * t;
            ScaleVisual(go, swell, swell);
        }).OnEvent(0.3f, nameof(Formation.NormalTile.TakeDamageForAnimator));
        c.OnTrigger(Formation.NormalTile.COLLECT, Formation.NormalTile.COLLECT);
        foreach (var from in new[] { "Idle", Formation.NormalTile.CUT, Formation.NormalTile.ATTACH })
        {
            // A tile being collected never leaves its collect animation: the pop must come.
            c.OnTrigger(Formation.NormalTile.CUT, Formation.NormalTile.CUT, from);
            c.OnTrigger(Formation.NormalTile.ATTACH, Formation.NormalTile.ATTACH, from);
        }
        return c;
    }

    private static void ScaleVisual(GameObject go, float x, float y)
    {
        var visual = go.GetComponent<NormalTile>()?.meshRenderer?.Transform;
        if (visual is not null) visual.LocalScale = new Vector3(x, y, 1f);
    }
}
