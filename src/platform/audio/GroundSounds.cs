using System.Numerics;

namespace Gatebreaker.Platform.Audio;

/// <summary>What a foot lands on, as far as its sound goes.</summary>
public enum StepSurface { Stone = 0, Wood = 1, Grass = 2 }

/// <summary>
/// The level's ground as the ear hears it: flat patches (a turned rectangle seen from above, with the height of its
/// top) each with a surface, and the echo of the place. A foot at a point stands on the highest patch whose top is
/// at or just below it; off every patch it is on <see cref="fallback"/>. One per scene, on the level; the
/// fighters' feedback finds it through <see cref="AudioSystem.Ground"/>. Asking costs a walk over the patches and
/// allocates nothing (a few hundred patches, a few steps a second).
/// </summary>
public sealed class GroundSounds : Behaviour
{
    private readonly struct Patch(Vector2 centre, Vector2 half, float cos, float sin, float top, StepSurface surface)
    {
        public readonly Vector2 Centre = centre, Half = half;
        public readonly float Cos = cos, Sin = sin, Top = top;
        public readonly StepSurface Surface = surface;
    }

    private readonly List<Patch> _patches = new();

    public StepSurface fallback = StepSurface.Stone;
    /// <summary>Seconds after a blow or a step that its echo comes back; 0 for none (the open air).</summary>
    public float echoDelay;
    /// <summary>How loud the echo comes back, 0 to 1 of the sound itself.</summary>
    public float echoVolume;

    /// <summary>Highest foot height above a patch's top that still stands on it (m).</summary>
    public const float Reach = 0.4f;

    public int PatchCount => _patches.Count;

    /// <summary>A patch centred at <paramref name="centre"/> (x, z), <paramref name="size"/> across (x, z) before turning by <paramref name="yaw"/> degrees.</summary>
    public void Add(Vector2 centre, Vector2 size, float yaw, float top, StepSurface surface)
    {
        float a = yaw * MathF.PI / 180f;
        _patches.Add(new Patch(centre, size / 2, MathF.Cos(a), MathF.Sin(a), top, surface));
    }

    public StepSurface SurfaceAt(Vector3 foot)
    {
        var best = fallback;
        float bestTop = float.NegativeInfinity;
        for (int i = 0; i < _patches.Count; i++)
        {
            var p = _patches[i];
            if (p.Top > foot.Y + 0.05f || p.Top < foot.Y - Reach || p.Top <= bestTop) continue;
            // Into the patch's own frame: a positive yaw turns +Z toward +X.
            float dx = foot.X - p.Centre.X, dz = foot.Z - p.Centre.Y;
            float lx = dx * p.Cos - dz * p.Sin, lz = dx * p.Sin + dz * p.Cos;
            if (MathF.Abs(lx) > p.Half.X || MathF.Abs(lz) > p.Half.Y) continue;
            best = p.Surface;
            bestTop = p.Top;
        }
        return best;
    }

    protected internal override void Awake() => Engine.GetSystem<AudioSystem>().Ground = this;

    protected internal override void OnDestroy()
    {
        var audio = Engine.GetSystem<AudioSystem>();
        if (audio.Ground == this) audio.Ground = null;
    }
}
