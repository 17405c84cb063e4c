using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;
using Knotfall.Game.Util;

namespace Knotfall.Game.Formation;

/// <summary>
/// The board of one phase, on the root of the phase's template. It prepares a fresh formation's
/// physics (bar heights, kinematic anchors, rope joints) and is where the game asks what the board
/// holds now.
/// </summary>
/// <remarks>
/// Every answer is the board at the moment of the call: the formation's active objects searched
/// depth first (parents before children, siblings in order), in the order the search met them.
/// The search is not run again for every question, though: the swipe asks for the breakable
/// ropes once per test point, dozens of times a frame. The tiles are kept until the engine's
/// stamp of the tile kind moves (<see cref="StructureVersions"/>: a tile added or destroyed, or
/// the tree around one re-parented, switched on or off or destroyed), the ropes until the rope
/// kind's stamp moves, and the breakable ropes also until a rope's
/// <see cref="FormationRope.IsBreakable"/> changes. Each answer is a
/// <see cref="BoardSet{T}"/> that never changes; a search that finds what the last one found hands
/// out the same set again, so asking allocates nothing until the board really changes.
/// </remarks>
public sealed class TileFormation : Behaviour
{
    private GameManager? _manager;

    private KindVersion? _tileKind;
    private KindVersion? _ropeKind;
    private long _tilesVersion = -1;
    private BoardSet<PlayerTile> _allTiles = BoardSet<PlayerTile>.Empty;
    private BoardSet<NormalTile> _balloonTiles = BoardSet<NormalTile>.Empty;
    private BoardSet<GeneratorTile> _generatorTiles = BoardSet<GeneratorTile>.Empty;
    private long _ropesVersion = -1;
    private BoardSet<FormationRope> _allRopes = BoardSet<FormationRope>.Empty;
    private long _breakableVersion = -1;
    private int _breakableFlagsVersion = -1;
    private BoardSet<FormationRope> _breakableRopes = BoardSet<FormationRope>.Empty;

    [ThreadStatic] private static List<PlayerTile>? s_tileScratch;
    [ThreadStatic] private static List<NormalTile>? s_balloonScratch;
    [ThreadStatic] private static List<GeneratorTile>? s_generatorScratch;
    [ThreadStatic] private static List<FormationRope>? s_ropeScratch;

    /// <summary>Sees every answer the formation gives, as it gives it (the tests check them against a fresh search).</summary>
    internal static Action<TileFormation, string, IEnumerable<object>>? s_answered;

    public GameManager? Manager => _manager;

    /// <summary>Every tile: normal tiles and generators.</summary>
    public BoardSet<PlayerTile> AllTiles { get { RefreshTiles(); return Answer(nameof(AllTiles), _allTiles); } }

    /// <summary>The coloured tiles that still have to reach the tray.</summary>
    public BoardSet<NormalTile> BalloonTiles { get { RefreshTiles(); return Answer(nameof(BalloonTiles), _balloonTiles); } }

    public BoardSet<GeneratorTile> GeneratorTiles { get { RefreshTiles(); return Answer(nameof(GeneratorTiles), _generatorTiles); } }

    /// <summary>Every rope, breakable or not.</summary>
    public BoardSet<FormationRope> AllRopes { get { RefreshRopes(); return Answer(nameof(AllRopes), _allRopes); } }

    /// <summary>The ropes a swipe may cut.</summary>
    public BoardSet<FormationRope> BreakableRopes
    {
        get
        {
            RefreshRopes();
            if (_breakableVersion != _ropesVersion || _breakableFlagsVersion != FormationRope.BreakableVersion)
            {
                var list = s_ropeScratch ??= new List<FormationRope>();
                list.Clear();
                foreach (var rope in _allRopes)
                    if (rope.IsBreakable) list.Add(rope);
                _breakableRopes = _breakableRopes.Reuse(list);
                list.Clear();
                _breakableVersion = _ropesVersion;
                _breakableFlagsVersion = FormationRope.BreakableVersion;
            }
            return Answer(nameof(BreakableRopes), _breakableRopes);
        }
    }

    /// <summary>Coloured tiles on the board plus the tiles still inside generators.</summary>
    public int RemainingTilesCount
    {
        get
        {
            var count = BalloonTiles.Count;
            foreach (var generator in GeneratorTiles) count += generator.RemainingTilesInsideCount;
            return count;
        }
    }

    /// <summary>Prepares a freshly placed formation: bar heights, then anchors and ropes.</summary>
    public void Initialize(GameManager manager)
    {
        _manager = manager;
        InitializeTopBars();
        InitializeRopes();
    }

    private void InitializeTopBars()
    {
        foreach (var bar in GameObject.GetComponentsInChildren<TopBar>()) bar.Initialize();
    }

    // Every anchor is kinematic before the first rope measures its length.
    private void InitializeRopes()
    {
        foreach (var point in GameObject.GetComponentsInChildren<TopBarPoint>())
            point.GameObject.GetOrAddComponent<RigidBody2D>().Kind = BodyKind.Kinematic;
        foreach (var rope in GameObject.GetComponentsInChildren<FormationRope>())
            RopeHelper.PrepRope(rope);
    }

    private void RefreshTiles()
    {
        var version = (_tileKind ??= Engine.Structure.Of<PlayerTile>()).Value;
        if (_tilesVersion == version) return;
        var tiles = s_tileScratch ??= new List<PlayerTile>();
        var balloons = s_balloonScratch ??= new List<NormalTile>();
        var generators = s_generatorScratch ??= new List<GeneratorTile>();
        tiles.Clear();
        GameObject.GetComponentsInChildren(tiles);
        foreach (var tile in tiles)
        {
            if (tile is NormalTile normal) balloons.Add(normal);
            if (tile is GeneratorTile generator) generators.Add(generator);
        }
        _allTiles = _allTiles.Reuse(tiles);
        _balloonTiles = _balloonTiles.Reuse(balloons);
        _generatorTiles = _generatorTiles.Reuse(generators);
        tiles.Clear();
        balloons.Clear();
        generators.Clear();
        _tilesVersion = version;
    }

    private void RefreshRopes()
    {
        var version = (_ropeKind ??= Engine.Structure.Of<FormationRope>()).Value;
        if (_ropesVersion == version) return;
        var ropes = s_ropeScratch ??= new List<FormationRope>();
        ropes.Clear();
        GameObject.GetComponentsInChildren(ropes);
        _allRopes = _allRopes.Reuse(ropes);
        ropes.Clear();
        _ropesVersion = version;
    }

    private BoardSet<T> Answer<T>(string question, BoardSet<T> answer) where T : class
    {
        s_answered?.Invoke(this, question, answer);
        return answer;
    }
}
