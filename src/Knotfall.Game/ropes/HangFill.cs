using System.Runtime.CompilerServices;

namespace Knotfall.Game.Ropes;

/// <summary>
/// The hang search's flood fill over numbered tiles: a tile roped straight to a bar point hangs, and
/// so does every tile held, through any chain, by a tile that hangs. The board's hang map fills one
/// from the joints in play (<see cref="TileHangMap"/>); the playtester's fall model one from the
/// ropes it pictures cut; the level validator (and the editor through it) one from a level file's
/// ropes. The lists are kept from fill to fill, so a fill allocates nothing once they have grown.
/// </summary>
public sealed class HangFill
{
    private const int NO_EDGE = -1;
    // Per tile: whether it hangs, and the first of the tiles it holds, the rest chained through _held.
    private readonly List<bool> _hangs = new();
    private readonly List<int> _firstHeld = new();
    private readonly List<(int Tile, int Next)> _held = new();
    private readonly List<int> _queue = new();

    /// <summary>The tiles numbered so far.</summary>
    public int Count => _hangs.Count;

    /// <summary>Forgets every tile: the next one is number 0.</summary>
    public void Clear()
    {
        _hangs.Clear();
        _firstHeld.Clear();
        _held.Clear();
        _queue.Clear();
    }

    /// <summary>Numbers one more tile, not hanging yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AddTile()
    {
        _hangs.Add(false);
        _firstHeld.Add(NO_EDGE);
        return _hangs.Count - 1;
    }

    /// <summary>The tile is roped straight to a bar point: it hangs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Anchor(int tile)
    {
        if (_hangs[tile]) return;
        _hangs[tile] = true;
        _queue.Add(tile);
    }

    /// <summary><paramref name="held"/> hangs when <paramref name="holder"/> does (a joint on the held tile, connected to the holder).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Hold(int held, int holder)
    {
        _held.Add((held, _firstHeld[holder]));
        _firstHeld[holder] = _held.Count - 1;
    }

    /// <summary>Spreads the hanging from the anchored tiles to every tile they hold, through any chain.</summary>
    public void Spread()
    {
        for (var q = 0; q < _queue.Count; q++)
        {
            for (var e = _firstHeld[_queue[q]]; e != NO_EDGE; e = _held[e].Next)
            {
                var held = _held[e].Tile;
                if (_hangs[held]) continue;
                _hangs[held] = true;
                _queue.Add(held);
            }
        }
        _queue.Clear();
    }

    /// <summary>Whether the tile hangs (after <see cref="Spread"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Hangs(int tile) => _hangs[tile];
}
