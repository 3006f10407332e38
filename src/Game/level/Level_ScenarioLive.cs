using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// A scenario of the world campaign or of the player's own design: after the flight the end pane offers to
/// rate another player's scenario, the campaign total goes to the games service's board and the result is
/// reported.
/// </summary>
public class Level_ScenarioLive : Level_Scenario
{
    /// <summary>The campaign board on the Amazon market.</summary>
    public const string AmazonCampaignBoard = "brazenwings_worldwidecampaign";
    /// <summary>The store key of the campaign board's id on the Google market: the id belongs to the games-service account.</summary>
    public const string GoogleCampaignBoardKey = "GoogleCampaignBoardId";
    public const string DefaultGoogleCampaignBoard = "brazenwings_worldwidecampaign";
    /// <summary>The house account whose scenarios are not rated.</summary>
    public const string HouseUsername = "TOLVEK";
    const string BoardKeyPrefix = "GamesServiceBoard_";

    protected override void Start()
    {
        base.Start();
        PlayerPrefs.SetInt("LIVE_WELCOMEPANEL_VIEWED", 1);
        PlayerPrefs.SetInt("LIVE_WELCOMEPANELACCEPTMISSION_VIEWED", 1);
    }

    public override void ShowWinSummary()
    {
        base.ShowWinSummary();
        ReportCampaign(true);
    }

    public override void ShowGameOverSummary()
    {
        base.ShowGameOverSummary();
        ReportCampaign(false);
    }

    /// <summary>
    /// The base summary has already put the score rows on the end pane (and credited them once); here the
    /// stars, the board and the analytics event follow.
    /// </summary>
    void ReportCampaign(bool win)
    {
        var scenario = Master.CurrentMngScenario;
        if (GuiManager?.Gameover?.GetComponent<ZarEndMission>() is { } end && end.Stars is { } stars && stars)
        {
            bool othersScenario = scenario is not null && scenario.DeviceID != IGameDataBackend.Current.UserBackendId
                && scenario.Username != HouseUsername;
            stars.gameObject.SetActive(othersScenario);
        }
        ReportScore();
        IGameDataBackend.Current.DesignEvents("VEDERUZOVAZIDI", currentLevelType == eLevelType.LIVE ? "Live" : "Build",
            win ? "MissionWin" : "MissionFail",
            MngScenario.GetDifficultLevel(scenario).ToString(CultureInfo.InvariantCulture) + (win ? "_Win" : "_Fail"));
    }

    /// <summary>The board the campaign total goes to on this market; none where the market has no games service board.</summary>
    public static string? CampaignBoard => Master.Market switch
    {
        eMarket.AMAZON => AmazonCampaignBoard,
        eMarket.GOOGLE => PlayerPrefs.GetString(GoogleCampaignBoardKey, DefaultGoogleCampaignBoard),
        _ => null,
    };

    bool reported;

    protected override void OnDestroy()
    {
        // The end pane adds the win bonus after the summary: the final total goes to the board as the flight closes.
        if (reported) ReportScore();
        base.OnDestroy();
    }

    public void ReportScore()
    {
        reported = true;
        if (CampaignBoard is not { Length: > 0 } board || !GamesService.IsAuthenticated) return;
        // The games service keeps the best value posted to a board.
        var key = BoardKeyPrefix + board;
        if (Master.VederUzovazidiPoints > PlayerPrefs.GetInt(key, 0)) PlayerPrefs.SetInt(key, Master.VederUzovazidiPoints);
    }

    /// <summary>The best value posted to a board, 0 before any.</summary>
    public static int BoardBest(string board) => PlayerPrefs.GetInt(BoardKeyPrefix + board, 0);
}
