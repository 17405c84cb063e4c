using Knotfall.Engine.Core;

namespace Knotfall.Game.Util;

/// <summary>Extension operations on scene objects.</summary>
public static class Extensions
{
    /// <summary>The object's first component of kind <typeparamref name="T"/>, adding one when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component, new()
        => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
}
