/*
 * Turns the text of an input script into timed events, one source line at a time. Parse cuts a
 * line into tokens, wraps them in a Line that hands them out from left to right, and ParseLine
 * picks a parser by the action word. The lines share one Cursor, so a line's time depends on those
 * above it and lines must be read in order. A script that counts frames cannot go back to seconds,
 * and one whose clock has passed 0 s cannot switch to frames. The first bad line ends the parse
 * with an InputScriptException.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Gatebreaker.Platform;

/// <summary>Reads the text of an input script into events (format: see <see cref="InputScript"/>).</summary>
internal static class InputScriptParser
{
    private const string ActionWords = "an action (key, click, press, release, move, wheel, drag, stick or wait)";
    private const string PointWords = "a point: X Y in pixels, X% Y% of the window, or 'button NAME'";
    private const string KeyWords = "a key name (a to z, 0 to 9, f1 to f12, space, escape, return, tab, backspace, left/right shift, control, alt, up, down, left, right)";

    public static List<ScriptEvent> Parse(string text, string file) => Parse(text, file, out _, out _);

    /// <summary>Also gives where the last line left the time and frame cursors (trailing waits count).</summary>
    public static List<ScriptEvent> Parse(string text, string file, out double endTime, out int endFrame)
    {
        var events = new List<ScriptEvent>();
        var cursor = new Cursor();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].TrimEnd('\r');
            var line = new Line(file, i + 1, raw, Tokenize(file, i + 1, raw));
            // Blank lines and lines with just a comment yield no tokens. They are skipped here but
            // still count in i, so error messages keep the line numbers an editor shows.
            if (line.AtEnd) continue;
            var e = ParseLine(line, cursor);
            if (e is not null) events.Add(e);
        }
        // The cursor not in use is reported as 0. Since the frame cursor starts at 1 and does not
        // go back, an endFrame of 0 means that the script counts seconds.
        endTime = cursor.Frames ? 0 : cursor.Time;
        endFrame = cursor.Frames ? cursor.Frame : 0;
        return events;
    }

    /// <summary>Where lines without a time of their own happen: after the previous line plus any waits.</summary>
    private sealed class Cursor
    {
        public bool Frames;
        public double Time;
        /// <summary>
        /// Frames count from 1, so a script that opens with "wait 5 frames" puts its next line at
        /// frame 6.
        /// </summary>
        public int Frame = 1;
    }

    /// <summary>
    /// Reads an optional "at" prefix, then the action and its arguments. The prefix moves the
    /// shared cursor, so later lines without a time of their own start from it too.
    /// </summary>
    private static ScriptEvent? ParseLine(Line line, Cursor cursor)
    {
        if (line.PeekIs("at"))
        {
            line.Next();
            if (line.PeekIs("frame"))
            {
                line.Next();
                int frame = line.Int("a frame number of 1 or more after 'at frame'", min: 1);
                // Time still at 0 means no seconds have been counted yet, so a script may switch
                // to frames here even after lines that ran at 0 s.
                if (!cursor.Frames && cursor.Time > 0) line.Fail("a time in seconds ('at S'), since earlier lines count seconds", $"frame {frame}");
                // An equal frame passes, so several lines can share one frame; going backwards is
                // refused.
                if (cursor.Frames && frame < cursor.Frame) line.Fail($"a frame not before the previous line's ({cursor.Frame})", frame.ToString(CultureInfo.InvariantCulture));
                cursor.Frames = true;
                cursor.Frame = frame;
            }
            else
            {
                double t = line.Seconds("a time in seconds (0 or more) or 'frame N' after 'at'");
                if (cursor.Frames) line.Fail("'at frame N', since earlier lines count frames", line.Last);
                if (t < cursor.Time) line.Fail($"a time not before the previous line's ({cursor.Time.ToString(CultureInfo.InvariantCulture)} s)", line.Last);
                cursor.Time = t;
            }
        }

        // "at 2" on its own is an error, not a way to move the clock; "wait" does that.
        if (line.AtEnd) line.Fail(ActionWords, "");
        string word = line.Next().ToLowerInvariant();
        // The parsers consume tokens as they run, so the order of calls is the order of words on
        // the line: "press" must read its point before its button.
        var e = word switch
        {
            "key" => ParseKey(line),
            "click" => ParseClick(line),
            "press" => new ScriptEvent(line.Number, ScriptAction.Press) { Point = ParsePoint(line), Button = ParseButton(line) },
            "release" => ParseRelease(line),
            "move" => ParseMove(line),
            "wheel" => new ScriptEvent(line.Number, ScriptAction.Wheel) { Amount = line.Float("a number of wheel notches (positive turns away from the player)") },
            "drag" => ParseDrag(line),
            "stick" => ParseStick(line),
            "wait" => ParseWait(line, cursor),
            _ => line.Fail<ScriptEvent>(ActionWords, word),
        };
        // Catches leftovers for all actions in one place, so the parsers above need not check for
        // extra words themselves.
        line.ExpectEnd();
        // A wait has already done its work by moving the cursor in ParseWait. It comes back as an
        // event rather than null so that the check for leftovers covers it as well.
        if (e.Action == ScriptAction.Wait) return null;
        return cursor.Frames ? e with { AtFrame = true, Frame = cursor.Frame } : e with { Time = cursor.Time };
    }

    private static ScriptEvent ParseKey(Line line)
    {
        var action = line.AtEnd ? "" : line.Next().ToLowerInvariant();
        var kind = action switch
        {
            "down" => ScriptAction.KeyDown,
            "up" => ScriptAction.KeyUp,
            "tap" => ScriptAction.KeyTap,
            "quick" => ScriptAction.KeyQuickTap,
            _ => line.Fail<ScriptAction>("'down', 'up' or 'tap' after 'key' (or 'quick', pressed and let go between two frames)", action),
        };
        // Checked before the count is taken, and again after it: "key quick x3" has a token here,
        // but none once "x3" is removed as the count.
        if (line.AtEnd) line.Fail(KeyWords, "");
        // Key names may be two words ("left shift"): take the rest of the line, but for a quick tap's count.
        int times = kind == ScriptAction.KeyQuickTap ? line.TrailingTimes() : 1;
        if (line.AtEnd) line.Fail(KeyWords, "");
        // Rest joins the tokens with one space, so extra blanks between "left" and "shift" do not
        // matter.
        var name = line.Rest();
        if (!KeyNames.TryParse(name, out var key)) line.Fail(KeyWords, name);
        return new ScriptEvent(line.Number, kind) { Key = key, Times = times };
    }

    private static ScriptEvent ParseClick(Line line)
    {
        var point = ParsePoint(line);
        var button = MouseButton.Left;
        // The button is optional, so the next word is tested first; handing "quick" to ParseButton
        // would fail the line.
        if (!line.AtEnd && IsButtonWord(line.Peek())) button = ParseButton(line);
        if (!line.PeekIs("quick"))
        {
            if (!line.AtEnd) line.Fail("a mouse button (left, right or middle), 'quick' or the end of the line", line.Peek());
            return new ScriptEvent(line.Number, ScriptAction.Click) { Point = point, Button = button };
        }
        line.Next();
        // "click 10 20 right quick x3" gives Times 3. Other words after "quick" stay on the line
        // and are refused by ExpectEnd.
        int times = line.TrailingTimes();
        return new ScriptEvent(line.Number, ScriptAction.QuickClick) { Point = point, Button = button, Times = times };
    }

    private static ScriptEvent ParseRelease(Line line)
    {
        ScriptPoint? p = null;
        // A button word or the end of the line means no point was given. Point then stays null,
        // and the runner lets the button go without moving the pointer.
        if (!line.AtEnd && !IsButtonWord(line.Peek())) p = ParsePoint(line);
        return new ScriptEvent(line.Number, ScriptAction.Release) { Point = p, Button = ParseButton(line) };
    }

    private static ScriptEvent ParseMove(Line line)
    {
        if (line.PeekIs("by"))
        {
            line.Next();
            float dx = line.Float("a horizontal distance in pixels after 'move by'");
            float dy = line.Float("a vertical distance in pixels after 'move by X'");
            return new ScriptEvent(line.Number, ScriptAction.MoveBy) { Delta = new Vector2(dx, dy) };
        }
        return new ScriptEvent(line.Number, ScriptAction.Move) { Point = ParsePoint(line) };
    }

    /// <summary>
    /// The duration does not move the cursor: a following line without "at" or "wait" is stamped
    /// with the same time as the start of the drag. The duration is in seconds even in a script
    /// that counts frames.
    /// </summary>
    private static ScriptEvent ParseDrag(Line line)
    {
        var from = ParsePoint(line);
        // PeekIs is false at the end of the line too, so Peek must be guarded here or it would
        // index past the tokens.
        if (!line.PeekIs("to")) line.Fail("'to' and the point where the drag ends", line.AtEnd ? "" : line.Peek());
        line.Next();
        var to = ParsePoint(line);
        double over = 0.25;
        if (line.PeekIs("over"))
        {
            line.Next();
            over = line.Seconds("a duration in seconds after 'over'");
        }
        return new ScriptEvent(line.Number, ScriptAction.Drag) { Point = from, To = to, Duration = over };
    }

    private static ScriptEvent ParseStick(Line line)
    {
        if (line.AtEnd) line.Fail("the object name of a stick after 'stick'", "");
        // The name is a single token, so one with spaces needs quotes: stick "Left Pad" 1 0 for 2.
        // Like a drag, the push leaves the cursor where it was.
        var name = line.Next();
        float x = line.Float("a horizontal push from -1 to 1 after the stick's name", -1, 1);
        float y = line.Float("a vertical push from -1 to 1", -1, 1);
        double duration = 0.5;
        if (line.PeekIs("for"))
        {
            line.Next();
            duration = line.Seconds("a duration in seconds after 'for'");
        }
        return new ScriptEvent(line.Number, ScriptAction.Stick) { Target = name, Delta = new Vector2(x, y), Duration = duration };
    }

    private static ScriptEvent ParseWait(Line line, Cursor cursor)
    {
        if (line.AtEnd) line.Fail("a duration after 'wait': seconds, or 'N frames'", "");
        // Kept as written because Seconds drops a trailing "s", and the frame branch has to tell
        // "5s" from "5".
        var token = line.Peek();
        var amount = line.Seconds("a duration after 'wait': seconds, or 'N frames'");
        bool frames = line.PeekIs("frames") || line.PeekIs("frame");
        if (frames)
        {
            line.Next();
            // Refuses "2.5 frames" and also "5s frames", whose amount parses as a whole 5.
            if (amount != Math.Floor(amount) || token.EndsWith('s')) line.Fail("a whole number of frames", token);
            if (!cursor.Frames && cursor.Time > 0) line.Fail("a wait in seconds, since earlier lines count seconds", token + " frames");
            // The frame counter must never wrap: a wait past the last frame number is refused.
            if (amount > int.MaxValue - (double)cursor.Frame)
                line.Fail($"a wait that ends by frame {int.MaxValue} (the script is at frame {cursor.Frame})", token + " frames");
            // Even "wait 0 frames" commits the script to counting frames, though it leaves the
            // frame number alone.
            cursor.Frames = true;
            cursor.Frame += (int)amount;
        }
        else
        {
            if (cursor.Frames) line.Fail("'wait N frames', since earlier lines count frames", token);
            cursor.Time += amount;
        }
        return new ScriptEvent(line.Number, ScriptAction.Wait);
    }

    /// <summary>
    /// Reads a widget name after "button" or "on", or else two coordinates in the same unit. The
    /// name is looked up when the event runs, so a misspelt widget passes the parser.
    /// </summary>
    private static ScriptPoint ParsePoint(Line line)
    {
        if (line.AtEnd) line.Fail(PointWords, "");
        if (line.PeekIs("button") || line.PeekIs("on"))
        {
            line.Next();
            if (line.AtEnd) line.Fail("the object name of a widget after 'button'", "");
            return ScriptPoint.Object(line.Next());
        }
        var xs = line.Peek();
        bool percent = xs.EndsWith('%');
        float x = Coordinate(line, percent);
        if (line.AtEnd) line.Fail("a second coordinate (Y)", "");
        var ys = line.Peek();
        // One point holds a single unit, so "50% 300" is refused rather than mixed.
        if (ys.EndsWith('%') != percent) line.Fail(percent ? "a Y in percent too, like 50%" : "a Y in pixels too", ys);
        float y = Coordinate(line, percent);
        return percent ? ScriptPoint.Percent(x, y) : ScriptPoint.Pixels(x, y);
    }

    private static float Coordinate(Line line, bool percent)
    {
        var token = line.Next();
        // A lone "%" leaves an empty string, which fails to parse. The range is not limited: -5
        // and 120% both pass.
        var s = percent ? token[..^1] : token;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            line.Fail(PointWords, token);
        return v;
    }

    private static bool IsButtonWord(string t) => t.ToLowerInvariant() is "left" or "right" or "middle";

    private static MouseButton ParseButton(Line line)
    {
        // Left is the default button, which is why the button can be left off "press" and
        // "release".
        if (line.AtEnd) return MouseButton.Left;
        return line.Next().ToLowerInvariant() switch
        {
            "left" => MouseButton.Left,
            "right" => MouseButton.Right,
            "middle" => MouseButton.Middle,
            var other => line.Fail<MouseButton>("a mouse button (left, right or middle) or the end of the line", other),
        };
    }

    /// <summary>
    /// Splits on white space, with "#" starting a comment. For example, move 10 20#note gives
    /// "move", "10" and "20".
    /// </summary>
    private static List<string> Tokenize(string file, int number, string raw)
    {
        var tokens = new List<string>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < raw.Length)
        {
            char c = raw[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                // Text in quotes becomes one token without its quotes, so blanks and "#" inside it
                // are kept. There is no escape for a quote within it, and "" gives an empty token.
                int close = raw.IndexOf('"', i + 1);
                if (close < 0) throw new InputScriptException(file, number, "a closing quote (\")", raw[i..], raw);
                tokens.Add(raw.Substring(i + 1, close - i - 1));
                i = close + 1;
                continue;
            }
            sb.Clear();
            while (i < raw.Length && !char.IsWhiteSpace(raw[i]) && raw[i] != '#') sb.Append(raw[i++]);
            tokens.Add(sb.ToString());
        }
        return tokens;
    }

    /// <summary>
    /// A reading position over one line's tokens, together with what an error message needs. The
    /// token list is changed in place by TrailingTimes, so it must belong to this line alone.
    /// </summary>
    private sealed class Line(string file, int number, string text, List<string> tokens)
    {
        private int _pos;

        public int Number => number;
        public bool AtEnd => _pos >= tokens.Count;
        public string Last => _pos > 0 ? tokens[_pos - 1] : "";

        /// <summary>
        /// Peek and Next do not check for the end. Callers test AtEnd or PeekIs first; otherwise a
        /// short line would raise an index error instead of a script error.
        /// </summary>
        public string Peek() => tokens[_pos];
        public bool PeekIs(string word) => !AtEnd && string.Equals(tokens[_pos], word, StringComparison.OrdinalIgnoreCase);
        public string Next() => tokens[_pos++];

        public string Rest()
        {
            var s = string.Join(' ', tokens.Skip(_pos));
            _pos = tokens.Count;
            return s;
        }

        /// <summary>A last token "xN" (N from 1 to 100) is a count, taken off the line; 1 without one.</summary>
        public int TrailingTimes()
        {
            if (AtEnd) return 1;
            var t = tokens[^1];
            // Needs a digit after the "x", so "key quick x" still means the X key, pressed once.
            // With a digit the token has to be a valid count: "x0", "x101" and "x3a" fail the
            // line.
            if (t.Length < 2 || (t[0] != 'x' && t[0] != 'X') || !char.IsAsciiDigit(t[1])) return 1;
            if (!int.TryParse(t.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 100)
                Fail("a count of presses from x1 to x100", t);
            // Removing the token shortens what AtEnd, Rest and ExpectEnd see, so the count cannot
            // end up in a key name.
            tokens.RemoveAt(tokens.Count - 1);
            return n;
        }

        public void ExpectEnd()
        {
            if (!AtEnd) Fail("the end of the line", string.Join(' ', tokens.Skip(_pos)));
        }

        public int Int(string expected, int min)
        {
            var t = AtEnd ? "" : Next();
            if (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min) Fail(expected, t);
            return v;
        }

        public float Float(string expected, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
        {
            var t = AtEnd ? "" : Next();
            // The finite test is needed besides the range: comparisons with NaN are false, so NaN
            // would slip past both limits.
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max) Fail(expected, t);
            return v;
        }

        /// <summary>A non-negative number of seconds, with an optional "s".</summary>
        public double Seconds(string expected)
        {
            var t = AtEnd ? "" : Next();
            // "1.5s" and "1.5" both give 1.5, while a bare "s" becomes empty and fails. The
            // message still quotes the token as written.
            var s = t.EndsWith('s') ? t[..^1] : t;
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v < 0) Fail(expected, t);
            return v;
        }

        public void Fail(string expected, string found) => throw new InputScriptException(file, number, expected, found, text);

        /// <summary>
        /// Has a return type so that it can stand as an arm of a switch expression. Like the other
        /// Fail it throws every time, and callers rely on that by using their values unchecked
        /// afterwards.
        /// </summary>
        public T Fail<T>(string expected, string found) => throw new InputScriptException(file, number, expected, found, text);
    }
}
