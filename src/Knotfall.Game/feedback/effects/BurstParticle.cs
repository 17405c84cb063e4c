using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Feedback;

/// <summary>
/// One bubble or sparkle of a burst: it flies off at <see cref="velocity"/>, slowed by drag and
/// pulled by gravity, and fades and shrinks over <see cref="lifetime"/> seconds of scaled time. Its
/// burst's root removes it (see <see cref="DestroySelfAfter"/>); this only moves and fades it.
/// </summary>
public sealed class BurstParticle : Behaviour
{
    /// <summary>World units per second.</summary>
    public Vector3 velocity;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float drag = 3f;
    /// <summary>Downward pull, world units per second squared.</summary>
    public float gravity;
    public float lifetime = 0.6f;
    private SpriteRenderer? _renderer;
    private Color _startColor;
    private Vector3 _startScale;
    private float _age;

    protected override void OnCreate()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _startColor = _renderer?.Color ?? Color.White;
        _startScale = Transform.LocalScale;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        velocity.Y -= gravity * dt;
        velocity *= MathF.Max(0f, 1f - drag * dt);
        Transform.LocalPosition += velocity * dt;

        var t = lifetime > 0f ? Math.Clamp(_age / lifetime, 0f, 1f) : 1f;
        Transform.LocalScale = _startScale * (1f - 0.5f * t);
        if (_renderer is not null) _renderer.Color = _startColor.WithAlpha(_startColor.A * (1f - t));
    }
}
