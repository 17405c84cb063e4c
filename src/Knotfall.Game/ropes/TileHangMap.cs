using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Ropes;

/// <summary>
/// Which tiles hang from a top bar, found for all of them at once: one flood fill that starts at
/// the tiles roped straight to a bar point and goes back along the joints, from a tile to every
/// tile whose joint is connected to it. The fill is kept while the engine's stamps of the joint,
/// tile and bar point kinds stay the same (<see cref="StructureVersions"/>): every joint change
/// (a joint added, destroyed or connected to another body) moves them, so the fill is redone
/// after each one; between changes, a frame's many questions (every tile after every cut, every
/// bar) are answered from it.
/// </summary>
/// <remarks>
/// It answers exactly as <see cref="RopeHelper.SearchTileConnectionToTopBar"/>, the search from
/// one tile along the joints on the tiles it reaches: that search follows a joint on tile A to
/// the tile B on the connected body's object, so A hangs when B does, and when a joint of A is
/// connected to an object with a <see cref="TopBarPoint"/>. Like it, the fill counts every joint
/// that is not yet destroyed: one released by a cut earlier in the frame, or switched off, still
/// holds until the end of the frame. The tiles it speaks for are the first tile of each object
/// (the one the search steps to); a tile that is not (destroyed, or a second one) takes one step
/// along its object's joints and is answered from there.
/// </remarks>
internal sealed class TileHangMap
{
    private const int NO_EDGE = -1;

    [ThreadStatic] private static TileHangMap? s_map;

    private GameEngine? _engine;
    private KindVersion? _jointKind;
    private KindVersion? _tileKind;
    private KindVersion? _pointKind;
    private (long Joints, long Tiles, long Points) _version = (-1, -1, -1);
    private readonly HashSet<PlayerTile> _hanging = new(ReferenceEqualityComparer.Instance);
    // For each tile, the first of the tiles whose joints are connected to it; the rest are chained.
    private readonly Dictionary<PlayerTile, int> _firstHeldBy = new(ReferenceEqualityComparer.Instance);
    private readonly List<(PlayerTile Tile, int Next)> _heldBy = new();
    private readonly Queue<PlayerTile> _queue = new();

    private long _fills;

    /// <summary>Flood fills run so far on this thread.</summary>
    public static long Fills => s_map?._fills ?? 0;

    public static bool Hangs(PlayerTile tile)
    {
        var map = s_map ??= new TileHangMap();
        var engine = tile.Engine;
        if (!ReferenceEquals(map._engine, engine))
        {
            map._engine = engine;
            map._jointKind = engine.Structure.Of<Joint2D>();
            map._tileKind = engine.Structure.Of<PlayerTile>();
            map._pointKind = engine.Structure.Of<TopBarPoint>();
            map._version = (-1, -1, -1);
        }
        var version = (map._jointKind!.Value, map._tileKind!.Value, map._pointKind!.Value);
        if (map._version != version) map.Fill(engine, version);
        return map.Answer(tile);
    }

    private void Fill(GameEngine engine, (long, long, long) version)
    {
        _fills++;
        _version = version;
        _hanging.Clear();
        _firstHeldBy.Clear();
        _heldBy.Clear();
        _queue.Clear();

        var joints = engine.Physics.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (joint.IsDestroyed || joint.ConnectedBody is not { } body) continue;
            var tile = joint.GameObject.GetComponent<PlayerTile>();
            if (tile is null) continue;
            var other = body.GameObject;
            if (other.GetComponent<TopBarPoint>() is not null)
            {
                if (_hanging.Add(tile)) _queue.Enqueue(tile);
                continue;
            }
            if (other.GetComponent<PlayerTile>() is not { } holder) continue;
            _heldBy.Add((tile, _firstHeldBy.TryGetValue(holder, out var next) ? next : NO_EDGE));
            _firstHeldBy[holder] = _heldBy.Count - 1;
        }

        while (_queue.Count > 0)
        {
            if (!_firstHeldBy.TryGetValue(_queue.Dequeue(), out var e)) continue;
            for (; e != NO_EDGE; e = _heldBy[e].Next)
            {
                var held = _heldBy[e].Tile;
                if (_hanging.Add(held)) _queue.Enqueue(held);
            }
        }
        _queue.Clear();
    }

    private bool Answer(PlayerTile tile)
    {
        var go = tile.GameObject;
        if (ReferenceEquals(go.GetComponent<PlayerTile>(), tile)) return _hanging.Contains(tile);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Joint2D { IsDestroyed: false, ConnectedBody: { } body }) continue;
            if (body.GameObject.GetComponent<TopBarPoint>() is not null) return true;
            if (body.GameObject.GetComponent<PlayerTile>() is { } u && _hanging.Contains(u)) return true;
        }
        return false;
    }
}
