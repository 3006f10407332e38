/*
 * Checks the blurred screen capture at three levels: the smoothing pass on a bare pixel array, the
 * component on a texture object stepped frame by frame, and the capture shown behind the pause
 * window of a running flight. The component tests fill in the fields while the object is inactive
 * and then activate it, because activation starts the work. They learn of the end through a
 * message sent to an EndCounter, whose count shows both whether and when it came.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

[Collection("Engine")]
public class BlurTests : FlightHarness
{
    sealed class EndCounter : MonoBehaviour
    {
        public int Ends;
        public void BlurDone() => Ends++;
    }

    static Color32 Grey(int v) => new((byte)v, (byte)v, (byte)v, 255);

    [Fact]
    public void A_pass_smooths_inner_pixels_in_place_from_the_top_row_down_and_keeps_the_border()
    {
        // 4 x 3, rows stored bottom first: the middle row (y 1) holds the only inner pixels, x 1 and x 2.
        int[] values =
        [
            0, 60, 0, 0,     // bottom row
            0, 120, 0, 30,   // middle row
            0, 0, 90, 0,     // top row
        ];
        var pixels = values.Select(Grey).ToArray();

        // Pixel 5 becomes (240 + 60) / 6 = 50, and pixel 6 then takes that 50 as its left
        // neighbour: (30 + 50 + 90) / 6 = 28 in integer division. With the old 120 on its left it
        // would give 40, so the result shows that the pass works in place.
        ScreenBlurBase.Smooth(pixels, 4, 3);

        // (right + 2 centre + left + next + previous) / 6, the left neighbour already smoothed.
        int first = (0 + 2 * 120 + 0 + 60 + 0) / 6;
        int second = (30 + 0 + first + 0 + 90) / 6;
        Assert.Equal(first, pixels[5].r);
        Assert.Equal(second, pixels[6].r);
        int[] border = [0, 1, 2, 3, 4, 7, 8, 9, 10, 11];
        foreach (var i in border) Assert.Equal(values[i], pixels[i].r);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void The_capture_is_a_sixteenth_of_the_screen_and_the_end_comes_after_the_passes(int passes, int framesToEnd)
    {
        Screen.SetResolution(1280, 720, false);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.8f, 1f);
        var receiver = new GameObject("Receiver").AddComponent<EndCounter>();
        var go = new GameObject("Backdrop");
        // Kept inactive until the fields are set, so that activation already sees the camera, the
        // pass count and the receiver.
        go.SetActive(false);
        var texture = go.AddComponent<UITexture>();
        var blur = go.AddComponent<ScreenBlurBase>();
        blur.sourceCamera = cam;
        blur.blurIntensity = passes;
        blur.AtEndTargetObject = receiver.gameObject;
        blur.AtEndTargetMessage = nameof(EndCounter.BlurDone);

        go.SetActive(true);
        Assert.Null(texture.mainTexture);
        // The count must be 0 before each step and 1 after the last, which pins the end to one
        // exact frame: 0 passes take 1 frame, 3 passes take 4.
        for (int f = 0; f < framesToEnd; f++)
        {
            Assert.Equal(0, receiver.Ends);
            EngineLoop.Step(0.02f);
        }
        Assert.Equal(1, receiver.Ends);
        var shot = blur.GetBlurredTexture()!;
        Assert.Equal((80, 45), (shot.width, shot.height));
        // A flat picture stays flat through any number of passes.
        var c = shot.GetPixel32(40, 20);
        Assert.InRange(c.b, ((Color32)cam.backgroundColor).b - 2, ((Color32)cam.backgroundColor).b + 2);
    }

    [Fact]
    public void Without_the_dynamic_blur_the_end_is_told_at_once_and_no_capture_is_made()
    {
        var receiver = new GameObject("Receiver").AddComponent<EndCounter>();
        var go = new GameObject("Backdrop");
        go.SetActive(false);
        go.AddComponent<UITexture>();
        var blur = go.AddComponent<ScreenBlurBase>();
        blur.disableDinamicBlur = true;
        blur.AtEndTargetObject = receiver.gameObject;
        blur.AtEndTargetMessage = nameof(EndCounter.BlurDone);
        go.SetActive(true);
        // No engine step lies between the activation and this check, so the message has to be sent
        // inside SetActive.
        Assert.Equal(1, receiver.Ends);
        Assert.Null(blur.GetBlurredTexture());
    }

    [Fact]
    public void Pausing_the_flight_shows_a_dimmed_small_capture_and_a_second_pause_releases_the_first()
    {
        UseLevel("TestBlur", 1500f, 200f, 0.7f);
        LoadFlight();
        Fly(0.5f);

        Gui.PauseClick();
        Fly(0.5f);
        var backdrop = Gui.Paused!.GetComponent<ZarPause>()!.TexBackground as UITexture;
        Assert.NotNull(backdrop);
        var first = backdrop!.mainTexture!;
        Assert.Equal((Screen.width / 16, Screen.height / 16), (first.width, first.height));
        Assert.Equal(1f, backdrop.alpha);
        Assert.True(backdrop.color.r < 0.6f && backdrop.color.g < 0.6f && backdrop.color.b < 0.6f);

        Gui.PauseClick();
        Fly(0.5f);
        Gui.PauseClick();
        Fly(0.5f);
        // The local variable still holds its reference, so this is true only when the engine
        // object behind it has been destroyed.
        Assert.True(first == null, "the first capture is released");
        Assert.NotNull(backdrop.mainTexture);
    }
}
