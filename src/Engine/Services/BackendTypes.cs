using System.Text.Json.Nodes;

namespace Brazenwings.Engine;

/// <summary>Error codes of the online service. The game branches on the link errors; the rest are reported by name.</summary>
public enum BackendErrorCode
{
    Success = 0,
    Unknown = 1,
    ConnectionError = 2,
    InvalidRequest = 1000,
    AccountNotFound = 1001,
    InvalidTitleId = 1002,
    InvalidParams = 1003,
    NotAuthenticated = 1004,
    RequestTooLarge = 1005,
    RateLimited = 1006,
    Forbidden = 1007,
    NotFound = 1008,
    FunctionNotFound = 1009,
    InvalidCredentials = 1010,
    // The logged-in account is already linked to a different games-service account.
    AccountAlreadyLinked = 1011,
    // The games-service account already belongs to another backend account.
    LinkedAccountAlreadyClaimed = 1012,
    ServiceUnavailable = 1013,
}

/// <summary>A failed backend call: code, HTTP status, message and details, as the game logs and reports them.</summary>
public sealed class BackendError
{
    public BackendError(BackendErrorCode code, string message, int httpCode = 400, string? details = null)
    {
        Error = code;
        ErrorMessage = message;
        HttpCode = httpCode;
        HttpStatus = StatusText(httpCode);
        ErrorDetails = details;
    }

    public BackendErrorCode Error { get; }
    public int HttpCode { get; }
    public string HttpStatus { get; }
    public string ErrorMessage { get; }
    public string? ErrorDetails { get; }
    /// <summary>Endpoint that failed, filled in by the client.</summary>
    public string ApiEndpoint { get; set; } = "";

    public string GenerateErrorReport() =>
        $"{ApiEndpoint}: {ErrorMessage} ({(int)Error} {Error}, HTTP {HttpCode} {HttpStatus})" +
        (string.IsNullOrEmpty(ErrorDetails) ? "" : "\n" + ErrorDetails);

    public override string ToString() => GenerateErrorReport();

    static string StatusText(int code) => code switch
    {
        0 => "NoResponse",
        200 => "OK",
        400 => "BadRequest",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "NotFound",
        409 => "Conflict",
        413 => "PayloadTooLarge",
        415 => "UnsupportedMediaType",
        429 => "TooManyRequests",
        500 => "InternalServerError",
        503 => "ServiceUnavailable",
        _ => "Status" + code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

/// <summary>Either a value or an error; a backend call never throws to the game.</summary>
public readonly struct BackendResult<T>
{
    readonly T? value;

    BackendResult(T? value, BackendError? error)
    {
        this.value = value;
        Error = error;
    }

    public BackendError? Error { get; }
    public bool Ok => Error is null;
    public T Value => Error is null ? value! : throw new InvalidOperationException("The call failed: " + Error.ErrorMessage);

    public static BackendResult<T> Success(T value) => new(value, null);
    public static BackendResult<T> Failure(BackendError error) => new(default, error);
    public static implicit operator BackendResult<T>(BackendError error) => Failure(error);
    public static implicit operator BackendResult<T>(T value) => Success(value);
}

/// <summary>No value: the answer of a call that only succeeds or fails.</summary>
public readonly record struct BackendUnit;

public sealed record DeviceLoginRequest(string TitleId, string DeviceId, string OperatingSystem, string DeviceModel, bool CreateAccount);

/// <summary>What a login answers: the account, its dates and links, and the player data asked for.</summary>
public sealed class LoginResult
{
    public string PlayerId { get; set; } = "";
    public string SessionTicket { get; set; } = "";
    public bool NewlyCreated { get; set; }
    public DateTime CreatedUtc { get; set; }
    /// <summary>The login time of this login on the service's clock; absent when the service has none.</summary>
    public DateTime? LastLoginUtc { get; set; }
    /// <summary>Games-service player id of the account's link, when linked.</summary>
    public string? GamesServiceId { get; set; }
    /// <summary>Id of the other platform's games service, when the account has one.</summary>
    public string? OtherGamesServiceId { get; set; }
    public Dictionary<string, UserDataRecord> PlayerData { get; set; } = new();
}

public sealed class UserDataRecord
{
    public string Value { get; set; } = "";
    public DateTime LastUpdatedUtc { get; set; }
}

/// <summary>The result of a server function: its JSON result, absent when the function returned nothing.</summary>
public sealed class FunctionResult
{
    public string FunctionName { get; set; } = "";
    public JsonNode? Result { get; set; }
}

/// <summary>A scenario as the designer publishes it (the form of "insert.php").</summary>
public sealed class ScenarioUpload
{
    public string Id { get; set; } = "";
    public int Version { get; set; }
    public string Title { get; set; } = "";
    public string DeviceId { get; set; } = "";
    public string Username { get; set; } = "";
    /// <summary>Difficulty as the client wrote it (its own number format); the service reads "." and ",".</summary>
    public string Difficulty { get; set; } = "0";
    public int GroundElements { get; set; }
    public int AirElements { get; set; }
    public int Area { get; set; }
    public string Content { get; set; } = "";
}
