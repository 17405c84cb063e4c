using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Kit;

/// <summary>A headless engine with an empty scene loaded; objects made here are live at once.</summary>
internal sealed class EffectScene : GameRig
{
    public const float FRAME = 0.02f;

    public EffectScene(ulong seed = 1) : base(new EngineOptions { Seed = seed }) => StartEmptyScene("Effects");

    /// <summary>The game scene of the shipped content, loaded and not yet stepped.</summary>
    private EffectScene() : base(new EngineOptions { Seed = 1 })
    {
        Host.Register(Shipped.Content);
        Host.Start(MainLevelScene.NAME);
    }

    public static EffectScene ShippedGame() => new();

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
