using nkast.Aether.Physics2D.Dynamics;

namespace Knotfall.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's own units (scaled by the larger of its world x and y scale).</summary>
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override Fixture? CreateFixture(Body body, ShapeFrame frame, float density)
        => _radius > 0f ? body.CreateCircle(_radius * frame.RadiusScale, density, frame.Point(Offset)) : null;
}
