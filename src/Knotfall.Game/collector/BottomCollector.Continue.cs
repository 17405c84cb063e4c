using System.Numerics;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Collector;

// The continue: a lost tray bought more room. Slots are added at the right and the row is laid
// out again around the middle (the panel and its lips widen with it), then the tile that found no
// slot (and any still waiting above the tray) is placed by the colour rule as if it had just
// landed. A tray that the new room would not save (the tile that found none fills it again with
// nothing to pop) is not offered one: paying for a loss a frame later is no continue.
public sealed partial class BottomCollector
{
    // The tile whose landing lost the level by finding no slot; it lies on the tray, unseated.
    private NormalTile? _unseated;

    /// <summary>Slots added by a continue in this play (a continue is bought once a play).</summary>
    public int ExtraSlots { get; private set; }

    /// <summary>Whether a continue of <paramref name="slots"/> slots would let this lost tray play on.</summary>
    public bool ContinueWouldHold(int slots)
    {
        if (_gameManager.State != GameState.Failed || Loss is null || ExtraSlots > 0) return false;
        var tray = NormalTilesExceptCollecting.Select(t => t.Color).ToList();
        var arriving = _waitingTiles.Select(t => t.Color).ToList();
        if (_unseated is { } tile) arriving.Add(tile.Color);
        return WouldHold(tray, arriving, Slots.Count + slots, _gameManager.Config.AmountForCombo);
    }

    /// <summary>
    /// The colour rule played out on colours alone: <paramref name="arriving"/> seated one by one in
    /// a tray of <paramref name="capacity"/> slots holding <paramref name="tray"/> (packed, left to
    /// right). True when every one finds a slot and the tray is not left full with nothing to pop;
    /// a run of <paramref name="combo"/> holds (it will be collected, and a tile after it waits).
    /// </summary>
    public static bool WouldHold(IReadOnlyList<TileData?> tray, IReadOnlyList<TileData?> arriving, int capacity, int combo)
    {
        var row = tray.ToList();
        foreach (var colour in arriving)
        {
            if (row.Count >= capacity) return false;
            var last = row.FindLastIndex(c => ReferenceEquals(c, colour));
            row.Insert(last < 0 ? row.Count : last + 1, colour);
            if (HasRun(row, combo)) return true;
        }
        return row.Count < capacity;
    }

    private static bool HasRun(List<TileData?> row, int combo)
    {
        var run = 0;
        for (var i = 0; i < row.Count; i++)
        {
            run = i > 0 && row[i] is not null && ReferenceEquals(row[i], row[i - 1]) ? run + 1 : 1;
            if (run >= combo) return true;
        }
        return false;
    }

    /// <summary>
    /// Gives the lost tray <paramref name="slots"/> more slots for the rest of the play and seats
    /// the tiles that found none, the level in play again (the game manager has set it so).
    /// </summary>
    public void Continue(int slots)
    {
        Loss = null;
        ExtraSlots += slots;
        AddSlots(slots);
        while (_waitingTiles.Count > 0 && _gameManager.State == GameState.Playing)
        {
            var waiting = _waitingTiles[0];
            _waitingTiles.RemoveAt(0);
            if (TryPlaceTile(waiting)) continue;
            _waitingTiles.Insert(0, waiting);
            if (_collectionsUnderWay > 0) break;
            LoseFor(waiting, foundNoSlot: true, "lost in 1");
            return;
        }
        if (_unseated is { } tile && _gameManager.State == GameState.Playing)
        {
            _unseated = null;
            if (_collectionsUnderWay > 0 && _waitingTiles.Count > 0) HoldAboveTray(tile);
            else if (!TryPlaceTile(tile))
            {
                if (_collectionsUnderWay > 0) HoldAboveTray(tile);
                else LoseFor(tile, foundNoSlot: true, "lost in 1");
            }
        }
    }

    /// <summary>Adds slots at the right end and lays the row out again around the middle; the panel and the lips follow.</summary>
    private void AddSlots(int slots)
    {
        if (slotPrefab is null || slots <= 0) return;
        var trayPosition = Transform.Position;
        for (var i = 0; i < slots; i++) Slots.Add(Instantiate(slotPrefab, trayPosition, Transform.Rotation, Transform));
        var count = Slots.Count;
        for (var i = 0; i < count; i++)
        {
            var w = Slots[i].Transform.LocalScale.X;
            Slots[i].Transform.Position = new Vector3(w / 2f - w * count / 2f + w * i, trayPosition.Y, trayPosition.Z);
        }
        var width = count * (Slots.Count > 0 ? Slots[0].Transform.LocalScale.X : 1f);
        if (Transform.Find("Panel")?.GameObject.GetComponent<MeshRenderer>() is { } panel)
        {
            var size = BoardTemplates.TrayPanelSize;
            panel.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(MathF.Max(size.X, width + size.X - 7f), size.Y), 0.4f);
        }
        // The lips stand just outside the row's ends, as they do beside the seven slots.
        foreach (var lip in GameObject.GetComponents<BoxCollider2D>())
            if (MathF.Abs(lip.Offset.X) > 0.1f && lip.Size.X < 1f) lip.Offset = new Vector2(MathF.Sign(lip.Offset.X) * (width / 2f + 0.25f), lip.Offset.Y);
    }
}
