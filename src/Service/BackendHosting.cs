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

    /// <summary>
    /// The in-process service with its client and the web handler that answers its base addresses. Never throws
    /// for what the disk holds, so the game always starts: a damaged or unreadable "service.db" is moved aside
    /// under a time stamp and a new one begun; when no file can be used at all (a database from a newer version,
    /// a folder that cannot be written) the service keeps its accounts in memory for this run. Each case is logged.
    /// </summary>
    public static InProcessHost CreateInProcess(string userDataFolder, string? dataFolder)
    {
        var folder = Path.Combine(userDataFolder, "service");
        var service = OpenInProcess(folder, dataFolder);
        return new InProcessHost(service, new InProcessBackendClient(service, ownsService: true));
    }

    static BackendService OpenInProcess(string folder, string? dataFolder)
    {
        ServiceOptions Options(bool inMemory) => new()
        {
            DatabaseFolder = folder,
            DataFolder = dataFolder,
            InMemoryDatabase = inMemory,
            CheckDatabaseOnOpen = true,
        };
        var file = Path.Combine(folder, ServiceOptions.DatabaseFileName);
        try
        {
            return new BackendService(Options(false));
        }
        catch (ServiceDatabaseTooNewException e)
        {
            // A sound file of a newer game: left as it is, for that game to open again.
            Debug.LogError($"[Service] {file}: {e.Message} It is left untouched; the local account lives in memory for this run only.");
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            if (MoveAside(file, e) is not null)
            {
                try
                {
                    return new BackendService(Options(false));
                }
                catch (Exception again) when (again is Microsoft.Data.Sqlite.SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"[Service] No new database could be started at {file}: {again.Message}");
                }
            }
            Debug.LogError($"[Service] The folder {folder} cannot hold the local service database; the local account lives in memory for this run only.");
        }
        return new BackendService(Options(true));
    }

    /// <summary>Renames "service.db" and its log files to "service.db.damaged-{UTC stamp}"; null when there is no file or it cannot move.</summary>
    static string? MoveAside(string file, Exception why)
    {
        if (!File.Exists(file))
        {
            Debug.LogError($"[Service] The local service database cannot be created at {file}: {why.Message}");
            return null;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{file}.damaged-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{file}.damaged-{stamp}-{n}";
        try
        {
            File.Move(file, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Service] The local service database {file} cannot be read ({why.Message}) nor moved aside ({e.Message}).");
            return null;
        }
        Debug.LogError($"[Service] The local service database {file} could not be read ({why.Message}); it was moved to {target} and a new one begun.");
        return target;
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
