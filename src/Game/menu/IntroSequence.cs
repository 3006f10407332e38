using System.Collections;

namespace Brazenwings.Game;

/// <summary>
/// The intro's start-up road without its screen: the ad pacing starts, the player logs in to the online service
/// (device login: the in-process service, or the server when its address is set), the wait for the answer has no
/// time-out, and once logged in the hub's second stage runs (aircraft list, each aircraft's weapon-set levels).
/// </summary>
public static class IntroSequence
{
    /// <summary>Runs one try; <paramref name="done"/> gets true once the hub is ready, false when the login failed.</summary>
    public static IEnumerator LoginAndPrepare(Action<bool>? done = null)
    {
        AdController.Instance.Init();
        ServerBackend.Login();
        while (ServerBackend.Initialization == InitializationState.INITIALIZING) yield return null;
        if (ServerBackend.Initialization != InitializationState.INITIALIZED)
        {
            done?.Invoke(false);
            yield break;
        }
        Master.Initialize();
        Master.lastLiveUpdate = PlayerPrefs.GetString("lastLiveUpdate", "");
        Debug.Log("Last Live Update:" + Master.lastLiveUpdate);
        done?.Invoke(true);
    }
}
