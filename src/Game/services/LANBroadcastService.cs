using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brazenwings.Game;

/// <summary>
/// Finds another player on the local network by UDP on port 22043. A host announces "iamaserver58" once a
/// second; a searcher records what it hears and hands the first ready host's address to its join callback.
/// Searchers send nothing and elect no host: a window of 5 s without a ready host only starts a new window.
/// Datagrams arrive on a socket thread and reach the main thread through a queue drained each frame.
/// </summary>
public sealed class LANBroadcastService : MonoBehaviour
{
    public enum enuState { NotActive = 0, Searching = 1, Announcing = 2 }

    public delegate void delJoinServer(string ip);
    public delegate void delStartServer();

    /// <summary>One announcement heard: the game time of the frame it reached, the sender and whether it is ready.</summary>
    public readonly record struct ReceivedMessage(float fTime, string strIP, bool bIsReady);

    public const int Port = 22043;
    public const string strServerReady = "iamaserver58";
    public const string strServerNotReady = "wanttobeaserver58";

    public const string MessageSearching = "Searching for other players...";
    public const string MessageSearchStopped = "Search stopped.";
    public const string MessageJoin = "We will join";
    public const string MessageAnnouncing = "Announcing we are a server...";
    public const string MessageAnnouncementsStopped = "Announcements stopped.";
    public const string MessageWaiting = "Found server. Waiting for server to get ready...";

    /// <summary>The local address the socket is bound to; a setting, any address by default.</summary>
    public string BindAddress = "0.0.0.0";

    /// <summary>Where a host sends its announcements; a setting, the broadcast address by default.</summary>
    public string AnnounceAddress = "255.255.255.255";

    /// <summary>This device's address, whose datagrams are its own; a setting, empty: the first IPv4 address.</summary>
    public string OwnAddress = "";

    public float fIntervalMessageSending = 1f;
    public float fTimeMessagesLive = 3f;
    public float fTimeToSearch = 5f;

    string strMessage = "";
    enuState currentState = enuState.NotActive;
    UdpClient? objUDPClient;
    CancellationTokenSource? receiving;
    readonly List<ReceivedMessage> lstReceivedMessages = [];
    delJoinServer? delWhenServerFound;
    // Kept for an election between searchers, which this game does not hold.
    delStartServer? delWhenServerMustStarted;
    float fTimeLastMessageSent;
    float fTimeSearchStarted;
    string myIp = "";
    float currentTime;

    // Datagrams from the socket thread, tagged with the socket they came through so a restart drops stale ones.
    readonly ConcurrentQueue<(int socket, string ip, bool ready)> inbox = new();
    int socketNumber;

    public string Message => strMessage;
    public enuState State => currentState;
    public IReadOnlyList<ReceivedMessage> ReceivedMessages => lstReceivedMessages;
    public string MyIp => myIp;
    public bool HasStartServerCallback => delWhenServerMustStarted is not null;

    /// <summary>Datagrams heard but not yet taken in by a frame.</summary>
    internal int QueuedDatagrams => inbox.Count;

    void Start()
    {
        ResolveOwnAddress();
        lstReceivedMessages.Clear();
    }

    bool ResolveOwnAddress()
    {
        if (myIp.Length > 0) return true;
        try
        {
            var text = OwnAddress.Trim().Length > 0 ? OwnAddress.Trim() : Master.GetLocalIPAddress();
            if (!IPAddress.TryParse(text, out var own) || own.AddressFamily != AddressFamily.InterNetwork)
            {
                Debug.LogError($"LANBroadcastService: '{text}' is not an IPv4 address");
                return false;
            }
            myIp = own.ToString();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("LANBroadcastService: " + e.Message);
            return false;
        }
    }

    /// <summary>Becomes a host: announces itself once a second.</summary>
    public void StartAnnounceBroadCasting()
    {
        if (!Open()) return;
        currentState = enuState.Announcing;
        strMessage = MessageAnnouncing;
    }

    /// <summary>
    /// Searches for a host. connectToServer gets the first ready host's address: the address a datagram came
    /// from, which any device on the network can claim; it carries no trust.
    /// </summary>
    public void StartSearchBroadCasting(delJoinServer connectToServer, delStartServer startServer)
    {
        delWhenServerFound = connectToServer;
        delWhenServerMustStarted = startServer;
        if (!Open()) return;
        lstReceivedMessages.Clear();
        var client = objUDPClient!;
        var number = socketNumber;
        var own = myIp;
        receiving = new CancellationTokenSource();
        var token = receiving.Token;
        _ = Task.Run(() => ReceiveLoop(client, number, own, token));
        fTimeSearchStarted = Time.time;
        strMessage = MessageSearching;
        currentState = enuState.Searching;
    }

    /// <summary>Stops either role and frees the port.</summary>
    public void StopBroadCasting()
    {
        if (currentState == enuState.Announcing) strMessage = MessageAnnouncementsStopped;
        else if (currentState == enuState.Searching) strMessage = MessageSearchStopped;
        currentState = enuState.NotActive;
        Close();
    }

    bool Open()
    {
        if (currentState != enuState.NotActive) StopBroadCasting();
        Close();
        if (!ResolveOwnAddress())
        {
            Debug.LogError("LANBroadcastService: no own IPv4 address; discovery stays off");
            return false;
        }
        if (!IPAddress.TryParse(BindAddress, out var bind) || bind.AddressFamily != AddressFamily.InterNetwork)
        {
            Debug.LogError($"LANBroadcastService: the bind address '{BindAddress}' is not an IPv4 address");
            return false;
        }
        var client = new UdpClient(AddressFamily.InterNetwork);
        try
        {
            client.EnableBroadcast = true;
            client.Client.Bind(new IPEndPoint(bind, Port));
        }
        catch (SocketException e)
        {
            client.Dispose();
            Debug.LogError($"LANBroadcastService: cannot open UDP {bind}:{Port}: {e.Message}");
            return false;
        }
        objUDPClient = client;
        socketNumber++;
        fTimeLastMessageSent = Time.time;
        return true;
    }

    void Close()
    {
        receiving?.Cancel();
        receiving?.Dispose();
        receiving = null;
        objUDPClient?.Dispose();
        objUDPClient = null;
    }

    async Task ReceiveLoop(UdpClient client, int number, string own, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            UdpReceiveResult result;
            try
            {
                result = await client.ReceiveAsync(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException)
            {
                if (token.IsCancellationRequested) return;
                continue;
            }
            if (result.Buffer.Length == 0) continue;
            var ip = result.RemoteEndPoint.Address.ToString();
            if (ip == own) continue;
            inbox.Enqueue((number, ip, Encoding.ASCII.GetString(result.Buffer) == strServerReady));
        }
    }

    void Update()
    {
        currentTime = Time.time;
        while (inbox.TryDequeue(out var heard))
        {
            if (heard.socket != socketNumber || currentState != enuState.Searching) continue;
            lstReceivedMessages.Add(new ReceivedMessage(currentTime, heard.ip, heard.ready));
        }
        switch (currentState)
        {
            case enuState.Announcing:
                if (currentTime - fTimeLastMessageSent > fIntervalMessageSending)
                {
                    Send(strServerReady);
                    fTimeLastMessageSent = currentTime;
                }
                break;
            case enuState.Searching:
                foreach (var heard in lstReceivedMessages)
                {
                    if (!heard.bIsReady) continue;
                    StopBroadCasting();
                    strMessage = MessageJoin;
                    delWhenServerFound?.Invoke(heard.strIP);
                    return;
                }
                if (currentTime - fTimeSearchStarted > fTimeToSearch)
                {
                    strMessage = MessageWaiting;
                    lstReceivedMessages.Clear();
                    fTimeSearchStarted = currentTime;
                }
                break;
        }
    }

    void Send(string text)
    {
        if (objUDPClient is null) return;
        if (!IPAddress.TryParse(AnnounceAddress, out var to))
        {
            Debug.LogError($"LANBroadcastService: the announce address '{AnnounceAddress}' is not an address");
            return;
        }
        var bytes = Encoding.ASCII.GetBytes(text);
        try
        {
            objUDPClient.Send(bytes, bytes.Length, new IPEndPoint(to, Port));
        }
        catch (SocketException e)
        {
            Debug.LogWarning("LANBroadcastService: announcement not sent: " + e.Message);
        }
    }

    void OnDestroy() => Close();
}
