/*
 * Switches the flight between its outside and cockpit cameras, the flight interface, the in-flight
 * map and the paused state. SetView turns the cameras on or off and SetGUIEnabled shows the
 * matching instruments, so a full change of view needs both calls. ShowMap and HideMap bracket the
 * map with autopilot and MapMode, and HideMap restores view and interface from Master.cameraView.
 * Pausing works through Time.timeScale, and an application pause closes the map before it stops
 * time.
 */
namespace Brazenwings.Game;

public partial class Level
{
    /// <summary>
    /// View 0 is the outside view; 1 and 2 both use the cockpit camera. View 2 also levels that
    /// camera's local rotation and keeps whatever shadow distance was set last, while 0 sets 60 and
    /// 1 sets 1.5. Any other number moves no camera but is still stored in currentView.
    /// </summary>
    public virtual void SetView(int view)
    {
        Input?.ResetView(0);
        var touch = CameraGroup?.GetComponent<CameraTouch>();
        switch (view)
        {
            case 0:
                if (touch is not null) touch.enabled = !Master.RemoteControlled;
                QualitySettings.shadowDistance = 60f;
                CockpitCamera?.SetActive(false);
                MainCamera?.SetActive(true);
                AircraftCamera?.SetActive(true);
                Shadow?.SetActive(true);
                break;
            case 1:
                if (touch is not null) touch.enabled = false;
                QualitySettings.shadowDistance = 1.5f;
                MainCamera?.SetActive(false);
                AircraftCamera?.SetActive(false);
                ActivateCockpitCamera();
                break;
            case 2:
                if (touch is not null) touch.enabled = false;
                MainCamera?.SetActive(false);
                AircraftCamera?.SetActive(false);
                if (CockpitCamera is not null) CockpitCamera.transform.localRotation = Quaternion.identity;
                ActivateCockpitCamera();
                break;
        }
        currentView = view;
    }

    /// <summary>A camera view chosen while the level runs (the view button) takes effect at once.</summary>
    void ApplyCameraView(int view)
    {
        // SetGUIEnabled picks its panel by Master.cameraView, not by this argument, so the two
        // must agree for camera and instruments to match.
        SetView(view);
        SetGUIEnabled(true);
    }

    /// <summary>
    /// The aircraft's shadow object goes off with the cockpit camera; within SetView only view 0
    /// turns it back on.
    /// </summary>
    void ActivateCockpitCamera()
    {
        if (CockpitCamera is not null)
        {
            CockpitCamera.SetActive(true);
            if (CockpitCamera.GetComponent<Camera>() is { } cam) cam.fieldOfView = 70f;
        }
        Shadow?.SetActive(false);
    }

    public virtual void SetGUIEnabled(bool enabled)
    {
        GUIControls?.SetActive(enabled);
        // The cockpit overlay (marks, crosshair, radar button) goes with the flight interface; shown
        // again, its elements take the camera of the view now chosen.
        if (Gui is not null && Gui.transform.Find("UI Root")?.Find("UICanvas_Spatial") is { } overlay)
        {
            overlay.gameObject.SetActive(false);
            overlay.gameObject.SetActive(enabled);
        }
        // All views are hidden first, so at most one numbered view is on afterwards. When
        // disabling, the method stops there and leaves GUIInstruments as it was.
        GUIViewShared?.SetActive(false);
        GUIView0?.SetActive(false);
        GUIView1?.SetActive(false);
        GUIView2?.SetActive(false);
        if (!enabled) return;
        GUIViewShared?.SetActive(true);
        // Hides the ammo display and icon of each listed missile the aircraft does not carry.
        // Without a weapon container or control panel nothing is hidden.
        if (ActiveAircraft is not null && FindGO(ActiveAircraft.gameObject, "Weapons(Clone)") is { } weapons && GUIControls is not null)
            foreach (var (weapon, ammo, icon) in new[] { ("AGM12", "GUIAmmoAGM12", "GUIWeaponAGM12"), ("AGM65", "GUIAmmoAGM65", "GUIWeaponAGM65") })
                if (FindGO(weapons, weapon) is null)
                {
                    FindGO(GUIControls, ammo)?.SetActive(false);
                    FindGO(GUIControls, icon)?.SetActive(false);
                }
        switch (Master.cameraView)
        {
            case 2: GUIView2?.SetActive(true); GUIInstruments?.SetActive(true); break;
            case 1: GUIView1?.SetActive(true); GUIInstruments?.SetActive(false); break;
            case 0: GUIView0?.SetActive(true); GUIInstruments?.SetActive(true); break;
        }
        if (Gui is not null && Gui.GetComponentInChildren<UIElement_Cockpit_Health>(true) is { } health) health.UpdateHealth();
        if (StateManager.ActiveStateManager is { } state && state) state.SetTargetName(state.TargetName);
    }

    /// <summary>
    /// The autopilot flies while the map covers the view, since all three cameras are off. Time
    /// keeps its current scale.
    /// </summary>
    public void ShowMap()
    {
        ActiveAircraft?.SetAutoPilot(true);
        MapMode = true;
        SetGUIEnabled(false);
        GuiManager?.HideInGame();
        if (CameraGroup?.GetComponent<CameraTouch>() is { } touch) touch.enabled = false;
        CockpitCamera?.SetActive(false);
        MainCamera?.SetActive(false);
        AircraftCamera?.SetActive(false);
        GuiManager?.ShowMap();
    }

    /// <summary>Zoom of the open in-flight map: the orthographic size of the map pane's camera, when it has one.</summary>
    float? CurrentMapZoom()
    {
        // Inactive cameras are searched too, and the first orthographic one gives the size. Null
        // tells HideMap to keep the MapZoom it already has.
        var map = GuiManager?.Map;
        if (map is null || !map) return null;
        foreach (var cam in map.GetComponentsInChildren<Camera>(true))
            if (cam.orthographic) return cam.orthographicSize;
        return null;
    }

    public void HideMap()
    {
        // Without an open map nothing may run, or a stray call would switch off the autopilot and
        // set time running.
        if (!MapMode) return;
        // Read before GuiManager.HideMap closes the pane whose camera holds the zoom.
        if (CurrentMapZoom() is { } zoom) MapZoom = zoom;
        ActiveAircraft?.SetAutoPilot(false);
        Time.timeScale = 1f;
        MapMode = false;
        if (CockpitCamera?.GetComponent<Camera>() is { } cam)
        {
            // Gives the cockpit camera the full viewport again, whatever part of it was used while
            // the map was open.
            cam.rect = new Rect(0f, 0f, 1f, 1f);
            cam.depth = 0f;
            if (CockpitCamera.GetComponent<AudioListener>() is { } listener) listener.enabled = true;
        }
        SetGUIEnabled(true);
        SetView(Master.cameraView);
        GuiManager?.HideMap();
    }

    public void SetCombatMode(bool on)
    {
        CombactMode.Value = on;
        // The lights follow combat mode, inverted, only in weather that calls for lights;
        // otherwise their state is not touched.
        if (WeatherSet.ActiveWeatherSet is { Lights: true } w && w) AircraftLights?.SetActive(!on);
    }

    public virtual void SetPaused()
    {
        Master.Paused = true;
        Time.timeScale = 0f;
        // Before the mission has started the start panel is shown in place of the pause panel.
        if (Started) GuiManager?.SetPaused();
        else GuiManager?.SetStart();
        if (CurrentStep is { } step && Master.GameState == eGameState.PLAYING) step.Displayed = false;
        Stage("Paused");
    }

    public virtual void SetResumed()
    {
        Master.Paused = false;
        Time.timeScale = 1f;
        GuiManager?.SetResumed();
        CurrentStep?.DisplayStartMessage();
        Stage("Resumed");
    }

    protected virtual void OnApplicationPause(bool paused)
    {
        // A replay gets no pause panel; only time is stopped.
        if (Master.Replay)
        {
            if (Time.timeScale == 1f) Time.timeScale = 0f;
            return;
        }
        if (Master.Paused) return;
        // HideMap sets the time scale to 1, so it has to run before the pause sets it to 0.
        HideMap();
        if (Input is { } input) input.SetPaused();
        else SetPaused();
    }

    /// <summary>
    /// Empty hooks: on a plain level these calls do nothing, and a derived mode overrides the ones
    /// it needs.
    /// </summary>
    public virtual void InitReplay() { }
    public virtual void StartReplay() { }
    public virtual void PauseReplay() { }
    public virtual void SetReplayCamera(int index) { }
    public virtual void NextReplayCamera() { }
}
