/*
 * Loads the place list and the airport database into plain records. CityReader decodes a binary
 * stream by hand in one forward pass, carrying the coordinates over from one message to the next.
 * AirportReader runs two queries, first creating the airports with empty runway lists and then
 * filling those lists from paired runway ends.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace Brazenwings.Tools.WorldBuilder;

internal sealed record City(long Id, string Name, string Country, string FeatureCode, int Population, double Lat, double Lon);

internal sealed record RunwayEnd(string Ident, double HeadingTrue, double Lat, double Lon);

internal sealed record Runway(int LengthFt, string Surface, RunwayEnd Low, RunwayEnd High);

/// <summary>
/// Runways is created empty and filled in place by AirportReader, so an airport without usable
/// runways keeps an empty list.
/// </summary>
internal sealed record Airport(long Id, string Ident, string Name, string Type, double Lat, double Lon, string CountryCode, string City, List<Runway> Runways);

/// <summary>Reads the place list: a stream of protobuf messages, coordinates delta-coded in 1e-5 degrees.</summary>
internal static class CityReader
{
    public static List<City> Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var cities = new List<City>();
        int pos = 0;
        // Running totals for the whole file: coordinates are differences from the previous city,
        // so no message can be skipped or read out of order. Summing integers and dividing only at
        // the end keeps rounding errors from building up.
        long lastLat = 0, lastLon = 0;
        while (pos < data.Length)
        {
            int length = (int)Varint(data, ref pos);
            int end = pos + length;
            long id = 0;
            string name = "", country = "", code = "";
            long population = 0;
            while (pos < end)
            {
                ulong key = Varint(data, ref pos);
                int field = (int)(key >> 3), wire = (int)(key & 7);
                switch (wire)
                {
                    case 0:
                        ulong v = Varint(data, ref pos);
                        // Undoes zigzag coding, which stores small negative numbers compactly: 3
                        // becomes 1 ^ -1 = -2, and 4 becomes 2. The population below uses the
                        // plain value instead.
                        long zigzag = (long)(v >> 1) ^ -(long)(v & 1);
                        if (field == 1) id = zigzag;
                        else if (field == 9) population = (long)v;
                        else if (field == 10) lastLon += zigzag;
                        else if (field == 11) lastLat += zigzag;
                        break;
                    case 2:
                        int n = (int)Varint(data, ref pos);
                        string s = Encoding.UTF8.GetString(data, pos, n);
                        pos += n;
                        if (field == 2) name = s;
                        else if (field == 3) country = s;
                        else if (field == 7) code = s;
                        break;
                    // Fixed-width fields hold nothing needed here, but must be stepped over by
                    // their exact size to reach the next key.
                    case 5: pos += 4; break;
                    case 1: pos += 8; break;
                    default: throw new InvalidDataException($"{path}: wire type {wire} at byte {pos}");
                }
            }
            // Population is capped at int.MaxValue before the cast, which would otherwise wrap.
            cities.Add(new City(id, name, country, code, (int)Math.Min(population, int.MaxValue), lastLat / 1e5, lastLon / 1e5));
        }
        return cities;
    }

    /// <summary>
    /// Joins groups of seven bits, lowest first, until a byte has its top bit clear: 0xAC 0x02
    /// gives 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    static ulong Varint(byte[] d, ref int pos)
    {
        ulong result = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = d[pos++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
    }
}

/// <summary>Reads airports with their runways (both ends known) from the airport database.</summary>
internal static class AirportReader
{
    public static List<Airport> Read(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        var airports = new Dictionary<long, Airport>();
        using (var cmd = connection.CreateCommand())
        {
            // IFNULL is needed because GetString throws on a database null.
            cmd.CommandText = "SELECT id, icao, name, type, latitude, longitude, country_code, IFNULL(city, '') FROM airports ORDER BY id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                airports[r.GetInt64(0)] = new Airport(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3),
                    r.GetDouble(4), r.GetDouble(5), r.GetString(6), r.GetString(7), new List<Runway>());
        }
        using (var cmd = connection.CreateCommand())
        {
            // The join yields one row per runway end, with the runway's own columns repeated, so
            // the rows are paired up again by runway id below.
            cmd.CommandText = """
                SELECT r.airport_id, r.id, r.length_ft, r.surface, e.ident, e.heading_degT, e.latitude_deg, e.longitude_deg
                FROM runways r JOIN runway_ends e ON e.runway_id = r.id ORDER BY r.airport_id, r.id, e.id
                """;
            using var r = cmd.ExecuteReader();
            var ends = new List<(long Airport, long Runway, int Length, string Surface, RunwayEnd End)>();
            while (r.Read())
                ends.Add((r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetString(3),
                    new RunwayEnd(r.GetString(4), r.GetDouble(5), r.GetDouble(6), r.GetDouble(7))));
            foreach (var group in ends.GroupBy(e => e.Runway))
            {
                var list = group.ToList();
                // A runway is dropped unless it has exactly two ends and its airport was loaded by
                // the first query.
                if (list.Count != 2 || !airports.TryGetValue(list[0].Airport, out var airport)) continue;
                var a = list[0].End;
                var b = list[1].End;
                // The low end is the one with the smaller designator number.
                if (DesignatorNumber(a.Ident) > DesignatorNumber(b.Ident)) (a, b) = (b, a);
                // Length and surface can come from either row, as both belong to the same runway.
                airport.Runways.Add(new Runway(list[0].Length, list[0].Surface, a, b));
            }
        }
        return airports.Values.ToList();
    }

    /// <summary>
    /// Reads the leading digits only, so "09L" gives 9 and sorts below "27R" with 27. Without
    /// digits the result is 99, which puts that end on the high side of a numbered one; equal
    /// numbers keep the order of the query.
    /// </summary>
    static int DesignatorNumber(string ident)
    {
        int n = 0, i = 0;
        while (i < ident.Length && char.IsAsciiDigit(ident[i])) n = n * 10 + (ident[i++] - '0');
        return i == 0 ? 99 : n;
    }
}
