/*
 * Drives a HapticShake on a hand-moved clock: the shake reads _now through a delegate, so a test
 * passes through time without waiting. Watch moves that clock one second on and leaves it there,
 * so one call both measures a shake and lets it run out. The tests play presets by name and judge
 * the offsets that follow.
 */
using Knotfall.Engine.Haptics;

namespace Knotfall.Engine.Tests.Haptics;

/// <summary>The desktop's vibration: a preset shakes the drawn view for its length, as strongly as the preset says.</summary>
public sealed class HapticShakeTests
{
    private double _now;
    private readonly HapticShake _shake;

    public HapticShakeTests() => _shake = new HapticShake(() => _now);

    /// <summary>The largest offset and the last moment of movement over the next second, sampled every millisecond.</summary>
    private (float Peak, double LastMoving) Watch()
    {
        var start = _now;
        var peak = 0f;
        var last = -1.0;
        for (var i = 0; i <= 1000; i++)
        {
            _now = start + i / 1000.0;
            var offset = _shake.Offset().Length();
            peak = Math.Max(peak, offset);
            // Offsets up to 0.0001 count as rest. If nothing moves, last stays -1, which fails the
            // range check on LastMoving.
            if (offset > 1e-4f) last = _now - start;
        }
        return (peak, last);
    }

    [Fact]
    public void A_cut_shakes_harder_than_a_pop_and_a_win_or_loss_shakes_longest_each_then_rests()
    {
        // The presets run one after another on the same shake; Watch ends a second later, so the
        // next Play starts from rest.
        var watched = HapticPreset.All.ToDictionary(p => p.Name, p =>
        {
            _shake.Play(p.Name);
            var seen = Watch();
            Assert.False(_shake.IsShaking);
            Assert.InRange(seen.Peak, 0.3f * p.Strength, 2f * p.Strength);
            Assert.InRange(seen.LastMoving, 0.5 * p.Duration, p.Duration);
            return seen;
        });

        Assert.True(watched["medium"].Peak > watched["light"].Peak);
        Assert.True(watched["success"].LastMoving > 2 * watched["medium"].LastMoving);
        Assert.True(watched["failure"].LastMoving > 2 * watched["medium"].LastMoving);
    }

    [Fact]
    public void Switched_off_nothing_shakes_and_a_shake_under_way_stops()
    {
        _shake.Play("failure");
        _now += 0.1;
        Assert.NotEqual(System.Numerics.Vector2.Zero, _shake.Offset());

        _shake.Enabled = false;
        Assert.Equal(System.Numerics.Vector2.Zero, _shake.Offset());
        foreach (var preset in HapticPreset.All) _shake.Play(preset.Name);
        Assert.Equal(0f, Watch().Peak);
    }

    [Fact]
    public void A_preset_of_no_known_name_plays_nothing()
    {
        _shake.Play("rumble");
        Assert.False(_shake.IsShaking);
        Assert.Null(HapticPreset.Find("rumble"));
    }
}
