using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "freeflight": the flight scene with the free-flight level, started at once as on a desktop market:
/// an air start over the sea seen from the chase camera, in a drawn weather. "freeflight-day" is the
/// same by day, "freeflight-cockpit" by day from the cockpit, "freeflight-combat" the combat range. "carrier"
/// starts on the catapult of the aircraft's carrier, "carrier-approach" on its glide path 2 km out, gear,
/// flaps and hook down; "tanker" 1 km behind the tanker; "runway" on the take-off point of Honolulu's runway.
/// </summary>
public static class FreeFlightScene
{
    public const string Name = "freeflight";
    public const string DayName = "freeflight-day";
    public const string CockpitName = "freeflight-cockpit";
    public const string CarrierName = "carrier";
    public const string CarrierApproachName = "carrier-approach";
    public const string TankerName = "tanker";
    public const string RunwayName = "runway";

    /// <summary>The aircraft the start scenes fly instead of the stored one (the command line's choice); empty: the stored one.</summary>
    public static string Aircraft = "";
    public const string CombatName = "freeflight-combat";

    public static void Register()
    {
        Level1Scene.Register();
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, () => Build(LevelTemplates.FreeFlight, 0));
        if (!SceneManager.IsRegistered(DayName)) SceneManager.RegisterScene(DayName, () => Build(LevelTemplates.FreeFlightDay, 0));
        if (!SceneManager.IsRegistered(CockpitName)) SceneManager.RegisterScene(CockpitName, () => Build(LevelTemplates.FreeFlightDay, 1));
        if (!SceneManager.IsRegistered(CarrierName)) SceneManager.RegisterScene(CarrierName, () => Build(LevelTemplates.Carrier, 0));
        if (!SceneManager.IsRegistered(CarrierApproachName)) SceneManager.RegisterScene(CarrierApproachName, () => Build(LevelTemplates.CarrierApproach, 0));
        if (!SceneManager.IsRegistered(TankerName)) SceneManager.RegisterScene(TankerName, () => Build(LevelTemplates.Tanker, 0));
        if (!SceneManager.IsRegistered(RunwayName)) SceneManager.RegisterScene(RunwayName, () => Build(LevelTemplates.Runway, 0));
        if (!SceneManager.IsRegistered(CombatName)) SceneManager.RegisterScene(CombatName, () => Build(LevelTemplates.FreeFlightCombat, 0));
    }

    static void Build(string level, int view)
    {
        Master.SelectedLevelName = level;
        // Desktop start: no start pane, the mission runs at once.
        Master.Market = eMarket.WIN;
        Master.cameraView = view;
        if (Master.Aircrafts.Count == 0) Master.Aircrafts = AircraftItem.CreateTable();
        if (!string.IsNullOrEmpty(Aircraft)) Master.Aircraft = Aircraft;
        Level1Scene.Build();
    }
}
