using System.Numerics;

namespace Gatebreaker.Platform;

public enum Space { Self, World }

/// <summary>Told when a transform's world pose changes (own write or an ancestor's); the physics world keeps a list of them.</summary>
internal interface IPoseListener
{
    void PoseChanged(Transform t);
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// World space is left-handed: +X right, +Y up, +Z forward. A positive yaw turns +Z toward +X,
/// a positive pitch tilts the forward axis down. Euler angles are degrees applied Z, then X, then Y
/// about the world axes, and read back in [0, 360).
/// The world matrix is cached and rebuilt lazily after a change to this transform or an ancestor.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty;

    internal override bool CanBeDisabled => false;

    /// <summary>Counts changes to the world pose (own or inherited); systems compare it to see movement.</summary>
    public int Version { get; private set; }

    /// <summary>Set by a system that mirrors this pose (a physics body); told of every change.</summary>
    internal IPoseListener? PoseListener;
    /// <summary>Already in the listener's list of changed poses.</summary>
    internal bool PoseQueued;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!Finite(value)) { Refuse(nameof(LocalPosition), value.ToString()); return; }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!Finite(q)) { Refuse(nameof(LocalRotation), value.ToString()); return; }
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!Finite(value)) { Refuse(nameof(LocalScale), value.ToString()); return; }
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            var local = _parent is null ? value : _parent.InverseTransformPoint(value);
            // A parent scaled to nothing has no inverse: the local position would come out NaN.
            if (!Finite(value) || !Finite(local)) { Refuse(nameof(Position), value.ToString()); return; }
            _localPosition = local;
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            var local = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            if (!Finite(local)) { Refuse(nameof(Rotation), value.ToString()); return; }
            _localRotation = local;
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Euler.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>One pose: when either half is not finite, neither is taken.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Finite(position) || !Finite(Quaternion.Normalize(rotation)))
        {
            Refuse(Finite(position) ? nameof(Rotation) : nameof(Position), Finite(position) ? rotation.ToString() : position.ToString());
            return;
        }
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns about the own up axis by <paramref name="degrees"/> (positive turns right).</summary>
    public void TurnAboutUp(float degrees) => Rotate(new Vector3(0, degrees, 0), Space.Self);

    /// <summary>Rotates by Euler degrees, about the own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Euler.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Moves along the own axes (scaled by rotation only) or the world axes.</summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(delta, Rotation) : delta;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping up as close to <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Euler.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    /// <summary>Local point to world, with scale, rotation and position of this transform and its ancestors.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Local direction to world; rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world with rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Re-parents; by default the world pose stays as it was.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        if (parent is not null && parent.Engine != Engine) throw new InvalidOperationException("Objects of two engines cannot be joined.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            _localScale = parent is null ? scale : SafeDivide(scale, parent.LossyScale);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
        }
        MarkDirty();
        Engine.RefreshHierarchy(this);
        // Colliders below may now belong to another body (a weapon taken into a hand, an item dropped).
        Engine.GetSystem<Physics.PhysicsWorld>().ParentChanged(this);
    }

    /// <summary>A direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>The first descendant (depth first, not this transform) with that name, or null.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var deeper = c.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Puts back a local pose exactly as it was read (no normalizing), after it was drawn elsewhere.</summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        if (PoseListener is not null && !PoseQueued && !GameObject.Engine.DrawnPosesShown) PoseListener.PoseChanged(this);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private bool _refusedOnce;

    /// <summary>
    /// A NaN or infinite pose (or a rotation of no length) is never taken: the object keeps its last pose, so
    /// nothing that reads it (the renderer, the physics world, children) ever sees one. Said once per object, as
    /// the same fault usually repeats every frame.
    /// </summary>
    private void Refuse(string what, string value)
    {
        if (_refusedOnce) return;
        _refusedOnce = true;
        Engine.Log.Warning($"Refused {what} {value} for '{GameObject?.Name}': it must be finite; the object keeps its last pose (said once for this object).");
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);
}
