namespace Brazenwings.Game.Tests.Level;

public class NavigatorFrameTests
{
    [Theory]
    [InlineData(0f, 5376f)]
    [InlineData(75.497f, 10752f)]
    [InlineData(-75.497f, 0f)]
    public void Latitudes_map_to_mercator_pixel_rows(float latitude, float row)
    {
        Assert.Equal(row, TNavigator.CalculatePixelFromLatitude(latitude), 0.5f);
        Assert.Equal(latitude, TNavigator.CalculateLatitudeFromPixel(row), 0.001f);
    }

    [Theory]
    [InlineData(-180f, 0f)]
    [InlineData(0f, 8192f)]
    [InlineData(90f, 12288f)]
    public void Longitudes_map_to_pixel_columns(float longitude, float column)
    {
        Assert.Equal(column, TNavigator.CalculatePixelFromLongitude(longitude), 0.01f);
        Assert.Equal(longitude, TNavigator.CalculateLongitudeFromPixel(column), 0.001f);
    }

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
        var start = nav.WorldPositionFromCoords(Level.StartLatitude, Level.StartLongitude);
        Assert.InRange(MathF.Abs(start.x), 0f, nav.longitudeWidth / 2f);
        Assert.InRange(MathF.Abs(start.z), 0f, nav.latitudeHeight / 2f);
        Assert.Equal(MathF.Cos(MathF.Abs(nav.MapCenterLatitude) * Mathf.Deg2Rad) * 39103f, nav.longitudeWidth, 0.5f);

        Fly(0.1f, 0.02f);
        float latitude = nav.CurrentLatitude;
        Assert.Equal(Level.StartLatitude, latitude, 0.2f);
        Fly(5f, 0.02f);
        Assert.True(nav.CurrentLatitude > latitude, $"{nav.CurrentLatitude} after {latitude}");
        Assert.Equal(Level.StartLongitude, nav.CurrentLongitude, 0.05f);
    }
}
