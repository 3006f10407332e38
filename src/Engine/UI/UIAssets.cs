namespace Brazenwings.Engine.UI;

/// <summary>Finds packaged files for the toolkit (fonts) by their extension-less asset path.</summary>
public static class UIAssets
{
    static string? packaged;

    /// <summary>The nearest "assets" folder up from the program, used when the engine's folder lacks a file.</summary>
    static string? PackagedRoot
    {
        get
        {
            if (packaged is not null) return packaged;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate)) return packaged = candidate;
            }
            return null;
        }
    }

    /// <summary>Bytes of the first file whose name without extension matches the path; null when absent.</summary>
    public static byte[]? ReadBytes(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal)) return null;
        foreach (var root in new[] { Resources.AssetsFolder, PackagedRoot })
        {
            if (root is null) continue;
            var bytes = ReadFrom(root, path);
            if (bytes is not null) return bytes;
        }
        return null;
    }

    static byte[]? ReadFrom(string root, string path)
    {
        var full = Path.Combine(root, path.Replace('\\', '/'));
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        if (File.Exists(full)) return File.ReadAllBytes(full);
        var stem = Path.GetFileName(full);
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(file) == stem) return File.ReadAllBytes(file);
        return null;
    }
}
