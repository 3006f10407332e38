/*
 * Measures the message banner against the other widgets on screen, in flight and over the map. A
 * test sets the window size, loads a flight and raises the banner with ShowBanner; Shown gathers
 * the rectangles of the named widgets, and AssertClear fails on the first that the banner
 * overlaps. OnScreen brings widgets to one system of window pixels, so that the rectangles can be
 * compared. The window size is process-wide and is put back in a finally.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Level;

/// <summary>The flight's message banner against the instruments and the map's own widgets, at several window sizes.</summary>
[Collection("Engine")]
public class HudBannerLayoutTests : FlightHarness
{
    const string LongMessage = "Push the throttle to full power: hold S (pad right trigger) or drag the throttle slider up, then wait for the catapult.";

    /// <summary>A widget's drawn rectangle in window pixels from the bottom-left.</summary>
    static Rect OnScreen(UIWidget w)
    {
        var root = UIRoot.FindRoot(w.transform)!;
        var c = w.worldCorners;
        // Corners 0 and 2 lie diagonally opposite, which is enough for an upright rectangle.
        // RootToScreen counts y from the top, so y is flipped below: in a window 720 high, corners
        // at y 100 and 160 give yMin 560 and yMax 620.
        var a = root.RootToScreen(c[0]);
        var b = root.RootToScreen(c[2]);
        return Rect.MinMaxRect(MathF.Min(a.x, b.x), Screen.height - MathF.Max(a.y, b.y), MathF.Max(a.x, b.x), Screen.height - MathF.Min(a.y, b.y));
    }

    /// <summary>
    /// Strict comparisons, so rectangles that merely share an edge, one ending at x 100 and the
    /// other starting there, do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Matches names exactly and passes over hidden or disabled widgets. A name can occur more than
    /// once, so the parent's name goes with it into the failure text. As an iterator it measures
    /// when it is enumerated, not when it is called.
    /// </summary>
    static IEnumerable<(string name, Rect rect)> Shown(Transform under, params string[] names)
    {
        foreach (var w in under.GetComponentsInChildren<UIWidget>())
            if (w.isActiveAndEnabled && names.Contains(w.name)) yield return (w.transform.parent?.name + "/" + w.name, OnScreen(w));
    }

    static Rect ShowBanner()
    {
        var banner = Gui.GUIMessage!;
        banner.DisplayMessage(LongMessage, 0f);
        // Long enough for the whole of LongMessage to stand in the label, which the in-flight test
        // compares.
        Fly(3.5f, 0.02f);
        Assert.True(banner.Background!.gameObject.activeInHierarchy, "the banner is up");
        return OnScreen(banner.Background);
    }

    static void AssertClear(Rect banner, IEnumerable<(string name, Rect rect)> others, int atLeast)
    {
        var list = others.ToList();
        // Without a minimum, a renamed or hidden widget would leave the list short or empty and
        // the test would pass with nothing compared.
        Assert.True(list.Count >= atLeast, "only " + string.Join(", ", list.Select(o => o.name)) + " found to check");
        // A banner outside the window would overlap nothing, so its place inside is checked first.
        Assert.True(banner.xMin >= 0f && banner.xMax <= Screen.width && banner.yMin >= 0f && banner.yMax <= Screen.height, $"the banner {banner} runs off the {Screen.width}x{Screen.height} window");
        foreach (var (name, rect) in list) Assert.False(Overlap(banner, rect), $"the banner {banner} covers {name} {rect} at {Screen.width}x{Screen.height}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void In_flight_the_banner_covers_no_instrument_or_corner_button(int width, int height)
    {
        var (w0, h0) = (Screen.width, Screen.height);
        // Set before the load, so that the flight's widgets are laid out for the size under test.
        Screen.SetHostSize(width, height);
        try
        {
            UseLevel("TestBannerLayout", 1500f, 200f, 0.7f, at: OpenSea);
            LoadFlight();
            var banner = ShowBanner();
            var inGame = Gui.InGame!.transform;
            var instruments = Shown(inGame, "InstrumentPanel", "Lamps", "GUIStall", "GUIMissile", "Scale", "Value", "TargetView", "AirspeedDial", "AltimeterDial").ToList();
            // The classic corner buttons are screen-fraction pictures.
            foreach (var pic in inGame.GetComponentsInChildren<GUITexture>())
                if (pic.isActiveAndEnabled && pic.name is "Map" or "View" or "Pause") instruments.Add((pic.name, pic.GetScreenRect()));
            AssertClear(banner, instruments, 8);

            // The long text fits the band, in white over it.
            var message = Gui.GUIMessage!;
            Assert.Equal(LongMessage, message.Label!.text);
            Assert.True(message.Label.width <= message.Background!.width);
            Assert.True(message.Label.depth > message.Background.depth && message.Label.depth > message.Bar!.depth, "the band draws over the text");
            Assert.Equal(Color.white, message.Label.color);
        }
        finally
        {
            Screen.SetHostSize(w0, h0);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void Over_the_map_the_banner_leaves_its_title_bar_side_panel_and_buttons_clear_and_goes_back_after(int width, int height)
    {
        var (w0, h0) = (Screen.width, Screen.height);
        Screen.SetHostSize(width, height);
        try
        {
            UseLevel("TestBannerMap", 1500f, 200f, 0.7f, at: OpenSea);
            LoadFlight();
            var inFlight = ShowBanner();
            Level.ShowMap();
            Fly(0.1f, 0.02f);
            var map = Gui.Map!;
            Assert.True(map.activeInHierarchy);
            var overMap = OnScreen(Gui.GUIMessage!.Background!);
            Assert.True(Gui.GUIMessage.Background!.isActiveAndEnabled, "the banner stays up over the map");
            AssertClear(overMap, Shown(map.transform, "TopBar", "LblTitle", "LblSubtitle", "Background", "BtnPanel", "BtnBack", "BtnCenter", "BtnRefuel", "TimeSlider"), 8);

            Level.HideMap();
            Fly(0.1f, 0.02f);
            // Equal to the rectangle taken before the map opened: the banner's move is undone
            // exactly, not roughly.
            Assert.Equal(inFlight, OnScreen(Gui.GUIMessage.Background));
        }
        finally
        {
            Screen.SetHostSize(w0, h0);
        }
    }
}
