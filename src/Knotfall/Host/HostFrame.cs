using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Host;

/// <summary>
/// The window's loop as its frame hooks see it: the session, the frame under way (its view, its
/// step, whether it must be drawn, how long its parts took) and the run's own settings (the frame
/// rate, the end of the run, a failure to report). What a hook sets for a frame in
/// <see cref="IFrameHook.BeforeFrame"/> holds for that frame only.
/// </summary>
public sealed class HostFrame
{
    /// <summary>A frame of play that the clock says took longer steps the game by this much at most, so that a stall is not a leap.</summary>
    public const float MAX_FRAME_TIME = 0.1f;

    private double _startedAt = -1;

    public HostFrame(GameSession session, WindowPainter painter)
    {
        Session = session;
        Painter = painter;
        TargetFrameRate = session.Engine.Time.TargetFrameRate;
    }

    public GameSession Session { get; }
    public GameEngine Engine => Session.Engine;
    public WindowPainter Painter { get; }

    /// <summary>Frames the aim is to show per second; 0 runs as fast as the machine draws. Read once the hooks have opened.</summary>
    public int TargetFrameRate { get; set; }
    /// <summary>The run ends after a set number of frames, quite possibly with nobody watching: a lost focus is then no leaving of the game.</summary>
    public bool Unattended { get; set; }
    /// <summary>When set and true, the view is the whole window (the editor's table) instead of the letterboxed 9:16 view.</summary>
    public Func<bool>? WholeWindow { get; set; }
    /// <summary>A failure of the run's own that decides the exit code (a screenshot not written); null leaves the session's.</summary>
    public int? ExitCode { get; set; }
    public bool Stopped { get; private set; }

    /// <summary>Frames run so far; the one under way counts once it ends.</summary>
    public int Count { get; private set; }
    /// <summary>Frames drawn so far (the others kept the picture on screen).</summary>
    public int Drawn { get; private set; }
    /// <summary>When the frame under way started, by raylib's clock in seconds.</summary>
    public double StartedAt { get; private set; }
    /// <summary>How long the previous frame took by the clock (0 for the first).</summary>
    public float ClockTime { get; private set; }
    public GameView View { get; private set; }

    /// <summary>This frame steps the game by 1/60 s whatever the clock says (a scripted run, a replay).</summary>
    public bool FixedStep { get; set; }
    /// <summary>This frame is drawn even when its picture is the one on screen.</summary>
    public bool MustDraw { get; set; }
    /// <summary>This frame was drawn.</summary>
    public bool Drew { get; internal set; }
    /// <summary>The milliseconds of this frame's drawing (from writing it down to the buffer swap), and of the engine's frame around it.</summary>
    public double DrawMilliseconds { get; internal set; }
    public double TickMilliseconds { get; internal set; }
    /// <summary>With <see cref="TimesThread"/>: the same two spans in the processor time of the game's thread (less than by the clock when the system ran other programs meanwhile).</summary>
    public double DrawThreadMilliseconds { get; internal set; }
    public double TickThreadMilliseconds { get; internal set; }
    /// <summary>Every frame also times its engine and drawing in the thread's processor time (a bench asks; a system call or two a frame).</summary>
    public bool TimesThread { get; set; }

    /// <summary>The game time of this frame: see <see cref="RaylibHost.FrameStep"/>.</summary>
    public float Step => RaylibHost.FrameStep(FixedStep, ClockTime);

    public void Stop() => Stopped = true;

    /// <summary>Starts a frame at <paramref name="now"/> in a window of that size.</summary>
    internal void Begin(double now, int windowWidth, int windowHeight)
    {
        // The frame's length by the clock: a frame that kept the picture on screen never reaches
        // raylib's EndDrawing, which is what GetFrameTime counts from.
        ClockTime = _startedAt < 0 ? 0f : (float)(now - _startedAt);
        _startedAt = StartedAt = now;
        View = WholeWindow?.Invoke() == true ? new GameView(0f, 0f, windowWidth, windowHeight) : GameView.Fit(windowWidth, windowHeight);
        Engine.Screen.Size = View.Size;
        FixedStep = MustDraw = Drew = false;
        DrawMilliseconds = TickMilliseconds = DrawThreadMilliseconds = TickThreadMilliseconds = 0;
    }

    /// <summary>The engine's frame of <see cref="Step"/>, drawn by <paramref name="render"/>, timed.</summary>
    internal void Tick(Action render)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var thread = TimesThread ? ThreadClock.Milliseconds() : 0.0;
        Engine.Tick(Step, render);
        TickMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (TimesThread) TickThreadMilliseconds = ThreadClock.Milliseconds() - thread;
    }

    internal void End()
    {
        Count++;
        if (Drew) Drawn++;
    }
}
