using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// One mission of the world campaign or of the player's design: where it is, how it starts and ends,
/// and the objects placed in it. Fields are in the order of the stored JSON.
/// </summary>
public class MngScenario
{
    public string ID = "";
    public string Name = "";
    public string DeviceID = "";
    public string Username = "";
    public DateTime Date;
    public bool Published;
    public float Stars;
    public int Version = 100;
    public float Latitude;
    public float Longitude;
    /// <summary>Empty: in flight; "CAR": the carrier; otherwise an airport ident.</summary>
    public string MissionStart = "";
    /// <summary>Empty: none; "CAR": the carrier; otherwise an airport ident.</summary>
    public string MissionEnd = "";
    public float MissionStartLatitude;
    public float MissionStartLongitude;
    public float MissionStartAngle;
    public int Area;
    /// <summary>Derived; never stored.</summary>
    public double Difficulty;
    /// <summary>Derived; never stored.</summary>
    public int GroundElements;
    /// <summary>Derived; never stored.</summary>
    public int AirElements;
    public List<MngScenarioObject> ScenarioObjects = [];

    public const string Carrier = "CAR";

    /// <summary>Difficulty thresholds (the hub's SoglieLivelliDifficolta is this array).</summary>
    internal static readonly float[] DifficultyThresholds = [1000f, 2500f, 10000f];
    public const float NmiPerKm = 0.539957f;
    public const float EarthRadiusKm = 6371f;

    /// <summary>
    /// Position of an airport by its ident: the first of the world's airports that bears it, or null
    /// (a mission end at an unknown airport adds nothing to the distance). Replaceable for tools.
    /// </summary>
    public static Func<string, (float Latitude, float Longitude)?> FindAirport { get; set; } = FirstWorldAirport;

    public static (float Latitude, float Longitude)? FirstWorldAirport(string ident)
    {
        foreach (var a in MngMain.Airports)
            if (a.Ident == ident) return (a.Latitude, a.Longitude);
        return null;
    }

    /// <summary>The difficulty band: 0 easy, 1 medium, 2 hard.</summary>
    public int DifficultLevel
    {
        get
        {
            var t = DifficultyThresholds;
            if (Difficulty > t[1]) return 2;
            if (Difficulty >= t[0]) return 1;
            return 0;
        }
    }

    public static int GetDifficultLevel(MngScenario? scenario) => scenario?.DifficultLevel ?? 0;

    /// <summary>A new scenario of the signed-in player, stamped now.</summary>
    public static MngScenario Create() => new()
    {
        Date = DateTime.Now,
        ID = Guid.NewGuid().ToString(),
        DeviceID = IGameDataBackend.Current.UserBackendId,
        Username = Master.Username,
        Version = Master.ScenarioVersion,
        MissionStart = "",
        MissionEnd = "",
    };

    /// <summary>Copies the stored fields of <paramref name="from"/>, positions rounded to 4 decimals.</summary>
    public static void Copy(MngScenario from, MngScenario to)
    {
        to.ID = from.ID;
        to.DeviceID = from.DeviceID;
        to.Name = from.Name;
        to.Date = from.Date;
        to.Username = from.Username;
        to.Version = from.Version;
        to.Published = from.Published;
        to.Stars = from.Stars;
        to.Latitude = Round4(from.Latitude);
        to.Longitude = Round4(from.Longitude);
        to.MissionStart = from.MissionStart;
        to.MissionEnd = from.MissionEnd;
        to.MissionStartLatitude = Round4(from.MissionStartLatitude);
        to.MissionStartLongitude = Round4(from.MissionStartLongitude);
        to.MissionStartAngle = from.MissionStartAngle;
        to.Area = from.Area;
        to.ScenarioObjects = from.ScenarioObjects.Select(o => new MngScenarioObject
        {
            ResourceName = o.ResourceName,
            Latitude = Round4(o.Latitude),
            Longitude = Round4(o.Longitude),
            ID = o.ID,
            Name = o.Name,
            Radius = o.Radius,
            Order = o.Order,
            IsWaypoint = o.IsWaypoint,
            IsMainTarget = o.IsMainTarget,
            IsEnemy = o.IsEnemy,
            isAir = o.isAir,
        }).ToList();
    }

    static float Round4(float value) => (float)Math.Round((double)value, 4, MidpointRounding.ToEven);

    // ---- Element counts and difficulty ----

    static readonly (string Code, int Points)[] GroundCodes =
        [("STI", 150), ("OIL", 25), ("ECA", 400), ("SHP", 90), ("SAM", 400), ("TNK", 320), ("GUN", 100), ("RDR", 500), ("PLT", 50)];

    static readonly (string Code, int Points)[] AirCodes = [("M29", 350), ("CHP", 120), ("F18", 250), ("F16", 300)];

    public static IReadOnlyList<string> GroundTypeCodes { get; } = GroundCodes.Select(c => c.Code).ToArray();
    public static IReadOnlyList<string> AirTypeCodes { get; } = AirCodes.Select(c => c.Code).ToArray();

    public static bool IsGroundCode(string? code) => GroundCodes.Any(c => c.Code == code);
    public static bool IsAirCode(string? code) => AirCodes.Any(c => c.Code == code);

    /// <summary>
    /// Points of a type code: the stored "{code}_targetpoints" when it is a whole number, else the default.
    /// Codes that are neither ground nor air score nothing.
    /// </summary>
    public static int GetTargetPoints(string code)
    {
        var def = DefaultPoints(code);
        if (def is null) return 0;
        var key = code + "_targetpoints";
        if (!PlayerPrefs.HasKey(key)) return def.Value;
        var text = PlayerPrefs.GetString(key, "");
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var points) ? points : def.Value;
    }

    /// <summary>Points of a type code when nothing is stored for it; 0 for codes that score nothing.</summary>
    public static int GetDefaultTargetPoints(string code) => DefaultPoints(code) ?? 0;

    static int? DefaultPoints(string code) =>
        GroundCodes.Concat(AirCodes).Where(c => c.Code == code).Select(c => (int?)c.Points).FirstOrDefault();

    public static void CalcolaScenario(MngScenario scenario) => CalcolaScenario(scenario, GetTargetPoints);

    /// <summary>The same with the points of each code from <paramref name="pointsOf"/> (the authoring tools use the defaults).</summary>
    public static void CalcolaScenario(MngScenario scenario, Func<string, int> pointsOf)
    {
        var start = string.IsNullOrEmpty(scenario.MissionStart) ? 1.0 : scenario.MissionStart == Carrier ? 1.2 : 1.1;
        var end = string.IsNullOrEmpty(scenario.MissionEnd) ? 1.0 : scenario.MissionEnd == Carrier ? 1.3 : 1.2;
        int ground = 0, air = 0;
        double sum = 0;
        foreach (var o in scenario.ScenarioObjects)
        {
            if (IsGroundCode(o.Name))
            {
                ground++;
                sum += pointsOf(o.Name);
            }
            else if (IsAirCode(o.Name))
            {
                o.isAir = true;
                air++;
                sum += pointsOf(o.Name);
            }
        }
        scenario.GroundElements = ground;
        scenario.AirElements = air;
        scenario.Difficulty = end * (start * sum);
    }

    public static void SetScenarioIgnorefields(MngScenario scenario) => CalcolaScenario(scenario);

    public static void SetAirGroundDifficulty(List<MngScenario>? list)
    {
        if (list is null) return;
        foreach (var s in list) CalcolaScenario(s);
    }

    /// <summary>Recomputes the player's own scenarios.</summary>
    public static void CalcolaAirGroundDifficulty()
    {
        var own = MngUserScenarios.Scenarios;
        if (own.Count > 0) SetAirGroundDifficulty(own);
    }

    // ---- Positions ----

    /// <summary>Mean (longitude, latitude) of the enemy objects; the scenario's own position without any.</summary>
    public (float x, float y) GetCombactZone()
    {
        var enemies = ScenarioObjects.Where(o => o.IsEnemy).ToList();
        if (enemies.Count == 0) return (Longitude, Latitude);
        return (enemies.Average(o => o.Longitude), enemies.Average(o => o.Latitude));
    }

    public int GetNextOrder() => ScenarioObjects.Count == 0 ? 1 : ScenarioObjects.Max(o => o.Order) + 1;

    public string GetCoordDetails() =>
        string.Format(CultureInfo.CurrentCulture, "{0:00.00}N {1:00.00}E", MissionStartLatitude, MissionStartLongitude);

    /// <summary>Great-circle distance in kilometres (haversine, single precision).</summary>
    public static float distanceBetweenSpacePoints(float fromLatitude, float fromLongitude, float toLatitude, float toLongitude)
    {
        const float toRad = MathF.PI / 180f;
        var dLat = (toLatitude - fromLatitude) * toRad;
        var dLon = (toLongitude - fromLongitude) * toRad;
        var a = MathF.Sin(dLat / 2) * MathF.Sin(dLat / 2) +
                MathF.Cos(fromLatitude * toRad) * MathF.Cos(toLatitude * toRad) * MathF.Sin(dLon / 2) * MathF.Sin(dLon / 2);
        return 2 * MathF.Atan2(MathF.Sqrt(a), MathF.Sqrt(1 - a)) * EarthRadiusKm;
    }

    /// <summary>Route length in nautical miles: start, main targets nearest first, then the end.</summary>
    public float GetMissionDistance()
    {
        var targets = ScenarioObjects.Where(o => o.IsMainTarget).Select(o => (lat: o.Latitude, lon: o.Longitude)).ToList();
        var (lat, lon) = (MissionStartLatitude, MissionStartLongitude);
        float km = 0;
        while (targets.Count > 0)
        {
            var best = 0;
            var bestD = float.MaxValue;
            for (var i = 0; i < targets.Count; i++)
            {
                var d = PlainDegrees(lat, lon, targets[i].lat, targets[i].lon);
                if (d < bestD) { bestD = d; best = i; }
            }
            var t = targets[best];
            km += distanceBetweenSpacePoints(lat, lon, t.lat, t.lon);
            targets.RemoveAt(best);
            (lat, lon) = t;
        }
        if (!string.IsNullOrEmpty(MissionEnd))
        {
            (float, float)? end = null;
            if (MissionEnd == Carrier)
            {
                var car = ScenarioObjects.FirstOrDefault(o => o.ID == Carrier);
                if (car is not null) end = (car.Latitude, car.Longitude);
            }
            else
            {
                end = FindAirport(MissionEnd);
            }
            if (end is { } e) km += distanceBetweenSpacePoints(lat, lon, e.Item1, e.Item2);
        }
        return km * NmiPerKm;
    }

    /// <summary>Flat distance in degrees, the short way across the 180th meridian.</summary>
    static float PlainDegrees(float lat1, float lon1, float lat2, float lon2)
    {
        var dLat = lat2 - lat1;
        var dLon = MathF.Abs(lon2 - lon1) % 360f;
        if (dLon > 180f) dLon = 360f - dLon;
        return MathF.Sqrt(dLat * dLat + dLon * dLon);
    }

    // ---- JSON and the exchange form ----

    /// <summary>The exchange form of this one scenario.</summary>
    public string GetCompressedContent() => ScenarioJson.Compress(ScenarioJson.Write(this));

    public static string Uncompress(string text) => ScenarioJson.Expand(text);

    /// <summary>Reads a stored list; null for empty text. Read errors go to the caller.</summary>
    public static List<MngScenario>? getListFromJsonData(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var list = ScenarioJson.ReadList(text);
        SetAirGroundDifficulty(list);
        return list;
    }

    /// <summary>The exchange form's key table: code and member name, in the order applied.</summary>
    public static (string Code, string Member)[] ObjectMapper => ScenarioJson.ObjectMapper;

    /// <summary>Number of rows of the key table.</summary>
    public static int NumChiavi => ScenarioJson.ObjectMapper.Length;
}

/// <summary>One object placed in a scenario.</summary>
public class MngScenarioObject
{
    /// <summary>Run-time link to the placed object; nothing sets it.</summary>
    public GameObject? ScenarioGameObject;
    public string ResourceName = "";
    public float Latitude;
    public float Longitude;
    public string ID = "";
    public string Name = "";
    public float Radius;
    public int Order;
    public bool IsWaypoint;
    public bool IsMainTarget;
    public bool IsEnemy;
    public bool isAir;
}

/// <summary>The scenarios gathered at one place of the world map.</summary>
public class MngScenarioGroup
{
    public string ID = "";
    public float Latitude;
    public float Longitude;
    public int Type;
    public List<MngScenario> ScenarioList = [];
}

/// <summary>A campaign search choice: type, difficulty, enemy type and region.</summary>
public class SearchNum
{
    public int Type;
    public int Difficulty;
    public int Targets;
    public int Regions;
}
