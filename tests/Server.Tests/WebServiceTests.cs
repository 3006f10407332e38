/*
 * Sends the game's plain web requests for files, uploads and ratings, and checks status and body
 * on both hosts. Open pairs a TestHost with an HttpClient: for the real server an ordinary one,
 * for the in-process host one whose InProcessWebHandler answers below a base address and passes
 * other requests to Network. Send builds the address and adds the player's ticket, so the same
 * test body serves both kinds. The player logs in through the backend client, and the web requests
 * then borrow that session's ticket.
 */
using System.Net;
using Brazenwings.Engine;
using Brazenwings.Service;

namespace Brazenwings.Server.Tests;

/// <summary>
/// The game's plain web requests (published files and the scenario web service below its base address),
/// answered by the real server and, offline, by the in-process web handler: the same answers from both.
/// </summary>
public class WebServiceTests
{
    /// <summary>
    /// Takes the place of the real network behind the in-process handler. It records the address
    /// and answers 202 with a fixed body, so a test can tell that a request was passed on.
    /// </summary>
    sealed class Network : HttpMessageHandler
    {
        public readonly List<Uri> Seen = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Seen.Add(request.RequestUri!);
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.Accepted) { Content = new StringContent("from the network") });
        }
    }

    sealed class Web : IAsyncDisposable
    {
        public required TestHost Host;
        public required HttpClient Http;
        public required Uri Base;
        public required IBackendClient Player;
        /// <summary>
        /// Wired in for the in-process kind only; with the real server this default instance sees
        /// no requests.
        /// </summary>
        public Network Network = new();

        public async ValueTask DisposeAsync()
        {
            // The HTTP client goes first because its handler may still use the host's service.
            Http.Dispose();
            await Host.DisposeAsync();
        }
    }

    static async Task<Web> Open(HostKind kind)
    {
        var host = await TestHost.Start(kind);
        var player = host.NewClient();
        if (kind == HostKind.Http)
            return new Web { Host = host, Http = new HttpClient(), Base = new Uri(host.Address!, BackendWire.FilesPrefix), Player = player };
        var network = new Network();
        // No server is started at this address; it is the prefix for which the handler answers by
        // itself.
        var baseUri = new Uri("http://127.0.0.1:5080/files/");
        // The ticket is passed as a callback, so a login or a change of player after Open takes
        // effect on the next request.
        var handler = new InProcessWebHandler(host.Service!, [baseUri], () => player.SessionTicket, network);
        return new Web { Host = host, Http = new HttpClient(handler), Base = baseUri, Player = player, Network = network };
    }

    static FormUrlEncodedContent Form(params (string, string)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));

    static async Task<(HttpStatusCode, string)> Send(Web web, HttpMethod method, string name, HttpContent? content = null, bool ticket = true)
    {
        using var request = new HttpRequestMessage(method, new Uri(web.Base, name)) { Content = content };
        if (ticket && web.Player.SessionTicket is { } t) request.Headers.Add(BackendWire.TicketHeader, t);
        using var response = await web.Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Campaign_lists_and_configuration_are_served_below_the_base_address(HostKind kind)
    {
        await using var web = await Open(kind);
        File.WriteAllText(Path.Combine(web.Host.DataFolder, "cfg_test.txt"), "[{\"a\":1}]");

        Assert.Equal((HttpStatusCode.OK, "[{\"a\":1}]"), await Send(web, HttpMethod.Get, "cfg_test.txt"));
        Assert.Equal(HttpStatusCode.NotFound, (await Send(web, HttpMethod.Get, "scenarios9999.txt")).Item1);
        // The slashes are escaped because Uri would resolve plain ../ segments before sending, and
        // the service would never see the attempt to leave the folder.
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(web, HttpMethod.Get, "..%2F..%2Fsecret.txt")).Item1);
    }

    [Theory, MemberData(nameof(TestHost.Kinds), MemberType = typeof(TestHost))]
    public async Task Publishing_and_rating_keep_their_form_fields_and_need_a_ticket(HostKind kind)
    {
        await using var web = await Open(kind);
        var me = (await web.Player.LoginAs("author")).PlayerId;
        // Builds a new form per call, since Send disposes the request and its content with it. The
        // difficulty uses a decimal comma, which the service has to accept.
        FormUrlEncodedContent Upload() => Form(("id", "s9"), ("version", "300"), ("title", "Fjord"), ("deviceid", me), ("username", "pilot"),
            ("difficulty", "2,25"), ("groundelements", "5"), ("airelements", "0"), ("area", "3"), ("content", Scenarios.Content("s9")));

        // Skipped in-process, where the handler supplies the session's ticket itself and leaving
        // out the header would not make the request anonymous.
        if (kind == HostKind.Http)
            Assert.Equal(HttpStatusCode.Unauthorized, (await Send(web, HttpMethod.Post, "insert.php", Upload(), ticket: false)).Item1);
        Assert.Equal((HttpStatusCode.OK, "OK"), await Send(web, HttpMethod.Post, "insert.php", Upload()));
        // The author is still logged in here, and authors may not rate their own scenario; hence
        // the switch to a second player.
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(web, HttpMethod.Post, "rate.php", Form(("id", "s9"), ("stars", "5"), ("rates", "1")))).Item1);
        await web.Player.LoginAs("voter");
        Assert.Equal((HttpStatusCode.OK, "OK"), await Send(web, HttpMethod.Post, "rate.php", Form(("id", "s9"), ("stars", "3"), ("rates", "1"))));
        // The second vote sends 2 stars with rates 0 after 3 stars with rates 1. The stars add up,
        // 3 + 2 = 5, which is the s9;5 read back below.
        Assert.Equal((HttpStatusCode.OK, "OK"), await Send(web, HttpMethod.Post, "rate.php", Form(("id", "s9"), ("stars", "2"), ("rates", "0"))));
        await web.Player.LoginAs("author");
        Assert.Equal((HttpStatusCode.OK, "s9;5\n"), await Send(web, HttpMethod.Post, "getrates.php", Form(("deviceid", me))));
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(web, HttpMethod.Post, "getrates.php", Form(("deviceid", "someone-else")))).Item1);
        // The author is logged in again and would get 403 for a well-formed vote, so 400 shows
        // that the unreadable star count is refused first.
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(web, HttpMethod.Post, "rate.php", Form(("id", "s9"), ("stars", "many"), ("rates", "1")))).Item1);
    }

    [Fact]
    public async Task Offline_other_addresses_still_reach_the_network()
    {
        await using var web = await Open(HostKind.InProcess);
        var (status, body) = await Send(web, HttpMethod.Get, "http://example.invalid/banner.png");
        Assert.Equal((HttpStatusCode.Accepted, "from the network"), (status, body));
        // Single also proves that the request was passed on exactly once.
        Assert.Equal(new Uri("http://example.invalid/banner.png"), Assert.Single(web.Network.Seen));
    }

    [Fact]
    public async Task Offline_the_web_calls_use_the_logged_in_players_ticket()
    {
        await using var web = await Open(HostKind.InProcess);
        var upload = Form(("id", "s1"), ("version", "1"), ("title", "t"), ("deviceid", "x"), ("username", "u"),
            ("difficulty", "1"), ("groundelements", "1"), ("airelements", "1"), ("area", "1"), ("content", Scenarios.Content("s1")));
        // Nobody has logged in yet, so the handler's callback has no ticket to give either.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(web, HttpMethod.Post, "insert.php", upload, ticket: false)).Item1);

        var me = (await web.Player.LoginAs("author")).PlayerId;
        var mine = Form(("id", "s1"), ("version", "1"), ("title", "t"), ("deviceid", me), ("username", "u"),
            ("difficulty", "1"), ("groundelements", "1"), ("airelements", "1"), ("area", "1"), ("content", Scenarios.Content("s1")));
        // Still sent without a header; it succeeds because the handler now finds the ticket of the
        // logged-in player.
        Assert.Equal((HttpStatusCode.OK, "OK"), await Send(web, HttpMethod.Post, "insert.php", mine, ticket: false));
    }
}
