/*
 * Checks that backend calls need a valid ticket and that a ticket gives no rights over another
 * player's data. The first theory runs the table of calls against both hosts with a client that
 * never logged in. The others log in first, then move the host's clock, send a made-up ticket, mix
 * two players or forget the login. Each test starts its own TestHost, so accounts and scores do
 * not leak between them.
 */
using System.Text.Json.Nodes;
using Brazenwings.Engine;

namespace Brazenwings.Server.Tests;

public class TicketTests
{
    /// <summary>
    /// Maps a readable name to a call that returns just its error, or null on success. The theory
    /// passes the name instead of the delegate, so test cases stay plain values that a runner can
    /// list.
    /// </summary>
    static readonly Dictionary<string, Func<IBackendClient, Task<BackendError?>>> Calls = new()
    {
        ["link"] = async c => (await c.LinkGamesServiceAsync("gs1.aaaaaaaaaaaaaaaaaaaa")).Error,
        ["player data"] = async c => (await c.GetPlayerDataAsync(["LoginFlag"])).Error,
        ["write player data"] = async c => (await c.UpdatePlayerDataAsync(new Dictionary<string, string> { ["LoginFlag"] = "DeviceID" })).Error,
        ["read-only data"] = async c => (await c.GetReadOnlyDataAsync(["F18"])).Error,
        ["title data"] = async c => (await c.GetTitleDataAsync(["RemoteConfig"])).Error,
        ["points"] = async c => (await c.ExecuteFunctionAsync("updateAircraftPoints",
            new JsonObject { ["aircraft"] = "F18", ["newScore"] = 10, ["type"] = "DOGFIGHT" }, true)).Error,
        ["tutorial"] = async c => (await c.ExecuteFunctionAsync("tutorialCompleted", null, false)).Error,
        ["upload"] = async c => (await c.InsertScenarioAsync(Scenarios.Upload("s1", "anyone"))).Error,
        ["rates"] = async c => (await c.GetRatesAsync("anyone")).Error,
        ["vote"] = async c => (await c.RateScenarioAsync("s1", 5, 1)).Error,
    };

    /// <summary>
    /// Must stay below Calls: static fields are initialised in textual order, and Build reads
    /// Calls.Keys, which would be a null reference if this ran first. Ten calls on two hosts give
    /// 20 cases.
    /// </summary>
    public static readonly TheoryData<HostKind, string> CallsTimesHosts = Build();

    static TheoryData<HostKind, string> Build()
    {
        var data = new TheoryData<HostKind, string>();
        foreach (var kind in new[] { HostKind.InProcess, HostKind.Http })
            foreach (var call in Calls.Keys) data.Add(kind, call);
        return data;
    }


    [Theory, MemberData(nameof(CallsTimesHosts))]
    public async Task Every_call_is_refused_without_a_ticket(HostKind kind, string call)
    {
        await using var host = await TestHost.Start(kind);
        var error = await Calls[call](host.NewClient());
        // A call that wrongly succeeds returns a null error, which is not equal to the code, so it
        // fails here too.
        Assert.Equal(BackendErrorCode.NotAuthenticated, error?.Error);
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_forged_or_expired_ticket_is_refused(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var client = host.NewClient();
        await client.LoginAs("device-1");
        (await client.GetReadOnlyDataAsync(["F18"])).Ok();

        // The ticket worked just before, so the 25 hours added to the service's clock are the sole
        // cause of the refusal that follows.
        host.UtcNow = host.UtcNow.AddHours(25);
        (await client.GetReadOnlyDataAsync(["F18"])).Fails(BackendErrorCode.NotAuthenticated);

        // A raw request can carry an arbitrary ticket header. The in-process host has no HTTP
        // endpoint to send it to, so this part is limited to the real server.
        if (kind == HostKind.Http)
        {
            using var raw = new HttpClient { BaseAddress = host.Address };
            using var request = new HttpRequestMessage(HttpMethod.Post, BackendWire.GetReadOnlyData)
            {
                Content = new StringContent("""{"names":["F18"]}""", System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Add(BackendWire.TicketHeader, "forged-ticket-forged-ticket-forged-ticket");
            using var response = await raw.SendAsync(request);
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, response.StatusCode);
        }
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_ticket_acts_only_for_its_own_player(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var a = host.NewClient();
        var aId = (await a.LoginAs("device-a")).PlayerId;
        var b = host.NewClient();
        var bId = (await b.LoginAs("device-b")).PlayerId;

        // The order of the uploads matters. Player b first fails to publish in a's name, then a
        // publishes s-of-a, and then b fails to take over that id even under b's own player id.
        await a.AddPoints("F18", 500, "DOGFIGHT");
        (await b.InsertScenarioAsync(Scenarios.Upload("s-of-a", aId))).Fails(BackendErrorCode.Forbidden);
        (await a.InsertScenarioAsync(Scenarios.Upload("s-of-a", aId))).Ok();
        (await b.InsertScenarioAsync(Scenarios.Upload("s-of-a", bId))).Fails(BackendErrorCode.Forbidden);
        (await b.GetRatesAsync(aId)).Fails(BackendErrorCode.Forbidden);

        // The names requested include F18, for which a has just scored, so an empty answer shows
        // that b reads b's own data; a still gets 500.
        Assert.Empty((await b.GetReadOnlyDataAsync(["F18", "DOGFIGHT"])).Ok());
        Assert.Equal("500", (await a.GetReadOnlyDataAsync(["F18"])).Ok()["F18"].Value);
    }

    [Fact]
    public async Task Forgetting_the_login_drops_the_ticket()
    {
        await using var host = await TestHost.Start(HostKind.InProcess);
        var client = host.NewClient();
        await client.LoginAs("device-1");
        // The same call is refused after the client drops its ticket, although the account still
        // exists on the service.
        client.ForgetLogin();
        Assert.False(client.IsLoggedIn);
        (await client.GetReadOnlyDataAsync(["F18"])).Fails(BackendErrorCode.NotAuthenticated);
    }
}
