using Knotfall.Host;

namespace Knotfall.Tests.Host;

public sealed class RaylibHostTests
{
    /// <summary>
    /// A run bounded by --frames (and a replayed solution) must show the same game at frame N on a
    /// loaded machine as on a fast one; play follows the clock, with a stall cut short.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.5f, 1f / 60f)]   // a loaded machine drawing two frames a second
    [InlineData(true, false, 0.002f, 1f / 60f)] // a fast one
    [InlineData(false, true, 0.5f, 1f / 60f)]   // the editor replaying a found solution
    [InlineData(false, false, 0.03f, 0.03f)]    // play
    [InlineData(false, false, 2f, 0.1f)]        // play after a stall
    public void Scripted_runs_step_the_game_by_a_sixtieth_of_a_second_whatever_the_frame_took(bool boundedRun, bool fixedFrames, float frameTime, float step)
        => Assert.Equal(step, RaylibHost.FrameStep(boundedRun, fixedFrames, frameTime));
}
