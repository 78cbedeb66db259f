/*
 * Checks close combat in small simulated fights: blows against a guard, swings that land or miss,
 * sheathing, stamina, chained attacks and recoil. Each test builds its own CombatFixture and
 * places fighters by position and yaw. Most then start a swing with Attack and step frames until
 * the effects can be read from Character and MeleeManager; the guard table instead calls
 * ReceiveAttack directly and steps no frame. Listeners and AfterFrame handlers are attached before
 * the frames they must observe, because hit pauses and open hit windows can be over by the time a
 * run returns.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

public class MeleeTests
{
    // Columns: guard up, attacker in front, strong blow, defender's stamina → outcome, health left, stamina left.
    public static TheoryData<bool, bool, bool, float, HitOutcome, float, float> Blows => new()
    {
        { false, true, false, 100, HitOutcome.Clean, 80, 100 },         // no guard: health pays
        { true, true, false, 100, HitOutcome.Blocked, 100, 76 },        // guard in front: 20 × 1.2 stamina
        { true, false, false, 100, HitOutcome.Clean, 80, 100 },         // from behind the guard is no use
        { true, true, true, 100, HitOutcome.Blocked, 100, 61.6f },      // a strong blow the stamina covers is held, at 1.6 times the cost
        { true, true, true, 30, HitOutcome.GuardBroken, 80, 0 },        // ...one it cannot pay breaks the guard and lands
        { true, true, false, 30, HitOutcome.Blocked, 100, 6 },          // the same stamina still holds a weak blow
        { true, true, false, 10, HitOutcome.GuardBroken, 80, 0 },       // an exhausted guard gives way to any blow
    };

    /// <summary>
    /// A weak blow of 20 costs the guard 24 stamina and a strong one 24 × 1.6 = 38.4. With 30
    /// stamina the weak blow is held and leaves 6, while the strong one exceeds what is there:
    /// stamina drops to 0 and the full 20 comes off health.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blows))]
    public void Blows_against_the_guard(bool guard, bool inFront, bool strong, float stamina, HitOutcome expected, float health, float staminaLeft)
    {
        var f = new CombatFixture();
        var c = f.Fighter("Defender", Vector3.Zero).GetComponent<Character>()!;   // faces +Z
        // Stamina and guard are set by hand and the blow follows without a frame in between, so
        // regeneration cannot shift the expected numbers.
        c.currentStamina = stamina;
        c.isBlocking = guard;
        // The defender faces +Z, so the sign of Z alone decides whether the blow comes from the
        // front or from behind; the distance is the same.
        var from = inFront ? new Vector3(0, 0, 1.5f) : new Vector3(0, 0, -1.5f);

        var outcome = c.ReceiveAttack(new DamageRecord(20) { strongAttack = strong }, from);

        Assert.Equal(expected, outcome);
        Assert.Equal(health, c.currentHealth, 0.01f);
        Assert.Equal(staminaLeft, c.currentStamina, 0.01f);
        if (expected == HitOutcome.GuardBroken)
        {
            Assert.True(c.IsGuardBroken);
            Assert.False(c.GuardUp);
            Assert.Equal(HitReaction.Heavy, c.LastReaction);   // a broken guard staggers even on a light blow
        }
    }

    [Fact]
    public void A_swing_in_reach_lands_once_per_window_freezes_both_and_shoves_the_target()
    {
        // The target is turned by 180° to face the attacker, 1.3 units away. One frame runs before
        // the attack so that first-frame work such as Start is done.
        var f = new CombatFixture();
        var attacker = f.Fighter("Attacker", Vector3.Zero);
        var target = f.Fighter("Target", new Vector3(0, 0, 1.3f), 180);
        var melee = attacker.GetComponent<MeleeManager>()!;
        var tc = target.GetComponent<Character>()!;
        var ac = attacker.GetComponent<Character>()!;
        int damages = 0;
        tc.onReceiveDamage.AddListener(_ => damages++);
        f.Run(1);

        Assert.True(melee.Attack(false));
        // The flag latches because the hit pause is long over when the second of simulation ends.
        // It needs both fighters paused in the same frame, not one after the other.
        bool froze = false;
        f.Host.AfterFrame += _ => froze |= tc.IsHitPaused && ac.IsHitPaused;
        f.RunSeconds(1.0);

        // The blade stays near the target for the whole hit window, so a count of 1 shows that one
        // window damages a target once. The sword takes 10 from 100 health.
        Assert.Equal(1, damages);
        Assert.Equal(90, tc.currentHealth);
        Assert.True(froze);
        Assert.True(target.Transform.Position.Z > 1.35f, $"pushed back to {target.Transform.Position.Z}");
        Assert.False(melee.isAttacking);
    }

    [Theory]
    [InlineData(false, 90f)]   // the sword
    [InlineData(true, 96f)]    // sheathed: the fist
    public void A_sheathed_fighter_strikes_with_its_fist_and_the_sword_hangs_on_its_sheath(bool sheathed, float healthLeft)
    {
        var f = new CombatFixture();
        MeleeAttackObject fist = null!;
        Transform back = null!;
        // The extra setup runs on a fighter that already has its MeleeManager, which is why the
        // fist and the sheath can be registered on it here.
        var attacker = f.Fighter("Attacker", Vector3.Zero, more: o =>
        {
            var hand = f.Engine.CreateObject("Hand", o.Transform);
            hand.Transform.LocalPosition = new Vector3(0.2f, 1.2f, 0.5f);
            fist = hand.AddComponent<MeleeAttackObject>();
            fist.damage = new DamageRecord(4);
            fist.hitVolumes.Add(new HitVolume(Vector3.Zero, 0.3f));
            back = f.Engine.CreateObject("Back", o.Transform).Transform;
            back.LocalPosition = new Vector3(0, 1.4f, -0.2f);
            var m = o.GetComponent<MeleeManager>()!;
            m.members.Add(fist);
            m.rightSheath = back;
        });
        var target = f.Fighter("Target", new Vector3(0, 0, 1.2f), 180);
        var melee = attacker.GetComponent<MeleeManager>()!;
        var sword = melee.rightWeapon!;
        // The sword's parent and local position are noted before any sheathing, since the last
        // checks compare the redrawn sword with them.
        var hand = sword.Transform.Parent;
        var at = sword.Transform.LocalPosition;
        f.Run(1);

        if (sheathed)
        {
            Assert.True(melee.SetSheathed(true));
            Assert.False(sword.isEquipped);
            Assert.Same(back, sword.Transform.Parent);
            // Equal world positions mean that the sword takes the sheath's own place and does not
            // keep the offset it had in the hand.
            Assert.Equal(back.Position, sword.Transform.Position);
        }
        Assert.True(melee.Attack(false));
        Assert.False(melee.ToggleSheathe());   // not in the middle of a swing
        // The refused toggle must leave the weapon as it was: equipped in the sword case, still
        // sheathed in the fist case.
        Assert.Equal(!sheathed, sword.isEquipped);
        f.RunSeconds(1.0);
        // The damage tells which weapon struck: 100 − 10 = 90 for the sword, 100 − 4 = 96 for the
        // fist.
        Assert.Equal(healthLeft, target.GetComponent<Character>()!.currentHealth);

        // Drawn again: back in the hand where it was.
        melee.SetSheathed(false);
        // In the sword case nothing was sheathed, so SetSheathed(false) has nothing to move and
        // its result is not checked; the same three checks hold in both cases.
        Assert.True(sword.isEquipped);
        Assert.Same(hand, sword.Transform.Parent);
        Assert.Equal(at, sword.Transform.LocalPosition);
    }

    [Fact]
    public void Out_of_reach_a_swing_strikes_nothing()
    {
        var f = new CombatFixture();
        var attacker = f.Fighter("Attacker", Vector3.Zero);
        // The same swing that lands at 1.3 units must miss at 3, so health stays at its full 100.
        var target = f.Fighter("Target", new Vector3(0, 0, 3f), 180);
        f.Run(1);
        attacker.GetComponent<MeleeManager>()!.Attack(false);
        f.RunSeconds(1.0);
        Assert.Equal(100, target.GetComponent<Character>()!.currentHealth);
    }

    [Fact]
    public void Stamina_gates_attacks_and_comes_back_after_a_pause()
    {
        var f = new CombatFixture();
        var attacker = f.Fighter("Attacker", Vector3.Zero);
        var melee = attacker.GetComponent<MeleeManager>()!;
        var c = attacker.GetComponent<Character>()!;
        f.Run(1);
        c.currentStamina = 5;   // a weak attack costs 10

        // A refused attack must have no side effects: no swing starts and the 5 points of stamina
        // are not spent.
        Assert.False(melee.Attack(false));
        Assert.False(melee.isAttacking);
        Assert.Equal(5, c.currentStamina);

        f.RunSeconds(1.5);   // 0.7 s of delay, then 28 per second
        // After the delay about 0.8 s remain, worth roughly 0.8 × 28 = 22 stamina, so 5 grows to
        // about 27 and covers the cost of 10 with room to spare.
        Assert.True(c.currentStamina >= 10);
        Assert.True(melee.Attack(false));
        Assert.True(melee.isAttacking);
    }

    [Fact]
    public void A_press_during_a_swing_chains_three_steps_and_a_late_one_starts_over()
    {
        var f = new CombatFixture();
        var attacker = f.Fighter("Attacker", Vector3.Zero);
        var melee = attacker.GetComponent<MeleeManager>()!;
        f.Run(1);
        var steps = new List<int>();
        // Records the combo step at the moment each swing starts; reading comboIndex after the run
        // would show only the last value.
        melee.onAttackStarted.AddListener(_ => steps.Add(melee.comboIndex));

        melee.Attack(false);
        // The first Attack has already recorded one step, so pass 0 waits for a second entry and
        // pass 1 for a third. The window must be seen open before waiting for it to close, because
        // it is also closed during the wind-up and that wait would end at once.
        for (int i = 0; i < 2; i++)
        {
            // Press as the blow's window closes: the recovery is shorter than the buffer.
            f.Host.RunUntil(() => melee.hitWindowOpen, 200);
            f.Host.RunUntil(() => !melee.hitWindowOpen, 200);
            melee.Attack(false);
            f.Host.RunUntil(() => steps.Count == i + 2, 200);
        }
        // The reset pause is counted from the end of the third swing, so the last press belongs to
        // no chain and starts again at step 0.
        f.Host.RunUntil(() => !melee.isAttacking, 200);
        f.RunSeconds(1.0);   // past the combo reset
        melee.Attack(false);

        Assert.Equal([0, 1, 2, 0], steps);
    }

    [Fact]
    public void A_blocked_swing_recoils_the_attacker()
    {
        var f = new CombatFixture();
        var attacker = f.Fighter("Attacker", Vector3.Zero);
        var target = f.Fighter("Target", new Vector3(0, 0, 1.3f), 180);
        var melee = attacker.GetComponent<MeleeManager>()!;
        var tc = target.GetComponent<Character>()!;
        int recoils = 0;
        melee.onRecoil.AddListener(_ => recoils++);
        f.Run(1);

        melee.Attack(false);
        // The guard is raised again after each frame, so it is up in whichever frame the blow
        // lands. It first goes up after the attack has started.
        f.Host.AfterFrame += _ => tc.isBlocking = true;
        // Stops in the frame of the first recoil, so that isAttacking and CanAct are read while
        // the attacker is still thrown back. If no recoil comes within 120 frames, the count below
        // fails.
        f.Host.RunUntil(() => recoils > 0, 120);

        Assert.Equal(1, recoils);
        Assert.Equal(100, tc.currentHealth);
        Assert.False(melee.isAttacking);
        Assert.False(attacker.GetComponent<Character>()!.CanAct);
    }
}

public class WallRecoilTests
{
    [Fact]
    public void A_swing_into_a_wall_bounces_off_it_but_one_over_open_ground_does_not()
    {
        // Ground and wall are made the same way and both stay on their default layer, so the open
        // fighter also shows that the floor is not taken for a wall. The ground's top lies at y =
        // −0.5 + 0.5 = 0.
        var f = new CombatFixture();
        f.Engine.Build(() =>
        {
            var ground = f.Engine.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<Gatebreaker.Platform.Physics.BoxCollider>().Size = new Vector3(20, 1, 20);
            var wall = f.Engine.CreateObject("Wall");
            wall.Transform.Position = new Vector3(5, 1.5f, 1.6f);   // just out of reach in front of the east fighter only
            // With a depth of 0.4 around z = 1.6 the near face stands at z = 1.4. The wall spans x
            // from 4 to 6, so the fighter at x = −5 has nothing in front of it.
            wall.AddComponent<Gatebreaker.Platform.Physics.BoxCollider>().Size = new Vector3(2, 3, 0.4f);
        });
        var walled = f.Fighter("Walled", new Vector3(5, 0, 0)).GetComponent<MeleeManager>()!;
        var open = f.Fighter("Open", new Vector3(-5, 0, 0)).GetComponent<MeleeManager>()!;
        foreach (var m in new[] { walled, open }) m.wallLayers = Gatebreaker.Platform.Physics.LayerMask.Of(0);
        int wallRecoils = 0, openRecoils = 0;
        // Only recoils reported with id 1 are counted for the walled fighter, while the open one
        // must report none whatever the id.
        walled.onRecoil.AddListener(id => { if (id == 1) wallRecoils++; });
        open.onRecoil.AddListener(_ => openRecoils++);
        f.Run(1);
        walled.Attack(false);
        open.Attack(false);
        var swordW = walled.rightWeapon!.Transform;
        var swordO = open.rightWeapon!.Transform;
        // The sword moves after a frame has run, so each new position is first tested in the
        // following frame. At 0.05 a frame, eight open frames carry it 0.4 forward.
        f.Host.AfterFrame += _ =>
        {
            // The fixture's sword sits still: thrust it forward while the blow's window is open, into the wall's face.
            if (walled.hitWindowOpen) swordW.LocalPosition += new Vector3(0, 0, 0.05f);
            if (open.hitWindowOpen) swordO.LocalPosition += new Vector3(0, 0, 0.05f);
        };
        f.RunSeconds(1);

        Assert.Equal(1, wallRecoils);
        Assert.Equal(0, openRecoils);
        Assert.False(walled.isAttacking);
    }
}
