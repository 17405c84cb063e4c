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
        var content = SourceContent.Locate(null);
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

    [Fact]
    public void A_board_the_playtester_cannot_win_comes_back_with_its_best_attempt_and_what_never_fell()
    {
        var err = new StringWriter();
        using var data = new TempFolder("prover-data");
        using var boards = new TempFolder("prover-boards");
        // Three reds under two strays each: the third red cannot come down before the tray is full.
        var file = Path.Combine(boards.Path, "strays.json");
        File.WriteAllText(file, """
            {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{"id": "p1", "x": -2}, {"id": "p2", "x": 0}, {"id": "p3", "x": 2}]}],
              "tiles": [{"id": "r1", "color": "red", "x": -2, "y": 4.5}, {"id": "r2", "color": "red", "x": 0, "y": 4.5}, {"id": "r3", "color": "red", "x": 2, "y": 4.5},
                {"id": "s1", "color": "blue", "x": -2, "y": 3}, {"id": "s2", "color": "yellow", "x": 0, "y": 3}, {"id": "s3", "color": "green", "x": 2, "y": 3},
                {"id": "s4", "color": "purple", "x": -2, "y": 1.5}, {"id": "s5", "color": "orange", "x": 0, "y": 1.5}, {"id": "s6", "color": "cyan", "x": 2, "y": 1.5}],
              "ropes": [{"from": "p1", "to": "r1"}, {"from": "p2", "to": "r2"}, {"from": "p3", "to": "r3"}, {"from": "r1", "to": "s1"}, {"from": "r2", "to": "s2"},
                {"from": "r3", "to": "s3"}, {"from": "s1", "to": "s4"}, {"from": "s2", "to": "s5"}, {"from": "s3", "to": "s6"}]}]}
            """);
        var content = SourceContent.Locate(null);
        var opened = EditCommand.Open(content, file, err)!;
        var options = LaunchOptions.Parse(["--scene", EditorScenes.EDITOR, "--content", content, "--data-dir", data.Path], out _)!;
        using var session = GameSession.Prepare(options, new RecordingAudioBackend(), new RecordingHaptics(), err, out _)!;
        session.Editor!.Prover = new PlaytestProver();
        EditCommand.Prepare(session, opened);
        session.Begin();
        var d = new EditorDriver(session.Engine);
        d.Frame();

        d.Tap(Key.F6);
        var job = d.Session.Proof!;
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!job.Wait(TimeSpan.FromMilliseconds(50)))
        {
            d.Frame();
            Assert.True(guard.Elapsed.TotalSeconds < WorkerPool.JOB_TIMEOUT_SECONDS * 2, "the playtester never ended");
        }
        var verdict = job.Verdict ?? throw new InvalidOperationException(job.Problem);
        Assert.False(verdict.Proven);
        Assert.StartsWith("was lost: the tray filled with ", verdict.Ending);
        Assert.NotEmpty(verdict.NeverFell);
        Assert.NotNull(verdict.AttemptScript);
        Assert.Equal(6, verdict.StructuralFaults.Count(f => f.Contains("can never pop", StringComparison.Ordinal)));
    }
}
