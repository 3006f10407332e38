using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>Level templates under "Levels/{name}".</summary>
public static class LevelTemplates
{
    public const string FreeFlight = "FreeFlight";

    public static void Register()
    {
        // Air start 1500 m over the sea at a cruise of 220 m/s, heading north, gear up.
        Resources.RegisterTemplate("Levels/" + FreeFlight, () =>
        {
            var go = new GameObject(FreeFlight);
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartY = 1500f;
            level.StartSpeed = 220f;
            level.StartPotenza = 0.7f;
            level.StartCarrello = eGearState.UP;
            return go;
        });
    }
}
