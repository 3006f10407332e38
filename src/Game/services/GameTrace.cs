using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The play trace: with BRAZENWINGS_TRACE=FILE the game writes one JSON object a line of what a player
/// could see. Kinds: "start", "scene" (a scene loaded), "scene-missing" (a scene this build lacks was
/// asked for), "view" (a menu view, a card or an in-flight pane shown), "buttons" (the buttons a player
/// can click now, with their window centres), "level" (level state or step changed), "win", "gameover",
/// "flight" (every 0.5 s of game time in flight, every 0.5 s of real time while the game stands still)
/// and "stop". Every line has "kind", "t" (real seconds since the trace started) and "frame".
/// Lines are built on the main thread from plain values and written by a thread of their own, flushed
/// whenever the queue runs dry and at <see cref="Stop"/>.
/// Later work adds event kinds with <see cref="Event"/> and fields of the flight line with
/// <see cref="AddFlightField"/>.
/// </summary>
public static class GameTrace
{
    public const string EnvironmentVariable = "BRAZENWINGS_TRACE";
    public const float FlightPeriodSeconds = 0.5f;
    const float ButtonCheckSeconds = 0.2f;

    static BlockingCollection<string>? queue;
    static Thread? writerThread;
    static readonly System.Diagnostics.Stopwatch Clock = new();
    static readonly List<(string Name, Func<object?> Read)> ExtraFlightFields = [];
    static bool hooked;

    // What the last lines said, so that a change makes a new line.
    static string lastView = "", lastPane = "", lastButtons = "";
    static (eGameState State, int Step, bool Level) lastLevel;
    static float nextFlightGame, nextFlightReal, nextButtons;
    static bool lastPaused;

    public static bool Enabled => queue is not null;

    /// <summary>The view or pane the player looks at now.</summary>
    public static string CurrentView => lastPane.Length > 0 ? lastPane : lastView;

    /// <summary>Starts the trace when BRAZENWINGS_TRACE names a file.</summary>
    public static void StartFromEnvironment()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } file) Start(file);
    }

    public static void Start(string file)
    {
        if (queue is not null) return;
        var full = Path.GetFullPath(file);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var stream = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        var lines = new BlockingCollection<string>();
        queue = lines;
        writerThread = new Thread(() => Write(lines, stream)) { IsBackground = true, Name = "GameTrace" };
        writerThread.Start();
        Clock.Restart();
        lastView = lastPane = lastButtons = "";
        lastLevel = default;
        nextFlightGame = nextFlightReal = nextButtons = 0f;
        if (!hooked)
        {
            hooked = true;
            SceneManager.sceneLoaded += (scene, _) => OnSceneLoaded(scene.name);
            EngineLoop.AfterUpdate += Frame;
            Master.PausedChanged += (_, _) => { if (Enabled) Flight(force: true); };
        }
        Event("start", ("file", full));
    }

    /// <summary>Writes what is queued and closes the file (at exit).</summary>
    public static void Stop()
    {
        var lines = queue;
        if (lines is null) return;
        Event("stop");
        queue = null;
        lines.CompleteAdding();
        writerThread?.Join(TimeSpan.FromSeconds(5));
        writerThread = null;
    }

    /// <summary>One line of the given kind with named plain values (text, numbers, flags, lists of them).</summary>
    public static void Event(string kind, params (string Name, object? Value)[] fields)
    {
        var lines = queue;
        if (lines is null) return;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("kind", kind);
            json.WriteNumber("t", Math.Round(Clock.Elapsed.TotalSeconds, 3));
            json.WriteNumber("frame", Time.frameCount);
            foreach (var (name, value) in fields)
            {
                json.WritePropertyName(name);
                WriteValue(json, value);
            }
            json.WriteEndObject();
        }
        try { lines.Add(Encoding.UTF8.GetString(buffer.WrittenSpan)); }
        catch (InvalidOperationException) { } // stopped meanwhile
    }

    /// <summary>A menu view or card was shown (the view framework and the cards call this).</summary>
    public static void View(string name)
    {
        if (!Enabled) return;
        lastView = name;
        Event("view", ("view", name), ("scene", SceneManager.GetActiveScene().name));
    }

    /// <summary>Adds a field to every "flight" line; the reader runs on the main thread.</summary>
    public static void AddFlightField(string name, Func<object?> read)
    {
        ExtraFlightFields.RemoveAll(f => f.Name == name);
        ExtraFlightFields.Add((name, read));
    }

    static void OnSceneLoaded(string scene)
    {
        if (!Enabled) return;
        lastView = lastPane = lastButtons = "";
        // The clocks may have started again (an engine reset): the next lines are due at once.
        nextFlightGame = nextFlightReal = nextButtons = 0f;
        Event("scene", ("scene", scene));
    }

    static void Frame()
    {
        if (!Enabled) return;
        try
        {
            // A state change comes before the pane it brings up.
            CheckLevel();
            CheckPane();
            Flight(force: false);
            if (Time.unscaledTime >= nextButtons)
            {
                nextButtons = Time.unscaledTime + ButtonCheckSeconds;
                CheckButtons();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The trace watches the game; it must never stop a frame.
            Debug.LogWarning("GameTrace: " + e.Message);
        }
    }

    static Level? RunningLevel => Level.ActiveLevel is { } l && l ? l : null;

    // In-flight panes are switched on and off by the screen manager; the one on top is the one shown.
    static void CheckPane()
    {
        var gui = GUIManager.instance is { } g && g ? g : null;
        string pane = "";
        if (gui is not null)
            foreach (var p in new[] { gui.Map, gui.MessageBox, gui.Gameover, gui.Achievements, gui.DestroyedBy, gui.Paused, gui.Start, gui.InGame })
                if (p is not null && p && p.activeInHierarchy) { pane = p.name; break; }
        if (pane == lastPane) return;
        lastPane = pane;
        if (pane.Length > 0) Event("view", ("view", pane), ("scene", SceneManager.GetActiveScene().name));
    }

    static void CheckLevel()
    {
        var level = RunningLevel;
        var now = (Master.GameState, level?.CurrentStepIndex ?? -1, level is not null);
        if (now == lastLevel) return;
        var before = lastLevel;
        lastLevel = now;
        if (!now.Item3) return;
        Event("level", ("state", now.Item1.ToString()), ("step", now.Item2), ("levelKind", Level.currentLevelType.ToString()), ("levelName", Master.SelectedLevelName ?? ""));
        if (before.State != now.Item1 && now.Item1 == eGameState.WIN) Event("win", ("step", now.Item2));
        if (before.State != now.Item1 && now.Item1 == eGameState.GAMEOVER) Event("gameover", ("step", now.Item2));
    }

    // Game time drives the period in flight; at time scale 0 (pause) real time keeps the lines coming.
    static void Flight(bool force)
    {
        var level = RunningLevel;
        if (level is null) return;
        bool due = Time.timeScale > 0f ? Time.time >= nextFlightGame : Time.unscaledTime >= nextFlightReal;
        if (!due && !force && lastPaused == Master.Paused) return;
        nextFlightGame = Time.time + FlightPeriodSeconds;
        nextFlightReal = Time.unscaledTime + FlightPeriodSeconds;
        lastPaused = Master.Paused;

        var a = level.ActiveAircraft is { } ac && ac ? ac : null;
        var fields = new List<(string, object?)>
        {
            ("scene", SceneManager.GetActiveScene().name),
            ("view", CurrentView),
            ("levelKind", Level.currentLevelType.ToString()),
            ("state", Master.GameState.ToString()),
            ("step", level.CurrentStepIndex),
            ("aircraft", level.AircraftModel),
            ("paused", Master.Paused),
            ("cameraView", level.currentView),
        };
        if (a is not null)
        {
            var e = a.transform.eulerAngles;
            fields.AddRange(
            [
                ("flightState", a.Stato.ToString()),
                ("speed", Round(a.Velocita)),
                ("altitude", Round(a.Altitude)),
                ("heading", Round(e.y)),
                // Euler angles read back in 0..360; a positive X rotation pitches the nose down.
                ("bank", Round(Signed(e.z))),
                ("pitch", Round(-Signed(e.x))),
                ("throttle", Round(a.Potenza)),
                ("gear", a.LandingGearState.ToString()),
                ("flaps", Round(a.Flaps)),
                ("airBrake", Round(a.AirBrake)),
                ("fuel", Round(a.FuelLeft)),
            ]);
        }
        if (TNavigator.ActiveNavigator is { } nav && nav)
        {
            fields.Add(("latitude", Math.Round(nav.CurrentLatitude, 5)));
            fields.Add(("longitude", Math.Round(nav.CurrentLongitude, 5)));
        }
        foreach (var (name, read) in ExtraFlightFields) fields.Add((name, read()));
        Event("flight", [.. fields]);
    }

    /// <summary>The buttons a player can click now: active, topmost at their centre; with window centres.</summary>
    static void CheckButtons()
    {
        var list = new List<object?>();
        var key = new StringBuilder();
        foreach (var button in Object.FindObjectsOfType<UIButton>())
        {
            if (!button.enabled || !button.gameObject.activeInHierarchy || !button.isEnabled) continue;
            var collider = button.GetComponent<UICollider>();
            var root = UIRoot.FindRoot(button.transform);
            if (collider is null || !collider.enabled || root is null || root.renderMode != UIRoot.RenderMode.ScreenOverlay) continue;
            var r = collider.localRect;
            var centre = root.RootToScreen(UILayout.RootMatrix(button.transform).Apply((r.x + r.z) / 2f, (r.y + r.w) / 2f));
            if (centre.x < 0 || centre.y < 0 || centre.x > Screen.width || centre.y > Screen.height) continue;
            // The toolkit hit-tests with a bottom-left origin; a covered button is not one the player can press.
            if (UICamera.Raycast(new Vector2(centre.x, Screen.height - centre.y)) != button.gameObject) continue;
            var label = button.GetComponentInChildren<UILabel>()?.text ?? "";
            int x = (int)MathF.Round(centre.x), y = (int)MathF.Round(centre.y);
            var path = PathUnder(button.transform, root.transform);
            list.Add(new object?[] { path, label, x, y });
            key.Append(path).Append('|').Append(label).Append('|').Append(x).Append(',').Append(y).Append(';');
        }
        // The classic controls lay themselves out in screen fractions; their pictures are what the player sees.
        foreach (var control in Object.FindObjectsOfType<AnTextureControl>())
        {
            if (!control.enabled || !control.controlEnabled || !control.gameObject.activeInHierarchy) continue;
            if (control.GetComponent<GUITexture>() is not { enabled: true } picture || picture.texture is null) continue;
            var r = picture.GetScreenRect();
            int x = (int)MathF.Round(r.center.x), y = (int)MathF.Round(Screen.height - r.center.y);
            if (x < 0 || y < 0 || x > Screen.width || y > Screen.height) continue;
            var path = PathUnder(control.transform, null);
            list.Add(new object?[] { path, "", x, y });
            key.Append(path).Append("||").Append(x).Append(',').Append(y).Append(';');
        }
        var now = key.ToString();
        if (now == lastButtons) return;
        lastButtons = now;
        Event("buttons", ("scene", SceneManager.GetActiveScene().name), ("view", CurrentView), ("width", Screen.width), ("height", Screen.height), ("buttons", list));
    }

    static string PathUnder(Transform t, Transform? root)
    {
        var parts = new List<string>();
        for (var cur = t; cur is not null && cur != root; cur = cur.parent) parts.Add(cur.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 2) : 0;
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f: json.WriteNumberValue(float.IsFinite(f) ? Math.Round(f, 3) : 0); break;
            case double d: json.WriteNumberValue(double.IsFinite(d) ? d : 0); break;
            case System.Collections.IEnumerable items:
                json.WriteStartArray();
                foreach (var item in items) WriteValue(json, item);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    static void Write(BlockingCollection<string> lines, StreamWriter stream)
    {
        using (stream)
        {
            try
            {
                foreach (var line in lines.GetConsumingEnumerable())
                {
                    stream.WriteLine(line);
                    // A reader polls the file while the game runs: what is written must be there at once.
                    if (lines.Count == 0) stream.Flush();
                }
            }
            catch (IOException e)
            {
                Console.Error.WriteLine("GameTrace: the trace file cannot be written: " + e.Message);
            }
        }
    }
}
