using Knotfall.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Knotfall.Engine.Physics;

/// <summary>
/// Maps points of a collider's object into the space of the body it sits on: through the object's
/// world transform (offset, turn and scale of the object and its parents), then back by the body
/// object's world position and turn. Aether bodies are unscaled, so scale is baked into the shape.
/// </summary>
internal readonly struct ShapeFrame
{
    private readonly Transform _collider;
    private readonly NVector2 _origin;
    private readonly float _cos;
    private readonly float _sin;

    public ShapeFrame(Transform collider, Transform body)
    {
        _collider = collider;
        var p = body.Position;
        _origin = new NVector2(p.X, p.Y);
        var back = -body.RotationZ * PhysicsConvert.DEG_TO_RAD;
        _cos = MathF.Cos(back);
        _sin = MathF.Sin(back);
    }

    /// <summary>A point in the collider object's coordinates, in body space.</summary>
    public AVector2 Point(NVector2 local)
    {
        var w = _collider.TransformPoint(new Vector3(local, 0f));
        var dx = w.X - _origin.X;
        var dy = w.Y - _origin.Y;
        return new AVector2(dx * _cos - dy * _sin, dx * _sin + dy * _cos);
    }

    /// <summary>How much the object's world scale enlarges a round shape (the larger of x and y).</summary>
    public float RadiusScale
    {
        get
        {
            var s = _collider.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}
