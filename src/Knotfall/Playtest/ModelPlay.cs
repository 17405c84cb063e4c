namespace Knotfall.Playtest;

/// <summary>
/// Plays a board by the fall model alone, in no time at all: the careful player's rule or the
/// planner's choice at every cut, the tiles landing by their true colours and each crate showing
/// its colour once one of its ropes goes. A quick first judgement of a board (the generator's
/// sieve), never a proof: the game itself swings, collides and slides where the model does not.
/// </summary>
public static class ModelPlay
{
    /// <summary>
    /// Whether the model's player clears the phase, or null when the model cannot tell: a board
    /// with a generator (its queue comes out over time) or with ropes out of sight (a tall board slides).
    /// </summary>
    public static bool? Clears(Game.Flow.PhaseDefinition phase, int slots, bool planner, int budget = Planner.DEFAULT_BUDGET)
    {
        if (phase.Tiles.Any(t => t.IsGenerator) || phase.Bars.Any(b => b.Y > LayoutCheck.TOP_BAR_FLOOR + 1e-4f)) return null;
        var board = BoardView.FromPhase(phase, slots);
        if (PlanModel.Of(board) is not { } model) return null;
        var cut = UInt128.Zero;
        var falling = model.StartFalling;
        var tray = model.StartTray.ToList();
        var thinker = planner ? new Planner(budget) : null;
        while (true)
        {
            int? rope = null;
            if (thinker is not null)
            {
                var values = thinker.Values(model, cut, falling, tray);
                if (values.Count > 0) rope = values.OrderByDescending(v => v.Value).First().Rope;
            }
            else if (CarefulPlayer.Rank(model, cut, falling, tray, onlyHolding: true) is [var first, ..]) rope = first.Rope;
            if (rope is not { } r) return model.Hanging(falling) == 0 && tray.Count == 0;
            if (model.Apply(cut, falling, tray, r) is not { } after) return false;
            cut |= UInt128.One << r;
            falling = after;
        }
    }
}
