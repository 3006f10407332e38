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
