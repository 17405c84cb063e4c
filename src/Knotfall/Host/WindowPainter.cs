using System.Diagnostics;
using Knotfall.Game.Flow;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// Draws the game into the window: its pictures (the atlas, the fonts, the liquid shader), the
/// world and the UI into the view, the bars beside it, and whatever the frame hooks draw over
/// them. A frame is written down first (<see cref="Paint"/>) and drawn only when it differs from
/// the one on screen; a hook that draws with raylib itself (the editor's table) draws every frame.
/// </summary>
public sealed class WindowPainter : IDisposable
{
    private static readonly Raylib_cs.Color Bars = new(18, 16, 24, 255);
    /// <summary>A picture kept on screen is drawn again after this long all the same (a window uncovered on a desktop that keeps no copy of it).</summary>
    private const double REFRESH_SECONDS = 0.1;

    private readonly ScreenShakeHaptics _shake;
    private readonly LiquidShader? _liquid;
    private readonly RaylibRenderer _world;
    private readonly RaylibUiRenderer _ui;
    private double _lastDrawn = double.NegativeInfinity;
    private HostFrame? _frame;
    private IReadOnlyList<IFrameHook> _hooks = [];

    /// <summary>
    /// The largest picture the game draws, as a share of the view's height: a tile's disc, 75
    /// pixels in a view 870 high. Pictures drawn at most half a cell across never sample the
    /// atlas's largest mipmap level.
    /// </summary>
    public const float LARGEST_PICTURE_SHARE = 0.09f;

    /// <summary>Loads the pictures; needs an open window. <paramref name="closeUp"/>: the level editor's table, which may zoom in on the board, keeps the atlas's largest level.</summary>
    public WindowPainter(ScreenShakeHaptics shake, Engine.Diagnostics.Log log, TextWriter stderr, bool closeUp = false)
    {
        _shake = shake;
        Fonts = new FontSet(Path.Combine(ContentLoader.ShippedContentDirectory, "fonts"), stderr);
        // The view is never taller than the monitor: on one where even the largest picture stays
        // within half a cell, the largest level would never be sampled, and it is three quarters
        // of the atlas's memory.
        var tallest = GetMonitorHeight(GetCurrentMonitor());
        var skipped = !closeUp && tallest > 0 && tallest * LARGEST_PICTURE_SHARE <= Atlas.CELL / 2 ? 1 : 0;
        Atlas = new Atlas(Path.Combine(ContentLoader.ShippedContentDirectory, ArtSheet.ShippedPath), skipped);
        SoftShapes.Use(Atlas.TextureId, Atlas.WhiteUv);
        log.Debug(Atlas.FromShippedSheet
            ? $"art: the shipped sheet, up in {Atlas.PaintMilliseconds:0} ms"
            : Atlas.FromPaintedBefore
                ? $"art: the sheet painted at an earlier start, up in {Atlas.PaintMilliseconds:0} ms"
                : $"art: painted at start-up in {Atlas.PaintMilliseconds:0} ms (no shipped sheet of this art)");
        _liquid = LiquidShader.Load(Atlas, stderr);
        _world = new RaylibRenderer(Atlas, Fonts, _liquid);
        _ui = new RaylibUiRenderer(Atlas, Fonts);
        Render = Draw;
    }

    public Atlas Atlas { get; }

    /// <summary>What the last frame written down drew, world and UI together.</summary>
    public DrawCounts Counts => _world.Counts.Plus(_ui.Counts);
    public FontSet Fonts { get; }

    /// <summary>The engine's render step for the frame under way (one delegate for the window's life).</summary>
    public Action Render { get; }

    /// <summary>The frame and the hooks that <see cref="Render"/> draws for.</summary>
    internal void Attach(HostFrame frame, IReadOnlyList<IFrameHook> hooks)
    {
        _frame = frame;
        _hooks = hooks;
    }

    /// <summary>
    /// Draws the frame, or keeps the picture on screen when the frame would draw it again: the
    /// world and the UI are first written down (<see cref="Paint"/>), and a recording the same as
    /// the last one drawn means the very same pixels. A waiting screen (the consent step, a
    /// paused game) so costs next to nothing, where a software renderer would paint every pixel of
    /// it sixty times a second.
    /// </summary>
    private void Draw()
    {
        var frame = _frame!;
        var engine = frame.Engine;
        var view = frame.View;
        // Real time: the shake plays on while a panel pauses the game.
        var shake = _shake.Advance(engine.Time.UnscaledDeltaTime, view.Height);
        var started = Stopwatch.GetTimestamp();
        var thread = frame.TimesThread ? ThreadClock.Milliseconds() : 0.0;
        var direct = false;
        for (var i = 0; i < _hooks.Count; i++) direct |= _hooks[i].DrawsDirectly(frame);
        // The window's state comes first: a resized, refocused or restored window is drawn again.
        if (!direct) Paint.BeginRecording(GetScreenWidth(), GetScreenHeight(), GetRenderWidth(), GetRenderHeight(), IsWindowFocused(), IsWindowMinimized());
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
        DrawBars(view);
        Paint.BeginScissor((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        _world.Draw(engine, view, shake);
        _ui.Draw(engine, view, shake);
        for (var i = 0; i < _hooks.Count; i++) _hooks[i].DrawOver(frame);
        Paint.EndScissor();
        if (direct)
        {
            Paint.ForgetShown();
            EndDrawing();
        }
        else
        {
            Paint.EndRecording();
            var now = GetTime();
            if (Paint.SameAsShown && !frame.MustDraw && now - _lastDrawn < REFRESH_SECONDS) return;
            BeginDrawing();
            Paint.PlayBack();
            EndDrawing();
            _lastDrawn = now;
        }
        frame.Drew = true;
        frame.DrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (frame.TimesThread) frame.DrawThreadMilliseconds = ThreadClock.Milliseconds() - thread;
    }

    /// <summary>The letterbox bars: whatever of the window lies outside the view.</summary>
    private static void DrawBars(GameView view)
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var right = view.X + view.Width;
        var bottom = view.Y + view.Height;
        if (view.X > 0f) Paint.Rectangle(new Rectangle(0f, 0f, view.X, height), Bars);
        if (right < width) Paint.Rectangle(new Rectangle(right, 0f, width - right, height), Bars);
        if (view.Y > 0f) Paint.Rectangle(new Rectangle(view.X, 0f, view.Width, view.Y), Bars);
        if (bottom < height) Paint.Rectangle(new Rectangle(view.X, bottom, view.Width, height - bottom), Bars);
    }

    public void Dispose()
    {
        SoftShapes.Forget();
        _liquid?.Dispose();
        Atlas.Dispose();
        Fonts.Dispose();
    }
}
