using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>
/// Input for tests and scripted runs: hold and release keys and buttons, tap them for one frame, move the
/// pointer, turn the wheel, and schedule any of that for a frame number or a moment of real time.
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
    private readonly List<(int Frame, double Time, Action<ScriptedInput> Act)> _scheduled = new();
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
    public ScriptedInput Tap(Key key) { _state.Keys[(int)key] = true; _tappedKeys.Add(key); return this; }

    public ScriptedInput Hold(MouseButton b) { _state.MouseButtons[(int)b] = true; return this; }
    public ScriptedInput Release(MouseButton b) { _state.MouseButtons[(int)b] = false; return this; }
    public ScriptedInput Tap(MouseButton b) { _state.MouseButtons[(int)b] = true; _tappedButtons.Add(b); return this; }

    public ScriptedInput Hold(GamepadButton b) { _state.GamepadConnected = true; _state.PadButtons[(int)b] = true; return this; }
    public ScriptedInput Release(GamepadButton b) { _state.PadButtons[(int)b] = false; return this; }
    public ScriptedInput Tap(GamepadButton b) { Hold(b); _tappedPad.Add(b); return this; }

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
    public ScriptedInput AtFrame(int frame, Action<ScriptedInput> act) { _scheduled.Add((frame, double.NaN, act)); return this; }

    /// <summary>Runs <paramref name="act"/> before the first frame that starts at or after <paramref name="seconds"/> of real time.</summary>
    public ScriptedInput AtTime(double seconds, Action<ScriptedInput> act) { _scheduled.Add((int.MaxValue, seconds, act)); return this; }

    public bool HasPendingEvents => _scheduled.Count > 0;

    public void Sample(InputFrame frame, float realDelta)
    {
        // Taps that were sampled by the previous frame end now.
        foreach (var k in _releaseKeys) _state.Keys[(int)k] = false;
        foreach (var b in _releaseButtons) _state.MouseButtons[(int)b] = false;
        foreach (var b in _releasePad) _state.PadButtons[(int)b] = false;
        _releaseKeys.Clear(); _releaseButtons.Clear(); _releasePad.Clear();

        _frame++;
        for (int i = 0; i < _scheduled.Count; i++)
        {
            var (f, t, act) = _scheduled[i];
            if (f <= _frame || (!double.IsNaN(t) && _time + 1e-9 >= t))
            {
                _scheduled.RemoveAt(i--);
                act(this);
            }
        }
        _time += realDelta;

        frame.CopyFrom(_state);
        _releaseKeys.AddRange(_tappedKeys); _releaseButtons.AddRange(_tappedButtons); _releasePad.AddRange(_tappedPad);
        _tappedKeys.Clear(); _tappedButtons.Clear(); _tappedPad.Clear();
        frame.PointerDelta = _pendingDelta;
        frame.Wheel = _pendingWheel;
        _pendingDelta = Vector2.Zero;
        _pendingWheel = 0;
    }
}
