using System.Globalization;
using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Playtest;

/// <summary>
/// Checks how a board reads, phase by phase, each phase played alone with no input: from the
/// first frame, no tile may drop into the tray or out of the view and the board may not be lost
/// (all of that before the player could move); after the first 1.5 s (the board has slid in)
/// every tile must be inside the view and below the HUD band, except that tiles wholly above the
/// view are fine on a board whose bars slide down; once the board is at rest the same, and also
/// no two tiles overlapping by more than a quarter of the smaller radius, and no rope running
/// through another tile.
/// </summary>
public static class LayoutCheck
{
    public const double START_SECONDS = 1.5;
    /// <summary>At rest: no tile moving faster than this, or this long after the start.</summary>
    public const float REST_SPEED = 0.05f;
    public const double REST_LATEST = 8;
    public const float OVERLAP_SHARE = 0.25f;
    /// <summary>A rope may graze a tile's edge; it runs through it when it passes nearer the centre than this share of the radius.</summary>
    public const float THROUGH_SHARE = 0.9f;

    /// <summary>The faults of every phase, and for each phase the share of the board's band its tiles span at the start.</summary>
    public static (List<string> Faults, List<double> StartSpans) Check(GameContent content, LevelData level)
    {
        var faults = new List<string>();
        var spans = new List<double>();
        for (var i = 0; i < level.Phases.Count; i++)
        {
            var alone = new LevelData(level.Name, [level.Phases[i]]);
            var slides = level.Phases[i].Bars.Any(b => b.Y > TOP_BAR_FLOOR + 1e-4f);
            var prefix = level.Phases.Count > 1 ? $"phase {i + 1}: " : "";
            faults.AddRange(CheckPhase(content, alone, slides, spans).Select(f => prefix + f));
        }
        return (faults, spans);
    }

    /// <summary>Bars at or below this height never move.</summary>
    public const float TOP_BAR_FLOOR = TopBar.FLOOR;

    private static List<string> CheckPhase(GameContent content, LevelData phase, bool slides, List<double> spans)
    {
        var faults = new List<string>();
        var checkedStart = false;
        var early = new EarlyFalls();
        early.Listen();
        try
        {
            PlaySession.Play(content, phase, REST_LATEST + 0.1, s =>
            {
                early.Now = s.Time;
                if (s.Manager?.Formation is { } board) early.Watch(board);
                return Step(s);
            });
        }
        finally { early.Stop(); }
        // A board lost before it was looked at spans nothing.
        if (!checkedStart) spans.Add(0);
        faults.InsertRange(0, early.Faults());
        return faults;

        bool Step(PlaySession s)
        {
            if (s.Time < START_SECONDS - 1e-9 || s.Manager is not { } gm || gm.Formation is not { } formation) return true;
            var tiles = formation.AllTiles.Where(t => t.GameObject.Exists).ToList();
            if (!checkedStart)
            {
                checkedStart = true;
                faults.AddRange(Bounds(tiles, slides, "at the start"));
                spans.Add(Span(tiles));
                return true;
            }
            var moving = tiles.Any(t => t.GameObject.GetComponent<Engine.Physics.RigidBody2D>() is { } body && body.Velocity.Length() > REST_SPEED);
            if (moving && s.Time < REST_LATEST) return true;
            // A tile already out of place at the start is told once.
            foreach (var fault in Bounds(tiles, slides, "at rest"))
                if (!faults.Any(f => f.StartsWith(fault[..fault.IndexOf(" at rest", StringComparison.Ordinal)] + " at the start", StringComparison.Ordinal))) faults.Add(fault);
            faults.AddRange(Overlaps(tiles));
            faults.AddRange(RopesThroughTiles(formation, tiles));
            return false;
        }
    }

    /// <summary>
    /// What happens to a board left alone from its first frame: tiles that land in the tray (or
    /// wait above a full one), tiles that leave the view below or beside it, and a loss. None of
    /// it may happen before the player's first move.
    /// </summary>
    private sealed class EarlyFalls
    {
        private readonly List<(string Tile, double At)> _landed = new();
        private readonly Dictionary<string, double> _left = new(StringComparer.Ordinal);
        private double? _lostAt;

        public double Now { get; set; }

        public void Listen()
        {
            Game.Collector.BottomCollector.OnTileLanded += Landed;
            Game.Collector.BottomCollector.OnTileWaiting += Waiting;
            GameManager.OnGameLost += Lost;
        }

        public void Stop()
        {
            Game.Collector.BottomCollector.OnTileLanded -= Landed;
            Game.Collector.BottomCollector.OnTileWaiting -= Waiting;
            GameManager.OnGameLost -= Lost;
        }

        private void Landed(NormalTile tile, int slot) => Waiting(tile);
        private void Waiting(NormalTile tile) { if (_landed.All(l => l.Tile != tile.Name)) _landed.Add((tile.Name, Now)); }
        private void Lost() => _lostAt ??= Now;

        /// <summary>Notes the tiles of the board that have left the view below or beside it (above is where tall boards start).</summary>
        public void Watch(TileFormation formation)
        {
            var (min, max) = PlayArea.View;
            foreach (var tile in formation.AllTiles)
            {
                if (!tile.GameObject.Exists || _left.ContainsKey(tile.Name)) continue;
                var (p, r) = Circle(tile);
                if (p.Y + r < min.Y || p.X + r < min.X || p.X - r > max.X) _left[tile.Name] = Now;
            }
        }

        public IEnumerable<string> Faults()
        {
            if (_landed.Count > 0)
                yield return $"{Tiles(_landed.Select(l => l.Tile).ToList())} into the tray before any input (the first at {S(_landed[0].At)})";
            var gone = _left.Where(l => _landed.All(d => d.Tile != l.Key)).OrderBy(l => l.Value).ToList();
            if (gone.Count > 0)
                yield return $"{Tiles(gone.Select(g => g.Key).ToList())} out of the view before any input (the first at {S(gone[0].Value)})";
            if (_lostAt is { } lost) yield return $"the board is lost before any input: the tray is full at {S(lost)}";
        }

        private static string Tiles(List<string> names) => names.Count == 1 ? $"tile {names[0]} drops"
            : names.Count <= 6 ? $"tiles {string.Join(", ", names)} drop" : $"tiles {string.Join(", ", names.Take(5))} and {names.Count - 5} more drop";

        private static string S(double seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";
    }

    private static IEnumerable<string> Bounds(List<PlayerTile> tiles, bool slides, string when)
    {
        var (min, max) = PlayArea.View;
        foreach (var tile in tiles)
        {
            var (p, r) = Circle(tile);
            if (slides && p.Y - r >= max.Y) continue;
            if (p.X - r < min.X || p.X + r > max.X || p.Y - r < min.Y || p.Y + r > max.Y)
                yield return $"tile {tile.Name} {when} reaches outside the view (centre {F(p.X)}, {F(p.Y)}, radius {F(r)})";
            else if (p.Y + r > PlayArea.HudBandBottom)
                yield return $"tile {tile.Name} {when} is under the HUD (top {F(p.Y + r)} above {F(PlayArea.HudBandBottom)})";
            else if (p.Y - r < PlayArea.RewardBandTop)
                yield return $"tile {tile.Name} {when} is in the reward words' band (bottom {F(p.Y - r)} below {F(PlayArea.RewardBandTop)})";
        }
    }

    /// <summary>
    /// How much of the band between the board's floor and the HUD the tiles in view cover from the
    /// lowest tile's bottom to the highest tile's top (1 = all of it), to three places.
    /// </summary>
    private static double Span(List<PlayerTile> tiles)
    {
        var (_, max) = PlayArea.View;
        var inView = tiles.Select(Circle).Where(c => c.Centre.Y - c.Radius < max.Y).ToList();
        if (inView.Count == 0) return 0;
        var top = inView.Max(c => c.Centre.Y + c.Radius);
        var bottom = inView.Min(c => c.Centre.Y - c.Radius);
        return Math.Round(Math.Max(0, top - bottom) / (PlayArea.HudBandBottom - PlayArea.BoardFloor), 3);
    }

    private static IEnumerable<string> Overlaps(List<PlayerTile> tiles)
    {
        for (var i = 0; i < tiles.Count; i++)
            for (var j = i + 1; j < tiles.Count; j++)
            {
                var (p, r) = Circle(tiles[i]);
                var (q, s) = Circle(tiles[j]);
                var depth = r + s - Vector2.Distance(p, q);
                if (depth <= OVERLAP_SHARE * MathF.Min(r, s)) continue;
                // A generator's tile hangs about (ropeLength + 0.05) / 2 below it: a short rope is the cause.
                var released = tiles[j].Name.StartsWith(tiles[i].Name + "#", StringComparison.Ordinal) || tiles[i].Name.StartsWith(tiles[j].Name + "#", StringComparison.Ordinal);
                yield return $"tiles {tiles[i].Name} and {tiles[j].Name} overlap by {F(depth)} at rest" + (released ? " (the generator's ropeLength is too short)" : "");
            }
    }

    private static IEnumerable<string> RopesThroughTiles(TileFormation formation, List<PlayerTile> tiles)
    {
        foreach (var rope in formation.AllRopes)
        {
            if (!rope.GameObject.Exists) continue;
            var a = Flat(rope.Point1.Transform.Position);
            var b = Flat(rope.Point2.Transform.Position);
            foreach (var tile in tiles)
            {
                if (rope.Point1.AttachedTo == tile.Transform || rope.Point2.AttachedTo == tile.Transform) continue;
                var (p, r) = Circle(tile);
                if (DistanceToSegment(p, a, b) < THROUGH_SHARE * r)
                    yield return $"rope {rope.Name} runs through tile {tile.Name} at rest";
            }
        }
    }

    private static (Vector2 Centre, float Radius) Circle(PlayerTile tile)
    {
        var p = tile.Transform.Position;
        var radius = tile.GameObject.GetComponent<Engine.Physics.CircleCollider2D>()?.Radius ?? BoardTemplates.TILE_RADIUS;
        return (new Vector2(p.X, p.Y), radius * MathF.Abs(tile.Transform.LossyScale.X));
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var k = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * k);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
