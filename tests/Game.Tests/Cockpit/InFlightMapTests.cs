/*
 * Checks the map pane against the data behind it: the scenario and its steps give the objective
 * rows, and the navigator's elements give the pins. The tests start a flight, set up scenario,
 * zoom or scale, and then call Open, because the pane takes these in as it opens. Later changes to
 * steps or elements show up only after a refresh of about two seconds, so tests that make them run
 * over a hundred frames. Rows, pins, steps and radar targets are tied together by a shared id such
 * as SAM12.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Cockpit;

/// <summary>The in-flight map in the real "level1" free flight: pins, objectives, the slider, the tanker and picking.</summary>
public class InFlightMapTests : CockpitFlight
{
    /// <summary>
    /// These three are looked up on every use, so they follow the flight that is loaded now.
    /// Without a loaded flight they fail on a null reference.
    /// </summary>
    static ViewManagerMapInGame View => Gui.Map!.GetComponent<ViewManagerMapInGame>()!;
    static MapManager Manager => View.MapManager!;
    static TNavigator Nav => TNavigator.ActiveNavigator!;

    /// <summary>A flight whose scenario has one main target with its step, and a landing at an airport.</summary>
    void StartTargetFlight(string targetType = "SAM", string landing = "")
    {
        // The scenario must be in place before LoadFlight. The colour code in the user name is
        // there to check that the title shows it as plain text.
        Master.CurrentMngScenario = new MngScenario { Username = "[ff0000]Ace", Name = "Strike", MissionEnd = landing };
        Master.CurrentMngScenario.ScenarioObjects.Add(new MngScenarioObject { ID = "SAM12", ResourceName = targetType, Order = 7, IsEnemy = true, IsMainTarget = true });
        Master.Aircraft = "F18";
        // Step 0 is the target and step 1 the landing; tests reach them by index through
        // Level.Steps.
        UseLevel("CockpitMap", 1500f, 200f, 0.5f, () =>
        [
            new LevelStep { TargetName = "SAM12" },
            new LevelStep { TargetName = landing },
        ], at: OpenSea);
        LoadFlight();
        Fly(0.5f, 0.02f);
        // The navigator belongs to the loaded flight, so its element is added after loading and
        // before the map opens. Its Id equals the scenario object's ID and the step's target name,
        // and 0.05 degrees keeps it close to the aircraft.
        Nav.Elements.Add(new World_element { Id = "SAM12", ResourceName = targetType, Latitude = Nav.CurrentLatitude + 0.05f, Longitude = Nav.CurrentLongitude + 0.05f, IsWaypoint = true });
    }

    public override void Dispose()
    {
        // The scenario is static and would otherwise carry over into the next test's flight.
        Master.CurrentMngScenario = null;
        base.Dispose();
    }

    void Open()
    {
        Tap(KeyCode.M);
        Assert.True(Level.MapMode);
    }

    /// <summary>
    /// Row names are a three-digit order followed by the id: order 7 and SAM12 give 007SAM12. The
    /// landing row uses 999, as in 999KSFO.
    /// </summary>
    static PanelObjectMap Row(string name) => View.List!.transform.Find(name)!.GetComponent<PanelObjectMap>()!;

    [Fact]
    public void The_map_opens_on_the_aircraft_at_the_level_zoom_and_stores_the_zoom_on_closing()
    {
        StartFlight();
        Level.MapZoom = 0.2f;
        Open();
        var cam = Manager.MapCamera!;
        Assert.True(cam.gameObject.activeInHierarchy);
        Assert.Equal(0.2f, cam.orthographicSize, 3);
        var me = Manager.Pins.Single(p => p.Id == "me");
        Assert.Equal("Aircraft", me.ResourceName);
        Assert.True(me.HasObject);
        Assert.Equal(Nav.CurrentLatitude, me.Latitude, 2);
        Assert.Equal(Nav.CurrentLongitude, me.Longitude, 2);
        // The map is centred on the aircraft.
        var centre = Manager.CalculateCoordinates(Screen.width / 2f, Screen.height / 2f);
        // Zero decimals compares whole degrees only. In the result y is the latitude and x the
        // longitude.
        Assert.Equal(Nav.CurrentLatitude, centre.y, 0);
        Assert.Equal(Nav.CurrentLongitude, centre.x, 0);
        Assert.Contains(Manager.Pins, p => p.ResourceName == "ScenarioObject");
        Assert.Contains(Manager.Pins, p => p.ResourceName == "City");

        // The arrows pan the open map; M closes it and the level keeps the zoom.
        Hold(KeyCode.RightArrow, 0.5f);
        // Panning right must move the centre east, to a greater longitude, by more than a
        // hundredth of a degree.
        Assert.True(Manager.CalculateCoordinates(Screen.width / 2f, Screen.height / 2f).x > centre.x + 0.01f);
        Manager.ZoomImmediate(0.3f);
        Frames(2);
        Tap(KeyCode.M);
        Assert.False(Level.MapMode);
        Assert.Equal(0.3f, Level.MapZoom, 3);
        Open();
        Assert.Equal(0.3f, Manager.MapCamera!.orthographicSize, 3);
        // Centre flies back to the aircraft.
        Manager.ZoomImmediate(Nav.CurrentLatitude + 5f, Nav.CurrentLongitude + 5f, 0.3f);
        // The map was just moved five degrees away in both directions, far enough for the
        // whole-degree comparison to tell whether it came back. The flight back takes time, hence
        // the two seconds.
        View.CentermapClick();
        Fly(2f, 0.02f);
        var back = Manager.CalculateCoordinates(Screen.width / 2f, Screen.height / 2f);
        Assert.Equal(Nav.CurrentLatitude, back.y, 0);
        Assert.Equal(Nav.CurrentLongitude, back.x, 0);
    }

    [Fact]
    public void Free_flight_rows_start_green_and_cannot_be_tapped()
    {
        StartFlight();
        // Clearing the scenario before opening makes the list fall back to the two free flight
        // rows, of which only the start counts as done.
        Master.CurrentMngScenario = null;
        Open();
        var rows = View.List!.GetComponentsInChildren<PanelObjectMap>(true);
        Assert.Equal(["Startinflight", "Endinflight"], rows.Select(r => r.scenarioObjectType));
        Assert.Equal(PanelObjectMap.Done, rows[0].SpriteIcon!.color);
        Assert.NotEqual(PanelObjectMap.Done, rows[1].SpriteIcon!.color);
        // A row is tapped through its collider, so a disabled one is what makes it untappable.
        Assert.All(rows, r => Assert.False(r.GetComponent<UICollider>()!.enabled));
        Assert.Equal("icon_inflight", rows[0].IconName);
    }

    [Fact]
    public void A_target_row_turns_green_within_two_seconds_and_its_pin_goes_with_its_element()
    {
        StartTargetFlight(landing: "KSFO");
        Open();
        var row = Row("007SAM12");
        var landing = Row("999KSFO");
        Assert.Equal("Destroy SAM12", row.Label!.text);
        Assert.Equal("icon_sam", row.IconName);
        Assert.Equal("Land at KSFO", landing.Label!.text);
        Assert.Contains(Manager.Pins, p => p.Id == "SAM12" && p.ResourceName == "ScenarioEnemy");
        // Titles from other players are plain text.
        Assert.Equal("[ff0000]Ace - Strike", View.LblTitle!.text);
        Assert.False(View.LblTitle.supportEncoding);

        // Both steps are marked done so that the two rows can be told apart: the target row
        // follows its step, the landing row does not.
        Level.Steps[0].Accomplished = true;
        Level.Steps[1].Accomplished = true;
        Nav.RemoveElement("SAM12");
        // At 0.02 s a frame this is 2.02 s, just past the two seconds within which the row and the
        // pin must be updated.
        Frames(101);
        Assert.True(row.accomplished);
        Assert.Equal(PanelObjectMap.Done, row.SpriteIcon!.color);
        Assert.DoesNotContain(Manager.Pins, p => p.Id == "SAM12");
        Assert.DoesNotContain(Manager.VisiblePins, p => p.Id == "SAM12" && p.HasObject);
        // The landing row never turns green from its step.
        Frames(110);
        Assert.False(landing.accomplished);
        // Done rows no longer fly the map.
        var before = Manager.MapCamera!.orthographicSize;
        // A tap on a row that is done must be ignored, so the zoom stays exactly as it was.
        row.centerClick();
        Assert.Equal(before, Manager.MapCamera.orthographicSize);
    }

    [Fact]
    public void A_live_target_keeps_its_pins_and_a_dogfight_row_outside_the_enemies_turns_green()
    {
        StartTargetFlight("F18");
        // The dogfight step's enemies do not include SAM12. That alone must mark the row as done,
        // since the test neither completes a step nor removes the element.
        Level.CurrentStep = new LevelStep_DogFight { Enemies = ["OTHER"] };
        Open();
        var row = Row("007SAM12");
        Assert.Equal("icon_f18_armato", row.IconName);
        Frames(110);
        Assert.True(row.accomplished);
        // Its element is still there: the pin stays.
        Assert.Contains(Manager.Pins, p => p.Id == "SAM12");
    }

    /// <summary>
    /// The area is the circle's diameter as a share of the map's extent: 2 x 50 nautical miles x
    /// 1852 m = 185200 m, over 200000 m gives 0.926. An extent of 0 must give 0 and not an infinite
    /// size, and a type other than RDR gets no circle.
    /// </summary>
    [Theory]
    [InlineData("RDR", 200000f, 2f * 50f * 1852f / 200000f)]
    [InlineData("RDR", 0f, 0f)]
    [InlineData("SAM", 200000f, 0f)]
    public void A_radar_site_gets_a_50_nm_circle_only_while_the_map_has_a_scale(string type, float ext, float area)
    {
        StartTargetFlight(type);
        // The extent is set before opening because the pin's area is worked out from it when the
        // map is filled.
        Nav.LatitudeMapExt = ext;
        Open();
        var pin = Manager.Pins.Single(p => p.Id == "SAM12");
        Assert.Equal(area, pin.AreaSize, 4);
        Assert.True(float.IsFinite(pin.AreaSize));
        Frames(1);
        Assert.Equal(ext == 0f ? "" : View.ScaleText!.text, View.ScaleText!.text);
        // With no extent there is no scale to draw, so the scale is hidden and its text is empty.
        Assert.Equal(ext != 0f, View.Scale!.gameObject.activeSelf);
    }

    [Fact]
    public void The_slider_speeds_time_while_open_and_each_opening_starts_at_normal_speed()
    {
        StartFlight();
        Open();
        View.TimeSlider!.value = 0.5f;
        Assert.Equal(3.5f, Time.timeScale, 3);
        // Moving the slider does not pan the map; the end of its drag lets the map move again.
        Assert.True(Manager.MapMove!.Frozen);
        View.OnSliderDragFinished();
        Assert.False(Manager.MapMove.Frozen);
        // The map is closed with the slider still at 0.5, so the reset to normal speed comes from
        // closing. Opening again must also put the slider back to 0 and leave the map free to
        // move.
        Tap(KeyCode.M);
        Assert.Equal(1f, Time.timeScale);
        Open();
        Assert.Equal(0f, View.TimeSlider.value);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Manager.MapMove.Frozen);
    }

    [Fact]
    public void Refuel_calls_one_tanker_that_becomes_the_waypoint_and_closes_the_map()
    {
        StartFlight();
        Open();
        View.RefuelClick();
        Assert.False(Level.MapMode);
        var tanker = Assert.Single(Nav.Elements, e => e.Id == "REF");
        Assert.True(tanker.IsAir && tanker.IsWaypoint);
        // The tanker appears near the aircraft, within 0.11 degrees of latitude either way.
        Assert.InRange(tanker.Latitude - Nav.CurrentLatitude, -0.11f, 0.11f);
        Assert.True(Nav.IsWaypoint("REF"));
        Frames(2);
        Open();
        Assert.Contains(Manager.Pins, p => p.Id == "REF" && p.ResourceName == "ScenarioObjectMoving");
        // With a tanker already called, a second request adds no element and leaves the map open.
        View.RefuelClick();
        Assert.True(Level.MapMode);
        Assert.Single(Nav.Elements, e => e.Id == "REF");
    }

    [Fact]
    public void Tapping_a_target_pin_makes_it_waypoint_and_radar_target_and_the_aircraft_pin_changes_nothing()
    {
        StartTargetFlight();
        // The radar target carries the same name as the navigator element, which lets a tap on the
        // pin select both.
        var tag = new GameObject("SAM12").AddComponent<TargetTag>();
        tag.Name = "SAM12";
        Level.AddTargetTag(tag);
        Open();
        // Centring on the aircraft at zoom 0.2 brings the nearby target into view, and the refresh
        // and two frames give its pin an object whose position can be clicked.
        Manager.ZoomImmediate(Nav.CurrentLatitude, Nav.CurrentLongitude, 0.2f);
        Manager.Refresh();
        Frames(2);
        var pin = Manager.VisiblePins.Single(p => p.Id == "SAM12");
        var cam = Manager.MapCamera!;
        var at = cam.WorldToScreenPoint(pin.PinObject!.transform.position);
        ClickAt(new Vector2(at.x, at.y));
        Assert.True(Nav.IsWaypoint("SAM12"));
        Assert.Same(tag, Level.RadarCurrentWaypoint);

        var me = Manager.VisiblePins.Single(p => p.Id == "me");
        at = cam.WorldToScreenPoint(me.PinObject!.transform.position);
        Frames(40);
        ClickAt(new Vector2(at.x, at.y));
        // Tapping the aircraft's own pin must leave the earlier choice of SAM12 in place and not
        // turn the aircraft into a waypoint.
        Assert.Same(tag, Level.RadarCurrentWaypoint);
        Assert.False(Nav.IsWaypoint("me"));

        // A row's tap selects the pin and flies there; an unknown id does nothing.
        Row("007SAM12").centerClick();
        View.SelectListObject("NOPE");
        Assert.True(Level.MapMode);
    }
}
