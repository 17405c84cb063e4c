using System.Numerics;

namespace Knotfall.Engine.Rendering;

/// <summary>A straight line between two world points, with a width at each end.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly Vector3[] _positions = new Vector3[2];

    public int PositionCount => 2;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>A named pattern the host draws along the line (a chain, say); none is a plain band.</summary>
    public string? Pattern { get; set; }
    /// <summary>
    /// A length (world units) at each end drawn as a collar, a binding that ends in a knot: on a
    /// rope, the part next to its ends that no swipe cuts. At most half the line each; 0 draws none.
    /// </summary>
    public float EndCollar { get; set; }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPosition(int index, Vector3 value) => _positions[index] = value;

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var a = new Vector2(_positions[0].X, _positions[0].Y);
            var b = new Vector2(_positions[1].X, _positions[1].Y);
            var w = MathF.Max(StartWidth, EndWidth) * 0.5f;
            return (Vector2.Min(a, b) - new Vector2(w), Vector2.Max(a, b) + new Vector2(w));
        }
    }
}
