/*
 * Keeps accounts, player data, score totals and shared scenarios in one SQL database and reads
 * published text files from a data folder. Callers get a value or a BackendError, so bad input is
 * answered and not thrown. A login ends in StartSession, which issues the ticket that the player
 * calls need. Those calls check the form of their arguments first, then enter db.Run to read or
 * db.InTransaction to write, and there resolve the ticket through Player before they touch the
 * player's rows. The rate limiters and the time of the last purge live in memory and start afresh
 * with each instance.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Brazenwings.Engine;
using Microsoft.Data.Sqlite;

namespace Brazenwings.Service;

/// <summary>
/// The online service: accounts, player data, totals, title data, server functions, published files and the
/// scenario web service. Both hosts (in-process and HTTP) call this one class. Every call after a login names
/// its session ticket and acts only for the ticket's player. Thread-safe.
/// </summary>
public sealed partial class BackendService : IDisposable
{
    /// <summary>
    /// These names arrive from the caller, are matched exactly in ExecuteFunction and are sent back
    /// in the FunctionResult. A caller using a name changed here would get FunctionNotFound.
    /// </summary>
    public const string FunctionCheckDeviceSwitch = "checkDeviceSwitch";
    public const string FunctionTutorialCompleted = "tutorialCompleted";
    public const string FunctionUpdateAircraftPoints = "updateAircraftPoints";

    /// <summary>
    /// The tutorial key has no row in totals: it is answered from a column of players. The other
    /// two are both the accepted "type" arguments and the keys of rows in totals, so changing one
    /// would cut players off from the totals already stored.
    /// </summary>
    public const string KeyTutorialCompleted = "UserTutorialCompleted";
    public const string KeyDogfight = "DOGFIGHT";
    public const string KeyCampaign = "VEDERUZOVAZIDI";

    /// <summary>The sixteen aircraft whose totals the service keeps.</summary>
    public static readonly IReadOnlyList<string> AircraftIds =
        ["F18", "A6", "F14", "F4E", "HAR", "F35", "M29", "F16", "SU47", "F22", "EF", "A10", "RAFALE", "TORNADO", "F104", "AC130"];

    // Points one flight may add; far above any mission's reward, low enough that a total never overflows.
    public const long MaxScoreIncrement = 10_000_000;

    // Twice the designer's own limit of built scenarios: room for replaced ones, a bound on what one player stores.
    public const int MaxScenariosPerPlayer = 200;

    readonly ServiceOptions options;
    readonly ServiceDatabase db;
    /// <summary>
    /// Counted per player id, and only once an upload has passed every other check.
    /// </summary>
    readonly RateLimiter uploads;
    /// <summary>
    /// Counted per client address, and only when a login is about to make an account.
    /// </summary>
    readonly RateLimiter newAccounts;
    /// <summary>
    /// The lookup is ordinal, so "f18" is not accepted for "F18". This keeps each aircraft to one
    /// row per player in totals.
    /// </summary>
    readonly HashSet<string> aircraft = new(AircraftIds, StringComparer.Ordinal);
    DateTime lastPurgeUtc = DateTime.MinValue;   // guarded by the database lock

    public BackendService(ServiceOptions options)
    {
        // A null folder tells ServiceDatabase to work in memory. A file-backed service without a
        // folder is therefore refused first, instead of starting with accounts that would be gone
        // after the run.
        if (!options.InMemoryDatabase && string.IsNullOrWhiteSpace(options.DatabaseFolder))
            throw new ArgumentException("The service needs a database folder.", nameof(options));
        this.options = options;
        db = new ServiceDatabase(options.InMemoryDatabase ? null : options.DatabaseFolder, options.CheckDatabaseOnOpen);
        uploads = new RateLimiter(options.UploadsPerWindow, options.UploadWindow);
        newAccounts = new RateLimiter(options.NewAccountsPerWindow, options.NewAccountWindow);
    }

    public ServiceOptions Options => options;

    /// <summary>
    /// Reads the clock from the options each time it is used, so two reads in one method can
    /// differ; code that needs equal stamps must keep a copy, as StartSession does.
    /// </summary>
    DateTime Now => options.UtcNow();

    // ---------------------------------------------------------------- logins

    /// <param name="clientAddress">The caller's network address, which limits how fast new accounts are made;
    /// null for the game's own in-process client.</param>
    public async Task<BackendResult<LoginResult>> LoginWithDevice(DeviceLoginRequest request, string? clientAddress = null)
    {
        if (request.TitleId != options.TitleId) return Errors.TitleId();
        if (!Validation.IsDeviceId(request.DeviceId)) return Errors.Params("The device id is missing or malformed.");
        if (!Validation.IsText(request.OperatingSystem, 256) || !Validation.IsText(request.DeviceModel, 256))
            return Errors.Params("The device description is too long.");
        // The device id is stored and looked up only as this hash, so the hash function must stay
        // the same for returning devices to find their accounts.
        var deviceHash = Secrets.Hash(request.DeviceId);
        // The lookup, the new rows and the session share one transaction, so a new player is
        // written together with the device row that leads back to it.
        return await db.InTransaction<BackendResult<LoginResult>>((c, tx) =>
        {
            var playerId = c.Scalar(tx, "SELECT player_id FROM devices WHERE device_hash = $h", ("$h", deviceHash)) as string;
            var created = false;
            if (playerId is null)
            {
                // Lets a caller ask whether the device is known without making an account: with
                // CreateAccount false an unknown device gets 404 and nothing is stored.
                if (!request.CreateAccount) return new BackendError(BackendErrorCode.AccountNotFound, "No account for this device.", 404);
                // Only new accounts count: a returning device always logs in.
                if (clientAddress is not null && !newAccounts.TryTake(clientAddress, Now))
                    return new BackendError(BackendErrorCode.RateLimited, "Too many new accounts from this address; try again later.", 429);
                playerId = Secrets.NewPlayerId();
                // The first device is recorded as the last one used, so a later checkDeviceSwitch
                // from the same device answers false.
                c.Exec(tx, "INSERT INTO players (id, created_utc, last_login_utc, last_device_hash) VALUES ($id, $now, $now, $h)",
                    ("$id", playerId), ("$now", Sql.Stamp(Now)), ("$h", deviceHash));
                c.Exec(tx, "INSERT INTO devices (device_hash, player_id) VALUES ($h, $id)", ("$h", deviceHash), ("$id", playerId));
                created = true;
            }
            return BackendResult<LoginResult>.Success(StartSession(c, tx, playerId, created));
        });
    }

    /// <summary>
    /// Finds the player through gs_id, the column that LinkGamesService fills.
    /// </summary>
    public Task<BackendResult<LoginResult>> LoginWithGamesService(string titleId, string serverAuthCode) =>
        LoginWithCredential(titleId, serverAuthCode, "gs_id");

    /// <summary>
    /// Runs the same credential check as the other games-service login but finds the player through
    /// other_gs_id.
    /// </summary>
    public Task<BackendResult<LoginResult>> LoginWithOtherGamesService(string titleId, string credential) =>
        LoginWithCredential(titleId, credential, "other_gs_id");

    /// <summary>
    /// Unlike a device login this never makes an account: an id that no player is linked to gets
    /// 404.
    /// </summary>
    async Task<BackendResult<LoginResult>> LoginWithCredential(string titleId, string credential, string column)
    {
        if (titleId != options.TitleId) return Errors.TitleId();
        if (!Validation.TrySplitCredential(credential, out var gsId, out var secret))
            return Errors.Params("The games-service credential is malformed.");
        return await db.InTransaction<BackendResult<LoginResult>>((c, tx) =>
        {
            // The secret is checked before the account is looked up, so a wrong secret gets the
            // same 401 whether or not a player is linked to the id.
            if (!CheckCredential(c, tx, gsId, secret)) return Errors.Credentials();
            // column is one of two fixed names, never outside text.
            var playerId = c.Scalar(tx, $"SELECT id FROM players WHERE {column} = $g", ("$g", gsId)) as string;
            if (playerId is null) return new BackendError(BackendErrorCode.AccountNotFound, "No account is linked to this games-service account.", 404);
            return BackendResult<LoginResult>.Success(StartSession(c, tx, playerId, false));
        });
    }

    /// <summary>
    /// Keeps the link one to one: a player has at most one gs_id, and a gs_id belongs to at most
    /// one player. If P2 holds G7, then P1 asking for G7 gets LinkedAccountAlreadyClaimed; if P1
    /// already holds G7 and asks for G8, it gets AccountAlreadyLinked.
    /// </summary>
    public async Task<BackendResult<BackendUnit>> LinkGamesService(string? ticket, string serverAuthCode)
    {
        if (!Validation.TrySplitCredential(serverAuthCode, out var gsId, out var secret))
            return Errors.Params("The games-service credential is malformed.");
        return await db.InTransaction<BackendResult<BackendUnit>>((c, tx) =>
        {
            if (Player(c, tx, ticket) is not { } playerId) return Errors.Ticket();
            if (!CheckCredential(c, tx, gsId, secret)) return Errors.Credentials();
            var linked = c.Scalar(tx, "SELECT gs_id FROM players WHERE id = $p", ("$p", playerId)) as string;
            // Linking the same id again succeeds without a write, so a client may repeat the call
            // after a lost answer.
            if (linked == gsId) return default(BackendUnit);
            if (linked is not null)
                return new BackendError(BackendErrorCode.AccountAlreadyLinked, "This account is already linked to another games-service account.", 409);
            var owner = c.Scalar(tx, "SELECT id FROM players WHERE gs_id = $g", ("$g", gsId)) as string;
            if (owner is not null)
                return new BackendError(BackendErrorCode.LinkedAccountAlreadyClaimed, "This games-service account belongs to another account.", 409);
            // Reached only when the player has no link and nobody else holds the id, so the update
            // cannot overwrite an earlier link.
            c.Exec(tx, "UPDATE players SET gs_id = $g WHERE id = $p", ("$g", gsId), ("$p", playerId));
            return default(BackendUnit);
        });
    }

    // The first sight of a games-service id records its secret; later logins must show the same one.
    static bool CheckCredential(SqliteConnection c, SqliteTransaction tx, string gsId, string secret)
    {
        // Only the hash of the secret is stored and compared. The first use of an id inserts it,
        // inside the transaction of the login or link that brought it.
        var hash = Secrets.Hash(secret);
        var stored = c.Scalar(tx, "SELECT secret_hash FROM gs_credentials WHERE gs_id = $g", ("$g", gsId)) as string;
        if (stored is null)
        {
            c.Exec(tx, "INSERT INTO gs_credentials (gs_id, secret_hash) VALUES ($g, $s)", ("$g", gsId), ("$s", hash));
            return true;
        }
        return Secrets.SameHash(stored, hash);
    }

    /// <summary>
    /// The common end of the logins, called inside their transaction once the player is known.
    /// Earlier sessions are left alone, so a player can hold several live tickets at once.
    /// </summary>
    LoginResult StartSession(SqliteConnection c, SqliteTransaction tx, string playerId, bool created)
    {
        // One reading of the clock serves the login time, the purge and the expiry, so the result
        // matches what is stored.
        var now = Now;
        c.Exec(tx, "UPDATE players SET last_login_utc = $now WHERE id = $p", ("$now", Sql.Stamp(now)), ("$p", playerId));
        // Clears out expired sessions at most once a minute, and at the first login of an instance
        // because lastPurgeUtc starts at the minimum. Player refuses expired tickets anyway, so
        // the purge only saves room. The SQL compares the stamps as text, so Sql.Stamp must give
        // text that sorts in time order.
        if (now - lastPurgeUtc > TimeSpan.FromMinutes(1))
        {
            c.Exec(tx, "DELETE FROM sessions WHERE expires_utc < $now", ("$now", Sql.Stamp(now)));
            lastPurgeUtc = now;
        }
        // The plain ticket leaves only in this result. The table gets its hash, so a lost ticket
        // cannot be read back and the player has to log in again.
        var ticket = Secrets.NewTicket();
        c.Exec(tx, "INSERT INTO sessions (ticket_hash, player_id, expires_utc) VALUES ($t, $p, $e)",
            ("$t", Secrets.Hash(ticket)), ("$p", playerId), ("$e", Sql.Stamp(now + options.TicketLifetime)));
        var result = new LoginResult { PlayerId = playerId, SessionTicket = ticket, NewlyCreated = created, LastLoginUtc = now };
        // The player's row was found or inserted earlier in this transaction, so the read is
        // expected to succeed and its result is not tested.
        using (var r = c.Query(tx, "SELECT created_utc, gs_id, other_gs_id FROM players WHERE id = $p", ("$p", playerId)))
        {
            r.Read();
            result.CreatedUtc = Sql.ReadStamp(r.GetString(0));
            result.GamesServiceId = r.IsDBNull(1) ? null : r.GetString(1);
            result.OtherGamesServiceId = r.IsDBNull(2) ? null : r.GetString(2);
        }
        // A null key list means every entry, so the client gets all the player's data with the
        // login.
        result.PlayerData = ReadPlayerData(c, tx, playerId, null);
        return result;
    }

    /// <summary>The player of a live ticket, or null for no ticket, an unknown one or an expired one.</summary>
    string? Player(SqliteConnection c, SqliteTransaction? tx, string? ticket)
    {
        // The length limit avoids hashing and looking up overlong text; such a ticket is treated
        // like an unknown one.
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 128) return null;
        using var r = c.Query(tx, "SELECT player_id, expires_utc FROM sessions WHERE ticket_hash = $t", ("$t", Secrets.Hash(ticket)));
        if (!r.Read()) return null;
        // The expiry moment itself is already too late: a ticket that expires at 12:00:00 is
        // refused at 12:00:00. The purge deletes only what is strictly older, so such a row may
        // still exist for a while.
        return Sql.ReadStamp(r.GetString(1)) > Now ? r.GetString(0) : null;
    }

    /// <summary>The player of a ticket (for hosts that need it, such as per-player rate limits).</summary>
    public Task<string?> PlayerOf(string? ticket) => db.Run(c => Player(c, null, ticket));

    // ---------------------------------------------------------------- data

    public async Task<BackendResult<Dictionary<string, UserDataRecord>>> GetPlayerData(string? ticket, IReadOnlyList<string>? keys)
    {
        // CheckKeys returns null when the list is good; otherwise its error becomes the answer
        // before the database is asked. A well-formed key that the player has not stored is simply
        // missing from the result.
        if (CheckKeys(keys) is { } bad) return bad;
        return await db.Run<BackendResult<Dictionary<string, UserDataRecord>>>(c =>
            Player(c, null, ticket) is { } p ? ReadPlayerData(c, null, p, keys) : Errors.Ticket());
    }

    public async Task<BackendResult<BackendUnit>> UpdatePlayerData(string? ticket, IReadOnlyDictionary<string, string>? data)
    {
        if (data is null || data.Count == 0 || data.Count > Validation.MaxKeys) return Errors.Params("Between 1 and 64 entries are expected.");
        // The whole batch is checked before the transaction starts, so one bad entry means that
        // none of them is stored.
        foreach (var (key, value) in data)
            if (!Validation.IsKey(key) || !Validation.IsText(value, Validation.MaxValueChars))
                return Errors.Params("A key or value is malformed or too long.");
        return await db.InTransaction<BackendResult<BackendUnit>>((c, tx) =>
        {
            if (Player(c, tx, ticket) is not { } p) return Errors.Ticket();
            var stored = new HashSet<string>(StringComparer.Ordinal);
            using (var r = c.Query(tx, "SELECT key FROM player_data WHERE player_id = $p", ("$p", p)))
                while (r.Read()) stored.Add(r.GetString(0));
            // Only keys the player does not have yet add to the count, so existing entries can be
            // rewritten even at the limit. With a limit of 100 and 99 keys stored, three entries
            // of which two exist make 99 + 1 = 100 and pass; three new ones make 102 and are
            // refused.
            if (stored.Count + data.Keys.Count(k => !stored.Contains(k)) > options.MaxPlayerDataKeys)
                return new BackendError(BackendErrorCode.RequestTooLarge, "The player keeps the most data keys allowed.", 413);
            // The pair of player and key is unique, so an entry either adds a row or replaces the
            // value and time of the old one. Keys not named in the batch stay as they are.
            foreach (var (key, value) in data)
                c.Exec(tx, """
                    INSERT INTO player_data (player_id, key, value, updated_utc) VALUES ($p, $k, $v, $now)
                    ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_utc = excluded.updated_utc
                    """, ("$p", p), ("$k", key), ("$v", value), ("$now", Sql.Stamp(Now)));
            return default(BackendUnit);
        });
    }

    /// <summary>
    /// Reads all the player's rows and picks out the wanted keys in memory; null for keys keeps
    /// everything. It checks no ticket, so the caller must already have resolved playerId from one
    /// or from a login.
    /// </summary>
    static Dictionary<string, UserDataRecord> ReadPlayerData(SqliteConnection c, SqliteTransaction? tx, string playerId, IReadOnlyList<string>? keys)
    {
        var wanted = keys is null ? null : new HashSet<string>(keys, StringComparer.Ordinal);
        var result = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        using var r = c.Query(tx, "SELECT key, value, updated_utc FROM player_data WHERE player_id = $p", ("$p", playerId));
        while (r.Read())
        {
            var key = r.GetString(0);
            if (wanted is null || wanted.Contains(key))
                result[key] = new UserDataRecord { Value = r.GetString(1), LastUpdatedUtc = Sql.ReadStamp(r.GetString(2)) };
        }
        return result;
    }

    /// <summary>Read-only data: the aircraft and mode totals and whether the tutorial was completed.</summary>
    public async Task<BackendResult<Dictionary<string, UserDataRecord>>> GetReadOnlyData(string? ticket, IReadOnlyList<string>? keys)
    {
        if (CheckKeys(keys) is { } bad) return bad;
        return await db.Run<BackendResult<Dictionary<string, UserDataRecord>>>(c =>
        {
            if (Player(c, null, ticket) is not { } p) return Errors.Ticket();
            // CheckKeys has refused a null list, which is what makes the null-forgiving use of
            // keys valid here.
            var wanted = new HashSet<string>(keys!, StringComparer.Ordinal);
            var result = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
            // A total gets its row with the first points reported. An aircraft or mode without a
            // report is therefore missing from the answer and does not appear as "0".
            using (var r = c.Query(null, "SELECT key, value, updated_utc FROM totals WHERE player_id = $p", ("$p", p)))
                while (r.Read())
                    if (wanted.Contains(r.GetString(0)))
                        result[r.GetString(0)] = new UserDataRecord
                        {
                            Value = r.GetInt64(1).ToString(CultureInfo.InvariantCulture),
                            LastUpdatedUtc = Sql.ReadStamp(r.GetString(2)),
                        };
            // Answered as "true" or left out, never as "false". No time is stored with the flag,
            // so the record carries the time of this call.
            if (wanted.Contains(KeyTutorialCompleted) &&
                Convert.ToInt64(c.Scalar(null, "SELECT tutorial_completed FROM players WHERE id = $p", ("$p", p)), CultureInfo.InvariantCulture) != 0)
                result[KeyTutorialCompleted] = new UserDataRecord { Value = "true", LastUpdatedUtc = Now };
            return result;
        });
    }

    /// <summary>Title data: the text files "title/{key}.txt" of the data folder.</summary>
    public async Task<BackendResult<Dictionary<string, string>>> GetTitleData(string? ticket, IReadOnlyList<string>? keys)
    {
        if (CheckKeys(keys) is { } bad) return bad;
        // The ticket is checked in a database call of its own, so the files below are read without
        // holding the database.
        if (await PlayerOf(ticket) is null) return Errors.Ticket();
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // A key without a readable file is left out of the result and is not an error.
        foreach (var key in keys!)
            if (ReadDataFile(Path.Combine("title", key + ".txt")) is { } text) result[key] = text;
        // This key does not come straight from its file: the file's text, or null if there is
        // none, is handed to ScenarioDate, and what that returns is the answer. The key is
        // therefore present even without a file.
        if (keys!.Contains(KeyScenarioDate)) result[KeyScenarioDate] = await ScenarioDate(result.GetValueOrDefault(KeyScenarioDate));
        return result;
    }

    /// <summary>
    /// Returns null when the keys are acceptable. A null or empty list is an error here, although
    /// ReadPlayerData takes null to mean every key; only StartSession uses that meaning.
    /// </summary>
    static BackendError? CheckKeys(IReadOnlyList<string>? keys)
    {
        if (keys is null || keys.Count == 0 || keys.Count > Validation.MaxKeys) return Errors.Params("Between 1 and 64 keys are expected.");
        foreach (var key in keys)
            if (!Validation.IsKey(key)) return Errors.Params("A key is malformed.");
        return null;
    }

    // ---------------------------------------------------------------- server functions

    public Task<BackendResult<FunctionResult>> ExecuteFunction(string? ticket, string? functionName, JsonObject? arguments)
    {
        // The match is exact, and a null or unknown name falls through to the 404. The ticket is
        // not looked at here, so each function has to check it itself, and a new one must do the
        // same.
        return functionName switch
        {
            FunctionCheckDeviceSwitch => CheckDeviceSwitch(ticket, arguments),
            FunctionTutorialCompleted => TutorialCompleted(ticket),
            FunctionUpdateAircraftPoints => UpdateAircraftPoints(ticket, arguments),
            _ => Task.FromResult<BackendResult<FunctionResult>>(new BackendError(BackendErrorCode.FunctionNotFound, "No such server function.", 404)),
        };
    }

    /// <summary>
    /// Tells whether the account was last used on another device and then makes the calling device
    /// the last one. If A was last, a call from B answers true, a second call from B false, and the
    /// next one from A true again.
    /// </summary>
    async Task<BackendResult<FunctionResult>> CheckDeviceSwitch(string? ticket, JsonObject? args)
    {
        if (!TryText(args, "currentDeviceID", out var device) || !Validation.IsDeviceId(device))
            return Errors.Params("\"currentDeviceID\" must be a device id.");
        var hash = Secrets.Hash(device);
        return await db.InTransaction<BackendResult<FunctionResult>>((c, tx) =>
        {
            if (Player(c, tx, ticket) is not { } p) return Errors.Ticket();
            // Must be read before the update below, which would otherwise make every comparison
            // equal.
            var last = c.Scalar(tx, "SELECT last_device_hash FROM players WHERE id = $p", ("$p", p)) as string;
            // An account with no device on record has not switched, so null gives false.
            var switched = last is not null && last != hash;
            c.Exec(tx, "UPDATE players SET last_device_hash = $h WHERE id = $p", ("$h", hash), ("$p", p));
            // The device now plays this account: a later device login from it reaches the same account.
            c.Exec(tx, "INSERT INTO devices (device_hash, player_id) VALUES ($h, $p) ON CONFLICT (device_hash) DO UPDATE SET player_id = excluded.player_id",
                ("$h", hash), ("$p", p));
            return Function(FunctionCheckDeviceSwitch, new JsonObject { ["result"] = switched });
        });
    }

    /// <summary>
    /// Sets the flag and never clears it, so repeating the call changes nothing.
    /// </summary>
    Task<BackendResult<FunctionResult>> TutorialCompleted(string? ticket) =>
        db.InTransaction<BackendResult<FunctionResult>>((c, tx) =>
        {
            if (Player(c, tx, ticket) is not { } p) return Errors.Ticket();
            c.Exec(tx, "UPDATE players SET tutorial_completed = 1 WHERE id = $p", ("$p", p));
            return Function(FunctionTutorialCompleted, new JsonObject { ["result"] = true });
        });

    /// <summary>
    /// Adds the points of one flight to two totals of the player, one for the aircraft and one for
    /// the mode, and answers the aircraft's new total. All arguments are checked before the
    /// transaction.
    /// </summary>
    async Task<BackendResult<FunctionResult>> UpdateAircraftPoints(string? ticket, JsonObject? args)
    {
        if (!TryText(args, "aircraft", out var id) || !aircraft.Contains(id))
            return Errors.Params("\"aircraft\" must be an aircraft id.");
        if (!TryText(args, "type", out var type) || type is not (KeyDogfight or KeyCampaign))
            return Errors.Params("\"type\" must be \"DOGFIGHT\" or \"VEDERUZOVAZIDI\".");
        // TryText has failed already when args is null, so args is present here. A number sent as
        // a string or with a fraction, such as "5" or 10.5, is refused, and so is a negative one:
        // a report can never lower a total. Zero is allowed.
        if (args!["newScore"] is not JsonValue v || !v.TryGetValue(out long increment) || increment < 0 || increment > MaxScoreIncrement)
            return Errors.Params("\"newScore\" must be an integer from 0 to 10000000.");
        // The report id is optional, and a JSON null counts as none. Without an id, each repeat of
        // the call adds its points again.
        string? reportId = null;
        if (args["reportId"] is not null && (!TryText(args, "reportId", out var rid) || !Validation.IsId(rid)))
            return Errors.Params("\"reportId\" is malformed.");
        else if (args["reportId"] is not null) reportId = (string)args["reportId"]!;
        return await db.InTransaction<BackendResult<FunctionResult>>((c, tx) =>
        {
            if (Player(c, tx, ticket) is not { } p) return Errors.Ticket();
            // The insert affects no row when this player has sent the id before, which marks a
            // repeat. The id and the totals are written in one transaction, so a client may resend
            // a report safely: 500 points on a total of 1000 give 1500, and the same report sent
            // again still answers 1500.
            if (reportId is not null &&
                c.Exec(tx, "INSERT INTO score_reports (player_id, report_id) VALUES ($p, $r) ON CONFLICT DO NOTHING", ("$p", p), ("$r", reportId)) == 0)
            {
                // Already counted: answer the total as it stands.
                var current = Convert.ToInt64(c.Scalar(tx, "SELECT value FROM totals WHERE player_id = $p AND key = $k", ("$p", p), ("$k", id)) ?? 0L,
                    CultureInfo.InvariantCulture);
                return Function(FunctionUpdateAircraftPoints, new JsonObject { ["newScore"] = current, ["aircraft"] = id });
            }
            var total = AddTotal(c, tx, p, id, increment);
            // The mode's total is raised as well but not returned; clients read it through
            // GetReadOnlyData.
            AddTotal(c, tx, p, type, increment);
            return Function(FunctionUpdateAircraftPoints, new JsonObject { ["newScore"] = total, ["aircraft"] = id });
        });
    }

    /// <summary>
    /// Adds and reads back in a single statement. In the update, value is the stored total and
    /// excluded.value the increment: a first call with 500 inserts and returns 500, and a following
    /// one with 200 returns 700.
    /// </summary>
    long AddTotal(SqliteConnection c, SqliteTransaction tx, string playerId, string key, long increment) =>
        Convert.ToInt64(c.Scalar(tx, """
            INSERT INTO totals (player_id, key, value, updated_utc) VALUES ($p, $k, $i, $now)
            ON CONFLICT (player_id, key) DO UPDATE SET value = value + excluded.value, updated_utc = excluded.updated_utc
            RETURNING value
            """, ("$p", playerId), ("$k", key), ("$i", increment), ("$now", Sql.Stamp(Now))), CultureInfo.InvariantCulture);

    static BackendResult<FunctionResult> Function(string name, JsonObject result) =>
        BackendResult<FunctionResult>.Success(new FunctionResult { FunctionName = name, Result = result });

    /// <summary>
    /// False when the arguments or the member are missing, or when the member is not a JSON string;
    /// text is then empty, never null.
    /// </summary>
    static bool TryText(JsonObject? args, string member, out string text)
    {
        text = "";
        if (args?[member] is not JsonValue v || !v.TryGetValue(out string? s) || s is null) return false;
        text = s;
        return true;
    }

    // ---------------------------------------------------------------- published files

    /// <summary>A published text file of the data folder, by validated name only.</summary>
    public async Task<BackendResult<string>> GetFile(string? fileName)
    {
        if (!Validation.IsFileName(fileName)) return Errors.Params("The file name is malformed.");
        // Takes off a four-character extension: "cfg_google.txt" becomes "cfg_google". This relies
        // on IsFileName having refused null and anything shorter.
        var key = fileName![..^4];
        // Names that parse as campaign keys are answered by CampaignList and never looked up on
        // disk, so a file of such a name in the data folder would not be served. The parsed parts
        // are dropped because CampaignList takes the key itself.
        if (Brazenwings.Game.CampaignSearch.TryParseKey(key, out _, out _, out _, out _, out _)) return await CampaignList(key);
        return ReadDataFile(fileName!) is { } text ? text : new BackendError(BackendErrorCode.NotFound, "No such file.", 404);
    }

    /// <summary>
    /// Returns null whenever no text can be given: no data folder, no such file, a file over the
    /// size limit or one that cannot be read. GetFile answers that with 404, and GetTitleData
    /// leaves the key out.
    /// </summary>
    string? ReadDataFile(string relative)
    {
        if (string.IsNullOrEmpty(options.DataFolder)) return null;
        var root = Path.GetFullPath(options.DataFolder);
        // GetFullPath resolves any ".." before the test below. The test adds the separator to the
        // root so that a neighbour counts as outside: with the root /srv/data, the path
        // /srv/data2/x does not pass.
        var path = Path.GetFullPath(Path.Combine(root, relative));
        // The names are validated already; this keeps any later change from reaching outside the folder.
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > options.MaxFileBytes) return null;
        // The file can vanish or be locked between the size check and this read, so a failure here
        // still counts as not found.
        try { return File.ReadAllText(path, Encoding.UTF8); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    // ---------------------------------------------------------------- scenario web service

    public async Task<BackendResult<BackendUnit>> InsertScenario(string? ticket, ScenarioUpload s)
    {
        // The checks of form come first and need no database. The transaction then checks ticket,
        // ownership, count and room, in that order, before it writes.
        if (!Validation.IsId(s.Id)) return Errors.Params("\"id\" is malformed.");
        if (s.Version is < 0 or > 1_000_000) return Errors.Params("\"version\" is out of range.");
        if (!Validation.IsText(s.Title, 128) || !Validation.IsText(s.Username, 64)) return Errors.Params("\"title\" or \"username\" is too long.");
        if (!TryReadDifficulty(s.Difficulty, out var difficulty)) return Errors.Params("\"difficulty\" is not a number from 0 to 1000000.");
        if (s.GroundElements is < 0 or > 10_000 || s.AirElements is < 0 or > 10_000 || s.Area is < 0 or > 1_000)
            return Errors.Params("An element count or the area is out of range.");
        // Empty content shares the 413 answer with content that is too long.
        if (!Validation.IsText(s.Content, options.MaxScenarioContentChars, allowEmpty: false))
            return new BackendError(BackendErrorCode.RequestTooLarge, "\"content\" is empty or too large.", 413);
        if (CheckExchangeForm(s.Content!, s.Id) is { } refusal) return Errors.Params(refusal);
        return await db.InTransaction<BackendResult<BackendUnit>>((c, tx) =>
        {
            if (Player(c, tx, ticket) is not { } p) return Errors.Ticket();
            // The upload's "deviceid" field has to carry the player's id, the one returned at
            // login, and not a device id.
            if (s.DeviceId != p) return Errors.Forbidden("\"deviceid\" is not the ticket's player.");
            // A null author means the id is new and this upload adds a scenario; otherwise it
            // replaces one, which only its author may do.
            var author = c.Scalar(tx, "SELECT author_id FROM scenarios WHERE id = $id", ("$id", s.Id)) as string;
            if (author is not null && author != p) return Errors.Forbidden("The scenario belongs to another player.");
            // Only new scenarios are held to the count. A player with 200 can still replace any of
            // them, while a 201st is refused.
            if (author is null && Convert.ToInt64(c.Scalar(tx, "SELECT COUNT(*) FROM scenarios WHERE author_id = $p", ("$p", p)), CultureInfo.InvariantCulture) >= MaxScenariosPerPlayer)
                return Errors.Forbidden("The player has published the most scenarios allowed.");
            // The stored total without the version this upload replaces.
            var kept = Convert.ToInt64(c.Scalar(tx, "SELECT COALESCE(SUM(LENGTH(content)), 0) FROM scenarios WHERE author_id = $p AND id <> $id",
                ("$p", p), ("$id", s.Id)), CultureInfo.InvariantCulture);
            // The version being replaced is left out of kept, so it is not counted twice. With a
            // limit of 1,000,000, others of 900,000 and an upload of 100,000 characters come to
            // exactly the limit and pass.
            if (kept + s.Content!.Length > options.MaxScenarioStorageCharsPerPlayer)
                return new BackendError(BackendErrorCode.RequestTooLarge, "The player's scenarios take the most room allowed.", 413);
            // Taken last, so an upload refused for another reason does not use up the player's
            // allowance.
            if (!uploads.TryTake(p, Now)) return new BackendError(BackendErrorCode.RateLimited, "Too many uploads; try again later.", 429);
            // The update part leaves author_id alone, since only the author gets this far with an
            // existing id. Votes are kept in their own table, so a replaced scenario keeps those
            // it has.
            c.Exec(tx, """
                INSERT INTO scenarios (id, author_id, version, title, username, difficulty, ground_elements, air_elements, area, content, updated_utc)
                VALUES ($id, $a, $v, $t, $u, $d, $g, $air, $area, $c, $now)
                ON CONFLICT (id) DO UPDATE SET version = excluded.version, title = excluded.title, username = excluded.username,
                    difficulty = excluded.difficulty, ground_elements = excluded.ground_elements, air_elements = excluded.air_elements,
                    area = excluded.area, content = excluded.content, updated_utc = excluded.updated_utc
                """, ("$id", s.Id), ("$a", p), ("$v", s.Version), ("$t", s.Title), ("$u", s.Username), ("$d", difficulty),
                ("$g", s.GroundElements), ("$air", s.AirElements), ("$area", s.Area), ("$c", s.Content), ("$now", Sql.Stamp(Now)));
            PublishedChanged();
            return default(BackendUnit);
        });
    }

    // The difficulty is the targets' points times the start and end factors: fifty of the dearest targets from a
    // carrier to a carrier come to some 33,000, so this bound leaves room without letting nonsense in.
    const double MaxDifficulty = 1_000_000;

    // The game writes the difficulty in the device's number format: accept a decimal comma too.
    static bool TryReadDifficulty(string? text, out double value)
    {
        // "12,5" and "12.5" both give 12.5. A number with a thousands separator, such as
        // "1,234.5", turns into "1.234.5" and is refused. NaN and infinity fail the test for a
        // finite value.
        value = 0;
        if (text is null || text.Length > 32) return false;
        return double.TryParse(text.Trim().Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && double.IsFinite(value) && value is >= 0 and <= MaxDifficulty;
    }

    /// <summary>"id;stars" lines, one for each of the player's scenarios that has votes, stars averaged from the stored votes.</summary>
    public Task<BackendResult<string>> GetRates(string? ticket, string? deviceId) =>
        db.Run<BackendResult<string>>(c =>
        {
            if (Player(c, null, ticket) is not { } p) return Errors.Ticket();
            // A missing device id differs from the player's id too, so it is refused as well.
            if (deviceId != p) return Errors.Forbidden("\"deviceid\" is not the ticket's player.");
            var text = new StringBuilder();
            // The inner join drops scenarios that have no votes, so a player without any votes
            // gets an empty text.
            using var r = c.Query(null, """
                SELECT s.id, AVG(v.stars) FROM scenarios s JOIN votes v ON v.scenario_id = s.id
                WHERE s.author_id = $p GROUP BY s.id ORDER BY s.id
                """, ("$p", p));
            // Votes of 4, 5 and 5 average 4.666… and are written as "4.67"; 4 and 5 give "4.5",
            // and two fours give "4". The invariant culture keeps the decimal point whatever the
            // host's settings.
            while (r.Read())
                text.Append(r.GetString(0)).Append(';').Append(Math.Round(r.GetDouble(1), 2).ToString("0.##", CultureInfo.InvariantCulture)).Append('\n');
            return text.ToString();
        });

    /// <summary>
    /// One vote per player and scenario. A first vote ("rates" 1) stores the stars; a change ("rates" 0) carries the
    /// difference to the player's previous vote, which is applied to the stored vote, never to a running sum.
    /// </summary>
    public async Task<BackendResult<BackendUnit>> RateScenario(string? ticket, string? scenarioId, int stars, int rates)
    {
        if (!Validation.IsId(scenarioId)) return Errors.Params("\"id\" is malformed.");
        if (rates is not (0 or 1)) return Errors.Params("\"rates\" must be 0 or 1.");
        if (rates == 1 && stars is < 1 or > 5) return Errors.Params("\"stars\" must be from 1 to 5.");
        // The largest possible change is from 1 to 5 or back, hence 4 either way. Zero is accepted
        // and leaves the vote as it is.
        if (rates == 0 && stars is < -4 or > 4) return Errors.Params("A vote change must be from -4 to 4.");
        return await db.InTransaction<BackendResult<BackendUnit>>((c, tx) =>
        {
            if (Player(c, tx, ticket) is not { } p) return Errors.Ticket();
            // One query answers both whether the scenario exists and who wrote it, which the next
            // check needs.
            if (c.Scalar(tx, "SELECT author_id FROM scenarios WHERE id = $id", ("$id", scenarioId)) is not string author)
                return new BackendError(BackendErrorCode.NotFound, "No such scenario.", 404);
            if (author == p) return Errors.Forbidden("Players cannot vote on their own scenarios.");
            var vote = stars;
            if (rates == 0)
            {
                // The driver returns an SQLite integer as a long, and a missing row does not match
                // that type, so a change without an earlier vote ends here.
                if (c.Scalar(tx, "SELECT stars FROM votes WHERE player_id = $p AND scenario_id = $id", ("$p", p), ("$id", scenarioId)) is not long previous)
                    return Errors.Params("There is no earlier vote to change.");
                // With 4 stars stored, a change of -2 stores 2, while +2 would give 6 and is
                // refused, leaving the 4 in place.
                vote = (int)previous + stars;
                if (vote is < 1 or > 5) return Errors.Params("The changed vote is not from 1 to 5.");
            }
            // A first vote sent twice replaces the stars and adds no second row, so a player
            // counts once in the average that GetRates reports.
            c.Exec(tx, """
                INSERT INTO votes (player_id, scenario_id, stars) VALUES ($p, $id, $s)
                ON CONFLICT (player_id, scenario_id) DO UPDATE SET stars = excluded.stars
                """, ("$p", p), ("$id", scenarioId), ("$s", vote));
            PublishedChanged();
            return default(BackendUnit);
        });
    }

    public void Dispose() => db.Dispose();
}

/// <summary>
/// Builds the refusals that several methods share, so that each error code always goes with the
/// same HTTP status. The HTTP host sends that status as it is.
/// </summary>
static class Errors
{
    /// <summary>
    /// The same answer covers a missing, an unknown and an expired ticket, so a client should
    /// respond to it by logging in again.
    /// </summary>
    public static BackendError Ticket() => new(BackendErrorCode.NotAuthenticated, "A valid session ticket is required.", 401);
    public static BackendError TitleId() => new(BackendErrorCode.InvalidTitleId, "Unknown title id.", 400);
    public static BackendError Credentials() => new(BackendErrorCode.InvalidCredentials, "The games-service credential was refused.", 401);
    public static BackendError Params(string message) => new(BackendErrorCode.InvalidParams, message, 400);
    public static BackendError Forbidden(string message) => new(BackendErrorCode.Forbidden, message, 403);
}
