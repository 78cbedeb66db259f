using System.Numerics;

namespace Gatebreaker.Platform.Replay;

/// <summary>
/// A component whose state a replay must reproduce (a fighter's pose and health, a level's clock): once a second
/// the recorder hashes every such component of the scene, and a replay compares its own hashes with them.
/// </summary>
public interface IHashedState
{
    /// <summary>Adds what this component's course depends on to <paramref name="hash"/>; reads only, never changes anything.</summary>
    void HashState(ref StateHasher hash);
}

/// <summary>FNV-1a over the bits of the values given, 64 bits wide: the same values in the same order give the same hash on any machine.</summary>
public struct StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _h;
    private bool _started;

    public readonly ulong Value => _started ? _h : Offset;

    public void Add(ulong v)
    {
        if (!_started) { _h = Offset; _started = true; }
        for (int i = 0; i < 8; i++)
        {
            _h ^= (byte)(v >> (i * 8));
            _h *= Prime;
        }
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>A transform's world pose.</summary>
    public void Add(Transform t) { Add(t.Position); Add(t.Rotation); }
}

/// <summary>One named part of a state check: "random source", "clock", "Rival(Clone) Character".</summary>
public readonly record struct StatePart(string Label, uint Hash);

/// <summary>The state of a scene at one frame, as parts; equal parts in equal order mean the same course.</summary>
public sealed class StateCheck
{
    public StateCheck(int frame, IReadOnlyList<StatePart> parts)
    {
        Frame = frame;
        Parts = parts;
    }

    /// <summary>The visit's frame (0 is the one the scene opened in) after which the state was taken.</summary>
    public int Frame { get; }

    public IReadOnlyList<StatePart> Parts { get; }

    /// <summary>What differs between <paramref name="recorded"/> and <paramref name="replayed"/>, in words; empty when they agree.</summary>
    public static string Differences(StateCheck recorded, StateCheck replayed)
    {
        var lines = new List<string>();
        var theirs = new Dictionary<string, uint>(StringComparer.Ordinal);
        foreach (var p in replayed.Parts) theirs.TryAdd(p.Label, p.Hash);
        var mine = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in recorded.Parts)
        {
            mine.Add(p.Label);
            if (!theirs.TryGetValue(p.Label, out var h)) lines.Add($"{p.Label} is missing");
            else if (h != p.Hash) lines.Add(p.Label);
        }
        foreach (var p in replayed.Parts)
            if (!mine.Contains(p.Label)) lines.Add($"{p.Label} was not in the recording");
        // A fight gone its own way differs everywhere; the first few parts say where.
        const int named = 6;
        return lines.Count <= named ? string.Join(", ", lines) : string.Join(", ", lines.Take(named)) + $" and {lines.Count - named} more";
    }

    /// <summary>
    /// The scene's state now: the random source, the clock (the visit's game time, the time scale, the physics step's
    /// phase) and every <see cref="IHashedState"/> component on an active object, in creation order.
    /// </summary>
    internal static StateCheck Take(Engine engine, int frame, double visitTime)
    {
        var parts = new List<StatePart>();
        var h = new StateHasher();
        engine.Random.HashState(ref h);
        parts.Add(new StatePart("random source", Fold(h.Value)));
        h = new StateHasher();
        h.Add(visitTime);
        h.Add(engine.Time.TimeScale);
        h.Add(engine.Time.Accumulator);
        parts.Add(new StatePart("clock", Fold(h.Value)));
        var objects = engine.Objects;
        var seenLabels = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not IHashedState s || comps[c].IsDestroyed) continue;
                h = new StateHasher();
                s.HashState(ref h);
                string label = $"{o.Name} {comps[c].GetType().Name}";
                // Two guards of one template share a name; the second is told apart by its number.
                int seen = seenLabels.TryGetValue(label, out int n) ? n + 1 : 1;
                seenLabels[label] = seen;
                if (seen > 1) label += " #" + seen.ToString(System.Globalization.CultureInfo.InvariantCulture);
                parts.Add(new StatePart(label, Fold(h.Value)));
            }
        }
        return new StateCheck(frame, parts);
    }

    private static uint Fold(ulong v) => (uint)v ^ (uint)(v >> 32);
}
