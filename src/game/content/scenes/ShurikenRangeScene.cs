using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.Options;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The throwing range ("ShurikenRange"): the courtyard with the hero's weapon sheathed, so its right hand is empty
/// and the throw key sends a star, and three sleeping guards in a row before it to throw at. Half of the stars
/// carry their inner camera, shown at the top right. Escape returns to the main menu.
/// </summary>
public static class ShurikenRangeScene
{
    public const string Name = "ShurikenRange";


    public static void Build(Engine engine)
    {
        SceneKit.Services(engine);
        engine.CreateObject("Back").AddComponent<BackToMainMenu>();
        var camera = SceneKit.MainCamera(engine, new Vector3(-2.2f, 2.4f, -3.8f), new Vector3(0.5f, 1.2f, 6f), 50f);
        camera.GameObject.AddComponent<Combat.GameplayCamera>();
        camera.GameObject.AddComponent<FollowTheHero>();
        SceneKit.Sky(engine);
        SceneKit.Sun(engine, new Vector3(42, 120, 0));
        var level = engine.CreateObject("Level");
        SceneKit.Geometry(level.Transform, CastleCourtyard.Build(), GameplayScene.AddCollider);

        var hero = engine.Instantiate(HeroTemplates.Player(0), new Vector3(0, 0, -2), Vector3.Zero);
        if (hero.GetComponent<MeleeManager>()?.rightWeapon is { } sword) sword.isEquipped = false;
        for (int i = 0; i < 3; i++)
        {
            var dummy = engine.Instantiate(HeroTemplates.Guard(i + 2), new Vector3((i - 1) * 2.2f, 0, 7f + i * 1.5f), new Vector3(0, 180, 0));
            if (dummy.GetComponent<AIController>()?.sphereSensor?.sphereCollider is { } sight) sight.Enabled = false;
        }

        var canvas = UiBuilder.CreateCanvas(engine, "RangeCanvas");
        SceneKit.Label(canvas.Transform, "Title", "THROWING RANGE", 56, new Vector2(900, 70), new Vector2(-470, 480), SceneKit.Gold, bold: true, align: TextAnchor.MiddleLeft);
        var hint = SceneKit.Label(canvas.Transform, "Hint", "", 30, new Vector2(900, 44), new Vector2(-470, 425), SceneKit.Cream, align: TextAnchor.MiddleLeft).GameObject.AddComponent<BindingPrompt>();
        hint.keyboardFormat = "{0}  throw a shuriken     {1}  back";
        hint.groups = [[ShurikenMeleeInput.ThrowBinding], [InputMap.Back]];
    }
}
