using Brazenwings.Game.Tests.Window;

namespace Brazenwings.Game.Tests.Menu;

public class UIDemoWindowTests
{
    static bool Near(Color32 p, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(p.r - r) < tolerance && Math.Abs(p.g - g) < tolerance && Math.Abs(p.b - b) < tolerance;

    [WindowFact]
    public void The_ui_demo_paints_its_panels_text_and_dialogs()
    {
        var shot = GameProcess.Screenshot("uidemo", 40, "uidemo.png");
        Assert.Equal((1280, 720), (shot.width, shot.height));
        var pixels = shot.GetPixels32();
        // Gold markup in the title, the blue buttons, the green confirm of the message box.
        Assert.Contains(pixels, p => Near(p, 255, 204, 0));
        Assert.True(pixels.Count(p => Near(p, 51, 140, 242, 25)) > 5000, "blue buttons");
        Assert.True(pixels.Count(p => Near(p, 51, 178, 89, 25)) > 2000, "green confirm button");
        // Card backgrounds sit over the gradient: the top-left card's inside is the dark panel colour.
        var card = shot.GetPixel(300, 720 - 300);
        Assert.True(card.b > card.r && card.b < 0.35f, $"card is {card}");
        // Near-white text pixels exist (glyphs drawn from the font atlas).
        Assert.True(pixels.Count(p => p.r > 220 && p.g > 220 && p.b > 220) > 2000, "text");
    }
}
