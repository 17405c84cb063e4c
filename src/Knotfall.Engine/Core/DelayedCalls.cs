namespace Knotfall.Engine.Core;

/// <summary>Operations called by name after a delay of scaled time (<see cref="Behaviour.Invoke"/>).</summary>
internal sealed class DelayedCalls
{
    private readonly GameEngine _engine;
    private readonly List<(Behaviour Target, string Method, double Due)> _calls = new();

    public DelayedCalls(GameEngine engine) => _engine = engine;

    public void Add(Behaviour target, string method, float delay)
    {
        if (BehaviourMethods.Find(target, method) is null)
            throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{method}'.", nameof(method));
        _calls.Add((target, method, _engine.Time.TimeAsDouble + Math.Max(0f, delay)));
    }

    /// <summary>
    /// Runs the calls that are due. Only calls that were waiting when this stage began are looked at:
    /// a call added by a called method (even with no delay) waits for the next frame, so a method that
    /// invokes itself again repeats once per frame instead of locking the frame up.
    /// </summary>
    public void RunDue()
    {
        var count = _calls.Count;
        if (count == 0) return;
        var now = _engine.Time.TimeAsDouble;
        var i = 0;
        while (i < count)
        {
            var c = _calls[i];
            if (c.Target.IsDestroyed) { _calls.RemoveAt(i); count--; continue; }
            if (c.Due > now || !c.Target.GameObject.ActiveInHierarchy) { i++; continue; }
            _calls.RemoveAt(i);
            count--;
            c.Target.CallByName(c.Method);
        }
    }
}
