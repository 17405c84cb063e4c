using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Knotfall.Engine.Physics;

/// <summary>Conversions between the engine's vectors and Aether's own vector type (same units: world units).</summary>
internal static class PhysicsConvert
{
    public const float DEG_TO_RAD = MathF.PI / 180f;
    public const float RAD_TO_DEG = 180f / MathF.PI;

    public static AVector2 ToAether(this NVector2 v) => new(v.X, v.Y);
    public static NVector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>An angle difference brought into [-π, π], so a kinematic body turns the short way.</summary>
    public static float WrapAngle(float radians)
    {
        while (radians > MathF.PI) radians -= 2f * MathF.PI;
        while (radians < -MathF.PI) radians += 2f * MathF.PI;
        return radians;
    }
}
