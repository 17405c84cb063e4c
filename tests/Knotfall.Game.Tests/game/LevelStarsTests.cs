using System.Numerics;
using Knotfall.Game.Flow;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Tests.Flow;

public class LevelStarsTests
{
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(2, 3, 3)]   // under par
    [InlineData(5, 3, 2)]   // par + 2
    [InlineData(6, 3, 1)]
    [InlineData(6, 4, 2)]   // par + 2 beats 1.25 × par (5)
    [InlineData(7, 4, 1)]
    [InlineData(15, 12, 2)] // 1.25 × par (15) beats par + 2 (14)
    [InlineData(16, 12, 1)]
    [InlineData(13, 10, 2)] // 1.25 × 10 = 12.5, rounded up
    [InlineData(14, 10, 1)]
    [InlineData(40, null, 3)] // no par: nothing to weigh against
    public void A_win_earns_stars_for_its_cuts_against_par(int cuts, int? par, int stars)
        => Assert.Equal(stars, LevelStars.StarsFor(cuts, par));

    /// <summary>Three reds, each on its own rope from one bar; a swipe across all three cuts three ropes.</summary>
    private static PhaseDefinition ThreeReds() => new(
        [new BarDefinition("bar", 7f, [new BarPointDefinition("p1", -1f, 0f), new BarPointDefinition("p2", 0f, 0f), new BarPointDefinition("p3", 1f, 0f)])],
        [new TileDefinition("a", -1f, 5f) { Color = "red" }, new TileDefinition("b", 0f, 5f) { Color = "red" }, new TileDefinition("c", 1f, 5f) { Color = "red" }],
        [new RopeDefinition("r1", new RopeEndDefinition("p1", null), new RopeEndDefinition("a", null)),
         new RopeDefinition("r2", new RopeEndDefinition("p2", null), new RopeEndDefinition("b", null)),
         new RopeDefinition("r3", new RopeEndDefinition("p3", null), new RopeEndDefinition("c", null))]);

    [Theory]
    // One swipe cuts three ropes: three cuts against a par of 1 earn 2 stars.
    [InlineData(0, 2, 2)]
    [InlineData(3, 2, 3)] // a better win before stays the best
    [InlineData(1, 2, 2)]
    public void A_win_counts_every_rope_cut_and_keeps_the_better_stars(int storedBefore, int earned, int best)
    {
        using var board = new BoardFixture(ThreeReds(), par: 1);
        if (storedBefore > 0) GameData.SetLevelStars("board", storedBefore);
        var announced = new List<StarsResult>();
        void Earned(StarsResult r) => announced.Add(r);
        LevelStars.OnStarsEarned += Earned;
        try
        {
            board.Stroke(new Vector2(-2f, 6f), new Vector2(0f, 6f), new Vector2(2f, 6f));
            board.Wait(3f);
            Assert.Equal(GameState.Won, board.Manager.State);
            var result = Assert.Single(announced);
            Assert.Equal(("board", earned, 3, (int?)1, best), (result.Name, result.Stars, result.Cuts, result.Par, result.Best));
            Assert.False(result.UnderPar);
            Assert.Equal(best, GameData.LevelStars("board"));
            Assert.Equal(best, board.Engine.Prefs.GetInt(GameData.LevelStarsKey("board"), 0));
        }
        finally { LevelStars.OnStarsEarned -= Earned; }
    }
}
