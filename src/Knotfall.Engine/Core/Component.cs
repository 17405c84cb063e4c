namespace Knotfall.Engine.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. The engine calls, in this order over a
/// component's life: <see cref="OnCreate"/> (once, when its object first becomes active in a live
/// scene), <see cref="OnEnable"/> / <see cref="OnDisable"/> (each time it becomes active and enabled,
/// or stops being so), and <see cref="OnDestroy"/> (once, when its destruction takes effect at the end
/// of a frame, after a last <see cref="OnDisable"/>). Per-frame steps belong to <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;
    public string Name => GameObject.Name;

    public BehaviourState State { get; internal set; } = BehaviourState.New;

    /// <summary>True once the component's destruction (or its object's) has taken effect.</summary>
    public bool IsDestroyed => State == BehaviourState.Destroyed;
    public bool Exists => !IsDestroyed;

    /// <summary>Its destruction at the end of this frame has been asked for (with no delay).</summary>
    internal bool DestructionRequested { get; set; }

    /// <summary>Whether the component takes part in play. Switching it calls <see cref="OnEnable"/> or <see cref="OnDisable"/> when that changes whether it is active and enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { IsLive: true, IsDestroyed: false }) Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and its enable step has run.</summary>
    public bool IsActiveAndEnabled => State == BehaviourState.Enabled;

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        _gameObject = gameObject;
    }

    /// <summary>Removes this component alone at the end of the frame (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public void Destroy(float delay = 0f) => Engine.Destruction.Request(null, this, delay);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public override string ToString() => $"{GetType().Name}({_gameObject?.Name})";
}
