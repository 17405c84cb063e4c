using Knotfall.Cli;
using Knotfall.Commands;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Haptics;
using Knotfall.Engine.Input;
using Knotfall.Editor;
using Knotfall.Game.Flow;
using Knotfall.Editor.Tests.Kit;
using Knotfall.Host;
using Knotfall.Playtest;
using Knotfall.Testing;

namespace Knotfall.Tests.Host;

/// <summary>"Prove it" in the editor: the real playtester in the background, its verdict, and its solution replayed in play.</summary>
public sealed class PlaytestProverTests
{
    [Fact]
    public void The_playtester_proves_the_board_in_the_background_and_its_solution_replays_to_a_win()
    {
        var err = new StringWriter();
        using var data = new TempFolder("prover-data");
        var content = EditCommand.LocateContent(null);
        var opened = EditCommand.Open(content, "two-phases", err)!;
        var options = LaunchOptions.Parse(["--scene", EditorScenes.EDITOR, "--content", content, "--data-dir", data.Path], out _)!;
        using var session = GameSession.Prepare(options, new RecordingAudioBackend(), new RecordingHaptics(), err, out _)!;
        ScriptReplay? replay = null;
        var stage = session.Editor!;
        stage.Prover = new PlaytestProver();
        stage.StartReplay = (engine, script) => replay = new ScriptReplay(Knotfall.Sim.SimScript.Parse(script, "solution"), engine);
        EditCommand.Prepare(session, opened);
        session.Begin();
        var d = new EditorDriver(session.Engine);
        d.Frame();

        d.Tap(Key.F6);
        var job = d.Session.Proof!;
        // The editor goes on drawing frames while the playtester works. The loop waits for the job
        // itself, not for a number of frames or seconds: a loaded machine only makes it slower. The
        // playtester ends by itself (its search and its workers are capped); the guard only stops a
        // hang from holding up the run.
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!job.Wait(TimeSpan.FromMilliseconds(50)))
        {
            d.Frame();
            Assert.True(guard.Elapsed.TotalSeconds < WorkerPool.JOB_TIMEOUT_SECONDS * 2, "the playtester never ended");
        }
        // The job ends on the prover's thread: the panel shows the verdict from the next frame on.
        d.Frame();
        Assert.True(job.Verdict is not null, job.Problem);
        Assert.True(job.Verdict!.Proven);
        Assert.Empty(job.Verdict.LayoutFaults);
        Assert.Equal(EditorPanelTab.Proof, d.Editor.Tab);

        d.Click("proof.show");
        Assert.Equal(EditorScenes.PLAY, session.Engine.Scenes.Active.Name);
        Assert.True(stage.FixedFrames);
        for (var frame = 0; frame < 60 * 40 && GameManager.Instance?.State != Enums.GameState.Won; frame++)
        {
            replay!.BeforeFrame();
            session.Engine.Tick(EditorDriver.FRAME);
        }
        Assert.Equal(Enums.GameState.Won, GameManager.Instance!.State);
    }
}
