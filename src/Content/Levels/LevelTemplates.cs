using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>Level templates under "Levels/{name}".</summary>
public static class LevelTemplates
{
    public const string FreeFlight = "FreeFlight";
    public const string FreeFlightDay = "FreeFlightDay";
    public const string Carrier = "Carrier";
    public const string CarrierApproach = "CarrierApproach";
    public const string Tanker = "Tanker";
    public const string Runway = "Runway";

    /// <summary>The airport the runway start flies from: Honolulu's, its table ident and reference point.</summary>
    public static readonly (string Ident, float Latitude, float Longitude) RunwayAirport = ("PHNL", 21.318387f, -157.92567f);

    /// <summary>Where free flights start: Honolulu unless the command line names a point.</summary>
    public static FreeFlightStart FreeFlightAt { get; set; } = FreeFlightStart.Honolulu;
    public const string FreeFlightCombat = "FreeFlightCombat";

    public static void Register()
    {
        Resources.RegisterTemplate("Levels/" + FreeFlight, () => FreeFlightLevel(FreeFlight, ""));
        Resources.RegisterTemplate("Levels/" + FreeFlightDay, () => FreeFlightLevel(FreeFlightDay, "DAY"));
        Resources.RegisterTemplate("Levels/" + ReplayLevel.Name, ReplayLevel.Build);
        Resources.RegisterTemplate("Levels/" + Carrier, () => CarrierLevel(Carrier, approach: false));
        Resources.RegisterTemplate("Levels/" + CarrierApproach, () => CarrierLevel(CarrierApproach, approach: true));
        Resources.RegisterTemplate("Levels/" + Tanker, TankerLevel);
        Resources.RegisterTemplate("Levels/" + Runway, RunwayLevel);
        Resources.RegisterTemplate("Levels/" + FreeFlightCombat, CombatRangeLevel);
        ScenarioLevels.Register();
        Resources.RegisterTemplate("Levels/" + DogFightLevel.Name, DogFightLevel.Build);
        TutorialLevels.Register();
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

    // The carrier and the tanker work the open Gulf of Mexico, some 100 km south of Pensacola: no land or
    // airport under the approach.
    static readonly (float Latitude, float Longitude) OpenGulf = (29.3f, -87.3f);

    // 1 km behind the tanker at its height by day, closing at 12 m/s, throttle for a slow cruise.
    static GameObject TankerLevel()
    {
        var go = new GameObject(Tanker);
        var level = go.AddComponent<Level_Tanker>();
        level.StartLatitude = level.MapStartLatitude = OpenGulf.Latitude;
        level.StartLongitude = level.MapStartLongitude = OpenGulf.Longitude;
        level.StartY = Models.TankerModel.AltitudeM;
        level.StartSpeed = 130f;
        level.StartPotenza = 0.5f;
        level.StartCarrello = eGearState.UP;
        level.WeatherPreset = "DAY";
        return go;
    }

    // On the take-off point of the airport's first runway by day, gear down, throttle idle, take-off flaps.
    static GameObject RunwayLevel()
    {
        var go = new GameObject(Runway);
        var level = go.AddComponent<Level_Runway>();
        var (ident, latitude, longitude) = RunwayAirport;
        level.AirportIdent = ident;
        level.StartLatitude = level.MapStartLatitude = latitude;
        level.StartLongitude = level.MapStartLongitude = longitude;
        level.StartY = 1500f;
        level.StartYAboveGround = true;
        level.StartSpeed = 0f;
        level.StartPotenza = 0f;
        level.StartCarrello = eGearState.DOWN;
        level.WeatherPreset = "DAY";
        return go;
    }

    // From the aircraft's carrier by day, on the catapult or on the glide path 2 km out; a carrier-less type
    // flies the air start (220 m/s, throttle 0.7).
    static GameObject CarrierLevel(string name, bool approach)
    {
        var go = new GameObject(name);
        var level = go.AddComponent<Level_Carrier>();
        level.StartLatitude = level.MapStartLatitude = OpenGulf.Latitude;
        level.StartLongitude = level.MapStartLongitude = OpenGulf.Longitude;
        level.Approach = approach;
        level.StartSpeed = 220f;
        level.StartPotenza = 0.7f;
        level.StartCarrello = eGearState.UP;
        level.WeatherPreset = "DAY";
        level.LandingAxisDeg = Models.CarrierModel.AngledDeckDeg;
        level.AimPoint = Models.CarrierModel.GlideAimPoint;
        return go;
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
