using System.Runtime.CompilerServices;
using Brazenwings.Content;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Level;

/// <summary>
/// A fresh engine and preference store, the real "level1" scene and a level chosen by the test: its
/// template is registered under "Levels/{name}" with the start values and steps the test gives.
/// </summary>
public abstract class FlightHarness : IDisposable
{
    protected readonly List<string> Stages = [];
    protected readonly List<(LogType type, string message)> Logged = [];
    protected readonly UISyntheticInput Pointer = new();
    readonly Debug.LogSink sink;
    readonly Action<string> stageSink;
    readonly string folder;

    protected FlightHarness()
    {
        // The test's own empty store and binding folder come first: the engine reset reloads the hub's
        // settings from the store current then, and a store another test left behind (the process's
        // shared user folder included) would carry its control mode or throttle device into this flight.
        // The hub's one-time start seeds the store it meets (weather defaults, the campaign list): it runs
        // on the process's own store, so the process's first flight test gets an empty store like the rest.
        RuntimeHelpers.RunClassConstructor(typeof(Master).TypeHandle);
        folder = Path.Combine(Path.GetTempPath(), "bw-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PlayerPrefs.Reset(folder);
        EngineLoop.Reset();
        InputMap.StorageFolder = Path.Combine(folder, "input");
        // Weather, gusts and wind are drawn at random: the same draw every run keeps flights repeatable.
        Random.InitState(20261226);
        Debug.ConsoleEnabled = false;
        sink = (type, message, _) => { lock (Logged) Logged.Add((type, message)); };
        Debug.AddSink(sink);
        Screen.SetResolution(1024, 768, false);
        UICamera.inputSource = Pointer;
        IGameDataBackend.Current = new OfflineGameDataBackend();
        Master.Aircrafts = AircraftItem.CreateTable();
        Master.Aircraft = "F18";
        Master.Weaponset = null;
        Master.CurrentMngScenario = null;
        Master.GameState = eGameState.MENU;
        Master.Paused = false;
        Master.Replay = false;
        Master.RemoteControlled = false;
        Master.cameraView = 0;
        Master.landingPathEnabled = false;
        Master.Market = eMarket.WIN;
        Game.Level.ActiveLevel = null;
        stageSink = s => Stages.Add(s);
        Game.Level.StageReached += stageSink;
        Level1Scene.Register();
    }

    public virtual void Dispose()
    {
        Game.Level.StageReached -= stageSink;
        UICamera.inputSource = null;
        // Back on the process's own store before the reset, so the hub leaves with that store's settings
        // and not with this test's.
        PlayerPrefs.Reset(null);
        EngineLoop.Reset();
        Time.timeScale = 1f;
        Debug.RemoveSink(sink);
        Debug.ConsoleEnabled = true;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Open sea in the middle of the North Pacific: no land within a world window.</summary>
    protected static readonly (float Latitude, float Longitude) OpenSea = (30f, -145f);

    /// <summary>Registers the level "Levels/{name}" and selects it; it starts at the level's default point unless one is given.</summary>
    protected static void UseLevel(string name, float startY, float startSpeed, float throttle, Func<List<LevelStep>>? steps = null,
        (float Latitude, float Longitude)? at = null)
    {
        Resources.RegisterTemplate("Levels/" + name, () =>
        {
            var go = new GameObject(name);
            var level = go.AddComponent<Level_FreeFlight>();
            if (at is { } point)
            {
                level.StartLatitude = level.MapStartLatitude = point.Latitude;
                level.StartLongitude = level.MapStartLongitude = point.Longitude;
            }
            level.StartY = startY;
            level.StartSpeed = startSpeed;
            level.StartPotenza = throttle;
            if (steps is not null) level.Steps = steps();
            return go;
        });
        Master.SelectedLevelName = name;
    }

    /// <summary>Loads one of the desktop start scenes with the given aircraft and flies its first second.</summary>
    protected static void Start(string scene, string aircraft)
    {
        FreeFlightScene.Register();
        FreeFlightScene.Aircraft = aircraft;
        try
        {
            SceneManager.LoadScene(scene);
            Fly(1f, 0.02f);
        }
        finally { FreeFlightScene.Aircraft = ""; }
    }

    protected static void LoadFlight()
    {
        SceneManager.LoadScene(Level1Scene.Name);
        EngineLoop.Step(0.02f);
    }

    protected static Game.Level Level => Game.Level.ActiveLevel ?? throw new InvalidOperationException("no active level");
    protected static Aircraft Plane => Level.ActiveAircraft ?? throw new InvalidOperationException("no aircraft");
    protected static GUIManager Gui => GUIManager.instance ?? throw new InvalidOperationException("no screen manager");

    /// <summary>Runs frames until the game has advanced the given seconds of game time (or real time when stopped).</summary>
    protected static void Fly(float seconds, float frame = 0.1f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += frame) EngineLoop.Step(frame);
    }

    protected static void RunUntil(Func<bool> done, float maxSeconds, float frame = 0.1f)
    {
        for (float t = 0f; t < maxSeconds && !done(); t += frame) EngineLoop.Step(frame);
    }

    /// <summary>A click at a point of the 1024 x 768 UI root, counted from its centre.</summary>
    protected void Click(float x, float y)
    {
        var at = new Vector2(512f + x, 384f + y);
        Pointer.MouseDown(at);
        EngineLoop.Step(0.02f);
        Pointer.MouseUp(at);
        EngineLoop.Step(0.02f);
    }
}
