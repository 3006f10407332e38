using System.Globalization;

namespace Brazenwings.Game;

public partial class MngAirport
{
    /// <summary>The airport's current weather; nothing in the game fills it yet.</summary>
    public MngWeather? Weather;
}

/// <summary>
/// One airport's weather from a report line (temperature, wind, clouds and an OpenWeatherMap condition code),
/// with its icon, English description and time of day by the sun's zenith angle.
/// </summary>
public sealed class MngWeather
{
    public const float NotComputed = 999f;

    public string Ident = "";
    /// <summary>Degrees Celsius once decoded (the report gives kelvin).</summary>
    public float Temperature = 293f;
    public float Wind;
    /// <summary>Degrees.</summary>
    public float WindDirection;
    public float Clouds = 30f;
    public int WeatherCode = 800;
    /// <summary>Degrees; 999 until first computed, then kept.</summary>
    public float solarZenith = NotComputed;

    static readonly CultureInfo UsCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Fills the fields from "ident;kelvin;wind;direction;clouds;code". A missing, empty or unreadable field
    /// leaves its value as it was.
    /// </summary>
    public void Decode(string? line)
    {
        var f = (line ?? "").Split(';');
        if (Number(f, 1) is { } kelvin) Temperature = kelvin - 273.15f;
        if (Number(f, 2) is { } wind) Wind = wind;
        if (Number(f, 3) is { } direction) WindDirection = direction;
        if (Number(f, 4) is { } clouds) Clouds = clouds;
        if (f.Length > 5 && int.TryParse(f[5], NumberStyles.Integer, UsCulture, out var code)) WeatherCode = code;
    }

    static float? Number(string[] fields, int index) =>
        fields.Length > index && float.TryParse(fields[index], NumberStyles.Float, UsCulture, out var v)
            ? v : null;

    public string WeatherIcon => IconOf(WeatherCode);

    public string WeatherDescription => Descriptions.TryGetValue(WeatherCode, out var text) ? text : "no data";

    internal static string IconOf(int code) => code switch
    {
        >= 200 and <= 202 or >= 210 and <= 212 or 221 or >= 230 and <= 232 => "11",
        >= 300 and <= 302 or >= 310 and <= 314 or 321 or >= 520 and <= 522 or 531 => "09",
        >= 500 and <= 504 => "10",
        511 or >= 600 and <= 602 or 611 or 612 or 615 or 616 or >= 620 and <= 622 => "13",
        701 or 711 or 721 or 731 or 741 or 751 or 761 or 762 or 771 or 781 => "50",
        801 => "02",
        802 => "03",
        803 or 804 => "04",
        _ => "01",
    };

    /// <summary>"weathericon" and the icon; clear, few clouds and rain have a day ("d") and night ("n") picture.</summary>
    public string GetMeteoSpriteName(float Latitude, float Longitude)
    {
        var icon = WeatherIcon;
        var name = "weathericon" + icon;
        if (icon is "01" or "02" or "10") name += Zenith(Latitude, Longitude) < 100f ? "d" : "n";
        return name;
    }

    /// <summary>The localised "DAY" (zenith angle below 80 degrees), "DAWN" (below 100) or "NIGHT".</summary>
    public string GetTimeName(float Latitude, float Longitude) => Localization.Get(TimeKey(Zenith(Latitude, Longitude)));

    internal static string TimeKey(float zenith) => zenith < 80f ? "DAY" : zenith < 100f ? "DAWN" : "NIGHT";

    float Zenith(float latitude, float longitude)
    {
        if (solarZenith == NotComputed) solarZenith = SolarZenith.ComputeSolarZenith(latitude, longitude);
        return solarZenith;
    }

    static readonly Dictionary<int, string> Descriptions = new()
    {
        [200] = "thunderstorm with light rain", [201] = "thunderstorm with rain", [202] = "thunderstorm with heavy rain",
        [210] = "light thunderstorm", [211] = "thunderstorm", [212] = "heavy thunderstorm", [221] = "ragged thunderstorm",
        [230] = "thunderstorm with light drizzle", [231] = "thunderstorm with drizzle", [232] = "thunderstorm with heavy drizzle",
        [300] = "light intensity drizzle", [301] = "drizzle", [302] = "heavy intensity drizzle",
        [310] = "light intensity drizzle rain", [311] = "drizzle rain", [312] = "heavy intensity drizzle rain",
        [313] = "shower rain and drizzle", [314] = "heavy shower rain and drizzle", [321] = "shower drizzle",
        [500] = "light rain", [501] = "moderate rain", [502] = "heavy intensity rain", [503] = "very heavy rain",
        [504] = "extreme rain", [511] = "freezing rain", [520] = "light intensity shower rain", [521] = "shower rain",
        [522] = "heavy intensity shower rain", [531] = "ragged shower rain",
        [600] = "light snow", [601] = "snow", [602] = "heavy snow", [611] = "sleet", [612] = "shower sleet",
        [615] = "light rain and snow", [616] = "rain and snow", [620] = "light shower snow", [621] = "shower snow",
        [622] = "heavy shower snow",
        [701] = "mist", [711] = "smoke", [721] = "haze", [731] = "sand/dust whirls", [741] = "fog", [751] = "sand",
        [761] = "dust", [762] = "volcanic ash", [771] = "squalls", [781] = "tornado",
        [800] = "sky is clear", [801] = "few clouds", [802] = "scattered clouds", [803] = "broken clouds", [804] = "overcast clouds",
        [900] = "tornado", [901] = "tropical storm", [902] = "hurricane", [903] = "cold", [904] = "hot", [905] = "windy", [906] = "hail",
        [950] = "Setting", [951] = "calm", [952] = "light breeze", [953] = "gentle breeze", [954] = "moderate breeze",
        [955] = "fresh breeze", [956] = "strong breeze", [957] = "high wind, near gale", [958] = "gale", [959] = "severe gale",
        [960] = "storm", [961] = "violent storm", [962] = "hurricane",
    };
}

/// <summary>The sun's zenith angle by NOAA's general solar position series, in single precision.</summary>
public static class SolarZenith
{
    public static float ComputeSolarZenith(float Latitude, float Longitude) => ComputeSolarZenith(Latitude, Longitude, DateTime.UtcNow);

    /// <summary>Zenith angle in degrees at a place for a UTC moment (a local time is converted first).</summary>
    public static float ComputeSolarZenith(float Latitude, float Longitude, DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        const float Deg2Rad = MathF.PI / 180f;
        // The series is fitted to a 365-day year; leap years keep it (a 366 would double its error there).
        float gamma = 2f * MathF.PI / 365f * (utc.DayOfYear - 1 + (utc.Hour - 12) / 24f);
        float decl = 0.006918f - 0.399912f * MathF.Cos(gamma) + 0.070257f * MathF.Sin(gamma)
            - 0.006758f * MathF.Cos(2f * gamma) + 0.000907f * MathF.Sin(2f * gamma)
            - 0.002697f * MathF.Cos(3f * gamma) + 0.00148f * MathF.Sin(3f * gamma);
        float eqTime = 229.18f * (0.000075f + 0.001868f * MathF.Cos(gamma) - 0.032077f * MathF.Sin(gamma)
            - 0.014615f * MathF.Cos(2f * gamma) - 0.040849f * MathF.Sin(2f * gamma));
        float trueSolarMinutes = utc.Hour * 60f + utc.Minute + utc.Second / 60f + eqTime + 4f * Longitude;
        float hourAngle = trueSolarMinutes / 4f - 180f;
        float lat = Latitude * Deg2Rad;
        float cosZenith = MathF.Sin(lat) * MathF.Sin(decl) + MathF.Cos(lat) * MathF.Cos(decl) * MathF.Cos(hourAngle * Deg2Rad);
        // Rounding can carry the cosine just past 1 with the sun overhead.
        return MathF.Acos(Math.Clamp(cosZenith, -1f, 1f)) / Deg2Rad;
    }

    /// <summary>
    /// Days from the J2000 day number, the hour counted as a fraction of the day: midnight starting 1 January 2000
    /// gives 0, its noon 0.5.
    /// </summary>
    public static double ConvertToJulian2000(DateTime date)
    {
        int m = date.Month, d = date.Day, y = date.Year;
        if (m <= 2)
        {
            y -= 1;
            m += 12;
        }
        var day = d + (153 * m - 457) / 5 + 365 * y + y / 4 - y / 100 + y / 400 + 1721119;
        return day + date.Hour / 24.0 - 2451545;
    }
}
