using System.Collections;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Formation;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Collector;

// Combos: after every placement, and after every packing that follows a collection, the tray is
// scanned for runs of one colour; a run of AmountForCombo or more is held in front of its slots
// for 0.3 s, then collected left to right 0.05 s apart with rising multipliers, and the tray packs
// to the left. Scanning after packing too means three of a colour side by side always pop, even
// when a tile landed in a slot whose tile was being collected and only joined its colour later.
public sealed partial class BottomCollector
{
    public const float COMBO_HOLD_SECONDS = 0.3f;
    public const float COLLECT_INTERVAL_SECONDS = 0.05f;

    /// <summary>Raised for every combo the check finds, its tiles left to right.</summary>
    public static event Action<IReadOnlyList<NormalTile>>? OnComboFound;

    /// <summary>
    /// The combo check after a placement: marks every run of at least AmountForCombo tiles of one
    /// colour among the tiles not being collected, judges a full tray with nothing to collect lost, otherwise asks
    /// for the win check, and starts collecting the combos.
    /// </summary>
    public void CheckConnections()
    {
        var combos = MarkCombos();

        var occupied = 0;
        var anyCollecting = false;
        foreach (var slot in Slots)
        {
            var tile = slot.AttachedTile;
            if (tile is null) continue;
            occupied++;
            anyCollecting |= tile.IsBeingCollected;
        }
        if (occupied == Slots.Count && combos.Count == 0 && !anyCollecting)
        {
            if (_lastPlaced is { } last) LoseFor(last, foundNoSlot: false, "lost in 2");
            else
            {
                _gameManager.Lose();
                Engine.Log.Debug("lost in 2");
            }
        }
        else
        {
            _gameManager.CheckIfWon();
        }

        foreach (var combo in combos) StartCollection(combo);
    }

    /// <summary>
    /// Finds every run of at least AmountForCombo tiles of one colour among the tiles not being
    /// collected (neighbours in that list: collecting tiles and empty slots do not separate a run),
    /// marks their tiles and announces each combo. A run longer than AmountForCombo is one combo
    /// per length, all starting at its first tile.
    /// </summary>
    private List<List<NormalTile>> MarkCombos()
    {
        var tiles = NormalTilesExceptCollecting;
        var runs = new List<(int Start, int Length)>();
        TrayRule.Combos(tiles, s_colourOf, _gameManager.Config.AmountForCombo, runs);
        var combos = new List<List<NormalTile>>(runs.Count);
        foreach (var (start, length) in runs) combos.Add(tiles.GetRange(start, length));

        foreach (var combo in combos)
            foreach (var t in combo) t.IsBeingCollected = true;
        foreach (var combo in combos) OnComboFound?.Invoke(combo);
        return combos;
    }

    /// <summary>Holds the combo for 0.3 s, then collects its tiles 0.05 s apart, packs the tray, collects what packing joined, seats the tiles waiting above the tray and checks for a win.</summary>
    public IEnumerator Co_CollectCombo(List<NormalTile> currentCombo)
    {
        foreach (var t in currentCombo)
        {
            if (SlotHolding(t) is { } slot) StartRoutine(Co_MoveToSlot(t, slot));
            t.IsBeingCollected = true;
        }

        yield return Wait.Seconds(COMBO_HOLD_SECONDS);
        if (_gameManager.State == GameState.Failed)
        {
            _collectionsUnderWay--;
            yield break;
        }

        var multiplier = 0;
        foreach (var t in currentCombo)
        {
            multiplier++;
            t.Collect(multiplier);
            var slot = SlotHolding(t);
            if (slot is null) continue;
            slot.DetachTile();
            yield return Wait.Seconds(COLLECT_INTERVAL_SECONDS);
        }

        ShiftTilesLeft();
        // Packing can bring a colour together (a tile that shared a collected tile's slot, or two
        // runs either side of the combo): those pop too. Packing only frees slots, so the tray is
        // not judged here; after a loss nothing more is collected.
        if (_gameManager.State != GameState.Failed)
            foreach (var combo in MarkCombos()) StartCollection(combo);
        EndCollection();
        _gameManager.CheckIfWon();
    }

    /// <summary>Keeps a tile of a combo in front of its slot, every frame, until the tile is gone.</summary>
    public IEnumerator Co_MoveToSlot(NormalTile tile, BottomCollectorSlot slot)
    {
        var tileTransform = tile.Transform;
        while (tile.GameObject.Exists)
        {
            var t = Math.Clamp(Time.DeltaTime * collectMoveSpeed, 0f, 1f);
            var target = slot.Transform.Position + SLOT_REST_OFFSET;
            tileTransform.Position += (target - tileTransform.Position) * t;
            tileTransform.Rotation = Quaternion.Lerp(tileTransform.Rotation, slot.Transform.Rotation, t);
            yield return null;
        }
    }
}
