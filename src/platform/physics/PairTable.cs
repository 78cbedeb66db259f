using System.Numerics;

namespace Gatebreaker.Platform.Physics;

/// <summary>Two colliders touching, as kept from step to step; the last contact seen goes with it.</summary>
internal struct Pair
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
    /// <summary>Kept without being seen, because both sides rest (see <see cref="PairTracker"/>).</summary>
    public bool Resting;

    /// <summary>One key per pair of colliders, whichever side is named first.</summary>
    public static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Wakes the dynamic bodies of both sides, so they notice that what held them changed.</summary>
    public readonly void Wake()
    {
        if (A.Body?.Body is { } a && !A.Body.IsKinematic) a.SetActivationState(true);
        if (B.Body?.Body is { } b && !B.Body.IsKinematic) b.SetActivationState(true);
    }
}

/// <summary>The pairs touching now, found by key; kept from step to step and sized up front so a step does not allocate.</summary>
internal sealed class PairTable(int capacity)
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
