using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brazenwings.Engine;

/// <summary>
/// The HTTP form of the backend calls, shared by the HTTP client and the server so both read the same shapes.
/// The scenario web service and the published files keep their own wire forms ("insert.php", "{key}.txt" ...).
/// </summary>
public static class BackendWire
{
    public const string TicketHeader = "X-Session-Ticket";

    public const string LoginDevice = "api/login/device";
    public const string LoginGamesService = "api/login/games-service";
    public const string LoginOtherGamesService = "api/login/other-games-service";
    public const string LinkGamesService = "api/link/games-service";
    public const string GetPlayerData = "api/player-data/get";
    public const string UpdatePlayerData = "api/player-data/update";
    public const string GetReadOnlyData = "api/read-only-data/get";
    public const string GetTitleData = "api/title-data/get";
    public const string ExecuteFunction = "api/function";
    public const string InsertScenario = "insert.php";
    public const string GetRates = "getrates.php";
    public const string Rate = "rate.php";

    /// <summary>The published files and the scenario web service also answer below this folder.</summary>
    public const string FilesPrefix = "files/";

    /// <summary>Largest JSON body either side accepts.</summary>
    public const int MaxJsonBytes = 64 * 1024;

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public sealed class CredentialLogin
    {
        public string TitleId { get; set; } = "";
        public string Credential { get; set; } = "";
    }

    public sealed class Link
    {
        public string AuthCode { get; set; } = "";
    }

    public sealed class Keys
    {
        public List<string>? Names { get; set; }
    }

    public sealed class UpdateData
    {
        public Dictionary<string, string>? Data { get; set; }
    }

    public sealed class Function
    {
        public string FunctionName { get; set; } = "";
        public JsonObject? FunctionParameter { get; set; }
        public bool GeneratePlayStreamEvent { get; set; }
    }

    public sealed class Error
    {
        public int Code { get; set; }
        public string Status { get; set; } = "";
        public string ErrorName { get; set; } = "";
        public string ErrorMessage { get; set; } = "";
        public string? ErrorDetails { get; set; }

        public static Error From(BackendError e) => new()
        {
            Code = (int)e.Error,
            Status = e.HttpStatus,
            ErrorName = e.Error.ToString(),
            ErrorMessage = e.ErrorMessage,
            ErrorDetails = e.ErrorDetails,
        };
    }
}
