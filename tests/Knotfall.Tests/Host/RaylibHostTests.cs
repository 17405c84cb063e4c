using Knotfall.Cli;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Haptics;
using Knotfall.Host;
using Knotfall.Testing;

namespace Knotfall.Tests.Host;

public sealed class RaylibHostTests
{
    /// <summary>
    /// A run bounded by --frames (and a replayed solution) must show the same game at frame N on a
    /// loaded machine as on a fast one; play follows the clock, with a stall cut short.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 1f / 60f)]   // a loaded machine drawing two frames a second
    [InlineData(true, 0.002f, 1f / 60f)] // a fast one
    [InlineData(false, 0.03f, 0.03f)]    // play
    [InlineData(false, 2f, 0.1f)]        // play after a stall
    public void Scripted_runs_step_the_game_by_a_sixtieth_of_a_second_whatever_the_frame_took(bool fixedStep, float frameTime, float step)
        => Assert.Equal(step, RaylibHost.FrameStep(fixedStep, frameTime));

    /// <summary>The hooks that make a frame a scripted one: a run bounded by --frames, and the editor replaying a found solution.</summary>
    [Fact]
    public void A_bounded_run_steps_fixed_frames_draws_its_last_and_stops_after_it()
    {
        using var folder = new TempFolder("bounded");
        var options = LaunchOptions.Parse(["--data-dir", folder.Path], out _)!;
        using var session = GameSession.Start(options, new RecordingAudioBackend(), new RecordingHaptics(), TextWriter.Null, out _)!;
        var frame = new HostFrame(session, painter: null!);
        var hook = new BoundedRunHook(2);
        hook.Opened(frame);
        Assert.True(frame.Unattended);
        var seen = new List<(bool Fixed, bool MustDraw, bool Stopped)>();
        for (var i = 0; i < 2; i++)
        {
            frame.Begin(i * 0.5, 540, 960);
            hook.BeforeFrame(frame);
            frame.End();
            hook.AfterFrame(frame);
            seen.Add((frame.FixedStep, frame.MustDraw, frame.Stopped));
        }
        Assert.Equal([(true, false, false), (true, true, true)], seen);
        Assert.Equal(1f / 60f, frame.Step);
    }
}
