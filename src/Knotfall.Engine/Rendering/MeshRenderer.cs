using System.Numerics;

namespace Knotfall.Engine.Rendering;

public enum MeshShape { Circle, Rectangle, RoundedRectangle }

/// <summary>A flat shape of its own: the host draws it from its kind and size.</summary>
public sealed record Mesh(MeshShape Shape, Vector2 Size, float CornerRadius = 0f)
{
    /// <summary>Bounds in the object's local space (centred on the origin).</summary>
    public (Vector3 Center, Vector3 Extents) LocalBounds => (Vector3.Zero, new Vector3(Size.X * 0.5f, Size.Y * 0.5f, 0f));
}

/// <summary>One place a <see cref="MeshRenderer"/> with copies draws its mesh: a point in the object's space and a size factor.</summary>
public record struct MeshCopy(Vector3 LocalPosition, float Scale);

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform, or, with
/// <see cref="Copies"/>, once at each copy: a spray of specks is one renderer on one object.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    // A mesh is a value, so every renderer can start with the same one; a material can be
    // changed in place, so each renderer makes its own, when it is first asked for.
    private static readonly Mesh s_defaultMesh = new(MeshShape.Circle, Vector2.One);
    private Material? _material;

    public Mesh Mesh { get; set; } = s_defaultMesh;
    public Material Material { get => _material ??= new Material(Color.White); set => _material = value; }

    /// <summary>A picture or symbol name the host draws over the shape (for example a colour's symbol).</summary>
    public string? Overlay { get; set; }

    /// <summary>
    /// When set, the mesh is drawn once at each copy, in this order, and not at the object itself:
    /// at the copy's point carried by the object's transform, its size times the copy's scale.
    /// The array is read as it stands when drawn, so its owner moves the copies in place.
    /// </summary>
    public MeshCopy[]? Copies { get; set; }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            if (Copies is not { Length: > 0 } copies) return BoundsAt(Transform.Position, 1f);
            var (min, max) = BoundsAt(Transform.TransformPoint(copies[0].LocalPosition), copies[0].Scale);
            for (var i = 1; i < copies.Length; i++)
            {
                var (a, b) = BoundsAt(Transform.TransformPoint(copies[i].LocalPosition), copies[i].Scale);
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, b);
            }
            return (min, max);
        }
    }

    private (Vector2 Min, Vector2 Max) BoundsAt(Vector3 p, float scale)
    {
        var s = Transform.LossyScale * scale;
        var half = new Vector2(MathF.Abs(Mesh.Size.X * s.X), MathF.Abs(Mesh.Size.Y * s.Y)) * 0.5f;
        var r = MathF.Max(half.X, half.Y);
        var ext = Mesh.Shape == MeshShape.Circle ? new Vector2(r, r) : half;
        return (new Vector2(p.X, p.Y) - ext, new Vector2(p.X, p.Y) + ext);
    }
}
