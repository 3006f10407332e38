/*
 * Assembles the replay level as one object tree: a root with the level component, a node of
 * cameras, a viewfinder overlay and the playback controls. Build is registered as the level's
 * template; it sets the air start, then has a helper fill each branch under the root. The cameras
 * are placed by world offsets, the overlay and controls by fractions of the screen. Cameras,
 * overlay parts and the button group are all left switched off, so they stay out of the flight
 * until playback code turns them on.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "Levels/Replay": an air start over the sea whose level records the flight, with the replay cameras
/// (a look-at camera near the start offered in every playback, a side camera and a long lens with its
/// overlay) and the replay screen. No menu selects it: playback needs <see cref="Master.Replay"/>.
/// </summary>
public static class ReplayLevel
{
    /// <summary>
    /// Serves as both the registration path's last part and the root object's name.
    /// </summary>
    public const string Name = "Replay";

    public static GameObject Build()
    {
        var go = new GameObject(Name);
        var level = go.AddComponent<Level_Replay>();
        // The camera offsets below count down from this height, so changing it means changing them
        // too.
        level.StartY = 1500f;
        level.StartSpeed = 220f;
        level.StartPotenza = 0.7f;
        level.StartCarrello = eGearState.UP;

        // The cameras wait near the start point; the level moves them there once it knows it.
        var cameras = new GameObject(Level_Replay.CamerasName);
        cameras.transform.SetParent(go.transform, false);
        // With the camera node at the start height of 1500, the offset of -1450 puts this camera
        // at 50; the long lens, at -1480, ends up at 20.
        var lookAt = Camera<ReplayCameraLookAt>(cameras.transform, "ReplayCameraLookAt", "TOWER", new Vector3(300f, -1450f, 1200f));
        lookAt.Important = true;
        lookAt.AlwaysInclude = true;
        Camera<ReplayCameraSide>(cameras.transform, "ReplayCameraSide", "CHASE", Vector3.zero);
        Camera<ReplayCameraZoom>(cameras.transform, "ReplayCameraZoom", "LONG LENS", new Vector3(-400f, -1480f, 2500f)).InitialFieldOfView = 41f;

        BuildGuide(go.transform);
        BuildScreen(go.transform);
        return go;
    }

    /// <summary>
    /// Returns the concrete camera type, so the caller can go on to set fields that only that type
    /// has.
    /// </summary>
    static T Camera<T>(Transform parent, string name, string title, Vector3 at) where T : ReplayCamera
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var cam = go.AddComponent<T>();
        cam.ReplayCameraName = title;
        // Built off: enabling one takes the main camera.
        cam.enabled = false;
        return cam;
    }

    /// <summary>The long lens's overlay: the camera's name and the four corners of a viewfinder.</summary>
    static void BuildGuide(Transform parent)
    {
        var guide = new GameObject("GUICameraGuide");
        guide.transform.SetParent(parent, false);
        var name = new GameObject("Name");
        name.transform.SetParent(guide.transform, false);
        name.transform.localPosition = new Vector3(0.5f, 0.9f, 5f);
        var label = name.AddComponent<GUIText>();
        label.fontSize = 24;
        // Text and corners are disabled as components while their objects stay active, so showing
        // the overlay means enabling each component.
        label.enabled = false;
        var corner = Cockpit.CockpitArt.Paint("replay-corner", 32, 32, (Cockpit.CockpitArt.Union(Cockpit.CockpitArt.Box(0, 0, 32, 4), Cockpit.CockpitArt.Box(0, 0, 4, 32)), Color.white));
        // Each entry pairs a screen position with the turn that points the bracket's arms inwards
        // there.
        foreach (var (x, y, turn) in new[] { (0.1f, 0.1f, 0f), (0.9f, 0.1f, 90f), (0.9f, 0.9f, 180f), (0.1f, 0.9f, 270f) })
        {
            var c = new GameObject("Corner");
            c.transform.SetParent(guide.transform, false);
            c.transform.localPosition = new Vector3(x, y, 5f);
            // The factor 16/9 makes the corner square on a 16:9 screen: at 1920 by 1080 both sides
            // come to 76.8 pixels. Other aspect ratios stretch it.
            c.transform.localScale = new Vector3(0.04f, 0.04f * 16f / 9f, 1f);
            var pic = c.AddComponent<GUITexture>();
            pic.texture = turn switch { 0f => corner, _ => Turned(corner, (int)(turn / 90f)) };
            pic.enabled = false;
        }
    }

    /// <summary>
    /// Copies a texture turned by quarter turns. The source must be square, since its width serves
    /// for both dimensions, and its pixels must be readable.
    /// </summary>
    static Texture2D Turned(Texture2D source, int quarterTurns)
    {
        int n = source.width;
        var px = source.GetPixels();
        var t = new Texture2D(n, n) { name = source.name + "-" + quarterTurns, wrapMode = TextureWrapMode.Clamp };
        var outPx = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int sx = x, sy = y;
                // Works backwards from the output pixel to its source, so no output pixel is left
                // unfilled. With n = 32 and one turn, output (31, 0) reads source (0, 0): the
                // bracket's corner moves to the high-x end of the row.
                for (int q = 0; q < quarterTurns; q++) (sx, sy) = (sy, n - 1 - sx);
                outPx[y * n + x] = px[sy * n + sx];
            }
        t.SetPixels(outPx);
        // SetPixels changes only the CPU copy; Apply uploads it for drawing.
        t.Apply();
        return t;
    }

    /// <summary>The replay screen: from the start, play and pause, next camera, and the progress bar.</summary>
    static void BuildScreen(Transform parent)
    {
        var screen = new GameObject("ReplayScreen");
        screen.transform.SetParent(parent, false);
        var logic = screen.AddComponent<ReplayScreen>();
        var buttons = new GameObject("Buttons");
        buttons.transform.SetParent(screen.transform, false);
        logic.Buttons = buttons;
        // Everything built below, progress bar included, hangs under this group, so one switch
        // shows or hides it all.
        buttons.SetActive(false);
        Button(buttons.transform, "Restart", screen, "Restart", 0.35f, Glyph("replay-restart", Cockpit.CockpitArt.Union(Cockpit.CockpitArt.Box(14, 16, 20, 48), Cockpit.CockpitArt.Triangle(48, 16, 48, 48, 22, 32))));
        Button(buttons.transform, "Play", screen, "Play", 0.5f, Glyph("replay-play", Cockpit.CockpitArt.Union(Cockpit.CockpitArt.Triangle(20, 14, 20, 50, 50, 32))));
        Button(buttons.transform, "Camera", screen, "Camera", 0.65f, Glyph("replay-camera", Cockpit.CockpitArt.Union(Cockpit.CockpitArt.Box(10, 20, 40, 44, 4), Cockpit.CockpitArt.Triangle(40, 32, 54, 44, 54, 20))));

        var track = new GameObject("BarTrack");
        track.transform.SetParent(buttons.transform, false);
        track.transform.localPosition = new Vector3(0.5f, 0.04f, 1f);
        // Back and Bar inherit this scale: 0.6 wide around 0.5, the track spans 0.2 to 0.8 of the
        // screen's width.
        track.transform.localScale = new Vector3(0.6f, 0.012f, 1f);
        var back = new GameObject("Back");
        back.transform.SetParent(track.transform, false);
        // The box overshoots the 4 by 4 texture by one pixel on each side, so the colour fills it
        // to the edges.
        back.AddComponent<GUITexture>().texture = Cockpit.CockpitArt.Paint("replay-track", 4, 4, (Cockpit.CockpitArt.Box(-1, -1, 5, 5), new Color(0f, 0f, 0f, 0.5f)));
        var bar = new GameObject("Bar");
        bar.transform.SetParent(track.transform, false);
        // The higher z draws the bar in front of its backing.
        bar.transform.localPosition = new Vector3(0f, 0f, 1f);
        bar.AddComponent<GUITexture>().texture = Cockpit.CockpitArt.Paint("replay-bar", 4, 4, (Cockpit.CockpitArt.Box(-1, -1, 5, 5), Cockpit.CockpitArt.Amber));
        bar.AddComponent<ReplayBar>();
    }

    /// <summary>
    /// Symbols are drawn in a 64-pixel square, over a dark plate inset by one pixel.
    /// </summary>
    static Texture2D Glyph(string key, Cockpit.CockpitArt.Shape shape) => Cockpit.CockpitArt.Paint(key, 64, 64,
        (Cockpit.CockpitArt.Box(1, 1, 63, 63, 12), new Color(0.12f, 0.14f, 0.18f, 0.85f)), (shape, new Color(0.92f, 0.94f, 0.96f, 1f)));

    /// <summary>
    /// Presses are addressed to the target, here the object carrying ReplayScreen, not to the
    /// button itself. One texture serves both states, so the picture stays the same when the button
    /// is on.
    /// </summary>
    static void Button(Transform parent, string name, GameObject target, string message, float x, Texture2D texture)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, 0.12f, 0f);
        go.AddComponent<GUITexture>().texture = texture;
        var b = go.AddComponent<GUIControlButton>();
        (b.ScaleType, b.ScaleFactor, b.ScaleTabletFactor, b.textureNormal, b.textureOn, b.Target, b.Message) =
            (eAnControlScaleType.SCALEBYHEIGHT, 0.1f, 0.085f, texture, texture, target, message);
    }
}
