/*
 * Builds the web application that answers the game's HTTP calls and turns each into a call on one
 * shared BackendService. Create reads the settings, makes the service and adds the logging
 * middleware; Map then adds the routes, whose handlers run inside that logging. A JSON call passes
 * through ReadBody, a strict parse and Guard before it reaches the service; a form call passes
 * through the form reader, Guard and ScenarioWebForms. The service answers with BackendResult
 * values, and Json, Form and TextReply turn these into a body or an error with its status code.
 */
using System.Diagnostics;
using System.Text.Json;
using Brazenwings.Engine;
using Brazenwings.Service;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration.Memory;

namespace Brazenwings.Server;

/// <summary>
/// The online service over HTTP. Backend calls are JSON under "api/"; the published files and the scenario
/// web service keep their plain forms at the root ("cfg_google.txt", "scenarios300.txt", "insert.php" ...).
/// Settings: Service:DatabaseFolder, Service:DataFolder, Service:TitleId.
/// Logging: each request at debug level (category "Brazenwings.Server.Requests"), refusals at warning,
/// failures at error; the framework's own per-request lines are left at warning unless configured otherwise.
/// </summary>
public static class ServerApp
{
    // Largest request body: a scenario upload with its form overhead.
    const long MaxBodyBytes = 1024 * 1024;

    // Duplicate members are refused: which of two values counts would be the parser's guess.
    static readonly JsonSerializerOptions StrictJson = new(BackendWire.Json) { AllowDuplicateProperties = false };
    /// <summary>
    /// Serves only to check a body, and the parsed document is dropped at once. Nesting deeper than
    /// 64 levels throws JsonException just as a duplicate member does, so both end as the 400
    /// answer in Json.
    /// </summary>
    static readonly JsonDocumentOptions StrictDocument = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>
    /// Returns the application built but not started; the caller runs it. The configure callback
    /// runs after the settings are read and before the service is made, so what it sets wins over
    /// configuration.
    /// </summary>
    public static WebApplication Create(string[] args, Action<ServiceOptions>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Lowest priority, so appsettings, the environment and the command line can still turn them on.
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            InitialData = new Dictionary<string, string?> { ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning" },
        });
        // Reading a body beyond this limit throws BadHttpRequestException with status 413, which
        // ReadBody and Form both turn into the TooLarge answer.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        // The fallbacks apply only when a setting is absent. One that is present but blank is
        // kept, and a blank DatabaseFolder makes the BackendService constructor throw unless the
        // database is in memory.
        var options = new ServiceOptions
        {
            DatabaseFolder = builder.Configuration["Service:DatabaseFolder"] ?? DefaultDatabaseFolder(),
            DataFolder = builder.Configuration["Service:DataFolder"] ?? DefaultDataFolder(builder.Environment.ContentRootPath),
            TitleId = builder.Configuration["Service:TitleId"] ?? ServiceOptions.DefaultTitleId,
        };
        configure?.Invoke(options);
        // Made here rather than on first use, so a database that cannot be opened stops the
        // start-up instead of the first request.
        builder.Services.AddSingleton(new BackendService(options));
        var app = builder.Build();
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        // Middleware runs in the order it is added, and the mapped endpoints run after it, so the
        // clock in LogRequests covers the whole handler.
        LogRequests(app, loggers.CreateLogger("Brazenwings.Server.Requests"));
        Map(app, app.Services.GetRequiredService<BackendService>(), loggers.CreateLogger("Brazenwings.Server"));
        return app;
    }

    /// <summary>
    /// Logs after the rest of the pipeline has finished, when the status code is known. An
    /// exception is logged with its elapsed time and thrown on for the framework to answer; the
    /// status line below is then skipped, so a failed request is not logged twice here.
    /// </summary>
    static void LogRequests(WebApplication app, ILogger log) =>
        app.Use(async (ctx, next) =>
        {
            var clock = Stopwatch.StartNew();
            try
            {
                await next(ctx);
            }
            catch (Exception e)
            {
                log.LogError(e, "{Method} {Path} failed after {Ms} ms", ctx.Request.Method, ctx.Request.Path, clock.ElapsedMilliseconds);
                throw;
            }
            var status = ctx.Response.StatusCode;
            // The 503 that Guard returns logs as an error, a 429 from a rate limit as a warning
            // and a 200 at debug level.
            var level = status >= 500 ? LogLevel.Error : status >= 400 ? LogLevel.Warning : LogLevel.Debug;
            // The path only: the query and headers may carry what the log must not keep.
            log.Log(level, "{Method} {Path} {Status} in {Ms} ms", ctx.Request.Method, ctx.Request.Path, status, clock.ElapsedMilliseconds);
        });

    /// <summary>
    /// BRAZENWINGS_HOME is used as it stands; otherwise "brazenwings" is added below XDG_DATA_HOME
    /// or ~/.local/share. An empty variable counts as unset. With BRAZENWINGS_HOME=/srv/bw the
    /// result is /srv/bw/server; with neither variable and the profile /home/u it is
    /// /home/u/.local/share/brazenwings/server.
    /// </summary>
    static string DefaultDatabaseFolder()
    {
        var home = Environment.GetEnvironmentVariable("BRAZENWINGS_HOME");
        if (string.IsNullOrEmpty(home))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg)) xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            home = Path.Combine(xdg, "brazenwings");
        }
        return Path.Combine(home, "server");
    }

    static void Map(WebApplication app, BackendService service, ILogger log)
    {
        // Turns database and disk failures into a 503 answer. The caller gets a general message
        // and the exception goes only to the log. Other exception types pass through to
        // LogRequests.
        async Task<BackendResult<T>> Guard<T>(HttpContext ctx, Func<Task<BackendResult<T>>> call)
        {
            try { return await call(); }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or ObjectDisposedException)
            {
                log.LogError(e, "The database failed on {Method} {Path}", ctx.Request.Method, ctx.Request.Path);
                return new BackendError(BackendErrorCode.ServiceUnavailable, "The service failed; try again later.", 503);
            }
        }

        Task<IResult> Json<TBody, TResult>(HttpContext ctx, Func<TBody, Task<BackendResult<TResult>>> call) where TBody : class =>
            ServerApp.Json(ctx, call, Guard);

        Task<IResult> Form(HttpContext ctx, Func<IFormCollection, Task<BackendResult<string>>> call) =>
            ServerApp.Form(ctx, call, Guard);

        app.MapGet("/", () => "Brazenwings service");

        // The address is the key of the limit on new accounts. A connection without one is counted
        // under "unknown", because passing null would switch the limit off.
        Post(app, BackendWire.LoginDevice, (HttpContext ctx) =>
            Json(ctx, (DeviceLoginRequest body) => service.LoginWithDevice(body, ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown")));
        Post(app, BackendWire.LoginGamesService, (HttpContext ctx) =>
            Json(ctx, (BackendWire.CredentialLogin body) => service.LoginWithGamesService(body.TitleId, body.Credential)));
        Post(app, BackendWire.LoginOtherGamesService, (HttpContext ctx) =>
            Json(ctx, (BackendWire.CredentialLogin body) => service.LoginWithOtherGamesService(body.TitleId, body.Credential)));
        // From here on the routes pass the ticket along unchecked, null when the header is
        // missing; the service itself answers 401 for a ticket it does not accept.
        Post(app, BackendWire.LinkGamesService, (HttpContext ctx) =>
            Json(ctx, (BackendWire.Link body) => service.LinkGamesService(Ticket(ctx), body.AuthCode)));
        Post(app, BackendWire.GetPlayerData, (HttpContext ctx) =>
            Json(ctx, (BackendWire.Keys body) => service.GetPlayerData(Ticket(ctx), body.Names)));
        Post(app, BackendWire.UpdatePlayerData, (HttpContext ctx) =>
            Json(ctx, (BackendWire.UpdateData body) => service.UpdatePlayerData(Ticket(ctx), body.Data)));
        Post(app, BackendWire.GetReadOnlyData, (HttpContext ctx) =>
            Json(ctx, (BackendWire.Keys body) => service.GetReadOnlyData(Ticket(ctx), body.Names)));
        Post(app, BackendWire.GetTitleData, (HttpContext ctx) =>
            Json(ctx, (BackendWire.Keys body) => service.GetTitleData(Ticket(ctx), body.Names)));
        Post(app, BackendWire.ExecuteFunction, (HttpContext ctx) =>
            Json(ctx, (BackendWire.Function body) => service.ExecuteFunction(Ticket(ctx), body.FunctionName, body.FunctionParameter)));

        // The scenario web service and the published files answer at the root and below "files/", the game's
        // default base address.
        foreach (var prefix in new[] { "", BackendWire.FilesPrefix })
        {
            // A foreach variable is new on each turn, so every handler captures its own endpoint.
            // A form field that is missing reaches Answer as an empty string.
            foreach (var endpoint in new[] { BackendWire.InsertScenario, BackendWire.GetRates, BackendWire.Rate })
                Post(app, prefix + endpoint, (HttpContext ctx) =>
                    Form(ctx, form => ScenarioWebForms.Answer(service, endpoint, Ticket(ctx), name => form[name].ToString())));

            // The pattern matches a single path segment, so a name containing a slash finds no
            // route here. GetFile checks the name itself and needs no ticket.
            app.MapGet("/" + prefix + "{file}", async (HttpContext ctx, string file) => TextReply(await Guard(ctx, () => service.GetFile(file))));
        }
    }

    /// <summary>
    /// The lambda is a plain request delegate, for which the framework writes no returned result,
    /// so ExecuteAsync has to write it here.
    /// </summary>
    static void Post(WebApplication app, string path, Func<HttpContext, Task<IResult>> handler) =>
        app.MapPost("/" + path, async ctx => await (await handler(ctx)).ExecuteAsync(ctx));

    static string? Ticket(HttpContext ctx) =>
        ctx.Request.Headers.TryGetValue(BackendWire.TicketHeader, out var v) ? v.ToString() : null;

    /// <summary>
    /// Gives the static Json and Form a type for Map's local Guard, which holds the logger.
    /// </summary>
    delegate Task<BackendResult<T>> Guarded<T>(HttpContext ctx, Func<Task<BackendResult<T>>> call);

    /// <summary>
    /// Each step may end the call with its own error: reading, the strict check, binding to TBody,
    /// then the service call. Only the service call runs under the guard, since the steps before it
    /// do not touch the database.
    /// </summary>
    static async Task<IResult> Json<TBody, TResult>(HttpContext ctx, Func<TBody, Task<BackendResult<TResult>>> call, Guarded<TResult> guard) where TBody : class
    {
        var body = await ReadBody(ctx);
        if (body.Error is { } readError) return ErrorResult(readError);
        TBody? parsed;
        try
        {
            // Free-form members (a function's arguments) are JSON nodes, which keep duplicates: the document checks every level.
            using (JsonDocument.Parse(body.Value, StrictDocument)) { }
            parsed = JsonSerializer.Deserialize<TBody>(body.Value, StrictJson);
        }
        catch (JsonException e) { return ErrorResult(new BackendError(BackendErrorCode.InvalidRequest, "The body is not the expected JSON.", 400, e.Message)); }
        // Reached by the JSON literal null, which is valid JSON. A body of zero bytes has already
        // failed in the parse above.
        if (parsed is null) return ErrorResult(new BackendError(BackendErrorCode.InvalidRequest, "The body is empty.", 400));
        var result = await guard(ctx, () => call(parsed));
        return result.Ok ? Results.Json(result.Value, BackendWire.Json) : ErrorResult(result.Error!);
    }

    static async Task<BackendResult<byte[]>> ReadBody(HttpContext ctx)
    {
        // Refuses early by the declared length. A chunked request declares none, the comparison
        // with null is false, and the count in the loop below decides instead.
        if (ctx.Request.ContentLength > BackendWire.MaxJsonBytes) return TooLarge();
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                // Tested before the chunk is written, so the buffer never holds more than
                // MaxJsonBytes; a body of exactly that size passes.
                if (buffer.Length + n > BackendWire.MaxJsonBytes) return TooLarge();
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return TooLarge(); }
        catch (Exception e) when (e is BadHttpRequestException or IOException or OperationCanceledException)
        {
            // A broken chunk, a cut connection: the body was never whole, which is not a matter of size.
            return new BackendError(BackendErrorCode.InvalidRequest, "The request body could not be read.", 400);
        }
        return buffer.ToArray();
    }

    static BackendError TooLarge() => new(BackendErrorCode.RequestTooLarge, "The request body is too large.", 413);

    static async Task<IResult> Form(HttpContext ctx, Func<IFormCollection, Task<BackendResult<string>>> call, Guarded<string> guard)
    {
        if (!ctx.Request.HasFormContentType)
            return ErrorResult(new BackendError(BackendErrorCode.InvalidRequest, "A form body is expected.", 415));
        IFormCollection form;
        try
        {
            // One field may be as long as the whole body is allowed to be. More than 32 values
            // throw InvalidDataException, which becomes the 400 below.
            form = await ctx.Request.ReadFormAsync(new FormOptions { ValueLengthLimit = (int)MaxBodyBytes, ValueCountLimit = 32 }, ctx.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return ErrorResult(TooLarge()); }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException)
        {
            return ErrorResult(new BackendError(BackendErrorCode.InvalidRequest, "The form is malformed or too large.", 400));
        }
        return TextReply(await guard(ctx, () => call(form)));
    }

    static IResult TextReply(BackendResult<string> result) =>
        result.Ok ? Results.Text(result.Value, "text/plain; charset=utf-8") : ErrorResult(result.Error!);

    /// <summary>
    /// The HTTP status and the body come from the same BackendError, so they cannot disagree.
    /// </summary>
    static IResult ErrorResult(BackendError e) => Results.Json(BackendWire.Error.From(e), BackendWire.Json, statusCode: e.HttpCode);

    /// <summary>The files the game downloads are the packaged assets/Web, one copy for both hosts.</summary>
    static string DefaultDataFolder(string contentRoot)
    {
        // Walks up from the content root and takes the nearest match: for /repo/src/Server it
        // tries that folder, then /repo/src, then /repo.
        for (var dir = new DirectoryInfo(contentRoot); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Web");
            if (Directory.Exists(candidate)) return candidate;
        }
        // Neither checked nor created here; while it is missing, the service finds no file to
        // publish in it.
        return Path.Combine(contentRoot, "data");
    }
}
