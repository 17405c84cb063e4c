using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Knotfall.Engine.Core;

/// <summary>
/// A scene object: a name, a <see cref="Transform"/> in the hierarchy, an active flag, a physics
/// layer and an ordered list of components. Objects are created through <see cref="GameEngine"/>
/// (directly, by a scene's builder or by instantiating a <see cref="Template"/>). Destruction is
/// requested with <see cref="Destroy"/> and takes effect at the end of the frame; until then the
/// object still exists and answers every query.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(GameEngine engine, string name, bool live)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        IsLive = live;
        ActiveInHierarchy = true;
        engine.Structure.Touch();
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>Index of the physics layer (see <c>PhysicsLayers</c>); 0 is the default layer.</summary>
    public int Layer
    {
        get => _layer;
        set { _layer = value; LayerChanged?.Invoke(); }
    }
    private int _layer;
    internal event Action? LayerChanged;

    /// <summary>Scene this object's root belongs to; null for an object being built from a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Kept across scene loads (only meaningful for root objects; a child follows its root).</summary>
    public bool KeptAcrossLoads => Transform.Root.GameObject._kept;
    private bool _kept;

    /// <summary>Part of the running world: its lifecycle steps have begun. False while a template or scene is still being built.</summary>
    internal bool IsLive { get; set; }

    /// <summary>True once the end of a frame has removed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object has not been removed (a requested destruction still leaves it existing until the end of the frame).</summary>
    public bool Exists => !IsDestroyed;

    internal bool DestructionRunning { get; set; }

    /// <summary>Its destruction at the end of this frame has been asked for (with no delay).</summary>
    internal bool DestructionRequested { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active. Kept up to date on every change.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        var isRoot = Transform.Parent is null;
        if (wasRoot != isRoot) Engine.Scenes.OnRootChanged(this, isRoot);
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Engine.Structure.Touch(this, below: false);
        if (IsLive && !IsDestroyed) Engine.Lifecycle.OnActiveChanged(this, now);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    // ---- components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        Engine.Structure.Touch(component);
        if (component is Physics.Joint2D joint) Engine.Physics.AddJointComponent(joint);
        if (IsLive) Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component)
    {
        _components.Remove(component);
        Engine.Structure.Touch(component);
    }

    /// <summary>The first component of kind <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        return results;
    }

    /// <summary>The component on this object or on its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component found depth first (this object, then children in order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Every component of kind <typeparamref name="T"/> on this object and its descendants, depth
    /// first, parents before children and siblings in order; inactive objects (and everything below
    /// them) are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(List<T>? results = null, bool includeInactive = false) where T : class
    {
        results ??= new List<T>();
        // The board's sets are searched several times a frame during a swipe: for a sealed kind an
        // exact type comparison is much cheaper than the general "is T" test of shared generic code.
        var exact = typeof(T).IsSealed ? typeof(T) : null;
        CollectInChildren(results, includeInactive, exact);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive, Type? exact) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            if (exact is not null)
            {
                if (c.GetType() == exact) results.Add(System.Runtime.CompilerServices.Unsafe.As<T>(c));
            }
            else if (c is T t) results.Add(t);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.CollectInChildren(results, includeInactive, exact);
    }

    // ---- hierarchy helpers ---------------------------------------------------------------------

    /// <summary>Creates an empty child object at the given local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Engine.CreateObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    // ---- lifetime ------------------------------------------------------------------------------

    /// <summary>Removes the object and its descendants at the end of the frame (or of the frame in which <paramref name="delay"/> seconds of scaled time have passed).</summary>
    public void Destroy(float delay = 0f) => Engine.Destruction.Request(this, null, delay);

    /// <summary>Keeps this object (and its descendants) across scene loads. A child marks its root.</summary>
    public void DontDestroyOnLoad() => Transform.Root.GameObject._kept = true;

    /// <summary>Calls a parameterless method of that name on every behaviour of this object (an animation event).</summary>
    public void SendMessage(string methodName)
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b && !b.IsDestroyed) b.CallByName(methodName);
    }

    public override string ToString() => $"GameObject({Name})";
}
