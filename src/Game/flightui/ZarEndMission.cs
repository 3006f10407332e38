/*
 * Runs the panes that close a flight: the cause of a shoot-down, the unlocked achievements, and
 * the score summary with its rating stars and weapon popup. Setup fills a pane, then its Update
 * advances timeElapsed to fade the pane in and stop time. On the score pane SetTotalResult must
 * come after Setup, since it builds on the score, level record and labels prepared there; the win
 * bonus and unlock wait for the timeline's end or for the pane being disabled. The next buttons of
 * the first two panes stop time and hand over through Level.ActiveLevel. Point totals, game state,
 * scenario and weapon set are shared through the static Master.
 */
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The timeline every pane that closes a flight shares: 3 s invisible while the scene goes on, a 1 s fade,
/// then time stops. A pane shown while time already stands still is at full opacity at once.
/// </summary>
public static class EndPaneTimeline
{
    public const float Delay = 3f, Fade = 1f;

    /// <summary>
    /// Gives an empty string when no navigator is active, so a pane can be filled without a flight.
    /// Otherwise it uses the start pane's format, where a longitude of 7.686 is padded and rounded
    /// to 07.69.
    /// </summary>
    public static string PlaceLine()
    {
        var n = TNavigator.ActiveNavigator;
        return n is null ? "" : ZarStart.PlaceLine(n.WorldArea, n.CurrentLatitude, n.CurrentLongitude);
    }

    public static string ScenarioName() => Master.CurrentMngScenario?.Name ?? "";
}

/// <summary>The end-of-mission pane: prints the score rows, credits the points by kind of flight, the win bonus and the unlock popup.</summary>
public class ZarEndMission : MonoBehaviour
{
    public UIPanel? SummaryPanel;
    public UILabel? LblMissionName, LblSubTitle, LblMissionResult, Col1Label, Col2Label, Col3Label, LblPointsTitle, LblDebriefingMessageText,
        Moltiplier, LblTotalMissionPoints, LblMode, LblModeTotalPoints, LblAircraft, LblAircraftPoints;
    public GameObject? Mode_Live_DogFight, Mode_Training_Build;
    public UILabel? LblNextWeaponSet;
    public GameObject? NextWeaponSetAdvisor, SpriteUnlockSet, BtnNext, BtnRestart, BtnMenu, Col1, Col2, Col3, Total;
    public MngStars? Stars;
    public WeaponSetUnlockPopup? weaponUnlockPopUp;
    public GameObject? MessageTab;
    public UILabel? LblMessageText;

    public float timeElapsed;
    public MngAircraftLevel? currentLevel;
    public int totalScore;
    /// <summary>
    /// weaponUnlocked and liveWinMoltiplier are set while the results are worked out and read later
    /// by EndHook, so they must survive until the timeline ends.
    /// </summary>
    public bool weaponUnlocked, liveWinMoltiplier, flag_SecondSummary, flag_1;
    /// <summary>
    /// endHookRan lets the end steps happen once per Setup; running gates Update and tells
    /// OnDisable that those steps are still owed.
    /// </summary>
    bool endHookRan, running;

    /// <summary>
    /// Puts the pane back to its starting state before any result is written. Master.GameState must
    /// already be final, because the result text and the choice between restart and next are taken
    /// from it here.
    /// </summary>
    public void Setup()
    {
        endHookRan = false;
        flag_SecondSummary = flag_1 = weaponUnlocked = liveWinMoltiplier = false;
        if (Time.timeScale > 0f)
        {
            SetAlpha(0f);
            timeElapsed = 0f;
        }
        else
        {
            flag_SecondSummary = true;
            SetAlpha(1f);
        }
        // Optional parts start hidden, and the later steps switch on what applies. Whatever wants
        // the stars or the message tab visible has to activate them after this call.
        foreach (var go in new[] { Col1, Col2, Col3, Total, Mode_Live_DogFight, Mode_Training_Build, Stars?.gameObject, MessageTab, NextWeaponSetAdvisor, Moltiplier?.gameObject })
            go?.SetActive(false);
        SpriteUnlockSet?.SetActive(false);
        // A flight without a scenario (training, free flight) is named by its kind.
        var scenario = EndPaneTimeline.ScenarioName();
        Set(LblMissionName, scenario.Length > 0 ? scenario : UILocalization.Get(Level.currentLevelType.ToString()).ToUpperInvariant());
        Set(LblSubTitle, EndPaneTimeline.PlaceLine());
        Set(LblPointsTitle, UILocalization.Get("POINTS"));
        // Falls back to the raw aircraft ID when the list has no entry for it.
        Set(LblAircraft, Master.Aircrafts.FirstOrDefault(a => a.ID == Master.Aircraft)?.Name ?? Master.Aircraft);
        // A state other than WIN counts as lost: red text and a restart button instead of the next
        // button.
        bool win = Master.GameState == eGameState.WIN;
        if (LblMissionResult is not null)
        {
            LblMissionResult.color = win ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
            LblMissionResult.text = UILocalization.Get(win ? "MissionCompleted" : "msg_dogfightgameover").ToUpperInvariant();
        }
        BtnRestart?.SetActive(!win);
        BtnNext?.SetActive(win);
        // May be null for an aircraft without a record; Credit then gives it no points and the
        // labels fall back to 0.
        currentLevel = MngAircraftLevel.Get(Master.Aircraft);
        totalScore = 0;
        running = true;
        enabled = true;
    }

    void SetAlpha(float a)
    {
        if (SummaryPanel is not null) SummaryPanel.alpha = a;
    }

    static void Set(UILabel? l, string text)
    {
        if (l is not null) l.text = text;
    }

    /// <summary>
    /// Groups digits by the app's culture, so 12500 reads "12,500" in English.
    /// </summary>
    static string N0(long n) => string.Format(Master.AppCulture, "{0:N0}", n);

    /// <summary>
    /// With null rows nothing is shown or credited. Call it once per Setup, because Rows adds to
    /// totalScore and the dogfight and campaign branches add the result to stored totals.
    /// </summary>
    public void SetTotalResult(List<LevelScoreElement>? rows, eLevelType type, int dogFightLevelReached)
    {
        if (rows is null) return;
        switch (type)
        {
            case eLevelType.DOGFIGHT: DogfightResult(rows, dogFightLevelReached); break;
            case eLevelType.LIVE: LiveResult(rows); break;
            case eLevelType.BUILD: BuildResult(rows); break;
            default: TrainingResult(rows); break;
        }
    }

    /// <summary>
    /// Builds the three columns as parallel newline-separated texts, so each row must add exactly
    /// one line to each of them. A null multiplier keeps the sum in whole numbers.
    /// </summary>
    void Rows(List<LevelScoreElement> rows, float? multiplier)
    {
        var c1 = new System.Text.StringBuilder();
        var c2 = new System.Text.StringBuilder();
        var c3 = new System.Text.StringBuilder();
        foreach (var r in rows)
        {
            c1.Append(r.Name).Append('\n');
            c2.Append(r.Quantity.ToString("0", CultureInfo.InvariantCulture)).Append('\n');
            if (multiplier is { } m)
            {
                c3.Append((m * r.Quantity * r.Points).ToString("0", CultureInfo.InvariantCulture)).Append('\n');
                // The cast drops the fraction row by row, before summing: with a multiplier of
                // 1.5, one hit worth 25 gives 37.5 and adds 37.
                totalScore += (int)(m * r.Quantity * r.Points);
            }
            else
            {
                c3.Append((r.Quantity * r.Points).ToString("0", CultureInfo.InvariantCulture)).Append('\n');
                totalScore += r.Quantity * r.Points;
            }
        }
        // Penalties can't take points away from the player: rows of 100 and -150 end at 0, not
        // -50. The columns then stay hidden, as Setup left them.
        if (totalScore <= 0)
        {
            totalScore = 0;
            return;
        }
        Set(Col1Label, c1.ToString());
        Set(Col2Label, c2.ToString());
        Set(Col3Label, c3.ToString());
        Col1?.SetActive(true);
        Col2?.SetActive(true);
        Col3?.SetActive(true);
    }

    void DogfightResult(List<LevelScoreElement> rows, int levelReached)
    {
        Set(LblMissionName, UILocalization.Get("DOGFIGHT").ToUpperInvariant());
        Set(LblSubTitle, EndPaneTimeline.ScenarioName());
        if (LblMissionResult is not null)
        {
            LblMissionResult.color = Color.white;
            LblMissionResult.text = UILocalization.Get("LEVEL_REACHED").ToUpperInvariant() + " " + levelReached.ToString(CultureInfo.InvariantCulture);
        }
        float m = Master.GetDogFightMoltiplier(Master.SelectedDogFightLevel);
        // Appends the multiplier to the title that Setup wrote, giving for example "POINTS (x1.5)"
        // if the localized word is POINTS. It relies on that plain title being in the label.
        Set(LblPointsTitle, string.Format(CultureInfo.InvariantCulture, "{0} (x{1})", LblPointsTitle?.text ?? "", m));
        Rows(rows, m);
        Total?.SetActive(true);
        Mode_Live_DogFight?.SetActive(true);
        Set(LblMode, UILocalization.Get("DOGFIGHT").ToUpperInvariant());
        Master.DogfightPoints += totalScore;
        Set(LblModeTotalPoints, N0(Master.DogfightPoints));
        Set(LblTotalMissionPoints, N0(totalScore));
        // Must come before the two aircraft labels below, which read the level record after the
        // points have been added to it.
        Credit();
        Set(LblAircraftPoints, N0(currentLevel?.currentPoints ?? 0));
        Set(LblNextWeaponSet, N0((currentLevel?.PointsForNextLevel ?? 0) - (currentLevel?.currentPoints ?? 0)));
    }

    /// <summary>
    /// Shows the plain score first and holds back the win bonus. With 2000 campaign points and a
    /// score of 500, a win shows 500 and 2500, then doubles totalScore to 1000 and credits that to
    /// the aircraft; WinBonus later shows 1000 and raises the campaign total to 3000. A loss stores
    /// 2500 at once.
    /// </summary>
    void LiveResult(List<LevelScoreElement> rows)
    {
        var hub = IServiceGameHub.Current;
        bool win = Master.GameState == eGameState.WIN;
        var s = Master.CurrentMngScenario;
        var start = string.IsNullOrEmpty(s?.MissionStart) ? "InFlight" : s!.MissionStart == "CAR" ? "Carrier" : "Airport";
        hub.DesignEvents("VEDERUZOVAZIDI", "Live", "TotalResults");
        hub.DesignEvents("MISSIONLIVESTEP", win ? "MissionEndWin" : "MissionEndFail", start,
            MngScenario.GetDifficultLevel(s).ToString(CultureInfo.InvariantCulture));
        Rows(rows, null);
        Total?.SetActive(true);
        Set(LblMode, UILocalization.Get("VEDERUZOVAZIDI").ToUpperInvariant());
        Mode_Live_DogFight?.SetActive(true);
        // Read before Credit changes the record, so the aircraft labels can show the undoubled
        // score until WinBonus refreshes them.
        int points = currentLevel?.currentPoints ?? 0;
        Set(LblAircraftPoints, N0(points + totalScore));
        Set(LblNextWeaponSet, N0(currentLevel?.PointsForNextLevelAtPoints(points + totalScore) ?? 0));
        Set(LblTotalMissionPoints, N0(totalScore));
        if (win)
        {
            Set(LblModeTotalPoints, N0(Master.VederUzovazidiPoints + totalScore));
            // The campaign total is not written on this path. The flag makes EndHook do it, with
            // the doubled totalScore.
            liveWinMoltiplier = true;
            totalScore *= 2;
        }
        else
        {
            Master.VederUzovazidiPoints += totalScore;
            Set(LblModeTotalPoints, N0(Master.VederUzovazidiPoints));
        }
        Credit();
    }

    /// <summary>
    /// Only displays the score: without a call to Credit, neither the aircraft nor a stored total
    /// gains points. TrainingResult works the same way.
    /// </summary>
    void BuildResult(List<LevelScoreElement> rows)
    {
        IServiceGameHub.Current.DesignEvents("VEDERUZOVAZIDI", "Build", "TotalResults");
        Rows(rows, null);
        Total?.SetActive(true);
        Set(LblMode, UILocalization.Get("VEDERUZOVAZIDI").ToUpperInvariant());
        Set(LblTotalMissionPoints, N0(totalScore));
        Mode_Training_Build?.SetActive(true);
    }

    void TrainingResult(List<LevelScoreElement> rows)
    {
        Rows(rows, null);
        Total?.SetActive(true);
        Set(LblTotalMissionPoints, N0(totalScore));
        Mode_Training_Build?.SetActive(true);
    }

    /// <summary>
    /// Adds totalScore, with any multiplier or doubling already in it, to the aircraft's record. An
    /// unlock is only noted and coloured here; the popup and the loadout change follow in EndHook.
    /// </summary>
    void Credit()
    {
        if (currentLevel is null)
        {
            Debug.LogError("ZarEndMission: no level record for " + Master.Aircraft);
            return;
        }
        weaponUnlocked = currentLevel.addPoint(totalScore);
        // Checked after addPoint, since the points just added may have brought the aircraft to its
        // highest level.
        NextWeaponSetAdvisor?.SetActive(!currentLevel.isMaxLevel);
        if (!weaponUnlocked) return;
        ViewManagerAirplane.aicraftWeaponUnlocked = Master.Aircraft;
        SpriteUnlockSet?.SetActive(true);
        if (LblAircraft is not null) LblAircraft.color = Color.green;
        if (LblAircraftPoints is not null) LblAircraftPoints.color = Color.green;
    }

    protected virtual void Update()
    {
        if (!running) return;
        if (timeElapsed < EndPaneTimeline.Delay)
        {
            timeElapsed += Time.deltaTime;
            // Set again on each frame of the delay, because the clock counts scaled time and would
            // stand still at a time scale of 0.
            Time.timeScale = 1f;
            return;
        }
        if (timeElapsed < EndPaneTimeline.Delay + EndPaneTimeline.Fade)
        {
            if (flag_SecondSummary)
            {
                if (!flag_1)
                {
                    flag_1 = true;
                    SetAlpha(1f);
                }
                return;
            }
            timeElapsed += Time.deltaTime;
            // At 3.25 s the alpha is 0.25. The cap is for the last step, which can overshoot, as
            // 4.02 s would give 1.02.
            SetAlpha(Math.Min(1f, timeElapsed - EndPaneTimeline.Delay));
            return;
        }
        SetAlpha(1f);
        Time.timeScale = 0f;
        // Cleared before the end steps, so that OnDisable no longer sees them as owed.
        running = false;
        EndHook();
    }

    // The scene closing runs it too, so that a won campaign's doubled points reach the total.
    protected virtual void OnDisable()
    {
        if (running) EndHook();
    }

    /// <summary>
    /// The bonus comes first, so the totals are final before the popup covers them. A pane that is
    /// no longer active in the hierarchy skips the popup but still gets the new loadout.
    /// </summary>
    void EndHook()
    {
        if (endHookRan) return;
        endHookRan = true;
        if (liveWinMoltiplier) WinBonus();
        if (weaponUnlocked && gameObject.activeInHierarchy) OpenUnlock();
        else if (weaponUnlocked) SwitchLoadout();
    }

    /// <summary>
    /// totalScore is already doubled, so it is added once and not multiplied again. The aircraft
    /// received its share in Credit; here its labels only catch up with the record.
    /// </summary>
    void WinBonus()
    {
        if (Moltiplier is not null)
        {
            Moltiplier.gameObject.SetActive(true);
            Moltiplier.text = UILocalization.Get("MISSIONBONUS") + " x2";
        }
        Set(LblTotalMissionPoints, N0(totalScore));
        Master.VederUzovazidiPoints += totalScore;
        Set(LblModeTotalPoints, N0(Master.VederUzovazidiPoints));
        Set(LblAircraftPoints, N0(currentLevel?.currentPoints ?? 0));
        Set(LblNextWeaponSet, N0((currentLevel?.PointsForNextLevel ?? 0) - (currentLevel?.currentPoints ?? 0)));
    }

    /// <summary>
    /// The popup needs both the old and the new set level to compare them. If either is missing it
    /// is skipped, and the loadout is switched all the same.
    /// </summary>
    void OpenUnlock()
    {
        if (currentLevel?.PreviousWeaponSets is { } previous && currentLevel.CurrentWeaponSets is { } current)
            weaponUnlockPopUp?.Show(previous, current);
        SwitchLoadout();
    }

    void SwitchLoadout()
    {
        // Dogfights above level 3 keep the weapon set in use: level 3 still switches, level 4 does
        // not. The buttons below are enabled in both cases.
        if (!(Level.currentLevelType == eLevelType.DOGFIGHT && Master.SelectedDogFightLevel > 3))
        {
            var set = CareerSummary.StoredSet(Master.Aircraft, currentLevel?.CurrentWeaponSets);
            if (set is not null) Master.Weaponset = set;
        }
        foreach (var b in new[] { BtnRestart, BtnNext, BtnMenu })
            if (b?.GetComponent<UIButton>() is { } button) button.isEnabled = true;
    }

    public void HomeClick() => Leave(g => g.HomeClick());
    public void RestartClick() => Leave(g => g.RestartClick());
    public void NextClick() => Leave(g => g.NextClick());

    /// <summary>
    /// The action waits for the ad's continuation, and GUIManager.instance is looked up only then,
    /// because it may have changed or gone since the tap. Without one, nothing happens.
    /// </summary>
    void Leave(Action<GUIManager> how)
    {
        ViewMaster.ActiveViewManager = gameObject;
        AdController.Instance.ShowInterstitial(AdController.GAME_END, () =>
        {
            if (GUIManager.instance is { } g) how(g);
        });
    }
}

/// <summary>The popup that shows an aircraft's new weapon-set level with its three cards.</summary>
public class WeaponSetUnlockPopup : MonoBehaviour
{
    public UILabel? mLblStage, mLblAircraft;
    public PanelWeaponSet? mWeaponSet1, mWeaponSet2, mWeaponSet3;
    public GameObject? bgBlur, m_bgForSlowDevices;
    public Action? OnEndHide;

    /// <summary>
    /// Fills the cards and labels before activating the object, so the popup never appears with old
    /// content.
    /// </summary>
    public void Show(MngWeaponSetLevel previous, MngWeaponSetLevel current)
    {
        var item = Master.Aircrafts.FirstOrDefault(a => a.ID == Master.Aircraft);
        mWeaponSet1?.Init(current.AirSet, item, false);
        mWeaponSet2?.Init(current.GroundSet, item, false);
        mWeaponSet3?.Init(current.MixSet, item, false);
        mWeaponSet1?.StartUnlockedBlinkAnimation(previous.AirSet, current.AirSet);
        mWeaponSet2?.StartUnlockedBlinkAnimation(previous.GroundSet, current.GroundSet);
        mWeaponSet3?.StartUnlockedBlinkAnimation(previous.MixSet, current.MixSet);
        var record = MngAircraftLevel.Get(Master.Aircraft);
        // Set levels count from 0, so 1 is added for display. A CurrentLevel of 3 with a highest
        // set level of 5 reads (3/6); with no record, a set level of 2 reads (3/3).
        if (mLblStage is not null)
            mLblStage.text = string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})", UILocalization.Get("NEWWEAPONSET"),
                record?.CurrentLevel ?? current.Level + 1, (record?.MaxWeaponSets?.Level ?? current.Level) + 1);
        if (mLblAircraft is not null) mLblAircraft.text = item?.Name ?? Master.Aircraft;
        // Exactly one background is chosen: the blur needs HIGH quality and an assigned object,
        // otherwise the plain one is used.
        bool blur = QualitySet.PopupBGEffectLevel == QualitySet.QualityLevel.HIGH && bgBlur is not null;
        bgBlur?.SetActive(blur);
        m_bgForSlowDevices?.SetActive(!blur);
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        // Closed before the callback runs, so a handler finds the popup already inactive.
        gameObject.SetActive(false);
        OnEndHide?.Invoke();
    }
}

/// <summary>The running points of a dogfight on the in-game pane.</summary>
public class DogFightPointsUpdater : MonoBehaviour
{
    public UILabel? mLblLevel, mLblPoints;
    public int mPoints;
    public float moltiplier = 1f;

    /// <summary>
    /// Read once on waking; a dogfight level selected later does not change the multiplier of this
    /// instance.
    /// </summary>
    protected virtual void Awake() => moltiplier = Master.GetDogFightMoltiplier(Master.SelectedDogFightLevel);

    /// <summary>
    /// points is the gain since the last call, not a running total. Its fraction is dropped on each
    /// call, as Rows does for each row.
    /// </summary>
    public void UpdatePoints(int level, int points)
    {
        if (mLblLevel is not null) mLblLevel.text = level.ToString(CultureInfo.InvariantCulture);
        mPoints += (int)(moltiplier * points);
        if (mLblPoints is not null) mLblPoints.text = mPoints.ToString("N0", Master.AppCulture);
    }
}

/// <summary>Names what shot the aircraft down.</summary>
public class ZarDestroyedBy : MonoBehaviour
{
    public UIPanel? SummaryPanel;
    public UILabel? LblTitle, LblText;
    public float timeElapsed;
    bool running;

    /// <summary>
    /// The first three letters pick the text and title, while the whole code fills the placeholder:
    /// "RDR7" uses the key destroyedby_RDR, inserts "RDR7" and is titled as an interception.
    /// </summary>
    public static (string title, string text) Texts(string destroyedBy)
    {
        // A code under three letters is used whole.
        var c = destroyedBy.Length >= 3 ? destroyedBy[..3] : destroyedBy;
        var format = UILocalization.Get("destroyedby_" + c);
        string text;
        // A translation with a stray brace makes Format throw; the raw text is then shown so the
        // pane still opens.
        try { text = string.Format(CultureInfo.InvariantCulture, format, destroyedBy); }
        catch (FormatException)
        {
            Debug.LogError("ZarDestroyedBy: the text of destroyedby_" + c + " breaks its format");
            text = format;
        }
        return (UILocalization.Get(c == "RDR" ? "INTERCEPTED" : "SHOOTED"), text);
    }

    public void Setup()
    {
        if (SummaryPanel is not null) SummaryPanel.alpha = 0f;
        timeElapsed = 0f;
        var (title, text) = Texts(Level.ActiveLevel?.DestroyedBy ?? "");
        if (LblTitle is not null) LblTitle.text = title;
        if (LblText is not null) LblText.text = text;
        running = true;
    }

    protected virtual void Update()
    {
        if (running) running = EndPaneStep.Step(ref timeElapsed, SummaryPanel);
    }

    /// <summary>
    /// Time is stopped first, so a following pane whose Setup finds the time scale at 0 appears at
    /// full opacity without a second delay. The achievements pane comes in between only when
    /// CheckAchievements returns true.
    /// </summary>
    public void NextClick()
    {
        Time.timeScale = 0f;
        var level = Level.ActiveLevel;
        if (level is null) return;
        if (level.CheckAchievements()) GUIManager.instance?.ShowAchievements();
        else level.ShowGameOverSummary();
    }
}

/// <summary>Lists the achievements a flight unlocked.</summary>
public class ZarAchievements : MonoBehaviour
{
    public UIPanel? SummaryPanel;
    public UILabel? LblTitle, LblMissionName, LblSubTitle, LblCol1;
    public float timeElapsed;
    bool running;

    public void Setup()
    {
        if (Time.timeScale > 0f)
        {
            if (SummaryPanel is not null) SummaryPanel.alpha = 0f;
            timeElapsed = 0f;
            running = true;
        }
        else
        {
            if (SummaryPanel is not null) SummaryPanel.alpha = 1f;
            // Already opaque with time stopped, so there is no timeline left to run; the labels
            // below are filled in either case.
            running = false;
        }
        var keys = Level.ActiveLevel?.AchievementsUnlocked ?? [];
        if (LblCol1 is not null) LblCol1.text = string.Concat(keys.Select(k => UILocalization.Get(k) + "\n"));
        if (LblTitle is not null) LblTitle.text = UILocalization.Get("DEBRIEFING");
        if (LblMissionName is not null) LblMissionName.text = EndPaneTimeline.ScenarioName();
        if (LblSubTitle is not null) LblSubTitle.text = EndPaneTimeline.PlaceLine();
    }

    protected virtual void Update()
    {
        if (running) running = EndPaneStep.Step(ref timeElapsed, SummaryPanel);
    }

    /// <summary>
    /// This pane can follow a win as well as a loss, so the game state decides which summary comes
    /// next.
    /// </summary>
    public void NextClick()
    {
        Time.timeScale = 0f;
        var level = Level.ActiveLevel;
        if (level is null) return;
        if (Master.GameState == eGameState.WIN) level.ShowWinSummary();
        else level.ShowGameOverSummary();
    }
}

/// <summary>
/// Each pane passes its own clock by reference and stores the result in its running field, which
/// ends the updates. Unlike the score pane's Update, it doesn't force the time scale to 1 during
/// the delay.
/// </summary>
static class EndPaneStep
{
    /// <summary>One frame of the shared timeline; false once time has stopped.</summary>
    public static bool Step(ref float t, UIPanel? panel)
    {
        if (t < EndPaneTimeline.Delay + EndPaneTimeline.Fade)
        {
            t += Time.deltaTime;
            // The clamp covers both ends: at 2 s the value is -1 and the pane stays invisible, at
            // 3.4 s the alpha is 0.4, and an overshoot past 4 s stays at 1.
            if (panel is not null) panel.alpha = Math.Clamp(t - EndPaneTimeline.Delay, 0f, 1f);
            return true;
        }
        if (panel is not null) panel.alpha = 1f;
        Time.timeScale = 0f;
        return false;
    }
}

/// <summary>
/// The scenario rating on the end pane: the scenario's average as a strip, and five stars the player taps to
/// vote on <see cref="Master.CurrentMngScenario"/>. The vote is sent when the widget closes. Shown by the
/// scenario levels, hidden otherwise.
/// </summary>
public class MngStars : MonoBehaviour
{
    public UISprite? Sprite;
    public float Stars;
    public UIButton[] m_aStars = [];
    public Color alphaVoted = new(1f, 1f, 1f, 1f);
    public Color alphaUnvoted = new(1f, 1f, 1f, 100f / 255f);
    /// <summary>This time's vote, 1 to 5; 0 until a star is tapped.</summary>
    public int mVote;

    public void SetStars(float stars)
    {
        Stars = stars;
        if (Sprite is not null) Sprite.spriteName = THelper.GetStarsSpriteName(stars);
    }

    void OnEnable()
    {
        // Shows the vote stored earlier without touching mVote, so merely opening the widget
        // doesn't count as a new vote.
        if (Master.CurrentMngScenario is { } s) Highlight(ScenarioWebClient.StoredVote(s.ID));
    }

    /// <summary>
    /// Lights the first n stars: 3 lights indexes 0 to 2, and 0 lights none. Empty slots in the
    /// array are skipped.
    /// </summary>
    void Highlight(int n)
    {
        for (int i = 0; i < m_aStars.Length; i++)
        {
            if (m_aStars[i] is not { } star) continue;
            star.defaultColor = i < n ? alphaVoted : alphaUnvoted;
        }
    }

    /// <summary>
    /// Only remembers the choice, so a player who taps 2 and then 4 sends a single vote of 4 on
    /// closing.
    /// </summary>
    void Vote(int n)
    {
        mVote = n;
        Highlight(n);
    }

    public void Star1Click() => Vote(1);
    public void Star2Click() => Vote(2);
    public void Star3Click() => Vote(3);
    public void Star4Click() => Vote(4);
    public void Star5Click() => Vote(5);

    /// <summary>
    /// A vote of 0 means no star was tapped and sends nothing. The scenario is read at this moment,
    /// so Master.CurrentMngScenario has to stay on the rated one until the widget closes.
    /// </summary>
    void OnDisable()
    {
        if (mVote > 0 && Master.CurrentMngScenario is { } s) SubmitRate(s.ID);
    }

    /// <summary>Sends this time's vote; the stored vote follows once the service took it.</summary>
    public void SubmitRate(string scenarioId) => ScenarioWebClient.SubmitRate(scenarioId, mVote);
}
