using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>
/// Turns a built hero into a fighter: body (rigid capsule), character with the hero's health, stamina and guard,
/// motor, melee manager with the hero's weapon as the striking object, the stance's fighting controller, hit
/// feedback with the synthesized sounds, the hero id, and the controller of its side: the player's melee input
/// and player controller, or the AI controller with its sensor sphere.
/// </summary>
public static class FighterKit
{
    public const string SensorName = "Sensor";
    /// <summary>How far an opponent notices the hero, metres.</summary>
    public const float SensorRadius = 10f;

    /// <summary>The player's stamina recovery and guard cost against the hero's own as an opponent.</summary>
    public const float PlayerStaminaRecovery = 1.4f, PlayerGuardCost = 0.6f;

    /// <summary>Seconds after a hit (its hit-pause included) from which the player may guard or roll out of the reaction.</summary>
    public const float PlayerBreakOut = 0.4f;

    /// <summary>How hard a fist or a kick lands against the hero's weapon.</summary>
    public const float FistDamage = 0.45f;

    /// <summary>The walking pace (guarding, circling) as a share of the running pace.</summary>
    public const float WalkShare = 0.45f;
    public const string SheathName = "BackSheath", OffhandSheathName = "HipSheath";

    /// <summary>The weapon parts blows are struck with.</summary>
    private static readonly string[] StrikingParts = ["Blade", "Tip", "MaceHead", "SpearHead", "AxeHead", "AxeBladeOut", "HammerHead"];

    public static void Equip(GameObject root, int hero, bool player)
    {
        var design = HeroDesigns.All[hero];
        var stats = FighterStats.For(hero);
        var stance = HeroStances.For(design);
        var family = FighterClips.FamilyOf(stance);
        float height = 1.8f * design.Height;

        var animator = root.GetComponent<Animator>()!;
        animator.Controller = FighterClips.Controller(hero);
        animator.Speed = 1f;

        var body = root.AddComponent<RigidBody>();
        body.Mass = 80f;
        body.FreezeRotation = true;
        // The yards are flat: fighters walk on the level they spawn on and do not settle into the ground.
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.34f * MathF.Max(0.9f, design.Bulk * 0.9f);
        capsule.Height = height;
        capsule.Center = new Vector3(0, height / 2, 0);

        // The body moves in physics steps; the model is drawn between them, so a walk looks even at any frame rate.
        root.AddComponent<InterpolatedPose>().visual = root.Transform.Find(HeroModels.ModelName);

        var c = root.AddComponent<Character>();
        c.maxHealth = c.currentHealth = stats.Health;
        c.maxStamina = c.currentStamina = stats.Stamina;
        c.staminaRecovery = stats.StaminaRecovery;
        c.blockArc = stats.BlockArc;
        c.blockStaminaPerDamage = stats.BlockCost;
        if (player)
        {
            // The hero's edge over the same hero as an opponent: breath comes back faster and the guard costs less.
            c.staminaRecovery *= PlayerStaminaRecovery;
            c.blockStaminaPerDamage *= PlayerGuardCost;
            // No run of blows locks the player out: a guard or a roll breaks a hit reaction off this soon.
            c.breakOutAfter = PlayerBreakOut;
        }
        c.bodyRadius = capsule.Radius + 0.05f;
        c.bodyHeight = height;

        var motor = root.AddComponent<FighterMotor>();
        motor.runSpeed = stats.RunSpeed;
        motor.walkSpeed = stats.RunSpeed * WalkShare;
        // The level's walls, towers and props are slid along; the hero also slides along the dungeon's gate wall, which the wave passes.
        motor.wallLayers = player ? LayerMask.Of(0, Scenes.DungeonArena.WallLayer) : LayerMask.Of(0);

        var melee = root.AddComponent<MeleeManager>();
        melee.rightWeapon = Weapon(root, HeroModels.WeaponName, stats);
        melee.leftWeapon = Weapon(root, HeroModels.OffhandWeaponName, stats);
        Unarmed(root, melee, stats);
        melee.hitLayers = LayerMask.Of(player ? HeroTemplates.EnemyLayer : HeroTemplates.PlayerLayer);
        melee.wallLayers = LayerMask.Of(0);   // the level's walls and towers
        melee.swingVolume = new HitVolume(new Vector3(0, height * 0.6f, 0.15f + stats.Reach * 0.5f), stats.Reach * 0.5f);
        Moves(melee, family, stats);

        var feedback = root.AddComponent<HitFeedback>();
        CombatSounds.Equip(feedback, HeroDesigns.All[hero].Weapon);
        root.AddComponent<FighterDust>();

        root.AddComponent<HeroFighter>().heroId = hero;

        if (player)
        {
            root.AddComponent<ItemManager>();
            var input = root.AddComponent<Level.ShurikenMeleeInput>();
            input.enemyTag = HeroTemplates.EnemyTag;
            root.AddComponent<PlayerController>();
        }
        else
        {
            var sensorObj = root.Engine.CreateObject(SensorName, root.Transform);
            var sphere = sensorObj.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = SensorRadius;
            sphere.Center = new Vector3(0, 1, 0);
            var sensor = sensorObj.AddComponent<AISphereSensor>();
            sensor.sphereCollider = sphere;
            sensor.targetTags = [HeroTemplates.PlayerTag];
            sensor.targetLayers = LayerMask.Of(HeroTemplates.PlayerLayer);
            var ai = root.AddComponent<AIController>();
            ai.sphereSensor = sensor;
            Style(ai, stats);
        }
    }

    /// <summary>Applies a hero's opponent style to an AI controller.</summary>
    public static void Style(AIController ai, FighterStats stats)
    {
        ai.strongChance = stats.StrongChance;
        ai.comboChance = stats.ComboChance;
        ai.blockChance = stats.BlockChance;
        ai.minAttackInterval = stats.MinInterval;
        ai.maxAttackInterval = stats.MaxInterval;
        ai.fightDistance = stats.FightDistance;
        ai.attackReach = 0.35f + stats.Reach * 0.85f;
    }

    private static MeleeWeapon? Weapon(GameObject root, string name, FighterStats stats)
    {
        var t = root.Transform.FindDescendant(name);
        if (t is null) return null;
        var w = t.GameObject.AddComponent<MeleeWeapon>();
        w.damage = new DamageRecord(stats.Damage) { pushBack = 0.22f };
        w.weight = stats.Weight;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var part = t.GetChild(i);
            if (Array.IndexOf(StrikingParts, part.GameObject.Name) < 0) continue;
            w.hitVolumes.Add(new HitVolume(part.LocalPosition, 0.16f));
        }
        return w;
    }

    /// <summary>
    /// The empty-handed fighter: the right fist and the left foot strike for the hands while the weapons are put away,
    /// the weapon slung across the back (its blade or haft down behind the left hip), an off-hand blade at the right hip.
    /// </summary>
    private static void Unarmed(GameObject root, MeleeManager melee, FighterStats stats)
    {
        var record = new DamageRecord(stats.Damage * FistDamage) { pushBack = 0.14f };
        foreach (var bone in (string[])["RightHand", "LeftFoot"])
        {
            if (root.Transform.FindDescendant(bone) is not { } t) continue;
            var limb = t.GameObject.AddComponent<MeleeAttackObject>();
            limb.damage = record.Copy();
            limb.hitVolumes.Add(new HitVolume(Vector3.Zero, 0.18f));
            melee.members.Add(limb);
        }
        if (root.Transform.FindDescendant("Chest") is { } chest)
        {
            var back = root.Engine.CreateObject(SheathName, chest).Transform;
            back.LocalPosition = new Vector3(0.1f, 0.24f, -0.2f);
            // The grip over the right shoulder, the weapon's length pointing down and across to the left hip, its flat against the back.
            back.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * (1f - 0.17f));
            melee.rightSheath = back;
        }
        if (melee.leftWeapon is not null && root.Transform.FindDescendant("Hips") is { } hips)
        {
            var hip = root.Engine.CreateObject(OffhandSheathName, hips).Transform;
            hip.LocalPosition = new Vector3(0.2f, 0.02f, 0.02f);
            hip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.9f);
            melee.leftSheath = hip;
        }
    }

    /// <summary>Combo steps by weapon family: multipliers of the weapon's damage, reactions, stamina, which hand strikes.</summary>
    private static void Moves(MeleeManager m, SwingFamily family, FighterStats s)
    {
        float weakCost = 9f + 3f * s.Weight, strongCost = 18f + 7f * s.Weight;
        AttackMove Move(float mult, HitReaction r, float cost, AttackLimb limb = AttackLimb.Right) =>
            new() { damageMultiplier = mult, reaction = r, staminaCost = cost, limb = limb };
        if (family == SwingFamily.TwinBlades)
        {
            m.weakAttacks = [Move(1f, HitReaction.Light, weakCost), Move(1f, HitReaction.Light, weakCost, AttackLimb.Left), Move(1.5f, HitReaction.Heavy, weakCost * 1.3f, AttackLimb.Both)];
            m.strongAttacks = [Move(1.8f, HitReaction.Heavy, strongCost, AttackLimb.Both), Move(1.8f, HitReaction.Heavy, strongCost, AttackLimb.Both), Move(2.3f, HitReaction.KnockDown, strongCost * 1.2f, AttackLimb.Both)];
            return;
        }
        m.weakAttacks = [Move(1f, HitReaction.Light, weakCost), Move(1f, HitReaction.Light, weakCost), Move(1.3f, HitReaction.Heavy, weakCost * 1.2f)];
        m.strongAttacks = [Move(1.8f, HitReaction.Heavy, strongCost), Move(1.8f, HitReaction.Heavy, strongCost), Move(2.3f, HitReaction.KnockDown, strongCost * 1.2f)];
    }
}
