using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// Scene 1: the courtyard before the gate, where both modes are played. The object tagged "PlayerUI" carries
/// the HUD and the level loader with the eight player and eight opponent templates; the level's rules, items
/// and cut-scene come from the level's design (the dungeon has its own arena). The HUD is built before the
/// cut-scene controller, so its level music starts first and the cut-scene's track takes over while it plays.
/// </summary>
public static class GameplayScene
{
    public const string PlayerUITag = "PlayerUI";

    public static void Build(Engine engine)
    {
        SceneKit.Services(engine);
        // The fighters meet on a diagonal toward the gate; the camera looks across it from the side, the gate behind them.
        var middle = (CastleCourtyard.PlayerSpot + CastleCourtyard.OpponentSpot) / 2 + new Vector3(0, 1.1f, 0);
        var across = Vector3.Normalize(new Vector3(1, 0, -1));
        var camera = SceneKit.MainCamera(engine, middle + across * 9.6f + new Vector3(0, 2.3f, 0), middle + new Vector3(0, 0.5f, 0), 44f);
        var follow = camera.GameObject.AddComponent<Combat.GameplayCamera>();
        follow.lockOnSprite = FightControls.LockOnSprite;
        camera.GameObject.AddComponent<FollowTheHero>();

        var design = CampaignLevels.ByIndex(GameContants.currentLevel);
        var light = GameContants.isDungeonMode ? LevelLight.Day : CampaignLevels.LightOf(design);
        CampaignContent.Lighting(engine, light);
        var level = engine.CreateObject("Level");
        var blocks = design.Geometry();
        // Flames and banners move: they stand apart from the level's blocks, which never do.
        var fixtures = engine.CreateObject("Fixtures");
        SceneKit.Geometry(level.Transform, blocks, AddCollider, fixtures.Transform);
        CampaignContent.Firelight(fixtures.Transform, light);
        engine.GetSystem<ClothSystem>().Wind = light == LevelLight.Interior ? LevelFixtures.IndoorWind : LevelFixtures.OutdoorWind;
        Audio.LevelSounds.Add(level, blocks, Audio.LevelSounds.For(design.Index, GameContants.isDungeonMode));
        // The level's blocks never move: a few merged meshes per surface draw them.
        StaticBatch.Combine(level.Transform);

        var playerUI = engine.CreateObject("PlayerUI");
        playerUI.Tag = PlayerUITag;
        var hud = playerUI.AddComponent<HUD>();
        var loader = playerUI.AddComponent<LevelLoader>();
        for (int i = 0; i < GameContants.Total_Characteres; i++)
        {
            loader.players[i] = HeroTemplates.Player(i);
            loader.opponent[i] = HeroTemplates.Opponent(i);
        }
        loader.currentPlayerPosition = design.PlayerSpot;
        // The campaign's champion waits at the level's far end; the dungeon's rivals come on in the yard.
        loader.opponentPlayerPosition = GameContants.isDungeonMode ? CastleCourtyard.OpponentSpot : design.OpponentSpot;

        bool dungeon = GameContants.isDungeonMode;
        string objective = dungeon ? GameContants.dungeonModeObjectiveText
            : (uint)design.Index < (uint)GameContants.objectivesText.Length ? GameContants.objectivesText[design.Index] : "";
        var controls = LevelHudLayout.Build(engine, hud, objective);
        FightControls.Equip(engine, follow, controls);
        // Nobody fights through the opening and the objective: the objective's button starts the fight.
        var fightHold = engine.GetSystem<Platform.Combat.CombatSystem>();
        fightHold.HoldFighting = true;
        hud.levelObjectiveDialog!.GetComponentInChildren<Button>(includeInactive: true)!.OnClick.AddListener(() => fightHold.HoldFighting = false);
        // The controls come up with the objective; until then the opening has the screen.
        foreach (var c in controls) c.SetActive(false);

        if (dungeon)
        {
            // The wave starts with the fight: the first press of the objective's button wakes its first enemy.
            var waves = DungeonArena.Build(engine);
            // The wave waits behind the gate's wall: the view pulls in before it and lock-on does not see through it.
            follow.obstacleLayers |= LayerMask.Of(DungeonArena.WallLayer);
            var fight = hud.levelObjectiveDialog!.GetComponentInChildren<Button>(includeInactive: true)!;
            bool started = false;
            fight.OnClick.AddListener(() =>
            {
                if (started) return;
                started = true;
                waves.activateNextEnemy();
            });
        }
        else
        {
            CampaignContent.Build(engine, design, LevelContent.Build(engine, design));
        }

        // Only this level's opening is built: another level's rig would be one more camera over the screen.
        var opening = !dungeon && design.Index == GameContants.currentLevel ? design : null;
        var cutScenes = CutSceneContent.Build(engine, hud, controls, opening);
        var keys = engine.FindComponent<LevelPauseKey>()!;
        keys.skipButton = cutScenes.skipBtn!.GetComponent<Button>();
    }

    /// <summary>Walls, towers, the gatehouse and the ground are solid; towers collide as their bounding boxes.</summary>
    public static void AddCollider(GameObject obj, Block block)
    {
        if (!block.Solid || block.Shape is BlockShape.Cone or BlockShape.Sphere) return;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = block.Shape == BlockShape.Cylinder ? new Vector3(1, 2, 1) : Vector3.One;
    }
}
