namespace Knotfall.Engine.Core;

/// <summary>
/// Destruction requests, kept in request order. At the end of each frame every request that is due
/// (its delay in scaled time has passed) is applied in that order; requests made by the destruction
/// steps themselves are applied in the same pass, until none is left.
/// </summary>
internal sealed class DestructionQueue
{
    private readonly GameEngine _engine;
    private readonly List<Entry> _requests = new();

    private readonly record struct Entry(GameObject? Object, Component? Component, double DueTime);

    public DestructionQueue(GameEngine engine) => _engine = engine;

    public int Pending => _requests.Count;

    public void Request(GameObject? obj, Component? component, float delay)
    {
        if (obj is { IsDestroyed: true } || component is { IsDestroyed: true }) return;
        var due = _engine.Time.TimeAsDouble + Math.Max(0f, delay);
        if (delay <= 0f)
        {
            if (obj is not null) obj.DestructionRequested = true;
            if (component is not null) component.DestructionRequested = true;
        }
        _requests.Add(new Entry(obj, component, delay > 0f ? due : double.NegativeInfinity));
    }

    /// <summary>Applies every due request, in request order, until no due request is left.</summary>
    public void ApplyDue()
    {
        var now = _engine.Time.TimeAsDouble;
        var applied = true;
        while (applied)
        {
            applied = false;
            for (var i = 0; i < _requests.Count; i++)
            {
                var r = _requests[i];
                if (r.DueTime > now) continue;
                _requests.RemoveAt(i);
                i--;
                applied = true;
                if (r.Object is not null) _engine.Lifecycle.DestroyNow(r.Object);
                else if (r.Component is not null && !r.Component.GameObject.IsDestroyed) _engine.Lifecycle.DestroyComponentNow(r.Component);
            }
        }
    }

    /// <summary>Forgets requests whose targets are gone (after a scene unload).</summary>
    public void Purge() => _requests.RemoveAll(r => (r.Object?.IsDestroyed ?? false) || (r.Component?.IsDestroyed ?? false));
}
