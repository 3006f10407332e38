using Brazenwings.Game.Tests.Window;

namespace Brazenwings.Game.Tests.Designer;

public class WorldMapWindowTests
{
    [WindowFact]
    public void The_world_map_paints_relief_sea_coastline_grid_and_pins()
    {
        var shot = GameProcess.Screenshot("worldmap", 150, "worldmap.png");
        Assert.Equal((1280, 720), (shot.width, shot.height));
        var pixels = shot.GetPixels32();
        int land = pixels.Count(p => p.g > 120 && p.g > p.r + 40 && p.g > p.b + 40);
        int sea = pixels.Count(p => p.r < 20 && p.b > 90 && p.b > p.g);
        int coast = pixels.Count(p => p.r < 60 && p.g < 60 && p.b < 60);
        // The whole world at the widest zoom: about a third land, most of the rest sea.
        Assert.InRange(land, pixels.Length / 6, pixels.Length * 2 / 3);
        Assert.True(sea > pixels.Length / 4, $"{sea} sea pixels");
        Assert.True(coast > 3000, $"{coast} coastline pixels");
        // City dots and grid lines are near white.
        Assert.True(pixels.Count(p => p.r > 200 && p.g > 200 && p.b > 200) > 1500, "pins and lines");
    }
}
