using Knotfall.Engine.Core;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Slow decoration moved in steps rather than every frame: the background's faint shapes turn and
/// pulse a few times a second, a change too small to see from one step to the next, and the frames
/// between steps show the very same picture, which the window then need not draw again. Every
/// animation of one rate steps on the same ticks of the real-time clock, so they all change in the
/// same frames.
/// </summary>
public static class AnimationSteps
{
    /// <summary>The background's steps a second.</summary>
    public const float BACKGROUND_RATE = 15f;

    /// <summary>Whether this frame starts a new tick of <paramref name="rate"/> a second since <paramref name="tick"/> (which it then moves on).</summary>
    public static bool NewTick(GameTime time, float rate, ref long tick)
    {
        var now = (long)Math.Floor(time.UnscaledTimeAsDouble * rate);
        if (now == tick) return false;
        tick = now;
        return true;
    }

    /// <summary>The real-time clock at the start of its current tick of <paramref name="rate"/> a second.</summary>
    public static float TickStart(GameTime time, float rate) => (float)(Math.Floor(time.UnscaledTimeAsDouble * rate) / rate);
}
