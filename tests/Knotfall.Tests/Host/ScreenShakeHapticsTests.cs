/*
 * Checks the screen shake that stands in for haptics, by playing named presets and reading the
 * picture offset that each Advance call returns. Play starts a shake, and Advance then moves it on
 * by the seconds given and answers in pixels for the view height given. The tests share no state:
 * each builds its own ScreenShakeHaptics and steps it with fixed frame times, so no clock is
 * involved.
 */
using System.Numerics;
using Knotfall.Engine.Haptics;
using Knotfall.Host;

namespace Knotfall.Tests.Host;

public sealed class ScreenShakeHapticsTests
{
    public static TheoryData<string> Presets() => new(HapticPreset.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_shakes_for_its_duration_then_the_picture_is_still(string name)
    {
        var preset = HapticPreset.Find(name)!;
        var haptics = new ScreenShakeHaptics();
        haptics.Play(name);
        var biggest = 0f;
        // Stops short of the end so that each sampled frame lies within the shake: 0.5 s would
        // give 30 - 1 = 29 frames. The three frames further down then carry the time past the
        // duration.
        var frames = (int)(preset.Duration * 60f) - 1;
        for (var i = 0; i < frames; i++) biggest = MathF.Max(biggest, haptics.Advance(1f / 60f, 1000f).Length());
        // The strength is world units of a view 16 units tall; in pixels it scales with the view.
        var strongest = preset.Strength * 1000f / ScreenShakeHaptics.VIEW_HEIGHT_IN_UNITS * MathF.Sqrt(2f);
        // The root of two allows for both axes at full strength at once: 0.1 units would be 6.25
        // pixels per axis and about 8.84 on the diagonal. The lower bound catches a shake too
        // faint to see.
        Assert.InRange(biggest, strongest * 0.2f, strongest + 0.01f);
        for (var i = 0; i < 3; i++) haptics.Advance(1f / 60f, 1000f);
        Assert.False(haptics.IsShaking);
        Assert.Equal(Vector2.Zero, haptics.Advance(1f / 60f, 1000f));
    }

    [Fact]
    public void A_stronger_preset_shakes_more_and_a_bigger_view_by_as_much()
    {
        float Peak(string name, float viewHeight)
        {
            var haptics = new ScreenShakeHaptics();
            haptics.Play(name);
            var peak = 0f;
            for (var i = 0; i < 40; i++) peak = MathF.Max(peak, haptics.Advance(1f / 120f, viewHeight).Length());
            return peak;
        }
        Assert.True(Peak("failure", 1000f) > 2f * Peak("light", 1000f));
        // Both runs sample the same moments, so this also needs the shake to repeat exactly from
        // one instance to the next.
        Assert.Equal(2f * Peak("medium", 500f), Peak("medium", 1000f), 0.01f);
    }

    /// <summary>
    /// An enabled "heavy" stays still because it is no known preset, while "failure" is known and
    /// is held still by the switch alone.
    /// </summary>
    [Theory]
    [InlineData("no-such-preset", true)]
    [InlineData("heavy", true)]
    [InlineData("failure", false)]
    public void Unknown_presets_and_a_switched_off_shake_never_move_the_picture(string preset, bool enabled)
    {
        var haptics = new ScreenShakeHaptics { Enabled = enabled };
        haptics.Play(preset);
        Assert.False(haptics.IsShaking);
        for (var i = 0; i < 10; i++) Assert.Equal(Vector2.Zero, haptics.Advance(1f / 60f, 1000f));
    }

    [Fact]
    public void The_shake_does_not_move_without_time_passing()
    {
        var haptics = new ScreenShakeHaptics();
        haptics.Play("success");
        haptics.Advance(0.05f, 1000f);
        var a = haptics.Advance(0f, 1000f);
        Assert.Equal(a, haptics.Advance(0f, 1000f));
        // Without this, a shake that had already ended would pass the equality above with two zero
        // offsets.
        Assert.NotEqual(Vector2.Zero, a);
    }
}
