/*
 * Turns scenarios into compact JSON and back, and swaps long member names for short codes in the
 * exchange form. Writing appends to one StringBuilder, from the list through each scenario to its
 * objects, with helpers for texts, floats and dates. Reading parses the whole text into a
 * JsonDocument, then copies each known member through a typed converter that throws a
 * FormatException on a value it can't take. Exchange text must go through Expand before it is
 * read, because the readers skip names they don't know and would leave those members at their
 * defaults without an error. Writer and reader name the members separately, so a new member has to
 * be added to both.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brazenwings.Game;

/// <summary>
/// The stored JSON of scenarios and its exchange form. The writer is hand-made so the text is the same
/// byte for byte everywhere: compact, members in declaration order, floats in shortest round-trip form
/// with at least one decimal place ("0.0"), dates in ISO 8601 with trimmed fractional seconds and the
/// offset of their kind (local "+01:00", UTC "Z", unspecified none).
/// </summary>
public static class ScenarioJson
{
    /// <summary>The exchange codes, in the order they are applied.</summary>
    public static readonly (string Code, string Member)[] ObjectMapper =
    [
        ("USN", "Username"), ("LAT", "Latitude"), ("LON", "Longitude"), ("PUB", "Published"), ("DID", "DeviceID"),
        ("MIS", "MissionStart"), ("MIE", "MissionEnd"), ("MLA", "MissionStartLatitude"), ("MLO", "MissionStartLongitude"),
        ("MSA", "MissionStartAngle"), ("SCO", "ScenarioObjects"), ("SGO", "ScenarioGameObject"), ("REN", "ResourceName"),
        ("RAD", "Radius"), ("ORD", "Order"), ("STA", "Stars"), ("NAM", "Name"), ("IWP", "IsWaypoint"),
        ("IMT", "IsMainTarget"), ("IEN", "IsEnemy"), ("VER", "Version"), ("ARE", "Area"),
    ];

    /// <summary>Replaces every quoted member name followed by a colon with its code.</summary>
    public static string Compress(string json)
    {
        var sb = new StringBuilder(json);
        // The quotes and colon make the match cover a whole member name: "Latitude" is not found
        // inside "MissionStartLatitude". Text values stay untouched, since a quote inside them is
        // escaped and breaks the pattern. A space before the colon also prevents a match, which
        // the compact writer never puts there. Members without a code, such as "ID" and "Date",
        // keep their names.
        foreach (var (code, member) in ObjectMapper) sb.Replace('"' + member + "\":", '"' + code + "\":");
        return sb.ToString();
    }

    /// <summary>The reverse of <see cref="Compress"/>; stored-form text passes unchanged.</summary>
    public static string Expand(string text)
    {
        var sb = new StringBuilder(text);
        // Works at both levels at once: "LAT" becomes "Latitude" in the scenario and in its
        // objects alike.
        foreach (var (code, member) in ObjectMapper) sb.Replace('"' + code + "\":", '"' + member + "\":");
        return sb.ToString();
    }

    // ---- Writing ----

    public static string Write(MngScenario scenario)
    {
        var sb = new StringBuilder(512);
        Write(sb, scenario);
        return sb.ToString();
    }

    public static string WriteList(IEnumerable<MngScenario>? list)
    {
        // No list and an empty list stay distinct: null is written as the literal null, which
        // ReadList returns as null, while an empty list gives "[]".
        if (list is null) return "null";
        var sb = new StringBuilder(4096).Append('[');
        var first = true;
        foreach (var s in list)
        {
            if (!first) sb.Append(',');
            first = false;
            Write(sb, s);
        }
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// Every member is written, even when empty or zero, so the order of these lines is the layout
    /// of the stored text. Moving one changes the bytes of every scenario written.
    /// </summary>
    static void Write(StringBuilder sb, MngScenario s)
    {
        sb.Append("{\"ID\":"); WriteString(sb, s.ID);
        sb.Append(",\"Name\":"); WriteString(sb, s.Name);
        sb.Append(",\"DeviceID\":"); WriteString(sb, s.DeviceID);
        sb.Append(",\"Username\":"); WriteString(sb, s.Username);
        sb.Append(",\"Date\":"); WriteDate(sb, s.Date);
        sb.Append(",\"Published\":").Append(s.Published ? "true" : "false");
        sb.Append(",\"Stars\":"); WriteFloat(sb, s.Stars);
        // The invariant culture keeps the minus sign of a negative number independent of the
        // player's language.
        sb.Append(",\"Version\":").Append(s.Version.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"Latitude\":"); WriteFloat(sb, s.Latitude);
        sb.Append(",\"Longitude\":"); WriteFloat(sb, s.Longitude);
        sb.Append(",\"MissionStart\":"); WriteString(sb, s.MissionStart);
        sb.Append(",\"MissionEnd\":"); WriteString(sb, s.MissionEnd);
        sb.Append(",\"MissionStartLatitude\":"); WriteFloat(sb, s.MissionStartLatitude);
        sb.Append(",\"MissionStartLongitude\":"); WriteFloat(sb, s.MissionStartLongitude);
        sb.Append(",\"MissionStartAngle\":"); WriteFloat(sb, s.MissionStartAngle);
        sb.Append(",\"Area\":").Append(s.Area.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"ScenarioObjects\":");
        // A missing object list is written as null but comes back from ReadScenario as an empty
        // list.
        if (s.ScenarioObjects is null) sb.Append("null");
        else
        {
            sb.Append('[');
            for (var i = 0; i < s.ScenarioObjects.Count; i++)
            {
                if (i > 0) sb.Append(',');
                Write(sb, s.ScenarioObjects[i]);
            }
            sb.Append(']');
        }
        // Written for the stored layout only: ReadScenario passes over this member, so editing it
        // in the text has no effect on the scenario read.
        sb.Append(",\"DifficultLevel\":").Append(s.DifficultLevel.ToString(CultureInfo.InvariantCulture));
        sb.Append('}');
    }

    static void Write(StringBuilder sb, MngScenarioObject o)
    {
        // The scene link is never persisted.
        sb.Append("{\"ScenarioGameObject\":null");
        sb.Append(",\"ResourceName\":"); WriteString(sb, o.ResourceName);
        sb.Append(",\"Latitude\":"); WriteFloat(sb, o.Latitude);
        sb.Append(",\"Longitude\":"); WriteFloat(sb, o.Longitude);
        sb.Append(",\"ID\":"); WriteString(sb, o.ID);
        sb.Append(",\"Name\":"); WriteString(sb, o.Name);
        sb.Append(",\"Radius\":"); WriteFloat(sb, o.Radius);
        sb.Append(",\"Order\":").Append(o.Order.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"IsWaypoint\":").Append(o.IsWaypoint ? "true" : "false");
        sb.Append(",\"IsMainTarget\":").Append(o.IsMainTarget ? "true" : "false");
        sb.Append(",\"IsEnemy\":").Append(o.IsEnemy ? "true" : "false");
        // The lower-case first letter is part of the format; ReadObject compares names by exact
        // case.
        sb.Append(",\"isAir\":").Append(o.isAir ? "true" : "false");
        sb.Append('}');
    }

    /// <summary>A JSON string: quotes, backslashes, control characters and the line separators escaped.</summary>
    internal static void WriteString(StringBuilder sb, string? value)
    {
        // Null and the empty text differ in the output, but Str reads both back as the empty text.
        if (value is null) { sb.Append("null"); return; }
        sb.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < ' ' || c == '\u0085' || c == '\u2028' || c == '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    internal static void WriteFloat(StringBuilder sb, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            // Not a number has no JSON literal; it is written as text and reads back.
            sb.Append('"').Append(value.ToString("R", CultureInfo.InvariantCulture)).Append('"');
            return;
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        sb.Append(text);
        // Only a plain integer form gets the suffix: 3 becomes "3.0", while 0.5 stays as it is.
        // The exponent test matters because "1E+20" followed by ".0" would not be a JSON number.
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) sb.Append(".0");
    }

    internal static void WriteDate(StringBuilder sb, DateTime date)
    {
        // The F digits drop trailing zeros, and the point too when nothing follows: half a second
        // past 12:30:05 gives "12:30:05.5", the full second gives "12:30:05".
        sb.Append('"').Append(date.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFF", CultureInfo.InvariantCulture));
        // An unspecified kind matches no case and gets no suffix, so Date reads it back as
        // unspecified.
        switch (date.Kind)
        {
            case DateTimeKind.Utc:
                sb.Append('Z');
                break;
            case DateTimeKind.Local:
                // The offset is the one in force on that date, not today's, so summer and winter
                // dates can differ.
                var offset = TimeZoneInfo.Local.GetUtcOffset(date);
                // The sign comes from the whole offset because Hours and Minutes are both negative
                // west of UTC: minus 3:30 has Hours -3 and Minutes -30 and is written "-03:30".
                // Hours alone would lose the sign of an offset under one hour.
                sb.Append(offset < TimeSpan.Zero ? '-' : '+')
                  .Append(Math.Abs(offset.Hours).ToString("00", CultureInfo.InvariantCulture)).Append(':')
                  .Append(Math.Abs(offset.Minutes).ToString("00", CultureInfo.InvariantCulture));
                break;
        }
        sb.Append('"');
    }

    // ---- Reading ----

    /// <summary>
    /// Reads a JSON array of scenarios; the literal null is no list. Throws <see cref="FormatException"/>
    /// naming the line on bad text.
    /// </summary>
    public static List<MngScenario>? ReadList(string text)
    {
        try
        {
            // The document is disposed on leaving the block and its elements are unusable
            // afterwards, so every scenario must be fully copied out before the return.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false });
            if (doc.RootElement.ValueKind == JsonValueKind.Null) return null;
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new FormatException("a scenario list must be a JSON array");
            var list = new List<MngScenario>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // One bad entry fails the whole list; no partial list is returned.
                if (e.ValueKind == JsonValueKind.Null) throw new FormatException("a scenario list holds a null entry");
                list.Add(ReadScenario(e));
            }
            return list;
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }
    }

    /// <summary>Reads one scenario object (the upload form, expanded).</summary>
    public static MngScenario Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Unlike ReadList, the literal null is refused here, by the object check in
            // ReadScenario.
            return ReadScenario(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }
    }

    static MngScenario ReadScenario(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a scenario must be a JSON object");
        var s = new MngScenario();
        // Members may come in any order. One that is absent keeps the value a new MngScenario
        // starts with, an unknown one is skipped, and of a repeated one the last wins.
        foreach (var m in e.EnumerateObject())
        {
            switch (m.Name)
            {
                case "ID": s.ID = Str(m); break;
                case "Name": s.Name = Str(m); break;
                case "DeviceID": s.DeviceID = Str(m); break;
                case "Username": s.Username = Str(m); break;
                case "Date": s.Date = Date(m); break;
                case "Published": s.Published = Bool(m); break;
                case "Stars": s.Stars = Float(m); break;
                case "Version": s.Version = Int(m); break;
                case "Latitude": s.Latitude = Float(m); break;
                case "Longitude": s.Longitude = Float(m); break;
                case "MissionStart": s.MissionStart = Str(m); break;
                case "MissionEnd": s.MissionEnd = Str(m); break;
                case "MissionStartLatitude": s.MissionStartLatitude = Float(m); break;
                case "MissionStartLongitude": s.MissionStartLongitude = Float(m); break;
                case "MissionStartAngle": s.MissionStartAngle = Float(m); break;
                case "Area": s.Area = Int(m); break;
                case "ScenarioObjects":
                    // Null becomes an empty list, so callers can search the objects without a null
                    // check.
                    if (m.Value.ValueKind == JsonValueKind.Null) { s.ScenarioObjects = []; break; }
                    if (m.Value.ValueKind != JsonValueKind.Array) throw Bad(m, "an array");
                    // ToList runs the conversion now, while the document is open; a lazy sequence
                    // would touch it after disposal.
                    s.ScenarioObjects = m.Value.EnumerateArray().Select(ReadObject).ToList();
                    break;
                // "DifficultLevel", "Difficulty", "GroundElements", "AirElements": derived, recomputed after reading.
            }
        }
        return s;
    }

    /// <summary>
    /// Follows the same rules for absent, unknown and repeated members as ReadScenario. IDs are
    /// taken as they come, without a check for empty or duplicate ones.
    /// </summary>
    static MngScenarioObject ReadObject(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a scenario object must be a JSON object");
        var o = new MngScenarioObject();
        foreach (var m in e.EnumerateObject())
        {
            switch (m.Name)
            {
                case "ResourceName": o.ResourceName = Str(m); break;
                case "Latitude": o.Latitude = Float(m); break;
                case "Longitude": o.Longitude = Float(m); break;
                case "ID": o.ID = Str(m); break;
                case "Name": o.Name = Str(m); break;
                case "Radius": o.Radius = Float(m); break;
                case "Order": o.Order = Int(m); break;
                case "IsWaypoint": o.IsWaypoint = Bool(m); break;
                case "IsMainTarget": o.IsMainTarget = Bool(m); break;
                case "IsEnemy": o.IsEnemy = Bool(m); break;
                case "isAir": o.isAir = Bool(m); break;
                // "ScenarioGameObject" is a scene link and is never read.
            }
        }
        return o;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Bad(...)" and the
    /// compiler sees the path end there. The message quotes the raw value: an Area of 1.5 gives
    /// "Area" must be a whole number, not 1.5.
    /// </summary>
    static FormatException Bad(JsonProperty m, string what) =>
        new($"\"{m.Name}\" must be {what}, not {m.Value.GetRawText()}");

    /// <summary>
    /// Lenient on purpose of type: a bare number or boolean is kept exactly as spelled, so 1.50
    /// gives the text "1.50". Arrays and objects are refused.
    /// </summary>
    static string Str(JsonProperty m) => m.Value.ValueKind switch
    {
        JsonValueKind.String => m.Value.GetString() ?? "",
        JsonValueKind.Null => "",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => m.Value.GetRawText(),
        _ => throw Bad(m, "a text"),
    };

    static float Float(JsonProperty m)
    {
        var v = m.Value;
        // Finiteness is tested after narrowing to float: 1e39 fits a double but becomes infinite
        // as a float, and is refused.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && float.IsFinite((float)d)) return (float)d;
        // "NaN" and "Infinity" parse as text, but no scenario means them.
        if (v.ValueKind == JsonValueKind.String &&
            float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        throw Bad(m, "a number");
    }

    static int Int(JsonProperty m)
    {
        var v = m.Value;
        // Fractions and numbers beyond 32 bits fail here instead of being rounded or wrapped: 1.5
        // and 3000000000 both end in the exception.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        if (v.ValueKind == JsonValueKind.String &&
            int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) return s;
        throw Bad(m, "a whole number");
    }

    /// <summary>
    /// Stricter than the number readers: a quoted "true", a 1 and a null are all refused.
    /// </summary>
    static bool Bool(JsonProperty m) => m.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(m, "true or false"),
    };

    static DateTime Date(JsonProperty m)
    {
        // Null gives the default date, year 1 with an unspecified kind, which WriteDate then
        // writes as "0001-01-01T00:00:00".
        if (m.Value.ValueKind == JsonValueKind.Null) return default;
        if (m.Value.ValueKind != JsonValueKind.String) throw Bad(m, "a date");
        var text = m.Value.GetString()!;
        // RoundtripKind mirrors the suffixes of WriteDate: "Z" gives UTC, no suffix gives
        // unspecified, an offset gives local. On a machine at +02:00, "12:00:00+01:00" becomes
        // 13:00 local, the same moment.
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date))
            throw Bad(m, "a date");
        // An offset other than the local one is turned into local time, as the date will be written back.
        return date;
    }
}
