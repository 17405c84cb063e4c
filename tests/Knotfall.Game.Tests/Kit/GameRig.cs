using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Kit;

/// <summary>
/// What every rig of these tests stands on: the game's headless host with an engine made from the
/// rig's options, stepped at the host's 1/60 s, and torn down with the rig, so that nothing of one
/// test hears the game's static events in the next. Used as it is by tests that build their
/// objects by hand, and under the rigs that set up more.
/// </summary>
internal class GameRig : IDisposable
{
    public const float STEP = HeadlessHost.STEP;

    private bool _disposed;

    public GameRig(EngineOptions? options = null) => Host = new HeadlessHost(options);

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>Registers an empty scene and loads it, for rigs that build their objects by hand.</summary>
    public void StartEmptyScene(string name)
    {
        Engine.Scenes.Register(new SceneDefinition(name, _ => { }));
        Engine.Start();
    }

    public void Tick(int frames = 1) => Host.Run(frames);

    public T? Find<T>() where T : class => Engine.Scenes.Active.FindFirst<T>();
    public List<T> FindAll<T>() where T : class => Engine.Scenes.Active.FindAll<T>();

    /// <summary>A press at <paramref name="screen"/> in one frame and the release in the next.</summary>
    public void TapScreen(Vector2 screen)
    {
        Engine.Input.SetPointer(screen, held: true);
        Tick();
        Engine.Input.SetPointer(screen, held: false);
        Tick();
    }

    /// <summary>A tap at the centre of the button with this id.</summary>
    public void Click(string id)
    {
        var button = Engine.UI.FindButton(id) ?? throw new InvalidOperationException($"No button \"{id}\" on screen.");
        TapScreen(button.GetComponent<UIRect>()!.ScreenCenter);
    }

    /// <summary>What the rig undoes of its own before the game is taken down.</summary>
    protected virtual void Release()
    {
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Release();
        Host.Dispose();
    }
}
