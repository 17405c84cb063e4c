using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Knotfall.Engine.Physics;

/// <summary>A chain of line segments through <see cref="Points"/> (the object's own coordinates, shifted by <see cref="Collider2D.Offset"/>). Edges have no mass.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private NVector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };

    public NVector2[] Points { get => _points; set { _points = value ?? Array.Empty<NVector2>(); ShapeChanged(); } }

    internal override Fixture? CreateFixture(Body body, ShapeFrame frame, float density)
    {
        if (_points.Length < 2) return null;
        if (_points.Length == 2) return body.CreateEdge(frame.Point(_points[0] + Offset), frame.Point(_points[1] + Offset));
        var chain = new Vertices(_points.Length);
        foreach (var p in _points) chain.Add(frame.Point(p + Offset));
        return body.CreateChainShape(chain);
    }
}
