using System.Text.Json;
using Brazenwings.Engine;
using Brazenwings.Service;
using Microsoft.AspNetCore.Http.Features;

namespace Brazenwings.Server;

/// <summary>
/// The online service over HTTP. Backend calls are JSON under "api/"; the published files and the scenario
/// web service keep their plain forms at the root ("cfg_google.txt", "scenarios300.txt", "insert.php" ...).
/// Settings: Service:DatabaseFolder, Service:DataFolder, Service:TitleId.
/// </summary>
public static class ServerApp
{
    // Largest request body: a scenario upload with its form overhead.
    const long MaxBodyBytes = 1024 * 1024;

    public static WebApplication Create(string[] args, Action<ServiceOptions>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        var options = new ServiceOptions
        {
            DatabaseFolder = builder.Configuration["Service:DatabaseFolder"] ?? DefaultDatabaseFolder(),
            DataFolder = builder.Configuration["Service:DataFolder"] ?? DefaultDataFolder(builder.Environment.ContentRootPath),
            TitleId = builder.Configuration["Service:TitleId"] ?? ServiceOptions.DefaultTitleId,
        };
        configure?.Invoke(options);
        builder.Services.AddSingleton(new BackendService(options));
        var app = builder.Build();
        Map(app, app.Services.GetRequiredService<BackendService>());
        return app;
    }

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

    static void Map(WebApplication app, BackendService service)
    {
        app.MapGet("/", () => "Brazenwings service");

        Post(app, BackendWire.LoginDevice, (HttpContext ctx) => Json(ctx, (DeviceLoginRequest body) => service.LoginWithDevice(body)));
        Post(app, BackendWire.LoginGamesService, (HttpContext ctx) =>
            Json(ctx, (BackendWire.CredentialLogin body) => service.LoginWithGamesService(body.TitleId, body.Credential)));
        Post(app, BackendWire.LoginOtherGamesService, (HttpContext ctx) =>
            Json(ctx, (BackendWire.CredentialLogin body) => service.LoginWithOtherGamesService(body.TitleId, body.Credential)));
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
            foreach (var endpoint in new[] { BackendWire.InsertScenario, BackendWire.GetRates, BackendWire.Rate })
                Post(app, prefix + endpoint, (HttpContext ctx) =>
                    Form(ctx, form => ScenarioWebForms.Answer(service, endpoint, Ticket(ctx), name => form[name].ToString())));

            app.MapGet("/" + prefix + "{file}", async (string file) => TextReply(await Guard(() => Task.FromResult(service.GetFile(file)))));
        }
    }

    static void Post(WebApplication app, string path, Func<HttpContext, Task<IResult>> handler) =>
        app.MapPost("/" + path, async ctx => await (await handler(ctx)).ExecuteAsync(ctx));

    static string? Ticket(HttpContext ctx) =>
        ctx.Request.Headers.TryGetValue(BackendWire.TicketHeader, out var v) ? v.ToString() : null;

    static async Task<IResult> Json<TBody, TResult>(HttpContext ctx, Func<TBody, Task<BackendResult<TResult>>> call) where TBody : class
    {
        var body = await ReadBody(ctx);
        if (body.Error is { } readError) return ErrorResult(readError);
        TBody? parsed;
        try { parsed = JsonSerializer.Deserialize<TBody>(body.Value, BackendWire.Json); }
        catch (JsonException e) { return ErrorResult(new BackendError(BackendErrorCode.InvalidRequest, "The body is not the expected JSON.", 400, e.Message)); }
        if (parsed is null) return ErrorResult(new BackendError(BackendErrorCode.InvalidRequest, "The body is empty.", 400));
        var result = await Guard(() => call(parsed));
        return result.Ok ? Results.Json(result.Value, BackendWire.Json) : ErrorResult(result.Error!);
    }

    static async Task<BackendResult<T>> Guard<T>(Func<Task<BackendResult<T>>> call)
    {
        try { return await call(); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or ObjectDisposedException)
        {
            return new BackendError(BackendErrorCode.ServiceUnavailable, "The service failed; try again later.", 503);
        }
    }

    static async Task<BackendResult<byte[]>> ReadBody(HttpContext ctx)
    {
        if (ctx.Request.ContentLength > BackendWire.MaxJsonBytes) return TooLarge();
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                if (buffer.Length + n > BackendWire.MaxJsonBytes) return TooLarge();
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException) { return TooLarge(); }
        return buffer.ToArray();
    }

    static BackendError TooLarge() => new(BackendErrorCode.RequestTooLarge, "The request body is too large.", 413);

    static async Task<IResult> Form(HttpContext ctx, Func<IFormCollection, Task<BackendResult<string>>> call)
    {
        if (!ctx.Request.HasFormContentType)
            return ErrorResult(new BackendError(BackendErrorCode.InvalidRequest, "A form body is expected.", 415));
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(new FormOptions { ValueLengthLimit = (int)MaxBodyBytes, ValueCountLimit = 32 }, ctx.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return ErrorResult(TooLarge()); }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException)
        {
            return ErrorResult(new BackendError(BackendErrorCode.InvalidRequest, "The form is malformed or too large.", 400));
        }
        return TextReply(await Guard(() => call(form)));
    }

    static IResult TextReply(BackendResult<string> result) =>
        result.Ok ? Results.Text(result.Value, "text/plain; charset=utf-8") : ErrorResult(result.Error!);

    static IResult ErrorResult(BackendError e) => Results.Json(BackendWire.Error.From(e), BackendWire.Json, statusCode: e.HttpCode);

    /// <summary>The files the game downloads are the packaged assets/Web, one copy for both hosts.</summary>
    static string DefaultDataFolder(string contentRoot)
    {
        for (var dir = new DirectoryInfo(contentRoot); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Web");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(contentRoot, "data");
    }
}
