using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Heroes;

/// <summary>A headless engine and the measuring helpers the hero tests share.</summary>
internal static class HeroFixture
{
    public static (Engine Engine, HeadlessHost Host) NewEngine() => TestEngines.Create(new EngineOptions());

    public static void Renderers(Transform root, List<MeshRenderer> into)
    {
        root.GameObject.GetComponentsInChildren(into, includeInactive: true);
    }

    /// <summary>Every kind of renderer below <paramref name="root"/>: the pieces and the skinned body.</summary>
    public static List<Renderer> AllRenderers(Transform root)
    {
        var list = new List<Renderer>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>The mesh a renderer draws, in its own space: its mesh, its primitive's, or a skinned body's latest pose.</summary>
    public static Mesh MeshOf(Renderer r) => r switch
    {
        MeshRenderer m => m.Mesh ?? Primitives.Get(m.Primitive),
        SkinnedMeshRenderer s => s.SkinnedMesh ?? s.SharedMesh!,
        _ => throw new ArgumentException(r.GetType().Name),
    };

    /// <summary>World-space box around every renderer below <paramref name="root"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Transform root)
    {
        var list = AllRenderers(root);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in list)
        {
            r.GetLocalBounds(out var lo, out var hi);
            var m = r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                var p = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>The lowest point of the boxes and cylinders hanging on a bone (a foot's sole).</summary>
    public static float LowestPoint(Transform bone) => Bounds(bone).Min.Y;

    public static float AngleDegrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
