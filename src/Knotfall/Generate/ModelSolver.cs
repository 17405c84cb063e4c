using Knotfall.Game.Flow;
using Knotfall.Playtest;

namespace Knotfall.Generate;

/// <summary>
/// The fall model searched to the end, knowing every colour (as the playtester's search does): can
/// any order of cuts from a position bring every tile down with the tray never full? A position is
/// the tiles down and the ropes cut among those still holding something, so the search meets each once; it gives up
/// (null) after <see cref="MAX_POSITIONS"/>. With it, the traps on paper: the positions of a
/// winning line where the careful player's cut (judged by what it sees then) leaves no win.
/// </summary>
public sealed class ModelSolver
{
    public const int MAX_POSITIONS = 100_000;

    private readonly PlanModel _model;
    private readonly Dictionary<(UInt128, UInt128), bool> _known = new();
    private int _positions;

    public ModelSolver(PlanModel model) => _model = model;

    public bool GaveUp { get; private set; }

    /// <summary>Whether a win is left from the position (null when the search gave up).</summary>
    public bool? Winnable(UInt128 cut, UInt128 falling, List<int> tray)
    {
        var line = new List<int>();
        var found = Search(cut, falling, tray, line, keepLine: false);
        return GaveUp && !found ? null : found;
    }

    /// <summary>A winning line from the start (the ropes in order), trying first the cuts that fit the tray best by their true colours; null when there is none or the search gave up.</summary>
    public List<int>? Line()
    {
        var line = new List<int>();
        return Search(UInt128.Zero, _model.StartFalling, _model.StartTray.ToList(), line, keepLine: true) ? line : null;
    }

    private bool Search(UInt128 cut, UInt128 falling, List<int> tray, List<int> line, bool keepLine)
    {
        if (_model.Hanging(falling) == 0) return tray.Count == 0;
        var key = (falling, cut & _model.Holding(falling));
        if (_known.TryGetValue(key, out var known) && !keepLine) return known;
        if (++_positions > MAX_POSITIONS)
        {
            GaveUp = true;
            return false;
        }
        var moves = new List<(int Rope, CarefulPlayer.CutRank Rank, PlanModel.Outcome Outcome, List<int> Tray)>();
        foreach (var rope in _model.Cuttable)
        {
            if (_model.IsCut(cut, rope) || !_model.Holds(falling, rope)) continue;
            var after = new List<int>(tray);
            var o = _model.CutTruly(cut, falling, after, rope);
            if (o.Fills) continue;
            moves.Add((rope, new CarefulPlayer.CutRank(false, o.Dropped == 0, o.Popped, o.Newcomers, o.Extends, _model.Low(rope)), o, after));
        }
        moves.Sort((a, b) => a.Rank.CompareTo(b.Rank) is var c and not 0 ? c : a.Rope.CompareTo(b.Rope));
        foreach (var (rope, _, o, after) in moves)
        {
            if (keepLine) line.Add(rope);
            if (Search(cut | (UInt128.One << rope), o.Falling, after, line, keepLine))
            {
                _known[key] = true;
                return true;
            }
            if (keepLine) line.RemoveAt(line.Count - 1);
            if (GaveUp) return false;
        }
        _known[key] = false;
        return false;
    }

    /// <summary>
    /// The traps on paper of a phase: along the line the playtester's search would find, as the
    /// model plays it (the cuts in the search's own order, its fall model seeing every colour, the
    /// first order that wins), the positions where the careful player, seeing what is revealed
    /// there, cuts another rope and no win is left. Null when the model cannot judge the phase (a
    /// generator, a tall board), finds no win, or gives up.
    /// </summary>
    public static int? Traps(PhaseDefinition phase, int slots)
    {
        if (phase.Tiles.Any(t => t.IsGenerator) || phase.Bars.Any(b => b.Y > LayoutCheck.TOP_BAR_FLOOR + 1e-4f)) return null;
        var board = BoardView.FromPhase(phase, slots);
        if (PlanModel.Of(board) is not { } model) return null;
        var solver = new ModelSolver(model) { _board = board };
        var line = new List<int>();
        if (!solver.SearchLine(UInt128.Zero, model.StartFalling, model.StartTray.ToList(), line) || solver.GaveUp) return null;
        var cut = UInt128.Zero;
        var falling = model.StartFalling;
        var tray = model.StartTray.ToList();
        var traps = 0;
        var scratch = new List<int>();
        foreach (var rope in line)
        {
            model.SeeAt(cut, falling);
            var (careful, _) = CarefulPlayer.Best(model, cut, falling, tray, scratch, out _);
            if (careful >= 0 && careful != rope)
            {
                var after = new List<int>(tray);
                var o = model.CutTruly(cut, falling, after, careful);
                if (o.Fills || solver.Winnable(cut | (UInt128.One << careful), o.Falling, after) == false) traps++;
            }
            var next = new List<int>(tray);
            falling = model.CutTruly(cut, falling, next, rope).Falling;
            tray = next;
            cut |= UInt128.One << rope;
        }
        return solver.GaveUp ? null : traps;
    }

    private BoardView? _board;

    /// <summary>The search's line: cuts tried in the playtester's search order (its fall model, seeing every colour, one cut ahead), depth first.</summary>
    private bool SearchLine(UInt128 cut, UInt128 falling, List<int> tray, List<int> line)
    {
        if (_model.Hanging(falling) == 0) return tray.Count == 0;
        if (++_positions > MAX_POSITIONS) { GaveUp = true; return false; }
        var key = (falling, cut & _model.Holding(falling));
        if (_known.TryGetValue(key, out var known) && !known) return false;
        var cutIds = new HashSet<string>(StringComparer.Ordinal);
        for (var r = 0; r < _model.RopeCount; r++) if (_model.IsCut(cut, r)) cutIds.Add(_model.RopeId(r));
        var fallen = Enumerable.Range(0, _model.TileCount).Where(i => _model.IsDown(falling, i)).ToHashSet();
        var view = _board!.After(cutIds, fallen, tray.Select(_model.ColourName).ToList());
        var byId = _model.Cuttable.ToDictionary(_model.RopeId, r => r, StringComparer.Ordinal);
        foreach (var choice in MoveOrdering.Rank(view, seeHidden: true, lookAhead: true))
        {
            if (!byId.TryGetValue(choice.RopeId, out var rope) || !_model.Holds(falling, rope)) continue;
            var after = new List<int>(tray);
            var o = _model.CutTruly(cut, falling, after, rope);
            if (o.Fills) continue;
            line.Add(rope);
            if (SearchLine(cut | (UInt128.One << rope), o.Falling, after, line)) return true;
            line.RemoveAt(line.Count - 1);
            if (GaveUp) return false;
        }
        _known[key] = false;
        return false;
    }
}
