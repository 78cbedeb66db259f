using System.Numerics;
using Gatebreaker.Game.Menus;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// Small scenes for checking the renderer where a picture can go wrong for a frame. "ShadowSeams": a pale yard
/// under a high camera with a moving slab and a static one floating over it; on frame <see cref="CutFrame"/> the
/// moving slab jumps across the yard as the camera cuts sideways, on <see cref="RemoveFrame"/> the static slab is
/// taken away, and on <see cref="SwitchFrame"/> the yard gives way to "ShadowSeamsAfter", the same yard seen from
/// the same place with nothing over it. "FadedBodies": against the sky, a faded body of two overlapping boxes and,
/// beside it, two overlapping puffs of dust (faded, casting no shadow). Escape returns to the main menu.
/// </summary>
public static class RenderSeamScenes
{
    public const string SeamsName = "ShadowSeams", AfterName = "ShadowSeamsAfter", FadedName = "FadedBodies";

    /// <summary>Frames counted from the scene's first, on which the yard changes.</summary>
    public const int CutFrame = 10, RemoveFrame = 20, SwitchFrame = 30;

    public static readonly Vector3 CameraSpot = new(0, 16, -1), CutSpot = new(2.5f, 16, -1), LookAt = new(0, 0, 2);
    public static readonly Vector3 CasterFrom = new(-4, 2, 1), CasterTo = new(3, 2, 1), BlockSpot = new(0, 2, -3);
    public static readonly Quaternion SunRotation = Euler.ToQuaternion(50, 35, 0);

    /// <summary>Where the shadow of a point falls on the yard's ground.</summary>
    public static Vector3 ShadowOnGround(Vector3 point, Vector3 sunForward) => point + sunForward * (point.Y / -sunForward.Y);

    public static readonly Vector3 FadedCamera = new(0, 1, -6);
    public static readonly Vector3 BodyFront = new(-1.6f, 1, -0.5f), BodyBack = new(-2.4f, 1, 0.6f);
    public static readonly Vector3 DustFront = new(1.6f, 1, -0.5f), DustBack = new(2.4f, 1, 0.6f);
    public const float FadedAlpha = 0.5f;
    public static readonly Color FrontColour = new(0.9f, 0.15f, 0.1f), BackColour = new(0.1f, 0.2f, 0.95f);

    public static void BuildSeams(Engine engine) => BuildYard(engine, after: false);

    public static void BuildAfter(Engine engine) => BuildYard(engine, after: true);

    private static void BuildYard(Engine engine, bool after)
    {
        engine.CreateObject("Back").AddComponent<BackToMainMenu>();
        SceneKit.MainCamera(engine, after ? CutSpot : CameraSpot, LookAt, 50f);
        Sun(engine);
        var ground = Shape(engine, "Ground", PrimitiveType.Plane, new Vector3(0, 0, 2), new Vector3(4, 1, 4), new Color(0.85f, 0.85f, 0.82f));
        ground.IsStatic = true;
        if (after) return;
        var caster = Shape(engine, "Caster", PrimitiveType.Box, CasterFrom, new Vector3(1.2f, 0.2f, 1.2f), new Color(0.3f, 0.3f, 0.35f));
        var block = Shape(engine, "Block", PrimitiveType.Box, BlockSpot, new Vector3(1.2f, 0.2f, 1.2f), new Color(0.35f, 0.3f, 0.3f));
        block.IsStatic = true;
        var steps = engine.CreateObject("Steps").AddComponent<YardSteps>();
        steps.caster = caster.GameObject;
        steps.block = block.GameObject;
    }

    public static void BuildFaded(Engine engine)
    {
        engine.CreateObject("Back").AddComponent<BackToMainMenu>();
        SceneKit.MainCamera(engine, FadedCamera, new Vector3(0, 1, 0), 50f);
        Sun(engine);
        var body = engine.CreateObject("Body");
        foreach (var (name, at, colour) in new[] { ("Back", BodyBack, BackColour), ("Front", BodyFront, FrontColour) })
            Shape(engine, name, PrimitiveType.Box, at, Vector3.One, colour, body.Transform).Alpha = FadedAlpha;
        // The far puff is made first: a batch draws its renderers in the order they were made, each writing its depth.
        foreach (var (name, at, colour) in new[] { ("DustBack", DustBack, BackColour), ("DustFront", DustFront, FrontColour) })
        {
            var puff = Shape(engine, name, PrimitiveType.Box, at, Vector3.One, colour);
            puff.Alpha = FadedAlpha;
            puff.CastShadows = false;
        }
    }

    private static void Sun(Engine engine)
    {
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = SunRotation;
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.9f;
        var amb = engine.CreateObject("Ambient").AddComponent<Light>();
        amb.Type = LightType.Ambient;
        amb.Color = new Color(0.42f, 0.45f, 0.52f);
    }

    private static MeshRenderer Shape(Engine engine, string name, PrimitiveType kind, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
        => ShowcaseScenes.Shape(engine, name, kind, position, Vector3.Zero, scale, color, parent);

    /// <summary>Counts the scene's frames and makes the yard's changes on theirs.</summary>
    public sealed class YardSteps : Behaviour
    {
        public GameObject? caster, block;
        private int _frame;

        protected override void Update()
        {
            _frame++;
            if (_frame == CutFrame)
            {
                if (caster is not null) caster.Transform.Position = CasterTo;
                if (Engine.GetSystem<RenderSystem>().MainCamera is { } cam)
                {
                    cam.Transform.Position = CutSpot;
                    cam.Transform.LookAt(LookAt);
                }
            }
            else if (_frame == RemoveFrame) Destroy(block);
            else if (_frame == SwitchFrame) Scenes.LoadScene(AfterName);
        }
    }
}
