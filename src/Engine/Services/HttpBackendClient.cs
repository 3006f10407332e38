/*
 * Turns each backend call into an HTTP request and its answer into a BackendResult, so that
 * refusals, lost connections and malformed JSON reach the caller as error values instead of
 * exceptions. The public methods choose a path and a body and go through PostJson or PostForm, or
 * straight to Send for a file. Send attaches the ticket, checks the status and hands a successful
 * response to the reader it was given. A successful login stores the ticket, and later requests
 * carry it until ForgetLogin clears it or another login replaces it.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brazenwings.Engine;

/// <summary>
/// The backend client that speaks to a self-hosted server ("http://host:port/" or "https://..."). The server's
/// certificate is checked as usual for https addresses. Transport failures become <see cref="BackendErrorCode.ConnectionError"/>.
/// </summary>
public sealed class HttpBackendClient : IBackendClient, IDisposable
{
    readonly HttpClient http;
    /// <summary>
    /// Null means logged out. Login may write it on a pool thread after an await, so volatile lets
    /// other threads see the new value without a lock.
    /// </summary>
    volatile string? ticket;

    public HttpBackendClient(string serviceAddress, TimeSpan? timeout = null)
    {
        if (!Uri.TryCreate(serviceAddress.EndsWith('/') ? serviceAddress : serviceAddress + "/", UriKind.Absolute, out var baseUri) ||
            baseUri.Scheme is not ("http" or "https"))
            throw new ArgumentException("The service address must be an http or https address.", nameof(serviceAddress));
        // The timeout applies to each request; when it runs out, SendAsync throws
        // TaskCanceledException, which Send reports as ConnectionError.
        http = new HttpClient { BaseAddress = baseUri, Timeout = timeout ?? TimeSpan.FromSeconds(20) };
    }

    public Uri BaseAddress => http.BaseAddress!;
    public string TitleId { get; set; } = "BRZW1";
    public bool IsLoggedIn => ticket is not null;
    public string? SessionTicket => ticket;
    /// <summary>
    /// Drops the ticket on this side only; no request tells the server.
    /// </summary>
    public void ForgetLogin() => ticket = null;

    /// <summary>
    /// The client's TitleId wins over the one in the request; "with" makes a copy, so the caller's
    /// record stays as it was.
    /// </summary>
    public Task<BackendResult<LoginResult>> LoginWithDeviceAsync(DeviceLoginRequest request) =>
        Login(BackendWire.LoginDevice, request with { TitleId = TitleId });

    public Task<BackendResult<LoginResult>> LoginWithGamesServiceAsync(string serverAuthCode) =>
        Login(BackendWire.LoginGamesService, new BackendWire.CredentialLogin { TitleId = TitleId, Credential = serverAuthCode });

    public Task<BackendResult<LoginResult>> LoginWithOtherGamesServiceAsync(string credential) =>
        Login(BackendWire.LoginOtherGamesService, new BackendWire.CredentialLogin { TitleId = TitleId, Credential = credential });

    public async Task<BackendResult<BackendUnit>> LinkGamesServiceAsync(string serverAuthCode)
    {
        // JsonElement accepts any JSON value, even a literal null, so the content is ignored, but
        // an empty body still fails to parse and becomes an error.
        var r = await PostJson<JsonElement>(BackendWire.LinkGamesService, new BackendWire.Link { AuthCode = serverAuthCode });
        return r.Ok ? default(BackendUnit) : r.Error!;
    }

    public Task<BackendResult<Dictionary<string, UserDataRecord>>> GetPlayerDataAsync(IReadOnlyList<string> keys) =>
        PostJson<Dictionary<string, UserDataRecord>>(BackendWire.GetPlayerData, new BackendWire.Keys { Names = [.. keys] });

    public async Task<BackendResult<BackendUnit>> UpdatePlayerDataAsync(IReadOnlyDictionary<string, string> data)
    {
        var r = await PostJson<JsonElement>(BackendWire.UpdatePlayerData, new BackendWire.UpdateData { Data = new(data) });
        return r.Ok ? default(BackendUnit) : r.Error!;
    }

    public Task<BackendResult<Dictionary<string, UserDataRecord>>> GetReadOnlyDataAsync(IReadOnlyList<string> keys) =>
        PostJson<Dictionary<string, UserDataRecord>>(BackendWire.GetReadOnlyData, new BackendWire.Keys { Names = [.. keys] });

    public Task<BackendResult<Dictionary<string, string>>> GetTitleDataAsync(IReadOnlyList<string> keys) =>
        PostJson<Dictionary<string, string>>(BackendWire.GetTitleData, new BackendWire.Keys { Names = [.. keys] });

    public Task<BackendResult<FunctionResult>> ExecuteFunctionAsync(string functionName, JsonObject? arguments, bool generatePlayStreamEvent) =>
        PostJson<FunctionResult>(BackendWire.ExecuteFunction, new BackendWire.Function
        {
            FunctionName = functionName,
            FunctionParameter = arguments,
            GeneratePlayStreamEvent = generatePlayStreamEvent,
        });

    /// <summary>
    /// A refused name is answered at once, without a request. Trimming dots rejects names made only
    /// of dots, such as "...", while "a..b" passes.
    /// </summary>
    public Task<BackendResult<string>> GetFileAsync(string fileName)
    {
        // A plain name only: ".." or a slash would resolve to another address on the server.
        if (string.IsNullOrEmpty(fileName) || fileName.Trim('.').Length == 0 || fileName.IndexOfAny(['/', '\\', '?', '#']) >= 0)
            return Task.FromResult<BackendResult<string>>(Fail(fileName, new BackendError(BackendErrorCode.InvalidParams, "The file name is malformed.")));
        // Escaping keeps the name a single path segment: "a b.txt" is requested as "a%20b.txt",
        // directly below the base address. Errors carry the unescaped name.
        return Send(fileName, () => new HttpRequestMessage(HttpMethod.Get, Uri.EscapeDataString(fileName)), ReadText);
    }

    public async Task<BackendResult<BackendUnit>> InsertScenarioAsync(ScenarioUpload s)
    {
        var r = await PostForm(BackendWire.InsertScenario, new Dictionary<string, string>
        {
            ["id"] = s.Id,
            ["version"] = s.Version.ToString(CultureInfo.InvariantCulture),
            ["title"] = s.Title,
            ["deviceid"] = s.DeviceId,
            ["username"] = s.Username,
            ["difficulty"] = s.Difficulty,
            ["groundelements"] = s.GroundElements.ToString(CultureInfo.InvariantCulture),
            ["airelements"] = s.AirElements.ToString(CultureInfo.InvariantCulture),
            ["area"] = s.Area.ToString(CultureInfo.InvariantCulture),
            ["content"] = s.Content,
        });
        // The answer's text is dropped; the success status alone decides.
        return r.Ok ? default(BackendUnit) : r.Error!;
    }

    public Task<BackendResult<string>> GetRatesAsync(string deviceId) =>
        PostForm(BackendWire.GetRates, new Dictionary<string, string> { ["deviceid"] = deviceId });

    public async Task<BackendResult<BackendUnit>> RateScenarioAsync(string scenarioId, int stars, int rates)
    {
        var r = await PostForm(BackendWire.Rate, new Dictionary<string, string>
        {
            ["id"] = scenarioId,
            ["stars"] = stars.ToString(CultureInfo.InvariantCulture),
            ["rates"] = rates.ToString(CultureInfo.InvariantCulture),
        });
        return r.Ok ? default(BackendUnit) : r.Error!;
    }

    async Task<BackendResult<LoginResult>> Login(string path, object body)
    {
        var r = await PostJson<LoginResult>(path, body);
        if (r.Ok)
        {
            // Without a ticket later calls could not be tied to the account, so this counts as a
            // failed login although the server answered with success.
            if (string.IsNullOrEmpty(r.Value.SessionTicket))
                return Fail(path, new BackendError(BackendErrorCode.Unknown, "The login answer carries no ticket.", 200));
            // Reached only on success, so a failed login leaves an earlier ticket in place.
            ticket = r.Value.SessionTicket;
        }
        return r;
    }

    /// <summary>
    /// The body is typed as object here, so its runtime type is passed to tell the serializer which
    /// properties to write.
    /// </summary>
    Task<BackendResult<T>> PostJson<T>(string path, object body) =>
        Send<T>(path, () => new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, body.GetType(), options: BackendWire.Json) },
            async response =>
            {
                // A literal null in the body gives null and the error below; an empty body throws
                // JsonException instead, which Send catches.
                var value = await response.Content.ReadFromJsonAsync<T>(BackendWire.Json);
                return value is null
                    ? new BackendError(BackendErrorCode.Unknown, "The answer is empty.", (int)response.StatusCode)
                    : BackendResult<T>.Success(value);
            });

    Task<BackendResult<string>> PostForm(string path, Dictionary<string, string> fields) =>
        Send(path, () => new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields) }, ReadText);

    /// <summary>
    /// The text is passed on unparsed, so an empty body is a success with an empty string.
    /// </summary>
    static async Task<BackendResult<string>> ReadText(HttpResponseMessage response) => await response.Content.ReadAsStringAsync();

    /// <summary>
    /// Building the request through make and awaiting read inside the try keeps both under the same
    /// error handling, and the response is disposed only after its body has been read. The path
    /// serves only to label errors.
    /// </summary>
    async Task<BackendResult<T>> Send<T>(string path, Func<HttpRequestMessage> make, Func<HttpResponseMessage, Task<BackendResult<T>>> read)
    {
        try
        {
            using var request = make();
            // Copies the field once, so a ForgetLogin on another thread cannot turn it null
            // between the check and the use.
            if (ticket is { } t) request.Headers.Add(BackendWire.TicketHeader, t);
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Fail(path, await ReadError(response).ConfigureAwait(false));
            var result = await read(response).ConfigureAwait(false);
            // Errors made by a reader have no endpoint yet; Fail fills it in.
            return result.Ok ? result : Fail(path, result.Error!);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // HTTP code 0 marks that no usable answer came and is reported as "NoResponse".
            return Fail(path, new BackendError(BackendErrorCode.ConnectionError, "The service could not be reached.", 0, e.Message));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            // The response is out of scope here, so the code is a fixed 200, whichever success
            // status arrived.
            return Fail(path, new BackendError(BackendErrorCode.Unknown, "The answer could not be read.", 200, e.Message));
        }
    }

    static async Task<BackendError> ReadError(HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        try
        {
            var body = await response.Content.ReadFromJsonAsync<BackendWire.Error>(BackendWire.Json).ConfigureAwait(false);
            // A code the enum lacks, such as 2000, falls through to the general error below, so
            // callers meet only named codes.
            if (body is not null && Enum.IsDefined(typeof(BackendErrorCode), body.Code))
                return new BackendError((BackendErrorCode)body.Code, body.ErrorMessage, status, body.ErrorDetails);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException) { /* not our error shape */ }
        // A 502 with an HTML page ends here as Unknown, "The service answered 502.", with the
        // status text "Status502".
        return new BackendError(BackendErrorCode.Unknown, "The service answered " + status.ToString(CultureInfo.InvariantCulture) + ".", status);
    }

    /// <summary>
    /// Labels the given error itself, not a copy, and returns it so that it converts implicitly to
    /// the caller's BackendResult type.
    /// </summary>
    static BackendError Fail(string path, BackendError error)
    {
        error.ApiEndpoint = path;
        return error;
    }

    /// <summary>
    /// Call it after the last request: pending ones are cancelled, and later ones throw
    /// ObjectDisposedException, which Send does not catch.
    /// </summary>
    public void Dispose() => http.Dispose();
}
