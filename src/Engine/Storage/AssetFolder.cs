namespace Brazenwings.Engine;

/// <summary>
/// The packaged data folder: $BRAZENWINGS_ASSETS, else the first folder named "assets" beside or above
/// the program (so a build output under bin/ finds the repository's assets/).
/// </summary>
internal static class AssetFolder
{
    static readonly object Gate = new();
    static string? overridePath;
    static string? found;
    static bool searched;

    /// <summary>Tests point this at a fixture folder; null returns to the search.</summary>
    internal static string? Override
    {
        get { lock (Gate) return overridePath; }
        set { lock (Gate) overridePath = value; }
    }

    /// <summary>The folder, or null when there is none (every loader then answers "absent").</summary>
    public static string? Path
    {
        get
        {
            lock (Gate)
            {
                if (overridePath is not null) return overridePath;
                var env = Environment.GetEnvironmentVariable("BRAZENWINGS_ASSETS");
                if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
                if (!searched)
                {
                    found = Search(AppContext.BaseDirectory);
                    searched = true;
                }
                return found;
            }
        }
    }

    internal static string? Search(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
