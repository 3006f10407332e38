/*
 * Calls the service's named functions through IBackendClient and checks both the reply and the
 * player data left behind. A typical test starts a TestHost, logs a client in under a device id,
 * executes a function, and reads the totals back with GetReadOnlyDataAsync. Theories fed by
 * TestHost.Kinds repeat the same steps for each kind of host, so the hosts must agree. Where
 * lasting storage matters, the host is restarted and a new client logs in with the same device id
 * to reach the same account.
 */
using System.Text.Json.Nodes;
using Brazenwings.Engine;

namespace Brazenwings.Server.Tests;

static class Functions
{
    /// <summary>
    /// Sends one points report without a reportId, so equal calls add up instead of being taken for
    /// a repeat. The reply's Result holds the aircraft and its new total; it may be null by type,
    /// hence the "!" at the callers.
    /// </summary>
    public static async Task<JsonNode?> AddPoints(this IBackendClient client, string aircraft, long points, string type)
    {
        var r = await client.ExecuteFunctionAsync("updateAircraftPoints",
            new JsonObject { ["aircraft"] = aircraft, ["newScore"] = points, ["type"] = type }, true);
        return r.Ok().Result;
    }
}

public class FunctionTests
{
    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Points_add_to_the_aircraft_and_its_mode_and_survive_a_restart(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var client = host.NewClient();
        await client.LoginAs("device-1");

        Assert.Equal(120, (int)(await client.AddPoints("F18", 120, "DOGFIGHT"))!["newScore"]!);
        // The aircraft's total runs across modes: 120 from the first mode and 30 from this one
        // give the 150 checked below.
        var second = await client.AddPoints("F18", 30, "VEDERUZOVAZIDI");
        await client.AddPoints("A10", 7, "DOGFIGHT");
        Assert.Equal(150, (int)second!["newScore"]!);
        Assert.Equal("F18", (string?)second["aircraft"]);

        await host.Restart();
        // A fresh client and login after the restart make sure that the totals come from the
        // host's storage and not from anything the first client held.
        var again = host.NewClient();
        await again.LoginAs("device-1");
        // F14 and UserTutorialCompleted were never written; asking for them shows that unknown
        // names are left out of the answer, not returned as zero.
        var totals = (await again.GetReadOnlyDataAsync(["F18", "A10", "F14", "DOGFIGHT", "VEDERUZOVAZIDI", "UserTutorialCompleted"])).Ok();

        // The mode counter sums over aircraft: DOGFIGHT is 120 for F18 plus 7 for A10, which makes
        // 127.
        Assert.Equal(new Dictionary<string, string> { ["F18"] = "150", ["A10"] = "7", ["DOGFIGHT"] = "127", ["VEDERUZOVAZIDI"] = "30" },
            totals.ToDictionary(p => p.Key, p => p.Value.Value));
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_completed_tutorial_is_reported_from_then_on(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var client = host.NewClient();
        await client.LoginAs("device-1");
        // Read before the call, so that the key found after the restart can only come from
        // tutorialCompleted.
        Assert.Empty((await client.GetReadOnlyDataAsync(["UserTutorialCompleted"])).Ok());

        var r = (await client.ExecuteFunctionAsync("tutorialCompleted", null, false)).Ok();
        await host.Restart();
        var again = host.NewClient();
        await again.LoginAs("device-1");

        Assert.True((bool)r.Result!["result"]!);
        Assert.True((await again.GetReadOnlyDataAsync(["UserTutorialCompleted"])).Ok().ContainsKey("UserTutorialCompleted"));
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task The_device_switch_check_reports_a_new_device_once(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var first = host.NewClient();
        // Device-a creates the account and ties the games service credential to it; the later
        // steps follow this player id.
        var id = (await first.LoginAs("device-a")).PlayerId;
        (await first.LinkGamesServiceAsync("gsone.secretsecretsecretsecret")).Ok();

        async Task<bool> Check(IBackendClient c, string device) =>
            (bool)(await c.ExecuteFunctionAsync("checkDeviceSwitch", new JsonObject { ["currentDeviceID"] = device }, true)).Ok().Result!["result"]!;

        Assert.False(await Check(first, "device-a"));
        var second = host.NewClient();
        // Device-b first gets a login of its own; the games service login that follows must still
        // lead to the account of device-a.
        await second.LoginAs("device-b");
        Assert.Equal(id, (await second.LoginWithGamesServiceAsync("gsone.secretsecretsecretsecret")).Ok().PlayerId);
        // The first check from device-b answers true, the second false: asking once settles the
        // new device as the current one.
        Assert.True(await Check(second, "device-b"));
        Assert.False(await Check(second, "device-b"));
        // A plain device login from device-b now reaches the linked account, not the one it logged
        // in to before.
        Assert.Equal(id, (await host.NewClient().LoginAs("device-b")).PlayerId);
    }

    /// <summary>
    /// Each row is a label for the test output and the argument object to send. The rows spoil one
    /// member at a time, except the last, which sends none; 99999999999 lies beyond the 32-bit
    /// maximum of 2147483647.
    /// </summary>
    public static readonly TheoryData<string, string> BadPointArguments = new()
    {
        { "unknown aircraft", """{"aircraft":"X99","newScore":10,"type":"DOGFIGHT"}""" },
        { "negative points", """{"aircraft":"F18","newScore":-5,"type":"DOGFIGHT"}""" },
        { "points as text", """{"aircraft":"F18","newScore":"10","type":"DOGFIGHT"}""" },
        { "fractional points", """{"aircraft":"F18","newScore":1.5,"type":"DOGFIGHT"}""" },
        { "huge points", """{"aircraft":"F18","newScore":99999999999,"type":"DOGFIGHT"}""" },
        { "unknown mode", """{"aircraft":"F18","newScore":10,"type":"ARCADE"}""" },
        { "missing aircraft", """{"newScore":10,"type":"DOGFIGHT"}""" },
        { "no arguments", "{}" },
    };

    [Theory, MemberData(nameof(BadPointArguments))]
    public async Task Malformed_point_arguments_are_refused_and_change_nothing(string _, string arguments)
    {
        await using var host = await TestHost.Start(HostKind.InProcess);
        var client = host.NewClient();
        await client.LoginAs("device-1");
        var r = await client.ExecuteFunctionAsync("updateAircraftPoints", JsonNode.Parse(arguments)!.AsObject(), true);
        r.Fails(BackendErrorCode.InvalidParams);
        // Both the aircraft and the mode counter must be absent, so a refusal may not leave a
        // half-finished update, such as a mode total raised for a bad aircraft.
        Assert.Empty((await client.GetReadOnlyDataAsync(["F18", "DOGFIGHT"])).Ok());
    }

    [Fact]
    public async Task An_unknown_function_is_refused()
    {
        await using var host = await TestHost.Start(HostKind.InProcess);
        var client = host.NewClient();
        await client.LoginAs("device-1");
        (await client.ExecuteFunctionAsync("grantEverything", null, false)).Fails(BackendErrorCode.FunctionNotFound);
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Concurrent_point_updates_are_all_counted(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var clients = new List<IBackendClient>();
        for (var i = 0; i < 8; i++)
        {
            var c = host.NewClient();
            // The same device id for all eight clients puts them on one account, so their updates
            // compete for the same counters.
            await c.LoginAs("device-1");
            clients.Add(c);
        }
        await Task.WhenAll(clients.Select((c, i) => Task.Run(async () =>
        {
            // n runs from 0 to 24, which gives 13 even values for F18 and 12 odd ones for F14.
            for (var n = 0; n < 25; n++) await c.AddPoints(n % 2 == 0 ? "F18" : "F14", i + 1, "DOGFIGHT");
        })));

        var totals = (await clients[0].GetReadOnlyDataAsync(["F18", "F14", "DOGFIGHT"])).Ok();
        // Player i adds i + 1 points 13 times to F18 and 12 times to F14.
        Assert.Equal((13 * 36).ToString(), totals["F18"].Value);
        Assert.Equal((12 * 36).ToString(), totals["F14"].Value);
        // The factor 36 is 1 + 2 + ... + 8, the points of all clients in one round. F18 ends at
        // 468, F14 at 432 and the mode at 900, their sum; one lost update would make a total
        // smaller.
        Assert.Equal((25 * 36).ToString(), totals["DOGFIGHT"].Value);
    }
}

public class ScoreReportTests
{
    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task A_report_sent_again_with_its_id_is_counted_once(HostKind kind)
    {
        await using var host = await TestHost.Start(kind);
        var client = host.NewClient();
        await client.LoginAs("device-1");
        // The same arguments as AddPoints plus a reportId, the member by which the service
        // recognises a report it has already counted.
        JsonObject Report(string id, int points) => new() { ["aircraft"] = "F16", ["newScore"] = points, ["type"] = "DOGFIGHT", ["reportId"] = id };

        var first = (await client.ExecuteFunctionAsync("updateAircraftPoints", Report("r-1", 40), true)).Ok();
        // A repeat is answered as a success with the total of 40, so a client that lost the first
        // reply can send again without special handling.
        var again = (await client.ExecuteFunctionAsync("updateAircraftPoints", Report("r-1", 40), true)).Ok();
        var other = (await client.ExecuteFunctionAsync("updateAircraftPoints", Report("r-2", 5), true)).Ok();
        (await client.ExecuteFunctionAsync("updateAircraftPoints", Report("../x", 5), true)).Fails(BackendErrorCode.InvalidParams);

        Assert.Equal(40, (int)first.Result!["newScore"]!);
        Assert.Equal(40, (int)again.Result!["newScore"]!);
        Assert.Equal(45, (int)other.Result!["newScore"]!);
        // The mode counter obeys the same rule: 40 + 5 is 45, with nothing added by the repeat or
        // by the report refused for its id "../x".
        Assert.Equal("45", (await client.GetReadOnlyDataAsync(["DOGFIGHT"])).Ok()["DOGFIGHT"].Value);
    }
}
