using System.Numerics;
using Knotfall.Engine.Haptics;

namespace Knotfall.Host;

/// <summary>
/// The desktop's stand-in for a vibration motor: the engine's <see cref="HapticShake"/> (which
/// plays the presets of <see cref="HapticPreset"/>) on a clock the window advances once per
/// displayed frame, with its offset turned into window pixels. The offset is applied only when
/// drawing; the camera the game computes with never moves.
/// </summary>
public sealed class ScreenShakeHaptics : IHaptics
{
    /// <summary>The view's height in world units: the presets' strengths are measured against it.</summary>
    public const float VIEW_HEIGHT_IN_UNITS = 16f;

    private readonly HapticShake _shake;
    private double _now;

    public ScreenShakeHaptics() => _shake = new HapticShake(() => _now);

    public bool Enabled
    {
        get => _shake.Enabled;
        set => _shake.Enabled = value;
    }

    /// <summary>Plays a preset of <see cref="HapticPreset.All"/>; an unknown name plays nothing.</summary>
    public void Play(string preset) => _shake.Play(preset);

    public bool IsShaking => _shake.IsShaking;

    /// <summary>Advances the shake by <paramref name="dt"/> seconds of real time and returns this frame's offset in pixels (y down).</summary>
    public Vector2 Advance(float dt, float viewHeight)
    {
        if (dt > 0f) _now += dt;
        var offset = _shake.Offset() * (viewHeight / VIEW_HEIGHT_IN_UNITS);
        return new Vector2(offset.X, -offset.Y);
    }
}
