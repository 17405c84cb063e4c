using Knotfall.Cli;
using Knotfall.Editor;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// The game in a window: a resizable portrait window (9:16, letterboxed with dark bars when the
/// window has another shape), the engine's frame once per displayed frame, then the world and the
/// UI drawn into the view (<see cref="WindowPainter"/>). Whatever else a run does (the level
/// editor's table, a replayed solution, a frame count, a screenshot, timing) is a frame hook beside
/// the loop (<see cref="IFrameHook"/>). Returns the process exit code.
/// </summary>
public sealed class RaylibHost
{
    private readonly LaunchOptions _options;
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;
    private readonly Action<GameSession>? _prepare;
    private readonly IReadOnlyList<IFrameHook> _extraHooks;
    // The window's place kept from the last close, read before the window opens.
    private WindowPlacement? _kept;

    /// <param name="prepare">Sees the session before its first scene (the level editor is set up there).</param>
    /// <param name="hooks">Hooks of the caller's, after the run's own.</param>
    public RaylibHost(LaunchOptions options, TextWriter stdout, TextWriter stderr, Action<GameSession>? prepare = null, IReadOnlyList<IFrameHook>? hooks = null)
    {
        _options = options;
        _stdout = stdout;
        _stderr = stderr;
        _prepare = prepare;
        _extraHooks = hooks ?? [];
    }

    /// <summary>The session's random seed (by default the clock's): a replayed solution needs the one it was found with.</summary>
    public ulong? Seed { get; init; }
    /// <summary>A level played at every load of the game's scene in place of the level choice.</summary>
    public LevelData? Level { get; init; }

    public int Run()
    {
        using var audio = new RaylibAudioBackend(_stderr);
        var shake = new ScreenShakeHaptics();
        if (Open(audio, shake, out var exitCode) is not { } session) return exitCode;
        var painter = new WindowPainter(shake, session.Engine.Log, _stderr, closeUp: EditorTable);
        var (frame, hooks) = Hook(session, painter);
        _prepare?.Invoke(session);
        session.Begin();
        SetTargetFPS(frame.TargetFrameRate);
        using var clicks = NewClickCounter();
        var input = new RaylibInput(clicks);
        var watch = new WindowWatch(bounded: frame.Unattended, fullScreen: IsWindowState(ConfigFlags.BorderlessWindowMode));
        var engine = session.Engine;
        // The game's Quit closes the window as the window's own close does.
        while (!frame.Stopped && !engine.QuitRequested && !(WindowShouldClose() && MayClose(hooks, frame)))
        {
            frame.Begin(GetTime(), GetScreenWidth(), GetScreenHeight());
            input.Apply(engine.Input, frame.View);
            for (var i = 0; i < hooks.Count; i++) hooks[i].BeforeFrame(frame);
            audio.Update();
            if (watch.FocusLost(IsWindowFocused())) engine.Scenes.Active.FindFirst<GameCanvas>()?.OnFocusLost();
            frame.Tick(painter.Render);
            if (!frame.Drew) KeepFrame(frame.StartedAt, frame.TargetFrameRate);
            // F11 (or the game) asked for the other mode: the next frame's view fits the new size.
            if (watch.MustToggle(engine.Screen.FullScreen)) ToggleBorderlessWindowed();
            frame.End();
            for (var i = 0; i < hooks.Count; i++) hooks[i].AfterFrame(frame);
        }
        engine.Log.Debug($"window: {frame.Drawn} of {frame.Count} frames drawn, the others kept the picture on screen");
        foreach (var hook in hooks) hook.Closing(frame);
        session.Dispose();
        painter.Dispose();
        CloseWindow();
        return frame.ExitCode ?? session.ExitCode;
    }

    /// <summary>
    /// The session, set up, and the window opened for it; or null with the exit code. Everything
    /// that can be wrong with the run is found before a window flashes up.
    /// </summary>
    private GameSession? Open(RaylibAudioBackend audio, ScreenShakeHaptics shake, out int exitCode)
    {
        var session = GameSession.Prepare(_options, audio, shake, _stderr, out exitCode, Seed,
            contentLoaded: content => audio.AudioDirectory = content?.AssetFolder("audio") ?? Path.Combine(ContentLoader.ShippedContentDirectory, "audio"), level: Level);
        if (session is null) return null;
        // The game's window opens where the player left it; the editor's table has a shape of its own.
        _kept = null;
        if (!EditorTable)
        {
            _kept = WindowPlacement.Load(session.DataDirectory, out var problem);
            if (problem is not null) _stderr.WriteLine($"warning: {problem}");
        }
        if (!GameWindow.Open(_stderr, landscape: EditorTable, _kept))
        {
            session.Dispose();
            exitCode = ExitCodes.FAILED;
            return null;
        }
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        audio.Open();
        return session;
    }

    /// <summary>The run's frame and its hooks, opened: the editor's (with the replays it starts), the frame count's, the timing's, the screenshot's, then the caller's.</summary>
    private (HostFrame, IReadOnlyList<IFrameHook>) Hook(GameSession session, WindowPainter painter)
    {
        var hooks = new List<IFrameHook>();
        if (session.Editor is { } stage)
        {
            var replay = new ReplayHook();
            hooks.Add(new EditorHook(stage, replay, _stderr));
            hooks.Add(replay);
        }
        if (_options.Frames is { } frames) hooks.Add(new BoundedRunHook(frames));
        if (_options.Scene == GameSession.BENCH_BOARD) hooks.Add(new DrawTimingHook(_stdout, _options.Frames ?? 1000));
        if (_options.ScreenshotPath is { } shot) hooks.Add(new ScreenshotHook(shot, _stderr));
        if (!EditorTable) hooks.Add(new WindowPlacementHook(session.DataDirectory, _kept));
        hooks.AddRange(_extraHooks);
        var frame = new HostFrame(session, painter);
        painter.Attach(frame, hooks);
        foreach (var hook in hooks) hook.Opened(frame);
        return (frame, hooks);
    }

    private bool EditorTable => string.Equals(_options.Scene, EditorScenes.EDITOR, StringComparison.OrdinalIgnoreCase);

    private static unsafe ClickCounter NewClickCounter() => new((IntPtr)GetWindowHandle());

    private static bool MayClose(IReadOnlyList<IFrameHook> hooks, HostFrame frame)
    {
        foreach (var hook in hooks)
            if (!hook.MayClose(frame)) return false;
        return true;
    }

    /// <summary>
    /// The game time of one frame. A scripted run (bounded by <c>--frames</c>: a screenshot, a
    /// test, a measurement) and a replayed solution, which needs the very frames the playtester
    /// played, step 1/60 s per frame, so that frame N shows the same game on a fast machine and on
    /// a loaded one. Play steps by the frame's real time, capped so that a stall is not a leap.
    /// </summary>
    internal static float FrameStep(bool fixedStep, float frameTime)
        => fixedStep ? HeadlessHost.STEP : MathF.Min(frameTime, HostFrame.MAX_FRAME_TIME);

    /// <summary>What raylib's EndDrawing does after the picture, for a frame that kept the one on screen: hold the frame rate, read the input.</summary>
    private static void KeepFrame(double frameStart, int targetFrameRate)
    {
        if (targetFrameRate > 0)
        {
            var left = 1.0 / targetFrameRate - (GetTime() - frameStart);
            if (left > 0) WaitTime(left);
        }
        PollInputEvents();
    }
}
