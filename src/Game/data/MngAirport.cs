using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// One airport of the packaged airport table ("Data/Airports"). Partial: the airline and weather models add
/// their own state in their own files.
/// </summary>
public partial class MngAirport
{
    public int id;
    /// <summary>The airport's code: the key by which every reader finds an airport.</summary>
    public string Ident = "";
    public string Name = "";
    public float Latitude;
    public float Longitude;
    public string Continent = "";
    public string Country = "";
    public string City = "";
    /// <summary>Used by the airline model.</summary>
    public bool IsActive;

    static readonly CultureInfo UsCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// One airport from one table line: id, ident, name, latitude, longitude, continent, country, city; further
    /// fields are ignored. Throws <see cref="FormatException"/> for too few fields or a number that does not parse.
    /// </summary>
    public static MngAirport Parse(string text)
    {
        var fields = text.Split(';');
        if (fields.Length < 8) throw new FormatException($"an airport line needs 8 fields, found {fields.Length}");
        return new MngAirport
        {
            id = int.Parse(fields[0], NumberStyles.Integer, UsCulture),
            Ident = fields[1],
            Name = fields[2],
            Latitude = float.Parse(fields[3], NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture),
            Longitude = float.Parse(fields[4], NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture),
            Continent = fields[5],
            Country = fields[6],
            City = fields[7],
        };
    }
}
