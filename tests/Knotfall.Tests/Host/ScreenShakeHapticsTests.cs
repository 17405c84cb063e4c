using System.Numerics;
using Knotfall.Host;

namespace Knotfall.Tests.Host;

public sealed class ScreenShakeHapticsTests
{
    [Theory]
    [InlineData("light")]
    [InlineData("medium")]
    [InlineData("heavy")]
    [InlineData("success")]
    [InlineData("failure")]
    [InlineData("no-such-preset")]
    public void A_preset_shakes_for_a_moment_then_the_picture_is_still(string preset)
    {
        var haptics = new ScreenShakeHaptics();
        haptics.Play(preset);
        var biggest = 0f;
        for (var i = 0; i < 6; i++) biggest = MathF.Max(biggest, haptics.Advance(1f / 60f, 1000f).Length());
        Assert.True(biggest > 0.5f, $"{preset} hardly moved: {biggest}");
        for (var i = 0; i < 60; i++) haptics.Advance(1f / 60f, 1000f);
        Assert.Equal(Vector2.Zero, haptics.Advance(1f / 60f, 1000f));
    }

    [Fact]
    public void Unknown_presets_shake_like_light_and_heavy_shakes_more()
    {
        Assert.Equal(ScreenShakeHaptics.Preset("light"), ScreenShakeHaptics.Preset("whatever"));
        Assert.True(ScreenShakeHaptics.Preset("heavy").Amplitude > ScreenShakeHaptics.Preset("light").Amplitude);
    }

    [Fact]
    public void Switched_off_it_never_shakes()
    {
        var haptics = new ScreenShakeHaptics { Enabled = false };
        haptics.Play("heavy");
        Assert.False(haptics.IsShaking);
        Assert.Equal(Vector2.Zero, haptics.Advance(1f / 60f, 1000f));
    }
}
