/*
 * Runs the menu path from the home view to the start of a flight. The home and dogfight views put
 * the chosen mode, level and aircraft into Master's static fields, and the hangar's InitView reads
 * them to decide what to show, so they have to be written before it opens. In the hangar,
 * aircraftChanged fills three weapon-set cards for the aircraft and the chosen card becomes
 * Master.Weaponset. Aircraft and card index also go to PlayerPrefs, so the choice lasts between
 * visits. After a level-up, coroutines swap the old sets for the new ones line by line while input
 * is locked.
 */
using System.Collections;
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>What the home and career views show of the pilot's record.</summary>
public static class CareerSummary
{
    /// <summary>
    /// Adds two sources: tutorial levels, counted by their own PlayerPrefs keys, and later training
    /// levels, worked out from the highest one reached. The level reached is not itself counted as
    /// done. With 3 tutorial levels all completed and level 6 reached, the result is 3 + (6 - 3 -
    /// 1) = 5.
    /// </summary>
    public static int TrainingDone()
    {
        int done = 0;
        for (int i = 1; i <= Master.TutorialLevelsNumber; i++)
            if (PlayerPrefs.HasKey(string.Format(CultureInfo.InvariantCulture, "MissionCompleted{0:00}", i))) done++;
        // Max keeps the second part at zero while the pilot is still inside the tutorial, where
        // the subtraction would go negative.
        return done + Math.Max(0, Master.TrainingLevelReached - Master.TutorialLevelsNumber - 1);
    }

    /// <summary>Training, dogfight points, campaign points, an empty line, achievements.</summary>
    public static string Text()
    {
        var training = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", TrainingDone(), Master.TrainingLevelsNumber);
        var achievements = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Master.GetAccomplishedAchievements(), Master.AchievementList.Count);
        // The first and last values are already strings such as "5/12", on which N0 has no effect;
        // it groups the digits of the two point totals only.
        return string.Format(Master.AppCulture, "{0:N0}\n{1:N0}\n{2:N0}\n\n{3:N0}", training, Master.DogfightPoints, Master.VederUzovazidiPoints, achievements);
    }

    /// <summary>"{Maxspeed} N kts / {Range} N nmi" of an aircraft, with the given separator.</summary>
    public static string Performance(AircraftItem a, string separator = " / ") =>
        string.Format(Master.AppCulture, "{0} {1:#,##0} kts" + separator + "{2} {3:#,##0} nmi",
            UILocalization.Get("Maxspeed"), a.MaxSpeed, UILocalization.Get("Range"), a.CombactRange);

    /// <summary>The pilot name as typed, without the separators the backend refuses.</summary>
    public static string FilterName(string text)
    {
        // Matching is ordinal and case-sensitive, and the word cuts take their surrounding spaces
        // with them, so "Tom and Ann" becomes "TomAnn" while "Tom And Ann" stays. The last entry
        // is a backslash followed by the letter n, not a line break.
        foreach (var cut in new[] { " and ", " AND ", "&", "%", "\\n" }) text = text.Replace(cut, "", StringComparison.Ordinal);
        return text;
    }

    /// <summary>The weapon set a stored card index selects; an index outside 0..2 selects the mixed set.</summary>
    public static MngWeaponSet20? StoredSet(string aircraft, MngWeaponSetLevel? level)
    {
        // No level record gives null, not a default set, so the caller has to accept a missing
        // set.
        if (level is null) return null;
        // The key must have the same form as the hangar's rememberString, which writes it; if they
        // differ, home falls back to index 2 and ignores the pilot's choice.
        int index = PlayerPrefs.GetInt(string.Format(CultureInfo.InvariantCulture, "Aircraft{0}WeaponSet", aircraft), 2);
        return index switch { 0 => level.AirSet, 1 => level.GroundSet, _ => level.MixSet };
    }
}

/// <summary>"UIHome": pilot and career, the chosen aircraft on the stage with its list, and the ways into the modes.</summary>
public class ViewManagerHome : ViewManagerBase
{
    public UILabel? PilotName, Career;
    public UILabelWriter? AircraftName, AircraftPerformance;
    public SlideAircraft? slideAircraft;
    public Light? Sun;
    public GameObject? FirstButton;
    /// <summary>Buttons of modes that come with other parts of the game; each shows only when its view exists.</summary>
    public GameObject? BtnMissions, BtnLive, BtnDesigner;
    /// <summary>Shown only while a more-games address is set.</summary>
    public GameObject? BtnMoreGames;
    public string selectedAircraft = "";

    /// <summary>
    /// The aircraft levels have to be in place before the career text and InitView read them, hence
    /// the Initialize call ahead of both.
    /// </summary>
    protected virtual void Awake()
    {
        MenuUtils.StopActivityIndicator();
        // A menu opened without the intro (a direct start) still needs the aircraft levels.
        if (MngAircraftLevel.Get(Master.Aircraft) is null) Master.Initialize();
        if (Career is not null) Career.text = CareerSummary.Text();
        Master.isFirstGameTutorial = false;
    }

    public override void InitView()
    {
        // Home starts Master.Weaponset from the mixed set. aircraftChanged below hands the stored
        // card's set to the carousel but does not write it to Master; the hangar does that in
        // selectClick.
        if (MngAircraftLevel.Get(Master.Aircraft)?.CurrentWeaponSets is { } level) Master.Weaponset = level.MixSet;
        base.InitView();
        if (Sun is not null) Sun.shadows = Master.RealtimeShadows ? LightShadows.Hard : LightShadows.None;
        if (PilotName is not null) PilotName.text = Master.username;
        var master = ViewMaster.ActiveViewMaster;
        // The comparison with true turns a missing view master into false, so these buttons hide
        // when there is nobody to ask.
        BtnMissions?.SetActive(master?.IsValidView("UIMissions") == true);
        BtnLive?.SetActive(master?.IsValidView("UILive") == true);
        BtnDesigner?.SetActive(master?.IsValidView("UIDesigner") == true);
        BtnMoreGames?.SetActive(MenuLinks.MoreGamesAddress.Length > 0 && master?.IsValidView("Moregames") == true);
        slideAircraft?.gameObject.SetActive(true);
        if (FirstButton is not null) UICamera.selectedObject = FirstButton;
        // An empty or null id from the carousel leaves the current selection alone; otherwise the
        // labels, the saved choice and the displayed weapons are brought in line with the aircraft
        // on stage.
        if (slideAircraft is not null && slideAircraft.GetCurrentAircraft() is { Length: > 0 } id) aircraftChanged(id);
    }

    /// <summary>
    /// Makes an aircraft the current one in the view, in Master and in PlayerPrefs. An id missing
    /// from Master.Aircrafts is replaced by a random aircraft, and if that is not listed either the
    /// method leaves before anything is written.
    /// </summary>
    public void aircraftChanged(string aircraft)
    {
        var item = Master.Aircrafts.FirstOrDefault(a => a.ID == aircraft);
        if (item is null)
        {
            Debug.Log("Aereo non trovato: " + aircraft);
            aircraft = Master.RandomAircraft;
            item = Master.Aircrafts.FirstOrDefault(a => a.ID == aircraft);
            if (item is null) return;
        }
        // From here on aircraft may be the random replacement, so the field, the saved choice and
        // the labels all name the aircraft really used, not the one asked for.
        selectedAircraft = Master.Aircraft = aircraft;
        PlayerPrefs.SetString("Aircraft", aircraft);
        GameTrace.Event("aircraft", ("view", "UIHome"), ("aircraft", aircraft));
        AircraftName?.setText(item.Name, true);
        AircraftPerformance?.setText(CareerSummary.Performance(item), true);
        var set = CareerSummary.StoredSet(aircraft, MngAircraftLevel.Get(aircraft)?.CurrentWeaponSets);
        slideAircraft?.Refresh(set);
    }

    /// <summary>Keys no button takes: Left and Right (and the pad's shoulders) page the carousel.</summary>
    public void OnKey(UIKey key)
    {
        if (key is UIKey.Right or UIKey.PageDown) slideAircraft?.NextAirplane();
        else if (key is UIKey.Left or UIKey.PageUp) slideAircraft?.PrevAirplane();
    }

    /// <summary>
    /// Clears scenario and level before opening the hangar, which then hides its start button and
    /// shows the earn-points hint. The method hides the base one instead of overriding it, so a
    /// call through a ViewManagerBase reference skips this clearing.
    /// </summary>
    public new void AirplaneClick()
    {
        Master.CurrentMngScenario = null;
        Master.SelectedLevelName = "";
        Master.SelectedDogFightLevel = 0;
        base.AirplaneClick();
    }

    public void MoreGamesClick() => Load("Moregames");

    public void Settings()
    {
        PlayerPrefs.DeleteKey("LastSettings");
        Load("UISettings");
    }

    /// <summary>The back key on home asks whether to leave the game (the switcher's exit box).</summary>
    public override void BackClick() => ViewMaster.ActiveViewMaster?.BackKey();
}

/// <summary>"UIAirplane": the aircraft on the carousel, its three weapon-set cards and the start of a flight.</summary>
public partial class ViewManagerAirplane
{
    /// <summary>
    /// Id of the aircraft whose new weapon set still has to be revealed. It is static, so it can be
    /// set without a hangar instance; aircraftChanged empties it when that aircraft comes up.
    /// </summary>
    public static string aicraftWeaponUnlocked = "";
    /// <summary>
    /// Scales the times of the unlock reveal: 1 is normal speed, 0 skips. PanelWeaponSet holds a
    /// second factor of its own, and both must be changed together for the whole reveal to follow.
    /// </summary>
    public static float animationTimeFactor = 1f;

    public UILabelWriter? AircraftName, AircraftDetails;
    public GameObject? Vertical, Stealth, EarnPoints, GunMode;
    public PanelWeaponSet? PanelWeaponSet1, PanelWeaponSet2, PanelWeaponSet3;
    public UILabel? lblNextWeaponSet;
    public UIButton? BtnStart;
    public PanelTargets? PanelTargets;
    /// <summary>The orbit and zoom of the stage camera, on while the hangar is shown.</summary>
    public RotateAR1? Orbit;
    public GameObject[] infoButtons = [];
    public GameObject? FullscreenBtnForSkip;
    public SlideAircraft? slideAircraft;
    public Light? Sun;
    public AudioSource? unlockSound;

    public string selectedAircraft = "";
    public int selectedWeaponsetIndex = -1;
    public MngWeaponSet20? selectedWeaponSet;
    /// <summary>
    /// blinkNewWeapons is a one-time request that aircraftChanged clears once the pulses start.
    /// isInUnlockWeaponSetAnimation locks card clicks and keys and stops aircraftChanged from
    /// refilling the cards during the reveal.
    /// </summary>
    public bool blinkNewWeapons, isInUnlockWeaponSetAnimation;
    /// <summary>
    /// The pending "Choose" event, or null when none is waiting.
    /// </summary>
    Coroutine? gaEvent;

    /// <summary>
    /// The position in this array is the index kept in PlayerPrefs: 0 air, 1 ground, 2 mixed.
    /// Reordering it would change the meaning of stored choices. Each access builds a new array.
    /// </summary>
    PanelWeaponSet?[] Cards => [PanelWeaponSet1, PanelWeaponSet2, PanelWeaponSet3];

    static IServiceGameHub Hub => IServiceGameHub.Current;

    /// <summary>
    /// Prepares the hangar from what the previous view left in Master. A selected level name means
    /// a flight is about to start; without one the hangar is only for looking and choosing.
    /// </summary>
    public override void InitView()
    {
        SetSkip(false);
        foreach (var c in Cards) c?.SetSelectionHighlightActive(true);
        bool levelSelected = !string.IsNullOrEmpty(Master.SelectedLevelName);
        BtnStart?.gameObject.SetActive(levelSelected);
        EarnPoints?.SetActive(!levelSelected);
        // Dogfight levels 4 to 6 are gun mode, the offset of 3 that DogFightBox.Level adds.
        GunMode?.SetActive(Master.SelectedDogFightLevel > 3);
        selectedWeaponSet = null;
        selectedWeaponsetIndex = -1;
        // The scenario's targets, shown when a level of it is about to be flown.
        ShowHideTargetsPanel(false);
        if (Master.CurrentMngScenario is { } scenario && PanelTargets is not null)
        {
            // The texts are filled before the panel is told to slide in, so it does not appear
            // with the previous scenario's numbers.
            PanelTargets.Init(scenario);
            ShowHideTargetsPanel(levelSelected);
        }
        // Also true for an empty aircraft list. It runs before the carousel is given
        // Master.Aircraft, so an outdated id is not passed on.
        if (Master.Aircrafts.All(a => a.ID != Master.Aircraft))
        {
            Debug.LogError("Hangar: unknown aircraft " + Master.Aircraft + "; using F18");
            Master.Aircraft = "F18";
        }
        base.InitView();
        // With the field empty, the next aircraftChanged sees even the same aircraft as new and
        // starts its "Choose" timer again for this visit.
        selectedAircraft = "";
        if (Sun is not null) Sun.shadows = Master.RealtimeShadows ? LightShadows.Hard : LightShadows.None;
        Hub.DesignEvents("HANGAR", "View", SourceMenu);
        GameTrace.Event("hangar", ("scenario", Master.CurrentMngScenario?.ID ?? ""), ("level", Master.SelectedLevelName), ("start", levelSelected));
        slideAircraft?.gameObject.SetActive(true);
        if (Orbit is not null) Orbit.enabled = true;
        // Focus goes to the start button when a level is selected, and to the third card when none
        // is or when the button is missing.
        UICamera.selectedObject = (levelSelected ? BtnStart?.gameObject : null) ?? PanelWeaponSet3?.gameObject;
        if (slideAircraft is not null) slideAircraft.ReloadLoadAircraft(Master.Aircraft);
    }

    public void RefreshSelectedAircraft() => aircraftChanged(selectedAircraft);

    /// <summary>
    /// Shows an aircraft and makes it current, then restores its remembered card. It is also the
    /// general refresh: InfoRelease and the end of the unlock reveal call it with the same id to
    /// rebuild cards, selection and points line.
    /// </summary>
    public void aircraftChanged(string aircraft)
    {
        // A change of aircraft restarts the event's delay; a refresh with the same id leaves a
        // running timer alone.
        if (aircraft != selectedAircraft)
        {
            if (gaEvent is not null) StopCoroutine(gaEvent);
            gaEvent = StartCoroutine(ChooseEvent(aircraft));
        }
        var item = Master.Aircrafts.FirstOrDefault(a => a.ID == aircraft);
        if (item is null)
        {
            Debug.LogError("Hangar: no aircraft " + aircraft);
            return;
        }
        // This must come before the stored index is read further down, because rememberString
        // builds its key from selectedAircraft.
        selectedAircraft = Master.Aircraft = aircraft;
        PlayerPrefs.SetString("Aircraft", aircraft);
        GameTrace.Event("aircraft", ("view", "UIAirplane"), ("aircraft", aircraft));
        AircraftName?.setText(item.Name, true);
        AircraftDetails?.setText(CareerSummary.Performance(item), true);
        Vertical?.SetActive(item.Vertical);
        Stealth?.SetActive(item.Stealth);
        var bar = ViewMaster.ActiveViewMaster?.MenuMessageBar;
        bar?.HideMessagge();
        // Enabled first and blocked again below if needed; without this, one aircraft barred from
        // carriers would leave the button off for the next.
        if (BtnStart is not null) BtnStart.isEnabled = true;
        if (Master.CurrentMngScenario is { } scenario) PanelTargets?.NeedRefuel(NeedsRefuel(scenario, item));
        if (CarrierBlocked(item))
        {
            if (BtnStart is not null) BtnStart.isEnabled = false;
            bar?.DisplayMessage(string.Format(CultureInfo.InvariantCulture, UILocalization.Get("AircraftNotCarrierEnabled"), item.Name), 4f);
        }
        var levelRecord = MngAircraftLevel.Get(aircraft);
        var current = levelRecord?.CurrentWeaponSets;
        // During the reveal the cards hold the previous sets, which InitAnimationUnlock compares
        // with the new ones. Filling them here would make every line look unchanged.
        if (!isInUnlockWeaponSetAnimation && current is not null)
        {
            PanelWeaponSet1?.Init(current.AirSet, item, false);
            PanelWeaponSet2?.Init(current.GroundSet, item, false);
            PanelWeaponSet3?.Init(current.MixSet, item, false);
        }
        // The request is used up here, so new weapons pulse after the reveal and the next refresh
        // stops them.
        if (blinkNewWeapons && levelRecord?.PreviousWeaponSets is { } previous && current is not null)
        {
            PanelWeaponSet1?.StartUnlockedBlinkAnimation(previous.AirSet, current.AirSet);
            PanelWeaponSet2?.StartUnlockedBlinkAnimation(previous.GroundSet, current.GroundSet);
            PanelWeaponSet3?.StartUnlockedBlinkAnimation(previous.MixSet, current.MixSet);
            blinkNewWeapons = false;
        }
        else foreach (var c in Cards) c?.StopUnlockedBlinkAnimation();

        int stored = PlayerPrefs.GetInt(rememberString(), 2);
        // A stored index the hangar never writes selects the mixed set.
        selectedWeaponsetIndex = stored is >= 0 and <= 2 ? stored : 2;
        // Without a card at this index, selectedWeaponSet and Master.Weaponset keep their earlier
        // values.
        if (Cards[selectedWeaponsetIndex] is { } card)
        {
            if (card.Toggle is not null) card.Toggle.value = true;
            selectedWeaponSet = card.WeaponSet20;
            selectClick();
        }
        foreach (var b in infoButtons) b.SetActive(false);
        if (lblNextWeaponSet is not null && levelRecord is not null)
        {
            if (levelRecord.isMaxLevel) lblNextWeaponSet.text = UILocalization.Get("MAX_WEAPONSET").ToUpperInvariant();
            else
            {
                lblNextWeaponSet.text = PointsLine(levelRecord);
                foreach (var b in infoButtons) b.SetActive(true);
            }
        }
        // Comes last, so the normal cards and selection are in place first. The id is cleared
        // before the reveal starts, because the reveal ends in a refresh that would otherwise
        // start it again.
        if (aicraftWeaponUnlocked == selectedAircraft)
        {
            aicraftWeaponUnlocked = "";
            ShowUnlockedWeaponSet();
        }
    }

    /// <summary>
    /// Points still missing, then the level as a fraction. With 5000 points needed, 3800 earned,
    /// level 2 and a top set of level 4, it gives 1200 and "(2/5)". Without a top set the second
    /// number is 1.
    /// </summary>
    static string PointsLine(MngAircraftLevel r) =>
        string.Format(Master.AppCulture, "{0:N0} {1} ({2}/{3})", r.PointsForNextLevel - r.currentPoints,
            UILocalization.Get("POINT_NEXT_WEAPONSET").ToUpperInvariant(), r.CurrentLevel, (r.MaxWeaponSets?.Level ?? 0) + 1);

    /// <summary>The mission is longer than the aircraft's combat range.</summary>
    public static bool NeedsRefuel(MngScenario scenario, AircraftItem item) => scenario.GetMissionDistance() > item.CombactRange;

    public void ShowHideTargetsPanel(bool visible) => PanelTargets?.ShowHide(visible);

    /// <summary>
    /// One end of the mission on a carrier is enough to block an aircraft that is not
    /// carrier-enabled. Without a scenario nothing is blocked.
    /// </summary>
    static bool CarrierBlocked(AircraftItem item) =>
        Master.CurrentMngScenario is { } s && (s.MissionStart == "CAR" || s.MissionEnd == "CAR") && !item.CarrierEnabled;

    /// <summary>
    /// Reports a choice only after the aircraft has stayed selected for three seconds, so paging
    /// through the carousel does not send an event for each one passed.
    /// </summary>
    IEnumerator ChooseEvent(string aircraft)
    {
        yield return new WaitForSeconds(3f);
        Hub.DesignEvents("HANGAR", "Choose", aircraft, SourceMenu);
        Hub.DesignEvents("HANGAR", "ChooseFromID", SourceMenu, aircraft);
        // Marks the timer as finished, so the next aircraft change does not try to stop a
        // coroutine that has ended.
        gaEvent = null;
    }

    public string rememberString() => string.Format(CultureInfo.InvariantCulture, "Aircraft{0}WeaponSet", selectedAircraft);

    /// <summary>
    /// Reads the choice back from the toggles. Cards without a set are skipped, and if more than
    /// one toggle is on, the highest index is applied last and wins.
    /// </summary>
    public void WeaponSetSelected()
    {
        var cards = Cards;
        for (int i = 0; i < cards.Length; i++)
            if (cards[i]?.Toggle is { value: true } && cards[i]!.WeaponSet20 is { } ws) weaponsetChanged(ws, i);
    }

    /// <summary>A card chosen by click or key: its toggle goes on and its set is the flight's.</summary>
    public void CardClick(int index)
    {
        // Clicks are ignored during the reveal, when the cards pass from old to new sets. The
        // index must be 0 to 2; any other throws.
        if (Cards[index] is not { } card || isInUnlockWeaponSetAnimation) return;
        if (card.Toggle is not null) card.Toggle.value = true;
        if (card.WeaponSet20 is { } ws) weaponsetChanged(ws, index);
    }

    public void weaponsetChanged(MngWeaponSet20 ws, int index)
    {
        selectedWeaponsetIndex = index;
        selectedWeaponSet = ws;
        selectClick();
    }

    /// <summary>
    /// The one place in the hangar that commits a card: to the coming flight, to the aircraft's own
    /// PlayerPrefs key and to the model on stage. Callers set both the set and its index first, as
    /// the two are saved together.
    /// </summary>
    public void selectClick()
    {
        Master.Weaponset = selectedWeaponSet;
        PlayerPrefs.SetInt(rememberString(), selectedWeaponsetIndex);
        GameTrace.Event("weaponset", ("aircraft", selectedAircraft), ("index", selectedWeaponsetIndex));
        slideAircraft?.Refresh(selectedWeaponSet);
    }

    /// <summary>
    /// Previews the top-level sets on the cards and leaves Master.Weaponset as it is. Init replaces
    /// each card's own set too, so highlight and toggle go off until InfoRelease brings back the
    /// current sets.
    /// </summary>
    public void InfoClick()
    {
        var r = MngAircraftLevel.Get(selectedAircraft);
        if (r?.MaxWeaponSets is not { } max) return;
        if (lblNextWeaponSet is not null) lblNextWeaponSet.text = UILocalization.Get("MAX_WEAPONSET_UPGRADE").ToUpperInvariant();
        var item = Master.Aircrafts.First(a => a.ID == selectedAircraft);
        PanelWeaponSet1?.Init(max.AirSet, item, false);
        PanelWeaponSet2?.Init(max.GroundSet, item, false);
        PanelWeaponSet3?.Init(max.MixSet, item, false);
        foreach (var c in Cards) { c?.StopUnlockedBlinkAnimation(); c?.SetSelectionHighlightActive(false); }
    }

    /// <summary>
    /// The refresh puts back the current sets and the points line that the preview replaced.
    /// </summary>
    public void InfoRelease()
    {
        foreach (var c in Cards) c?.SetSelectionHighlightActive(true);
        RefreshSelectedAircraft();
    }

    /// <summary>
    /// Skips what is left of the reveal. Times are worked out as each step begins, so a step
    /// already running keeps its length and the later ones take none.
    /// </summary>
    public void FullscreenButtonClicked()
    {
        animationTimeFactor = 0f;
        PanelWeaponSet.SetAnimationTimeFactor(0f);
    }

    void SetSkip(bool on)
    {
        if (FullscreenBtnForSkip?.GetComponent<UICollider>() is { } c) c.enabled = on;
        FullscreenBtnForSkip?.SetActive(on);
    }

    /// <summary>
    /// Starts the reveal of a level-up on the selected aircraft. It needs both the previous and the
    /// current sets; if either is missing the lock is released at once, or the cards and keys would
    /// stay dead.
    /// </summary>
    public void ShowUnlockedWeaponSet()
    {
        isInUnlockWeaponSetAnimation = true;
        GunMode?.SetActive(false);
        ViewMaster.ActiveViewMaster?.MenuMessageBar?.HideMessagge();
        var r = MngAircraftLevel.Get(selectedAircraft);
        var item = Master.Aircrafts.FirstOrDefault(a => a.ID == selectedAircraft);
        if (r?.PreviousWeaponSets is not { } previous || r.CurrentWeaponSets is not { } current || item is null)
        {
            isInUnlockWeaponSetAnimation = false;
            return;
        }
        // The cards go back to the old sets first: they are what the pilot sees being replaced,
        // and what each card compares against to find its changed lines.
        PanelWeaponSet1?.Init(previous.AirSet, item, false);
        PanelWeaponSet2?.Init(previous.GroundSet, item, false);
        PanelWeaponSet3?.Init(previous.MixSet, item, false);
        StartCoroutine(UnlockAnimation(current, item, 1.5f));
        var days = (int)(ServerBackend.ServerDateTime - ServerBackend.FirstLoginDate).TotalDays;
        // Groups days since first login with whole-number division: day 5 gives "D5", day 8 gives
        // "W1", day 29 gives "W4" and day 100 gives "M3".
        var bucket = days < 8 ? "D" + days : days < 30 ? "W" + days / 7 : "M" + days / 30;
        var lv = current.Level.ToString(CultureInfo.InvariantCulture);
        Hub.DesignEvents("AIRPLANEUPGRADE", selectedAircraft, lv, bucket);
        Hub.DesignEvents("AIRPLANEUPGRADE", bucket, lv, selectedAircraft);
    }

    /// <summary>
    /// Zooms the headline in, then lets the cards change one after another, and finally unlocks the
    /// hangar and refreshes it.
    /// </summary>
    IEnumerator UnlockAnimation(MngWeaponSetLevel current, AircraftItem item, float total)
    {
        // The total sets the pace, not the full length. With 1.5, the headline takes 0.75 s, the
        // pause 0.25 s and each card up to 0.75 s, so a reveal that changes all nine lines lasts
        // about 3.25 s.
        float card = total * 0.5f, pause = card / 3f;
        SetSkip(true);
        PanelWeaponSet.SetAnimationTimeFactor(1f);
        if (slideAircraft is not null) slideAircraft.InputEnabled = false;
        foreach (var c in Cards) c?.SetSelectionHighlightActive(false);
        if (lblNextWeaponSet is not null)
        {
            lblNextWeaponSet.text = UILocalization.Get("NEW_WEAPONSET").ToUpperInvariant();
            var t = lblNextWeaponSet.transform;
            // Four times its size to start: big enough to read as a reveal, small enough to stay on screen.
            float start = Time.time, length = card * animationTimeFactor;
            while (Time.time - start < length)
            {
                float k = length <= 0f ? 1f : Mathf.Clamp01((Time.time - start) / length);
                // Size falls from 4 to 1 while opacity rises from 0 to 1; halfway through, the
                // label is 2.5 times its size and half visible.
                t.localScale = Vector3.one * Mathf.Lerp(4f, 1f, k);
                lblNextWeaponSet.alpha = k;
                yield return null;
            }
            // The loop can end on a frame just short of the full time, and does not run at all
            // when skipped, so the final size and opacity are set here.
            t.localScale = Vector3.one;
            lblNextWeaponSet.alpha = 1f;
        }
        unlockSound?.Play();
        if (pause * animationTimeFactor > 0f) yield return new WaitForSeconds(pause * animationTimeFactor);
        // Same order as Cards, so index i pairs each card with its own kind of set. Yielding a
        // card's routine makes the next card wait for it.
        var sets = new[] { current.AirSet, current.GroundSet, current.MixSet };
        var cards = Cards;
        for (int i = 0; i < 3; i++)
            if (cards[i] is { } c) yield return c.InitAnimationUnlock(sets[i], item, card, null);
        SetSkip(false);
        if (slideAircraft is not null)
        {
            slideAircraft.InputEnabled = true;
            slideAircraft.ReloadLoadAircraft(selectedAircraft);
        }
        GunMode?.SetActive(Master.SelectedDogFightLevel > 3);
        foreach (var c in Cards) c?.SetSelectionHighlightActive(true);
        // Both factors return to 1, so a skipped reveal does not make the next one instant.
        animationTimeFactor = 1f;
        PanelWeaponSet.SetAnimationTimeFactor(1f);
        // Both flags are set before the refresh because aircraftChanged reads them: the lifted
        // lock lets it fill the cards with the current sets, and the blink request starts the
        // pulses on what changed.
        blinkNewWeapons = true;
        isInUnlockWeaponSetAnimation = false;
        RefreshSelectedAircraft();
    }

    /// <summary>
    /// Repeats the carrier test of aircraftChanged, so a call that does not come through the
    /// disabled button is stopped too. The level must also resolve before the loading view opens;
    /// either failure shows a message and stays in the hangar.
    /// </summary>
    public void StartClick()
    {
        var item = Master.Aircrafts.FirstOrDefault(a => a.ID == selectedAircraft);
        if (item is not null && CarrierBlocked(item))
        {
            ViewMaster.ActiveViewMaster?.MenuMessageBar?.DisplayMessage(
                string.Format(CultureInfo.InvariantCulture, UILocalization.Get("AircraftNotCarrierEnabled"), item.Name), 4f);
            return;
        }
        if (FlightLevels.Resolve(Master.SelectedLevelName) is null)
        {
            ViewMaster.ActiveViewMaster?.MenuMessageBar?.DisplayMessage(UILocalization.Get("LevelMissing"), 4f);
            return;
        }
        Load("UILoading");
        // Gun mode flies with a fresh set in place of the chosen card's. The stored index is
        // untouched, so the card is selected again on the next visit.
        if (Master.SelectedDogFightLevel > 3) Master.Weaponset = new MngWeaponSet20();
        Hub.DesignEvents("HANGAR", "Use", selectedAircraft, SourceMenu);
        Hub.DesignEvents("HANGAR", "UseFromID", SourceMenu, selectedAircraft);
        if (Level.currentLevelType == eLevelType.LIVE) Hub.DesignEvents("VEDERUZOVAZIDI", "Live", "RefreshMissions", "Choose");
    }

    /// <summary>Left and Right page the carousel; Up and Down move between the cards.</summary>
    public void OnKey(UIKey key)
    {
        if (isInUnlockWeaponSetAnimation) return;
        if (key is UIKey.Right or UIKey.PageDown) slideAircraft?.NextAirplane();
        else if (key is UIKey.Left or UIKey.PageUp) slideAircraft?.PrevAirplane();
    }

    public override void CloseView()
    {
        // The stage camera goes back to the pose the other views frame.
        if (Orbit is not null) Orbit.enabled = false;
        base.CloseView();
    }

    public override void BackClick()
    {
        ViewMaster.ActiveViewMaster?.MenuMessageBar?.HideMessagge();
        // Returns to the view the hangar was opened from, or home when none is known.
        Load(string.IsNullOrEmpty(SourceMenu) ? "UIHome" : SourceMenu);
    }
}

/// <summary>One weapon-set card: the air, ground and tank lines of a set; it can pulse and reveal what a level-up changed.</summary>
public class PanelWeaponSet : MonoBehaviour
{
    /// <summary>
    /// Shared by all cards. It is read again before each line's wait, so setting it to 0 midway
    /// shortens the lines still to come.
    /// </summary>
    public static float animationTimeFactor = 1f;

    public MngWeaponSet20? WeaponSet20;
    public UIToggle? Toggle;
    public GameObject? HighlightSprite;
    public GameObject? Line1, Line2, Line3;
    public UILabel? Row1Desc, Row1Range, Row1Qta, Row2Desc, Row2Range, Row2Qta, Row3Desc, Row3Range, Row3Qta;
    public UISprite? Row1Sprite, Row2Sprite, Row3Sprite;
    public UITweener[] Line1Tweeners = [], Line2Tweeners = [], Line3Tweeners = [];
    public AudioSource? unlockSound;

    public static void SetAnimationTimeFactor(float timeFactor) => animationTimeFactor = timeFactor;

    /// <summary>
    /// A missing previous weapon counts as a change, whatever the new one is. A missing new weapon
    /// differs from an existing previous one through the null comparison.
    /// </summary>
    public static bool WeaponStateIsChanged(MngWeapon20? newWeapon, MngWeapon20? previousWeapon) =>
        previousWeapon is null || newWeapon?.ID != previousWeapon.ID || newWeapon?.Quantity != previousWeapon.Quantity;

    /// <summary>
    /// The toggle is switched off with the highlight, so a card without a highlight does not act as
    /// a choice.
    /// </summary>
    public void SetSelectionHighlightActive(bool active)
    {
        HighlightSprite?.SetActive(active);
        if (Toggle is not null) Toggle.enabled = active;
    }

    /// <summary>
    /// A null set is drawn as empty lines, but WeaponSet20 stays null, and the hangar's card
    /// handlers use that to skip the card.
    /// </summary>
    public void Init(MngWeaponSet20? weaponSet, AircraftItem? aircraftItem, bool Default)
    {
        WeaponSet20 = weaponSet;
        gameObject.SetActive(true);
        var set = weaponSet ?? new MngWeaponSet20();
        FillWeapon(1, set.AirType, set.AirCount);
        FillWeapon(2, set.GroundType, set.GroundCount);
        FillTank(set.TankType, aircraftItem);
    }

    (UILabel? d, UILabel? r, UILabel? q, UISprite? s) Row(int line) => line switch
    {
        1 => (Row1Desc, Row1Range, Row1Qta, Row1Sprite),
        2 => (Row2Desc, Row2Range, Row2Qta, Row2Sprite),
        _ => (Row3Desc, Row3Range, Row3Qta, Row3Sprite),
    };

    void Write(int line, string desc, string range, string qta, string sprite)
    {
        var (d, r, q, s) = Row(line);
        if (d is not null) d.text = desc;
        if (r is not null) r.text = range;
        if (q is not null) q.text = qta;
        if (s is not null)
        {
            s.spriteName = sprite;
            // The sprite is hidden when the name is empty or the atlas has no such image.
            s.enabled = sprite.Length > 0 && s.atlas?.GetSprite(sprite) is not null;
        }
    }

    void FillWeapon(int line, string type, int count)
    {
        // A count of zero or less skips the lookup, so a weapon id without quantity shows an empty
        // line and logs no error.
        var w = count > 0 ? MngWeapon20.Get(type) : null;
        // An unknown weapon id empties its line like no weapon at all.
        if (w is null)
        {
            if (count > 0 && !string.IsNullOrEmpty(type)) Debug.LogError("PanelWeaponSet: unknown weapon " + type);
            Write(line, "", "", "", "");
            return;
        }
        Write(line, w.Name, UILocalization.Get("Range") + " " + w.Range, count.ToString(CultureInfo.InvariantCulture), w.SpriteName3D);
    }

    void FillTank(string type, AircraftItem? item)
    {
        var t = MngWeapon20.Get(type);
        if (t is null)
        {
            Write(3, "", "", "", "");
            return;
        }
        // The tank's extra range is its share of the aircraft's external range: 0.5 of 800 shows
        // "+400nmi". Without an aircraft it shows +0.
        var extra = t.ExtraFuelPercentage * (item?.ExternalRange ?? 0f);
        Write(3, t.Name, string.Format(Master.AppCulture, "+{0:N0}nmi", extra), "1", t.SpriteName3D);
    }

    static MngWeapon20? Weapon(string type, int count) =>
        MngWeapon20.Get(type) is { } w ? WithQuantity(w, count) : null;

    static MngWeapon20 WithQuantity(MngWeapon20 w, int n)
    {
        // The quantity is set on a clone, so the weapon record that was looked up keeps its own.
        var c = w.Clone();
        c.Quantity = n;
        return c;
    }

    /// <summary>
    /// Pulses a line when its weapon or count differs from the previous set, for example 2 missiles
    /// becoming 4. A line the current set leaves empty does not pulse, even if it held something
    /// before.
    /// </summary>
    public void StartUnlockedBlinkAnimation(MngWeaponSet20 previous, MngWeaponSet20 current)
    {
        if (current.AirCount > 0 && (WeaponStateIsChanged(Weapon(current.AirType, current.AirCount), Weapon(previous.AirType, previous.AirCount)) || current.AirCount != previous.AirCount))
            Blink(Line1Tweeners, true);
        if (current.GroundCount > 0 && (WeaponStateIsChanged(Weapon(current.GroundType, current.GroundCount), Weapon(previous.GroundType, previous.GroundCount)) || current.GroundCount != previous.GroundCount))
            Blink(Line2Tweeners, true);
        if (!string.IsNullOrEmpty(current.TankType) && WeaponStateIsChanged(Weapon(current.TankType, 1), Weapon(previous.TankType, 1)))
            Blink(Line3Tweeners, true);
    }

    public void StopUnlockedBlinkAnimation()
    {
        Blink(Line1Tweeners, false);
        Blink(Line2Tweeners, false);
        Blink(Line3Tweeners, false);
        // Blink only disables the tweeners and does not rewind them, so the label colours are put
        // back to white here.
        foreach (var l in new[] { Row1Desc, Row1Range, Row1Qta, Row2Desc, Row2Range, Row2Qta, Row3Desc, Row3Range, Row3Qta })
            if (l is not null) l.color = Color.white;
    }

    public bool IsBlinking(int line) => (line switch { 1 => Line1Tweeners, 2 => Line2Tweeners, _ => Line3Tweeners }).Any(t => t.enabled);

    static void Blink(UITweener[] tweeners, bool on)
    {
        foreach (var t in tweeners)
        {
            // Rewinding before playing starts the pulses of all changed lines from the same point.
            if (on) { t.ResetToBeginning(); t.enabled = true; t.PlayForward(); }
            else t.enabled = false;
        }
    }

    /// <summary>Replaces each changed line in turn, a line time each, then calls <paramref name="done"/>.</summary>
    public IEnumerator InitAnimationUnlock(MngWeaponSet20 current, AircraftItem aircraftItem, float maxDuration, Action? done)
    {
        // The old set is taken before the field is overwritten. From the next line on the card
        // already stands for the new set, though its rows still show the old one.
        var previous = WeaponSet20 ?? new MngWeaponSet20();
        WeaponSet20 = current;
        // A card has three lines, so a maximum of 0.75 s gives 0.25 s to each. Unchanged and
        // emptied lines take no time, which makes the card finish sooner.
        float line = maxDuration / 3f;
        var lines = new (int n, string type, int count, string prevType, int prevCount)[]
        {
            (1, current.AirType, current.AirCount, previous.AirType, previous.AirCount),
            (2, current.GroundType, current.GroundCount, previous.GroundType, previous.GroundCount),
        };
        foreach (var (n, type, count, prevType, prevCount) in lines)
        {
            if (string.IsNullOrEmpty(type) || count <= 0) { Write(n, "", "", "", ""); continue; }
            if (type == prevType && count == prevCount) continue;
            if (line * animationTimeFactor > 0f) yield return new WaitForSeconds(line * animationTimeFactor);
            unlockSound?.Play();
            FillWeapon(n, type, count);
        }
        // A tank has no count, so only its type is compared.
        if (string.IsNullOrEmpty(current.TankType)) Write(3, "", "", "", "");
        else if (current.TankType != previous.TankType)
        {
            if (line * animationTimeFactor > 0f) yield return new WaitForSeconds(line * animationTimeFactor);
            unlockSound?.Play();
            FillTank(current.TankType, aircraftItem);
        }
        done?.Invoke();
    }
}

/// <summary>"UIDogFight": the six dogfight levels, survival and gun mode at three difficulties.</summary>
public class ViewManagerDogFight : ViewManagerBase
{
    public GameObject? FirstButton;

    /// <summary>
    /// The first visit shows the info box instead of the view; later visits open normally.
    /// </summary>
    public override void InitView()
    {
        if (PlayerPrefs.HasKey("InfoDogFightViewed"))
        {
            base.InitView();
            IServiceGameHub.Current.DesignEvents("DOGFIGHT", "View");
            if (FirstButton is not null) UICamera.selectedObject = FirstButton;
            return;
        }
        // Stored before the box opens, because both of its buttons load this view again; without
        // the key that would lead straight back to the box.
        PlayerPrefs.SetInt("InfoDogFightViewed", 1);
        InfoClick();
    }

    public void InfoClick()
    {
        // The view is loaded first and its box is then searched for, inactive objects included, to
        // be given texts and callbacks. Confirming and closing both return to the dogfight view.
        Load("UIMessageBox");
        var box = ViewMaster.ActiveViewMaster?.GetComponentInChildren<ViewManagerMessageBox>(true);
        box?.SetMessageBox(UILocalization.Get("DOGFIGHT"), UILocalization.Get("dogfightinfo"), "", UILocalization.Get("NEXT"),
            () => Load("UIDogFight"), () => Load("UIDogFight"), true);
    }

    public void Dogfight1Click() => DogfightClick(1);
    public void Dogfight2Click() => DogfightClick(2);
    public void Dogfight3Click() => DogfightClick(3);
    public void Dogfight4Click() => DogfightClick(4);
    public void Dogfight5Click() => DogfightClick(5);
    public void Dogfight6Click() => DogfightClick(6);

    /// <summary>
    /// Levels 1 to 3 are survival and 4 to 6 gun mode, each from easy to impossible. Scenario,
    /// level name and number are set before the hangar opens, since its InitView reads them for the
    /// start button and the gun-mode hint.
    /// </summary>
    public void DogfightClick(int level)
    {
        Master.CurrentMngScenario = null;
        Master.SelectedLevelName = "DogFight";
        Master.SelectedDogFightLevel = level;
        AirplaneClick();
        IServiceGameHub.Current.DesignEvents("DOGFIGHT", "Start", "DogFight" + level.ToString(CultureInfo.InvariantCulture));
    }

    public override void BackClick() => HomeClick();
}

/// <summary>
/// The numbers matter: they index the per-wave table and form the dogfight level. The names matter
/// too, as Fill uses them as localization keys.
/// </summary>
public enum DifficultyStep { EASY = 0, HARD = 1, IMPOSSIBLE = 2 }

/// <summary>The description box of one dogfight level.</summary>
public class DogFightBox : MonoBehaviour
{
    public DifficultyStep difficulty;
    public bool mIsGunMode;
    public UILabel? mLblTitle, mLblDescription, mLblDifficulty;

    /// <summary>
    /// Joins difficulty and mode into the level number the dogfight view uses: HARD is 2 in
    /// survival and 1 + 1 + 3 = 5 in gun mode.
    /// </summary>
    public int Level => (int)difficulty + 1 + (mIsGunMode ? 3 : 0);

    public static string GetFigthNameFromDiff(int diff) => diff switch
    {
        0 => UILocalization.Get("ROOKIE"),
        1 => UILocalization.Get("FIGHTERACE"),
        2 => UILocalization.Get("TOPGUN"),
        _ => "",
    };

    /// <summary>
    /// Each step adds one enemy type to those before it: difficulty 0 lists the first, 2 the first
    /// three. The clamp keeps the count within the table, and a negative difficulty gives an empty
    /// text.
    /// </summary>
    public static string GetEnemiesFromDiff(int diff) =>
        string.Join(", ", LevelStep_DogFight.enemies.Take(Math.Clamp(diff + 1, 0, LevelStep_DogFight.enemies.Length)));

    protected virtual void Start() => Fill();

    public void Fill()
    {
        int d = (int)difficulty;
        if (mLblTitle is not null)
            mLblTitle.text = UILocalization.Get(mIsGunMode ? "GUNMODE" : "SURVIVAL") + "\n" + GetFigthNameFromDiff(d);
        if (mLblDifficulty is not null)
        {
            mLblDifficulty.color = THelper.GetColorForDifficulty(d);
            mLblDifficulty.text = UILocalization.Get(difficulty.ToString());
        }
        if (mLblDescription is not null)
            mLblDescription.text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}\n{2}: {3}\n{4}: {5}\n{6}: {7}x",
                UILocalization.Get("ENEMIES"), GetEnemiesFromDiff(d), UILocalization.Get("MAXWAVE"), LevelStep_DogFight.enemiesPerWave[d],
                UILocalization.Get("WEAPONS"), UILocalization.Get(mIsGunMode ? "GUN" : "ALL_WEAPONS"),
                UILocalization.Get("MOLTIPLIER"), Master.GetDogFightMoltiplier(Level).ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The hangar's panel of the scenario's targets and mission range; the range turns red when the aircraft needs a refuel.</summary>
public class PanelTargets : MonoBehaviour
{
    public UILabel? Target1Qta, Target2Qta, Target3Desc;
    public MngScenario? ScenarioSet;
    /// <summary>
    /// initPosition is the place where the panel rests when shown; targetPosition is only the local
    /// x it is moving towards.
    /// </summary>
    public Vector3 initPosition;
    public float targetPosition;
    bool started;

    protected virtual void Start() => Remember();

    /// <summary>
    /// Records the resting place once and moves the panel out of sight. Start and ShowHide both
    /// call it because the hangar may show the panel before Start has run; the flag then keeps
    /// Start from hiding it again.
    /// </summary>
    void Remember()
    {
        if (started) return;
        started = true;
        initPosition = transform.localPosition;
        // Out of sight until a scenario shows it.
        float width = GetComponent<UIWidget>()?.width ?? 0f;
        // With a resting x of 100 and a width of 240, the hidden panel sits at -140.
        targetPosition = initPosition.x - width;
        transform.localPosition = new Vector3(targetPosition, initPosition.y, initPosition.z);
        if (GetComponent<UIPanel>() is { } panel) panel.alpha = 0f;
    }

    public void Init(MngScenario scenarioSet)
    {
        ScenarioSet = scenarioSet;
        if (Target1Qta is not null) Target1Qta.text = scenarioSet.AirElements.ToString(Master.AppCulture);
        if (Target2Qta is not null) Target2Qta.text = scenarioSet.GroundElements.ToString(Master.AppCulture);
        if (Target3Desc is not null)
            Target3Desc.text = string.Format(Master.AppCulture, "{0} {1:#,##0} nmi", UILocalization.Get("Range"), scenarioSet.GetMissionDistance());
    }

    public void NeedRefuel(bool isNeeded)
    {
        if (Target3Desc is not null) Target3Desc.color = isNeeded ? new Color(1f, 0f, 0f, 1f) : Color.white;
    }

    /// <summary>Slides in to where it started, or out by its own width.</summary>
    public void ShowHide(bool visible)
    {
        // The target below is measured from initPosition, which has to be recorded first.
        Remember();
        float width = GetComponent<UIWidget>()?.width ?? 0f;
        targetPosition = visible ? initPosition.x : initPosition.x - width;
        GameTrace.Event("targets", ("visible", visible), ("text", Target3Desc?.text ?? ""));
    }

    protected virtual void Update()
    {
        var p = transform.localPosition;
        // The exact comparison works because the next step snaps to the target once it is within
        // 0.01; a Lerp alone would only creep closer.
        if (p.x == targetPosition) return;
        // Each frame covers a share of the remaining distance, so the slide slows as it arrives.
        // At 60 frames a second that is 8/60, about 13 percent, or 32 of 240 units in the first
        // frame. The clamp keeps a long frame from overshooting.
        float x = Mathf.Abs(p.x - targetPosition) < 0.01f ? targetPosition : Mathf.Lerp(p.x, targetPosition, Mathf.Clamp01(8f * Time.deltaTime));
        transform.localPosition = new Vector3(x, p.y, p.z);
        // The panel fades as it slides: out of the way, it is out of sight.
        float width = GetComponent<UIWidget>()?.width ?? 0f;
        // Opacity falls with the distance from the resting place: 60 units away at a width of 240
        // gives 0.75, a full width gives 0. A width of zero skips the fade and avoids the
        // division.
        if (width > 0f && GetComponent<UIPanel>() is { } panel) panel.alpha = Mathf.Clamp01(1f - Mathf.Abs(x - initPosition.x) / width);
    }
}
