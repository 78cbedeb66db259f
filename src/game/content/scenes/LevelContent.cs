using System.Globalization;
using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// A campaign level's rules and props from its design: the <see cref="GamePlayController"/> with the level's
/// item templates, the items lying about (children of the controller, like dropped ones), the checkpoints, the
/// guards and the recruit triggers.
/// </summary>
public static class LevelContent
{
    public const string RulesName = "GamePlayController";

    /// <summary>How near a posted guard notices the hero, metres.</summary>
    public const float GuardSight = 4.5f;

    /// <summary>A guard's health against the same hero as a champion: guards are the many, champions the one.</summary>
    public const float GuardHealth = 0.5f;

    /// <summary>Makes a fighter one of the many: a share of the health of the same hero as a champion.</summary>
    public static void MakeFodder(Character c, float share = GuardHealth) => c.maxHealth = c.currentHealth = c.maxHealth * share;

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
        foreach (var guard in design.Guards) Guard(engine, controller, guard, design.GuardHealth, design.GuardSight);
        foreach (var recruit in design.Recruits) Recruit(engine, recruit);
        return controller;
    }

    /// <summary>A guard: its death counts toward the quota and drops what it carries (its name is that item's number).</summary>
    public static GameObject Guard(Engine engine, GamePlayController rules, GuardSpot spot, float health = GuardHealth, float sight = GuardSight)
    {
        var guard = engine.Instantiate(HeroTemplates.Guard(spot.Hero), spot.Position, new Vector3(0, spot.Yaw, 0));
        if (spot.Carries is int item) guard.Name = item.ToString(CultureInfo.InvariantCulture);
        if (guard.GetComponent<AIController>()?.sphereSensor?.sphereCollider is { } sensor) sensor.Radius = sight;
        if (guard.GetComponent<Character>() is { } c)
        {
            MakeFodder(c, health);
            if (spot.Boss is { } boss) CampaignContent.MakeBoss(c, boss);
            var t = guard.Transform;
            c.onDead.AddListener(rules.EnemyDied);
            c.onDead.AddListener(() => rules.DropItem(t));
        }
        return guard;
    }

    public const string CompanionTag = "Companion";

    /// <summary>
    /// A captive companion, a fighter on the hero's side (its blows strike enemies, enemies' sight passes it by),
    /// standing still until the hero walks into the trigger beside it.
    /// </summary>
    public static MakeFriendWithYou Recruit(Engine engine, RecruitSpot spot)
    {
        var companion = engine.Instantiate(HeroTemplates.Guard(spot.Hero), spot.Companion, new Vector3(0, spot.Yaw, 0));
        companion.Tag = CompanionTag;
        SetLayer(companion.Transform, HeroTemplates.PlayerLayer);
        if (companion.GetComponent<MeleeManager>() is { } melee) melee.hitLayers = Platform.Physics.LayerMask.Of(HeroTemplates.EnemyLayer);
        if (companion.GetComponent<AIController>()?.sphereSensor is { } sensor)
        {
            sensor.targetTags = [HeroTemplates.EnemyTag];
            sensor.targetLayers = Platform.Physics.LayerMask.Of(HeroTemplates.EnemyLayer);
        }
        if (!spot.Fights && companion.GetComponent<Character>() is { } follower) CampaignContent.Quiet(follower);
        var ai = companion.GetComponent<CompanionAI>() ?? companion.AddComponent<CompanionAI>();
        var zone = engine.CreateObject("RecruitTrigger");
        zone.Transform.Position = spot.Trigger;
        var sphere = zone.AddComponent<Platform.Physics.SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = spot.Radius;
        var recruit = zone.AddComponent<MakeFriendWithYou>();
        recruit.companion = ai;
        return recruit;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
