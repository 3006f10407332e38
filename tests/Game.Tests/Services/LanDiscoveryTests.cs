/*
 * Exercises a service that finds game hosts by UDP: a host announces itself, a searcher records
 * what it hears and joins a ready host. Each service is bound to its own loopback address, so
 * several can use the one discovery port on one machine. Datagrams arrive on a socket thread in
 * real time and are queued, while the service handles them as frames are stepped. The tests
 * therefore wait for the queue first and call Frames afterwards. Sockets must be closed in
 * Dispose, because the next test binds the same port.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brazenwings.Game.Tests.Services;

/// <summary>Discovery between loopback addresses on the real port: nothing leaves the machine.</summary>
public class LanDiscoveryTests : EngineFrameTest
{
    readonly List<LANBroadcastService> services = [];
    readonly List<UdpClient> senders = [];

    LANBroadcastService Service(string own, string announceTo = "127.0.0.1")
    {
        // The addresses are set before the object's first frame, and the tests step a frame before
        // starting a role. The default announce address is that of the searcher, in place of a
        // broadcast.
        var s = new GameObject("LAN " + own).AddComponent<LANBroadcastService>();
        s.BindAddress = own;
        s.OwnAddress = own;
        s.AnnounceAddress = announceTo;
        services.Add(s);
        return s;
    }

    /// <summary>Sends one datagram to the searcher's port from a socket of the given loopback address.</summary>
    void SendFrom(string from, string text)
    {
        // Port 0 lets the system choose a free source port; the source address is what the
        // searcher records as the sender. The socket stays open until Dispose.
        var client = new UdpClient(new IPEndPoint(IPAddress.Parse(from), 0));
        senders.Add(client);
        var bytes = Encoding.ASCII.GetBytes(text);
        client.Send(bytes, bytes.Length, new IPEndPoint(IPAddress.Loopback, LANBroadcastService.Port));
    }

    /// <summary>Waits, without stepping frames, until the socket thread has queued this many datagrams.</summary>
    static void WaitForQueued(LANBroadcastService s, int count)
    {
        // The deadline is wall-clock time because game time stands still here. The final check
        // fails on a timeout and also when more datagrams than expected were queued.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (s.QueuedDatagrams < count && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.Equal(count, s.QueuedDatagrams);
    }

    /// <summary>Steps frames of 0.1 s, with a little real time for the socket threads, until done or 10 s of game time.</summary>
    static void FramesUntil(Func<bool> done)
    {
        // Running out of frames raises nothing, so the caller has to assert the outcome itself.
        for (var i = 0; i < 100 && !done(); i++)
        {
            Frames(1, 0.1f);
            Thread.Sleep(3);
        }
    }

    public override void Dispose()
    {
        // Skips components the engine has already destroyed, and runs before the base class resets
        // the engine.
        foreach (var s in services) if (s != null) s.StopBroadCasting();
        foreach (var c in senders) c.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_host_at_127_0_0_2_is_joined_by_a_searcher_at_127_0_0_1()
    {
        var host = Service("127.0.0.2");
        var searcher = Service("127.0.0.1");
        Frames();
        var joined = new List<string>();
        var startAsked = 0;
        host.StartAnnounceBroadCasting();
        searcher.StartSearchBroadCasting(joined.Add, () => startAsked++);
        Assert.Equal((LANBroadcastService.enuState.Announcing, "Announcing we are a server..."), (host.State, host.Message));
        Assert.Equal((LANBroadcastService.enuState.Searching, "Searching for other players..."), (searcher.State, searcher.Message));

        // The host's first announcement is due after about one second of game time, so this takes
        // some ten frames or more.
        FramesUntil(() => joined.Count > 0);
        Assert.Equal(["127.0.0.2"], joined);
        Assert.Equal((LANBroadcastService.enuState.NotActive, "We will join"), (searcher.State, searcher.Message));
        // Finding a host ends the search without calling the start-server callback, which the
        // service still holds. The host goes on announcing until it is stopped itself.
        Assert.Equal(0, startAsked);
        Assert.True(searcher.HasStartServerCallback);
        Assert.Equal(LANBroadcastService.enuState.Announcing, host.State);

        host.StopBroadCasting();
        Assert.Equal((LANBroadcastService.enuState.NotActive, "Announcements stopped."), (host.State, host.Message));
    }

    [Fact]
    public void Own_and_empty_datagrams_are_dropped_and_a_not_ready_player_is_recorded_but_never_joined()
    {
        var searcher = Service("127.0.0.1");
        Frames();
        var joined = new List<string>();
        searcher.StartSearchBroadCasting(joined.Add, () => { });
        SendFrom("127.0.0.1", "iamaserver58");
        SendFrom("127.0.0.5", "");
        SendFrom("127.0.0.4", "wanttobeaserver58");
        // Three datagrams are sent and one is queued: the searcher's own and the empty one are
        // discarded before the queue. The short sleep gives a late one the chance to show up
        // before the frame.
        WaitForQueued(searcher, 1);
        Thread.Sleep(50);
        Frames();
        Assert.Empty(joined);
        var heard = Assert.Single(searcher.ReceivedMessages);
        // The recorded time is that of the frame that took the datagram from the queue.
        Assert.Equal(("127.0.0.4", false, Time.time), (heard.strIP, heard.bIsReady, heard.fTime));
    }

    [Fact]
    public void Of_two_ready_hosts_heard_in_one_window_the_first_recorded_is_joined()
    {
        var searcher = Service("127.0.0.1");
        Frames();
        var joined = new List<string>();
        searcher.StartSearchBroadCasting(joined.Add, () => { });
        SendFrom("127.0.0.3", "iamaserver58");
        // Waiting between the sends fixes the order of arrival, and with no frame in between both
        // are handled in the same one. The first sender has the higher address, so arrival decides
        // and not the number.
        WaitForQueued(searcher, 1);
        SendFrom("127.0.0.2", "iamaserver58");
        WaitForQueued(searcher, 2);
        Frames();
        Assert.Equal(["127.0.0.3"], joined);
    }

    [Fact]
    public void A_window_of_five_seconds_without_a_ready_host_shows_the_waiting_text_and_starts_again_empty()
    {
        var searcher = Service("127.0.0.1");
        Frames();
        // Both callbacks fail the test, since a player who is not ready must lead neither to a
        // join nor to a request to start a server.
        searcher.StartSearchBroadCasting(_ => Assert.Fail("nobody is ready"), () => Assert.Fail("no election"));
        SendFrom("127.0.0.4", "wanttobeaserver58");
        WaitForQueued(searcher, 1);
        Frames(1, 0.1f);
        Assert.Single(searcher.ReceivedMessages);

        // 0.1 s frames: more than 5 s after the search began comes at the 50th or 51st (float sums).
        Frames(48, 0.1f);
        // 49 frames make 4.9 s, still inside the window; two more make 5.1 s and cross its end
        // whichever way the sums round.
        Assert.Equal("Searching for other players...", searcher.Message);
        Frames(2, 0.1f);
        Assert.Equal(("Found server. Waiting for server to get ready...", LANBroadcastService.enuState.Searching),
            (searcher.Message, searcher.State));
        Assert.Empty(searcher.ReceivedMessages);

        // The next window still hears a host.
        var joined = new List<string>();
        // Starting the search again replaces the failing join callback with one that collects
        // addresses.
        searcher.StartSearchBroadCasting(joined.Add, () => { });
        SendFrom("127.0.0.2", "iamaserver58");
        WaitForQueued(searcher, 1);
        Frames();
        Assert.Equal(["127.0.0.2"], joined);
    }

    [Fact]
    public void A_host_announces_once_a_second_of_game_time_from_the_discovery_port()
    {
        // A plain socket takes the searcher's place, so the raw text and the sender's endpoint can
        // be checked.
        using var listener = new UdpClient(new IPEndPoint(IPAddress.Parse("127.0.0.1"), LANBroadcastService.Port));
        var host = Service("127.0.0.2");
        Frames();
        host.StartAnnounceBroadCasting();
        // 0.9 s of game time is too short for an announcement; the sleep lets one sent too early
        // arrive and be noticed.
        Frames(9, 0.1f);
        Thread.Sleep(20);
        Assert.Equal(0, listener.Available);
        // Sent at the 10th or 11th frame and one second later: two within 25 frames.
        Frames(16, 0.1f);
        var got = new List<(string text, IPEndPoint from)>();
        var until = DateTime.UtcNow.AddSeconds(5);
        while (got.Count < 2 && DateTime.UtcNow < until)
        {
            // Receive blocks while nothing is there, so the loop polls Available to keep to its
            // deadline.
            if (listener.Available == 0) { Thread.Sleep(2); continue; }
            IPEndPoint? from = null;
            var bytes = listener.Receive(ref from);
            got.Add((Encoding.ASCII.GetString(bytes), from!));
        }
        Assert.Equal(2, got.Count);
        Assert.All(got, g => Assert.Equal(("iamaserver58", "127.0.0.2:22043"), (g.text, g.from.ToString())));
    }

    [Fact]
    public void Stopping_frees_the_port_and_starting_the_other_role_restarts_the_socket()
    {
        var service = Service("127.0.0.1");
        Frames();
        service.StartSearchBroadCasting(_ => { }, () => { });
        // Switches role without a stop in between; the service must give up its search socket
        // before it can bind the port again.
        service.StartAnnounceBroadCasting();
        Assert.Equal(LANBroadcastService.enuState.Announcing, service.State);
        // Binding the port is used as a probe: it throws while the service holds it, and the empty
        // using blocks below pass once it is free.
        Assert.Throws<SocketException>(() => new UdpClient(new IPEndPoint(IPAddress.Loopback, LANBroadcastService.Port)));

        service.StopBroadCasting();
        Assert.Equal("Announcements stopped.", service.Message);
        using (new UdpClient(new IPEndPoint(IPAddress.Loopback, LANBroadcastService.Port))) { }

        service.StartSearchBroadCasting(_ => { }, () => { });
        service.StopBroadCasting();
        Assert.Equal(("Search stopped.", LANBroadcastService.enuState.NotActive), (service.Message, service.State));
        using (new UdpClient(new IPEndPoint(IPAddress.Loopback, LANBroadcastService.Port))) { }
    }

    [Theory]
    [InlineData("not-an-address")]
    [InlineData("::1")]
    public void Without_an_own_IPv4_address_the_error_is_logged_and_discovery_stays_off(string own)
    {
        var service = Service("127.0.0.1");
        // One value is no address at all, the other is valid but IPv6. The bind address stays
        // usable, so the refusal comes from the own address, and the last bind shows that no
        // socket was left open.
        service.OwnAddress = own;
        Frames();
        service.StartAnnounceBroadCasting();
        service.StartSearchBroadCasting(_ => { }, () => { });
        Assert.Equal(LANBroadcastService.enuState.NotActive, service.State);
        Assert.Contains(Errors, e => e.Contains("IPv4", StringComparison.Ordinal));
        using (new UdpClient(new IPEndPoint(IPAddress.Loopback, LANBroadcastService.Port))) { }
    }

    [Fact]
    public void By_default_the_own_address_is_the_first_IPv4_address_of_the_machine()
    {
        // Built without the Service helper, which would overwrite the defaults under test, and
        // added to the list by hand for the clean-up.
        var service = new GameObject("LAN").AddComponent<LANBroadcastService>();
        services.Add(service);
        Frames();
        Assert.Equal(("0.0.0.0", "255.255.255.255"), (service.BindAddress, service.AnnounceAddress));
        string expected;
        // On a machine without an IPv4 address the lookup throws, and the service is then expected
        // to hold an empty address.
        try { expected = Master.GetLocalIPAddress(); }
        catch (InvalidOperationException) { expected = ""; }
        Assert.Equal(expected, service.MyIp);
    }
}
