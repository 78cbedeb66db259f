/*
 * Runs parsed scripts through a headless engine and checks what game code and widgets get to see.
 * Each test builds a small scene, schedules the script on the host's scripted input, and only then
 * steps frames, since events are delivered as frames run. Results are read from the Recorder
 * behaviour, from click counts and stick events, or from the engine's input state after a step.
 * Scripts timed in seconds depend on the step length, so expected frame numbers hold only for the
 * delta passed to Step.
 */
using System.Numerics;
using Gatebreaker.Platform.Tests.Core;
using Gatebreaker.Platform.Tests.UI;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.Input;

public class InputScriptRunTests
{
    /// <summary>Writes what it sees each frame: keys going down and up, and wheel turns.</summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            // The checks below run in a fixed order, so entries of one frame are sorted by check
            // and not by script line: W comes before space, and down before up.
            int f = Time.FrameCount;
            if (Input.GetKeyDown(Key.W)) Seen.Add($"{f} w down");
            if (Input.GetKeyUp(Key.W)) Seen.Add($"{f} w up");
            if (Input.GetKeyDown(Key.Space)) Seen.Add($"{f} space down");
            if (Input.GetKeyUp(Key.Space)) Seen.Add($"{f} space up");
            if (Input.MouseScrollDelta != 0) Seen.Add($"{f} wheel {Input.MouseScrollDelta}");
            // Mouse movement is left out while the left button is held, so the pointer travel of a
            // press isn't recorded as looking around.
            if (Input.MouseDelta != Vector2.Zero && !Input.GetMouseButton(MouseButton.Left)) Seen.Add($"{f} look {Input.MouseDelta.X} {Input.MouseDelta.Y}");
        }
    }

    [Fact]
    public void A_script_drives_keys_wheel_and_a_button_found_by_name_in_a_headless_run()
    {
        var f = new UiFixture(1280, 720);
        Recorder rec = null!;
        Button play = null!, quit = null!;
        // Build returns whatever its lambda returns. The widgets are kept in captured locals here,
        // so the 0 is only a filler.
        f.Build(() =>
        {
            rec = f.Engine.CreateObject("Recorder").AddComponent<Recorder>();
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Menu");
            play = UiBuilder.CreateButton(canvas.Transform, "Play Button", "Play", new Vector2(300, 100), new Vector2(-400, -200), UiBuilder.TopRight);
            quit = UiBuilder.CreateButton(canvas.Transform, "Quit", "Quit", new Vector2(300, 100), new Vector2(0, -300));
            return 0;
        });

        // At 10 frames per second, second s begins at frame 10 s + 1.
        InputScript.Parse("""
            at 0.2 key down w
            at 0.5 key up w
            key tap space
            wait 0.3
            click button "Play Button"
            at 1.2 wheel 2
            at 1.3 move by 5 -2
            at 1.5 click 50% 50%          # nothing there
            """, "menu.script").Schedule(f.Input, f.Engine);
        // The click falls at 0.5 + 0.3 = 0.8 s, which is frame 9, and the last line at 1.5 s is
        // frame 16. Twenty frames leave room for its release too.
        f.Host.Step(20, 0.1f);

        Assert.Equal(["3 w down", "6 w up", "6 space down", "7 space up", "13 wheel 2", "14 look 5 -2"], rec.Seen);
        Assert.Equal(1, play.ClickCount);
        Assert.Equal(0, quit.ClickCount);
        Assert.False(f.Input.HasPendingEvents);
    }

    [Fact]
    public void A_click_on_a_name_follows_the_widget_to_where_it_is_at_that_moment()
    {
        var f = new UiFixture();
        var b = f.Build(() => UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Moving", "M", new Vector2(100, 100)));
        InputScript.Parse("at frame 5 click button Moving").Schedule(f.Input, f.Engine);
        f.Host.Step(2);
        // The button moves after the script was scheduled but before frame 5. Had its position
        // been looked up at scheduling time, the click would land on the old spot and miss.
        b.Rect.AnchoredPosition = new Vector2(500, -300);
        f.Host.Step(6);
        Assert.Equal(1, b.ClickCount);
        // The offset is added to the middle of the screen: 960 + 500 = 1460 and 540 - 300 = 240.
        Assert.Equal(new Vector2(1460, 240), f.Engine.Input.MousePosition);
    }

    [Fact]
    public void A_name_that_finds_nothing_is_logged_and_skipped()
    {
        var f = new UiFixture();
        InputScript.Parse("wait 0.1\nclick button Ghost", "ghost.script").Schedule(f.Input, f.Engine);
        f.Host.Step(10);
        // The entry starts with the file and line of the click, not of the wait before it, and the
        // run goes on without an exception.
        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("ghost.script:2:") && e.Message.Contains("Ghost"));
        Assert.False(f.Engine.Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void A_stick_line_grabs_pushes_holds_and_lets_go()
    {
        var f = new UiFixture();
        var stick = f.Build(() => UiBuilder.CreateStick(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "MoveStick", 200, new Vector2(200, 200), UiBuilder.BottomLeft));
        var events = new List<string>();
        stick.Pressed += _ => events.Add($"press {f.Engine.Time.FrameCount}");
        stick.Dragged += s => events.Add($"drag {s.Direction.X} {s.Direction.Y}");
        stick.Released += _ => events.Add($"release {f.Engine.Time.FrameCount}");
        var held = new List<Vector2>();

        InputScript.Parse("at 0.1 stick MoveStick 0 1 for 0.5").Schedule(f.Input, f.Engine);
        for (int i = 0; i < 12; i++)
        {
            // Frames are stepped one at a time so that the stick's direction can be noted after
            // each of them.
            f.Host.Step(1, 0.1f);
            held.Add(stick.Direction);
        }

        // The time 0.1 s is frame 2, and holding for 0.5 s takes five frames, so the release comes
        // in frame 7. Only one drag is reported, as the push doesn't change while it is held.
        Assert.Equal(["press 2", "drag 0 1", "release 7"], events);
        // Index 4 is the state after frame 5, in the middle of the hold.
        Assert.Equal(new Vector2(0, 1), held[4]);
        Assert.Equal(Vector2.Zero, held[^1]);
    }

    [Fact]
    public void A_drag_glides_from_its_start_to_its_end_and_releases()
    {
        var f = new UiFixture();
        var positions = new List<float>();
        InputScript.Parse("drag 100 100 to 500 100 over 0.4").Schedule(f.Input, f.Engine);
        for (int i = 0; i < 8; i++)
        {
            f.Host.Step(1, 0.1f);
            // A value of -1 marks a frame with the button up, so one list shows both the path and
            // the moment of release.
            positions.Add(f.Engine.Input.GetMouseButton(MouseButton.Left) ? f.Engine.Input.MousePosition.X : -1);
        }
        // The drag covers 400 pixels in 0.4 s, or 100 per frame. It is still held on its end point
        // in frame 5 and let go in frame 6.
        Assert.Equal([100, 200, 300, 400, 500, -1, -1, -1], positions);
    }

    /// <summary>
    /// Plain key lines only set the state that the frame then reads. Down followed by up leaves
    /// nothing to see, while up followed by down leaves W held. A quick tap is counted as a press,
    /// so it shows up even though the key is already released; on a held key it gives an up and a
    /// down in the same frame. The time 0.25 s falls between frames and waits for frame 4, which
    /// begins at 0.3 s.
    /// </summary>
    public static TheoryData<string, string[]> SharedFrames => new()
    {
        // script, what the recorder sees (frame and key event)
        { "at frame 3 key down w\nat frame 3 key up w", [] },
        { "at frame 3 key up w\nat frame 3 key down w", ["3 w down"] },
        { "at frame 3 key down w\nat frame 3 key tap space", ["3 w down", "3 space down", "4 space up"] },
        { "at frame 1 key down w\nwait 0 frames\nkey tap space\nwait 2 frames\nkey up w", ["1 w down", "1 space down", "2 space up", "3 w up"] },
        { "key down w\nat frame 2 key up w", ["1 w down", "2 w up"] },
        { "key down w\nwait 0\nkey up w\nat 0.25 key tap space", ["4 space down", "5 space up"] },
        // A quick tap goes down in the frame it comes before, though the key is up again by then.
        { "at frame 3 key quick space", ["3 space down", "4 space up"] },
        { "at frame 2 key down w\nat frame 3 key quick w", ["2 w down", "3 w down", "3 w up"] },
    };

    [Theory]
    [MemberData(nameof(SharedFrames))]
    public void Lines_of_the_same_frame_all_run_before_it_in_file_order(string script, string[] seen)
    {
        var (engine, host) = TestEngines.Create();
        var rec = TestEngines.Add<Recorder>(engine, "Recorder");
        InputScript.Parse(script).Schedule(host.Input!, engine);
        host.Step(8, 0.1f);
        Assert.Equal(seen, rec.Seen);
        Assert.False(host.Input!.HasPendingEvents);
    }

    [Fact]
    public void Tens_of_thousands_of_lines_in_one_frame_all_run_and_the_last_one_holds()
    {
        var (engine, host) = TestEngines.Create();
        var rec = TestEngines.Add<Recorder>(engine, "Recorder");
        var text = new System.Text.StringBuilder("at frame 2 key down space\n");
        // These lines carry no time, so they all stay in frame 2. The loop ends on an odd number
        // and so with W up; the extra line after it presses W again, and that final state is what
        // the frame sees.
        for (int i = 0; i < 20_000; i++) text.Append(i % 2 == 0 ? "key down w\n" : "key up w\n");
        text.Append("key down w\nat frame 4 key up w\n");
        InputScript.Parse(text.ToString()).Schedule(host.Input!, engine);
        host.Step(5);
        Assert.Equal(["2 w down", "2 space down", "4 w up"], rec.Seen);
        Assert.False(host.Input!.HasPendingEvents);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_stick_line_pushes_the_stick_by_its_Y_as_written(float y)
    {
        var f = new UiFixture();
        var stick = f.Build(() => UiBuilder.CreateStick(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "MoveStick", 200, new Vector2(200, 200), UiBuilder.BottomLeft));
        // Invariant formatting keeps the decimal point. Under a culture that writes a comma, -0.5
        // would become "-0,5" in the script.
        InputScript.Parse(FormattableString.Invariant($"stick MoveStick 0 {y} for 0.5")).Schedule(f.Input, f.Engine);
        // Three frames cover 0.3 s of the 0.5 s push, so the stick is still held when its
        // direction is read.
        f.Host.Step(3, 0.1f);
        Assert.Equal(0f, stick.Direction.X, 3);
        Assert.Equal(y, stick.Direction.Y, 3);
    }
}
