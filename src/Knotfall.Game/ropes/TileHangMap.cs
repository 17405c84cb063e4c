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
    [ThreadStatic] private static TileHangMap? s_map;

    private GameEngine? _engine;
    private KindVersion? _jointKind;
    private KindVersion? _tileKind;
    private KindVersion? _pointKind;
    private (long Joints, long Tiles, long Points) _version = (-1, -1, -1);
    // Each tile the fill meets gets a slot in it (kept on the tile, with the fill's number, so that
    // no table is searched).
    private readonly HangFill _fill = new();
    // The bar point and the first tile of each object a fill looked at: they change only with the
    // tile and bar point kinds, so the fills after a cut (only joints changed) look them up here.
    private readonly Dictionary<GameObject, (TopBarPoint? Point, PlayerTile? Tile)> _ends = new();
    private (long Tiles, long Points) _endsVersion = (-1, -1);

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
            map._ends.Clear();
            map._endsVersion = (-1, -1);
        }
        var version = (map._jointKind!.Value, map._tileKind!.Value, map._pointKind!.Value);
        if (map._version != version) map.Fill(engine, version);
        return map.Answer(tile);
    }

    private void Fill(GameEngine engine, (long Joints, long Tiles, long Points) version)
    {
        _fills++;
        _version = version;
        if (_endsVersion != (version.Tiles, version.Points))
        {
            _ends.Clear();
            _endsVersion = (version.Tiles, version.Points);
        }
        _fill.Clear();

        var joints = engine.Physics.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (joint.IsDestroyed || joint.ConnectedBody is not { } body) continue;
            if (EndsOf(joint.GameObject).Tile is not { } tile) continue;
            var (point, holder) = EndsOf(body.GameObject);
            if (point is not null)
            {
                _fill.Anchor(Slot(tile));
                continue;
            }
            if (holder is null) continue;
            var held = Slot(tile);
            _fill.Hold(held, Slot(holder));
        }
        _fill.Spread();
    }

    private int Slot(PlayerTile tile)
    {
        if (tile.HangFill == _fills) return tile.HangSlot;
        tile.HangFill = _fills;
        tile.HangSlot = _fill.AddTile();
        return tile.HangSlot;
    }

    private bool Hanging(PlayerTile tile) => tile.HangFill == _fills && _fill.Hangs(tile.HangSlot);

    private (TopBarPoint? Point, PlayerTile? Tile) EndsOf(GameObject go)
    {
        if (_ends.TryGetValue(go, out var ends)) return ends;
        return _ends[go] = Ends(go);
    }

    // The first bar point and the first tile on an object, in one look.
    private static (TopBarPoint? Point, PlayerTile? Tile) Ends(GameObject go)
    {
        TopBarPoint? point = null;
        PlayerTile? tile = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is TopBarPoint p) point ??= p;
            else if (tile is null && c is PlayerTile t) tile = t;
        }
        return (point, tile);
    }

    private bool Answer(PlayerTile tile)
    {
        // Only the first tile of an object gets a slot, so a tile with one in this fill is that.
        if (tile.HangFill == _fills) return _fill.Hangs(tile.HangSlot);
        var go = tile.GameObject;
        if (ReferenceEquals(go.GetComponent<PlayerTile>(), tile)) return Hanging(tile);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Joint2D { IsDestroyed: false, ConnectedBody: { } body }) continue;
            var (point, u) = Ends(body.GameObject);
            if (point is not null || (u is not null && Hanging(u))) return true;
        }
        return false;
    }
}
