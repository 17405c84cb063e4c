using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Drives a liquid material from its object's motion: sideways speed makes the surface wobble
/// ("_WobbleX", "_WobbleZ") and "_FillAmount" tells the shader where the surface stands relative to
/// the object. The values go to the renderer's own copy of its material, so tiles that share a
/// colour's material wobble each on their own. Nothing moves while the game is (nearly) paused.
/// </summary>
public sealed class Liquid : Behaviour
{
    private const float TWO_PI = 6.2831855f;
    /// <summary>Below this time scale the liquid freezes and forgets nothing: the next frame measures the whole move.</summary>
    private const float MIN_TIME_SCALE = 0.1f;

    private static readonly string s_WobbleX = "_WobbleX";
    private static readonly string s_WobbleZ = "_WobbleZ";
    private static readonly string s_FillAmount = "_FillAmount";

    /// <summary>Fill level, 0 to 1.</summary>
    public float fillAmount = 0.8f;
    /// <summary>Half-width of a random change of the fill level made once when created (0 to 0.2).</summary>
    public float fillVariation;
    /// <summary>Gain from sideways speed to wobble, and the wobble's limit.</summary>
    public float maxWobble = 10f;
    /// <summary>Cycles per second of the pulse.</summary>
    public float wobbleSpeedMove = 5f;
    /// <summary>Rate per second at which the wobble falls back.</summary>
    public float recovery = 1f;
    public MeshRenderer? meshRenderer;
    /// <summary>Its bounds give the liquid's centre.</summary>
    public Mesh? mesh;
    private Transform _transform = null!;
    private float _time;
    private float _wobbleAmountToAddX;
    private float _pulse;
    private float _wobbleAmountX;
    private Vector3 _lastPos;
    private Vector3 _velocity;
    private Vector3 _currPos;
    private Vector3 _worldPos;
    private Vector3 _pos;
#pragma warning disable CS0414 // Taken with the liquid for the shader's view; the wobble itself never reads it.
    private Camera? _camera;
#pragma warning restore CS0414
    /// <summary>The renderer's own material once it has been given one.</summary>
    private Material? _ownMaterial;

    protected override void OnCreate()
    {
        _lastPos = Transform.Position;
        _transform = Transform;
        _camera = Engine.MainCamera;
        fillAmount += Random.Range(-fillVariation, fillVariation);
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        // A zero-length frame has no speed to measure; treat it like the pause.
        if (Time.TimeScale < MIN_TIME_SCALE || dt <= 0f) return;

        _currPos = _transform.Position;
        _velocity = (_lastPos - _currPos) / dt;
        _wobbleAmountToAddX = Math.Clamp(_velocity.X * maxWobble, -maxWobble, maxWobble);
        _time = dt;
        _wobbleAmountToAddX += (0f - _wobbleAmountToAddX) * Math.Clamp(dt * recovery, 0f, 1f);
        _pulse = TWO_PI * wobbleSpeedMove;
        _wobbleAmountX = _wobbleAmountToAddX * (_pulse * _time >= 0f ? 1f : -1f);

        var material = OwnMaterial();
        material.SetFloat(s_WobbleX, _wobbleAmountX);
        material.SetFloat(s_WobbleZ, 0f);

        _worldPos = _transform.TransformPoint(mesh!.LocalBounds.Center);
        _pos = _worldPos - _currPos - new Vector3(0f, 1f - fillAmount, 0f);
        material.SetVector(s_FillAmount, new Vector4(_pos, 0f));

        _lastPos = _currPos;
    }

    /// <summary>The renderer's material, copied the first time (and again if someone hands the renderer a shared one later).</summary>
    private Material OwnMaterial()
    {
        var renderer = meshRenderer!;
        if (!ReferenceEquals(renderer.Material, _ownMaterial))
        {
            _ownMaterial = renderer.Material.Clone();
            renderer.Material = _ownMaterial;
        }
        return _ownMaterial;
    }
}
