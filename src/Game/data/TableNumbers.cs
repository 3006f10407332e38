using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// Numbers of the packaged tables. They are written with "." as the decimal point and no thousands separator,
/// whatever the player's language: "1,5" or "1,234" is an error, not 15 or 1234. Only finite values are numbers
/// here ("NaN" and "Infinity" parse, but no table means them), and a coordinate must lie on the globe.
/// Every refusal is a <see cref="FormatException"/>, which the table readers report with the line.
/// </summary>
public static class TableNumbers
{
    const NumberStyles Decimal = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign |
                                 NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    public static float Finite(string text, string what)
    {
        if (!float.TryParse(text, Decimal, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"{what} '{text}' is not a number");
        if (!float.IsFinite(value)) throw new FormatException($"{what} '{text}' is not a finite number");
        return value;
    }

    public static float Latitude(string text) => InRange(Finite(text, "latitude"), -90f, 90f, "latitude", text);

    public static float Longitude(string text) => InRange(Finite(text, "longitude"), -180f, 180f, "longitude", text);

    /// <summary>A whole number of zero or more (an id, a population).</summary>
    public static int Count(string text, string what)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"{what} '{text}' is not a whole number of zero or more");
        return value;
    }

    public static float InRange(float value, float min, float max, string what, string text) =>
        value >= min && value <= max ? value : throw new FormatException($"{what} '{text}' is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
}
