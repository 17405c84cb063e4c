/*
 * Checks when a press closes a tutorial message and when it must not, by stepping a TutorialRig
 * one frame at a time. A test shows the message, runs to a chosen moment with RunUntil, sends a
 * Frame with the press held or released, and then reads Closed. Frame lengths are passed in, so
 * the outcome rests on simulated time rather than on the real clock. The last test counts the
 * spawn and destroy events instead; OnSpawned is static, so its handler has to be taken off again.
 */
using Knotfall.Game.Tutorials;

namespace Knotfall.Game.Tests.Tutorials;

public class TutorialCanvasTapTests
{
    /// <summary>
    /// The delay has to be exceeded, not just reached: with frames of 0.05 s a press at 0.5 is
    /// ignored and one at 0.55 closes.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f / 60f, 0.5f, false)]
    [InlineData(0.6f, 1f / 60f, 0.5f, true)]
    [InlineData(0.5f, 0.05f, 0.5f, false)] // exactly at the delay: 10 frames of 0.05 s land on 0.5
    [InlineData(0.55f, 0.05f, 0.5f, true)]
    [InlineData(0.6f, 1f / 60f, 1f, false)] // the delay is the authored one, not a fixed 0.5
    public void Tap_after_the_first_frame_closes_only_once_the_delay_is_over(float tapAt, float dt, float delay, bool closes)
    {
        using var rig = new TutorialRig(tapToContinueDelay: delay);
        rig.Show(clickAnywhereToContinue: true);

        rig.RunUntil(tapAt, dt);
        // RunUntil has to stop one frame short of tapAt, so that the held frame below is the one
        // that lands on it. Without this check a drifting clock could move the boundary cases to
        // another frame unnoticed.
        Assert.Equal(tapAt, rig.Engine.Time.UnscaledTime + dt, 4);
        rig.Frame(dt, held: true);

        Assert.Equal(closes, rig.Closed);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0.5f)]
    public void Tap_to_continue_shows_from_the_first_frame_a_tap_would_close_the_message(bool clickAnywhereToContinue, float delay)
    {
        using var rig = new TutorialRig(tapToContinueDelay: delay);
        rig.Show(clickAnywhereToContinue);
        float? shownAt = null;
        // Forty frames of 0.05 s make 2 s, well past the longer delay of 1 s, so a prompt that is
        // due cannot be missed.
        while (rig.FramesRun < 40)
        {
            rig.Frame(0.05f, held: false);
            if (shownAt is null && rig.Canvas.IsTapPromptShown) shownAt = rig.Engine.Time.UnscaledTime;
        }

        if (!clickAnywhereToContinue)
        {
            Assert.Null(shownAt);
            return;
        }
        // The prompt follows the same strict rule as the tap: for a delay of 0.5 the first frame
        // past it ends at 0.55, for a delay of 1 at 1.05.
        Assert.Equal(delay + 0.05f, shownAt!.Value, 3);
        Assert.Equal("Tap to continue", rig.Canvas.tapPrompt!.Text);
        rig.Frame(0.05f, held: true);
        Assert.True(rig.Closed);
    }

    [Fact]
    public void Ignored_tap_does_not_spoil_a_later_one()
    {
        using var rig = new TutorialRig();
        rig.Show(clickAnywhereToContinue: true);

        rig.RunUntil(0.3f, 0.05f);
        rig.Frame(0.05f, held: true);
        // The release is needed so that the press at 0.7 counts as a new one and not as the
        // ignored press still held.
        rig.Frame(0.05f, held: false);
        Assert.False(rig.Closed);

        rig.RunUntil(0.7f, 0.05f);
        rig.Frame(0.05f, held: true);
        Assert.True(rig.Closed);
    }

    [Fact]
    public void Press_held_from_before_the_delay_does_not_close_but_a_new_press_does()
    {
        using var rig = new TutorialRig();
        rig.Show(clickAnywhereToContinue: true);

        rig.RunUntil(0.3f, 0.05f);
        rig.RunUntil(1.2f, 0.05f, held: true); // down at 0.3, still down long after 0.5
        Assert.False(rig.Closed);

        rig.Frame(0.05f, held: false);
        rig.Frame(0.05f, held: true);
        Assert.True(rig.Closed);
    }

    [Fact]
    public void Without_click_anywhere_taps_never_close_but_continue_does()
    {
        using var rig = new TutorialRig();
        rig.Show(clickAnywhereToContinue: false);
        for (var t = 0.6f; t < 3f; t += 0.4f)
        {
            // These frames run with the press up, so every tap in the loop is a fresh press after
            // the delay and could close the message if the mode allowed it.
            rig.RunUntil(t, 0.05f);
            rig.Frame(0.05f, held: true);
        }
        Assert.False(rig.Closed);

        rig.Canvas.Continue();
        rig.Frame(0.05f, held: false);
        Assert.True(rig.Closed);
    }

    [Fact]
    public void Tap_while_the_pause_holds_time_still_closes_and_restores_time()
    {
        using var rig = new TutorialRig();
        // Both values are zeroed before the message is shown, so the 1 and 0.02 read at the end
        // can only have been put back by the closing.
        rig.Engine.Time.TimeScale = 0f;
        rig.Engine.Time.FixedDeltaTime = 0f;
        rig.Show(clickAnywhereToContinue: true);

        // The delay counts unscaled time, so it runs out although scaled time stands still.
        rig.RunUntil(0.6f, 1f / 60f);
        Assert.Equal(0f, rig.Engine.Time.Time);
        rig.Frame(1f / 60f, held: true);

        Assert.True(rig.Closed);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(0.02f, rig.Engine.Time.FixedDeltaTime);
    }

    [Fact]
    public void Spawned_on_the_first_frame_only_and_destroyed_only_when_it_closes_itself()
    {
        var spawned = 0;
        void CountSpawn() => spawned++;
        TutorialCanvas.OnSpawned += CountSpawn;
        try
        {
            using var tapped = new TutorialRig();
            var tappedClosed = 0;
            tapped.Canvas.OnDestroyed += () => tappedClosed++;
            tapped.Show(clickAnywhereToContinue: true);
            // Show alone does not announce the canvas; the event comes with the first frame and is
            // not repeated by later ones.
            Assert.Equal(0, spawned);
            tapped.Frame(0.05f, held: false);
            Assert.Equal(1, spawned);
            tapped.RunUntil(0.7f, 0.05f);
            Assert.Equal(1, spawned);
            tapped.Frame(0.05f, held: true);
            Assert.Equal(1, tappedClosed);

            // A tutorial that destroys its canvas (the right rope was cut) hears nothing.
            using var removed = new TutorialRig();
            var removedClosed = 0;
            removed.Canvas.OnDestroyed += () => removedClosed++;
            removed.Show(clickAnywhereToContinue: true);
            removed.Frame(0.05f, held: false);
            removed.Canvas.GameObject.Destroy();
            removed.Frame(0.05f, held: false);
            // Closed is true here as well, although OnDestroyed stays silent, so the two must not
            // be taken for the same signal.
            Assert.True(removed.Closed);
            Assert.Equal(0, removedClosed);
        }
        finally
        {
            // The event outlives the test, so the handler is removed even when an assertion
            // throws.
            TutorialCanvas.OnSpawned -= CountSpawn;
        }
    }
}
