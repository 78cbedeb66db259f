/*
 * Fills an empty engine with one of two test scenes, built entirely in code: each public build
 * method creates the camera, lights, shapes and canvas in a single pass and keeps no reference to
 * them. The static class holds only constants, so what changes afterwards lives in the two
 * behaviours at the end, which the engine calls back: one turns the capsule, the other draws the
 * overlay. Both builds share the private camera and light helpers, while the shape helper also
 * serves RenderSeamScenes, so changing its defaults alters those scenes too.
 */
using System.Numerics;
using Gatebreaker.Game.Menus;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// Two small scenes that show what the presentation layer draws, registered by name beside the game's own
/// scenes: "Showcase" (a lit yard with a few shapes, a picture-in-picture camera, a portrait rendered into a
/// texture, a canvas with text, a panel, a slider and buttons, and an immediate-mode toggle and label) and
/// "ShowcaseBench" (1,000 primitives under 200 widgets, for the frame-time measurement). The smoke test knows
/// where <see cref="RedBoxName"/> and <see cref="PlayButtonName"/> stand and which colours they show.
/// </summary>
public static class ShowcaseScenes
{
    public const string ShowcaseName = "Showcase";
    public const string BenchName = "ShowcaseBench";

    public const string RedBoxName = "RedBox";
    public const string PlayButtonName = "PlayButton";
    /// <summary>
    /// The height is half of the 1.5 scale that BuildShowcase gives the box, so a unit cube rests
    /// exactly on the ground at y = 0. Change the two together.
    /// </summary>
    public static readonly Vector3 RedBoxPosition = new(0, 0.75f, 0);
    public static readonly Color RedBoxColor = new(0.85f, 0.12f, 0.1f);
    public static readonly Color PlayButtonColor = new(1f, 0.55f, 0.1f);

    public const int BenchPrimitives = 1000;
    public const int BenchWidgets = 200;

    /// <summary>
    /// The order matters in two places: the portrait must be requested before the canvas is built,
    /// because the panel takes the request's sprite, and the figure must be complete before it is
    /// handed over.
    /// </summary>
    public static void BuildShowcase(Engine engine)
    {
        engine.CreateObject("Back").AddComponent<BackToMainMenu>();
        var cam = AddCamera(engine, "Main Camera", new Vector3(0, 3.2f, -7.5f), new Vector3(0, 0.9f, 0.5f), 50f);
        cam.BackgroundColor = new Color(0.45f, 0.62f, 0.85f);
        cam.GameObject.Tag = Camera.MainCameraTag;
        AddLights(engine);

        var ground = Shape(engine, "Ground", PrimitiveType.Plane, new Vector3(0, 0, 6), Vector3.Zero, new Vector3(4, 1, 4), Color.White);
        // Shape gave the ground a material of its own, so the texture and its tiling reach no
        // other object. The ground's colour is white to leave the checker's two greens untinted.
        ground.Material.MainTexture = Texture2D.Checker(64, 64, new Color(0.36f, 0.55f, 0.3f), new Color(0.3f, 0.47f, 0.26f), 8, "grass");
        ground.Material.TextureScale = new Vector2(16, 16);

        Shape(engine, RedBoxName, PrimitiveType.Box, RedBoxPosition, new Vector3(0, 30, 0), new Vector3(1.5f), RedBoxColor);
        Shape(engine, "BlueSphere", PrimitiveType.Sphere, new Vector3(-2.6f, 0.7f, 1.2f), Vector3.Zero, new Vector3(1.4f), new Color(0.2f, 0.4f, 0.95f));
        var capsule = Shape(engine, "YellowCapsule", PrimitiveType.Capsule, new Vector3(2.6f, 1f, 1.2f), Vector3.Zero, Vector3.One, new Color(0.95f, 0.8f, 0.2f));
        capsule.GameObject.AddComponent<Spin>().DegreesPerSecond = 45;
        Shape(engine, "Column", PrimitiveType.Cylinder, new Vector3(-1.2f, 1f, 4f), Vector3.Zero, new Vector3(0.8f, 1f, 0.8f), new Color(0.8f, 0.8f, 0.78f));
        Shape(engine, "Cone", PrimitiveType.Cone, new Vector3(1.3f, 0.5f, 3.6f), Vector3.Zero, Vector3.One, new Color(0.6f, 0.3f, 0.8f));

        // A view from above in the top-right corner.
        var top = AddCamera(engine, "Overhead Camera", new Vector3(0, 12, 1.5f), new Vector3(0, 0, 1.6f), 40f);
        top.Depth = 1;
        // Fractions of the window, not pixels: x runs from 0.74 to 0.98 and y from 0.62 to 0.86,
        // so the inset keeps its relative place and size when the window is resized.
        top.Viewport = new Rect(0.74f, 0.62f, 0.24f, 0.24f);
        top.BackgroundColor = new Color(0.15f, 0.17f, 0.22f);

        // A portrait of a little figure that is not in the yard: rendered once into a texture for the panel.
        var figure = engine.CreateObject("PortraitFigure");
        // Fifty units below the yard, so nothing of the yard stands near the figure. The portrait
        // camera's coordinates are in world space and repeat this height; move one and the other
        // must follow.
        figure.Transform.Position = new Vector3(0, -50, 0);
        var body = Shape(engine, "Body", PrimitiveType.Capsule, Vector3.Zero, Vector3.Zero, new Vector3(0.8f), new Color(0.2f, 0.7f, 0.45f), figure.Transform);
        // Shape places objects in world space, so under a parent at y = -50 the zero it was given
        // became a local height of +50. Setting the local position afterwards brings the part back
        // to the figure; the head needs the same.
        body.Transform.LocalPosition = Vector3.Zero;
        var head = Shape(engine, "Head", PrimitiveType.Sphere, Vector3.Zero, Vector3.Zero, new Vector3(0.7f), new Color(0.95f, 0.78f, 0.62f), figure.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
        // Switched off before the request and never switched on again here, so the figure stays
        // out of the running scene and is reached only through the transform passed to
        // RequestRender.
        figure.SetActive(false);
        var portrait = engine.GetSystem<RenderSystem>().RequestRender(figure.Transform, 256, 256, new Color(0.12f, 0.14f, 0.2f), "portrait")
            .LookAt(new Vector3(0, -49.6f, -3.6f), new Vector3(0, -49.6f, 0));

        BuildShowcaseUi(engine, portrait.Sprite);
        engine.CreateObject("Overlay").AddComponent<ShowcaseOverlay>();
    }

    private static void BuildShowcaseUi(Engine engine, Sprite portrait)
    {
        var canvas = UiBuilder.CreateCanvas(engine, "Canvas");
        var root = canvas.Transform;
        var title = UiBuilder.CreateText(root, "Title", "Gatebreaker", 84, new Vector2(1000, 110), new Vector2(0, -70), UiBuilder.TopCenter, color: Color.White);
        title.Style = FontStyle.Bold;
        title.Outline = true;
        UiBuilder.CreateText(root, "Subtitle", "Lit shapes, cameras, a portrait and widgets, drawn by the desktop renderer", 30,
            new Vector2(1400, 50), new Vector2(0, -150), UiBuilder.TopCenter, color: new Color(0.95f, 0.96f, 1f)).Outline = true;

        var panel = UiBuilder.CreatePanel(root, "HeroPanel", new Vector2(360, 520), new Vector2(210, 40), UiBuilder.MiddleLeft,
            sprite: Sprite.RoundedRect(16, Color.White));
        // Children of the panel are placed from its centre, whose edges lie 260 above and below.
        // The portrait reaches up to 80 + 150 = 230 and the small print down to -225 - 12 = -237,
        // so both fit.
        var p = panel.Transform;
        UiBuilder.CreateImage(p, "Portrait", portrait, new Vector2(300, 300), new Vector2(0, 80));
        UiBuilder.CreateText(p, "HeroName", "Kaito, the wanderer", 30, new Vector2(320, 44), new Vector2(0, -100), color: Color.White);
        UiBuilder.CreateText(p, "HealthLabel", "Health", 22, new Vector2(300, 30), new Vector2(0, -150), alignment: TextAnchor.MiddleLeft, color: new Color(0.8f, 0.82f, 0.88f));
        UiBuilder.CreateSlider(p, "HealthBar", new Vector2(300, 26), new Vector2(0, -185), max: 100, value: 72, fill: new Color(0.25f, 0.85f, 0.35f));
        UiBuilder.CreateText(p, "Small", "Small print stays sharp at 16 px.", 16, new Vector2(320, 24), new Vector2(0, -225), color: new Color(0.85f, 0.86f, 0.9f));

        // One white sprite serves both buttons; the colour passed to each gives it its own face.
        var rounded = Sprite.RoundedRect(14, Color.White);
        UiBuilder.CreateButton(root, PlayButtonName, "Play", new Vector2(360, 110), new Vector2(240, 110), UiBuilder.BottomLeft,
            color: PlayButtonColor, sprite: rounded, fontSize: 48);
        var locked = UiBuilder.CreateButton(root, "LockedButton", "Locked", new Vector2(300, 90), new Vector2(620, 100), UiBuilder.BottomLeft,
            color: new Color(0.3f, 0.6f, 0.95f), sprite: rounded, fontSize: 36);
        locked.Interactable = false;
    }

    public static void BuildBench(Engine engine)
    {
        engine.CreateObject("Back").AddComponent<BackToMainMenu>();
        var cam = AddCamera(engine, "Main Camera", new Vector3(0, 26, -30), new Vector3(0, 0, 2), 55f);
        cam.GameObject.Tag = Camera.MainCameraTag;
        cam.BackgroundColor = new Color(0.4f, 0.55f, 0.75f);
        AddLights(engine);

        // Enum.GetValues returns the values in ascending order, and the modulo below drops the
        // last one. Planes stay out only while Plane has the highest value in PrimitiveType.
        var kinds = Enum.GetValues<PrimitiveType>();
        const int columns = 40;
        for (int i = 0; i < BenchPrimitives; i++)
        {
            // 1,000 shapes in 40 columns make 25 rows. Shape 41 is column 1, row 1, at x = (1 -
            // 20) * 1.3 = -24.7 and z = 1.3 - 8 = -6.7.
            int col = i % columns, row = i / columns;
            var kind = kinds[i % (kinds.Length - 1)]; // planes left out: they would cover the rest
            float hue = i / (float)BenchPrimitives;
            // Three sine waves a third of a turn apart, scaled from -1..1 into 0..1, take the
            // colours once round the wheel. At i = 250 red peaks at 1 while green and blue are
            // both near 0.25.
            var color = new Color(0.5f + 0.5f * MathF.Sin(hue * 6.283f), 0.5f + 0.5f * MathF.Sin(hue * 6.283f + 2.09f), 0.5f + 0.5f * MathF.Sin(hue * 6.283f + 4.19f));
            Shape(engine, "Shape" + i, kind, new Vector3((col - columns / 2) * 1.3f, 0.5f, row * 1.3f - 8), new Vector3(0, i * 7 % 360, 0), new Vector3(0.8f), color);
        }

        var canvas = UiBuilder.CreateCanvas(engine, "Canvas");
        var root = canvas.Transform;
        var sprite = Sprite.RoundedRect(8, Color.White);
        for (int i = 0; i < BenchWidgets; i++)
        {
            // Twenty columns by ten rows, stepping 90 units right and down from the top-left
            // corner; the last widget is at (1770, -870). As 20 is a multiple of 4, every column
            // holds a single kind of widget, 50 of each kind in all.
            int col = i % 20, row = i / 20;
            var pos = new Vector2(60 + col * 90, -60 - row * 90);
            switch (i % 4)
            {
                case 0: UiBuilder.CreateText(root, "Label" + i, "Label " + i, 22, new Vector2(86, 40), pos, UiBuilder.TopLeft, color: Color.White).Outline = true; break;
                case 1: UiBuilder.CreateImage(root, "Image" + i, sprite, new Vector2(70, 70), pos, UiBuilder.TopLeft, new Color(1, 1, 1, 0.6f)); break;
                case 2: UiBuilder.CreateSlider(root, "Bar" + i, new Vector2(80, 18), pos, UiBuilder.TopLeft, max: 100, value: i % 100); break;
                default: UiBuilder.CreatePanel(root, "Panel" + i, new Vector2(70, 50), pos, UiBuilder.TopLeft); break;
            }
        }
    }

    /// <summary>
    /// Leaves the tag to the caller: both main cameras are tagged after this returns, the overhead
    /// one is not. That camera's target is 0.1 off the vertical, since a view parallel to the up
    /// axis gives a look-at no roll to work from.
    /// </summary>
    private static Camera AddCamera(Engine engine, string name, Vector3 position, Vector3 lookAt, float fov)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 200f;
        return cam;
    }

    /// <summary>
    /// Sets no type on the sun, which therefore keeps the default of Light; only the fill is made
    /// ambient. RenderSeamScenes has its own copy of these values, so a change here does not reach
    /// it.
    /// </summary>
    private static void AddLights(Engine engine)
    {
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = Euler.ToQuaternion(50, 35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.9f;
        var amb = engine.CreateObject("Ambient").AddComponent<Light>();
        amb.Type = LightType.Ambient;
        amb.Color = new Color(0.42f, 0.45f, 0.52f);
    }

    /// <summary>
    /// Position and rotation are in world space but scale is local, so a parent's transform does
    /// not shift where the shape first lands. Each call makes a new material, which lets a caller
    /// change one shape's look alone and means the bench draws 1,000 separate materials.
    /// </summary>
    internal static MeshRenderer Shape(Engine engine, string name, PrimitiveType kind, Vector3 position, Vector3 euler, Vector3 scale, Color color, Transform? parent = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Euler.ToQuaternion(euler);
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = kind;
        r.Material = new Material(color, name: name);
        return r;
    }
}

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 30; // degrees per second of game time

    /// <summary>
    /// Scaling by the frame's time keeps the speed independent of the frame rate: at 45 degrees per
    /// second a 1/60 s frame turns 0.75 degrees, a full turn in 8 seconds. World space keeps the
    /// axis upright even if the object is tilted.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Engine.Time.DeltaTime, 0), Space.World);
}

/// <summary>The showcase's immediate-mode overlay: a toggle that hides the hint, and a label.</summary>
public sealed class ShowcaseOverlay : Behaviour
{
    public bool showHint = true;

    protected override void OnGUI()
    {
        var gui = Engine.GetSystem<ImmediateGui>();
        gui.FontSize = 18;
        // The toggle is handed the current value and returns the new one, so this field is what
        // remembers the choice between calls. Assigning before the test below lets a click show or
        // hide the hint in the same pass. The rectangles are worked out from the screen size on
        // each call, which keeps them in the corner after a resize.
        showHint = gui.Toggle(new Rect(Engine.Screen.Width - 250, Engine.Screen.Height - 70, 230, 26), showHint, "Show hint");
        if (showHint) gui.Label(new Rect(Engine.Screen.Width - 250, Engine.Screen.Height - 40, 240, 26), "F11: full screen");
    }
}
