using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}

/// <summary>
/// A collision volume of a scene object. It joins the rigid body on its own object or on the nearest ancestor
/// that has one (several colliders of one body make a compound); with no rigid body above it, it is static.
/// Moved under another parent, it joins the body it now sits under (or becomes static) before the next step or query.
/// The object's layer decides what it collides with (see <see cref="PhysicsWorld.IgnoreLayerCollision"/>);
/// a trigger collides with nothing and reports overlaps instead. The transform's scale applies.
/// Changing a size, the scale (its own or a parent's), or, under a body, its place on that body rebuilds its shape
/// before the next step or query.
/// A zero or negative size is logged as an error naming the object, and the collider stays out of the world.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports enter and exit to its behaviours and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Body;

    public int Layer => GameObject.Layer;

    /// <summary>The world-space box around the collider (for example, the top height of a water volume is <c>Bounds.Max.Y</c>).</summary>
    public Bounds Bounds => World is not null && IsLive ? World.BoundsOf(this) : new Bounds(Transform.Position, Transform.Position);

    // ----- world bookkeeping (owned by PhysicsWorld) -----
    internal PhysicsWorld? World;
    internal int Id;
    internal int Index = -1;
    internal RigidBody? Body;
    internal JBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal bool NeedsRebuild = true;
    internal bool Invalid;
    internal int SyncedVersion;
    /// <summary>For a static collider: where its shape sits in the object's frame.</summary>
    internal Vector3 StaticCenter;
    internal Quaternion StaticRotation = Quaternion.Identity;
    /// <summary>The transform's scale when the shape was made; another scale rebuilds it.</summary>
    internal Vector3 BuiltScale;
    /// <summary>For a collider of a body on another object: where it sat in the body's frame when the shape was made.</summary>
    internal Vector3 BodyOffset;
    internal Quaternion BodyRotation = Quaternion.Identity;

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Call from size setters: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged() => World?.OnShapeChanged(this);

    /// <summary>Why the sizes cannot make a shape at this scale, or null when they can.</summary>
    internal abstract string? Validate(Vector3 scale);

    /// <summary>
    /// The shape in the collider's own frame, already scaled, and where that frame sits in the object's
    /// (unscaled) frame.
    /// </summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion rotation);

    internal static string Describe(Vector3 v) => $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})";
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One, _center;

    /// <summary>Edge lengths in the object's local units.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    internal override string? Validate(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        if (!Conversions.IsFinite(_size) || _size.X <= 0 || _size.Y <= 0 || _size.Z <= 0 || s.X <= 0 || s.Y <= 0 || s.Z <= 0)
            return $"box size {Describe(_size)} at scale {Describe(scale)} must be positive";
        return null;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        return new OwnedBox(this, Conversions.ToJitter(Vector3.Abs(_size * scale)));
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>The largest axis of the scale applies to the radius, so the sphere stays round.</summary>
    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal override string? Validate(Vector3 scale)
        => float.IsFinite(_radius) && _radius > 0 && _radius * MaxAbs(scale) > 0 ? null : $"sphere radius {_radius} at scale {Describe(scale)} must be positive";

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
        return new OwnedSphere(this, _radius * MaxAbs(scale));
    }
}

public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private Vector3 _center;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    /// <summary>End to end, caps included; a height below twice the radius makes a sphere.</summary>
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    internal override string? Validate(Vector3 scale)
    {
        ScaledSize(scale, out float r, out float h);
        if (!float.IsFinite(_radius) || !float.IsFinite(_height) || _radius <= 0 || _height <= 0 || r <= 0 || h <= 0)
            return $"capsule radius {_radius} and height {_height} at scale {Describe(scale)} must be positive";
        return null;
    }

    private void ScaledSize(Vector3 scale, out float radius, out float height)
    {
        var s = Vector3.Abs(scale);
        (float along, float across) = _direction switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        radius = _radius * across;
        height = _height * along;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        ScaledSize(scale, out float r, out float h);
        center = _center * scale;
        // Jitter2 capsules run along their local Y axis.
        rotation = _direction switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        return new OwnedCapsule(this, r, MathF.Max(0, h - 2 * r));
    }
}

/// <summary>
/// Static level geometry from triangles (vertices in the object's local space, three indices per triangle).
/// A mesh collider never joins a rigid body; under one it is refused with an error.
/// Rays hit a triangle from the side its normal (b − a) × (c − a) faces, edges included; sweeps and bodies meet
/// both sides.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? throw new ArgumentNullException(nameof(vertices));
        _indices = indices ?? throw new ArgumentNullException(nameof(indices));
        ShapeChanged();
    }

    internal override string? Validate(Vector3 scale)
    {
        if (_indices.Length == 0 || _indices.Length % 3 != 0) return $"mesh needs a whole number of triangles, got {_indices.Length} indices";
        foreach (int i in _indices)
            if ((uint)i >= (uint)_vertices.Length) return $"mesh index {i} is outside its {_vertices.Length} vertices";
        foreach (var v in _vertices)
            if (!Conversions.IsFinite(v)) return "mesh vertices must be finite";
        if (scale.X == 0 || scale.Y == 0 || scale.Z == 0) return $"mesh scale {Describe(scale)} must not be zero";
        return null;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion rotation)
        => throw new InvalidOperationException("Mesh colliders build their triangles through CreateTriangles.");

    internal void CreateTriangles(Vector3 scale, List<RigidBodyShape> into)
    {
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Conversions.ToJitter(_vertices[i] * scale);
        var mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }
}
