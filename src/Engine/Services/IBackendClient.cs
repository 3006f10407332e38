using System.Text.Json.Nodes;

namespace Brazenwings.Engine;

/// <summary>
/// The game's one way to the online service. Two implementations speak the same calls: in-process over the
/// service's own logic (the default, so a fresh install plays offline) and HTTP to a self-hosted server.
/// A login keeps the session ticket inside the client; every later call carries it. Calls never throw:
/// a failure is a <see cref="BackendError"/>. Continuations may run on any thread; the game hops back to
/// its main thread itself.
/// </summary>
public interface IBackendClient
{
    /// <summary>Title id sent with the logins.</summary>
    string TitleId { get; set; }

    /// <summary>The client holds a session ticket.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The ticket of the login, for web requests that carry it in <see cref="BackendWire.TicketHeader"/>.</summary>
    string? SessionTicket { get; }

    /// <summary>Drops the session ticket; nothing is sent.</summary>
    void ForgetLogin();

    Task<BackendResult<LoginResult>> LoginWithDeviceAsync(DeviceLoginRequest request);

    /// <summary>Login with a games-service server auth code (the account that owns the games-service account).</summary>
    Task<BackendResult<LoginResult>> LoginWithGamesServiceAsync(string serverAuthCode);

    /// <summary>Login with the other platform's games-service credential.</summary>
    Task<BackendResult<LoginResult>> LoginWithOtherGamesServiceAsync(string credential);

    /// <summary>Links the games-service account of the auth code to the logged-in account (errors 1011, 1012).</summary>
    Task<BackendResult<BackendUnit>> LinkGamesServiceAsync(string serverAuthCode);

    Task<BackendResult<Dictionary<string, UserDataRecord>>> GetPlayerDataAsync(IReadOnlyList<string> keys);

    Task<BackendResult<BackendUnit>> UpdatePlayerDataAsync(IReadOnlyDictionary<string, string> data);

    Task<BackendResult<Dictionary<string, UserDataRecord>>> GetReadOnlyDataAsync(IReadOnlyList<string> keys);

    Task<BackendResult<Dictionary<string, string>>> GetTitleDataAsync(IReadOnlyList<string> keys);

    Task<BackendResult<FunctionResult>> ExecuteFunctionAsync(string functionName, JsonObject? arguments, bool generatePlayStreamEvent);

    /// <summary>A text file the service publishes ("cfg_google.txt", a campaign list "{key}.txt" ...).</summary>
    Task<BackendResult<string>> GetFileAsync(string fileName);

    /// <summary>Publishes one of the player's scenarios ("insert.php").</summary>
    Task<BackendResult<BackendUnit>> InsertScenarioAsync(ScenarioUpload scenario);

    /// <summary>Average ratings of the player's published scenarios ("getrates.php"): "id;stars" lines.</summary>
    Task<BackendResult<string>> GetRatesAsync(string deviceId);

    /// <summary>One vote ("rate.php"): a first vote sends the stars with rates 1, a change the difference with rates 0.</summary>
    Task<BackendResult<BackendUnit>> RateScenarioAsync(string scenarioId, int stars, int rates);
}
