namespace Knotfall.Engine.Core;

/// <summary>Operations called by name after a delay of scaled time (<see cref="Behaviour.Invoke"/>).</summary>
internal sealed class DelayedCalls
{
    private readonly GameEngine _engine;
    private readonly List<(Behaviour Target, string Method, double Due)> _calls = new();

    public DelayedCalls(GameEngine engine) => _engine = engine;

    public void Add(Behaviour target, string method, float delay)
    {
        if (Behaviour.FindMethod(target.GetType(), method) is null)
            throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{method}'.", nameof(method));
        _calls.Add((target, method, _engine.Time.TimeAsDouble + Math.Max(0f, delay)));
    }

    public void RunDue()
    {
        if (_calls.Count == 0) return;
        var now = _engine.Time.TimeAsDouble;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Target.IsDestroyed) { _calls.RemoveAt(i--); continue; }
            if (c.Due > now || !c.Target.GameObject.ActiveInHierarchy) continue;
            _calls.RemoveAt(i--);
            c.Target.CallByName(c.Method);
        }
    }
}
