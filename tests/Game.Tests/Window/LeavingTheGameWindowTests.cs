/*
 * Runs the real game on a private virtual display and follows its reminders through minimise,
 * restore and close. The test starts Xvfb, then the window manager, then the game, and steers the
 * window with xdotool. The game's output is collected in a shared log, and WaitFor polls it after
 * each step, so every step begins only when the last has taken effect. After the exit the trace
 * file and the preference store in the game's temporary home are checked as well.
 */
using System.Diagnostics;
using System.Text;
using Brazenwings.Desktop;

namespace Brazenwings.Game.Tests.Window;

/// <summary>
/// Needs a virtual display of its own (Xvfb), a window manager to minimise the window (openbox) and xdotool to
/// drive it. Locally it skips without them; in CI (CI=true) it runs and fails, since .ci/run installs them.
/// </summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit pass over the test. Under CI it stays null, so a missing tool
    /// fails at the test's first assertion and does not go unnoticed.
    /// </summary>
    public WindowManagerFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!LeavingTheGameWindowTests.Tools.All(LeavingTheGameWindowTests.OnPath))
            Skip = "Xvfb, xdotool and openbox are needed to minimise the window";
    }
}

/// <summary>
/// The real game in a window, minimised, restored and closed as a player does, through a window manager. It
/// runs on a display of its own, so the window manager's focus handling never reaches the other window tests.
/// </summary>
public class LeavingTheGameWindowTests
{
    internal static readonly string[] Tools = ["Xvfb", "xdotool", "openbox"];

    /// <summary>
    /// Empty PATH entries are dropped, because combining one with the program name would search the
    /// working directory.
    /// </summary>
    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    /// <summary>
    /// Redirected output and a changed environment both need UseShellExecute to be false.
    /// WAYLAND_DISPLAY is removed so that no program prefers the user's own session to the given
    /// display.
    /// </summary>
    static ProcessStartInfo OnDisplay(string program, string arguments, string display)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    static string Tool(string display, string arguments, int timeoutSeconds = 15)
    {
        var start = OnDisplay("xdotool", arguments, display);
        using var p = Process.Start(start)!;
        // Reading starts before the wait: a full output pipe would otherwise block xdotool until
        // the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + arguments);
        }
        return output.Result.Trim();
    }

    /// <summary>
    /// Polls every 50 ms and throws after the given seconds, with the game's output so far in the
    /// message, since a bare timeout would not tell where the game got stuck.
    /// </summary>
    static void WaitFor(Func<bool> done, string what, StringBuilder log, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until)
            {
                string text;
                // The game's output arrives on other threads, so each access to the log takes this
                // lock.
                lock (log) text = log.ToString();
                throw new TimeoutException($"still waiting for {what}; the game said:\n{text}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Counts whole lines, so a message that merely contains the text does not count. Both counters
    /// cover the log from the start, so the expected numbers grow from step to step.
    /// </summary>
    static int Count(StringBuilder log, string line)
    {
        lock (log) return log.ToString().Split('\n').Count(l => l.TrimEnd('\r') == line);
    }

    /// <summary>
    /// Only the beginning is compared, as the rest of the line differs between reminders.
    /// </summary>
    static int Scheduled(StringBuilder log)
    {
        lock (log) return log.ToString().Split('\n').Count(l => l.StartsWith("Local notification scheduled for", StringComparison.Ordinal));
    }

    [WindowManagerFact]
    public void Minimising_leaves_three_reminders_restoring_cancels_them_and_closing_the_window_leaves_them_again()
    {
        Assert.True(Tools.All(OnPath), "Xvfb, xdotool and openbox must be installed (.ci/run installs them)");
        var home = Path.Combine(Path.GetTempPath(), "bw-leaving-" + Guid.NewGuid().ToString("N"));
        // Xvfb names the free display it took on its output.
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var number = xvfb.StandardOutput.ReadLineAsync();
        // A display that never reports its number fails here and not later in the game.
        Assert.True(number.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(number.Result, out _), "Xvfb did not start");
        var display = ":" + number.Result;
        using var wm = Process.Start(OnDisplay("openbox", "", display))!;
        var start = OnDisplay("dotnet", $"\"{typeof(DesktopHost).Assembly.Location}\"", display);
        // A home of its own starts with no reminders and can be read once the game has gone.
        start.Environment["BRAZENWINGS_HOME"] = home;
        var trace = Path.Combine(home, "trace.jsonl");
        start.Environment["BRAZENWINGS_TRACE"] = trace;
        var log = new StringBuilder();
        using var game = new Process { StartInfo = start };
        // The two streams raise their events on pool threads, hence the lock. A null marks the end
        // of a stream.
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            const string schedule = "LocalNotificationsScript - ScheduleLocalNotifications()";
            // This line is logged when the notifications component starts, so the scene is running
            // by then.
            WaitFor(() => Count(log, "LocalNotificationsScript - RegisterForLocalNotifications()") == 1, "the start scene", log);
            // Waits until a visible window with exactly this title exists and takes the first id
            // if there are several.
            var window = Tool(display, "search --sync --onlyvisible --name \"^Brazenwings$\"").Split('\n')[0];
            Tool(display, $"windowactivate --sync {window}");
            // The minimise below has to take the focus from a window that really has it.
            WaitFor(() => Tool(display, "getwindowfocus") == window, "the window to take the focus", log);

            Tool(display, $"windowminimize --sync {window}");
            WaitFor(() => Scheduled(log) == 3, "the reminders of the pause", log);
            Assert.Equal(1, Count(log, schedule));

            Tool(display, $"windowactivate --sync {window}");
            // The line also carries the number cancelled, so the return must have found all three.
            WaitFor(() => Count(log, "Local notifications cancelled: 3") == 1, "the return cancelling them", log);

            Tool(display, $"key --window {window} alt+F4");
            WaitFor(() => game.HasExited, "the game to close", log);
            // HasExited can be true while output is still on its way. The wait without a timeout
            // also drains both streams, so the counts below see the last lines.
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            // One schedule came from minimising and one from closing, with three reminders each,
            // which makes six.
            Assert.Equal(2, Count(log, schedule));
            Assert.Equal(6, Scheduled(log));
        }
        finally
        {
            // The game and the window manager are ended before the display server they depend on.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            if (!wm.HasExited) wm.Kill();
            if (!xvfb.HasExited) xvfb.Kill();
            // Written on failure too, so the game's output can be read afterwards.
            lock (log) File.WriteAllText(Path.Combine(GameProcess.ArtifactFolder, "leaving-the-game.txt"), log.ToString());
        }

        // The trace follows the reminders: three on the pause, none on the return, three on the quit.
        var reminders = File.ReadAllLines(trace).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("kind").GetString() == "reminders").Select(l => l.GetProperty("pending").GetInt32()).ToList();
        // The list is compared whole and in order, so one entry too many fails as a wrong number
        // does.
        Assert.Equal([0, 3, 0, 0, 3], reminders);

        // The store the game left: the three reminders of the quit.
        var before = DateTime.UtcNow;
        // Points this process's preferences at the game's home, so that Pending reads what the
        // game wrote.
        PlayerPrefs.Reset(home);
        try
        {
            var pending = LocalNotifications.Pending;
            Assert.Equal(3, pending.Count);
            for (var i = 0; i < 3; i++)
            {
                var days = TimeSpan.FromDays(LocalNotificationsScript.ReminderDays[i]);
                // The time was taken after the game had ended, so no reminder can be due later
                // than before + days. The two minutes allow for the time between the quit and this
                // check.
                Assert.InRange(pending[i].DueUtc, before + days - TimeSpan.FromMinutes(2), before + days);
            }
        }
        finally
        {
            // Back to the usual store before the folder goes, so that later tests do not work in a
            // deleted home.
            PlayerPrefs.Reset(null);
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
