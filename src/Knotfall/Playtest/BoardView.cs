using System.Numerics;
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;
using Knotfall.Game.Tutorials;

namespace Knotfall.Playtest;

/// <summary>
/// A tile on the board: its colour as the player sees it (null while a crate hides it or the tile is
/// still above the view), its true colour and a generator's next colour (which only the search may
/// read), how many tiles a generator still holds (its label shows it), place and size.
/// </summary>
public sealed record BoardTile(string Id, string? Color, string? TrueColor, bool IsGenerator, int Remaining, string? NextColor, Vector2 Position, float Radius);

/// <summary>A rope between two tiles or a tile and a bar point (a bar end is <see cref="BoardView.BAR"/>), with where its ends are now.</summary>
public sealed record BoardRope(string Id, bool Breakable, int End1, int End2, Vector2 A, Vector2 B)
{
    public float Length => Vector2.Distance(A, B);
}

/// <summary>
/// What is on screen at one moment of a play, read from the running game: the tiles and ropes of
/// the board, the tray's colours left to right, and whether anything is still on its way (a tile
/// falling, a combo popping, a bar or the board moving, a generator letting a tile out).
/// </summary>
public sealed class BoardView
{
    private readonly Dictionary<string, TileData> _colours;

    private BoardView(List<BoardTile> tiles, List<BoardRope> ropes, List<string> tray, int slots, bool busy, bool messageOpen, int phase,
        List<(Vector2 Min, Vector2 Max)> buttons, int combo, Dictionary<string, TileData> colours)
    {
        Buttons = buttons;
        Combo = combo;
        _colours = colours;
        Tiles = tiles;
        Ropes = ropes;
        Tray = tray;
        Slots = slots;
        Busy = busy;
        MessageOpen = messageOpen;
        Phase = phase;
    }

    public IReadOnlyList<BoardTile> Tiles { get; }
    public IReadOnlyList<BoardRope> Ropes { get; }
    /// <summary>Colours in the tray, left to right, not counting tiles being collected.</summary>
    public IReadOnlyList<string> Tray { get; }
    public int Slots { get; }
    /// <summary>Something is still moving or about to change: a decision now would be made on a stale board.</summary>
    public bool Busy { get; }
    /// <summary>A message waits for a tap.</summary>
    public bool MessageOpen { get; }
    public int Phase { get; }
    /// <summary>The HUD's buttons in world rectangles: no stroke of a player touches them.</summary>
    public IReadOnlyList<(Vector2 Min, Vector2 Max)> Buttons { get; }
    /// <summary>How many tiles side by side pop: the game's AmountForCombo.</summary>
    public int Combo { get; }

    /// <summary>The game's colour of an id on this board (a tile's, a generator queue's or the tray's), for the tray's colour rule.</summary>
    public TileData? ColourOf(string id) => _colours.GetValueOrDefault(id);

    private List<BoardRope>? _cuttable;
    private Dictionary<string, (Vector2 From, Vector2 To)?>? _strokes;

    /// <summary>The ropes a player can cut now: breakable, long enough, and with a stroke across them inside the view and off the HUD's buttons.</summary>
    public IReadOnlyList<BoardRope> Cuttable => _cuttable ??= Ropes.Where(r => r.Breakable && StrokeFor(r) is not null).ToList();

    /// <summary>The stroke that cuts <paramref name="rope"/> (worked out once per board), or null when a player cannot reach it.</summary>
    public (Vector2 From, Vector2 To)? StrokeFor(BoardRope rope)
    {
        _strokes ??= new Dictionary<string, (Vector2, Vector2)?>(StringComparer.Ordinal);
        if (!_strokes.TryGetValue(rope.Id, out var stroke)) _strokes[rope.Id] = stroke = StrokePlanner.For(this, rope);
        return stroke;
    }

    /// <summary>
    /// The board as the player sees it: true colours and generators' next colours blanked, and only
    /// the colours that show (on the board or in the tray) known by name, so that a player given only
    /// this cannot read what a crate or a generator hides, nor that some colour is hidden at all.
    /// </summary>
    public BoardView AsSeen()
    {
        var tiles = Tiles.Select(t => t with { TrueColor = t.Color, NextColor = null }).ToList();
        var colours = new Dictionary<string, TileData>(StringComparer.Ordinal);
        foreach (var id in tiles.Select(t => t.Color).Concat(Tray))
            if (id is not null && _colours.TryGetValue(id, out var shown)) colours[id] = shown;
        // A tile the player cannot see lands as a colour of its own (SeenModel), matching no other.
        for (var i = 0; i < tiles.Count; i++)
            if (tiles[i].Color is null && !tiles[i].IsGenerator)
            {
                var unseen = SeenModel.ColourOf(tiles[i], i);
                colours[unseen] = new TileData(unseen, default, "");
            }
        return new(tiles, (List<BoardRope>)Ropes, (List<string>)Tray, Slots, Busy, MessageOpen, Phase,
            (List<(Vector2, Vector2)>)Buttons, Combo, colours) { _cuttable = _cuttable, _strokes = _strokes };
    }

    /// <summary>The same tiles at the same places, the same ropes and the same tray, exactly.</summary>
    public bool SameAs(BoardView other)
        => Phase == other.Phase && Tray.SequenceEqual(other.Tray)
           && Tiles.Select(t => (t.Id, t.Position)).SequenceEqual(other.Tiles.Select(t => (t.Id, t.Position)))
           && Ropes.Select(r => (r.Id, r.A, r.B)).SequenceEqual(other.Ropes.Select(r => (r.Id, r.A, r.B)));

    public static BoardView? Read(GameManager gm)
    {
        if (gm.Formation is not { } formation || gm.Collector is not { } collector) return null;
        var tiles = new List<BoardTile>();
        var index = new Dictionary<Engine.Core.Transform, int>();
        var busy = false;
        var viewTop = PlayArea.View.Max.Y;
        var colours = new Dictionary<string, TileData>(StringComparer.Ordinal);
        foreach (var tile in formation.AllTiles)
        {
            if (!tile.GameObject.Exists) continue;
            var p = tile.Transform.Position;
            var radius = tile.GameObject.GetComponent<CircleCollider2D>()?.Radius ?? BoardTemplates.TILE_RADIUS;
            index[tile.Transform] = tiles.Count;
            switch (tile)
            {
                case NormalTile normal:
                    if (normal.Color is { } colour) colours[colour.Id] = colour;
                    var hidden = normal.isHidden && normal.HiddenBox is { } box && box.GameObject.Exists;
                    // A tile of a tall board still wholly above the view has not been seen yet.
                    var unseen = hidden || p.Y - radius >= viewTop;
                    tiles.Add(new BoardTile(tile.Name, unseen ? null : normal.Color?.Id, normal.Color?.Id, false, 0, null, new Vector2(p.X, p.Y), radius));
                    // A tile cut loose is on its way to the tray.
                    if (normal.AlreadyCut || !normal.HasConnectionToTopBar()) busy = true;
                    break;
                case GeneratorTile generator:
                    foreach (var queued in generator.ColorsQueue) colours[queued.Id] = queued;
                    var next = generator.RemainingTilesInsideCount > 0 ? generator.ColorsQueue[^generator.RemainingTilesInsideCount].Id : null;
                    tiles.Add(new BoardTile(tile.Name, null, null, true, generator.RemainingTilesInsideCount, next, new Vector2(p.X, p.Y), radius));
                    // Letting a tile out, or about to: its collider is off meanwhile, and the first tile comes after a delay.
                    if (generator.GameObject.GetComponent<CircleCollider2D>() is { Enabled: false }) busy = true;
                    if (generator.RemainingTilesInsideCount > 0 && generator.AssociatedRope is null) busy = true;
                    break;
            }
        }
        var ropes = new List<BoardRope>();
        foreach (var rope in formation.AllRopes)
        {
            if (!rope.GameObject.Exists) continue;
            var a = rope.Point1.Transform.Position;
            var b = rope.Point2.Transform.Position;
            ropes.Add(new BoardRope(rope.Name, rope.IsBreakable, End(rope.Point1, index), End(rope.Point2, index), new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        }
        var tray = new List<string>();
        foreach (var t in collector.NormalTilesExceptCollecting)
        {
            tray.Add(t.Color?.Id ?? "?");
            if (t.Color is { } colour) colours[colour.Id] = colour;
        }
        if (collector.PendingTilesCount > 0 || collector.NormalTiles.Count != tray.Count) busy = true;
        foreach (var bar in formation.GameObject.GetComponentsInChildren<TopBar>())
        {
            var y = bar.Transform.Position.Y;
            if (y > LayoutCheck.TOP_BAR_FLOOR + 1e-4f && MathF.Abs(y - bar.DesiredYPos) >= TopBar.ARRIVED) busy = true;
        }
        // The board slides in from above and out to the side between phases.
        if (MathF.Abs(formation.Transform.Position.Y) > 1e-3f || gm.CurrentPhaseIndex >= gm.Level.PhasesPrefabs.Count) busy = true;
        var message = gm.Engine.Scenes.Active.FindFirst<TutorialCanvas>() is { } canvas && canvas.GameObject.Exists;
        return new BoardView(tiles, ropes, tray, collector.Slots.Count, busy, message, gm.CurrentPhaseIndex, PlayArea.HudButtons(gm), gm.Config.AmountForCombo, colours);
    }

    /// <summary>
    /// A phase as its file lays it out, before anything moves: tiles at their places (a crate's
    /// colour unseen, a generator with its whole queue inside and none let out yet), ropes straight
    /// between their ends, an empty tray of <paramref name="slots"/>. For judging boards without playing them.
    /// </summary>
    public static BoardView FromPhase(PhaseDefinition phase, int slots, int combo = 3)
    {
        var tiles = new List<BoardTile>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var points = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        foreach (var bar in phase.Bars)
            foreach (var point in bar.Points) points[point.Id] = new Vector2(point.X, bar.Y + point.Y);
        var viewTop = PlayArea.View.Max.Y;
        foreach (var t in phase.Tiles)
        {
            index[t.Id] = tiles.Count;
            var radius = t.Radius ?? BoardTemplates.TILE_RADIUS;
            var unseen = t.Hidden || t.Y - radius >= viewTop;
            tiles.Add(t.Generator is { } queue
                ? new BoardTile(t.Id, null, null, true, queue.Count, queue.Count > 0 ? queue[0] : null, new Vector2(t.X, t.Y), radius)
                : new BoardTile(t.Id, unseen ? null : t.Color, t.Color, false, 0, null, new Vector2(t.X, t.Y), radius));
        }
        var ropes = new List<BoardRope>();
        foreach (var r in phase.Ropes)
        {
            var (endA, a) = EndOf(r.From);
            var (endB, b) = EndOf(r.To);
            ropes.Add(new BoardRope(r.Id, r.Breakable, endA, endB, a, b));
        }
        return new BoardView(tiles, ropes, new List<string>(), slots, false, false, 0, new List<(Vector2, Vector2)>(), combo, new Dictionary<string, TileData>(StringComparer.Ordinal));

        (int, Vector2) EndOf(RopeEndDefinition end)
        {
            if (end.TargetId is { } id && index.TryGetValue(id, out var i)) return (i, end.Position ?? tiles[i].Position);
            if (end.TargetId is { } p && points.TryGetValue(p, out var at)) return (BAR, end.Position ?? at);
            return (NOTHING, end.Position ?? Vector2.Zero);
        }
    }

    /// <summary>
    /// The same board once the ropes in <paramref name="cut"/> are gone and the tiles in
    /// <paramref name="fallen"/> have landed, with <paramref name="tray"/> in the tray; everything
    /// else where it was (a judgement of what a cut does, not of where things swing to).
    /// </summary>
    public BoardView After(IReadOnlySet<string> cut, IReadOnlySet<int> fallen, List<string> tray)
    {
        var tiles = new List<BoardTile>();
        var index = new int[Tiles.Count];
        for (var i = 0; i < Tiles.Count; i++)
        {
            index[i] = fallen.Contains(i) ? NOTHING : tiles.Count;
            if (!fallen.Contains(i)) tiles.Add(Tiles[i]);
        }
        int End(int end) => end >= 0 ? index[end] : end;
        var ropes = Ropes.Where(r => !cut.Contains(r.Id) && End(r.End1) != NOTHING && End(r.End2) != NOTHING)
            .Select(r => r with { End1 = End(r.End1), End2 = End(r.End2) }).ToList();
        return new BoardView(tiles, ropes, tray, Slots, false, false, Phase, (List<(Vector2, Vector2)>)Buttons, Combo, _colours);
    }

    /// <summary>A tile's index, <see cref="BAR"/> for a bar point, <see cref="NOTHING"/> for anything else.</summary>
    private static int End(FormationRopePoint point, Dictionary<Engine.Core.Transform, int> index)
    {
        if (point.AttachedTo is not { } t) return NOTHING;
        if (index.TryGetValue(t, out var i)) return i;
        return t.GameObject.GetComponent<TopBarPoint>() is not null ? BAR : NOTHING;
    }

    public const int BAR = -1;
    public const int NOTHING = -2;
}
