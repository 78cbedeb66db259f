/*
 * Checks the portraits that HeroPortraits.Create makes, one sprite per hero, by inspecting the
 * render request on each sprite's texture instead of any finished picture. Studio builds them in a
 * fresh headless engine, and each test steps the host before reading the requests. The tests then
 * cover the pairing with hero models, the isolation of the studios from the scene, and the camera
 * and light.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Heroes;

public class HeroPortraitTests
{
    private static (Engine Engine, HeadlessHost Host, Sprite[] Sprites) Studio()
    {
        var (engine, host) = HeroFixture.NewEngine();
        Sprite[] sprites = [];
        // The sprites leave the callback through the captured local, so the return below relies on
        // Build having run it by then.
        engine.Build(() => sprites = HeroPortraits.Create(engine));
        return (engine, host, sprites);
    }

    [Fact]
    public void Eight_portraits_each_asked_of_its_own_hero_model()
    {
        var (engine, host, sprites) = Studio();
        host.Step(2);
        var renders = engine.GetSystem<RenderSystem>();

        Assert.Equal(8, sprites.Length);
        var requests = renders.RenderRequests.ToArray();
        Assert.Equal(8, requests.Length);
        for (int i = 0; i < 8; i++)
        {
            var sprite = sprites[i];
            Assert.Equal((HeroPortraits.Width, HeroPortraits.Height), (sprite.Texture.Width, sprite.Texture.Height));
            var request = sprite.Texture.RenderRequest;
            Assert.NotNull(request);
            Assert.Contains(request, requests);
            // Headless nobody renders it: it stays pending.
            Assert.True(request.IsPending);
            // The index ties both orders together: sprite i must show the hero at place i in
            // HeroDesigns.All.
            Assert.NotNull(request.Subject.FindDescendant(HeroDesigns.All[i].Name));
        }
        Assert.Equal(8, requests.Select(r => r.Subject).Distinct().Count());
    }

    [Fact]
    public void The_studios_are_hidden_from_the_scene_cameras_and_far_from_the_playfield()
    {
        var (engine, host, sprites) = Studio();
        host.Step(1);
        var live = engine.GetSystem<RenderSystem>().Renderers.ToArray();
        foreach (var sprite in sprites)
        {
            var subject = sprite.Texture.RenderRequest!.Subject;
            Assert.False(subject.GameObject.ActiveInHierarchy);
            Assert.True(subject.Position.Y < -400f);
            // This helper also collects inactive renderers, which matters here because the subject
            // has just been shown to be inactive.
            var pieces = HeroFixture.AllRenderers(subject);
            Assert.True(pieces.Count > 10);
            Assert.Single(pieces.OfType<SkinnedMeshRenderer>());
            Assert.DoesNotContain(pieces, p => live.Contains(p));
        }
    }

    [Fact]
    public void Each_camera_frames_head_and_shoulders_from_three_quarters_front()
    {
        var (_, host, sprites) = Studio();
        host.Step(1);
        for (int i = 0; i < sprites.Length; i++)
        {
            var request = sprites[i].Texture.RenderRequest!;
            var hero = request.Subject.FindDescendant(HeroDesigns.All[i].Name)!;
            var head = hero.FindDescendant("head")!.Position;
            var chest = hero.FindDescendant("Chest")!.Position;
            // The camera looks along its local +Z, so rotating that axis gives the world view
            // direction.
            var forward = Vector3.Transform(Vector3.UnitZ, request.CameraRotation);
            // Half the field of view, in degrees like AngleOff. With a field of 30, the head must
            // lie within 7.5 degrees of the view axis, the chest within 15, and the hero's root
            // beyond 15.
            float half = request.FieldOfView / 2;

            // The head is in view near the middle, the chest still in the picture, the feet out of it.
            Assert.InRange(AngleOff(request.CameraPosition, forward, head), 0f, half * 0.5f);
            Assert.InRange(AngleOff(request.CameraPosition, forward, chest), 0f, half);
            Assert.True(AngleOff(request.CameraPosition, forward, hero.Position) > half, $"portrait {i} shows the feet");

            // In front of the hero (who faces +Z), turned between a quarter and a half of a right angle.
            var fromHero = request.CameraPosition - head;
            // Zero is straight ahead of the hero, and the sign tells the side, which the check
            // ignores. An offset of X 1, Z 2 gives about 27 degrees and passes; a camera behind
            // gives about 180 and fails.
            float yaw = MathF.Atan2(fromHero.X, fromHero.Z) * 180f / MathF.PI;
            Assert.InRange(MathF.Abs(yaw), 15f, 45f);

            // Lit from the camera's side, from above.
            Assert.True(Vector3.Dot(request.LightDirection, forward) > 0.2f);
            Assert.True(request.LightDirection.Y < -0.3f);
        }
    }

    /// <summary>
    /// Angle in degrees between the view direction and the line from the eye to the point. Forward
    /// must have unit length, and the point must differ from the eye.
    /// </summary>
    private static float AngleOff(Vector3 eye, Vector3 forward, Vector3 point)
    {
        var d = Vector3.Normalize(point - eye);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp.
        return MathF.Acos(Math.Clamp(Vector3.Dot(d, forward), -1f, 1f)) * 180f / MathF.PI;
    }
}
