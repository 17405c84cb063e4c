using System.Numerics;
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
/// UI drawn into the view. The level editor's table takes the whole window instead, with its
/// controls drawn over the board. Returns the process exit code.
/// </summary>
public sealed class RaylibHost
{
    private static readonly Raylib_cs.Color Bars = new(18, 16, 24, 255);
    private const float MAX_FRAME_TIME = 0.1f;
    /// <summary>A picture kept on screen is drawn again after this long all the same (a window uncovered on a desktop that keeps no copy of it).</summary>
    private const double REFRESH_SECONDS = 0.1;

    private readonly LaunchOptions _options;
    private readonly TextWriter _stderr;
    private readonly Action _render;
    private GameSession _session = null!;
    private RaylibRenderer _world = null!;
    private RaylibUiRenderer _ui = null!;
    private EditorPainter _editorPainter = null!;
    private readonly Action<GameSession>? _prepare;
    private bool _quit;
    private bool _screenshotFailed;
    private ScriptReplay? _replay;
    private ScreenShakeHaptics _shake = null!;
    private GameView _view;
    // Whether this frame was drawn, when one last was, and whether the next must be.
    private bool _drew;
    private double _lastDrawn = double.NegativeInfinity;
    private bool _mustDraw;
    private int _framesDrawn;
    private List<double>? _drawTimes;
    private readonly TextWriter _stdout;

    /// <param name="prepare">Sees the session before its first scene (the level editor is set up there).</param>
    public RaylibHost(LaunchOptions options, TextWriter stdout, TextWriter stderr, Action<GameSession>? prepare = null)
    {
        _prepare = prepare;
        _stdout = stdout;
        _options = options;
        _stderr = stderr;
        _render = Render;
    }

    public int Run()
    {
        // Everything that can be wrong with the run is found before a window flashes up.
        using var audio = new RaylibAudioBackend(_stderr);
        _shake = new ScreenShakeHaptics();
        var session = GameSession.Prepare(_options, audio, _shake, _stderr, out var exitCode,
            contentLoaded: content => audio.AudioDirectory = content?.AssetFolder("audio") ?? Path.Combine(ContentLoader.ShippedContentDirectory, "audio"));
        if (session is null) return exitCode;
        _session = session;
        if (!GameWindow.Open(_stderr, landscape: string.Equals(_options.Scene, EditorScenes.EDITOR, StringComparison.OrdinalIgnoreCase)))
        {
            session.Dispose();
            return 1;
        }
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        audio.Open();
        if (session.Editor is { } stage)
        {
            stage.Quit = () => _quit = true;
            stage.Prover ??= new PlaytestProver();
            stage.StartReplay = StartReplay;
        }
        _prepare?.Invoke(session);
        session.Begin();

        var fonts = new FontSet(Path.Combine(ContentLoader.ShippedContentDirectory, "fonts"), _stderr);
        var atlas = new Atlas(Path.Combine(ContentLoader.ShippedContentDirectory, ArtSheet.ShippedPath));
        session.Engine.Log.Debug(atlas.FromShippedSheet
            ? $"art: the shipped sheet, up in {atlas.PaintMilliseconds:0} ms"
            : $"art: painted at start-up in {atlas.PaintMilliseconds:0} ms (no shipped sheet of this art)");
        var liquid = LiquidShader.Load(atlas, _stderr);
        _world = new RaylibRenderer(atlas, fonts, liquid);
        _ui = new RaylibUiRenderer(atlas, fonts);
        _editorPainter = new EditorPainter(atlas, fonts);
        var input = new RaylibInput();
        var watch = new WindowWatch(bounded: _options.Frames is not null);
        var engine = session.Engine;
        // Timing the drawing: no frame-rate cap, and every frame's drawing measured.
        var timing = _options.Scene == GameSession.BENCH_BOARD;
        var fps = timing ? 0 : engine.Time.TargetFrameRate;
        SetTargetFPS(fps);
        if (timing) _drawTimes = new List<double>(_options.Frames ?? 1000);
        try
        {
            var frames = 0;
            var frameStart = -1.0;
            while (!_quit)
            {
                // The frame's length by the clock: a frame that kept the picture on screen never
                // reaches raylib's EndDrawing, which is what GetFrameTime counts from.
                var now = GetTime();
                var frameTime = frameStart < 0 ? 0f : (float)(now - frameStart);
                frameStart = now;
                // The editor asks about unsaved changes before its window may close.
                if (WindowShouldClose() && (session.Editor is not { } table || table.MayClose(engine))) break;
                _view = session.Editor?.Editor is not null ? new GameView(0f, 0f, GetScreenWidth(), GetScreenHeight()) : GameView.Fit(GetScreenWidth(), GetScreenHeight());
                engine.Screen.Size = _view.Size;
                input.Apply(engine.Input, _view);
                if (_replay is { } replay)
                {
                    if (replay.Over) _replay = null;
                    else replay.BeforeFrame();
                }
                audio.Update();
                if (watch.FocusLost(IsWindowFocused())) engine.Scenes.Active.FindFirst<GameCanvas>()?.OnFocusLost();
                var delta = FrameStep(_options.Frames is not null, session.Editor?.FixedFrames == true, frameTime);
                // The last frame of a bounded run is drawn, whatever it shows: a screenshot reads it;
                // and timing the drawing draws every frame.
                _mustDraw = timing || (_options.Frames is { } last && frames + 1 >= last);
                _drew = false;
                engine.Tick(delta, _render);
                if (!_drew) KeepFrame(now, fps);
                // F11 (or the game) asked for the other mode: the next frame's view fits the new size.
                if (watch.MustToggle(engine.Screen.FullScreen)) ToggleBorderlessWindowed();
                frames++;
                if (_options.Frames is { } limit && frames >= limit) break;
            }
            engine.Log.Debug($"window: {_framesDrawn} of {frames} frames drawn, the others kept the picture on screen");
            if (_options.ScreenshotPath is { } shot && !SaveScreenshot(shot)) _screenshotFailed = true;
            if (_drawTimes is { Count: > 0 }) _stdout.WriteLine(DrawReport(_drawTimes));
        }
        finally
        {
            session.Dispose();
            liquid?.Dispose();
            atlas.Dispose();
            fonts.Dispose();
        }
        CloseWindow();
        // A screenshot asked for and not written fails the run, as any output named on the command line does.
        return _screenshotFailed ? Cli.ExitCodes.FAILED : session.ExitCode;
    }

    /// <summary>
    /// The game time of one frame. A run bounded by <c>--frames</c> is a scripted one (a screenshot,
    /// a test, a measurement), and a replayed solution needs the very frames the playtester played:
    /// both step 1/60 s per frame, so that frame N shows the same game on a fast machine and on a
    /// loaded one. Play steps by the frame's real time, capped so that a stall is not a leap.
    /// </summary>
    internal static float FrameStep(bool boundedRun, bool fixedFrames, float frameTime)
        => boundedRun || fixedFrames ? HeadlessHost.STEP : MathF.Min(frameTime, MAX_FRAME_TIME);

    /// <summary>The editor's "show solution": the script plays the board that is about to start, in place of the mouse.</summary>
    private void StartReplay(Engine.Core.GameEngine engine, string script)
    {
        try { _replay = new ScriptReplay(Sim.SimScript.Parse(script, "the found solution"), engine); }
        catch (Sim.SimScriptException e) { _stderr.WriteLine($"edit: cannot replay the solution: {e.Message}"); }
    }


    /// <summary>
    /// Draws the frame, or keeps the picture on screen when the frame would draw it again: the
    /// world and the UI are first written down (<see cref="Paint"/>), and a recording the same as
    /// the last one drawn means the very same pixels. A waiting screen (the consent step, a
    /// paused game) so costs next to nothing, where a software renderer would paint every pixel of
    /// it sixty times a second. The level editor's table draws with raylib itself, every frame.
    /// </summary>
    private void Render()
    {
        var engine = _session.Engine;
        // Real time: the shake plays on while a panel pauses the game.
        var shake = _shake.Advance(engine.Time.UnscaledDeltaTime, _view.Height);
        var started = _drawTimes is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        var editor = _session.Editor?.Editor is { } e && !e.GameObject.IsDestroyed ? e : null;
        // The window's state comes first: a resized, refocused or restored window is drawn again.
        if (editor is null) Paint.BeginRecording(GetScreenWidth(), GetScreenHeight(), GetRenderWidth(), GetRenderHeight(), IsWindowFocused(), IsWindowMinimized());
        else
        {
            Paint.EndRecording();
            BeginDrawing();
        }
        // The view's background is the clear, and the bars beside it are drawn: a clear is nearly
        // free, while on a software renderer every layer that covers the window costs about as
        // much as all the rest of a quiet frame.
        var background = engine.MainCamera?.Background ?? new Engine.Rendering.Color(0.1f, 0.1f, 0.12f);
        Paint.Clear(RaylibColors.ToRay(background));
        DrawBars();
        Paint.BeginScissor((int)_view.X, (int)_view.Y, (int)_view.Width, (int)_view.Height);
        _world.Draw(engine, _view, shake);
        _ui.Draw(engine, _view, shake);
        if (editor is not null) _editorPainter.Draw(editor, engine, _view);
        Paint.EndScissor();
        if (editor is not null)
        {
            Paint.ForgetShown();
            EndDrawing();
        }
        else
        {
            Paint.EndRecording();
            var now = GetTime();
            if (Paint.SameAsShown && !_mustDraw && now - _lastDrawn < REFRESH_SECONDS) return;
            BeginDrawing();
            Paint.PlayBack();
            EndDrawing();
            _lastDrawn = now;
        }
        _drew = true;
        _framesDrawn++;
        _drawTimes?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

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

    /// <summary>The letterbox bars: whatever of the window lies outside the view.</summary>
    private void DrawBars()
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var right = _view.X + _view.Width;
        var bottom = _view.Y + _view.Height;
        if (_view.X > 0f) Paint.Rectangle(new Rectangle(0f, 0f, _view.X, height), Bars);
        if (right < width) Paint.Rectangle(new Rectangle(right, 0f, width - right, height), Bars);
        if (_view.Y > 0f) Paint.Rectangle(new Rectangle(_view.X, 0f, _view.Width, _view.Y), Bars);
        if (bottom < height) Paint.Rectangle(new Rectangle(_view.X, bottom, _view.Width, height - bottom), Bars);
    }

    /// <summary>The drawing cost of the frames after the board has slid in and settled (the last 300, or the second half of a shorter run).</summary>
    private static string DrawReport(List<double> ms)
    {
        var skip = ms.Count > 600 ? ms.Count - 300 : ms.Count / 2;
        var sorted = ms.Skip(skip).OrderBy(v => v).ToList();
        var median = sorted[sorted.Count / 2];
        var p95 = sorted[Math.Max(0, (int)Math.Ceiling(sorted.Count * 0.95) - 1)];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"draw (window, bench board): median {median:0.00} ms, p95 {p95:0.00} ms over {sorted.Count} frames");
    }

    /// <summary>The last frame's game view as a PNG at <paramref name="path"/> (read back from the window, since raylib's own screenshot drops folders).</summary>
    private bool SaveScreenshot(string path)
    {
        var image = LoadImageFromScreen();
        // On a high-DPI screen the picture has more pixels than the window has points.
        var sx = image.Width / (float)GetScreenWidth();
        var sy = image.Height / (float)GetScreenHeight();
        ImageCrop(ref image, new Rectangle(_view.X * sx, _view.Y * sy, _view.Width * sx, _view.Height * sy));
        var ok = ExportImage(image, path);
        UnloadImage(image);
        if (!ok) _stderr.WriteLine($"knotfall: --screenshot: cannot write '{path}' (a full disk, or a folder that cannot be written)");
        return ok;
    }
}
