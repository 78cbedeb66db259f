using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>A window resized (or toggled to full screen) while a menu panel slides in.</summary>
[Collection(GameStatics.Name)]
public class PanelResizeTests
{
    /// <summary>Where the main panel's title, PLAY button and hint rest, as shares of the window.</summary>
    private static Rect[] RestingPlaces(int width, int height, double resizeAfter)
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        if (resizeAfter < 0) flow.Engine.Screen.Resize(width, height);   // before the slide: the case that always worked
        flow.Back();                                                      // the main panel slides in again, for 2 s
        if (resizeAfter >= 0)
        {
            flow.Host.StepSeconds(resizeAfter, MenuFlow.Dt);
            flow.Engine.Screen.Resize(width, height);
        }
        flow.Host.StepSeconds(3, MenuFlow.Dt);

        var panel = flow.Menus.mainMenu!.Transform;
        Assert.Equal(System.Numerics.Vector3.Zero, panel.LocalPosition);
        var places = new[] { panel.Find("Title")!, panel.Find("Buttons")!.Find(MainMenuScene.PlayButton)!, panel.Find("Hint")! };
        return places.Select(t =>
        {
            var r = t.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            return new Rect(r.X / width, r.Y / height, r.Width / width, r.Height / height);
        }).ToArray();
    }

    [Theory]
    [InlineData(1280, 720, 0.5)]
    [InlineData(2560, 1440, 1.5)]
    [InlineData(1920, 1200, 0.1)]   // to full screen on a 16:10 display: the aspect changes too
    [InlineData(1024, 768, 1.0)]
    public void A_panel_resized_during_its_slide_comes_to_rest_where_it_would_without_the_resize(int width, int height, double resizeAfter)
    {
        var expected = RestingPlaces(width, height, resizeAfter: -1);
        var actual = RestingPlaces(width, height, resizeAfter);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, actual[i].X, 3);
            Assert.Equal(expected[i].Y, actual[i].Y, 3);
            Assert.Equal(expected[i].Width, actual[i].Width, 3);
            Assert.InRange(actual[i].Center.X, 0, 1);
            Assert.InRange(actual[i].Center.Y, 0, 1);
        }
    }
}
