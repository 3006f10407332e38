/*
 * Prepares the engine-wide state that map tests need and gives derived tests helpers to run
 * frames, find screen positions, tap and add pins. The constructor resets the engine, sets up
 * logging, preferences, screen and input, registers content, and only then builds the map rig;
 * Dispose undoes the global settings. Two MapRecorder components, one on the rig's root and one on
 * the active view, keep the map's messages as strings that tests can search or count.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Designer;

/// <summary>
/// A fresh engine, a 1280 x 720 screen, synthetic mouse input and the real whole-world map rig of the
/// "worldmap" scene, with a recording view as the active menu view. Frames are 0.02 s of real time.
/// </summary>
public abstract class MapTestBase : IDisposable
{
    protected readonly List<(LogType type, string message)> Logged = [];
    readonly Debug.LogSink sink;
    readonly string folder;
    protected readonly InputSimulator Sim;
    protected readonly WorldMapScene.MapRig Rig;
    protected readonly MapRecorder View;
    protected readonly MapRecorder Own;

    protected MapTestBase(float ortho = 1f)
    {
        EngineLoop.Reset();
        Debug.ConsoleEnabled = false;
        // The delegate is kept in a field because Dispose must hand the same one to RemoveSink.
        // The lock guards the list if messages arrive from several threads.
        sink = (type, message, _) => { lock (Logged) Logged.Add((type, message)); };
        Debug.AddSink(sink);
        folder = Path.Combine(Path.GetTempPath(), "bw-map-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PlayerPrefs.Reset(folder);
        // ScreenOf gives pixels that depend on the screen size, so the size is fixed before the
        // rig is built.
        Screen.SetResolution(1280, 720, false);
        Sim = InputSimulator.Install();
        Master.InputKeyboard = true;
        ContentRegistry.RegisterAll();
        RegisterTestPins();
        Rig = WorldMapScene.BuildMap(ortho);
        Own = Rig.Root.AddComponent<MapRecorder>();
        var view = new GameObject("UITest");
        View = view.AddComponent<MapRecorder>();
        ViewMaster.ActiveViewManager = view;
        // Gives the new components two frames to start before a test body runs.
        Frames(2);
    }

    /// <summary>
    /// An override must call this base method, or the simulated input and the log sink stay in
    /// place for the next test.
    /// </summary>
    public virtual void Dispose()
    {
        ViewMaster.ActiveViewManager = null;
        Input.backend = null;
        EngineLoop.Reset();
        PlayerPrefs.Reset(null);
        Debug.RemoveSink(sink);
        Debug.ConsoleEnabled = true;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    static void RegisterTestPins()
    {
        // Templates outlive a single test, so a later test finds this one already registered and
        // leaves it alone.
        if (Resources.HasTemplate("Menu/Pins/Test/NeedsWater")) return;
        Resources.RegisterTemplate("Menu/Pins/Test/NeedsWater", () =>
        {
            var go = new GameObject("NeedsWater");
            var main = new GameObject("Main").transform;
            main.SetParent(go.transform, false);
            go.AddComponent<NeedsWaterPin>().Main = main;
            return go;
        });
    }

    protected MapManager Manager => Rig.Manager;
    protected MapMoveWorld Move => Rig.Move;

    protected static void Frames(int n = 1, float dt = 0.02f) => EngineLoop.RunFrames(n, dt);

    /// <summary>Screen pixels of a place on the map.</summary>
    protected Vector2 ScreenOf(float latitude, float longitude)
    {
        var p = Rig.Camera.WorldToScreenPoint(Manager.CalculatePosition(latitude, longitude));
        return new Vector2(p.x, p.y);
    }

    protected Vector2 ScreenOf(Transform t)
    {
        var p = Rig.Camera.WorldToScreenPoint(t.position);
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// The press and the release fall in separate frames, and a further frame runs after the
    /// release so that its effects can be checked on return.
    /// </summary>
    protected void Tap(Vector2 at)
    {
        Sim.MoveMouse(at.x, at.y);
        Sim.MouseDown();
        Frames();
        Sim.MouseUp();
        Frames();
    }

    /// <summary>Degrees of longitude that span this many map units at the equator.</summary>
    protected static float Degrees(float units) => units / WorldMapScene.ImageWidth * 360f;

    /// <summary>
    /// The id also serves as a second text argument of the pin. No frame runs here, so a caller
    /// that wants the map to react must call Frames afterwards.
    /// </summary>
    protected MapPin AddPin(string id, float latitude, float longitude, string resource = "ScenarioGroup", int level = 0, int force = 0,
        float zoomFrom = 2f, float zoomTo = 0f)
    {
        var pin = new MapPin(id, latitude, longitude, 0f, zoomFrom, zoomTo, id, "", resource, level, force, 0);
        Manager.Pins.Add(pin);
        return pin;
    }
}

/// <summary>Records the map's messages to the object it sits on.</summary>
public class MapRecorder : ViewManagerBase
{
    public readonly List<string> Calls = [];

    /// <summary>
    /// These handlers are private and reached by name as messages, so renaming one would stop its
    /// recording without a compile error. A selected pin on an object named A is stored as
    /// "MapSelectionChanged:A:True".
    /// </summary>
    void MapSelectionChanged(object pin) => Calls.Add("MapSelectionChanged:" + ((Component)pin).name + ":" + ((PinSelectable)pin).Selected);
    void MapClick(Vector2 p) => Calls.Add("MapClick");
    void MapClickNothing(Vector2 p) => Calls.Add("MapClickNothing");
    void LaunchBox2(string name) => Calls.Add("LaunchBox2:" + name);
    void Map_StartMove() => Calls.Add("Map_StartMove");
    void Map_EndMove() => Calls.Add("Map_EndMove");
    public override void SelectionChanged() => Calls.Add("SelectionChanged");

    /// <summary>
    /// Compares whole strings, so an entry with a suffix, such as "LaunchBox2:" and a name, is
    /// counted only when the full text is given.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>A draggable pin that must stay on water: refuses every drop, as a carrier on land is refused.</summary>
public class NeedsWaterPin : PinMovable
{
    /// <summary>
    /// Counts the PositionChanged calls, so a test can tell whether a refused drop still reported a
    /// move.
    /// </summary>
    public int Changes;
    public override PositionValidity IsPositionValid() => PositionValidity.INVALID_NEED_WATER;
    public override void PositionChanged() => Changes++;
}
