using System.Collections;
using System.Globalization;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Formation;

/// <summary>
/// A tile that holds a queue of coloured tiles and lets them down one at a time, each on a new
/// rope beneath it; cutting that rope brings the next one out. Its label counts the tiles still
/// inside, and its phase is not cleared while that count is above 0.
/// </summary>
/// <remarks>
/// A release: 1.1 s after the first frame, then on the frame after each cut of the rope holding
/// the last released tile. The new tile starts 0.05 below the generator with the generator's
/// velocity, and only the generator's spring of the new rope (joint A) is let out, at 10 units/s,
/// to exactly <see cref="ropeLength"/>; the tile's own spring keeps its measured 0.05, so the tile
/// settles about (ropeLength + 0.05) / 2 below. The generator's collider is off while letting out.
/// A released tile and the rope that holds it are both named "&lt;generator&gt;#&lt;n&gt;", n counting from 1
/// (no authored id holds a "#", so these never clash with the level's own names).
/// </remarks>
public sealed class GeneratorTile : PlayerTile
{
    public const float FIRST_RELEASE_DELAY = 1.1f;
    public const float SPAWN_OFFSET = 0.05f;
    /// <summary>Units per second at which the rope of a released tile is let out.</summary>
    public const float LET_OUT_SPEED = 10f;

    public TextRenderer? label;
    /// <summary>Rest length, in world units, to which the rope of a released tile is let out.</summary>
    public float ropeLength = 1.0f;
    /// <summary>The colours of the tiles to release, in release order.</summary>
    public List<TileData> ColorsQueue = new();
    private int _initialCount;
    private int _spawnedSoFar = 0;
    private FormationRope? _associatedRope;
    private RigidBody2D? _rb;

    /// <summary>Raised at each release, with the new tile, once the count has gone down.</summary>
    public static event Action<GeneratorTile, NormalTile>? OnTileReleased;

    public int RemainingTilesInsideCount => _initialCount - _spawnedSoFar;

    public RigidBody2D? Body => _rb;

    /// <summary>The rope holding the most recently released tile (gone once it is cut).</summary>
    public FormationRope? AssociatedRope => _associatedRope;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rb = GameObject.GetComponent<RigidBody2D>();
        _initialCount = ColorsQueue.Count;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ShowCount();
        StartRoutine(Co_TrySpawnTile(FIRST_RELEASE_DELAY));
    }

    protected override void OnEnable() => FormationRope.OnCut += HandleRopeCut;
    protected override void OnDisable() => FormationRope.OnCut -= HandleRopeCut;

    /// <summary>The next release follows a cut of the rope that holds the last released tile; any other rope is ignored.</summary>
    public void HandleRopeCut(FormationRope rope)
    {
        if (_associatedRope is not null && rope == _associatedRope) StartRoutine(Co_TrySpawnTile(0f));
    }

    private IEnumerator Co_TrySpawnTile(float delay)
    {
        if (_spawnedSoFar >= ColorsQueue.Count) yield break;
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;

        var manager = GameManager.Instance;
        var formation = manager?.Formation;
        if (manager is null || formation is null) yield break;

        if (_circleCollider is not null) _circleCollider.Enabled = false;
        var number = _spawnedSoFar + 1;
        var parent = formation.Transform;
        var tile = Instantiate(manager.Prefabs.NormalTilePrefab, _transform.Position + new Vector3(0f, -SPAWN_OFFSET, 0f), _transform.Rotation, parent);
        tile.GameObject.Name = $"{Name}#{number}";
        tile.InitializeData(ColorsQueue[_spawnedSoFar]);
        var tileBody = tile.GameObject.GetComponent<RigidBody2D>();
        if (tileBody is not null && _rb is not null) tileBody.Velocity = _rb.Velocity;

        var rope = Engine.Instantiate(manager.Prefabs.RopePrefab, parent);
        rope.GameObject.Name = $"{Name}#{number}";
        _associatedRope = rope;
        rope.Point1.AttachToSpecific(_transform);
        rope.Point2.AttachToSpecific(tile.Transform);
        RopeHelper.PrepRope(rope);

        var jointA = FindJointTo(tileBody);
        if (jointA is not null) jointA.Distance = SPAWN_OFFSET;

        _spawnedSoFar++;
        ShowCount();
        OnTileReleased?.Invoke(this, tile);

        // Let out, the first step in this frame; a cut while letting out takes joint A away.
        while (jointA is { IsDestroyed: false } && jointA.Distance < ropeLength)
        {
            jointA.Distance += LET_OUT_SPEED * Time.DeltaTime;
            yield return null;
        }
        if (jointA is { IsDestroyed: false }) jointA.Distance = ropeLength;
        if (_circleCollider is not null) _circleCollider.Enabled = true;
    }

    /// <summary>Joint A of the new rope: the first spring on the generator connected to the tile's body.</summary>
    private SpringJoint2D? FindJointTo(RigidBody2D? body)
    {
        if (body is null) return null;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SpringJoint2D joint && joint.ConnectedBody == body) return joint;
        return null;
    }

    private void ShowCount()
    {
        if (label is not null) label.Text = RemainingTilesInsideCount.ToString(CultureInfo.InvariantCulture);
    }
}
