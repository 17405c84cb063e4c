using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Sim;

// The board mechanics in the trace: generator releases, hidden boxes breaking, bars taking a
// lower target, swipes that cross a rope that cannot be cut, swipes that cut nothing; and the bars' heights and generators' counts for the Result line.
public sealed partial class SimEvents
{
    private void SubscribeMechanics()
    {
        Hook(h => GeneratorTile.OnTileReleased += h, h => GeneratorTile.OnTileReleased -= h,
            (GeneratorTile generator, NormalTile tile) => _trace.Write("GeneratorReleased",
                ("generator", generator.Name), ("tile", tile.Name), ("color", tile.Color?.Id), ("remaining", generator.RemainingTilesInsideCount)));
        Hook(h => TileHiddenBox.OnBroken += h, h => TileHiddenBox.OnBroken -= h,
            (TileHiddenBox box) => _trace.Write("BoxBroken", ("tile", box.AssociatedTile?.Name)));
        Hook(h => Game.Input.InputHandler.OnRopeRefused += h, h => Game.Input.InputHandler.OnRopeRefused -= h,
            (Game.Ropes.FormationRope rope) => _trace.Write("RopeRefused", ("rope", rope.Name)));
        Hook(h => Game.Input.InputHandler.OnSwipeMissed += h, h => Game.Input.InputHandler.OnSwipeMissed -= h,
            (IReadOnlyList<Game.Ropes.FormationRope> ropes) => _trace.Write("SwipeMissed", ("ropes", ropes.Select(r => r.Name).ToList())));
        Hook(h => TopBar.OnTargetLowered += h, h => TopBar.OnTargetLowered -= h,
            (TopBar bar, float y) => _trace.Write("BarTarget", ("bar", bar.Name), ("y", y)));
    }

    /// <summary>The Result line's <c>bars</c>: every bar of the formation on screen at the end, with its world height.</summary>
    public static List<List<(string Key, object? Value)>> BarHeights(GameManager? manager)
    {
        var bars = new List<List<(string Key, object? Value)>>();
        if (manager?.Formation is not { GameObject.IsDestroyed: false } formation) return bars;
        foreach (var bar in formation.GameObject.GetComponentsInChildren<TopBar>())
            bars.Add([("id", bar.Name), ("y", bar.Transform.Position.Y)]);
        return bars;
    }

    /// <summary>The Result line's <c>generators</c>: every generator of the formation on screen at the end, with the tiles still inside.</summary>
    public static List<List<(string Key, object? Value)>> GeneratorCounts(GameManager? manager)
    {
        var generators = new List<List<(string Key, object? Value)>>();
        if (manager?.Formation is not { GameObject.IsDestroyed: false } formation) return generators;
        foreach (var generator in formation.GeneratorTiles)
            generators.Add([("id", generator.Name), ("remaining", generator.RemainingTilesInsideCount)]);
        return generators;
    }
}
