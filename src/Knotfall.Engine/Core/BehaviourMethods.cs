using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Knotfall.Engine.Core;

/// <summary>
/// Finds a behaviour's methods by name: which per-frame steps a behaviour type overrides (so the
/// frame only walks behaviours that have something to do), and the parameterless methods that
/// messages and delayed calls name. Lookups are cached per type. Every behaviour type keeps these
/// methods in a trimmed or ahead-of-time compiled build (<see cref="Behaviour"/> asks for them).
/// </summary>
internal static class BehaviourMethods
{
    internal const DynamicallyAccessedMemberTypes KEPT = DynamicallyAccessedMemberTypes.All;

    private static readonly Dictionary<(Type, string), MethodInfo?> s_named = new();
    private static readonly Dictionary<(Type, string), bool> s_overrides = new();

    /// <summary>The parameterless instance method <paramref name="name"/> of the behaviour's type or of a behaviour type it derives from, private ones included.</summary>
    public static MethodInfo? Find(Behaviour behaviour, string name)
    {
        var type = behaviour.GetType();
        lock (s_named)
        {
            if (s_named.TryGetValue((type, name), out var m)) return m;
            for (Type? t = type; t is not null && m is null && t != typeof(Component); t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            s_named[(type, name)] = m;
            return m;
        }
    }

    /// <summary>Whether the behaviour's type (or a behaviour type between it and <see cref="Behaviour"/>) overrides the step <paramref name="method"/>.</summary>
    public static bool Overrides(Behaviour behaviour, string method)
    {
        var type = behaviour.GetType();
        lock (s_overrides)
        {
            if (s_overrides.TryGetValue((type, method), out var v)) return v;
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            v = m is not null && m.DeclaringType != typeof(Behaviour);
            s_overrides[(type, method)] = v;
            return v;
        }
    }
}
