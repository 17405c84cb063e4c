using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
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
            for (var seed = 1; seed <= BOARDS; seed++) new RandomPlay(seed, checker).Run();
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
        using var board = new BoardFixture(RandomPlay.Board(new Random(7)));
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
    private sealed class Checker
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

    /// <summary>One random board, played through a random run of cuts, swipes and changes.</summary>
    private sealed class RandomPlay(int seed, Checker checker)
    {
        private readonly Random _random = new(seed);
        private readonly List<string> _log = new();
        // Every tile the board ever had, destroyed or moved away ones too: all of them are asked.
        private readonly List<PlayerTile> _tiles = new();

        public void Run()
        {
            using var board = new BoardFixture(Board(_random), settle: 0.05f * _random.Next(0, 25));
            var formation = board.Formation;
            _tiles.AddRange(formation.AllTiles);
            Check(board, formation, "start");
            var steps = _random.Next(6, 18);
            for (var step = 0; step < steps; step++)
            {
                var what = Step(board, formation);
                _log.Add(what);
                Check(board, formation, what);
                if (_random.Next(3) == 0)
                {
                    board.Tick(_random.Next(1, 4));
                    Check(board, formation, "tick");
                }
            }
        }

        private void Check(BoardFixture board, TileFormation formation, string what)
        {
            _tiles.AddRange(formation.GameObject.Exists ? formation.GameObject.GetComponentsInChildren<PlayerTile>(includeInactive: true).Except(_tiles) : []);
            checker.Where = $"board {seed}, after {string.Join(" / ", _log.TakeLast(6))} / {what}";
            checker.CheckAll(formation, _tiles.Where(t => t.GameObject.Engine == board.Engine));
        }

        private string Step(BoardFixture board, TileFormation formation)
        {
            var ropes = formation.GameObject.Exists ? formation.AllRopes : BoardSet<FormationRope>.Empty;
            var live = _tiles.Where(t => !t.IsDestroyed && !t.GameObject.IsDestroyed).ToList();
            switch (_random.Next(12))
            {
                case 0 or 1 or 2 when ropes.Count > 0:
                    return Swipe(board, ropes[_random.Next(ropes.Count)]);
                case 3 or 4 when ropes.Count > 0:
                {
                    // Cuts between frames, one or several: the joints go at the next frame's end.
                    var names = new List<string>();
                    for (var i = _random.Next(1, 4); i > 0; i--)
                    {
                        var rope = ropes[_random.Next(ropes.Count)];
                        if (!rope.GameObject.Exists || names.Contains(rope.Name)) continue;
                        names.Add(rope.Name);
                        RopeHelper.DestroyRope(rope);
                    }
                    return $"destroy {string.Join(",", names)}";
                }
                case 5 when ropes.Count > 0:
                {
                    var rope = ropes[_random.Next(ropes.Count)];
                    rope.IsBreakable = !rope.IsBreakable;
                    return $"{rope.Name} breakable {rope.IsBreakable}";
                }
                case 6 when live.Count > 0:
                {
                    // A tile, a rope or a bar (with all beneath it) switched off or on, or a bar
                    // (with all beneath it) moved to the end of the board.
                    var bars = formation.GameObject.GetComponentsInChildren<TopBar>(includeInactive: true);
                    var target = _random.Next(3) switch
                    {
                        0 when ropes.Count > 0 => ropes[_random.Next(ropes.Count)].GameObject,
                        1 when bars.Count > 0 => bars[_random.Next(bars.Count)].GameObject,
                        _ => live[_random.Next(live.Count)].GameObject,
                    };
                    if (target.GetComponent<TopBar>() is not null && _random.Next(2) == 0)
                    {
                        target.Transform.SetParent(null);
                        target.Transform.SetParent(formation.Transform);
                        return $"{target.Name} moved last";
                    }
                    target.SetActive(!target.ActiveSelf);
                    return $"{target.Name} active {target.ActiveSelf}";
                }
                case 7 when live.Count > 0:
                {
                    // A tile leaves the board (as into the tray), moves to the end of its siblings,
                    // or goes under another tile, which then carries it wherever it goes.
                    var tile = live[_random.Next(live.Count)];
                    var other = live[_random.Next(live.Count)];
                    var bars = formation.GameObject.GetComponentsInChildren<TopBar>();
                    var under = _random.Next(2) == 0 || bars.Count == 0 ? other.Transform : bars[_random.Next(bars.Count)].Transform;
                    var parent = _random.Next(3) switch
                    {
                        0 => null,
                        1 => formation.Transform,
                        _ => under.IsChildOf(tile.Transform) ? formation.Transform : under,
                    };
                    tile.Transform.SetParent(parent);
                    return $"{tile.Name} moved under {parent?.Name ?? "nothing"}";
                }
                case 8 when live.Count > 0:
                {
                    // The tile goes with its object, or alone (its object keeps its joints).
                    var tile = live[_random.Next(live.Count)];
                    var alone = _random.Next(3) == 0;
                    if (alone) tile.Destroy();
                    else tile.GameObject.Destroy();
                    return $"{tile.Name} destroyed{(alone ? " alone" : "")}";
                }
                case 9 when live.Count > 1:
                {
                    // A bare joint, made, moved to another body or removed.
                    var tile = live[_random.Next(live.Count)];
                    var existing = tile.GameObject.GetComponent<SpringJoint2D>();
                    var other = OtherBody(board, live, tile);
                    if (existing is not null && _random.Next(3) == 0)
                    {
                        existing.Destroy();
                        return $"joint of {tile.Name} removed";
                    }
                    var joint = existing is not null && _random.Next(2) == 0 ? existing : tile.GameObject.AddComponent<SpringJoint2D>();
                    joint.ConnectedBody = other;
                    return $"joint of {tile.Name} to {other?.Name ?? "nothing"}";
                }
                case 10 when live.Count > 0:
                {
                    // A tile becomes a bar point of its own, or stops being one.
                    var tile = live[_random.Next(live.Count)];
                    if (tile.GameObject.GetComponent<TopBarPoint>() is { } point)
                    {
                        point.Destroy();
                        return $"{tile.Name} no longer a bar point";
                    }
                    tile.GameObject.AddComponent<TopBarPoint>();
                    return $"{tile.Name} made a bar point";
                }
                case 11 when live.OfType<NormalTile>().Any():
                {
                    // A tile dropped just over the tray: it lands, loses its ropes and joins a slot.
                    var tiles = live.OfType<NormalTile>().ToList();
                    var tile = tiles[_random.Next(tiles.Count)];
                    tile.Transform.Position = new Vector3(0f, -5.2f, 0f);
                    board.Tick(4);
                    return $"{tile.Name} dropped on the tray";
                }
            }
            board.Tick();
            return "tick";
        }

        private RigidBody2D? OtherBody(BoardFixture board, List<PlayerTile> live, PlayerTile tile)
        {
            if (_random.Next(5) == 0) return null;
            if (_random.Next(3) == 0)
            {
                var points = board.Formation.GameObject.GetComponentsInChildren<TopBarPoint>();
                if (points.Count > 0) return points[_random.Next(points.Count)].GetComponent<RigidBody2D>();
            }
            var other = live[_random.Next(live.Count)];
            return other == tile ? null : other.GetComponent<RigidBody2D>();
        }

        /// <summary>A stroke across the rope's middle, at right angles to it, over two or three frames.</summary>
        private string Swipe(BoardFixture board, FormationRope rope)
        {
            var a = rope.Point1.Transform.Position;
            var b = rope.Point2.Transform.Position;
            var middle = new Vector2(a.X + b.X, a.Y + b.Y) * 0.5f;
            var along = new Vector2(b.X - a.X, b.Y - a.Y);
            var across = along.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitX;
            var reach = 0.4f + (float)_random.NextDouble() * 1.5f;
            var points = _random.Next(2) == 0
                ? new[] { middle - across * reach, middle + across * reach }
                : [middle - across * reach, middle, middle + across * reach];
            board.Stroke(points);
            return $"swipe across {rope.Name}";
        }

        /// <summary>
        /// One or two bars with a few points; tiles of all kinds (hidden, generators) on a small
        /// area; ropes between random pairs, to points and to tiles, some not breakable and some
        /// with an end left to snap to the nearest target: chains, branches, cycles and clusters
        /// with no way to a bar.
        /// </summary>
        public static PhaseDefinition Board(Random random)
        {
            var bars = new List<BarDefinition>();
            var ends = new List<string>();
            for (var b = 0; b < random.Next(1, 3); b++)
            {
                var points = new List<BarPointDefinition>();
                for (var p = 0; p < random.Next(1, 4); p++)
                {
                    points.Add(new BarPointDefinition($"b{b}p{p}", random.Next(-30, 31) * 0.1f, 0f));
                    ends.Add($"b{b}p{p}");
                }
                bars.Add(new BarDefinition($"bar{b}", 7f + b * 0.5f, points));
            }
            var pointIds = ends.ToList();
            var colours = new[] { "red", "blue", "green" };
            var tiles = new List<TileDefinition>();
            for (var t = 0; t < random.Next(2, 13); t++)
            {
                var (x, y) = (random.Next(-30, 31) * 0.1f, random.Next(0, 60) * 0.1f);
                tiles.Add(random.Next(8) == 0
                    ? new TileDefinition($"g{t}", x, y) { Generator = Enumerable.Range(0, random.Next(0, 4)).Select(_ => colours[random.Next(3)]).ToList() }
                    : new TileDefinition($"t{t}", x, y) { Color = colours[random.Next(3)], Hidden = random.Next(4) == 0 });
            }
            var tileIds = tiles.Select(t => t.Id).ToList();
            var ropes = new List<RopeDefinition>();
            for (var r = 0; r < random.Next(1, tiles.Count * 2 + 1); r++)
            {
                var from = tileIds[random.Next(tileIds.Count)];
                var toPoint = random.Next(3) == 0;
                var to = toPoint ? pointIds[random.Next(pointIds.Count)] : tileIds[random.Next(tileIds.Count)];
                if (to == from) continue;
                var toEnd = random.Next(10) == 0
                    ? new RopeEndDefinition(null, new Vector2(random.Next(-30, 31) * 0.1f, random.Next(0, 70) * 0.1f))
                    : new RopeEndDefinition(to, null);
                ropes.Add(new RopeDefinition($"r{r}", new RopeEndDefinition(from, null), toEnd, Breakable: random.Next(5) != 0));
            }
            return new PhaseDefinition(bars, tiles, ropes);
        }
    }
}
