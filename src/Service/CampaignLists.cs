using System.Globalization;
using System.Text.Json;
using Brazenwings.Engine;
using Brazenwings.Game;

namespace Brazenwings.Service;

/// <summary>
/// The campaign lists: each list file ("scenarios300.txt" and every search key) is the packaged list of the data
/// folder followed by the published scenarios that match the key by the rule that cut the packaged lists, each
/// with its vote average as "STA". The published scenarios are read from the database once per change (a
/// publication or a vote) and kept; every answer is then a filter and a write. "ScenarioDate" moves on with
/// each publication, so the game sees that a newer list exists.
/// </summary>
public sealed partial class BackendService
{
    public const string KeyScenarioDate = "ScenarioDate";

    readonly object listGate = new();
    long publishedVersion;
    // Guarded by listGate: the published scenarios as of publishedCacheVersion, and the answers built from them.
    List<MngScenario>? publishedCache;
    long publishedCacheVersion = -1;
    readonly Dictionary<string, string> answers = new(StringComparer.Ordinal);

    void PublishedChanged() => Interlocked.Increment(ref publishedVersion);

    /// <summary>
    /// Null when the content is one scenario in the exchange form (its members by their three-letter codes)
    /// whose id is the form's; otherwise why not.
    /// </summary>
    internal static string? CheckExchangeForm(string content, string id)
    {
        if (ScenarioJson.Compress(content) != content) return "\"content\" is not in the exchange form.";
        MngScenario scenario;
        try
        {
            using (var doc = JsonDocument.Parse(content))
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return "\"content\" is not one scenario.";
            scenario = ScenarioJson.Read(ScenarioJson.Expand(content));
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return "\"content\" is not a scenario: " + e.Message;
        }
        if (scenario.ID != id) return "\"content\" holds another scenario than \"id\".";
        return null;
    }

    /// <summary>The answer for one list key, packaged list first.</summary>
    async Task<BackendResult<string>> CampaignList(string key)
    {
        long version = Interlocked.Read(ref publishedVersion);
        lock (listGate)
            if (publishedCacheVersion == version && answers.TryGetValue(key, out var cached)) return cached;
        var published = await Published(version);
        var packaged = ReadDataFile(key + ".txt");
        List<MngScenario> list;
        try
        {
            list = packaged is null ? [] : ScenarioJson.ReadList(ScenarioJson.Expand(packaged)) ?? [];
        }
        catch (FormatException)
        {
            // A broken packaged file is the operator's to mend; the published scenarios still answer.
            list = [];
        }
        list.AddRange(published.Where(s => CampaignSearch.InList(s, key)));
        var text = ScenarioJson.Compress(ScenarioJson.WriteList(list));
        lock (listGate)
            if (publishedCacheVersion == version) answers[key] = text;
        return text;
    }

    // Guarded by listGate: each published scenario as last read, with the stamp of the version read; a vote
    // changes only the stars, so only new or replaced scenarios are read again.
    readonly Dictionary<string, (string Stamp, MngScenario? Scenario)> parsed = new(StringComparer.Ordinal);

    /// <summary>Every published scenario that reads, newest first, with the author from the database and the vote average.</summary>
    async Task<List<MngScenario>> Published(long version)
    {
        Dictionary<string, (string Stamp, MngScenario? Scenario)> known;
        lock (listGate)
        {
            if (publishedCacheVersion == version && publishedCache is not null) return publishedCache;
            known = new(parsed, StringComparer.Ordinal);
        }
        var rows = await db.Run(c =>
        {
            var found = new List<(string Id, string Author, string User, string Stamp, double? Stars, string? Content)>();
            using (var r = c.Query(null, """
                SELECT s.id, s.author_id, s.username, s.updated_utc, (SELECT AVG(v.stars) FROM votes v WHERE v.scenario_id = s.id)
                FROM scenarios s ORDER BY s.updated_utc DESC, s.id
                """))
                while (r.Read())
                    found.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetDouble(4), null));
            // Content only for what was not read at this version yet.
            for (int i = 0; i < found.Count; i++)
            {
                var f = found[i];
                if (known.TryGetValue(f.Id, out var k) && k.Stamp == f.Stamp) continue;
                found[i] = f with { Content = c.Scalar(null, "SELECT content FROM scenarios WHERE id = $id", ("$id", f.Id)) as string ?? "" };
            }
            return found;
        });
        var list = new List<MngScenario>(rows.Count);
        var next = new Dictionary<string, (string Stamp, MngScenario? Scenario)>(rows.Count, StringComparer.Ordinal);
        foreach (var row in rows)
        {
            MngScenario? s;
            if (row.Content is null) s = known[row.Id].Scenario;
            else
            {
                // Stored before the content was checked, or damaged since: it never reaches a list.
                s = CheckExchangeForm(row.Content, row.Id) is null ? ScenarioJson.Read(ScenarioJson.Expand(row.Content)) : null;
                if (s is not null) MngScenario.CalcolaScenario(s, MngScenario.GetDefaultTargetPoints);
            }
            next[row.Id] = (row.Stamp, s);
            if (s is null) continue;
            // The database knows who published it; the content's own claim is not trusted.
            s.DeviceID = row.Author;
            s.Username = row.User;
            s.Published = true;
            s.Stars = row.Stars is { } avg ? (float)Math.Round(avg, 2) : 0f;
            list.Add(s);
        }
        lock (listGate)
        {
            parsed.Clear();
            foreach (var (k, v) in next) parsed[k] = v;
            if (Interlocked.Read(ref publishedVersion) == version && publishedCacheVersion != version)
            {
                publishedCache = list;
                publishedCacheVersion = version;
                answers.Clear();
            }
        }
        return list;
    }

    /// <summary>The stamp of the newest publication, or the data folder's stamp while nothing is published.</summary>
    async Task<string> ScenarioDate(string? fromFile)
    {
        var newest = await db.Run(c => c.Scalar(null, "SELECT MAX(updated_utc) FROM scenarios") as string);
        if (newest is null) return fromFile ?? "";
        return Sql.ReadStamp(newest).ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
    }
}
