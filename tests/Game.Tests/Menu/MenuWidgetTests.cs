/*
 * Drives the menu widgets through real engine frames and checks where they end up, what text they
 * show and which messages they send. A test builds its widgets under the base class's UI root,
 * sets their fields, runs frames and then reads transforms, labels or the calls listed by a
 * RecordingView. Time is counted in frames of 0.02 s, so 50 frames are one second, and several
 * tests set Time.timeScale to 0 to prove that a widget runs on real time. Master, PlayerPrefs and
 * OpenClosePanel.uiStates are static, so tests set the values they rely on first. The helper tests
 * at the end call pure functions and need no engine.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

[Collection("Engine")]
public class MenuWidgetTests : MenuTestBase
{
    RecordingView Target() => Child("Target").AddComponent<RecordingView>();

    [Theory]
    [InlineData(MenuButtonRelay.Trigger.Press, "PlayPress")]
    [InlineData(MenuButtonRelay.Trigger.Release, "PlayRelease")]
    [InlineData(MenuButtonRelay.Trigger.Click, "PlayClick")]
    public void A_button_relay_sends_its_message_only_for_its_trigger(MenuButtonRelay.Trigger trigger, string expected)
    {
        var view = Target();
        var button = Child("Play");
        var sprite = button.AddComponent<UISprite>();
        sprite.width = 100; sprite.height = 40;
        button.AddComponent<UIButton>();
        var relay = button.AddComponent<MenuButtonRelay>();
        relay.Target = view.gameObject;
        relay.Message = "Play";
        relay.trigger = trigger;
        // P(0, 0) is the window centre (512, 384), where the button sits. The click consists of a
        // press and a release in separate frames, so all three triggers occur; the one-entry list
        // proves that the other two stayed silent. The method called is the message followed by
        // the trigger name, as in "Play" + "Press".
        Click(P(0f, 0f));
        Assert.Equal([expected], view.Calls);
    }

    [Fact]
    public void A_relay_without_target_reaches_the_active_view()
    {
        var view = Target();
        // With no Target on the relay, this static reference is the only link between the button
        // and the view.
        ViewMaster.ActiveViewManager = view.gameObject;
        var button = Child("Play");
        var sprite = button.AddComponent<UISprite>();
        sprite.width = 100; sprite.height = 40;
        button.AddComponent<UIButton>();
        button.AddComponent<MenuButtonRelay>().Message = "Play";
        Click(P(0f, 0f));
        Assert.Equal(["PlayClick"], view.Calls);
    }

    [Fact]
    public void Radio_relays_send_their_parameter_when_turned_on_and_nothing_when_turned_off()
    {
        var view = Target();
        var toggles = new List<UIToggle>();
        // The two radios are centred at x = -100 and x = 100 and are 80 wide, so they don't
        // overlap and a click at 100 hits only the second. Sharing group 3 makes that click turn
        // the first one off.
        for (int i = 0; i < 2; i++)
        {
            var go = Child("Radio" + i, null, -100f + 200f * i, 0f);
            var s = go.AddComponent<UISprite>();
            s.width = 80; s.height = 40;
            var t = go.AddComponent<UIToggle>();
            t.group = 3;
            t.startsActive = i == 0;
            var relay = go.AddComponent<MenuCheckboxRelay>();
            relay.Target = view.gameObject;
            relay.IsRadioButton = true;
            relay.Parameter = "weather" + i;
            toggles.Add(t);
        }
        var check = Child("Check", null, 0f, 200f);
        var cs = check.AddComponent<UISprite>();
        cs.width = 40; cs.height = 40;
        check.AddComponent<UIToggle>();
        check.AddComponent<MenuCheckboxRelay>().Target = view.gameObject;
        Frames();
        Click(P(100f, 0f));
        Click(P(0f, 200f));
        // No "weather0" appears, so neither the first radio's active start nor its switching off
        // is reported. The plain checkbox has no parameter and passes its new state, True,
        // instead.
        Assert.Equal(["CheckChanged:weather1", "CheckChanged:True"], view.Calls);
    }

    [Fact]
    public void A_side_panel_stored_as_closed_slides_shut_in_a_fifth_of_a_second_on_real_time()
    {
        // The stored state is looked up by the name of the game object, so this key must match the
        // name given to Child below.
        OpenClosePanel.uiStates["ClosedPanel"] = false;
        Time.timeScale = 0f;
        var go = Child("ClosedPanel", null, 100f, 0f);
        var panel = go.AddComponent<OpenClosePanel>();
        panel.OffsetX = 0.25f;
        Frames();
        // d is 0.25 × 2 × 1024 / 768, about 0.667, so the panel should come to rest near x =
        // 99.333.
        float d = 0.25f * 2f * 1024f / 768f;
        Assert.True(panel.isMoving);
        // Six frames in all make 0.12 s, which is mid-slide; the seven after the next check bring
        // it to 0.26 s, past the 0.2 s slide. With timeScale at 0, scaled time would leave the
        // panel where it started.
        Frames(5);
        Assert.InRange(go.transform.localPosition.x, 100f - d, 100f - 0.001f);
        Frames(7);
        Assert.False(panel.isMoving);
        Assert.Equal(100f - d, go.transform.localPosition.x, 3);
        Assert.False(panel.Opened);
        Assert.False(OpenClosePanel.uiStates["ClosedPanel"]);
    }

    [Fact]
    public void A_side_panel_stored_as_open_stays_and_a_toggle_remembers_the_new_state()
    {
        // uiStates is static and may hold an entry from earlier use. Without an entry the panel
        // counts as open.
        OpenClosePanel.uiStates.Remove("OpenPanel");
        var go = Child("OpenPanel", null, 50f, 0f);
        var shown = Child("ShownWhenOpen");
        var panel = go.AddComponent<OpenClosePanel>();
        panel.OffsetX = 0.1f;
        panel.ActivateOnOpen = [shown];
        // 0.4 s is twice the length of a slide, so an unwanted movement would have shown by now.
        Frames(20);
        Assert.Equal(50f, go.transform.localPosition.x);
        panel.toggleClick();
        Frames(15);
        Assert.False(OpenClosePanel.uiStates["OpenPanel"]);
        Assert.False(shown.activeSelf);
        panel.Toggle();
        Frames(15);
        Assert.Equal(50f, go.transform.localPosition.x, 3);
        Assert.True(shown.activeSelf);
    }

    /// <summary>
    /// Counts the page change notifications, so a test can tell a reported change from a mere
    /// change of the page number.
    /// </summary>
    sealed class PageCounter : SlidePanelHorizontal
    {
        public int changes;
        public override void OnPageChanged() => changes++;
    }

    sealed class VerticalCounter : SlidePanelVertical
    {
        public int changes;
        public override void OnPageChanged() => changes++;
    }

    /// <summary>
    /// On the 1024 pixel window a share of 0.25 is a swipe of 256 pixels and 0.1 is about 102, so
    /// the turning threshold lies between them for mouse and touch alike.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 1)]
    [InlineData(false, 0.25f, 1)]
    [InlineData(false, 0.1f, 0)]
    [InlineData(true, 0.1f, 0)]
    public void A_horizontal_swipe_turns_the_page_past_its_threshold(bool mouse, float share, int expectedPage)
    {
        // The flag selects which input the panel reads, so it has to agree with the kind of input
        // sent in the loop below.
        Master.InputKeyboard = mouse;
        var panel = Child("Pages").AddComponent<PageCounter>();
        panel.pages = 3;
        panel.pagesize = 1f;
        Frames();
        var start = new Vector2(700f, 300f);
        var end = new Vector2(700f - share * 1024f, 300f);
        // Six samples, one per frame, make a real drag: the first presses at the start point and
        // the other five move left, by 51.2 pixels each for a share of 0.25. A single jump would
        // give the panel no movement to follow.
        for (int i = 0; i <= 5; i++)
        {
            var at = Vector2.Lerp(start, end, i / 5f);
            if (mouse) Input.MouseDown(at); else Input.Touch(0, at);
            Frames();
        }
        if (mouse) Input.MouseUp(end); else Input.Lift(0);
        Frames(40);
        Assert.Equal(expectedPage, panel.page);
        Assert.Equal(expectedPage, panel.changes);
        // Pages lie side by side at pagesize 1, so showing page 1 means the panel itself has moved
        // to x = -1.
        Assert.Equal(-expectedPage, panel.transform.localPosition.x, 2);
    }

    [Fact]
    public void A_vertical_panel_on_its_last_page_stays_there_but_reports_a_change()
    {
        Master.InputKeyboard = false;
        var panel = Child("Vertical").AddComponent<VerticalCounter>();
        panel.pages = 2;
        panel.page = 1;
        Frames();
        // Page and counter are set again after the first frame, so that nothing done during
        // start-up can reach the asserts.
        panel.page = 1;
        panel.changes = 0;
        // The finger moves up from y = 200 to y = 440 in steps of 60. Pages count from 0, so page
        // 1 of 2 is the last and the swipe has nowhere to go, yet OnPageChanged still runs once.
        for (int i = 0; i <= 4; i++)
        {
            Input.Touch(0, new Vector2(500f, 200f + 60f * i));
            Frames();
        }
        Input.Lift(0);
        Frames();
        Assert.Equal(1, panel.page);
        Assert.Equal(1, panel.changes);
    }

    [Fact]
    public void A_custom_grid_wraps_after_its_line_length()
    {
        var grid = Child("Grid").AddComponent<UIGridCustom>();
        grid.maxPerLine = 3;
        grid.arrangement = UIGridCustom.Arrangement.Horizontal;
        var items = new List<Transform>();
        for (int i = 0; i < 5; i++)
        {
            var item = Child("Item" + i, grid.transform);
            var size = item.AddComponent<UIGridItemSize>();
            size.width = 100f; size.height = 50f;
            items.Add(item.transform);
        }
        int repositioned = 0;
        grid.onReposition = () => repositioned++;
        Frames();
        // Cells are 100 by 50 and a line holds three. Item 2 therefore ends the first line at x =
        // 200, item 3 starts the next one at y = -50, and item 4 follows it.
        Assert.Equal(new Vector3(200f, 0f, 0f), items[2].localPosition);
        Assert.Equal(new Vector3(0f, -50f, 0f), items[3].localPosition);
        Assert.Equal(new Vector3(100f, -50f, 0f), items[4].localPosition);
        // An inactive item gives up its cell. Item 4 becomes the fourth in order and moves to the
        // start of the second line, but only once repositionNow asks for a new layout.
        items[0].gameObject.SetActive(false);
        grid.repositionNow = true;
        Frames();
        Assert.Equal(new Vector3(0f, -50f, 0f), items[4].localPosition);
        Assert.Equal(2, repositioned);
    }

    /// <summary>
    /// The cut is the share times the full length, tags included, rounded down. For the 17
    /// characters of "[ff0000]Red alert", 0.03 gives 0, 0.06 gives 1, which falls inside the tag
    /// and so brings out the whole tag, and 0.53 gives 9, the tag plus "R". A bracket that is never
    /// closed is treated as plain text: half of 23 characters is 11, "Broken [tag".
    /// </summary>
    [Theory]
    [InlineData("[ff0000]Red alert", 0.03f, "")]
    [InlineData("[ff0000]Red alert", 0.06f, "[ff0000]")]
    [InlineData("[ff0000]Red alert", 0.53f, "[ff0000]R")]
    [InlineData("Go [00ff00]now[-]", 0.3f, "Go [00ff00]")]
    [InlineData("Broken [tag without end", 0.5f, "Broken [tag")]
    [InlineData("abc", 1f, "abc")]
    public void The_typewriter_never_shows_part_of_a_tag(string text, float share, string expected) =>
        Assert.Equal(expected, UILabelWriter.VisiblePart(text, share));

    [Fact]
    public void The_typewriter_types_on_real_time_at_forty_characters_a_second()
    {
        Time.timeScale = 0f;
        var go = Child("Writer");
        var label = go.AddComponent<UILabel>();
        var writer = go.AddComponent<UILabelWriter>();
        writer.setText("[ffcc00]0123456789[-]0123456789012345", true);
        // Tag characters count towards the speed. 25 frames are 0.5 s or 20 characters, which ends
        // inside "[-]", so that tag is shown whole. After 31 frames it is 24 characters, three
        // past the tag. All 37 are due after 0.925 s, and the last check comes at 1.02 s.
        Frames(25);
        Assert.Equal("[ffcc00]0123456789[-]", label.text);
        Frames(6);
        Assert.Equal("[ffcc00]0123456789[-]012", label.text);
        Frames(20);
        Assert.Equal("[ffcc00]0123456789[-]0123456789012345", label.text);
        Assert.False(writer.animation);
    }

    [Fact]
    public void The_message_bar_types_after_its_delay_and_hides_when_its_time_is_up()
    {
        var go = Child("Bar");
        var bar = go.AddComponent<MenuMessage>();
        bar.Label = Child("Text", go.transform).AddComponent<UILabel>();
        Time.timeScale = 0f;
        bar.DisplayMessage("Connecting to the server", 3f, 1f);
        // 49 frames are 0.98 s, just short of the 1 s delay. At 1.5 s typing has run for half a
        // second, enough for the ten characters compared.
        Frames(49);
        Assert.Equal("", bar.Label.text);
        Frames(26);
        Assert.Equal("Connecting", bar.Label.text[..10]);
        // The 3 s duration starts after the delay, so the bar ends at 4 s: it is still visible at
        // 3.9 s and gone at 4.1 s.
        Frames(120);
        Assert.True(go.activeSelf);
        Frames(10);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_message_without_duration_stays_for_2000_seconds_and_a_new_one_restarts()
    {
        var go = Child("Bar");
        var bar = go.AddComponent<MenuMessage>();
        bar.Label = Child("Text", go.transform).AddComponent<UILabel>();
        bar.DisplayMessage("first", 0f);
        Assert.Equal(2000f, bar.duration);
        Frames(10);
        bar.DisplayMessage("Second message", 5f);
        // One frame is worth 0.8 of a character at forty a second, so the label is empty again and
        // the old text is gone. The 20 frames after that bring it to 0.42 s, enough for all 14
        // characters.
        Frames(1);
        Assert.Equal("", bar.Label.text);
        Frames(20);
        Assert.Equal("Second message", bar.Label.text);
        Assert.False(bar.typingSoundPlaying);
        bar.HideMessagge();
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void An_in_mode_cross_fade_reports_the_middle_at_low_alpha_and_the_end_at_full()
    {
        var view = Target();
        var go = Child("Fader");
        var panel = go.AddComponent<UIPanel>();
        var fade = go.AddComponent<MenuCrossFade>();
        fade.Target = view.gameObject;
        // The starting value lies outside the accepted range, so the test also fails if the middle
        // is never reported.
        var alphaAtMiddle = -1f;
        Time.timeScale = 0f;
        fade.CrossFade();
        // Step 2 marks the finished fade. The limit of 100 frames, 2 s, keeps a stuck fade from
        // hanging the run. Alpha is taken in the first frame that shows the middle message,
        // because it rises again afterwards.
        for (int i = 0; i < 100 && fade.step != 2; i++)
        {
            Frames();
            if (alphaAtMiddle < 0f && view.Calls.Contains("CrossFadeMiddle")) alphaAtMiddle = panel.alpha;
        }
        Assert.Equal(["CrossFadeMiddle", "CrossFadeEnd"], view.Calls);
        Assert.InRange(alphaAtMiddle, 0f, 0.3f);
        Assert.Equal(1f, panel.alpha);
    }

    [Fact]
    public void An_out_mode_cross_fade_hides_its_object_at_the_end()
    {
        var view = Target();
        var go = Child("Overlay");
        var panel = go.AddComponent<UIPanel>();
        var fade = go.AddComponent<MenuCrossFade>();
        fade.ModeIn = false;
        fade.Target = view.gameObject;
        fade.CrossFade();
        Frames(100);
        Assert.Equal(["CrossFadeMiddle", "CrossFadeEnd"], view.Calls);
        Assert.False(go.activeSelf);
        Assert.Equal(0f, panel.alpha);
    }

    [Fact]
    public void A_localised_label_gets_a_space_and_the_text_of_its_key_each_time_it_is_enabled()
    {
        var go = Child("Loc");
        // The object is inactive while it is built, so the label is not filled before its key is
        // set. Changing the key later has no effect on the text until the object is switched off
        // and on again.
        go.SetActive(false);
        var label = go.AddComponent<UILabel>();
        var loc = go.AddComponent<TLocalize>();
        loc.key = "NO_SUCH_KEY_ANYWHERE";
        go.SetActive(true);
        Assert.Equal(" " + Localization.Get("NO_SUCH_KEY_ANYWHERE"), label.text);
        loc.key = "EXIT";
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(" " + Localization.Get("EXIT"), label.text);
    }

    [Fact]
    public void The_companion_follows_its_object()
    {
        var other = Child("Other");
        var go = Child("Main");
        go.AddComponent<EnableAlso>().RelatedGo = other;
        go.SetActive(false);
        Assert.False(other.activeSelf);
        go.SetActive(true);
        Assert.True(other.activeSelf);
    }

    [Theory]
    [InlineData(0, true, "")]
    [InlineData(0, false, "Kills: 0")]
    [InlineData(1234, true, "Kills: 1,234")]
    public void A_statistic_label_shows_its_stored_value(int stored, bool hideZero, string expected)
    {
        // Zero is not stored at all, so the first two cases also cover a preference that is
        // missing.
        if (stored != 0) PlayerPrefs.SetInt("Kills", stored);
        var go = Child("Stat");
        var label = go.AddComponent<UILabel>();
        var stat = go.AddComponent<TextInt>();
        stat.VariableName = "Kills";
        stat.Format = "Kills: {0:N0}";
        stat.HideZero = hideZero;
        stat.FilterBySocial = false;
        // The culture is fixed before the first frame fills the label, because the N0 format takes
        // its thousands separator from it: 1234 becomes "1,234".
        Master.AppCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        Frames();
        Assert.Equal(expected, label.text);
        Assert.Equal(expected.Length > 0, label.enabled);
    }

    /// <summary>
    /// A negative value stands for no stored progress and must show as zero. 1.2 is cut to 1 for
    /// both the text and the bar.
    /// </summary>
    [Theory]
    [InlineData(1.2f, "100%", 1f)]
    [InlineData(-1f, "00%", 0f)]
    [InlineData(0.5f, "50%", 0.5f)]
    public void An_achievement_tile_shows_its_clamped_progress(float stored, string text, float bar)
    {
        // Id 7 is padded to two digits, and the same key "ach07" finds both the stored progress
        // and the localised description.
        if (stored >= 0f) PlayerPrefs.SetFloat("ach07", stored);
        Master.AppCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        var go = Child("Tile");
        // The tile fills its widgets when it is enabled, so it stays inactive until its label and
        // bar references are set.
        go.SetActive(false);
        var tile = go.AddComponent<AchievementBox>();
        tile.AchievementId = 7;
        tile.LblCompletedFactor = Child("Pct", go.transform).AddComponent<UILabel>();
        tile.LblDescription = Child("Desc", go.transform).AddComponent<UILabel>();
        var barGo = Child("Bar", go.transform);
        var fill = barGo.AddComponent<UISprite>();
        fill.type = UISprite.Type.Filled;
        tile.SprAccomplished = barGo.AddComponent<UIProgressBar>();
        tile.SprAccomplished.foregroundWidget = fill;
        go.SetActive(true);
        // Percent formats can put a non-breaking space before the sign, depending on the culture
        // data, so it is removed before comparing.
        Assert.Equal(text, tile.LblCompletedFactor.text.Replace("\u00a0", ""));
        Assert.Equal(bar, tile.SprAccomplished.value, 3);
        Assert.Equal(Localization.Get("ach07"), tile.LblDescription.text);
    }
}

public class MenuHelperTests
{
    /// <summary>
    /// Ratings go to the nearest half star: 4.74 gives 45 and 4.75 gives 50. At the low end 0.99
    /// still shows no star, although the nearest half would be 1, and NaN also falls back to 00.
    /// </summary>
    [Theory]
    [InlineData(0.99f, "stars_00")]
    [InlineData(1.0f, "stars_10")]
    [InlineData(1.5f, "stars_15")]
    [InlineData(3.2f, "stars_30")]
    [InlineData(4.74f, "stars_45")]
    [InlineData(4.75f, "stars_50")]
    [InlineData(5f, "stars_50")]
    [InlineData(float.NaN, "stars_00")]
    public void Ratings_map_to_star_sprites(float stars, string sprite) => Assert.Equal(sprite, THelper.GetStarsSpriteName(stars));

    /// <summary>
    /// The expected values fit subtracting the threshold of the level below and dividing by the
    /// level's own: (2500 - 1000) / 2500 = 0.6. The result is held between 0 and 1, so 500 at level
    /// 1 gives 0 and 50000 at level 2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 500.0, 0.5f)]
    [InlineData(1, 2500.0, 0.6f)]
    [InlineData(2, 50000.0, 1f)]
    [InlineData(1, 500.0, 0f)]
    public void The_difficulty_bar_divides_by_the_level_threshold(int level, double difficulty, float expected) =>
        Assert.Equal(expected, THelper.DifficultyBar(level, difficulty, [1000f, 2500f, 10000f]), 4);

    [Fact]
    public void Difficulty_levels_have_green_amber_and_red()
    {
        Assert.Equal(new Color(0f, 1f, 0f, 1f), THelper.GetColorForDifficulty(0));
        Assert.Equal(new Color(1f, 0.8f, 0f, 1f), THelper.GetColorForDifficulty(1));
        Assert.Equal(new Color(1f, 0.2f, 0.2f, 1f), THelper.GetColorForDifficulty(2));
    }

    /// <summary>
    /// The first two fields are joined even when null, which leaves one colon in the last case; its
    /// empty but present third field adds the second. A null in the later fields drops out together
    /// with its colon, so "d" directly follows "b".
    /// </summary>
    [Theory]
    [InlineData("LOGIN", "UncheckDeviceSwitch", null, null, null, "LOGIN:UncheckDeviceSwitch")]
    [InlineData("AD", "game_end", "Displayed", null, null, "AD:game_end:Displayed")]
    [InlineData("a", "b", null, "d", null, "a:b:d")]
    [InlineData("a", "b", "c", "d", "e", "a:b:c:d:e")]
    [InlineData(null, null, "", null, null, "::")]
    public void Analytics_fields_join_with_colons_and_absent_ones_add_nothing(string? a, string? b, string? c, string? d, string? e, string name) =>
        Assert.Equal(name, TAnalytics.EventName(a, b, c, d, e));
}
