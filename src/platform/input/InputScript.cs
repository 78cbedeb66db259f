using System.Globalization;
using System.Numerics;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform;

/// <summary>What one line of an input script does.</summary>
public enum ScriptAction
{
    KeyDown, KeyUp, KeyTap,
    /// <summary>Pointer to the point, the button down for one frame, up the next.</summary>
    Click,
    /// <summary>Pointer to the point, the button held.</summary>
    Press,
    /// <summary>The button let go (after moving to the point, if one is given).</summary>
    Release,
    /// <summary>Pointer to the point.</summary>
    Move,
    /// <summary>Pointer moved by pixels (as a mouse moves, also while the cursor is locked).</summary>
    MoveBy,
    Wheel,
    /// <summary>Press at the first point, glide to the second over the duration, release.</summary>
    Drag,
    /// <summary>Grab the named stick at its centre, push it in a direction (fractions of its reach) for the duration, let go.</summary>
    Stick,
    /// <summary>Nothing happens; later lines without a time of their own come this much later.</summary>
    Wait,
    /// <summary>The key pressed and let go before the next frame (as a press shorter than a frame), <see cref="ScriptEvent.Times"/> times.</summary>
    KeyQuickTap,
    /// <summary>Pointer to the point, the button pressed and let go before the next frame, <see cref="ScriptEvent.Times"/> times.</summary>
    QuickClick,
}

/// <summary>
/// A place on the window named by a script line: pixels from the bottom-left corner, a share of the window
/// (percent), or the centre of the object of that name (a button), looked up when the line runs.
/// </summary>
public readonly record struct ScriptPoint(float X, float Y, bool IsPercent, string? ObjectName)
{
    public static ScriptPoint Pixels(float x, float y) => new(x, y, false, null);
    public static ScriptPoint Percent(float x, float y) => new(x, y, true, null);
    public static ScriptPoint Object(string name) => new(0, 0, false, name);

    public bool IsObject => ObjectName is not null;

    /// <summary>The point in window pixels now; false when no active object of that name has a rectangle.</summary>
    public bool TryResolve(Engine engine, out Vector2 pixel)
    {
        if (ObjectName is not null) return engine.GetSystem<UISystem>().TryGetScreenCenter(ObjectName, out pixel);
        pixel = IsPercent ? new Vector2(X / 100f * engine.Screen.Width, Y / 100f * engine.Screen.Height) : new Vector2(X, Y);
        return true;
    }

    public override string ToString() => ObjectName is not null ? $"button \"{ObjectName}\""
        : IsPercent ? string.Create(CultureInfo.InvariantCulture, $"{X}% {Y}%") : string.Create(CultureInfo.InvariantCulture, $"{X} {Y}");
}

/// <summary>
/// One line of a script. It happens at <see cref="Time"/> seconds of real time (before the first frame that starts
/// then or later) or, when <see cref="AtFrame"/> is set, just before frame <see cref="Frame"/> (the first is 1).
/// </summary>
public sealed record ScriptEvent(int Line, ScriptAction Action)
{
    public bool AtFrame { get; init; }
    public double Time { get; init; }
    public int Frame { get; init; }
    public Key Key { get; init; }
    public MouseButton Button { get; init; } = MouseButton.Left;
    public ScriptPoint? Point { get; init; }
    public ScriptPoint? To { get; init; }

    /// <summary>Pixels for <see cref="ScriptAction.MoveBy"/>, or the stick's direction.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Wheel notches.</summary>
    public float Amount { get; init; }

    /// <summary>Seconds a drag or stick push lasts.</summary>
    public double Duration { get; init; }

    /// <summary>The stick's object name.</summary>
    public string? Target { get; init; }

    /// <summary>Presses of a quick tap or click, all before the same frame.</summary>
    public int Times { get; init; } = 1;
}

/// <summary>A malformed script line: which file, which line (from 1), and what was expected there.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string fileName, int lineNumber, string expected, string found, string lineText)
        : base($"{fileName}:{lineNumber}: expected {expected}, found {(found.Length == 0 ? "the end of the line" : $"'{Excerpt(found)}'")}")
    {
        FileName = fileName;
        LineNumber = lineNumber;
        Expected = expected;
        Found = found;
        LineText = lineText;
    }

    /// <summary>The longest piece of an offending token a message quotes; a longer one is cut with "...".</summary>
    public const int MaxExcerpt = 60;

    /// <summary>At most <see cref="MaxExcerpt"/> characters of <paramref name="text"/>, marked when cut.</summary>
    public static string Excerpt(string text)
        => text.Length <= MaxExcerpt ? text : string.Concat(text.AsSpan(0, MaxExcerpt), $"... ({text.Length:N0} characters)");

    public string FileName { get; }
    public int LineNumber { get; }
    public string Expected { get; }
    public string Found { get; }
    public string LineText { get; }
}

/// <summary>
/// Scripted input in plain text, one timed event a line, for test runs in the headless host and on the desktop alike.
/// <code>
/// # a comment; blank lines are fine
/// at 0.5 key down w           # at a time in seconds of real time ("0.5s" too)
/// at frame 90 key up w        # or just before a frame (the first is 1)
/// wait 1                      # lines without "at" follow the previous one; "wait 10 frames" counts frames
/// key tap space                # down for one frame, up the next
/// key quick escape            # pressed and let go between two frames (shorter than a frame); "x2" at the end: twice
/// key down left shift         # key names: a-z, 0-9, f1-f12, space, escape (esc), return (enter), tab, backspace,
///                             #   left/right shift, control (ctrl), alt, up, down, left, right (see KeyNames)
/// click 960 540               # pixels from the bottom-left corner of the window
/// click 50% 12%               # a share of the window
/// click button PlayButton     # the centre of the widget of that object name ("quote names" with spaces)
/// click button "Rate Us" right
/// click button PlayButton quick       # pressed and let go between two frames; "quick x2" is a double click
/// press 100 100 / release / move 200 300 / move by 40 0 / wheel -1
/// drag 100 100 to 300 100 over 0.5    # press, glide, release
/// stick MoveStick 0 1 for 2           # push the named stick straight up (fractions of its reach) for 2 s
/// </code>
/// A malformed line raises <see cref="InputScriptException"/> naming the file, the line and what was expected.
/// </summary>
public sealed class InputScript
{
    private readonly double _cursorTime;
    private readonly int _cursorFrame;

    private InputScript(string fileName, IReadOnlyList<ScriptEvent> events, double cursorTime, int cursorFrame)
    {
        FileName = fileName;
        Events = events;
        _cursorTime = cursorTime;
        _cursorFrame = cursorFrame;
    }

    public string FileName { get; }
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>The latest moment any timed line reaches (its time plus its duration, or a final wait), in seconds.</summary>
    public double EndTime
    {
        get
        {
            double end = _cursorTime;
            foreach (var e in Events) if (!e.AtFrame) end = Math.Max(end, e.Time + e.Duration);
            return end;
        }
    }

    /// <summary>The latest frame any frame-timed line names or a final wait reaches.</summary>
    public int EndFrame
    {
        get
        {
            int end = _cursorFrame;
            foreach (var e in Events) if (e.AtFrame) end = Math.Max(end, e.Frame);
            return end;
        }
    }

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, "a readable script file", e.Message, "");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName = "script")
    {
        var events = InputScriptParser.Parse(text ?? "", fileName, out double endTime, out int endFrame);
        return new InputScript(fileName, events, endTime, endFrame);
    }

    /// <summary>
    /// Schedules every line on <paramref name="input"/>. Named widgets are looked up when their line runs; a name
    /// that finds nothing then is logged as an error and the line is skipped.
    /// </summary>
    public void Schedule(ScriptedInput input, Engine engine) => InputScriptRunner.Schedule(this, input, engine);
}
