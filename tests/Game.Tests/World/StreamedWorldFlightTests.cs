/*
 * Flies levels registered on the fly and checks what the streamed world keeps around the aircraft:
 * the polar frame near the pole, sea, water map, spray, cloud sheets, shadow, map pins and rain. A
 * test selects a level with UseLevelAt, loads it with LoadFlight, starts the mission, and then
 * advances the engine in steps, usually of 0.02 s. Nav gives the live navigator, so it can be used
 * only once a flight has been loaded. The tests move the aircraft with MoveBy to reach an edge or
 * height at once, and the following step lets the world react. EnterNorthPolar is the shared way
 * into the polar frame for three of them.
 */
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

/// <summary>The streamed world's environment flown in "level1": the polar frame, the following sea and clouds, spray, map pins.</summary>
[Collection("Engine")]
public class StreamedWorldFlightTests : FlightHarness
{
    /// <summary>
    /// Registers a builder under "Levels/" plus the name and selects that name, so it must run
    /// before LoadFlight. Map start and aircraft start get the same coordinates, which puts the
    /// aircraft near the centre of the window it starts in.
    /// </summary>
    static void UseLevelAt(string name, float latitude, float longitude, float startY = 1500f, float heading = 0f, float speed = 200f, string weather = "DAY")
    {
        Resources.RegisterTemplate("Levels/" + name, () =>
        {
            var go = new GameObject(name);
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartLatitude = level.MapStartLatitude = latitude;
            level.StartLongitude = level.MapStartLongitude = longitude;
            level.StartY = startY;
            level.StartRotationY = heading;
            level.StartSpeed = speed;
            level.StartPotenza = 0.8f;
            level.WeatherPreset = weather;
            return go;
        });
        Master.SelectedLevelName = name;
    }

    /// <summary>
    /// Looked up anew at each use instead of being kept, so a test sees the navigator of the flight
    /// it has just loaded; before that it throws instead of handing out null.
    /// </summary>
    static TNavigator Nav => TNavigator.ActiveNavigator ?? throw new InvalidOperationException("no navigator");

    /// <summary>Flies on until the window has left the Mercator frame northwards.</summary>
    void EnterNorthPolar(float heading = 0f)
    {
        // The start at 75.3 degrees is still in the Mercator world. Half a tile plus the margin
        // further north there is no file row left, and that is what forces the polar frame.
        UseLevelAt("North", 75.3f, 20f, 1500f, heading, 220f);
        LoadFlight();
        Level.StartMission();
        Fly(0.2f, 0.02f);
        // Checked before the jump, so that the polar state found afterwards can come only from
        // crossing the edge.
        Assert.False(Nav.Polar);
        // Past the north edge of the centre tile; the window has no file row further north.
        Plane.MoveBy(new Vector3(0f, 0f, Nav.latitudeHeight / 2f + TNavigator.ShiftMarginM + 50f - Plane.transform.position.z));
        RunUntil(() => Nav.Polar, 2f, 0.02f);
    }

    /// <summary>
    /// Runs in two stages: the state just after entry, then two seconds of flight at the pole that
    /// tie the latitude gained to the metres flown.
    /// </summary>
    [Fact]
    public void Past_the_last_file_row_the_world_goes_on_in_the_polar_frame_with_the_pole_ahead()
    {
        EnterNorthPolar();
        Assert.True(Nav.Polar);
        // The polar frame is centred on the pole itself and uses its own fixed tile width,
        // whatever latitude the aircraft came in from.
        Assert.Equal(90f, Nav.MapCenterLatitude);
        Assert.Equal(1, Nav.PolarEntries);
        Assert.Equal(TNavigator.PolarTileM, Nav.longitudeWidth);
        Assert.Empty(Nav.Airports);
        float latitude = Nav.CurrentLatitude;
        Assert.InRange(latitude, 75.3f, 75.8f);
        // The meridian flown on entry is kept as the frame's reference, and it is the one that
        // points straight ahead at the pole, hence the pole's x of 0 further down.
        Assert.Equal(20f, Nav.polarStartLongitude, 1);
        var p = Plane.transform.position;
        // The aircraft came to the origin, the pole lies straight ahead at its distance.
        Assert.InRange(new Vector2(p.x, p.z).magnitude, 0f, 60f);
        Assert.Equal(0f, Nav.poloPosition.x, 1);
        // The distance to the pole is the missing latitude times the metres per degree: at 75.5
        // degrees the pole stands 14.5 degrees' worth of metres up the z axis.
        Assert.InRange(Nav.poloPosition.z - (90f - latitude) * TNavigator.PolarMetresPerDegree, -500f, 500f);
        Assert.Equal(0f, Nav.PoleHeading, 0);

        // Flying straight at the pole: north stays ahead and the latitude rises with the distance flown.
        Fly(2f, 0.02f);
        EngineLoop.Step(0.02f);
        var q = Plane.transform.position;
        float flown = Vector3.Distance(new Vector3(q.x, 0f, q.z), new Vector3(p.x, 0f, p.z));
        // Two seconds at about 220 m/s make some 440 m, so the range leaves room for changes of
        // speed but would catch a jump of the frame.
        Assert.InRange(flown, 300f, 600f);
        Assert.InRange(Nav.CurrentLatitude - latitude, flown / TNavigator.PolarMetresPerDegree * 0.9f, flown / TNavigator.PolarMetresPerDegree * 1.1f);
        Assert.InRange(Nav.PoleHeading, -1f, 1f);
        // The tiles are built from the noise with the polar set, and none lies below 0.
        RunUntil(() => !Nav.Loading, 5f, 0.1f);
        Assert.All(Nav.terrainPart.Cast<TerrainPart>(), t => Assert.Equal("polar", t.currentTerrainTexture));
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Checks the two conversions of the polar frame against each other, placing a point by its
    /// coordinates and reading it back.
    /// </summary>
    [Fact]
    public void Polar_coordinates_count_the_height_and_a_point_keeps_the_bearing_of_its_longitude()
    {
        EnterNorthPolar();
        var pole = Nav.poloPosition;
        var (lat, _, _) = Nav.PolarCoords(pole + new Vector3(0f, 1000f, 0f));
        // The distance behind the latitude is measured in space, not along the ground, so a point
        // 1000 m straight above the pole reads slightly less than 90 degrees.
        Assert.Equal(90f - 1000f / TNavigator.PolarMetresPerDegree, lat, 4);
        // A point east of the aircraft's meridian stands off the line to the pole, and reads back as it was placed.
        foreach (var (la, lo) in new[] { (80f, 20f), (78f, 50f), (85f, -100f), (76f, 170f) })
        {
            var at = Nav.WorldPositionFromCoords(la, lo);
            var back = Nav.CoordsFromWorldPosition(at);
            Assert.Equal(la, back.x, 2);
            // The difference goes through ShortLongitude, because the same meridian may come back
            // a whole turn away, such as 260 for -100.
            Assert.Equal(0f, TNavigator.ShortLongitude(back.y - lo), 1);
        }
        // East of the aircraft's meridian is to the right of the pole seen from it.
        Assert.True(Nav.WorldPositionFromCoords(80f, 50f).x > Nav.WorldPositionFromCoords(80f, 20f).x + 1000f);
    }

    /// <summary>
    /// Covers both outcomes of an edge crossing in the polar frame: close to the pole the window
    /// shifts, farther out it goes back to the Mercator world.
    /// </summary>
    [Fact]
    public void Near_the_pole_a_crossing_shifts_and_stays_polar_farther_out_an_east_crossing_returns_to_the_mercator_world()
    {
        // The oblique heading matters at the end, where the aircraft's yaw must still be within 3
        // degrees of 30 after the frame has changed.
        EnterNorthPolar(heading: 30f);
        RunUntil(() => !Nav.Loading, 5f, 0.1f);
        // A north crossing 14.6 degrees from the pole: a shift, the pole coming one tile nearer.
        var poleBefore = Nav.poloPosition;
        Plane.MoveBy(new Vector3(-Plane.transform.position.x, 0f, Nav.latitudeHeight / 2f + 20f - Plane.transform.position.z));
        // A single step is enough for the crossing to be noticed and carried out, so the counters
        // can be read straight after it.
        EngineLoop.Step(0.02f);
        Assert.True(Nav.Polar);
        Assert.Equal(1, Nav.ShiftCount);
        // A shift brings the world back by one tile under the aircraft, so the pole's z drops by
        // exactly one tile height while its direction stays the same.
        Assert.Equal(poleBefore.z - Nav.latitudeHeight, Nav.poloPosition.z, 0);
        RunUntil(() => !Nav.Loading, 5f, 0.1f);

        // Put the pole 15.5 degrees away and fly out over the east edge: back to the world files.
        Nav.poloPosition = new Vector3(0f, 0f, 15.5f * TNavigator.PolarMetresPerDegree);
        var rig = Level.CameraGroup!.transform;
        var jump = new Vector3(Nav.longitudeWidth / 2f + 20f - Plane.transform.position.x, 0f, -Plane.transform.position.z);
        Plane.MoveBy(jump);
        // The camera rig has to make the same jump by hand, since MoveBy is called on the
        // aircraft. The offset taken next is then the normal one, and the frame change must
        // preserve it.
        rig.position += jump;
        float offset = Vector3.Distance(rig.position, Plane.transform.position);
        EngineLoop.Step(0.02f);
        float heading = Nav.PoleHeading;
        float yaw = Plane.transform.eulerAngles.y;
        Assert.False(Nav.Polar);
        Assert.Equal(1, Nav.PolarExits);
        // With the pole 15.5 degrees away the latitude is 90 - 15.5 = 74.5; half a tile of
        // sideways distance alters it only a little, which the 0.2 on either side allows for.
        Assert.InRange(Nav.CurrentLatitude, 74.3f, 74.7f);
        Assert.Equal(0f, Nav.PoleHeading);
        // The heading is now measured from true north; the rig kept its place behind the aircraft.
        Assert.InRange(Mathf.DeltaAngle(30f - heading, yaw), -3f, 3f);
        Assert.Equal(offset, Vector3.Distance(rig.position, Plane.transform.position), 0);
        // Turns the aircraft's coordinates back into a position in the new frame. Height is left
        // out, so this tests the horizontal agreement alone.
        var p = Nav.WorldPositionFromCoords(Nav.CurrentLatitude, Nav.CurrentLongitude);
        Assert.InRange(Vector2.Distance(new Vector2(p.x, p.z), new Vector2(Plane.transform.position.x, Plane.transform.position.z)), 0f, 100f);
        // One more second of flight shows that the return holds and the navigator does not flip
        // back into the polar frame.
        Fly(1f, 0.02f);
        Assert.False(Nav.Polar);
    }

    [Fact]
    public void The_sea_and_its_water_map_follow_the_aircraft_and_skimming_it_throws_up_spray_without_a_crash()
    {
        // The file name carries a new Guid, so runs side by side cannot write into the same trace.
        var trace = Path.Combine(Path.GetTempPath(), "bw-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        GameTrace.Start(trace);
        // The trace is stopped in the finally block so that a failed assertion in Skim does not
        // leave it running for later tests, and so that the file is finished before it is read.
        try { Skim(); }
        finally { GameTrace.Stop(); }
        // The play trace's flight lines say when the spray is on: off high, on while skimming, off again after the climb.
        var sprays = File.ReadAllLines(trace).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("kind").GetString() == "flight" && l.TryGetProperty("spray", out var v) && v.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False)
            .Select(l => l.GetProperty("spray").GetBoolean()).ToList();
        File.Delete(trace);
        // Keeps the first value and each one that differs from the value before it, so off, off,
        // on, on, off becomes off, on, off however many lines were written.
        var changes = sprays.Where((on, i) => i == 0 || on != sprays[i - 1]).ToList();
        Assert.Equal([false, true, false], changes);
    }

    /// <summary>
    /// The flight behind the spray test, run while the trace is recording. Its three phases, high,
    /// skimming and climbed away, must come in this order, as the caller expects off, on, off.
    /// </summary>
    void Skim()
    {
        UseLevelAt("Skim", OpenSea.Latitude, OpenSea.Longitude, 30f, 90f, 120f);
        LoadFlight();
        Level.StartMission();
        var ocean = Nav.Ocean!;
        Assert.Equal(60000f, ocean.GetComponent<BoxCollider>()!.size.x);
        var surface = ocean.Find(Brazenwings.Content.Level1Scene.WaterName)!;
        Fly(1f, 0.02f);
        var p = Plane.transform.position;
        Assert.Equal(p.x, surface.position.x, 0);
        Assert.Equal(p.z, surface.position.z, 0);
        Assert.Equal(0f, surface.position.y, 3);
        // The collider stays under the floating origin, its top on the sea.
        Assert.Equal(0f, ocean.position.x);
        Assert.Equal(0f, ocean.GetComponent<BoxCollider>()!.bounds.max.y, 3);
        var sea = surface.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The scale is the 60 km water sheet divided by the three tiles the water map spans. With
        // tiles 36 km high that gives 60 / 108, about 0.556.
        Assert.Equal(60000f / (3f * Nav.latitudeHeight), sea.GetTextureScale("_WaterMap").x, 3);
        Assert.Same(Nav.OceanMap, sea.GetTexture("_WaterMap"));

        var spray = Plane.GetComponentInChildren<AircraftBoatTrail>()!;
        Assert.False(spray.OverSea);
        // Down to 3 m over the water, level: the volume under the belly dips into the sea.
        Plane.MoveBy(new Vector3(0f, 3f - Plane.transform.position.y, 0f));
        var body = Plane.GetComponent<Rigidbody>()!;
        // Forty steps make 0.8 s. Vertical speed and height are set again before each step, as the
        // aircraft would otherwise sink into the sea or climb out of reach of it.
        for (int i = 0; i < 40; i++)
        {
            body.velocity = new Vector3(body.velocity.x, 0f, body.velocity.z);
            Plane.MoveBy(new Vector3(0f, 3f - Plane.transform.position.y, 0f));
            EngineLoop.Step(0.02f);
        }
        var tb = spray.GetComponent<BoxCollider>()!;
        Assert.True(spray.OverSea, $"trigger {tb.bounds} enabled {tb.enabled} layer {tb.gameObject.layer} ocean {ocean.GetComponent<BoxCollider>()!.bounds} plane {Plane.transform.position} {Plane.Stato} hits {string.Join(",", Physics.OverlapSphere(tb.bounds.center, 3f).Select(c => c.name))}");
        var main = spray.BoatTrail!.GetComponent<ParticleSystem>()!;
        Assert.True(main.particleCount > 0);
        // The wake is held just above the water, not at the aircraft's own height of 3 m.
        Assert.True(main.transform.position.y is > 0.1f and < 0.3f);
        Assert.True(spray.BoatTrail1!.GetComponent<ParticleSystem>()!.particleCount > 0);
        Assert.NotEqual(eAereoState.ESPLOSO, Plane.Stato);
        // Climbing away ends it.
        Plane.MoveBy(new Vector3(0f, 200f, 0f));
        Fly(0.2f, 0.02f);
        Assert.False(spray.OverSea);
        // Tests emission, not the particle count, because particles already thrown up may live on
        // after the spray has ended.
        Assert.False(main.isEmitting);
        // The flight goes on for a while with the spray off, so that the trace can hold the
        // closing off value that the caller looks for.
        Fly(0.6f, 0.02f);
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Under_a_heavy_cover_two_cloud_sheets_follow_the_aircraft_and_the_shadow_rides_above_it()
    {
        UseLevelAt("Overcast", OpenSea.Latitude, OpenSea.Longitude, 800f, 0f, 200f, "OVERCAST");
        LoadFlight();
        Level.StartMission();
        Fly(0.5f, 0.02f);
        var w = WeatherSet.ActiveWeatherSet!;
        Assert.True(w.CloudsLayerIntensity >= 0.8f);
        // The names do not run in step: the first sheet wears CloudsLayer2Material and the second
        // CloudsLayer2aMaterial.
        foreach (var (layer, material) in new[] { (Nav.CloudsLayer1Transform!, w.CloudsLayer2Material), (Nav.CloudsLayer2Transform!, w.CloudsLayer2aMaterial) })
        {
            Assert.True(layer.gameObject.activeInHierarchy);
            // The sheet must use the weather set's own material, not a copy, which is why the
            // texture offset can be read from the weather set below.
            Assert.Same(material, layer.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.NotNull(material!.mainTexture);
            Assert.Equal(Plane.transform.position.x, layer.position.x, 0);
            Assert.Equal(Plane.transform.position.z, layer.position.z, 0);
        }
        Assert.Equal(w.CloudsHeight + 900f, Nav.CloudsLayer1Transform!.localPosition.y, 1);
        // The sheet's texture slides back as the aircraft flies on.
        var offset = w.CloudsLayer2Material!.mainTextureOffset;
        Fly(1f, 0.02f);
        Assert.NotEqual(offset, w.CloudsLayer2Material.mainTextureOffset);

        var shadow = Level.Shadow!;
        Assert.Equal(Plane.transform.position.y + 30f, shadow.transform.position.y, 0);
        // A dot product above 0.99 means the shadow's forward axis is within about 8 degrees of
        // straight down.
        Assert.True(Vector3.Dot(shadow.transform.forward, Vector3.down) > 0.99f);
    }

    [Fact]
    public void A_moving_pin_takes_its_objects_place_and_an_unplaced_one_is_measured_along_the_great_circle()
    {
        UseLevelAt("Pins", 21.31f, -157.93f);
        LoadFlight();
        Level.StartMission();
        Fly(0.2f, 0.02f);
        var p = Plane.transform.position;
        Nav.SetWaypoint("TGT", Nav.CurrentLatitude + 0.1f, Nav.CurrentLongitude);
        var marker = Nav.Waypoints!.Find("TGT")!;
        // The pin starts at 0, 0 on purpose, so the coordinates checked below can have come only
        // from the marker called TGT.
        var pin = new MapPin("TGT", 0f, 0f, 0f, 2f, 0f, "TGT", "TGT", "ScenarioObjectMoving", 0, 2, 0);
        Nav.UpdateMapPinPosition(pin, out float distance);
        var at = Nav.CoordsFromWorldPosition(marker.position);
        Assert.Equal(at.x, pin.Latitude, 4);
        Assert.Equal(at.y, pin.Longitude, 4);
        // Dividing metres by 1852 gives nautical miles.
        Assert.Equal(Vector3.Distance(p, marker.position) / 1852f, distance, 1);

        // No object is called NONE, so the position update leaves the pin's coordinates alone and
        // reports 0; the distance then comes from UpdateMapPinDistance.
        var lost = new MapPin("NONE", 22.31f, -157.93f, 0f, 2f, 0f, "", "", "ScenarioObject", 0, 2, 0);
        Nav.UpdateMapPinPosition(lost, out float none);
        Assert.Equal(0f, none);
        Assert.Equal(22.31f, lost.Latitude);
        Nav.UpdateMapPinDistance(lost, out float far);
        // Here the divisor is 1.852, so MngMain.Distance is taken in kilometres. One degree of
        // latitude is about 60 nautical miles, the middle of the range below.
        Assert.Equal(MngMain.Distance(Nav.CurrentLatitude, Nav.CurrentLongitude, 22.31f, -157.93f) / 1.852f, far, 2);
        Assert.InRange(far, 55f, 65f);
    }

    [Fact]
    public void Rain_stops_above_1000_m_and_restarts_following_the_aircraft_below()
    {
        UseLevelAt("Rain", OpenSea.Latitude, OpenSea.Longitude, 500f, 0f, 200f);
        LoadFlight();
        Level.StartMission();
        var rain = new GameObject("Rain");
        var particles = rain.AddComponent<ParticleSystem>();
        var follow = rain.AddComponent<RainFollow>();
        Fly(0.1f, 0.02f);
        Assert.True(particles.isPlaying);
        Assert.Equal(Plane.transform.position.y + 10f, rain.transform.position.y, 0);
        // From about 500 m this goes to about 1700 m, well over the 1000 m limit, and the later
        // move brings it back under.
        Plane.MoveBy(new Vector3(0f, 1200f, 0f));
        Fly(0.1f, 0.02f);
        Assert.False(particles.isEmitting);
        Plane.MoveBy(new Vector3(0f, -1200f, 0f));
        EngineLoop.Step(0.02f);
        Assert.True(particles.isEmitting);
        Assert.Equal(Plane.transform.eulerAngles.y, rain.transform.eulerAngles.y, 0);
        Assert.NotNull(follow);
    }
}
