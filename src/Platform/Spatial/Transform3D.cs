using System.Numerics;
using Platform.Core;

namespace Platform.Spatial;

/// <summary>
/// Placement of an object in the 3D scene: position, rotation and scale relative to the nearest
/// parent object that has one (the world when none has). x points right, y up, z forward (away
/// from a camera that looks along +z). Rotations are quaternions; Euler angles in degrees are read
/// and set through <see cref="EulerAngles"/>. World values are computed from the parent chain on
/// each read, so they never go stale. Main thread.
/// </summary>
public sealed class Transform3D : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>The object's placement, added when it has none yet.</summary>
    public static Transform3D Of(SceneObject obj) => obj.GetOrAddComponent<Transform3D>();

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => _localRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The placement this one is relative to: the parent object's, or none at the top.</summary>
    public Transform3D? parent => Owner?.Parent?.GetComponent<Transform3D>();

    public Vector3 position
    {
        get => Vector3.Transform(Vector3.Zero, localToWorldMatrix);
        set => _localPosition = parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion rotation
    {
        get => parent is { } p ? Quaternion.Normalize(p.rotation * _localRotation) : _localRotation;
        set => _localRotation = parent is { } p ? Quaternion.Normalize(Quaternion.Inverse(p.rotation) * value) : Quaternion.Normalize(value);
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The scale in the world, axis by axis (exact while the parents are not turned against a non-uniform scale).</summary>
    public Vector3 lossyScale => parent is { } p ? p.lossyScale * _localScale : _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Local to world, for row vectors (System.Numerics order: scale, then turn, then move).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent is { } p ? local * p.localToWorldMatrix : local;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>
    /// Moves the object under <paramref name="newParent"/>'s object (none: to the top of its scene).
    /// With <paramref name="worldPositionStays"/> its position, rotation and scale in the world are kept.
    /// </summary>
    public void SetParent(Transform3D? newParent, bool worldPositionStays = true)
    {
        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        Owner.SetParent(newParent?.Owner);
        if (!worldPositionStays) return;
        var p = parent;
        _localPosition = p != null ? p.InverseTransformPoint(worldPosition) : worldPosition;
        _localRotation = p != null ? Quaternion.Normalize(Quaternion.Inverse(p.rotation) * worldRotation) : worldRotation;
        _localScale = p != null ? SafeDivide(worldScale, p.lossyScale) : worldScale;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>, its up axis towards <paramref name="worldUp"/> (default: the world's up).</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var direction = target - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform3D target, Vector3? worldUp = null) => LookAt(target.position, worldUp);

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var turn = EulerAngles.ToQuaternion(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, given in the object's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> and whose up axis leans towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up and forward are parallel: any right axis across forward will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X != 0 ? a.X / b.X : a.X, b.Y != 0 ? a.Y / b.Y : a.Y, b.Z != 0 ? a.Z / b.Z : a.Z);
}
