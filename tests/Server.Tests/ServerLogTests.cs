/*
 * Runs the real server on a loopback port, sends one good request, one refused request and one
 * against a closed backend service, then checks the log lines they left. Capture joins the
 * server's logger factory before the start, and the loggers it creates all write into its one
 * queue, tagged with their category. The assertions read that queue after the server has stopped,
 * so the three request lines can be compared in the order they were sent.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Brazenwings.Engine;
using Brazenwings.Service;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brazenwings.Server.Tests;

/// <summary>What the real server writes to its log: requests at debug, refusals at warning, failures at error.</summary>
public class ServerLogTests
{
    sealed class Capture : ILoggerProvider
    {
        /// <summary>
        /// The server logs from several threads at once, so the queue must be concurrent; it also
        /// keeps arrival order.
        /// </summary>
        public readonly ConcurrentQueue<(string Category, LogLevel Level, string Text)> Lines = new();
        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
        public void Dispose() { }

        sealed class Logger(Capture owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Levels are filtered by the factory's configured rules before a line gets here, so
            /// what Capture holds reflects the server's own logging setup.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue((category, logLevel, formatter(state, exception)));
        }
    }

    [Fact]
    public async Task Each_request_is_a_debug_line_a_refusal_a_warning_and_a_database_failure_an_error()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bw-serverlog-" + Guid.NewGuid().ToString("N"));
        // Debug for everything the configuration leaves open, as an operator turning logging up would.
        var app = ServerApp.Create(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Debug"],
            o => o.DatabaseFolder = Path.Combine(folder, "db"));
        var capture = new Capture();
        // The factory also attaches a new provider to loggers it has already handed out, so
        // services built by now are captured too.
        app.Services.GetRequiredService<ILoggerFactory>().AddProvider(capture);
        await app.StartAsync();
        try
        {
            // Port 0 lets the system pick a free port, so the real address can be read only once
            // the server has started.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("")).StatusCode);
            var badTitle = new StringContent("""{"titleId":"NOPE","deviceId":"d1","createAccount":true}""", Encoding.UTF8, "application/json");
            Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(BackendWire.LoginDevice, badTitle)).StatusCode);
            // Closing the service under the running server makes the next login fail with 503. It
            // must follow the first two requests, which need the service open.
            app.Services.GetRequiredService<BackendService>().Dispose();
            var login = new StringContent("""{"titleId":"BRZW1","deviceId":"d1","operatingSystem":"Linux","deviceModel":"PC","createAccount":true}""", Encoding.UTF8, "application/json");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.PostAsync(BackendWire.LoginDevice, login)).StatusCode);
        }
        finally
        {
            // Stop before deleting, because a running server may still hold files in the folder.
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        var requests = capture.Lines.Where(l => l.Category == "Brazenwings.Server.Requests").ToList();
        // Comparing the whole list checks count and order too: 200 gives Debug, 400 Warning, 503
        // Error, and a fourth request line would fail the test.
        Assert.Equal([LogLevel.Debug, LogLevel.Warning, LogLevel.Error], requests.Select(l => l.Level));
        Assert.Contains("GET / 200", requests[0].Text);
        Assert.Contains("POST /api/login/device 400", requests[1].Text);
        Assert.Contains("POST /api/login/device 503", requests[2].Text);
        Assert.Contains(capture.Lines, l => l is { Category: "Brazenwings.Server", Level: LogLevel.Error } && l.Text.Contains("database", StringComparison.Ordinal));
        // The framework's own per-request information lines stay out of the normal log.
        Assert.DoesNotContain(capture.Lines, l => l.Category.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) && l.Level < LogLevel.Warning);
    }
}
