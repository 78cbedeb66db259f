using Gatebreaker.Game.Combat;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>
/// The rules that keep a fight readable at each difficulty: how many foes swing at the hero at once, how long a
/// blow winds up, how soon a struck hero can defend again, whose blow wins a trade, the call a foe out of view
/// gives before it strikes, when a second foe may swing while another does, and the opening a guarded blow leaves.
/// </summary>
public class FairFightTests
{
    private static Duel DuelAt(Difficulty d, ulong seed)
    {
        var duel = new Duel(0, 1, seed);
        duel.Engine.GetSystem<CombatSystem>().Difficulty = GameDifficulty.For(d);
        return duel;
    }

    /// <summary>Three rivals round the unkillable hero, their AIs on and the hero their target.</summary>
    private static List<AIController> Crowd(Duel duel)
    {
        duel.Player.maxHealth = duel.Player.currentHealth = 100_000;
        duel.SetOpponent(3f, 0);
        var ais = new List<AIController> { duel.Opponent.GetComponent<AIController>()! };
        ais.Add(duel.AddOpponent(1, 3f, 120).GetComponent<AIController>()!);
        ais.Add(duel.AddOpponent(1, 3f, 240).GetComponent<AIController>()!);
        foreach (var ai in ais)
        {
            ai.target = duel.PlayerObject;
            ai.Enabled = true;
        }
        return ais;
    }

    // Columns: difficulty → the most rivals in an attack on the hero at once, of three, over 40 s.
    [Theory]
    [InlineData(Difficulty.Easy, 1)]
    [InlineData(Difficulty.Normal, 1)]
    [InlineData(Difficulty.Hard, 1)]
    public void No_more_rivals_attack_the_hero_at_once_than_the_difficulty_allows(Difficulty d, int most)
    {
        var duel = DuelAt(d, 81);
        var ais = Crowd(duel);
        int seen = 0, swings = 0;
        var was = new bool[ais.Count];
        duel.Host.AfterFrame += _ =>
        {
            int now = 0;
            for (int i = 0; i < ais.Count; i++)
            {
                bool attacking = ais[i].state == AIState.Attack || ais[i].GetComponent<MeleeManager>()!.isAttacking;
                if (attacking) now++;
                if (attacking && !was[i]) swings++;
                was[i] = attacking;
            }
            seen = Math.Max(seen, now);
        };

        duel.Run(40);

        Assert.True(swings >= 8, $"only {swings} attacks in 40 s");
        Assert.Equal(most, seen);
    }

    // Columns: difficulty, whether the rival swings strong → the shortest wind-up allowed, seconds.
    [Theory]
    [InlineData(Difficulty.Easy, false, 0.45f)]
    [InlineData(Difficulty.Normal, false, 0.3f)]
    [InlineData(Difficulty.Hard, false, 0.3f)]
    [InlineData(Difficulty.Normal, true, 0.3f)]
    public void Every_rival_blow_winds_up_for_the_difficultys_time_with_a_glint_and_a_sound_before_its_window(Difficulty d, bool strong, float least)
    {
        var duel = DuelAt(d, 83);
        duel.Player.maxHealth = duel.Player.currentHealth = 100_000;
        var ai = duel.Opponent.GetComponent<AIController>()!;
        var feedback = duel.Opponent.GetComponent<HitFeedback>()!;
        ai.target = duel.PlayerObject;
        ai.strongChance = strong ? 1f : 0f;
        duel.SetOpponent(1.3f, 0);
        ai.Enabled = true;
        var melee = duel.OpponentMelee;
        const float dt = 1f / 120f;
        double started = -1, shortest = double.MaxValue;
        int swings = 0, sounds = 0;
        bool glinted = false;
        for (int frame = 0; frame < 120 * 20 && swings < 6; frame++)
        {
            bool winding = melee.ShowsWindUp;
            duel.Host.Step(1, dt);
            if (!winding && melee.ShowsWindUp) { started = duel.Seconds - dt; sounds = feedback.swings; glinted = false; }
            if (melee.ShowsWindUp) glinted |= feedback.IsGlinting;
            if (started >= 0 && melee.hitWindowOpen)
            {
                shortest = Math.Min(shortest, duel.Seconds - started);
                Assert.True(glinted, "no glint on the weapon during the wind-up");
                Assert.True(sounds > 0, "the swing made no sound");
                Assert.Equal(strong, melee.isStrongAttack);
                swings++;
                started = -1;
            }
        }
        Assert.True(swings >= 3, $"only {swings} swings reached their window");
        Assert.True(shortest >= least - 1e-3, $"a wind-up of {shortest:0.000} s, under {least} s");
    }

    // Columns: the blow's reaction, whether the hero guards (else rolls) → the hero defends within half a second.
    [Theory]
    [InlineData(HitReaction.Light, true)]
    [InlineData(HitReaction.Heavy, true)]
    [InlineData(HitReaction.KnockDown, true)]
    [InlineData(HitReaction.KnockDown, false)]
    public void A_struck_hero_can_guard_or_roll_again_within_half_a_second(HitReaction reaction, bool guard)
    {
        var duel = DuelAt(Difficulty.Normal, 85);
        duel.SetOpponent(1.3f, 0);
        Assert.Equal(HitOutcome.Clean, duel.BlowOnPlayer(10, reaction));
        duel.Player.HitPause(0.1f);   // as a landed swing freezes the struck one
        if (guard) duel.Host.Input.Hold(MouseButton.Right);
        else { duel.Run(0.42); duel.Host.Input.Tap(Key.Space); }
        duel.Run(guard ? 0.5 : 0.08);
        if (guard) Assert.True(duel.Player.isBlocking, "the guard is not up half a second after the blow");
        else Assert.True(duel.PlayerObject.GetComponent<FighterMotor>()!.IsDodging, "no roll half a second after the blow");
    }

    [Fact]
    public void A_combo_on_the_hero_is_broken_by_raising_the_guard()
    {
        var duel = DuelAt(Difficulty.Normal, 87);
        duel.SetOpponent(1.3f, 0);
        duel.Host.Input.Hold(MouseButton.Right);
        // Heavy blows a third of a second apart, each enough to stagger: without a way out the hero reels throughout.
        var outcomes = new List<HitOutcome>();
        for (int i = 0; i < 6; i++)
        {
            outcomes.Add(duel.BlowOnPlayer(5, HitReaction.Heavy));
            duel.Run(1.0 / 3);
        }
        Assert.Equal(HitOutcome.Clean, outcomes[0]);
        Assert.Contains(HitOutcome.Blocked, outcomes.Take(3));
        Assert.All(outcomes.Skip(3), o => Assert.Equal(HitOutcome.Blocked, o));
    }

    [Fact]
    public void The_heros_blow_that_lands_first_breaks_off_a_light_attack()
    {
        var duel = DuelAt(Difficulty.Normal, 89);
        duel.SetOpponent(1.2f, 0);
        duel.OpponentMelee.minWindUp = GameDifficulty.Normal.MinWindUp;
        duel.Run(0.3);
        // Both swing in the same frame: the hero's sword is quicker than the rival's wind-up.
        duel.Host.Input.Tap(MouseButton.Left);
        duel.OpponentMelee.Attack(false);
        duel.Run(1.2);
        Assert.True(duel.Opponent.currentHealth < duel.Opponent.maxHealth, "the hero's blow did not land");
        Assert.Equal(duel.Player.maxHealth, duel.Player.currentHealth);
        Assert.False(duel.OpponentMelee.isAttacking);
    }

    [Fact]
    public void A_rival_out_of_view_calls_out_at_least_half_a_second_before_it_attacks()
    {
        var duel = DuelAt(Difficulty.Normal, 91);
        var ais = Crowd(duel);
        var calls = new double[ais.Count];
        Array.Fill(calls, double.NegativeInfinity);
        int unseen = 0;
        var early = new List<double>();   // seconds from the call to an unseen attack, where it was too short or missing
        for (int i = 0; i < ais.Count; i++)
        {
            int k = i;
            ais[i].onCallOut.AddListener(() => calls[k] = duel.Seconds);
            ais[i].GetComponent<MeleeManager>()!.onAttackStarted.AddListener(_ =>
            {
                // The first blow of a turn (the steps of a combo follow it without a call of their own).
                if (ais[k].state == AIState.Attack || ais[k].InPlayerView()) return;
                unseen++;
                double since = duel.Seconds - calls[k];
                if (!(since >= 0.5 - 1e-3 && since < 3)) early.Add(since);
                calls[k] = double.NegativeInfinity;   // the next attack needs a call of its own
            });
        }
        // The camera turned away from the fight (a player looking round for the next foe): none of them is in view.
        duel.Camera.Enabled = false;
        duel.Camera.Transform.SetPositionAndRotation(duel.Player.Transform.Position + new System.Numerics.Vector3(-25, 2, -25),
            System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI * 1.25f));
        duel.Run(40);
        Assert.True(unseen >= 3, $"only {unseen} attacks from out of view");
        Assert.Empty(early);
    }

    /// <summary>Takes the follow camera off the hero and sets it where it is told, looking at the hero.</summary>
    private static void CameraAt(Duel duel, System.Numerics.Vector3 offset)
    {
        duel.Camera.Enabled = false;
        var hero = duel.Player.Transform.Position;
        duel.Camera.Transform.Position = hero + offset;
        duel.Camera.Transform.LookAt(hero);
    }

    /// <summary>Hard with two foes let at the hero at once: where the rules for the second one show.</summary>
    private static readonly CombatDifficulty TwoAtOnce = GameDifficulty.Hard with { AttackTurns = 2 };

    [Fact]
    public void Two_at_once_let_in_the_second_rival_swings_only_in_view_after_the_first_blow_never_while_the_hero_swings_and_once_with_a_long_wind_up()
    {
        var duel = DuelAt(Difficulty.Hard, 93);
        duel.Engine.GetSystem<CombatSystem>().Difficulty = TwoAtOnce;
        var ais = Crowd(duel);
        // High above and behind: all three rivals in view the whole time.
        CameraAt(duel, new System.Numerics.Vector3(0, 16, -9));
        var melees = ais.ConvertAll(a => a.GetComponent<MeleeManager>()!);
        var started = new double[ais.Count];
        var second = new bool[ais.Count];
        int seconds = 0;
        var faults = new List<string>();
        for (int i = 0; i < ais.Count; i++)
        {
            int k = i;
            melees[i].onAttackStarted.AddListener(_ =>
            {
                if (ais[k].state == AIState.Attack)
                {
                    // The next step of a combo, not a fresh blow.
                    if (second[k]) faults.Add($"{duel.Seconds:0.00} s: a second blow chained a combo");
                    return;
                }
                second[k] = false;
                bool coming = false;
                for (int j = 0; j < ais.Count; j++)
                {
                    second[k] |= j != k && melees[j].isAttacking;
                    coming |= j != k && (melees[j].ShowsWindUp || melees[j].hitWindowOpen);
                }
                if (!second[k]) return;
                if (coming) faults.Add($"{duel.Seconds:0.00} s: a second blow while another's is still coming");
                seconds++;
                started[k] = duel.Seconds;
                if (duel.PlayerMelee.isAttacking) faults.Add($"{duel.Seconds:0.00} s: a second blow while the hero swings");
                if (!ais[k].InPlayerView()) faults.Add($"{duel.Seconds:0.00} s: a second blow from out of view");
            });
        }
        const float dt = 1f / 120f;
        bool[] windowWas = new bool[ais.Count];
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            // The hero swings on and off, a light blow every 0.8 s.
            if (frame % 96 == 0) duel.Host.Input.Tap(MouseButton.Left);
            duel.Host.Step(1, dt);
            for (int k = 0; k < ais.Count; k++)
            {
                bool open = melees[k].hitWindowOpen;
                if (open && !windowWas[k] && second[k] && started[k] >= 0)
                {
                    double windUp = duel.Seconds - started[k];
                    if (windUp < GameDifficulty.Hard.JoinWindUp - 2 * dt) faults.Add($"a second blow wound up {windUp:0.000} s");
                    started[k] = -1;
                }
                windowWas[k] = open;
            }
        }
        Assert.True(seconds >= 3, $"only {seconds} second blows at once in 60 s");
        Assert.Empty(faults);
    }

    [Fact]
    public void Two_at_once_let_in_no_second_rival_swings_at_once_from_out_of_view()
    {
        var duel = DuelAt(Difficulty.Hard, 95);
        duel.Engine.GetSystem<CombatSystem>().Difficulty = TwoAtOnce;
        var ais = Crowd(duel);
        // The camera turned away from the fight: none of them is in view.
        CameraAt(duel, new System.Numerics.Vector3(-25, 2, -25));
        duel.Camera.Transform.LookAt(duel.Camera.Transform.Position * 2 - duel.Player.Transform.Position);
        var melees = ais.ConvertAll(a => a.GetComponent<MeleeManager>()!);
        int most = 0, swings = 0;
        var was = new bool[ais.Count];
        duel.Host.AfterFrame += _ =>
        {
            int now = 0;
            for (int i = 0; i < ais.Count; i++)
            {
                if (melees[i].isAttacking) now++;
                if (melees[i].isAttacking && !was[i]) swings++;
                was[i] = melees[i].isAttacking;
            }
            most = Math.Max(most, now);
        };
        duel.Run(40);
        Assert.True(swings >= 8, $"only {swings} swings in 40 s");
        Assert.Equal(1, most);
    }

    // Columns: difficulty → the least and most seconds a rival is held after its blow meets the hero's guard.
    [Theory]
    [InlineData(Difficulty.Normal, 0.3f, 0.4f)]
    [InlineData(Difficulty.Hard, 0.8f, 0.9f)]
    public void A_blow_that_meets_the_guard_leaves_the_rival_open_for_the_difficultys_time(Difficulty d, float least, float most)
    {
        var duel = DuelAt(d, 97);
        duel.SetOpponent(1.2f, 0);
        duel.Host.Input.Hold(MouseButton.Right);
        duel.Run(0.5);
        duel.OpponentMelee.Attack(false);
        const float dt = 1f / 120f;
        double blocked = -1, free = -1;
        for (int frame = 0; frame < 120 * 3 && free < 0; frame++)
        {
            duel.Host.Step(1, dt);
            if (blocked < 0 && duel.Player.LastOutcome == HitOutcome.Blocked) blocked = duel.Seconds;
            else if (blocked >= 0 && duel.Opponent.CanAct) free = duel.Seconds;
        }
        Assert.True(blocked >= 0, "the blow did not meet the guard");
        double held = free - blocked;
        Assert.InRange(held, least, most);
    }

    // Columns: difficulty → the least and most of ten heavy blows (a wind-up long enough to read) at a ready rival that meet its guard, a rival whose own
    // guard chance is nil (so only the difficulty's least chance raises it).
    [Theory]
    [InlineData(Difficulty.Normal, 0, 0)]
    [InlineData(Difficulty.Hard, 2, 7)]
    public void A_blow_at_a_ready_rival_meets_its_guard_at_the_difficultys_least_chance(Difficulty d, int least, int most)
    {
        var duel = DuelAt(d, 101);
        duel.Player.maxHealth = duel.Player.currentHealth = 100_000;
        // Its turn to attack stays taken, so it only stands ready and guards.
        Assert.True(duel.Player.RequestAttackToken(duel));
        var ai = duel.Opponent.GetComponent<AIController>()!;
        int guarded = 0, met = 0;
        duel.Opponent.onHitSettled.AddListener(h => { met++; if (h.Outcome == HitOutcome.Blocked) guarded++; });
        for (int i = 0; i < 10; i++)
        {
            duel.SetOpponent(1.2f, 0);
            ai.blockChance = 0;
            ai.fightDistance = 1.2f;
            ai.circleChance = 0;
            ai.target = duel.PlayerObject;
            ai.Enabled = true;
            duel.Run(0.6);
            duel.Host.Input.Tap(Key.K);
            duel.Run(1.6);
        }
        Assert.True(met >= 8, $"only {met} of ten blows reached the rival");
        Assert.True(guarded >= least && guarded <= most, $"{guarded} of {met} blows met the guard");
    }

    [Fact]
    public void On_Hard_a_rival_reeling_off_the_heros_guard_takes_the_answer_clean()
    {
        var duel = DuelAt(Difficulty.Hard, 103);
        duel.SetOpponent(1.2f, 0);
        duel.Host.Input.Hold(MouseButton.Right);
        duel.Run(0.5);
        duel.OpponentMelee.Attack(false);
        for (int frame = 0; frame < 90 && duel.Player.LastOutcome != HitOutcome.Blocked; frame++) duel.Host.Step(1, Duel.Dt);
        Assert.Equal(HitOutcome.Blocked, duel.Player.LastOutcome);
        duel.Host.Input.Release(MouseButton.Right);
        var ai = duel.Opponent.GetComponent<AIController>()!;
        ai.blockChance = 1;
        ai.target = duel.PlayerObject;
        ai.Enabled = true;
        duel.Host.Step(1, Duel.Dt);
        duel.Host.Input.Tap(MouseButton.Left);
        duel.Run(0.6);
        Assert.True(duel.Opponent.currentHealth < duel.Opponent.maxHealth, "the answer did not land");
    }

    // Columns: difficulty → whether a rival may start its blow while the hero is mid-swing.
    [Theory]
    [InlineData(Difficulty.Normal, true)]
    [InlineData(Difficulty.Hard, false)]
    public void On_Hard_a_rival_never_starts_its_blow_into_the_heros_swing(Difficulty d, bool mayStartIntoSwing)
    {
        var duel = DuelAt(d, 105);
        duel.Player.maxHealth = duel.Player.currentHealth = 100_000;
        duel.SetOpponent(1.2f, 0);
        // The hero's blows pass through it without a flinch, so it is ready to swing while the hero swings.
        duel.Opponent.isInvulnerable = true;
        var ai = duel.Opponent.GetComponent<AIController>()!;
        ai.blockChance = 0;
        ai.fightDistance = 1.2f;
        ai.circleChance = 0;
        ai.minAttackInterval = ai.maxAttackInterval = 0.1f;
        ai.target = duel.PlayerObject;
        ai.Enabled = true;
        int starts = 0, intoSwing = 0;
        bool was = false;
        for (int frame = 0; frame < 30 * 30; frame++)
        {
            // The hero swings on and off, a blow about every second.
            if (frame % 32 == 0) duel.Host.Input.Tap(MouseButton.Left);
            bool heroSwinging = duel.PlayerMelee.isAttacking;
            duel.Host.Step(1, Duel.Dt);
            bool now = duel.OpponentMelee.isAttacking;
            if (now && !was) { starts++; if (heroSwinging) intoSwing++; }
            was = now;
        }
        Assert.True(starts >= 5, $"only {starts} blows started in 30 s");
        Assert.True(mayStartIntoSwing == intoSwing > 0, $"{intoSwing} of {starts} blows started into the swing");
    }

    // Columns: difficulty, the champion's own factor where foes hit harder → the factor its blows land with.
    [Theory]
    [InlineData(Difficulty.Hard, 0f, 1.5f)]
    [InlineData(Difficulty.Hard, 1.1f, 1.1f)]
    [InlineData(Difficulty.Normal, 1.1f, 0.65f)]
    [InlineData(Difficulty.Easy, 1.1f, 0.4f)]
    public void A_champion_hits_by_its_own_factor_only_where_the_difficulty_makes_foes_hit_harder(Difficulty d, float own, float dealt)
    {
        var duel = DuelAt(d, 99);
        var ai = duel.Opponent.GetComponent<AIController>()!;
        ai.fiercerDamage = own;
        duel.Run(0.2);
        Assert.Equal(dealt, duel.OpponentMelee.damageDealt, 3);
    }
}
