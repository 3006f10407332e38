using System.Globalization;

namespace Brazenwings.Game;

/// <summary>One city of the packaged city table ("Data/Cities").</summary>
public class MngCity
{
    public string Name = "";
    public int Population;
    public float Latitude;
    public float Longitude;

    /// <summary>
    /// One city from one table line: field 0 is not read, then name, latitude, longitude and population.
    /// Throws <see cref="FormatException"/> for a line with too few fields, a number that does not parse or a
    /// coordinate off the globe.
    /// </summary>
    public static MngCity Parse(string text)
    {
        var fields = text.Split(';');
        if (fields.Length < 5) throw new FormatException($"a city line needs 5 fields, found {fields.Length}");
        return new MngCity
        {
            Name = fields[1],
            Latitude = TableNumbers.Latitude(fields[2]),
            Longitude = TableNumbers.Longitude(fields[3]),
            Population = TableNumbers.Count(fields[4], "population"),
        };
    }
}
