using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Knotfall.Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    private NVector2 _size = NVector2.One;

    /// <summary>Width and height in the object's own units.</summary>
    public NVector2 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override Fixture? CreateFixture(Body body, ShapeFrame frame, float density)
    {
        if (_size.X <= 0f || _size.Y <= 0f) return null;
        var h = _size * 0.5f;
        // Corners counter-clockwise; Aether takes the convex hull, so a mirrored object still works.
        var corners = new Vertices(4)
        {
            frame.Point(Offset + new NVector2(-h.X, -h.Y)),
            frame.Point(Offset + new NVector2(h.X, -h.Y)),
            frame.Point(Offset + new NVector2(h.X, h.Y)),
            frame.Point(Offset + new NVector2(-h.X, h.Y)),
        };
        return body.CreatePolygon(corners, density);
    }
}
