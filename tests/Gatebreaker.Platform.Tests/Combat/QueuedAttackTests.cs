/*
 * Checks that presses which begin and end between two frames still reach the MeleeManager.
 * QuickTap scripts a given number of such presses on a key, mouse button or pad button, and the
 * listener on onAttackStarted records what the fight made of them once frames run.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

/// <summary>Attack presses shorter than a frame, from each device, reach the fight.</summary>
public class QueuedAttackTests
{
    public static TheoryData<string, Action<ScriptedInput, int>> WeakAttackPresses => new()
    {
        { "key J", (i, n) => i.QuickTap(Key.J, n) },
        { "left mouse button", (i, n) => i.QuickTap(MouseButton.Left, n) },
        { "pad West", (i, n) => i.QuickTap(GamepadButton.West, n) },
    };

    [Theory]
    [MemberData(nameof(WeakAttackPresses))]
    public void A_press_let_go_before_the_frame_still_starts_an_attack(string device, Action<ScriptedInput, int> press)
    {
        var f = new CombatFixture();
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        var melee = hero.GetComponent<MeleeManager>()!;
        int started = 0;
        melee.onAttackStarted.AddListener(_ => started++);
        f.Run(2);

        press(f.Input, 1);
        // A single frame is enough, so the attack must start on the first frame after the press.
        f.Run(1);

        Assert.True(melee.isAttacking, device);
        Assert.Equal(1, started);
    }

    [Theory]
    [MemberData(nameof(WeakAttackPresses))]
    public void Two_presses_between_two_frames_count_as_two_and_chain_the_combo(string device, Action<ScriptedInput, int> press)
    {
        var f = new CombatFixture();
        var hero = f.PlayerFighter("Hero", Vector3.Zero);
        var melee = hero.GetComponent<MeleeManager>()!;
        melee.comboBuffer = 5f; // keep the second press until the first swing ends
        var steps = new List<int>();
        // Reads the combo step at the moment each attack starts. The expected 0 then 1 means the
        // second press continued the combo; a lost press would leave one entry, and a restarted
        // combo would give 0 twice.
        melee.onAttackStarted.AddListener(_ => steps.Add(melee.comboIndex));
        f.Run(2);

        press(f.Input, 2);
        f.RunSeconds(3);

        Assert.True(steps.SequenceEqual([0, 1]), $"{device}: {string.Join(",", steps)}");
    }
}
