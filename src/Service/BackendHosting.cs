using Brazenwings.Engine;

namespace Brazenwings.Service;

/// <summary>Makes the game's backend client: HTTP to a server when an address is given, else the in-process service.</summary>
public static class BackendHosting
{
    /// <param name="serviceAddress">"http://..." or "https://..."; null or empty for the in-process service.</param>
    /// <param name="userDataFolder">The game's user data folder; the in-process database goes to its "service" folder.</param>
    /// <param name="dataFolder">Published files and title data of the in-process service (packaged assets/Web).</param>
    public static IBackendClient CreateClient(string? serviceAddress, string userDataFolder, string? dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(serviceAddress)) return new HttpBackendClient(serviceAddress.Trim());
        var service = new BackendService(new ServiceOptions
        {
            DatabaseFolder = Path.Combine(userDataFolder, "service"),
            DataFolder = dataFolder,
        });
        return new InProcessBackendClient(service);
    }
}
