/*
 * Checks the map's arithmetic: pixel and degree conversion, angle wrapping, view bounds, pin
 * placement and compass text. MapTestBase supplies what the tests act on: Move holds the centre
 * and bounds, Manager answers for places, and Rig holds the scene objects. A test sets the state
 * and then asks for a result at once; only the grid-line test steps frames. Classes in the Engine
 * collection run one after another, because they share static engine state.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Designer;

[Collection("Engine")]
public class MapConversionTests : MapTestBase
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45.5f, -73.6f)]
    [InlineData(-33.9f, 151.2f)]
    [InlineData(75.4f, 179.9f)]
    public void Pixels_and_coordinates_convert_both_ways(float lat, float lon)
    {
        Assert.Equal(lon, Move.CalculateLongitudeFromPixel(Move.CalculatePixelFromLongitude(lon)), 3);
        Assert.Equal(lat, Move.CalculateLatitudeFromPixel(Move.CalculatePixelFromLatitude(lat)), 2);
    }

    [Fact]
    public void Latitudes_beyond_the_worlds_band_clamp_to_its_edge_rather_than_leave_the_image()
    {
        // Equality alone would also pass if the conversion returned a constant, so the last check
        // ties the edge to an absolute pixel.
        Assert.Equal(Move.CalculatePixelFromLatitude(MapMove.MaxLatitude), Move.CalculatePixelFromLatitude(89.9f));
        Assert.Equal(Move.CalculatePixelFromLatitude(-MapMove.MaxLatitude), Move.CalculatePixelFromLatitude(-90f));
        Assert.InRange(Move.CalculatePixelFromLatitude(90f), 10750f, 10754f);
    }

    /// <summary>
    /// The range is half open: 180 is kept and -180 becomes 180, so each direction has one value.
    /// 540 less one turn gives 180, and -720.5 plus two turns gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(360f, 0f)]
    [InlineData(540f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(-720.5f, -0.5f)]
    public void Angles_wrap_into_minus_180_to_180(float angle, float expected) =>
        Assert.Equal(expected, MapManager.ReformAngle(angle), 3);

    /// <summary>
    /// A first longitude above the second stands for a view over the date line. 185 wraps to -175
    /// and lies inside; 345 wraps to -15 and misses the view from -10 to 10.
    /// </summary>
    [Theory]
    // A view across the date line: from 170 east to 170 west.
    [InlineData(170f, -170f, 0f, 175f, true)]
    [InlineData(170f, -170f, 0f, -175f, true)]
    [InlineData(170f, -170f, 0f, 185f, true)]
    [InlineData(170f, -170f, 0f, 0f, false)]
    [InlineData(170f, -170f, 0f, -170f, false)]
    [InlineData(170f, -170f, -10f, 170f, true)]
    [InlineData(170f, -170f, 10f, 175f, false)]
    // An ordinary view: lower bounds count, upper bounds do not.
    [InlineData(-10f, 10f, 0f, -10f, true)]
    [InlineData(-10f, 10f, 0f, 10f, false)]
    [InlineData(-10f, 10f, 0f, 345f, false)]
    [InlineData(-10f, 10f, 0f, 350f, true)]
    [InlineData(-10f, 10f, 0f, 365f, true)]
    public void IsInMap_takes_views_across_the_date_line(float p1Lon, float p2Lon, float lat, float lon, bool inside)
    {
        Move.enabled = false;
        Move.CurrentBoundP1 = new Vector2(p1Lon, -10f);
        Move.CurrentBoundP2 = new Vector2(p2Lon, 10f);
        Assert.Equal(inside, Manager.IsInMap(lat, lon));
    }

    [Theory]
    [InlineData(55f, true)]
    [InlineData(85.9f, true)]
    [InlineData(54f, false)]
    [InlineData(86f, false)]
    public void A_polar_map_takes_every_point_within_16_degrees_of_its_centre(float lat, bool inside)
    {
        // A longitude of 123 against a centre at 20 does not put the point outside. The latitude
        // limit is strict: 70 - 55 = 15 is inside, 70 - 54 = 16 is not.
        Move.Polar = true;
        Move.SetMapCenterStart(70f, 20f);
        Assert.Equal(inside, Move.IsInMap(lat, 123f));
    }

    [Fact]
    public void Grid_lines_keep_their_width_on_screen_and_a_polar_map_has_none()
    {
        var lines = Rig.Map1.GetComponentInChildren<MapLines>()!;
        // 36 meridians and the equator with 8 parallels each side, all on the whole-world image.
        Assert.Equal(36, lines.hLines.Count);
        Assert.Equal(17, lines.vLines.Count);
        // The zoom factor is half the view's height in world units, so this turns a line's world
        // width into pixels.
        float Width() => lines.hLines[0].lossyScale.x * Screen.height / (2f * Manager.GetZoomFactor());
        float wide = Width();
        Manager.ZoomImmediate(0.1f);
        Frames();
        Assert.Equal(wide, Width(), 3);
        Manager.Polar = true;
        lines.UpdateLinewWidth(1.5f);
        Frames();
        Assert.Empty(lines.hLines);
        Assert.False(lines.enabled);
        Assert.Equal(0, lines.transform.childCount);
    }

    [Fact]
    public void A_pin_across_the_date_line_lands_just_west_of_the_centre_and_the_centre_follows()
    {
        Move.SetMapCenterStart(0f, -179.5f);
        Move.UpdateBounds();
        // The raw longitudes lie 359 degrees apart, so the centre is moved a full turn, from
        // -179.5 to 180.5, which leaves the pin one degree west of it.
        var p = Manager.CalculatePosition(0f, 179.5f);
        var image = Rig.Map1.position.x;
        Assert.Equal(-WorldMapScene.ImageWidth / 360f, p.x - image, 4);
        Assert.Equal(180.5f, Move.MapCenterStart.x, 3);
        // Readers wrap: the view's own longitudes stay in -180..180.
        Assert.InRange(Move.CurrentPosition.x, -180f, 180f);
        Assert.True(Manager.IsInMap(0f, 179.9f));
    }

    [Fact]
    public void A_pin_near_the_centre_leaves_the_centre_alone()
    {
        Move.SetMapCenterStart(0f, -0.5f);
        var p = Manager.CalculatePosition(0f, 0.3f);
        Assert.Equal(-0.5f, Move.MapCenterStart.x);
        Assert.Equal(WorldMapScene.ImageWidth * 0.8f / 360f, p.x - Rig.Map1.position.x, 4);
    }

    [Fact]
    public void A_screen_point_gives_back_the_place_drawn_there()
    {
        // The offset moves the map off its starting place, so a conversion that ignored the pan
        // would fail the round trip.
        Move.SetOffset(new Vector2(0.1f, 0.05f));
        foreach (var (lat, lon) in new[] { (48.85f, 2.35f), (-33.9f, 18.4f), (40.7f, -74f) })
        {
            var s = ScreenOf(lat, lon);
            var c = Manager.CalculateCoordinates(s.x, s.y);
            Assert.Equal(lon, c.x, 2);
            Assert.Equal(lat, c.y, 2);
        }
    }
}

public class PinTextTests
{
    /// <summary>
    /// Rounding comes before wrapping, or 359.6 would read 360 instead of 000. The half in 720.5
    /// goes up to 721, which wraps to 001; rounding to even would give 000.
    /// </summary>
    [Theory]
    [InlineData(-5f, "355")]
    [InlineData(7.6f, "008")]
    [InlineData(359.6f, "000")]
    [InlineData(359.4f, "359")]
    [InlineData(0f, "000")]
    [InlineData(-0.4f, "000")]
    [InlineData(720.5f, "001")]
    public void The_compass_reads_whole_degrees_rounded_then_wrapped(float heading, string expected) =>
        Assert.Equal(expected, PinAircraft.CompassText(heading));
}
