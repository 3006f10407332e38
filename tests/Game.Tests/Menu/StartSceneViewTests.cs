/*
 * Tests MenuPrivacy, which swaps views with or without a cross-fade, and the privacy view's image
 * download, each on hand-built objects instead of the loaded start scene. MakeSwitcher wires two
 * RecordingViews, whose Calls lists show the order in which a view is initialised, told of the
 * fade's end and closed. The image test answers web requests through its own message handler, so
 * no network is involved.
 */
using HttpStatusCode = System.Net.HttpStatusCode;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>The start scene's view switcher and privacy view on their own.</summary>
[Collection("Engine")]
public class StartSceneViewTests : ServiceDialogTestBase
{
    (MenuPrivacy switcher, RecordingView a, RecordingView b, MenuCrossFade fade) MakeSwitcher(bool withFade)
    {
        var go = Child("Views");
        // The object stays inactive while it is wired, so the switcher wakes up with Views,
        // StartView and CrossFade already set.
        go.SetActive(false);
        MenuCrossFade? fade = null;
        if (withFade)
        {
            go.AddComponent<UIPanel>();
            fade = go.AddComponent<MenuCrossFade>();
        }
        var switcher = go.AddComponent<MenuPrivacy>();
        switcher.CrossFade = fade;
        var a = Child("A", go.transform).AddComponent<RecordingView>();
        var b = Child("B", go.transform).AddComponent<RecordingView>();
        b.gameObject.SetActive(false);
        switcher.Views = [a.gameObject, b.gameObject];
        switcher.StartView = "A";
        go.SetActive(true);
        // With a fade the start view needs many frames until its CrossFadeEnd arrives; without one
        // a single frame will do.
        Frames(withFade ? 60 : 1);
        // The fade is null when withFade is false, despite the tuple's non-null type, so a caller
        // may use it only in the other case.
        return (switcher, a, b, fade!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Views_swap_once_and_hear_the_end_of_the_fade(bool withFade)
    {
        var (switcher, a, b, _) = MakeSwitcher(withFade);
        Assert.Same(a.gameObject, switcher.ActiveMenuView);
        Assert.Equal(["init", "CrossFadeEnd"], a.Calls);

        // Loading the view already shown is ignored: no second init, no close and no new fade end.
        switcher.LoadView("A");
        Frames(60);
        Assert.Equal(["init", "CrossFadeEnd"], a.Calls);

        switcher.LoadView("B");
        // Without a fade the swap is complete when LoadView returns. With one, the old view stays
        // active until the middle of the fade, so frames have to pass before the checks below.
        if (withFade)
        {
            // Until the middle of the fade the old view is still shown.
            Assert.True(a.gameObject.activeSelf);
            Frames(60);
        }
        Assert.Equal(["init", "CrossFadeEnd", "close"], a.Calls);
        Assert.Equal(["init", "CrossFadeEnd"], b.Calls);
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(b.gameObject, switcher.ActiveMenuView);
        Assert.Equal(("B", "A"), (Master.currentPage, Master.previusPage));
    }

    [Fact]
    public void An_unknown_view_leaves_the_shown_one_and_says_so()
    {
        var (switcher, a, _, _) = MakeSwitcher(false);
        switcher.LoadView("Nowhere");
        Assert.Same(a.gameObject, switcher.ActiveMenuView);
        switcher.LoadViewImmediate("B");
        Assert.Equal("B", switcher.ActiveMenuView!.name);
        // The immediate form treats an unknown name as LoadView does: the view loaded last, here
        // B, stays.
        switcher.LoadViewImmediate("Nowhere");
        Assert.Equal("B", switcher.ActiveMenuView!.name);
        Assert.Contains(Logged, l => l.type == LogType.Error && l.message == "Menu non trovato:Nowhere");
    }

    [Fact]
    public void A_scene_the_build_lacks_is_not_loaded_and_is_logged_once()
    {
        SceneManager.RegisterScene("here", () => new GameObject("Here"));
        SceneManager.LoadScene("here");
        Frames();
        MenuPrivacy.PlaySceneLevel("nowhere-scene");
        MenuPrivacy.PlaySceneLevel("nowhere-scene");
        // Gives a wrongly queued load time to happen before the active scene is checked. The
        // second call with the same name must add no warning.
        Frames(2);
        Assert.Equal("here", SceneManager.GetActiveScene().name);
        Assert.Single(Logged, l => l.type == LogType.Warning && l.message.Contains("nowhere-scene"));
    }

    /// <summary>
    /// Answers a path ending in "/logo.png" with the given bytes and any other path with 404,
    /// compared ordinally and thus case-sensitively.
    /// </summary>
    sealed class ImageHandler(byte[] png) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(request.RequestUri!.AbsolutePath.EndsWith("/logo.png", StringComparison.Ordinal)
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(png) }
                : new HttpResponseMessage(HttpStatusCode.NotFound));
    }

    [Theory]
    [InlineData("http://images.test/logo.png", true)]
    [InlineData("http://images.test/missing.png", false)]
    public void The_privacy_image_shows_only_after_a_good_download(string url, bool shown)
    {
        // At 4 by 2 pixels the picture differs in size from the 1 by 1 placeholder, so the size
        // alone shows which texture ended up on the view. The colour array needs 4 * 2 = 8
        // entries.
        var image = new Texture2D(4, 2);
        var px = new Color32[8];
        Array.Fill(px, new Color32(200, 10, 10, 255));
        image.SetPixels32(px);
        WebRequest.MessageHandler = new ImageHandler(image.EncodeToPNG());
        var view = Child("UIPrivacy").AddComponent<MenuViewTolvekPrivacy>();
        var before = new Texture2D(1, 1);
        view.BtnTexture = Child("Image", view.transform).AddComponent<UITexture>();
        view.BtnTexture.mainTexture = before;
        // The image starts fully transparent. A good download turns it opaque white, and a failed
        // one leaves the alpha at 0.
        view.BtnTexture.color = new Color(1f, 1f, 1f, 0f);
        view.StartCoroutine(view.LoadImage(url));
        // Either outcome ends the wait: a replaced texture after success, or a log line starting
        // with "Privacy image" after a failure, where the texture never changes.
        RunUntil(() => Logged.Any(l => l.message.StartsWith("Privacy image", StringComparison.Ordinal)) || view.BtnTexture.mainTexture != before, "the image");
        if (shown)
        {
            Assert.Equal((4, 2), (view.BtnTexture.mainTexture!.width, view.BtnTexture.mainTexture.height));
            Assert.Equal(Color.white, view.BtnTexture.color);
        }
        else
        {
            Assert.Same(before, view.BtnTexture.mainTexture);
            Assert.Equal(0f, view.BtnTexture.color.a);
        }
    }
}
