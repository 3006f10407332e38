namespace Brazenwings.Game;

/// <summary>
/// An aircraft's level record: its points, its current level and its level table. Without a table
/// the record answers level 1, the first and last level at once, with no loadouts.
/// </summary>
public class MngAircraftLevel
{
    public const string GameTypeDogfight = "DOGFIGHT";
    public const string GameTypeCampaign = "VEDERUZOVAZIDI";

    static readonly Dictionary<string, MngAircraftLevel> aircraftWeaponLevels = new(StringComparer.Ordinal);

    string aircraft;
    int m_currentPoints;
    int currentLevel;
    MngAircraftWeaponSets? weaponsSets;

    MngAircraftLevel(string aircraft) => this.aircraft = aircraft;

    public string Aircraft => aircraft;
    public MngAircraftWeaponSets? WeaponSets => weaponsSets;

    public static string PointsKey(string id) => id + "_currentPoints";
    public static string WeaponSetKey(string id) => id + "_weaponset";

    /// <summary>
    /// Builds the record of aircraft <paramref name="id"/> from the store and puts it in the registry.
    /// A table that does not read keeps the table the aircraft had before, if any.
    /// </summary>
    public static MngAircraftLevel Load(string id)
    {
        var record = new MngAircraftLevel(id) { m_currentPoints = PlayerPrefs.GetInt(PointsKey(id), 0) };
        var text = PlayerPrefs.GetString(WeaponSetKey(id), "");
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogError("[MngAircraftLevel] Json Weaponset string empty!");
        }
        else
        {
            try
            {
                record.weaponsSets = MngAircraftWeaponSets.Load(text);
            }
            catch (FormatException e)
            {
                aircraftWeaponLevels.TryGetValue(id, out var previous);
                record.weaponsSets = previous?.weaponsSets;
                Debug.LogError($"[MngAircraftLevel] The level table of {id} does not read ({e.Message}); " +
                               (previous?.weaponsSets is null ? "it has no table." : "keeping the previous table."));
            }
        }
        record.currentLevel = record.LevelAtPoints(record.m_currentPoints);
        aircraftWeaponLevels[id] = record;
        return record;
    }

    public static MngAircraftLevel? Get(string id) => aircraftWeaponLevels.TryGetValue(id, out var r) ? r : null;

    /// <summary>Forgets every record (a reset of the settings, tests).</summary>
    internal static void Clear() => aircraftWeaponLevels.Clear();

    MngWeaponSetLevel[] Levels => weaponsSets?.levels ?? [];

    /// <summary>Index of the last level whose points are reached (the table is in ascending order).</summary>
    int LevelAtPoints(int points)
    {
        var levels = Levels;
        var found = 0;
        for (var i = 0; i < levels.Length; i++)
            if (levels[i].pointsNeeded <= points) found = i;
        return found;
    }

    public MngWeaponSetLevel? CurrentWeaponSets => At(currentLevel);
    public MngWeaponSetLevel? PreviousWeaponSets => At(Math.Max(0, currentLevel - 1));
    public MngWeaponSetLevel? MinWeaponSets => At(0);
    public MngWeaponSetLevel? MaxWeaponSets => At(Levels.Length - 1);

    MngWeaponSetLevel? At(int index) => index >= 0 && index < Levels.Length ? Levels[index] : null;

    public int CurrentPoints => m_currentPoints;

    /// <summary>The same as <see cref="CurrentPoints"/>, under the name the menus read.</summary>
    public int currentPoints => m_currentPoints;

    /// <summary>The level shown to the player, from 1.</summary>
    public int CurrentLevel => currentLevel + 1;

    public bool isMaxLevel => currentLevel >= Levels.Length - 1;

    public int PointsForPreviuosLevel => currentLevel == 0 || At(currentLevel - 1) is not { } l ? 0 : l.pointsNeeded;

    public int PointsForNextLevel => isMaxLevel ? -1 : Levels[currentLevel + 1].pointsNeeded;

    /// <summary>Points still missing at <paramref name="points"/> for the first level needing at least that many.</summary>
    public int PointsForNextLevelAtPoints(int points)
    {
        foreach (var level in Levels)
            if (level.pointsNeeded >= points) return level.pointsNeeded - points;
        return 0;
    }

    /// <summary>Adds earned points, reports them to the backend; true when the level changed.</summary>
    public bool addPoint(int points)
    {
        m_currentPoints += points;
        var level = LevelAtPoints(m_currentPoints);
        var changed = level != currentLevel;
        currentLevel = level;
        SaveData(points);
        return changed;
    }

    /// <summary>Reports points just earned; the stored total is written from the backend's answer, not here.</summary>
    public void SaveData(int point) =>
        IGameDataBackend.Current.UpdateAircraftScore(aircraft, point, Level.currentLevelType == eLevelType.DOGFIGHT ? GameTypeDogfight : GameTypeCampaign);
}

/// <summary>One weapon pylon of the flying aircraft, filled by the level's arming.</summary>
public class MngPilon
{
    public GameObject? ScenePlaceHolder;
    /// <summary>The pylon takes heavy weapons.</summary>
    public bool SupportHeavy;
    /// <summary>The pylon's number within its series.</summary>
    public int sortIndex;
    /// <summary>Catalogue id of the mounted weapon; null while free.</summary>
    public string? missilTypeLoaded;
    public GameObject? lastMissile;
}
