using System.Diagnostics;
using System.Globalization;
using Brazenwings.Content;
using Brazenwings.Desktop;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>
/// The dogfight in the game's own window: the hardest arena, each wave shot down through its targets' real
/// destruction path a second after it is up, until waves of 12 fly; the player is kept alive. Resident memory is
/// read at waves 2 and 10; the frame times come from the frame-rate tool around the process.
/// Run by hand: tools/bench-dogfight.sh
/// </summary>
public static class DogFightWindowBenchmark
{
    public const string Argument = "dogfight-window";
    const string SceneName = "bench-dogfight";

    public static int Run(string[] args)
    {
        var report = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "bw-dogfight-bench.txt");
        return WindowBench.Run("dogfight", SceneName, () =>
        {
            Master.SelectedLevelName = DogFightLevel.Name;
            Master.SelectedDogFightLevel = 6;
        }, () => new GameObject("BenchDriver").AddComponent<WaveDriver>().Report = report);
    }

    sealed class WaveDriver : MonoBehaviour
    {
        public string Report = "";
        int wave, shotAtWave;
        float upFor;
        long rss2;

        void Update()
        {
            if (Level.ActiveLevel is not Level_DogFight level || level.CurrentStep is not LevelStep_DogFight fight) return;
            // The player is kept alive: shells are repaired at once, enemy missiles taken away before they arrive.
            if (level.ActiveAircraft is { } a && a) a.Health = a.InitialHealth;
            foreach (var m in Object.FindObjectsOfType<MissileSAM>()) m.DestroyMissile();
            if (fight.level != wave)
            {
                wave = fight.level;
                upFor = 0f;
                if (wave == 2) rss2 = Resident();
                if (wave == 10) Write(string.Format(CultureInfo.InvariantCulture,
                    "resident memory: wave 2 {0} MiB, wave 10 {1} MiB", rss2 >> 20, Resident() >> 20));
            }
            upFor += Time.deltaTime;
            // Waves up to 12 go after a second each; the wave of 12 stays for the measurement.
            if (upFor < 1f || fight.Enemies.Count >= 12 || shotAtWave == wave) return;
            shotAtWave = wave;
            var up = fight.Enemies.ToHashSet();
            foreach (var t in Object.FindObjectsOfType<DestroyableTarget>())
                if (!t.Destroyed && up.Contains(t.name)) t.DestroyObject();
            if (fight.Enemies.Count >= 12) Write("wave of 12 up at wave " + fight.level.ToString(CultureInfo.InvariantCulture));
        }

        static long Resident()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            using var p = Process.GetCurrentProcess();
            p.Refresh();
            return p.WorkingSet64;
        }

        void Write(string line) => File.AppendAllText(Report, line + Environment.NewLine);
    }
}
