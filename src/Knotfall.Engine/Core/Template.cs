namespace Knotfall.Engine.Core;

/// <summary>
/// An object template: a named recipe that builds an object tree (components with their authored
/// values, children). <see cref="GameEngine.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>
/// builds the whole tree first and only then runs the creation and enable steps, parents before
/// children, so that a creation step already sees its object's finished tree.
/// </summary>
public class Template
{
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }
    public Action<GameObject> Build { get; }

    public override string ToString() => $"Template({Name})";
}

/// <summary>A template whose root carries <typeparamref name="T"/>, so that instantiating it yields that component.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Action<GameObject> build) : base(name, build) { }

    /// <summary>A template whose root gets a <typeparamref name="T"/> that <paramref name="configure"/> then fills in.</summary>
    public static Template<T> Of<TNew>(string name, Action<TNew, GameObject> configure) where TNew : T, new()
        => new(name, go => configure(go.AddComponent<TNew>(), go));
}
