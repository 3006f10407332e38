namespace Brazenwings.Game.Tests.Window;

/// <summary>
/// Renders the showcase in a real window and looks at the picture loosely. The PNGs stay in the test
/// output's "window-artifacts" folder.
/// </summary>
public class ShowcaseWindowTest
{
    [WindowFact]
    public void The_showcase_shows_sky_above_sea_below_and_the_aircraft_on_deck()
    {
        var shot = GameProcess.Screenshot("showcase", 30, "showcase.png");
        var bare = GameProcess.Screenshot("showcase-bare", 30, "showcase-bare.png");
        Assert.Equal((1280, 720), (shot.width, shot.height));

        // Rows count from the bottom: the sky is at the top, the open sea to the left above the deck.
        var sky = shot.GetPixel(640, 700);
        var sea = shot.GetPixel(60, 330);
        Assert.True(sky.b > sky.r && sky.b > 0.5f, $"sky is {sky}");
        Assert.True(sea.b > sea.r && sea.b < sky.b + 0.1f, $"sea is {sea}");

        var pixels = shot.GetPixels32();
        Assert.True(pixels.Select(p => (p.r >> 3, p.g >> 3, p.b >> 3)).Distinct().Count() > 200, "the picture is nearly uniform");

        // Where the F18 stands on the deck, the frame with aircraft differs from the one without.
        var without = bare.GetPixels32();
        int changed = 0;
        for (int y = 230; y < 330; y++)
            for (int x = 400; x < 700; x++)
            {
                var a = pixels[y * shot.width + x];
                var b = without[y * bare.width + x];
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 40) changed++;
            }
        Assert.True(changed > 2000, $"only {changed} pixels show the aircraft on deck");

        // The whole frame differs by more than the deck aircraft: the second F18 and its trail.
        int elsewhere = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = without[i];
            if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 40) elsewhere++;
        }
        Assert.True(elsewhere > changed + 1000, $"the aircraft in flight is missing ({elsewhere} changed in all)");
    }
}
