using Knotfall.Engine.Core;

namespace Knotfall.Engine.Animation;

/// <summary>
/// One state of an animator: a clip of <see cref="Duration"/> seconds that <see cref="Sample"/>
/// applies to the object (with the time since the state began, 0 to 1 normalised), animation events
/// that call operations by name at given times, and the state that follows when it ends.
/// </summary>
public sealed class AnimState
{
    public AnimState(string name, float duration = 0f) { Name = name; Duration = duration; }

    public string Name { get; }
    public float Duration { get; set; }
    public bool Loop { get; set; }
    /// <summary>Applies the clip at normalised time t (0 at the start, 1 at the end).</summary>
    public Action<GameObject, float>? Sample { get; set; }
    /// <summary>(seconds into the state, operation name) pairs, called once per play.</summary>
    public List<(float Time, string Method)> Events { get; } = new();
    /// <summary>The state entered when this one ends (not looping); null stays on the last frame.</summary>
    public string? Next { get; set; }

    public AnimState OnEvent(float time, string method) { Events.Add((time, method)); return this; }
}

/// <summary>A move to <see cref="To"/> when its trigger is set (from <see cref="From"/>, or from any state when null) or when a bool parameter has a value.</summary>
public sealed record AnimTransition(string? From, string To, int? Trigger = null, (int Param, bool Value)? BoolCondition = null);

/// <summary>The states and transitions an animator plays (built in code by the game's templates).</summary>
public sealed class AnimatorController
{
    public Dictionary<string, AnimState> States { get; } = new();
    public List<AnimTransition> Transitions { get; } = new();
    public string? DefaultState { get; set; }

    public AnimState AddState(string name, float duration = 0f, Action<GameObject, float>? sample = null)
    {
        var s = new AnimState(name, duration) { Sample = sample };
        States[name] = s;
        DefaultState ??= name;
        return s;
    }

    /// <summary>Trigger <paramref name="trigger"/> plays <paramref name="to"/> from any state.</summary>
    public AnimatorController OnTrigger(string trigger, string to, string? from = null)
    {
        Transitions.Add(new AnimTransition(from, to, Hash(trigger)));
        return this;
    }

    public AnimatorController WhenBool(string param, bool value, string to, string? from = null)
    {
        Transitions.Add(new AnimTransition(from, to, null, (Hash(param), value)));
        return this;
    }

    internal static int Hash(string name)
    {
        // FNV-1a: stable across runs and processes.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }
}
