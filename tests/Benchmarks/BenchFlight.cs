using Brazenwings.Content;
using Brazenwings.Game;

namespace Brazenwings.Benchmarks;

/// <summary>A headless game at 1280 x 720 in a scene of its own, its settings in a temporary folder.</summary>
static class BenchFlight
{
    /// <summary>Starts the scene after <paramref name="settings"/> and runs the given frames of 1/60 s; returns the settings folder.</summary>
    public static string Start(string label, string scene, int frames, Action? settings = null)
    {
        Debug.ConsoleEnabled = false;
        var home = Path.Combine(Path.GetTempPath(), "bw-" + label + "-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        PlayerPrefs.Reset(home);
        EngineLoop.Reset();
        Screen.SetResolution(1280, 720, false);
        IGameDataBackend.Current = new OfflineGameDataBackend();
        settings?.Invoke();
        ContentRegistry.RegisterAll();
        SceneManager.LoadScene(scene);
        for (int i = 0; i < frames; i++) EngineLoop.Step(1f / 60f);
        return home;
    }

    public static void Stop(string? home)
    {
        EngineLoop.Reset();
        PlayerPrefs.Close();
        if (home is not null) try { Directory.Delete(home, true); } catch (IOException) { }
    }
}
