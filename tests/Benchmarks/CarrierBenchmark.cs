using BenchmarkDotNet.Attributes;
using Brazenwings.Content.Aircraft;
using Brazenwings.Content.Models;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// One engine frame of 0.02 s (one physics step) with the carrier group steaming and pitching (both deck
/// colliders, four wires), an F18 landed on its deck, standing on its wheels as the ship carries it, and the
/// battleship sailing and rocking nearby.
/// Target: median at most 2 ms.
/// </summary>
[MemoryDiagnoser]
public class CarrierBenchmark
{
    string? home;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        EngineLoop.Reset();
        home = Path.Combine(Path.GetTempPath(), "bw-carrier-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
        AircraftTemplates.RegisterAll();
        CarrierModel.RegisterTemplates();
        Brazenwings.Content.Elements.ElementTemplates.RegisterAll();
        Master.GameState = eGameState.PLAYING;
        var sea = new GameObject("Ocean") { layer = 15 };
        sea.transform.position = new Vector3(0f, -5f, 0f);
        sea.AddComponent<BoxCollider>().size = new Vector3(400000f, 10f, 400000f);
        var group = (GameObject)Object.Instantiate(Resources.Load<GameObject>(CarrierModel.GroupPath)!);
        var carrier = group.transform.Find(CarrierModel.CarrierName)!.gameObject;
        Object.Instantiate(Resources.Load<GameObject>("Elements/SHP")!, new Vector3(1500f, 0f, 800f), Quaternion.identity);
        var go = (GameObject)Object.Instantiate(Resources.Load<GameObject>("Aircrafts/F18/Aircraft")!, new Vector3(0f, 3000f, 0f), Quaternion.identity);
        var a = go.GetComponent<Aircraft>()!;
        a.Stato = eAereoState.INVOLO;
        EngineLoop.Step(0.02f);
        a.SetActiveCarrier(carrier);
        a.SetLancioPronto();
        a.Stato = eAereoState.APPONTATO;
        a.Approntamento = float.PositiveInfinity;
        for (var i = 0; i < 100; i++) EngineLoop.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        Master.GameState = eGameState.MENU;
        PlayerPrefs.Reset(null);
        if (home is not null) try { Directory.Delete(home, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => EngineLoop.Step(0.02f);
}
