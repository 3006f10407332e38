namespace Brazenwings.Game.Tests.Window;

/// <summary>An aircraft flying over the sea by day, seen from the chase camera and from the cockpit.</summary>
public class FlightWindowTest
{
    static Color Mean(Texture2D shot, int x0, int y0, int x1, int y1)
    {
        float r = 0f, g = 0f, b = 0f;
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var c = shot.GetPixel(x, y);
                r += c.r; g += c.g; b += c.b; n++;
            }
        return new Color(r / n, g / n, b / n, 1f);
    }

    static float Difference(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    [WindowFact]
    public void The_chase_view_shows_the_aircraft_between_sky_and_sea_and_the_cockpit_view_shows_the_horizon_ahead()
    {
        var chase = GameProcess.Screenshot("freeflight-day", 120, "flight-chase.png");
        var cockpit = GameProcess.Screenshot("freeflight-cockpit", 120, "flight-cockpit.png");
        Assert.Equal((1280, 720), (chase.width, chase.height));

        // Rows count from the bottom. Blue sky above, sea below, in both views.
        foreach (var shot in new[] { chase, cockpit })
        {
            var sky = Mean(shot, 400, 620, 880, 680);
            var sea = Mean(shot, 100, 40, 300, 120);
            Assert.True(sky.b > sky.r + 0.1f, $"sky is {sky}");
            Assert.True(Difference(sky, sea) > 0.1f, $"sky {sky} and sea {sea} look alike");
        }

        // The chase camera looks at the aircraft from behind: its fuselage covers the middle of the lower half
        // and stands out from the sea beside it; from the cockpit the same spot is open sea.
        var behind = Mean(chase, 620, 60, 660, 200);
        var beside = Mean(chase, 100, 60, 300, 200);
        Assert.True(Difference(behind, beside) > 0.15f, $"no aircraft in the chase view: {behind} against the sea {beside}");
        var ahead = Mean(cockpit, 620, 60, 660, 200);
        var cockpitSea = Mean(cockpit, 100, 60, 300, 200);
        Assert.True(Difference(ahead, cockpitSea) < Difference(behind, beside), $"cockpit centre {ahead} against {cockpitSea}");
    }
}
