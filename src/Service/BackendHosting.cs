using Brazenwings.Engine;

namespace Brazenwings.Service;

/// <summary>Makes the game's backend client: HTTP to a server when an address is given, else the in-process service.</summary>
public static class BackendHosting
{
    /// <param name="serviceAddress">"http://..." or "https://..."; null or empty for the in-process service.</param>
    /// <param name="userDataFolder">The game's user data folder; the in-process database goes to its "service" folder.</param>
    /// <param name="dataFolder">Published files and title data of the in-process service (packaged assets/Web).</param>
    public static IBackendClient CreateClient(string? serviceAddress, string userDataFolder, string? dataFolder) =>
        string.IsNullOrWhiteSpace(serviceAddress)
            ? CreateInProcess(userDataFolder, dataFolder).Client
            : new HttpBackendClient(serviceAddress.Trim());

    /// <summary>The in-process service with its client and the web handler that answers its base addresses.</summary>
    public static InProcessHost CreateInProcess(string userDataFolder, string? dataFolder)
    {
        var service = new BackendService(new ServiceOptions
        {
            DatabaseFolder = Path.Combine(userDataFolder, "service"),
            DataFolder = dataFolder,
        });
        return new InProcessHost(service, new InProcessBackendClient(service, ownsService: true));
    }
}

public static class BackendInstall
{
    /// <summary>
    /// Wires the game at start: <see cref="Backend.Client"/> and, for the in-process service, the web transport,
    /// so that requests to <paramref name="webBaseAddresses"/> (the game's base addresses) are answered offline.
    /// </summary>
    public static IBackendClient Install(string? serviceAddress, string userDataFolder, string? dataFolder, params Uri[] webBaseAddresses)
    {
        if (!string.IsNullOrWhiteSpace(serviceAddress))
        {
            var http = new HttpBackendClient(serviceAddress.Trim());
            Backend.FilesAddress = new Uri(http.BaseAddress, BackendWire.FilesPrefix).AbsoluteUri.TrimEnd('/');
            return Backend.Client = http;
        }
        if (webBaseAddresses.Length == 0) webBaseAddresses = [new Uri(Backend.DefaultFilesAddress + "/")];
        Backend.FilesAddress = webBaseAddresses[0].AbsoluteUri.TrimEnd('/');
        var host = BackendHosting.CreateInProcess(userDataFolder, dataFolder);
        WebRequest.MessageHandler = host.CreateWebHandler(webBaseAddresses, new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
        });
        return Backend.Client = host.Client;
    }

    /// <summary>
    /// The game's start-up wiring from its settings: a self-hosted service when the environment variable
    /// BRAZENWINGS_SERVICE or the stored "ServiceAddress" names one, else the in-process service over the user
    /// data folder with the packaged files of assets/Web.
    /// </summary>
    public static IBackendClient InstallFromSettings(params Uri[] webBaseAddresses)
    {
        var address = Backend.AddressFromEnvironment();
        if (address is null)
        {
            var stored = PlayerPrefs.GetString(Backend.AddressPreference, "").Trim();
            if (stored.Length > 0) address = stored;
        }
        var assets = Resources.AssetsFolder;
        return Install(address, Application.persistentDataPath, assets is null ? null : Path.Combine(assets, "Web"), webBaseAddresses);
    }
}

public sealed record InProcessHost(BackendService Service, InProcessBackendClient Client)
{
    public InProcessWebHandler CreateWebHandler(IEnumerable<Uri> baseAddresses, HttpMessageHandler network) =>
        new(Service, baseAddresses, () => Client.SessionTicket, network);
}
