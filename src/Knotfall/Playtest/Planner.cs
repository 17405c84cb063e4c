namespace Knotfall.Playtest;

/// <summary>
/// The planner's choice: a search over what a person sees (the board as seen: no colour under a
/// crate or above the view, no generator's next tile), by the fall model, made again at every
/// decision, so that what a cut revealed is planned with next time. Every first cut is tried with
/// every second one, and each such line is played on by the careful player's rule to the end of
/// what can be seen; a line's value is what that play pops and leaves in the tray, and a line
/// whose play fills the tray is worth little. Opening a crate without dropping it is worth a
/// little, as a player looks before leaping, and a line that runs the tray to one free slot or
/// none is worth less for each cut it does (the game forgives no slip there). On equal values the
/// planner cuts as the careful player would. The budget is a number of positions a choice (a
/// choice never depends on the machine): every first cut is always judged by a play of its own,
/// and second cuts are added, best first cuts first, while the budget lasts.
/// </summary>
public sealed class Planner
{
    public const int DEFAULT_BUDGET = 60_000;
    private const double FILLED = -200;
    private const double REVEAL = 2;
    private const double CROWDED = 8;

    private readonly int _budget;
    private readonly List<int> _scratch = new();
    private int _spent;

    public Planner(int budget = DEFAULT_BUDGET) => _budget = budget;

    /// <summary>Positions looked at for the last choice.</summary>
    public int Spent => _spent;

    /// <summary>The rope to cut, or null when nothing can be cut; ties are broken at random.</summary>
    public string? Choose(BoardView seen, Random random)
    {
        var values = Values(seen);
        if (values.Count == 0) return null;
        var top = values.Max(v => v.Value);
        var equals = values.Where(v => Math.Abs(v.Value - top) < 1e-9).ToList();
        return equals[equals.Count == 1 ? 0 : random.Next(equals.Count)].RopeId;
    }

    /// <summary>Every cut the planner may make now, in the board's rope order, with the value of the best line it starts.</summary>
    public List<(string RopeId, double Value)> Values(BoardView seen)
    {
        _spent = 0;
        if (PlanModel.Of(seen) is not { } model) return [];
        return Values(model, UInt128.Zero, model.StartFalling, model.StartTray).Select(v => (model.RopeId(v.Rope), v.Value)).ToList();
    }

    /// <summary>The same from a position of a model: ropes <paramref name="cut"/> gone, tiles <paramref name="falling"/> down, the tray.</summary>
    public List<(int Rope, double Value)> Values(PlanModel model, UInt128 cut, UInt128 falling, IReadOnlyList<int> tray)
    {
        _spent = 0;
        var firsts = new List<(int Rope, PlanModel.Outcome Outcome, List<int> Tray, double Value)>();
        // The careful player's order breaks ties.
        var careful = CarefulPlayer.Rank(model, cut, falling, tray, onlyHolding: true);
        foreach (var (rope, _, o) in careful)
        {
            var after = new List<int>(tray);
            model.Cut(cut, falling, after, rope);
            _spent++;
            var bonus = REVEAL * model.Reveals(o.Falling, rope) - Crowding(model, after) - 1e-3 * firsts.Count;
            var value = o.Fills ? FILLED : bonus + o.Popped * 10 + Play(model, cut | (UInt128.One << rope), o.Falling, new List<int>(after), 0);
            firsts.Add((rope, o, after, value));
        }
        var values = firsts.Select(f => f.Value).ToArray();
        // Second cuts, for the most promising first cuts first, while the budget lasts.
        foreach (var k in Enumerable.Range(0, firsts.Count).OrderByDescending(k => values[k]).ThenBy(k => k))
        {
            var (rope, o, after, _) = firsts[k];
            if (o.Fills || _spent >= _budget) continue;
            var first = cut | (UInt128.One << rope);
            var bonus = REVEAL * model.Reveals(o.Falling, rope) - Crowding(model, after) - 1e-3 * k;
            foreach (var second in model.Cuttable)
            {
                if (model.IsCut(first, second) || !model.Holds(o.Falling, second)) continue;
                var next = new List<int>(after);
                var o2 = model.Cut(first, o.Falling, next, second);
                _spent++;
                if (o2.Fills) continue;
                var line = bonus - Crowding(model, next) + (o.Popped + o2.Popped) * 10 + Play(model, first | (UInt128.One << second), o2.Falling, next, 1);
                values[k] = Math.Max(values[k], line);
            }
        }
        var byRope = firsts.Select((f, k) => (f.Rope, values[k])).ToDictionary(p => p.Rope, p => p.Item2);
        return model.Cuttable.Where(byRope.ContainsKey).Select(r => (r, byRope[r])).ToList();
    }

    private static double Crowding(PlanModel model, List<int> tray) => tray.Count >= model.Slots - 1 ? CROWDED : 0;

    /// <summary>Plays on from a position by the careful player's rule until nothing is left to cut: the tiles it pops, less what stays in the tray, or little if the tray fills.</summary>
    private double Play(PlanModel model, UInt128 cut, UInt128 falling, List<int> tray, int steps)
    {
        var popped = 0;
        var crowding = 0.0;
        while (true)
        {
            var (rope, rank) = CarefulPlayer.Best(model, cut, falling, tray, _scratch, out var looked);
            _spent += looked;
            if (rope < 0) return popped * 10 - 3 * tray.Count - crowding;
            if (rank.Fills) return FILLED + popped * 10 + steps - crowding;
            var o = model.Cut(cut, falling, tray, rope);
            crowding += Crowding(model, tray);
            cut |= UInt128.One << rope;
            falling = o.Falling;
            popped += o.Popped;
            steps++;
        }
    }
}
