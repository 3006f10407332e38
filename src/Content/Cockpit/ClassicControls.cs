using Brazenwings.Engine.UI;
using Brazenwings.Game;
using static Brazenwings.Content.Cockpit.CockpitArt;

namespace Brazenwings.Content.Cockpit;

/// <summary>
/// The classic controls of "level1"'s flight screen, in normalised screen space: Map, View and Pause
/// buttons, and the two-page strip with the (hidden) gear switch, its lamps and panel, the wing or vertical
/// button on page 0 and the radar button on page 1. The newer panel keeps throttle, flaps, brake and the
/// weapons, so the classic sliders and fire button are not carried here.
/// </summary>
public static class ClassicControls
{
    public const float ButtonSize = 0.1f, ButtonSizeTablet = 0.085f;

    // ---- Pictures ----

    static readonly Color Face = new(0.12f, 0.14f, 0.18f, 0.85f);
    static readonly Color FaceOn = new(0.25f, 0.45f, 0.75f, 0.95f);
    static readonly Color Ink = new(0.92f, 0.94f, 0.96f, 1f);

    static Texture2D Icon(string key, bool on, Shape glyph) => Paint("classic-" + key + (on ? "-on" : ""), 64, 64,
        (Box(1, 1, 63, 63, 12), on ? FaceOn : Face), (glyph, Ink));

    public static Texture2D MapIcon(bool on) => Icon("map", on, Union(Line(14, 18, 14, 48, 4), Line(14, 48, 28, 42, 4), Line(28, 42, 36, 48, 4),
        Line(36, 48, 50, 42, 4), Line(50, 42, 50, 14, 4), Line(50, 14, 36, 20, 4), Line(36, 20, 28, 14, 4), Line(28, 14, 14, 18, 4), Line(28, 14, 28, 42, 3), Line(36, 20, 36, 48, 3)));

    public static Texture2D ViewIcon(bool on) => Icon("view", on, Union(Box(12, 20, 42, 44, 4), Triangle(42, 32, 54, 44, 54, 20)));

    public static Texture2D PauseIcon(bool on) => Icon("pause", on, Union(Box(20, 16, 28, 48), Box(36, 16, 44, 48)));

    public static Texture2D RadarIcon(bool on) => Icon("radar", on, Union(Ring(32, 32, 20, 3), Ring(32, 32, 10, 3), Line(32, 32, 46, 46, 3)));

    public static Texture2D LaunchIcon(bool on) => Icon("launch", on, Union(Triangle(32, 54, 18, 30, 46, 30), Box(26, 12, 38, 32)));

    /// <summary>The gear lever: knob up or down in its slot.</summary>
    public static Texture2D Switch(bool down) => Paint(down ? "classic-gear-down" : "classic-gear-up", 32, 64,
        (Box(12, 6, 20, 58, 4), new Color(0.3f, 0.32f, 0.36f, 1f)),
        (Circle(16, down ? 14 : 50, 11), Ink), (Circle(16, down ? 14 : 50, 5), new Color(0.3f, 0.3f, 0.3f, 1f)));

    public static Texture2D GearLamp(int state) => Paint("classic-lamp" + state, 24, 24,
        (Circle(12, 12, 10), state switch { 0 => Red, 1 => Amber, _ => Green }), (Ring(12, 12, 10, 2), new Color(0f, 0f, 0f, 0.5f)));

    public static Texture2D GearPanel => Paint("classic-gear-panel", 64, 160, (Box(1, 1, 63, 159, 10), Panel), (Ring(32, 132, 10, 2), new Color(1f, 1f, 1f, 0.2f)));

    public static Texture2D Arrow(bool next) => Paint(next ? "classic-next" : "classic-prev", 32, 64,
        (next ? Triangle(8, 8, 8, 56, 28, 32) : Triangle(24, 8, 24, 56, 4, 32), new Color(1f, 1f, 1f, 0.6f)));

    // ---- Building ----

    /// <summary>Builds the set under the shared flight view; the screen manager's launch button gets the classic reader.</summary>
    public static void Build(GameObject gui, GUIManager manager, GameObject shared)
    {
        gui.AddComponent<GUIControlsPositions>();
        // Built inactive: the components read their fields when they wake.
        var root = Node(shared.transform, "Classic");
        root.SetActive(false);

        manager.BtnMap = Button(root.transform, "Map", gui, "Map", MapIcon(false), MapIcon(true), eAnControlAlign.RIGHT, 0.01f, 0.02f);
        manager.BtnView = Button(root.transform, "View", gui, "View", ViewIcon(false), ViewIcon(true), eAnControlAlign.RIGHT, 0.01f, 0.16f);
        Button(root.transform, "Pause", gui, "Pause", PauseIcon(false), PauseIcon(true), eAnControlAlign.LEFT, 0.01f, 0.02f);
        manager.MapButton = manager.BtnMap;

        var stripObject = Node(root.transform, "GUISlidePanelControls");
        var strip = stripObject.AddComponent<GUISlidePanelControls>();
        strip.pages = 2;
        strip.pagesize = 1f;
        // The drag area: a band across the middle, clear of the control panel's swipes below it and the
        // camera's touch pan above and to the right.
        strip.RectAction = new Rect(0.3f, 0.34f, 0.4f, 0.06f);
        var page0 = Node(stripObject.transform, "Page0");
        var page1 = Node(stripObject.transform, "Page1");
        page1.transform.localPosition = new Vector3(1f, 0f, 0f);
        strip.Prev = Picture(root.transform, "Prev", Arrow(false), new Vector3(0.02f, 0.5f, 1f), new Vector2(0.025f, 0.08f));
        strip.Next = Picture(root.transform, "Next", Arrow(true), new Vector3(0.98f, 0.5f, 1f), new Vector2(0.025f, 0.08f));

        BuildGear(page0.transform, strip);
        var wings = Aircraft(page0.transform, "Wings", ["F14", "TORNADO"]);
        var w = wings.AddComponent<GUITexture>();
        w.texture = Wings(swept: false);
        var wb = wings.AddComponent<GUIWings>();
        Style(wb, eAnControlAlign.LEFT, 0.12f, 0.1f);
        (wb.ButtonO, wb.ButtonC, wb.textureNormal, wb.textureOn, wb.slidePanel) = (Wings(false), Wings(true), Wings(false), Wings(false), strip);
        var vertical = Aircraft(page0.transform, "Vertical", ["F35", "HAR"]);
        vertical.AddComponent<GUITexture>().texture = CockpitArt.Vertical(false);
        var vb = vertical.AddComponent<GUIVertical>();
        Style(vb, eAnControlAlign.LEFT, 0.12f, 0.1f);
        (vb.ButtonH, vb.ButtonV, vb.textureNormal, vb.textureOn, vb.slidePanel) = (CockpitArt.Vertical(false), CockpitArt.Vertical(true), CockpitArt.Vertical(false), CockpitArt.Vertical(false), strip);

        var radarObject = Node(page1.transform, "Radar");
        radarObject.AddComponent<GUITexture>().texture = RadarIcon(false);
        var radar = radarObject.AddComponent<GUIRadarButton>();
        Style(radar, eAnControlAlign.RIGHT, 0.01f, 0.12f);
        radar.VAlign = eAnControlVAlign.BOTTOM;
        radar.VOffset = 0.42f;
        (radar.textureNormal, radar.textureOn, radar.Target, radar.Message, radar.slidePanel) = (RadarIcon(false), RadarIcon(true), radarObject, "Radar", strip);

        // The pad's skip key; skipping carries no behaviour, so the button has no picture of its own.
        var skip = Node(root.transform, "Skip").AddComponent<GUISkip>();
        skip.ScaleType = eAnControlScaleType.NONE;
        skip.transform.localScale = Vector3.zero;

        if (manager.guiButtonLaunchButton is { } launch)
        {
            // The newer launch button is the picture and the click; the classic reader adds the "Catapult" key.
            var reader = launch.AddComponent<GUILaunch>();
            reader.ScaleType = eAnControlScaleType.NONE;
            reader.StartEnabled = false;
        }
        root.SetActive(true);
    }

    /// <summary>
    /// The gear switch, its lamps and panel, kept off screen: the control panel's gear group is the gear
    /// control in both control modes and sits in the same corner, where a second switch would show the
    /// player two gear controls. The switch still reads the gear key, and the landing path lowers and
    /// raises the gear through it.
    /// </summary>
    static void BuildGear(Transform page, GUISlidePanelControls strip)
    {
        var panel = Node(page, "GearPanel");
        panel.transform.localPosition = new Vector3(0f, 0f, 0f);
        var panelPicture = panel.AddComponent<GUITexture>();
        panelPicture.texture = GearPanel;
        panelPicture.enabled = false;
        var back = panel.AddComponent<GUITextureGear>();
        back.ScaleType = eAnControlScaleType.SCALEBYHEIGHT;
        back.Align = eAnControlAlign.RIGHT;
        back.Scale = 0.36f;
        back.TabletScale = 0.3f;

        var gearObject = Node(page, "Gear");
        gearObject.transform.localPosition = new Vector3(0f, 0.13f, 2f);
        var switchPicture = gearObject.AddComponent<GUITexture>();
        switchPicture.texture = Switch(false);
        switchPicture.enabled = false;
        var gear = gearObject.AddComponent<GUIGear>();
        gear.Scale = 0.16f;
        gear.TabletScale = 0.13f;
        // No hot area: clicks in this corner belong to the gear group.
        gear.ScaleHotWidth = 0f;
        (gear.GearUp, gear.GearDown, gear.Back) = (Switch(false), Switch(true), panel);
        float lampSize = 0.035f, aspect = Screen.height / (float)Mathf.Max(1, Screen.width);
        // The panel's centre line, flush with the right edge as the panel lays itself out.
        float x = 1f - (Master.IsTablet ? back.TabletScale : back.Scale) * aspect * 64f / 160f / 2f;
        // The lamps' enabled flags still say which is lit (the gear group shows the state on screen).
        var lamps = Node(page, "GearLamps");
        lamps.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            // Lamps stacked over the lever: up on top, moving, down.
            var lamp = Picture(lamps.transform, "Gear" + i, GearLamp(i), new Vector3(x, 0.32f - i * 0.045f, 2f), new Vector2(lampSize * aspect, lampSize));
            if (i == 0) gear.Gear0 = lamp; else if (i == 1) gear.Gear1 = lamp; else gear.Gear2 = lamp;
        }
    }

    static GameObject Button(Transform parent, string name, GameObject target, string message, Texture2D normal, Texture2D on,
        eAnControlAlign align, float offset, float vOffset)
    {
        var go = Node(parent, name);
        go.AddComponent<GUITexture>().texture = normal;
        var b = go.AddComponent<GUIControlButton>();
        Style(b, align, offset, ButtonSize);
        b.VAlign = eAnControlVAlign.TOP;
        b.VOffset = vOffset;
        (b.textureNormal, b.textureOn, b.Target, b.Message) = (normal, on, target, message);
        return go;
    }

    static void Style(AnTextureControl c, eAnControlAlign align, float offset, float size)
    {
        c.ScaleType = eAnControlScaleType.SCALEBYHEIGHT;
        c.Align = align;
        c.Offset = offset;
        c.ScaleFactor = size;
        c.ScaleTabletFactor = size * ButtonSizeTablet / ButtonSize;
        if (c is GUIWings or GUIVertical) c.VAlign = eAnControlVAlign.BOTTOM;
    }

    static GameObject Aircraft(Transform parent, string name, string[] types)
    {
        var go = Node(parent, name);
        go.AddComponent<GUIAircraftFilter>().Aircrafts = types;
        return go;
    }

    static GameObject Picture(Transform parent, string name, Texture2D texture, Vector3 position, Vector2 size)
    {
        var go = Node(parent, name);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(size.x, size.y, 1f);
        go.AddComponent<GUITexture>().texture = texture;
        return go;
    }

    static GameObject Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }
}
