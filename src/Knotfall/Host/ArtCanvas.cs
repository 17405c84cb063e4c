using System.Numerics;

namespace Knotfall.Host;

/// <summary>
/// A picture sheet painted on the CPU once at start-up: square cells, each painted with layers of
/// shapes (signed distances, antialiased over one pixel) composited front over back. The result
/// becomes one texture, so everything drawn from it shares one draw batch.
/// </summary>
public sealed class ArtCanvas
{
    private readonly float[] _rgba; // premultiplied while painting

    public ArtCanvas(int columns, int rows, int cellSize)
    {
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
        _rgba = new float[Width * Height * 4];
    }

    public int Columns { get; }
    public int Rows { get; }
    public int CellSize { get; }
    public int Width => Columns * CellSize;
    public int Height => Rows * CellSize;

    /// <summary>Width of one pixel in cell units.</summary>
    public float Pixel => 2f / CellSize;

    /// <summary>Paints a shape in one colour; <paramref name="softness"/> (cell units) blurs its edge, for shadows and glows.</summary>
    public void Fill(int cell, Func<Vector2, float> shape, Vector4 color, float softness = 0f)
        => Shade(cell, shape, _ => color, softness);

    /// <summary>Paints a shape whose colour varies over the cell.</summary>
    public void Shade(int cell, Func<Vector2, float> shape, Func<Vector2, Vector4> colorAt, float softness = 0f)
    {
        var ox = cell % Columns * CellSize;
        var oy = cell / Columns * CellSize;
        var edge = MathF.Max(Pixel, softness);
        for (var y = 0; y < CellSize; y++)
        {
            for (var x = 0; x < CellSize; x++)
            {
                // Cell units: -1..1 across, y up.
                var p = new Vector2((x + 0.5f) / CellSize * 2f - 1f, 1f - (y + 0.5f) / CellSize * 2f);
                var d = shape(p);
                var coverage = Math.Clamp(0.5f - d / edge, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = colorAt(p);
                var a = c.W * coverage;
                var i = ((oy + y) * Width + ox + x) * 4;
                _rgba[i] = c.X * a + _rgba[i] * (1 - a);
                _rgba[i + 1] = c.Y * a + _rgba[i + 1] * (1 - a);
                _rgba[i + 2] = c.Z * a + _rgba[i + 2] * (1 - a);
                _rgba[i + 3] = a + _rgba[i + 3] * (1 - a);
            }
        }
    }

    /// <summary>The sheet as straight-alpha RGBA bytes; fully transparent pixels keep the colour <paramref name="clearRgb"/> so filtering leaves no dark fringe.</summary>
    public byte[] ToBytes(Vector3 clearRgb)
    {
        var bytes = new byte[_rgba.Length];
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            var a = _rgba[i + 3];
            var rgb = a > 1e-4f ? new Vector3(_rgba[i], _rgba[i + 1], _rgba[i + 2]) / a : clearRgb;
            bytes[i] = ToByte(rgb.X);
            bytes[i + 1] = ToByte(rgb.Y);
            bytes[i + 2] = ToByte(rgb.Z);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
