using System.Numerics;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// The enter, stay and exit notifications of one step, delivered to the behaviours of each collider's object and
/// of its body's object: all exits first (triggers, then contacts), then all enters, each in the order found, then
/// a stay for every trigger pair touching after the step (the ones just entered included).
/// </summary>
internal sealed class PairEvents
{
    private readonly List<PhysicsEvent> _exits = new(256), _enters = new(256);

    public void Enter(EventKind kind, in Pair p) => Queue(_enters, kind, in p);

    public void Exit(EventKind kind, in Pair p) => Queue(_exits, kind, in p);

    private static void Queue(List<PhysicsEvent> into, EventKind kind, in Pair p)
    {
        into.Add(new PhysicsEvent(kind, p.A, p.B, p.BodyObjectA, p.Point, p.Normal, p.RelativeVelocity));
        into.Add(new PhysicsEvent(kind, p.B, p.A, p.BodyObjectB, p.Point, -p.Normal, -p.RelativeVelocity));
    }

    /// <summary>Delivers what the step queued, then the stays of <paramref name="triggers"/>.</summary>
    public void Deliver(PairTable triggers)
    {
        Deliver(_exits);
        Deliver(_enters);
        DeliverStays(triggers);
    }

    private static void DeliverStays(PairTable table)
    {
        // The table only changes in the scans, so handlers cannot disturb this walk; each side is checked as it comes.
        for (int i = 0; i < table.Count; i++)
        {
            ref var p = ref table[i];
            if (!p.A.IsLive || !p.B.IsLive) continue;
            var a = new PhysicsEvent(EventKind.TriggerStay, p.A, p.B, p.BodyObjectA, default, default, default);
            DeliverTo(a.Self.GameObject, in a);
            if (a.SelfBodyObject is not null && a.SelfBodyObject != a.Self.GameObject) DeliverTo(a.SelfBodyObject, in a);
            if (!p.A.IsLive || !p.B.IsLive) continue;
            var b = new PhysicsEvent(EventKind.TriggerStay, p.B, p.A, p.BodyObjectB, default, default, default);
            DeliverTo(b.Self.GameObject, in b);
            if (b.SelfBodyObject is not null && b.SelfBodyObject != b.Self.GameObject) DeliverTo(b.SelfBodyObject, in b);
        }
    }

    private static void Deliver(List<PhysicsEvent> events)
    {
        // Handlers may disable, destroy or spawn; each event checks its receiver when its turn comes.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var own = e.Self.GameObject;
            DeliverTo(own, in e);
            if (e.SelfBodyObject is not null && e.SelfBodyObject != own) DeliverTo(e.SelfBodyObject, in e);
        }
        events.Clear();
    }

    private static void DeliverTo(GameObject target, in PhysicsEvent e)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: if (b is ITriggerHandler te) te.OnTriggerEnter(e.Other); break;
                    case EventKind.TriggerExit: if (b is ITriggerHandler tx) tx.OnTriggerExit(e.Other); break;
                    case EventKind.TriggerStay: if (b is ITriggerStayHandler ts) ts.OnTriggerStay(e.Other); break;
                    case EventKind.CollisionEnter: if (b is ICollisionHandler ce) ce.OnCollisionEnter(new Collision(e.Other, e.Point, e.Normal, e.RelativeVelocity)); break;
                    case EventKind.CollisionExit: if (b is ICollisionHandler cx) cx.OnCollisionExit(new Collision(e.Other, e.Point, e.Normal, e.RelativeVelocity)); break;
                }
            }
            catch (Exception ex)
            {
                target.Engine.ReportCallbackError(b, CallbackNames[(int)e.Kind], ex);
            }
        }
    }

    private static readonly string[] CallbackNames = ["OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "OnCollisionExit", "OnTriggerStay"];

    private readonly record struct PhysicsEvent(EventKind Kind, Collider Self, Collider Other, GameObject? SelfBodyObject,
        Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}

internal enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit, TriggerStay }
