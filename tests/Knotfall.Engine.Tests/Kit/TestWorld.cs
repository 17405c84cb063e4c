using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Tests.Kit;

/// <summary>A headless engine with one scene built by the test, stepped at 60 frames per second.</summary>
internal sealed class TestWorld
{
    public const float DT = 1f / 60f;
    public readonly GameEngine Engine;
    public readonly List<string> Trace = new();

    public TestWorld(Action<TestWorld>? build = null, EngineOptions? options = null)
    {
        Engine = new GameEngine(options);
        Engine.Scenes.Register(new SceneDefinition("Main", _ => build?.Invoke(this)));
        Engine.Scenes.Register(new SceneDefinition("Other", _ => { }));
        Engine.Start();
    }

    public void Step(int frames = 1, float dt = DT)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(dt);
    }

    public GameObject Create(string name, Transform? parent = null)
    {
        var go = Engine.CreateObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    public T Add<T>(GameObject go, string? label = null) where T : Probe, new()
    {
        // Labelled before it is attached: on a live object the creation step runs inside AddComponent.
        Probe.Next = (label ?? go.Name, Trace);
        try { return go.AddComponent<T>(); }
        finally { Probe.Next = null; }
    }

    /// <summary>Trace lines that mention the given step, in order.</summary>
    public string[] Steps(string step) => Trace.Where(t => t.EndsWith(":" + step)).ToArray();
}

/// <summary>Records every lifecycle step as "label:step" into the world's trace.</summary>
internal class Probe : Behaviour
{
    internal static (string Label, List<string> Trace)? Next;

    public string Label;
    public List<string> Trace;

    public Probe() => (Label, Trace) = Next ?? ("", new List<string>());
    public Action<Probe>? OnCreated { get; set; }
    public Action<Probe>? OnEnabled { get; set; }
    public Action<Probe>? OnFirst { get; set; }
    public Action<Probe>? OnUpdated { get; set; }
    public Action<Probe>? OnLate { get; set; }
    public Action<Probe>? OnDisabled { get; set; }
    public Action<Probe>? OnDestroyed { get; set; }

    protected void Note(string step) => Trace.Add($"{Label}:{step}");

    protected internal override void OnCreate() { Note("create"); OnCreated?.Invoke(this); }
    protected internal override void OnEnable() { Note("enable"); OnEnabled?.Invoke(this); }
    protected internal override void OnFirstFrame() { Note("first"); OnFirst?.Invoke(this); }
    protected internal override void OnUpdate() { Note("update"); OnUpdated?.Invoke(this); }
    protected internal override void OnLateUpdate() { Note("late"); OnLate?.Invoke(this); }
    protected internal override void OnDisable() { Note("disable"); OnDisabled?.Invoke(this); }
    protected internal override void OnDestroy() { Note("destroy"); OnDestroyed?.Invoke(this); }

    /// <summary>Called by name (Invoke, animation events).</summary>
    public void Ping() => Note("ping");
}

/// <summary>A behaviour with no per-frame steps, to look up by kind.</summary>
internal sealed class Marker : Component
{
    public int Tag;
}

/// <summary>Listens to a static announcement from its enable step to its disable step.</summary>
internal sealed class Listener : Probe
{
    public static event Action<string>? Announced;
    public static void Announce(string what) => Announced?.Invoke(what);
    public static bool HasListeners => Announced is not null;
    public static void Reset() => Announced = null;

    private readonly Action<string> _heard;
    public Listener() => _heard = w => Note("heard " + w);

    protected internal override void OnEnable() { Announced += _heard; base.OnEnable(); }
    protected internal override void OnDisable() { Announced -= _heard; base.OnDisable(); }
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
