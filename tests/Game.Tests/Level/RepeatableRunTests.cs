/*
 * Checks that a flight can be repeated exactly and that EngineLoop.Reset clears what a test leaves
 * behind. The first test flies the same level twice and compares weather and position; the second
 * disturbs Master's static state and expects the starting values back.
 */
namespace Brazenwings.Game.Tests.Level;

/// <summary>Flights repeat under a chosen seed, and the engine's reset leaves nothing of one test to the next.</summary>
[Collection("Engine")]
public class RepeatableRunTests : FlightHarness
{
    static (float wind, float direction, float gusts, float fog, float clouds) Drawn()
    {
        var w = WeatherSet.ActiveWeatherSet ?? throw new InvalidOperationException("no weather");
        return (w.Wind, w.WindDirection, w.WindStrenght, w.Fog, w.CloudsHeight);
    }

    [Fact]
    public void A_seed_chosen_before_the_flight_loads_gives_the_same_weather_and_flight_again()
    {
        UseLevel("TestSeed", 1500f, 200f, 0.7f);
        LoadFlight();
        Fly(3f);
        var first = (Drawn(), Level.Weather!.Name, Plane.transform.position);

        // Seeded before loading, since the load draws the weather. Only the second flight is
        // seeded here, so the test passes only if the first began from this same seed.
        Random.InitState(20261226);
        LoadFlight();
        Fly(3f);
        var second = (Drawn(), Level.Weather!.Name, Plane.transform.position);

        Assert.Equal(first, second);
    }

    [Fact]
    public void The_engines_reset_brings_the_hubs_run_time_state_back_to_a_fresh_start()
    {
        UseLevel("TestFresh", 1500f, 200f, 0.7f);
        LoadFlight();
        var keyboard = Master.InputKeyboard;
        // Flipped rather than set, so it differs from the starting value on either platform.
        Master.InputKeyboard = !keyboard;
        Master.controlModeSimulation = true;
        Master.Paused = true;
        Master.SelectedLevelName = "elsewhere";

        EngineLoop.Reset();

        Assert.Equal(keyboard, Master.InputKeyboard);
        Assert.Equal(!Master.IsMobile, Master.InputKeyboard);
        Assert.False(Master.ControlModeSimulation);
        Assert.False(Master.Paused);
        Assert.Equal(eGameState.MENU, Master.GameState);
        Assert.Equal("", Master.SelectedLevelName);
        // The reset drops the seed too, so a later run has to choose its own.
        Assert.False(Random.IsSeeded);
    }
}
