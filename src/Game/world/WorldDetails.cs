/*
 * Reads the JSON details of one world file into plain objects. Load finds the text through
 * WorldFiles and hands it to Parse, which builds the result airport by airport with ParseAirport
 * and the small number and offset readers below it. Every kind of bad content ends as a
 * FormatException, the one type Load catches, so a single bad value rejects the whole file.
 */
using System.Globalization;
using System.Text.Json;

namespace Brazenwings.Game;

/// <summary>The parsed details file of one world file: texture set, world-area code and airports.</summary>
public sealed class WorldDetails
{
    /// <summary>
    /// This default holds only for an instance made without Parse, which always sets the field.
    /// </summary>
    public string TextureSet = "europe";
    public string Area = "";
    public List<World_airport> Airports = new();

    /// <summary>
    /// The details of world file (column, row); null when the file is missing or malformed. A malformed file is
    /// logged and read as missing, so it never adds part of its airports.
    /// </summary>
    public static WorldDetails? Load(int column, int row)
    {
        string path = WorldFiles.DetailsPath(column, row);
        string? text = WorldFiles.ReadText(path);
        // A missing file returns quietly; only a malformed one is logged.
        if (text == null) return null;
        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            Debug.LogError($"{path}: read as missing: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses a details JSON text; every key must be present. Throws <see cref="FormatException"/>.</summary>
    public static WorldDetails Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var detail = doc.RootElement.GetProperty("Detail");
            var result = new WorldDetails
            {
                TextureSet = detail.GetProperty("TextureSet").GetString() ?? "",
                Area = detail.GetProperty("Area").GetString() ?? "",
            };
            foreach (var a in detail.GetProperty("Airport").EnumerateArray()) result.Airports.Add(ParseAirport(a));
            // Reached only after every airport has parsed, so a caller never sees a half-filled
            // list.
            return result;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Missing keys, values of the wrong JSON kind and broken syntax all become one
            // exception type. The FormatExceptions thrown by the helpers are not in the filter and
            // pass through with their own message.
            throw new FormatException(e.Message, e);
        }
    }

    static World_airport ParseAirport(JsonElement a)
    {
        var (ox, oz) = ParseOffset(a.GetProperty("Offset"));
        var airport = new World_airport
        {
            Ident = a.GetProperty("Ident").GetString() ?? "",
            Name = a.GetProperty("Name").GetString() ?? "",
            Latitude = Coordinate(a, "Latitude", 90f),
            Longitude = Coordinate(a, "Longitude", 180f),
            Heading = Number(a, "Heading"),
            BaseType = a.GetProperty("BaseType").GetString() ?? "",
            Offset = new Vector3(ox, 0.1f, oz),
        };
        // Base type "4" puts the runways at height -4.8 instead of 0.2, five units lower, and
        // leaves them all without a platform. The airport and its buildings stay at 0.1.
        bool lowered = airport.BaseType == "4";
        foreach (var r in a.GetProperty("Runway").EnumerateArray())
        {
            // The order counts: "09;27" gives HEIdent "09" and LEIdent "27".
            var idents = (r.GetProperty("Idents").GetString() ?? "").Split(';');
            if (idents.Length != 2) throw new FormatException($"runway designators '{r.GetProperty("Idents")}' need exactly one ';'");
            var (rx, rz) = ParseOffset(r.GetProperty("Offset"));
            // The key is spelled this way in the data, so correcting it here alone would make
            // every file with a runway fail.
            float length = Number(r, "Lenght");
            // The count is read before this runway is added, so only the first runway of an
            // airport can get the platform.
            airport.Runways.Add(new World_runway
            {
                Name = World_runway.LengthClass(length),
                Heading = Number(r, "Heading"),
                Lenght = length,
                HEIdent = idents[0],
                LEIdent = idents[1],
                Offset = new Vector3(rx, lowered ? -4.8f : 0.2f, rz),
                Platform = airport.Runways.Count == 0 && !lowered,
                Type = r.GetProperty("Type").GetString() ?? "",
            });
        }
        foreach (var b in a.GetProperty("Buildings").EnumerateArray())
        {
            var (bx, bz) = ParseOffset(b.GetProperty("Offset"));
            airport.Buildings.Add(new World_building { Name = b.GetProperty("Name").GetString(), Offset = new Vector3(bx, 0.1f, bz) });
        }
        return airport;
    }

    /// <summary>"x;z" with "." as the decimal point whatever the device's language.</summary>
    public static (float X, float Z) ParseOffset(JsonElement value)
    {
        // A JSON null has no ';' either and is rejected below. "120.5;-40" gives X 120.5 and Z
        // -40.
        string text = value.GetString() ?? "";
        var parts = text.Split(';');
        if (parts.Length != 2) throw new FormatException($"offset '{text}' needs exactly one ';'");
        return (ParseFloat(parts[0], text), ParseFloat(parts[1], text));
    }

    /// <summary>
    /// The number style allows a sign and an exponent but no thousands separator, so "1,5" is
    /// refused rather than read as 15. The finite test is needed because "NaN" parses successfully.
    /// </summary>
    static float ParseFloat(string s, string whole) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw new FormatException($"offset '{whole}' holds a number that does not parse");

    // Element and field named, as a JSON element keeps no line: the airport's ident finds the place in the file.
    static float Number(JsonElement owner, string name)
    {
        var v = owner.GetProperty(name);
        // The kind is tested first because TryGetSingle throws on anything but a number, which
        // would lose the message naming the field and its owner.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new FormatException($"\"{name}\" {v.GetRawText()} of {Where(owner)} is not a finite number");
        return f;
    }

    static float Coordinate(JsonElement owner, string name, float limit)
    {
        var f = Number(owner, name);
        // The limits themselves are valid: latitude 90 passes and 90.5 fails. NaN would slip
        // through both comparisons, but Number has already refused it.
        if (f < -limit || f > limit) throw new FormatException($"\"{name}\" {f.ToString(CultureInfo.InvariantCulture)} of {Where(owner)} is off the globe");
        return f;
    }

    /// <summary>
    /// Uses TryGetProperty so that building an error message does not itself fail on a missing key.
    /// </summary>
    static string Where(JsonElement owner) =>
        owner.TryGetProperty("Ident", out var id) ? $"airport {id.GetRawText()}" :
        owner.TryGetProperty("Idents", out var ids) ? $"runway {ids.GetRawText()}" : "an element";
}
