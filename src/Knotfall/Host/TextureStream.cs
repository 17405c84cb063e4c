using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knotfall.Host;

/// <summary>
/// Fills a texture with all its mipmap levels a strip at a time, straight from a file, so that the
/// pictures never sit in memory twice (once read, once in the driver) while they go up; the
/// texture asks for its whole mipmap chain before the first level arrives, so that a software
/// driver does not make it twice either. Uses OpenGL 1.1 calls, which every desktop system's
/// OpenGL library exports; where they cannot be found, <see cref="Upload"/> returns null and the
/// caller reads the file whole instead.
/// </summary>
internal static unsafe class TextureStream
{
    private const uint GL_TEXTURE_2D = 0x0DE1, GL_RGBA = 0x1908, GL_RGBA8 = 0x8058, GL_UNSIGNED_BYTE = 0x1401;
    private const uint GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MAX_LEVEL = 0x813D;
    private const uint GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
    private const int GL_LINEAR = 0x2601, GL_LINEAR_MIPMAP_LINEAR = 0x2703, GL_CLAMP_TO_EDGE = 0x812F;
    private const int STRIP_BYTES = 256 * 1024;

    private sealed class Gl
    {
        public required delegate* unmanaged<int, uint*, void> GenTextures;
        public required delegate* unmanaged<uint, uint, void> BindTexture;
        public required delegate* unmanaged<uint, uint, int, void> TexParameteri;
        public required delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
        public required delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    }

    private static readonly Gl? s_gl = Find();

    private static Gl? Find()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            nint Get(string function) => NativeLibrary.TryGetExport(library, function, out var f) ? f : 0;
            var (gen, bind, param, image, sub) = (Get("glGenTextures"), Get("glBindTexture"), Get("glTexParameteri"), Get("glTexImage2D"), Get("glTexSubImage2D"));
            if (gen == 0 || bind == 0 || param == 0 || image == 0 || sub == 0) continue;
            return new Gl
            {
                GenTextures = (delegate* unmanaged<int, uint*, void>)gen,
                BindTexture = (delegate* unmanaged<uint, uint, void>)bind,
                TexParameteri = (delegate* unmanaged<uint, uint, int, void>)param,
                TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)image,
                TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)sub,
            };
        }
        return null;
    }

    /// <summary>
    /// A trilinear, edge-clamped texture of <paramref name="width"/> × <paramref name="height"/>
    /// RGBA pixels with <paramref name="levels"/> mipmap levels read in order from
    /// <paramref name="pixels"/>, the first <paramref name="skip"/> of them passed over (the texture
    /// is then that many times half the size); null (nothing made) when OpenGL's functions are
    /// missing. Needs an open window.
    /// </summary>
    public static Texture2D? Upload(Stream pixels, int width, int height, int levels, int skip = 0)
    {
        if (s_gl is not { } gl) return null;
        uint id;
        gl.GenTextures(1, &id);
        if (id == 0) return null;
        gl.BindTexture(GL_TEXTURE_2D, id);
        try
        {
            gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR_MIPMAP_LINEAR);
            gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
            gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_S, GL_CLAMP_TO_EDGE);
            gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_T, GL_CLAMP_TO_EDGE);
            gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAX_LEVEL, levels - skip - 1);
            for (var level = skip; level < levels; level++)
            {
                var (w, h) = ArtSheet.LevelSize(width, height, level);
                gl.TexImage2D(GL_TEXTURE_2D, level - skip, (int)GL_RGBA8, w, h, 0, GL_RGBA, GL_UNSIGNED_BYTE, null);
            }
            var strip = new byte[STRIP_BYTES];
            for (var level = 0; level < skip; level++)
            {
                var (w, h) = ArtSheet.LevelSize(width, height, level);
                for (var left = (long)w * h * 4; left > 0; left -= STRIP_BYTES)
                    pixels.ReadExactly(strip, 0, (int)Math.Min(STRIP_BYTES, left));
            }
            fixed (byte* buffer = strip)
            {
                for (var level = skip; level < levels; level++)
                {
                    var (w, h) = ArtSheet.LevelSize(width, height, level);
                    var rowsPerStrip = Math.Max(1, STRIP_BYTES / (w * 4));
                    for (var y = 0; y < h; y += rowsPerStrip)
                    {
                        var rows = Math.Min(rowsPerStrip, h - y);
                        pixels.ReadExactly(strip, 0, rows * w * 4);
                        gl.TexSubImage2D(GL_TEXTURE_2D, level - skip, 0, y, w, rows, GL_RGBA, GL_UNSIGNED_BYTE, buffer);
                    }
                }
            }
        }
        finally
        {
            gl.BindTexture(GL_TEXTURE_2D, 0);
        }
        var (topWidth, topHeight) = ArtSheet.LevelSize(width, height, skip);
        return new Texture2D { Id = id, Width = topWidth, Height = topHeight, Mipmaps = levels - skip, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
