using System.Globalization;
using System.Diagnostics;
using System.Text.Json;
using Brazenwings.Desktop;

namespace Brazenwings.Game.Tests.Window;

/// <summary>
/// The real game as its own process under the display, driven by real X input (xdotool) and read back
/// through its play trace (BRAZENWINGS_TRACE). Every wait has a deadline and polls the trace file;
/// nothing waits a fixed time to let the game catch up. Screenshots of the checkpoints go to the window
/// artifacts folder. Disposing kills the game's process tree and keeps its output beside the screenshots.
/// <code>
/// using var game = PlayThrough.Launch("my-play", "--scene freeflight");
/// game.WaitFor("flight", l => l.Num("speed") > 100, "flying");
/// game.Click("Pause");                     // by path end or label, from the trace's "buttons" line
/// game.WaitFor("flight", l => l.Bool("paused"), "paused");
/// game.Checkpoint("paused");                  // a screenshot
/// </code>
/// </summary>
internal sealed class PlayThrough : IDisposable
{
    /// <summary>Deadline of one checkpoint; generous, so a loaded machine is slow rather than failing.</summary>
    internal static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);

    readonly Process process;
    readonly string name, home, tracePath;
    readonly System.Text.StringBuilder output = new();
    readonly List<JsonElement> lines = [];
    long readOffset;
    string partial = "";
    int cursor, shots;
    string? window;

    PlayThrough(string name, string arguments, Action<string>? prepareHome)
    {
        this.name = name;
        home = Path.Combine(Path.GetTempPath(), $"brazenwings-play-{name}-{Environment.ProcessId}");
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        Directory.CreateDirectory(home);
        prepareHome?.Invoke(home);
        tracePath = Path.Combine(home, "trace.jsonl");
        var exe = typeof(DesktopHost).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", $"\"{exe}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["BRAZENWINGS_HOME"] = home;
        start.Environment["BRAZENWINGS_TRACE"] = tracePath;
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the game with a fresh user data folder, which <paramref name="prepareHome"/> may fill first.</summary>
    internal static PlayThrough Launch(string name, string arguments = "", Action<string>? prepareHome = null)
    {
        WindowFactAttribute.RequireDisplay();
        Assert.True(Tool("xdotool", "version").code == 0, "xdotool is not installed");
        return new PlayThrough(name, arguments, prepareHome);
    }

    /// <summary>Writes preferences into the game's store before it starts, as an earlier run would have left them.</summary>
    internal static Action<string> WithPreferences(params (string Key, string Value)[] values) => folder =>
    {
        PlayerPrefs.Reset(folder);
        try
        {
            foreach (var (key, value) in values) PlayerPrefs.SetString(key, value);
        }
        finally { PlayerPrefs.Reset(null); }
    };

    /// <summary>The next trace line of this kind (after the last one waited for) that matches.</summary>
    internal JsonElement WaitFor(string kind, Func<JsonElement, bool> match, string what, TimeSpan? deadline = null)
    {
        var until = DateTime.UtcNow + (deadline ?? Deadline);
        while (true)
        {
            Read();
            for (; cursor < lines.Count; cursor++)
            {
                var line = lines[cursor];
                if (line.Str("kind") == kind && match(line))
                {
                    cursor++;
                    return line;
                }
            }
            if (process.HasExited) Fail($"the game exited (code {process.ExitCode}) before: {what}");
            if (DateTime.UtcNow > until) Fail($"no trace line within {(deadline ?? Deadline).TotalSeconds:F0} s: {what}");
            Thread.Sleep(100);
        }
    }

    internal JsonElement WaitFor(string kind, string what) => WaitFor(kind, _ => true, what);

    /// <summary>Like <see cref="WaitFor(string, Func{JsonElement, bool}, string, TimeSpan?)"/>, but null at the deadline (for screens that may or may not come).</summary>
    internal JsonElement? TryWaitFor(string kind, Func<JsonElement, bool> match, TimeSpan deadline)
    {
        var until = DateTime.UtcNow + deadline;
        int from = cursor;
        while (true)
        {
            Read();
            for (int i = from; i < lines.Count; i++)
            {
                if (lines[i].Str("kind") != kind || !match(lines[i])) continue;
                cursor = i + 1;
                return lines[i];
            }
            if (process.HasExited || DateTime.UtcNow > until) return null;
            Thread.Sleep(100);
        }
    }

    /// <summary>Whether the newest "buttons" line lists a button (by path end or label).</summary>
    internal bool HasButton(string button)
    {
        Read();
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            // A list from before the last scene change is stale.
            if (lines[i].Str("kind") == "scene") return false;
            if (lines[i].Str("kind") != "buttons") continue;
            foreach (var b in lines[i].GetProperty("buttons").EnumerateArray())
            {
                var path = b[0].GetString() ?? "";
                if (path == button || path.EndsWith("/" + button, StringComparison.Ordinal) || b[1].GetString() == button) return true;
            }
            return false;
        }
        return false;
    }

    /// <summary>The game's user data folder (deleted when the play-through is disposed).</summary>
    internal string Home => home;

    /// <summary>Clicks the button whose path ends with <paramref name="button"/> (or whose label it is) once the game lists it.</summary>
    internal void Click(string button)
    {
        var (x, y) = WaitForButton(button);
        Xdo("mousemove", "--window", Window(), x.ToString(), y.ToString());
        Xdo("click", "1");
    }

    /// <summary>
    /// How long a drag holds a mouse state so that the game draws a frame with it: twice the frame time the
    /// trace's last lines show, 80 to 400 ms.
    /// </summary>
    int FrameHold()
    {
        Read();
        JsonElement? newest = null;
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var l = lines[i];
            if (!l.TryGetProperty("frame", out _) || !l.TryGetProperty("t", out _)) continue;
            if (newest is null) { newest = l; continue; }
            double frames = newest.Value.Num("frame") - l.Num("frame"), seconds = newest.Value.Num("t") - l.Num("t");
            if (frames < 3 || seconds <= 0) continue;
            return (int)Math.Clamp(2000 * seconds / frames, 80, 400);
        }
        return 150;
    }

    /// <summary>Window position of a clickable button, from the newest "buttons" line that lists it.</summary>
    internal (int X, int Y) WaitForButton(string button)
    {
        var until = DateTime.UtcNow + Deadline;
        while (true)
        {
            Read();
            for (int i = lines.Count - 1; i >= 0; i--)
            {
                if (lines[i].Str("kind") != "buttons") continue;
                foreach (var b in lines[i].GetProperty("buttons").EnumerateArray())
                {
                    var path = b[0].GetString() ?? "";
                    if (path == button || path.EndsWith("/" + button, StringComparison.Ordinal) || b[1].GetString() == button)
                        return (b[2].GetInt32(), b[3].GetInt32());
                }
                break;
            }
            if (process.HasExited) Fail($"the game exited before the button {button} could be clicked");
            if (DateTime.UtcNow > until) Fail($"the button {button} never became clickable");
            Thread.Sleep(100);
        }
    }

    /// <summary>Presses the left button at one window point, moves to another in steps and lets go.</summary>
    internal void Drag((int X, int Y) from, (int X, int Y) to, int steps = 10)
    {
        var w = Window();
        var hold = FrameHold();
        Xdo("mousemove", "--window", w, from.X.ToString(CultureInfo.InvariantCulture), from.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(hold);
        // The press is held where it began for a frame or two, so that it grabs what lies under it there.
        Xdo("mousedown", "1");
        Thread.Sleep(hold);
        for (int i = 1; i <= steps; i++)
        {
            int x = from.X + (to.X - from.X) * i / steps, y = from.Y + (to.Y - from.Y) * i / steps;
            Xdo("mousemove", "--window", w, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(Math.Max(50, hold / 2));
        }
        Thread.Sleep(hold);
        Xdo("mouseup", "1");
    }

    /// <summary>Holds a key (X key name, e.g. "Left") while <paramref name="during"/> runs.</summary>
    internal T HoldKey<T>(string key, Func<T> during)
    {
        Xdo("windowfocus", "--sync", Window());
        Xdo("keydown", key);
        try { return during(); }
        finally { Xdo("keyup", key); }
    }

    /// <summary>Presses and releases a key at once, as a quick tap does (both reach the game between two frames).</summary>
    internal void Tap(string key)
    {
        Xdo("windowfocus", "--sync", Window());
        Xdo("key", "--delay", "0", key);
    }

    /// <summary>Waits for the game to end by itself and gives its exit code.</summary>
    internal int WaitForExit(string what)
    {
        if (!process.WaitForExit((int)Deadline.TotalMilliseconds)) Fail($"the game did not exit: {what}");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// A screenshot of the game's window, kept as an artifact. With <paramref name="settled"/> (a still
    /// screen: menus, cards, panes over a stopped flight) it is taken once two shots in a row agree, so a
    /// cross-fade has finished; a screen that keeps moving is shot as it is after a few seconds.
    /// </summary>
    internal string Checkpoint(string label, bool settled = false)
    {
        var file = Path.Combine(GameProcess.ArtifactFolder, $"play-{name}-{++shots:D2}-{label}.png");
        Shoot(file, label);
        if (!settled) return file;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var next = file + ".next.png";
        try
        {
            while (DateTime.UtcNow < until)
            {
                Thread.Sleep(150);
                Shoot(next, label);
                bool same = File.ReadAllBytes(next).AsSpan().SequenceEqual(File.ReadAllBytes(file));
                File.Move(next, file, overwrite: true);
                if (same) break;
            }
        }
        finally { File.Delete(next); }
        return file;
    }

    void Shoot(string file, string label)
    {
        var (code, text) = Tool("import", $"-window {Window()} \"{file}\"");
        Assert.True(code == 0 && File.Exists(file), $"no screenshot of {label}: {text}");
    }

    /// <summary>The X window of the game, found by its process id.</summary>
    internal string Window()
    {
        if (window is not null) return window;
        var until = DateTime.UtcNow + Deadline;
        while (true)
        {
            var (code, text) = Tool("xdotool", $"search --onlyvisible --pid {process.Id} --name Brazenwings");
            var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null) return window = id;
            if (process.HasExited) Fail("the game exited before its window opened");
            if (DateTime.UtcNow > until) Fail("the game's window never appeared");
            Thread.Sleep(200);
        }
    }

    void Read()
    {
        if (!File.Exists(tracePath)) return;
        using var stream = new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= readOffset) return;
        stream.Seek(readOffset, SeekOrigin.Begin);
        var bytes = new byte[stream.Length - readOffset];
        int n = stream.Read(bytes, 0, bytes.Length);
        readOffset += n;
        var text = partial + System.Text.Encoding.UTF8.GetString(bytes, 0, n);
        var parts = text.Split('\n');
        partial = parts[^1];
        foreach (var part in parts[..^1])
            if (part.Trim().Length > 0) lines.Add(JsonDocument.Parse(part).RootElement.Clone());
    }

    void Xdo(params string[] args)
    {
        var (code, text) = Tool("xdotool", string.Join(' ', args.Select(a => a.Contains(' ') ? $"\"{a}\"" : a)));
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {text}");
    }

    static (int code, string output) Tool(string file, string arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        try
        {
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, $"{file} did not finish");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, $"{file} cannot run: {e.Message}");
        }
    }

    void Fail(string message)
    {
        Read();
        var tail = string.Join('\n', lines.Skip(Math.Max(0, lines.Count - 8)).Select(l => l.GetRawText()));
        Assert.Fail($"{name}: {message}\nlast trace lines:\n{tail}");
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        string log;
        lock (output) log = output.ToString();
        File.WriteAllText(Path.Combine(GameProcess.ArtifactFolder, $"play-{name}-output.txt"), log);
        if (File.Exists(tracePath)) File.Copy(tracePath, Path.Combine(GameProcess.ArtifactFolder, $"play-{name}-trace.jsonl"), overwrite: true);
        process.Dispose();
        try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Reading trace lines.</summary>
internal static class TraceLine
{
    internal static string Str(this JsonElement line, string field) =>
        line.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    internal static double Num(this JsonElement line, string field) =>
        line.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;

    internal static bool Bool(this JsonElement line, string field) =>
        line.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.True;
}
