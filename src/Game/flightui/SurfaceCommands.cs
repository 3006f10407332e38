namespace Brazenwings.Game;

/// <summary>
/// The catapult and wing commands of the keyboard and gamepad, polled once a frame: "Catapult" (Return,
/// gamepad Y) fires the catapult through the input hub, which acts only while the aircraft waits on it;
/// "Wings" (W, D-pad left) sweeps the wings back when they are spread and spreads them when swept, never
/// during a sweep; "Vertical motor on/off" (H, D-pad right) toggles the vertical mode through the hub's checks.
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
        if (player.GetButtonDown(InputActions.WINGS) && Level.ActiveLevel is { } level && level && level.ActiveAircraft is { } a && a)
        {
            if (a.WingsState == eGearState.UP) hub.SetWingsDown();
            else if (a.WingsState == eGearState.DOWN) hub.SetWingsUp();
        }
        if (player.GetButtonDown(InputActions.VERTICAL_MOTOR) && Level.ActiveLevel is { } current && current && current.ActiveAircraft is { } plane && plane)
            hub.SetVertical(!plane.Vertical, false);
    }
}
