using System.Numerics;

namespace Knotfall.Engine.Haptics;

/// <summary>
/// Haptics for a machine without a vibration motor: a preset plays as a brief shake of the drawn
/// view. The host adds <see cref="Offset"/> to the camera only while drawing, so what input and
/// game logic see through the camera never moves. A preset name that is not in
/// <see cref="HapticPreset.All"/> plays nothing; while <see cref="Enabled"/> is off nothing plays.
/// Several presets at once add up, the strongest not swamping the others.
/// </summary>
public sealed class HapticShake : IHaptics
{
    // Shake frequencies of the two axes: different, so the view jitters rather than swings on a line.
    private const double FREQUENCY_X = 31.0;
    private const double FREQUENCY_Y = 23.0;
    // Enough for a stroke that cuts a handful of ropes at once; more are dropped, not queued.
    private const int MAX_ACTIVE = 8;

    private readonly Func<double> _clock;
    private readonly (HapticPreset Preset, double Start)[] _active = new (HapticPreset, double)[MAX_ACTIVE];
    private int _count;

    /// <param name="clock">Seconds of real time (the shake plays on while the game is paused).</param>
    public HapticShake(Func<double> clock) => _clock = clock;

    public bool Enabled { get; set; } = true;

    public void Play(string preset)
    {
        if (!Enabled || HapticPreset.Find(preset) is not { } found) return;
        Forget(_clock());
        if (_count < MAX_ACTIVE) _active[_count++] = (found, _clock());
    }

    /// <summary>Whether any preset is still playing.</summary>
    public bool IsShaking => Forget(_clock()) > 0;

    /// <summary>The view's offset in world units now; zero when nothing plays or the switch is off.</summary>
    public Vector2 Offset()
    {
        var now = _clock();
        if (!Enabled || Forget(now) == 0) return Vector2.Zero;
        double x = 0, y = 0;
        for (var i = 0; i < _count; i++)
        {
            var elapsed = now - _active[i].Start;
            var strength = _active[i].Preset.Envelope(elapsed);
            x += strength * Math.Sin(elapsed * FREQUENCY_X * Math.Tau);
            y += strength * Math.Cos(elapsed * FREQUENCY_Y * Math.Tau);
        }
        return new Vector2((float)x, (float)y);
    }

    /// <summary>Drops the presets that have ended; returns how many still play.</summary>
    private int Forget(double now)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
            if (now - _active[i].Start < _active[i].Preset.Duration) _active[kept++] = _active[i];
        _count = kept;
        return _count;
    }
}
