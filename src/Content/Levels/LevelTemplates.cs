using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>Level templates under "Levels/{name}".</summary>
public static class LevelTemplates
{
    public const string FreeFlight = "FreeFlight";
    public const string FreeFlightDay = "FreeFlightDay";

    public static void Register()
    {
        Resources.RegisterTemplate("Levels/" + FreeFlight, () => FreeFlightLevel(FreeFlight, ""));
        Resources.RegisterTemplate("Levels/" + FreeFlightDay, () => FreeFlightLevel(FreeFlightDay, "DAY"));
        Resources.RegisterTemplate("Levels/" + ReplayLevel.Name, ReplayLevel.Build);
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
