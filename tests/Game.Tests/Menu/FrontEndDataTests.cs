/*
 * Checks the data and rules behind the menu: aircraft and weapon models, pylon loading, image
 * crop, camera position, localized texts, toasts and the settings view. The rules are called
 * directly with numbers, while Toasts builds a notification manager by hand and OpenSettings goes
 * through the real menu scene. The constructor registers content and scene first, because models
 * and views are then loaded by name. Settings pass between the tests' steps through PlayerPrefs
 * and static fields of Master and ViewMaster, so the order of opening, changing and leaving a view
 * matters.
 */
using Brazenwings.Content;
using Brazenwings.Content.Models;
using Brazenwings.Engine.UI;
using Brazenwings.Service;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>The menu models and weapon kit, the texts the front end names, the crop and camera rules, and the settings view.</summary>
[Collection("Engine")]
public class FrontEndDataTests : ServiceDialogTestBase
{
    public FrontEndDataTests()
    {
        Object.Destroy(Root.gameObject);
        // A delegate rather than a stored name, so ViewMaster gets the scene that is active at the
        // moment it asks.
        ViewMaster.SceneName = () => SceneManager.GetActiveScene().name;
        ContentRegistry.RegisterAll();
        MenuScene.Register();
        Master.FirstUse();
    }

    [Fact]
    public void Every_aircraft_has_a_menu_model_with_its_pylons_and_every_weapon_a_model()
    {
        Assert.Equal(16, Master.ListAircrafts.Length);
        foreach (var id in Master.ListAircrafts)
        {
            var template = Resources.Load<GameObject>("Aircrafts/" + id + "/AircraftMenu");
            Assert.True(template is not null, "no menu model for " + id);
            var go = Object.Instantiate(template);
            var menu = go.GetComponent<AircraftMenu>()!;
            Assert.NotEmpty(menu.GoTanks);
            // No flight parts on a showcase.
            Assert.Empty(go.GetComponentsInChildren<Collider>(true));
            // The pylon lists are read only after a frame, which gives the new model's start code
            // time to run.
            Frames(1);
            Assert.True(menu.pilonsLight.Count >= menu.pilonsHeavy.Count);
            // The light list begins with the heavy pylons in the same order: with two heavy ones,
            // its first two entries are those same two. Loading by index relies on this, since a
            // ground weapon on heavy pylon 0 also occupies light pylon 0.
            Assert.Equal(menu.pilonsHeavy, menu.pilonsLight.Take(menu.pilonsHeavy.Count));
            Object.Destroy(go);
        }
        // Tanks are left out of the count of 22 only; the loop below demands a model for them as
        // well.
        var weapons = MngWeapon20.Weapons.Values.Where(w => w.Type != WeaponType.TANK).ToList();
        Assert.Equal(22, weapons.Count);
        foreach (var w in MngWeapon20.Weapons.Values)
            Assert.True(Resources.Load<GameObject>("Aircrafts/WeaponMenu/" + w.ID) is not null, "no weapon model for " + w.ID);
        AssertNoExceptions();
    }

    [Fact]
    public void Ground_weapons_take_the_heavy_pylons_first_and_a_second_set_replaces_the_first()
    {
        var go = MenuModels.BuildMenuModel("F18");
        var menu = go.GetComponent<AircraftMenu>()!;
        // Asking for 20 ground weapons fills the heavy pylons and then stops, so the number placed
        // equals the number of heavy pylons. No tank type is given, so the tanks stay hidden.
        menu.LoadWeaponSet(new MngWeaponSet20("", 0, "G65", 20, ""));
        int heavy = menu.pilonsHeavy.Count;
        // At least two heavy pylons are needed for the next check to show more than a single
        // weapon being placed.
        Assert.True(heavy >= 2);
        Assert.Equal(heavy, menu.weaponsGo!.transform.childCount);
        Assert.False(menu.GoTanks[0].activeSelf);

        menu.LoadWeaponSet(new MngWeaponSet20("A12", 2, "G65", 1, "TK1"));
        // Destroyed objects leave the hierarchy at the end of the frame, so the first set's
        // weapons may still be children until one has passed.
        Frames(1);
        var placed = menu.pilonsLight.Where(p => p.missilTypeLoaded is not null).ToList();
        Assert.Equal("G65", menu.pilonsHeavy[0].missilTypeLoaded);
        // The air weapons go on the pylons after the one the ground weapon took.
        Assert.Equal(["G65", "A12", "A12"], placed.Select(p => p.missilTypeLoaded));
        // One G65 and two A12 make three; a higher count would mean that weapons of the first set
        // were still showing.
        Assert.Equal(3, menu.weaponsGo.transform.Cast<Transform>().Count(t => t.gameObject.activeSelf));
        Assert.True(menu.GoTanks[0].activeSelf);

        // A set made without arguments strips the model: no weapons and no tanks.
        menu.LoadWeaponSet(new MngWeaponSet20());
        Frames(1);
        Assert.Empty(menu.weaponsGo.transform.Cast<Transform>());
        Assert.False(menu.GoTanks[0].activeSelf);
    }

    [Fact]
    public void An_unknown_weapon_id_empties_its_card_line_and_is_logged()
    {
        var card = new GameObject("Card").AddComponent<PanelWeaponSet>();
        card.Row1Desc = new GameObject("d").AddComponent<UILabel>();
        card.Row2Desc = new GameObject("d2").AddComponent<UILabel>();
        // One card covers both ways to an empty line: an id missing from the weapon table with a
        // count of 2, and a known id with a count of 0. Only the unknown id is looked for in the
        // log.
        card.Init(new MngWeaponSet20("NOPE", 2, "G65", 0, ""), Master.Aircrafts[0], false);
        Assert.Equal("", card.Row1Desc.text);
        // A type with a count of 0 shows an empty line too.
        Assert.Equal("", card.Row2Desc.text);
        Assert.Contains(Logged, l => l.type == LogType.Error && l.message.Contains("NOPE", StringComparison.Ordinal));
    }

    /// <summary>
    /// The image is taken as 16:9. At 4:3 the visible width is (4/3) / (16/9) = 0.75, and the spare
    /// 0.25 is split into 0.125 on each side, or taken wholly from the low end for LEFT. At 21:9
    /// the height shrinks to 16/21 = 0.762, and the spare 0.238 is halved for the centred crop or
    /// becomes the whole offset for TOP.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, CropType.CENTER_HORIZONTAL, 0.125f, 0f, 0.75f, 1f)]
    [InlineData(16f / 9f, CropType.CENTER_HORIZONTAL, 0f, 0f, 1f, 1f)]
    [InlineData(4f / 3f, CropType.LEFT, 0.25f, 0f, 0.75f, 1f)]
    [InlineData(21f / 9f, CropType.CENTER_HORIZONTAL, 0f, 0.1190476f, 1f, 0.7619048f)]
    [InlineData(21f / 9f, CropType.TOP, 0f, 0.2380952f, 1f, 0.7619048f)]
    public void The_background_crop_trims_whichever_dimension_is_in_excess(float aspect, CropType type, float x, float y, float w, float h)
    {
        var r = HomeImageCrop.Crop(new Rect(0f, 0f, 1f, 1f), aspect, type);
        Assert.Equal(x, r.x, 4);
        Assert.Equal(y, r.y, 4);
        Assert.Equal(w, r.width, 4);
        Assert.Equal(h, r.height, 4);
    }

    /// <summary>
    /// The position runs in a straight line from -12.2 at 4:3 to -16 at 16:9 and stays there for
    /// wider screens. The last row is the aspect halfway between, where the answer is the mean,
    /// -14.1.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, -12.2f)]
    [InlineData(16f / 9f, -16f)]
    [InlineData(21f / 9f, -16f)]
    [InlineData(1.5555556f, -14.1f)]
    public void The_home_camera_moves_by_screen_shape(float aspect, float x) =>
        Assert.Equal(x, HomeAirplanePosition.CameraX(aspect, -12.2f, -16f), 2);

    /// <summary>
    /// Three levels share the slider, so the value is doubled and rounded: 0.25 gives 0.5 and goes
    /// down to 0, 0.75 gives 1.5 and goes up to 2. Rounding halves upwards would move the first row
    /// to level 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(1f, 2)]
    public void The_quality_slider_rounds_half_to_even(float value, int index) =>
        Assert.Equal(index, MenuViewSettings.QualityIndex(value));

    /// <summary>
    /// Typed out by hand, so a text newly used by the front end is checked only once its key is
    /// added here. Upper and lower case count: "loginfailinfo" and "LOGINFAIL" follow the spelling
    /// in the language files.
    /// </summary>
    static readonly string[] Keys =
    [
        "LOGINFAIL", "loginfailinfo", "RETRY", "UPDATEREQUIREDTITLE", "updaterequiredmessage", "UPDATE", "POPUPNOADS_NOT_NOW",
        "Loading1", "Loading2", "Loading3", "Loading4", "Loading5", "Loading6", "Loading7", "LOADING", "startsubtitle",
        "Maxspeed", "Range", "PILOT", "CAREER", "TRAINING", "DOGFIGHT", "VEDERUZOVAZIDI", "ACHIEVEMENTS", "AIRCRAFT", "EXIT", "exithelp",
        "HANGAR", "MISSIONS", "DESIGNER", "SETTINGS", "BACK", "START", "STEALTH", "GUN", "MAXLOADOUT", "earnpoints",
        "AIRSET", "GROUNDSET", "MIXSET", "MAX_WEAPONSET", "POINT_NEXT_WEAPONSET", "NEW_WEAPONSET", "MAX_WEAPONSET_UPGRADE",
        "AircraftNotCarrierEnabled", "LevelMissing", "dogfightinfo", "NEXT", "FLY", "GUNMODE", "SURVIVAL", "ROOKIE", "FIGHTERACE", "TOPGUN",
        "EASY", "HARD", "IMPOSSIBLE", "ENEMIES", "MAXWAVE", "WEAPONS", "ALL_WEAPONS", "MOLTIPLIER", "SYSTEM", "PROFILE", "CONTROLS",
        "AUDIO", "INFO", "QUALITY", "Details Low", "Details Medium", "Details Full", "LANGUAGE", "LANG_ENGLISH", "LANG_ITALIAN",
        "languagenextstart", "RESETSLIDE", "RESET", "resetinfo", "CANCEL", "CONFIRM", "LEADERBOARDS", "SENSITIVITY", "THROTTLEDEVICE",
        "REMAP", "SOUND", "RADIO", "MUSIC", "MUSICVOLUME", "ON", "OFF", "infocredits", "careerinfo", "RECORD",
        "POINTS", "MissionCompleted", "msg_dogfightgameover", "LEVEL_REACHED", "MISSIONBONUS", "NEWWEAPONSET", "TOTAL", "trainingnopoints",
        "MENU", "RESTART", "OK", "INTERCEPTED", "SHOOTED", "DEBRIEFING", "LIVE", "BUILD",
        "WEATHER", "DONE", "WEATHERSOURCE", "WEATHERREAL", "WEATHERRANDOM", "WEATHEROWN", "WEATHERTIME", "WEATHERDAY", "WEATHERDAWN",
        "WEATHERNIGHT", "WEATHERCLOUDS", "WEATHERFOG", "WEATHERWIND", "MOREGAMES", "moregamesnone", "DISCOVER", "RATE", "AIRTARGETS", "GROUNDTARGETS",
    ];

    [Theory]
    [InlineData("English")]
    [InlineData("Italian")]
    public void Every_text_the_front_end_names_is_in_the_table(string language)
    {
        // The key is everything before the first equals sign, so "A=b=c" gives "A". Lines starting
        // with # and lines without an equals sign are skipped, and nothing is trimmed, so a space
        // before the sign would become part of the key.
        var table = File.ReadAllLines(Path.Combine(Resources.AssetsFolder!, "Localization", language + ".txt"))
            .Where(l => l.Contains('=') && !l.StartsWith('#')).Select(l => l[..l.IndexOf('=')]).ToHashSet();
        // Comparing the missing keys with an empty list makes a failure name them.
        Assert.Equal([], Keys.Where(k => !table.Contains(k)).ToArray());
        Assert.All(Master.AchievementList, k => Assert.Contains(k, table));
    }

    // ---- Toasts ----

    MngNotifications Toasts(int size)
    {
        Master.Initialize();
        var go = new GameObject("Toasts");
        // Inactive while it is set up: the component's start-up code must not run before the size,
        // delays and prefab below are in place. Activating the object at the end lets it run.
        go.SetActive(false);
        var m = go.AddComponent<MngNotifications>();
        m.mSize = size;
        m.mSpawnDelay = 0.1f;
        m.mNextSpawnDelay = 0.5f;
        // The prefab is a function that builds a toast with the two labels and the button, so no
        // asset has to be loaded.
        m.mNotificationPrefab = parent =>
        {
            var t = new GameObject("Toast");
            t.transform.SetParent(parent, false);
            var n = t.AddComponent<Notification>();
            n.mLblTitle = new GameObject("T").AddComponent<UILabel>();
            n.mLblDescription = new GameObject("D").AddComponent<UILabel>();
            n.mBtn = t.AddComponent<UIButton>();
            return n;
        };
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void Toasts_age_upwards_and_the_fourth_pushes_the_oldest_out_for_its_text_to_come_again()
    {
        var m = Toasts(3);
        Assert.Equal(16, m.mNotificationsText.Count);
        // Each new toast takes age 1 and pushes the others up by one, so three spawns leave the
        // ages 1, 2 and 3, and 0 marks a free place.
        for (int i = 0; i < 3; i++) m.Spawn();
        Assert.Equal([1, 2, 3], m.maNotificationInSceneIndex.OrderBy(i => i).Select(i => (int)i));
        // The age array and the toast array run in parallel: the slot that holds an age is also
        // the slot of its toast. Ages are stored as short, hence the cast.
        var second = m.maNotifications[Array.IndexOf(m.maNotificationInSceneIndex, (short)2)];
        // A toast fades with age as one over its age: 1/2 here and 1/3 for the oldest below.
        Assert.Equal(0.5f, second.mLblTitle!.alpha, 3);
        var oldest = m.maNotifications[Array.IndexOf(m.maNotificationInSceneIndex, (short)3)];
        Assert.Equal(1f / 3f, oldest.mLblTitle!.alpha, 3);
        // Kept before the next spawn, which may give this toast another text.
        var pushed = oldest.mText!;
        int oldestSlot = Array.IndexOf(m.maNotifications, oldest);
        m.Spawn();
        // The pushed-out toast is the free one the newest text takes; its old text went back to the pool.
        Assert.Equal(1, m.maNotificationInSceneIndex[oldestSlot]);
        // Texts only move between the free and the used list, so the two together still hold 16.
        // The text pushed out is either free again or was drawn anew at once, which is why the
        // next check accepts both.
        Assert.Equal(16, m.mNotificationsText.Count + m.mNotificationsTextUsed.Count);
        Assert.True(m.mNotificationsText.Contains(pushed) || oldest.mText == pushed);
        Assert.Equal(3, m.mNotificationsTextUsed.Count);
        Assert.Equal(3, m.maNotificationInSceneIndex.Count(i => i > 0));
    }

    [Fact]
    public void With_fewer_texts_than_places_the_toasts_stay_unaged_and_a_click_opens_the_hangar_on_its_aircraft()
    {
        var m = Toasts(3);
        // Leaves two texts for three places. The third spawn finds none free and must change
        // nothing: the ages stay 2 and 1, with one place still at 0.
        m.mNotificationsText.RemoveRange(2, m.mNotificationsText.Count - 2);
        m.Spawn();
        m.Spawn();
        m.Spawn();
        Assert.Equal([0, 1, 2], m.maNotificationInSceneIndex.OrderBy(i => i).Select(i => (int)i));
        var toast = m.maNotifications.First(n => n.gameObject.activeSelf);
        // Set to something first, so that the null below proves the click cleared it. With a
        // scenario left in place the hangar would prepare a mission instead of just showing the
        // aircraft.
        Master.CurrentMngScenario = new MngScenario();
        toast.Airplane();
        Assert.Equal(toast.mProductID, Master.Aircraft);
        Assert.Null(Master.CurrentMngScenario);
        Assert.Equal("", Master.SelectedLevelName);
    }

    [Fact]
    public void Toasts_come_on_real_time_while_the_game_stands_still()
    {
        var m = Toasts(3);
        // At a time scale of 0 game time adds up to nothing, so a toast can appear only if its
        // delay is counted in real time.
        Time.timeScale = 0f;
        try
        {
            Frames(30);
            Assert.True(m.maNotificationInSceneIndex.Count(i => i > 0) >= 1);
        }
        finally { Time.timeScale = 1f; }
    }

    // ---- Settings ----

    MenuViewSettings OpenSettings()
    {
        SceneManager.LoadScene(MenuScene.Name);
        // The scene needs a few frames to load and start before ActiveViewMaster can be asked for
        // the settings view; the frames after that let the view itself start.
        Frames(3);
        ViewMaster.ActiveViewMaster!.LoadView("UISettings");
        Frames(2);
        return Object.FindObjectOfType<MenuViewSettings>()!;
    }

    [Fact]
    public void Leaving_the_settings_unchanged_sends_nothing_and_keeps_every_value()
    {
        // Makes the stored volume equal to the one in use, so leaving the view finds no difference
        // to report.
        PlayerPrefs.SetFloat("MusicVolume", Master.MusicVolume);
        var settings = OpenSettings();
        Assert.Equal("Profile", settings.ActivePanel!.name);
        // Drops the events sent while the menu opened, leaving only those caused by going back.
        Hub.Events.Clear();
        settings.BackClick();
        Frames(2);
        Assert.DoesNotContain(Hub.Events, e => e.StartsWith("SETTINGS", StringComparison.Ordinal));
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
    }

    [Fact]
    public void Quality_and_volume_set_by_keys_are_kept_and_the_last_panel_comes_back()
    {
        var settings = OpenSettings();
        settings.System();
        Assert.Equal("System", PlayerPrefs.GetString("LastSettings", ""));
        // A frame for the panel's sliders to start: a key must then step them once, not twice.
        Frames(2);
        // Keys act on the selected object, so the slider has to be selected before the key is
        // pressed.
        UICamera.selectedObject = settings.SldQuality!.gameObject;
        Input.PressKey(UIKey.Right);
        Frames(2);
        Assert.Equal("Details Medium", PlayerPrefs.GetString("DetailLevel", ""));
        settings.Audio();
        Frames(2);
        UICamera.selectedObject = settings.SldMusicVolume!.gameObject;
        // The volume is compared with its own earlier value because one key press moves it by a
        // step of 0.125, wherever it started.
        float before = settings.SldMusicVolume.value;
        Input.PressKey(UIKey.Right);
        Frames(2);
        Assert.Equal(before + 0.125f, settings.SldMusicVolume.value, 3);
        // The running volume follows the slider at once; the stored one is checked after leaving
        // the view.
        Assert.Equal(settings.SldMusicVolume.value, Master.MusicVolume, 3);
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        Assert.Equal(settings.SldMusicVolume.value, PlayerPrefs.GetFloat("MusicVolume", 0f), 3);
        Assert.Contains("SETTINGS:Audio:MusicVolume", Hub.Events);

        // The next opening shows the panel left last.
        ViewMaster.ActiveViewMaster!.LoadView("UISettings");
        Frames(1);
        Assert.Equal("Audio", settings.ActivePanel!.name);
        // A stored name that matches no panel falls back to the profile panel. The view has to be
        // left and opened again, since the name is read on opening.
        PlayerPrefs.SetString("LastSettings", "Nowhere");
        ViewMaster.ActiveViewMaster.LoadView("UIHome");
        ViewMaster.ActiveViewMaster.LoadView("UISettings");
        Assert.Equal("Profile", settings.ActivePanel!.name);
    }

    [Fact]
    public void The_language_chosen_is_stored_and_used_from_the_next_start()
    {
        var settings = OpenSettings();
        settings.System();
        string before = Localization.language;
        settings.LanguageClick();
        var chosen = PlayerPrefs.GetString(MenuViewSettings.LanguageKey, "");
        Assert.Contains(chosen, MenuViewSettings.Languages);
        // Choosing a language only stores it. The texts on screen keep theirs until FirstUse reads
        // the key at the next start, which the test imitates by calling it again.
        Assert.Equal(before, Localization.language);
        Master.FirstUse();
        Assert.Equal(chosen, Master.CurrentLanguage);
        // Removes the choice and runs FirstUse once more, so the chosen language does not linger
        // in Master for later tests.
        PlayerPrefs.DeleteKey(MenuViewSettings.LanguageKey);
        Master.FirstUse();
    }

    [Fact]
    public void A_confirmed_reset_clears_the_store_and_returns_home_a_cancelled_one_reopens_the_settings()
    {
        var settings = OpenSettings();
        PlayerPrefs.SetString("PilotName", "Maverick");
        // Pulling the slider to its end asks for the reset. Nothing is cleared until the message
        // box is confirmed, so cancelling still finds the pilot's name.
        settings.SldReset!.value = 1f;
        Frames(1);
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        var box = Object.FindObjectOfType<ViewManagerMessageBox>()!;
        box.CancelClick();
        Frames(1);
        Assert.Equal("UISettings", ViewMaster.ActiveViewManagerName);
        Assert.Equal("Maverick", PlayerPrefs.GetString("PilotName", ""));
        settings.SldReset.value = 1f;
        Frames(1);
        box.ConfirmClick();
        Frames(1);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        // Confirming brings back the default name, which shows that the reset reaches the value in
        // memory too.
        Assert.Equal("pilot", Master.Username);
        Assert.False(PlayerPrefs.HasKey("Maverick"));
        Assert.Contains("SETTINGS:System:ResetUser", Hub.Events);
    }

    /// <summary>
    /// The word "and" goes together with the spaces around it, which joins the names. A name made
    /// of separators alone becomes empty rather than being refused.
    /// </summary>
    [Theory]
    [InlineData("Tom and Jerry", "TomJerry")]
    [InlineData("50%", "50")]
    [InlineData("&%", "")]
    public void The_pilot_name_loses_the_separators(string typed, string kept) => Assert.Equal(kept, CareerSummary.FilterName(typed));

    [Fact]
    public void Every_menu_view_has_a_way_back()
    {
        SceneManager.LoadScene(MenuScene.Name);
        Frames(3);
        var master = ViewMaster.ActiveViewMaster!;
        // Both marks are stored before the views open, as the loop expects a single Escape to lead
        // straight home.
        PlayerPrefs.SetInt("InfoDogFightViewed", 1);
        PlayerPrefs.SetInt("InfoCarrerViewed", 1);
        foreach (var view in new[] { "UIAirplane", "UIDogFight", "UISettings", "UICareer" })
        {
            // A static that tells where the hangar was opened from. It is set again in each pass,
            // because home is where Escape has to lead.
            ViewManagerAirplane.SourceMenu = "UIHome";
            master.LoadView(view);
            Frames(1);
            Input.PressKey(UIKey.Escape);
            Frames(2);
            Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        }
        // The career view is opened first because the achievements lead back to it, not to home.
        master.LoadView("UICareer");
        master.LoadView("UIAchievementsLocal");
        Frames(1);
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UICareer", ViewMaster.ActiveViewManagerName);
        // On home the back key asks whether to leave the game.
        master.LoadView("UIHome");
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        AssertNoExceptions();
    }
}
