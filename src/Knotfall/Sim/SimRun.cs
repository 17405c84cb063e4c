using Knotfall.Engine.Core;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Storage;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;
using Knotfall.Game.UI;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Sim;

/// <summary>
/// One headless run: a fresh engine with a fresh store (or the one kept in --data-dir), the start-up scene, then "MainLevel"
/// playing one level, driven frame by frame from a script. Frame n starts at t = n / 60 on the
/// run's clock (kept in double precision). The run ends one second of game time after the win
/// screen or the fail screen appeared, when the scene would be loaded again by the win screen's
/// button or the settings panel's restart, or when the time limit is reached. A level the player
/// chooses (the fail screen's "Try again", a level on the map) is played on in the same run: the
/// run goes on into that load, and its Result line is about the level on screen at its end.
/// Frames are the headless host's steps of 1/60 s.
/// </summary>
public sealed partial class SimRun : IScriptedPlay
{
    public const int FRAMES_PER_SECOND = 60;
    public const double WIN_SCREEN_SECONDS = 1.0;

    private readonly SimOptions _options;
    private readonly SimScript _script;
    private readonly SimTrace _trace;
    private readonly HeadlessHost _host;
    private bool _restarted;
    private double? _winScreenShownAt;
    private double? _failScreenShownAt;
    private bool _levelChosen;
    private SimEvents? _events;
    private string? _endedWith;
    private GameManager? _lastManager;

    /// <param name="stderr">Where the run's own warnings go (an analytics file that cannot be written).</param>
    public SimRun(SimOptions options, SimScript script, SimTrace trace, TextWriter stderr)
    {
        _options = options;
        _script = script;
        _trace = trace;
        Stderr = stderr;
        _host = new HeadlessHost(new EngineOptions { Seed = options.Seed, Prefs = OpenStore(options, stderr), IsEditor = options.Dev });
    }

    /// <summary>
    /// The run's store: fresh in memory, or the one kept in --data-dir (in DIR/dev for a
    /// development run, as the window keeps it), loaded now and saved as the run goes.
    /// </summary>
    private static PreferenceStore OpenStore(SimOptions options, TextWriter stderr)
    {
        if (options.DataDirectory is not { } dataDir) return PreferenceStore.InMemory();
        var log = new Log();
        void ToStderr(LogLevel level, string text) => stderr.WriteLine($"knotfall sim: {(level == LogLevel.Error ? "error" : "warning")}: {text}");
        log.Written += ToStderr;
        try { return PreferenceStore.Open(options.Dev ? Path.Combine(dataDir, "dev") : dataDir, log); }
        finally { log.Written -= ToStderr; }
    }

    /// <summary>An output of the run (the --audio-out mix) could not be written; its message has gone to <see cref="Stderr"/>.</summary>
    public bool OutputFailed { get; internal set; }

    public GameEngine Engine => _host.Engine;
    public SimOptions Options => _options;
    public TextWriter Stderr { get; }
    /// <summary>The content being played, from the start of <see cref="Play"/>.</summary>
    public GameContent? Content { get; private set; }
    public SimPointer Pointer { get; } = new();

    /// <summary>
    /// A play to play first, as it happened (a player's play up to the moment a hint was asked):
    /// the run starts on the store it started on, and the first frame the game scene is up plays
    /// the tape to its end before the script's frames go on from there.
    /// </summary>
    public PlayTape? Prelude { get; set; }

    /// <summary>Where the run's hints are searched (<c>knotfall sim</c> gives it a worker); none: the HUD's hint button has no hints.</summary>
    public IHintSource? Hints { get; set; }

    /// <summary>How long a held clock waits for a hint's search at most (its own cap is far shorter).</summary>
    public static readonly TimeSpan HINT_WAIT = TimeSpan.FromSeconds(90);
    private const int FOLLOW_GAP_FRAMES = 6;
    private const int FOLLOW_RETRY_FRAMES = 30;

    // A tap on the hint button to wait for (in the frame it lands), and whether to follow the hint.
    private (long ClickFrame, bool Follow)? _hintHold;
    // Actions scheduled by frame (a followed hint's cut), and the frame before which the script waits.
    private readonly List<(long Frame, SimAction Action)> _scheduled = new();
    private long _busyUntil;

    public void HoldForHint(long clickFrame, bool follow)
    {
        _hintHold = (clickFrame, follow);
        _busyUntil = Math.Max(_busyUntil, clickFrame + 1);
    }

    /// <summary>The first frame of the run after the prelude (the frame the tape's next one would have been), or −1.</summary>
    public long PreludeEndFrame { get; private set; } = -1;

    /// <summary>
    /// Called in every frame right after that frame's scripted actions, for a player that decides
    /// as it goes (the playtester); returning false ends the run there. What it does to the pointer
    /// is what a script action at that frame would do, so its moves can be written out as a script.
    /// </summary>
    public Func<SimRun, long, bool>? FrameHook { get; set; }

    /// <summary>When set, the milliseconds of each frame's engine update (the whole headless frame) are added to it, for the bench.</summary>
    public List<double>? FrameMilliseconds { get; set; }

    /// <summary>The rope of that name on screen now, or null.</summary>
    public FormationRope? FindRope(string id)
        => Engine.Scenes.Active.FindAll<FormationRope>().FirstOrDefault(r => r.Name == id && !r.GameObject.IsDestroyed);

    internal void MarkRestarted() => _restarted = true;
    internal void MarkWinScreenShown() => _winScreenShownAt ??= Engine.Time.TimeAsDouble;
    internal void MarkFailScreenShown() => _failScreenShownAt ??= Engine.Time.TimeAsDouble;
    /// <summary>A continue was bought on the fail screen: the level plays on, and the run with it.</summary>
    internal void MarkContinued() => _failScreenShownAt = null;
    /// <summary>The player chose a level to play (Try again, a level on the map): the run goes on into its load.</summary>
    internal void MarkLevelChosen() => _levelChosen = true;

    /// <summary>Plays the run to its end and returns the Result line.</summary>
    public string Play(GameContent content, LevelData? level)
    {
        if (_options.FinishedGiven || _options.DataDirectory is null) GameData.LevelsFinished = _options.Finished;
        Content = content;
        _host.Register(content, level);
        using var events = new SimEvents(this, _trace);
        events.Subscribe();
        _events = events;
        var hintsBefore = HintButton.Source;
        HintButton.Source = Hints;
        // The run's log lines also go to the data folder's log file when one is named.
        using var logFile = _options.DataDirectory is { } dataDir ? LogFile.Open(dataDir, Engine.Log, warnings: Stderr) : null;
        try
        {
            _host.Start(SimLessons.StartScene(_options));
            SettleStartup();
            if (Prelude is { } prelude)
            {
                foreach (var (key, value) in prelude.Store) Engine.Prefs.SetInt(key, value);
                PlayReplay.Expect(prelude.Head(prelude.Frames));
            }
            var next = 0;
            for (long frame = 0; ; frame++)
            {
                var t = (double)frame / FRAMES_PER_SECOND;
                if (t >= _options.Seconds - 1e-9) break;
                _trace.Time = t;
                _trace.Frame = frame;
                if (Prelude is not null && PreludeEndFrame < 0 && Engine.Scenes.Active.Name == MainLevelScene.NAME && PlayRecorder.Current is { } recorder)
                {
                    PlayReplay.Play(Engine, recorder.Tape);
                    PreludeEndFrame = frame;
                }
                for (var i = 0; i < _scheduled.Count; i++)
                    if (_scheduled[i].Frame == frame) _scheduled[i].Action.Run(this, frame);
                while (next < _script.Actions.Count && _script.Actions[next].At <= t + 1e-9 && frame >= _busyUntil) _script.Actions[next++].Run(this, frame);
                if (FrameHook is { } hook && !hook(this, frame)) return WriteResult();
                Pointer.Apply(Engine, frame);
                var started = FrameMilliseconds is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
                _host.Tick(render: CheckForEnd);
                FrameMilliseconds?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (_endedWith is not null) return _endedWith;
                if (_hintHold is { } hold && frame >= hold.ClickFrame) TakeHint(frame, hold.Follow);
            }
            return WriteResult();
        }
        finally
        {
            if (Prelude is not null) PlayReplay.ForgetExpected();
            HintButton.Source = hintsBefore;
            _host.TearDown();
            Engine.Prefs.Flush(Engine.Log);
        }
    }

    /// <summary>
    /// After the frame a tap on the hint button landed in: the clock stands still until the search
    /// it started has answered (a tap that started none holds nothing). To follow the hint, its
    /// moves are scheduled from the next frame on, in the frames the search played them, and the
    /// script waits until they have been made.
    /// </summary>
    private void TakeHint(long frame, bool follow)
    {
        _hintHold = null;
        if (Engine.Scenes.Active.FindFirst<HintButton>() is not { Search: { } search }) return;
        if (!search.Wait(HINT_WAIT)) return;
        if (!follow) return;
        // The button shows a hint only on a rope of the board on screen; a follower cuts only what it shows.
        if (search.Answer is not { Rope: { } rope, Moves: { } moves } || GameManager.Instance?.Formation?.AllRopes.Any(r => r.Name == rope) != true)
        {
            // No cut to make now (the board finishes or clears by itself, or none was found): ask again in a while.
            _busyUntil = Math.Max(_busyUntil, frame + FOLLOW_RETRY_FRAMES);
            return;
        }
        var last = frame;
        foreach (var action in SimScript.Parse(moves, "the hint's moves").Actions)
        {
            var at = frame + 1 + (long)Math.Ceiling(action.At * FRAMES_PER_SECOND - 1e-6);
            _scheduled.Add((at, action));
            last = Math.Max(last, at);
        }
        _busyUntil = Math.Max(_busyUntil, last + FOLLOW_GAP_FRAMES);
    }

    /// <summary>Runs after each frame is complete and before a requested scene load happens.</summary>
    private void CheckForEnd()
    {
        _events?.WriteScreensShown();
        if (GameManager.Instance is { } gm && gm.Engine == Engine && !gm.GameObject.IsDestroyed) _lastManager = gm;
        var reloading = Engine.Scenes.LoadRequested && Engine.Scenes.Active.Name is MainLevelScene.NAME or BarrelsScene.NAME;
        if (reloading && _levelChosen)
        {
            (_levelChosen, _winScreenShownAt, _failScreenShownAt) = (false, null, null);
            return;
        }
        var now = Engine.Time.TimeAsDouble;
        var winShownLongEnough = _winScreenShownAt is { } shown && now >= shown + WIN_SCREEN_SECONDS - 1e-6;
        var failShownLongEnough = _failScreenShownAt is { } failed && now >= failed + WIN_SCREEN_SECONDS - 1e-6;
        if (reloading || winShownLongEnough || failShownLongEnough || Engine.QuitRequested) _endedWith = WriteResult();
    }

    private string WriteResult()
    {
        var gm = _lastManager;
        var state = gm?.State ?? GameState.Playing;
        var outcome = Engine.QuitRequested ? "quit" : _restarted ? "restarted" : state switch
        {
            GameState.Won => "won",
            GameState.Failed => "lost",
            _ => "timeout",
        };
        var tray = gm?.Collector is { } collector
            ? collector.Slots.Select(s => s.AttachedTile?.Color?.Id).ToList()
            : new List<string?>();
        return _trace.End("Result",
            ("outcome", outcome),
            ("level", gm?.Level.LevelAsInt),
            ("name", gm?.Level.Name),
            ("tray", tray),
            ("currency", GameData.TotalPlayerCurrency),
            ("levelsFinished", GameData.LevelsFinished),
            ("bars", SimEvents.BarHeights(gm)),
            ("generators", SimEvents.GeneratorCounts(gm)));
    }
}
