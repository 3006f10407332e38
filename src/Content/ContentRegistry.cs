namespace Brazenwings.Content;

/// <summary>
/// Registers every scene and template the game ships. The desktop host calls it once at start,
/// tests call it before loading a scene; a second call changes nothing.
/// </summary>
public static class ContentRegistry
{
    static bool s_Registered;

    public static void RegisterAll()
    {
        if (s_Registered) return;
        s_Registered = true;
        StartScene.Register();
        UIDemoScene.Register();
        WorldMapScene.Register();
        Scenes.ShowcaseScene.Register();
        FreeFlightScene.Register();
        IntroScene.Register();
        MenuScene.Register();
        PeripheryViews.Register();
        // Until the mission modes land, the free flight flies for the levels they will bring.
        Game.FlightLevels.StandIn = LevelTemplates.FreeFlightDay;
        Models.CarrierModel.RegisterTemplates();
        Models.TankerModel.RegisterTemplates();
    }
}
