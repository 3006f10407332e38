namespace Brazenwings.Game;

/// <summary>What the play trace's flight lines add about the cockpit: combat mode, the page shown, the trigger and the map.</summary>
public static class CockpitTrace
{
    public static void Install()
    {
        GameTrace.AddFlightField("combat", () => Live?.CombactMode.Value ?? false);
        GameTrace.AddFlightField("page", () => Live?.GUIControls?.GetComponent<UIContent_AircraftInput>() is { } p && p ? (p.FlightPanelActive ? "flight" : "weapons") : "");
        GameTrace.AddFlightField("firing", () => Live?.ActiveAircraftWeapon is { } w && w && w.IsFiring);
        GameTrace.AddFlightField("map", () => Live?.MapMode ?? false);
    }

    static Level? Live => Level.ActiveLevel is { } l && l ? l : null;
}
