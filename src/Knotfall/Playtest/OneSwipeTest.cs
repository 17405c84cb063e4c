using System.Numerics;
using Knotfall.Game.Flow;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Playtest;

/// <summary>
/// The one-swipe test: a horizontal swipe across the whole board, x −4.5 to 4.5 in 0.25 s, at one
/// of five heights below the first phase's highest bar (or below 6.5 on a board whose bars start
/// above the view, so that every swipe is one a player can make), 1.5 s into the level and again
/// every 4 s for each further phase. A level that any of the five heights wins is won by one swipe.
/// Its two-swipe form swipes twice per phase, the second 3 s after the first, at every pair (the
/// same height twice included) of nine heights a finer step apart, 0.3 to 3.3 below the bar by
/// 0.375, each phase 7 s after the one before.
/// </summary>
public static class OneSwipeTest
{
    public static readonly float[] Depths = [0.3f, 0.8f, 1.4f, 2.2f, 3.2f];
    /// <summary>The two-swipe form's depths below the bar.</summary>
    public static readonly float[] PairDepths = Enumerable.Range(0, 9).Select(k => 0.3f + 0.375f * k).ToArray();
    public const float HALF_WIDTH = 4.5f;
    public const float SWIPE_SECONDS = 0.25f;
    public const double FIRST_AT = 1.5;
    public const double PHASE_EVERY = 4;
    public const double SECOND_SWIPE_AFTER = 3;
    public const double SETTLE_SECONDS = 12;

    /// <summary>The number of two-swipe plays: every ordered pair of its heights.</summary>
    public static int Pairs => PairDepths.Length * PairDepths.Length;

    /// <summary>The height of a swipe <paramref name="depth"/> below the first phase's highest bar (at most 6.5).</summary>
    public static float Height(LevelData level, float depth)
    {
        var bars = level.Phases[0].Bars;
        var top = bars.Count == 0 ? LayoutCheck.TOP_BAR_FLOOR : MathF.Min(bars.Max(b => b.Y), LayoutCheck.TOP_BAR_FLOOR);
        return top - depth;
    }

    /// <summary>Whether one swipe per phase at depth <paramref name="depthIndex"/> wins.</summary>
    public static bool Wins(GameContent content, LevelData level, int depthIndex) => Wins(content, level, [Height(level, Depths[depthIndex])], PHASE_EVERY);

    /// <summary>Whether two swipes per phase win: pair <paramref name="pair"/> is depth pair / 9 first, then depth pair % 9.</summary>
    public static bool WinsTwice(GameContent content, LevelData level, int pair)
        => Wins(content, level, [Height(level, PairDepths[pair / PairDepths.Length]), Height(level, PairDepths[pair % PairDepths.Length])], SECOND_SWIPE_AFTER + PHASE_EVERY);

    /// <summary>Plays swipes at <paramref name="heights"/>, <see cref="SECOND_SWIPE_AFTER"/> apart, once per phase, phases <paramref name="phaseEvery"/> apart.</summary>
    private static bool Wins(GameContent content, LevelData level, float[] heights, double phaseEvery)
    {
        var times = new List<(double At, float Y)>();
        for (var phase = 0; phase < level.Phases.Count; phase++)
            for (var i = 0; i < heights.Length; i++) times.Add((FIRST_AT + phaseEvery * phase + SECOND_SWIPE_AFTER * i, heights[i]));
        var tapper = new MessageTapper();
        var done = 0;
        long swipedAt = -1000;
        var session = PlaySession.Play(content, level, times[^1].At + SETTLE_SECONDS, s =>
        {
            if (done < times.Count && s.Time >= times[done].At - 1e-9)
            {
                var y = times[done].Y;
                s.Swipe(new Vector2(-HALF_WIDTH, y), new Vector2(HALF_WIDTH, y), SWIPE_SECONDS);
                done++;
                swipedAt = s.Frame;
                return true;
            }
            // A tap in the middle of a stroke would end it, and one just before a swipe would hold it.
            if (s.Frame - swipedAt > SWIPE_SECONDS * 60 + Solver.INPUT_GAP_FRAMES && (done >= times.Count || s.Time < times[done].At - 0.1)) tapper.Step(s);
            return true;
        });
        return session.State == GameState.Won;
    }
}
