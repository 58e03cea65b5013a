using Brisa.Engine.Components;
using Brisa.Engine.Maths;

namespace Brisa.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a node relative to its parent. A zero scale axis is allowed:
/// conversions into local space divide per axis and answer 0 on that axis instead of inverting a singular matrix.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>The parent's transform, or null for a root.</summary>
    public Transform? Parent => Node.Parent?.Transform;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value.Normalized;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => _localRotation = Quaternion.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is { } p ? p.Rotation * _localRotation : _localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>Approximate world scale (product of the scales up the tree; exact without rotated skew).</summary>
    public Vector3 LossyScale => Parent is { } p ? Vector3.Scale(p.LossyScale, _localScale) : _localScale;

    public Vector3 Right => Rotation * Vector3.Right;
    public Vector3 Up => Rotation * Vector3.Up;
    public Vector3 Forward => Rotation * Vector3.Forward;

    /// <summary>Local to world matrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.TRS(LocalPosition, _localRotation, _localScale);
            return Parent is { } p ? p.LocalToWorldMatrix * local : local;
        }
    }

    /// <summary>World to local matrix, built from the inverse parts so a zero scale axis maps to 0 rather than failing.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var inverseScale = Vector3.SafeDivide(Vector3.One, _localScale);
            var inverseRotation = Quaternion.Inverse(_localRotation);
            var local = Matrix4x4.Scale(inverseScale) * Matrix4x4.Rotate(inverseRotation) * Matrix4x4.Translate(-LocalPosition);
            return Parent is { } p ? local * p.WorldToLocalMatrix : local;
        }
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var inParent = LocalPosition + _localRotation * Vector3.Scale(_localScale, local);
        return Parent is { } p ? p.TransformPoint(inParent) : inParent;
    }

    /// <summary>World point to local; a zero scale axis gives 0 on that axis.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is { } p ? p.InverseTransformPoint(world) : world;
        return Vector3.SafeDivide(Quaternion.Inverse(_localRotation) * (inParent - LocalPosition), _localScale);
    }

    /// <summary>Local direction to world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>Local vector to world (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var v = _localRotation * Vector3.Scale(_localScale, vector);
        return Parent is { } p ? p.TransformVector(v) : v;
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var inParent = Parent is { } p ? p.InverseTransformVector(vector) : vector;
        return Vector3.SafeDivide(Quaternion.Inverse(_localRotation) * inParent, _localScale);
    }

    /// <summary>Moves by <paramref name="translation"/>, along the node's own axes by default.</summary>
    public void Translate(Vector3 translation, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, around the node's own axes by default.</summary>
    public void Rotate(Vector3 eulerAngles, Space space = Space.Self)
    {
        var q = Quaternion.Euler(eulerAngles);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> around <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public int ChildCount => Node.ChildCount;
    public Transform GetChild(int index) => Node.GetChild(index).Transform;
    public void SetParent(Transform? parent, bool keepWorld = true) => Node.SetParent(parent?.Node, keepWorld);

    /// <summary>Copies the local placement of another transform (used when copying nodes).</summary>
    internal virtual void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    /// <summary>The raw stored local position, without any layout.</summary>
    private protected Vector3 StoredLocalPosition { get => _localPosition; set => _localPosition = value; }
}
