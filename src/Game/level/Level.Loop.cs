using System.Collections;

namespace Brazenwings.Game;

public partial class Level
{
    public static readonly string[] AchievementKeys =
        ["ach01", "ach02", "ach03", "ach04", "ach05", "ach06", "ach07", "ach08", "ach09",
         "ach10", "ach11", "ach12", "ach13", "ach14", "ach15", "ach16", "ach17", "ach18"];

    /// <summary>Whether the player is signed in to the games service; progress is reported only then.</summary>
    public static Func<bool> GamesServiceSignedIn { get; set; } = () => false;
    public static Action<string, double> ReportAchievementProgress { get; set; } = (_, _) => { };

    bool m_Ended;

    static bool Crashed(Aircraft a) => a.Stato is eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA;

    protected virtual void FixedUpdate()
    {
        if (Master.GameState != eGameState.PLAYING) return;
        float dt = Time.deltaTime;
        LevelTime += dt;
        var aircraft = ActiveAircraft;
        if (aircraft is null || !aircraft) return;
        if (!Crashed(aircraft))
        {
            if (CurrentStep is { } step)
            {
                step.Update();
                for (int i = 0; i < Steps.Count; i++)
                    if (Steps[i] is LevelStep_DestroyTarget { Accomplished: false } target) target.Update();
            }
            else if (endtimeLeft <= 0f) Win();
            else endtimeLeft -= dt;
            return;
        }
        HideMap();
        if (endtimeLeft <= 0f)
        {
            // Only a ground crash after every step is done keeps the win: shot down is always a loss,
            // and so is a crash while the last step is still to do.
            if (aircraft.Stato == eAereoState.COLLISIONETERRA && CurrentStep is null && Steps.Count > 0) Win();
            else GameOver();
        }
        else endtimeLeft -= dt;
    }

    public void NextStep()
    {
        if (currentLevelType == eLevelType.TRAINING) CurrentStep?.EventEnd();
        if (CurrentStepIndex < Steps.Count - 1) SetStep(CurrentStepIndex + 1);
        else CurrentStep = null;
    }

    public virtual void SetStep(int index)
    {
        if (Steps is null)
        {
            Debug.LogError("CRITICAL ERROR Level - SetStep Steps is NULL");
            return;
        }
        if (index < 0 || index >= Steps.Count)
        {
            Debug.LogError("Level - SetStep index outside the steps: " + index);
            CurrentStep = null;
            return;
        }
        CurrentStepIndex = index;
        CurrentStep = Steps[index];
        if (CurrentStep.Accomplished)
        {
            NextStep();
            return;
        }
        SetRadarTargetByID(CurrentStep.TargetName ?? "");
        CurrentStep.Start();
        if (Started) CurrentStep.DisplayStartMessage();
    }

    public void StartDisplayCurrentstepMessage(string message, string audioClipName, float delay, float duration) =>
        StartCoroutine(DisplayCurrentstepMessage(message, audioClipName, delay, duration));

    IEnumerator DisplayCurrentstepMessage(string message, string audioClipName, float delay, float duration)
    {
        int index = CurrentStepIndex;
        float messageDelay = 0f;
        yield return new WaitForSeconds(delay);
        if (index != CurrentStepIndex || Master.GameState != eGameState.PLAYING) yield break;
        if (!string.IsNullOrEmpty(audioClipName))
        {
            AudioRadioMessages.Queue(audioClipName);
            messageDelay = 4f;
        }
        if (string.IsNullOrEmpty(message)) yield break;
        yield return new WaitForSeconds(messageDelay);
        if (index == CurrentStepIndex) GuiManager?.GUIMessage?.DisplayMessage(message, duration);
    }

    public virtual void ShowMessage(string message, float duration, float delay) =>
        GuiManager?.GUIMessage?.DisplayMessage(message, duration, delay);

    public virtual void Win()
    {
        HideMap();
        // One end per flight: a win after a game over (or the other way round) would count twice.
        if (m_Ended || Master.GameState == eGameState.WIN) return;
        m_Ended = true;
        Master.GameState = eGameState.WIN;
        Master.Paused = true;
        SetGUIEnabled(false);
        if (currentView == 1) PutCameraAboveAircraft(10f);
        SetView(0);
        EnableOrbitView();
        if (MainCamera?.GetComponent<Camera>() is { } cam) cam.nearClipPlane = 2f;
        AircraftCamera?.SetActive(false);
        Input?.ResetView(0);
        SwitchToMenuMusic(intro: true);
        Stage("Win");
        if (CheckAchievements()) GuiManager?.ShowAchievements();
        else ShowWinSummary();
    }

    public virtual void ShowWinSummary()
    {
        GuiManager?.ShowGameover();
        HandScoreRows();
    }

    /// <summary>The end pane prints and credits the flight's score rows; only the dogfight reports a level reached.</summary>
    protected virtual void HandScoreRows() =>
        GuiManager?.Gameover?.GetComponent<ZarEndMission>()?.SetTotalResult(LevelScoreElements, currentLevelType, 1);

    public void GameOver() => GameOver("");

    public virtual void GameOver(string message)
    {
        if (m_Ended || Master.GameState == eGameState.GAMEOVER) return;
        m_Ended = true;
        HideMap();
        Master.Paused = true;
        SetGUIEnabled(false);
        if (currentView == 1) PutCameraAboveAircraft(10f);
        SetView(0);
        Shadow?.SetActive(false);
        if (MainCamera?.GetComponent<Camera>() is { } cam) cam.nearClipPlane = 2f;
        ActiveAircraft?.End();
        AircraftCamera?.SetActive(false);
        Input?.ResetView(0);
        GuiManager?.GUIMessage?.Stop();
        Master.GameState = eGameState.GAMEOVER;
        EnableOrbitView();
        SwitchToMenuMusic(intro: false);
        EndMessage = message;
        Stage("GameOver");
        if (!string.IsNullOrEmpty(DestroyedBy)) GuiManager?.ShowDestroyedBy();
        else if (CheckAchievements()) GuiManager?.ShowAchievements();
        else ShowGameOverSummary();
    }

    public virtual void ShowGameOverSummary()
    {
        GuiManager?.ShowGameover();
        HandScoreRows();
        if (currentLevelType == eLevelType.TRAINING) CurrentStep?.EventEnd();
    }

    void PutCameraAboveAircraft(float metres)
    {
        if (CameraGroup is null || ActiveAircraft is null) return;
        var t = ActiveAircraft.transform;
        CameraGroup.transform.position = t.position + t.up * metres;
        CameraGroup.transform.rotation = t.rotation;
    }

    void SwitchToMenuMusic(bool intro)
    {
        if (Gui is null) return;
        if (Gui.GetComponentInChildren<RandomMusic>(true) is { } random) random.enabled = false;
        if (Gui.GetComponentInChildren<MenuMusic>(true) is not { } music) return;
        music.enabled = true;
        if (intro) music.PlayIntro();
        else music.Play();
    }

    void EnableOrbitView()
    {
        // The end-of-flight orbit belongs to the camera group.
        if (CameraGroup?.GetComponent<RotateAR2>() is { } orbit) orbit.enabled = true;
    }

    public virtual void TargetDestroyed(GameObject target) => AudioRadioMessages.QueueOk();

    public virtual void AddScoreElement(string name, int points)
    {
        var line = LevelScoreElements.Find(e => e.Name == name);
        if (line is not null) line.Quantity++;
        else LevelScoreElements.Add(new LevelScoreElement(name, 1, points));
    }

    public bool CheckAchievements()
    {
        bool ownScenario = Master.CurrentMngScenario is { } s && s.DeviceID == IGameDataBackend.Current.UserBackendId;
        if (!ownScenario)
        {
            foreach (var line in LevelScoreElements)
            {
                var key = AircraftModel + line.Name;
                PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + line.Quantity);
            }
            for (int i = 0; i < AchievementKeys.Length; i++)
            {
                var key = AchievementKeys[i];
                if (PlayerPrefs.GetFloat(key, 0f) >= 1f) continue;
                PlayerPrefs.SetFloat(key, AchievementValue(i + 1));
                if (PlayerPrefs.GetFloat(key, 0f) >= 1f) AchievementsUnlocked.Add(key);
            }
            if (GamesServiceSignedIn())
                foreach (var key in AchievementKeys)
                    ReportAchievementProgress("grp.brazenwings." + key, PlayerPrefs.GetFloat(key, 0f) * 100.0);
        }
        return AchievementsUnlocked.Count > 0;
    }

    static float Count(string key) => PlayerPrefs.GetInt(key, 0);

    static float AchievementValue(int n) => n switch
    {
        1 => (Count("MissionCompleted01") + Count("MissionCompleted02") + Count("MissionCompleted03")
              + Count("MissionCompleted04") + Count("MissionCompleted05")) / 5f,
        2 => (Master.TrainingLevelReached - Master.TutorialLevelsNumber - 1) / (float)(Master.TrainingLevelsNumber - Master.TutorialLevelsNumber),
        3 => Count("LANDAIRBASE"),
        4 => Count("LANDAIRBASE") / 10f,
        5 => Count("LANDAIRBASE") / 25f,
        6 => Count("LANDAIRBASE") / 100f,
        7 => Count("LANDCARRIER"),
        8 => Count("LANDCARRIER") / 10f,
        9 => Count("LANDCARRIER") / 25f,
        10 => Count("LANDCARRIER") / 100f,
        11 => Count("F18OIL") / 10f,
        12 => Count("A6GUN") / 10f,
        13 => Count("F14STI") / 8f,
        14 => Count("F4EF16") / 8f,
        15 => Count("HARSHP") / 10f,
        16 => Count("F35F18") / 20f,
        17 => Count("M29RDR") / 4f,
        18 => Count("F16M29") / 10f,
        _ => 0f,
    };

    // ---- Weapons (the loading itself comes with the on-board weapons) ----

    public bool SetWeapon(string name)
    {
        var found = ActiveAircraft is not null ? FindGO(ActiveAircraft.gameObject, name) : null;
        if (found is not null)
        {
            ActiveAircraftWeaponName = name;
            ActiveAircraftWeapon = found.GetComponent<AircraftWeapon>();
        }
        RaiseWeaponSet();
        return found is not null;
    }

    public void SetFlares(string name)
    {
        var found = ActiveAircraft is not null ? FindGO(ActiveAircraft.gameObject, name) : null;
        ActiveAircraftFlares = found?.GetComponent<AircraftWeapon>();
    }

    /// <summary>The aircraft's weapons in their order under "Weapons", the flares left out.</summary>
    List<AircraftWeapon> SelectableWeapons()
    {
        var list = new List<AircraftWeapon>();
        if (ActiveAircraft is null || !ActiveAircraft) return list;
        foreach (var w in ActiveAircraft.GetComponentsInChildren<AircraftWeapon>(true))
            if (w.gameObject.name != "Flares") list.Add(w);
        return list;
    }

    /// <summary>The next weapon with ammunition after the active one, wrapping; then the weapon event.</summary>
    public void SwitchWeapon()
    {
        var weapons = SelectableWeapons();
        int current = ActiveAircraftWeapon is { } active && active ? weapons.IndexOf(active) : -1;
        for (int k = 1; k <= weapons.Count; k++)
        {
            var next = weapons[(current + k + weapons.Count) % weapons.Count];
            if (next.Ammo <= 0) continue;
            ActiveAircraftWeapon = next;
            ActiveAircraftWeaponName = next.gameObject.name;
            break;
        }
        RaiseWeaponSet();
    }

    /// <summary>Keeps the active weapon while it has ammunition, else goes back to the gun.</summary>
    public void RefreshWeapon()
    {
        if (ActiveAircraftWeapon is not { Ammo: > 0 } w || !w) SetWeapon(DefaultWeaponName);
        else RaiseWeaponSet();
    }

    public void Reload() => Reload(true);

    public virtual void Reload(bool repair)
    {
        if (AllowReload && ActiveAircraft is { } a && a)
        {
            a.FuelLeft = a.InitialFuel;
            if (Input is { } input) input.Potenza = a.Potenza;
            if (repair && a.Health > 0) a.Health = a.InitialHealth;
            LastWeaponsUsed = [];
        }
        if (Gui is not null && Gui.GetComponentInChildren<GUIFuel>(true) is { } fuel) fuel.UpdateImmediate();
        RaiseWeaponSet();
    }

    // ---- Radar targets and threat lamp ----

    public void AddTargetTag(TargetTag tag)
    {
        if (!TargetTags.Exists(t => t && t.Name == tag.Name)) TargetTags.Add(tag);
    }

    public void SetRadarTarget(TargetTag? tag)
    {
        RadarCurrentWaypoint = tag;
        StateManager.ActiveStateManager?.SetTargetName(tag is not null && tag ? tag.Name : "");
    }

    public void SetRadarTargetByID(string id)
    {
        if (TargetTags.Find(t => t && t.Name == id) is { } tag) SetRadarTarget(tag);
    }

    public void NextRadarTarget()
    {
        if (TargetTags.Count == 0)
        {
            SetRadarTarget(null);
            return;
        }
        int i = RadarCurrentWaypoint is null ? -1 : TargetTags.IndexOf(RadarCurrentWaypoint);
        static bool Qualifies(TargetTag t) => t && t.IsWaypoint && !t.IsDetail;
        if (i >= 0)
            for (int k = i + 1; k < TargetTags.Count; k++)
                if (Qualifies(TargetTags[k])) { SetRadarTarget(TargetTags[k]); return; }
        foreach (var t in TargetTags)
            if (Qualifies(t)) { SetRadarTarget(t); return; }
        SetRadarTarget(null);
    }

    protected IEnumerator SearchTargets()
    {
        while (true)
        {
            var tags = Object.FindObjectsOfType<TargetTag>().Where(t => t.enabled).ToList();
            TargetTags = tags;
            RadarCurrentTarget = null;
            float best = 1f;
            var cam = MainCamera?.GetComponent<Camera>();
            foreach (var tag in TargetTags)
            {
                if (ActiveAircraft is null) break;
                float d = Vector3.Distance(ActiveAircraft.transform.position, tag.transform.position);
                if (d >= tag.Distance) continue;
                tag.SetIsWaypoint();
                if (cam is null) continue;
                var v = cam.WorldToViewportPoint(tag.transform.position);
                if (v.z > 0f && v.x >= viewRect.x && v.x < viewRect.x + viewRect.width && v.y >= viewRect.y && v.y < viewRect.y + viewRect.height)
                {
                    float c = MathF.Sqrt((v.x - 0.5f) * (v.x - 0.5f) + (v.y - 0.5f) * (v.y - 0.5f));
                    if (c < best) { best = c; RadarCurrentTarget = tag; }
                }
            }
            if (RadarCurrentWaypoint is null || !TargetTags.Contains(RadarCurrentWaypoint))
            {
                if (CurrentStep?.TargetGO is { } go && go && go.GetComponentInChildren<TargetTag>() is { } own) SetRadarTarget(own);
                else NextRadarTarget();
            }
            if (GUITargetMarks.ActiveTargetMarks is { } marks && marks) marks.SearchTargets();
            yield return new WaitForSeconds(0.5f);
        }
    }

    protected virtual IEnumerator Iflols()
    {
        while (true)
        {
            IflolsState = -1;
            if (CurrentStep is { AltLimit: > 0f } step && ActiveAircraft is { } a)
                ILSState = a.Altitude > step.AltLimit ? 3 : 1;
            yield return new WaitForSeconds(0.5f);
        }
    }
}

/// <summary>The radio's voice queue as the level uses it: the radio of the level's interface object.</summary>
public static class AudioRadioMessages
{
    public static void Queue(string clip) => AudioRadio.Active?.AddAudioMessage(clip);
    public static void QueueOk() => AudioRadio.Active?.AddAudioOkMessage();
}
