/*
 * Registers and builds a scene that tests drawing by comparing pixels read back from the GPU with
 * expected colours. Build sets up a grey main camera carrying DarkenEffect, and a Checks object
 * whose Start coroutine runs the tests in order. A disabled probe camera, which sees only its own
 * layer, draws the test objects into a 64 x 64 texture that later blits and checks read.
 * DarkenEffect and Reflector report back through static fields, which Start reads only after the
 * main camera has had frames to draw. The order matters, since several steps reuse the probe's
 * picture or change the same water material. A failed comparison is recorded and the run goes on;
 * the exit code is chosen at the end.
 */
using System.Collections;
using Brazenwings.Content;

namespace Brazenwings.Desktop;

/// <summary>
/// Checks on the GPU what headless tests cannot: a texture uploaded, drawn by a camera into a render
/// texture and read back keeps its orientation; a manual render clears to its colour; a four-pass blit
/// blurs and darkens; a camera's image effect runs and reaches the screen. Prints its findings and quits
/// with code 0 when all hold, 1 otherwise.
/// </summary>
internal static class RenderSelfTestScene
{
    internal const string Name = "render-selftest";
    const int ProbeLayer = 30;

    /// <summary>
    /// Registering is skipped when the name is already known, so this may be called repeatedly.
    /// </summary>
    internal static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
    }

    static void Build()
    {
        RenderSettings.Reset();
        var main = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        main.clearFlags = CameraClearFlags.SolidColor;
        // The grey of 200 is the input of the final screen check: darkened to 70 % it must read
        // 200 x 0.7 = 140.
        main.backgroundColor = new Color(200f / 255f, 200f / 255f, 200f / 255f, 1f);
        // All layers but 30, so the probe's quad and sea never cover the grey background that the
        // screen check samples.
        main.cullingMask = ~(1 << ProbeLayer);
        main.gameObject.AddComponent<DarkenEffect>();
        new GameObject("Checks").AddComponent<Checks>();
    }

    /// <summary>A camera image effect: the popup blur's four passes, from the source into the destination.</summary>
    sealed class DarkenEffect : MonoBehaviour
    {
        /// <summary>
        /// Static, so Checks can read the results without holding a reference to the component.
        /// </summary>
        internal static int Calls;
        internal static (int w, int h) SourceSize;
        readonly Material blur = new(Shader.Find("Hidden/UIBlur"));

        void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // The count and size are taken from the source handed in, before the passes run, and
            // overwritten or raised on each call.
            Calls++;
            SourceSize = (source.width, source.height);
            blur.SetTexture("_OrigTex", source);
            blur.SetFloat("_LerpFactor", 0f);
            blur.SetFloat("_DarkenFactor", 0.6f);
            var a = RenderTexture.GetTemporary(source.width, source.height);
            var b = RenderTexture.GetTemporary(source.width, source.height);
            // The passes alternate between a and b so that no pass reads the texture it writes:
            // source to a, a to b, b to a, then a to the destination. A null destination stands
            // for the screen.
            Graphics.Blit(source, a, blur, 0);
            Graphics.Blit(a, b, blur, 1);
            Graphics.Blit(b, a, blur, 2);
            Graphics.Blit(a, destination, blur, 3);
            // Both temporaries go back to the pool only after the last pass has read a.
            RenderTexture.ReleaseTemporary(a);
            RenderTexture.ReleaseTemporary(b);
        }
    }

    sealed class Reflector : MonoBehaviour
    {
        internal static int Calls;
        internal static Camera? SeenBy;
        internal Camera? Probe;

        /// <summary>
        /// Renders a second camera from inside the first one's drawing. Camera.current is stored
        /// before the nested Render, so that SeenBy names the outer camera whatever the inner
        /// render does to it. There is no recursion: the mirror lies outside the probe's culling
        /// mask, so the probe does not call back here.
        /// </summary>
        void OnWillRenderObject()
        {
            Calls++;
            SeenBy = Camera.current;
            Probe?.Render();
        }
    }

    sealed class Checks : MonoBehaviour
    {
        readonly List<string> failures = [];

        /// <summary>
        /// Prints each result at once and keeps only the failed ones; it does not throw, so one
        /// failure does not hide the later checks.
        /// </summary>
        void Check(bool ok, string what)
        {
            Console.WriteLine((ok ? "ok   " : "FAIL ") + what);
            if (!ok) failures.Add(what);
        }

        /// <summary>
        /// Copies the lower left w x h pixels of the source into a new texture; null reads the
        /// screen. The active target is reset to null afterwards, so later drawing does not land in
        /// the source by accident.
        /// </summary>
        static Texture2D Read(RenderTexture? source, int w, int h)
        {
            var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
            RenderTexture.active = source;
            t.ReadPixels(new Rect(0, 0, w, h), 0, 0);
            RenderTexture.active = null;
            return t;
        }

        /// <summary>
        /// Compares red, green and blue separately and ignores alpha. With the default tolerance an
        /// expected 0 accepts 0 to 24, and an expected 255 accepts 231 and up.
        /// </summary>
        static bool Near(Color32 c, int r, int g, int b, int tolerance = 24) =>
            Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

        IEnumerator Start()
        {
            yield return null;

            // A manual render of a disabled camera clears its target to its colour.
            var clearCamera = new GameObject("Clear Camera").AddComponent<Camera>();
            clearCamera.enabled = false;
            // An empty mask draws no objects, so the pixel read back can only come from the clear.
            clearCamera.cullingMask = 0;
            clearCamera.clearFlags = CameraClearFlags.SolidColor;
            clearCamera.backgroundColor = Color.red;
            clearCamera.targetTexture = new RenderTexture(32, 32, 16);
            clearCamera.Render();
            // Equality is exact here, alpha included, because nothing is sampled or blended.
            Check(Read(clearCamera.targetTexture, 32, 32).GetPixel32(16, 16).Equals(new Color32(255, 0, 0, 255)), "a manual render clears its texture to its colour");

            // A 2 x 2 texture on a quad that fills the probe camera's view comes back the right way round.
            var probe = new GameObject("Probe Camera").AddComponent<Camera>();
            // Disabled, so the probe draws only when Render is called, by this coroutine or by the
            // Reflector.
            probe.enabled = false;
            probe.cullingMask = 1 << ProbeLayer;
            probe.clearFlags = CameraClearFlags.SolidColor;
            probe.backgroundColor = Color.black;
            probe.targetTexture = new RenderTexture(64, 64, 16);
            // Point filtering and clamping keep the four texels as hard-edged quarters; blending
            // between them would spoil the colours sampled below.
            var pattern = new Texture2D(2, 2, TextureFormat.RGB24, false) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
            pattern.SetPixel(0, 0, Color.green);
            pattern.SetPixel(1, 0, Color.red);
            pattern.SetPixel(0, 1, Color.blue);
            pattern.SetPixel(1, 1, Color.white);
            pattern.Apply();
            var quad = new GameObject("Probe Quad") { layer = ProbeLayer };
            quad.transform.position = new Vector3(0f, 0f, 5f);
            quad.AddComponent<MeshFilter>().sharedMesh = Meshes.Quad(12f, 12f);
            quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { mainTexture = pattern };
            probe.Render();
            var seen = Read(probe.targetTexture, 64, 64);
            // Coordinates 8 and 56 lie in opposite halves of the 64 pixels, well away from the
            // seam at 32. Four different colours reveal a flip on either axis: a vertical one
            // would put blue here.
            Check(Near(seen.GetPixel32(8, 8), 0, 255, 0), $"lower left is green ({seen.GetPixel32(8, 8)})");
            Check(Near(seen.GetPixel32(56, 8), 255, 0, 0), $"lower right is red ({seen.GetPixel32(56, 8)})");
            Check(Near(seen.GetPixel32(8, 56), 0, 0, 255), $"upper left is blue ({seen.GetPixel32(8, 56)})");
            Check(Near(seen.GetPixel32(56, 56), 255, 255, 255), $"upper right is white ({seen.GetPixel32(56, 56)})");

            // A plain blit copies; the blur's last pass darkens.
            var copy = new RenderTexture(64, 64, 0);
            Graphics.Blit(probe.targetTexture, copy);
            Check(Near(Read(copy, 64, 64).GetPixel32(56, 56), 255, 255, 255), "a blit without a material copies");
            // The grey image effect's pass: red becomes its luminance.
            var grey = new RenderTexture(64, 64, 0);
            var greyMaterial = new Material(Shader.Find(GrayscaleEffect.ShaderName));
            greyMaterial.SetFloat("_Amount", 1f);
            Graphics.Blit(probe.targetTexture, grey, greyMaterial);
            // Pixel (56, 8) is in the red quarter. The usual luminance weight of red gives 0.299 x
            // 255 = 76 in all three channels.
            var greyed = Read(grey, 64, 64).GetPixel32(56, 8);
            Check(Near(greyed, 76, 76, 76), $"the grey effect shows red as its luminance ({greyed})");
            var dark = new RenderTexture(64, 64, 0);
            var blur = new Material(Shader.Find("Hidden/UIBlur"));
            blur.SetFloat("_DarkenFactor", 0.6f);
            Graphics.Blit(probe.targetTexture, dark, blur, 3);
            // Pixel (60, 60) is in the white quarter: 255 x 0.7 = 178. The tolerance of 12 accepts
            // 166 to 190, so undarkened white fails.
            var darkened = Read(dark, 64, 64).GetPixel32(60, 60);
            Check(Near(darkened, 178, 178, 178, 12), $"the last blur pass darkens white to 70 % ({darkened})");

            // A script may render another camera while the main one gathers what it draws (water reflections do).
            var mirror = new GameObject("Mirror");
            // Placed off to the side, because the screen check samples the centre and must find
            // background there.
            mirror.transform.position = new Vector3(-3f, -1.5f, 5f);
            mirror.AddComponent<MeshFilter>().sharedMesh = Meshes.Quad(1f, 1f);
            mirror.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { mainTexture = probe.targetTexture };
            mirror.AddComponent<Reflector>().Probe = probe;

            // The main camera's image effect ran on a screen-sized image and its result is on the screen.
            yield return null;
            // The screen can be read only once this frame's cameras and image effects have
            // finished, hence the wait for the end of the frame.
            yield return new WaitForEndOfFrame();
            Check(Reflector.Calls > 0 && Reflector.SeenBy?.name == "Main Camera", $"OnWillRenderObject runs for the camera drawing it ({Reflector.Calls} calls)");
            Check(DarkenEffect.Calls > 0, "the camera's image effect runs");
            Check(DarkenEffect.SourceSize == (Screen.width, Screen.height), $"the effect gets a screen-sized image ({DarkenEffect.SourceSize})");
            var screen = Read(null, Screen.width, Screen.height).GetPixel32(Screen.width / 2, Screen.height / 2);
            // Accepts 128 to 152, so the plain background of 200 fails if the effect's result
            // never reached the screen.
            Check(Near(screen, 140, 140, 140, 12), $"the screen shows the darkened picture ({screen})");

            // The sea and the sky are drawn by the program made for what their materials have.
            quad.SetActive(false);
            mirror.SetActive(false);
            probe.backgroundColor = Color.green;
            var sea = new GameObject("Probe Sea") { layer = ProbeLayer };
            sea.transform.position = new Vector3(0f, 0f, 5f);
            sea.AddComponent<MeshFilter>().sharedMesh = Meshes.Quad(12f, 12f);
            var water = new Material(Shader.Find("FX/Water")) { color = Color.red };
            water.SetColor("_DeepColor", Color.blue);
            water.SetColor("_HorizonColor", Color.black);
            sea.AddComponent<MeshRenderer>().sharedMaterial = water;
            // Draws the probe afresh and returns its centre pixel, so each call shows the water
            // material as it is at that moment.
            Color32 SeaSeen()
            {
                probe.Render();
                return Read(probe.targetTexture, 64, 64).GetPixel32(32, 32);
            }
            var shallow = SeaSeen();
            // Only the dominant channel is tested, with wide limits, not an exact shade.
            Check(shallow.r > 40 && shallow.b < 20 && shallow.g < 20, $"a sea without a deep-water map shows its own colour ({shallow})");
            water.SetTexture("_WaterMap", Texture2D.whiteTexture);
            var deepSea = SeaSeen();
            Check(deepSea.b > 40 && deepSea.r < 20, $"a sea over deep water shows the deep colour ({deepSea})");
            // The map is removed first, so that the mask is the only thing that differs from the
            // plain sea.
            water.SetTexture("_WaterMap", null);
            water.SetTexture("_Control", Texture2D.blackTexture);
            var masked = SeaSeen();
            Check(Near(masked, 0, 255, 0), $"where its mask is black the sea lets what lies under it show ({masked})");
            // The mask has to go before the next check, since a fully masked sea would show pure
            // green whatever its alpha.
            water.SetTexture("_Control", null);
            water.color = new Color(1f, 0f, 0f, 0.5f);
            var halfSea = SeaSeen();
            // Half of the green background is about 128, inside the accepted 101 to 159; the red
            // limit proves that the sea itself was drawn too.
            Check(halfSea.g > 100 && halfSea.g < 160 && halfSea.r > 20, $"a half transparent sea blends with what lies under it ({halfSea})");
            sea.SetActive(false);
            var panorama = new Texture2D(4, 4, TextureFormat.RGBA32, false);
            panorama.SetPixels(Enumerable.Repeat(new Color(0f, 1f, 0f, 1f), 16).ToArray());
            panorama.Apply();
            var savedSky = RenderSettings.skybox;
            RenderSettings.skybox = new Material(Shader.Find("Skybox/Panoramic")) { mainTexture = panorama };
            probe.clearFlags = CameraClearFlags.Skybox;
            // The panorama is all green and the background red, so a fall-back to the plain clear
            // colour fails the check.
            probe.backgroundColor = Color.red;
            probe.Render();
            var skySeen = Read(probe.targetTexture, 64, 64).GetPixel32(32, 32);
            Check(skySeen.g > 180 && skySeen.r < 60, $"a sky with a panorama shows the panorama ({skySeen})");
            // The skybox is a global setting, so the earlier one is put back.
            RenderSettings.skybox = savedSky;

            Console.WriteLine(failures.Count == 0 ? "render self-test: all checks hold" : $"render self-test: {failures.Count} checks failed");
            Application.Quit(failures.Count == 0 ? 0 : 1);
        }
    }
}
