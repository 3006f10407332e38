/*
 * Runs the login queue of ServerBackend against a service host and checks which account it settles
 * on. The tests prepare PlayerPrefs, title files or the device first, log in, then compare the
 * ServerBackend state with the event strings recorded by the hub. RestartGame and UseDevice let
 * one test follow an account over several starts and machines. Where a box interrupts the login,
 * the test calls Login itself, pumps frames until the box opens, answers it, and pumps again until
 * the state leaves INITIALIZING.
 */
using Brazenwings.Engine;
using Brazenwings.Game;

namespace Brazenwings.Server.Tests.Client;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// ServerBackend, Backend and PlayerPrefs are static state shared by the whole process.
/// </summary>
[Collection("Engine")]
public class LoginQueueTests
{
    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_fresh_install_logs_in_links_the_games_service_and_finishes_the_queue(HostKind kind)
    {
        await using var world = await ClientWorld.Start(kind);

        world.LoginAndWait();

        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
        Assert.NotEmpty(ServerBackend.UserBackendId);
        Assert.True(ServerBackend.IsNewAccount);
        Assert.True(ServerBackend.IsSocialLoggedIn);
        Assert.Equal(GamesService.LocalUserId, ServerBackend.SocialInfo);
        Assert.Contains("LOGIN:New:Service:NoSwitch", world.Hub.Events);
        Assert.Equal(1, world.Hub.InitAircraftsCalls);
        Assert.Equal(0, ServerBackend.QueuedSteps);
        Assert.NotEqual(DateTime.MinValue, ServerBackend.FirstLoginDate);
    }

    [Fact]
    public async Task A_second_start_finds_the_same_account_and_login_on_a_logged_in_client_changes_nothing()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        var id = ServerBackend.UserBackendId;
        // No frame runs between this call and the assertion, so a login that had really begun
        // would show here as INITIALIZING.
        ServerBackend.Login();
        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);

        world.RestartGame();
        world.LoginAndWait();

        Assert.Equal(id, ServerBackend.UserBackendId);
        Assert.False(ServerBackend.IsNewAccount);
        Assert.Contains("LOGIN:Existing:Service:NoSwitch", world.Hub.Events);
    }

    [Fact]
    public async Task A_declined_games_service_sign_in_stays_on_the_device_account_without_the_switch_check()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        PlayerPrefs.SetInt(GamesService.EnabledKey, 0);

        world.LoginAndWait();

        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
        Assert.False(ServerBackend.IsSocialLoggedIn);
        Assert.Contains("LOGIN:New:Device", world.Hub.Events);
        // The prefix covers both the Switch and the NoSwitch event, so neither outcome of the
        // switch check may appear.
        Assert.DoesNotContain(world.Hub.Events, e => e.StartsWith("LOGIN:New:Service", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_new_device_whose_games_service_account_is_taken_switches_to_that_account()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        var first = ServerBackend.UserBackendId;

        world.UseDevice("device-b");   // same games-service player, another machine
        world.RestartGame();
        world.LoginAndWait();

        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
        // The id equals that of the first device although the event says New: the login began with
        // a fresh device account and then moved to the account already linked to the games-service
        // player.
        Assert.Equal(first, ServerBackend.UserBackendId);
        Assert.Contains("LOGIN:New:Service:Switch", world.Hub.Events);
        // A new account switches without asking; an existing one without a flag gets a choice box
        // instead.
        Assert.Empty(world.Dialogs.Boxes);
    }

    [Fact]
    public async Task An_existing_device_account_flagged_for_the_device_stays_on_it()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        var gsAccount = ServerBackend.UserBackendId;

        // Device B has an account of its own, made while the games service was off, that chose the device.
        world.UseDevice("device-b");
        world.RestartGame();
        // With the games service off for this one login, device B gets an account that is not tied
        // to the player who owns gsAccount. Left on, the login would switch to gsAccount.
        PlayerPrefs.SetInt(GamesService.EnabledKey, 0);
        world.LoginAndWait();
        var deviceAccount = ServerBackend.UserBackendId;
        // Written while the device account is logged in, so the flag belongs to that account and
        // is there for the login after the restart.
        Assert.True((await world.Client.UpdatePlayerDataAsync(new Dictionary<string, string> { ["LoginFlag"] = "DeviceID" })).Ok);

        world.RestartGame();
        PlayerPrefs.SetInt(GamesService.EnabledKey, 1);
        // Drops the events of the earlier logins, because the last assertion compares the complete
        // list of LOGIN events and not just one entry.
        world.Hub.Events.Clear();
        world.LoginAndWait();

        Assert.NotEqual(gsAccount, deviceAccount);
        Assert.Equal(deviceAccount, ServerBackend.UserBackendId);
        Assert.Equal(["LOGIN:Existing:Device"], world.Hub.Events.Where(e => e.StartsWith("LOGIN", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_existing_account_without_a_flag_asks_and_the_device_choice_is_stored()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        world.UseDevice("device-b");
        world.RestartGame();
        // Gives device B its own account without a LoginFlag; turning the service on again
        // afterwards creates the conflict that the box asks about.
        PlayerPrefs.SetInt(GamesService.EnabledKey, 0);
        world.LoginAndWait();
        world.RestartGame();
        PlayerPrefs.SetInt(GamesService.EnabledKey, 1);

        // Login is called directly because the queue stops at the choice box and cannot finish
        // until the test answers it.
        ServerBackend.Login();
        world.RunUntil(() => world.Dialogs.Open is not null, "the choice box");
        Assert.Equal("LOGINGCCHOICE", world.Dialogs.Open!.Title);
        Assert.True(world.Dialogs.Open.CancelIsChoice);   // the back key must not pick the device account
        world.Dialogs.Cancel();   // "USEDEVICEID"
        // Waiting for the end of INITIALIZING, not for INITIALIZED, also ends on a failed login,
        // so the assertion below reports the state instead of the wait running out.
        world.RunUntil(() => ServerBackend.Initialization != InitializationState.INITIALIZING, "the login");

        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
        Assert.Contains("LOGINPOPUP:ServiceAlreadyLinked:New", world.Hub.Events);
        // The choice is kept in the player data on the service, as the same flag value that keeps
        // an existing device account in place at later logins.
        Assert.Equal("DeviceID", (await world.Client.GetPlayerDataAsync(["LoginFlag"])).Value["LoginFlag"].Value);
    }

    [Fact]
    public async Task An_account_linked_to_another_games_service_player_shows_its_box_and_goes_on()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        world.LoginAndWait();
        // A new games-service player on the same device.
        PlayerPrefs.DeleteKey("GamesServicePlayerId");
        PlayerPrefs.DeleteKey("GamesServiceSecret");
        world.RestartGame();

        ServerBackend.Login();
        world.RunUntil(() => world.Dialogs.Open is not null, "the box");
        Assert.Equal("DIFFGCACCTOUSER", world.Dialogs.Open!.Title);
        // An empty Cancel text means the box offers a single answer, so Confirm is the way on.
        Assert.Equal("", world.Dialogs.Open.Cancel);
        world.Dialogs.Confirm();
        world.RunUntil(() => ServerBackend.Initialization != InitializationState.INITIALIZING, "the login");

        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
        Assert.Contains("LOGINPOPUP:UserLinkedOtherService", world.Hub.Events);
        Assert.Contains("LOGIN:Existing:Service:NoSwitch", world.Hub.Events);
        Assert.Contains("UIIntro", world.Dialogs.Views);
    }

    [Fact]
    public async Task An_unreachable_service_ends_in_the_failure_report_and_retry_logs_in()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        // Nothing is expected to answer on this local port, and the two-second timeout bounds the
        // wait if the connection is not refused at once.
        using var dead = new HttpBackendClient("http://127.0.0.1:9/", TimeSpan.FromSeconds(2));
        Backend.Client = dead;

        world.LoginAndWait();

        Assert.Equal(InitializationState.NOT_INITIALIZED, ServerBackend.Initialization);
        Assert.Equal("", ServerBackend.UserBackendId);
        // The failed login must leave no steps behind, or they would mix with those of the retry
        // below.
        Assert.Equal(0, ServerBackend.QueuedSteps);
        Assert.Contains("BACKENDERROR:Login:ConnectionError", world.Hub.Events);
        Assert.Equal("LOGINFAIL", world.Dialogs.Open!.Title);
        world.Dialogs.Confirm();
        Assert.Equal("UIIntro", world.Dialogs.Views[^1]);

        // The intro view starts the login again; the service is back.
        Backend.Client = world.Client;
        world.LoginAndWait();
        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
    }

    [Fact]
    public async Task Title_data_goes_into_the_store()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        var title = Path.Combine(world.Host.DataFolder, "title");
        // The files must be in place before the login, which copies them into PlayerPrefs. The
        // file name decides the key: F18.txt ends up as F18_weaponset.
        File.WriteAllText(Path.Combine(title, "F18.txt"), "{\"sets\":[]}");
        // Values may be JSON strings or numbers; both are stored as text, so the number 2 is read
        // back as "2".
        File.WriteAllText(Path.Combine(title, "RemoteConfig.txt"), """{"game_end":"0:1","DOGFIGHT_F1":2}""");
        // TANK has no PT, so it must leave no key at all, while SAM is stored as "150".
        File.WriteAllText(Path.Combine(title, "Points.txt"), """[{"ID":"SAM","PT":"150"},{"ID":"TANK"}]""");
        File.WriteAllText(Path.Combine(title, "ScenarioDate.txt"), "20260601");
        File.WriteAllText(Path.Combine(title, "FreeScenarios.txt"), "[]");
        PlayerPrefs.SetString("MissionsSpecial", "[]");
        // There is no title file for the A10, so its stored set has to survive the login.
        PlayerPrefs.SetString("A10_weaponset", "kept");

        world.LoginAndWait();

        Assert.Equal("{\"sets\":[]}", PlayerPrefs.GetString("F18_weaponset"));
        Assert.Equal("kept", PlayerPrefs.GetString("A10_weaponset"));
        Assert.Equal("0:1", PlayerPrefs.GetString("game_end"));
        Assert.Equal("2", PlayerPrefs.GetString("DOGFIGHT_F1"));
        Assert.Equal("150", PlayerPrefs.GetString("SAM_targetpoints"));
        Assert.False(PlayerPrefs.HasKey("TANK_targetpoints"));
        Assert.Equal("20260601", PlayerPrefs.GetString("lastLiveUpdate"));
    }

    [Fact]
    public async Task Unreadable_title_data_is_skipped_and_the_login_goes_on()
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        // Two kinds of bad data: this file is not JSON at all, while Points.txt is valid JSON but
        // holds an object where a list belongs. Neither may stop the queue.
        File.WriteAllText(Path.Combine(world.Host.DataFolder, "title", "RemoteConfig.txt"), "{not json");
        File.WriteAllText(Path.Combine(world.Host.DataFolder, "title", "Points.txt"), "{}");

        world.LoginAndWait();

        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
    }
}
