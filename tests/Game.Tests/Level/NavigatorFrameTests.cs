/*
 * Checks the navigator's conversions between coordinates, map pixels and scene positions. The
 * first class tests the static pixel formulas in both directions without a flight. The other two
 * load a flight and use the active navigator, which exists only after LoadFlight: one follows the
 * aircraft north, the other compares coordinate conversion with the tile grid's own placement.
 */
namespace Brazenwings.Game.Tests.Level;

public class NavigatorFrameTests
{
    /// <summary>
    /// The map is 16384 pixels round, so one radian is 16384 / 2π, about 2607.6 pixels. Row 10752
    /// lies 5376 above the equator's row, or 2.0617 radians, and 2·atan(e^2.0617) − 90° gives
    /// 75.497°. Rows grow northwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 5376f)]
    [InlineData(75.497f, 10752f)]
    [InlineData(-75.497f, 0f)]
    public void Latitudes_map_to_mercator_pixel_rows(float latitude, float row)
    {
        Assert.Equal(row, TNavigator.CalculatePixelFromLatitude(latitude), 0.5f);
        Assert.Equal(latitude, TNavigator.CalculateLatitudeFromPixel(row), 0.001f);
    }

    /// <summary>
    /// The column is (longitude + 180) / 360 · 16384, so 90° gives 0.75 · 16384 = 12288.
    /// </summary>
    [Theory]
    [InlineData(-180f, 0f)]
    [InlineData(0f, 8192f)]
    [InlineData(90f, 12288f)]
    public void Longitudes_map_to_pixel_columns(float longitude, float column)
    {
        Assert.Equal(column, TNavigator.CalculatePixelFromLongitude(longitude), 0.01f);
        Assert.Equal(longitude, TNavigator.CalculateLongitudeFromPixel(column), 0.001f);
    }

    /// <summary>
    /// Ten degrees past the right edge would read 190° unwrapped; less a full turn it is −170°.
    /// </summary>
    [Fact]
    public void A_column_past_the_date_line_wraps_into_the_western_hemisphere() =>
        Assert.Equal(-170f, TNavigator.CalculateLongitudeFromPixel(16384f + 10f / 360f * 16384f), 0.01f);
}

[Collection("Engine")]
public class NavigatorFlightTests : FlightHarness
{
    [Fact]
    public void The_start_point_lies_in_the_centre_tile_and_flying_north_raises_the_latitude()
    {
        UseLevel("TestNav", 1500f, 200f, 0.7f);
        LoadFlight();
        var nav = TNavigator.ActiveNavigator!;
        // The scene's origin is the middle of the centre tile, so a point on that tile lies within
        // half a tile of zero on both axes.
        var start = nav.WorldPositionFromCoords(Level.StartLatitude, Level.StartLongitude);
        Assert.InRange(MathF.Abs(start.x), 0f, nav.longitudeWidth / 2f);
        Assert.InRange(MathF.Abs(start.z), 0f, nav.latitudeHeight / 2f);
        // A tile narrows with the cosine of the latitude: 39103 wide at the equator, half that at
        // 60°.
        Assert.Equal(MathF.Cos(MathF.Abs(nav.MapCenterLatitude) * Mathf.Deg2Rad) * 39103f, nav.longitudeWidth, 0.5f);

        Fly(0.1f, 0.02f);
        float latitude = nav.CurrentLatitude;
        Assert.Equal(Level.StartLatitude, latitude, 0.2f);
        Fly(5f, 0.02f);
        Assert.True(nav.CurrentLatitude > latitude, $"{nav.CurrentLatitude} after {latitude}");
        Assert.Equal(Level.StartLongitude, nav.CurrentLongitude, 0.05f);
    }
}

/// <summary>Scene positions from coordinates against the tile grid that places the world's objects.</summary>
[Collection("Engine")]
public class NavigatorGridTests : FlightHarness
{
    [Theory]
    // Open sea at 30 degrees, the Norwegian Sea at 66, the South Atlantic at -40: windows whose centre latitude
    // lies a degree or two from the tiles flown over.
    [InlineData(30f, -145f)]
    [InlineData(66f, 2f)]
    [InlineData(-40f, -20f)]
    public void A_point_on_any_of_the_nine_tiles_is_where_its_tile_places_an_object_and_back(float latitude, float longitude)
    {
        UseLevel("TestGrid", 1500f, 200f, 0.7f, at: (latitude, longitude));
        LoadFlight();
        var nav = TNavigator.ActiveNavigator!;
        var misses = new List<string>();
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 3; r++)
            {
                // A point two fifths into the tile, as the tile's own placement puts it.
                var (s, n, w, e) = nav.TileBox(c, 2 - r);
                // The uneven fractions 0.4 and 0.6 expose a swapped or mirrored axis, which a
                // point in the tile's middle would hide.
                float lat = s + 0.4f * (n - s), lon = TNavigator.ShortLongitude(w + 0.6f * (e - w));
                // The grid's rows run opposite to terrainPart's, hence 2 - r here against r below.
                var local = nav.InTile(c, 2 - r, lat, lon)!.Value;
                var corner = nav.terrainPart[c, r]!.transform.position;
                var placed = new Vector3(corner.x + local.x, 0f, corner.z + local.y);
                var p = nav.WorldPositionFromCoords(lat, lon);
                if (Vector3.Distance(placed, p) > 2f) misses.Add($"tile {c},{r}: placed at {placed}, coordinates at {p}");
                var back = nav.CoordsFromWorldPosition(p);
                // 2e-5 degrees of latitude is about 2.2 m. The longitude difference is folded
                // first, so 180 against −180 counts as no difference.
                if (MathF.Abs(back.x - lat) > 2e-5f || MathF.Abs(TNavigator.ShortLongitude(back.y - lon)) > 2e-5f)
                    misses.Add($"tile {c},{r}: {lat},{lon} comes back as {back.x},{back.y}");
            }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }
}
