namespace Brazenwings.Game;

/// <summary>The flight scene's bootstrap: instantiates the level template of the hub's selected level.</summary>
public class Manager : MonoBehaviour
{
    void Awake()
    {
        HubPlatform.SetNeverSleep(true);
        // Each flight draws its weather and gusts afresh, unless a seed was chosen to repeat a run.
        if (!Random.IsSeeded) Random.InitState(unchecked((int)DateTime.Now.Ticks));
        Master.SetMusicVolume();
        // A level this build lacks flies as its stand-in.
        var path = "Levels/" + (FlightLevels.Resolve(Master.SelectedLevelName) ?? Master.SelectedLevelName);
        if (Resources.Load<GameObject>(path) is { } template) Instantiate(template);
        else Debug.LogError("Manager: there is no level " + path);
    }
}
