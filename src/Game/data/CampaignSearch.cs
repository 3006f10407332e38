using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// Which scenarios a campaign list holds: the rule that cut the packaged lists, shared with the service that
/// adds the published scenarios to them. Type: how the mission starts (0 in flight, 1 carrier, 2 airport);
/// difficulty: 0 any, else the band plus 1; enemies: 0 any, 1 with ground targets, 2 with enemy aircraft;
/// region: 0 any, else the region digit of the scenario's world area. The default list holds every scenario.
/// </summary>
public static class CampaignSearch
{
    public static bool Matches(MngScenario s, int type, int difficulty, int enemies, int region)
    {
        var start = string.IsNullOrEmpty(s.MissionStart) ? 0 : s.MissionStart == MngScenario.Carrier ? 1 : 2;
        if (start != type) return false;
        if (difficulty > 0 && s.DifficultLevel != difficulty - 1) return false;
        if (enemies == 1 && s.GroundElements == 0) return false;
        if (enemies == 2 && s.AirElements == 0) return false;
        if (region > 0 && MngLiveScenarios.GetRegionCode(s.Area) != region.ToString(CultureInfo.InvariantCulture)) return false;
        return true;
    }

    /// <summary>The list a key names: the default list, or the four digits of a search; false for any other name.</summary>
    public static bool TryParseKey(string key, out bool all, out int type, out int difficulty, out int enemies, out int region)
    {
        all = key == MngLiveScenarios.DefaultKey;
        type = difficulty = enemies = region = 0;
        if (all) return true;
        const string prefix = "scenarios";
        if (key.Length != prefix.Length + 4 || !key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var d = key.AsSpan(prefix.Length);
        foreach (var c in d)
            if (c < '0' || c > '9') return false;
        type = d[0] - '0';
        difficulty = d[1] - '0';
        enemies = d[2] - '0';
        region = d[3] - '0';
        return type <= 2 && difficulty <= 3 && enemies <= 2 && region <= 6;
    }

    /// <summary>Whether a scenario belongs in the list a key names.</summary>
    public static bool InList(MngScenario s, string key) =>
        TryParseKey(key, out var all, out var t, out var d, out var e, out var r) && (all || Matches(s, t, d, e, r));
}
