using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Formation;

/// <summary>
/// A bar the formation hangs from, which slides down as a tall board empties: once even the lowest
/// tile that still hangs is above 5, the bar aims to come down by that tile's height, and it stops
/// for good at the first frame its height is 6.5 or less.
/// </summary>
/// <remarks>
/// Each frame, the first of these that holds ends the step: within 1.1 s of the bar's first frame;
/// at or below the floor; within 0.01 of the target; within 0.2 s of the last recomputing cut.
/// Otherwise the bar moves at 7 units/s toward (0, target, 0): a bar off x = 0 drifts there as it
/// moves. Every bar hears every cut and reads the same lowest tile, so a formation's bars move
/// together.
/// </remarks>
public sealed class TopBar : Behaviour
{
    public const float START_DELAY = 1.1f;
    public const float HOLD_AFTER_CUT = 0.2f;
    public const float SPEED = 7f;
    public const float ARRIVED = 0.01f;
    /// <summary>The point the lowest hanging tile is found nearest to.</summary>
    public static readonly Vector2 LowestPoint = new(0f, -999f);

    /// <summary>The floor: a bar at or below this height never moves; one above it slides down as the board empties.</summary>
    public const float FLOOR = 6.5f;

    /// <summary>Floor: at or below this height the bar neither moves nor recomputes.</summary>
    private float _minYPos = FLOOR;
    private float _desiredYPos;
    /// <summary>A bring-down happens only when the lowest hanging tile is higher than this.</summary>
    private float _lowestTileYPosToBringDown = 5.0f;
    /// <summary>Where a bring-down aims to put the lowest hanging tile.</summary>
    private float _lowestTileDesiredYPos = 0.0f;
    private Transform? _transform;
    private float _lastTimeRopeCut = 0f;
    private float _timeSpawnedAt;

    /// <summary>Raised each time a recompute lowers the target, with the new target height.</summary>
    public static event Action<TopBar, float>? OnTargetLowered;

    /// <summary>The height the bar moves to.</summary>
    public float DesiredYPos => _desiredYPos;

    /// <summary>Game time of the bar's first frame.</summary>
    public float TimeSpawnedAt => _timeSpawnedAt;

    public float LastTimeRopeCut => _lastTimeRopeCut;

    /// <summary>Records the bar's current world height as its rest height (before the entry slide).</summary>
    public void Initialize()
    {
        _transform = Transform;
        _desiredYPos = _transform.Position.Y;
    }

    protected override void OnEnable() => FormationRope.OnCut += TryBringDown;
    protected override void OnDisable() => FormationRope.OnCut -= TryBringDown;

    protected override void OnFirstFrame()
    {
        _transform ??= Transform;
        _timeSpawnedAt = Time.Time;
    }

    protected override void OnUpdate()
    {
        var now = Time.Time;
        if (now < _timeSpawnedAt + START_DELAY) return;
        var t = _transform!;
        var position = t.Position;
        if (position.Y <= _minYPos) return;
        if (MathF.Abs(position.Y - _desiredYPos) < ARRIVED) return;
        if (now < _lastTimeRopeCut + HOLD_AFTER_CUT) return;

        var target = new Vector3(0f, _desiredYPos, 0f);
        var step = SPEED * Time.DeltaTime;
        var toTarget = target - position;
        var distance = toTarget.Length();
        t.Position = distance <= step ? target : position + toTarget / distance * step;
    }

    /// <summary>A rope went: recompute unless both its ends are tiles that no longer hang (a group already falling).</summary>
    public void TryBringDown(FormationRope rope)
    {
        if ((_transform ?? Transform).Position.Y <= _minYPos) return;
        var t1 = rope.Point1?.AttachedTo?.GameObject.GetComponent<PlayerTile>();
        var t2 = rope.Point2?.AttachedTo?.GameObject.GetComponent<PlayerTile>();
        if (t1 is null || t1.HasConnectionToTopBar() || t2 is null || t2.HasConnectionToTopBar())
        {
            _lastTimeRopeCut = Time.Time;
            GetDesiredYPos();
        }
    }

    /// <summary>Lowers the target by the height of the lowest hanging tile when that tile is above 5; returns nothing despite its name.</summary>
    public void GetDesiredYPos()
    {
        var formation = GameManager.Instance?.Formation;
        if (formation is null) return;
        // The hanging tile nearest to the point below the board; on equal distances the first in
        // the formation's order.
        PlayerTile? lowest = null;
        var nearest = float.PositiveInfinity;
        foreach (var tile in formation.AllTiles)
        {
            var p = tile.Transform.Position;
            var dx = p.X - LowestPoint.X;
            var dy = p.Y - LowestPoint.Y;
            var distance = MathF.Sqrt(dx * dx + dy * dy);
            // A tile flung to NaN counts as nearest of all, where sorting by distance put it.
            if (float.IsNaN(distance)) distance = float.NegativeInfinity;
            if (distance < nearest && tile.HasConnectionToTopBar())
            {
                lowest = tile;
                nearest = distance;
            }
        }
        if (lowest is null) return;
        var y = lowest.Transform.Position.Y;
        if (y - _lowestTileYPosToBringDown > 0f && y - _lowestTileDesiredYPos > 0f)
        {
            _desiredYPos -= y - _lowestTileDesiredYPos;
            OnTargetLowered?.Invoke(this, _desiredYPos);
        }
    }
}
