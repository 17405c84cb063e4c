using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Formation;

/// <summary>
/// A short burst of round specks that fly out from where it is spawned, shrink and fade; the
/// object removes itself when they are gone. The board's rope-break and landing effects.
/// </summary>
public sealed class BoardBurst : Behaviour
{
    public Color color = new(1f, 0.9f, 0.7f);
    public int specks = 7;
    public float speed = 2.5f;
    public float lifetime = 0.35f;
    public float speckSize = 0.16f;
    private readonly List<(Transform Speck, Vector3 Velocity, MeshRenderer Renderer)> _specks = new();
    private float _age;

    protected override void OnCreate()
    {
        for (var i = 0; i < specks; i++)
        {
            var angle = (i + Random.Range(0f, 0.6f)) * MathF.Tau / specks;
            var speck = GameObject.CreateChild("Speck");
            var renderer = speck.AddComponent<MeshRenderer>();
            renderer.Mesh = new Mesh(MeshShape.Circle, new Vector2(speckSize));
            renderer.Material = new Material(color);
            renderer.SortingOrder = 40;
            var v = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * speed * Random.Range(0.6f, 1.2f);
            _specks.Add((speck.Transform, v, renderer));
        }
        GameObject.Destroy(lifetime);
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        var k = Math.Clamp(1f - _age / lifetime, 0f, 1f);
        foreach (var (speck, velocity, renderer) in _specks)
        {
            speck.LocalPosition += velocity * Time.DeltaTime * k;
            speck.LocalScale = new Vector3(k, k, 1f);
            renderer.Material.Color = color.WithAlpha(k);
        }
    }
}
