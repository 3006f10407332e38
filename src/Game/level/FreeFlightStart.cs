using System.Globalization;

namespace Brazenwings.Game;

/// <summary>Where a free flight starts: latitude and longitude in degrees, heading in degrees, and an altitude above the sea or none (1500 m above the ground).</summary>
public sealed record FreeFlightStart(float Latitude, float Longitude, float HeadingDeg = 0f, float? AltitudeM = null)
{
    public static readonly FreeFlightStart Honolulu = new(21.31f, -157.93f);

    /// <summary>"LAT,LON" or "LAT,LON,HEADING,ALT" with invariant numbers; latitude within the poles, longitude within a turn.</summary>
    public static bool TryParse(string text, out FreeFlightStart start)
    {
        start = Honolulu;
        var parts = text.Split(',');
        if (parts.Length is not (2 or 3 or 4)) return false;
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) return false;
        if (values[0] is < -89f or > 89f || values[1] is < -180f or > 180f) return false;
        float heading = parts.Length >= 3 ? ((values[2] % 360f) + 360f) % 360f : 0f;
        float? altitude = parts.Length == 4 ? values[3] : null;
        if (altitude is < 0f or > 20000f) return false;
        start = new FreeFlightStart(values[0], values[1], heading, altitude);
        return true;
    }
}
