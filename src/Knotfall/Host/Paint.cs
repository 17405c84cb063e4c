using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>
/// Every drawing call of the game's window passes here, so that a frame can be written down before
/// it is drawn: the calls and all their arguments (rectangles, colours, textures, fonts, the text's
/// bytes, shader values, the window's size) go into a recording, in order. A frame whose recording
/// is the same as the one on screen would draw the very same pixels, so the window can keep the
/// picture it shows instead of drawing it again (<see cref="SameAsShown"/>); any other is drawn by
/// playing its recording back (<see cref="PlayBack"/>), call by call, as it was written.
/// </summary>
/// <remarks>
/// Outside a recording (the level editor's table, which draws with raylib directly as well, and
/// anything drawn between frames) each call is made at once. One window per process, so the
/// recordings are static; recording and playing back allocate nothing once the buffers are grown.
/// </remarks>
public static unsafe class Paint
{
    private static byte[] s_recording = new byte[16 * 1024];
    private static byte[] s_shown = new byte[16 * 1024];
    private static int s_length;
    private static int s_shownLength = -1;

    /// <summary>Calls are being written down, not made.</summary>
    public static bool Recording { get; private set; }

    /// <summary>Starts writing a frame down: the window's size in points and in pixels, and its state, come first.</summary>
    public static void BeginRecording(int width, int height, int renderWidth, int renderHeight, bool focused, bool minimized)
    {
        Recording = true;
        s_length = 0;
        Write(PaintOp.Frame);
        Write(new Vector4(width, height, renderWidth, renderHeight));
        Write((byte)((focused ? 1 : 0) | (minimized ? 2 : 0)));
    }

    /// <summary>Stops writing; the calls from here on are made at once again.</summary>
    public static void EndRecording() => Recording = false;

    /// <summary>The last recording is the same, byte for byte, as the one drawn last.</summary>
    public static bool SameAsShown => s_length == s_shownLength && s_recording.AsSpan(0, s_length).SequenceEqual(s_shown.AsSpan(0, s_length));

    /// <summary>Makes the recorded calls, in order (between BeginDrawing and EndDrawing), and keeps the recording as the one on screen.</summary>
    public static void PlayBack()
    {
        PaintPlayback.Play(s_recording.AsSpan(0, s_length));
        KeepAsShown();
    }

    /// <summary>Keeps the last recording as the one on screen (what <see cref="PlayBack"/> ends with).</summary>
    internal static void KeepAsShown()
    {
        (s_shown, s_recording) = (s_recording, s_shown);
        s_shownLength = s_length;
    }

    /// <summary>Forgets what is on screen, so that the next frame is drawn whatever it holds.</summary>
    public static void ForgetShown() => s_shownLength = -1;

    // ---- the calls ---------------------------------------------------------------------------

    public static void Clear(RayColor color)
    {
        if (!Recording) { Raylib.ClearBackground(color); return; }
        Write(PaintOp.Clear);
        Write(color);
    }

    public static void Rectangle(Rectangle rect, RayColor color)
    {
        rect = Snap(rect);
        if (!Recording) { if (SoftShapes.Ready) SoftShapes.Rectangle(rect, Vector2.Zero, 0f, color); else Raylib.DrawRectangleRec(rect, color); return; }
        Write(PaintOp.Rectangle);
        Write(rect);
        Write(color);
    }

    public static void RectanglePro(Rectangle rect, Vector2 origin, float rotation, RayColor color)
    {
        (rect, origin) = (Snap(rect), Snap(origin));
        if (!Recording) { if (SoftShapes.Ready) SoftShapes.Rectangle(rect, origin, rotation, color); else Raylib.DrawRectanglePro(rect, origin, rotation, color); return; }
        Write(PaintOp.RectanglePro);
        Write(rect);
        Write(origin);
        Write(rotation);
        Write(color);
    }

    public static void Rounded(Rectangle rect, float roundness, int segments, RayColor color)
    {
        rect = Snap(rect);
        if (!Recording) { if (SoftShapes.Ready) SoftShapes.Rounded(rect, roundness, color); else Raylib.DrawRectangleRounded(rect, roundness, segments, color); return; }
        Write(PaintOp.Rounded);
        Write(rect);
        Write(roundness);
        Write(segments);
        Write(color);
    }

    /// <summary>raylib's rounded outline: a ring <paramref name="thickness"/> wide outside <paramref name="rect"/>.</summary>
    public static void RoundedLines(Rectangle rect, float roundness, int segments, float thickness, RayColor color)
    {
        rect = Snap(rect);
        if (!Recording) { if (SoftShapes.Ready) SoftShapes.RoundedRing(rect, roundness, thickness, color); else Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color); return; }
        Write(PaintOp.RoundedLines);
        Write(rect);
        Write(roundness);
        Write(segments);
        Write(thickness);
        Write(color);
    }

    public static void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RayColor tint)
    {
        (dest, origin) = (Snap(dest), Snap(origin));
        if (!Recording) { Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint); return; }
        Write(PaintOp.Texture);
        Write(texture);
        Write(source);
        Write(dest);
        Write(origin);
        Write(rotation);
        Write(tint);
    }

    /// <summary>A line of text laid out beforehand (<see cref="GlyphRun"/>), its pen starting at <paramref name="position"/>.</summary>
    public static void Text(GlyphRun run, Vector2 position, float size, RayColor color)
    {
        if (!Recording) { run.Draw(position, size, color); return; }
        Write(PaintOp.Text);
        Write(run.Id);
        Write(position);
        Write(size);
        Write(color);
    }

    public static void BeginScissor(int x, int y, int width, int height)
    {
        if (!Recording) { Raylib.BeginScissorMode(x, y, width, height); return; }
        Write(PaintOp.Scissor);
        Write(new Vector4(x, y, width, height));
    }

    public static void EndScissor()
    {
        if (!Recording) { Raylib.EndScissorMode(); return; }
        Write(PaintOp.EndScissor);
    }

    public static void BeginShader(Shader shader)
    {
        if (!Recording) { Raylib.BeginShaderMode(shader); return; }
        Write(PaintOp.Shader);
        WriteShader(shader);
    }

    public static void EndShader()
    {
        if (!Recording) { Raylib.EndShaderMode(); return; }
        Write(PaintOp.EndShader);
    }

    public static void ShaderValue(Shader shader, int location, float value)
    {
        if (!Recording) { Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float); return; }
        Write(PaintOp.ShaderFloat);
        WriteShader(shader);
        Write(location);
        Write(value);
    }

    public static void ShaderValue(Shader shader, int location, Vector4 value)
    {
        if (!Recording) { Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4); return; }
        Write(PaintOp.ShaderVec4);
        WriteShader(shader);
        Write(location);
        Write(value);
    }

    /// <summary>Draws what raylib has batched so far (so that shader values set next reach only later quads).</summary>
    public static void Flush()
    {
        if (!Recording) { Rlgl.DrawRenderBatchActive(); return; }
        Write(PaintOp.Flush);
    }

    /// <summary>One textured quad of four corners, each with its colour and texture coordinates, counter-clockwise on screen.</summary>
    public static void Quad(uint textureId, in QuadCorner c0, in QuadCorner c1, in QuadCorner c2, in QuadCorner c3)
    {
        if (!Recording) { PaintPlayback.DrawQuad(textureId, Snap(c0), Snap(c1), Snap(c2), Snap(c3)); return; }
        Write(PaintOp.Quad);
        Write(textureId);
        Write(Snap(c0));
        Write(Snap(c1));
        Write(Snap(c2));
        Write(Snap(c3));
    }

    /// <summary>
    /// Places on screen are kept to 1/32 of a pixel, far finer than any edge can show: a board that
    /// still creeps by a thousandth of a pixel a frame as it comes to rest draws the picture on
    /// screen, and the window need not draw it again.
    /// </summary>
    public const float SUBPIXELS = 32f;

    private static float Snap(float v) => MathF.Round(v * SUBPIXELS) / SUBPIXELS;
    private static Vector2 Snap(Vector2 v) => new(Snap(v.X), Snap(v.Y));
    private static Rectangle Snap(Rectangle r) => new(Snap(r.X), Snap(r.Y), Snap(r.Width), Snap(r.Height));
    private static QuadCorner Snap(in QuadCorner c) => c with { Position = Snap(c.Position) };

    /// <summary>
    /// One tile of the liquid shader (<see cref="LiquidShader"/>): a square of <paramref name="size"/>
    /// about <paramref name="center"/> showing the atlas's shine cell, its corners carrying the
    /// tile's colour and <paramref name="surface"/> (level, wobble, wobble's depth, symbol slot).
    /// </summary>
    public static void Orb(uint textureId, Vector2 center, float size, RayColor color, Vector4 surface)
    {
        (center, size) = (Snap(center), Snap(size));
        if (!Recording) { PaintPlayback.DrawOrb(textureId, center, size, color, surface); return; }
        Write(PaintOp.Orb);
        Write(textureId);
        Write(center);
        Write(size);
        Write(color);
        Write(surface);
    }

    /// <summary>A corner of <see cref="Quad"/>.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct QuadCorner(Vector2 Position, RayColor Color, Vector2 Uv);

    // ---- the recording's bytes -----------------------------------------------------------------

    private static void Write(PaintOp op)
    {
        Reserve(1);
        s_recording[s_length++] = (byte)op;
    }

    private static void Write<T>(in T value) where T : unmanaged
    {
        Reserve(sizeof(T));
        MemoryMarshal.Write(s_recording.AsSpan(s_length), in value);
        s_length += sizeof(T);
    }

    // A shader is an id and a pointer with padding between them, which must not reach the bytes compared.
    private static void WriteShader(Shader shader)
    {
        Write(shader.Id);
        Write((nint)shader.Locs);
    }

    private static void Reserve(int bytes)
    {
        if (s_length + bytes <= s_recording.Length) return;
        Array.Resize(ref s_recording, Math.Max(s_recording.Length * 2, s_length + bytes));
        if (s_shown.Length < s_recording.Length) Array.Resize(ref s_shown, s_recording.Length);
    }
}
