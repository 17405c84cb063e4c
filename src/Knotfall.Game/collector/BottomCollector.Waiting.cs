using System.Numerics;
using Knotfall.Game.Formation;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Collector;

// Waiting: three tiles of a colour that stand side by side are sure to go, so a tile that finds no
// slot while a combo is being collected does not lose the level. It is held just above the tray's
// right end, out of the physics world, until that collection has packed the tray; then it is placed
// by the colour rule as if it had just landed, and its own combo check follows. Several wait in the
// order they arrived, and a tile that arrives while others wait queues behind them. The level is
// lost only when a tile finds no slot and no collection is under way, or when the waiting tiles
// still find none once every collection has ended. While a tile waits the level is not won: the
// win check runs again when the last of them is seated.
public sealed partial class BottomCollector
{
    /// <summary>How far above its slot's centre, in slot pitches, a waiting tile is held.</summary>
    public const float WAIT_HEIGHT_IN_PITCHES = 1.1f;

    private readonly List<NormalTile> _waitingTiles = new();
    // Combos found and not yet packed away: from the combo check that marks one to the end of its
    // collection routine (packing, and the combos that packing joined, included).
    private int _collectionsUnderWay;

    /// <summary>Raised when a tile that found no slot starts waiting above the tray for a combo to leave.</summary>
    public static event Action<NormalTile>? OnTileWaiting;

    /// <summary>Tiles held above the tray until a combo being collected frees their slots, in arrival order.</summary>
    public IReadOnlyList<NormalTile> WaitingTiles => _waitingTiles;

    /// <summary>Whether a combo is being collected (held, popping, or not yet packed away).</summary>
    public bool IsCollecting => _collectionsUnderWay > 0;

    private void HoldAboveTray(NormalTile tile)
    {
        PrepTile(tile);
        tile.Transform.SetParent(Transform, worldPositionStays: true);
        _waitingTiles.Add(tile);
        OnTileWaiting?.Invoke(tile);
    }

    private void StartCollection(List<NormalTile> combo)
    {
        _collectionsUnderWay++;
        StartRoutine(Co_CollectCombo(combo));
    }

    /// <summary>A collection has packed the tray: seat the waiting tiles in order, while slots last.</summary>
    private void EndCollection()
    {
        _collectionsUnderWay--;
        while (_waitingTiles.Count > 0 && _gameManager.State == GameState.Playing)
        {
            var tile = _waitingTiles[0];
            _waitingTiles.RemoveAt(0);
            if (TryPlaceTile(tile)) continue;
            _waitingTiles.Insert(0, tile);
            if (_collectionsUnderWay > 0) return;
            LoseFor(tile, foundNoSlot: true, "lost in 1");
            return;
        }
    }

    /// <summary>Glides each waiting tile to its place above the tray: the first over the rightmost slot, the next left of it.</summary>
    private void EaseWaitingTiles(float t)
    {
        for (var i = 0; i < _waitingTiles.Count && Slots.Count > 0; i++)
        {
            var tr = _waitingTiles[i].Transform;
            var slot = Slots[Math.Max(0, Slots.Count - 1 - i)].Transform;
            var lift = new Vector3(0f, slot.LocalScale.X * WAIT_HEIGHT_IN_PITCHES, 0f);
            var target = slot.Position + lift + SLOT_REST_OFFSET;
            tr.Position += (target - tr.Position) * t;
            if (Quaternion.Dot(tr.Rotation, slot.Rotation) <= SAME_ROTATION_DOT) tr.Rotation = Quaternion.Lerp(tr.Rotation, slot.Rotation, t);
        }
    }
}
