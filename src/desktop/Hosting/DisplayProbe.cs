using System.Runtime.InteropServices;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// Looks for a display before the window is opened: on Linux the window library dies (signal 11) when there
/// is none, so the game asks the X server itself first and stops with a clear message instead.
/// </summary>
public static partial class DisplayProbe
{
    public const int NoDisplayExitCode = 3;

    /// <summary>What to do without a display; the end of every no-display message.</summary>
    public const string Advice = "To run without a screen, use --headless --frames N; to run the window on a virtual screen, "
                               + "start the game under xvfb-run (for example: xvfb-run -a dotnet run -c Release --project src/desktop).";

    /// <summary>Null when a window can be opened here, else what is missing (ending with <see cref="Advice"/>).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "No display found: DISPLAY is not set. " + Advice;
        try
        {
            nint connection = XOpenDisplay(null);
            if (connection == 0) return $"No display found: cannot connect to the X display '{display}'. " + Advice;
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No display found: the X11 library (libX11.so.6) cannot be loaded; install libx11-6. " + Advice;
        }
    }

    /// <summary>What the window library's own failure to open a window means (a display that refused).</summary>
    public static string WindowFailed(string? display)
        => $"No display found: the window could not be opened on '{display}'. " + Advice;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
