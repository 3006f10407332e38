using Brazenwings.Engine.UI;
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.Cockpit;

/// <summary>
/// The real "level1" free flight with the full control panel, driven by the input simulator: keys,
/// pad buttons and the mouse reach both the input map and the UI toolkit through the same frames.
/// </summary>
public abstract class CockpitFlight : FlightHarness
{
    protected readonly InputSimulator Sim;
    readonly string bindings = Path.Combine(Path.GetTempPath(), "bw-cockpit-" + Guid.NewGuid().ToString("N"));

    protected CockpitFlight()
    {
        Sim = InputSimulator.Install();
        InputUISource.Install();
        InputMap.StorageFolder = bindings;
        Master.controlModeFull = true;
        PlayerPrefs.SetString("ControlModeFull", "1");
        Master.InputKeyboard = true;
    }

    public override void Dispose()
    {
        Master.controlModeFull = false;
        Master.InputKeyboard = false;
        Master.Aircraft = "F18";
        Master.isThrottleDeviceAttached = false;
        base.Dispose();
        try { Directory.Delete(bindings, true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts a free flight of the aircraft at 1500 m and 200 m/s over open sea (no terrain or airport under
    /// the orbit and radar cases) and lets the panel settle.
    /// </summary>
    protected void StartFlight(string aircraft = "F18", float throttle = 0.5f)
    {
        Master.Aircraft = aircraft;
        UseLevel("CockpitFree", 1500f, 200f, throttle, at: OpenSea);
        LoadFlight();
        Fly(0.5f, 0.02f);
    }

    protected static UIContent_AircraftInput Panel =>
        Level.GUIControls?.GetComponent<UIContent_AircraftInput>() ?? throw new InvalidOperationException("no control panel");

    protected static T Control<T>() where T : Component =>
        Level.GUIControls?.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    protected static InputManager Hub => InputManager.ActiveInputManager ?? throw new InvalidOperationException("no hub");

    protected static void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(dt);
    }

    /// <summary>A key held for one frame, then released.</summary>
    protected void Tap(KeyCode key)
    {
        Sim.Press(key);
        Frames(1);
        Sim.Release(key);
        Frames(1);
    }

    protected void Hold(KeyCode key, float seconds)
    {
        Sim.Press(key);
        Fly(seconds, 0.02f);
        Sim.Release(key);
        Frames(1);
    }

    /// <summary>Centre of a widget in screen pixels from the bottom left (the test window is 1024 x 768, one pixel per UI unit).</summary>
    protected static Vector2 ScreenPoint(Component widget)
    {
        var root = UIRoot.FindRoot(widget.transform)!;
        var p = root.RootToScreen(UILayout.RootMatrix(widget.transform).Apply(Vector2.zero));
        // The root maps to the painter's top-left frame; input counts from the bottom left.
        return new Vector2(p.x, Screen.height - p.y);
    }

    protected void ClickAt(Vector2 at)
    {
        Sim.MoveMouse(at.x, at.y);
        Frames(1);
        Sim.MouseDown();
        Frames(1);
        Sim.MouseUp();
        Frames(2);
    }

    protected void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Sim.MoveMouse(from.x, from.y);
        Frames(1);
        Sim.MouseDown();
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Sim.MoveMouse(p.x, p.y);
            Frames(1);
        }
        Sim.MouseUp();
        Frames(2);
    }

    /// <summary>A radar target object at a point ahead of the aircraft.</summary>
    protected static TargetTag AddTarget(string name, float metresAhead, bool air, float up = 0f, float right = 0f)
    {
        var t = Plane.transform;
        var go = new GameObject(name);
        go.transform.position = t.position + t.forward * metresAhead + t.up * up + t.right * right;
        var tag = go.AddComponent<TargetTag>();
        tag.Name = name;
        tag.IsAirTarget = air;
        tag.Distance = 20000f;
        return tag;
    }
}
