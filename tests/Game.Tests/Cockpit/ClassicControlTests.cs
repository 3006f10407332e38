/*
 * Exercises the classic on-screen controls of the cockpit: layout, buttons, gear switch, sliding
 * strip and name lookup. A test usually calls StartFlight first, finds a control through Classic
 * or builds one with Probe, feeds simulated mouse, touch or key input, and steps frames before
 * reading the result. The frames between inputs matter, because controls see input only when the
 * engine steps. ClassicReceiver stands at the far end of a button's messages and keeps them in
 * order. The last class repeats the press on a control that was given no picture.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Cockpit;

/// <summary>Records the classic messages a button sends.</summary>
public class ClassicReceiver : MonoBehaviour
{
    /// <summary>
    /// Tests join this list with commas and compare the whole string, so a message that is missing,
    /// doubled or out of order fails them.
    /// </summary>
    public readonly List<string> Got = [];
    /// <summary>
    /// The button is given the message "Test" and sends it with Down, Up or Click appended, so
    /// these three method names must match that prefix.
    /// </summary>
    public void TestDown() => Got.Add("Down");
    public void TestUp() => Got.Add("Up");
    /// <summary>
    /// The argument is the button's ActionParameter. A null and an empty one both record as
    /// "Click:", which the test of the bare control relies on.
    /// </summary>
    public void TestClick(string parameter) => Got.Add("Click:" + parameter);
}

[Collection("Engine")]
public class ClassicControlTests : CockpitFlight
{
    /// <summary>
    /// Throws when there is no positions instance or no such control, so a test stops with the
    /// missing name instead of a later null reference. Call it after StartFlight.
    /// </summary>
    static T Classic<T>(string name) where T : Component =>
        GUIControlsPositions.Instance?.FindControlObject<T>(name) ?? throw new InvalidOperationException("no classic " + name);

    static GUISlidePanelControls Strip => Classic<GUISlidePanelControls>("GUISlidePanelControls");

    /// <summary>
    /// Gives the middle in screen pixels, the unit ClickAt and Sim.MoveMouse take. The result can
    /// lie off the screen, as the radar button's does on page 0.
    /// </summary>
    static Vector2 Centre(Component c)
    {
        var r = c.GetComponent<GUITexture>()!.GetScreenRect();
        return r.center;
    }

    // ---- Layout ----

    [Theory]
    [InlineData(2000, 1000, eAnControlAlign.RIGHT, 0.05f, 0.95f)]
    [InlineData(2000, 1000, eAnControlAlign.LEFT, 0.05f, 0.15f)]
    [InlineData(1024, 768, eAnControlAlign.RIGHT, 0f, 1f)]
    public void A_control_sized_by_height_is_square_on_screen_and_flush_with_its_edge(int w, int h, eAnControlAlign align, float offset, float edge)
    {
        // The resolution comes before the control wakes, as the expected sizes derive from it. At
        // 2000 x 1000 the side is 0.2 x 1000 = 200 pixels and the offset 0.05 x 2000 = 100, so the
        // right edge falls at 1900 when aligned right and at 100 + 200 = 300 when aligned left.
        Screen.SetResolution(w, h, false);
        var go = new GameObject("Probe");
        // Components added to an inactive object wake only when it is activated, so the control
        // finds its scale and alignment already set when it first runs.
        go.SetActive(false);
        go.AddComponent<GUITexture>();
        var c = go.AddComponent<AnTextureControl>();
        (c.ScaleType, c.Align, c.Offset, c.ScaleFactor, c.ScaleTabletFactor) = (eAnControlScaleType.SCALEBYHEIGHT, align, offset, 0.2f, 0.2f);
        go.SetActive(true);
        Frames(1);
        var r = go.GetComponent<GUITexture>()!.GetScreenRect();
        Assert.Equal(0.2f * h, r.width, 1);
        Assert.Equal(0.2f * h, r.height, 1);
        Assert.Equal(edge * w, r.xMax, 0);
        // The control's own rectangle must equal the one its texture is drawn in, without
        // tolerance.
        Assert.Equal(r, c.rectScreen);
    }

    [Fact]
    public void The_menu_ratio_is_the_whole_width_in_two_hundredths_of_the_height()
    {
        Screen.SetResolution(1920, 1080, false);
        var go = new GameObject("Ratio");
        go.transform.localScale = new Vector3(1f, 3f, 1f);
        go.AddComponent<AnMenuRatio>();
        // 200 x 1920 / 1080 is 355.6, rounded to 356. Only x changes, and no frame is stepped, so
        // the ratio has to be applied as the component is added.
        Assert.Equal(new Vector3(356f, 3f, 1f), go.transform.localScale);
    }

    // ---- Buttons ----

    GUIControlButton Probe(bool withTarget, out ClassicReceiver receiver)
    {
        var go = new GameObject("ProbeButton");
        // Kept inactive until the fields are filled in, so the button wakes with its size, message
        // and target. At 1024 x 768 it is 76.8 pixels high, around the point (512, 384).
        go.SetActive(false);
        go.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
        go.AddComponent<GUITexture>().texture = Texture2D.whiteTexture;
        go.AddComponent<AudioSource>();
        var b = go.AddComponent<GUIControlButton>();
        (b.ScaleType, b.ScaleFactor, b.ScaleTabletFactor, b.Message, b.ActionParameter) = (eAnControlScaleType.SCALEBYHEIGHT, 0.1f, 0.1f, "Test", "p");
        receiver = new GameObject("Receiver").AddComponent<ClassicReceiver>();
        // Without a target the receiver still exists in the scene, so an empty list shows that the
        // message is not sent to whatever could hear it.
        if (withTarget) b.Target = receiver.gameObject;
        go.SetActive(true);
        Frames(1);
        return b;
    }

    // Press and release points as screen fractions; what the receiver hears.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, true, "Down,Up,Click:p")]
    [InlineData(0.5f, 0.5f, 0.9f, 0.9f, true, "Down,Up")]
    [InlineData(0.9f, 0.9f, 0.5f, 0.5f, true, "")]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, false, "")]
    public void A_press_sends_down_its_release_up_and_a_release_on_the_button_clicks(float x0, float y0, float x1, float y1, bool target, string heard)
    {
        StartFlight();
        var button = Probe(target, out var receiver);
        Sim.MoveMouse(x0 * Screen.width, y0 * Screen.height);
        // A frame follows each change of input, so the move, press, drag and release reach the
        // button as separate steps. A release at 0.9 is far off the button and gives Up without
        // Click, while a press that began outside gives nothing, even when released inside.
        Frames(1);
        Sim.MouseDown();
        Frames(1);
        Sim.MoveMouse(x1 * Screen.width, y1 * Screen.height);
        Frames(1);
        Sim.MouseUp();
        Frames(2);
        Assert.Equal(heard, string.Join(",", receiver.Got));
        // The flag must have dropped again two frames after the release, whether or not a click
        // was sent.
        Assert.False(button.clicked);
    }

    [Fact]
    public void A_finger_that_leaves_the_screen_outside_sends_up_and_no_click()
    {
        StartFlight();
        Probe(true, out var receiver);
        // The same finger number is used from touch to lift, so the button can follow it. It
        // starts on the button's centre and moves 388 pixels to the right, well outside.
        Sim.Touch(3, 512f, 384f);
        Frames(1);
        Sim.Touch(3, 900f, 700f);
        Frames(1);
        Sim.EndTouch(3);
        Frames(2);
        Assert.Equal("Down,Up", string.Join(",", receiver.Got));
    }

    [Fact]
    public void No_press_starts_while_the_strip_slides()
    {
        StartFlight();
        var button = Probe(true, out var receiver);
        // The probe is not part of the strip, so the link is set by hand. With Slided true the
        // press is refused at its start, and its release therefore sends neither Up nor Click.
        button.slidePanel = Strip;
        Strip.Slided = true;
        Sim.MoveMouse(512f, 384f);
        Frames(1);
        Sim.MouseDown();
        Frames(1);
        Sim.MouseUp();
        Frames(2);
        Assert.Empty(receiver.Got);
    }

    [Theory]
    [InlineData("Map", "Map")]
    [InlineData("View", "View")]
    [InlineData("Pause", "Paused")]
    public void Map_view_and_pause_are_classic_buttons_that_reach_the_screen_manager(string button, string stage)
    {
        StartFlight();
        // Emptied after the flight has started, so a stage found in the list later was entered
        // because of the click.
        Stages.Clear();
        int view = Level.currentView;
        ClickAt(Centre(Classic<GUIControlButton>(button)));
        // The three buttons are judged by different effects: View by a changed view number, Map by
        // the level's map mode, and Pause by the stage that was recorded.
        if (button == "View") Assert.NotEqual(view, Level.currentView);
        else if (button == "Map") Assert.True(Level.MapMode);
        else Assert.Contains(stage, Stages);
    }

    // ---- Gear ----

    [Fact]
    public void The_gear_key_lowers_the_gear_lights_the_moving_lamp_and_refuses_a_toggle_for_five_seconds()
    {
        StartFlight();
        var gear = Classic<GUIGear>("Gear");
        var panel = Classic<GUITextureGear>("GearPanel");
        // Reads the texture's own switch, which does not depend on whether the lamp's object is
        // active in the hierarchy. One lamp is lit at a time: Gear0 when up, Gear1 while moving,
        // Gear2 when down.
        bool Lit(GameObject? lamp) => lamp!.GetComponent<GUITexture>()!.enabled;
        Assert.True(Lit(gear.Gear0));
        Assert.False(Lit(gear.Gear1) || Lit(gear.Gear2));
        Tap(KeyCode.G);
        Assert.Equal(eGearState.TODOWN, Plane.LandingGearState);
        Assert.True(gear.moving);
        Assert.True(Lit(gear.Gear1));
        Assert.False(Lit(gear.Gear0) || Lit(gear.Gear2));
        Assert.Same(gear.GearDown, gear.GetComponent<GUITexture>()!.texture);
        Fly(1f, 0.02f);
        Assert.Equal(1f, panel.CurrentAlpha, 2);

        // A toggle while the gear moves is ignored.
        Tap(KeyCode.G);
        Assert.Equal(eGearState.TODOWN, Plane.LandingGearState);
        // About 5.5 seconds after the first press but only 4.5 after the second. The gear has
        // arrived, which also proves that the refused press did not start the five seconds again.
        Fly(4.5f, 0.02f);
        Assert.False(gear.moving);
        Assert.Equal(eGearState.DOWN, Plane.LandingGearState);
        Assert.True(Lit(gear.Gear2));
        Assert.False(Lit(gear.Gear1) || Lit(gear.Gear0));
        Fly(1.5f, 0.02f);
        // The panel is opaque while the gear moves and has faded back to 0.1 once it has rested
        // for a second and a half.
        Assert.Equal(0.1f, panel.CurrentAlpha, 2);

        Tap(KeyCode.G);
        Assert.Equal(eGearState.TOUP, Plane.LandingGearState);
    }

    [Fact]
    public void Only_the_panels_gear_group_shows_and_takes_the_clicks()
    {
        StartFlight();
        var gear = Classic<GUIGear>("Gear");
        Assert.False(gear.GetComponent<GUITexture>()!.enabled);
        Assert.False(Classic<GUITextureGear>("GearPanel").GetComponent<GUITexture>()!.enabled);
        Assert.False(gear.Gear0!.activeInHierarchy);
        var group = Object.FindObjectOfType<UIElement_AircraftInput_Gear>();
        Assert.True(group is not null && group.isActiveAndEnabled);
        // The classic switch still has a place on the screen although its picture is off, so a
        // click there has to be shown to do nothing.
        ClickAt(Centre(gear));
        Assert.False(gear.moving);
        ClickAt(ScreenPoint(group!.m_GearButton!));
        Assert.Equal(eGearState.TODOWN, Plane.LandingGearState);
        // The panel's button moves the plane's gear without setting the classic switch's moving
        // flag, unlike the G key, which sets both.
        Assert.False(gear.moving);
    }

    [Fact]
    public void The_gear_switch_does_nothing_in_combat_mode_or_off_the_air()
    {
        StartFlight();
        Level.SetCombatMode(true);
        Tap(KeyCode.G);
        Assert.Equal(eGearState.UP, Plane.LandingGearState);
        // Combat mode is lifted before the plane's state changes, so the second refusal can only
        // come from the plane not being in the air.
        Level.SetCombatMode(false);
        Plane.Stato = eAereoState.INPONTE;
        Frames(2);
        Tap(KeyCode.G);
        Assert.Equal(eGearState.UP, Plane.LandingGearState);
    }

    // ---- Strip ----

    // Mouse drags from the strip's band, in screen widths (right is positive), from page 1 or 0.
    [Theory]
    [InlineData(1, 0.21f, 0, false)]
    [InlineData(1, 0.19f, 1, true)]
    [InlineData(0, -0.21f, 1, true)]
    [InlineData(0, 0.21f, 0, false)]
    public void A_mouse_drag_past_a_fifth_of_the_screen_turns_the_page_and_the_combat_mode_with_it(int from, float dx, int page, bool combat)
    {
        StartFlight();
        if (from == 1) Tap(KeyCode.Tab);
        Assert.Equal(from, Strip.page);
        // At 1024 pixels wide a fifth is 204.8 pixels: 0.21 is 215 and turns the page, 0.19 is 195
        // and does not. Drags to the right run from 0.35 of the width, drags to the left from 0.6.
        // On page 0 a drag to the right has no page to turn to.
        float y = 0.37f * Screen.height, x0 = 0.6f * Screen.width;
        if (dx > 0) x0 = 0.35f * Screen.width;
        Drag(new Vector2(x0, y), new Vector2(x0 + dx * Screen.width, y));
        Assert.Equal(page, Strip.page);
        Assert.Equal(combat, Level.CombactMode.Value);
        Fly(1f, 0.02f);
        // A page rests at minus its number times the page size, so page 1 sits one page to the
        // left. The second of flight lets the slide finish.
        Assert.Equal(-page * Strip.pagesize, Strip.transform.localPosition.x, 2);
    }

    // Touch drags of a share of the page width, to the left, from page 0.
    [Theory]
    [InlineData(0.16f, 1)]
    [InlineData(0.14f, 0)]
    public void A_touch_drag_of_more_than_fifteen_hundredths_of_a_page_turns_it(float share, int page)
    {
        StartFlight();
        // Turns the keyboard and mouse path off, so that the strip follows touches, whose limit is
        // lower than the mouse's.
        Master.InputKeyboard = false;
        float y = 0.37f * Screen.height, x0 = 0.6f * Screen.width;
        Sim.Touch(1, x0, y);
        Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            // Moves a quarter of the way per frame and ends exactly at the share. At 1024 pixels,
            // 0.16 is 164 pixels and passes the limit of 153.6, while 0.14 is 143 and falls short.
            Sim.Touch(1, x0 - share * Screen.width * i / 4f, y);
            Frames(1);
        }
        Sim.EndTouch(1);
        Frames(2);
        Assert.Equal(page, Strip.page);
        Assert.Equal(page == 1, Level.CombactMode.Value);
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.3f, 0)]
    public void A_tap_at_the_strip_centre_toggles_the_page(float x, int page)
    {
        StartFlight();
        ClickAt(new Vector2(x * Screen.width, 0.37f * Screen.height));
        Assert.Equal(page, Strip.page);
        Assert.Equal(page == 1, Level.CombactMode.Value);
    }

    [Fact]
    public void The_strip_ignores_everything_while_the_launch_button_is_up()
    {
        StartFlight();
        GUIManager.SetLancioActive(true);
        Frames(1);
        // This same click turns the page when the launch button is down, so the unchanged page and
        // position come from the launch button alone.
        ClickAt(new Vector2(0.5f * Screen.width, 0.37f * Screen.height));
        Assert.Equal(0, Strip.page);
        Assert.Equal(0f, Strip.transform.localPosition.x, 3);
    }

    [Fact]
    public void Tab_turns_the_strip_and_the_radar_button_comes_on_screen()
    {
        StartFlight();
        var radar = Classic<GUIRadarButton>("Radar");
        // On page 0 the radar button waits beyond the right edge. Turning to page 1 moves the
        // whole strip left and brings it into view.
        Assert.True(Centre(radar).x > Screen.width);
        Tap(KeyCode.Tab);
        Assert.True(Level.CombactMode.Value);
        Assert.Equal(1, Strip.page);
        Fly(1f, 0.02f);
        Assert.InRange(Centre(radar).x, 0f, Screen.width);
        Tap(KeyCode.Tab);
        Assert.False(Level.CombactMode.Value);
    }

    // ---- Lookups ----

    [Theory]
    [InlineData("Map", true)]
    [InlineData("View", true)]
    [InlineData("NoSuchControl", false)]
    public void Controls_are_found_by_name_and_a_miss_is_logged_with_the_corner(string name, bool found)
    {
        StartFlight();
        var at = GUIControlsPositions.Instance!.GetGUIControlIndicatorPos(name, 30f);
        Assert.Equal(30f, at.z);
        if (found)
        {
            var p = Classic<Transform>(name).position;
            // The depth passed in comes back as z, and y is turned over to count from the top: a
            // control at height 0.9 gives 0.1. A name that is not found gives the corner (1, 0).
            Assert.Equal(new Vector3(p.x, 1f - p.y, 30f), at);
            Assert.Contains(Logged, l => l.message == name + " found");
        }
        else
        {
            Assert.Equal(new Vector3(1f, 0f, 30f), at);
            Assert.Contains(Logged, l => l.type == LogType.Error && l.message == "Can't find a control named " + name);
        }
    }

    sealed class CountingButton : GUIButtonBase
    {
        public int Clicks;
        /// <summary>
        /// The base class calls this when it accepts a click, so the count shows the base's own hit
        /// test and nothing else.
        /// </summary>
        protected override void OnClick() => Clicks++;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1)]
    [InlineData(0.9f, 0.5f, 0)]
    public void The_older_button_base_clicks_on_a_press_and_release_inside(float x, float y, int clicks)
    {
        StartFlight();
        var go = new GameObject("Old");
        go.SetActive(false);
        go.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
        var b = go.AddComponent<CountingButton>();
        (b.textureNormal, b.Scale, b.TabletScale) = (Texture2D.whiteTexture, 0.1f, 0.1f);
        go.SetActive(true);
        Frames(1);
        ClickAt(new Vector2(x * Screen.width, y * Screen.height));
        Assert.Equal(clicks, b.Clicks);
    }

    [Fact]
    public void The_cockpit_picture_lays_itself_out_once_and_rests()
    {
        StartFlight();
        var go = new GameObject("CockpitPicture");
        go.SetActive(false);
        // The picture's proportions enter the layout: at twice as wide as high and half the
        // screen's height, it is 384 pixels high and 768 wide, three quarters of 1024.
        go.AddComponent<GUITexture>().texture = new Texture2D(200, 100);
        var c = go.AddComponent<GUICockpit>();
        (c.ScaleFactor, c.ScaleTabletFactor, c.ScaleType) = (0.5f, 0.5f, eAnControlScaleType.SCALEBYHEIGHT);
        go.SetActive(true);
        Frames(1);
        Assert.False(c.enabled);
        // Width over height 2 at 1024 x 768: 2 x 0.75 x 0.5 of the screen's width.
        Assert.Equal(0.75f, go.transform.localScale.x, 3);
    }

    // ---- One reader per action ----

    [Fact]
    public void Vertical_types_carry_the_vertical_button_and_its_picture_follows_the_hover_state()
    {
        StartFlight("F35");
        var vertical = Classic<GUIVertical>("Vertical");
        Assert.True(vertical.gameObject.activeInHierarchy);
        Assert.False(Classic<GUIWings>("Wings").gameObject.activeInHierarchy);
        Tap(KeyCode.H);
        // The airframe's hover is the surface handling's; the picture follows the state it reports.
        Plane.Vertical = true;
        Fly(0.3f, 0.02f);
        Assert.True(vertical.vertical);
        Assert.Same(vertical.ButtonV, vertical.GetComponent<GUITexture>()!.texture);
    }

    [Fact]
    public void Each_classic_action_pressed_once_acts_exactly_once()
    {
        StartFlight("F14");
        int gearMoves = 0;
        Tap(KeyCode.G);
        if (Plane.LandingGearState == eGearState.TODOWN) gearMoves++;
        Assert.Equal(1, gearMoves);

        var wingsBefore = Plane.WingsState;
        Tap(KeyCode.W);
        Assert.NotEqual(wingsBefore, Plane.WingsState);

        int combatChanges = 0;
        // Subscribed only here, so the gear and wing keys do not count. If two controls read the
        // same Tab press, the mode would flip twice, giving a count of 2 and combat mode off.
        Level.onLevelStateUpdateEvent += () => combatChanges++;
        Tap(KeyCode.Tab);
        Assert.Equal(1, combatChanges);
        Assert.True(Level.CombactMode.Value);

        // The map's own shortcut closes it, and the same press does not open it again.
        Tap(KeyCode.M);
        Assert.True(Level.MapMode);
        Tap(KeyCode.M);
        Assert.False(Level.MapMode);
        // Three more frames would reveal a reader that acts late on the same press and opens the
        // map again.
        Frames(3);
        Assert.False(Level.MapMode);

        // The catapult: one press, one launch, and the launch button goes.
        GUIManager.SetLancioActive(true);
        Plane.Stato = eAereoState.LANCIOPRONTO;
        Frames(1);
        Tap(KeyCode.Return);
        Assert.False(Gui.IsLaunchButtonShown);
    }
}

[Collection("Engine")]
public class ClassicBadInputTests : CockpitFlight
{
    [Fact]
    public void A_control_without_a_texture_is_logged_once_and_still_clicks()
    {
        StartFlight();
        var receiver = new GameObject("Receiver").AddComponent<ClassicReceiver>();
        // Builds the button without giving its texture a picture, and leaves ActionParameter
        // unset.
        GUIControlButton Make()
        {
            var go = new GameObject("Bare");
            go.SetActive(false);
            go.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
            go.AddComponent<GUITexture>();
            var b = go.AddComponent<GUIControlButton>();
            (b.ScaleFactor, b.ScaleTabletFactor, b.Message, b.Target) = (0.1f, 0.1f, "Test", receiver.gameObject);
            go.SetActive(true);
            return b;
        }
        Make();
        Frames(1);
        // Removed at once rather than at the end of the frame, so only the second button takes the
        // click. The single log line then has to cover both objects, not one each.
        Object.DestroyImmediate(GameObject.Find("Bare")!);
        Make();
        Frames(1);
        ClickAt(new Vector2(512f, 384f));
        Assert.Single(Logged, l => l.message == "Classic control Bare has no texture");
        // Compares whole entries, so this asks for a click with an empty parameter, not for any
        // text beginning that way.
        Assert.Contains("Click:", receiver.Got);
    }
}
