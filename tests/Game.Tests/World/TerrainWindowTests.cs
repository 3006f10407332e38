/*
 * Tests the moving window of three by three terrain tiles, first its rules and then its behaviour
 * in flight. The rule tests call static functions of TNavigator and TerrainPart directly and need
 * no level. The flight tests register a level, load it and ask the live navigator about heights,
 * shifts, reloads and positions. Crossing a tile line normally shifts the window by one tile;
 * where ShiftAllowed says no, the window is reloaded around the aircraft instead.
 */
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

public class TerrainWindowRuleTests
{
    [Theory]
    // A northward shift is allowed up to start pixel 440 (giving 448); at 448 the next one reloads.
    [InlineData(432, 1, true)]
    [InlineData(440, 1, true)]
    [InlineData(448, 1, false)]
    // Westward (or southward): allowed from 20; 16 reloads, 32 shifts to 16.
    [InlineData(32, -1, true)]
    [InlineData(20, -1, true)]
    [InlineData(16, -1, false)]
    public void A_shift_is_allowed_while_the_tile_window_stays_inside_the_world_window(int start, int step, bool allowed) =>
        Assert.Equal(allowed, TNavigator.ShiftAllowed(start, step));

    /// <summary>
    /// A difference beyond half a turn is brought back by 360: from -179.9 to 179.9 is 359.8, which
    /// becomes -0.2. Exactly 180 stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(350f, -10f)]
    [InlineData(-350f, 10f)]
    [InlineData(179.9f - -179.9f, -0.2f)]
    [InlineData(-179.9f - 179.9f, 0.2f)]
    [InlineData(180f, 180f)]
    public void Longitude_differences_take_the_short_way_round(float difference, float expected) =>
        Assert.Equal(expected, TNavigator.ShortLongitude(difference), 3);

    /// <summary>
    /// The city takes its share first and the layer of the height band gets the rest, so 0.25 city
    /// leaves 0.75. Rock covers the ground below 150 m, the base layer starts at exactly 150 m,
    /// forest at exactly 1000 m, and at 2000 m it is rock again.
    /// </summary>
    [Theory]
    // Height above sea, city cover -> base, forest, rock, city.
    [InlineData(149.9f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(150f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(999.9f, 0.25f, 0.75f, 0f, 0f, 0.25f)]
    [InlineData(1000f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(2000f, 0.5f, 0f, 0f, 0.5f, 0.5f)]
    // Below 150 m a city still shows, as in the other bands.
    [InlineData(20f, 0.6f, 0f, 0f, 0.4f, 0.6f)]
    public void Layer_weights_follow_the_height_band_and_the_city_cover(float height, float city, float b, float forest, float rock, float c)
    {
        var w = TerrainPart.Weights(height, city);
        Assert.Equal([b, forest, rock, c], w.Select(v => MathF.Round(v, 3)).ToArray());
    }

    /// <summary>
    /// Plain interpolation would drown the land too early: at u = 0.45 it gives 26 - 0.4 * 13 =
    /// 20.8, already below sea level. The sample must instead hold the land's height up to the
    /// middle and fall below the sea after it.
    /// </summary>
    [Theory]
    // Two pixels: land at sea level on the west, a sea floor 500 m down on the east; u across their centres.
    [InlineData(0.25f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    [InlineData(0.75f, false)]
    public void Across_a_coast_the_shore_runs_halfway_between_a_land_and_a_sea_pixel(float u, bool land)
    {
        var image = new Texture2D(2, 1, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp };
        image.SetPixel(0, 0, new Color(26f / 255f, 0f, 0f, 1f));
        image.SetPixel(1, 0, new Color(13f / 255f, 0f, 0f, 1f));
        // A sample is a share of the whole height range, counted from its bottom, so sea level is
        // subtracted to get metres above the sea.
        float h = TerrainPart.CoastalSample(image, u, 0.5f) * TerrainPart.HeightRangeM - TerrainPart.SeaLevelM;
        if (land) Assert.InRange(h, 1.9f, 3f);
        else Assert.InRange(h, -600f, -1.9f);
    }

    /// <summary>
    /// Both pixels are land here, so the coast rule must not step in and the middle is the plain
    /// mean of 40 and 80.
    /// </summary>
    [Fact]
    public void Away_from_a_coast_heights_are_interpolated_as_they_stand()
    {
        var image = new Texture2D(2, 1, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp };
        image.SetPixel(0, 0, new Color(40f / 255f, 0f, 0f, 1f));
        image.SetPixel(1, 0, new Color(80f / 255f, 0f, 0f, 1f));
        Assert.Equal(60f / 255f, TerrainPart.CoastalSample(image, 0.5f, 0.5f), 4);
    }

    /// <summary>
    /// A tile skips the edges where the window ends: x 0 has no W, x 2 no E, y 0 no S and y 2 no N.
    /// So offsety counts northwards here, while the second index of terrainPart counts southwards.
    /// The remaining letters keep the order W, S, E, N.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "ES")]
    [InlineData(1, 1, "WSEN")]
    [InlineData(2, 0, "WN")]
    [InlineData(1, 0, "WEN")]
    public void Each_place_copies_its_edges_in_a_fixed_order(int offsetx, int offsety, string order) =>
        Assert.Equal(order, TerrainPart.SeamOrder(offsetx, offsety));
}

[Collection("Engine")]
public class TerrainWindowFlightTests : FlightHarness
{
    /// <summary>
    /// The builder holds on to the arguments and the level is put together when it is loaded, so
    /// call this before LoadFlight.
    /// </summary>
    static void UseLevelAt(string name, float latitude, float longitude, float startY = 1500f, float heading = 0f, float speed = 200f)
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
            return go;
        });
        Master.SelectedLevelName = name;
    }

    static TNavigator Nav => TNavigator.ActiveNavigator ?? throw new InvalidOperationException("no navigator");

    /// <summary>
    /// Goes from coordinates to world metres and then to the ground height, so it needs a loaded
    /// flight whose window covers the place.
    /// </summary>
    static float GroundAt(float latitude, float longitude)
    {
        var p = Nav.WorldPositionFromCoords(latitude, longitude);
        return Nav.GroundHeight(p.x, p.z);
    }

    [Theory]
    // Honolulu's airport on the coast, Mauna Kea's summit, Mont Blanc's massif, the Dutch polders.
    [InlineData("PHNL", 21.3187f, -157.9225f, -400f, 150f)]
    [InlineData("MaunaKea", 19.8207f, -155.4681f, 3000f, 4600f)]
    [InlineData("Alps", 45.8326f, 6.8652f, 1800f, 4900f)]
    [InlineData("Lowlands", 52.37f, 5.2f, -20f, 60f)]
    public void The_tiles_carry_the_world_heights_and_the_ground_collider_agrees(string name, float latitude, float longitude, float low, float high)
    {
        UseLevelAt("Heights" + name, latitude, longitude, 6000f);
        LoadFlight();
        float ground = GroundAt(latitude, longitude);
        Assert.InRange(ground, low, high);
        // At a grid sample the collider's triangles and the drawn grid meet exactly (between samples they may part at a cliff).
        var p = Nav.WorldPositionFromCoords(latitude, longitude);
        var tile = Nav.GetTerrainPartOver(p.x, p.z)!;
        var corner = tile.PartGOSD!.transform.position;
        // A tile has one sample more than it has cells, as both edges carry samples: the last
        // index is 64, so 64 cells.
        float cell = Nav.longitudeWidth / (TerrainPart.Samples - 1);
        // Rounds the point to the nearest grid sample, counted from the tile's corner. With cells
        // of 500 m, an offset of 1240 m would become 2 * 500 = 1000 m.
        p = new Vector3(corner.x + MathF.Round((p.x - corner.x) / cell) * cell, 0f, corner.z + MathF.Round((p.z - corner.z) / cell) * cell);
        // An airport may stand there too: the terrain's own collider is the one asked.
        var hit = Physics.RaycastAll(new Vector3(p.x, 9000f, p.z), Vector3.down, 20000f, 32768).Single(h => h.collider is TerrainCollider);
        Assert.InRange(hit.point.y - Nav.GroundHeight(p.x, p.z), -0.5f, 0.5f);
        Assert.Equal(TerrainPart.HeightRangeM, Nav.terrainPart[1, 1]!.PartDataSD!.size.y, 2);
        // The mask 32768 in the ray cast above is 1 << 15, so tiles on another layer would not be
        // hit at all.
        Assert.All(Nav.terrainPart.Cast<TerrainPart>(), t => Assert.Equal(15, t.PartGOSD!.layer));
    }

    [Fact]
    public void A_free_flight_starts_1500_m_above_the_ground_under_it()
    {
        // Registers its own level because UseLevelAt does not set StartYAboveGround, the switch
        // that makes StartY count from the ground.
        Resources.RegisterTemplate("Levels/Above", () =>
        {
            var go = new GameObject("Above");
            var level = go.AddComponent<Level_FreeFlight>();
            level.StartLatitude = level.MapStartLatitude = 19.8207f;
            level.StartLongitude = level.MapStartLongitude = -155.4681f;
            level.StartY = 1500f;
            level.StartYAboveGround = true;
            level.StartSpeed = 200f;
            return go;
        });
        Master.SelectedLevelName = "Above";
        LoadFlight();
        var at = Plane.transform.position;
        Assert.Equal(Nav.GroundHeight(at.x, at.z) + 1500f, at.y, 0);
        // 1500 m alone would stay far below this, so the height of the summit must have been
        // added.
        Assert.True(at.y > 4000f);
    }

    [Fact]
    public void Crossing_a_tile_line_moves_the_aircraft_and_what_flies_with_it_back_one_tile_at_unbroken_speed()
    {
        // Heading south at 220 m/s towards a tile line.
        UseLevelAt("Crossing", 21.31f, -157.93f, 1500f, 180f, 220f);
        LoadFlight();
        var marker = new GameObject("WPT");
        // The marker and the second object hang under different parents, Waypoints and Airs, and a
        // shift has to carry both along.
        marker.transform.SetParent(Nav.Waypoints, false);
        var air = new GameObject("CHP1");
        air.transform.SetParent(Nav.Airs, false);
        Level.StartMission();
        float h = Nav.latitudeHeight;
        // Kept to show after the shift that the southern tile itself became the centre tile and
        // was not built anew.
        var south = Nav.terrainPart[1, 2];
        Fly(0.5f, 0.02f);
        // Skip the first 2 km: 100 m before the shift, at the speed flown.
        Plane.MoveBy(new Vector3(0f, 0f, -h / 2f - 400f - Plane.transform.position.z));

        Vector3 before = Plane.transform.position, markerBefore = marker.transform.position, airBefore = air.transform.position;
        float speedBefore = Plane.Velocity.magnitude;
        // Stores positions and speed before each step, so on leaving the loop they are those from
        // just before the shift. At 220 m/s a step covers 4.4 m, and 500 steps are a limit in case
        // no shift comes.
        for (int i = 0; i < 500 && Nav.ShiftCount == 0; i++)
        {
            before = Plane.transform.position;
            markerBefore = marker.transform.position;
            airBefore = air.transform.position;
            speedBefore = Plane.Velocity.magnitude;
            EngineLoop.Step(0.02f);
        }
        Assert.True(Nav.ShiftCount == 1, $"no shift: at {Plane.transform.position}, {Plane.Velocity}, state {Plane.Stato}, game {Master.GameState}, time scale {Time.timeScale}, loading {Nav.Loading}, H {h}");
        Assert.True(Nav.Loading);
        var after = Plane.transform.position;
        // The step flew a few metres south and the shift moved everything one tile north.
        Assert.InRange(after.z - before.z - h, -6f, 0f);
        Assert.Equal(h, marker.transform.position.z - markerBefore.z, 1);
        Assert.Equal(h, air.transform.position.z - airBefore.z, 1);
        Assert.InRange(after.z, -h / 2f, h / 2f);
        Assert.Same(south, Nav.terrainPart[1, 1]);
        // The speed is checked one step later, when the position before it already belongs to the
        // shifted world.
        EngineLoop.Step(0.02f);
        // No spike: a tile in one step would read as 1.8 million m/s.
        Assert.InRange(Plane.Velocity.magnitude - speedBefore, -1f, 1f);

        // Leaves time for the new row of tiles to be built; until then Loading is set and the
        // edges cannot be compared.
        Fly(3.5f, 0.02f);
        Assert.False(Nav.Loading);
        Assert.Equal(0, Nav.ReloadCount);
        // Every tile built, its edges equal to its neighbours'.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                var t = Nav.terrainPart[c, r]!;
                Assert.True(t.ValidData);
                Assert.True(t.PartTerrainSD!.enabled);
                // The last column of a tile is the first column of its eastern neighbour. The
                // values must be exactly equal, as the smallest difference would open a gap.
                if (c < 2)
                    for (int k = 0; k < TerrainPart.Samples; k++) Assert.Equal(t.Data[k, 64], Nav.terrainPart[c + 1, r]!.Data[k, 0]);
                // Data row 0 is a tile's southern edge and row 64 its northern one, so row 0 here
                // meets row 64 of the tile to the south.
                if (r < 2)
                    for (int k = 0; k < TerrainPart.Samples; k++) Assert.Equal(t.Data[0, k], Nav.terrainPart[c, r + 1]!.Data[64, k]);
            }
        // The new southern row lies south of the old one, and the tiles sit where the grid says.
        Assert.Equal(-1, Nav.pxoffsety);
        // A tile's position is its southern corner: the centre row runs from -0.5 to 0.5 tile
        // heights, so the row south of it begins at -1.5.
        Assert.Equal(-1.5f * h, Nav.terrainPart[1, 2]!.transform.localPosition.z, 1);
    }

    [Fact]
    public void Past_the_last_shift_the_window_reloads_around_the_aircraft_and_keeps_it_at_the_same_place()
    {
        UseLevelAt("Reload", 21.31f, -157.93f, 1500f, 90f, 220f);
        LoadFlight();
        Level.StartMission();
        var nav = Nav;
        // As if the window had shifted east to its last place.
        nav.pxstartx = 448;
        // At start pixel 448 a further step east is not allowed, so the crossing below has to end
        // in a reload.
        var plane = Plane.transform.position;
        Plane.MoveBy(new Vector3(nav.longitudeWidth / 2f + 600f - plane.x, 0f, 0f));
        // Taken before the step, since a reload changes the world positions; the coordinates are
        // what must stay the same.
        var where = nav.CoordsFromWorldPosition(Plane.transform.position);
        Fly(0.02f, 0.02f);
        Assert.Equal(1, nav.ReloadCount);
        Assert.Equal(0, nav.ShiftCount);
        Assert.InRange(Plane.transform.position.x, -nav.longitudeWidth / 2f, nav.longitudeWidth / 2f);
        var at = nav.CoordsFromWorldPosition(Plane.transform.position);
        Assert.Equal(where.x, at.x, 1);
        Assert.Equal(where.y, at.y, 1);
        // The new start lies within the limits, between the last place to the west and the last to
        // the east.
        Assert.InRange(nav.pxstartx, 16, 448);
    }

    [Fact]
    public void Near_the_date_line_positions_take_the_short_way_round()
    {
        UseLevelAt("DateLine", -16.5f, 179.9f, 1500f);
        LoadFlight();
        // File column 63 and then column 0 past the meridian.
        Assert.Equal(63, WorldFiles.WrapColumn(Nav.quadro_x));
        var east = Nav.WorldPositionFromCoords(-16.5f, -179.9f);
        var west = Nav.WorldPositionFromCoords(-16.5f, 179.7f);
        Assert.True(east.x > west.x);
        // The two longitudes lie 0.4 degrees apart across the date line. At 16.5 degrees south a
        // degree shrinks to about 0.959 of 111120 m, so some 42.6 km are expected; the long way
        // round would be 359.6 degrees.
        Assert.InRange(east.x - west.x, 0.39f * 111120f * 0.95f, 0.41f * 111120f);
    }
}
