using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// A campaign level's rules and props from its design: the <see cref="GamePlayController"/> with the level's
/// item templates, the items lying about (children of the controller, like dropped ones), the checkpoints, the
/// guards and the recruit triggers.
/// </summary>
public static class LevelContent
{
    public const string RulesName = "GamePlayController";

    public static GamePlayController Build(Engine engine, LevelDesign design)
    {
        var rules = engine.CreateObject(RulesName);
        var controller = rules.AddComponent<GamePlayController>();
        controller.isItemExistInLevel = design.ItemsRequired;
        controller.items = new Template?[design.Items.Count];
        for (int i = 0; i < design.Items.Count; i++) controller.items[i] = Pickups.Item(design.Items[i], i);

        foreach (var placed in design.PlacedItems)
        {
            if ((uint)placed.ItemId >= (uint)design.Items.Count) continue;
            engine.Instantiate(Pickups.Item(design.Items[placed.ItemId], placed.ItemId), placed.Position, new System.Numerics.Vector3(0, placed.Yaw, 0), rules.Transform);
        }
        foreach (var spot in design.Checkpoints) Pickups.Checkpoint(engine, spot);
        return controller;
    }
}
