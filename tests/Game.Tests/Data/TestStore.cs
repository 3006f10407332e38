namespace Brazenwings.Game.Tests.Data;

/// <summary>Gives each test a fresh preference store and fresh hub state.</summary>
internal static class TestStore
{
    static readonly string Folder = Path.Combine(Path.GetTempPath(), $"bw-gamedata-tests-{Environment.ProcessId}");
    static bool opened;

    /// <summary>An empty store file of this test run, clean engine state and offline services.</summary>
    public static void Fresh()
    {
        // Reopened every time: other tests may have pointed the store elsewhere.
        Directory.CreateDirectory(Folder);
        PlayerPrefs.Reset(Folder);
        if (!opened)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                PlayerPrefs.Close();
                try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
            };
            opened = true;
        }
        EngineLoop.Reset();
        PlayerPrefs.DeleteAll();
        MngAircraftLevel.Clear();
        MngUserScenarios.Unload();
        MngSpecialScenarios.Unload();
        MngLiveScenarios.Unload();
        IGameDataBackend.Current = new OfflineGameDataBackend();
        IGameDataMenus.Current = new HeadlessGameDataMenus();
    }
}

/// <summary>A backend that remembers what it was asked to send.</summary>
internal sealed class RecordingBackend(string userId = "") : IGameDataBackend
{
    public string UserBackendId { get; set; } = userId;
    public List<(string Aircraft, int Score, string GameType)> Scores { get; } = [];
    public List<string> Events { get; } = [];
    public void UpdateAircraftScore(string aircraft, int score, string gameType) => Scores.Add((aircraft, score, gameType));
    public void DesignEvents(string a, string b, string? c = null, string? d = null, string? e = null) =>
        Events.Add(string.Join(":", new[] { a, b, c, d, e }.Where(x => x is not null)));
}
