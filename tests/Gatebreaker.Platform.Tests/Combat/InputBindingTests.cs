/*
 * Checks that an InputBinding reads keys, mouse, pad and on-screen buttons alike, with down, held
 * and up falling on the right frames. A binding reads nothing until Bind gives it an engine;
 * MeleeInput does this for its own bindings, including those a subclass declares. The tests script
 * the input, run frames and sample the binding in AfterFrame, when its state is that of the frame
 * just run.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

public class InputBindingTests
{
    /// <summary>
    /// Each row holds a name for the failure message and a matching pair of actions that press and
    /// release one source. All rows run against the same binding, so a new source also needs its
    /// key or name added there.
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
        // Bind comes before the on-screen button exists, so the binding has to find the button by
        // name later on.
        var binding = new InputBinding("Alpha1", "TR", "TR") { extraKeys = ["Mouse2", "K"] }.Bind(f.Engine);
        OnScreenButton button = null!;
        f.Engine.Build(() => { button = f.Engine.CreateObject("TR").AddComponent<OnScreenButton>(); button.buttonName = "TR"; });
        var log = new List<string>();
        f.Host.AfterFrame += _ => log.Add($"{(binding.GetButtonDown() ? "D" : "")}{(binding.GetButton() ? "H" : "")}{(binding.GetButtonUp() ? "U" : "")}");

        f.Run(1);
        press(f.Input, button);
        f.Run(2);
        release(f.Input, button);
        f.Run(2);

        // One idle frame gives an empty entry, two pressed frames give "DH" then "H", and two
        // released frames give "U" then an empty entry. Down and up thus last one frame each, and
        // held is already false on the up frame.
        Assert.True(log.SequenceEqual(["", "DH", "H", "U", ""]), $"{source}: {string.Join(",", log)}");
    }

    [Fact]
    public void An_unbound_binding_reads_nothing()
    {
        var f = new CombatFixture();
        var binding = new InputBinding("Space");
        // The right key is held, so the missing Bind call is what makes the binding read false.
        f.Input.Hold(Key.Space);
        f.Run(1);
        Assert.False(binding.GetButton());
    }

    [Fact]
    public void Melee_input_binds_the_bindings_a_subclass_adds()
    {
        var f = new CombatFixture();
        var hero = f.Fighter("Hero", Vector3.Zero, tag: "Player", more: o => o.AddComponent<ThrowingInput>());
        var input = hero.GetComponent<ThrowingInput>()!;
        f.Run(1);
        f.Input.Tap(Key.Alpha1);
        f.Run(1);
        Assert.Equal(1, input.throws);
    }

    /// <summary>
    /// Declares a binding of its own and never calls Bind on it. A count of one shows both that the
    /// base class bound it and that it calls ThrowShuriken while updating.
    /// </summary>
    private sealed class ThrowingInput : MeleeInput
    {
        public InputBinding throwInput = new("Alpha1", "TR", "TR");
        public int throws;
        public override void ThrowShuriken() { if (throwInput.GetButtonDown()) throws++; }
    }
}

public class OnScreenButtonTests
{
    [Fact]
    public void A_pointer_tap_on_the_button_reads_as_one_press_of_its_binding()
    {
        var f = new CombatFixture();
        // The key and pad names are left empty, so the on-screen button is the one source that can
        // answer.
        var binding = new InputBinding("", "", "A").Bind(f.Engine);
        f.Engine.Build(() =>
        {
            var canvas = Gatebreaker.Platform.UI.UiBuilder.CreateCanvas(f.Engine, "Controls");
            var b = Gatebreaker.Platform.UI.UiBuilder.CreateButton(canvas.Transform, "A", "HIT", new Vector2(200, 200), new Vector2(300, 300));
            b.GameObject.AddComponent<OnScreenButton>().buttonName = "A";
        });
        f.Run(2);
        Assert.True(f.Engine.GetSystem<Gatebreaker.Platform.UI.UISystem>().TryGetScreenCenter("A", out var centre));
        int downs = 0, held = 0;
        f.Host.AfterFrame += _ => { if (binding.GetButtonDown()) downs++; if (binding.GetButton()) held++; };

        // The tap goes through the UI at the button's screen position, unlike the forceHeld switch
        // used above, so the canvas hit test is covered too.
        f.Input.PointerTo(centre).Tap(MouseButton.Left);
        f.Run(4);

        Assert.Equal(1, downs);
        // Four frames are run, yet held is true in one of them: a tap must not leave the button
        // stuck down.
        Assert.Equal(1, held);
    }
}
