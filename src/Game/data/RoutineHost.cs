using System.Collections;

namespace Brazenwings.Game;

/// <summary>
/// A persistent object that runs the game data's timed routines (list downloads) when no menu view
/// switcher offers to. It survives scene loads, so a download is never cut off by one.
/// </summary>
public sealed class RoutineHost : MonoBehaviour
{
    public const string ObjectName = "GameDataRoutines";

    static RoutineHost? instance;

    /// <summary>Starts a routine on the shared host, creating the host when needed.</summary>
    public static bool Start(IEnumerator routine)
    {
        if (instance == null)
        {
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            instance = go.AddComponent<RoutineHost>();
        }
        instance!.StartCoroutine(routine);
        return true;
    }
}
