using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// The six tutorials "Levels/Mission00" to "Mission05". Each starts with the throttle between the two
/// throttle steps' marks (so each throttle step needs the player) and, in the air, with the gear up; the
/// landing lessons start 1200 m up well above stall speed, tutorial 02 at 1500 m over its route.
/// </summary>
public static class TutorialLevels
{
    public static readonly string[] Names = ["Mission00", "Mission01", "Mission02", "Mission03", "Mission04", "Mission05"];

    public static void Register()
    {
        Resources.RegisterTemplate("Levels/Mission00", () => Build<Level_Tutorial00>("Mission00", Level_Tutorial00.StartHeight, 200f, 0.7f, eGearState.UP));
        // On the catapult: gear down, the throttle short of full power.
        Resources.RegisterTemplate("Levels/Mission01", () => Build<Level_Tutorial01>("Mission01", 0f, 0f, 0.5f, eGearState.DOWN));
        Resources.RegisterTemplate("Levels/Mission02", () => Build<Level_Tutorial02>("Mission02", 1500f, 200f, 0.7f, eGearState.UP));
        Resources.RegisterTemplate("Levels/Mission03", () => Build<Level_Tutorial03>("Mission03", 1200f, 160f, 0.7f, eGearState.UP));
        Resources.RegisterTemplate("Levels/Mission04", () => Build<Level_Tutorial04>("Mission04", 1200f, 160f, 0.7f, eGearState.UP));
        Resources.RegisterTemplate("Levels/Mission05", () => Build<Level_Tutorial05>("Mission05", 1200f, 160f, 0.7f, eGearState.UP));
    }

    static GameObject Build<T>(string name, float startY, float speed, float throttle, eGearState gear) where T : Level_Tutorial
    {
        var go = new GameObject(name);
        var level = go.AddComponent<T>();
        level.IsTutorial = true;
        level.UseTimeSettings = true;
        level.StartY = startY;
        level.StartSpeed = speed;
        level.StartPotenza = throttle;
        level.StartCarrello = gear;
        return go;
    }
}
