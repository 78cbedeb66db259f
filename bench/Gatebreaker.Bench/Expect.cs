using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

/// <summary>
/// Checks a benchmark's set-up makes before it is measured (and its clean-up after): a benchmark whose scene is not
/// what its name says throws here instead of timing something else.
/// </summary>
internal static class Expect
{
    public static void That(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException($"Set-up check failed, the benchmark would not measure what it says: {what}.");
    }

    /// <summary>Counts the blows that reach any fighter (blocked or not) from now on.</summary>
    public sealed class Blows
    {
        public int Count;
        public Blows(Engine engine) => engine.GetSystem<CombatSystem>().onHit.AddListener(_ => Count++);

        /// <summary>Runs <paramref name="frames"/> frames and checks at least one blow landed in them.</summary>
        public void Within(int frames, Action frame, string where)
        {
            int before = Count;
            for (int i = 0; i < frames; i++) frame();
            That(Count > before, $"no blow landed in {frames} frames of {where}");
        }
    }

    /// <summary>An AI fighter that is alive, sees <paramref name="target"/> and is within <paramref name="reach"/> metres of it.</summary>
    public static bool Engaged(AIController ai, GameObject target, float reach)
        => ai.character is { isDead: false } && ReferenceEquals(ai.target, target)
           && System.Numerics.Vector3.Distance(ai.Transform.Position, target.Transform.Position) <= reach;

    public static List<T> FindAll<T>(Engine e) where T : class
    {
        var list = new List<T>();
        foreach (var o in e.Objects) o.GetComponents(list);
        return list;
    }
}
