/*
 * Checks the small visual components one by one: scale pulse, splatter, timed removal, animator
 * callback and rotation. The tests build objects in an EffectScene, add the component, advance
 * frames by hand with Tick or RunFor, and read the transform, the renderer or the destroyed state.
 * Fields are set before the first tick, because components may take their settings up in that
 * frame. Exact frame lengths matter, since expected values are worked out from the simulated time.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Feedback;

namespace Knotfall.Game.Tests.Feedback;

public class SmallEffectsTests
{
    [Fact]
    public void Ui_scale_wave_pulses_around_one_on_unscaled_time_and_restores_on_disable()
    {
        using var scene = new EffectScene();
        var element = scene.Create("Button");
        element.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var wave = element.AddComponent<UIScaleWave>();
        scene.Engine.Time.TimeScale = 0f;   // paused: the pulse goes on

        float min = float.MaxValue, max = float.MinValue;
        // 200 frames at 60 a second are about 3.3 s, long enough for the pulse to come within
        // 0.001 of both its extremes.
        for (var i = 0; i < 200; i++)
        {
            scene.Tick(1f / 60f);
            var s = element.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            min = MathF.Min(min, s.X);
            max = MathF.Max(max, s.X);
        }
        // The pulse swings 0.05 either side of 1, not of the starting scale 2; the 1e-5 only
        // allows for float rounding.
        Assert.InRange(min, 0.95f - 1e-5f, 0.951f);
        Assert.InRange(max, 1.049f, 1.05f + 1e-5f);

        // Disabling must bring back the scale of 2 the element had before the wave took over.
        wave.Enabled = false;
        Assert.Equal(new Vector3(2f, 2f, 2f), element.Transform.LocalScale);
    }

    /// <summary>The seconds since the level loaded, as text without dots, cut to four characters.</summary>
    [Theory]
    [InlineData(12.34f, 1234)]
    [InlineData(0.5f, 5)]
    [InlineData(105.2f, 1052)]
    [InlineData(0f, 0)]
    [InlineData(3f, 3)]
    [InlineData(1234.5f, 1234)]
    [InlineData(0.00001f, 0)]   // printed with an exponent; read as its plain digits 0.00001
    public void Bubble_splatter_draw_order_comes_from_the_time_since_the_level_loaded(float seconds, int expected)
    {
        using var scene = new EffectScene();
        // The clock is advanced before the splatter exists, and the later tick of zero length runs
        // its first frame without moving the time. For 0 seconds no tick is needed here.
        if (seconds > 0f) scene.Tick(seconds);
        var go = scene.Create("Splat");
        var picture = go.AddComponent<SpriteRenderer>();
        // No case expects -1, so even an expected order of 0 proves that the splatter wrote it.
        picture.SortingOrder = -1;
        go.AddComponent<BubbleSplatter>().OnValidate();

        scene.Tick(0f);

        Assert.Equal(seconds, scene.Engine.Time.TimeSinceLevelLoad);
        Assert.Equal(expected, picture.SortingOrder);
    }

    [Fact]
    public void Bubble_splatter_initialize_tints_picks_varies_and_places()
    {
        using var scene = new EffectScene();
        var go = scene.Create("Splat");
        var child = go.CreateChild("Picture");
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var picture = child.AddComponent<SpriteRenderer>();
        picture.Color = new Color(1f, 1f, 1f, 0.5f);
        var splat = go.AddComponent<BubbleSplatter>();
        // With random rotation off and a single sprite in the list, the angle and the picture are
        // certain; only the scale still varies.
        splat.randomizeRotation = false;
        splat.splatterSprites.Add("splat_a");
        splat.OnValidate();

        splat.Initialize(new Vector3(4f, -1f, 0f), new Color(0.2f, 0.4f, 0.6f, 1f));

        Assert.Same(picture, splat.spriteRenderer);
        // Red, green and blue come from the tint, while the alpha of 0.5 stays the picture's own.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), picture.Color);
        Assert.Equal("splat_a", picture.Sprite);
        var s = child.Transform.LocalScale;
        // The child's scale of 2 varies by up to a tenth either way, by one shared factor, so the
        // picture is not stretched.
        Assert.InRange(s.X, 1.8f, 2.2f);
        Assert.True(s.X == s.Y && s.Y == s.Z);
        Assert.Equal(0f, child.Transform.RotationZ, 4);
        Assert.Equal(new Vector3(4f, -1f, 0f), go.Transform.Position);
    }

    [Fact]
    public void Destroy_self_after_counts_from_the_first_frame_and_does_not_reschedule()
    {
        using var scene = new EffectScene();
        // The scene is already a second old, so a timer counting from the scene's start would be
        // overdue at once.
        scene.RunFor(1f);
        var go = scene.Create("Puff");
        var timer = go.AddComponent<DestroySelfAfter>();
        timer.seconds = 0.5f;
        scene.Tick();           // first frame: scheduled for 0.5 s from now
        timer.seconds = 10f;

        // 0.48 s falls just short of the 0.5 s delay and the next 0.04 s passes it; had the new
        // value of 10 counted, the object would still exist.
        scene.RunFor(0.48f);
        Assert.True(go.Exists);
        scene.RunFor(0.04f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Animator_functions_removes_the_animated_object_with_its_children()
    {
        using var scene = new EffectScene();
        var go = scene.Create("Flash");
        var child = go.CreateChild("Glow");
        go.AddComponent<AnimatorFunctions>();

        // The method is called by name through SendMessage, so it must stay reachable that way;
        // the tick after it lets the removal finish.
        go.SendMessage(nameof(AnimatorFunctions.SelfDestroyForAnimator));
        scene.Tick();

        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Rotate_spins_in_local_space_on_scaled_time_and_dont_rotate_holds_the_world_rotation()
    {
        using var scene = new EffectScene();
        var spinner = scene.Create("Spinner");
        var rotate = spinner.AddComponent<Rotate>();
        rotate.speed = 2f;
        rotate.eulerAngles = new Vector3(0f, 0f, 45f);
        var held = spinner.CreateChild("Held");
        held.Transform.LocalRotationZ = 10f;
        held.AddComponent<DontRotate>();

        // Five frames of 0.1 s make 0.5 s, so 45° times speed 2 gives a turn of 45°. The child
        // still reads 10° in world space although its parent turned.
        scene.Tick(0.1f, frames: 5);
        Assert.Equal(45f * 2f * 0.5f, spinner.Transform.RotationZ, 3);
        Assert.Equal(10f, held.Transform.RotationZ, 3);

        scene.Engine.Time.TimeScale = 0f;
        scene.Tick(0.1f, frames: 3);
        Assert.Equal(45f, spinner.Transform.RotationZ, 3);
    }

    /// <summary>The background's shapes move a few times a second, all in the same frames, and end up where smooth motion would have taken them.</summary>
    [Fact]
    public void Stepped_spinners_and_pulses_change_together_on_the_clock_ticks_and_keep_their_pace()
    {
        using var scene = new EffectScene();
        var spinner = scene.Create("Spinner");
        var rotate = spinner.AddComponent<Rotate>();
        rotate.speed = 1f;
        rotate.eulerAngles = new Vector3(0f, 0f, 9f);
        rotate.stepsPerSecond = AnimationSteps.BACKGROUND_RATE;
        var bubble = scene.Create("Bubble");
        var wave = bubble.AddComponent<UIScaleWave>();
        wave._speed = 1.2f;
        wave._amount = 0.06f;
        wave.stepsPerSecond = AnimationSteps.BACKGROUND_RATE;

        var changed = new List<(bool Turned, bool Pulsed)>();
        var (angle, size) = (spinner.Transform.RotationZ, bubble.Transform.LocalScale.X);
        for (var i = 0; i < 120; i++)
        {
            scene.Tick(1f / 60f);
            // Exact comparison is meant: between steps the angle and the scale must not move at
            // all.
            changed.Add((spinner.Transform.RotationZ != angle, bubble.Transform.LocalScale.X != size));
            (angle, size) = (spinner.Transform.RotationZ, bubble.Transform.LocalScale.X);
        }
        // Both change in the same frames, fifteen times a second (every fourth frame at 60 a second).
        Assert.All(changed.Skip(1), c => Assert.Equal(c.Turned, c.Pulsed));
        // 120 frames are 2 s, which hold 30 steps at fifteen a second; the range leaves room for a
        // step in the skipped first frame or at the edge.
        Assert.InRange(changed.Skip(1).Count(c => c.Turned), 28, 30);
        // Two seconds of 9° a second, whatever the steps: behind by at most the step under way.
        Assert.InRange(spinner.Transform.RotationZ, 18f - 9f / AnimationSteps.BACKGROUND_RATE - 1e-3f, 18f + 1e-3f);
    }
}
