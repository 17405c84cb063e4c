using System.Numerics;
using Knotfall.Engine.Haptics;

namespace Knotfall.Host;

/// <summary>
/// The desktop's stand-in for a vibration motor: each preset shakes the drawn picture for a moment.
/// The offset is applied only when drawing; the camera the game computes with never moves.
/// </summary>
public sealed class ScreenShakeHaptics : IHaptics
{
    private float _amplitude; // fraction of the view height
    private float _duration;
    private float _remaining;
    private float _phase;

    public bool Enabled { get; set; } = true;

    /// <summary>Amplitude (fraction of the view's height) and length in seconds of each preset; unknown names shake like "light".</summary>
    public static (float Amplitude, float Duration) Preset(string name) => name switch
    {
        "medium" => (0.006f, 0.16f),
        "heavy" => (0.012f, 0.25f),
        "success" => (0.005f, 0.22f),
        "failure" => (0.010f, 0.32f),
        _ => (0.003f, 0.10f),
    };

    public void Play(string preset)
    {
        if (!Enabled) return;
        var (amplitude, duration) = Preset(preset);
        // A stronger shake replaces a weaker one still running; a weaker one does not cut it short.
        if (_remaining > 0f && _amplitude * (_remaining / _duration) > amplitude) return;
        _amplitude = amplitude;
        _duration = _remaining = duration;
    }

    public bool IsShaking => _remaining > 0f;

    /// <summary>Advances the shake by <paramref name="dt"/> seconds and returns this frame's offset in pixels.</summary>
    public Vector2 Advance(float dt, float viewHeight)
    {
        if (_remaining <= 0f) return Vector2.Zero;
        _remaining = MathF.Max(0f, _remaining - dt);
        _phase += dt * 55f;
        var fade = _remaining / _duration;
        var a = _amplitude * viewHeight * fade * fade;
        return new Vector2(MathF.Sin(_phase) * a, MathF.Cos(_phase * 1.3f) * a * 0.6f);
    }
}
