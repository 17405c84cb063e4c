using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Bursts a fractured object: on its first frame every direct child (a piece) is detached where it
/// stands, given a light rigid body and an impulse away from this object's centre, and left to fall
/// for <see cref="destroyAfter"/> seconds; the emptied root goes at once.
/// </summary>
public sealed class FractureExplosion : Behaviour
{
    /// <summary>Below this distance a piece counts as sitting on the centre and has no outward direction.</summary>
    private const float CENTRE_DISTANCE = 0.00001f;

    // Explosion force to all children
    /// <summary>Upward impulse every piece gets, whatever its distance.</summary>
    public float upwardsForce;
    /// <summary>Base strength of the outward impulse.</summary>
    public float explosionForce = 1f;
    /// <summary>Half-width of the random amount added to <see cref="explosionForce"/> per piece (0 to 1).</summary>
    public float forceVariation = 0.1f;
    /// <summary>World distance at which the outward impulse has fallen to zero; greater than 0.</summary>
    public float explosionRadius = 5f;
    public float pieceWeight = 0.3f;
    public float pieceGravityScale = 2f;
    // Destroy parts after...
    /// <summary>Seconds of scaled time each piece lives after the burst.</summary>
    public float destroyAfter = 1f;
    private Transform _transform = null!;

    protected override void OnCreate() => _transform = Transform;

    protected override void OnFirstFrame()
    {
        // Collected first: detaching changes the child list.
        var pieces = new List<Transform>(_transform.ChildCount);
        for (var i = 0; i < _transform.ChildCount; i++) pieces.Add(_transform.GetChild(i));

        foreach (var piece in pieces)
        {
            piece.SetParent(null, worldPositionStays: true);
            var body = piece.GameObject.AddComponent<RigidBody2D>();
            body.Mass = pieceWeight;
            body.GravityScale = pieceGravityScale;
            var r = Random.Range(-forceVariation, forceVariation);
            AddExplosionForce2D(body, _transform.Position, explosionForce + r, explosionRadius);
            piece.GameObject.Destroy(destroyAfter);
        }
        GameObject.Destroy();
    }

    /// <summary>
    /// Gives one piece the upward impulse and an outward impulse of <paramref name="force"/> that
    /// falls off linearly to nothing at <paramref name="radius"/>. The distance is
    /// measured in 3D, so a piece off the game plane is pushed less.
    /// </summary>
    public void AddExplosionForce2D(RigidBody2D body, Vector3 origin, float force, float radius)
    {
        body.AddImpulse(new Vector2(0f, upwardsForce));
        var d = body.Transform.Position - origin;
        var dist = d.Length();
        var falloff = 1f - dist / radius;
        var dir = dist > CENTRE_DISTANCE ? d / dist : Vector3.Zero;
        var f = falloff > 0f ? force : 0f;
        body.AddImpulse(new Vector2(dir.X * f * falloff, dir.Y * f * falloff));
    }
}
