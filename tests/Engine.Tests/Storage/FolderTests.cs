/*
 * Checks how the user data folder is picked from environment variables, and that the preferences
 * and the log end up inside it. Those variables belong to the whole process, so the field
 * initialisers save them before the constructor body points HOME into a temp folder, and Dispose
 * puts them back. The shared "Engine" collection keeps xUnit from running this class in parallel
 * with others that touch the same static state.
 */
namespace Brazenwings.Engine.Tests.Storage;

/// <summary>The user data folder, and the store and log that live in it.</summary>
[Collection("Engine")]
public sealed class FolderTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly string? home = Environment.GetEnvironmentVariable("BRAZENWINGS_HOME");
    readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string? user = Environment.GetEnvironmentVariable("HOME");

    // Never create folders in the real home of whoever runs the tests.
    public FolderTests() => Environment.SetEnvironmentVariable("HOME", Directory.CreateDirectory(folder.File("user")).FullName);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", user);
        Application.PersistentDataPathOverride = null;
        // Let go of the store before the folder is deleted, since a file still open there could
        // block the deletion.
        PlayerPrefs.Reset(null);
        folder.Dispose();
    }

    [Theory]
    [InlineData("home", "xdg", "home")]
    [InlineData(null, "xdg", "xdg/brazenwings")]
    [InlineData("", "xdg", "xdg/brazenwings")]
    [InlineData(null, null, null)]
    [InlineData(null, "relative/path", null)]
    public void The_user_data_folder_is_chosen_from_the_environment_and_created(string? homeVar, string? xdgVar, string? expected)
    {
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", homeVar is null or "" ? homeVar : folder.File(homeVar));
        // "relative/path" stays relative on purpose: that row expects the variable to be passed
        // over in favour of HOME.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgVar is null || !xdgVar.StartsWith("xdg") ? xdgVar : folder.File(xdgVar));
        // A null expectation stands for the fallback below HOME, which the constructor set to
        // "user" in the temp folder.
        expected ??= "user/.local/share/brazenwings";
        Assert.Equal(folder.File(expected), Application.persistentDataPath);
        Assert.True(Directory.Exists(folder.File(expected)));
    }

    [Fact]
    public void The_store_and_the_log_live_in_the_user_data_folder()
    {
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", folder.File("profile"));
        PlayerPrefs.Reset(null);
        PlayerPrefs.SetString("PilotName", "Maverick");
        LogFile.Start();
        Debug.Log("hello");
        LogFile.Stop();

        Assert.Equal(folder.File("profile/prefs.db"), PlayerPrefs.FilePath);
        Assert.Contains("hello", File.ReadAllText(folder.File("profile/logs/brazenwings.log")));
    }
}
