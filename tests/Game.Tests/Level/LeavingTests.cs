/*
 * Checks where the flight's buttons lead, and how the calibration gauge and the typed briefing
 * behave over time. LeavingTests swaps the static scene loader for one that only records names, so
 * a click changes Master's selection while the flight stays loaded. GaugeAndBriefingTests builds
 * bare objects and steps the engine without a flight.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class LeavingTests : FlightHarness
{
    readonly List<string> loaded = [];
    readonly Action<string> loader;

    public LeavingTests()
    {
        loader = GUIManager.SceneLoader;
        GUIManager.SceneLoader = loaded.Add;
    }

    public override void Dispose()
    {
        // The loader is static and would go on filling this test's list in later tests. xUnit
        // creates and disposes an instance for each test case, so the swap and this line pair up.
        GUIManager.SceneLoader = loader;
        base.Dispose();
    }

    [Theory]
    [InlineData("Mission00", "menu", "Mission00", "UIHome")]
    [InlineData("Mission01", "level1", "Mission02", "")]
    [InlineData("Mission04", "level1", "Mission05", "")]
    [InlineData("Mission05", "menu", "Mission05", "UIMissions")]
    [InlineData("Live", "menu", "Live", "UILive")]
    [InlineData("Other", null, "Other", "")]
    public void The_next_button_follows_the_tutorial_chain(string level, string? scene, string next, string menu)
    {
        UseLevel("TestNext", 1500f, 200f, 0.7f);
        LoadFlight();
        Master.SelectedLevelName = level;
        Master.ActiveMenu = "";
        Gui.NextClick();
        Assert.Equal(scene is null ? [] : [scene], loaded);
        Assert.Equal(next, Master.SelectedLevelName);
        Assert.Equal(menu, Master.ActiveMenu);
        Assert.Equal(level == "Mission05" ? 1 : 0, PlayerPrefs.GetInt("InfoMissionsViewed", 0));
    }

    [Fact]
    public void Home_and_restart_leave_the_flight_for_the_menu_and_the_same_scene()
    {
        UseLevel("TestHome", 1500f, 200f, 0.7f);
        LoadFlight();
        // Stopped by hand first, so that the 1 below can only come from the restart.
        Time.timeScale = 0f;
        Gui.RestartClick();
        Assert.Equal(1f, Time.timeScale);
        Gui.HomeClick();
        Assert.Equal(["level1", "menu"], loaded);
    }
}

[Collection("Engine")]
public class GaugeAndBriefingTests : FlightHarness
{
    /// <summary>
    /// The pitch maps from -90..90 to 0..1 and is clamped: 0 gives 0.5, while 135 would give 1.25
    /// and shows 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(90f, 1f)]
    [InlineData(-90f, 0f)]
    [InlineData(135f, 1f)]
    public void The_calibration_gauge_follows_the_device_pitch_on_real_time(float pitch, float shown)
    {
        var previous = Calibrate.DevicePitch;
        Calibrate.DevicePitch = () => pitch;
        try
        {
            var gauge = new GameObject("Gauge").AddComponent<Calibrate>();
            Time.timeScale = 0f;
            Fly(3f, 0.05f);
            Assert.Equal(shown, gauge.pitch, 0.01f);
            Assert.Equal(shown * 0.85f, gauge.transform.localScale.y, 0.01f);
            // For a bar of unit height this keeps the lower end at -0.43 while the scale grows: at
            // 0.5 the height is 0.425 and the centre -0.2175.
            Assert.Equal((1f - 0.85f * shown) * -0.5f + 0.07f, gauge.transform.localPosition.y, 0.01f);
        }
        finally
        {
            Calibrate.DevicePitch = previous;
        }
    }

    [Fact]
    public void A_briefing_of_two_texts_types_the_second_on_a_new_line_after_a_pause()
    {
        var go = new GameObject("Briefing");
        go.AddComponent<UILabel>().fontSize = 10;
        var intro = go.AddComponent<IntroMessage>();
        intro.DisplayMessage(["abcd", "efgh"], 20f);
        var label = go.GetComponent<UILabel>()!;

        // Added up, the checks fall at 1.02, 1.22, 2.72, 3.72 and 4.22 s: the first text is
        // complete by 1.22 s and the second begins between 2.72 and 3.72 s.
        Fly(1.02f, 0.02f);
        Assert.True(label.enabled);
        Fly(0.2f, 0.02f);
        Assert.Equal("abcd", label.text);
        Fly(1.5f, 0.02f);
        Assert.Equal("abcd", label.text);
        Fly(1f, 0.02f);
        Assert.StartsWith("abcd\ne", label.text);
        Fly(0.5f, 0.02f);
        Assert.Equal("abcd\nefgh", label.text);
    }
}
