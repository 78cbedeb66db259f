using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The level strip's pictures, rendered from the levels themselves: each level's geometry is built once in a
/// switched-off studio far below the menu's yard and drawn from the first key of its cut-scene's flight (the
/// overview), in its own hour's light. Headless the pictures keep their placeholder colour (the level's sky).
/// </summary>
public static class LevelPictures
{
    public const int Width = 384;
    public const int Height = 216;

    public static readonly Vector3 StudioOrigin = new(0, -1500, 0);
    public const float StudioSpacing = 400f;

    public static Sprite?[] Create(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var renders = engine.GetSystem<RenderSystem>();
        var sprites = new Sprite?[CampaignLevels.All.Count];
        for (int i = 0; i < sprites.Length; i++)
        {
            var level = CampaignLevels.All[i];
            var offset = StudioOrigin + new Vector3(i * StudioSpacing, 0, 0);
            var studio = engine.CreateObject("LevelStudio " + level.Index);
            studio.Transform.Position = offset;
            SceneKit.Geometry(studio.Transform, level.Geometry());
            studio.SetActive(false);

            var light = CampaignLevels.LightOf(level);
            var (eye, target) = View(level);
            var request = renders.RequestRender(studio.Transform, Width, Height, light.Clear, "level " + level.Index).LookAt(offset + eye, offset + target);
            request.FieldOfView = 52f;
            request.LightDirection = light.SunDirection;
            request.LightColor = new Color(light.Sun.R * 1.1f, light.Sun.G * 1.1f, light.Sun.B * 1.1f);
            sprites[i] = request.Sprite;
        }
        return sprites;
    }

    /// <summary>Where the picture is taken from: the opening key of the level's cut-scene, else high over the start.</summary>
    public static (Vector3 Eye, Vector3 Target) View(LevelDesign level)
    {
        if (level.CutScene is { Camera.Count: > 0 } script) return (script.Camera[0].Position, script.Camera[0].LookAt);
        return (level.PlayerSpot + new Vector3(-12, 14, -14), level.OpponentSpot);
    }
}
