using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>
/// Input for tests and scripted runs: hold and release keys and buttons, tap them for one frame, move the
/// pointer, turn the wheel, and schedule any of that for a frame number or a moment of real time. Holding and
/// releasing set the state the next frame samples (a hold and a release before the same frame cancel out);
/// <c>QuickTap</c> is the device queue's press shorter than a frame: pressed and let go before the next frame is
/// sampled, which counts the presses while the key is up again.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _state = new();
    private readonly List<Key> _tappedKeys = new();
    private readonly List<MouseButton> _tappedButtons = new();
    private readonly List<GamepadButton> _tappedPad = new();
    private readonly List<Key> _releaseKeys = new();
    private readonly List<MouseButton> _releaseButtons = new();
    private readonly List<GamepadButton> _releasePad = new();
    // Steps wait in two queues, by frame and by moment, each in the order they were scheduled; a step's sequence
    // number keeps that order when steps of both kinds fall due in the same frame. Taking the due ones off
    // costs a logarithm each, however many steps there are or fall due at once.
    private readonly PriorityQueue<Scheduled, (int Frame, long Seq)> _byFrame = new();
    private readonly PriorityQueue<Scheduled, (double Time, long Seq)> _byTime = new();
    private readonly List<Scheduled> _due = new();
    private long _sequence;
    private Vector2 _pendingDelta;
    private float _pendingWheel;
    private int _frame;
    private double _time;

    /// <summary>The frame about to be sampled (the first is 1).</summary>
    public int NextFrame => _frame + 1;

    /// <summary>Real time at the start of the frame being sampled (inside a scheduled action) or about to be sampled.</summary>
    public double Time => _time;

    /// <summary>Where the pointer is (pixels from the bottom left).</summary>
    public Vector2 PointerPosition => _state.PointerPosition;

    public ScriptedInput Hold(Key key) { _state.Keys[(int)key] = true; return this; }
    public ScriptedInput Release(Key key) { _state.Keys[(int)key] = false; return this; }

    /// <summary>Down for the next frame, up the frame after.</summary>
    public ScriptedInput Tap(Key key) { Hold(key); _tappedKeys.Add(key); return this; }

    /// <summary>
    /// Pressed and let go <paramref name="times"/> times before the next frame is sampled: that frame counts the
    /// presses while the key is up (or, if it was held, held again).
    /// </summary>
    public ScriptedInput QuickTap(Key key, int times = 1) { _state.KeyPresses[(int)key] += Times(times); return this; }

    public ScriptedInput Hold(MouseButton b) { _state.MouseButtons[(int)b] = true; return this; }
    public ScriptedInput Release(MouseButton b) { _state.MouseButtons[(int)b] = false; return this; }
    public ScriptedInput Tap(MouseButton b) { Hold(b); _tappedButtons.Add(b); return this; }
    public ScriptedInput QuickTap(MouseButton b, int times = 1) { _state.MousePresses[(int)b] += Times(times); return this; }

    public ScriptedInput Hold(GamepadButton b) { _state.GamepadConnected = true; _state.PadButtons[(int)b] = true; return this; }
    public ScriptedInput Release(GamepadButton b) { _state.PadButtons[(int)b] = false; return this; }
    public ScriptedInput Tap(GamepadButton b) { Hold(b); _tappedPad.Add(b); return this; }
    public ScriptedInput QuickTap(GamepadButton b, int times = 1) { _state.GamepadConnected = true; _state.PadPresses[(int)b] += Times(times); return this; }

    private static int Times(int times) => times >= 1 ? times : throw new ArgumentOutOfRangeException(nameof(times), "a tap presses at least once");

    public ScriptedInput Sticks(Vector2 left, Vector2 right)
    {
        _state.GamepadConnected = true;
        _state.LeftStick = left;
        _state.RightStick = right;
        return this;
    }

    /// <summary>Moves the pointer to a position (pixels from the bottom left); the delta is what it moved.</summary>
    public ScriptedInput PointerTo(Vector2 position)
    {
        _pendingDelta += position - _state.PointerPosition;
        _state.PointerPosition = position;
        return this;
    }

    /// <summary>Moves the pointer by a delta (as a mouse does, also while the cursor is locked).</summary>
    public ScriptedInput MoveMouse(Vector2 delta)
    {
        _pendingDelta += delta;
        _state.PointerPosition += delta;
        return this;
    }

    public ScriptedInput Scroll(float notches) { _pendingWheel += notches; return this; }

    /// <summary>Runs <paramref name="act"/> just before frame <paramref name="frame"/> is sampled.</summary>
    public ScriptedInput AtFrame(int frame, Action<ScriptedInput> act)
    {
        long seq = _sequence++;
        _byFrame.Enqueue(new Scheduled(seq, act), (frame, seq));
        return this;
    }

    /// <summary>Runs <paramref name="act"/> before the first frame that starts at or after <paramref name="seconds"/> of real time.</summary>
    public ScriptedInput AtTime(double seconds, Action<ScriptedInput> act)
    {
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a moment must be a number");
        long seq = _sequence++;
        _byTime.Enqueue(new Scheduled(seq, act), (seconds, seq));
        return this;
    }

    public bool HasPendingEvents => _byFrame.Count > 0 || _byTime.Count > 0;

    private readonly record struct Scheduled(long Seq, Action<ScriptedInput> Act);

    private static readonly Comparison<Scheduled> BySequence = static (a, b) => a.Seq.CompareTo(b.Seq);

    public void Sample(InputFrame frame, float realDelta)
    {
        // Taps that were sampled by the previous frame end now.
        foreach (var k in _releaseKeys) _state.Keys[(int)k] = false;
        foreach (var b in _releaseButtons) _state.MouseButtons[(int)b] = false;
        foreach (var b in _releasePad) _state.PadButtons[(int)b] = false;
        _releaseKeys.Clear(); _releaseButtons.Clear(); _releasePad.Clear();

        _frame++;
        // Steps scheduled by a running step for this frame or earlier run in this frame too, after the others.
        while (true)
        {
            while (_byFrame.TryPeek(out var step, out var at) && at.Frame <= _frame) { _byFrame.Dequeue(); _due.Add(step); }
            while (_byTime.TryPeek(out var step, out var at) && _time + 1e-9 >= at.Time) { _byTime.Dequeue(); _due.Add(step); }
            if (_due.Count == 0) break;
            if (_due.Count > 1) _due.Sort(BySequence);
            try
            {
                foreach (var step in _due) step.Act(this);
            }
            finally { _due.Clear(); }
        }
        _time += realDelta;

        frame.CopyFrom(_state);
        _state.ClearPresses();
        _releaseKeys.AddRange(_tappedKeys); _releaseButtons.AddRange(_tappedButtons); _releasePad.AddRange(_tappedPad);
        _tappedKeys.Clear(); _tappedButtons.Clear(); _tappedPad.Clear();
        frame.PointerDelta = _pendingDelta;
        frame.Wheel = _pendingWheel;
        _pendingDelta = Vector2.Zero;
        _pendingWheel = 0;
    }
}
