using System.Text.Json.Nodes;
using Brazenwings.Engine;

namespace Brazenwings.Service;

/// <summary>
/// The backend client that calls the service in the game's own process: the default, so a fresh install plays
/// offline at once. The ticket rules are the service's own, exactly as over HTTP.
/// </summary>
public sealed class InProcessBackendClient(BackendService service, bool ownsService = false) : IBackendClient, IDisposable
{
    /// <summary>Closes the service when this client made it (the game's own in-process host).</summary>
    public void Dispose()
    {
        if (ownsService) service.Dispose();
    }

    volatile string? ticket;

    public string TitleId { get; set; } = ServiceOptions.DefaultTitleId;
    public bool IsLoggedIn => ticket is not null;
    public string? SessionTicket => ticket;
    public void ForgetLogin() => ticket = null;

    public Task<BackendResult<LoginResult>> LoginWithDeviceAsync(DeviceLoginRequest request) =>
        Login("LoginWithDevice", () => service.LoginWithDevice(request with { TitleId = TitleId }));

    public Task<BackendResult<LoginResult>> LoginWithGamesServiceAsync(string serverAuthCode) =>
        Login("LoginWithGamesService", () => service.LoginWithGamesService(TitleId, serverAuthCode));

    public Task<BackendResult<LoginResult>> LoginWithOtherGamesServiceAsync(string credential) =>
        Login("LoginWithOtherGamesService", () => service.LoginWithOtherGamesService(TitleId, credential));

    public Task<BackendResult<BackendUnit>> LinkGamesServiceAsync(string serverAuthCode) =>
        Call("LinkGamesService", () => service.LinkGamesService(ticket, serverAuthCode));

    public Task<BackendResult<Dictionary<string, UserDataRecord>>> GetPlayerDataAsync(IReadOnlyList<string> keys) =>
        Call("GetUserData", () => service.GetPlayerData(ticket, keys));

    public Task<BackendResult<BackendUnit>> UpdatePlayerDataAsync(IReadOnlyDictionary<string, string> data) =>
        Call("UpdateUserData", () => service.UpdatePlayerData(ticket, data));

    public Task<BackendResult<Dictionary<string, UserDataRecord>>> GetReadOnlyDataAsync(IReadOnlyList<string> keys) =>
        Call("GetUserReadOnlyData", () => service.GetReadOnlyData(ticket, keys));

    public Task<BackendResult<Dictionary<string, string>>> GetTitleDataAsync(IReadOnlyList<string> keys) =>
        Call("GetTitleData", () => service.GetTitleData(ticket, keys));

    public Task<BackendResult<FunctionResult>> ExecuteFunctionAsync(string functionName, JsonObject? arguments, bool generatePlayStreamEvent) =>
        Call("ExecuteFunction", async () =>
        {
            // Through JSON text both ways, as over HTTP: the caller and the service never share a node, and the
            // result reads the same in both hosts (a number node converts to any numeric type).
            var args = arguments is null ? null : JsonNode.Parse(arguments.ToJsonString()) as JsonObject;
            var r = await service.ExecuteFunction(ticket, functionName, args);
            if (r.Ok && r.Value.Result is { } node) r.Value.Result = JsonNode.Parse(node.ToJsonString());
            return r;
        });

    public Task<BackendResult<string>> GetFileAsync(string fileName) => Call(fileName, () => service.GetFile(fileName));

    public Task<BackendResult<BackendUnit>> InsertScenarioAsync(ScenarioUpload scenario) =>
        Call("insert.php", () => service.InsertScenario(ticket, scenario));

    public Task<BackendResult<string>> GetRatesAsync(string deviceId) =>
        Call("getrates.php", () => service.GetRates(ticket, deviceId));

    public Task<BackendResult<BackendUnit>> RateScenarioAsync(string scenarioId, int stars, int rates) =>
        Call("rate.php", () => service.RateScenario(ticket, scenarioId, stars, rates));

    async Task<BackendResult<LoginResult>> Login(string endpoint, Func<Task<BackendResult<LoginResult>>> login)
    {
        var result = await Call(endpoint, login);
        if (result.Ok) ticket = result.Value.SessionTicket;
        return result;
    }

    static async Task<BackendResult<T>> Call<T>(string endpoint, Func<Task<BackendResult<T>>> call)
    {
        BackendResult<T> result;
        try { result = await call(); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a locked file must reach the game as a failed call, not as a crash.
            result = new BackendError(BackendErrorCode.ServiceUnavailable, "The local service failed: " + e.Message, 503);
        }
        if (result.Error is { } error) error.ApiEndpoint = endpoint;
        return result;
    }
}
