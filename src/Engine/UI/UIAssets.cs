namespace Brazenwings.Engine.UI;

/// <summary>Finds packaged files for the toolkit (fonts) by their extension-less asset path.</summary>
public static class UIAssets
{
    static string? root;

    /// <summary>The assets folder: BRAZENWINGS_ASSETS, else the nearest "assets" folder up from the program.</summary>
    public static string? Root
    {
        get
        {
            if (root is not null) return root;
            var env = Environment.GetEnvironmentVariable("BRAZENWINGS_ASSETS");
            if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return root = env;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate)) return root = candidate;
            }
            return null;
        }
        set => root = value;
    }

    /// <summary>Bytes of the first file whose name without extension matches the path; null when absent.</summary>
    public static byte[]? ReadBytes(string path)
    {
        var dirRoot = Root;
        if (dirRoot is null || path.Contains("..", StringComparison.Ordinal)) return null;
        var full = Path.Combine(dirRoot, path.Replace('\\', '/'));
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        if (File.Exists(full)) return File.ReadAllBytes(full);
        var stem = Path.GetFileName(full);
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(file) == stem) return File.ReadAllBytes(file);
        return null;
    }
}
