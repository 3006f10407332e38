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

    /// <summary>
    /// One airport from one table line: id, ident, name, latitude, longitude, continent, country, city; further
    /// fields are ignored. Throws <see cref="FormatException"/> for too few fields, a number that does not parse or a
    /// coordinate off the globe.
    /// </summary>
    public static MngAirport Parse(string text)
    {
        var fields = text.Split(';');
        if (fields.Length < 8) throw new FormatException($"an airport line needs 8 fields, found {fields.Length}");
        return new MngAirport
        {
            id = TableNumbers.Count(fields[0], "id"),
            Ident = fields[1],
            Name = fields[2],
            Latitude = TableNumbers.Latitude(fields[3]),
            Longitude = TableNumbers.Longitude(fields[4]),
            Continent = fields[5],
            Country = fields[6],
            City = fields[7],
        };
    }
}
