/*
 * Runs the scenario designer and builder inside the loaded menu scene and checks the map window,
 * page switching, object placement, saving and heading control. The constructor loads the scene,
 * and OpenBuilder makes a scenario current, loads the builder view and steps frames until its
 * first page stands. Tests then call the click and drop handlers directly and read back the
 * scenario, the toast, the pins and the preference store. The current scenario, airport list, time
 * scale and user scenario list are static, so tests share them and Dispose puts back those that
 * would disturb the next test.
 */
using Brazenwings.Content;
using Brazenwings.Engine.UI;
using Brazenwings.Game.Tests.Menu;

namespace Brazenwings.Game.Tests.Designer;

/// <summary>The designer and the scenario builder in the real menu scene, stepped through real frames.</summary>
[Collection("Engine")]
public class BuilderTests : ServiceDialogTestBase
{
    // Off Oahu: the window holds the island and open sea.
    const float Lat = 21.3f, Lon = -157.9f;
    /// <summary>
    /// Copy of the static airport list, taken once the scene is up, so that tests may clear or
    /// extend the real list and Dispose can refill it.
    /// </summary>
    readonly List<MngAirport> savedAirports;

    /// <summary>
    /// The order matters: the base class's root object goes first, content and the menu scene are
    /// registered before LoadScene asks for the scene by name, and five frames pass before the
    /// airports are copied.
    /// </summary>
    public BuilderTests()
    {
        Object.Destroy(Root.gameObject);
        ViewMaster.SceneName = () => SceneManager.GetActiveScene().name;
        ContentRegistry.RegisterAll();
        MenuScene.Register();
        Master.FirstUse();
        MngUserScenarios.Unload();
        SceneManager.LoadScene(MenuScene.Name);
        Frames(5);
        savedAirports = [.. MngMain.Airports];
    }

    public override void Dispose()
    {
        // One test stops game time by setting the scale to 0; left that way, it would carry over
        // into later tests.
        Time.timeScale = 1f;
        MngMain.Airports.Clear();
        MngMain.Airports.AddRange(savedAirports);
        MngUserScenarios.Unload();
        base.Dispose();
    }

    static ViewMaster Master_ => ViewMaster.ActiveViewMaster!;
    static ViewManagerBuilderBase Builder => ViewMaster.ActiveViewMaster!.Views.First(v => v.name == "UIBuilder").GetComponent<ViewManagerBuilderBase>()!;
    static string Toast => MessageBox.instance?.label?.text ?? "";

    /// <summary>
    /// The scenario must be current before LoadView, because the builder takes its scenario from
    /// there. A frame lasts 0.02 s, so 30 frames give 0.6 s, longer than the 0.4 s a page switch
    /// waits.
    /// </summary>
    ViewManagerBuilderBase OpenBuilder(MngScenario? scenario = null)
    {
        scenario ??= NewScenario();
        Master.CurrentMngScenario = scenario;
        Master_.LoadView("UIBuilder");
        Frames(30);
        Assert.Equal("UIBuilder", ViewMaster.ActiveViewManagerName);
        return Builder;
    }

    static MngScenario NewScenario(float lat = Lat, float lon = Lon)
    {
        var s = MngScenario.Create();
        // Map centre and mission start begin at the same place, so the start lies inside the
        // window that the builder loads.
        s.Latitude = s.MissionStartLatitude = lat;
        s.Longitude = s.MissionStartLongitude = lon;
        return s;
    }

    /// <summary>A point of the window's valid area with the asked surface, searched on a coarse grid.</summary>
    static (float lat, float lon) Find(ViewManagerBuilderBase b, TileWindow.Surface surface)
    {
        // Walks the window's pixels from 40 to below 470 in steps of 9, staying clear of the
        // edges. Adding 0.5 aims at the middle of a pixel, so converting to degrees and back does
        // not slip into its neighbour. The result is rounded to four decimals, as the builder
        // stores positions. A window without the asked surface throws, so a test cannot go on with
        // a meaningless point.
        var w = b.Window;
        for (int y = 40; y < 470; y += 9)
            for (int x = 40; x < 470; x += 9)
            {
                float lat = TileWindow.LatitudeOfRow(w.quadroStarty + y + 0.5f), lon = TileWindow.LongitudeOfColumn(w.quadroStartx + x + 0.5f);
                if (w.SurfaceAt(lat, lon) == surface) return (MapManager.Round4(lat), MapManager.Round4(lon));
            }
        throw new InvalidOperationException("no " + surface + " in the window");
    }

    /// <summary>Screen point of a place on the builder's map.</summary>
    static Vector2 ScreenOf(ViewManagerBuilderBase b, float lat, float lon)
    {
        // Goes from degrees to a world position on the map and then through the map camera,
        // because Drop expects screen coordinates.
        var m = b.MapManager!;
        var p = m.MapCamera!.WorldToScreenPoint(m.CalculatePosition(lat, lon));
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// The first three characters of the id are the type code, so OIL12 becomes a target of type
    /// OIL. An id shorter than three characters throws.
    /// </summary>
    static MngScenarioObject Enemy(string id, float lat, float lon, bool main = true) =>
        new() { ID = id, Name = id[..3], ResourceName = id[..3], Latitude = lat, Longitude = lon, IsEnemy = true, IsMainTarget = main, IsWaypoint = true };

    // ---- Window ----

    [Theory]
    [InlineData(147, 200, -1, 0)]
    [InlineData(148, 200, 0, 0)]
    [InlineData(200, 147, 0, -1)]
    [InlineData(200, 148, 0, 0)]
    public void The_window_moves_a_file_west_or_south_when_the_point_lies_less_than_148_pixels_into_its_file(int intoX, int intoY, int dx, int dy)
    {
        // Column 10 starts at pixel 2560. A point 147 pixels into it gives first file 9, and one
        // at 148 gives 10; rows follow the same limit. The added 0.5 keeps the point in the middle
        // of its pixel, so rounding cannot tip it over the limit.
        const int column = 10, row = 20;
        float lon = TileWindow.LongitudeOfColumn(column * 256 + intoX + 0.5f);
        float lat = TileWindow.LatitudeOfRow(row * 256 + intoY + 0.5f);
        Assert.Equal((column + dx, row + dy), TileWindow.FirstFile(lat, lon));
    }

    [Fact]
    public void The_window_rows_stay_inside_the_world_and_columns_wrap_across_the_date_line()
    {
        // Row 41 with 200 pixels into it would stay 41 by the 148-pixel rule, but 40 is returned:
        // the window is two files high, and this keeps its second row at 41. At the other end, 100
        // pixels into row 0 would give -1 and is held at 0.
        Assert.Equal(40, TileWindow.FirstFile(TileWindow.LatitudeOfRow(41 * 256 + 200), 0f).row);
        Assert.Equal(0, TileWindow.FirstFile(TileWindow.LatitudeOfRow(100), 0f).row);
        var w = new TileWindow();
        w.Load(0f, -179.99f);
        // Columns are not held at 0 as rows are. The point lies just east of the date line, less
        // than 148 pixels into column 0, so the window begins one file further west, across the
        // line.
        Assert.Equal(-1, w.quadro_x);
        // Both sides of the date line lie in the valid area, the bounds normalised.
        Assert.True(w.IsValidPosition(0f, 179.5f));
        Assert.True(w.IsValidPosition(0f, -179.5f));
        Assert.InRange(w.ValidLongitude1, -180f, 180f);
        Assert.InRange(w.MapCenterLongitude, -180f, 180f);
    }

    [Theory]
    // Box of 12 pixels round the point: x - 6 .. x + 5, clipped to the image.
    [InlineData(-5, TileWindow.Surface.Land)]
    [InlineData(-6, TileWindow.Surface.Outside)]
    [InlineData(5, TileWindow.Surface.Land)]
    [InlineData(6, TileWindow.Surface.Land)]
    [InlineData(7, TileWindow.Surface.Water)]
    [InlineData(516, TileWindow.Surface.Water)]
    [InlineData(517, TileWindow.Surface.Water)]
    [InlineData(518, TileWindow.Surface.Outside)]
    public void In_water_reads_the_box_inside_the_image_and_a_box_wholly_outside_is_neither_water_nor_land(int x, TileWindow.Surface expected)
    {
        var w = new TileWindow();
        w.Load(0f, -145f);
        // The loaded picture is painted over completely, so the result depends on the box alone
        // and not on the real map at this place.
        for (int y = 0; y < TileWindow.Size; y++)
            for (int i = 0; i < TileWindow.Size; i++) w.World.SetPixel32(i, y, new Color32(0, 0, 0, 255));
        // Only column 0 becomes land. With x = 6 the box covers 0 to 11 and touches it; with x = 7
        // it covers 1 to 12 and reads water. At the far side, x = 517 still reaches the last
        // column, 511, while 518 starts at 512 and finds no pixel.
        for (int y = 0; y < TileWindow.Size; y++) w.World.SetPixel32(0, y, new Color32(9, 0, 0, 255));
        // Row 256 is the middle of the image, so the box is clipped only sideways.
        float lon = TileWindow.LongitudeOfColumn(w.quadroStartx + x + 0.5f), lat = TileWindow.LatitudeOfRow(w.quadroStarty + 256.5f);
        Assert.Equal(expected, w.SurfaceAt(lat, lon));
        Assert.Equal(expected == TileWindow.Surface.Water, w.InWater(lat, lon));
        // Off the window a carrier and tanks are both refused.
        if (expected == TileWindow.Surface.Outside)
        {
            Assert.Equal(PinMovable.PositionValidity.INVALID_NEED_WATER, PinScenarioObjectDesigner.PlacementRule("CAR", expected));
            Assert.Equal(PinMovable.PositionValidity.INVALID_NEED_GROUND, PinScenarioObjectDesigner.PlacementRule("TNK", expected));
        }
    }

    // ---- Designer ----

    [Fact]
    public void A_tap_on_the_designer_map_makes_a_scenario_there_and_opens_the_builder_on_it_and_a_tap_without_the_prompt_makes_none()
    {
        Master_.LoadView("UIDesigner");
        Frames(2);
        var designer = ViewMaster.ActiveViewManager!.GetComponent<ViewManagerDesigner>()!;
        var manager = designer.MainMap!.GetComponentInChildren<MapManager>()!;
        Assert.Equal(0.099f, manager.GetZoomFactor(), 3);
        Assert.Empty(manager.Pins);
        // MapClick acts only while the add prompt is showing. The current scenario is cleared
        // first, so the null check below proves that this tap made nothing.
        designer.ToolbarAddScenario!.SetActive(false);
        Master.CurrentMngScenario = null;
        designer.MapClick(new Vector2(640f, 360f));
        Assert.Null(Master.CurrentMngScenario);

        designer.ToolbarAddScenario.SetActive(true);
        designer.MapClick(new Vector2(700f, 400f));
        var s = Master.CurrentMngScenario!;
        // The tapped place serves as both map centre and mission start, and is stored with four
        // decimals.
        Assert.Equal(s.Latitude, s.MissionStartLatitude);
        Assert.Equal(MapManager.Round4(s.Longitude), s.Longitude);
        Assert.True(MngScenarioIdForm(s.ID));
        Frames(15); // 0.3 s: still blinking
        Assert.Equal("UIDesigner", ViewMaster.ActiveViewManagerName);
        // Together with the 15 frames before, this makes 0.5 s since the tap, by which time the
        // blinking is over and the builder has opened.
        Frames(10);
        Assert.Equal("UIBuilder", ViewMaster.ActiveViewManagerName);
        Assert.Same(s, Builder.Scenario);
        Frames(25);
        Assert.Equal(1, Builder.ShownPage);
    }

    static bool MngScenarioIdForm(string id) => ViewManagerBuilderBase.IsOwnIdForm(id);

    // ---- Opening and pages ----

    [Theory]
    [InlineData("Oahu", "1234abcd", "Oahu-1234")]
    [InlineData("Hawaii", "abcdef", "Hawa-abcd")]
    [InlineData("Sea", "abcdef", "Sea-abcd")]
    [InlineData("", "abcdef", "abcd")]
    public void A_new_scenario_is_named_after_up_to_four_letters_of_its_area_and_of_its_id(string area, string id, string expected) =>
        Assert.Equal(expected, ViewManagerBuilderBase.DefaultName(area, id));

    [Fact]
    public void A_new_scenario_opens_on_the_in_flight_start_with_the_aircraft_selected_and_no_airport_after_the_caption()
    {
        // An empty start means in flight. The aircraft pin is then the active one, and the airport
        // label holds just its caption, which ends in a colon and a space.
        var b = OpenBuilder();
        var page = b.SubviewBuilder1!;
        Assert.True(page.Checkbox1!.Value);
        Assert.Equal("", page.takeoffId);
        Assert.Equal(SubviewBuilderEnd.AircraftId, page.activeMapPin?.Id);
        Assert.EndsWith(": ", page.LblAirport!.text, StringComparison.Ordinal);
        Assert.Equal(b.Scenario!.Name, b.InputScenarioName!.value);
        Assert.Equal(0.06f, b.MapManager!.GetZoomFactor(), 3);
    }

    [Fact]
    public void Pages_switch_after_four_tenths_of_real_time_while_the_game_stands_still_and_a_second_request_replaces_the_first()
    {
        var b = OpenBuilder();
        // With game time stopped, a wait counted in scaled time would never finish, so the switch
        // has to run on real time.
        Time.timeScale = 0f;
        b.Box2Click();
        Frames(10);
        b.Box3Click();
        // 25 frames, or 0.5 s, have passed since the click on box 2, enough for that switch to
        // have happened had it not been replaced. Only 0.3 s have passed since box 3, so page 1
        // still shows. Six more frames bring that to 0.42 s.
        Frames(15);
        Assert.Equal(1, b.ShownPage);
        Frames(6);
        Assert.Equal(3, b.ShownPage);
        Assert.False(b.SubviewBuilder2!.gameObject.activeSelf);
        // The boxes slid to the landing page's places.
        Assert.Equal(b.targetOnPosition, b.Box3!.localPosition.y, 0);
    }

    [Fact]
    public void The_nearest_window_airport_to_the_map_centre_is_picked_the_first_of_equals_winning_and_a_placeholder_start_becomes_in_flight()
    {
        // The first two lie at the same distance from the centre, so only their order in the list
        // decides. Swapping them swaps the winner, while the farther one in front changes nothing.
        var a = new MngAirport { Ident = "AAAA", Latitude = 1f, Longitude = 2f };
        var twin = new MngAirport { Ident = "BBBB", Latitude = 1f, Longitude = 2f };
        var far = new MngAirport { Ident = "CCCC", Latitude = 5f, Longitude = 2f };
        Assert.Same(a, SubviewBuilderEnd.NearestAirport([far, a, twin], 0f, 0f));
        Assert.Same(twin, SubviewBuilderEnd.NearestAirport([far, twin, a], 0f, 0f));

        // No airport of the window: the placeholder stays on the label and the start becomes in flight.
        MngMain.Airports.Clear();
        // The list is emptied before the builder opens, so its window holds no airport.
        var b = OpenBuilder();
        var page = b.SubviewBuilder1!;
        page.startFromChanged("airport");
        Assert.Equal(SubviewBuilderEnd.Placeholder, b.Scenario!.MissionStart);
        Assert.EndsWith(" AIRPORT", page.LblAirport!.text, StringComparison.Ordinal);
        // Until the page is stored, the scenario holds the placeholder. Storing turns it into an
        // empty start, so a saved scenario never names an airport that was not found.
        page.saveForm();
        Assert.Equal("", b.Scenario.MissionStart);

        // CurrentPosition holds longitude in x and latitude in y. The farther airport is added
        // first, so picking the other shows that distance counts before list order.
        var centre = b.MapManager!.MapMove!.CurrentPosition;
        MngMain.Airports.Add(new MngAirport { Ident = "FAR1", Name = "Far", Latitude = centre.y + 0.4f, Longitude = centre.x });
        MngMain.Airports.Add(new MngAirport { Ident = "NEAR", Name = "Near", Latitude = centre.y + 0.1f, Longitude = centre.x });
        page.startFromChanged("airport");
        Assert.Equal("NEAR", page.takeoffId);
        Assert.Equal("NEAR", page.activeMapPin?.Id);
        page.saveForm();
        Assert.Equal("NEAR", b.Scenario.MissionStart);
        Assert.Equal(MapManager.Round4(centre.y + 0.1f), b.Scenario.MissionStartLatitude);
    }

    [Fact]
    public void A_carrier_start_without_a_carrier_becomes_in_flight_at_the_page_store()
    {
        var b = OpenBuilder();
        // The scenario has no CAR object, so a carrier start would point at nothing. The page's
        // store is the step that corrects it.
        b.Scenario!.MissionStart = MngScenario.Carrier;
        b.SubviewBuilder1!.saveForm();
        Assert.Equal("", b.Scenario.MissionStart);
    }

    // ---- Objects: drop, add, remove ----

    ViewManagerBuilderBase OpenObjects(MngScenario? scenario = null)
    {
        // 25 frames are 0.5 s, past the 0.4 s wait, so page 2 is the one showing when the test
        // begins.
        var b = OpenBuilder(scenario);
        b.Box2Click();
        Frames(25);
        Assert.Equal(2, b.ShownPage);
        return b;
    }

    /// <summary>
    /// The search includes inactive objects, so it also finds the surface when its object is
    /// switched off.
    /// </summary>
    static MapDragDrop Surface(ViewManagerBuilderBase b) => b.GetComponentInChildren<MapDragDrop>(true)!;

    [Fact]
    public void Drops_get_the_lowest_free_number_keep_their_type_rules_and_always_end_unfrozen_with_the_surface_off()
    {
        var b = OpenObjects();
        var surface = Surface(b);
        var land = Find(b, TileWindow.Surface.Land);
        var sea = Find(b, TileWindow.Surface.Water);
        var move = b.MapManager!.MapMove!;
        var collider = surface.GetComponent<UICollider>()!;

        // Puts the map into the state of a drag under way: movement frozen, drop surface on. Drop
        // has to undo both whether it accepts or refuses; otherwise the map would stay stuck after
        // a refused drop.
        void Carried() { move.Frozen = true; collider.enabled = true; }
        void Ended() { Assert.False(move.Frozen); Assert.False(collider.enabled); }

        Carried();
        Assert.Null(surface.Drop("SHP", ScreenOf(b, land.lat, land.lon)));
        Ended();
        Assert.Equal(Localization.Get("OBJECT_NEED_WATER"), Toast);
        Assert.Empty(b.Scenario!.ScenarioObjects);

        Carried();
        Assert.Null(surface.Drop("TNK", ScreenOf(b, sea.lat, sea.lon)));
        Ended();
        Assert.Equal(Localization.Get("OBJECT_NEED_GROUND"), Toast);

        Carried();
        // A new id is the type code followed by a number, and Drop returns it; a refusal returns
        // null.
        Assert.Equal("SAM1", surface.Drop("SAM", ScreenOf(b, land.lat, land.lon)));
        Ended();
        var sam = b.Scenario.ScenarioObjects.Single();
        Assert.True(sam is { IsEnemy: true, IsMainTarget: true, IsWaypoint: true, isAir: false, Name: "SAM", Order: 1 });
        Assert.Equal(MapManager.Round4(sam.Latitude), sam.Latitude);
        Assert.True(b.MapManager.VisiblePins.Single(p => p.Id == "SAM1").PinObject!.GetComponent<PinSelectable>()!.Selected);

        // Leaves a gap in the numbering: with 1 and 3 taken, the next SAM gets 2 rather than 4.
        b.Scenario.ScenarioObjects.Add(Enemy("SAM3", land.lat, land.lon));
        Assert.Equal("SAM2", surface.Drop("SAM", ScreenOf(b, land.lat, land.lon)));
        // The id is F16 followed by 1, not a number 161. Aircraft have no surface rule that
        // refuses the sea, and isAir is set from the type.
        Assert.Equal("F161", surface.Drop("F16", ScreenOf(b, sea.lat, sea.lon)));
        Assert.True(b.Scenario.ScenarioObjects.Single(o => o.ID == "F161").isAir);
        Assert.Equal("SHP1", surface.Drop("SHP", ScreenOf(b, sea.lat, sea.lon)));
        // The carrier's id has no number, since a scenario takes only one. Unlike the other types
        // dropped here, it is not made an enemy or a main target.
        Assert.Equal("CAR", surface.Drop("CAR", ScreenOf(b, sea.lat, sea.lon)));
        var car = b.Scenario.ScenarioObjects.Single(o => o.ID == "CAR");
        Assert.True(car is { Name: "Carrier", IsEnemy: false, IsMainTarget: false, IsWaypoint: true });
        Assert.Null(surface.Drop("CAR", ScreenOf(b, sea.lat, sea.lon)));
        Assert.Equal(Localization.Get("CAR_ONLY_ONE"), Toast);

        // Another code adds nothing, and says so in the log.
        int count = b.Scenario.ScenarioObjects.Count;
        Carried();
        Assert.Null(surface.Drop("XYZ", ScreenOf(b, land.lat, land.lon)));
        Ended();
        Assert.Equal(count, b.Scenario.ScenarioObjects.Count);
        Assert.Contains(Logged, l => l.message.Contains("XYZ", StringComparison.Ordinal));
        // Every object has its row but SAM3, which this test put in by hand.
        Assert.Equal(count - 1, b.List!.childCount);
    }

    [Fact]
    public void With_all_ninety_nine_numbers_of_a_type_taken_a_drop_is_refused_with_the_limit_toast()
    {
        var s = NewScenario();
        // The objects go straight into the list, because adding them through the page would stop
        // at the limit of 50 enemies.
        for (int i = 1; i <= 99; i++) s.ScenarioObjects.Add(new MngScenarioObject { ID = "GUN" + i, ResourceName = "GUN" });
        var b = OpenObjects(s);
        // CreateID is given only a type, so it must run after OpenObjects has made this scenario
        // current. An empty result means that no number is free; numbers are counted per type, so
        // OIL still starts at 1.
        Assert.Equal("", MapDragDrop.CreateID("GUN"));
        Assert.Equal("OIL1", MapDragDrop.CreateID("OIL"));
        var land = Find(b, TileWindow.Surface.Land);
        Assert.Null(Surface(b).Drop("GUN", ScreenOf(b, land.lat, land.lon)));
        Assert.Equal(Localization.Get("ELEMENT_LIMIT") + " 50", Toast);
        Assert.Equal(99, s.ScenarioObjects.Count);
    }

    [Fact]
    public void The_fiftieth_enemy_is_added_the_fifty_first_refused_and_a_second_carrier_at_the_limit_shows_both_toasts()
    {
        var s = NewScenario();
        for (int i = 1; i <= 49; i++)
        {
            s.ScenarioObjects.Add(Enemy("OIL" + i, Lat, Lon));
            s.ScenarioObjects[^1].Order = i;
        }
        // The scenario now has 50 objects but 49 enemies. One more enemy is accepted, giving 51
        // objects, which shows that the carrier does not use up an enemy's place.
        s.ScenarioObjects.Add(new MngScenarioObject { ID = "CAR", ResourceName = "CAR", Name = "Carrier", IsWaypoint = true, Order = 50 });
        var b = OpenObjects(s);
        var page = b.SubviewBuilder2!;
        Assert.True(page.AddObject(Enemy("OIL50", Lat, Lon)));
        Assert.Equal(51, page.Scenario!.ScenarioObjects.Count);
        // A new object takes the next order after the highest: the carrier holds 50, so this one
        // gets 51.
        Assert.Equal(51, page.Scenario.ScenarioObjects.Max(o => o.Order));
        Assert.False(page.AddObject(Enemy("OIL51", Lat, Lon)));
        Assert.Equal(Localization.Get("ELEMENT_LIMIT") + " 50", Toast);
        var label = MessageBox.instance!.label!;
        // The previous refusal left the same text, so the label is emptied to make sure the next
        // check reads a fresh toast.
        label.text = "";
        Assert.False(page.AddObject(new MngScenarioObject { ID = "CAR", ResourceName = "CAR" }));
        // The carrier's toast came first; the limit's replaced it.
        Assert.Equal(Localization.Get("ELEMENT_LIMIT") + " 50", Toast);
        Assert.Equal(51, page.Scenario.ScenarioObjects.Count);
        Assert.Equal(51, b.List!.childCount);
    }

    [Fact]
    public void Removing_selects_the_object_before_or_the_new_first_and_removing_the_carrier_turns_its_start_and_end_to_in_flight()
    {
        var s = NewScenario();
        s.MissionStart = s.MissionEnd = MngScenario.Carrier;
        s.ScenarioObjects.Add(new MngScenarioObject { ID = "CAR", ResourceName = "CAR", Name = "Carrier", IsWaypoint = true, Order = 1, Latitude = Lat, Longitude = Lon });
        foreach (var (id, order) in new[] { ("OIL1", 2), ("SAM1", 3), ("GUN1", 4) })
        {
            var o = Enemy(id, Lat, Lon);
            o.Order = order;
            s.ScenarioObjects.Add(o);
        }
        var b = OpenObjects(s);
        var page = b.SubviewBuilder2!;
        // Joins the ids of all highlighted rows, so two highlighted rows would give a list such as
        // OIL1,GUN1 and fail the comparison.
        string Highlighted() => string.Join(",", b.List!.Cast<Transform>().Where(r => r.GetComponent<PanelObject>()!.SpriteSel!.activeSelf).Select(r => r.GetComponent<PanelObject>()!.scenarioObjectID));

        // The order is CAR, OIL1, SAM1, GUN1. Removing SAM1 selects OIL1 before it. CAR and later
        // OIL1 stand first when removed, so the new first row is selected instead.
        Row(b, "SAM1").removeClick();
        Frames();
        Assert.Equal("OIL1", Highlighted());
        Row(b, "CAR").removeClick();
        Frames();
        Assert.Equal("OIL1", Highlighted());
        // Start and end both referred to the carrier and are emptied along with it, so neither
        // points at a removed object.
        Assert.Equal("", s.MissionStart);
        Assert.Equal("", s.MissionEnd);
        Assert.Equal(["OIL1", "GUN1"], s.ScenarioObjects.Select(o => o.ID));
        Row(b, "OIL1").removeClick();
        Frames();
        Assert.Equal("GUN1", Highlighted());
        Row(b, "GUN1").removeClick();
        Frames();
        Assert.Empty(s.ScenarioObjects);
        Assert.Equal(0, b.List!.childCount);
        Assert.True(page.Panel2!.activeSelf);
    }

    /// <summary>
    /// Single throws when the row is missing or appears twice, so each use also checks that an
    /// object has exactly one row.
    /// </summary>
    static PanelObject Row(ViewManagerBuilderBase b, string id) =>
        b.List!.Cast<Transform>().Select(t => t.GetComponent<PanelObject>()!).Single(r => r.scenarioObjectID == id);

    [Fact]
    public void Marking_a_main_target_shows_it_on_the_map_and_locks_that_toggle_until_it_is_unmarked()
    {
        var s = NewScenario();
        s.ScenarioObjects.Add(Enemy("RDR1", Lat, Lon, main: false));
        s.ScenarioObjects[0].IsWaypoint = false;
        var b = OpenObjects(s);
        var page = b.SubviewBuilder2!;
        page.SelectListObject("RDR1", true);
        Assert.True(page.Panel1!.activeSelf);
        Assert.True(page.Checkbox2!.Available);
        page.MainTargetTap();
        // A main target has to be visible on the map, so marking it sets IsWaypoint too. The
        // visibility toggle is then locked and the tap on it below changes nothing. Unmarking
        // unlocks the toggle but leaves the object visible.
        Assert.True(s.ScenarioObjects[0] is { IsMainTarget: true, IsWaypoint: true });
        Assert.False(page.Checkbox2.Available);
        page.VisibleInMapTap();
        Assert.True(s.ScenarioObjects[0].IsWaypoint);
        page.MainTargetTap();
        Assert.True(s.ScenarioObjects[0] is { IsMainTarget: false, IsWaypoint: true });
        Assert.True(page.Checkbox2.Available);
        // The radar's pin carries its 50-nm disc at the window's scale.
        var pin = b.MapManager!.Pins.Single(p => p.Id == "RDR1");
        // A radius of 50 nautical miles is 50 x 1852 = 92,600 m; doubled, it gives a disc 185,200
        // m across, which is divided by the map's extent to get the pin's size.
        Assert.Equal(50f / b.latitudeMapExt * 1852f * 2f, pin.AreaSize, 4);
    }

    // ---- Save ----

    string Stored => PlayerPrefs.GetString(MngUserScenarios.StoreKey, "");

    /// <summary>
    /// Two enemies without a main target are refused just like an empty scenario. The two bad names
    /// shrink to AB and xy once cleaned, which is too little for a title.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Good name", "NEED_ELEMENT")]
    [InlineData(51, 51, "Good name", "ELEMENT_LIMIT")]
    [InlineData(1, 1, "A&B", "msg_titlerequired")]
    [InlineData(1, 1, "x and y", "msg_titlerequired")]
    [InlineData(2, 0, "Good name", "NEED_ELEMENT")]
    public void A_refused_save_names_its_rule_and_stores_nothing(int enemies, int main, string name, string rule)
    {
        // Another scenario is stored first, so the comparison at the end guards a list with real
        // content. The missing key for the refused scenario shows that no upload flag was written
        // either.
        var own = NewScenario();
        own.Name = "Stored one";
        MngUserScenarios.Update(own);
        string before = Stored;
        var s = NewScenario();
        for (int i = 1; i <= enemies; i++) s.ScenarioObjects.Add(Enemy("OIL" + i, Lat, Lon, main: i <= main));
        var b = OpenBuilder(s);
        b.InputScenarioName!.value = name;
        b.saveClick();
        string expected = rule switch
        {
            "ELEMENT_LIMIT" => Localization.Get("ELEMENT_LIMIT") + " 50",
            "msg_titlerequired" => Localization.Get("msg_titlerequired").ToUpperInvariant(),
            _ => Localization.Get(rule),
        };
        Assert.Equal(expected, Toast);
        Assert.Equal("UIBuilder", ViewMaster.ActiveViewManagerName);
        Assert.Equal(before, Stored);
        Assert.False(PlayerPrefs.HasKey(s.ID));
    }

    [Theory]
    [InlineData("Red and Blue", "RedBlue")]
    [InlineData("Up AND down & 100%\\n", "Updown  100")]
    [InlineData("Sandy and", "Sandy and")]
    public void A_save_cleans_the_name_stores_the_scenario_with_its_upload_flag_and_opens_the_list(string typed, string stored)
    {
        // The word and goes in any letter case, together with the spaces round it, so Red and Blue
        // becomes RedBlue. Without a space after it, or inside Sandy, it stays. The typed
        // backslash and n are two characters and both go; removing the ampersand leaves two
        // spaces.
        Assert.Equal(stored, ViewManagerBuilderBase.CleanName(typed));
        var s = NewScenario();
        // Exactly 50 enemies, the highest number a save accepts.
        for (int i = 1; i <= 50; i++) s.ScenarioObjects.Add(Enemy("OIL" + i, Lat, Lon));
        var b = OpenBuilder(s);
        b.InputScenarioName!.value = typed;
        b.saveClick();
        Assert.Equal(stored, s.Name);
        var list = MngBaseScenariosList.GetScenariosFromJson(Stored);
        Assert.Equal(stored, list.Single().Name);
        Assert.Equal(50, list.Single().ScenarioObjects.Count);
        // The upload flag is kept apart from the list, under the scenario's own id.
        Assert.Equal(1, PlayerPrefs.GetInt(s.ID));
        Assert.Same(s, Master.CurrentMngScenario);
        Assert.Equal([s], Master.CurrentMngScenarioList!);
    }

    [Fact]
    public void Back_after_edits_and_a_save_the_store_fails_leave_the_stored_list_byte_for_byte()
    {
        var stored = NewScenario();
        stored.Name = "Kept";
        stored.ScenarioObjects.Add(Enemy("OIL1", Lat, Lon));
        MngUserScenarios.Update(stored);
        string before = Stored;

        // Edits go to a copy; working on the stored object would change the loaded list even
        // without a save.
        var copy = new MngScenario();
        MngScenario.Copy(stored, copy);
        var b = OpenBuilder(copy);
        b.SubviewBuilder2!.gameObject.SetActive(false);
        copy.ScenarioObjects.Clear();
        copy.Name = "Changed";
        b.BackClick();
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        Assert.Equal(before, Stored);

        // A store that cannot write: the same list, the builder still open with its edits, and a toast.
        var b2 = OpenBuilder(copy);
        copy.ScenarioObjects.Add(Enemy("SAM1", Lat, Lon));
        b2.InputScenarioName!.value = "Second try";
        // The store is pointed at a plain file where it expects a folder, so writing to disk
        // fails.
        string file = Path.Combine(Path.GetTempPath(), "bw-notafolder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        try
        {
            PlayerPrefs.Reset(file);
            // The old list is set again in the redirected store, and Unload drops the loaded
            // scenarios so that the save starts from that text.
            PlayerPrefs.SetString(MngUserScenarios.StoreKey, before);
            MngUserScenarios.Unload();
            b2.saveClick();
            Assert.Equal(Localization.Get("SAVE_FAILED"), Toast);
            Assert.Equal(before, Stored);
            Assert.Equal("UIBuilder", ViewMaster.ActiveViewManagerName);
            // A failed save must leave both sides usable: the edited scenario keeps its id and
            // objects, and the list in memory still has the old entry, not the new name.
            Assert.Equal(stored.ID, copy.ID);
            Assert.Equal("SAM1", copy.ScenarioObjects.Single().ID);
            Assert.Equal("Kept", MngUserScenarios.Scenarios.Single().Name);
            Assert.False(PlayerPrefs.HasKey(copy.ID));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void An_id_of_another_form_is_renewed_at_save_and_replaces_the_stored_copy_and_a_signed_out_save_keeps_the_owner()
    {
        var old = NewScenario();
        // This id does not have the builder's own form, so saving must replace it. The stored
        // entry has to be found by the old id before the change; otherwise the list would end up
        // with two scenarios.
        old.ID = "legacy-7";
        old.DeviceID = "someone";
        old.ScenarioObjects.Add(Enemy("OIL1", Lat, Lon));
        old.Name = "Old";
        PlayerPrefs.SetInt(MngUserScenarios.MustCheckKey, 1);
        MngUserScenarios.Update(old);
        var copy = new MngScenario();
        MngScenario.Copy(old, copy);
        var b = OpenBuilder(copy);
        b.InputScenarioName!.value = "Renewed";
        b.saveClick();
        var list = MngUserScenarios.Scenarios;
        var saved = Assert.Single(list);
        Assert.True(ViewManagerBuilderBase.IsOwnIdForm(saved.ID));
        // Nobody is signed in, so the save has no new owner to write and keeps the one already
        // there.
        Assert.Equal("someone", saved.DeviceID);
        Assert.False(PlayerPrefs.HasKey("legacy-7"));
        Assert.Equal(1, PlayerPrefs.GetInt(saved.ID));
        Assert.Contains(Logged, l => l.message.Contains("legacy-7", StringComparison.Ordinal));
    }

    // ---- Heading ring ----

    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(100f, 0f, 90f)]
    [InlineData(-100f, 0f, -90f)]
    [InlineData(0f, -100f, 180f)]
    public void The_heading_ring_reads_up_as_north_right_as_east_and_left_as_minus_ninety(float dx, float dy, float expected) =>
        Assert.Equal(expected, PinRotation.HeadingTo(new Vector2(500f, 300f), new Vector2(500f + dx, 300f + dy)), 3);

    /// <summary>
    /// The ring is measured from its centre as a share of the screen width. On a screen 1280 pixels
    /// wide it runs from 64 to 128 pixels: the probes at 4, 7 and 11 percent fall at about 51, 90
    /// and 141, so only the middle one is inside.
    /// </summary>
    [Fact]
    public void The_take_off_page_shows_the_aircraft_turned_to_the_start_heading_and_its_ring_answers_only_between_five_and_ten_percent()
    {
        var s = NewScenario();
        s.MissionStartAngle = 45f;
        var b = OpenBuilder(s);
        Frames(2);
        var pin = b.MapManager!.VisiblePins.Single(p => p.Id == SubviewBuilderEnd.AircraftId);
        // The start heading must reach both the pin and its ring, so that a turn begins from the
        // stored angle and not from 0.
        Assert.Equal(45f, pin.Angle);
        var ring = pin.PinObject!.GetComponentInChildren<PinRotation>()!;
        Assert.Equal(45f, ring.angle);
        var c = new Vector2(ring.screenPos.x, ring.screenPos.y);
        Assert.False(ring.InRing(c + new Vector2(0.04f * Screen.width, 0f)));
        Assert.True(ring.InRing(c + new Vector2(0.07f * Screen.width, 0f)));
        Assert.False(ring.InRing(c + new Vector2(0.11f * Screen.width, 0f)));
    }
}
