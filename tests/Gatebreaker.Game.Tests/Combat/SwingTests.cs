using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>
/// Swings of the real fighters, Aldric against Aldric unless a test says otherwise, the hero on its keys, the rival's AI
/// off and its swings started by the test. Aldric's light blow deals 9 of his 200 health; the heavy one 1.8 times that.
/// </summary>
public class SwingTests
{
    private const float LightBlow = 9f;

    // Columns: whether the hero swings first (the rival three frames later), else the rival first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blow_landing_in_a_wind_up_breaks_that_swing_off(bool heroFirst)
    {
        var duel = new Duel(0, 0, 41);
        duel.SetOpponent(1.2f);
        duel.Run(0.3);
        if (heroFirst) duel.Host.Input.Tap(MouseButton.Left);
        else duel.OpponentMelee.Attack(false);
        duel.Host.Step(3, Duel.Dt);
        if (heroFirst) duel.OpponentMelee.Attack(false);
        else duel.Host.Input.Tap(MouseButton.Left);
        duel.Run(1);

        // The one struck in its wind-up lost 9; its own swing never came.
        var (struck, striker) = heroFirst ? (duel.Opponent, duel.Player) : (duel.Player, duel.Opponent);
        Assert.Equal(struck.maxHealth - LightBlow, struck.currentHealth, 0.01f);
        Assert.Equal(striker.maxHealth, striker.currentHealth);

        // The broken-off swing is over with the flinch: a new one starts at once, and lands.
        if (heroFirst) duel.OpponentMelee.Attack(false);
        else duel.Host.Input.Tap(MouseButton.Left);
        duel.Run(1);
        Assert.Equal(striker.maxHealth - LightBlow, striker.currentHealth, 0.01f);
    }

    // Columns: the attack (a swing on the left button, or with the weapon put away a star on 1), seconds after a blow
    // (a flinch of 0.35 s) that the hero presses → whether the attack comes.
    [Theory]
    [InlineData(false, 0.1, false)]
    [InlineData(false, 0.6, true)]
    [InlineData(true, 0.1, false)]
    [InlineData(true, 0.6, true)]
    public void A_hero_reeling_from_a_blow_can_neither_swing_nor_throw(bool star, double pressAt, bool attacks)
    {
        var duel = new Duel(0, 0, 43);
        duel.SetOpponent(star ? 6f : 1.2f);
        if (star) duel.Host.Input.Tap(Key.R);
        duel.Run(1.5);   // past the throw's cool-down
        Assert.Equal(star, duel.PlayerMelee.isSheathed);
        int swings = 0;
        duel.PlayerMelee.onAttackStarted.AddListener(_ => swings++);

        Assert.Equal(HitOutcome.Clean, duel.BlowOnPlayer(20));
        duel.Run(pressAt);
        float stamina = duel.Player.currentStamina;
        if (star) duel.Host.Input.Tap(Key.Alpha1);
        else duel.Host.Input.Tap(MouseButton.Left);
        duel.Run(1.5);

        if (star)
        {
            Assert.Equal(attacks, duel.Engine.Find(Game.Content.Levels.ShurikenContent.TemplateName + "(Clone)") is not null);
            return;
        }
        Assert.Equal(attacks ? 1 : 0, swings);
        Assert.Equal(attacks ? duel.Opponent.maxHealth - LightBlow : duel.Opponent.maxHealth, duel.Opponent.currentHealth, 0.01f);
        if (!attacks) Assert.Equal(stamina, duel.Player.currentStamina, 0.01f);
    }

    [Fact]
    public void A_rival_that_raised_its_guard_at_the_heros_wind_up_lowers_it_for_a_swing_of_its_own()
    {
        // The great axe winds up for 0.38 s, Aldric's sword for 0.22 s; this rival always guards against a wind-up it sees.
        var duel = new Duel(0, 3, 89);
        duel.SetOpponent(1.2f);
        var ai = duel.OpponentObject.GetComponent<AIController>()!;
        ai.blockChance = 1;
        ai.target = duel.PlayerObject;
        ai.Enabled = true;
        duel.Run(0.1);

        duel.Host.Input.Tap(MouseButton.Left);
        duel.Host.Step(2, Duel.Dt);   // the rival has seen the wind-up and will guard after its reaction time...
        Assert.True(duel.OpponentMelee.Attack(false));   // ...but swings first
        duel.Run(1.5);

        Assert.Equal(HitOutcome.Clean, duel.Opponent.LastOutcome);
        Assert.Equal(duel.Opponent.maxHealth - LightBlow, duel.Opponent.currentHealth, 0.01f);
        Assert.Equal(duel.Player.maxHealth, duel.Player.currentHealth);
    }

    // Columns: seconds after the attack press, block button held throughout, that the rival's blow arrives → how it is settled.
    [Theory]
    [InlineData(0.1, HitOutcome.Clean)]     // in the swing's wind-up the guard is down
    [InlineData(1.2, HitOutcome.Blocked)]   // the swing over, the held button holds the guard up again
    public void Swinging_drops_the_guard_even_with_the_block_button_held(double blowAt, HitOutcome expected)
    {
        var duel = new Duel(0, 0, 47);
        duel.SetOpponent(3f);
        duel.Host.Input.Hold(MouseButton.Right);
        duel.Run(0.5);
        Assert.True(duel.Player.isBlocking);

        duel.Host.Input.Tap(MouseButton.Left);
        duel.Host.Step(1, Duel.Dt);
        Assert.True(duel.PlayerMelee.isAttacking);
        duel.Run(blowAt - Duel.Dt);

        Assert.Equal(expected, duel.BlowOnPlayer(20));
    }

    // Columns: when the second press comes → how many swings play. A press is kept for 0.2 s; the swing lasts about 0.48 s.
    [Theory]
    [InlineData("early in the wind-up", 1)]   // long before the swing ends: forgotten by then
    [InlineData("as the window closes", 2)]   // near the end: the next step of the combo follows
    public void A_second_press_chains_the_combo_only_near_the_end_of_a_swing(string when, int swings)
    {
        var duel = new Duel(0, 0, 53);
        duel.SetOpponent(6f);
        duel.Run(0.3);
        var steps = new List<int>();
        duel.PlayerMelee.onAttackStarted.AddListener(_ => steps.Add(duel.PlayerMelee.comboIndex));

        duel.Host.Input.Tap(MouseButton.Left);
        if (when == "early in the wind-up") duel.Host.Step(2, Duel.Dt);
        else
        {
            Assert.True(duel.Host.RunUntil(() => duel.PlayerMelee.hitWindowOpen, 60, Duel.Dt));
            Assert.True(duel.Host.RunUntil(() => !duel.PlayerMelee.hitWindowOpen, 60, Duel.Dt));
        }
        duel.Host.Input.Tap(MouseButton.Left);
        duel.Run(2);

        Assert.Equal(Enumerable.Range(0, swings), steps);
        Assert.False(duel.PlayerMelee.isAttacking);
    }

    // Columns: the key → whether the swing is the heavy one (1.8 times the damage).
    [Theory]
    [InlineData(MouseButton.Left, null, false)]
    [InlineData(MouseButton.Middle, null, true)]
    [InlineData(null, Key.E, true)]
    [InlineData(null, Key.K, true)]
    [InlineData(null, Key.Alpha1, true)]
    public void The_heavy_keys_swing_the_heavy_blow_and_the_left_button_the_light_one(MouseButton? button, Key? key, bool heavy)
    {
        var duel = new Duel(0, 0, 59);
        duel.SetOpponent(1.2f);
        duel.Run(0.3);
        if (button is { } b) duel.Host.Input.Tap(b);
        if (key is { } k) duel.Host.Input.Tap(k);
        duel.Host.Step(1, Duel.Dt);
        Assert.Equal(heavy, duel.PlayerMelee.isStrongAttack);
        duel.Run(2);

        Assert.Equal(duel.Opponent.maxHealth - LightBlow * (heavy ? 1.8f : 1f), duel.Opponent.currentHealth, 0.01f);
    }

    // Columns: when the rival steps into reach of a swing at the air → whether the swing strikes it.
    [Theory]
    [InlineData("in the wind-up", true)]
    [InlineData("in the recovery", false)]   // the blade is past: the window closed with its event
    public void A_swing_strikes_only_while_its_window_is_open(string when, bool struck)
    {
        var duel = new Duel(0, 0, 61);
        duel.SetOpponent(6f);
        duel.Run(0.3);
        var animator = duel.Player.animator!;
        var events = animator.Controller!.Layers[0].FindState(CombatAnimator.WeakStates[0])!.Events;
        float close = events.Single(e => e.FunctionName == CombatAnimator.CloseHitWindowEvent).NormalizedTime;
        float end = events.Single(e => e.FunctionName == CombatAnimator.AttackEndEvent).NormalizedTime;

        duel.Host.Input.Tap(MouseButton.Left);
        if (when == "in the wind-up") duel.Host.Step(2, Duel.Dt);
        else
            Assert.True(duel.Host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0) is var s
                && s.Name == CombatAnimator.WeakStates[0] && s.NormalizedTime >= (close + end) / 2, 60, Duel.Dt));
        Assert.True(duel.PlayerMelee.isAttacking);
        duel.SetOpponent(1.1f);
        duel.Run(1.5);

        Assert.Equal(struck ? duel.Opponent.maxHealth - LightBlow : duel.Opponent.maxHealth, duel.Opponent.currentHealth, 0.01f);
    }

    // Columns: a heavy swing, the rival's guard up → the thud of a landed blow, the clang of a blocked one, the view shaking.
    // Every row: the hero's hit event reports the blow once, as it was settled.
    [Theory]
    [InlineData(false, false, true, false, false)]
    [InlineData(true, false, true, false, true)]    // only a heavy blow that lands shakes the view
    [InlineData(false, true, false, true, false)]
    [InlineData(true, true, false, true, false)]
    public void A_landed_blow_thuds_a_blocked_one_rings_and_a_heavy_landed_one_shakes_the_view(bool heavy, bool guard, bool thud, bool clang, bool shakes)
    {
        var duel = new Duel(0, 0, 67);
        duel.SetOpponent(1.2f);
        duel.Run(0.3);
        var feedback = duel.OpponentObject.GetComponent<HitFeedback>()!;
        duel.Opponent.isBlocking = guard;
        bool shook = false;
        duel.Host.AfterFrame += _ => shook |= duel.Camera.ShakeTimeLeft > 0;
        var dealt = new List<HitOutcome>();
        duel.PlayerMelee.onHitDealt.AddListener(hit => dealt.Add(hit.Outcome));

        duel.Host.Input.Tap(heavy ? Key.E : Key.J);
        duel.Run(2);

        Assert.Equal(thud ? 1 : 0, feedback.thuds);
        Assert.Equal(clang ? 1 : 0, feedback.clangs);
        Assert.Equal(shakes, shook);
        Assert.Equal([guard ? HitOutcome.Blocked : HitOutcome.Clean], dealt);
    }
}
