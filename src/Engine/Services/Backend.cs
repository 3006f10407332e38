namespace Brazenwings.Engine;

/// <summary>
/// The backend client the game uses, wired once at start by the executable (in-process by default, HTTP when a
/// service address is set). Until then the slot is empty and the game's login reports a failure, never a crash.
/// </summary>
public static class Backend
{
    /// <summary>Environment variable that names a self-hosted service ("http://127.0.0.1:5080").</summary>
    public const string AddressVariable = "BRAZENWINGS_SERVICE";

    /// <summary>Preference key that names a self-hosted service; the environment variable wins.</summary>
    public const string AddressPreference = "ServiceAddress";

    public static IBackendClient? Client { get; set; }

    /// <summary>
    /// Where the service publishes its files and its scenario web service, without the closing "/"
    /// ("http://127.0.0.1:5080/files"); the start scene and the web service client build their addresses on it.
    /// </summary>
    public static string FilesAddress { get; set; } = DefaultFilesAddress;

    public const string DefaultFilesAddress = "http://127.0.0.1:5080/files";

    /// <summary>The address from the environment, or null for the in-process service.</summary>
    public static string? AddressFromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(AddressVariable);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }
}
