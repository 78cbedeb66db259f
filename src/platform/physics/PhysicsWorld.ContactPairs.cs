using System.Numerics;
using Jitter2.Dynamics;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// Solid contacts from Jitter2's active contacts, paired by collider and kept from step to step; pairs that
/// ended become exits. The pair table itself is shared with triggers.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly PairTable _contacts = new(2048);

    private void ScanContacts()
    {
        var table = _contacts;
        // Contacts of sleeping islands are not looked at: a pair between resting bodies stays as it was
        // (see EndPairs); anything that could part them wakes them first.
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!_byShape.TryGetValue(cd.Key.Key1, out var a) || !_byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a == b || !a.IsLive || !b.IsLive || a.IsTrigger || b.IsTrigger || a.Shapes.Count == 0 || b.Shapes.Count == 0) continue;
            if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
            long key = PairKey(a, b);
            int found = table.IndexOf(key);
            // Several shape pairs (a mesh's triangles, a compound's parts) make one collider pair.
            if (found >= 0 && table[found].Stamp == _stamp) continue;

            ref var contact = ref cd.Contact0;
            if ((mask & ContactData.MaskContact0) == 0)
                contact = ref (mask & ContactData.MaskContact1) != 0 ? ref cd.Contact1 : ref (mask & ContactData.MaskContact2) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            var point = Conversions.ToNumerics(cd.Body1.Data.Position + contact.RelativePosition1);
            var normal = Conversions.ToNumerics(contact.Normal);
            // The normal points from b toward a; the relative velocity is b's seen from a.
            var bodyA = a.Shapes[0].RigidBody;
            var bodyB = b.Shapes[0].RigidBody;
            if (Vector3.Dot(normal, Conversions.ToNumerics(bodyA.Position - bodyB.Position)) < 0) normal = -normal;
            var relative = Conversions.ToNumerics(bodyB.Velocity - bodyA.Velocity);
            if (found >= 0)
            {
                ref var p = ref table[found];
                if (p.Resting) { p.Resting = false; table.RestingCount--; }
                table.Seen++;
                p.Stamp = _stamp;
                p.Point = point;
                p.Normal = normal;
                p.RelativeVelocity = relative;
            }
            else
            {
                table.Seen++;
                Emit(_enters, EventKind.CollisionEnter, in table.Add(new Pair(key, a, b, point, normal, relative, _stamp)));
            }
        }
        EndPairs(table, EventKind.CollisionExit, keepResting: true);
    }

    private static bool Resting(Collider c) => c.IsLive && c.Shapes.Count > 0 && !c.Shapes[0].RigidBody.IsActive;

    /// <summary>
    /// Pairs not seen in this step end: their exits are queued (with the last contact seen) and they leave the
    /// table. With <paramref name="keepResting"/>, a pair whose two sides rest (asleep or static) is kept and
    /// marked resting instead. When nothing woke, slept or changed since the last walk and every pair not seen
    /// is one already marked resting, the walk would change nothing and is skipped: a settled level of a
    /// thousand resting contacts costs nothing here.
    /// </summary>
    private void EndPairs(PairTable table, EventKind exit, bool keepResting)
    {
        int unseen = table.Count - table.Seen;
        table.Seen = 0;
        if (keepResting && !_restingStale && unseen == table.RestingCount) return;
        for (int i = 0; i < table.Count; i++)
        {
            ref var p = ref table[i];
            if (p.Stamp == _stamp) continue;
            if (keepResting && Resting(p.A) && Resting(p.B))
            {
                if (!p.Resting) { p.Resting = true; table.RestingCount++; }
                continue;
            }
            if (p.Resting) { p.Resting = false; table.RestingCount--; }
            Emit(_exits, exit, in p);
            table.RemoveAt(i);
            i--;
        }
        if (keepResting) _restingStale = false;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private struct Pair
    {
        public Pair(long key, Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity, int stamp)
        {
            Key = key; A = a; B = b; Point = point; Normal = normal; RelativeVelocity = relativeVelocity; Stamp = stamp;
            // The bodies a pair began with hear its exit too, even if a collider has left its body since.
            BodyObjectA = a.Body?.GameObject;
            BodyObjectB = b.Body?.GameObject;
        }

        public long Key;
        public Collider A, B;
        public GameObject? BodyObjectA, BodyObjectB;
        public Vector3 Point, Normal, RelativeVelocity;
        /// <summary>The step in which the pair was last seen touching.</summary>
        public int Stamp;
        /// <summary>Kept without being seen, because both sides rest (see <see cref="EndPairs"/>).</summary>
        public bool Resting;
    }

    /// <summary>The pairs touching now, found by key; kept from step to step and sized up front so a step does not allocate.</summary>
    private sealed class PairTable(int capacity)
    {
        private Pair[] _items = new Pair[capacity];
        private readonly Dictionary<long, int> _index = new(capacity);

        public int Count { get; private set; }
        /// <summary>Pairs marked <see cref="Pair.Resting"/>.</summary>
        public int RestingCount;
        /// <summary>Pairs seen (added or stamped) in the scan under way.</summary>
        public int Seen;
        public ref Pair this[int i] => ref _items[i];

        public int IndexOf(long key) => _index.TryGetValue(key, out int i) ? i : -1;

        public ref Pair Add(in Pair p)
        {
            if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
            _index[p.Key] = Count;
            _items[Count] = p;
            return ref _items[Count++];
        }

        /// <summary>Removes by moving the last pair into the gap (the caller revisits index <paramref name="i"/>).</summary>
        public void RemoveAt(int i)
        {
            _index.Remove(_items[i].Key);
            int last = --Count;
            if (i != last)
            {
                _items[i] = _items[last];
                _index[_items[i].Key] = i;
            }
            _items[last] = default;
        }
    }
}
