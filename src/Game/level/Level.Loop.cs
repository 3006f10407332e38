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
        yield return new WaitForSeconds(messageDelay);
        if (index != CurrentStepIndex) yield break;
        if (!string.IsNullOrEmpty(message))
        {
            BannerText = message;
            GuiManager?.GUIMessage?.DisplayMessage(message, duration);
            yield break;
        }
        // A step met by its banner would wait for ever on an empty one: it is met once the banner would have shown.
        if (CurrentStep is { MetByMessage: true, Accomplished: false } step)
        {
            Debug.LogError("Level: step " + index + " (" + step.KindName + ") has no message; met without its banner");
            step.Accomplished = true;
            NextStep();
        }
    }

    /// <summary>The last step banner put up (for the play trace).</summary>
    public string BannerText { get; private set; } = "";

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

    // ---- Radar targets and threat lamp ----

    public void AddTargetTag(TargetTag tag)
    {
        if (!TargetTags.Exists(t => t && t.Name == tag.Name)) TargetTags.Add(tag);
    }

    public void SetRadarTarget(TargetTag? tag)
    {
        if (!ReferenceEquals(tag, m_ChosenTarget)) m_ChosenTarget = null;
        RadarCurrentWaypoint = tag;
        StateManager.ActiveStateManager?.SetTargetName(tag is not null && tag ? tag.Name : "");
    }

    public void SetRadarTargetByID(string id)
    {
        if (TargetTags.Find(t => t && t.Name == id) is { } tag) SetRadarTarget(tag);
    }

    // The target the pilot picked with the next-target input: while it is in range and on screen the radar
    // holds it, so that the next pass's pick nearest the screen centre does not undo the choice.
    TargetTag? m_ChosenTarget;

    /// <summary>The pilot's next-target input: the next waypoint, held as the radar target while it can be locked.</summary>
    public void ChooseNextRadarTarget()
    {
        Debug.Log("NextRadarTarget");
        NextRadarTarget();
        m_ChosenTarget = RadarCurrentWaypoint;
        if (m_ChosenTarget is { } chosen && chosen && Lockable(chosen, out _)) RadarCurrentTarget = chosen;
    }

    void IFlightLevel.NextRadarTarget() => ChooseNextRadarTarget();

    /// <summary>In its detection range and inside the view rectangle of the main camera; <paramref name="centre"/> is its distance from the screen centre.</summary>
    bool Lockable(TargetTag tag, out float centre)
    {
        centre = float.MaxValue;
        var aircraft = ActiveAircraft;
        var cam = MainCamera?.GetComponent<Camera>();
        if (aircraft is null || !aircraft || cam is null) return false;
        if (Vector3.Distance(aircraft.transform.position, tag.transform.position) >= tag.Distance) return false;
        var v = cam.WorldToViewportPoint(tag.transform.position);
        if (!(v.z > 0f && v.x >= viewRect.x && v.x < viewRect.x + viewRect.width && v.y >= viewRect.y && v.y < viewRect.y + viewRect.height)) return false;
        centre = MathF.Sqrt((v.x - 0.5f) * (v.x - 0.5f) + (v.y - 0.5f) * (v.y - 0.5f));
        return true;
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
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            SearchTargetsOnce();
            yield return wait;
        }
    }

    /// <summary>
    /// One pass of the radar: the tags in mission order (start, enemy waypoints, end, then the rest in scene
    /// order), those in range discovered, the one nearest the screen centre the radar target unless the pilot's
    /// chosen one can be locked.
    /// </summary>
    public void SearchTargetsOnce()
    {
        var found = Object.FindObjectsOfType<TargetTag>().Where(t => t.enabled).ToList();
        var tags = new List<TargetTag>(found.Count);
        void Take(string id)
        {
            if (string.IsNullOrEmpty(id)) return;
            if (found.Find(t => t.Name == id) is { } tag && !tags.Contains(tag)) tags.Add(tag);
        }
        if (Master.CurrentMngScenario is { } scenario)
        {
            Take(scenario.MissionStart);
            foreach (var o in scenario.ScenarioObjects)
                if (o.IsEnemy && o.IsWaypoint) Take(o.ID);
            if (scenario.MissionEnd != scenario.MissionStart) Take(scenario.MissionEnd);
        }
        foreach (var t in found)
            if (!tags.Contains(t)) tags.Add(t);
        TargetTags = tags;
        RadarCurrentTarget = null;
        float best = 1f;
        var aircraft = ActiveAircraft;
        if (aircraft is not null && aircraft)
            // A copy: a tag turned waypoint may add its navigator marker's tag to the list.
            foreach (var tag in TargetTags.ToArray())
            {
                if (Vector3.Distance(aircraft.transform.position, tag.transform.position) >= tag.Distance) continue;
                tag.SetIsWaypoint();
                if (Lockable(tag, out float c) && c < best) { best = c; RadarCurrentTarget = tag; }
            }
        if (m_ChosenTarget is { } chosen && (!chosen || !TargetTags.Contains(chosen))) m_ChosenTarget = null;
        else if (m_ChosenTarget is { } held && Lockable(held, out _)) RadarCurrentTarget = held;
        if (RadarCurrentWaypoint is null || !TargetTags.Contains(RadarCurrentWaypoint))
        {
            if (CurrentStep?.TargetGO is { } go && go && go.GetComponentInChildren<TargetTag>() is { } own) SetRadarTarget(own);
            else NextRadarTarget();
        }
        if (GUITargetMarks.ActiveTargetMarks is { } marks && marks) marks.SearchTargets();
    }

    /// <summary>The carrier lens of the current waypoint, or else of the active carrier.</summary>
    public Iflols? ActiveIflols
    {
        get
        {
            if (RadarCurrentWaypoint is { } tag && tag && tag.transform.parent is { } parent && parent.GetComponentInChildren<Iflols>() is { } own) return own;
            return ActiveCarrier is { } carrier && carrier ? carrier.GetComponentInChildren<Iflols>() : null;
        }
    }

    protected virtual IEnumerator Iflols()
    {
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            UpdateLandingAid();
            UpdateThreatLamp();
            yield return wait;
        }
    }

    /// <summary>The landing aid's band: -1 off; with the gear down within 6 km and 20 degrees of the lens 0 high, 1 on, 2 low.</summary>
    public void UpdateLandingAid()
    {
        IflolsState = -1;
        if (ActiveIflols is not { } lens || !lens || ActiveAircraft is not { } a || !a) return;
        if (a.LandingGearState != eGearState.DOWN || a.Stato != eAereoState.INVOLO) return;
        if (Vector3.Distance(lens.transform.position, a.transform.position) >= 6000f || lens.HAngle >= 20f) return;
        if (!a.HookEnabled) a.HookEnabled = true;
        IflolsState = Game.Iflols.StateOf(lens.VAngle);
    }

    /// <summary>
    /// The threat lamp: over a step's altitude limit 3, under it 1; without a limit the highest state of
    /// the enemy sites (revealed 1, can lock 2, locked 3). The alarm sounds when the lamp turns 3.
    /// </summary>
    public void UpdateThreatLamp()
    {
        int lamp;
        if (CurrentStep is { AltLimit: > 0f } step && ActiveAircraft is { } a && a)
            lamp = a.Altitude > step.AltLimit ? 3 : 1;
        else
        {
            // One rule for every site: the highest value wins, whatever the scene order.
            lamp = 0;
            foreach (var site in Object.FindObjectsOfType<EnBase>())
            {
                if (site.Revealed) lamp = Math.Max(lamp, 1);
                if (!site.ShowIls) continue;
                if (site.Acquired) lamp = 3;
                else if (site.Acquirable) lamp = Math.Max(lamp, 2);
            }
        }
        SetThreatLamp(lamp);
    }

    /// <summary>Shows a lamp value; the alarm sounds when it turns 3 in flight.</summary>
    protected void SetThreatLamp(int lamp)
    {
        if (lamp == ILSState) return;
        ILSState = lamp;
        if (lamp == 3 && Master.GameState == eGameState.PLAYING && ActiveAircraft is { } plane && plane
            && plane.goAudioAlarm2?.GetComponent<AudioSource>() is { } alarm)
            alarm.PlayOneShot(alarm.clip);
    }
}

/// <summary>The radio's voice queue as the level uses it: the radio of the level's interface object.</summary>
public static class AudioRadioMessages
{
    /// <summary>The last clip the level asked the radio for (for the play trace).</summary>
    public static string LastClip { get; private set; } = "";

    public static void Queue(string clip)
    {
        LastClip = clip;
        AudioRadio.Active?.AddAudioMessage(clip);
    }
    public static void QueueOk() => AudioRadio.Active?.AddAudioOkMessage();
}
