using System.Numerics;

namespace Knotfall.Engine.Rendering;

/// <summary>
/// A material: a colour, the name of a shader the host knows, and named float and 4-vector
/// properties that the shader reads. Headless runs keep the values, so tests can read them.
/// </summary>
public sealed class Material
{
    // Made at the first property set: most materials (a speck, a plain shape) carry only a colour.
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Vector4>? _vectors;

    public Material(Color color, string shader = "default")
    {
        Color = color;
        Shader = shader;
    }

    public Color Color { get; set; }
    public string Shader { get; set; }
    public string? Name { get; set; }

    public void SetFloat(string name, float value) => (_floats ??= new())[name] = value;
    public float GetFloat(string name) => _floats is not null && _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetVector(string name, Vector4 value) => (_vectors ??= new())[name] = value;
    public Vector4 GetVector(string name) => _vectors is not null && _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasProperty(string name) => (_floats?.ContainsKey(name) ?? false) || (_vectors?.ContainsKey(name) ?? false);

    public Material Clone()
    {
        var m = new Material(Color, Shader) { Name = Name };
        if (_floats is not null) m._floats = new Dictionary<string, float>(_floats);
        if (_vectors is not null) m._vectors = new Dictionary<string, Vector4>(_vectors);
        return m;
    }
}
