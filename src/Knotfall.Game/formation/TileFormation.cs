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
/// Every property searches the formation's active objects again and returns a new set, in the
/// order the search met them (depth first, parents before children, siblings in order): nothing
/// is cached, so an answer always reflects the board at the moment of the call. The sets are
/// <see cref="HashSet{T}"/>s filled only by adding, which enumerate in insertion order. The walk
/// reuses one scratch list, so a query allocates only the set it returns.
/// </remarks>
public sealed class TileFormation : Behaviour
{
    private GameManager? _manager;

    [ThreadStatic] private static List<PlayerTile>? s_tileScratch;
    [ThreadStatic] private static List<FormationRope>? s_ropeScratch;

    public GameManager? Manager => _manager;

    /// <summary>Every tile: normal tiles and generators.</summary>
    public HashSet<PlayerTile> AllTiles => Collect<PlayerTile, PlayerTile>(ref s_tileScratch, _ => true);

    /// <summary>The coloured tiles that still have to reach the tray.</summary>
    public HashSet<NormalTile> BalloonTiles => Collect<PlayerTile, NormalTile>(ref s_tileScratch, _ => true);

    public HashSet<GeneratorTile> GeneratorTiles => Collect<PlayerTile, GeneratorTile>(ref s_tileScratch, _ => true);

    /// <summary>Every rope, breakable or not.</summary>
    public HashSet<FormationRope> AllRopes => Collect<FormationRope, FormationRope>(ref s_ropeScratch, _ => true);

    /// <summary>The ropes a swipe may cut.</summary>
    public HashSet<FormationRope> BreakableRopes => Collect<FormationRope, FormationRope>(ref s_ropeScratch, r => r.IsBreakable);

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

    private HashSet<TOut> Collect<TSearch, TOut>(ref List<TSearch>? scratch, Func<TOut, bool> keep)
        where TSearch : class where TOut : class
    {
        var list = scratch ??= new List<TSearch>();
        list.Clear();
        GameObject.GetComponentsInChildren(list);
        var result = new HashSet<TOut>(list.Count);
        for (var i = 0; i < list.Count; i++)
            if (list[i] is TOut item && keep(item)) result.Add(item);
        list.Clear();
        return result;
    }
}
