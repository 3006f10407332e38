using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "freeflight": the flight scene with the free-flight level, started at once as on a desktop market:
/// an air start over the sea seen from the chase camera.
/// </summary>
public static class FreeFlightScene
{
    public const string Name = "freeflight";

    public static void Register()
    {
        Level1Scene.Register();
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
    }

    static void Build()
    {
        Master.SelectedLevelName = LevelTemplates.FreeFlight;
        Master.Market = eMarket.WIN;
        Master.cameraView = 0;
        if (Master.Aircrafts.Count == 0) Master.Aircrafts = AircraftItem.CreateTable();
        Level1Scene.Build();
    }
}
