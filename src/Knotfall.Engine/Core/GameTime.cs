namespace Knotfall.Engine.Core;

/// <summary>
/// The clocks. Frame n begins at the sum of the earlier frames' durations: <see cref="UnscaledTime"/>
/// counts real seconds, <see cref="Time"/> counts them multiplied by the time scale in force during
/// each frame. <see cref="DeltaTime"/> is the scaled duration of the current frame (0 while paused);
/// physics advances in steps of <see cref="FixedDeltaTime"/> of scaled time, none while it is 0.
/// </summary>
public sealed class GameTime
{
    private double _levelLoadedAt;

    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeSinceLevelLoad => (float)(TimeAsDouble - _levelLoadedAt);
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time, physics and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
            if (_timeScale == value) return;
            _timeScale = value;
            TimeScaleChanged?.Invoke(value);
        }
    }
    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time per physics step; 0 runs no step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step cannot be negative.");
            _fixedDeltaTime = value;
        }
    }
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Frames per second the host aims for (the window host throttles to it).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public event Action<float>? TimeScaleChanged;

    /// <summary>Starts frame <see cref="FrameCount"/>+1 after a frame that lasted <paramref name="unscaledDelta"/> seconds.</summary>
    internal void BeginFrame(float unscaledDelta, bool first)
    {
        if (!first)
        {
            UnscaledTimeAsDouble += UnscaledDeltaTime;
            TimeAsDouble += DeltaTime;
            FrameCount++;
        }
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
    }

    /// <summary>Re-reads the time scale in the middle of a frame (a pause set by an earlier stage shortens nothing already elapsed).</summary>
    internal void RefreshDelta() => DeltaTime = UnscaledDeltaTime * _timeScale;

    /// <summary>
    /// The clocks as they stand between two frames: what a replay puts back before its first frame,
    /// so that every timer, wait and tween meets the very same times (in double precision) as the
    /// play it repeats, whatever the clocks read when the replay begins.
    /// </summary>
    public readonly record struct Clocks(double Time, double UnscaledTime, float DeltaTime, float UnscaledDeltaTime,
        long FrameCount, double LevelLoadedAt, float TimeScale, float FixedDeltaTime);

    /// <summary>The clocks now (between frames).</summary>
    public Clocks Capture() => new(TimeAsDouble, UnscaledTimeAsDouble, DeltaTime, UnscaledDeltaTime, FrameCount, _levelLoadedAt, _timeScale, _fixedDeltaTime);

    /// <summary>Puts the clocks back to <paramref name="clocks"/> (between frames); the next frame starts where that one did.</summary>
    public void Restore(Clocks clocks)
    {
        TimeAsDouble = clocks.Time;
        UnscaledTimeAsDouble = clocks.UnscaledTime;
        DeltaTime = clocks.DeltaTime;
        UnscaledDeltaTime = clocks.UnscaledDeltaTime;
        FrameCount = clocks.FrameCount;
        _levelLoadedAt = clocks.LevelLoadedAt;
        FixedDeltaTime = clocks.FixedDeltaTime;
        TimeScale = clocks.TimeScale;
    }

    /// <summary>
    /// A level loads between frames: at the end of the frame that asked for it, which is the start of
    /// the next one (the current frame's start plus its duration), so its first frame reads 0.
    /// </summary>
    internal void OnLevelLoaded() => _levelLoadedAt = TimeAsDouble + DeltaTime;
}
