namespace Knotfall.Engine.Core;

/// <summary>One loaded scene: its name, build index and root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Roots => RootList;

    /// <summary>The first active component of kind <typeparamref name="T"/> among the scene's objects, in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in RootList)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var root in RootList) root.GetComponentsInChildren(results);
        return results;
    }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}

/// <summary>A scene as the game defines it: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<GameEngine> Build);
