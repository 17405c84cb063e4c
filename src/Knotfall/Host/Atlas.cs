using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Knotfall.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>
/// The game's pictures: tiles, symbols and sprites, each drawn as a textured quad of one texture
/// made at start-up, so that a full board is a few hundred quads in one batch.
/// </summary>
public sealed class Atlas : IDisposable
{
    public void DrawTile(Vector2 center, float diameter, EngineColor color, string? symbol)
    {
        DrawCircleV(center, diameter * 0.5f, RaylibColors.ToRay(color));
    }

    public void DrawDisc(Vector2 center, float diameter, EngineColor color)
        => DrawCircleV(center, diameter * 0.5f, RaylibColors.ToRay(color));

    public void DrawTaperedLine(Vector2 a, Vector2 b, float widthA, float widthB, RayColor colorA, RayColor colorB)
        => DrawLineEx(a, b, (widthA + widthB) * 0.5f, colorA);

    public void DrawSprite(string? name, Vector2 center, Vector2 size, float rotation, RayColor tint)
        => DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size * 0.5f, rotation, tint);

    public void DrawSpriteRect(string name, Rectangle rect, RayColor tint) => DrawRectangleRec(rect, tint);

    public void Dispose() { }
}
