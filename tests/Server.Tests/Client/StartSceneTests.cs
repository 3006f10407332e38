/*
 * Drives the RemoteConfig component through the start of the game: settings download, update
 * popup, privacy notice, consent and the change to the intro scene. The tests write the settings
 * file into the host's data folder, seed PlayerPrefs, call StartScene and pump frames until the
 * intro or a popup is reached. StartScene needs a started ClientWorld, because it takes the host
 * from it and sets the static clock, reachability and web handler. Other tests call StoreSettings,
 * GoToPrivacyLink or DynamicBuildCode directly, without running the scene.
 */
using System.Globalization;
using Brazenwings.Engine;
using Brazenwings.Game;
using Brazenwings.Service;

namespace Brazenwings.Server.Tests.Client;

[Collection("Engine")]
public class StartSceneTests
{
    /// <summary>
    /// A fixed clock makes the download stamps exact to the tick, so the interval can be tested
    /// right at its limit.
    /// </summary>
    static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0);

    /// <summary>The start scene with its controller; web requests reach the host (offline through the in-process handler).</summary>
    static RemoteConfig StartScene(ClientWorld world, float interval = 24f)
    {
        RemoteConfig.Now = () => Now;
        SceneManager.RegisterScene("intro", () => { });
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        string prefix;
        if (world.Host.Kind == HostKind.InProcess)
        {
            // The handler below is given the same prefix as the component; if the two differed,
            // the requests would not match the in-process service.
            prefix = "http://127.0.0.1:5080/files";
            WebRequest.MessageHandler = new InProcessWebHandler(world.Host.Service!, [new Uri(prefix + "/")], () => null, new SocketsHttpHandler());
        }
        else
        {
            // Uri resolution replaces whatever follows the last slash of the base, so this yields
            // the files folder when the host address ends in a slash.
            prefix = new Uri(world.Host.Address!, "files").ToString();
        }
        var rc = new GameObject("RemoteConfig").AddComponent<RemoteConfig>();
        // No frame runs between adding the component and these assignments, so its first frame
        // already sees the test's prefix and interval.
        rc.ConfigUrlPrefix = prefix;
        rc.CheckHoursInterval = interval;
        return rc;
    }

    /// <summary>
    /// Must run before the scene starts. A test that does not call it has no settings file, which
    /// is how the missing-file case is made.
    /// </summary>
    static void WriteConfig(ClientWorld world, string text) =>
        File.WriteAllText(Path.Combine(world.Host.DataFolder, "cfg_google.txt"), text);

    static void RunToIntro(ClientWorld world) =>
        world.RunUntil(() => SceneManager.GetActiveScene().name == "intro", "the intro scene");

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_configuration_with_windows_line_ends_is_stored_without_the_line_end_and_the_start_goes_on(HostKind kind)
    {
        await using var world = await ClientWorld.Start(kind);
        // FORMULA shows that only the first equals sign splits, giving "a=b", and the line without
        // one must not stop the lines after it.
        WriteConfig(world, "game_end=0:1;10:3\r\nBASE_DOMAIN=http://host/files/\r\nno setting here\r\nFORMULA=a=b\r\n");
        StartScene(world);

        RunToIntro(world);

        Assert.Equal("0:1;10:3", PlayerPrefs.GetString("game_end"));
        Assert.Equal("a=b", PlayerPrefs.GetString("FORMULA"));
        Assert.Equal("http://host/files/", world.Hub.BaseDomain);
        // The stamp is the tick count as culture-independent text, the same form in which the
        // interval tests seed it.
        Assert.Equal(Now.Ticks.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString(RemoteConfig.LastDownloadKey));
        Assert.Contains("REMOTECONFIG:Updated", world.Hub.Events);
        Assert.Equal(["CONSENTTITLE"], world.Dialogs.Popups);
        Assert.True(ConsentInformation.CanRequestAds);
    }

    [Theory]
    [InlineData(23.0, false)]
    [InlineData(24.0, false)]
    [InlineData(24.00001, true)]
    public async Task The_file_is_downloaded_only_when_the_interval_has_passed(double hoursAgo, bool downloads)
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        WriteConfig(world, "MARK=new");
        PlayerPrefs.SetString(RemoteConfig.LastDownloadKey, Now.AddHours(-hoursAgo).Ticks.ToString(CultureInfo.InvariantCulture));
        StartScene(world);

        RunToIntro(world);

        Assert.Equal(downloads, PlayerPrefs.HasKey("MARK"));
    }

    [Fact]
    public async Task An_interval_of_zero_downloads_at_every_start_and_an_unreadable_stamp_counts_as_never_downloaded()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        WriteConfig(world, "MARK=1");
        // No time at all has passed since this stamp. As 0 hours are not more than an interval of
        // 0, zero has to work as a case of its own.
        PlayerPrefs.SetString(RemoteConfig.LastDownloadKey, Now.Ticks.ToString(CultureInfo.InvariantCulture));
        StartScene(world, interval: 0f);
        RunToIntro(world);
        Assert.True(PlayerPrefs.HasKey("MARK"));

        await using var again = await ClientWorld.Start(HostKind.InProcess);
        WriteConfig(again, "MARK=2");
        PlayerPrefs.SetString(RemoteConfig.LastDownloadKey, "garbage");
        StartScene(again);
        RunToIntro(again);
        Assert.Equal("2", PlayerPrefs.GetString("MARK"));
    }

    [Fact]
    public async Task A_missing_file_changes_nothing_and_the_start_goes_on()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        PlayerPrefs.SetString("KEPT", "old");
        StartScene(world);

        RunToIntro(world);

        Assert.Equal("old", PlayerPrefs.GetString("KEPT"));
        Assert.DoesNotContain("REMOTECONFIG:Updated", world.Hub.Events);
    }

    [Fact]
    public async Task The_privacy_notice_shows_until_its_current_version_is_accepted()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        WriteConfig(world, "PRIVACY_SHOW=YES\nPRIVACY_REMOTE_VER=3\nPRIVACY_TITLE_EN=Your data\n");
        var rc = StartScene(world);
        world.RunUntil(() => world.Dialogs.Open is not null, "the notice");

        Assert.Equal("PRIVACY:Your data", world.Dialogs.Open!.Title);
        Assert.Equal("privacy", rc.Stage);
        // Accepting stores the remote version, here 3, as PRIVACY_VER, and that value is what
        // keeps the notice away at later starts.
        world.Dialogs.Confirm();
        RunToIntro(world);
        Assert.Equal("3", PlayerPrefs.GetString("PRIVACY_VER"));
    }

    [Theory]
    [InlineData("yes", "", false)]
    [InlineData("YES", "3", false)]
    [InlineData("YES", "2", true)]
    public async Task The_notice_follows_the_show_flag_and_the_accepted_version(string show, string accepted, bool shown)
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        WriteConfig(world, $"PRIVACY_SHOW={show}\nPRIVACY_REMOTE_VER=3\n");
        PlayerPrefs.SetString("PRIVACY_VER", accepted);
        StartScene(world);
        // Either outcome ends the wait, so the cases without a notice finish at the intro.
        world.RunUntil(() => world.Dialogs.Open is not null || SceneManager.GetActiveScene().name == "intro", "the notice or the intro");
        Assert.Equal(shown, world.Dialogs.PrivacyShown);
    }

    [Theory]
    [InlineData("2.0.1", "YES", true)]
    [InlineData("2.0.1", "NO", false)]
    public async Task An_older_version_stops_at_the_update_popup(string required, string mandatory, bool isMandatory)
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        WriteConfig(world, $"REQUIRED_VERSION={required}\nREQUIRED_VERSION_MANDATORY={mandatory}\n");
        var rc = StartScene(world);
        world.RunUntil(() => rc.Stage == "update", "the update popup");
        // Extra frames show that the start really waits at the popup and does not pass it a little
        // later.
        for (var i = 0; i < 5; i++) world.Frame();

        Assert.Equal(isMandatory, world.Dialogs.UpdateMandatory);
        Assert.Equal("update", rc.Stage);
        Assert.Contains("POPUPUPDATE:View", world.Hub.Events);
        Assert.Empty(world.Dialogs.Popups);   // never reached the consent step
        if (!isMandatory)
        {
            // Only the optional update can be put off; this call lets the waiting start go on to
            // the intro.
            rc.UpdateLater();
            RunToIntro(world);
        }
    }

    [Theory]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public async Task Only_web_privacy_links_are_opened(string link, bool opened)
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        var openedUrls = new List<string>();
        // The opener is static, so it is put back in the finally block; otherwise later tests
        // would write into this list.
        var saved = Application.UrlOpener;
        Application.UrlOpener = openedUrls.Add;
        try
        {
            PlayerPrefs.SetString("PRIVACY_LINK", link);
            var rc = new GameObject("rc").AddComponent<RemoteConfig>();
            rc.GoToPrivacyLink();
        }
        finally { Application.UrlOpener = saved; }
        Assert.Equal(opened, openedUrls.Count == 1);
    }

    [Theory]
    [InlineData("k=v\r\n", "k", "v")]
    [InlineData("k=v\r\r\n", "k", "v\r")]
    [InlineData("  k = v  \r\n", "  k ", " v  ")]
    [InlineData("k=\tv\t\n", "k", "\tv\t")]
    [InlineData("k=v\rw\n", "k", "v\rw")]
    [InlineData("k==v", "k", "=v")]
    [InlineData("=v", "", "v")]
    public void Setting_lines_split_at_the_first_equals_sign(string text, string key, string value)
    {
        // No ClientWorld sets up the store here, so it is pointed at a unique temporary path and
        // reset afterwards.
        PlayerPrefs.Reset(Path.Combine(Path.GetTempPath(), "bw-rc-" + Guid.NewGuid().ToString("N")));
        try
        {
            RemoteConfig.StoreSettings(text);
            // The default text tells a missing key apart from an empty value.
            Assert.Equal(value, PlayerPrefs.GetString(key, "<none>"));
        }
        finally { PlayerPrefs.Reset(null); }
    }

    [Theory]
    [InlineData("2.3.4", 203040)]
    [InlineData("1.2.3.9", 102030)]
    [InlineData("1.100.0", 200000)]
    [InlineData("1..2", 102000)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("1.x.0", 0)]
    [InlineData("99999.0.0", 0)]
    public void Versions_become_comparable_numbers(string? version, int expected) =>
        Assert.Equal(expected, DynamicBuildCode.VersionToNumber(version));

    /// <summary>
    /// 110000 against 109090; compared as text, 1.9.9 would come out as the newer one.
    /// </summary>
    [Fact]
    public void Version_1_10_0_is_newer_than_1_9_9() =>
        Assert.True(DynamicBuildCode.VersionToNumber("1.10.0") > DynamicBuildCode.VersionToNumber("1.9.9"));

    [Fact]
    public async Task The_build_codes_come_from_the_packaged_resource()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        Assert.Equal("100", DynamicBuildCode.BuildCode);
        Assert.Equal("1.0.0", DynamicBuildCode.VersionCode);
        Assert.Equal("100", DynamicBuildCode.NativeBuildCode);
    }
}
