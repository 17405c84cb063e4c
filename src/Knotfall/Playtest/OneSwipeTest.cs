using System.Numerics;
using Knotfall.Game.Flow;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Playtest;

/// <summary>
/// The one-swipe test: a horizontal swipe across the whole board, x −4.5 to 4.5 in 0.25 s, at one
/// of five heights below the first phase's highest bar, 1.5 s into the level and again every 4 s
/// for each further phase. A level that any of the five heights wins is won by one swipe.
/// </summary>
public static class OneSwipeTest
{
    public static readonly float[] Depths = [0.3f, 0.8f, 1.4f, 2.2f, 3.2f];
    public const float HALF_WIDTH = 4.5f;
    public const float SWIPE_SECONDS = 0.25f;
    public const double FIRST_AT = 1.5;
    public const double PHASE_EVERY = 4;
    public const double SETTLE_SECONDS = 12;

    /// <summary>The height of the swipes for depth <paramref name="depthIndex"/>.</summary>
    public static float Height(LevelData level, int depthIndex)
    {
        var bars = level.Phases[0].Bars;
        var top = bars.Count == 0 ? 6.5f : bars.Max(b => b.Y);
        return top - Depths[depthIndex];
    }

    public static bool Wins(GameContent content, LevelData level, int depthIndex)
    {
        var y = Height(level, depthIndex);
        var phases = level.Phases.Count;
        var lastSwipe = FIRST_AT + PHASE_EVERY * (phases - 1);
        var tapper = new MessageTapper();
        var done = 0;
        long swipedAt = -1000;
        var session = PlaySession.Play(content, level, lastSwipe + SETTLE_SECONDS, s =>
        {
            if (done < phases && s.Time >= FIRST_AT + PHASE_EVERY * done - 1e-9)
            {
                s.Swipe(new Vector2(-HALF_WIDTH, y), new Vector2(HALF_WIDTH, y), SWIPE_SECONDS);
                done++;
                swipedAt = s.Frame;
                return true;
            }
            // A tap in the middle of a stroke would end it.
            if (s.Frame - swipedAt > SWIPE_SECONDS * 60 + Solver.INPUT_GAP_FRAMES && (done >= phases || s.Time < FIRST_AT + PHASE_EVERY * done - 0.1)) tapper.Step(s);
            return true;
        });
        return session.State == GameState.Won;
    }
}
