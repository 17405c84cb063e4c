using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Formation;

/// <summary>
/// A short burst of round specks that fly out from where it is spawned, shrink and fade; the
/// object removes itself when they are gone. The board's rope-break and landing effects.
/// </summary>
/// <remarks>
/// The specks of a burst are one shape and always one colour and opacity, so they are copies of
/// one mesh on one renderer (<see cref="MeshRenderer.Copies"/>): a swipe that cuts twenty ropes
/// makes twenty bursts in a frame, not a hundred and forty objects.
/// </remarks>
public sealed class BoardBurst : Behaviour
{
    public const int SORTING_ORDER = 40;

    public Color color = new(1f, 0.9f, 0.7f);
    public int specks = 7;
    public float speed = 2.5f;
    public float lifetime = 0.35f;
    public float speckSize = 0.16f;
    /// <summary>Specks fly at random angles and speeds; without, they spread evenly (and use no random numbers).</summary>
    public bool jitter = true;
    private MeshCopy[] _specks = [];
    private Vector3[] _velocities = [];
    private MeshRenderer? _renderer;
    private float _age;

    /// <summary>Where the specks are now (in the burst's space) and their size factor.</summary>
    public IReadOnlyList<MeshCopy> Specks => _specks;

    protected override void OnCreate()
    {
        var count = Math.Max(0, specks);
        _specks = new MeshCopy[count];
        _velocities = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var angle = (i + (jitter ? Random.Range(0f, 0.6f) : 0.3f)) * MathF.Tau / count;
            _specks[i] = new MeshCopy(Vector3.Zero, 1f);
            _velocities[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * speed * (jitter ? Random.Range(0.6f, 1.2f) : 0.9f);
        }
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Mesh = new Mesh(MeshShape.Circle, new Vector2(speckSize));
        _renderer.Material = new Material(color);
        _renderer.SortingOrder = SORTING_ORDER;
        _renderer.Copies = _specks;
        GameObject.Destroy(lifetime);
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        var k = Math.Clamp(1f - _age / lifetime, 0f, 1f);
        for (var i = 0; i < _specks.Length; i++)
            _specks[i] = new MeshCopy(_specks[i].LocalPosition + _velocities[i] * Time.DeltaTime * k, k);
        if (_renderer is not null) _renderer.Material.Color = color.WithAlpha(k);
    }
}
