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

        // Rows count from the bottom. Blue sky at the top of both views.
        foreach (var shot in new[] { chase, cockpit })
        {
            var sky = Mean(shot, 400, 620, 880, 680);
            Assert.True(sky.b > sky.r + 0.1f, $"sky is {sky}");
        }

        // The chase camera looks at the aircraft from behind: its fuselage stands in the middle just below
        // the horizon, unlike the open sea beside it.
        var sea = Mean(chase, 100, 60, 300, 200);
        var sky2 = Mean(chase, 400, 620, 880, 680);
        Assert.True(Difference(sky2, sea) > 0.1f, $"sky {sky2} and sea {sea} look alike");
        var behind = Mean(chase, 600, 130, 680, 250);
        var beside = Mean(chase, 100, 130, 300, 250);
        Assert.True(Difference(behind, beside) > 0.15f, $"no aircraft in the chase view: {behind} against the sea {beside}");

        // The cockpit camera sits in the aircraft: the same spot shows something else than the chase view.
        var ahead = Mean(cockpit, 600, 130, 680, 250);
        Assert.True(Difference(ahead, behind) > 0.1f, $"the cockpit view looks like the chase view: {ahead}");
    }
}
