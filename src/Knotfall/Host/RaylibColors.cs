using EngineColor = Knotfall.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>Engine colours (0..1 floats) as raylib's bytes, and the small colour arithmetic the host needs.</summary>
public static class RaylibColors
{
    public static RayColor ToRay(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RayColor ToRay(EngineColor c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>Mixes towards white (amount &gt; 0) or black (amount &lt; 0), keeping alpha.</summary>
    public static EngineColor Shade(EngineColor c, float amount) => amount >= 0
        ? new EngineColor(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A)
        : new EngineColor(c.R * (1 + amount), c.G * (1 + amount), c.B * (1 + amount), c.A);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
