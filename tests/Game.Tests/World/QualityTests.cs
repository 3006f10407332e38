/*
 * Checks how a detail level is chosen for a device, stored in the player preferences and turned
 * into engine settings. QualitySet.Init picks and stores a level on a first run and otherwise
 * obeys the stored one; the QualityStartup component runs when its object becomes active and sets
 * the engine level or, on a Kindle's first run, stores a level before Init can. Later tests cover
 * screen size, texture tiling and the materials of airport buildings. The settings are static, so
 * tests give them a starting value that differs from the expected result wherever a change must be
 * seen.
 */
using Brazenwings.Content.Models;
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

[Collection("Engine")]
public class QualityTests : FlightHarness
{
    /// <summary>
    /// Field initialisers run before the base constructor, so these values are read before the
    /// harness sets anything up. The test runner makes a new instance for each case, which gives
    /// each its own snapshot.
    /// </summary>
    readonly string savedModel = SystemInfo.deviceModel;
    readonly int savedProcessors = SystemInfo.processorCount;
    readonly float savedDpi = Screen.dpi;
    readonly QualitySet.QualityLevel savedPopup = QualitySet.PopupBGEffectLevel;

    /// <summary>
    /// The device, screen and popup values go back before the base class tears down the scene, so
    /// that tests run later do not inherit a pretended device.
    /// </summary>
    public override void Dispose()
    {
        SystemInfo.deviceModel = savedModel;
        SystemInfo.processorCount = savedProcessors;
        Screen.dpi = savedDpi;
        QualitySet.PopupBGEffectLevel = savedPopup;
        QualitySet.forceMemoryRelease = false;
        base.Dispose();
    }

    /// <summary>A device by model, processors and screen density (the harness's screen is 1024 pixels wide).</summary>
    static void Device(string model, int processors, bool tablet)
    {
        SystemInfo.deviceModel = model;
        SystemInfo.processorCount = processors;
        // Density decides the apparent size: 1024 pixels at 96 dpi are about 10.7 inches wide, a
        // tablet, and at 400 dpi about 2.6 inches, a phone.
        Screen.dpi = tablet ? 96f : 400f;
        Master.Market = eMarket.GOOGLE;
    }

    /// <summary>
    /// The default "(none)" makes a missing key visible in a failed comparison.
    /// </summary>
    static string Stored => PlayerPrefs.GetString(QualitySet.DetailLevelKey, "(none)");

    /// <summary>
    /// The model name outranks the processor count: KFOT gets low detail with four processors, and
    /// KFAPWI full detail with one. For other phones, four processors give full, three medium and
    /// one low, while a tablet with one still gets medium.
    /// </summary>
    [Theory]
    [InlineData("Kindle Fire HD (KFOT)", 4, false, "Details Low")]
    [InlineData("KFAPWI", 1, false, "Details Full")]
    [InlineData("Pixel 7", 4, false, "Details Full")]
    [InlineData("Pixel 7", 3, false, "Details Medium")]
    [InlineData("Tab A", 1, true, "Details Medium")]
    [InlineData("Moto E", 1, false, "Details Low")]
    public void A_first_run_stores_the_detail_level_of_the_device(string model, int processors, bool tablet, string expected)
    {
        Device(model, processors, tablet);
        QualitySet.Init();
        Assert.Equal(expected, Stored);
    }

    [Theory]
    [InlineData("Details Low", true, QualitySet.QualityLevel.LOW)]
    [InlineData("Details Medium", true, QualitySet.QualityLevel.LOW)]
    [InlineData("Details Full", false, QualitySet.QualityLevel.LOW)]
    [InlineData("Details Ultra", false, QualitySet.QualityLevel.HIGH)]
    public void The_stored_level_sets_the_flags_and_init_holds_the_engine_at_the_global_level(string stored, bool release,
        QualitySet.QualityLevel popup)
    {
        Device("PC", 8, true);
        PlayerPrefs.SetString(QualitySet.DetailLevelKey, stored);
        // Set high beforehand so that a low value afterwards must come from Init; only the Ultra
        // case leaves it high.
        QualitySet.PopupBGEffectLevel = QualitySet.QualityLevel.HIGH;
        QualitySet.GlobalLevel = 3;
        QualitySettings.SetQualityLevel(3);
        Application.targetFrameRate = -1;

        QualitySet.Init();

        Assert.Equal(release, QualitySet.forceMemoryRelease);
        Assert.Equal(popup, QualitySet.PopupBGEffectLevel);
        // The engine level ends at 0 for all four stored levels, Ultra included, so it follows the
        // global level and not the stored text.
        Assert.Equal(0, QualitySet.GlobalLevel);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(stored, Stored);
    }

    [Fact]
    public void Outside_the_two_stores_init_only_resets_the_flags()
    {
        Device("KFOT", 1, false);
        // Has to follow Device, which sets the market to GOOGLE. The device itself would get a
        // stored level there, so the missing key below is due to the market alone.
        Master.Market = eMarket.WIN;
        QualitySet.forceMemoryRelease = true;
        QualitySet.PopupBGEffectLevel = QualitySet.QualityLevel.HIGH;
        QualitySettings.SetQualityLevel(2);

        QualitySet.Init();

        Assert.False(QualitySet.forceMemoryRelease);
        Assert.Equal(QualitySet.QualityLevel.HIGH, QualitySet.PopupBGEffectLevel);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.False(PlayerPrefs.HasKey(QualitySet.DetailLevelKey));
    }

    [Fact]
    public void On_a_kindle_the_start_up_stores_full_detail_first_and_init_then_keeps_it()
    {
        // Init alone would store low detail for this model. The start-up component writes full
        // detail first, and Init then finds a stored level and does not choose again.
        Device("KFOT", 2, false);
        QualitySettings.SetQualityLevel(3);
        var go = new GameObject("QualityStartup");
        go.AddComponent<QualityStartup>();
        Assert.Equal("Details Full", Stored);
        // The first-run store stops there: the engine level waits for the next start.
        Assert.Equal(3, QualitySettings.GetQualityLevel());

        QualitySet.Init();
        Assert.Equal("Details Full", Stored);
        Assert.False(QualitySet.forceMemoryRelease);
    }

    [Theory]
    [InlineData("Details Low", false, 0)]
    [InlineData("Details Ultra", false, 3)]
    [InlineData("Details Low", true, 2)]
    public void The_start_up_sets_the_engine_level_and_forced_quality_wins(string stored, bool force, int expected)
    {
        PlayerPrefs.SetString(QualitySet.DetailLevelKey, stored);
        Master.UseRealtimeShadows = true;
        // Level 1 is not among the expected results 0, 3 and 2, so an untouched level cannot pass.
        QualitySettings.SetQualityLevel(1);
        var go = new GameObject("QualityStartup");
        // The object is inactive while the component is added, which holds back its start-up code
        // until ForceQuality is set. On an active object the code would run inside AddComponent
        // and miss the flag.
        go.SetActive(false);
        go.AddComponent<QualityStartup>().ForceQuality = force;
        go.SetActive(true);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        // Shadows begin switched on, so only the low level without forcing turns them off.
        Assert.Equal(stored == "Details Ultra" || force, Master.UseRealtimeShadows);
    }

    /// <summary>
    /// The code is the width over the height times 100, cut to a whole number: 2560 / 1440 gives
    /// 177 and 2340 / 1080 gives 216. The pair 0, 0 means that no reduction is expected, either
    /// because the size is already standard or because the shape is neither of the two.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 177, 1920, 1080)]
    [InlineData(1920, 1080, 177, 0, 0)]
    [InlineData(2048, 1536, 133, 1024, 768)]
    [InlineData(2340, 1080, 216, 0, 0)]
    public void Very_high_screens_of_the_two_shapes_come_down_to_the_standard_size(int w, int h, int code, int toW, int toH)
    {
        Assert.Equal(code, QualitySet.AspectCode(w, h));
        Assert.Equal(toW == 0 ? null : (toW, toH), QualitySet.ReducedResolution(w, h));
    }

    [Fact]
    public void A_desktop_keeps_its_window_through_init()
    {
        Device("PC", 8, true);
        // This is a size that ReducedResolution would bring down to 1920 by 1080, so keeping it
        // shows that Init leaves a desktop out.
        Screen.SetResolution(2560, 1440, false);
        QualitySet.Init();
        Assert.Equal((2560, 1440, false), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void The_tiling_factor_is_whole_screen_pixels_per_texel()
    {
        // The result agrees with 600 / 8 = 75 and 75 / 5 = 15.
        Assert.Equal(15f, MaterialTilingAutoScale.Factor(600, 8, 5f));
        var cam = new GameObject("Ortho").AddComponent<Camera>();
        cam.orthographicSize = 5f;
        var quad = new GameObject("Quad");
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(ModelKit.PaintShader));
        var tiling = quad.AddComponent<MaterialTilingAutoScale>();
        tiling.RefCamera = cam;
        tiling.ScaleX = 2f;
        Screen.SetResolution(800, 600, false);
        EngineLoop.Step(0.02f);
        // The screen height of 600 and the camera size of 5 give 15 again, and ScaleX doubles it
        // on the horizontal axis only. The width of 800 plays no part.
        Assert.Equal(new Vector2(30f, 15f), quad.GetComponent<MeshRenderer>()!.sharedMaterial!.GetTextureScale("_MainTex"));
    }

    [Theory]
    [InlineData("Details Low", AirportModels.BuildingLow)]
    [InlineData("Details Full", AirportModels.BuildingMedium)]
    [InlineData("Details Ultra", AirportModels.BuildingHigh)]
    public void The_flight_scene_sets_the_stored_level_and_the_airport_buildings_take_its_material(string stored, string material)
    {
        // Stored before LoadFlight, because the buildings take their material while the scene is
        // being built.
        PlayerPrefs.SetString(QualitySet.DetailLevelKey, stored);
        Resources.RegisterTemplate("Levels/QualityPHNL", () =>
        {
            var go = new GameObject("QualityPHNL");
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartLatitude = level.MapStartLatitude = 21.3187f;
            level.StartLongitude = level.MapStartLongitude = -157.9225f;
            level.StartY = 3000f;
            return go;
        });
        Master.SelectedLevelName = "QualityPHNL";
        LoadFlight();

        var buildings = TNavigator.ActiveNavigator!.InstantiatedElements.Where(o => o)
            .SelectMany(o => o.GetComponentsInChildren<MaterialQualityLoader>(true)).ToList();
        // The loops below would pass without checking anything if no building had been placed.
        Assert.NotEmpty(buildings);
        foreach (var b in buildings)
            foreach (var r in b.GetComponentsInChildren<Renderer>(true))
                Assert.Equal(material, r.sharedMaterial!.name);
    }
}
