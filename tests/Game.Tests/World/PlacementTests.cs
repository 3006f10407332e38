/*
 * Loads the flight scene over real places and checks what is set on the terrain there: runways
 * with colliders and lights, the airport's radar tag, and waypoint markers. A test first registers
 * a level template at the wanted coordinates, then calls LoadFlight, which builds the scene from
 * the selected level. After that the active navigator holds both the airport records and the
 * placed objects, and the tests compare the two. The class is in the "Engine" collection because
 * the scene, the resources and the selected level are shared static state, so these tests must not
 * run in parallel with others that use it.
 */
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

[Collection("Engine")]
public class PlacementTests : FlightHarness
{
    /// <summary>
    /// Must be called before LoadFlight, which takes the level by the selected name. The start and
    /// map positions are set to the same point so that the terrain window is centred on the place
    /// under test.
    /// </summary>
    static void UseLevelAt(string name, float latitude, float longitude, string weather = "DAY")
    {
        Resources.RegisterTemplate("Levels/" + name, () =>
        {
            var go = new GameObject(name);
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartLatitude = level.MapStartLatitude = latitude;
            level.StartLongitude = level.MapStartLongitude = longitude;
            level.StartY = 3000f;
            level.StartSpeed = 200f;
            level.WeatherPreset = weather;
            return go;
        });
        Master.SelectedLevelName = name;
    }

    static TNavigator Nav => TNavigator.ActiveNavigator!;

    /// <summary>
    /// The "o &amp;&amp;" test skips entries whose object has been destroyed but which still stand
    /// in the list. Throwing names the missing airport, where a null would fail later and less
    /// clearly.
    /// </summary>
    static GameObject Placed(string ident) =>
        Nav.InstantiatedElements.Find(o => o && o.name == ident) ?? throw new InvalidOperationException(ident + " not placed");

    [Fact]
    public void Honolulu_stands_with_its_runways_by_length_class_their_colliders_and_take_off_points()
    {
        UseLevelAt("PHNL", 21.3187f, -157.9225f);
        LoadFlight();
        var record = Nav.Airports.Find(a => a.Ident == "PHNL")!;
        var root = Placed("PHNL");
        var runways = Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject)
            .Where(g => g.name.StartsWith("runway", StringComparison.Ordinal)).ToList();
        // Instantiating a template adds "(Clone)" to its name. The sequences are compared in
        // order, so the runways must also be children in the order of the record.
        Assert.Equal(record.Runways.Select(r => r.Name + "(Clone)"), runways.Select(g => g.name));
        Assert.Contains(runways, r => r.name.StartsWith("runway6", StringComparison.Ordinal) || r.name.StartsWith("runway7", StringComparison.Ordinal));
        foreach (var runway in runways)
        {
            var surface = Game.Level.FindGO(runway, "runway")!;
            // Layer 15 is the ground layer that the ray below selects: its mask 32768 is 1 << 15.
            Assert.Equal(15, surface.layer);
            Assert.NotNull(surface.GetComponent<BoxCollider>());
            Assert.NotNull(Game.Level.FindGO(runway, "street")?.GetComponent<BoxCollider>());
            // Found even where the runway's kind hides it.
            Assert.NotNull(Game.Level.FindGO(runway, "TakeoffTag"));
        }
        // The first runway shows its platform and carries the airport's radar tag; the tag is registered.
        Assert.True(Game.Level.FindGO(runways[0], "platform")!.GetComponent<MeshRenderer>()!.enabled);
        var tag = root.GetComponentInChildren<TargetTag>()!;
        Assert.Equal("PHNL", tag.Name);
        Assert.Contains(tag, Level.TargetTags);
        Assert.Equal(runways[0].transform.position, tag.transform.position);
        // By day no runway lights.
        Assert.DoesNotContain(runways, r => Game.Level.FindGO(r, "strobes") is not null);
        // An aircraft ray down onto a runway finds the "runway" collider on the ground layer.
        var p = runways[0].transform.position;
        // Starts 200 m above the runway and reaches 200 m below it, so terrain covering the
        // surface would be hit first and give another name.
        Assert.True(Physics.Raycast(p + Vector3.up * 200f, Vector3.down, out var hit, 400f, 32768));
        Assert.Equal("runway", hit.collider.name);
    }

    [Fact]
    public void At_night_the_runways_have_their_lights_and_the_strobes_blink()
    {
        UseLevelAt("PHNLNight", 21.3187f, -157.9225f, "NIGHT");
        LoadFlight();
        Level.StartMission();
        var root = Placed("PHNL");
        // Inactive objects are included, because blinking switches the light groups off and on.
        var strobes = root.GetComponentsInChildren<TimeLights>(true);
        Assert.Equal(Nav.Airports.Find(a => a.Ident == "PHNL")!.Runways.Count, strobes.Length);
        // The two readings fall in different phases of the blink: lit after 0.1 s, dark after 0.6
        // s in total.
        Fly(0.1f, 0.02f);
        Assert.True(strobes[0].LightsOn);
        Assert.True(strobes[0].LightsGroup!.activeSelf);
        Fly(0.5f, 0.02f);
        Assert.False(strobes[0].LightsGroup!.activeSelf);
    }

    [Theory]
    [InlineData("Honolulu", 21.3187f, -157.9225f)]
    [InlineData("NewYork", 40.6398f, -73.7789f)]
    [InlineData("Zurich", 47.4647f, 8.5492f)]
    public void No_runway_of_a_window_has_terrain_above_it(string name, float latitude, float longitude)
    {
        UseLevelAt("Runways" + name, latitude, longitude);
        LoadFlight();
        int runways = 0;
        foreach (var airport in Nav.InstantiatedElements)
            foreach (var surface in airport.GetComponentsInChildren<BoxCollider>(true).Where(b => b.name == "runway"))
            {
                runways++;
                var t = surface.transform;
                float length = surface.size.z;
                for (int k = -4; k <= 4; k++)
                {
                    // Nine points along the centre line, the outer ones just inside the ends. On a
                    // 3000 m runway the spacing is about 366 m, and the last point is 1463 m from
                    // the middle, 37 m short of the end.
                    var p = t.position + t.forward * (k * length / 8.2f);
                    Assert.True(Nav.GroundHeight(p.x, p.z) <= t.position.y + 0.2f,
                        $"{airport.name}: ground {Nav.GroundHeight(p.x, p.z)} above the runway at {t.position.y}");
                }
            }
        // Without this count, a window that placed no runways would pass with nothing checked.
        Assert.True(runways > 3, name + " window places only " + runways + " runways");
    }

    [Fact]
    public void A_rebuild_that_removes_the_airport_the_radar_follows_hands_the_radar_back_to_its_marker_and_a_reload_keeps_the_marker()
    {
        UseLevelAt("HandBack", 21.3187f, -157.9225f);
        LoadFlight();
        var record = Nav.Airports.Find(a => a.Ident == "PHNL")!;
        Nav.SetWaypoint("PHNL", record.Latitude, record.Longitude);
        var marker = Nav.Waypoints!.Find("PHNL")!.GetComponent<TargetTag>()!;
        // The airport is in the scene: its marker stands aside.
        Assert.False(marker.enabled);
        var airportTag = Placed("PHNL").GetComponentInChildren<TargetTag>()!;
        Level.SetRadarTarget(airportTag);

        // Airports are parented to the tile they stand on, so the tile to rebuild is found through
        // the hierarchy.
        var tile = Nav.terrainPart.Cast<TerrainPart>().First(t => Placed("PHNL").transform.IsChildOf(t.transform));
        // The first step alone removes the airport, which leaves a moment when the radar's target
        // is gone. The marker has to be back and followed at this point, before the later steps
        // place the airport again.
        tile.LoadTerrainStep1(tile.OffsetX, tile.OffsetY);
        Assert.True(marker.enabled);
        Assert.Same(marker, Level.RadarCurrentWaypoint);
        tile.LoadTerrainStep1b();
        tile.RefreshTerrainElements(tile.OffsetX, tile.OffsetY);
        // Placed again, the radar goes back to the airport.
        Assert.NotSame(marker, Level.RadarCurrentWaypoint);
        Assert.Equal("PHNL", Level.RadarCurrentWaypoint!.Name);

        for (int i = 0; i < 5; i++)
        {
            Nav.Reload();
            EngineLoop.Step(0.02f);
        }
        Assert.NotNull(Nav.Waypoints!.Find("PHNL"));
        Assert.Equal(5, Nav.ReloadCount);
        // Five reloads leave one window's textures, not five.
        Assert.Equal(512, Nav.World.width);
        Assert.Single(Nav.InstantiatedElements, o => o && o.name == "PHNL");
    }

    [Fact]
    public void An_element_exactly_on_a_tile_border_is_placed_by_no_tile_and_one_inside_by_one()
    {
        UseLevelAt("Border", 21.3187f, -157.9225f);
        LoadFlight();
        // The box is given as south, north, west, east, and InTile takes latitude before
        // longitude. A point on the south or west border gives null, while the centre gives an
        // offset of half the tile's width.
        var (s, n, w, e) = Nav.TileBox(1, 1);
        Assert.Null(Nav.InTile(1, 1, s, (w + e) / 2f));
        Assert.Null(Nav.InTile(1, 1, (s + n) / 2f, w));
        var inside = Nav.InTile(1, 1, (s + n) / 2f, (w + e) / 2f)!.Value;
        Assert.Equal(Nav.longitudeWidth / 2f, inside.x, 1);
    }
}
