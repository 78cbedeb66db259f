/*
 * Runs the pooled particles and the fire effect frame by frame and checks what a viewer would
 * notice: how many particles live, where they go, how they look and how the flame varies. A pool
 * is prepared while its object is being built, and then emits from that fixed stock. The fire owns
 * a pool of embers and can drive a light.
 */
using System.Numerics;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Tests.Support;

namespace Gatebreaker.Platform.Tests.Effects;

public class ParticleTests
{
    [Fact]
    public void A_full_pool_takes_over_its_oldest_particles_and_every_one_goes_out_after_its_life()
    {
        var f = new EngineFixture();
        var pool = f.Add<ParticlePool>("Dust", p => { p.minLife = 0.4f; p.maxLife = 0.6f; p.Prepare(8); });
        // Counted after the pool is prepared, so the later comparison proves that 25 emitted
        // particles created no further objects.
        int objects = f.Engine.Objects.Count;
        for (int burst = 0; burst < 5; burst++)
        {
            pool.Emit(Vector3.Zero, Vector3.UnitY, 0.5f, 5);
            Assert.InRange(pool.Live, 1, pool.Capacity);
            f.StepFrames(3);
        }
        Assert.Equal(objects, f.Engine.Objects.Count);
        // Just past the longest life of 0.6 s, so even the last burst must be gone, and its
        // renderers with it.
        f.StepSeconds(0.61);
        Assert.Equal(0, pool.Live);
        Assert.Equal(0, f.Engine.GetSystem<RenderSystem>().Renderers.Length);
    }

    [Fact]
    public void Particles_move_under_their_own_acceleration_grow_and_fade()
    {
        var f = new EngineFixture();
        var pool = f.Add<ParticlePool>("Embers", p =>
        {
            p.minLife = p.maxLife = 1f;
            p.startSize = 0.02f; p.endSize = 0.1f;
            p.acceleration = new Vector3(0, 2f, 0);
            p.drag = 0;
            p.Prepare(1);
        });
        pool.Emit(Vector3.Zero, Vector3.Zero, 0, 1);
        // Read after the emission: one particle is alive, so the first renderer is the ember.
        var ember = f.Engine.GetSystem<RenderSystem>().Renderers[0];
        f.StepSeconds(0.8);
        // From rest at 2 m/s² without drag, 0.8 s gives 0.5 · 2 · 0.64 = 0.64; the bound of 0.5
        // leaves room for frame steps.
        Assert.True(ember.Transform.Position.Y > 0.5f, $"rose to {ember.Transform.Position.Y}");
        Assert.True(ember.Transform.LocalScale.X > 0.07f);
        Assert.InRange(ember.Alpha, 0.2f, 0.6f);
    }

    [Fact]
    public void A_fire_flickers_out_of_step_with_its_neighbour_drives_its_light_and_throws_embers()
    {
        var f = new EngineFixture();
        var (a, b) = f.Build(() =>
        {
            var one = f.Engine.CreateObject("Torch A");
            var light = one.AddComponent<Light>();
            var fa = one.AddComponent<Fire>();
            fa.light = light;
            fa.lightIntensity = 2f;
            fa.Build();
            var two = f.Engine.CreateObject("Torch B");
            two.Transform.Position = new Vector3(3, 0, 1);
            var fb = two.AddComponent<Fire>();
            fb.Build();
            return (fa, fb);
        });
        float minA = 9, maxA = 0, apart = 0;
        int thrown = 0;
        for (int i = 0; i < 120; i++)
        {
            f.StepFrames();
            minA = MathF.Min(minA, a.Flicker);
            maxA = MathF.Max(maxA, a.Flicker);
            apart = MathF.Max(apart, MathF.Abs(a.Flicker - b.Flicker));
            Assert.Equal(2f * a.Flicker, a.light!.Intensity, 4);
            // The peak is kept, since embers may have died out by the last frame.
            thrown = Math.Max(thrown, a.Embers!.Live);
        }
        Assert.True(maxA - minA > 0.2f, $"flicker {minA:0.00}–{maxA:0.00}");
        Assert.True(apart > 0.1f);
        Assert.True(thrown > 0);
    }
}
