using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>Base of the components that turn one named action into the click of an on-screen control.</summary>
public abstract class ActionShortcut : MonoBehaviour
{
    public int playerId;
    InputPlayer? player;

    protected InputPlayer Player => player ??= InputMap.GetPlayer(playerId);

    void Awake() => player = InputMap.GetPlayer(playerId);

    protected bool Pressed(string action) => Player.GetButtonDown(action);
}

/// <summary>"Pause" pauses or resumes like the pause button; it sits on the in-game and pause panes only.</summary>
public class PauseButtonScript : ActionShortcut
{
    public GUIManager? guiManager;

    void Update()
    {
        if (Pressed(InputActions.PAUSE)) guiManager?.PauseClick();
    }
}

/// <summary>"Change view" cycles the camera view like the view button.</summary>
public class ChangeViewButtonScript : ActionShortcut
{
    public GUIManager? guiManager;

    void Update()
    {
        if (Pressed(InputActions.CHANGE_VIEW)) guiManager?.ViewClick();
    }
}

/// <summary>"Center view" flies the in-flight map back to the aircraft.</summary>
public class CenterMapButtonScript : ActionShortcut
{
    public ViewManagerMapInGame? viewManagerMapInGame;

    void Update()
    {
        if (Pressed(InputActions.CENTER_VIEW)) viewManagerMapInGame?.CentermapClick();
    }
}

/// <summary>"Refuel" calls the tanker from the in-flight map.</summary>
public class RefuelButtonScript : ActionShortcut
{
    public ViewManagerMapInGame? viewManagerMapInGame;

    void Update()
    {
        if (Pressed(InputActions.REFUEL)) viewManagerMapInGame?.RefuelClick();
    }
}

/// <summary>The time-acceleration keys step the map's slider by 0.1.</summary>
public class TimeAcceleratorSliderScript : ActionShortcut
{
    public const float STEP_VALUE = 0.1f;
    public UISlider? slider;

    void Update()
    {
        if (slider is null) return;
        if (Pressed(InputActions.TIME_ACCELERATION_PLUS)) slider.value = Mathf.Clamp01(slider.value + STEP_VALUE);
        if (Pressed(InputActions.TIME_ACCELERATION_MINUS)) slider.value = Mathf.Clamp01(slider.value - STEP_VALUE);
    }
}

/// <summary>A placeholder button that hides itself.</summary>
public class KillWaveButtonScript : MonoBehaviour
{
    void Awake() => gameObject.SetActive(false);
    public void KillWave() { }
}

/// <summary>"Map on/off" opens the in-flight map from the flight screen.</summary>
public class MapButtonScript : ActionShortcut
{
    public GUIManager? guiManager;

    void Update()
    {
        if (Pressed(InputActions.MAP)) guiManager?.MapClick();
    }
}

/// <summary>"Map on/off" closes the in-flight map.</summary>
public class MapBackButtonScript : ActionShortcut
{
    public ViewManagerMapInGame? viewManagerMapInGame;

    void Update()
    {
        if (Pressed(InputActions.MAP)) viewManagerMapInGame?.ResumeClick();
    }
}

/// <summary>
/// The six actions that only the classic controls read: until those controls exist, each goes to the
/// click of its newer counterpart (the gear group, the aircraft's own button, the launch button, the
/// cockpit radar button and the page switch, its locks kept).
/// </summary>
public class ClassicActionRedirect : ActionShortcut
{
    void Update()
    {
        if (Master.Paused || Master.GameState != eGameState.PLAYING) return;
        var controls = Level.ActiveLevel?.GUIControls;
        if (controls is null || !controls) return;
        if (Pressed(InputActions.LANDING_GEAR)) controls.GetComponentInChildren<UIElement_AircraftInput_Gear>(true)?.OnGearButtonClick();
        if (Pressed(InputActions.WINGS)) controls.GetComponentInChildren<UIContent_AircraftInput_CustomControls_F14>(true)?.OnButtonClick();
        if (Pressed(InputActions.VERTICAL_MOTOR)) controls.GetComponentInChildren<UIContent_AircraftInput_CustomControls_F35>(true)?.OnButtonClick();
        if (Pressed(InputActions.CATAPULT) && GUIManager.instance is { } gui && gui && gui.IsLaunchButtonShown)
            gui.guiButtonLaunchButton?.GetComponent<UIElement_AircraftInput_Button_Launch>()?.OnButtonClick();
        if (Pressed(InputActions.CHANGE_TARGET) && Level.ActiveLevel?.Gui?.GetComponentInChildren<UIElement_Cockpit_RadarButton>() is { Disabled: false } radar)
            radar.OnButtonClick();
        if (Pressed(InputActions.CHANGE_PANEL)) controls.GetComponent<UIContent_AircraftInput>()?.TogglePanelByAction();
    }
}
