/*
 * Eases one coordinate of a target's position over time. MoveX and MoveY queue a Tween and return
 * it, so the caller can poll IsDone or Kill it, which leaves the target where it stands. Update
 * steps the tweens in the order added and drops those whose Step returns false.
 */
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Tweening;

/// <summary>Moves an object's world x or y to a value over a duration of scaled time (ease out by default).</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    internal TweenRunner() { }

    public int Count => _tweens.Count;

    public Tween MoveX(Transform target, float to, float duration, Ease ease = Ease.OutQuad) => Add(new Tween(target, Axis.X, to, duration, ease));
    public Tween MoveY(Transform target, float to, float duration, Ease ease = Ease.OutQuad) => Add(new Tween(target, Axis.Y, to, duration, ease));

    private Tween Add(Tween t) { _tweens.Add(t); return t; }

    internal void Update(float dt)
    {
        if (_tweens.Count == 0) return;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            // Stepping i back gives the tween that slid into this index its step too.
            if (!t.Step(dt)) { _tweens.RemoveAt(i); i--; }
        }
    }
}

public enum Axis { X, Y }
public enum Ease { Linear, OutQuad, InOutQuad }

/// <summary>One running tween; it starts from the target's value on its first step.</summary>
public sealed class Tween
{
    private readonly Transform _target;
    private readonly Axis _axis;
    private readonly float _to;
    private readonly float _duration;
    private readonly Ease _ease;
    private float _from;
    private float _elapsed;
    private bool _started;

    internal Tween(Transform target, Axis axis, float to, float duration, Ease ease)
    {
        _target = target; _axis = axis; _to = to; _duration = duration; _ease = ease;
    }

    public bool IsDone { get; private set; }
    public void Kill() => IsDone = true;

    internal bool Step(float dt)
    {
        if (IsDone || _target.GameObject.IsDestroyed) return false;
        var p = _target.Position;
        // Read here, so a move made before the first step still counts.
        if (!_started) { _from = _axis == Axis.X ? p.X : p.Y; _started = true; }
        _elapsed += dt;
        // A duration of zero or less finishes at once, without dividing by it.
        var k = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        // At k = 0.5 OutQuad gives 0.75; at k = 0.75 InOutQuad gives 0.875.
        var e = _ease switch
        {
            Ease.Linear => k,
            Ease.OutQuad => 1f - (1f - k) * (1f - k),
            _ => k < 0.5f ? 2f * k * k : 1f - MathF.Pow(-2f * k + 2f, 2f) / 2f,
        };
        var v = _from + (_to - _from) * e;
        // The other coordinates keep their current values, so X and Y tweens can share a target.
        _target.Position = _axis == Axis.X ? p with { X = v } : p with { Y = v };
        if (k >= 1f) { IsDone = true; return false; }
        return true;
    }
}
