using System.Collections;
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The in-flight map pane: a way back to the flight, a centre-on-aircraft request, the tanker call
/// (only logged until the map itself exists), the time-acceleration slider and the status text.
/// </summary>
public class ViewManagerMapInGame : ViewManagerBase
{
    public UISlider? TimeSlider;
    public UILabel? LblText;
    public UILabel? LblTitle, LblSubtitle;
    public bool isSliderFirstAccess = true;
    EventDelegate? m_SliderChange;
    bool m_DragHandlerSet;

    public override void InitView()
    {
        base.InitView();
        if (Level.ActiveLevel is { } level && level) ActualZoom = level.MapZoom;
        ViewMaster.ActiveViewManager = gameObject;
        if (Master.CurrentMngScenario is { } s)
        {
            if (LblTitle is not null) LblTitle.text = string.Format(CultureInfo.InvariantCulture, "{0} - {1}", s.Username, s.Name);
            if (LblSubtitle is not null && TNavigator.ActiveNavigator is { } nav && nav)
                LblSubtitle.text = string.Format(CultureInfo.InvariantCulture, "{0} [ {1} ]", nav.WorldArea, s.GetCoordDetails());
        }
        if (TimeSlider is not null)
        {
            m_SliderChange ??= new EventDelegate(OnSliderChange);
            if (!TimeSlider.onChange.Contains(m_SliderChange)) TimeSlider.onChange.Add(m_SliderChange);
            TimeSlider.value = 0f;
            if (!m_DragHandlerSet)
            {
                TimeSlider.onDragFinished += OnSliderDragFinished;
                m_DragHandlerSet = true;
            }
        }
        SetMapFrozen(false);
    }

    void OnEnable() => StartCoroutine(StatusText());

    IEnumerator StatusText()
    {
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            if (LblText is not null && StateManager.ActiveStateManager is { } s && s)
            {
                var nav = TNavigator.ActiveNavigator;
                LblText.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0}\n{1:0.0}\n{2:0} ft\n{3:0} kts\n{4:#,##0} lbs",
                    nav is not null && nav ? nav.CurrentLatitude : 0f, nav is not null && nav ? nav.CurrentLongitude : 0f,
                    s.Altitude / 0.3048f, s.Speed / 0.514444f, s.FuelLeft);
            }
            yield return wait;
        }
    }

    /// <summary>Back to the flight.</summary>
    public void ResumeClick()
    {
        if (InputManager.ActiveInputManager is { } hub && hub) hub.HideMap();
        else Level.ActiveLevel?.HideMap();
    }

    public void PauseClick()
    {
        ResumeClick();
        if (InputManager.ActiveInputManager is { } hub && hub) hub.SetPaused();
    }

    /// <summary>Back over the aircraft; the map's pan and zoom come with the in-flight map itself.</summary>
    public void CentermapClick()
    {
        if (TNavigator.ActiveNavigator is { } nav && nav)
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "ViewManagerMapInGame: centre on {0:0.0000} {1:0.0000}", nav.CurrentLatitude, nav.CurrentLongitude));
    }

    /// <summary>The tanker call; logged only until the tanker and the map pins exist.</summary>
    public void RefuelClick() => Debug.Log("ViewManagerMapInGame: refuel requested");

    /// <summary>Time runs 1 to 6 times as fast; dragging the slider must not pan the map.</summary>
    public void OnSliderChange()
    {
        if (TimeSlider is null) return;
        Time.timeScale = 1f + 5f * TimeSlider.value;
        if (isSliderFirstAccess) isSliderFirstAccess = false;
        else SetMapFrozen(true);
    }

    public void OnSliderDragFinished() => SetMapFrozen(false);

    // While another widget is dragged, the map under the pane ignores drags and taps.
    void SetMapFrozen(bool frozen)
    {
        if (GetComponentInChildren<MapMove>(true) is { } move) move.Frozen = frozen;
    }

    public void Map_Zoomed(float zoomValue)
    {
        if (Level.ActiveLevel is { } level && level) level.MapZoom = zoomValue;
    }
}
