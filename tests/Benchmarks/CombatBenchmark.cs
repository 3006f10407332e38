using BenchmarkDotNet.Attributes;
using Brazenwings.Content;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// One frame of 0.02 s (one physics step) of a fight on the real flight scene: 200 gun rounds, 20 missiles,
/// 30 enemy fighters and 50 ground targets around the player. Target: logic and physics within 3 ms,
/// and no allocation per round (read the allocation column).
/// </summary>
[MemoryDiagnoser]
// Each iteration flies 25 frames of a freshly built fight: run on, the fight would be over (enemies down or the
// player shot down) long before the measurement ends, and an empty sky measures nothing.
[SimpleJob(launchCount: 1, warmupCount: 15, iterationCount: 15, invocationCount: 25)]
public class CombatBenchmark
{
    const float Frame = 0.02f;
    string? home;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        home = Path.Combine(Path.GetTempPath(), "bw-combat-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
    }

    [IterationSetup]
    public void BuildFight()
    {
        EngineLoop.Reset();
        IGameDataBackend.Current = new OfflineGameDataBackend();
        Master.Aircrafts = AircraftItem.CreateTable();
        Master.Aircraft = "F18";
        Master.Market = eMarket.WIN;
        Master.Weaponset = new MngWeaponSet20("A12", 10, "G65", 10, "");
        FreeFlightScene.Register();
        Resources.RegisterTemplate("Levels/BenchCombat", () =>
        {
            var go = new GameObject("BenchCombat");
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartY = 3000f;
            level.StartSpeed = 200f;
            level.StartPotenza = 0.8f;
            return go;
        });
        Master.SelectedLevelName = "BenchCombat";
        SceneManager.LoadScene(Level1Scene.Name);
        EngineLoop.Step(Frame);
        var level = Level.ActiveLevel!;
        var plane = level.ActiveAircraft!.transform.position;
        string[] ground = ["SAM", "GUN", "TNK", "OIL", "RDR"];
        for (int i = 0; i < 50; i++)
            Object.Instantiate(Resources.Load<GameObject>("Elements/" + ground[i % ground.Length])!,
                new Vector3(plane.x + (i % 10 - 5) * 1500f, 0f, plane.z + (i / 10) * 1500f + 3000f), Quaternion.identity);
        string[] air = ["F18", "F16", "M29"];
        for (int i = 0; i < 30; i++)
            Object.Instantiate(Resources.Load<GameObject>("Elements/" + air[i % 3])!,
                new Vector3(plane.x + (i % 6 - 3) * 2000f, 3000f, plane.z + (i / 6) * 2000f - 6000f), Quaternion.identity);
        Level.ActiveLevel!.SetWeapon("A12_Master(Clone)");
        for (int i = 0; i < 10; i++) Level.ActiveLevel.ActiveAircraftWeapon!.FireStart();
        Level.ActiveLevel.SetWeapon("G65_Master(Clone)");
        for (int i = 0; i < 10; i++) Level.ActiveLevel.ActiveAircraftWeapon!.FireStart();
        var bullet = Resources.Load<GameObject>("Weapons/Bullet")!;
        for (int i = 0; i < 200; i++)
        {
            var go = Object.Instantiate(bullet, plane + new Vector3((i % 20 - 10) * 5f, (i / 20) * 5f, 30f), Quaternion.identity);
            var b = go.GetComponent<Bullet>()!;
            b.LifeTime = 1000f;
            b.Launch("");
        }
        EngineLoop.Step(Frame);
        // The build's garbage is collected here, not in the middle of the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public void OneFrameOfAFight() => EngineLoop.Step(Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        PlayerPrefs.Close();
        if (home is not null) try { Directory.Delete(home, true); } catch (IOException) { }
    }
}
