using Knotfall.Game.Flow;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Playtest;

/// <summary>
/// The automated players. All cut at a human pace, 0.4 to 2.5 s apart (the first cut that long
/// after the board has come in at 1.5 s), only where a player can reach (inside the view, off the
/// HUD's buttons), and close messages with a tap. The random player cuts any rope it can; the
/// greedy one prefers cuts whose falling tiles match the tray and the tiles already falling, as far
/// as it can see (not under crates), choosing among equals at random. Neither waits for the board
/// to settle. The careful player (<see cref="CarefulPlayer"/>) and the planner
/// (<see cref="Planner"/>) look before they cut: they wait until what is falling has landed (at
/// most 4 s), and are handed only the board as a person sees it.
/// </summary>
public static class Players
{
    public const double START_SECONDS = 1.5;
    public const double MIN_PAUSE = 0.4;
    public const double MAX_PAUSE = 2.5;
    public const double PLAY_SECONDS = 180;

    public enum Kind { Random, Greedy, Careful, Planner }

    /// <summary>Plays once; true when the level was won.</summary>
    public static bool Play(GameContent content, LevelData level, Kind kind, ulong seed, Action<PlaySession, BoardView, string>? watch = null)
    {
        var random = new Random(unchecked((int)(seed ^ (seed >> 32))));
        var tapper = new MessageTapper();
        var nextCut = START_SECONDS + Pause(random);
        long lastInput = -Solver.INPUT_GAP_FRAMES;
        var planner = kind == Kind.Planner ? new Planner() : null;
        double? busySince = null;
        var session = PlaySession.Play(content, level, PLAY_SECONDS, s =>
        {
            if (s.Frame - lastInput < Solver.INPUT_GAP_FRAMES) return true;
            if (tapper.Step(s))
            {
                lastInput = s.Frame;
                return true;
            }
            if (s.Time < nextCut || s.Manager is not { } gm || BoardView.Read(gm) is not { } board) return true;
            if (kind is Kind.Careful or Kind.Planner && (board.Busy || board.MessageOpen))
            {
                busySince ??= s.Time;
                if (s.Time - busySince < Solver.MAX_SETTLE_SECONDS) return true;
            }
            busySince = null;
            var rope = kind switch
            {
                Kind.Random => RandomRope(board, random),
                Kind.Greedy => GreedyRope(board, random),
                Kind.Careful => CarefulPlayer.Choose(board.AsSeen(), random),
                _ => planner!.Choose(board.AsSeen(), random),
            };
            if (rope is null)
            {
                // Nothing to cut yet (a lesson holds the ropes, a phase slides in): look again soon.
                nextCut = s.Time + 0.25;
                return true;
            }
            watch?.Invoke(s, board, rope);
            s.Cut(board, rope);
            lastInput = s.Frame;
            nextCut = s.Time + Pause(random);
            return true;
        });
        return session.State == GameState.Won;
    }

    private static double Pause(Random random) => MIN_PAUSE + random.NextDouble() * (MAX_PAUSE - MIN_PAUSE);

    private static string? RandomRope(BoardView board, Random random)
    {
        var ropes = board.Cuttable.ToList();
        return ropes.Count == 0 ? null : ropes[random.Next(ropes.Count)].Id;
    }

    private static string? GreedyRope(BoardView board, Random random)
    {
        var ranked = MoveOrdering.Rank(board, seeHidden: false, lookAhead: false);
        if (ranked.Count == 0) return null;
        var top = ranked[0];
        var equals = ranked.TakeWhile(c => c.LooksLost == top.LooksLost && Math.Abs(c.Score - top.Score) < 1e-9).ToList();
        return equals[random.Next(equals.Count)].RopeId;
    }
}
