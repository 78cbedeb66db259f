using System.Numerics;

namespace Gatebreaker.Platform.Effects;

/// <summary>
/// Steps every enabled <see cref="Cloth"/> once a frame, in the animate stage right after the animators and tweens
/// (so each cloth hangs from the bones as posed this frame, before the after-frame callbacks and the render), on
/// game time: a paused game holds its cloth still. The wind is the scene's: a steady breeze that swells and
/// slackens on a slow cycle of its own.
/// </summary>
public sealed class ClothSystem : EngineSystem
{
    private readonly List<Cloth> _cloths = new(64);
    private float _time;

    /// <summary>The breeze (m/s, world space); a scene sets its own when it opens.</summary>
    public Vector3 Wind { get; set; }

    /// <summary>How far the wind swells above and falls below <see cref="Wind"/> (0 to 1).</summary>
    public float Gustiness { get; set; } = 0.5f;

    /// <summary>The wind as it blows now, gusts included.</summary>
    public Vector3 CurrentWind
    {
        get
        {
            float swell = MathF.Sin(_time * 0.9f) * 0.6f + MathF.Sin(_time * 2.3f + 1.7f) * 0.4f;
            return Wind * (1f + Gustiness * swell);
        }
    }

    public int Count => _cloths.Count;

    /// <summary>Particles over every cloth stepped.</summary>
    public int Particles
    {
        get
        {
            int n = 0;
            foreach (var c in _cloths) n += c.ParticleCount;
            return n;
        }
    }

    internal void Add(Cloth cloth)
    {
        if (!_cloths.Contains(cloth)) _cloths.Add(cloth);
    }

    internal void Remove(Cloth cloth) => _cloths.Remove(cloth);

    protected internal override void Animate(float dt) => StepAll(dt);

    /// <summary>Steps every enabled cloth by <paramref name="dt"/> game seconds (the frame's own call; benchmarks call it alone).</summary>
    public void StepAll(float dt)
    {
        if (dt <= 0) return;
        _time += dt;
        var wind = CurrentWind;
        for (int i = 0; i < _cloths.Count; i++) _cloths[i].Step(dt, wind, _time);
    }

    protected internal override void SceneChanging()
    {
        Wind = Vector3.Zero;
        _time = 0;
    }
}
