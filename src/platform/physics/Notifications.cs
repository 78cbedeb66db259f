using System.Numerics;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// Implemented by behaviours that want to hear about triggers. Called after a physics step on the behaviours
/// of the object that owns the collider and of its rigid body's object.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>
/// Implemented by behaviours that want to hear, after every physics step, about each collider still inside a
/// trigger (on the same receivers as <see cref="ITriggerHandler"/>, the step of the enter included). A sensor
/// that was switched off while something walked in sees it here as soon as it runs again.
/// </summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>Implemented by behaviours that want to hear about solid contacts (never triggers).</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionExit(Collision collision);
}

/// <summary>
/// One contact seen from one side: the other collider and its object, where they touched and the normal
/// pointing from the other object toward this one. An exit carries the last contact seen.
/// The other collider may already be disabled or destroyed when an exit arrives (its name and tag still read).
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        GameObject = collider.GameObject;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject { get; }
    public Transform Transform => GameObject.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;
    public int Layer => GameObject.Layer;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>The other body's velocity minus this one's, at the time of the event.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>What a ray or a sweep hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>For a ray, where it entered the collider; for a sweep, the first touching point on the collider.</summary>
    public Vector3 Point { get; }
    /// <summary>The surface normal at the hit, facing back toward the caster.</summary>
    public Vector3 Normal { get; }
    /// <summary>How far the ray (or the swept shape) travelled before the hit.</summary>
    public float Distance { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public string Name => Collider.GameObject.Name;
    public int Layer => Collider.GameObject.Layer;
}

/// <summary>Whether queries report triggers.</summary>
public enum QueryTriggers { Ignore, Collide }

/// <summary>Layer masks: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int AllLayers = ~0;
    public const int None = 0;

    public static int Of(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        return 1 << layer;
    }

    public static int Of(int layerA, int layerB) => Of(layerA) | Of(layerB);

    /// <summary>Whether the layer's bit is set; a layer outside 0 to 31 is in no mask.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;
}
