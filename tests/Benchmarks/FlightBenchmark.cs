using BenchmarkDotNet.Attributes;
using Brazenwings.Content.Aircraft;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// One simulated hour of one aircraft (an F18 at cruise over the sea plane) in real engine frames of 0.02 s,
/// one physics step each. Target: at least 100 times faster than real time, so one call within 36 s.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class FlightBenchmark
{
    const float Frame = 0.02f;
    const int FramesPerHour = 180000;
    string? home;
    Aircraft? aircraft;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        home = Path.Combine(Path.GetTempPath(), "bw-flight-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
        AircraftTemplates.RegisterAll();
    }

    [IterationSetup]
    public void StartFlight()
    {
        EngineLoop.Reset();
        Master.GameState = eGameState.PLAYING;
        Master.InputKeyboard = true;
        var sea = new GameObject("Ocean") { layer = 15 };
        sea.transform.position = new Vector3(0f, -5f, 0f);
        sea.AddComponent<BoxCollider>().size = new Vector3(2000000f, 10f, 2000000f);

        var tuning = AircraftTunings.For("F18");
        var template = Resources.Load<GameObject>("Aircrafts/F18/Aircraft")!;
        var go = (GameObject)Object.Instantiate(template, new Vector3(0f, tuning.CruiseAltitudeM, 0f), Quaternion.identity);
        aircraft = go.GetComponent<Aircraft>()!;
        aircraft.Stato = eAereoState.INVOLO;
        aircraft.Velocita = tuning.CruiseSpeedMs;
        aircraft.SetFlaps(0f);
        aircraft.SetPotenza(tuning.CruiseThrottle);
    }

    [Benchmark]
    public float OneSimulatedHour()
    {
        for (var i = 0; i < FramesPerHour; i++) EngineLoop.Step(Frame);
        return aircraft!.FuelLeft;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        PlayerPrefs.Close();
        if (home is not null) try { Directory.Delete(home, true); } catch (IOException) { }
    }
}
