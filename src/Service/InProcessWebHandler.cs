using System.Net;
using System.Text;
using System.Text.Json;
using Brazenwings.Engine;

namespace Brazenwings.Service;

/// <summary>
/// Answers the game's web requests to the service's base address inside the process, so the published files
/// and the scenario web service work offline with the in-process service. Requests to any other address go on
/// to the network. The wire forms are the server's: "{base}{name}.txt", form POSTs to "insert.php" and friends,
/// the session ticket in its header (or, when absent, the in-process client's own ticket).
/// </summary>
public sealed class InProcessWebHandler : DelegatingHandler
{
    readonly BackendService service;
    readonly Uri[] bases;
    readonly Func<string?> defaultTicket;

    /// <param name="baseAddresses">Addresses answered here ("http://127.0.0.1:5080/files/" ...).</param>
    /// <param name="defaultTicket">Ticket used when a request carries none: the in-process client's login.</param>
    public InProcessWebHandler(BackendService service, IEnumerable<Uri> baseAddresses, Func<string?> defaultTicket, HttpMessageHandler network)
        : base(network)
    {
        this.service = service;
        bases = [.. baseAddresses.Select(b => b.AbsoluteUri.EndsWith('/') ? b : new Uri(b.AbsoluteUri + "/"))];
        this.defaultTicket = defaultTicket;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var name = LocalName(request.RequestUri);
        if (name is null) return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        var ticket = request.Headers.TryGetValues(BackendWire.TicketHeader, out var values) ? values.FirstOrDefault() : defaultTicket();
        BackendResult<string> result;
        try
        {
            if (request.Method == HttpMethod.Get) result = await service.GetFile(name).ConfigureAwait(false);
            else if (request.Method == HttpMethod.Post) result = await Post(name, ticket, request, cancellationToken).ConfigureAwait(false);
            else result = new BackendError(BackendErrorCode.InvalidRequest, "Only GET and POST are answered.", 405);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or ObjectDisposedException)
        {
            result = new BackendError(BackendErrorCode.ServiceUnavailable, "The local service failed.", 503);
        }
        return Reply(request, result);
    }

    async Task<BackendResult<string>> Post(string name, string? ticket, HttpRequestMessage request, CancellationToken token)
    {
        if (request.Content is null || request.Content.Headers.ContentType?.MediaType != "application/x-www-form-urlencoded")
            return new BackendError(BackendErrorCode.InvalidRequest, "A form body is expected.", 415);
        var body = await request.Content.ReadAsStringAsync(token).ConfigureAwait(false);
        if (body.Length > 1024 * 1024) return new BackendError(BackendErrorCode.RequestTooLarge, "The request body is too large.", 413);
        var form = System.Web.HttpUtility.ParseQueryString(body);
        return await ScenarioWebForms.Answer(service, name, ticket, field => form[field] ?? "").ConfigureAwait(false);
    }

    /// <summary>The file or endpoint name below one of the base addresses, or null for another address.</summary>
    string? LocalName(Uri? uri)
    {
        if (uri is null || !uri.IsAbsoluteUri) return null;
        foreach (var b in bases)
        {
            if (!string.Equals(uri.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase) ||
                !string.Equals(uri.Authority, b.Authority, StringComparison.OrdinalIgnoreCase)) continue;
            var path = uri.AbsolutePath;
            if (!path.StartsWith(b.AbsolutePath, StringComparison.Ordinal)) continue;
            var rest = Uri.UnescapeDataString(path[b.AbsolutePath.Length..]);
            return rest;
        }
        return null;
    }

    static HttpResponseMessage Reply(HttpRequestMessage request, BackendResult<string> result)
    {
        if (result.Ok)
            return new HttpResponseMessage(HttpStatusCode.OK) { RequestMessage = request, Content = new StringContent(result.Value, Encoding.UTF8, "text/plain") };
        var e = result.Error!;
        return new HttpResponseMessage((HttpStatusCode)e.HttpCode)
        {
            RequestMessage = request,
            Content = new StringContent(JsonSerializer.Serialize(BackendWire.Error.From(e), BackendWire.Json), Encoding.UTF8, "application/json"),
        };
    }
}
