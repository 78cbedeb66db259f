using System.Numerics;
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
            int f = Time.FrameCount;
            if (Input.GetKeyDown(Key.W)) Seen.Add($"{f} w down");
            if (Input.GetKeyUp(Key.W)) Seen.Add($"{f} w up");
            if (Input.GetKeyDown(Key.Space)) Seen.Add($"{f} space down");
            if (Input.GetKeyUp(Key.Space)) Seen.Add($"{f} space up");
            if (Input.MouseScrollDelta != 0) Seen.Add($"{f} wheel {Input.MouseScrollDelta}");
            if (Input.MouseDelta != Vector2.Zero && !Input.GetMouseButton(MouseButton.Left)) Seen.Add($"{f} look {Input.MouseDelta.X} {Input.MouseDelta.Y}");
        }
    }

    [Fact]
    public void A_script_drives_keys_wheel_and_a_button_found_by_name_in_a_headless_run()
    {
        var f = new UiFixture(1280, 720);
        Recorder rec = null!;
        Button play = null!, quit = null!;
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
        b.Rect.AnchoredPosition = new Vector2(500, -300);
        f.Host.Step(6);
        Assert.Equal(1, b.ClickCount);
        Assert.Equal(new Vector2(1460, 240), f.Engine.Input.MousePosition);
    }

    [Fact]
    public void A_name_that_finds_nothing_is_logged_and_skipped()
    {
        var f = new UiFixture();
        InputScript.Parse("wait 0.1\nclick button Ghost", "ghost.script").Schedule(f.Input, f.Engine);
        f.Host.Step(10);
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
            f.Host.Step(1, 0.1f);
            held.Add(stick.Direction);
        }

        Assert.Equal(["press 2", "drag 0 1", "release 7"], events);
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
            positions.Add(f.Engine.Input.GetMouseButton(MouseButton.Left) ? f.Engine.Input.MousePosition.X : -1);
        }
        Assert.Equal([100, 200, 300, 400, 500, -1, -1, -1], positions);
    }
}
