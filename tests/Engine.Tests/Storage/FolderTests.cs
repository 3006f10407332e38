namespace Brazenwings.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class FolderTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly string? home = Environment.GetEnvironmentVariable("BRAZENWINGS_HOME");
    readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        folder.Dispose();
    }

    [Theory]
    [InlineData("home", "xdg", "home")]
    [InlineData(null, "xdg", "xdg/brazenwings")]
    [InlineData("", "xdg", "xdg/brazenwings")]
    [InlineData(null, null, null)]
    [InlineData(null, "relative/path", null)]
    public void The_user_data_folder_is_chosen_from_the_environment(string? homeVar, string? xdgVar, string? expected)
    {
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", homeVar is null or "" ? homeVar : folder.File(homeVar));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgVar is null || !xdgVar.StartsWith("xdg") ? xdgVar : folder.File(xdgVar));
        var fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "brazenwings");
        Assert.Equal(expected is null ? fallback : folder.File(expected), UserDataFolder.Resolve());
    }

    [Fact]
    public void The_user_data_folder_is_created_on_first_use()
    {
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", folder.File("fresh/deeper"));
        Assert.True(Directory.Exists(UserDataFolder.Path));
    }

    [Fact]
    public void The_asset_folder_is_the_nearest_one_named_assets_at_or_above_the_start()
    {
        var start = Directory.CreateDirectory(folder.File("a/assets/b/bin/Debug")).FullName;
        Directory.CreateDirectory(folder.File("assets"));
        Assert.Equal(folder.File("a/assets"), AssetFolder.Search(start));
        Directory.CreateDirectory(Path.Combine(start, "assets"));
        Assert.Equal(Path.Combine(start, "assets"), AssetFolder.Search(start));
    }
}
