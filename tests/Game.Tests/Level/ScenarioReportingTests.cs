/*
 * Flies one-target scenarios to a win or a loss and checks what is left behind: analytics events,
 * stored progress, the rating stars and the leaderboard. A recording backend is installed before
 * each test, and its joined event strings are compared whole. The flights share static state such
 * as the points, the market, the saved preferences and the current scenario, so each test sets the
 * values it depends on before or just after loading. A last test runs a hand-built step list to
 * time a step that completes through its message.
 */
namespace Brazenwings.Game.Tests.Level;

/// <summary>What a finished scenario flight reports: progress, the rating stars, the campaign board and the result event.</summary>
[Collection("Engine")]
public class ScenarioReportingTests : ScenarioHarness
{
    sealed class RecordingBackend(string id) : IGameDataBackend
    {
        public readonly List<string> Events = [];
        public string UserBackendId => id;
        public void UpdateAircraftScore(string aircraft, int score, string gameType) { }
        /// <summary>
        /// Null parts are dropped before joining, so ("A", "B", "C") is recorded as "A:B:C" with no
        /// trailing colons.
        /// </summary>
        public void DesignEvents(string a, string b, string? c = null, string? d = null, string? e = null) =>
            Events.Add(string.Join(":", new[] { a, b, c, d, e }.Where(x => x is not null)));
    }

    const string PlayerId = "player-1";
    readonly RecordingBackend backend = new(PlayerId);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the event list starts empty and the
    /// static backend is replaced every time.
    /// </summary>
    public ScenarioReportingTests() => IGameDataBackend.Current = backend;

    /// <summary>Destroys a placed target through its parts' damage, as hits would.</summary>
    protected static void Destroy(string id)
    {
        var nav = TNavigator.ActiveNavigator!;
        var target = nav.InstantiatedElements.Find(g => g && g.name == id)?.GetComponent<DestroyableTarget>()
            ?? throw new InvalidOperationException(id + " is not placed");
        // Repeats 50-point hits until the part itself reports destroyed, so the caller needs no
        // knowledge of its health.
        foreach (var part in target.DestroyableElements)
            while (!part.Destroyed) part.Hit(50);
    }

    /// <summary>
    /// A single main target 0.05 degrees of latitude from the start, roughly 5.5 km, so destroying
    /// it is enough to win.
    /// </summary>
    static MngScenario OneShip(string deviceId, string username = "pilot")
    {
        var (lat, lon) = OpenSea;
        var s = Scenario("", "", lat, lon, Obj("SHP", "S1", lat + 0.05f, lon));
        s.DeviceID = deviceId;
        s.Username = username;
        return s;
    }

    /// <summary>
    /// The ship must already be placed, which is why callers fly for a second first.
    /// </summary>
    static void WinIt()
    {
        Destroy("S1");
        RunUntil(() => Master.GameState == eGameState.WIN, 4f, 0.02f);
        Assert.Equal(eGameState.WIN, Master.GameState);
    }

    /// <summary>
    /// The second row changes only the username and loses the stars; the third gives the scenario
    /// the player's own id, which also turns the reported mode from Live to Build.
    /// </summary>
    [Theory]
    [InlineData("someone-else", "pilot", "Live", true)]
    [InlineData("someone-else", "TOLVEK", "Live", false)]
    [InlineData(PlayerId, "pilot", "Build", false)]
    public void A_won_campaign_flight_offers_the_stars_for_another_players_scenario_posts_the_board_and_reports(
        string device, string user, string mode, bool stars)
    {
        GamesService.Authenticate(_ => { });
        Master.VederUzovazidiPoints = 0;
        Fly("Live", OneShip(device, user));
        Master.Market = eMarket.GOOGLE;
        Assert.Equal(1, PlayerPrefs.GetInt("LIVE_WELCOMEPANEL_VIEWED", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("LIVE_WELCOMEPANELACCEPTMISSION_VIEWED", 0));
        Fly(1f, 0.02f);
        WinIt();
        Assert.Contains(Level.LevelScoreElements, r => r.Name == "SHP" && r.Quantity == 1);
        var end = Gui.Gameover!.GetComponent<ZarEndMission>()!;
        Assert.Equal(stars, end.Stars!.gameObject.activeSelf);
        Assert.Contains("VEDERUZOVAZIDI:" + mode + ":MissionWin:0_Win", backend.Events);
        Assert.Equal(1, PlayerPrefs.GetInt("played_" + Master.CurrentMngScenario!.ID, 0));
        // The end pane credits the rows and the win bonus; leaving the flight posts the final total to the board.
        Fly(10f, 0.1f);
        if (mode == "Live") Assert.True(Master.VederUzovazidiPoints > 0);
        Object.Destroy(Level.gameObject);
        // Destroy takes effect at the end of a frame, so one step must run before the board is
        // read.
        EngineLoop.Step(0.02f);
        Assert.Equal(Master.VederUzovazidiPoints, Level_ScenarioLive.BoardBest(Level_ScenarioLive.DefaultGoogleCampaignBoard));
        GamesService.SignOut();
    }

    [Fact]
    public void A_lost_campaign_flight_reports_the_failure_and_off_the_games_markets_posts_nothing()
    {
        Master.Market = eMarket.WIN;
        GamesService.Authenticate(_ => { });
        // A non-zero total makes the later check meaningful: a wrongly posted score would show as
        // 500, not 0.
        Master.VederUzovazidiPoints = 500;
        Fly("Live", OneShip("someone-else"));
        Fly(1f, 0.02f);
        Plane.Hit("test", 100000);
        RunUntil(() => Master.GameState == eGameState.GAMEOVER, 5f, 0.02f);
        Assert.Equal(eGameState.GAMEOVER, Master.GameState);
        // Shot down: the pane names who did it first; its button leads to the summary.
        Gui.ShowGameover();
        Scenario_.ShowGameOverSummary();
        Assert.Contains("VEDERUZOVAZIDI:Live:MissionFail:0_Fail", backend.Events);
        Assert.Equal(0, Level_ScenarioLive.BoardBest(Level_ScenarioLive.AmazonCampaignBoard));
        GamesService.SignOut();
    }

    /// <summary>
    /// Winning mission 6 with 6 reached opens 7; with 8 reached, progress must not fall back to 7.
    /// </summary>
    [Theory]
    [InlineData(6, 7)]
    [InlineData(8, 8)]
    public void Winning_a_training_mission_opens_the_next_one_unless_it_is_already_open(int reached, int after)
    {
        PlayerPrefs.SetInt("LevelReached", reached);
        Master.TrainingLevelReached = reached;
        Fly("Mission06", OneShip(""));
        Fly(1f, 0.02f);
        WinIt();
        Assert.Equal(after, PlayerPrefs.GetInt("LevelReached", 0));
        Assert.Equal(after, Master.TrainingLevelReached);
        Assert.Contains("TRAINING:Results:TrainingWin:Training06_Win", backend.Events);
        // A training mission marks nothing as played.
        Assert.False(PlayerPrefs.HasKey("played_" + Master.CurrentMngScenario!.ID));
    }

    sealed class BannerStep : LevelStep
    {
        public override bool MetByMessage => true;
    }

    [Theory]
    [InlineData("", false, 1.1f)]
    [InlineData("", true, 5.1f)]
    public void A_banner_step_with_no_message_is_met_once_its_delay_and_radio_wait_have_run(string message, bool clip, float metAfter)
    {
        // The short wait makes the banner step index 1, and the 100-second wait after it keeps the
        // level running once the banner is met.
        UseLevel("TestBanner", 1500f, 200f, 0.7f,
            () => [new LevelStep_Wait { Duration = 0.5f }, new BannerStep { Message = message, MessageDelay = 1f, AudioClipName = clip ? "destroy" : null }, new LevelStep_Wait { Duration = 100f }],
            at: OpenSea);
        LoadFlight();
        RunUntil(() => Level.CurrentStepIndex == 1, 2f, 0.02f);
        // A pause holds the delay.
        Level.SetPaused();
        // Three paused seconds outlast the one-second delay; if they counted, the step would be
        // met too early in both rows.
        Fly(3f, 0.1f);
        Level.SetResumed();
        Assert.Equal(1, Level.CurrentStepIndex);
        // Brackets the expected moment: without a clip the step is still unmet after 0.8 s and met
        // by 1.2 s; with one, 4.8 s and 5.2 s.
        Fly(metAfter - 0.3f, 0.02f);
        Assert.Equal(1, Level.CurrentStepIndex);
        Fly(0.4f, 0.02f);
        Assert.Equal(2, Level.CurrentStepIndex);
        Assert.Single(Logged, m => m.type == LogType.Error && m.message.Contains("has no message"));
    }
}
