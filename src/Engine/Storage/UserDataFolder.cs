namespace Brazenwings.Engine;

/// <summary>
/// Where the player's data lives: $BRAZENWINGS_HOME, else $XDG_DATA_HOME/brazenwings, else
/// ~/.local/share/brazenwings. Created on first use.
/// </summary>
internal static class UserDataFolder
{
    static readonly object Gate = new();
    static string? overridePath;

    /// <summary>Tests point this at a temporary folder; null returns to the environment's choice.</summary>
    internal static string? Override
    {
        get { lock (Gate) return overridePath; }
        set { lock (Gate) overridePath = value; }
    }

    public static string Path
    {
        get
        {
            var path = Override ?? Resolve();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    internal static string Resolve()
    {
        var home = Environment.GetEnvironmentVariable("BRAZENWINGS_HOME");
        if (!string.IsNullOrWhiteSpace(home)) return System.IO.Path.GetFullPath(home);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "brazenwings");
        var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(user)) user = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(user, ".local", "share", "brazenwings");
    }
}
