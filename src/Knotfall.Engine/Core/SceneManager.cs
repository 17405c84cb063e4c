namespace Knotfall.Engine.Core;

/// <summary>
/// The scenes of the build, in build-index order, and the loading of one of them. A load asked
/// for during a frame happens after that frame is drawn; several requests in one frame make one
/// load (the last request wins). Loading first disables every object that is not kept, then runs
/// their destruction steps, then builds the new scene whole and runs its creation and enable steps.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<SceneDefinition> _build = new();
    private SceneDefinition? _requested;
    private bool _unloading;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Active = new Scene("(none)", -1);
    }

    public Scene Active { get; private set; }
    public IReadOnlyList<SceneDefinition> BuildList => _build;
    public bool LoadRequested => _requested is not null;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been loaded and its objects created and enabled.</summary>
    public event Action<Scene>? Loaded;

    public void Register(SceneDefinition scene)
    {
        if (_build.Any(s => s.Name == scene.Name)) throw new ArgumentException($"Scene '{scene.Name}' is registered twice.");
        _build.Add(scene);
    }

    public bool Contains(string name) => _build.Any(s => s.Name == name);

    public void LoadScene(string name)
    {
        var def = _build.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"No scene named '{name}' in the build.");
        _requested = def;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene at build index {buildIndex}.");
        _requested = _build[buildIndex];
    }

    /// <summary>Loads the active scene again.</summary>
    public void ReloadActive() => LoadScene(Active.BuildIndex);

    /// <summary>Loads a scene now; the engine calls this after rendering when one was requested.</summary>
    internal void PerformRequestedLoad()
    {
        var def = _requested;
        _requested = null;
        if (def is not null) LoadNow(def);
    }

    internal void LoadNow(SceneDefinition def)
    {
        var old = Active;
        Unload(old);
        var scene = new Scene(def.Name, _build.IndexOf(def));
        foreach (var root in old.RootList)
            if (!root.IsDestroyed && root.KeptAcrossLoads) { root.Scene = scene; scene.RootList.Add(root); }
        Active = scene;
        _engine.Physics.RenewIfEmpty();
        _engine.Time.OnLevelLoaded();
        LoadCount++;
        _engine.BuildLive(() => def.Build(_engine));
        Loaded?.Invoke(scene);
    }

    /// <summary>Unloads everything, kept objects included (the engine shutting down).</summary>
    internal void UnloadAll() => Unload(Active, includeKept: true);

    private void Unload(Scene scene, bool includeKept = false)
    {
        _unloading = true;
        try
        {
            // Everything that is not kept hears its disable step before any destruction step runs,
            // so that nothing announced from a destruction step reaches a listener of the old scene.
            var doomed = scene.RootList.Where(r => includeKept || !r.KeptAcrossLoads).ToList();
            foreach (var root in doomed) _engine.Lifecycle.DisableTree(root);
            // Objects created while unloading (by a disable or destruction step) go with the old scene too.
            while (doomed.Count > 0)
            {
                foreach (var root in doomed) _engine.Lifecycle.DestroyNow(root);
                doomed = scene.RootList.Where(r => !r.IsDestroyed && (includeKept || !r.KeptAcrossLoads)).ToList();
                foreach (var root in doomed) _engine.Lifecycle.DisableTree(root);
            }
            scene.RootList.RemoveAll(r => r.IsDestroyed);
            _engine.Destruction.Purge();
        }
        finally { _unloading = false; }
    }

    internal bool IsUnloading => _unloading;

    internal void OnRootChanged(GameObject go, bool isRoot)
    {
        var scene = Active;
        if (isRoot)
        {
            go.Scene = scene;
            if (!scene.RootList.Contains(go)) scene.RootList.Add(go);
        }
        else
        {
            go.Scene?.RootList.Remove(go);
            go.Scene = go.Transform.Root.GameObject.Scene;
        }
    }

    internal void AddRoot(GameObject go)
    {
        go.Scene = Active;
        Active.RootList.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go.Scene?.RootList.Remove(go);
}
