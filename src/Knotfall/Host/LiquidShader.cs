using System.Numerics;
using System.Reflection;
using Material = Knotfall.Engine.Rendering.Material;
using Knotfall.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Knotfall.Engine.Rendering.Color;

namespace Knotfall.Host;

/// <summary>
/// Draws tiles as glass orbs holding coloured liquid, with the GLSL shaders in Shaders/liquid.vs
/// and liquid.fs. Each tile's own material carries "_WobbleX", "_WobbleZ" and "_FillAmount"; they
/// travel with the corners of that tile's quad (<see cref="Paint.Orb"/>), so a run of tiles shares
/// one shader mode and goes to the graphics driver in one batch.
/// </summary>
public sealed class LiquidShader : IDisposable
{
    public const string WOBBLE_X = "_WobbleX";
    public const string WOBBLE_Z = "_WobbleZ";
    public const string FILL_AMOUNT = "_FillAmount";

    private readonly Shader _shader;
    private readonly Atlas _atlas;
    private bool _active;

    private LiquidShader(Shader shader, Atlas atlas)
    {
        _shader = shader;
        _atlas = atlas;
        SetShaderValue(shader, GetShaderLocation(shader, "shineRect"), atlas.ShineUv, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, GetShaderLocation(shader, "orbRadius"), TileArt.RADIUS, ShaderUniformDataType.Float);
        var slots = atlas.SymbolSlots();
        SetShaderValueV(shader, GetShaderLocation(shader, "symbolRects"), slots, ShaderUniformDataType.Vec4, slots.Length);
    }

    /// <summary>The fragment shader's source, shipped inside the executable.</summary>
    public static string Source() => Resource("liquid.fs");

    /// <summary>The vertex shader's source, shipped inside the executable; it hands each corner's tile values on.</summary>
    public static string VertexSource() => Resource("liquid.vs");

    private static string Resource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Knotfall.Host.Shaders." + name)
            ?? throw new InvalidOperationException($"the liquid shader's {name} is not built into the executable");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Names a fragment shader file to draw the tiles with instead of the built-in one, for trying a change without a rebuild.</summary>
    public const string OVERRIDE_VARIABLE = "KNOTFALL_LIQUID_SHADER";
    /// <summary>A fragment shader is a few kilobytes; an override far beyond that is no shader.</summary>
    public const long MAX_OVERRIDE_BYTES = 256 * 1024;

    /// <summary>
    /// The shader's source: the shipped one when <paramref name="overrideFile"/> is empty, else that
    /// file, read as any file from outside is (no pipe waited on, no endless device read to the
    /// end, UTF-8 text within <see cref="MAX_OVERRIDE_BYTES"/>). Null, with the reason naming the
    /// file, when it cannot be used.
    /// </summary>
    public static string? Code(string? overrideFile, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(overrideFile)) return Source();
        var bytes = BoundedFile.TryRead(overrideFile, MAX_OVERRIDE_BYTES, out _, out var why);
        if (bytes is null) problem = $"{OVERRIDE_VARIABLE}: '{overrideFile}' {why}";
        else if (!System.Text.Unicode.Utf8.IsValid(bytes) || bytes.Contains((byte)0)) problem = $"{OVERRIDE_VARIABLE}: '{overrideFile}' is not shader text (UTF-8, no NUL bytes)";
        return problem is null ? System.Text.Encoding.UTF8.GetString(bytes!) : null;
    }

    /// <summary>
    /// Compiles the shader (the file named by <see cref="OVERRIDE_VARIABLE"/> if set, else the
    /// shipped one); returns null after one warning when it cannot be read or does not compile, and
    /// the tiles are then drawn as plain orbs. Needs an open window.
    /// </summary>
    public static LiquidShader? Load(Atlas atlas, TextWriter stderr)
    {
        if (Code(Environment.GetEnvironmentVariable(OVERRIDE_VARIABLE), out var problem) is not { } code)
        {
            stderr.WriteLine($"warning: liquid shader: {problem}; drawing plain orbs");
            return null;
        }
        var shader = LoadShaderFromMemory(VertexSource(), code);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !IsShaderValid(shader))
        {
            stderr.WriteLine("warning: liquid shader: it did not compile on this graphics driver; drawing plain orbs");
            return null;
        }
        return new LiquidShader(shader, atlas);
    }

    /// <summary>
    /// The shader's view of a tile's material: the surface's height at the orb's middle, in orb radii
    /// (−1 empty, 1 full), and the wobble's tilt and depth. "_FillAmount".y is the surface's offset
    /// from the top of the orb, −(1 − fill) for a tile at rest; the liquid stands that fraction of
    /// the orb's height below the top (a fill of 0.62 fills 62% of the height), in drawn radii, so a
    /// tile shrinking into the tray keeps its level.
    /// </summary>
    public static (float Level, float Wobble, float WobbleZ) Uniforms(Material material)
    {
        if (!material.HasProperty(FILL_AMOUNT)) return (DEFAULT_LEVEL, 0f, 0f);
        var level = Math.Clamp(1f + 2f * material.GetVector(FILL_AMOUNT).Y, -1.1f, 1.1f);
        return (level, material.GetFloat(WOBBLE_X), material.GetFloat(WOBBLE_Z));
    }

    /// <summary>Where the surface stands before the first frame has written the material: a tile's usual fill.</summary>
    public const float DEFAULT_LEVEL = 0.24f;

    /// <summary>Starts a run of liquid tiles (a no-op inside one).</summary>
    public void Begin()
    {
        if (_active) return;
        Paint.BeginShader(_shader);
        _active = true;
    }

    /// <summary>Ends the run, if one is open.</summary>
    public void End()
    {
        if (!_active) return;
        Paint.EndShader();
        _active = false;
    }

    /// <summary>One tile, inside <see cref="Begin"/> and <see cref="End"/>: its values go with its quad, so nothing is drawn in between.</summary>
    public void DrawTile(Vector2 center, float diameter, EngineColor color, string? symbol, Material material)
    {
        var (level, wobble, wobbleZ) = Uniforms(material);
        var surface = new Vector4(Steady(level), Steady(wobble), Steady(wobbleZ), _atlas.SymbolSlot(symbol));
        Paint.Orb(_atlas.TextureId, center, diameter / TileArt.RADIUS, RaylibColors.ToRay(color), surface);
    }

    /// <summary>
    /// A value kept to 1/1024: the surface of a tile that still creeps moves by less than a
    /// hundredth of a pixel, and the frame is the same picture as the one on screen.
    /// </summary>
    private static float Steady(float value) => MathF.Round(value * 1024f) / 1024f;

    public void Dispose() => UnloadShader(_shader);
}
