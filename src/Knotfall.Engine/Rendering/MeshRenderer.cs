using System.Numerics;

namespace Knotfall.Engine.Rendering;

public enum MeshShape { Circle, Rectangle, RoundedRectangle }

/// <summary>A flat shape of its own: the host draws it from its kind and size.</summary>
public sealed record Mesh(MeshShape Shape, Vector2 Size, float CornerRadius = 0f)
{
    /// <summary>Bounds in the object's local space (centred on the origin).</summary>
    public (Vector3 Center, Vector3 Extents) LocalBounds => (Vector3.Zero, new Vector3(Size.X * 0.5f, Size.Y * 0.5f, 0f));
}

/// <summary>Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = new(MeshShape.Circle, Vector2.One);
    public Material Material { get; set; } = new(Color.White);

    /// <summary>A picture or symbol name the host draws over the shape (for example a colour's symbol).</summary>
    public string? Overlay { get; set; }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(Mesh.Size.X * s.X), MathF.Abs(Mesh.Size.Y * s.Y)) * 0.5f;
            var r = MathF.Max(half.X, half.Y);
            var ext = Mesh.Shape == MeshShape.Circle ? new Vector2(r, r) : half;
            return (new Vector2(p.X, p.Y) - ext, new Vector2(p.X, p.Y) + ext);
        }
    }
}
