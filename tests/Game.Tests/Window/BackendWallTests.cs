/*
 * Guards the rule that only the desktop project uses Raylib, from two sides. One test reads the
 * references of the built assemblies; the other searches the project files and sources below src,
 * which RepoRoot finds by walking up from the test binaries.
 */
using System.Reflection;

namespace Brazenwings.Game.Tests.Window;

/// <summary>Raylib stays behind the desktop's wall: no other project or assembly of the game touches it.</summary>
public class BackendWallTests
{
    static readonly string[] GameAssemblies = ["Brazenwings.Engine", "Brazenwings.Game", "Brazenwings.Content", "Brazenwings.Service"];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Only_the_desktop_assembly_references_raylib(string assemblyName)
    {
        // An assembly's reference list names only what its code really uses. A package that is
        // asked for but unused does not appear, which is why the project files are searched too.
        var assembly = Assembly.Load(assemblyName);
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(references, r => r.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    public static TheoryData<string> Assemblies() => new(GameAssemblies);

    [Fact]
    public void Only_the_desktop_project_file_asks_for_raylib()
    {
        var root = RepoRoot();
        if (root is null) return; // run from an installed copy without the sources
        // Backslashes are turned into slashes before the comparison, so the desktop folder is left
        // out on Windows as well.
        var offenders = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Replace('\\', '/').Contains("/src/Desktop/", StringComparison.Ordinal))
            .Where(p => File.ReadAllText(p).Contains("Raylib", StringComparison.OrdinalIgnoreCase))
            .ToList();
        Assert.Empty(offenders);
        // Sources are searched for the namespace Raylib_cs in its exact case, so a comment that
        // merely mentions Raylib is no offence. The obj folders hold generated files and are left
        // out.
        var sources = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Replace('\\', '/').Contains("/src/Desktop/", StringComparison.Ordinal) && !p.Contains("/obj/", StringComparison.Ordinal))
            .Where(p => File.ReadAllText(p).Contains("Raylib_cs", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(sources);
    }

    /// <summary>
    /// Climbs from the binaries' folder to the first one that holds the solution file, or returns
    /// null once the top of the drive is passed.
    /// </summary>
    static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brazenwings.sln"))) return dir.FullName;
        return null;
    }
}
