using Knotfall.Cli;
using Knotfall.Commands;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Haptics;
using Knotfall.Engine.Input;
using Knotfall.Game.Editor;
using Knotfall.Game.Flow;
using Knotfall.Game.Tests.Kit;
using Knotfall.Host;

namespace Knotfall.Tests.Host;

/// <summary>"Prove it" in the editor: the real playtester in the background, its verdict, and its solution replayed in play.</summary>
public sealed class PlaytestProverTests
{
    [Fact]
    public void The_playtester_proves_the_board_in_the_background_and_its_solution_replays_to_a_win()
    {
        var err = new StringWriter();
        var content = EditCommand.LocateContent(null);
        var opened = EditCommand.Open(content, "two-phases", err)!;
        var options = LaunchOptions.Parse(["--scene", EditorScenes.EDITOR, "--content", content], out _)!;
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
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!job.Done && waited.Elapsed < TimeSpan.FromMinutes(2)) d.Frame();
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
