/*
 * Checks Master, the static hub: what FirstUse reads from and writes to PlayerPrefs, how its
 * settings behave when set, and how they reach the screen, the audio and the running level.
 * HubTests replaces the platform hooks with fixed answers and recording lists, then calls
 * FirstUse, which has to come before settings are read because it loads them. A second FirstUse in
 * a test stands for the next start of the game. The smaller classes cover object lookup by name, a
 * start over the packaged data with no logged errors, and audio through the hooks they leave in
 * place.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.Data;

/// <summary>The hub's start-up, stored settings and run-time flags.</summary>
[Collection("Engine")]
public class HubTests : IDisposable
{
    readonly List<float> soundVolumes = [];
    readonly List<bool> neverSleep = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so these keep the hooks as they were
    /// before the constructor replaces them.
    /// </summary>
    readonly Func<string> language = HubPlatform.SystemLanguage, version = HubPlatform.ApplicationVersion;
    readonly Action<float> sound = HubPlatform.SetSoundVolume;
    readonly Action<bool> sleep = HubPlatform.SetNeverSleep;

    public HubTests()
    {
        TestStore.Fresh();
        HubPlatform.SystemLanguage = () => "English";
        HubPlatform.ApplicationVersion = () => "2.0.0";
        HubPlatform.SetSoundVolume = soundVolumes.Add;
        HubPlatform.SetNeverSleep = neverSleep.Add;
    }

    /// <summary>
    /// The hooks go back first and FirstUse runs after them, so that Master's static state is
    /// rebuilt from the restored platform answers.
    /// </summary>
    public void Dispose()
    {
        (HubPlatform.SystemLanguage, HubPlatform.ApplicationVersion) = (language, version);
        (HubPlatform.SetSoundVolume, HubPlatform.SetNeverSleep) = (sound, sleep);
        Master.FirstUse();
    }

    /// <summary>
    /// Portuguese selects the Brazilian texts but leaves both cultures at en-US, so numbers keep
    /// the decimal point.
    /// </summary>
    [Fact]
    public void A_first_start_in_portuguese_seeds_the_store_and_keeps_english_numbers()
    {
        HubPlatform.SystemLanguage = () => "Portuguese";
        Master.FirstUse();
        Assert.Equal("Brazilian", Master.CurrentLanguage);
        Assert.Equal("en-US", Master.AppCulture.Name);
        Assert.Equal("en-US", Master.SysCulture.Name);
        // The date is kept as text holding a whole number, hence the parse with the invariant
        // culture.
        Assert.True(long.Parse(PlayerPrefs.GetString("FirstExecDate"), CultureInfo.InvariantCulture) > 0);
        Assert.Equal("2.0.0", PlayerPrefs.GetString("Version"));
        Assert.Equal("F18", PlayerPrefs.GetString("Aircraft"));
        Assert.Equal("day", PlayerPrefs.GetString("weathertime"));
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("weatherclouds"));
        Assert.True(PlayerPrefs.HasKey("weatherfog") && PlayerPrefs.HasKey("weatherwind"));
        Assert.Equal("1", PlayerPrefs.GetString("TutorialOnStart"));
        Assert.Equal("1", PlayerPrefs.GetString("AudioRadioEnabled"));
        Assert.Equal("Tutorial1", PlayerPrefs.GetString("SelectedTutorial"));
        Assert.True(PlayerPrefs.HasKey("scenarios300"));
        Assert.Equal(6, Master.TrainingLevelReached);
        Assert.Equal("pilot", Master.Username);
    }

    /// <summary>
    /// Language and culture are chosen separately: Japanese has its own texts but en-US numbers,
    /// and Chinese falls back to English for both.
    /// </summary>
    [Theory]
    [InlineData("Italian", "Italian", "it-IT")]
    [InlineData("German", "German", "de-DE")]
    [InlineData("French", "French", "fr-FR")]
    [InlineData("Spanish", "Spanish", "es-ES")]
    [InlineData("Japanese", "Japanese", "en-US")]
    [InlineData("Chinese", "English", "en-US")]
    public void The_system_language_picks_the_language_and_the_display_culture(string system, string language, string culture)
    {
        HubPlatform.SystemLanguage = () => system;
        Master.FirstUse();
        Assert.Equal(language, Master.CurrentLanguage);
        Assert.Equal(culture, Master.AppCulture.Name);
        // The range text is built with the display culture, so the same value reads 4.0 nmi in
        // English and 4,0 nmi in Italian.
        Assert.Equal(string.Format(CultureInfo.GetCultureInfo(culture), "{0:N1} nmi", 4.0496783f), MngWeapon20.Get("A12")!.Range);
    }

    /// <summary>
    /// A stored version that differs from the running one clears the downloaded configuration,
    /// which may not suit the new version. Weather values are left as they are, and the absent
    /// weatherclouds is not filled in as on a first start.
    /// </summary>
    [Fact]
    public void After_an_upgrade_the_remote_keys_go_and_the_weather_stays()
    {
        PlayerPrefs.SetString("Version", "1.0.0");
        PlayerPrefs.SetString("Remote_Banner", "x");
        PlayerPrefs.SetString("LastDownloadConfig", "y");
        PlayerPrefs.SetString("weathertime", "night");
        Master.FirstUse();
        Assert.False(PlayerPrefs.HasKey("Remote_Banner"));
        Assert.False(PlayerPrefs.HasKey("LastDownloadConfig"));
        Assert.Equal("night", PlayerPrefs.GetString("weathertime"));
        Assert.False(PlayerPrefs.HasKey("weatherclouds"));
        Assert.Equal("2.0.0", PlayerPrefs.GetString("Version"));
    }

    [Fact]
    public void A_start_of_the_same_version_keeps_the_remote_keys()
    {
        PlayerPrefs.SetString("Version", "2.0.0");
        PlayerPrefs.SetString("Remote_Banner", "x");
        Master.FirstUse();
        Assert.True(PlayerPrefs.HasKey("Remote_Banner"));
    }

    /// <summary>
    /// FirstUse has to survive an exception from a step, because the game cannot go on without its
    /// tables. Version stays unwritten, so the failed start is not recorded as a completed one.
    /// </summary>
    [Fact]
    public void A_failing_start_up_step_still_leaves_the_aircraft_table_and_achievements_built()
    {
        HubPlatform.SystemLanguage = () => throw new InvalidOperationException("no locale service");
        Master.FirstUse();
        Assert.Equal(16, Master.Aircrafts.Count);
        Assert.Equal(16, Master.ListAircrafts.Length);
        Assert.Equal(18, Master.AchievementList.Count);
        Assert.True(PlayerPrefs.HasKey("FirstExecDate"));
        Assert.False(PlayerPrefs.HasKey("Version"));
    }

    /// <summary>
    /// A refused name is matched inside longer text and without regard to case, and the former name
    /// stays in force.
    /// </summary>
    [Theory]
    [InlineData("", "pilot", true)]
    [InlineData("Maverick", "Maverick", true)]
    [InlineData("xtolvekx", "Iceman", false)]
    [InlineData("ToLvEk", "Iceman", false)]
    public void The_pilot_name_is_stored_unless_refused(string name, string expected, bool stored)
    {
        Master.FirstUse();
        Master.Username = "Iceman";
        // Setting Iceman has just written the key. Deleting it means that its presence later can
        // come only from the assignment under test.
        PlayerPrefs.DeleteKey("PilotName");
        Master.Username = name;
        Assert.Equal(expected, Master.Username);
        Assert.Equal(stored, PlayerPrefs.HasKey("PilotName"));
    }

    [Fact]
    public void Setting_the_current_pilot_name_writes_nothing()
    {
        Master.FirstUse();
        Master.Username = "Goose";
        PlayerPrefs.DeleteKey("PilotName");
        Master.Username = "Goose";
        Assert.False(PlayerPrefs.HasKey("PilotName"));
    }

    [Fact]
    public void Music_switched_off_is_stored_as_empty_text_and_read_as_off_next_start()
    {
        Master.FirstUse();
        Master.MusicEnabled = false;
        // The default "absent" tells a stored value from a missing key.
        Assert.Equal("", PlayerPrefs.GetString("MusicEnabled", "absent"));
        Master.FirstUse();
        Assert.False(Master.MusicEnabled);
    }

    /// <summary>
    /// Sound counts as on until the store says otherwise, so a stored 0 is a change and sends
    /// volume 0, while a stored 1 changes nothing and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f })]
    [InlineData(1, new float[0])]
    public void A_stored_sound_setting_applies_the_volume_only_when_it_changes_it(int stored, float[] volumes)
    {
        PlayerPrefs.SetInt("SoundOn", stored);
        Master.FirstUse();
        Assert.Equal(stored == 1, Master.SoundOn);
        Assert.Equal(volumes, soundVolumes);
    }

    /// <summary>
    /// Levels 1 to 3 use the F keys and 4 to 6 the G keys, numbered from 1 again, so level 4 reads
    /// DOGFIGHT_G1. A missing or unreadable value gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, "DOGFIGHT_F1")]
    [InlineData(3, "DOGFIGHT_F3")]
    [InlineData(4, "DOGFIGHT_G1")]
    [InlineData(6, "DOGFIGHT_G3")]
    public void Dogfight_multipliers_read_their_keys(int level, string key)
    {
        Assert.Equal(0.5f, Master.GetDogFightMoltiplier(level));
        PlayerPrefs.SetString(key, "1.75");
        Assert.Equal(1.75f, Master.GetDogFightMoltiplier(level));
        PlayerPrefs.SetString(key, "abc");
        Assert.Equal(0.5f, Master.GetDogFightMoltiplier(level));
    }

    /// <summary>
    /// A lower or equal level neither changes the progress nor writes to the store; only 8 against
    /// 6 does both.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 6, false)]
    [InlineData(6, 6, 6, false)]
    [InlineData(6, 8, 8, true)]
    public void Unlocking_a_training_level_only_raises_it(int reached, int unlock, int expected, bool stored)
    {
        Master.FirstUse();
        Master.TrainingLevelReached = reached;
        PlayerPrefs.DeleteKey("LevelReached");
        Master.UnlockLevel(unlock);
        Assert.Equal(expected, Master.TrainingLevelReached);
        Assert.Equal(stored, PlayerPrefs.HasKey("LevelReached"));
    }

    /// <summary>
    /// Width in pixels divided by dpi gives inches: 1080 / 440 is about 2.5 and 2048 / 264 about
    /// 7.8. A dpi of 0 cannot be divided by, so the pixel width decides alone, and 1080 passes
    /// where 1023 does not.
    /// </summary>
    [Theory]
    [InlineData(1080, 440f, false)]
    [InlineData(1080, 0f, true)]
    [InlineData(1023, 0f, false)]
    [InlineData(2048, 264f, true)]
    public void A_tablet_is_at_least_five_inches_wide(int width, float dpi, bool tablet) =>
        Assert.Equal(tablet, Master.IsTabletScreen(width, dpi));

    [Fact]
    public void Pausing_twice_raises_the_event_once_and_lets_the_screen_sleep()
    {
        Master.FirstUse();
        var raised = 0;
        EventHandler handler = (sender, e) => { raised++; Assert.Null(sender); };
        Master.PausedChanged += handler;
        try
        {
            Master.Paused = true;
            Master.Paused = true;
            Assert.Equal(1, raised);
            Master.Paused = false;
            Assert.Equal(2, raised);
            // Pausing sends false and resuming sends true, once per real change. The list covers
            // everything since the constructor, so FirstUse must not touch the sleep setting
            // either.
            Assert.Equal([false, true], neverSleep);
        }
        finally { Master.PausedChanged -= handler; }
    }

    /// <summary>
    /// The tutorial flag masks Ads when it is read and does not overwrite the setting. Ads is
    /// switched off while the flag is set and is still off once the flag is cleared.
    /// </summary>
    [Fact]
    public void Ads_are_off_during_the_first_game_tutorial()
    {
        Master.FirstUse();
        Assert.True(Master.Ads);
        Master.IS_FIRST_GAME_TUTORIAL = true;
        Assert.False(Master.Ads);
        Master.Ads = false;
        Master.IS_FIRST_GAME_TUTORIAL = false;
        Assert.False(Master.Ads);
        Assert.Equal(eMarket.GOOGLE, Master.Market);
        Assert.False(Master.IsStandalone);
    }

    [Fact]
    public void Initialize_makes_every_aircraft_available_and_loads_the_packaged_level_tables()
    {
        Master.FirstUse();
        // A6 already has a table of its own, and Initialize must not replace it with the packaged
        // one: 12 points pass its threshold of 10, which gives level 2. F18 has none stored and
        // receives the packaged text unchanged.
        PlayerPrefs.SetString("A6_weaponset", "{\"levels\":[{\"Level\":0,\"pointsNeeded\":0},{\"Level\":1,\"pointsNeeded\":10}]}");
        PlayerPrefs.SetInt("A6_currentPoints", 12);
        Master.Initialize();
        Assert.Equal(Master.Aircrafts, Master.AircraftsAvailable);
        Assert.Equal(13, MngAircraftLevel.Get("F18")!.WeaponSets!.levels.Length);
        Assert.Equal(File.ReadAllText(Packaged.Path("Json/F18_weaponset.txt")), PlayerPrefs.GetString("F18_weaponset"));
        Assert.Equal(2, MngAircraftLevel.Get("A6")!.CurrentLevel);
    }

    [Fact]
    public void Settings_load_from_the_store_and_reset_to_defaults()
    {
        Master.FirstUse();
        Master.Sensitivity = 0.8f;
        Master.CameraView = 2;
        Master.ControlModeFull = true;
        Master.LandingPathEnabled = false;
        Master.Record = 7;
        Master.ServerIP = "10.0.0.2";
        Master.isThrottleDeviceAttached = true;
        Assert.Equal("1", PlayerPrefs.GetString("ControlModeFull"));
        Assert.Equal("0", PlayerPrefs.GetString("LandingPathEnabled"));
        // The second start has to bring back the values just set, including the flags stored as
        // the texts 1 and 0.
        Master.FirstUse();
        Assert.Equal((0.8f, 2, true, false, 7, "10.0.0.2", true),
            (Master.Sensitivity, Master.CameraView, Master.ControlModeFull, Master.LandingPathEnabled, Master.Record, Master.ServerIP, Master.isThrottleDeviceAttached));
        Master.ResetPrefs();
        Assert.Equal((0.5f, 0, false, true, 0, ""), (Master.Sensitivity, Master.CameraView, Master.ControlModeFull, Master.LandingPathEnabled, Master.Record, Master.ServerIP));
        Assert.Equal("Tutorial1", PlayerPrefs.GetString("SelectedTutorial"));
    }

    [Fact]
    public void The_camera_view_reaches_the_running_level()
    {
        Master.FirstUse();
        var applied = new List<int>();
        Master.ApplyCameraViewToLevel = applied.Add;
        try
        {
            Master.CameraView = 3;
            // Repeating the same value must not reach the level again, so one call is expected.
            // The view has to differ from 3 beforehand, which the fresh store ensures.
            Master.CameraView = 3;
            Assert.Equal([3], applied);
        }
        finally { Master.ApplyCameraViewToLevel = null; }
    }

    /// <summary>
    /// With a culture that uses a decimal comma, such as German, a plain parse would take the point
    /// as a group separator and read 15.
    /// </summary>
    [Fact]
    public void Invariant_numbers_parse_the_same_on_every_device() =>
        Assert.Equal(1.5f, Master.floatParseInv("1.5"));
}

/// <summary>Finding objects by name under a container.</summary>
[Collection("Engine")]
public class HubFindTests
{
    public HubFindTests() => TestStore.Fresh();

    /// <summary>
    /// Root holds A and then a Target, and A holds an inactive Target. Depth-first order enters A
    /// before moving on to its sibling, so the deeper object is found; a search level by level
    /// would return the other one.
    /// </summary>
    [Fact]
    public void FindGO_searches_depth_first_including_the_container_and_inactive_objects()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A");
        a.transform.SetParent(root.transform);
        var deep = new GameObject("Target");
        deep.transform.SetParent(a.transform);
        deep.SetActive(false);
        var later = new GameObject("Target");
        later.transform.SetParent(root.transform);

        Assert.Same(deep, Master.FindGO(root, "Target"));
        Assert.Same(root, Master.FindGO(root, "Root"));
        Assert.Same(deep.transform, Master.FindGO(root.transform, "Target"));
        Assert.Null(Master.FindGO(root, "Nobody"));
        // The cast selects the GameObject overload, since a bare null would fit the Transform one
        // too.
        Assert.Null(Master.FindGO((GameObject?)null, "Root"));
    }

    [Fact]
    public void FindInChildrens_looks_only_at_direct_children()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A");
        a.transform.SetParent(root.transform);
        var grandchild = new GameObject("B");
        grandchild.transform.SetParent(a.transform);
        Assert.Same(a.transform, Master.FindInChildrens(root.transform, "A"));
        Assert.Null(Master.FindInChildrens(root.transform, "B"));
    }
}

/// <summary>The hub's start over the real packaged data logs no error.</summary>
[Collection("Engine")]
public class HubPackagedDataTests
{
    [Fact]
    public void A_first_start_and_login_over_the_packaged_data_log_no_error()
    {
        TestStore.Fresh();
        var errors = new List<string>();
        // Warnings and plain messages are let through; only errors and exceptions count.
        Debug.LogSink sink = (type, message, _) => { if (type is LogType.Error or LogType.Exception) errors.Add(message); };
        Debug.AddSink(sink);
        try
        {
            Master.FirstUse();
            Master.Initialize();
            // The lists are read while the sink is still attached, so that errors logged by
            // reading them are caught too.
            Assert.NotEmpty(MngSpecialScenarios.Scenarios);
            Assert.True(MngBaseScenariosList.GetScenariosFromJson(PlayerPrefs.GetString("scenarios300")).Count >= 40);
        }
        finally { Debug.RemoveSink(sink); }
        Assert.Empty(errors);
        Assert.All(Master.ListAircrafts, id => Assert.Equal(13, MngAircraftLevel.Get(id)!.WeaponSets!.levels.Length));
    }
}

/// <summary>The hub's sound settings reach the engine's audio.</summary>
[Collection("Engine")]
public class HubAudioTests
{
    public HubAudioTests() => TestStore.Fresh();

    /// <summary>
    /// Switching music off sets the source to 0 but keeps the chosen volume, so switching it on
    /// again restores 0.7.
    /// </summary>
    [Fact]
    public void The_music_object_plays_at_the_music_volume_only_while_music_is_on()
    {
        Master.FirstUse();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        Master.MusicVolume = 0.7f;
        Assert.Equal(0.7f, source.volume);
        Master.MusicEnabled = false;
        Assert.Equal(0f, source.volume);
        Master.MusicEnabled = true;
        Assert.Equal(0.7f, source.volume);
    }

    /// <summary>
    /// There is no assertion: the test passes when the call returns without throwing.
    /// </summary>
    [Fact]
    public void Without_a_music_object_setting_the_volume_does_nothing() => Master.SetMusicVolume();

    [Fact]
    public void Stored_sound_off_silences_the_listener_at_start()
    {
        // The listener starts at full volume, so the 0 after FirstUse must come from the stored
        // setting.
        AudioListener.volume = 1f;
        PlayerPrefs.SetInt("SoundOn", 0);
        Master.FirstUse();
        Assert.Equal(0f, AudioListener.volume);
        Master.SoundOn = true;
        Assert.Equal(1f, AudioListener.volume);
        // SetSoundOff silences the running game without saving that: SoundOn reads false, but the
        // store keeps the 1 written by the assignment above, so the next start has sound again.
        Master.SetSoundOff();
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(Master.SoundOn);
        Assert.Equal(1, PlayerPrefs.GetInt("SoundOn"));
        // The listener volume is static and would otherwise stay at 0 for the tests that follow.
        AudioListener.volume = 1f;
    }
}
