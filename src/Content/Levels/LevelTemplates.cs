using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>Level templates under "Levels/{name}".</summary>
public static class LevelTemplates
{
    public const string FreeFlight = "FreeFlight";
    public const string FreeFlightDay = "FreeFlightDay";

    /// <summary>Where free flights start: Honolulu unless the command line names a point.</summary>
    public static FreeFlightStart FreeFlightAt { get; set; } = FreeFlightStart.Honolulu;

    public static void Register()
    {
        Resources.RegisterTemplate("Levels/" + FreeFlight, () => FreeFlightLevel(FreeFlight, ""));
        Resources.RegisterTemplate("Levels/" + FreeFlightDay, () => FreeFlightLevel(FreeFlightDay, "DAY"));
        Resources.RegisterTemplate("Levels/" + ReplayLevel.Name, ReplayLevel.Build);
    }

    // Air start 1500 m over the ground at a cruise of 220 m/s, heading north, gear up; or where the command line says.
    static GameObject FreeFlightLevel(string name, string weather)
    {
        var go = new GameObject(name);
        var level = go.AddComponent<Level_FreeFlight>();
        var at = FreeFlightAt;
        level.StartLatitude = level.MapStartLatitude = at.Latitude;
        level.StartLongitude = level.MapStartLongitude = at.Longitude;
        level.StartRotationY = at.HeadingDeg;
        level.StartY = at.AltitudeM ?? 1500f;
        level.StartYAboveGround = at.AltitudeM is null;
        level.StartSpeed = 220f;
        level.StartPotenza = 0.7f;
        level.StartCarrello = eGearState.UP;
        level.WeatherPreset = weather;
        return go;
    }
}
