/*
 * Checks how InputScript turns script text into a list of timed events, and how it refuses a line
 * it can't read. Apart from one test that loads a missing path, the scripts are parsed from
 * strings with no engine running. The events are then compared with actions, keys, points, times
 * or frames written out by hand. Tables of cases feed the theories, and the tests share no mutable
 * state, so their order doesn't matter.
 */
using System.Numerics;

namespace Gatebreaker.Platform.Tests.Input;

public class InputScriptParserTests
{
    public static TheoryData<string, int, string, string> Malformed => new()
    {
        // script text, line of the error, part of what was expected, what was found
        { "# fine\n\nbounce 3", 3, "an action", "bounce" },
        { "at", 1, "a time in seconds (0 or more) or 'frame N'", "" },
        { "at soon key down w", 1, "a time in seconds", "soon" },
        { "at -1 key down w", 1, "a time in seconds (0 or more)", "-1" },
        { "at frame 0 key down w", 1, "a frame number of 1 or more", "0" },
        { "key push w", 1, "'down', 'up' or 'tap'", "push" },
        { "key down", 1, "a key name", "" },
        { "key down hyperdrive", 1, "a key name", "hyperdrive" },
        { "click 100", 1, "a second coordinate", "" },
        { "click 10% 20", 1, "a Y in percent too", "20" },
        { "click here there", 1, "a point", "here" },
        { "click button", 1, "the object name of a widget", "" },
        { "click 1 2 sideways", 1, "a mouse button", "sideways" },
        { "move by 3", 1, "a vertical distance", "" },
        { "wheel lots", 1, "wheel notches", "lots" },
        { "drag 1 2 3 4", 1, "'to'", "3" },
        { "drag 1 2 to 3 4 over x", 1, "a duration in seconds", "x" },
        { "stick Move 2 0", 1, "a horizontal push from -1 to 1", "2" },
        { "wait", 1, "a duration after 'wait'", "" },
        { "wait 1.5 frames", 1, "a whole number of frames", "1.5" },
        { "at 2 key down w\nat 1 key up w", 2, "a time not before the previous line's (2 s)", "1" },
        { "at frame 5 key down w\nat frame 3 key up w", 2, "a frame not before", "3" },
        { "at 1 key down w\nat frame 90 key up w", 2, "a time in seconds ('at S')", "frame 90" },
        { "at frame 9 key down w\nwait 2", 2, "'wait N frames'", "2" },
        { "key tap space now", 1, "a key name", "space now" },
        { "click button \"Play", 1, "a closing quote", "\"Play" },
        { "move 1 2 3", 1, "the end of the line", "3" },
        // Key names are the written names only: never a key's number, never a list of keys.
        { "at frame 2 key down 999", 1, "a key name", "999" },
        { "key down -1", 1, "a key name", "-1" },
        { "key down 2147483647", 1, "a key name", "2147483647" },
        { "key tap a, f12", 1, "a key name", "a, f12" },
        { "key tap A,F12", 1, "a key name", "A,F12" },
        { "key up f13", 1, "a key name", "f13" },
        { "key up f01", 1, "a key name", "f01" },
        { "key up None", 1, "a key name", "None" },
        { "key up left left shift", 1, "a key name", "left left shift" },
        // A stick's push is bounded on both axes.
        { "stick Move 0 2", 1, "a vertical push from -1 to 1", "2" },
        { "stick Move 0.5 -1.01", 1, "a vertical push from -1 to 1", "-1.01" },
        // The frame counter never wraps.
        { "wait 2147483647 frames", 1, "a wait that ends by frame 2147483647", "2147483647 frames" },
        { "at frame 5 key down w\nwait 2147483643 frames", 2, "a wait that ends by frame 2147483647", "2147483643 frames" },
        { "wait 1e300 frames", 1, "a wait that ends by frame", "1e300 frames" },
        // Quick taps and clicks take a count of 1 to 100 at the end.
        { "key quick space x0", 1, "a count of presses from x1 to x100", "x0" },
        { "key quick x101", 1, "a count of presses", "x101" },
        { "key quick x3", 1, "a key name", "" },
        { "click 1 2 quick twice", 1, "the end of the line", "twice" },
        { "click 1 2 fast", 1, "a mouse button", "fast" },
    };

    /// <summary>
    /// A last word such as x3 is a count, yet x alone is also a key name. So "key quick x" is one
    /// press of X and "key quick x x3" is three, while "key quick x3" has a count but no key and
    /// stands in the Malformed table. Columns that don't apply hold Key.None or the left button,
    /// and a missing count reads as 1.
    /// </summary>
    public static TheoryData<string, ScriptAction, Key, MouseButton, int> QuickLines => new()
    {
        { "key quick escape", ScriptAction.KeyQuickTap, Key.Escape, MouseButton.Left, 1 },
        { "key quick left shift x2", ScriptAction.KeyQuickTap, Key.LeftShift, MouseButton.Left, 2 },
        { "key quick x", ScriptAction.KeyQuickTap, Key.X, MouseButton.Left, 1 },
        { "key quick x x3", ScriptAction.KeyQuickTap, Key.X, MouseButton.Left, 3 },
        { "click button PlayButton quick", ScriptAction.QuickClick, Key.None, MouseButton.Left, 1 },
        { "click 10 20 right quick x2", ScriptAction.QuickClick, Key.None, MouseButton.Right, 2 },
        { "click 10 20 right", ScriptAction.Click, Key.None, MouseButton.Right, 1 },
    };

    [Theory]
    [MemberData(nameof(QuickLines))]
    public void Quick_taps_and_clicks_read_their_key_button_and_count(string text, ScriptAction action, Key key, MouseButton button, int times)
    {
        // Single throws unless there is exactly one event, so a count of x3 has to stay one event
        // with Times set to 3, not become three events.
        var e = InputScript.Parse(text).Events.Single();
        Assert.Equal((action, key, button, times), (e.Action, e.Key, e.Button, e.Times));
    }

    /// <summary>
    /// Case, underscores and extra spaces make no difference, and a bare "alt" or "up" picks the
    /// left Alt key or the up arrow. The digit "0" names the key Alpha0; it is not read as a key's
    /// number, and the Malformed table refuses longer numbers such as 999.
    /// </summary>
    public static TheoryData<string, Key> KeyNamesWritten => new()
    {
        { "a", Key.A }, { "Z", Key.Z }, { "0", Key.Alpha0 }, { "9", Key.Alpha9 }, { "Alpha7", Key.Alpha7 },
        { "f1", Key.F1 }, { "F12", Key.F12 }, { "f10", Key.F10 },
        { "space", Key.Space }, { "esc", Key.Escape }, { "Enter", Key.Return }, { "backspace", Key.Backspace },
        { "left shift", Key.LeftShift }, { "left_shift", Key.LeftShift }, { "LeftShift", Key.LeftShift }, { "right  ctrl", Key.RightControl },
        { "alt", Key.LeftAlt }, { "up", Key.UpArrow }, { "Right Arrow", Key.RightArrow }, { "downarrow", Key.DownArrow },
    };

    [Theory]
    [MemberData(nameof(KeyNamesWritten))]
    public void Documented_key_names_are_read_in_any_letter_case_and_spacing(string name, Key key)
    {
        var e = InputScript.Parse($"key down {name}").Events.Single();
        Assert.Equal(key, e.Key);
    }

    [Fact]
    public void A_huge_offending_token_is_quoted_as_a_short_excerpt()
    {
        string token = new('x', 200_000);
        // The three lines make the long token fail in different places: as a key name, as a point,
        // and as a quoted name that is never closed.
        foreach (var text in new[] { "key down " + token, "click " + token + " 1", "click button \"" + token })
        {
            var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "big.script"));
            Assert.StartsWith("big.script:1: expected ", e.Message);
            // The limit covers the whole message, so no part of it may repeat the 200,000
            // characters in full.
            Assert.True(e.Message.Length < 400, $"message of {e.Message.Length} characters");
            // The token of the unclosed name begins with its quotation mark, which uses up one
            // character of the excerpt. Asking for one x fewer than MaxExcerpt therefore suits all
            // three lines.
            Assert.Contains(new string('x', InputScriptException.MaxExcerpt - 1) + "...", e.Message);
        }
    }

    /// <summary>
    /// A wait is added to the frame reached so far, so 1 + 0 + 2 gives frame 3. The last row ends
    /// at 1 + 2147483646 = 2147483647, the highest frame a script may reach; one frame more is an
    /// error.
    /// </summary>
    public static TheoryData<string, int[]> SameFrame => new()
    {
        // script, frame of each event in order
        { "at frame 3 key down w\nat frame 3 key up w", [3, 3] },
        { "at frame 3 key down w\nwait 0 frames\nkey up w", [3, 3] },
        { "at frame 1 key down w\nwait 0 frames\nwait 2 frames\nkey up w", [1, 3] },
        { "at frame 1 key down w\nwait 2147483646 frames\nkey up w", [1, 2147483647] },
    };

    [Theory]
    [MemberData(nameof(SameFrame))]
    public void Zero_waits_and_repeated_frames_keep_lines_together_in_file_order(string text, int[] frames)
    {
        var s = InputScript.Parse(text);
        Assert.Equal(frames, s.Events.Select(e => e.Frame));
        // Order matters even when the frames are equal: if the two events changed places, W would
        // end up held instead of released.
        Assert.Equal([ScriptAction.KeyDown, ScriptAction.KeyUp], s.Events.Select(e => e.Action));
        // None of these scripts ends with a wait, so the end of the script is the frame of its
        // last event.
        Assert.Equal(frames[^1], s.EndFrame);
    }

    [Fact]
    public void A_zero_wait_in_seconds_keeps_the_next_line_at_the_same_moment()
    {
        // A wait without a unit is in seconds, just like one written with an s. Adding zero to 1.0
        // is exact, so the times can be compared without a tolerance.
        var s = InputScript.Parse("at 1 key down w\nwait 0\nkey up w\nwait 0s\nkey tap space");
        Assert.Equal([1.0, 1.0, 1.0], s.Events.Select(e => e.Time));
        Assert.Equal([ScriptAction.KeyDown, ScriptAction.KeyUp, ScriptAction.KeyTap], s.Events.Select(e => e.Action));
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_line_names_the_file_the_line_and_what_was_expected(string text, int line, string expected, string found)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "tests/menu.script"));
        Assert.Equal("tests/menu.script", e.FileName);
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(expected, e.Expected);
        Assert.Equal(found, e.Found);
        Assert.StartsWith($"tests/menu.script:{line}: expected ", e.Message);
        // The error must carry the line as it was written. Line numbers start at 1 and the split
        // array at 0, hence the subtraction.
        Assert.Equal(text.Split('\n')[line - 1], e.LineText);
    }

    [Fact]
    public void A_missing_file_is_reported_as_a_script_error_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "gatebreaker-no-such-" + Guid.NewGuid() + ".script");
        // Assert.Throws accepts only this exact exception type, so an ordinary file exception that
        // escaped from Load would fail the test.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Equal(path, e.FileName);
        Assert.Contains("readable", e.Expected);
    }

    [Fact]
    public void Lines_without_a_time_follow_the_previous_one_plus_the_waits()
    {
        // The clock runs 0.5 after the first wait, jumps to 2 at the absolute time, then reaches 3
        // after the second wait. The click and the last key tap share that moment, because an
        // event doesn't move the clock on.
        var s = InputScript.Parse("""
            # start the game
            wait 0.5
            key down w          # walk
            at 2s key up w
            wait 1
            click button "Play Button"
            key tap left shift
            """);
        var e = s.Events;
        // Seven lines give four events: the comment and the two waits produce none of their own.
        Assert.Equal(4, e.Count);
        Assert.Equal((ScriptAction.KeyDown, Key.W, 0.5), (e[0].Action, e[0].Key, e[0].Time));
        Assert.Equal((ScriptAction.KeyUp, 2.0), (e[1].Action, e[1].Time));
        Assert.Equal((ScriptAction.Click, 3.0, "Play Button"), (e[2].Action, e[2].Time, e[2].Point!.Value.ObjectName));
        // The 7 is the line in the text, counted with the comment and the waits, so a message
        // raised while the script runs can point to the right place.
        Assert.Equal((Key.LeftShift, 3.0, 7), (e[3].Key, e[3].Time, e[3].Line));
        Assert.Equal(3.0, s.EndTime);
    }

    [Fact]
    public void Frame_timed_lines_count_frames()
    {
        var s = InputScript.Parse("at frame 10 press 50% 50%\nwait 5 frames\nrelease right\nmove by -3 4\nwheel -1.5");
        Assert.All(s.Events, e => Assert.True(e.AtFrame));
        Assert.Equal([10, 15, 15, 15], s.Events.Select(e => e.Frame));
        Assert.Equal(ScriptPoint.Percent(50, 50), s.Events[0].Point);
        // A release without a point leaves Point null, which means the pointer stays where it is.
        // The cast is there only to give the null a type inside the tuple.
        Assert.Equal((ScriptAction.Release, MouseButton.Right, (ScriptPoint?)null), (s.Events[1].Action, s.Events[1].Button, s.Events[1].Point));
        Assert.Equal(new Vector2(-3, 4), s.Events[2].Delta);
        Assert.Equal(-1.5f, s.Events[3].Amount);
        Assert.Equal(15, s.EndFrame);
        // A wait at the end adds no event but still moves the end of the script: 10 + 35 = 45
        // frames here, and 1 + 3.5 = 4.5 seconds in the next check.
        Assert.Equal(45, InputScript.Parse("at frame 10 key down a\nwait 35 frames").EndFrame);
        Assert.Equal(4.5, InputScript.Parse("at 1 key down a\nwait 3.5").EndTime);
    }

    [Fact]
    public void Drags_and_stick_pushes_carry_their_points_and_durations()
    {
        var s = InputScript.Parse("drag 10 20 to button Slot over 0.75\nstick MoveStick -0.5 1 for 2");
        var drag = s.Events[0];
        Assert.Equal((ScriptPoint.Pixels(10, 20), "Slot", 0.75), (drag.Point!.Value, drag.To!.Value.ObjectName, drag.Duration));
        var stick = s.Events[1];
        Assert.Equal(("MoveStick", new Vector2(-0.5f, 1), 2.0), (stick.Target, stick.Delta, stick.Duration));
        // The stick line doesn't wait for the drag to finish. Both start at 0, so the end is the
        // later of 0.75 and 2; if durations were added to the clock it would be 2.75.
        Assert.Equal(2.0, s.EndTime);
    }
}
