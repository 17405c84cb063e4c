using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Collector;

/// <summary>
/// The tray at the bottom: it takes every coloured tile that touches it, one per frame, strips it
/// of physics and seats it by the colour rule (right of the rightmost tile of its colour, pushing
/// the rest one slot right, or else in the leftmost empty slot), eases seated tiles into place,
/// and loses the level when a tile finds no slot. Combos are in the other half of the class.
/// </summary>
public sealed partial class BottomCollector : Behaviour
{
    /// <summary>Slots are ordered by distance to this point: left to right for one row.</summary>
    public static readonly Vector2 TRAY_ORDER_POINT = new(-999f, 0f);
    public static readonly Vector3 SLOT_REST_OFFSET = new(0f, 0f, -0.5f);
    public const float SHIFT_LEFT_TOLERANCE = 0.01f;
    public const float SAME_ROTATION_DOT = 0.999999f;

    public float moveSpeed = 10f;
    public float collectMoveSpeed = 13f;
    public Template<BottomCollectorSlot>? slotPrefab;
    private GameManager _gameManager = null!;
    private readonly OrderedDictionary<NormalTile, bool> _tilesToProcess = new();
    public List<BottomCollectorSlot> Slots { get; set; } = new();
    // The tile placed last: the combo check names it when the tray is full with nothing to pop.
    private NormalTile? _lastPlaced;

    private static readonly Func<NormalTile, TileData?> s_colourOf = t => t.Color;

    /// <summary>Raised after a tile has been attached to its slot, with the slot's index in <see cref="Slots"/>.</summary>
    public static event Action<NormalTile, int>? OnTileLanded;

    /// <summary>Seated tiles in tray order, counting tiles being collected.</summary>
    public List<NormalTile> NormalTiles => TilesInTrayOrder(includeCollecting: true);

    /// <summary>Seated tiles in tray order that are not being collected: what placement and combos see.</summary>
    public List<NormalTile> NormalTilesExceptCollecting => TilesInTrayOrder(includeCollecting: false);

    public int PendingTilesCount => _tilesToProcess.Count;

    /// <summary>Why this tray lost the level (the first loss only), or null while it has not.</summary>
    public TrayLoss? Loss { get; private set; }

    protected override void OnCreate()
    {
        GameObject.Layer = BoardLayers.Layer(Engine.Physics.Layers, BoardLayers.COLLECTOR);
    }

    /// <summary>
    /// The widest the row of slots may be: a tray of more slots than fit in it at their full width
    /// (nine and up) narrows them all, and the tiles seated in them, so that every slot stays in the view.
    /// </summary>
    public const float MAX_SLOTS_SPAN = 8.8f;

    /// <summary>Builds the row of slots, centred on x = 0, index 0 the leftmost.</summary>
    public void Initialize(GameManager gameManager)
    {
        _gameManager = gameManager;
        var count = gameManager.Config.CollectorSlotsAmount;
        if (slotPrefab is null) return;
        var trayPosition = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var slot = Instantiate(slotPrefab, trayPosition, Transform.Rotation, Transform);
            var w = slot.Transform.LocalScale.X;
            if (w * count > MAX_SLOTS_SPAN)
            {
                w = MAX_SLOTS_SPAN / count;
                slot.Transform.LocalScale = new Vector3(w, w, 1f);
            }
            slot.Transform.Position = new Vector3(w / 2f - w * count / 2f + w * i, trayPosition.Y, trayPosition.Z);
            Slots.Add(slot);
        }
        // The panel behind the slots is as wide as the row, and never narrower than it was drawn.
        var panel = Transform.Children.FirstOrDefault(c => c.GameObject.Name == PANEL)?.GameObject.GetComponent<Engine.Rendering.MeshRenderer>();
        if (Slots.Count > 0 && panel is { Mesh: { } mesh } renderer)
        {
            var span = Slots[0].Transform.LocalScale.X * count + PANEL_MARGIN;
            if (span > mesh.Size.X) renderer.Mesh = mesh with { Size = new Vector2(span, mesh.Size.Y) };
        }
    }

    /// <summary>The tray's panel: a child of this name (see the tray's template), with this much to spare around the slots.</summary>
    public const string PANEL = "Panel";
    public const float PANEL_MARGIN = 0.8f;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.GetComponent<NormalTile>() is { } tile) _tilesToProcess.TryAdd(tile, true);
    }

    protected override void OnUpdate()
    {
        if (_tilesToProcess.Count > 0) ProcessTile(_tilesToProcess.GetAt(0).Key);

        var t = Math.Clamp(Time.DeltaTime * moveSpeed, 0f, 1f);
        EaseWaitingTiles(t);
        foreach (var slot in Slots)
        {
            var tile = slot.AttachedTile;
            if (tile is null) continue;
            var tr = tile.Transform;
            tr.LocalPosition += (SLOT_REST_OFFSET - tr.LocalPosition) * t;
            // A narrowed slot takes its tile down to its own size.
            if (slot.Transform.LocalScale.X != 1f) tr.LocalScale += (Vector3.One - tr.LocalScale) * t;
            var target = slot.Transform.Rotation;
            if (Quaternion.Dot(tr.Rotation, target) <= SAME_ROTATION_DOT) tr.Rotation = Quaternion.Lerp(tr.Rotation, target, t);
        }
    }

    /// <summary>
    /// Takes one tile that touched the tray: seats it, or holds it above the tray while a combo is
    /// being collected (see <see cref="WaitingTiles"/>), or loses the level when no slot is left
    /// and nothing will free one.
    /// </summary>
    public void ProcessTile(NormalTile tile)
    {
        // A tile that lands on a lost tray waits for the play to go on (a continue) or the level to reload.
        if (_gameManager.State == GameState.Failed) return;
        _tilesToProcess.Remove(tile);
        if (_gameManager.State != GameState.Playing) return;

        AudioManager.Instance?.PlayTileHitBottomAudio();
        tile.TileAnimator?.SetTrigger(NormalTile.ATTACH);
        if (_gameManager.Prefabs.CollectorCollisionParticlePrefab is { } particles)
            Instantiate(particles, tile.Transform.Position, Quaternion.Identity);

        // Tiles already waiting go first: a later tile queues behind them.
        if (_waitingTiles.Count == 0 && TryPlaceTile(tile)) return;
        if (_collectionsUnderWay > 0)
        {
            HoldAboveTray(tile);
            return;
        }
        LoseFor(tile, foundNoSlot: true, "lost in 1");
    }

    /// <summary>
    /// Seats a tile by the colour rule and runs the combo check, or returns false when no slot is
    /// left (the tile is then untouched).
    /// </summary>
    private bool TryPlaceTile(NormalTile tile)
    {
        var slot = TryGetBestSlotFor(tile);
        if (slot is not null) ShiftTilesRight(slot);
        else slot = GetFirstEmptySlot();
        if (slot is null) return false;

        PrepTile(tile);
        slot.AttachTile(tile);
        _lastPlaced = tile;
        OnTileLanded?.Invoke(tile, Slots.IndexOf(slot));
        CheckConnections();

        if (Slots.Count == NormalTilesExceptCollecting.Count) LoseFor(tile, foundNoSlot: false, "lost in 3");
        return true;
    }

    /// <summary>Loses the level because of <paramref name="tile"/> and writes the diagnostic line; a loss already under way keeps its reason.</summary>
    private void LoseFor(NormalTile tile, bool foundNoSlot, string diagnostic)
    {
        if (_gameManager.State == GameState.Playing) Loss = new TrayLoss(tile.Color, foundNoSlot);
        // A tile that found no slot on landing stays on the tray, for a continue to seat.
        if (foundNoSlot && !_waitingTiles.Contains(tile)) _unseated = tile;
        _gameManager.Lose();
        Engine.Log.Debug(diagnostic);
    }

    /// <summary>The colour rule: the slot right of the rightmost tile of this colour not being collected, if any.</summary>
    public BottomCollectorSlot? TryGetBestSlotFor(NormalTile normal)
    {
        if (NormalTiles.Count == Slots.Count) return null;
        var row = NormalTilesExceptCollecting;
        var match = TrayRule.RightmostMatch(row, normal.Color, s_colourOf);
        if (match < 0) return null;
        var i = IndexOfSlotHolding(row[match]);
        return i >= 0 && i + 1 < Slots.Count ? Slots[i + 1] : null;
    }

    /// <summary>The leftmost slot without a tile.</summary>
    public BottomCollectorSlot? GetFirstEmptySlot()
    {
        foreach (var slot in SlotsInTrayOrder())
            if (slot.AttachedTile is null) return slot;
        return null;
    }

    /// <summary>
    /// Frees <paramref name="startingFrom"/>: its tile and every tile right of it move one slot right.
    /// </summary>
    /// <remarks>
    /// Surplus: when more tiles move than there are slots right of <paramref name="startingFrom"/>
    /// (a combo has vacated slots on the left and the tray has not packed yet), each tile left over
    /// goes to the leftmost empty slot other than <paramref name="startingFrom"/>; the colour rule
    /// only runs while a slot is empty, so one is there. Should none be, it stays with the rightmost
    /// slot as a second tile, so that no tile ever leaves the tray.
    /// </remarks>
    public void ShiftTilesRight(BottomCollectorSlot startingFrom)
    {
        var tiles = NormalTilesExceptCollecting;
        var first = startingFrom.AttachedTile;
        var a = first is null ? -1 : tiles.IndexOf(first);
        if (a < 0) return;
        var moving = tiles.GetRange(a, tiles.Count - a);
        var b = Slots.IndexOf(startingFrom);

        foreach (var tile in moving) SlotHolding(tile)?.DetachTile();
        for (var j = 1; j <= moving.Count; j++)
        {
            var tile = moving[j - 1];
            if (b + j < Slots.Count)
            {
                Slots[b + j].AttachTile(tile);
                continue;
            }
            BottomCollectorSlot? spare = null;
            foreach (var slot in SlotsInTrayOrder())
                if (slot != startingFrom && slot.AttachedTile is null) { spare = slot; break; }
            (spare ?? Slots[^1]).AttachTile(tile);
        }
    }

    /// <summary>Packs the tiles not being collected against the left end, keeping their order. The combo routine that packs scans the tray afterwards.</summary>
    public void ShiftTilesLeft()
    {
        var ordered = SlotsInTrayOrder();
        foreach (var tile in NormalTilesExceptCollecting)
        {
            var from = SlotHolding(tile);
            if (from is null) continue;
            var limit = from.Transform.Position.X - SHIFT_LEFT_TOLERANCE;
            foreach (var target in ordered)
            {
                if (target.AttachedTile is not null || target.Transform.Position.X >= limit) continue;
                from.DetachTile();
                target.AttachTile(tile);
                break;
            }
        }
    }

    /// <summary>Takes a landed tile out of the physics world: its ropes (each destroyed as a cut rope), colliders, joints and body.</summary>
    public static void PrepTile(PlayerTile tile)
    {
        var manager = GameManager.Instance;
        if (manager?.Formation is { } formation)
        {
            foreach (var rope in formation.AllRopes)
            {
                if (rope.Point1.AttachedTo != tile.Transform && rope.Point2.AttachedTo != tile.Transform) continue;
                RopeHelper.DestroyRope(rope);
                if (manager.Prefabs.RopeBreakParticlesPrefab is { } particles)
                    manager.Instantiate(particles, (rope.Point1.Transform.Position + rope.Point2.Transform.Position) * 0.5f, Quaternion.Identity);
            }
        }
        foreach (var collider in tile.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true)) collider.Destroy();
        foreach (var joint in tile.GameObject.GetComponentsInChildren<Joint2D>(includeInactive: true))
        {
            joint.Enabled = false;
            joint.Destroy();
        }
        tile.GameObject.GetComponent<RigidBody2D>()?.Destroy();
    }

    /// <summary>The slots sorted by distance to (−999, 0): left to right. The sort is stable.</summary>
    public List<BottomCollectorSlot> SlotsInTrayOrder()
    {
        var keyed = new List<(float Distance, int Index, BottomCollectorSlot Slot)>(Slots.Count);
        for (var i = 0; i < Slots.Count; i++)
        {
            var p = Slots[i].Transform.Position;
            keyed.Add((Vector2.Distance(new Vector2(p.X, p.Y), TRAY_ORDER_POINT), i, Slots[i]));
        }
        keyed.Sort((x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Index.CompareTo(y.Index));
        var result = new List<BottomCollectorSlot>(keyed.Count);
        foreach (var k in keyed) result.Add(k.Slot);
        return result;
    }

    private List<NormalTile> TilesInTrayOrder(bool includeCollecting)
    {
        var result = new List<NormalTile>();
        foreach (var slot in SlotsInTrayOrder())
        {
            var tile = slot.AttachedTile;
            if (tile is null || (!includeCollecting && tile.IsBeingCollected) || result.Contains(tile)) continue;
            result.Add(tile);
        }
        return result;
    }

    private BottomCollectorSlot? SlotHolding(NormalTile tile)
    {
        foreach (var slot in Slots)
            if (slot.AttachedTile == tile) return slot;
        return null;
    }

    private int IndexOfSlotHolding(NormalTile tile)
    {
        for (var i = 0; i < Slots.Count; i++)
            if (Slots[i].AttachedTile == tile) return i;
        return -1;
    }
}
