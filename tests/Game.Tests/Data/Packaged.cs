/*
 * Finds the repository root once, by walking up from the test binaries' folder to the first folder
 * holding the solution file, and builds paths under its assets folder.
 */
namespace Brazenwings.Game.Tests.Data;

/// <summary>The repository's packaged files.</summary>
internal static class Packaged
{
    public static readonly string Root = FindRoot();

    public static string Path(string relative) => System.IO.Path.Combine(Root, "assets", relative);

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Brazenwings.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
