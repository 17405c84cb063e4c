using Knotfall.Engine.Core;

namespace Knotfall.Game.Flow;

/// <summary>
/// The game's pause switch. Time scale and physics step always move together: (1, 0.02 s) is the
/// normal running state, (0, 0) the settings panel's pause, in which scaled time, physics and
/// scaled waits stand still while the UI and unscaled timers go on.
/// </summary>
public static class TimeManager
{
    public const float FIXED_STEP_AT_SCALE_ONE = 0.02f;

    /// <summary>Sets the running engine's time scale to <paramref name="val"/> and its fixed step to 0.02 × <paramref name="val"/> s.</summary>
    public static void SetTimeScale(float val)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
        SetTimeScale(engine.Time, val);
    }

    public static void SetTimeScale(GameTime time, float val)
    {
        time.TimeScale = val;
        time.FixedDeltaTime = FIXED_STEP_AT_SCALE_ONE * val;
    }
}
