using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Tests.Kit;

/// <summary>A headless engine with an empty scene loaded; objects made here are live at once.</summary>
internal sealed class EffectScene
{
    public const float FRAME = 0.02f;

    public EffectScene(ulong seed = 1)
    {
        Engine = new GameEngine(new EngineOptions { Seed = seed });
        Engine.Scenes.Register(new SceneDefinition("Effects", _ => { }));
        Engine.Start();
    }

    /// <summary>Wraps an engine whose scene is already loaded.</summary>
    public EffectScene(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    public float Time => Engine.Time.Time;

    public GameObject Create(string name, Vector3 position = default)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = position;
        return go;
    }

    public void Tick(float dt = FRAME, int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since now.</summary>
    public void RunFor(float seconds, float dt = FRAME)
    {
        var end = Engine.Time.TimeAsDouble + seconds;
        while (Engine.Time.TimeAsDouble < end - 1e-6) Engine.Tick(dt);
    }
}
