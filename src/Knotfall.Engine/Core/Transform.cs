using System.Numerics;

namespace Knotfall.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object inside its parent. The world matrix and rotation
/// are kept, computed on the first read after a change: changing a transform's local values or its
/// parent marks it and its whole subtree stale (a stale transform's descendants are always stale,
/// since a descendant is only brought up to date through its ancestors). Swipe tests and drawing
/// read the world positions of hundreds of rope ends per frame, so these reads must be cheap.
/// Rotations are quaternions; a 2D game only ever turns about z, and <see cref="RotationZ"/> reads
/// and writes that angle in degrees.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _worldValid;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => _parent;
    public Transform Root => _parent is null ? this : _parent.Root;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform's local values, so that physics can tell code moves.</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }

    public Vector3 Position
    {
        get { EnsureWorld(); return _world.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring the shear that a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale { get { EnsureWorld(); return _lossyScale; } }

    /// <summary>The local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld { get { EnsureWorld(); return _world; } }

    private void Changed()
    {
        Version++;
        Invalidate();
    }

    private void Invalidate()
    {
        if (!_worldValid) return;
        _worldValid = false;
        for (var i = 0; i < _children.Count; i++) _children[i].Invalidate();
    }

    private void EnsureWorld()
    {
        if (_worldValid) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _world = local * _parent._world;
            _worldRotation = _parent._worldRotation * _localRotation;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldValid = true;
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float RotationZ
    {
        get => ZAngle(Rotation);
        set => Rotation = FromZ(value);
    }

    public float LocalRotationZ
    {
        get => ZAngle(_localRotation);
        set => LocalRotation = FromZ(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return Vector3.Transform(local, _world);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = _parent is null ? world : _parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            SafeDivide(unrotated.X, _localScale.X),
            SafeDivide(unrotated.Y, _localScale.Y),
            SafeDivide(unrotated.Z, _localScale.Z));
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns the object in its own space by Euler angles in degrees (applied z, then x, then y).</summary>
    public void RotateLocal(Vector3 eulerDegrees)
    {
        const float TO_RAD = MathF.PI / 180f;
        var q = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * TO_RAD, eulerDegrees.X * TO_RAD, eulerDegrees.Z * TO_RAD);
        LocalRotation = _localRotation * q;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root when null). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        if (parent is not null && parent.GameObject.Engine != GameObject.Engine)
            throw new InvalidOperationException("Objects of different engines cannot be parented.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        Changed();
        GameObject.Engine.Structure.Touch(GameObject, below: true);
        GameObject.OnParentChanged(wasRoot);
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);
    internal void DetachFromParentInternal()
    {
        _parent?._children.Remove(this);
        _parent = null;
        Changed();
        GameObject.Engine.Structure.Touch(GameObject, below: true);
    }

    public static float ZAngle(Quaternion q)
    {
        // Angle about z of a rotation that turns only about z (the general case projects onto z).
        var siny = 2f * (q.W * q.Z + q.X * q.Y);
        var cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        return MathF.Atan2(siny, cosy) * 180f / MathF.PI;
    }

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    public override string ToString() => $"Transform({Name})";
}
