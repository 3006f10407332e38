using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>Level templates under "Levels/{name}".</summary>
public static class LevelTemplates
{
    public const string FreeFlight = "FreeFlight";
    public const string FreeFlightDay = "FreeFlightDay";
    public const string FreeFlightCombat = "FreeFlightCombat";

    public static void Register()
    {
        Resources.RegisterTemplate("Levels/" + FreeFlight, () => FreeFlightLevel(FreeFlight, ""));
        Resources.RegisterTemplate("Levels/" + FreeFlightDay, () => FreeFlightLevel(FreeFlightDay, "DAY"));
        Resources.RegisterTemplate("Levels/" + FreeFlightCombat, CombatRangeLevel);
    }

    /// <summary>
    /// The combat range off the Gulf coast where the tutorials fly: 3000 m up at 200 m/s heading north,
    /// every ground kind in a spread 6 to 14 km ahead (ships and the platform afloat), a helicopter and an
    /// F16 within reach.
    /// </summary>
    static GameObject CombatRangeLevel()
    {
        var go = new GameObject(FreeFlightCombat);
        var level = go.AddComponent<Level_FreeFlightCombat>();
        level.StartLatitude = level.MapStartLatitude = 30.2f;
        level.StartLongitude = level.MapStartLongitude = -87.2f;
        level.StartY = 3000f;
        level.StartSpeed = 200f;
        level.StartPotenza = 0.8f;
        level.StartCarrello = eGearState.UP;
        level.WeatherPreset = "DAY";
        level.Range =
        [
            new("SAM", new Vector3(-1500f, 0f, 9000f), false),
            new("GUN", new Vector3(600f, 0f, 6000f), false),
            new("TNK", new Vector3(-600f, 0f, 6500f), false),
            new("STI", new Vector3(2500f, 0f, 8000f), false),
            new("RDR", new Vector3(0f, 0f, 12000f), false),
            new("OIL", new Vector3(-3000f, 0f, 11000f), false),
            new("SHP", new Vector3(4000f, 0f, 10000f), false),
            new("ECA", new Vector3(6000f, 0f, 14000f), false),
            new("PLT", new Vector3(-5000f, 0f, 13000f), false),
            new("CHP", new Vector3(-2000f, 300f, 7000f), true),
            new("F16", new Vector3(3000f, 3000f, 12000f), true),
        ];
        return go;
    }

    // Air start 1500 m over the sea at a cruise of 220 m/s, heading north, gear up.
    static GameObject FreeFlightLevel(string name, string weather)
    {
        var go = new GameObject(name);
        var level = go.AddComponent<Level_FreeFlight>();
        level.StartY = 1500f;
        level.StartSpeed = 220f;
        level.StartPotenza = 0.7f;
        level.StartCarrello = eGearState.UP;
        level.WeatherPreset = weather;
        return go;
    }
}
