/*
 * Checks logins, account links, player data and title data through the client interface, against a
 * host that each test starts for itself. Theories fed by `TestHost.Kinds` repeat the same steps
 * for each kind of host, so both must answer alike; the rest use the in-process host alone.
 * `NewClient` gives a client with no login, and the device name passed to `LoginAs` decides the
 * account, so two clients with one name stand for the same player returning. `Ok` unwraps a
 * successful answer and `Fails` expects the given error code.
 */
using Brazenwings.Engine;

namespace Brazenwings.Server.Tests;

public class AccountTests
{
    /// <summary>
    /// A credential is a player id, a dot and a secret; only the part before the dot comes back as
    /// `GamesServiceId`.
    /// </summary>
    const string GsA = "gsplayerA.aaaaaaaaaaaaaaaaaaaaaaaa";
    const string GsB = "gsplayerB.bbbbbbbbbbbbbbbbbbbbbbbb";

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_device_login_creates_the_account_once_and_finds_it_again(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var first = await host.NewClient().LoginAs("device-1");
        // Moving the host's clock separates the two times: the creation time must stay at the
        // first login while the last login follows the clock.
        host.UtcNow = host.UtcNow.AddHours(3);
        var client = host.NewClient();
        var second = await client.LoginAs("device-1");

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.Equal(first.CreatedUtc, second.CreatedUtc);
        Assert.Equal(host.UtcNow, second.LastLoginUtc);
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
        Assert.True(client.IsLoggedIn);
        Assert.NotEqual(first.PlayerId, (await host.NewClient().LoginAs("device-2")).PlayerId);
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_login_answers_the_player_data(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var client = host.NewClient();
        await client.LoginAs("device-1");
        (await client.UpdatePlayerDataAsync(new Dictionary<string, string> { ["LoginFlag"] = "UseGPGS" })).Ok();

        var again = await host.NewClient().LoginAs("device-1");
        // Read through the first client after the second login, so its earlier session must still
        // be accepted. Of the two keys asked for, the one never stored is left out of the answer
        // rather than returned empty.
        var read = (await client.GetPlayerDataAsync(["LoginFlag", "Other"])).Ok();

        Assert.Equal("UseGPGS", again.PlayerData["LoginFlag"].Value);
        Assert.Equal("UseGPGS", Assert.Single(read).Value.Value);
    }

    /// <summary>
    /// Repeating the same link succeeds. A second id on a linked account gives
    /// `AccountAlreadyLinked`, and an id held by another account gives
    /// `LinkedAccountAlreadyClaimed`.
    /// </summary>
    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Linking_follows_the_two_link_errors(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var a = host.NewClient();
        var aId = (await a.LoginAs("device-a")).PlayerId;
        var b = host.NewClient();
        await b.LoginAs("device-b");

        (await a.LinkGamesServiceAsync(GsA)).Ok();
        (await a.LinkGamesServiceAsync(GsA)).Ok();
        (await a.LinkGamesServiceAsync(GsB)).Fails(BackendErrorCode.AccountAlreadyLinked);
        (await b.LinkGamesServiceAsync(GsA)).Fails(BackendErrorCode.LinkedAccountAlreadyClaimed);

        // Client b was on its own account until now; the service login moves it to a's, since that
        // is where the id is linked.
        var viaService = await b.LoginWithGamesServiceAsync(GsA);
        Assert.Equal(aId, viaService.Ok().PlayerId);
        Assert.Equal("gsplayerA", viaService.Value.GamesServiceId);
        Assert.Equal("gsplayerA", (await host.NewClient().LoginAs("device-a")).GamesServiceId);
    }

    /// <summary>
    /// The four cases in order: a known id with another secret, no secret, a secret that is too
    /// short, and a well-formed credential nobody linked. The malformed ones are refused as bad
    /// parameters, before any question of whether the account exists.
    /// </summary>
    [Theory]
    [InlineData("gsplayerA.wrongwrongwrongwrongwrong", BackendErrorCode.InvalidCredentials)]
    [InlineData("gsplayerA", BackendErrorCode.InvalidParams)]
    [InlineData("gsplayerA.short", BackendErrorCode.InvalidParams)]
    [InlineData("gsplayerZ.zzzzzzzzzzzzzzzzzzzzzzzz", BackendErrorCode.AccountNotFound)]
    public async Task A_games_service_login_needs_the_credential_first_seen(string credential, BackendErrorCode expected)
    {
        await using var host = await TestHost.Start(HostKind.InProcess);
        var a = host.NewClient();
        await a.LoginAs("device-a");
        (await a.LinkGamesServiceAsync(GsA)).Ok();

        var client = host.NewClient();
        (await client.LoginWithGamesServiceAsync(credential)).Fails(expected);
        Assert.False(client.IsLoggedIn);
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Logins_refuse_a_wrong_title_or_a_malformed_device(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var client = host.NewClient();
        (await client.LoginWithDeviceAsync(Logins.Device(""))).Fails(BackendErrorCode.InvalidParams);
        (await client.LoginWithDeviceAsync(Logins.Device(new string('x', 129)))).Fails(BackendErrorCode.InvalidParams);
        // The device id sent next is well formed, so the title is the one thing wrong and the
        // error code must name it.
        client.TitleId = "OTHER";
        (await client.LoginWithDeviceAsync(Logins.Device("device-1"))).Fails(BackendErrorCode.InvalidTitleId);
        Assert.False(client.IsLoggedIn);
    }

    /// <summary>
    /// With `CreateAccount` off, an unknown device gets an error instead of the new account that
    /// `LoginAs` would have received.
    /// </summary>
    [Fact]
    public async Task A_device_login_without_create_finds_no_account()
    {
        await using var host = await TestHost.Start(HostKind.InProcess);
        var r = await host.NewClient().LoginWithDeviceAsync(Logins.Device("new") with { CreateAccount = false });
        r.Fails(BackendErrorCode.AccountNotFound);
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Title_data_comes_from_the_data_folder(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        // Written after the host has started, so the values must be read from the folder without a
        // restart. The file name without its extension is the key.
        File.WriteAllText(Path.Combine(host.DataFolder, "title", "ScenarioDate.txt"), "20260601");
        File.WriteAllText(Path.Combine(host.DataFolder, "title", "Points.txt"), """[{"ID":"SAM","PT":"150"}]""");
        var client = host.NewClient();
        await client.LoginAs("device-1");

        var data = (await client.GetTitleDataAsync(["ScenarioDate", "Points", "FreeScenarios"])).Ok();

        // Three keys were asked for; `FreeScenarios` has no file and is missing from the answer
        // without making the call fail.
        Assert.Equal(2, data.Count);
        Assert.Equal("20260601", data["ScenarioDate"]);
        Assert.Contains("\"PT\":\"150\"", data["Points"]);
    }
}
