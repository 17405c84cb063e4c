namespace Knotfall.Engine.Physics;

/// <summary>Named physics layers (up to 32) and which pairs collide. Every pair collides until told otherwise.</summary>
public sealed class PhysicsLayers
{
    private readonly List<string> _names = new() { "Default" };
    private readonly uint[] _matrix = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    public int Count => _names.Count;

    /// <summary>The index of a layer, adding it when new.</summary>
    public int Define(string name)
    {
        var i = _names.IndexOf(name);
        if (i >= 0) return i;
        if (_names.Count == 32) throw new InvalidOperationException("No more than 32 physics layers.");
        _names.Add(name);
        return _names.Count - 1;
    }

    /// <summary>The index of a layer by name, or -1.</summary>
    public int NameToLayer(string name) => _names.IndexOf(name);

    public string LayerToName(int layer) => layer >= 0 && layer < _names.Count ? _names[layer] : "";

    public void SetCollision(int a, int b, bool collide)
    {
        if (collide) { _matrix[a] |= 1u << b; _matrix[b] |= 1u << a; }
        else { _matrix[a] &= ~(1u << b); _matrix[b] &= ~(1u << a); }
        Changed?.Invoke();
    }

    public void SetCollision(string a, string b, bool collide) => SetCollision(Define(a), Define(b), collide);

    public bool Collides(int a, int b) => (_matrix[a] & (1u << b)) != 0;

    /// <summary>The layers a collider on <paramref name="layer"/> collides with, as a bit mask.</summary>
    public uint MaskFor(int layer) => _matrix[layer];

    internal event Action? Changed;
}
