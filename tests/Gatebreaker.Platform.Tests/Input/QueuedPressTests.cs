using System.Numerics;

namespace Gatebreaker.Platform.Tests.Input;

/// <summary>Presses counted from a device's queue between two frames, as <see cref="InputState"/> reads them.</summary>
public class QueuedPressTests
{
    public enum Device { Key, Mouse, Pad }

    /// <summary>One frame as a reader sees one control: D went down (with its count), H held, U went up.</summary>
    private static string Look(InputState s, Device d) => d switch
    {
        Device.Key => Look(s.GetKeyPresses(Key.J), s.GetKey(Key.J), s.GetKeyUp(Key.J), s.GetKeyDown(Key.J)),
        Device.Mouse => Look(s.GetMouseButtonPresses(MouseButton.Right), s.GetMouseButton(MouseButton.Right), s.GetMouseButtonUp(MouseButton.Right), s.GetMouseButtonDown(MouseButton.Right)),
        _ => Look(s.GetPadButtonPresses(GamepadButton.West), s.GetPadButton(GamepadButton.West), s.GetPadButtonUp(GamepadButton.West), s.GetPadButtonDown(GamepadButton.West)),
    };

    private static string Look(int presses, bool held, bool up, bool down)
    {
        Assert.Equal(presses > 0, down);
        return $"{(presses > 0 ? "D" + presses : "")}{(held ? "H" : "")}{(up ? "U" : "")}";
    }

    private static void Hold(ScriptedInput i, Device d, bool held)
    {
        switch (d)
        {
            case Device.Key: if (held) i.Hold(Key.J); else i.Release(Key.J); break;
            case Device.Mouse: if (held) i.Hold(MouseButton.Right); else i.Release(MouseButton.Right); break;
            default: if (held) i.Hold(GamepadButton.West); else i.Release(GamepadButton.West); break;
        }
    }

    private static void Quick(ScriptedInput i, Device d, int times)
    {
        switch (d)
        {
            case Device.Key: i.QuickTap(Key.J, times); break;
            case Device.Mouse: i.QuickTap(MouseButton.Right, times); break;
            default: i.QuickTap(GamepadButton.West, times); break;
        }
    }

    // Steps before each of four frames: "q1"/"q2" one or two presses let go before the frame, "h" hold, "r" release.
    public static TheoryData<Device, string[], string[]> Timelines()
    {
        var rows = new (string[] Steps, string[] Seen)[]
        {
            // A press shorter than a frame reads as a one-frame tap: down and held, up the next frame.
            (["q1", "", "", ""], ["D1H", "U", "", ""]),
            // Two presses between the same two frames: one frame down with a count of two.
            (["q2", "", "", ""], ["D2H", "U", "", ""]),
            // Taps in back-to-back frames each go down; the release of each shows the frame after.
            (["q1", "q1", "", ""], ["D1H", "D1HU", "U", ""]),
            // Held, then let go and pressed again between two frames: up and down in the same frame, still held.
            (["h", "q1", "", "r"], ["D1H", "D1HU", "H", "U"]),
            // Held, then let go, pressed and let go between two frames: the tap shows held for its frame.
            (["h", "r q1", "", ""], ["D1H", "D1HU", "U", ""]),
            // A state-only press still counts once.
            (["h", "", "r", ""], ["D1H", "H", "U", ""]),
        };
        var data = new TheoryData<Device, string[], string[]>();
        foreach (var d in Enum.GetValues<Device>())
            foreach (var (steps, seen) in rows) data.Add(d, steps, seen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Presses_between_frames_are_never_lost_and_count_as_pressed(Device device, string[] steps, string[] seen)
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        var looks = new List<string>();
        foreach (var step in steps)
        {
            foreach (var part in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part == "h") Hold(host.Input, device, true);
                else if (part == "r") Hold(host.Input, device, false);
                else Quick(host.Input, device, part[1] - '0');
            }
            host.Step();
            looks.Add(Look(engine.Input, device));
        }
        Assert.Equal(seen, looks);
    }

    [Fact]
    public void A_quick_press_holds_for_every_physics_step_of_its_frame()
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        var seen = new List<bool>();
        engine.Build(() => engine.CreateObject("Probe").AddComponent<StepProbe>().seen = seen);
        host.Step();
        host.Input.QuickTap(Key.Space);
        host.Step(1, 0.06f); // three physics steps in one frame
        Assert.Equal([true, true, true], seen);
    }

    private sealed class StepProbe : Behaviour
    {
        public List<bool> seen = null!;
        protected internal override void FixedUpdate()
        {
            if (Input.GetKeyDown(Key.Space)) seen.Add(Input.GetKey(Key.Space) && Input.GetButtonDown("Jump"));
        }
    }

    [Fact]
    public void Bindings_add_up_the_presses_of_their_keys_and_buttons()
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        host.Input.QuickTap(Key.Return, 2).QuickTap(GamepadButton.South);
        host.Step();
        Assert.Equal(3, engine.Input.GetPresses(InputMap.Submit));
        Assert.True(engine.Input.GetButtonDown("Submit"));
        Assert.True(engine.Input.GetButtonDown("Jump"));
        host.Step();
        Assert.True(engine.Input.GetButtonUp("Submit"));
        Assert.False(engine.Input.GetButtonDown("Submit"));
    }

    [Fact]
    public void A_source_that_fills_only_held_states_reads_as_before()
    {
        // A player driver that writes held keys into a frame of its own and copies it in each frame.
        var hands = new InputFrame();
        var source = new CopyingSource(hands);
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine, source);
        var looks = new List<string>();
        foreach (bool held in new[] { false, true, true, false })
        {
            hands.HoldKey(Key.J, held);
            host.Step();
            looks.Add(Look(engine.Input, Device.Key));
        }
        Assert.Equal(["", "D1H", "H", "U"], looks);
    }

    private sealed class CopyingSource(InputFrame hands) : IInputSource
    {
        public void Sample(InputFrame frame, float realDelta)
        {
            frame.CopyFrom(hands);
            frame.PointerDelta = Vector2.Zero;
        }
    }
}
