namespace Brazenwings.Game;

/// <summary>
/// A free flight: the world window is set on the start point and one free-flight step runs
/// that never completes, so the flight ends only with the aircraft's loss or the player leaving.
/// The steps a test or a template gives before creation are flown instead.
/// </summary>
public class Level_FreeFlight : Level
{
    /// <summary>A fixed weather preset of the template; empty draws one as every level does.</summary>
    public string WeatherPreset = "";
    /// <summary>StartY counts from the ground under the start point (the sea where that lies lower).</summary>
    public bool StartYAboveGround;

    /// <summary>The holder of what the level places itself (a carrier group, a tanker, a range's ground elements).</summary>
    public const string PlacedName = "LevelPlaced";

    /// <summary>
    /// Hangs an object the level placed under one holder among the navigator's airborne objects, its world pose kept:
    /// a shift or a reload moves the holder with the world, so the object keeps its coordinates, what rides on it
    /// rides along, and a course sailed in its parent's frame (a battleship's square, a carrier's circuit) goes with it.
    /// Without a navigator it stays where it is.
    /// </summary>
    protected void KeepWithWorld(GameObject placed)
    {
        if (TNavigator.ActiveNavigator is not { } nav || !nav || nav.Airs is not { } airs || !airs) return;
        var holder = airs.Find(PlacedName);
        if (holder is null)
        {
            holder = new GameObject(PlacedName).transform;
            holder.SetParent(airs, false);
        }
        placed.transform.SetParent(holder, true);
    }

    /// <summary>Drawn once, before the world loads: the sea, the cloud layers and the runway lights follow it.</summary>
    public override void LoadWeatherSet()
    {
        if (Weather is not null && Weather) return;
        base.LoadWeatherSet();
    }

    public override void LoadWeatherSet(string mode)
    {
        // The player's own weather, set in the menu, wins over the template's preset.
        if (string.IsNullOrEmpty(WeatherPreset) || mode == "settings")
        {
            base.LoadWeatherSet(mode);
            return;
        }
        Master.isNight = WeatherPreset == "NIGHT";
        if (Resources.Load<GameObject>("WeatherSets/" + WeatherPreset) is { } template) Weather = Instantiate(template).GetComponent<WeatherSet>();
        else Debug.LogError("Level: no weather preset " + WeatherPreset);
    }

    protected override void Awake()
    {
        // What the tiles place registers its radar tags with the level being made.
        ActiveLevel = this;
        LoadWeatherSet();
        if (TNavigator.ActiveNavigator is { } nav && nav)
        {
            nav.LoadWorld(MapStartLatitude, MapStartLongitude);
            nav.LoadTerrains(StartLatitude, StartLongitude);
            var start = nav.WorldPositionFromCoords(StartLatitude, StartLongitude);
            StartX = start.x;
            StartZ = start.z;
            if (StartYAboveGround) StartY += MathF.Max(0f, nav.GroundHeight(start.x, start.z));
        }
        if (Steps.Count == 0)
            Steps.Add(new LevelStep { TargetName = "", MessageDelay = 1f, Message = Localization.Get("msg_freeflight") });
        CreateLevel();
    }
}
