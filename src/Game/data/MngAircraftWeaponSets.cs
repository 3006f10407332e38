/*
 * Turns an aircraft's stored JSON level table into rows indexed by level, and turns such a table
 * back into the same JSON. On the way in, Load has Parse check the text and collect flat rows
 * through Read, then sorts them and groups the AIR, GND and MIX columns into three weapon sets per
 * level. On the way out, ToFlatJson spreads the sets into flat rows with From, and ToJson has each
 * row write itself. Nothing is shared between calls, and malformed input surfaces as a
 * FormatException, which MngAircraftLevel.Load catches to fall back on the previous table.
 */
using System.Text;
using System.Text.Json;

namespace Brazenwings.Game;

/// <summary>An aircraft's level table, in ascending order of points, the first needing 0.</summary>
public class MngAircraftWeaponSets
{
    /// <summary>
    /// Starts empty rather than null, so a table without rows still has a length, and
    /// MngAircraftLevel then answers null for its loadouts.
    /// </summary>
    public MngWeaponSetLevel[] levels = [];

    /// <summary>
    /// Reads the stored flat form: {"levels":[{"Level":..,"pointsNeeded":..,"AIR_AirType":..,...}]}.
    /// Member names are exact, unknown members ignored, absent ones read as 0 or empty. Rows are put in
    /// ascending order of points and numbered by position, so that a level found by its points and the
    /// level at its index are the same row. Throws <see cref="FormatException"/> on a malformed table.
    /// </summary>
    public static MngAircraftWeaponSets Load(string text)
    {
        var flat = MngAircraftWeaponSetsFlat.Parse(text);
        // MngAircraftLevel picks the last index whose points are reached, which only works on
        // ascending rows. Rows needing 500, 0 and 200 become indexes 0, 1 and 2 for 0, 200 and
        // 500, so 300 points give index 1. Of two rows with equal points, the later one wins
        // there.
        var rows = flat.levels.OrderBy(r => r.pointsNeeded).ToArray(); // stable: equal points keep their order
        var table = new MngAircraftWeaponSets { levels = new MngWeaponSetLevel[rows.Length] };
        for (var i = 0; i < rows.Length; i++)
        {
            // The stored Level is dropped in favour of the position i, so gaps or duplicates in
            // the stored numbers have no effect.
            var r = rows[i];
            table.levels[i] = new MngWeaponSetLevel
            {
                Level = i,
                pointsNeeded = r.pointsNeeded,
                AirSet = new MngWeaponSet20(r.AIR_AirType, r.AIR_AirCount, r.AIR_GroundType, r.AIR_GroundCount, r.AIR_TankType),
                GroundSet = new MngWeaponSet20(r.GND_AirType, r.GND_AirCount, r.GND_GroundType, r.GND_GroundCount, r.GND_TankType),
                MixSet = new MngWeaponSet20(r.MIX_AirType, r.MIX_AirCount, r.MIX_GroundType, r.MIX_GroundCount, r.MIX_TankType),
            };
        }
        return table;
    }

    /// <summary>The flat stored form of this table.</summary>
    public string ToFlatJson() => MngAircraftWeaponSetsFlat.From(this).ToJson();
}

/// <summary>The stored form of a level table: one flat row per level.</summary>
public class MngAircraftWeaponSetsFlat
{
    public List<MngWeaponSetLevelFlat> levels = [];

    /// <summary>
    /// Reverses the grouping done by Load, keeping row order and copying Level as it stands. A new
    /// column has to be added here, in Load, and in the row's Write and Read, or its value is lost
    /// on one of the trips.
    /// </summary>
    public static MngAircraftWeaponSetsFlat From(MngAircraftWeaponSets table)
    {
        var flat = new MngAircraftWeaponSetsFlat();
        foreach (var l in table.levels)
        {
            flat.levels.Add(new MngWeaponSetLevelFlat
            {
                Level = l.Level,
                pointsNeeded = l.pointsNeeded,
                AIR_AirType = l.AirSet.AirType, AIR_AirCount = l.AirSet.AirCount, AIR_GroundType = l.AirSet.GroundType,
                AIR_GroundCount = l.AirSet.GroundCount, AIR_TankType = l.AirSet.TankType,
                GND_AirType = l.GroundSet.AirType, GND_AirCount = l.GroundSet.AirCount, GND_GroundType = l.GroundSet.GroundType,
                GND_GroundCount = l.GroundSet.GroundCount, GND_TankType = l.GroundSet.TankType,
                MIX_AirType = l.MixSet.AirType, MIX_AirCount = l.MixSet.AirCount, MIX_GroundType = l.MixSet.GroundType,
                MIX_GroundCount = l.MixSet.GroundCount, MIX_TankType = l.MixSet.TankType,
            });
        }
        return flat;
    }

    /// <summary>Compact JSON, members in declaration order, as the engine's JSON utility writes it.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{\"levels\":[");
        for (var i = 0; i < levels.Count; i++)
        {
            if (i > 0) sb.Append(',');
            levels[i].Write(sb);
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Reads all rows or none: one bad row throws, so a partly filled table never reaches the
    /// caller.
    /// </summary>
    public static MngAircraftWeaponSetsFlat Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the level table is empty");
        try
        {
            // The document can be disposed on return because the rows hold only ints and strings
            // extracted from it, no JsonElement.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the level table is not a JSON object");
            var flat = new MngAircraftWeaponSetsFlat();
            // A missing or null "levels" counts as a valid table with no rows, not as an error, so
            // MngAircraftLevel.Load takes it instead of keeping the previous table.
            if (!doc.RootElement.TryGetProperty("levels", out var rows)) return flat;
            if (rows.ValueKind == JsonValueKind.Null) return flat;
            if (rows.ValueKind != JsonValueKind.Array) throw new FormatException("\"levels\" is not an array");
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) throw new FormatException("a level row is not an object");
                flat.levels.Add(MngWeaponSetLevelFlat.Read(row));
            }
            return flat;
        }
        catch (JsonException e)
        {
            // Only syntax errors are wrapped here; the FormatExceptions thrown above pass through
            // unchanged. LineNumber counts from 0, hence the + 1.
            throw new FormatException($"the level table is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }
}

/// <summary>One level in the stored form; members in the order they are written.</summary>
public class MngWeaponSetLevelFlat
{
    /// <summary>
    /// Must be a whole number or null when present, though Load then ignores its value.
    /// </summary>
    public int Level;
    public int pointsNeeded;
    /// <summary>
    /// The text columns start as "" so that a member absent from the row reads as empty, not null.
    /// </summary>
    public string AIR_AirType = "";
    public int AIR_AirCount;
    public string AIR_GroundType = "";
    public int AIR_GroundCount;
    public string AIR_TankType = "";
    public string GND_AirType = "";
    public int GND_AirCount;
    public string GND_GroundType = "";
    public int GND_GroundCount;
    public string GND_TankType = "";
    public string MIX_AirType = "";
    public int MIX_AirCount;
    public string MIX_GroundType = "";
    public int MIX_GroundCount;
    public string MIX_TankType = "";

    /// <summary>
    /// Level goes first because it is the one member written without a leading comma.
    /// </summary>
    internal void Write(StringBuilder sb)
    {
        sb.Append('{');
        Int(sb, "Level", Level, first: true);
        Int(sb, "pointsNeeded", pointsNeeded);
        Str(sb, "AIR_AirType", AIR_AirType); Int(sb, "AIR_AirCount", AIR_AirCount);
        Str(sb, "AIR_GroundType", AIR_GroundType); Int(sb, "AIR_GroundCount", AIR_GroundCount); Str(sb, "AIR_TankType", AIR_TankType);
        Str(sb, "GND_AirType", GND_AirType); Int(sb, "GND_AirCount", GND_AirCount);
        Str(sb, "GND_GroundType", GND_GroundType); Int(sb, "GND_GroundCount", GND_GroundCount); Str(sb, "GND_TankType", GND_TankType);
        Str(sb, "MIX_AirType", MIX_AirType); Int(sb, "MIX_AirCount", MIX_AirCount);
        Str(sb, "MIX_GroundType", MIX_GroundType); Int(sb, "MIX_GroundCount", MIX_GroundCount); Str(sb, "MIX_TankType", MIX_TankType);
        sb.Append('}');
    }

    /// <summary>
    /// The invariant culture keeps the digits and the minus sign valid JSON whatever the player's
    /// locale. The name is written unescaped, so it must need no escaping.
    /// </summary>
    static void Int(StringBuilder sb, string name, int value, bool first = false)
    {
        if (!first) sb.Append(',');
        sb.Append('"').Append(name).Append("\":").Append(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Puts a comma before the member unconditionally, so it can't write the first member of an
    /// object. A field set to null is written as "", the value Read would give it back.
    /// </summary>
    static void Str(StringBuilder sb, string name, string value)
    {
        sb.Append(",\"").Append(name).Append("\":");
        ScenarioJson.WriteString(sb, value ?? "");
    }

    /// <summary>
    /// Goes through the members present, in whatever order they come; if a name occurs twice, the
    /// last value stays. The match is case-sensitive, so "level" is skipped like an unknown member.
    /// </summary>
    internal static MngWeaponSetLevelFlat Read(JsonElement row)
    {
        var r = new MngWeaponSetLevelFlat();
        foreach (var m in row.EnumerateObject())
        {
            switch (m.Name)
            {
                case "Level": r.Level = Int(m); break;
                case "pointsNeeded": r.pointsNeeded = Int(m); break;
                case "AIR_AirType": r.AIR_AirType = Str(m); break;
                case "AIR_AirCount": r.AIR_AirCount = Int(m); break;
                case "AIR_GroundType": r.AIR_GroundType = Str(m); break;
                case "AIR_GroundCount": r.AIR_GroundCount = Int(m); break;
                case "AIR_TankType": r.AIR_TankType = Str(m); break;
                case "GND_AirType": r.GND_AirType = Str(m); break;
                case "GND_AirCount": r.GND_AirCount = Int(m); break;
                case "GND_GroundType": r.GND_GroundType = Str(m); break;
                case "GND_GroundCount": r.GND_GroundCount = Int(m); break;
                case "GND_TankType": r.GND_TankType = Str(m); break;
                case "MIX_AirType": r.MIX_AirType = Str(m); break;
                case "MIX_AirCount": r.MIX_AirCount = Int(m); break;
                case "MIX_GroundType": r.MIX_GroundType = Str(m); break;
                case "MIX_GroundCount": r.MIX_GroundCount = Int(m); break;
                case "MIX_TankType": r.MIX_TankType = Str(m); break;
            }
        }
        return r;
    }

    /// <summary>
    /// Null reads as 0, but 2.5, 3000000000 (beyond int) and the quoted "5" throw, which rejects
    /// the whole table. Negative numbers are accepted.
    /// </summary>
    static int Int(JsonProperty m) => m.Value.ValueKind switch
    {
        JsonValueKind.Number when m.Value.TryGetInt32(out var i) => i,
        JsonValueKind.Null => 0,
        _ => throw new FormatException($"\"{m.Name}\" is not a whole number: {m.Value.GetRawText()}"),
    };

    /// <summary>
    /// Numbers and booleans are refused rather than converted to text, so a value put under the
    /// wrong member shows up as an error naming that member.
    /// </summary>
    static string Str(JsonProperty m) => m.Value.ValueKind switch
    {
        JsonValueKind.String => m.Value.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => throw new FormatException($"\"{m.Name}\" is not a text: {m.Value.GetRawText()}"),
    };
}
