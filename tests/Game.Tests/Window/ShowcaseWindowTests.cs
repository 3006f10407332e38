using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Window;

/// <summary>Needs a display and a build whose content has the showcase scene.</summary>
public sealed class ShowcaseFactAttribute : FactAttribute
{
    public ShowcaseFactAttribute()
    {
        // As for every window test: skipped without a display, except in CI, where it fails.
        if (!Desktop.DesktopHost.HasDisplay() && !WindowFactAttribute.InCI) { Skip = "no display (set DISPLAY, for example under xvfb-run)"; return; }
        ContentRegistry.RegisterAll();
        if (!SceneManager.IsRegistered("showcase")) Skip = "this build has no showcase scene";
    }
}

/// <summary>
/// Renders the showcase in a real window and looks at the picture loosely. The PNGs stay in the test
/// output's "window-artifacts" folder.
/// </summary>
[Collection("Engine")]
public class ShowcaseWindowTests : IDisposable
{
    const int Frames = 3;

    public ShowcaseWindowTests() => EngineLoop.Reset();

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Where the aircraft are on a 1280 x 720 screen after the first frames, from the same scene run headless.</summary>
    static List<Rect> AircraftOnScreen()
    {
        SceneManager.LoadScene("showcase");
        for (int i = 0; i < Frames; i++) EngineLoop.Step(1f / 60f);
        var camera = Camera.main;
        Assert.NotNull(camera);
        var boxes = new List<Rect>();
        foreach (var root in Object.FindObjectsOfType<Transform>().Where(t => t.parent == null && t.name.Contains("F18", StringComparison.OrdinalIgnoreCase)))
        {
            var renderers = root.GetComponentsInChildren<Renderer>();
            if (renderers.Length == 0) continue;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var r in renderers)
            {
                var b = r.bounds;
                for (int k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? b.min.x : b.max.x, (k & 2) == 0 ? b.min.y : b.max.y, (k & 4) == 0 ? b.min.z : b.max.z);
                    var s = camera!.WorldToScreenPoint(corner);
                    if (s.z <= 0f) continue;
                    x0 = MathF.Min(x0, s.x); y0 = MathF.Min(y0, s.y); x1 = MathF.Max(x1, s.x); y1 = MathF.Max(y1, s.y);
                }
            }
            var box = Rect.MinMaxRect(MathF.Max(x0, 0f), MathF.Max(y0, 0f), MathF.Min(x1, 1279f), MathF.Min(y1, 719f));
            if (box.width >= 4f && box.height >= 2f) boxes.Add(box);
        }
        return boxes;
    }

    [ShowcaseFact]
    public void The_showcase_shows_sky_above_sea_below_and_aircraft_that_stand_out()
    {
        // The boxes come from the same first frames run headless, so they are matched with an early shot.
        var boxes = AircraftOnScreen();
        var early = GameProcess.Screenshot("showcase", Frames, "showcase-first-frames.png");
        var shot = GameProcess.Screenshot("showcase", 30, "showcase.png");
        var bare = GameProcess.Screenshot("showcase-bare", 30, "showcase-bare.png");
        Assert.Equal((1280, 720), (shot.width, shot.height));
        var pixels = shot.GetPixels32();
        Assert.True(pixels.Select(p => (p.r >> 3, p.g >> 3, p.b >> 3)).Distinct().Count() > 200, "the picture is nearly uniform");
        Assert.True(early.GetPixels32().Select(p => (p.r >> 3, p.g >> 3, p.b >> 3)).Distinct().Count() > 200, "the first frames are nearly uniform");

        // Rows count from the bottom. Sky: the top rows are bright and bluish; sea: the bottom rows bluish and
        // darker than the sky, and the open sea to the left above the deck.
        var skyRows = Average(early, 0, 680, 1280, 40);
        var seaRows = Average(early, 0, 0, 1280, 40);
        Assert.True(skyRows.b >= skyRows.r && skyRows.b > 0.45f, $"sky is {skyRows}");
        Assert.True(seaRows.b >= seaRows.r && seaRows.b < skyRows.b + 0.05f, $"sea is {seaRows}");
        var sky = shot.GetPixel(640, 700);
        var sea = shot.GetPixel(60, 330);
        Assert.True(sky.b > sky.r && sky.b > 0.5f, $"sky is {sky}");
        Assert.True(sea.b > sea.r && sea.b < sky.b + 0.1f, $"sea is {sea}");

        Assert.NotEmpty(boxes);
        foreach (var box in boxes)
        {
            // Inside an aircraft's box some pixels differ clearly from the picture just around it.
            var around = Average(early, (int)box.xMin - 12, (int)box.yMin - 12, (int)box.width + 24, 6);
            int differing = 0;
            for (int y = (int)box.yMin; y <= (int)box.yMax; y++)
                for (int x = (int)box.xMin; x <= (int)box.xMax; x++)
                {
                    var c = early.GetPixel(x, y);
                    if (MathF.Abs(c.r - around.r) + MathF.Abs(c.g - around.g) + MathF.Abs(c.b - around.b) > 0.15f) differing++;
                }
            Assert.True(differing >= 6, $"the aircraft at {box} does not stand out from {around}");
        }

        // Where the F18 stands on the deck, the frame with aircraft differs from the one without.
        var without = bare.GetPixels32();
        int changed = 0;
        for (int y = 230; y < 330; y++)
            for (int x = 400; x < 700; x++)
                if (Differs(pixels[y * shot.width + x], without[y * bare.width + x])) changed++;
        Assert.True(changed > 2000, $"only {changed} pixels show the aircraft on deck");

        // The whole frame differs by more than the deck aircraft: the second F18 and its trail.
        int elsewhere = 0;
        for (int i = 0; i < pixels.Length; i++)
            if (Differs(pixels[i], without[i])) elsewhere++;
        Assert.True(elsewhere > changed + 1000, $"the aircraft in flight is missing ({elsewhere} changed in all)");
    }

    static bool Differs(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 40;

    static Color Average(Texture2D t, int x, int y, int w, int h)
    {
        x = Math.Clamp(x, 0, t.width - 1);
        y = Math.Clamp(y, 0, t.height - 1);
        w = Math.Clamp(w, 1, t.width - x);
        h = Math.Clamp(h, 1, t.height - y);
        var block = t.GetPixels(x, y, w, h);
        float r = 0f, g = 0f, b = 0f;
        foreach (var c in block) { r += c.r; g += c.g; b += c.b; }
        return new Color(r / block.Length, g / block.Length, b / block.Length, 1f);
    }
}
