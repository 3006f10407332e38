namespace Brazenwings.Game;

/// <summary>
/// The catapult command of the keyboard and gamepad ("Catapult": Return, gamepad Y): fires the catapult
/// through the input hub, which acts only while the aircraft waits on it. Polled once a frame.
/// </summary>
public class SurfaceCommands : MonoBehaviour
{
    public int playerId;

    protected virtual void Update()
    {
        if (Master.GameState != eGameState.PLAYING || Master.Paused) return;
        var hub = InputManager.ActiveInputManager;
        if (hub is null || !hub) return;
        var player = InputMap.GetPlayer(playerId);
        if (player.GetButtonDown(InputActions.CATAPULT)) hub.SetLancio();
    }
}
