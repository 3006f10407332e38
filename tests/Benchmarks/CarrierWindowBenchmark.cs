using System.Diagnostics;
using System.Globalization;
using Brazenwings.Content;
using Brazenwings.Content.Models;
using Brazenwings.Desktop;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// The carrier cycle in the game's own window from the chase view: the F18 is shot off the catapult (steam,
/// smoke and trails), climbs out for 4 s, is put over the deck at the end of an approach, catches a wire and is
/// back on the catapult 3 s later; ten such cycles, then one more shot and an explosion in the climb-out. Each frame's time is taken around the whole frame (the loop runs uncapped)
/// and counted in its phase: the launch (the shot and 4 s of climb-out), the trap (touch-down to the next shot), the explosion
/// (5 s from the blast). Resident memory and the managed heap are read on the catapult after every cycle.
/// Run by hand: tools/bench-carrier.sh
/// </summary>
public static class CarrierWindowBenchmark
{
    public const string Argument = "carrier-window";
    const string SceneName = "bench-carrier";

    public static int Run(string[] args)
    {
        var report = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "bw-carrier-bench.txt");
        return WindowBench.Run("carrier", SceneName, () =>
        {
            Master.cameraView = 0;
            Master.landingPathEnabled = false;
            PlayerPrefs.SetString("LandingPathEnabled", "0");
            Master.SelectedLevelName = LevelTemplates.Carrier;
        }, () => new GameObject("BenchDriver").AddComponent<CycleDriver>().Report = report);
    }

    sealed class CycleDriver : MonoBehaviour
    {
        const int Cycles = 10;
        public string Report = "";

        enum Phase { Waiting, Launch, Trap, Explosion }

        readonly Dictionary<Phase, List<double>> frames = new() { [Phase.Launch] = [], [Phase.Trap] = [], [Phase.Explosion] = [] };
        readonly Stopwatch clock = Stopwatch.StartNew();
        Phase phase = Phase.Waiting;
        double lastFrame = -1, blastAt;
        float inState;
        eAereoState lastState;
        int cycle, bolters;
        bool finalShot, done;
        readonly List<string> memory = [];

        void Update()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (lastFrame >= 0 && frames.TryGetValue(phase, out var list)) list.Add(now - lastFrame);
            lastFrame = now;
            if (done || Level.ActiveLevel is not Level_Carrier level || level.ActiveAircraft is not { } a || !a) return;
            // The lost flight's panes may follow the blast: the explosion is timed on whatever the game state.
            if (phase == Phase.Explosion)
            {
                if (now - blastAt > 5000) Finish();
                return;
            }
            if (Master.GameState != eGameState.PLAYING) return;
            if (a.Stato != lastState) { lastState = a.Stato; inState = 0f; }
            inState += Time.deltaTime;
            var input = InputManager.ActiveInputManager;
            switch (a.Stato)
            {
                case eAereoState.LANCIOPRONTO when inState > 1.5f && input is not null:
                    if (phase == Phase.Trap || phase == Phase.Waiting)
                    {
                        if (cycle > 0) memory.Add(Memory(cycle));
                        if (cycle == Cycles) finalShot = true;
                    }
                    input.Potenza = level.CatapultThrottle;
                    input.Flaps = level.CatapultFlaps;
                    Levers();
                    phase = Phase.Launch;
                    input.SetLancio();
                    break;
                // The hook goes down in the climb-out, a second before the deck comes.
                case eAereoState.INVOLO when phase == Phase.Launch && inState > 3f && !a.HookEnabled && !finalShot:
                    a.HookEnabled = true;
                    break;
                case eAereoState.INVOLO when phase == Phase.Launch && inState > 4f:
                    if (finalShot)
                    {
                        phase = Phase.Explosion;
                        blastAt = now;
                        a.Collisione("Ocean");
                        break;
                    }
                    cycle++;
                    phase = Phase.Trap;
                    OnApproach(level, a, input);
                    break;
                case eAereoState.ESPLOSO when phase != Phase.Explosion:
                    // Its blast is timed as the explosion; the cycles end there.
                    Write($"cycle {cycle}: the aircraft crashed ({a.CollisionName}) in the {phase} phase");
                    phase = Phase.Explosion;
                    blastAt = now;
                    break;
                // A hook that missed every wire: round again, as a pilot goes round after a bolter.
                case eAereoState.INPONTE when phase == Phase.Trap && inState > 1f && !a.Agganciato:
                    bolters++;
                    OnApproach(level, a, input);
                    break;
                case eAereoState.INVOLO when phase == Phase.Trap && inState > 10f:
                    Write($"cycle {cycle}: no wire caught within 10 s");
                    Finish();
                    break;
            }
        }

        /// <summary>
        /// The last moment of an approach: half a metre over the deck and 20 m short of the first wire along the
        /// landing axis, 70 m/s over the deck and sinking 1.5 m/s, nose a little up, trimmed and hooked. The touch-down,
        /// the wire, the stop and the return to the catapult are then the game's own. A hands-off approach flown
        /// from the start's 2 km does not put the hook on the wires every time once it follows a launch.
        /// </summary>
        static void OnApproach(Level_Carrier level, Aircraft a, InputManager? input)
        {
            var ship = a.goCarrierShip!.transform;
            var heading = Quaternion.Euler(0f, ship.eulerAngles.y, 0f);
            var shipVelocity = (level.ActiveCarrier?.GetComponent<Steaming>()?.Speed ?? 0f) * (heading * Vector3.forward);
            var axisLocal = Quaternion.Euler(0f, -CarrierModel.AngledDeckDeg, 0f) * Vector3.forward;
            var start = ship.TransformPoint(CarrierModel.WirePosition(1) - axisLocal * 20f + Vector3.up * 0.5f);
            var axis = heading * axisLocal;
            var world = axis * 70f + shipVelocity;
            a.transform.SetParent(null, true);
            a.SetPosition(start);
            a.transform.rotation = Quaternion.LookRotation(new Vector3(world.x, 0f, world.z).normalized, Vector3.up) * Quaternion.Euler(-3f, 0f, 0f);
            a.Velocita = world.magnitude;
            a.Stato = eAereoState.INVOLO;
            if (a.GetComponent<Rigidbody>() is { } body && body)
            {
                body.isKinematic = false;
                body.velocity = world + Vector3.down * 1.5f;
                body.angularVelocity = Vector3.zero;
            }
            a.Velocity = world + Vector3.down * 1.5f;
            a.RestartFilter();
            a.wind = Vector3.zero;
            a.rafficaStrength = 0f;
            a.deltaXX = a.deltaYY = 0f;
            if (input is not null)
            {
                input.Potenza = level.ApproachThrottle;
                input.Flaps = level.ApproachFlaps;
                Levers();
            }
            a.HookEnabled = true;
            // The gear helps may have raised it in the climb-out.
            if (a.LandingGearState != eGearState.DOWN)
            {
                a.ShowLandingGears();
                a.LandingGearState = eGearState.DOWN;
                if (input is not null) input.StatoLandingGear.Value = eGearState.DOWN;
            }
        }

        /// <summary>The screen's throttle and flap levers take up the values set, as a pilot's hand would leave them.</summary>
        static void Levers()
        {
            foreach (var lever in Object.FindObjectsOfType<GUIInputControlSlider>()) lever.GetStartingValue();
            if (InputManager.ActiveInputManager is { } hub)
                foreach (var lever in Object.FindObjectsOfType<UIElement_AircraftInput_Slider_Throttle>()) lever.Value = hub.Potenza;
        }

        static string Memory(int cycle)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var p = Process.GetCurrentProcess();
            p.Refresh();
            return string.Format(CultureInfo.InvariantCulture, "after cycle {0,2}: resident {1} MiB, managed heap {2:F1} MiB",
                cycle, p.WorkingSet64 >> 20, GC.GetTotalMemory(false) / 1048576.0);
        }

        void Finish()
        {
            done = true;
            foreach (var (name, list) in frames)
            {
                if (list.Count == 0) continue;
                var sorted = list.OrderBy(v => v).ToArray();
                double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
                Write(string.Format(CultureInfo.InvariantCulture, "{0,-9} {1,6} frames: median {2:F1} ms, p99 {3:F1} ms, worst {4:F1} ms",
                    name.ToString().ToLowerInvariant(), sorted.Length, At(0.5), At(0.99), sorted[^1]));
            }
            foreach (var line in memory) Write(line);
            Write(string.Format(CultureInfo.InvariantCulture, "{0} cycles, {1} approaches flown again after a missed wire", cycle, bolters));
            Application.Quit();
        }

        void Write(string line) => File.AppendAllText(Report, line + Environment.NewLine);
    }
}
