using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>
/// The carousel's portraits, rendered from the hero models. Each hero gets a small studio far below the
/// playfield: the model held in its stance, a warm backdrop behind it, and a camera request framing head and
/// shoulders from three-quarters front on the hero's left (the shield side, so the weapon stays clear of the
/// face), lit from the viewer's upper left; the request's light is white, the warmth comes from the backdrop. The studios are switched off at once,
/// so no camera of the scene sees them and no animator runs there; render requests draw their subject's
/// hierarchy whether active or not. The desktop fills each texture after the first frame; headless the
/// texture keeps its placeholder colour. Call it while building the scene that shows the portraits: the
/// studios belong to that scene.
/// </summary>
public static class HeroPortraits
{
    public const int Width = 512;
    public const int Height = 640;

    /// <summary>Where the first studio stands; the others follow along +X.</summary>
    public static readonly Vector3 StudioOrigin = new(0, -500, 0);
    public const float StudioSpacing = 8f;

    public const float FieldOfView = 30f;

    /// <summary>Placeholder and edge colour: a dark warm brown, like the backdrop's foot.</summary>
    public static readonly Color Background = new(0.16f, 0.09f, 0.06f);

    /// <summary>A warm key light, like torchlight on the face.</summary>
    public static readonly Color KeyLight = new(1f, 0.9f, 0.76f);

    private static readonly Color BackdropTop = new(0.93f, 0.62f, 0.3f);
    private static readonly Color BackdropBottom = new(0.25f, 0.12f, 0.07f);

    /// <summary>One sprite per hero number; each is the target of its own render request.</summary>
    public static Sprite[] Create(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sprites = new Sprite[HeroDesigns.All.Count];
        var backdrop = new Material(Color.White, Texture2D.Gradient(4, 64, BackdropTop, BackdropBottom, name: "portrait backdrop"), "portrait backdrop") { Unlit = true };
        var renders = engine.GetSystem<RenderSystem>();
        for (int i = 0; i < sprites.Length; i++)
        {
            var d = HeroDesigns.All[i];
            var studio = engine.CreateObject("PortraitStudio " + d.Name);
            studio.Transform.Position = StudioOrigin + new Vector3(i * StudioSpacing, 0, 0);
            var hero = engine.CreateObject(d.Name, studio.Transform);
            var skeleton = HeroModels.Build(hero, d);
            HeroModels.ApplyStance(skeleton, d);

            var (eye, target, light) = Framing(skeleton[HumanBone.Head]!, d);
            var back = engine.CreateObject("Backdrop", studio.Transform);
            var away = Vector3.Normalize(target - eye);
            back.Transform.Position = target + away * 1.4f;
            back.Transform.Rotation = Euler.LookRotation(-away, Vector3.UnitY);
            back.Transform.LocalScale = new Vector3(3f, 3f, 0.02f);
            var r = back.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Box;
            r.SharedMaterial = backdrop;
            r.CastShadows = false;

            studio.SetActive(false);
            var request = renders.RequestRender(studio.Transform, Width, Height, Background, "portrait " + d.Name).LookAt(eye, target);
            request.FieldOfView = FieldOfView;
            request.LightDirection = light;
            request.LightColor = KeyLight;
            sprites[i] = request.Sprite;
        }
        return sprites;
    }

    /// <summary>Camera position, aim point and key-light direction for head-and-shoulders of one hero.</summary>
    internal static (Vector3 Eye, Vector3 Target, Vector3 Light) Framing(Transform head, HeroDesign d)
    {
        // The head bone sits at the base of the skull; aim a little above it so helmets and shoulders both fit.
        var target = head.Position + new Vector3(0, 0.02f * d.Height, 0);
        float distance = 1.4f * d.Height;
        // From the hero's left, so the weapon in the right hand stays beside the face, not across it.
        float yaw = -28f * Euler.Deg2Rad;
        var eye = target + new Vector3(MathF.Sin(yaw), 0.12f, MathF.Cos(yaw)) * distance;
        // Key from the viewer's upper left, further round than the camera.
        float key = yaw + 35f * Euler.Deg2Rad;
        var light = -Vector3.Normalize(new Vector3(MathF.Sin(key), 1.1f, MathF.Cos(key)));
        return (eye, target, light);
    }
}
