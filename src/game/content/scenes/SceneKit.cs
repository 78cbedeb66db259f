using System.Numerics;
using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>The shared look of the game's scenes: palette, button and panel sprites, camera, sun, level geometry.</summary>
public static class SceneKit
{
    public static readonly Color Gold = new(0.93f, 0.76f, 0.36f);
    public static readonly Color Cream = new(0.97f, 0.93f, 0.84f);
    public static readonly Color Ink = new(0.09f, 0.07f, 0.06f);
    public static readonly Color Crimson = new(0.62f, 0.13f, 0.1f);
    public static readonly Color Shade = new(0.06f, 0.05f, 0.05f, 0.72f);
    public static readonly Color SkyColour = new(0.55f, 0.7f, 0.86f);

    private static readonly Lazy<Sprite> _button = new(() => Sprite.RoundedRect(18, new Color(0.3f, 0.22f, 0.17f, 0.96f), new Color(1f, 0.85f, 0.45f), 3, "button"));
    private static readonly Lazy<Sprite> _buttonGold = new(() => Sprite.RoundedRect(22, new Color(0.8f, 0.18f, 0.13f), new Color(1f, 0.85f, 0.45f), 4, "button-primary"));
    private static readonly Lazy<Sprite> _panel = new(() => Sprite.RoundedRect(26, new Color(0.07f, 0.06f, 0.06f, 0.8f), new Color(0.93f, 0.76f, 0.36f, 0.7f), 2, "panel"));
    private static readonly Lazy<Sprite> _slot = new(() => Sprite.RoundedRect(20, new Color(0.12f, 0.1f, 0.09f, 0.9f), Gold, 4, "slot"));
    private static readonly Lazy<Sprite> _round = new(() => Sprite.RoundedRect(48, new Color(0.16f, 0.12f, 0.1f, 0.94f), Gold, 3, "round"));

    /// <summary>A dark button face with a gold rim.</summary>
    public static Sprite ButtonSprite => _button.Value;

    /// <summary>The call-to-action face: crimson with a gold rim.</summary>
    public static Sprite PrimaryButtonSprite => _buttonGold.Value;

    public static Sprite PanelSprite => _panel.Value;

    public static Sprite SlotSprite => _slot.Value;

    public static Sprite RoundSprite => _round.Value;

    /// <summary>
    /// The sound manager and the ad manager, for a scene the game may start in directly (the main menu, where
    /// they normally come to life, may not have run yet): each is created only when the process has none.
    /// </summary>
    public static void Services(Engine engine)
    {
        var sound = SoundManager.soundManager;
        if (!sound.IsAlive() || sound!.Engine != engine) SoundBank.AddSoundManager(engine);
        var ads = AdsManager.adsInitializer;
        if (!ads.IsAlive() || ads!.Engine != engine) engine.CreateObject("AdsManager").AddComponent<AdsManager>();
    }

    /// <summary>A button in the game's style; the label is cream on dark, or cream on crimson for the main action.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 position, Action onClick, bool primary = false, float fontSize = 0)
    {
        var b = UiBuilder.CreateButton(parent, name, label, size, position, onClick: onClick,
            sprite: primary ? PrimaryButtonSprite : ButtonSprite, fontSize: fontSize > 0 ? fontSize : size.Y * 0.42f);
        // The faces are drawn bright and dimmed at rest, so hovering or the keyboard focus lights them up.
        b.NormalTint = primary ? new Color(0.82f, 0.8f, 0.8f) : new Color(0.58f, 0.56f, 0.54f);
        b.HighlightedTint = Color.White;
        b.PressedTint = new Color(0.72f, 0.68f, 0.64f);
        var text = b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        text.Color = Cream;
        text.Style = FontStyle.Bold;
        return b;
    }

    public static Text Label(Transform parent, string name, string value, float size, Vector2 box, Vector2 position, Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiBuilder.CreateText(parent, name, value, size, box, position, alignment: align, color: color ?? Cream);
        t.Style = bold ? FontStyle.Bold : FontStyle.Normal;
        t.Outline = size >= 40;
        return t;
    }

    /// <summary>A full-screen panel rectangle (the canvas's size), centred, for a dialog that slides as one piece.</summary>
    public static RectTransform FullScreenGroup(Transform canvas, string name)
        => UiBuilder.CreateRect(canvas, name, new Vector2(1920, 1080));

    public static Camera MainCamera(Engine engine, Vector3 position, Vector3 lookAt, float fieldOfView = 50f, Color? clear = null)
    {
        var obj = engine.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.FarClipPlane = 400f;
        cam.BackgroundColor = clear ?? SkyColour;
        return cam;
    }

    private static readonly Lazy<Mesh> _skyDome = new(() => SkyDome(24, 10));

    /// <summary>
    /// A dome over the whole scene, seen from inside: pale and warm at the horizon, deep blue overhead. It is unlit
    /// and casts nothing; the camera's clear colour shows only below the horizon, where the ground hides it.
    /// </summary>
    public static void Sky(Engine engine, float radius = 300f, Color? tint = null)
    {
        var obj = engine.CreateObject("Sky");
        obj.Transform.LocalScale = new Vector3(radius);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = _skyDome.Value;
        r.SharedMaterial = new Material(tint ?? Color.White, name: "sky") { Unlit = true };
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }

    /// <summary>
    /// The sun (or the moon) on the sky toward <paramref name="towards"/>: a bright disc inside two fading glows, all
    /// unlit and far out, just inside the dome, so the bright spot blooms without a pass over the screen.
    /// </summary>
    public static void SkyDisc(Engine engine, Vector3 towards, Color colour, float size, float distance = 200f)
    {
        var dir = Vector3.Normalize(towards);
        if (dir.Y < 0.02f) return;  // below the horizon
        var obj = engine.CreateObject("Sky Disc");
        obj.Transform.Position = dir * distance;
        // Each glow stands far enough behind the last that its near side lies behind it: whichever draws first,
        // the depth test never lets a glow hide the disc. Each is wider by as much as it stands back.
        Part(obj.Transform, "Disc", size, 0f, colour);
        Part(obj.Transform, "Glow", size * 2.8f, size * 2f, colour with { A = 0.3f });
        Part(obj.Transform, "Halo", size * 7f, size * 6f, colour with { A = 0.1f });

        void Part(Transform parent, string name, float diameter, float back, Color c)
        {
            var o = parent.Engine.CreateObject(name, parent);
            o.Transform.LocalPosition = dir * back;
            o.Transform.LocalScale = new Vector3(diameter * (distance + back) / distance);
            var r = o.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Sphere;
            r.SharedMaterial = new Material(c, name: "sky " + name.ToLowerInvariant()) { Unlit = true };
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
    }

    private static Mesh SkyDome(int segments, int rings)
    {
        var horizon = new Color(0.93f, 0.88f, 0.8f);
        var zenith = new Color(0.3f, 0.5f, 0.82f);
        int columns = segments + 1;
        var vertices = new Vector3[(rings + 1) * columns];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var colours = new Color32[vertices.Length];
        for (int ring = 0; ring <= rings; ring++)
        {
            // From a little below the horizon up to the zenith.
            float elevation = -0.08f + (MathF.PI / 2 + 0.08f) * ring / rings;
            float t = MathF.Pow(Math.Clamp(MathF.Sin(MathF.Max(elevation, 0)), 0, 1), 0.6f);
            var colour = Color.Lerp(horizon, zenith, t).ToColor32();
            for (int i = 0; i <= segments; i++)
            {
                float azimuth = 2 * MathF.PI * i / segments;
                var p = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));
                int k = ring * columns + i;
                vertices[k] = p;
                normals[k] = -p;
                uv[k] = new Vector2(i / (float)segments, ring / (float)rings);
                colours[k] = colour;
            }
        }
        var triangles = new List<int>(rings * segments * 6);
        for (int ring = 0; ring < rings; ring++)
            for (int i = 0; i < segments; i++)
            {
                int a = ring * columns + i, b = a + 1, c = a + columns, d = c + 1;
                // Clockwise as seen from the centre, so the inside is the front.
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new Mesh("sky dome") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colours, Triangles = triangles.ToArray() };
        mesh.Apply();
        return mesh;
    }

    /// <summary>A warm late-afternoon sun from behind the camera's left shoulder, and a cool sky fill.</summary>
    public static void Sun(Engine engine, Vector3 eulerDegrees)
    {
        var sun = engine.CreateObject("Sun");
        sun.Transform.EulerAngles = eulerDegrees;
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.93f, 0.8f);
        light.Intensity = 1.1f;
        light.Shadows = true;
        var fill = engine.CreateObject("Sky Light").AddComponent<Light>();
        fill.Type = LightType.Ambient;
        fill.Color = new Color(0.5f, 0.56f, 0.68f);
        fill.GroundColor = LevelLight.Day.Ground;
        fill.Intensity = 0.75f;
        var rim = fill.GameObject.AddComponent<Light>();
        rim.Type = LightType.Rim;
        rim.Color = LevelLight.Day.Rim;
    }

    /// <summary>
    /// Builds the level's blocks below <paramref name="parent"/>; each block is one renderer, except flames and
    /// banners, which live (<see cref="LevelFixtures"/>) and are built below <paramref name="fixtures"/> when given
    /// (apart from what never moves), else below <paramref name="parent"/>.
    /// </summary>
    public static void Geometry(Transform parent, IReadOnlyList<Block> blocks, Action<GameObject, Block>? perBlock = null, Transform? fixtures = null)
    {
        var materials = new Dictionary<(Vector3, Surface, Vector2, bool), Material>();
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b.Glow) { LevelFixtures.Fire(fixtures ?? parent, b); continue; }
            if (b.Hangs) { LevelFixtures.Banner(fixtures ?? parent, b); continue; }
            var obj = parent.Engine.CreateObject($"{b.Shape} {i}", parent);
            var shape = b.Shape switch
            {
                BlockShape.Cylinder => PrimitiveType.Cylinder,
                BlockShape.Cone => PrimitiveType.Cone,
                BlockShape.Sphere => PrimitiveType.Sphere,
                _ => PrimitiveType.Box,
            };
            obj.Transform.LocalPosition = b.Position;
            obj.Transform.LocalEulerAngles = new Vector3(0, b.Yaw, 0);
            obj.Transform.LocalScale = b.Size / Primitives.Size(shape);
            if (b.Hidden)
            {
                perBlock?.Invoke(obj, b);
                continue;
            }
            var r = obj.AddComponent<MeshRenderer>();
            r.Primitive = shape;
            var key = (b.Colour, b.Surface, b.Tiling, b.Glow);
            if (!materials.TryGetValue(key, out var m))
            {
                materials[key] = m = new Material(new Color(b.Colour.X, b.Colour.Y, b.Colour.Z), Surfaces.Get(b.Surface), name: "level") { Unlit = b.Glow, Kind = CastleKit.KindOf(b) };
                if (b.Tiling != Vector2.Zero) m.TextureScale = b.Tiling;
            }
            r.SharedMaterial = m;
            // Only what stands up from the ground throws a shadow: the floor and the far hills would fill the
            // whole shadow map for nothing.
            r.CastShadows = b.Solid && !b.Glow && b.Position.Y + b.Size.Y / 2 > 0.05f;
            perBlock?.Invoke(obj, b);
        }
    }
}
