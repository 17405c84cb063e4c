using System.Numerics;
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Formation;

/// <summary>One random board, played through a random run of cuts, swipes and changes.</summary>
internal sealed class RandomBoardPlay(int seed, BoardAnswersTests.Checker checker)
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
                // A tile becomes a bar point of its own, or stops being one; or a bar point (with
                // the joints of the ropes that start there) becomes a tile.
                var points = formation.GameObject.GetComponentsInChildren<TopBarPoint>();
                if (points.Count > 0 && _random.Next(4) == 0)
                {
                    var anchor = points[_random.Next(points.Count)];
                    _tiles.Add(anchor.GameObject.AddComponent<NormalTile>());
                    return $"{anchor.Name} made a tile";
                }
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
