using System.Numerics;

namespace Knotfall.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object inside its parent. World values are derived on
/// every read by walking up the parents (hierarchies here are a handful of levels deep), so there is
/// no cached matrix to keep in step. Rotations are quaternions; a 2D game only ever turns about z,
/// and <see cref="RotationZ"/> reads and writes that angle in degrees.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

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

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Version++; } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Version++; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Version++; } }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring the shear that a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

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
        var inParent = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return _parent is null ? inParent : _parent.TransformPoint(inParent);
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
        const float toRad = MathF.PI / 180f;
        var q = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * toRad, eulerDegrees.X * toRad, eulerDegrees.Z * toRad);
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
        Version++;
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
    internal void DetachFromParentInternal() { _parent?._children.Remove(this); _parent = null; }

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
