/*
 * Maps an endpoint name and a field reader to one BackendService call and returns the outcome as
 * text. Answer parses the integer fields before calling the service, so a malformed number ends in
 * Fail and nothing is stored or rated. Text then reduces the calls that carry no value to "OK" or
 * their error, while the rates text passes through unchanged.
 */
using System.Globalization;
using Brazenwings.Engine;

namespace Brazenwings.Service;

/// <summary>
/// The form fields of the scenario web service ("insert.php", "getrates.php", "rate.php"), read the same way by
/// the HTTP server and by the in-process web handler. Success answers "OK" (or the rates text).
/// </summary>
public static class ScenarioWebForms
{
    public const string Ok = "OK";

    public static Task<BackendResult<string>> Answer(BackendService service, string endpoint, string? ticket, Func<string, string> field)
    {
        switch (endpoint)
        {
            case BackendWire.InsertScenario:
                // Difficulty is not among these checks: it goes on to the service as text, like
                // the title and content.
                if (!TryInt(field("version"), out var version) || !TryInt(field("groundelements"), out var ground) ||
                    !TryInt(field("airelements"), out var air) || !TryInt(field("area"), out var area))
                    return Fail("A number field is missing or malformed.");
                return Text(service.InsertScenario(ticket, new ScenarioUpload
                {
                    Id = field("id"),
                    Version = version,
                    Title = field("title"),
                    DeviceId = field("deviceid"),
                    Username = field("username"),
                    Difficulty = field("difficulty"),
                    GroundElements = ground,
                    AirElements = air,
                    Area = area,
                    Content = field("content"),
                }));
            case BackendWire.GetRates:
                return service.GetRates(ticket, field("deviceid"));
            case BackendWire.Rate:
                if (!TryInt(field("stars"), out var stars) || !TryInt(field("rates"), out var rates))
                    return Fail("\"stars\" and \"rates\" must be integers.");
                return Text(service.RateScenario(ticket, field("id"), stars, rates));
            default:
                return Task.FromResult<BackendResult<string>>(new BackendError(BackendErrorCode.NotFound, "No such endpoint.", 404));
        }
    }

    static Task<BackendResult<string>> Fail(string message) =>
        Task.FromResult<BackendResult<string>>(new BackendError(BackendErrorCode.InvalidParams, message));

    /// <summary>
    /// Only a returned error is converted here; an exception from the pending call passes to
    /// whoever awaits the answer.
    /// </summary>
    static async Task<BackendResult<string>> Text(Task<BackendResult<BackendUnit>> pending)
    {
        var r = await pending;
        return r.Ok ? Ok : r.Error!;
    }

    /// <summary>
    /// Surrounding spaces and a sign are accepted, so " -3 " gives -3, while "", "1.5", "1,000" and
    /// "2147483648" fail. Ranges are not checked here.
    /// </summary>
    static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
