using Brazenwings.Content;
using Brazenwings.Desktop;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>A windowed benchmark's run: its own user folder, a flight scene of its own with the F18, the window uncapped.</summary>
static class WindowBench
{
    /// <summary>Registers <paramref name="scene"/> (the level chosen by <paramref name="setUp"/>, then its driver) and runs the window on it.</summary>
    public static int Run(string label, string scene, Action setUp, Action addDriver)
    {
        var home = Path.Combine(Path.GetTempPath(), "bw-" + label + "-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", home);
        SceneManager.RegisterScene(scene, () =>
        {
            Master.Market = eMarket.WIN;
            if (Master.Aircrafts.Count == 0) Master.Aircrafts = AircraftItem.CreateTable();
            Master.Aircraft = "F18";
            setUp();
            Level1Scene.Build();
            addDriver();
        });
        try { return DesktopHost.Run(new DesktopOptions { Scene = scene, Uncapped = true }); }
        finally { try { Directory.Delete(home, true); } catch (IOException) { } }
    }
}
