using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// All eight heroes side by side on a flagstone floor, lit like the courtyard, with their names below and their
/// rendered portraits along the top: the scene for judging the heroes at a glance ("Heroes").
/// </summary>
public static class HeroLineupScene
{
    public const string Name = "Heroes";

    /// <summary>Distance between neighbours along X; hero 0 stands at the left (seen from the camera).</summary>
    public const float Spacing = 1.5f;


    /// <summary>Where hero <paramref name="hero"/> stands: in a row along X, hero 0 on the viewer's left.</summary>
    public static Vector3 Spot(int hero) => new((3.5f - hero) * Spacing, 0, 0);

    public static void Build(Engine engine)
    {
        engine.CreateObject("Back").AddComponent<BackToMainMenu>();
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.BackgroundColor = new Color(0.42f, 0.55f, 0.72f);
        cam.Transform.Position = new Vector3(0, 1.9f, 13.6f);
        cam.Transform.LookAt(new Vector3(0, 1.45f, 0));

        var sun = engine.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(50, 200, 0);
        var sky = engine.CreateObject("Sky light").AddComponent<Light>();
        sky.Type = LightType.Ambient;
        sky.Color = new Color(0.45f, 0.48f, 0.56f);

        var floor = engine.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(3f, 1f, 1.6f);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Primitive = PrimitiveType.Plane;
        fr.Material = new Material(Color.White, Texture2D.Checker(64, 64, new Color(0.5f, 0.49f, 0.45f), new Color(0.45f, 0.44f, 0.41f), 16, "flagstones"), "flagstones")
        {
            TextureScale = new Vector2(15, 8),
        };

        // A stretch of castle wall behind them, with crenels against the sky.
        var stone = new Material(Color.White, Texture2D.Stripes(64, 64, new Color(0.5f, 0.48f, 0.45f), new Color(0.44f, 0.42f, 0.4f), 8, vertical: false, name: "courses"), "wall")
        {
            TextureScale = new Vector2(1, 4),
        };
        Block(engine, "Wall", new Vector3(0, 1.4f, -9f), new Vector3(50, 2.8f, 1.2f), stone);
        for (int k = -10; k <= 10; k++)
            Block(engine, "Crenel", new Vector3(k * 2.4f, 3.1f, -9f), new Vector3(1.3f, 0.6f, 1.2f), stone);

        for (int i = 0; i < HeroDesigns.All.Count; i++)
            engine.Instantiate(HeroTemplates.Showcase(i), Spot(i), new Vector3(0, 0, 0));

        var portraits = HeroPortraits.Create(engine);
        var canvas = UiBuilder.CreateCanvas(engine, "Canvas");
        UiBuilder.CreatePanel(canvas.Transform, "Name band", new Vector2(1920, 84), new Vector2(0, 255), UiBuilder.BottomCenter, new Color(0, 0, 0, 0.45f));
        for (int i = 0; i < portraits.Length; i++)
        {
            var d = HeroDesigns.All[i];
            // Columns follow the heroes below: hero 0 at the left.
            float x = (i - 3.5f) * 222f;
            UiBuilder.CreateImage(canvas.Transform, "Portrait " + d.Name, portraits[i], new Vector2(128, 160), new Vector2(x, -190), UiBuilder.TopCenter);
            UiBuilder.CreateText(canvas.Transform, "Name " + d.Name, $"{i} {d.Name}", 26, new Vector2(220, 36), new Vector2(x, 270), UiBuilder.BottomCenter, color: Color.White);
            UiBuilder.CreateText(canvas.Transform, "Title " + d.Name, d.Title, 18, new Vector2(220, 28), new Vector2(x, 240), UiBuilder.BottomCenter, color: new Color(0.95f, 0.85f, 0.6f));
        }
    }

    private static void Block(Engine engine, string name, Vector3 position, Vector3 size, Material material)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Box;
        r.SharedMaterial = material;
    }
}
