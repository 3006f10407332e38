/*
 * Replays histories of game launches against the rate box and checks when it shows, what its
 * buttons store and whether the store page opens. Launch resets the engine and builds a new popup
 * on a fixed clock, while the launch count and the answers stay in PlayerPrefs between calls.
 * Application.UrlOpener is static; it is replaced by a list for the length of a test and put back
 * in Dispose.
 */
using System.Globalization;
using Brazenwings.Game.Tests.Menu;

namespace Brazenwings.Game.Tests.Services;

/// <summary>The rate box over launches: each launch is a reset engine on the same store, on a clock of our own.</summary>
public class RateBoxTests : MenuTestBase
{
    const string Store = "https://store.example/apps/details?id=com.brazenwings.game";
    /// <summary>
    /// Day 0 of each history; the day numbers in the tests are added to it.
    /// </summary>
    static readonly DateTime T0 = new(2030, 1, 1, 9, 0, 0, DateTimeKind.Utc);
    readonly List<string> opened = [];
    /// <summary>
    /// Read before the constructor body puts the recording opener in place, so it holds the one to
    /// restore.
    /// </summary>
    readonly Action<string> savedOpener = Application.UrlOpener;

    public RateBoxTests() => Application.UrlOpener = opened.Add;

    public override void Dispose()
    {
        Application.UrlOpener = savedOpener;
        base.Dispose();
    }

    /// <summary>A new process: the engine starts afresh and the box's scene is built.</summary>
    RateBoxPopup Launch(double days, string storeUrl = Store)
    {
        // Only the engine starts afresh. The preferences carry over, which turns successive calls
        // into one history.
        EngineLoop.Reset();
        var go = new GameObject("RateBox");
        var popup = go.AddComponent<RateBoxPopup>();
        popup.StoreUrl = storeUrl;
        // The clock is a captured value and stands still for the whole launch.
        var now = T0.AddDays(days);
        popup.UtcNow = () => now;
        popup.Box = MenuKit.Child("Panel", go.transform);
        go.AddComponent<RatePopupScript>().Popup = popup;
        // The address, the clock and the panel must be set before these frames, as the popup
        // decides during them whether to show.
        Frames();
        return popup;
    }

    // Launches "day[:answer]" in order; "S" where the box showed. An unanswered box is simply left.
    [Theory]
    [InlineData("0 0.5 1 1.99 2", "....S")]
    [InlineData("0 0 3 4", "..SS")]
    [InlineData("0 0 3:later 5 5.99 6", "..S..S")]
    [InlineData("0 0 3:later 6:later 8 9", "..SS.S")]
    [InlineData("0 0 3:never 10 20", "..S..")]
    [InlineData("0 0 3:rate 10 20", "..S..")]
    [InlineData("5 5 5 6.5 7 8", "....SS")]
    public void The_box_shows_from_the_third_launch_two_days_after_the_first_and_waits_three_days_after_a_later(string launches, string shown)
    {
        // Take "0 0 3:later 5 5.99 6". The first two launches are too few, and the third on day 3
        // shows the box. "Later" then holds it back until day 6, so 5 and 5.99 stay silent and 6
        // shows. In "5 5 5 6.5 7 8" the first launch is on day 5, so the third is too early and
        // day 7 is the first to show.
        var seen = "";
        foreach (var step in launches.Split(' '))
        {
            var parts = step.Split(':');
            var popup = Launch(double.Parse(parts[0], CultureInfo.InvariantCulture));
            seen += popup.IsShowing ? "S" : ".";
            Assert.Equal(popup.IsShowing, popup.Box!.activeSelf);
            // A box left without an answer stores no delay: in "0 0 3 4" it shows on day 3 and
            // again on day 4.
            if (parts.Length == 1) continue;
            Assert.True(popup.IsShowing);
            switch (parts[1])
            {
                case "later": popup.LaterClick(); break;
                case "never": popup.NeverClick(); break;
                case "rate": popup.RateClick(); break;
            }
            Assert.False(popup.IsShowing || popup.Box.activeSelf);
        }
        Assert.Equal(shown, seen);
        // Each launch counts, whether the box showed or not.
        Assert.Equal(launches.Split(' ').Length, PlayerPrefs.GetInt(RateBoxPopup.LaunchesKey, 0));
        Assert.Equal(launches.Contains(":rate", StringComparison.Ordinal) ? new[] { Store } : Array.Empty<string>(), opened);
    }

    [Fact]
    public void The_box_shows_at_most_once_a_launch_and_a_second_box_of_the_same_launch_stays_away()
    {
        Launch(0);
        Launch(0);
        var popup = Launch(3);
        Assert.True(popup.IsShowing);
        popup.NeverClick();
        Assert.False(popup.ShowIfDue());

        // Removing the stored "never" leaves just one reason for the next box to stay away: no
        // engine reset lies between the two, so it is still the same launch. Day 30 is past both
        // waiting times.
        PlayerPrefs.DeleteKey(RateBoxPopup.DoneKey);
        var again = new GameObject("RateBox2").AddComponent<RateBoxPopup>();
        again.StoreUrl = Store;
        again.UtcNow = () => T0.AddDays(30);
        Frames();
        Assert.False(again.IsShowing);
        // The second box has not counted the launch again.
        Assert.Equal(3, PlayerPrefs.GetInt(RateBoxPopup.LaunchesKey, 0));
    }

    [Fact]
    public void Without_a_store_address_the_box_never_shows_but_the_launches_still_count()
    {
        // A blank address is treated like a missing one.
        foreach (var day in new[] { 0.0, 1, 5, 9 }) Assert.False(Launch(day, storeUrl: " ").IsShowing);
        Assert.Equal(4, PlayerPrefs.GetInt(RateBoxPopup.LaunchesKey, 0));
        // The fifth launch has an address and shows at once, because the earlier four were counted
        // and the first day was remembered.
        Assert.True(Launch(10).IsShowing);
    }

    [Fact]
    public void The_buttons_do_nothing_while_the_box_is_not_up_and_the_texts_carry_the_product_name()
    {
        // A first launch never shows the box, so the three clicks below land on a hidden one and
        // must neither open the store nor write an answer.
        var popup = Launch(0);
        popup.RateClick();
        popup.LaterClick();
        popup.NeverClick();
        Assert.Empty(opened);
        Assert.False(PlayerPrefs.HasKey(RateBoxPopup.LaterKey) || PlayerPrefs.HasKey(RateBoxPopup.DoneKey));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Localization.Get("rate_popup_title"), Application.productName), popup.Title);
        Assert.Contains(Application.productName, popup.Message, StringComparison.Ordinal);
        Assert.Equal((Localization.Get("rate_popup_rate_button"), Localization.Get("rate_popup_postpone_button"), Localization.Get("rate_popup_reject_button")),
            (popup.RateLabel, popup.LaterLabel, popup.NeverLabel));
        Assert.DoesNotContain("{0}", popup.Title, StringComparison.Ordinal);
    }
}
