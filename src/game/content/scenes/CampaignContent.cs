using System.Numerics;
using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// What the campaign adds to a level's rules and cast: the level's hour (sun, fill, sky), the watch that keeps the
/// champion asleep at the far end, the hero's second wind as guards fall, and footing for every fighter so steps of boxes can be climbed. The level's
/// content asks it for the bosses' health, size and style and for companions who only follow.
/// </summary>
public static class CampaignContent
{
    public const string WatchName = "ChampionWatch";

    /// <summary>Sun, ambient fill (sky and ground), rim light and sky dome for the hour, and the main camera's clear colour and grade.</summary>
    public static void Lighting(Engine engine, LevelLight light)
    {
        SceneKit.Sky(engine, tint: light.SkyTint);
        if (light.Disc is { } disc) SceneKit.SkyDisc(engine, -light.SunDirection, disc, light == LevelLight.Night ? 4.5f : 7f);
        var sun = engine.CreateObject("Sun");
        sun.Transform.EulerAngles = light.SunEuler;
        var key = sun.AddComponent<Light>();
        key.Type = LightType.Directional;
        key.Color = light.Sun;
        key.Intensity = light.SunIntensity;
        key.Shadows = true;
        var fill = engine.CreateObject("Sky Light").AddComponent<Light>();
        fill.Type = LightType.Ambient;
        fill.Color = light.Ambient;
        fill.Intensity = light.AmbientIntensity;
        fill.GroundColor = light.Ground;
        var rim = fill.GameObject.AddComponent<Light>();
        rim.Type = LightType.Rim;
        rim.Color = light.Rim;
        if (engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>() is { } camera)
        {
            camera.BackgroundColor = light.Clear;
            camera.Grade = light.Grade;
        }
    }

    /// <summary>The fires' light for the hour: by day the sun drowns a torch's glow, at night and in the halls it carries the scene.</summary>
    public static void Firelight(Transform fixtures, LevelLight light)
    {
        var fires = new List<Platform.Effects.Fire>();
        fixtures.GameObject.GetComponentsInChildren(fires);
        foreach (var f in fires) f.lightIntensity *= light.Firelight;
    }

    public static ChampionWatch Build(Engine engine, LevelDesign design, GamePlayController rules)
    {
        var watch = engine.CreateObject(WatchName).AddComponent<ChampionWatch>();
        watch.rules = rules;
        watch.guardsToFell = design.Guards.Count;
        watch.healthShare = design.ChampionHealth;
        watch.GameObject.AddComponent<Footing>();
        watch.GameObject.AddComponent<SecondWind>().rules = rules;
        if (design.Index == 0) Basics(engine);
        return watch;
    }

    public const string BasicsName = "BasicsPrompts", BasicsText = "BasicsText";

    /// <summary>
    /// The first level's lessons: a box low in the middle of the screen (the health bars are at the top, the
    /// on-screen stick and buttons in the lower corners), over the level's controls, under its dialogs.
    /// </summary>
    public static BasicsPrompts Basics(Engine engine)
    {
        var canvas = UiBuilder.CreateCanvas(engine, BasicsName, sortOrder: 5);
        var prompts = canvas.GameObject.AddComponent<BasicsPrompts>();
        var box = UiBuilder.CreatePanel(canvas.Transform, "BasicsBox", new Vector2(820, 84), new Vector2(0, -250), color: new Color(0.05f, 0.04f, 0.03f, 0.72f));
        prompts.box = box.GameObject;
        prompts.text = SceneKit.Label(box.Transform, BasicsText, "", 40, new Vector2(780, 70), Vector2.Zero, SceneKit.Gold, bold: true);
        box.GameObject.SetActive(false);
        return prompts;
    }

    public static void MakeBoss(Character boss, BossTraits traits)
    {
        boss.maxHealth = boss.currentHealth = traits.Health;
        boss.Transform.LocalScale = new Vector3(traits.Size);
        boss.GameObject.Name = traits.Title;
        if (boss.GetComponent<AIController>() is { } ai)
        {
            ai.strongChance = traits.StrongChance;
            ai.comboChance = traits.ComboChance;
            ai.blockChance = traits.BlockChance;
            ai.minAttackInterval = traits.MinAttackInterval;
            ai.maxAttackInterval = traits.MaxAttackInterval;
            ai.fiercerDamage = traits.FiercerDamage;
        }
    }

    /// <summary>A companion who walks along but never fights: it looks for no one and strikes no one.</summary>
    public static void Quiet(Character follower)
    {
        if (follower.GetComponent<AIController>()?.sphereSensor is { } sensor) sensor.targetTags = [];
        if (follower.GetComponent<MeleeManager>() is { } melee) melee.hitLayers = Platform.Physics.LayerMask.None;
    }
}
