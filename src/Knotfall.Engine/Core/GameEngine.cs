using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Diagnostics;
using Knotfall.Engine.Haptics;
using Knotfall.Engine.Input;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.Storage;
using Knotfall.Engine.Tweening;
using Knotfall.Engine.UI;

namespace Knotfall.Engine.Core;

/// <summary>Everything an engine is made with; hosts and tests fill in what they have.</summary>
public sealed class EngineOptions
{
    public ulong Seed { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IHaptics? Haptics { get; init; }
    /// <summary>The development build: the game as it plays inside the authoring editor.</summary>
    public bool IsEditor { get; init; }
    /// <summary>Size of the game view in pixels (portrait 9:16 by default).</summary>
    public Vector2 ScreenSize { get; init; } = new(1080, 1920);
}

/// <summary>
/// The engine: the clocks, input, physics, scenes and every object of the running game, and the
/// one place where the order of a frame is written down (<see cref="Tick"/>). It references no
/// window library: the window host and the headless host both drive it the same way, by filling
/// <see cref="Input"/> and calling <see cref="Tick"/> once per frame.
/// </summary>
/// <remarks>
/// <para><b>What is process-wide.</b> One game runs per process, on one thread, and these live
/// outside any engine:</para>
/// <list type="bullet">
/// <item>The current engine, <see cref="Current"/>: the one created last (and the one ticking). A
/// new engine shuts down the one before it when that one is between frames, which destroys every
/// object of the old game, kept ones included.</item>
/// <item>The game's static events (<c>GameManager.OnGameStarted</c>, <c>FormationRope.OnCut</c>,
/// <c>InputHandler.OnRopeCut</c>, <c>MusicManager.OnSettingChanged</c>, the screens' events, about
/// forty in all): behaviours subscribe when enabled and unsubscribe when disabled (the music player
/// from its creation to its destruction), so a game taken down leaves none behind.
/// <c>StaticEventLeakTests</c> finds every one by reflection and fails on a listener left over.</item>
/// <item>The singletons, set when their object is created: <c>GameManager.Instance</c>,
/// <c>AudioManager.Instance</c> (and its <c>IsEnabled</c> switch), <c>MusicManager.Instance</c>,
/// <c>CurrencyRewardsManager.Instance</c>. Code that may outlive its game checks that the
/// instance's engine is its own.</item>
/// <item>The stores behind the static helpers: <c>GameData</c> and <c>PrivacyManager</c> read the
/// current engine's preference store unless a test points them at its own; the analytics facade
/// (<c>Pellmark</c>: its writer and consent check) is started and stopped by the host.</item>
/// <item>Caches that are the same for every game: the behaviour method lookups, the renderers'
/// creation counter (the draw order of equal layers), scratch lists of the board queries.</item>
/// </list>
/// <para>This is why the test projects run their tests one at a time
/// (<c>DisableTestParallelization</c>): two games at once in one process would share all of the
/// above. A tool that plays many games (the playtester) plays them one after another in a
/// process, or in several processes.</para>
/// </remarks>
public sealed class GameEngine
{
    private bool _firstFrame = true;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? PreferenceStore.InMemory();
        Audio = options.Audio ?? new RecordingAudioBackend();
        Haptics = options.Haptics ?? new RecordingHaptics();
        IsEditor = options.IsEditor;
        Screen = new Screen(options.ScreenSize);
        Lifecycle = new Lifecycle(this);
        Destruction = new DestructionQueue(this);
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner();
        Animators = new AnimatorSystem(this);
        UI = new UISystem(this);
        // One game runs per process: a new engine ends the one before it, so that the old scene's
        // behaviours leave the game's static events instead of hearing the new game.
        if (Current is { IsShutDown: false } previous && previous.Phase == FramePhase.Idle) previous.Shutdown();
        Current = this;
    }

    /// <summary>The engine created last: the running game's, for static helpers that have no object to ask.</summary>
    public static GameEngine? Current { get; private set; }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; } = new();
    public PreferenceStore Prefs { get; }
    public IAudioBackend Audio { get; }
    public IHaptics Haptics { get; }
    public Screen Screen { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public UISystem UI { get; }
    public bool IsEditor { get; }

    /// <summary>The game is running (always, in a build: there is no edit mode outside the editor).</summary>
    public bool IsPlaying => true;

    /// <summary>The game asked to close (its Quit button): the host ends after this frame, saving as at any close.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Stamps of the object tree, for code that keeps answers drawn from it.</summary>
    public StructureVersions Structure { get; } = new();

    /// <summary>The first enabled camera marked as main, or null.</summary>
    public Camera? MainCamera => Camera.FindMain(this);

    internal Lifecycle Lifecycle { get; }
    internal DestructionQueue Destruction { get; }
    internal RoutineRunner Routines { get; }
    internal DelayedCalls DelayedCalls { get; }
    internal AnimatorSystem Animators { get; }

    private int _buildDepth;
    private readonly List<GameObject> _built = new();

    public bool IsShutDown { get; private set; }

    /// <summary>The tape each frame's input is appended to while it is recording; none by default.</summary>
    public InputTape? Tape { get; set; }

    private readonly List<Action> _afterFrame = new();
    private readonly List<Action> _runningAfterFrame = new();

    /// <summary>
    /// Runs <paramref name="work"/> once the current frame is over (or at once between frames),
    /// when the engine is idle again: work that loads a scene and runs frames of its own, such as a
    /// replay, cannot run inside a frame.
    /// </summary>
    public void RunAfterFrame(Action work)
    {
        if (Phase == FramePhase.Idle) work();
        else _afterFrame.Add(work);
    }

    internal List<Camera> EnabledCameras { get; } = new();

    /// <summary>Disables and destroys every object, kept ones included, and writes the store. The engine runs no frame after it.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        Scenes.UnloadAll();
        // Waits for the write under way: the values are on the disk when the engine is down.
        Prefs.Flush(Log);
    }

    // ---- objects ---------------------------------------------------------------------------------

    /// <summary>A new empty root object. Inside a scene build or a template build it becomes live with the rest of the tree.</summary>
    public GameObject CreateObject(string name)
    {
        var go = new GameObject(this, name, live: _buildDepth == 0);
        Scenes.AddRoot(go);
        if (_buildDepth > 0) _built.Add(go);
        return go;
    }

    /// <summary>
    /// Builds the template's tree, places it at a world position and rotation under an optional
    /// parent, and then runs the creation and enable steps of the new objects in hierarchy order.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent is { GameObject.IsDestroyed: true }) throw new InvalidOperationException($"Cannot instantiate '{template.Name}' under destroyed '{parent.Name}'.");
        GameObject root = null!;
        BuildLive(() =>
        {
            root = CreateObject(template.Name);
            template.Build(root);
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        });
        return root;
    }

    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var go = Instantiate((Template)template, position, rotation, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");
    }

    public T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component
        => Instantiate(template, parent?.Position ?? Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>Runs <paramref name="build"/> with lifecycle steps held back, then brings every new root to life in creation order.</summary>
    internal void BuildLive(Action build)
    {
        var start = _built.Count;
        _buildDepth++;
        try { build(); }
        catch
        {
            // A build that fails (an authoring error) must not leave its half-made objects behind
            // for the next build to bring to life: none of them has run a step, so they just go.
            for (var i = _built.Count - 1; i >= start; i--) Lifecycle.DestroyNow(_built[i]);
            _built.RemoveRange(start, _built.Count - start);
            throw;
        }
        finally { _buildDepth--; }
        if (_buildDepth > 0) return;
        // Only the outermost build activates; nested builds' objects are in the same list.
        var roots = _built.ToArray();
        _built.Clear();
        foreach (var go in roots)
        {
            if (go.IsDestroyed) continue;
            if (go.Transform.Parent is null || go.Transform.Parent.GameObject.IsLive) Lifecycle.Activate(go);
        }
    }

    /// <summary>Loads the first scene of the build (or the named one) at once, outside any frame.</summary>
    public void Start(string? sceneName = null)
    {
        var def = sceneName is null ? Scenes.BuildList[0] : Scenes.BuildList.First(s => s.Name == sceneName);
        Scenes.LoadNow(def);
    }

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame that lasts <paramref name="unscaledDelta"/> seconds, in this order:
    /// <list type="number">
    /// <item>Input: the host has filled <see cref="Input"/> (a recording <see cref="Tape"/> keeps it
    /// with the frame's length); UI buttons under a release hear their click.</item>
    /// <item>Physics: scaled time is added to the accumulator and whole fixed steps are run. Each step
    /// moves bodies whose transforms code has moved, steps the world, writes every body's pose back
    /// to its transform and only then delivers the contacts that began (Aether's world is locked
    /// during the step). A fixed step of 0 (the pause) runs no step and keeps the accumulator.</item>
    /// <item>First-frame steps of behaviours that have not had one (including those created here).</item>
    /// <item>Per-frame steps.</item>
    /// <item>Tweens.</item>
    /// <item>Animators, with their animation events, then operations called by name after a delay.</item>
    /// <item>Routines whose waits are over (next frame, scaled or unscaled seconds, conditions).</item>
    /// <item>Late steps.</item>
    /// <item>End of frame: due destructions in request order, repeated until none is left (so a
    /// destruction asked for by a destruction step also happens now); then the routines waiting for
    /// the end of the frame, which therefore see those objects gone; then destructions those routines
    /// asked for; then changed preferences are written to disk.</item>
    /// <item>Rendering: <paramref name="render"/> draws the scene as it now stands.</item>
    /// <item>The scene load asked for during the frame, if any, after the frame has been drawn.</item>
    /// <item>Once the engine is idle again: the work handed to <see cref="RunAfterFrame"/> during the frame.</item>
    /// </list>
    /// </summary>
    public void Tick(float unscaledDelta, Action? render = null)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException($"Tick called during {Phase}.");
        if (IsShutDown) throw new InvalidOperationException("Tick called after the engine was shut down.");
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) throw new ArgumentOutOfRangeException(nameof(unscaledDelta));
        Current = this;
        if (Tape is { Recording: true } tape) tape.Capture(this, unscaledDelta);
        Time.BeginFrame(unscaledDelta, _firstFrame);
        _firstFrame = false;
        try
        {
            Phase = FramePhase.Input;
            UI.DispatchInput();
            Time.RefreshDelta();

            Phase = FramePhase.Physics;
            Physics.Advance(Time.DeltaTime);

            Phase = FramePhase.FirstFrame;
            Lifecycle.RunFirstFrames();

            Phase = FramePhase.Update;
            Lifecycle.RunUpdates();

            Phase = FramePhase.Tweens;
            Tweens.Update(Time.DeltaTime);

            Phase = FramePhase.Animation;
            Animators.Update(Time.DeltaTime);
            DelayedCalls.RunDue();

            Phase = FramePhase.Routines;
            Routines.ResumeDue();

            Phase = FramePhase.LateUpdate;
            Lifecycle.RunLateUpdates();

            Phase = FramePhase.EndOfFrame;
            Destruction.ApplyDue();
            Routines.ResumeEndOfFrame();
            Destruction.ApplyDue();
            Lifecycle.Sweep();
            Prefs.FlushIfChanged(Log);

            Phase = FramePhase.Render;
            render?.Invoke();

            Phase = FramePhase.SceneLoad;
            Scenes.PerformRequestedLoad();
        }
        finally
        {
            Phase = FramePhase.Idle;
            Input.EndFrame();
        }
        RunWorkAfterFrame();
    }

    private void RunWorkAfterFrame()
    {
        if (_afterFrame.Count == 0) return;
        _runningAfterFrame.AddRange(_afterFrame);
        _afterFrame.Clear();
        try
        {
            foreach (var work in _runningAfterFrame) work();
        }
        finally { _runningAfterFrame.Clear(); }
    }
}
