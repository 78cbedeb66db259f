/*
 * Works out per-user folders afresh on each call, taking the first candidate that passes its test
 * and creating nothing on disk; data and settings resolve separately, so overriding the data
 * folder does not move the settings.
 */
namespace Gatebreaker.Platform;

/// <summary>Where the game keeps its files: an explicit folder, $GATEBREAKER_DATA_DIR, $XDG_DATA_HOME/gatebreaker or ~/.local/share/gatebreaker.</summary>
public static class DataPaths
{
    public const string DataDirVariable = "GATEBREAKER_DATA_DIR";

    public static string DataDirectory(string? explicitDir = null)
    {
        // A relative path is resolved against the current directory; a blank one counts as not
        // given.
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is skipped, not resolved: "data" falls through to the defaults below,
        // while "/srv/data" on Linux gives "/srv/data/gatebreaker".
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "gatebreaker");
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Gatebreaker");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "gatebreaker");
    }

    /// <summary>The settings folder: $XDG_CONFIG_HOME/gatebreaker or ~/.config/gatebreaker.</summary>
    public static string ConfigDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "gatebreaker");
        // Reached only without a usable XDG value, which therefore wins on Windows too.
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Gatebreaker");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "gatebreaker");
    }
}
