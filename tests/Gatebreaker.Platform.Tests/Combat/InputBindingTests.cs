/*
 * Checks that a ControlBinding reads alike from keys, mouse, pad and on-screen buttons, and that a
 * rebinding stays within one engine. Each test builds a CombatFixture, scripts devices through its
 * Input, steps frames with Run and reads the result back through the engine's Input. Input has to
 * be scripted before the Run that should see it. Where the exact frame matters, a Host.AfterFrame
 * handler takes one reading per frame.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

public class InputBindingTests
{
    /// <summary>
    /// Each row pairs a press with its release. An action uses the argument it needs and ignores
    /// the other, so real devices and the on-screen button go through the same test body.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput, OnScreenButton>, Action<ScriptedInput, OnScreenButton>> Sources => new()
    {
        { "keyboard key", (i, _) => i.Hold(Key.Alpha1), (i, _) => i.Release(Key.Alpha1) },
        { "extra key", (i, _) => i.Hold(Key.K), (i, _) => i.Release(Key.K) },
        { "mouse button", (i, _) => i.Hold(MouseButton.Middle), (i, _) => i.Release(MouseButton.Middle) },
        { "pad trigger", (i, _) => i.Hold(GamepadButton.RightTrigger), (i, _) => i.Release(GamepadButton.RightTrigger) },
        { "on-screen button", (_, b) => b.forceHeld = true, (_, b) => b.forceHeld = false },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Each_source_gives_down_held_and_up_on_the_right_frames(string source, Action<ScriptedInput, OnScreenButton> press, Action<ScriptedInput, OnScreenButton> release)
    {
        var f = new CombatFixture();
        // One binding lists all the sources, so each row shows that its own source is enough while
        // the others stay idle.
        var binding = new ControlBinding([Key.Alpha1, Key.K], [MouseButton.Middle], [GamepadButton.RightTrigger], screen: "TR");
        var input = f.Engine.Input;
        OnScreenButton button = null!;
        f.Engine.Build(() => { button = f.Engine.CreateObject("TR").AddComponent<OnScreenButton>(); button.buttonName = "TR"; });
        var log = new List<string>();
        f.Host.AfterFrame += _ => log.Add($"{(input.GetDown(binding) ? "D" : "")}{(input.Get(binding) ? "H" : "")}{(input.GetUp(binding) ? "U" : "")}");

        f.Run(1);
        press(f.Input, button);
        f.Run(2);
        release(f.Input, button);
        f.Run(2);

        // The idle frame logs an empty entry, the two held frames "DH" then "H", and the two after
        // the release "U" then empty. Held must already be false on the frame that reports up.
        Assert.True(log.SequenceEqual(["", "DH", "H", "U", ""]), $"{source}: {string.Join(",", log)}");
    }

    [Fact]
    public void A_subclass_binding_field_is_read_like_the_kits_own()
    {
        var f = new CombatFixture();
        var hero = f.Fighter("Hero", Vector3.Zero, tag: "Player", more: o => o.AddComponent<ThrowingInput>());
        var input = hero.GetComponent<ThrowingInput>()!;
        f.Run(1);
        f.Input.Tap(Key.Alpha1);
        f.Run(1);
        // The test never calls ThrowShuriken itself, so the count rises only if the running
        // component calls the override, and stays at 1 only if the tap is down for one frame.
        Assert.Equal(1, input.throws);
    }

    [Fact]
    public void A_rebinding_moves_the_fighters_attack_to_the_new_key_in_that_engine_only()
    {
        var f = new CombatFixture();
        var other = new CombatFixture();
        var heavy = FightBindings.StrongAttack;
        f.Engine.Input.Bindings.Set(heavy, heavy.Defaults.WithKeyboard([Key.G], []));
        var log = new List<string>();
        f.Host.AfterFrame += _ => log.Add(f.Engine.Input.GetDown(heavy) ? "D" : "");
        other.Host.AfterFrame += _ => log.Add(other.Engine.Input.GetDown(heavy) ? "o" : "");

        // Both engines write to one log in turn, so each key adds four entries: f, other, f,
        // other. Alpha1 gives "", "o", "", "" and G gives "D", "", "", "".
        foreach (var key in (Key[])[Key.Alpha1, Key.G])
        {
            f.Input.Tap(key);
            other.Input.Tap(key);
            f.Run(1);
            other.Run(1);
            f.Run(1);
            other.Run(1);
        }
        // The old key no longer strikes where it was rebound; the other engine keeps the defaults.
        Assert.Equal(["", "o", "", "", "D", "", "", ""], log);
        Assert.True(f.Engine.Input.Bindings.IsRebound(heavy));
        // Setting the defaults again must count as no rebinding, not as a rebinding to the same
        // keys.
        f.Engine.Input.Bindings.Set(heavy, heavy.Defaults);
        Assert.False(f.Engine.Input.Bindings.IsRebound(heavy));
    }

    private sealed class ThrowingInput : MeleeInput
    {
        public ControlBinding throwInput = new([Key.Alpha1], pad: [GamepadButton.RightTrigger], screen: "TR");
        public int throws;
        public override void ThrowShuriken() { if (Input.GetDown(throwInput)) throws++; }
    }
}

public class OnScreenButtonTests
{
    [Fact]
    public void A_pointer_tap_on_the_button_reads_as_one_press_of_its_binding()
    {
        var f = new CombatFixture();
        var binding = new ControlBinding([], screen: "A");
        var input = f.Engine.Input;
        f.Engine.Build(() =>
        {
            var canvas = Gatebreaker.Platform.UI.UiBuilder.CreateCanvas(f.Engine, "Controls");
            var b = Gatebreaker.Platform.UI.UiBuilder.CreateButton(canvas.Transform, "A", "HIT", new Vector2(200, 200), new Vector2(300, 300));
            b.GameObject.AddComponent<OnScreenButton>().buttonName = "A";
        });
        f.Run(2);
        Assert.True(f.Engine.GetSystem<Gatebreaker.Platform.UI.UISystem>().TryGetScreenCenter("A", out var centre));
        int downs = 0, held = 0;
        f.Host.AfterFrame += _ => { if (input.GetDown(binding)) downs++; if (input.Get(binding)) held++; };

        // The tap is held for one frame, so both counters end at 1; the remaining frames would
        // expose a repeated or stuck press.
        f.Input.PointerTo(centre).Tap(MouseButton.Left);
        f.Run(4);

        Assert.Equal(1, downs);
        Assert.Equal(1, held);
    }
}
