/*
 * Turns the bytes Paint has recorded for a frame back into drawing calls. Play walks the bytes
 * with one cursor: an op byte picks the case, and that case reads its arguments through Read,
 * which moves the cursor on. Most cases call raylib or rlgl straight away, while plain shapes go
 * back through Paint and text goes through its GlyphRun. DrawQuad and DrawOrb also serve Paint
 * when it isn't recording, so both routes emit the same vertices. Recording must have ended before
 * playback starts.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>The drawing calls <see cref="Paint"/> writes down, one byte each before their arguments.</summary>
internal enum PaintOp : byte
{
    /// <summary>
    /// Stored as a single byte by Paint. A new member needs a writer there and a case in Play that
    /// reads the same types in the same order.
    /// </summary>
    Frame, Clear, Rectangle, RectanglePro, Rounded, RoundedLines, Texture, Text,
    Scissor, EndScissor, Shader, EndShader, ShaderFloat, ShaderVec4, Flush, Quad, Orb,
}

/// <summary>Plays a <see cref="Paint"/> recording back: the raylib calls it holds, in order, with the arguments written down.</summary>
internal static unsafe class PaintPlayback
{
    private const int GL_QUADS = 0x0007;

    /// <summary>
    /// Records carry no length, so each case must consume exactly what Paint wrote; one value too
    /// few or too many and the next argument byte is taken for an op.
    /// </summary>
    public static void Play(ReadOnlySpan<byte> data)
    {
        var at = 0;
        while (at < data.Length)
        {
            var op = (PaintOp)data[at++];
            switch (op)
            {
                // Nothing to draw: the 16 + 1 bytes are read only to step past them. They matter
                // to Paint.SameAsShown, where a resized window makes the recordings differ.
                case PaintOp.Frame:
                    Read<Vector4>(data, ref at);
                    Read<byte>(data, ref at);
                    break;
                case PaintOp.Clear: Raylib.ClearBackground(Read<RayColor>(data, ref at)); break;
                // Paint chooses between SoftShapes and raylib here, at playback. Its second snap
                // changes nothing, as the values are already multiples of 1/32. Were Recording
                // still on, this would write instead of draw.
                case PaintOp.Rectangle: Paint.Rectangle(Read<Rectangle>(data, ref at), Read<RayColor>(data, ref at)); break;
                case PaintOp.RectanglePro:
                    // C# evaluates arguments left to right, so the reads follow the order of the
                    // writes.
                    Paint.RectanglePro(Read<Rectangle>(data, ref at), Read<Vector2>(data, ref at), Read<float>(data, ref at), Read<RayColor>(data, ref at));
                    break;
                case PaintOp.Rounded:
                    Paint.Rounded(Read<Rectangle>(data, ref at), Read<float>(data, ref at), Read<int>(data, ref at), Read<RayColor>(data, ref at));
                    break;
                case PaintOp.RoundedLines:
                    Paint.RoundedLines(Read<Rectangle>(data, ref at), Read<float>(data, ref at), Read<int>(data, ref at), Read<float>(data, ref at), Read<RayColor>(data, ref at));
                    break;
                case PaintOp.Texture:
                    Raylib.DrawTexturePro(Read<Texture2D>(data, ref at), Read<Rectangle>(data, ref at), Read<Rectangle>(data, ref at), Read<Vector2>(data, ref at), Read<float>(data, ref at), Read<RayColor>(data, ref at));
                    break;
                case PaintOp.Text:
                {
                    var run = GlyphRun.Find(Read<int>(data, ref at));
                    // Read before the null check, so the cursor passes these arguments even when
                    // no run is found.
                    var (position, size, color) = (Read<Vector2>(data, ref at), Read<float>(data, ref at), Read<RayColor>(data, ref at));
                    run?.Draw(position, size, color);
                    break;
                }
                case PaintOp.Scissor:
                {
                    var r = Read<Vector4>(data, ref at);
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Z, (int)r.W);
                    break;
                }
                case PaintOp.EndScissor: Raylib.EndScissorMode(); break;
                case PaintOp.Shader: Raylib.BeginShaderMode(ReadShader(data, ref at)); break;
                case PaintOp.EndShader: Raylib.EndShaderMode(); break;
                case PaintOp.ShaderFloat:
                    Raylib.SetShaderValue(ReadShader(data, ref at), Read<int>(data, ref at), Read<float>(data, ref at), ShaderUniformDataType.Float);
                    break;
                case PaintOp.ShaderVec4:
                    Raylib.SetShaderValue(ReadShader(data, ref at), Read<int>(data, ref at), Read<Vector4>(data, ref at), ShaderUniformDataType.Vec4);
                    break;
                case PaintOp.Flush: Rlgl.DrawRenderBatchActive(); break;
                case PaintOp.Quad: PlayQuad(data, ref at); break;
                case PaintOp.Orb:
                    DrawOrb(Read<uint>(data, ref at), Read<Vector2>(data, ref at), Read<float>(data, ref at), Read<RayColor>(data, ref at), Read<Vector4>(data, ref at));
                    break;
                // Without a length there is no way to skip an unknown record.
                default: throw new InvalidOperationException($"unknown drawing call {op} in a recording");
            }
        }
    }

    private static void PlayQuad(ReadOnlySpan<byte> data, ref int at)
    {
        var texture = Read<uint>(data, ref at);
        var c0 = Read<Paint.QuadCorner>(data, ref at);
        var c1 = Read<Paint.QuadCorner>(data, ref at);
        var c2 = Read<Paint.QuadCorner>(data, ref at);
        var c3 = Read<Paint.QuadCorner>(data, ref at);
        DrawQuad(texture, c0, c1, c2, c3);
    }

    internal static void DrawQuad(uint textureId, in Paint.QuadCorner c0, in Paint.QuadCorner c1, in Paint.QuadCorner c2, in Paint.QuadCorner c3)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(GL_QUADS);
        Corner(c0);
        Corner(c1);
        Corner(c2);
        Corner(c3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A tile's square for the liquid shader, corner by corner as raylib draws a texture (top left,
    /// bottom left, bottom right, top right: counter-clockwise on screen): the texture coordinate is
    /// the corner's place in the cell plus twice the symbol slot, the depth the level, and the
    /// normal (wobble, wobble's depth, 1), which rlgl keeps only as a direction.
    /// </summary>
    internal static void DrawOrb(uint textureId, Vector2 center, float size, RayColor color, Vector4 surface)
    {
        var half = size * 0.5f;
        // Slot 3 gives coordinates 6 to 7 and slot 4 starts at 8; the gap keeps one slot's right
        // edge distinct from the next one's left edge.
        var slot = 2f * surface.W;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(GL_QUADS);
        // Set once for all four corners. Scaling to unit length keeps ratios: (0.3, 0.4, 1) still
        // yields 0.3 as x / z.
        Rlgl.Normal3f(surface.Y, surface.Z, 1f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(slot, 0f);
        Rlgl.Vertex3f(center.X - half, center.Y - half, surface.X);
        Rlgl.TexCoord2f(slot, 1f);
        Rlgl.Vertex3f(center.X - half, center.Y + half, surface.X);
        Rlgl.TexCoord2f(slot + 1f, 1f);
        Rlgl.Vertex3f(center.X + half, center.Y + half, surface.X);
        Rlgl.TexCoord2f(slot + 1f, 0f);
        Rlgl.Vertex3f(center.X + half, center.Y - half, surface.X);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in Paint.QuadCorner c)
    {
        // Colour and texture coordinate are current state that the vertex picks up, so they must
        // come before it.
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.Y);
        Rlgl.Vertex2f(c.Position.X, c.Position.Y);
    }

    /// <summary>
    /// Mirrors Paint.WriteShader: id, then pointer, with no padding. The initializers run in the
    /// order written. The pointer is only meaningful while that shader stays loaded.
    /// </summary>
    private static Shader ReadShader(ReadOnlySpan<byte> data, ref int at)
        => new() { Id = Read<uint>(data, ref at), Locs = (int*)Read<nint>(data, ref at) };

    /// <summary>
    /// T must be the type that was written, since nothing in the bytes says so; a Rectangle moves
    /// the cursor by 16. Too few bytes left makes MemoryMarshal.Read throw.
    /// </summary>
    private static T Read<T>(ReadOnlySpan<byte> data, ref int at) where T : unmanaged
    {
        var value = MemoryMarshal.Read<T>(data[at..]);
        at += sizeof(T);
        return value;
    }
}
