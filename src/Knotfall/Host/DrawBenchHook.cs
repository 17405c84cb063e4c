using System.Diagnostics;
using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;
using Knotfall.Sim;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// <c>knotfall bench --draw</c> in the window: every frame steps 1/60 s, is drawn (never kept) and
/// timed, with no frame-rate cap. With a solution, the level is first played from it to its end
/// ("solution"); then the level starts again and is left alone for two seconds, the second of
/// which is measured ("idle"); then one stroke crosses every rope on the board in turn, two frames
/// a rope, and the 240 frames from its start are measured ("full swipe"). The idle level and the
/// swipe are played twice and measured the second time: the first time, the runtime compiles what
/// runs for the first time (a full tray, the fail screen), which a second play of the same moves
/// no longer waits for. The screenshots are of the first time.
/// </summary>
/// <param name="stroke">A straight stroke to swipe instead, over a quarter of a second (the bench board's 20-rope swipe).</param>
/// <param name="screenshots">A folder for pictures of the last idle frame and of the 30th frame of the swipe (NAME-idle.png, NAME-swipe.png).</param>
public sealed class DrawBenchHook(string? script, string scriptName, TextWriter stderr, (Vector2 From, Vector2 To)? stroke = null, string? screenshots = null) : IFrameHook
{
    public const int SWIPE_SHOT_FRAME = 30;

    public const int IDLE_FROM = 60, IDLE_TO = 120, AFTER_SWIPE_FRAMES = 240;

    /// <summary>What one stretch of frames measured.</summary>
    public sealed class Segment(string name)
    {
        public string Name { get; } = name;
        /// <summary>Each frame from its start to the next one's, the engine's part of it (its frame without the drawing), and the drawing.</summary>
        public List<double> FrameMs { get; } = new(4096);
        public List<double> EngineMs { get; } = new(4096);
        public List<double> DrawMs { get; } = new(4096);
        /// <summary>The engine's part in the processor time of the game's thread.</summary>
        public List<double> EngineThreadMs { get; } = new(4096);
        /// <summary>The drawing's part in the processor time of the game's thread (the software renderer's own threads not counted).</summary>
        public List<double> DrawThreadMs { get; } = new(4096);
        public DrawCounts Counts;
        public double ProcessorMs;
        /// <summary>Bytes the game's thread allocated per frame, engine and drawing together.</summary>
        public double AllocatedBytes;
        internal TimeSpan ProcessorAtStart;
        internal long AllocatedAtStart;
    }

    private enum Stage { Solution, Idle, Swipe, Done }

    private readonly List<Segment> _segments = new();
    private readonly SimPointer _pointer = new();
    private ScriptReplay? _replay;
    private Stage _stage = script is null ? Stage.Idle : Stage.Solution;
    private long _stageFrame;
    private Segment? _open;
    // The idle level and the swipe have been played once, unmeasured.
    private bool _warm;

    public IReadOnlyList<Segment> Segments => _segments;
    /// <summary>The window's size in pixels at the end, which the bare window is opened at.</summary>
    public (int Width, int Height) WindowSize { get; private set; }
    /// <summary>How the solution's play ended ("won", or what went wrong), or null without one.</summary>
    public string? SolutionOutcome { get; private set; }

    public void Opened(HostFrame frame)
    {
        frame.TargetFrameRate = 0;
        frame.Unattended = true;
        frame.TimesThread = true;
    }

    public void BeforeFrame(HostFrame frame)
    {
        frame.FixedStep = true;
        frame.MustDraw = true;
        var engine = frame.Engine;
        _stageFrame++;
        switch (_stage)
        {
            case Stage.Solution:
                if (_replay is null)
                {
                    try { _replay = new ScriptReplay(SimScript.Parse(script!, scriptName), engine); }
                    catch (SimScriptException e)
                    {
                        stderr.WriteLine($"knotfall bench: cannot replay {scriptName}: {e.Message}");
                        frame.Stop();
                        return;
                    }
                    Open("solution");
                }
                if (!_replay.Over)
                {
                    _replay.BeforeFrame();
                    break;
                }
                SolutionOutcome = GameManager.Instance?.State switch
                {
                    Enums.GameState.Won => "won",
                    Enums.GameState.Failed => "lost",
                    var state => $"not won ({state})",
                };
                Close();
                // The level again from its start: the load happens at the end of this frame.
                engine.Scenes.LoadScene(MainLevelScene.NAME);
                Enter(Stage.Idle);
                break;
            case Stage.Idle:
                if (_stageFrame == IDLE_FROM + 1 && _warm) Open("idle");
                if (_stageFrame > IDLE_TO)
                {
                    Close();
                    Enter(Stage.Swipe);
                    _stageFrame = 1;
                    ScheduleSwipe(frame);
                    if (_warm) Open("full swipe");
                }
                break;
            case Stage.Swipe:
                if (_stageFrame > AFTER_SWIPE_FRAMES)
                {
                    Close();
                    if (_warm)
                    {
                        _stage = Stage.Done;
                        frame.Stop();
                        break;
                    }
                    _warm = true;
                    engine.Scenes.LoadScene(MainLevelScene.NAME);
                    Enter(Stage.Idle);
                }
                break;
        }
        if (_stage is Stage.Idle or Stage.Swipe && !_pointer.Apply(engine, _stageFrame))
        {
            // No new sample: the stroke's button stays where it was, whatever the mouse does.
            var screen = engine.MainCamera?.WorldToScreenPoint(new Vector3(_pointer.WorldPosition, 0f)) ?? Vector3.Zero;
            engine.Input.SetPointer(new Vector2(screen.X, screen.Y), _pointer.Held);
        }
    }

    public void AfterFrame(HostFrame frame)
    {
        var now = GetTime();
        if (_open is { } segment && frame.Drew)
        {
            segment.FrameMs.Add((now - frame.StartedAt) * 1000.0);
            segment.EngineMs.Add(frame.TickMilliseconds - frame.DrawMilliseconds);
            segment.DrawMs.Add(frame.DrawMilliseconds);
            segment.EngineThreadMs.Add(frame.TickThreadMilliseconds - frame.DrawThreadMilliseconds);
            segment.DrawThreadMs.Add(frame.DrawThreadMilliseconds);
            segment.Counts = segment.Counts.Plus(frame.Painter.Counts);
        }
        WindowSize = (GetRenderWidth(), GetRenderHeight());
        if (screenshots is not null && frame.Drew && Shot() is { } name
            && !ScreenshotHook.Save(frame.View, Path.Combine(screenshots, $"{LevelName(frame)}-{name}.png"), stderr)) frame.ExitCode = Cli.ExitCodes.FAILED;
    }

    private string? Shot() => _warm ? null : _stage switch
    {
        Stage.Idle when _stageFrame == IDLE_TO => "idle",
        Stage.Swipe when _stageFrame == SWIPE_SHOT_FRAME => "swipe",
        _ => null,
    };

    private static string LevelName(HostFrame frame) => GameManager.Instance?.Level.Name ?? "level";

    /// <summary>
    /// One held stroke over every rope on the board, from this frame on: for each, from one unit on
    /// one side of its middle to one unit on the other, at right angles to it, a frame each, ropes in
    /// order from the top left; the button goes up the frame after the last. Or the straight stroke
    /// given, over 15 frames.
    /// </summary>
    private void ScheduleSwipe(HostFrame frame)
    {
        var at = _stageFrame;
        if (stroke is var (from, to))
        {
            const int FRAMES = 15;
            for (var i = 0; i <= FRAMES; i++) _pointer.Schedule(at + i, Vector2.Lerp(from, to, i / (float)FRAMES), held: true);
            _pointer.Schedule(at + FRAMES + 1, to, held: false);
            return;
        }
        var ropes = frame.Engine.Scenes.Active.FindAll<FormationRope>()
            .Where(r => !r.GameObject.IsDestroyed && r.GameObject.ActiveInHierarchy)
            .Select(r => (A: Flat(r.Point1.Transform.Position), B: Flat(r.Point2.Transform.Position)))
            .OrderByDescending(r => MathF.Round((r.A.Y + r.B.Y) * 2f) / 4f)
            .ThenBy(r => r.A.X + r.B.X)
            .ToList();
        foreach (var (a, b) in ropes)
        {
            var middle = (a + b) * 0.5f;
            var along = b - a;
            var across = along.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitX;
            _pointer.Schedule(at++, middle - across, held: true);
            _pointer.Schedule(at++, middle + across, held: true);
        }
        var end = ropes.Count == 0 ? Vector2.Zero : (ropes[^1].A + ropes[^1].B) * 0.5f;
        _pointer.Schedule(at, end, held: false);
        RopesSwiped = ropes.Count;
    }

    /// <summary>How many ropes the full swipe crossed.</summary>
    public int RopesSwiped { get; private set; }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private void Enter(Stage stage)
    {
        _stage = stage;
        _stageFrame = 0;
    }

    private void Open(string name)
    {
        _open = new Segment(name) { ProcessorAtStart = Process.GetCurrentProcess().TotalProcessorTime, AllocatedAtStart = GC.GetAllocatedBytesForCurrentThread() };
        _segments.Add(_open);
    }

    private void Close()
    {
        if (_open is not { } segment) return;
        var frames = Math.Max(1, segment.FrameMs.Count);
        segment.ProcessorMs = (Process.GetCurrentProcess().TotalProcessorTime - segment.ProcessorAtStart).TotalMilliseconds / frames;
        segment.AllocatedBytes = (GC.GetAllocatedBytesForCurrentThread() - segment.AllocatedAtStart) / (double)frames;
        _open = null;
    }
}
