using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// The dogfight arenas: an air start over one of six places of the world and endless, growing waves of
/// fighters from the one dogfight step until the player is shot down. Points are the kills times the arena's
/// multiplier; the total goes to the dogfight leaderboard at the end.
/// </summary>
public class Level_DogFight : Level
{
    /// <summary>One arena: its mode and difficulty keys and where in the world it lies.</summary>
    public readonly record struct Arena(string ModeKey, string DifficultyKey, float Latitude, float Longitude);

    static readonly Arena[] s_Arenas =
    [
        new("SURVIVAL", "ROOKIE", 56.82f, -106.15f),
        new("SURVIVAL", "FIGHTERACE", 31.73f, 43.4f),
        new("SURVIVAL", "TOPGUN", 42.79f, 93.69f),
        new("GUNMODE", "ROOKIE", 47.07f, 26.62f),
        new("GUNMODE", "FIGHTERACE", 61.91f, 142.15f),
        new("GUNMODE", "TOPGUN", 29.32f, 53.3f),
    ];

    /// <summary>The board of the market without its own games-service id.</summary>
    public const string DefaultBoardId = "brazenwings_dogfight";
    /// <summary>The stored setting naming the games-service board the dogfight total goes to.</summary>
    public const string BoardIdSetting = "DogfightLeaderboardId";

    public DogFightPointsUpdater? inGamePoints;
    public bool prevLandingPathValue;
    bool m_LandingPathHeld;

    /// <summary>Arenas 1 to 6; any other number is the fallback at 0, 0 with no difficulty.</summary>
    public static Arena ArenaOf(int level) =>
        level is >= 1 and <= 6 ? s_Arenas[level - 1] : new Arena(level > 3 ? "GUNMODE" : "SURVIVAL", "", 0f, 0f);

    /// <summary>The board the dogfight total is posted to on this market; null where nothing is posted.</summary>
    public static string? BoardId(eMarket market) => market switch
    {
        eMarket.AMAZON => DefaultBoardId,
        eMarket.GOOGLE => PlayerPrefs.GetString(BoardIdSetting, DefaultBoardId),
        _ => null,
    };

    protected override void Awake()
    {
        // What the tiles place registers its radar tags with the level being made.
        ActiveLevel = this;
        int selected = Master.SelectedDogFightLevel;
        if (selected is < 1 or > 6) Debug.LogError("Level_DogFight: there is no arena " + selected.ToString(CultureInfo.InvariantCulture) + "; flying at 0, 0");
        var arena = ArenaOf(selected);
        var difficulty = string.IsNullOrEmpty(arena.DifficultyKey) ? "" : Localization.Get(arena.DifficultyKey);
        Master.CurrentMngScenario = new MngScenario
        {
            Username = Localization.Get("DOGFIGHT"),
            Name = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Get(arena.ModeKey), difficulty),
        };
        StartX = 0f;
        StartY = 3000f;
        StartZ = 0f;
        StartSpeed = Master.Aircraft == "AC130" ? 100f : 200f;
        StartPotenza = 0.8f;
        StartCarrello = eGearState.UP;
        // The weather comes first: the sea and the cloud layers of the world follow it.
        LoadWeatherSet();
        if (TNavigator.ActiveNavigator is { } nav && nav)
        {
            nav.LoadWorld(arena.Latitude, arena.Longitude);
            nav.LoadTerrains(arena.Latitude, arena.Longitude);
            // Over the sea the terrain lies on the sea floor: the height then counts from the water.
            float ground = Physics.Raycast(new Vector3(StartX, 15000f, StartZ), Vector3.down, out var hit, 20000f, 1 << 15)
                ? hit.point.y : nav.GroundHeight(StartX, StartZ);
            StartY += MathF.Max(0f, ground);
        }
        Steps.Add(new LevelStep_DogFight());
        CreateLevel();
        // The play trace's flight lines name the wave and the enemies still up.
        GameTrace.AddFlightField("wave", () => Live?.Fight?.level);
        GameTrace.AddFlightField("enemies", () => Live?.Fight is { } f ? string.Join(",", f.Enemies) : null);
        GameTrace.AddFlightField("dogfightPoints", () => Live?.inGamePoints is { } p && p ? p.mPoints : null);

        if (GuiManager is { } gui)
        {
            inGamePoints = gui.dfPointsUpdater;
            inGamePoints?.gameObject.SetActive(true);
            gui.DogFightInfo?.SetActive(true);
            gui.BtnMap?.SetActive(false);
        }
        // For this flight only: the stored choice is neither read nor written, and comes back when the flight is left.
        prevLandingPathValue = Master.landingPathEnabled;
        Master.landingPathEnabled = false;
        m_LandingPathHeld = true;
    }

    /// <summary>Drawn once, before the world loads.</summary>
    public override void LoadWeatherSet()
    {
        if (Weather is not null && Weather) return;
        base.LoadWeatherSet();
    }

    /// <summary>Calm air under a random sky: day, dawn or night, any cover, light fog.</summary>
    public override void LoadWeatherSet(string mode)
    {
        string[] presets = ["DAY", "DAWN", "NIGHT"];
        var preset = presets[Random.Range(0, 3)];
        SettingsWind = 0f;
        SettingsWindDirection = 0f;
        SettingsClouds = Random.value;
        SettingsFog = Random.Range(0f, 0.3f);
        SettingsCloudsHeight = 0.4f;
        SettingsRain = SettingsStorm = false;
        Master.isNight = preset == "NIGHT";
        if (Resources.Load<GameObject>("WeatherSets/" + preset) is { } template) Weather = Instantiate(template).GetComponent<WeatherSet>();
        else Debug.LogError("Level_DogFight: no weather preset " + preset);
    }

    public override void InitMission()
    {
        base.InitMission();
        SetCombatMode(true);
    }

    LevelStep_DogFight? Fight => CurrentStep as LevelStep_DogFight;

    static Level_DogFight? Live => ActiveLevel is Level_DogFight l && l ? l : null;

    public override void AddScoreElement(string name, int points)
    {
        base.AddScoreElement(name, points);
        inGamePoints?.UpdatePoints(Fight?.level ?? 1, points);
    }

    public override void TargetDestroyed(GameObject target)
    {
        base.TargetDestroyed(target);
        Fight?.TargetDestroyed(target.name);
    }

    /// <summary>The end pane gets the wave reached; the dogfight total then goes to the leaderboard.</summary>
    protected override void HandScoreRows() =>
        GuiManager?.Gameover?.GetComponent<ZarEndMission>()?.SetTotalResult(LevelScoreElements, currentLevelType, Fight?.GetLevelReached() ?? 1);

    public override void ShowGameOverSummary()
    {
        base.ShowGameOverSummary();
        if (BoardId(Master.Market) is { } board) GamesService.ReportScore(board, Master.DogfightPoints);
    }

    void OnDisable() => RestoreLandingPath();

    protected override void OnDestroy()
    {
        RestoreLandingPath();
        base.OnDestroy();
    }

    void RestoreLandingPath()
    {
        if (!m_LandingPathHeld) return;
        m_LandingPathHeld = false;
        Master.landingPathEnabled = prevLandingPathValue;
    }
}
