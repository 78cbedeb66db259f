/*
 * Plays a crowd fight at each size asked for and prints what an average frame held. Run sets up
 * one bench per size and counts around each frame it advances, while a hook on the physics world
 * adds up stage timings at every step. The counters are sums over the run, divided only when
 * printed, by frames or, for the physics stages, by steps. A separately clocked loop then times
 * the neighbour search alone, on the crowd as the last frame left it.
 */
using System.Numerics;
using System.Reflection;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;

/// <summary>
/// What a crowd's frame is made of, beside its time: after each crowd's set-up, 300 frames with the physics world's
/// own stage timings summed, and how many fighters touch, move, sleep and share one island of contacts.
/// <c>dotnet run -c Release --project bench/Gatebreaker.Bench -- --crowd-stats 200,400</c>
/// </summary>
internal static class CrowdStats
{
    public const string Command = "--crowd-stats";

    public static int Run(string sizes)
    {
        foreach (var size in sizes.Split(','))
        {
            var bench = new CrowdCombatBenchmarks { Fighters = int.Parse(size), SensorSpheres = true };
            bench.Setup();
            var engine = bench.Crowd;
            var physics = engine.GetSystem<PhysicsWorld>();
            // The world is a private field reached by name, so renaming _world still compiles but
            // fails here at run time.
            var world = (Jitter2.World)typeof(PhysicsWorld).GetField("_world", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(physics)!;
            var fighters = engine.GetSystem<CombatSystem>().Fighters;
            var timings = new double[world.DebugTimings.Length];
            long contacts = 0, activeBodies = 0, touching = 0, moving = 0, largestIsland = 0, near = 0, steps = 0;
            // Indexed by the enum's numeric value, so this relies on AIState running from 0
            // without gaps.
            var stateCount = new int[Enum.GetValues<AIState>().Length];
            var ais = Expect.FindAll<AIController>(engine);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            const int frames = 300;
            world.PostStep += _ =>
            {
                steps++;
                for (int i = 0; i < timings.Length; i++) timings[i] += world.DebugTimings[i];
            };
            long turned = 0, restingAwake = 0;
            var rotations = new System.Numerics.Quaternion[fighters.Count];
            for (int f = 0; f < frames; f++)
            {
                // Taken before the frame runs, since the turn count compares against the rotations
                // after it.
                for (int i = 0; i < fighters.Count; i++) rotations[i] = fighters[i].Transform.Rotation;
                bench.CrowdFrame();
                for (int i = 0; i < fighters.Count; i++)
                {
                    // Any difference at all counts as a turn. Only an unturned fighter can be
                    // resting awake, with a speed under 0.1 (squared, 0.01).
                    if (rotations[i] != fighters[i].Transform.Rotation) turned++;
                    else if (fighters[i].GetComponent<RigidBody>() is { IsSleeping: false } rb && rb.Velocity.LengthSquared() < 0.01f) restingAwake++;
                }
                contacts += world.RawData.ActiveContacts.Length;
                activeBodies += world.RawData.ActiveRigidBodies.Length;
                // A frame without islands adds 0. The printed figure is the mean of each frame's
                // largest island, not the largest of the run.
                long island = 0;
                foreach (var isl in world.Islands) island = Math.Max(island, isl.Bodies.Count);
                largestIsland += island;
                for (int i = 0; i < fighters.Count; i++)
                {
                    var a = fighters[i];
                    var p = a.Transform.Position;
                    near += engine.GetSystem<CombatSystem>().FightersNear(p, 1.9f).Length;
                    if (a.GetComponent<FighterMotor>() is { } m && m.Velocity.LengthSquared() > 0.01f) moving++;
                    // Starting at i + 1 counts each pair once: 400 fighters make 400 × 399 / 2 =
                    // 79,800 pairs a frame, all inside the clocked time.
                    for (int j = i + 1; j < fighters.Count; j++)
                    {
                        var q = fighters[j].Transform.Position;
                        // Touching ignores height and allows 0.02 of slack: radii of 0.4 and 0.4
                        // give 0.82, so a squared distance under 0.6724 counts.
                        float min = a.bodyRadius + fighters[j].bodyRadius + 0.02f;
                        if (Vector2.DistanceSquared(new(p.X, p.Z), new(q.X, q.Z)) < min * min) touching++;
                    }
                }
                foreach (var ai in ais) stateCount[(int)ai.state]++;
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            // The neighbour look alone: both of a frame's looks per fighter (the room-keeping's and the motor's).
            var combat = engine.GetSystem<CombatSystem>();
            var look = System.Diagnostics.Stopwatch.StartNew();
            long sum = 0;
            for (int round = 0; round < 100; round++)
                for (int i = 0; i < fighters.Count; i++)
                {
                    var p = fighters[i].Transform.Position;
                    sum += combat.FightersNear(p, 1.8f).Length + combat.FightersNear(p, 1.9f).Length;
                }
            // Two looks in each of 100 rounds make 200 looks a fighter. For 200 fighters, 40 ms is
            // 40 × 1000 / 100 / 200 = 2 µs a fighter a frame.
            Console.WriteLine($"  neighbour looks: {look.Elapsed.TotalMilliseconds * 1000 / 100 / fighters.Count:F2} µs a fighter a frame ({sum / 200.0 / fighters.Count:F1} found a look)");
            Console.WriteLine($"{bench.Fighters} fighters, {frames} frames ({steps} physics steps; {ms / frames:F2} ms a frame with this probe's own counting):");
            Console.WriteLine($"  a frame: {contacts / (double)frames:F0} contacts, {activeBodies / (double)frames:F0} awake bodies, largest island {largestIsland / (double)frames:F0} bodies, " +
                              $"{touching / (double)frames:F0} pairs of fighters touching, {moving / (double)frames:F0} fighters moving, {near / (double)frames / fighters.Count:F1} fighters found near each, {turned / (double)frames:F0} turned, {restingAwake / (double)frames:F0} still and unturned but awake");
            Console.WriteLine($"  AI states: {string.Join(", ", Enum.GetValues<AIState>().Select(s => $"{s} {stateCount[(int)s] / (double)frames:F0}"))}");
            // Take keeps the index inside timings if the enum has more names than the array has
            // slots; Max avoids dividing by zero when no step ran.
            Console.WriteLine($"  physics world per step: {string.Join(", ", Enum.GetNames<Jitter2.World.Timings>().Take(timings.Length - 0).Select((n, i) => $"{n} {timings[i] * 1000 / Math.Max(1, steps):F0} µs"))}");
        }
        return 0;
    }
}
