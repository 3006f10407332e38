namespace Brazenwings.Game;

/// <summary>The services' view of the game hub.</summary>
public sealed class MasterServiceGameHub : IServiceGameHub
{
    /// <summary>Where design events go; the analytics facade plugs in here.</summary>
    public static Action<string, string, string?, string?, string?> Analytics { get; set; } =
        (a, b, c, d, e) => Debug.Log("[Analytics] " + string.Join(":", new[] { a, b, c, d, e }.Where(x => x is not null)));

    public IReadOnlyList<string> ListAircrafts => Master.ListAircrafts;

    public void InitAircrafts()
    {
        Master.InitAircrafts();
        // Seeds each aircraft's level table from the packaged one when the store has none, then loads it.
        Master.LoadWeaponSets();
    }

    public int DogfightPoints { get => Master.DogfightPoints; set => Master.DogfightPoints = value; }
    public int VederUzovazidiPoints { get => Master.VederUzovazidiPoints; set => Master.VederUzovazidiPoints = value; }
    public string UncompressScenarios(string text) => MngScenario.Uncompress(text);
    public string MarketName => Master.Market.ToString().ToLowerInvariant();
    public string CurrentLanguage => Master.CurrentLanguage;
    public string BaseDomain { get => Master.BaseDomain; set => Master.BaseDomain = value; }
    public bool Ads => Master.Ads;
    public string Username { get => Master.Username; set => Master.Username = value; }

    public void DesignEvents(string a, string b, string? c = null, string? d = null, string? e = null) => Analytics(a, b, c, d, e);
}

/// <summary>What the game data asks of the services, answered by the backend client.</summary>
public sealed class ServerBackendGameData : IGameDataBackend
{
    public string UserBackendId => ServerBackend.UserBackendId;
    public void UpdateAircraftScore(string aircraft, int score, string gameType) => ServerBackend.UpdateAircraftScore(aircraft, score, gameType);
    public void DesignEvents(string a, string b, string? c = null, string? d = null, string? e = null) =>
        IServiceGameHub.Current.DesignEvents(a, b, c, d, e);
}

/// <summary>Connects the online services to the game hub and the game data; the start-up calls it once.</summary>
public static class GameServices
{
    static bool GamesServiceSignedIn() => GamesService.IsAuthenticated;

    static void ShowInterstitial(string tag, Action onContinue) => AdController.Instance.ShowInterstitial(tag, onContinue);

    public static void Install()
    {
        IServiceGameHub.Current = new MasterServiceGameHub();
        IGameDataBackend.Current = new ServerBackendGameData();
        // Achievement progress goes to the games service while the player is signed in.
        Level.GamesServiceSignedIn = GamesServiceSignedIn;
        Level.ReportAchievementProgress = GamesService.ReportProgress;
        // Flights ask for their interstitial through the ad pacing.
        ZarStart.ShowInterstitial = ShowInterstitial;
        Level.CustomEvent = TAnalytics.CustomEvent;
    }
}
