using Knotfall.Game.Flow;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Playtest;

/// <summary>
/// The automated players. Both cut at a human pace, 0.4 to 2.5 s apart (the first cut that long
/// after the board has come in at 1.5 s), without waiting for the board to settle, and close
/// messages with a tap. The random player cuts any rope it can; the greedy one prefers cuts whose
/// falling tiles match the tray and the tiles already falling, as far as it can see (not under
/// crates), choosing among equals at random.
/// </summary>
public static class Players
{
    public const double START_SECONDS = 1.5;
    public const double MIN_PAUSE = 0.4;
    public const double MAX_PAUSE = 2.5;
    public const double PLAY_SECONDS = 180;

    public enum Kind { Random, Greedy }

    /// <summary>Plays once; true when the level was won.</summary>
    public static bool Play(GameContent content, LevelData level, Kind kind, ulong seed)
    {
        var random = new Random(unchecked((int)(seed ^ (seed >> 32))));
        var tapper = new MessageTapper();
        var nextCut = START_SECONDS + Pause(random);
        long lastInput = -Solver.INPUT_GAP_FRAMES;
        var session = PlaySession.Play(content, level, PLAY_SECONDS, s =>
        {
            if (s.Frame - lastInput < Solver.INPUT_GAP_FRAMES) return true;
            if (tapper.Step(s))
            {
                lastInput = s.Frame;
                return true;
            }
            if (s.Time < nextCut || s.Manager is not { } gm || BoardView.Read(gm) is not { } board) return true;
            var rope = kind == Kind.Random ? RandomRope(board, random) : GreedyRope(board, random);
            if (rope is null)
            {
                // Nothing to cut yet (a lesson holds the ropes, a phase slides in): look again soon.
                nextCut = s.Time + 0.25;
                return true;
            }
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
