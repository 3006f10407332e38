/*
 * Drives `AdController` through a headless `ClientWorld` and checks when an interstitial is shown
 * and that the caller's continuation runs either way. A schedule is a list of stages,
 * minutes:count, parted by semicolons; the count of ads shown is stored in `PlayerPrefs` and spent
 * over the stages when a schedule is built. `Ads` prepares a world with consent and a clock the
 * test moves, and `Request` makes one request and steps the frames it needs. Settings have to be
 * written after the world starts, since starting resets the store, and before the schedules are
 * loaded.
 */
using Brazenwings.Engine;
using Brazenwings.Game;

namespace Brazenwings.Server.Tests.Client;

/// <summary>
/// The controllers, the store and the clock are static, so these tests must not run beside others
/// of the Engine collection.
/// </summary>
[Collection("Engine")]
public class AdPacingTests
{
    DateTime now = new(2026, 6, 1, 12, 0, 0);

    /// <summary>Ads on with consent, the pacing clock under the test's control.</summary>
    async Task<ClientWorld> Ads(string? gameEndSchedule = null)
    {
        var world = await ClientWorld.Start(HostKind.InProcess);
        // Set after `ClientWorld.Start`, which puts the real clock back. The lambda reads the
        // field at each call, so a test moves time by assigning `now`.
        Repetitions.Now = () => now;
        PlayerPrefs.SetInt(ConsentInformation.ConsentKey, 1);
        if (gameEndSchedule is not null) PlayerPrefs.SetString(AdController.GAME_END, gameEndSchedule);
        AdController.Instance.Init();
        world.Frame();
        now = now.AddSeconds(1);   // a moment after the start
        return world;
    }

    /// <summary>One request: whether an ad was shown, after the continuation ran exactly once.</summary>
    bool Request(ClientWorld world, string tag)
    {
        // The hub's event list keeps growing over a test, so a new ad shows only as a rise in the
        // count. The frames below give the closing card time to reach the continuation.
        var before = world.Hub.Events.Count(e => e == $"AD:{tag}:Displayed");
        var runs = 0;
        AdController.Instance.ShowInterstitial(tag, () => runs++);
        for (var i = 0; i < 3; i++) world.Frame();
        Assert.Equal(1, runs);
        return world.Hub.Events.Count(e => e == $"AD:{tag}:Displayed") > before;
    }

    [Fact]
    public async Task The_default_game_end_schedule_never_shows_an_ad()
    {
        await using var world = await Ads();
        Assert.False(Request(world, AdController.GAME_END));
        // Shows that ads do work in this world, so the refusal above comes from the game-end
        // schedule.
        Assert.True(Request(world, AdController.GAME_START));
    }

    /// <summary>
    /// With 0:1;10:3 the first ad comes at once, then up to three at least ten minutes apart. After
    /// 5 minutes nothing shows, after 10 the second ad does; 1 minute later nothing, then the third
    /// and fourth. The stage is then used up, so even an hour's wait brings none.
    /// </summary>
    [Fact]
    public async Task A_staged_schedule_paces_by_minutes_and_counts_from_a_fresh_install()
    {
        await using var world = await Ads("0:1;10:3");
        var shown = new List<bool> { Request(world, AdController.GAME_END) };   // stage 1: one at once
        foreach (var minutes in new[] { 5, 5, 1, 10, 10, 10, 60 })
        {
            now = now.AddMinutes(minutes).AddSeconds(1);
            shown.Add(Request(world, AdController.GAME_END));
        }

        Assert.Equal([true, false, true, false, true, true, false, false], shown);
        Assert.Equal(4, PlayerPrefs.GetInt("game_end_repetition_count"));
    }

    [Fact]
    public async Task A_limited_last_stage_opens_again_in_every_run()
    {
        await using var world = await Ads("0:1;10:3");
        var perRun = new List<int>();
        for (var run = 0; run < 3; run++)
        {
            // A new run rebuilds the schedules from the stored counters.
            AdController.Instance.LoadAdRepetitions();
            var shown = 0;
            for (var i = 0; i < 6; i++)
            {
                now = now.AddMinutes(11);
                if (Request(world, AdController.GAME_END)) shown++;
            }
            perRun.Add(shown);
        }

        // The first run shows 1 + 3 ads. Reloading with 4 stored starts the last stage afresh, so
        // the next runs show 3 each, and 4 + 3 + 3 = 10 are stored.
        Assert.Equal([4, 3, 3], perRun);
        Assert.Equal(10, PlayerPrefs.GetInt("game_end_repetition_count"));
    }

    /// <summary>
    /// Earlier stages are subtracted first, and a last stage with a positive limit wraps around.
    /// For 0:1;10:3 and 9 stored, 9 - 1 = 8 and 8 % 3 = 2, so stage 1 stands at 2. Limits of -1 and
    /// 0 do not wrap: 0:2;5:-1 with 9 gives 7.
    /// </summary>
    [Theory]
    [InlineData("0:1;10:3", 4, 1, 0)]
    [InlineData("0:1;10:3", 0, 0, 0)]
    [InlineData("0:2;5:-1", 9, 1, 7)]
    [InlineData("0:1;10:3", 9, 1, 2)]
    [InlineData("0:1;10:3", 7, 1, 0)]
    [InlineData("0:0", 5, 0, 5)]
    [InlineData("0:1;10:0", 3, 1, 2)]
    public async Task The_stored_count_is_spent_over_the_stages(string schedule, int stored, int stage, int countInStage)
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        // The constructor reads the stored count, so it must be in place first; the key is the
        // schedule's name with this suffix.
        PlayerPrefs.SetInt("t_repetition_count", stored);
        var r = new Repetitions("t", schedule);
        Assert.Equal((stage, countInStage), (r.CurrentRepetitionIndex, r.CurrentRepetitionCount));
    }

    /// <summary>
    /// A stage needs a number on both sides of the colon, and minutes may be fractional. Empty
    /// parts between semicolons are passed over, but at least one stage must remain, and a third
    /// field does no harm.
    /// </summary>
    [Theory]
    [InlineData("5", false)]
    [InlineData("x:1", false)]
    [InlineData("1:y", false)]
    [InlineData("", false)]
    [InlineData("2.5:3", true)]
    [InlineData(";;0:1;;", true)]
    [InlineData("0:1:extra", true)]
    public void Schedules_are_validated(string data, bool valid) =>
        Assert.Equal(valid, Repetitions.ValidateData("t", data));

    /// <summary>
    /// The two defaults differ, so both answers are checked: game end falls back to no ad, game
    /// start to an ad.
    /// </summary>
    [Fact]
    public async Task An_invalid_stored_schedule_falls_back_to_the_default()
    {
        await using var world = await Ads("10");
        Assert.False(Request(world, AdController.GAME_END));
        PlayerPrefs.SetString(AdController.GAME_START, "abc:1");
        AdController.Instance.LoadAdRepetitions();
        Assert.True(Request(world, AdController.GAME_START));
    }

    [Fact]
    public async Task A_second_request_while_the_card_is_up_keeps_the_first_continuation()
    {
        await using var world = await Ads();
        // The card stays held for the whole test. Had the second request put up a card of its own,
        // its continuation would still be waiting at the end.
        world.Dialogs.HoldCard = true;
        var runs = new List<string>();

        AdController.Instance.ShowInterstitial(AdController.GAME_START, () => runs.Add("first"));
        world.Frame();
        AdController.Instance.ShowInterstitial(AdController.MENU_FIRSTTIME, () => runs.Add("second"));
        world.Frame();
        Assert.Empty(runs);
        world.Dialogs.CloseCard!();
        for (var i = 0; i < 3; i++) world.Frame();

        Assert.Equal(["first", "second"], runs);
        Assert.Equal(AdController.MENU_FIRSTTIME, AdController.Instance.GetLastTag());
    }

    [Fact]
    public async Task The_card_closes_on_the_main_thread_one_frame_later_at_most_and_the_next_ad_is_ready()
    {
        await using var world = await Ads();
        world.Dialogs.HoldCard = true;
        var hidden = 0;
        AdProvider.Instance.OnAdHidden += _ => hidden++;
        AdController.Instance.ShowInterstitial(AdController.GAME_START, null);
        world.Frame();
        Assert.False(AdProvider.Instance.IsAdAvailable(AdProvider.AdType.INTERSTITIAL));

        world.Dialogs.CloseCard!();
        // `CloseCard` alone must not raise the event; it is raised by the next frame, on the
        // thread that steps the engine.
        Assert.Equal(0, hidden);
        world.Frame();

        Assert.Equal(1, hidden);
        Assert.True(AdProvider.Instance.IsAdAvailable(AdProvider.AdType.INTERSTITIAL));
    }

    /// <summary>
    /// Each case turns off one switch and leaves the others on, so each must be enough by itself.
    /// `GAME_START` is used because it would otherwise show an ad.
    /// </summary>
    [Theory]
    [InlineData("no consent")]
    [InlineData("switched off")]
    [InlineData("ads flag off")]
    public async Task Without_ads_every_request_continues_at_once(string why)
    {
        await using var world = await ClientWorld.Start(HostKind.InProcess);
        PlayerPrefs.SetInt(ConsentInformation.ConsentKey, why == "no consent" ? 0 : 1);
        if (why == "switched off") PlayerPrefs.SetInt(AdProvider.EnabledKey, 0);
        if (why == "ads flag off") world.Hub.Ads = false;
        AdController.Instance.Init();

        Assert.False(Request(world, AdController.GAME_START));
        Assert.DoesNotContain(world.Hub.Events, e => e.EndsWith(":Displayed", StringComparison.Ordinal));
    }

    /// <summary>
    /// No world is started and no frame is stepped, so the continuation has to run inside the call
    /// itself.
    /// </summary>
    [Fact]
    public void Before_init_a_request_only_continues()
    {
        var runs = 0;
        new AdController().ShowInterstitial(AdController.GAME_START, () => runs++);
        Assert.Equal(1, runs);
    }
}
