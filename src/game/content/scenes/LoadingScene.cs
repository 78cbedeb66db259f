/*
 * Sets up services and camera, then a canvas whose children are added back to front, so the band
 * and the texts lie over the backdrop. Last comes an object with the Loading component, which
 * receives the loading label through its mStart field and so must be created after it.
 */
using System.Numerics;
using Gatebreaker.Game.Menus;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>Scene 2: a dark banner-red backdrop with the title, a tip, and the blinking loading text.</summary>
public static class LoadingScene
{
    public const string LoadingTextName = "LoadingText";

    private static readonly string[] Tips =
    [
        "The Warlord joins your ranks once you hold $ 2,000.",
        "Every victory at the gate pays 500 coins.",
        "In the dungeon, each fallen foe is replaced by a fresh one.",
        "Your rival cannot be the champion you chose.",
    ];

    /// <summary>
    /// Lazy, so the gradient is made on the first Build and not when the class is first used; later
    /// builds then share the one sprite.
    /// </summary>
    private static readonly Lazy<Sprite> _backdrop = new(() => Sprite.Create(Texture2D.Gradient(16, 256, new Color(0.34f, 0.07f, 0.06f), new Color(0.04f, 0.03f, 0.03f), name: "loading-backdrop")));

    public static void Build(Engine engine)
    {
        SceneKit.Services(engine);
        SceneKit.MainCamera(engine, new Vector3(0, 1, -10), Vector3.Zero, clear: new Color(0.05f, 0.03f, 0.03f));

        var canvas = UiBuilder.CreateCanvas(engine, "LoadingCanvas");
        var t = canvas.Transform;
        UiBuilder.CreateStretched(t, "Backdrop").GameObject.AddComponent<Image>().Sprite = _backdrop.Value;
        UiBuilder.CreatePanel(t, "Band", new Vector2(1920, 260), new Vector2(0, 60), color: new Color(0, 0, 0, 0.35f));
        SceneKit.Label(t, "Title", "GATEBREAKER", 150, new Vector2(1500, 190), new Vector2(0, 80), SceneKit.Gold, bold: true);
        // The draw is bounded by the length of Tips, so tips can be added or removed without
        // touching this line, but the array must keep at least one.
        SceneKit.Label(t, "Tip", Tips[engine.Random.Range(0, Tips.Length)], 34, new Vector2(1400, 60), new Vector2(0, -60), SceneKit.Cream);
        var text = SceneKit.Label(t, LoadingTextName, "LOADING...", 60, new Vector2(800, 90), new Vector2(0, -330), SceneKit.Cream, bold: true);

        engine.CreateObject("Loading").AddComponent<Loading>().mStart = text;
    }
}
