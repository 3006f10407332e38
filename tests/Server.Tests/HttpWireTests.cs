/*
 * Sends requests to the HTTP host below the level of the game's client, to pin down status codes,
 * error bodies and form fields. Post is the common path: it puts raw content on an endpoint, with
 * a session ticket where one is given, and returns status and body for the test to judge. One test
 * goes lower still and writes bytes to a socket, because HttpClient would not produce a broken
 * chunk. The last two turn to HttpBackendClient itself, for a server that is not there and for
 * addresses it must reject.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Brazenwings.Engine;

namespace Brazenwings.Server.Tests;

/// <summary>What the real server answers to bodies no game client would send.</summary>
public class HttpWireTests
{
    /// <summary>
    /// Goes round HttpBackendClient so that the content reaches the server just as the test wrote
    /// it. A null ticket leaves the header out altogether, and an error status is returned to the
    /// caller, not thrown.
    /// </summary>
    static async Task<(HttpStatusCode Status, string Body)> Post(TestHost host, string path, HttpContent content, string? ticket = null)
    {
        using var raw = new HttpClient { BaseAddress = host.Address };
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        if (ticket is not null) request.Headers.Add(BackendWire.TicketHeader, ticket);
        using var response = await raw.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Declares the text as JSON whatever it holds, so a refusal is due to the body and not to its
    /// media type.
    /// </summary>
    static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Each row gives endpoint, body, expected status and expected error code. InvalidRequest
    /// stands for a body that does not fit the expected shape, such as an array or a number where
    /// text belongs; InvalidParams stands for a readable body with a missing or disallowed value,
    /// such as no deviceId or the name "a b". The 70,000 character id exceeds the size allowed for
    /// JSON and gets its own status.
    /// </summary>
    public static readonly TheoryData<string, string, HttpStatusCode, int> MalformedJson = new()
    {
        { BackendWire.LoginDevice, "{not json", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        { BackendWire.LoginDevice, "[]", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        { BackendWire.LoginDevice, "", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        { BackendWire.LoginDevice, "null", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        { BackendWire.LoginDevice, """{"titleId":"BRZW1","deviceId":42}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        { BackendWire.LoginDevice, """{"titleId":"BRZW1"}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidParams },
        { BackendWire.ExecuteFunction, """{"functionName":"tutorialCompleted","functionParameter":[1,2]}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        { BackendWire.GetPlayerData, """{"names":["a b"]}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidParams },
        { BackendWire.LoginDevice, "{\"deviceId\":\"" + new string('x', 70_000) + "\"}", HttpStatusCode.RequestEntityTooLarge, (int)BackendErrorCode.RequestTooLarge },
        // Duplicate members: which value would count is the parser's guess.
        { BackendWire.LoginDevice, """{"titleId":"BRZW1","deviceId":"a","deviceId":"b","createAccount":true}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        { BackendWire.UpdatePlayerData, """{"data":{"k":"1","k":"2"}}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        { BackendWire.ExecuteFunction, """{"functionName":"updateAircraftPoints","functionParameter":{"aircraft":"F18","aircraft":"A10"}}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidRequest },
        // A name or id with a final line feed ("$" would let it through).
        { BackendWire.LoginDevice, """{"titleId":"BRZW1","deviceId":"device-1\n","createAccount":true}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidParams },
        { BackendWire.GetPlayerData, """{"names":["LoginFlag\n"]}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidParams },
        { BackendWire.LoginGamesService, """{"titleId":"BRZW1","credential":"gsplayerA.aaaaaaaaaaaaaaaaaaaaaaaa\n"}""", HttpStatusCode.BadRequest, (int)BackendErrorCode.InvalidParams },
    };

    [Theory, MemberData(nameof(MalformedJson))]
    public async Task Malformed_and_oversized_json_is_refused_with_an_error_body(string path, string body, HttpStatusCode status, int code)
    {
        await using var host = await TestHost.Start(HostKind.Http);
        // No ticket is sent, even to endpoints that work on a player's data: the expected codes
        // show that a bad body is reported ahead of a missing session.
        var (got, text) = await Post(host, path, Json(body));
        Assert.Equal(status, got);
        // The refusal must itself be readable JSON in the wire format, since clients take the
        // error code and message from it.
        var error = JsonSerializer.Deserialize<BackendWire.Error>(text, BackendWire.Json)!;
        Assert.Equal(code, error.Code);
        Assert.False(string.IsNullOrEmpty(error.ErrorMessage));
    }

    /// <summary>
    /// The second value chooses the branch below. In the reportId row the first value goes unused,
    /// because that branch builds its own id with a line feed.
    /// </summary>
    [Theory]
    [InlineData("s1\n", "id")]
    [InlineData("reportId", "reportId")]
    [InlineData("cfg_google.txt\n", "file")]
    public async Task Ids_and_names_with_a_final_line_feed_are_refused(string value, string where)
    {
        await using var host = await TestHost.Start(HostKind.Http);
        // The file exists, so a refused name cannot be explained by a missing file.
        File.WriteAllText(Path.Combine(host.DataFolder, "cfg_google.txt"), "k=v");
        var client = host.NewClient();
        var login = await client.LoginAs("device-1");
        switch (where)
        {
            // The rest of the upload is the usual valid sample, which leaves the line feed in the
            // id as the cause of the refusal.
            case "id":
                (await client.InsertScenarioAsync(Scenarios.Upload(value, login.PlayerId))).Fails(BackendErrorCode.InvalidParams);
                break;
            case "reportId":
                var args = new System.Text.Json.Nodes.JsonObject { ["aircraft"] = "F18", ["newScore"] = 5, ["type"] = "DOGFIGHT", ["reportId"] = "r1\n" };
                (await client.ExecuteFunctionAsync("updateAircraftPoints", args, true)).Fails(BackendErrorCode.InvalidParams);
                break;
            default:
                using (var raw = new HttpClient { BaseAddress = host.Address })
                {
                    // The clean name must succeed first; only then does the 400 for the same name
                    // with a line feed say something about the name check.
                    Assert.Equal(HttpStatusCode.OK, (await raw.GetAsync("cfg_google.txt")).StatusCode);
                    // Escaping turns the line feed into %0A. Sent raw it could not be part of the
                    // path, because a line feed ends the request line.
                    Assert.Equal(HttpStatusCode.BadRequest, (await raw.GetAsync(Uri.EscapeDataString(value))).StatusCode);
                }
                break;
        }
    }

    [Fact]
    public async Task A_body_that_cannot_be_read_is_a_bad_request_not_a_large_one()
    {
        await using var host = await TestHost.Start(HostKind.Http);
        // A plain socket is needed because HttpClient computes chunk sizes itself and would send a
        // well-formed body.
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(host.Address!.Host, host.Address.Port);
        var stream = tcp.GetStream();
        // A chunked body whose second chunk size is not a number.
        var request = "POST /" + BackendWire.LoginDevice + " HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n" +
                      "Transfer-Encoding: chunked\r\n\r\n2\r\n{\"\r\nZZ\r\n";
        // The first chunk is sound, size 2 with two characters of JSON, so the server has begun to
        // read the body when it meets ZZ, which is not a hexadecimal size.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // The status line alone decides. The ten-second limit turns a server that never answers
        // into a failed test instead of a hanging run.
        var status = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.StartsWith("HTTP/1.1 400", status);
    }

    [Fact]
    public async Task A_body_past_the_server_limit_is_refused()
    {
        await using var host = await TestHost.Start(HostKind.Http);
        var client = host.NewClient();
        var login = await client.LoginAs("device-1");
        // All fields are filled in and the ticket is valid, so only the size can be at fault: the
        // content alone has 2,097,152 characters.
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["id"] = "s1", ["version"] = "1", ["title"] = "t", ["deviceid"] = login.PlayerId, ["username"] = "u",
            ["difficulty"] = "1", ["groundelements"] = "1", ["airelements"] = "1", ["area"] = "1",
            ["content"] = new string('x', 2 * 1024 * 1024),
        });
        // The body is ignored: for a request this large only the status is part of the rule tested
        // here.
        var (status, _) = await Post(host, BackendWire.InsertScenario, form, login.SessionTicket);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
    }

    /// <summary>
    /// The first row has a media type that is no form at all; the second is a proper form whose
    /// version is not a number and which lacks most fields.
    /// </summary>
    [Theory]
    [InlineData("text/plain", "id=1")]
    [InlineData("application/x-www-form-urlencoded", "version=abc&id=s1")]
    public async Task Forms_of_the_wrong_type_or_shape_are_refused(string type, string body)
    {
        await using var host = await TestHost.Start(HostKind.Http);
        var login = await host.NewClient().LoginAs("device-1");
        var (status, _) = await Post(host, BackendWire.InsertScenario, new StringContent(body, Encoding.UTF8, type), login.SessionTicket);
        // Either status counts as a refusal, as the two rows may fail at different stages. The
        // second argument prints the status actually received when neither matches.
        Assert.True(status is HttpStatusCode.BadRequest or HttpStatusCode.UnsupportedMediaType, status.ToString());
    }

    [Fact]
    public async Task The_scenario_service_keeps_its_form_fields()
    {
        await using var host = await TestHost.Start(HostKind.Http);
        var login = await host.NewClient().LoginAs("device-1");
        // These field names are the wire contract of the scenario service. They are spelled out
        // here, not built by the client, so renaming one on the server breaks this test.
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["id"] = "s1", ["version"] = "2", ["title"] = "Strike", ["deviceid"] = login.PlayerId, ["username"] = "pilot",
            ["difficulty"] = "1.5", ["groundelements"] = "3", ["airelements"] = "1", ["area"] = "4", ["content"] = Scenarios.Content("s1"),
        });
        Assert.Equal(HttpStatusCode.OK, (await Post(host, BackendWire.InsertScenario, form, login.SessionTicket)).Status);
        // A second player has to vote, because authors are refused a vote on their own scenario.
        var voter = await host.NewClient().LoginAs("device-2");
        var vote = new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = "s1", ["stars"] = "4", ["rates"] = "1" });
        Assert.Equal(HttpStatusCode.OK, (await Post(host, BackendWire.Rate, vote, voter.SessionTicket)).Status);
        var rates = new FormUrlEncodedContent(new Dictionary<string, string> { ["deviceid"] = login.PlayerId });
        // The author's player id goes into the deviceid field. Each rated scenario takes one line
        // of id, semicolon and average, closed by a line feed, so a single vote of 4 gives
        // "s1;4\n".
        Assert.Equal((HttpStatusCode.OK, "s1;4\n"), await Post(host, BackendWire.GetRates, rates, login.SessionTicket));
    }

    [Fact]
    public async Task The_client_reports_an_unreachable_server_as_a_connection_error()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves a number on
        // which nothing should be listening.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The short timeout bounds the wait on systems that do not refuse the connection at once.
        using var client = new HttpBackendClient($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(2));
        var r = await client.LoginWithDeviceAsync(Logins.Device("device-1"));
        r.Fails(BackendErrorCode.ConnectionError);
        // The error names the endpoint that was called, although no server ever replied, so the
        // client has to fill it in itself.
        Assert.Equal(BackendWire.LoginDevice, r.Error!.ApiEndpoint);
    }

    /// <summary>
    /// Two rows are well-formed addresses with another scheme, the third is no absolute address.
    /// The constructor throws, so a bad setting shows before any request is made.
    /// </summary>
    [Theory]
    [InlineData("ftp://host/")]
    [InlineData("file:///etc/")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_accepted(string address) =>
        Assert.Throws<ArgumentException>(() => new HttpBackendClient(address));
}
