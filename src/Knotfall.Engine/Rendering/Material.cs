using System.Numerics;

namespace Knotfall.Engine.Rendering;

/// <summary>
/// A material: a colour, the name of a shader the host knows, and named float and 4-vector
/// properties that the shader reads. Headless runs keep the values, so tests can read them.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();

    public Material(Color color, string shader = "default")
    {
        Color = color;
        Shader = shader;
    }

    public Color Color { get; set; }
    public string Shader { get; set; }
    public string? Name { get; set; }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material(Color, Shader) { Name = Name };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        return m;
    }
}
