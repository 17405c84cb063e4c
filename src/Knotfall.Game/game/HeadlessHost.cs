using System.Numerics;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Engine.Haptics;

namespace Knotfall.Game.Flow;

/// <summary>
/// The game without a window: the one way the tools (<c>sim</c>, <c>bench</c>, the playtester)
/// and the tests start and run a headless game. It builds the engine (by default with a store in
/// memory and recorded audio and haptics), loads the content and reports its problems
/// (<see cref="LoadResult{T}.Report"/>), registers the game's scenes, and runs frames of a fixed
/// 1/60 s. <see cref="Dispose"/> takes the running scene down, so that nothing of this game hears
/// the game's static events afterwards, and shuts the engine down.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float STEP = 1f / 60f;

    private readonly IDisposable? _owner;
    private bool _disposed;

    /// <summary>A fresh engine made from <paramref name="options"/>; nothing is registered yet.</summary>
    public HeadlessHost(EngineOptions? options = null) : this(new GameEngine(options), content: null, owner: null)
    {
    }

    /// <summary>
    /// Runs an engine that something else set up (the window's session, run without a window).
    /// <paramref name="owner"/>, when given, is disposed in place of shutting the engine down.
    /// </summary>
    public HeadlessHost(GameEngine engine, GameContent? content, IDisposable? owner)
    {
        Engine = engine;
        Content = content;
        _owner = owner;
    }

    public GameEngine Engine { get; }
    /// <summary>The content the game plays, or null before it is registered and when it is broken.</summary>
    public GameContent? Content { get; private set; }
    /// <summary>What the game played, when the engine records its sound (the default).</summary>
    public RecordingAudioBackend? Audio => Engine.Audio as RecordingAudioBackend;
    public RecordingHaptics? Haptics => Engine.Haptics as RecordingHaptics;

    /// <summary>
    /// Loads the shipped content, or <paramref name="contentDir"/>'s data files in its place, and
    /// writes its warnings and errors to <paramref name="stderr"/>. Null when it is broken.
    /// </summary>
    public static GameContent? LoadContent(string? contentDir, TextWriter stderr) => ContentLoader.Load(contentDir).Report(stderr);

    /// <summary>
    /// Loads the content as <see cref="LoadContent"/> does and registers the game on it, or the
    /// start-up scene that lists the errors when it is broken. Returns the content, or null.
    /// </summary>
    public GameContent? Boot(string? contentDir, TextWriter stderr) => Content = KnotfallGame.Boot(Engine, contentDir, stderr);

    /// <summary>Registers the game's scenes on loaded content; <paramref name="level"/> is played at every load in place of the level choice.</summary>
    public void Register(GameContent content, LevelData? level = null)
    {
        Content = content;
        KnotfallGame.Register(Engine, content, level);
    }

    /// <summary>Loads <paramref name="scene"/>, or the first registered scene.</summary>
    public void Start(string? scene = null) => Engine.Start(scene);

    /// <summary>One frame of <see cref="STEP"/>; <paramref name="render"/> runs where a window would draw.</summary>
    public void Tick(Action? render = null) => Engine.Tick(STEP, render);

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(STEP);
    }

    /// <summary>Puts the pointer over a point of the game plane (held or not) for the next frame.</summary>
    public void Point(Vector2 world, bool held)
    {
        var camera = Engine.MainCamera ?? throw new InvalidOperationException("no camera in the scene to point through");
        var screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
        Engine.Input.SetPointer(new Vector2(screen.X, screen.Y), held);
    }

    /// <summary>Takes the running scene down at once; the engine stays, for a caller that still reads it.</summary>
    public void TearDown()
    {
        if (!Engine.IsShutDown) KnotfallGame.TearDown(Engine);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        TearDown();
        if (_owner is not null) _owner.Dispose();
        else Engine.Shutdown();
    }
}
