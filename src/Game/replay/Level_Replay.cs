namespace Brazenwings.Game;

/// <summary>
/// The replay mode of a level: while the flight runs it records every recordable object about thirty
/// times a second, keeping the last <see cref="MaxFrames"/> frames in memory; while <see cref="Master.Replay"/>
/// is set it plays them back through the chase camera group or a replay camera of the scene.
/// </summary>
public class Level_Replay : Level_FreeFlight
{
    public const int MaxFrames = 2700;
    /// <summary>The template's child that holds the replay cameras, placed at the start point.</summary>
    public const string CamerasName = "ReplayCameras";
    public float replayTime;
    public float lastReplayFrame;
    public int replayIndex;
    public List<ReplayCamera> replayCameras = [];
    public int replayCameraIndex = -2;
    public float lastFrame;
    public float frameSpan = 0.0333f;
    public readonly ReplayFrameWindow replayFrames = new(MaxFrames);

    public int ReplayFrameCount => replayFrames.Count;
    public int GetReplayFramesCount() => replayFrames.Count;

    public ReplayCamera? ActiveReplayCamera =>
        replayCameraIndex >= 0 && replayCameraIndex < replayCameras.Count ? replayCameras[replayCameraIndex] : null;

    /// <summary>The running replay level, if the active level is one.</summary>
    public static Level_Replay? Active => ActiveLevel is Level_Replay r && r ? r : null;

    protected override void Awake()
    {
        base.Awake();
        if (transform.Find(CamerasName) is { } cameras) cameras.position = new Vector3(StartX, StartY, StartZ);
    }

    protected override void FixedUpdate()
    {
        if (Master.Replay)
        {
            PlaybackStep(Time.deltaTime);
            return;
        }
        if (Master.GameState != eGameState.PLAYING) return;
        if (LevelTime - lastFrame > frameSpan)
        {
            lastFrame = LevelTime;
            RecordFrame();
        }
        base.FixedUpdate();
    }

    /// <summary>Appends a frame of every recorded object, dropping the oldest from a full window.</summary>
    public void RecordFrame()
    {
        var frame = replayFrames.Append();
        for (int i = 0; i < ReplayObjectList.Count; i++)
        {
            var go = ReplayObjectList[i];
            // A recorded object destroyed since it joined is dropped from the list.
            if (go == null || go.GetComponent<ReplayObject>() is not { } obj)
            {
                ReplayObjectList.RemoveAt(i--);
                continue;
            }
            frame.ObjectFrames[go] = obj.RecordReplayFrame();
        }
    }

    void PlaybackStep(float dt)
    {
        replayTime += dt;
        if (replayTime - lastReplayFrame <= frameSpan || replayFrames.Count == 0) return;
        lastReplayFrame = replayTime;
        ApplyFrame(replayIndex);
        if (replayIndex >= replayFrames.Count - 1) InitReplay();
        else replayIndex++;
    }

    /// <summary>Puts every recorded object at its pose in a frame, as a playback step does.</summary>
    public void ApplyFrame(int index) => Apply(replayFrames[index], init: false);

    void Apply(ReplayFrame frame, bool init)
    {
        for (int i = 0; i < ReplayObjectList.Count; i++)
        {
            var go = ReplayObjectList[i];
            if (go == null || go.GetComponent<ReplayObject>() is not { } obj)
            {
                ReplayObjectList.RemoveAt(i--);
                continue;
            }
            if (!frame.ObjectFrames.TryGetValue(go, out var entry)) continue;
            if (init) obj.InitReplay(entry);
            else obj.SetReplayFrame(entry);
        }
    }

    public override void InitReplay() => InitReplay(0);

    /// <summary>Puts the playback at the start of the given fifth (0 to 4) of the recording and stops time.</summary>
    public void InitReplay(int index)
    {
        replayIndex = (int)MathF.Floor(replayFrames.Count / 5f * Mathf.Clamp(index, 0, 4));
        GuiManager?.GUIMessage?.Stop();
        GuiManager?.GUIMessageIntro?.Stop();
        Time.timeScale = 0f;
        if (replayFrames.Count == 0) return;
        if (ActiveAircraft is { } aircraft && aircraft) aircraft.enabled = false;
        Apply(replayFrames[replayIndex], init: true);
        if (WeatherSet.ActiveWeatherSet is { Lights: false } w && w)
            foreach (var go in GameObject.FindGameObjectsWithTag("LandingLights")) go.SetActive(false);
        ChooseReplayCameras();
        InputManager.ActiveInputManager?.ResetView(0);
        replayTime = lastReplayFrame = replayIndex / 30f;
    }

    public override void StartReplay()
    {
        if (replayFrames.Count == 0) return;
        ActiveAircraft?.ReplayPauseChanged(false);
        Time.timeScale = 1f;
    }

    public override void PauseReplay()
    {
        if (replayFrames.Count == 0 || !Master.Replay) return;
        if (Time.timeScale != 1f)
        {
            Time.timeScale = 1f;
            ActiveAircraft?.ReplayPauseChanged(false);
        }
        else
        {
            Time.timeScale = 0f;
            ActiveAircraft?.ReplayPauseChanged(true);
        }
    }

    /// <summary>The aircraft's position in the newest frame.</summary>
    Vector3? LastAircraftPosition()
    {
        if (replayFrames.Count == 0 || ActiveAircraft is not { } a || !a) return null;
        return replayFrames[replayFrames.Count - 1].ObjectFrames.TryGetValue(a.gameObject, out var f) ? f.Position : null;
    }

    void ChooseReplayCameras()
    {
        var at = LastAircraftPosition() ?? (ActiveAircraft is { } a && a ? a.transform.position : Vector3.zero);
        replayCameras = [];
        foreach (var cam in FindObjectsOfType<ReplayCamera>(true))
        {
            if (!cam.gameObject.activeInHierarchy) continue;
            if (cam.AlwaysInclude || Vector3.Distance(cam.transform.position, at) < ReplayCamera.OfferRange) replayCameras.Add(cam);
        }
        if (replayCameraIndex == -2)
        {
            int important = replayCameras.FindIndex(c => c.Important);
            if (important >= 0)
            {
                SetReplayCamera(important);
                return;
            }
        }
        SetReplayCamera(replayCameraIndex);
    }

    public override void SetReplayCamera(int index)
    {
        foreach (var cam in replayCameras) cam.enabled = false;
        var aircraft = ActiveAircraft is { } a && a ? a : null;
        if (index < 0 || index >= replayCameras.Count)
        {
            aircraft?.SetAudioTurbinaDoppler(0f);
            if (MainCamera is { } main && main && CameraGroup is { } group && group)
            {
                main.transform.SetParent(group.transform, false);
                // The camera rig is the group's first child: the pan turns it.
                main.transform.SetAsFirstSibling();
                main.transform.localPosition = Vector3.zero;
                main.transform.localRotation = Quaternion.identity;
                if (main.GetComponent<Camera>() is { } c)
                {
                    c.nearClipPlane = 1f;
                    c.fieldOfView = 60f;
                }
            }
            replayCameraIndex = -1;
        }
        else
        {
            replayCameraIndex = index;
            var cam = replayCameras[index];
            cam.enabled = true;
            float d = aircraft is null ? 0f : Vector3.Distance(cam.transform.position, aircraft.transform.position);
            aircraft?.SetAudioTurbinaDoppler(d < 50f ? 0f : 0.3f);
        }
        InputManager.ActiveInputManager?.ResetView(0);
    }

    public override void NextReplayCamera()
    {
        if (replayFrames.Count == 0) return;
        int next = replayCameraIndex + 1;
        SetReplayCamera(next < replayCameras.Count ? next : -1);
    }
}

/// <summary>The replay screen's buttons and visibility: shown only while a recording plays.</summary>
public class ReplayScreen : MonoBehaviour
{
    public GameObject? Buttons;

    void Update()
    {
        if (Buttons is { } b && b && b.activeSelf != Master.Replay) b.SetActive(Master.Replay);
    }

    public void RestartClick() => Level_Replay.Active?.InitReplay();
    public void PlayClick() => Level_Replay.Active?.PauseReplay();
    public void CameraClick() => Level_Replay.Active?.NextReplayCamera();
}
