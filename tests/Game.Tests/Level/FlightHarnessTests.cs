namespace Brazenwings.Game.Tests.Level;

/// <summary>The flight harness keeps each test's flight apart from what the tests before it left behind.</summary>
[Collection("Engine")]
public class FlightHarnessTests
{
    sealed class Probe : FlightHarness
    {
        public static void StartFreeFlight()
        {
            UseLevel("HarnessProbe", 1500f, 200f, 0.7f, at: OpenSea);
            LoadFlight();
            Fly(0.5f, 0.02f);
        }

        public static (bool full, bool simulation) FlightControlMode => (Level.ControlModeFull, Level.ControlModeSimulation);
    }

    [Fact]
    public void A_flight_starts_on_the_default_settings_whatever_the_tests_before_it_stored()
    {
        // One flight changes the settings in its own store...
        using (new Probe())
        {
            Master.ControlModeFull = true;
            Master.ControlModeSimulation = true;
            Master.isThrottleDeviceAttached = true;
            Master.Sensitivity = 0.9f;
        }
        // ...and a test without a store of its own writes them into the process's user folder.
        PlayerPrefs.SetString("ControlModeFull", "1");
        PlayerPrefs.SetString("ControlModeSimulation", "1");
        PlayerPrefs.SetInt("IsThrottleDeviceAttached", 1);
        PlayerPrefs.SetFloat("Sensitivity", 0.9f);
        try
        {
            using var next = new Probe();
            Assert.Equal((false, false, false, 0.5f),
                (Master.ControlModeFull, Master.ControlModeSimulation, Master.isThrottleDeviceAttached, Master.Sensitivity));
            Probe.StartFreeFlight();
            Assert.Equal((false, false), Probe.FlightControlMode);
            Assert.False(Master.isThrottleDeviceAttached);
        }
        finally
        {
            foreach (var key in new[] { "ControlModeFull", "ControlModeSimulation", "IsThrottleDeviceAttached", "Sensitivity" }) PlayerPrefs.DeleteKey(key);
            EngineLoop.Reset();
        }
    }
}
