/*
 * Puts a score service under concurrent load and checks that the stored totals equal the sum of
 * the updates it acknowledged. Without a --url argument it hosts the server in this process on a
 * temporary database folder, which it removes afterwards. An unmeasured warm-up comes first, then
 * the timed load, the read-back and the report. The client tasks share the latency bag, the
 * expected totals and the failure counter, so these are changed only through thread-safe
 * operations. The exit code is 0 for a clean run, 1 for failures or mismatches and 2 for a refused
 * address.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Brazenwings.Engine;
using Brazenwings.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

// Load check of the self-hosted service, run by hand:
//   dotnet run -c Release --project tools/service-load                 (starts its own server on a free loopback port)
//   dotnet run -c Release --project tools/service-load -- --url http://127.0.0.1:5080
// 50 concurrent clients, 500 logins and 5,000 score updates; then every total is read back and compared.
const int Clients = 50, LoginsPerClient = 10, UpdatesPerClient = 100;

string? url = null;
// The loop stops one short of the end because the value follows the flag; if the flag is repeated,
// the last value wins.
for (var i = 0; i < args.Length - 1; i++) if (args[i] == "--url") url = args[i + 1];

WebApplication? app = null;
string? folder = null;
if (url is null)
{
    folder = Path.Combine(Path.GetTempPath(), "bw-load-" + Guid.NewGuid().ToString("N"));
    app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"], o => o.DatabaseFolder = folder);
    await app.StartAsync();
    // Port 0 lets the system choose a free port, so the real address can be read only after
    // StartAsync.
    url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
}
var uri = new Uri(url);
// Loopback only: this tool is not for hammering someone else's server.
if (!(uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip))))
{
    Console.Error.WriteLine("service-load only runs against a loopback address.");
    return 2;
}

string[] aircraft = ["F18", "A6", "F14", "F4E", "HAR", "F35", "M29", "F16"];
var latencies = new ConcurrentBag<double>();
// Sum of acknowledged points per device and aircraft, the reference for the read-back.
var expected = new ConcurrentDictionary<(string Device, string Aircraft), long>();
var failures = 0;
// Part of each device name, so that accounts left on a server by an earlier run don't add to this
// run's totals.
var run = Guid.NewGuid().ToString("N")[..8];

// Wraps each measured call. A result that is not Ok still adds its latency and raises the failure
// count, while an exception passes through and ends the run.
async Task<BackendResult<T>> Timed<T>(Func<Task<BackendResult<T>>> call)
{
    var watch = Stopwatch.StartNew();
    var r = await call();
    latencies.Add(watch.Elapsed.TotalMilliseconds);
    if (!r.Ok) Interlocked.Increment(ref failures);
    return r;
}

// Warm-up, not measured: each client opens its connection and the server compiles its paths.
await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
{
    using var client = new HttpBackendClient(url);
    for (var i = 0; i < 3; i++)
    {
        await client.LoginWithDeviceAsync(new DeviceLoginRequest("", $"warm-{run}-{c}", "Linux", "load", true));
        await client.ExecuteFunctionAsync("tutorialCompleted", null, false);
    }
})));

var total = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
{
    using var client = new HttpBackendClient(url);
    // Seeding with the client number gives each client the same sequence of aircraft and points in
    // every run.
    var rng = new System.Random(c);
    for (var l = 0; l < LoginsPerClient; l++)
    {
        // Each login uses a device of its own and sends 100 / 10 = 10 updates, so no two tasks
        // write to the same account.
        var device = $"load-{run}-{c}-{l}";
        await Timed(() => client.LoginWithDeviceAsync(new DeviceLoginRequest("", device, "Linux", "load", true)));
        for (var u = 0; u < UpdatesPerClient / LoginsPerClient; u++)
        {
            var id = aircraft[rng.Next(aircraft.Length)];
            var points = rng.Next(1, 500);
            var r = await Timed(() => client.ExecuteFunctionAsync("updateAircraftPoints",
                new JsonObject { ["aircraft"] = id, ["newScore"] = points, ["type"] = "DOGFIGHT" }, true));
            // Only acknowledged updates count. The update delegate may run more than once under
            // contention, so it must stay free of side effects.
            if (r.Ok) expected.AddOrUpdate((device, id), points, (_, v) => v + points);
        }
    }
})));
// Stopped before the read-back, so the wall time covers the load alone.
total.Stop();

// Read every account back through a fresh login and compare each aircraft total and the mode total.
var mismatches = 0;
foreach (var device in expected.Keys.Select(k => k.Device).Distinct())
{
    using var client = new HttpBackendClient(url);
    await client.LoginWithDeviceAsync(new DeviceLoginRequest("", device, "Linux", "load", false));
    var read = await client.GetReadOnlyDataAsync([.. aircraft, "DOGFIGHT"]);
    // An account that can't be read counts as one mismatch, whatever the number of aircraft.
    if (!read.Ok) { mismatches++; continue; }
    long sum = 0;
    foreach (var id in aircraft)
    {
        // An aircraft the random picks never hit has no entry and is expected to be 0; a missing
        // record also reads as 0, so the two agree.
        var want = expected.TryGetValue((device, id), out var v) ? v : 0;
        sum += want;
        var got = read.Value.TryGetValue(id, out var rec) ? long.Parse(rec.Value, CultureInfo.InvariantCulture) : 0;
        if (got != want) mismatches++;
    }
    // Every update was sent with type DOGFIGHT, so the mode total must equal the sum over the
    // aircraft: 120 points on F18 and 30 on A6 require 150.
    var mode = read.Value.TryGetValue("DOGFIGHT", out var m) ? long.Parse(m.Value, CultureInfo.InvariantCulture) : 0;
    if (mode != sum) mismatches++;
}

var sorted = latencies.OrderBy(x => x).ToArray();
// Nearest-rank percentile: with 5,500 samples, p50 takes rank 2,750, which is index 2,749.
double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"requests {sorted.Length}, failed {failures}, accounts {expected.Keys.Select(k => k.Device).Distinct().Count()}, total mismatches {mismatches}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"latency ms: p50 {Pct(0.50):F2}, p95 {Pct(0.95):F2}, p99 {Pct(0.99):F2}, max {sorted[^1]:F2}; wall {total.Elapsed.TotalSeconds:F2} s"));

// The server is stopped and disposed before its folder is deleted, because open database files
// could block the deletion. If deletion still fails with an IOException, the folder stays behind
// and the exit code is unaffected.
if (app is not null)
{
    await app.StopAsync();
    await app.DisposeAsync();
    try { Directory.Delete(folder!, true); } catch (IOException) { }
}
return failures == 0 && mismatches == 0 ? 0 : 1;
