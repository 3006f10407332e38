/*
 * Gives the tests one way to run the backend service, either directly in the process or behind the
 * real HTTP server, and helpers to log in and unwrap results. Start builds the host and opens it,
 * and NewClient returns a client that matches its kind. Restart closes and reopens over the same
 * folder, so stored data survives while clients and the service instance do not. DisposeAsync
 * closes the host and then deletes the folder.
 */
using Brazenwings.Engine;
using Brazenwings.Server;
using Brazenwings.Service;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Brazenwings.Server.Tests;

public enum HostKind { InProcess, Http }

/// <summary>
/// The service in one of its two hosts over a fresh folder: in-process, or the real server on a free loopback
/// port. <see cref="Restart"/> closes it and opens it again over the same database file.
/// </summary>
public sealed class TestHost : IAsyncDisposable
{
    public static readonly TheoryData<HostKind> Kinds = new() { HostKind.InProcess, HostKind.Http };

    /// <summary>
    /// Clients handed out by NewClient, kept so that Close can dispose them before the service or
    /// server they talk to.
    /// </summary>
    readonly List<IBackendClient> clients = [];
    BackendService? service;
    WebApplication? app;

    /// <summary>
    /// Private because construction only prepares the folders; Start must also await Open before
    /// the host is usable.
    /// </summary>
    TestHost(HostKind kind, Action<ServiceOptions>? configure)
    {
        Kind = kind;
        Configure = configure;
        Folder = Path.Combine(Path.GetTempPath(), "bw-service-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Folder, "data");
        Directory.CreateDirectory(Path.Combine(DataFolder, "title"));
    }

    public HostKind Kind { get; }
    public string Folder { get; }
    public string DataFolder { get; }
    public Action<ServiceOptions>? Configure { get; }
    /// <summary>
    /// Null for the in-process kind. Restart asks for port 0 again, so the address may change and
    /// should be read afresh afterwards.
    /// </summary>
    public Uri? Address { get; private set; }
    /// <summary>The in-process service (in-process hosts only).</summary>
    public BackendService? Service => service;
    /// <summary>The clock of the service; tests move it.</summary>
    public DateTime UtcNow { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public static async Task<TestHost> Start(HostKind kind, Action<ServiceOptions>? configure = null)
    {
        var host = new TestHost(kind, configure);
        await host.Open();
        return host;
    }

    /// <summary>
    /// Both kinds of host get their settings here, on opening and again on Restart. Configure runs
    /// last, so a test can override the folders or the clock.
    /// </summary>
    void Options(ServiceOptions o)
    {
        o.DatabaseFolder = Path.Combine(Folder, "db");
        o.DataFolder = DataFolder;
        // The lambda reads the property at each call, so setting UtcNow moves the clock of a
        // service that is already running.
        o.UtcNow = () => UtcNow;
        Configure?.Invoke(o);
    }

    async Task Open()
    {
        if (Kind == HostKind.InProcess)
        {
            var o = new ServiceOptions();
            Options(o);
            service = new BackendService(o);
            return;
        }
        // Refusals are what most tests send on purpose; their warning lines would bury a real failure.
        app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Brazenwings.Server.Requests=Error"], Options);
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        Address = new Uri(addresses.First() + "/");
    }

    /// <summary>
    /// Needs an open host. Clients made before a Restart are disposed by it, so ask for a new one
    /// afterwards.
    /// </summary>
    public IBackendClient NewClient()
    {
        IBackendClient client = Kind == HostKind.InProcess
            ? new InProcessBackendClient(service!)
            : new HttpBackendClient(Address!.ToString());
        clients.Add(client);
        return client;
    }

    public async Task Restart()
    {
        await Close();
        await Open();
    }

    /// <summary>
    /// Handles both kinds, since the field of the other kind is null. Clearing the list and the
    /// fields lets Open start afresh and makes a second Close harmless.
    /// </summary>
    async Task Close()
    {
        foreach (var c in clients) (c as IDisposable)?.Dispose();
        clients.Clear();
        service?.Dispose();
        service = null;
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
            app = null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Close();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* a test that failed may hold the folder; temp is cleaned anyway */ }
    }
}

static class Logins
{
    public static DeviceLoginRequest Device(string id) => new("", id, "Linux", "Test Rig", CreateAccount: true);

    public static async Task<LoginResult> LoginAs(this IBackendClient client, string deviceId)
    {
        var r = await client.LoginWithDeviceAsync(Device(deviceId));
        Assert.True(r.Ok, r.Error?.GenerateErrorReport());
        return r.Value;
    }

    public static T Ok<T>(this BackendResult<T> result)
    {
        Assert.True(result.Ok, result.Error?.GenerateErrorReport());
        return result.Value;
    }

    /// <summary>
    /// Asserts both that the call failed and that it failed with the expected code, then returns
    /// the error for further checks.
    /// </summary>
    public static BackendError Fails<T>(this BackendResult<T> result, BackendErrorCode code)
    {
        Assert.False(result.Ok, "the call was expected to fail with " + code);
        Assert.Equal(code, result.Error!.Error);
        return result.Error;
    }
}
