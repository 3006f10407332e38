/*
 * Runs three menu views that copy player state into widgets when opened and write edits back when
 * left. In the settings view InitView fills the controls from Master and PlayerPrefs, handlers
 * react while it is up, and BackClick compares the controls with known values and saves the
 * differences before going home. InitView must therefore run before BackClick, because it sets the
 * quality and volume baselines used there. The career view follows the same pattern for the pilot
 * name, while the games screen only reads. Questions and notices load "UIMessageBox" first and
 * then fill it, with callbacks that load the next view.
 */
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// "UISettings": five panels (System, Profile, Controls, Audio, Info), one shown at a time. Quality and the
/// throttle flag apply at once; sound, music, radio, volume, sensitivity and the pilot name on leaving.
/// </summary>
public class MenuViewSettings : ViewManagerBase
{
    /// <summary>
    /// The position is the slider step: index 0, 1, 2 sits at 0, 0.5, 1. The strings are also the
    /// stored "DetailLevel" values and localisation keys, so renaming one orphans saved choices and
    /// its translation.
    /// </summary>
    public static readonly string[] QualityNames = ["Details Low", "Details Medium", "Details Full"];
    public static readonly string[] PanelNames = ["System", "Profile", "Controls", "Audio", "Info"];
    /// <summary>The languages the game ships texts for, in the order the button steps through them.</summary>
    public static readonly string[] Languages = ["English", "Italian"];
    public const string LanguageKey = "Language";

    /// <summary>
    /// Looked up by object name, which must match the strings given to SwitchPanel. The order
    /// matters too: the same index picks the tab in TabFocus.aButtons and the entry in PanelFirst.
    /// </summary>
    public GameObject[] Panels = [];
    public UISlider? SldQuality, SldMaster, SldRadio, SldMusic, SldMusicVolume, SldSensitivity, SldThrottle, SldReset, SldConsent;
    public UILabel? LblQuality, Title, BackendIdLabel, LblLanguage, LblMusicVolume, LblSensitivity;
    public UIInput? InpPilot;
    public GameObject? Quality, GOConsent, MobileControlsPanel, MobileControlsButton, StandaloneControlsPanel;
    public ControlRemapScreen? controlMapper;
    public GameObject? ActivePanel, nextPanel;
    public GameObject? FirstButton;
    public SettingsButtonFocus? TabFocus;
    /// <summary>Per panel, the control a tab's Down leads to.</summary>
    public GameObject?[] PanelFirst = [];
    public GameObject[] InfoLinks = [];
    /// <summary>The Info panel's link to this game's store page, shown while the catalogue knows it.</summary>
    public GameObject? RateLink;
    /// <summary>
    /// The "DetailLevel" found at opening; BackClick starts the quality set-up again only when the
    /// stored name differs from it.
    /// </summary>
    public string originalQuality = "";
    float openedVolume;

    static IServiceGameHub Hub => IServiceGameHub.Current;

    protected virtual void Awake()
    {
        if (BackendIdLabel is not null)
            BackendIdLabel.text = string.Format(CultureInfo.InvariantCulture, "Server ID: {0} {1}", ServerBackend.UserBackendId, ServerBackend.SocialInfo);
    }

    public override void InitView()
    {
        base.InitView();
        Quality?.SetActive(true);
        originalQuality = PlayerPrefs.GetString("DetailLevel", QualityNames[0]);
        // "Details Medium" has index 1 and puts the slider at 0.5; a stored name outside the list
        // gives -1 and falls back to 0.
        int q = Array.IndexOf(QualityNames, originalQuality);
        if (SldQuality is not null) SldQuality.value = q < 0 ? 0f : q * 0.5f;
        ShowQualityLabel();
        // All panels go off first, so exactly one can be up afterwards whatever state the scene or
        // the last visit left.
        foreach (var p in Panels) p.SetActive(false);
        var last = PlayerPrefs.GetString("LastSettings", "Profile");
        // A stored name that names no panel opens Profile.
        ActivePanel = Panels.FirstOrDefault(p => p.name == last) ?? Panels.FirstOrDefault(p => p.name == "Profile");
        // Null when Panels has neither the stored name nor "Profile"; FocusTab then returns early
        // and the trace below records an empty panel name.
        ActivePanel?.SetActive(true);
        FocusTab();
        // On/off settings are shown as slider ends, 1 for on and 0 for off; BackClick reads them
        // back with the same "at least 1 is on" rule.
        SetSlider(SldMaster, Master.SoundOn ? 1f : 0f);
        SetSlider(SldRadio, Master.AudioRadioEnabled ? 1f : 0f);
        SetSlider(SldMusic, Master.MusicEnabled ? 1f : 0f);
        openedVolume = Master.MusicVolume;
        SetSlider(SldMusicVolume, Master.MusicVolume);
        SetSlider(SldSensitivity, Master.Sensitivity);
        SetSlider(SldThrottle, Master.isThrottleDeviceAttached ? 1f : 0f);
        // Back to zero on each opening, so a reset needs a fresh full slide.
        SetSlider(SldReset, 0f);
        MobileControlsPanel?.SetActive(true);
        MobileControlsButton?.SetActive(false);
        StandaloneControlsPanel?.SetActive(false);
        // Removes the two characters backslash and n, not a real line break.
        if (InpPilot is not null) InpPilot.value = Master.Username.Replace("\\n", "", StringComparison.Ordinal);
        if (Title is not null) Title.text = Master.ProductName + " " + Master.Version;
        if (LblLanguage is not null) LblLanguage.text = LanguageLabel(StoredLanguage());
        // Links come with their addresses; until then they stay away.
        foreach (var l in InfoLinks) l.SetActive(false);
        RateLink?.SetActive(MenuLinks.ThisAppStoreUrl.Length > 0);
        // The percentage labels are computed from the sliders, so this has to follow the SetSlider
        // calls.
        RefreshValues();
        if (FirstButton is not null) UICamera.selectedObject = FirstButton;
        GameTrace.Event("settings", ("quality", originalQuality), ("musicVolume", MathF.Round(Master.MusicVolume, 3)),
            ("panel", ActivePanel?.name ?? ""));
    }

    static void SetSlider(UISlider? s, float v)
    {
        if (s is not null) s.value = v;
    }

    /// <summary>
    /// Reads the stored name and not the slider, so a caller must write "DetailLevel" before
    /// calling.
    /// </summary>
    void ShowQualityLabel()
    {
        if (LblQuality is not null) LblQuality.text = UILocalization.Get(PlayerPrefs.GetString("DetailLevel", QualityNames[0])).ToUpperInvariant();
    }

    public void RefreshValues()
    {
        if (LblMusicVolume is not null && SldMusicVolume is not null) LblMusicVolume.text = Percent(SldMusicVolume.value);
        if (LblSensitivity is not null && SldSensitivity is not null) LblSensitivity.text = Percent(SldSensitivity.value);
    }

    static string Percent(float v) => string.Format(CultureInfo.InvariantCulture, "{0:0}%", v * 100f);

    /// <summary>
    /// Within this class the bare word System in an expression means this method, so a call written
    /// as System.Math.Abs(x) would not compile here.
    /// </summary>
    public void System() => SwitchPanel("System");
    public void Profile() => SwitchPanel("Profile");
    public void Controls() => SwitchPanel("Controls");
    public void Audio() => SwitchPanel("Audio");
    public void Info() => SwitchPanel("Info");

    /// <summary>
    /// Swaps at once, without a fade. A name that matches no panel leaves the current panel up and
    /// sends no event.
    /// </summary>
    void SwitchPanel(string name)
    {
        nextPanel = Panels.FirstOrDefault(p => p.name == name);
        if (nextPanel is null) return;
        Hub.DesignEvents("SETTINGS", name, "View");
        CrossFadeMiddle();
    }

    public void CrossFadeMiddle()
    {
        if (nextPanel is null) return;
        // Off before on matters when the current tab is clicked again: both references are then
        // the same object, and the reverse order would leave it hidden.
        ActivePanel?.SetActive(false);
        nextPanel.SetActive(true);
        ActivePanel = nextPanel;
        // InitView reads this name back to reopen the same panel next time.
        PlayerPrefs.SetString("LastSettings", nextPanel.name);
        FocusTab();
    }

    // The tab row shows which panel is up, and Down from any tab leads into it.
    void FocusTab()
    {
        if (TabFocus is null || ActivePanel is null) return;
        int i = Array.IndexOf(Panels, ActivePanel);
        // Covers an active panel outside Panels (-1) and a tab row shorter than the panel list.
        if (i < 0 || i >= TabFocus.aButtons.Length) return;
        TabFocus.FocusButton(TabFocus.aButtons[i]);
        var first = i < PanelFirst.Length ? PanelFirst[i] : null;
        // Each tab gets the active panel's control, not that of its own panel, since the others
        // are hidden. Without an entry in PanelFirst the target becomes null, which clears the
        // link to the previous panel.
        foreach (var tab in TabFocus.aButtons) UIButtonKeysE.Ensure(tab.gameObject).selectOnDown = first;
    }

    /// <summary>Index of a quality slider value: value x 2 rounded half to even.</summary>
    public static int QualityIndex(float value) => Math.Clamp((int)Math.Round(value * 2f, MidpointRounding.ToEven), 0, 2);

    /// <summary>
    /// Stores the choice and updates the label; the quality set-up itself is invoked by BackClick.
    /// A slider at 0.3 doubles to 0.6 and rounds to 1, Medium, while 0.25 doubles to 0.5 and rounds
    /// to the even 0, Low.
    /// </summary>
    public void QualityChanged()
    {
        if (SldQuality is null) return;
        PlayerPrefs.SetString("DetailLevel", QualityNames[QualityIndex(SldQuality.value)]);
        ShowQualityLabel();
        GameTrace.Event("setting", ("name", "quality"), ("value", QualityNames[QualityIndex(SldQuality.value)]));
    }

    /// <summary>
    /// Moves Master's volume while the slider is dragged. The inequality test keeps calls without a
    /// change out of the trace, and the "MusicVolume" preference is written by BackClick.
    /// </summary>
    public void MusicVolume()
    {
        if (SldMusicVolume is not null && SldMusicVolume.value != Master.MusicVolume)
        {
            Master.MusicVolume = SldMusicVolume.value;
            GameTrace.Event("setting", ("name", "musicVolume"), ("value", MathF.Round(SldMusicVolume.value, 3)));
        }
        RefreshValues();
    }

    public void Throttle()
    {
        if (SldThrottle is not null) Master.isThrottleDeviceAttached = SldThrottle.value >= 1f;
    }

    public void Reset()
    {
        // The slider acts as a guard: only a full slide asks the question, and the preferences are
        // wiped only in the second callback, after confirmation.
        if (SldReset is null || SldReset.value < 1f) return;
        Load("UIMessageBox");
        // The true argument includes inactive objects, so the box is found even if its view is not
        // showing yet.
        var box = ViewMaster.ActiveViewMaster?.GetComponentInChildren<ViewManagerMessageBox>(true);
        box?.SetMessageBox(UILocalization.Get("RESET"), UILocalization.Get("resetinfo"), UILocalization.Get("CANCEL"), UILocalization.Get("CONFIRM"),
            () => Load("UISettings"),
            () =>
            {
                Master.ResetPrefs();
                Hub.DesignEvents("SETTINGS", "System", "ResetUser");
                Load("UIHome");
            }, false);
    }

    public void WithdrawConsent()
    {
        if (SldConsent is null || SldConsent.value < 1f) return;
        Debug.Log("Showing privacy options form.");
    }

    /// <summary>The stored language, or the one running now.</summary>
    public static string StoredLanguage() => PlayerPrefs.GetString(LanguageKey, Localization.language is { Length: > 0 } l ? l : "English");

    /// <summary>
    /// A missing translation comes back as the key itself, so "Italian" is looked up as
    /// "LANG_ITALIAN" and shown as plain "Italian" if that key returns unchanged.
    /// </summary>
    static string LanguageLabel(string language) => UILocalization.Get("LANG_" + language.ToUpperInvariant()) is var t && t != "LANG_" + language.ToUpperInvariant() ? t : language;

    /// <summary>Steps to the next shipped language; it is stored and used from the next start.</summary>
    public void LanguageClick()
    {
        int i = Array.IndexOf(Languages, StoredLanguage());
        // With two languages, English (0) gives 3 % 2 = 1, Italian, and Italian (1) gives 4 % 2 =
        // 0, English. An unlisted stored language (-1) gives 2 % 2 = 0 and starts at English.
        var next = Languages[(i + 1 + Languages.Length) % Languages.Length];
        PlayerPrefs.SetString(LanguageKey, next);
        PlayerPrefs.Save();
        if (LblLanguage is not null) LblLanguage.text = LanguageLabel(next);
        MessageBox.ShowString(UILocalization.Get("languagenextstart"));
    }

    /// <summary>
    /// Hides the whole view switcher while the remap screen is up; ClosedControlMapper must run to
    /// bring it back.
    /// </summary>
    public void OpenControlMapper()
    {
        var master = ViewMaster.ActiveViewMaster;
        master?.gameObject.SetActive(false);
        // The second test catches a screen the engine has destroyed, whose reference is still not
        // null.
        if (controlMapper is null || !controlMapper)
        {
            var root = UIRoot.FindRoot(transform);
            controlMapper = ControlRemapScreen.Open(0, root);
            // Subscribed only on creation; the reuse path through Show keeps this handler, and
            // adding it there would run it twice per close.
            controlMapper.onClosed += ClosedControlMapper;
        }
        else controlMapper.Show();
    }

    public void ClosedControlMapper()
    {
        if (ViewMaster.ActiveViewMaster is { } m)
        {
            m.gameObject.SetActive(true);
            // The switcher reopens the view it had; the settings come back on the panel they left.
            ViewMaster.ActiveViewManager = null;
            m.LoadView("UISettings");
        }
    }

    public void Achievements() => Load("UIAchievementsLocal");

    /// <summary>This game's store page, from the app catalogue.</summary>
    public void Rate()
    {
        // The event counts only links that were really opened.
        if (!MenuLinks.Open(MenuLinks.ThisAppStoreUrl)) return;
        IServiceGameHub.Current.DesignEvents("SETTINGS", "Info", "Rate");
    }
    public void Leaderboards() => Load("UILeaderboardLocal");

    public override void BackClick()
    {
        // Only a slider at its end counts as on: at 0.6 with sound on, the comparison is false
        // against true, so sound is switched off. Unchanged settings are skipped, which keeps the
        // events to real changes.
        if (SldMaster is not null && (SldMaster.value >= 1f) != Master.SoundOn)
        {
            Master.SoundOn = SldMaster.value >= 1f;
            Hub.DesignEvents("SETTINGS", "Audio", "MasterVolume");
        }
        if (SldMusic is not null && (SldMusic.value >= 1f) != Master.MusicEnabled)
        {
            Master.MusicEnabled = SldMusic.value >= 1f;
            Hub.DesignEvents("SETTINGS", "Audio", "Music");
        }
        if (SldRadio is not null && (SldRadio.value >= 1f) != Master.AudioRadioEnabled)
        {
            Master.AudioRadioEnabled = SldRadio.value >= 1f;
            PlayerPrefs.SetString("AudioRadioEnabled", SldRadio.value >= 1f ? "1" : "0");
            Hub.DesignEvents("SETTINGS", "Audio", "Radio");
        }
        // Compared with the hub's volume as the view opened (the slider moves the hub's at once): an absent
        // stored value is no change.
        if (SldMusicVolume is not null && openedVolume != SldMusicVolume.value)
        {
            Master.MusicVolume = SldMusicVolume.value;
            PlayerPrefs.SetFloat("MusicVolume", SldMusicVolume.value);
            Hub.DesignEvents("SETTINGS", "Audio", "MusicVolume");
        }
        // Compared with Master directly, unlike the volume, because no handler here changes the
        // sensitivity while the view is open.
        if (SldSensitivity is not null && Master.Sensitivity != SldSensitivity.value)
        {
            Master.Sensitivity = SldSensitivity.value;
            Hub.DesignEvents("SETTINGS", "Controls", "Sensitivity");
        }
        if (InpPilot is not null)
        {
            // The filtered text is both compared and kept, so typing that the filter undoes is not
            // an edit.
            var name = CareerSummary.FilterName(InpPilot.value);
            if (name != PlayerPrefs.GetString("PilotName", "pilot"))
            {
                Hub.DesignEvents("SETTINGS", "Profile", "EditName");
                Master.Username = name;
            }
        }
        // Moving the slider away and back again ends on the original name and skips the set-up.
        if (PlayerPrefs.GetString("DetailLevel", QualityNames[0]) != originalQuality) MenuSceneServices.InitQuality?.Invoke();
        SetSlider(SldConsent, 0f);
        HomeClick();
    }
}

/// <summary>"UICareer": the pilot's record, the pilot name, and the local leaderboard and achievements.</summary>
public class ViewManagerCareer : ViewManagerBase
{
    public enum SocialCBKAction { eNONE = 0, eSHOW_LEADERBOARD = 1, eSHOW_TROPHY = 2 }

    public UIInput? InputPilot;
    public UILabel? Career;
    public GameObject? FirstButton;
    public SocialCBKAction m_socialAuthAction;

    protected virtual void Awake()
    {
        if (Career is not null) Career.text = CareerSummary.Text();
    }

    public override void InitView()
    {
        // Must come before InfoClick below, which saves whatever the field holds as the pilot
        // name.
        if (InputPilot is not null) InputPilot.value = Master.Username.Replace("\\n", "", StringComparison.Ordinal);
        if (PlayerPrefs.HasKey("InfoCarrerViewed"))
        {
            base.InitView();
            IServiceGameHub.Current.DesignEvents("PLAYERINFO", "View");
            if (FirstButton is not null) UICamera.selectedObject = FirstButton;
            return;
        }
        // Set before the info box opens: its callbacks load "UICareer" again, and without the key
        // that would lead straight back to the box. Only the key's presence is tested, not its
        // value.
        PlayerPrefs.SetInt("InfoCarrerViewed", 1);
        InfoClick();
    }

    void SaveName()
    {
        if (InputPilot is null) return;
        var name = CareerSummary.FilterName(InputPilot.value);
        if (name == Master.Username) return;
        IServiceGameHub.Current.DesignEvents("PLAYERINFO", "EditName");
        Master.Username = name;
    }

    public void InfoClick()
    {
        // The box replaces this view and InitView refills the field from Master.Username on
        // return, so an unsaved edit would be lost.
        SaveName();
        Load("UIMessageBox");
        var box = ViewMaster.ActiveViewMaster?.GetComponentInChildren<ViewManagerMessageBox>(true);
        // The cancel text is empty and both callbacks lead back to the career view, so either way
        // out has the same result.
        box?.SetMessageBox(UILocalization.Get("CAREER"), UILocalization.Get("careerinfo"), "", UILocalization.Get("NEXT"),
            () => Load("UICareer"), () => Load("UICareer"), true);
        IServiceGameHub.Current.DesignEvents("PLAYERINFO", "Info");
    }

    public void Leaderboard()
    {
        IServiceGameHub.Current.DesignEvents("*** PLAYERINFO", "Leaderboards");
        Load("UILeaderboardLocal");
    }

    public void Achievements()
    {
        IServiceGameHub.Current.DesignEvents("PLAYERINFO", "Trophies");
        Load("UIAchievementsLocal");
    }

    public override void BackClick()
    {
        SaveName();
        HomeClick();
    }
}

/// <summary>
/// The games service's screens as local stand-ins: the scores the flights posted here ("UILeaderboardLocal")
/// and the "ach01".."ach18" progress ("UIAchievementsLocal").
/// </summary>
public class ViewManagerGamesScreen : ViewManagerBase
{
    public UILabel? LblList;
    /// <summary>
    /// Picks the list, progress when true and scores when false. InitView reads it on each opening,
    /// so it must be set beforehand.
    /// </summary>
    public bool Achievements;

    public override void InitView()
    {
        base.InitView();
        if (LblList is null) return;
        if (Achievements)
        {
            // Each key names both the stored fraction and its text. Progress is limited to 0..1
            // and padded to four characters so the names line up: 0.5 gives " 50%", and a key
            // never stored gives "  0%".
            LblList.text = string.Join("\n", Master.AchievementList.Select(k =>
                string.Format(Master.AppCulture, "{0,4:0%}  {1}", Mathf.Clamp01(PlayerPrefs.GetFloat(k, 0f)), UILocalization.Get(k))));
            return;
        }
        LblList.text = string.Format(Master.AppCulture, "{0}\n\n{1}: {2:N0}\n{3}: {4:N0}\n{5}: {6:N0}",
            Master.Username, UILocalization.Get("DOGFIGHT"), Master.DogfightPoints, UILocalization.Get("VEDERUZOVAZIDI"), Master.VederUzovazidiPoints,
            UILocalization.Get("RECORD"), Master.Record);
    }
}
