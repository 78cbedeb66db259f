using System.Diagnostics;

namespace Gatebreaker.Platform;

/// <summary>Opens a checked link outside the game, as the text it was given (never rewritten by URL normalisation).</summary>
public interface ILinkOpener
{
    void Open(string url);
}

/// <summary>Hands a link to the desktop's browser through an argument list; no shell ever sees it.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}

/// <summary>Quitting and opening links.</summary>
public sealed class Application
{
    private readonly Log _log;
    private readonly ILinkOpener _opener;
    private readonly HashSet<string> _schemes;

    internal Application(Log log, ILinkOpener opener, IEnumerable<string> extraSchemes)
    {
        _log = log;
        _opener = opener;
        _schemes = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "http", "https" };
        foreach (var s in extraSchemes) _schemes.Add(s);
    }

    /// <summary>Set by <see cref="Quit"/>; the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an absolute http, https or store link. Anything else (another scheme, a relative path, a
    /// malformed text) is refused with a warning. The link is handed on exactly as given: a store link such as
    /// "market://details?id=…" must not become "market://details/?id=…". Returns whether it was handed on.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !_schemes.Contains(uri.Scheme))
        {
            _log.Warning($"Refused to open the link '{url}': only {string.Join(", ", _schemes)} links are opened.");
            return false;
        }
        try
        {
            _opener.Open(url);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open the link '{url}': {e.Message}");
            return false;
        }
    }
}
