using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

/// <summary>A headless engine with one physics step per frame, and builders for tiny scenes.</summary>
internal sealed class PhysicsFixture : EngineFixture
{
    public const float Step = 0.02f;

    public PhysicsFixture() : base(new EngineOptions(), Step) => World = Engine.GetSystem<PhysicsWorld>();

    public PhysicsWorld World { get; }

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Run(int steps) => StepFrames(steps);

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));

    public GameObject Object(string name, Vector3 position, Action<GameObject>? build = null, Transform? parent = null)
    {
        GameObject o = null!;
        Engine.Build(() =>
        {
            o = Engine.CreateObject(name, parent);
            o.Transform.Position = position;
            build?.Invoke(o);
        });
        return o;
    }

    /// <summary>A static floor whose top face is at y = <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0, int layer = 0) => Object("Ground", new Vector3(0, top - 0.5f, 0), o =>
    {
        o.Layer = layer;
        o.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    });

    public static RigidBody Body(GameObject o, float mass = 1)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public GameObject Sphere(string name, Vector3 position, float radius = 0.5f, bool dynamic = true, bool trigger = false, int layer = 0)
        => Object(name, position, o =>
        {
            o.Layer = layer;
            var c = o.AddComponent<SphereCollider>();
            c.Radius = radius;
            c.IsTrigger = trigger;
            if (dynamic) Body(o);
        });

    public GameObject Box(string name, Vector3 position, Vector3 size, bool dynamic = false, bool trigger = false, int layer = 0)
        => Object(name, position, o =>
        {
            o.Layer = layer;
            var c = o.AddComponent<BoxCollider>();
            c.Size = size;
            c.IsTrigger = trigger;
            if (dynamic) Body(o);
        });
}

/// <summary>Writes every physics notification it hears as "Kind:OtherName".</summary>
internal sealed class Recorder : Behaviour, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    public void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.GameObject.Name);
    public void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.GameObject.Name);

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter:" + collision.Name);
        Collisions.Add(collision);
    }

    public void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.Name);

    public int Count(string e) => Events.Count(x => x == e);
}

/// <summary>Moves its transform by a fixed amount every physics step.</summary>
internal sealed class StepMover : Behaviour
{
    public Vector3 PerStep;

    protected internal override void FixedUpdate() => Transform.Position += PerStep;
}

/// <summary>Calls an action every physics step (before the world steps).</summary>
internal sealed class FixedProbe : Behaviour
{
    public Action? Each;

    protected internal override void FixedUpdate() => Each?.Invoke();
}

/// <summary>Knows who is inside its trigger from enters, exits and stays, as an enemy's sight sensor does.</summary>
internal sealed class Sensor : Behaviour, ITriggerHandler, ITriggerStayHandler
{
    public readonly List<string> Inside = new();

    public void OnTriggerEnter(Collider other) { if (!Inside.Contains(other.GameObject.Name)) Inside.Add(other.GameObject.Name); }
    public void OnTriggerStay(Collider other) { if (!Inside.Contains(other.GameObject.Name)) Inside.Add(other.GameObject.Name); }
    public void OnTriggerExit(Collider other) => Inside.Remove(other.GameObject.Name);
}
