namespace Brazenwings.Game.Tests.Window;

/// <summary>
/// The world campaign from outside: a returning player goes from home to the campaign map, taps a scenario's
/// flag, opens its scenario list from the panel beside it, and finds the way back home.
/// </summary>
public class PlayThroughCampaignTests
{
    [WindowFact]
    public void Campaign()
    {
        var returning = PlayThroughFrontEndTests.ReturningPlayer();
        Action<string> prepare = folder =>
        {
            returning(folder);
            // The welcome panels were seen on an earlier visit.
            PlayerPrefs.Reset(folder);
            try
            {
                foreach (var key in new[] { "LIVE_WELCOMEPANEL_VIEWED", "LIVE_WELCOMEPANELACCEPTMISSION_VIEWED", "LIVE_WELCOMEPANELSWITCHMISSION_VIEWED" })
                    PlayerPrefs.SetInt(key, 1);
                PlayerPrefs.Save();
            }
            finally { PlayerPrefs.Reset(null); }
        };
        using var game = PlayThrough.Launch("campaign", "", prepare);
        PlayThroughFrontEndTests.ReachHome(game);

        game.Click("BtnLive");
        game.WaitFor("view", l => l.Str("view") == "UILive", "the campaign opens");
        var pins = game.WaitFor("campaign-pins", l => l.GetProperty("pins").GetArrayLength() > 0, "scenario flags on the world map");
        game.Checkpoint("campaign", settled: true);

        // The flag nearest the window's centre: clear of the header and the buttons.
        var chosen = pins.GetProperty("pins").EnumerateArray()
            .Select(p => (id: p[0].GetString()!, x: p[1].GetInt32(), y: p[2].GetInt32()))
            .Where(p => p.y > 200 && p.y < 560)
            .OrderBy(p => Math.Abs(p.x - 640) + Math.Abs(p.y - 360))
            .First();
        game.Drag((chosen.x, chosen.y), (chosen.x, chosen.y), 1);
        var selected = game.WaitFor("campaign-selection", l => l.Str("scenario") == chosen.id, "the tapped flag's scenario is selected");
        game.Checkpoint("panel", settled: true);

        game.Click("BtnRun");
        game.WaitFor("view", l => l.Str("view") == "UIScenarioList", "the scenario list opens");
        game.WaitFor("scenario-list", l => l.Str("scenario") == chosen.id, "on the chosen scenario");
        game.Checkpoint("scenario-list", settled: true);
        Assert.Equal(selected.Str("scenario"), chosen.id);

        game.Click("UIScenarioList/Header/Right/BtnBack");
        game.WaitFor("view", l => l.Str("view") == "UILive", "back on the campaign map");

        // The player's own scenarios, then the campaign narrowed to carrier starts.
        game.Click("BuildButton1");
        game.WaitFor("campaign-pins", l => l.Str("state") == "build", "the own scenarios");
        game.Checkpoint("my-scenarios", settled: true);
        game.Click("LiveButton2");
        game.WaitFor("campaign-pins", l => l.Str("state") == "live", "the campaign again");
        game.Click("SearchNewButton");
        game.WaitFor("view", l => l.Str("view") == "SearchLive", "the campaign search");
        game.Click("Row1/Item1/Button");
        game.Checkpoint("search", settled: true);
        game.Click("BtnConfirm");
        game.WaitFor("campaign-search", l => l.Str("key") == "scenarios1000", "a carrier-start search");
        game.WaitFor("view", l => l.Str("view") == "UILive", "the campaign with the search's list");
        game.Checkpoint("carrier-starts", settled: true);
        game.Click("UILive/Header/Right/BtnBack");
        game.WaitFor("view", l => l.Str("view") == "UIHome", "back home");
        game.Checkpoint("home-again", settled: true);
    }
}
