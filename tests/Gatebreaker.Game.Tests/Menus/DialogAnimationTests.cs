/*
 * Steps a headless engine in fixed frames and reads the dialog's position to pin down how
 * DialogAnimation slides. Switching the dialog's object on starts an entry of 2 s, and
 * exitAnimation starts an exit of 1.25 s that ends by switching the object off. Each start picks
 * its edge with one random draw. Tests that need a known edge therefore pass Screen a seed from
 * SeedFor, listing the choices in the order the entries and exits will happen.
 */
using System.Numerics;
using Gatebreaker.Game.Menus;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;

namespace Gatebreaker.Game.Tests.Menus;

public class DialogAnimationTests
{
    /// <summary>
    /// The frame counts below rest on this step: 2 s is 40 frames and 1.25 s is 25.
    /// </summary>
    private const float Dt = 0.05f;
    private static readonly Vector3 Centre = new(960, 540, 0);

    // A seed whose draws of 1..9999 give these edge choices (modulo 4), in order.
    private static ulong SeedFor(params int[] choices)
    {
        // Tries seeds upwards until one fits, about 4 to the power of the number of choices. A
        // choice outside 0 to 3 would never match, so the search would not end.
        for (ulong seed = 1; ; seed++)
        {
            var r = new GameRandom(seed);
            bool all = true;
            // The range and modulo must match the dialog's own draw; a draw of 7, for example,
            // gives choice 3.
            foreach (int c in choices) all &= r.Range(1, 10000) % 4 == c;
            if (all) return seed;
        }
    }

    /// <summary>A 1920x1080 screen, a parent at the screen's centre (as a canvas is) and the dialog in it, switched off.</summary>
    private static (Engine engine, HeadlessHost host, DialogAnimation dialog) Screen(ulong seed)
    {
        var engine = new Engine(new EngineOptions { Seed = seed, ScreenWidth = 1920, ScreenHeight = 1080 });
        var host = new HeadlessHost(engine);
        DialogAnimation dialog = null!;
        engine.Build(() =>
        {
            var canvas = engine.CreateObject("canvas");
            canvas.Transform.Position = Centre;
            var obj = engine.CreateObject("dialog", canvas.Transform);
            // Off before the component is added, so the first entry and its draw wait for the
            // test.
            obj.SetActive(false);
            dialog = obj.AddComponent<DialogAnimation>();
        });
        return (engine, host, dialog);
    }

    /// <summary>
    /// An entry starts half a screen from the centre: choice 0 at 960 + 960 = 1920, choice 1 at 960
    /// - 960 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1920f, 540f)]
    [InlineData(1, 0f, 540f)]
    [InlineData(2, 960f, 0f)]
    [InlineData(3, 960f, 1080f)]
    public void Showing_a_dialog_slides_it_in_from_an_edge_over_two_seconds(int choice, float startX, float startY)
    {
        var (_, host, dialog) = Screen(SeedFor(choice));
        dialog.GameObject.SetActive(true);
        Assert.Equal(new Vector3(startX, startY, 0), dialog.Transform.Position);
        // 39 frames are 1.95 s, so the slide must still be running; the 40th has to land exactly
        // on the centre.
        host.Step(39, Dt);
        Assert.NotEqual(Centre, dialog.Transform.Position);
        host.Step(1, Dt);
        Assert.Equal(Centre, dialog.Transform.Position);
        Assert.Equal(Vector3.Zero, dialog.Transform.LocalPosition);
    }

    /// <summary>
    /// Exits end at twice the screen's size from the origin, 2 x 1920 = 3840 or 2 x 1080 = 2160.
    /// Choices 0 and 1 swap sides compared with an entry; 2 and 3 keep theirs.
    /// </summary>
    [Theory]
    [InlineData(0, -3840f, 540f)]
    [InlineData(1, 3840f, 540f)]
    [InlineData(2, 960f, -2160f)]
    [InlineData(3, 960f, 2160f)]
    public void The_exit_slides_it_wholly_off_screen_and_switches_it_off_only_at_the_end(int choice, float endX, float endY)
    {
        // The entry spends the first choice, so the row's choice falls to the exit.
        var (_, host, dialog) = Screen(SeedFor(1, choice));
        dialog.GameObject.SetActive(true);
        host.StepSeconds(2, Dt);
        dialog.exitAnimation();
        host.Step(24, Dt);
        Assert.True(dialog.GameObject.ActiveSelf);
        host.Step(1, Dt); // 1.25 s
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(endX, endY, 0), dialog.Transform.Position);
    }

    [Fact]
    public void Showing_it_again_starts_from_the_centre_whatever_the_exit_left()
    {
        // Entry from the right, exit to the top, entry from the left.
        var (_, host, dialog) = Screen(SeedFor(0, 3, 1));
        dialog.GameObject.SetActive(true);
        host.StepSeconds(2, Dt);
        dialog.exitAnimation();
        // Just past the 1.25 s exit, so the object is already off and switching it on below is a
        // real change.
        host.StepSeconds(1.3, Dt);
        Assert.Equal(2160f, dialog.Transform.Position.Y);
        dialog.GameObject.SetActive(true);
        Assert.Equal(new Vector3(0, 540, 0), dialog.Transform.Position);
        host.StepSeconds(2, Dt);
        Assert.Equal(Centre, dialog.Transform.Position);
    }

    [Fact]
    public void A_dialog_slides_in_while_the_game_is_paused()
    {
        var (engine, host, dialog) = Screen(SeedFor(2));
        // Two real seconds are only 0.002 s of scaled time, so the slide can finish only on
        // unscaled time.
        engine.Time.TimeScale = 0.001f;
        dialog.GameObject.SetActive(true);
        host.StepSeconds(2, Dt);
        Assert.Equal(Centre, dialog.Transform.Position);
    }

    [Fact]
    public void The_edges_are_chosen_about_equally_often()
    {
        var counts = new int[4];
        var (_, _, dialog) = Screen(42);
        for (int i = 0; i < 4000; i++)
        {
            dialog.playAnimation();
            var p = dialog.Transform.Position;
            // Sideways entries keep Y at 540 and vertical ones keep X at 960, so one coordinate
            // identifies the edge.
            int c = p.X == 1920 ? 0 : p.X == 0 ? 1 : p.Y == 0 ? 2 : 3;
            counts[c]++;
        }
        // 1000 of each are expected with a standard deviation near 27, so 150 either way is
        // generous; the fixed seed makes the counts repeat.
        foreach (int n in counts) Assert.InRange(n, 850, 1150);
    }

    [Fact]
    public void A_dialog_opened_under_a_full_screen_ad_slides_in_once_the_ad_has_closed()
    {
        var (engine, host, dialog) = Screen(1);
        var unit = engine.GetSystem<UnitAdNetwork>();
        unit.Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 1, CapStart = AdSimulation.NoCap };
        unit.Initialize("app");
        var ad = unit.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest.Builder().Build());
        host.Step(1, Dt);
        // As the HUD does it: the ad first, then the dialog.
        ad.Show();
        dialog.GameObject.SetActive(true);
        var start = dialog.Transform.Position;
        Assert.NotEqual(Centre, start);
        // Twice the slide's length, so a slide that ran under the ad would have finished.
        host.StepSeconds(4, Dt);
        Assert.Equal(start, dialog.Transform.Position); // still at its edge while the ad is up
        engine.GetSystem<AdScreen>().Current!.Close();
        // The full 40 frames are counted from the closing, so no slide time passed under the ad.
        host.Step(39, Dt);
        Assert.NotEqual(Centre, dialog.Transform.Position);
        host.Step(1, Dt);
        Assert.Equal(Centre, dialog.Transform.Position);
    }
}
