using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Knotfall.Engine.Physics;

namespace Knotfall.Engine.Core;

/// <summary>
/// A component with per-frame steps. On top of <see cref="Component"/>'s creation, enable, disable
/// and destruction steps, the engine calls <see cref="OnFirstFrame"/> once before the behaviour's
/// first <see cref="OnUpdate"/>, then <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> every
/// frame while it is active and enabled (see <see cref="GameEngine.Tick"/> for the frame order).
/// Routines started here belong to the behaviour: they stop when it is destroyed or its object
/// becomes inactive.
/// </summary>
[DynamicallyAccessedMembers(BehaviourMethods.KEPT)]
public abstract class Behaviour : Component
{
    internal bool FirstFrameDone;

    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Called after a physics step for every contact that began between a collider of this object and another.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    public GameTime Time => Engine.Time;
    public Input.InputState Input => Engine.Input;
    public GameRandom Random => Engine.Random;

    /// <summary>Starts a routine: it runs at once up to its first <c>yield</c>, then resumes as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Add(this, methodName, delay);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Engine.Instantiate(template, position, rotation, parent);

    public T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Engine.Instantiate(template, position, rotation, parent);

    internal void CallByName(string methodName) => BehaviourMethods.Find(this, methodName)?.Invoke(this, null);
}
