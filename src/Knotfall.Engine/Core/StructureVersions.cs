namespace Knotfall.Engine.Core;

/// <summary>
/// Stamps that tell code which keeps answers drawn from the object tree (the components of a kind
/// under an object, the joints of the board) whether those answers may have changed. Every
/// change that a search of the tree could see moves <see cref="Any"/>; it also moves the stamp of
/// each kind of component it concerns (the component's class and every class it derives from):
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>a component added or destroyed: its kinds;</item>
/// <item>an object re-parented (moved among its siblings), switched active or inactive in the
/// hierarchy, or destroyed: the kinds of every component on it and beneath it;</item>
/// <item>a joint given another connected body: the joint's kinds.</item>
/// </list>
/// So a search for tiles under a board keeps its answer while the tile kind's stamp stays the
/// same, however many ropes, particles or sounds come and go. Stamps only grow, and each change
/// takes a new value: equal stamps mean that nothing of that kind changed in between.
/// </remarks>
public sealed class StructureVersions
{
    private readonly Dictionary<Type, KindVersion> _byKind = new();
    private readonly Dictionary<Type, KindVersion[]> _chains = new();

    /// <summary>Moves on every change of the tree.</summary>
    public long Any { get; private set; }

    /// <summary>The stamp of a component class (also moved by changes to classes derived from it).</summary>
    public KindVersion Of(Type kind)
    {
        if (!_byKind.TryGetValue(kind, out var version)) _byKind[kind] = version = new KindVersion();
        return version;
    }

    public KindVersion Of<T>() where T : Component => Of(typeof(T));

    internal void Touch() => Any++;

    /// <summary>A change that concerns this component.</summary>
    internal void Touch(Component component)
    {
        var stamp = ++Any;
        var chain = Chain(component.GetType());
        for (var i = 0; i < chain.Length; i++) chain[i].Value = stamp;
    }

    /// <summary>A change that concerns every component on this object and, with <paramref name="below"/>, beneath it.</summary>
    internal void Touch(GameObject go, bool below)
    {
        Any++;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) Touch(components[i]);
        if (!below) return;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Touch(children[i].GameObject, below: true);
    }

    // The stamps a component of this class moves: its own and its base classes' up to Component.
    private KindVersion[] Chain(Type type)
    {
        if (_chains.TryGetValue(type, out var chain)) return chain;
        var list = new List<KindVersion>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) list.Add(Of(t));
        _chains[type] = chain = list.ToArray();
        return chain;
    }
}

/// <summary>The stamp of one kind of component; see <see cref="StructureVersions"/>.</summary>
public sealed class KindVersion
{
    public long Value { get; internal set; }
}
