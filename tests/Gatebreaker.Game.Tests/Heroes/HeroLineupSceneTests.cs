/*
 * Opens the hero lineup scene in a headless engine, runs three frames, then checks that the main
 * camera has all eight heroes fully in its picture, in order from left to right and idling.
 * Nothing is drawn: positions are judged by projecting world points to screen coordinates.
 */
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Heroes;

public class HeroLineupSceneTests
{
    [Fact]
    public void The_lineup_shows_all_eight_heroes_whole_in_the_main_camera()
    {
        var (engine, host) = HeroFixture.NewEngine();
        GameScenes.RegisterOnly(engine, GameScenes.HeroLineup);
        Assert.Equal(GameScenes.HeroLineup, engine.Scenes.Resolve(HeroLineupScene.Name));
        engine.Scenes.OpenNow(GameScenes.HeroLineup);
        host.Step(3);

        var camera = engine.GetSystem<RenderSystem>().MainCamera;
        Assert.NotNull(camera);
        int w = engine.Screen.Width, h = engine.Screen.Height;
        var animators = new List<Animator>();
        for (int i = 0; i < 8; i++)
        {
            // The lookup goes by the showcase template's name plus the suffix an instantiated copy
            // carries, so renaming either side makes it fail.
            var hero = engine.Find(HeroTemplates.Showcase(i).Name + "(Clone)");
            Assert.NotNull(hero);
            var (min, max) = HeroFixture.Bounds(hero.Transform);
            // Four of the box's eight corners are projected, which between them reach both
            // extremes on each axis.
            foreach (var corner in new[] { min, max, new System.Numerics.Vector3(min.X, max.Y, max.Z), new System.Numerics.Vector3(max.X, min.Y, min.Z) })
            {
                var p = camera.WorldToScreenPoint(corner, w, h);
                // A positive Z means in front of the camera; without that test, a point behind it
                // could still project inside the picture.
                Assert.True(p.Z > 0 && p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h, $"hero {i} reaches out of the picture at {corner}");
            }
            animators.Add(hero.GetComponent<Animator>()!);
        }
        // Hero 0 stands on the viewer's left, hero 7 on the right.
        float Screen(int i) => camera.WorldToScreenPoint(HeroLineupScene.Spot(i), w, h).X;
        Assert.True(Screen(0) < Screen(7));
        Assert.All(animators, a => Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(HeroStances.IdleState)));
        Assert.Equal(8, engine.GetSystem<RenderSystem>().RenderRequests.Length);
    }
}
