/*
 * Builds the campaign map's pins, the scenario list's rows and the rating-strip atlas in code,
 * from quads, computed pixels and menu widgets. Register files a builder with Resources under each
 * template path. A pin builder calls Root for its pair of nested objects and then Symbol, which
 * takes its material and texture from two static caches, filled through Look and Pixel on first
 * use. Stars is separate: a property that draws its atlas on first access and keeps it, using the
 * same Star shape test as the pixel drawing.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content.Menu;

/// <summary>
/// The campaign map's pins: "CityWhite" (a white dot and name), and the scenario flags "SpecialLive{d}",
/// "ScenarioLive{d}" and "ScenarioBuild{d}" coloured by difficulty d (green, amber, red), each with a dimmed
/// "Played" variant; the special scenario's flag carries a star, the own scenarios' a square banner. The row
/// "Menu/Panels/PanelObject" of the scenario list; the rating strips "stars_00" to "stars_50".
/// </summary>
public static class CampaignPins
{
    /// <summary>
    /// Indexed by difficulty 0 to 2. Flag and the difficulty discs of CampaignViews' list items
    /// both read it, so its length must match the loops of three that index it.
    /// </summary>
    public static readonly Color[] Difficulty = [new(0.2f, 0.85f, 0.3f, 1f), new(1f, 0.72f, 0.1f, 1f), new(0.95f, 0.22f, 0.18f, 1f)];

    /// <summary>
    /// Keyed by look and tint together: pins that look alike share one material, so changing a
    /// colour on a cached material recolours them together.
    /// </summary>
    static readonly Dictionary<string, Material> Materials = [];

    public static void Register()
    {
        Resources.RegisterTemplate("Menu/Pins/CityWhite", CityWhite);
        foreach (var kind in new[] { "SpecialLive", "ScenarioLive", "ScenarioBuild" })
            for (int d = 0; d < 3; d++)
                foreach (bool played in new[] { false, true })
                {
                    // Three kinds, three difficulties and two states give 18 templates, for
                    // example "Menu/Pins/ScenarioLive1Played" for an amber flag already played.
                    string name = kind + d + (played ? "Played" : "");
                    // The for loop has one d for its whole run, so a lambda holding d itself would
                    // read 3 afterwards, past the end of Difficulty. The copy keeps this pass's
                    // value; played comes from a foreach and is already fresh on each pass.
                    int level = d;
                    string look = kind;
                    Resources.RegisterTemplate("Menu/Pins/" + name, () => Flag(name, look, level, played));
                }
        Resources.RegisterTemplate("Menu/Panels/PanelObject", Row);
    }

    static GameObject CityWhite()
    {
        var (root, main) = Root("CityWhite");
        Symbol("Dot", main, "dot", Color.white, MapTemplates.SymbolSize * 0.25f, 0f);
        var pin = root.AddComponent<PinCity>();
        pin.Main = main;
        pin.Title = Text("Title", main, -MapTemplates.SymbolSize * 0.2f, 0.028f);
        return root;
    }

    static GameObject Flag(string name, string look, int level, bool played)
    {
        var (root, main) = Root(name);
        var colour = Difficulty[level];
        // Played flags keep their hue but lose brightness and opacity: green (0.2, 0.85, 0.3)
        // becomes (0.12, 0.51, 0.18) at alpha 0.55. The changed tint also gives them a material
        // key of their own.
        if (played) colour = new Color(colour.r * 0.6f, colour.g * 0.6f, colour.b * 0.6f, 0.55f);
        var pin = root.AddComponent<PinScenarioPin>();
        pin.Main = main;
        string shape = look switch { "SpecialLive" => "flagstar", "ScenarioBuild" => "flagsquare", _ => "flag" };
        pin.GoNormal = new GameObject("Normal");
        pin.GoNormal.transform.SetParent(main, false);
        Symbol("Flag", pin.GoNormal.transform, shape, colour, MapTemplates.SymbolSize, 0f);
        pin.GoSelected = new GameObject("Selected");
        pin.GoSelected.transform.SetParent(main, false);
        // Behind the flag by 0.001 in z, so the two quads do not lie in one plane. At 1.4 times
        // the symbol size the ring still surrounds the flag, which itself grows to 1.15 times when
        // selected.
        Symbol("Ring", pin.GoSelected.transform, "ring", MapTemplates.Selected, MapTemplates.SymbolSize * 1.4f, 0.001f);
        Symbol("Flag", pin.GoSelected.transform, shape, colour, MapTemplates.SymbolSize * 1.15f, 0f);
        // Normal stays active and Selected starts off, so a fresh pin shows one flag, not two on
        // top of each other.
        pin.GoSelected.SetActive(false);
        return root;
    }

    /// <summary>
    /// Gives a pin two levels: the root stays free to be placed on the map, while Main holds the
    /// fixed PinDepth offset and the visible parts.
    /// </summary>
    static (GameObject root, Transform main) Root(string name)
    {
        var root = new GameObject(name);
        var main = new GameObject("Main").transform;
        main.SetParent(root.transform, false);
        main.localPosition = new Vector3(0f, 0f, MapTemplates.PinDepth);
        return (root, main);
    }

    static void Symbol(string name, Transform parent, string look, Color tint, float size, float z)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 0f, z);
        go.transform.localScale = new Vector3(size, size, 1f);
        go.AddComponent<MeshFilter>().sharedMesh = MapTemplates.Quad();
        // The tint enters the key as text, so two colours that print alike would share the
        // material made first.
        string key = look + ":" + tint;
        if (!Materials.TryGetValue(key, out var m))
        {
            m = new Material("Unlit/Transparent") { name = "CampaignPin " + key, mainTexture = Look(look), color = tint };
            Materials[key] = m;
        }
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }

    static TextMesh Text(string name, Transform parent, float y, float size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // The small negative z brings the text nearer the camera than the dot, which sits at 0.
        go.transform.localPosition = new Vector3(0f, y, -0.01f);
        var t = go.AddComponent<TextMesh>();
        t.anchor = TextAnchor.UpperCenter;
        t.characterSize = size;
        t.color = new Color(1f, 1f, 1f, 0.9f);
        return t;
    }

    static readonly Dictionary<string, Texture2D> Textures = [];

    /// <summary>The 64-pixel looks, white on clear with a dark rim, tinted by their material.</summary>
    static Texture2D Look(string look)
    {
        // One texture serves each look whatever its tint, so the 4096 pixels are worked out once
        // per look.
        if (Textures.TryGetValue(look, out var t)) return t;
        const int n = 64;
        var px = new Color32[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                px[y * n + x] = Pixel(look, x, y);
        t = new Texture2D(n, n, TextureFormat.RGBA32, false) { name = "CampaignPin " + look, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels32(px);
        t.Apply();
        Textures[look] = t;
        return t;
    }

    static Color32 Pixel(string look, int x, int y)
    {
        // Shapes are tested at pixel centres: column 31 gives 31.5 and column 32 gives 32.5,
        // equally far from the middle at 32, so circles come out symmetrical.
        float fx = x + 0.5f, fy = y + 0.5f;
        switch (look)
        {
            case "dot":
            {
                // A white disc to radius 24 with a dark band from there to 30. Under a tinted
                // material the white takes the full tint and the band a darker shade of it.
                float d = MathF.Sqrt((fx - 32) * (fx - 32) + (fy - 32) * (fy - 32));
                return Shade(d < 30f, d > 24f);
            }
            case "ring":
            {
                float d = MathF.Sqrt((fx - 32) * (fx - 32) + (fy - 32) * (fy - 32));
                return Shade(d > 26f && d < 31f, false);
            }
            default:
            {
                // The pole stands on the pin's point (the symbol's centre); the cloth flies to its right.
                bool pole = fx > 30f && fx < 34f && fy > 4f && fy < 60f;
                // The square cloth covers 24 by 24 units. The other is a pennant: 26 high at the
                // pole, losing half a unit from top and bottom per unit to the right, so it closes
                // to a point at (60, 47).
                bool cloth = look == "flagsquare"
                    ? fx >= 34f && fx < 58f && fy > 36f && fy < 60f
                    : fx >= 34f && fx < 60f && fy > 34f && fy < 60f && fy - 34f > (fx - 34f) * 0.5f - 0f && 60f - fy > (fx - 34f) * 0.5f;
                bool rim = (cloth && (fx < 36f || fy < 37f || fy > 57f)) || pole;
                bool star = look == "flagstar" && Star(fx - 43f, fy - 47f, 7f);
                if (star) return new Color32(255, 255, 255, 255);
                bool baseDot = MathF.Sqrt((fx - 32) * (fx - 32) + (fy - 6) * (fy - 6)) < 5f;
                return Shade(pole || cloth || baseDot, rim && !cloth || baseDot);
            }
        }
    }

    /// <summary>
    /// Outside pixels are white with alpha 0 rather than black, so filtering between an edge pixel
    /// and its clear neighbour does not darken the edge.
    /// </summary>
    static Color32 Shade(bool inside, bool dark) =>
        inside ? dark ? new Color32(60, 60, 60, 255) : new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);

    /// <summary>Inside a five-pointed star of outer radius r about the origin.</summary>
    static bool Star(float x, float y, float r)
    {
        // With x passed first, the angle is measured from straight up, which puts a tip of the
        // star at the top.
        float a = MathF.Atan2(x, y);
        float d = MathF.Sqrt(x * x + y * y);
        float sector = MathF.PI * 2f / 5f;
        // C#'s % keeps the sign of the left side, hence the second wrap into 0 to 72 degrees. t is
        // then 1 at a tip and 0 midway between tips: both 10 and -10 degrees give about 0.72.
        float t = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        // The outline runs straight in t from 0.45 r in the notches to r at the tips; for r = 11
        // that is 4.95 to 11.
        float edge = r * (0.45f + 0.55f * t);
        return d < edge;
    }

    // ---- Scenario list row ------------------------------------------------------------------------

    static GameObject Row()
    {
        var root = new GameObject("PanelObject");
        var back = MenuKit.Sprite("Box", root.transform, 0f, 0f, 400, 52, MenuKit.GreyColor, 30);
        var button = back.gameObject.AddComponent<UIButton>();
        UICollider.AddTo(back.gameObject);
        var row = root.AddComponent<PanelObject>();
        row.box = back;
        // Larger than the box and one depth below it, so only a border shows: 4 units at the
        // sides, 3 above and below.
        row.SpriteSel = MenuKit.Sprite("Selected", root.transform, 0f, 0f, 408, 58, MenuKit.TitleColor, 29).gameObject;
        row.SpriteSel.SetActive(false);
        row.SpriteIcon = MenuKit.Sprite("Icon", root.transform, -172f, 0f, 36, 36, Color.white, 32, "disc");
        row.Label = MenuKit.Text("Label", root.transform, -140f, 0f, 330, 20, 32, "");
        EventDelegate.Add(button.onClick, row.centerClick);
        UIButtonKeysE.Ensure(back.gameObject);
        return root;
    }

    // ---- Rating strips ---------------------------------------------------------------------------

    static UIAtlas? stars;

    /// <summary>"stars_00" .. "stars_50": five stars, filled to the rating in half steps.</summary>
    public static UIAtlas Stars
    {
        get
        {
            if (stars is not null) return stars;
            const int w = 120, h = 24, count = 11;
            var tex = new Texture2D(w, h * count, TextureFormat.RGBA32, false) { name = "CampaignStars" };
            // Pixels outside the stars are skipped below and keep the array's zero value, which is
            // fully clear.
            var px = new Color32[w * h * count];
            for (int i = 0; i < count; i++)
            {
                float filled = i * 0.5f;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int star = x / h;
                        float cx = x - star * h - h / 2f + 0.5f, cy = y - h / 2f + 0.5f;
                        if (!Star(cx, cy, h / 2f - 1f)) continue;
                        // The share of this star that is lit. For i = 7 the rating is 3.5: stars 0
                        // to 2 get 1, star 3 gets 0.5 and lights its left 12 columns, star 4 gets
                        // 0.
                        float fill = Math.Clamp(filled - star, 0f, 1f);
                        bool on = (x - star * h) < fill * h;
                        px[(i * h + y) * w + x] = on ? new Color32(255, 210, 60, 255) : new Color32(255, 255, 255, 70);
                    }
            }
            tex.SetPixels32(px);
            tex.Apply();
            stars = new UIAtlas("CampaignStars", tex);
            // Must stay in step with i, since names[i] labels the strip drawn for rating i / 2.
            // Strip 0 fills the lowest texture rows, so its rectangle starts at 240 from the top;
            // strip 10 starts at 0.
            string[] names = ["stars_00", "stars_05", "stars_10", "stars_15", "stars_20", "stars_25", "stars_30", "stars_35", "stars_40", "stars_45", "stars_50"];
            // Sprite rectangles count rows from the top.
            for (int i = 0; i < count; i++) stars.AddSprite(names[i], 0, (count - 1 - i) * h, w, h);
            UIAtlas.Register(stars);
            return stars;
        }
    }
}
