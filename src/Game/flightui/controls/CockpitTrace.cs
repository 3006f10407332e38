namespace Brazenwings.Game;

/// <summary>
/// What the play trace's flight lines add about the cockpit: combat mode, the page shown, the trigger and the map;
/// and of the fight: the weapon and what it can engage, its ammunition, the radar's target and waypoint, how far the target is, what a guided missile flies at and where its target camera draws, the flares' decoy, the threat lamp, the landing aid and the picture its lamp shows, the
/// score, the aircraft's health and what shot it down.
/// </summary>
public static class CockpitTrace
{
    public static void Install()
    {
        GameTrace.AddFlightField("combat", () => Live?.CombactMode.Value ?? false);
        GameTrace.AddFlightField("page", () => Live?.GUIControls?.GetComponent<UIContent_AircraftInput>() is { } p && p ? (p.FlightPanelActive ? "flight" : "weapons") : "");
        GameTrace.AddFlightField("firing", () => Live?.ActiveAircraftWeapon is { } w && w && w.IsFiring);
        GameTrace.AddFlightField("map", () => Live?.MapMode ?? false);
        GameTrace.AddFlightField("weapon", () => Live?.ActiveAircraftWeapon is { } w && w ? w.WeaponName : "");
        GameTrace.AddFlightField("weaponGround", () => Live?.ActiveAircraftWeapon is { } w && w && w.GroundEnabled && w.WeaponName != "GUN");
        GameTrace.AddFlightField("ammo", () => Live?.ActiveAircraftWeapon is { } w && w ? w.Ammo : null);
        GameTrace.AddFlightField("radarTarget", () => Live?.RadarCurrentTarget is { } t && t ? t.Name : "");
        GameTrace.AddFlightField("radarWaypoint", () => Live?.RadarCurrentWaypoint is { } t && t ? t.Name : "");
        GameTrace.AddFlightField("targetDistance", () => Live is { ActiveAircraft: { } a } l && a && l.RadarCurrentTarget is { } t && t
            ? MathF.Round(Vector3.Distance(a.transform.position, t.transform.position)) : null);
        GameTrace.AddFlightField("missileTarget", () => Live?.CurrentMissileTarget is { } m && m ? (m.GetComponent<TargetTag>() is { } tag ? tag.Name : m.name) : "");
        // Where the target camera draws its picture (window pixels from the top-left: x, y, width, height), null while off.
        GameTrace.AddFlightField("targetCamera", () => Live?.Gui is { } g && g && g.GetComponentInChildren<GUITargetCamera>(true) is { } c && c.TryGetScreenRect(out var r)
            ? new object[] { (int)MathF.Round(r.x), (int)MathF.Round(r.y), (int)MathF.Round(r.width), (int)MathF.Round(r.height) } : null);
        GameTrace.AddFlightField("flares", () => Live?.Flares ?? false);
        GameTrace.AddFlightField("lamp", () => Live?.ILSState);
        GameTrace.AddFlightField("iflols", () => Live?.IflolsState);
        GameTrace.AddFlightField("iflolsLamp", () => Live?.GuiManager?.InGame is { } g && g && g.GetComponentInChildren<GUIIflols>(true) is { } lamp && lamp
            ? LampPicture.Shown(lamp.gameObject)?.name : null);
        GameTrace.AddFlightField("score", () => Live is { } l ? l.LevelScoreElements.Sum(e => e.Points * e.Quantity) : null);
        GameTrace.AddFlightField("health", () => Live?.ActiveAircraft is { } a && a ? a.Health : null);
        GameTrace.AddFlightField("destroyedBy", () => Live?.DestroyedBy);
    }

    static Level? Live => Level.ActiveLevel is { } l && l ? l : null;
}
