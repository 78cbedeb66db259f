/*
 * Exercises weapon selection with Q, drawing and holstering with C, and attacks with the mouse
 * buttons, all through scripted input on the training ground. Selection and drawing each raise a
 * lock that is released only after some time, so the tests wait between presses and check both
 * sides of a delay. Hand and holster objects count as shown when their renderer is enabled. The
 * attack tests start from Drawn, which selects a weapon, draws it and waits for its stance, and
 * then follow the animator's states.
 */
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroWeaponTests
{

    // Columns: holsters assigned (S sword, B bow, R rifle, P pistol), the selections that five Q presses give from None.
    public static TheoryData<string, WeaponState[]> Cycles => new()
    {
        { "SBRP", [WeaponState.Sword, WeaponState.Bow, WeaponState.Rifle, WeaponState.Pistol, WeaponState.None] },
        { "SR", [WeaponState.Sword, WeaponState.Rifle, WeaponState.None, WeaponState.Sword, WeaponState.Rifle] },
        { "P", [WeaponState.Pistol, WeaponState.None, WeaponState.Pistol, WeaponState.None, WeaponState.Pistol] },
        { "", [WeaponState.None, WeaponState.None, WeaponState.None, WeaponState.None, WeaponState.None] },
    };

    /// <summary>
    /// For "SR" the presses give Sword, then Rifle because the bow is skipped, then None because
    /// the pistol is skipped, and then the round starts again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cycles))]
    public void Q_cycles_through_the_weapons_whose_holster_is_assigned(string holsters, WeaponState[] expected)
    {
        var f = new TrainingFlow();
        var w = f.Ctrl.weapons;
        if (!holsters.Contains('S')) w.sword_Holster = null;
        if (!holsters.Contains('B')) w.bow_Holster = null;
        if (!holsters.Contains('R')) w.rifle_Holster = null;
        if (!holsters.Contains('P')) w.pistol_Holster = null;
        // The scene start has already selected a weapon before the holsters are removed, so the
        // selection is reset to give every row the same starting point.
        f.Ctrl.weaponState = WeaponState.None;
        var seen = new List<WeaponState>();
        foreach (var _ in expected)
        {
            // The tap includes one step, so the new selection and the lock are both visible right
            // after it. The lock is raised even when no holster is assigned and the selection
            // stays at None.
            f.Tap(Key.Q);
            seen.Add(f.Ctrl.weaponState);
            Assert.False(f.Ctrl.canNextWeapon);
            f.Seconds(0.35);
            Assert.True(f.Ctrl.canNextWeapon);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_holster_display_follows_the_selection_and_none_hides_everything()
    {
        var f = new TrainingFlow();
        var w = f.Ctrl.weapons;
        GameObject[] all = [w.sword_Hand!, w.sword_Holster!, w.bow_Hand!, w.bow_Holster!, w.bow_Quiver!, w.rifle_Hand!, w.rifle_Holster!, w.pistol_Hand!, w.pistol_Holster!];
        bool On(GameObject o) => o.GetComponent<Renderer>()!.Enabled;

        // The first press already gives the bow because the scene starts with the sword selected.
        f.Tap(Key.Q); // sword -> bow
        Assert.True(On(w.bow_Holster!) && On(w.bow_Quiver!));
        Assert.False(On(w.sword_Holster!));
        f.Seconds(0.35);
        f.Tap(Key.Q); // rifle
        Assert.False(On(w.bow_Quiver!));
        f.Seconds(0.35);
        f.Tap(Key.Q); // pistol
        Assert.True(On(w.pistol_Holster!));
        f.Seconds(0.35);
        f.Tap(Key.Q); // none
        Assert.Equal(WeaponState.None, f.Ctrl.weaponState);
        Assert.All(all, o => Assert.False(On(o)));
    }

    [Fact]
    public void Drawing_the_sword_sets_its_bool_at_once_shows_it_after_its_delay_and_locks_c_for_two_seconds_more()
    {
        var f = new TrainingFlow();
        var w = f.Ctrl.weapons;
        bool On(GameObject o) => o.GetComponent<Renderer>()!.Enabled;
        f.Tap(Key.C);
        Assert.True(f.A.GetBool("Sword"));
        Assert.Equal(BaseState.Combat, f.Ctrl.baseState);
        Assert.False(f.Ctrl.canDrawHolster);
        // This is 0.22 s after the press and the next check is at 0.37 s, so the sword has to
        // appear between the two.
        f.Seconds(0.2);
        Assert.False(On(w.sword_Hand!));
        f.Seconds(0.15);
        Assert.True(On(w.sword_Hand!));
        Assert.False(On(w.sword_Holster!));

        f.Seconds(1.5); // 1.85 s after the press: C is still ignored
        f.Tap(Key.C);
        Assert.Equal(BaseState.Combat, f.Ctrl.baseState);
        // Now 2.39 s after the first press. The sword appeared by 0.37 s at the latest, so two
        // more seconds of lock end by 2.37 s.
        f.Seconds(0.5);
        Assert.True(f.Ctrl.canDrawHolster);
    }

    [Fact]
    public void Holstering_the_rifle_returns_to_base_at_once_and_swaps_the_renderers_after_nine_tenths()
    {
        var f = new TrainingFlow();
        var w = f.Ctrl.weapons;
        bool On(GameObject o) => o.GetComponent<Renderer>()!.Enabled;
        f.Tap(Key.Q); f.Seconds(0.35); f.Tap(Key.Q); // sword -> bow -> rifle
        Assert.Equal(WeaponState.Rifle, f.Ctrl.weaponState);
        f.Tap(Key.C);
        // This outlasts the lock from drawing; a second C pressed earlier would be ignored and the
        // rifle would stay drawn.
        f.Seconds(2.4);
        Assert.True(On(w.rifle_Hand!));

        f.Tap(Key.C);
        Assert.False(f.A.GetBool("Rifle"));
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        // The swap is bracketed: at 0.82 s after the press the rifle is still in the hand, at 0.97
        // s it is on the holster.
        f.Seconds(0.8);
        Assert.True(On(w.rifle_Hand!));
        f.Seconds(0.15);
        Assert.False(On(w.rifle_Hand!));
        Assert.True(On(w.rifle_Holster!));
    }

    [Fact]
    public void A_weapon_without_its_hand_object_is_drawn_without_it_and_reported_once()
    {
        var f = new TrainingFlow();
        var holster = f.Ctrl.weapons.sword_Holster!;
        // Only the hand object is removed. The holster object stays, so its renderer shows that
        // drawing and holstering still run to their end.
        f.Ctrl.weapons.sword_Hand = null;
        f.Tap(Key.C);
        f.Seconds(0.4);
        Assert.Equal(BaseState.Combat, f.Ctrl.baseState);
        Assert.False(holster.GetComponent<Renderer>()!.Enabled);
        f.Seconds(2.0);
        f.Tap(Key.C); // holster again: the missing hand object is skipped once more, silently
        f.Seconds(2.5);
        Assert.True(holster.GetComponent<Renderer>()!.Enabled);
        // The log covers both the draw and the holstering, so a second report from the later pass
        // would fail this check.
        Assert.Single(f.Engine.Log.Entries, e => e.Message.Contains("no hand object"));
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Returns a flow with the weapon in hand: 0 presses of Q keep the sword, 1 gives the bow, 2
    /// the rifle and 3 the pistol.
    /// </summary>
    private static TrainingFlow Drawn(int presses)
    {
        var f = new TrainingFlow();
        for (int i = 0; i < presses; i++) { f.Tap(Key.Q); f.Seconds(0.35); }
        f.Tap(Key.C);
        // The tag is matched by its ending, so the same wait serves the stance of whichever weapon
        // was drawn. Waiting for the transition too keeps a later click from landing in the middle
        // of a blend.
        f.Until(() => !f.A.IsInTransition(0) && (f.State.Tag.EndsWith("Tree")), 2, "the weapon's stance");
        f.Seconds(0.3);
        return f;
    }

    [Fact]
    public void A_click_plays_one_slash_and_the_chain_ends_past_forty_percent_with_the_button_up()
    {
        var f = Drawn(0);
        f.Input.Tap(MouseButton.Left);
        f.Step();
        Assert.True(f.A.GetBool("Attack1"));
        f.Until(() => f.State.IsName("SwordCombo_L.slash1"), 1, "the first slash");
        f.Until(() => f.State.NormalizedTime > 0.4f, 1, "40 % of the slash");
        // One more step gives the hero's code a chance to act on a slash time that is now past
        // 0.4.
        f.Step();
        Assert.False(f.A.GetBool("Attack1"));
        f.Until(() => !f.State.Tag.StartsWith("Attack"), 2, "the slash to end");
        Assert.True(f.State.IsName("SwordTree.TreeSw"));
    }

    [Fact]
    public void Holding_the_button_runs_the_whole_chain_and_the_last_slash_clears_it_anyway()
    {
        var f = Drawn(0);
        f.Input.Hold(MouseButton.Left);
        f.Until(() => f.State.IsName("SwordCombo_L.slash2"), 3, "the second slash");
        Assert.True(f.A.GetBool("Attack1"));
        f.Until(() => f.State.IsName("SwordCombo_L.slash2.5"), 3, "the third slash");
        // The flag is checked only after the blend into the last slash is over, plus one step. The
        // button is still down, so its release cannot be what cleared the flag.
        f.Until(() => !f.A.IsInTransition(0), 1, "the blend");
        f.Step();
        Assert.False(f.A.GetBool("Attack1"));
    }

    [Fact]
    public void The_right_button_runs_the_right_chain()
    {
        var f = Drawn(0);
        f.Input.Hold(MouseButton.Right);
        // The waits run in sequence, so the states must be reached in this order while the button
        // stays down.
        f.Until(() => f.State.IsName("SwordCombo_R.slash3"), 2, "slash 3");
        f.Until(() => f.State.IsName("SwordCombo_R.slash4"), 3, "slash 4");
        f.Until(() => f.State.IsName("SwordCombo_R.slash5"), 3, "slash 5");
    }

    [Theory]
    [InlineData(1, "BowShoot.Shoot")]
    [InlineData(2, "RifleShoot.Shoot")]
    [InlineData(3, "PistolShoot.Shoot")]
    public void A_ranged_weapon_shoots_while_the_left_button_is_held(int presses, string shootState)
    {
        var f = Drawn(presses);
        f.Input.Hold(MouseButton.Left);
        f.Until(() => f.State.IsName(shootState) && !f.A.IsInTransition(0), 2, shootState);
        // A further second in the same state shows that holding keeps the weapon shooting instead
        // of playing a single shot.
        f.Seconds(1.0);
        Assert.True(f.A.GetBool("Attack1"));
        Assert.True(f.State.IsName(shootState));
        f.Input.Release(MouseButton.Left);
        f.Step(2);
        Assert.False(f.A.GetBool("Attack1"));
    }
}
