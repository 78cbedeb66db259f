using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// Scene 1: the courtyard before the gate, where both modes are played. The object tagged "PlayerUI" carries
/// the level loader with the eight player and eight opponent templates.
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
        SceneKit.MainCamera(engine, middle + across * 9.6f + new Vector3(0, 2.3f, 0), middle + new Vector3(0, 0.5f, 0), 44f);
        SceneKit.Sky(engine);
        SceneKit.Sun(engine, new Vector3(42, 120, 0));

        var level = engine.CreateObject("Level");
        SceneKit.Geometry(level.Transform, CastleCourtyard.Build(), AddCollider);

        var playerUI = engine.CreateObject("PlayerUI");
        playerUI.Tag = PlayerUITag;
        var loader = playerUI.AddComponent<LevelLoader>();
        for (int i = 0; i < GameContants.Total_Characteres; i++)
        {
            loader.players[i] = HeroTemplates.Player(i);
            loader.opponent[i] = HeroTemplates.Opponent(i);
        }
        loader.currentPlayerPosition = CastleCourtyard.PlayerSpot;
        loader.opponentPlayerPosition = CastleCourtyard.OpponentSpot;
        playerUI.AddComponent<LevelStandIn>();

        var canvas = UiBuilder.CreateCanvas(engine, "LevelCanvas");
        string mode = GameContants.isDungeonMode ? "DUNGEON" : "CAMPAIGN";
        SceneKit.Label(canvas.Transform, "ModeLabel", mode, 44, new Vector2(600, 60), new Vector2(-620, 480), SceneKit.Gold, bold: true, align: TextAnchor.MiddleLeft);
        SceneKit.Label(canvas.Transform, "Hint", "Esc  back to the menu", 28, new Vector2(600, 40), new Vector2(-620, 430), SceneKit.Cream, align: TextAnchor.MiddleLeft);
    }

    /// <summary>Walls, towers, the gatehouse and the ground are solid; towers collide as their bounding boxes.</summary>
    private static void AddCollider(GameObject obj, Block block)
    {
        if (!block.Solid || block.Shape is BlockShape.Cone or BlockShape.Sphere) return;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = block.Shape == BlockShape.Cylinder ? new Vector3(1, 2, 1) : Vector3.One;
    }
}
