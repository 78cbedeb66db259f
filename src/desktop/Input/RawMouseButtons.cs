using System.Runtime.InteropServices;
using Gatebreaker.Platform;

namespace Gatebreaker.Desktop.Input;

/// <summary>
/// The mouse buttons' presses and releases as X delivers them, on a connection of its own: XInput 2's raw button
/// events from the root window. Raylib keeps only each button's state at its poll, so a click shorter than a frame
/// never shows there; these events queue every press. A press counts when the caller accepts it (the pointer is in the
/// game's window); the button then reads held until its release. Linux with an X server (or XWayland) only:
/// <see cref="TryOpen"/> gives null elsewhere.
/// </summary>
internal sealed unsafe class RawMouseButtons : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int XEventLongs = 24; // sizeof(XEvent) on 64-bit: 24 longs

    private nint _display;
    private readonly int _opcode;
    private readonly bool[] _captured = new bool[3];

    private RawMouseButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A connection that reads the raw button events; null (with the reason) when X or XInput 2 is missing.</summary>
    public static RawMouseButtons? TryOpen(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) { whyNot = "not Linux on 64 bits"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { whyNot = "no X display (DISPLAY is not set)"; return null; }
        nint display = 0;
        try
        {
            display = X.XOpenDisplay(null);
            if (display == 0) { whyNot = "the X display could not be opened"; return null; }
            if (X.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) { whyNot = "the X server has no XInput extension"; X.XCloseDisplay(display); return null; }
            // From 2.1 on, raw events keep coming while a window holds the pointer grabbed, as the game's window does
            // from a press to its release (2.0 would lose every release of a click on the window).
            int major = 2, minor = 2;
            if (X.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                whyNot = "the X server has no XInput 2.1";
                X.XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new X.XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            if (X.XISelectEvents(display, X.XDefaultRootWindow(display), &mask, 1) != 0) { whyNot = "the raw button events could not be selected"; X.XCloseDisplay(display); return null; }
            X.XFlush(display);
            return new RawMouseButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != 0) X.XCloseDisplay(display);
            whyNot = $"libX11 or libXi is missing ({e.GetType().Name})";
            return null;
        }
    }

    /// <summary>
    /// Takes every event queued since the last call: presses count (when <paramref name="accept"/>) into
    /// <paramref name="presses"/>, and <paramref name="held"/> gets each button's state after them.
    /// </summary>
    public void Poll(bool accept, bool[] held, int[] presses)
    {
        if (_display == 0) return;
        long* ev = stackalloc long[XEventLongs];
        while (X.XPending(_display) > 0)
        {
            X.XNextEvent(_display, ev);
            byte* b = (byte*)ev;
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (*(int*)b != GenericEvent || *(int*)(b + 32) != _opcode) continue;
            int type = *(int*)(b + 36);
            if (type != RawButtonPress && type != RawButtonRelease) continue;
            if (X.XGetEventData(_display, ev) == 0) continue;
            // XIRawEvent: detail at 56 (1 left, 2 middle, 3 right; 4 and up are the wheel).
            int detail = *(int*)(*(byte**)(b + 48) + 56);
            X.XFreeEventData(_display, ev);
            int button = detail switch { 1 => (int)MouseButton.Left, 2 => (int)MouseButton.Middle, 3 => (int)MouseButton.Right, _ => -1 };
            if (button < 0) continue;
            if (type == RawButtonPress)
            {
                if (!accept) continue;
                presses[button]++;
                _captured[button] = true;
            }
            else _captured[button] = false;
        }
        Array.Copy(_captured, held, _captured.Length);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        X.XCloseDisplay(_display);
        _display = 0;
    }

    private static class X
    {
        [DllImport("libX11.so.6")] public static extern nint XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] public static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport("libX11.so.6")] public static extern nint XDefaultRootWindow(nint display);
        [DllImport("libX11.so.6")] public static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] public static extern int XPending(nint display);
        [DllImport("libX11.so.6")] public static extern int XNextEvent(nint display, long* ev);
        [DllImport("libX11.so.6")] public static extern int XGetEventData(nint display, long* cookie);
        [DllImport("libX11.so.6")] public static extern void XFreeEventData(nint display, long* cookie);
        [DllImport("libXi.so.6")] public static extern int XIQueryVersion(nint display, ref int major, ref int minor);
        [DllImport("libXi.so.6")] public static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

        [StructLayout(LayoutKind.Sequential)]
        public struct XIEventMask
        {
            public int deviceid;
            public int mask_len;
            public byte* mask;
        }
    }
}
