using System.Numerics;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>
/// What the level adds to the fighter templates: the bridges to the HUD, bound to the character's damage and death
/// events, and on the hero the shuriken and the point it leaves the hand from.
/// </summary>
public static class LevelBridges
{
    public const string ThrowPointName = "ShurikenStart";

    public static void Player(GameObject root, int hero)
    {
        var bridge = root.AddComponent<MyPlayerController>();
        bridge.PlayerID = hero;
        if (root.GetComponent<Character>() is { } c)
        {
            c.onReceiveDamage.AddListener(_ => bridge.DamageHealthController());
            c.onDead.AddListener(bridge.DeathController);
        }
        if (root.GetComponent<ShurikenMeleeInput>() is { } input)
        {
            var point = root.Engine.CreateObject(ThrowPointName, root.Transform);
            point.Transform.LocalPosition = new Vector3(0.3f, 1.45f, 0.55f);
            input.shuriken = ShurikenContent.Template;
            input.shurikenStartPosition = point.Transform;
        }
    }

    public static void Opponent(GameObject root, int hero)
    {
        var bridge = root.AddComponent<MyEnemyController>();
        bridge.EnemyID = hero;
        if (root.GetComponent<Character>() is not { } c) return;
        c.onReceiveDamage.AddListener(_ => bridge.DamageHealthController());
        c.onDead.AddListener(bridge.DeathController);
    }
}
