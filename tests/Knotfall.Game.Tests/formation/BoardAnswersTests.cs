using Knotfall.Engine.Core;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Formation;

/// <summary>
/// The formation's sets and the hang test answer from what they kept since the board last
/// changed. These tests play many random boards through random cuts and changes, and hold every
/// answer, those the game asks for itself inside its frames and those asked between them, against
/// a fresh search of the board at that moment: the walk of the formation's active objects and
/// <see cref="RopeHelper.SearchTileConnectionToTopBar"/>.
/// </summary>
public sealed class BoardAnswersTests
{
    private const int BOARDS = 1000;

    [Fact]
    public void Every_answer_on_random_boards_matches_a_fresh_search()
    {
        var checker = new Checker();
        TileFormation.s_answered = checker.OnSetAnswered;
        RopeHelper.s_hangAnswered = checker.OnHangAnswered;
        try
        {
            for (var seed = 1; seed <= BOARDS; seed++) new RandomBoardPlay(seed, checker).Run();
        }
        finally
        {
            TileFormation.s_answered = null;
            RopeHelper.s_hangAnswered = null;
        }
        Assert.True(checker.Mismatches.Count == 0, string.Join(Environment.NewLine, checker.Mismatches.Take(10)));
        // The game's own questions were heard and checked, and the boards did fall apart.
        Assert.True(checker.GameSetAnswers > 50_000, $"{checker.GameSetAnswers} set answers heard");
        Assert.True(checker.GameHangAnswers > 5_000, $"{checker.GameHangAnswers} hang answers heard");
        Assert.True(checker.LooseAnswers > 5_000, $"{checker.LooseAnswers} answers said a tile no longer hangs");
    }

    [Fact]
    public void A_board_that_does_not_change_is_searched_once_for_a_frame_of_questions()
    {
        using var board = new BoardFixture(RandomBoardPlay.Board(new Random(7)));
        var formation = board.Formation;
        var tiles = formation.AllTiles;
        var fills = TileHangMap.Fills;
        for (var i = 0; i < 100; i++)
        {
            Assert.Same(tiles, formation.AllTiles);
            foreach (var tile in tiles) tile.HasConnectionToTopBar();
        }
        Assert.True(TileHangMap.Fills - fills <= 1);

        // A burst, a sound, a new object elsewhere: nothing of the board's kinds changed.
        board.Engine.CreateObject("elsewhere").AddComponent<Knotfall.Engine.Rendering.MeshRenderer>();
        Assert.Same(tiles, formation.AllTiles);
        var fillsBefore = TileHangMap.Fills;
        tiles[0].HasConnectionToTopBar();
        Assert.Equal(fillsBefore, TileHangMap.Fills);

        // A cut releases its joints at once but takes them away at the end of the frame: only then
        // is the board filled again, and once more answers every question.
        RopeHelper.DestroyRope(formation.AllRopes[0]);
        tiles[0].HasConnectionToTopBar();
        Assert.Equal(fillsBefore, TileHangMap.Fills);
        board.Tick();
        foreach (var tile in tiles) tile.HasConnectionToTopBar();
        var fillsAfter = TileHangMap.Fills;
        Assert.True(fillsAfter > fillsBefore);
        foreach (var tile in tiles) tile.HasConnectionToTopBar();
        Assert.Equal(fillsAfter, TileHangMap.Fills);
    }

    /// <summary>Compares answers with fresh searches and keeps what differed.</summary>
    internal sealed class Checker
    {
        public readonly List<string> Mismatches = new();
        public long GameSetAnswers;
        public long GameHangAnswers;
        public long LooseAnswers;
        public string Where = "";
        private bool _checking;

        // The hooks hear the checker's own questions too; only the game's are counted as such.
        public void OnSetAnswered(TileFormation formation, string question, IEnumerable<object> answer)
        {
            if (_checking) return;
            GameSetAnswers++;
            CompareSet(formation, question, answer.ToList(), "game");
        }

        public void OnHangAnswered(PlayerTile tile, bool hangs)
        {
            if (_checking) return;
            GameHangAnswers++;
            CompareHang(tile, hangs, "game");
        }

        /// <summary>Asks every question itself: the formation's sets and every tile's hang test.</summary>
        public void CheckAll(TileFormation formation, IEnumerable<PlayerTile> tiles)
        {
            _checking = true;
            try
            {
                if (formation.GameObject.Exists)
                {
                    CompareSet(formation, nameof(formation.AllTiles), formation.AllTiles.Cast<object>().ToList(), "test");
                    CompareSet(formation, nameof(formation.BalloonTiles), formation.BalloonTiles.Cast<object>().ToList(), "test");
                    CompareSet(formation, nameof(formation.GeneratorTiles), formation.GeneratorTiles.Cast<object>().ToList(), "test");
                    CompareSet(formation, nameof(formation.AllRopes), formation.AllRopes.Cast<object>().ToList(), "test");
                    CompareSet(formation, nameof(formation.BreakableRopes), formation.BreakableRopes.Cast<object>().ToList(), "test");
                    var fresh = Fresh(formation);
                    var remaining = fresh.OfType<NormalTile>().Count() + fresh.OfType<GeneratorTile>().Sum(g => g.RemainingTilesInsideCount);
                    if (formation.RemainingTilesCount != remaining) Mismatches.Add($"{Where}: RemainingTilesCount {formation.RemainingTilesCount}, fresh {remaining}");
                }
                foreach (var tile in tiles) CompareHang(tile, tile.HasConnectionToTopBar(), "test");
            }
            finally { _checking = false; }
        }

        private void CompareSet(TileFormation formation, string question, List<object> answer, string asker)
        {
            var fresh = question switch
            {
                nameof(TileFormation.AllTiles) => Fresh(formation).Cast<object>(),
                nameof(TileFormation.BalloonTiles) => Fresh(formation).OfType<NormalTile>(),
                nameof(TileFormation.GeneratorTiles) => Fresh(formation).OfType<GeneratorTile>(),
                nameof(TileFormation.AllRopes) => formation.GameObject.GetComponentsInChildren<FormationRope>(),
                nameof(TileFormation.BreakableRopes) => formation.GameObject.GetComponentsInChildren<FormationRope>().Where(r => r.IsBreakable),
                _ => throw new ArgumentOutOfRangeException(nameof(question), question, null),
            };
            var expected = fresh.ToList();
            if (!expected.SequenceEqual(answer, ReferenceEqualityComparer.Instance))
                Mismatches.Add($"{Where}: {question} asked by the {asker}: [{Names(answer)}], fresh [{Names(expected)}]");
        }

        private void CompareHang(PlayerTile tile, bool hangs, string asker)
        {
            if (!hangs) LooseAnswers++;
            var fresh = RopeHelper.SearchTileConnectionToTopBar(tile);
            if (fresh != hangs) Mismatches.Add($"{Where}: {tile.Name} hangs {hangs} asked by the {asker}, fresh {fresh}");
        }

        private static List<PlayerTile> Fresh(TileFormation formation) => formation.GameObject.GetComponentsInChildren<PlayerTile>();

        private static string Names(IEnumerable<object> items) => string.Join(", ", items.Select(i => ((Component)i).Name));
    }
}
