using System.Globalization;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// The scenario levels: "Scenario" (the designer's), "Live" (the campaign's and the scenario list's) and the
/// training missions "Mission06"-"Mission10", each win opening the next. Each carries the air start it flies
/// when no start can be built from its scenario: 200 m/s, throttle 0.8, gear up, 3000 m over the ground.
/// </summary>
public static class ScenarioLevels
{
    public const string Scenario = "Scenario";
    public const string Live = "Live";
    public const int FirstMission = 6, LastMission = 10;

    public static string MissionName(int number) => "Mission" + number.ToString("00", CultureInfo.InvariantCulture);

    public static void Register()
    {
        Resources.RegisterTemplate("Levels/" + Scenario, () => Build<Level_Scenario>(Scenario));
        Resources.RegisterTemplate("Levels/" + Live, () => Build<Level_ScenarioLive>(Live));
        for (int n = FirstMission; n <= LastMission; n++)
        {
            int unlock = n + 1;
            var name = MissionName(n);
            Resources.RegisterTemplate("Levels/" + name, () =>
            {
                var go = Build<Level_Mission>(name);
                go.GetComponent<Level_Mission>()!.UnlockLevel = unlock;
                return go;
            });
        }
    }

    static GameObject Build<T>(string name) where T : Level_Scenario
    {
        var go = new GameObject(name);
        var level = go.AddComponent<T>();
        level.StartY = 3000f;
        level.StartSpeed = 200f;
        level.StartPotenza = 0.8f;
        level.StartCarrello = eGearState.UP;
        return go;
    }
}
