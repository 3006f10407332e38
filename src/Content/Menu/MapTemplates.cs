/*
 * Builds the map's pins and grid line in code and registers a factory for them under template
 * paths in Resources. The pin factories start from Root, hang Symbol quads and Text under its
 * Main, and store those parts in the fields of a pin component. A symbol's look passes through
 * LookMaterial and Material, which draw the texture once, then through TintedMaterial, which
 * copies that material with a colour. The quad and the materials are static and shared, so
 * changing one in place alters the symbols already using it. Crosshair uses the same pieces, but
 * attaches to a camera and a MapMove.
 */
using Brazenwings.Game;

namespace Brazenwings.Content.Menu;

/// <summary>
/// The world map's packaged templates: the pins under "Menu/Pins/" and the grid line "Menu/mapline".
/// Symbols are flat quads 0.06 units across in the pin's Main, which the pin scales by the map's zoom, so they
/// show 24 pixels across at 768 lines whatever the zoom. Every symbol kind shares one mesh and one material.
/// </summary>
public static class MapTemplates
{
    /// <summary>
    /// Symbol sizes and offsets are multiples of this value, but the text sizes and the depth steps
    /// are absolute, so changing it means checking the titles against the symbols again.
    /// </summary>
    public const float SymbolSize = 0.06f;
    /// <summary>Pins sit in front of the image and the grid lines (the map camera looks along +z).</summary>
    public const float PinDepth = -0.2f;

    public static readonly Color Enemy = new(0.9f, 0.18f, 0.15f, 1f);
    public static readonly Color Own = new(0.2f, 0.5f, 1f, 1f);
    public static readonly Color Selected = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>
    /// Created by the first call to Quad and then shared by the symbols, the grid line and the
    /// crosshair, which differ just by transform and material.
    /// </summary>
    static Mesh? s_Quad;
    /// <summary>
    /// Holds two kinds of key: the bare look, such as "disc", for the white base material that owns
    /// the texture, and look plus colon plus tint for a coloured copy. A look name containing a
    /// tint suffix would collide with the second kind.
    /// </summary>
    static readonly Dictionary<string, Material> Materials = [];

    /// <summary>
    /// Hands over factories, so no object, mesh or texture is made at this point. ObjectPin takes
    /// arguments and is therefore wrapped in lambdas.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate("Menu/mapline", MapLine);
        Resources.RegisterTemplate("Menu/Pins/City", City);
        Resources.RegisterTemplate("Menu/Pins/ScenarioGroup", ScenarioGroup);
        // The static airport and carrier pins can be chosen (a start or an end); the enemy ones only show.
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioObjectStatic", () => ObjectPin("Designer/ScenarioObjectStatic", "runway", Own, selectable: true));
        // With selectable left false, ObjectPin builds no Selected look and adds
        // PinScenarioObjectPin in place of PinScenarioObject.
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioEnemyStatic", () => ObjectPin("Designer/ScenarioEnemyStatic", "ground", Enemy));
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioEnemyAirStatic", () => ObjectPin("Designer/ScenarioEnemyAirStatic", "air", Enemy));
        Resources.RegisterTemplate("Menu/Pins/Designer/AircraftStatic", AircraftStatic);
        Resources.RegisterTemplate("Menu/Pins/Aircraft", Aircraft);
    }

    /// <summary>A unit quad centred on its origin, facing the map camera.</summary>
    public static Mesh Quad()
    {
        if (s_Quad != null) return s_Quad;
        var m = new Mesh { name = "MapSymbol" };
        m.vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
        m.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        m.normals = [new(0f, 0f, -1f), new(0f, 0f, -1f), new(0f, 0f, -1f), new(0f, 0f, -1f)];
        // Seen by a camera looking along +z, corners 0, 2, 1 run lower left, upper right, lower
        // right, which is clockwise and agrees with the normals towards -z. Reversing the order
        // would turn the front away from the camera.
        m.triangles = [0, 2, 1, 0, 3, 2];
        m.RecalculateBounds();
        return s_Quad = m;
    }

    /// <summary>The pad's crosshair on a menu map: a child of the map camera's object, in front of the pins.</summary>
    public static Transform Crosshair(MapMove move, Transform cameraRoot)
    {
        // No scale is set, so unlike a pin symbol the crosshair keeps the quad's full size of one
        // unit, and it moves with the camera because it is a child of it.
        var go = new GameObject("PadCrosshair");
        go.transform.SetParent(cameraRoot, false);
        go.AddComponent<MeshFilter>().sharedMesh = Quad();
        go.AddComponent<MeshRenderer>().sharedMaterial = TintedMaterial("crosshair", LookMaterial("crosshair"), Color.white);
        // Half way from the camera to the image: in front of the pins, well past the near plane.
        go.transform.localPosition = new Vector3(0f, 0f, 5f);
        // Starts hidden; the MapMove receives the transform on the next line and so has the means
        // to show and move it.
        go.SetActive(false);
        move.PadCrosshair = go.transform;
        return go.transform;
    }

    static GameObject MapLine()
    {
        var go = new GameObject("mapline");
        go.AddComponent<MeshFilter>().sharedMesh = Quad();
        // The colour sits in the single texel itself, with alpha 70 of 255, about 27 percent, so
        // no tinted copy is needed.
        go.AddComponent<MeshRenderer>().sharedMaterial = Material("line", 1, 1, (_, _) => new Color32(230, 240, 255, 70));
        // Lines lie between the image and the pins.
        go.transform.localPosition = new Vector3(0f, 0f, -0.05f);
        return go;
    }

    /// <summary>
    /// Adds one quad under the parent. A negative z brings it nearer to the camera, which is how
    /// stacked symbols of the same pin get their order; size is the full width, not the radius.
    /// </summary>
    internal static Transform Symbol(string name, Transform parent, string look, Color tint, float size = SymbolSize, float z = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 0f, z);
        go.transform.localScale = new Vector3(size, size, 1f);
        go.AddComponent<MeshFilter>().sharedMesh = Quad();
        var material = LookMaterial(look);
        go.AddComponent<MeshRenderer>().sharedMaterial = TintedMaterial(look, material, tint);
        return go.transform;
    }

    static Material TintedMaterial(string look, Material baseMaterial, Color tint)
    {
        // The tint enters the key in its text form, so equal colours share one material and a
        // symbol with a new colour gets its own copy, still using the base texture.
        string key = $"{look}:{tint}";
        if (Materials.TryGetValue(key, out var m)) return m;
        m = new Material(baseMaterial) { name = "MapSymbol " + key, color = tint };
        Materials[key] = m;
        return m;
    }

    internal static TextMesh Text(string name, Transform parent, float y, float size, TextAnchor anchor)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // At -0.01 the text lies in front of the pins' symbols, whose nearest layer is at -0.003.
        // The label starts without text, which the pin has to supply.
        go.transform.localPosition = new Vector3(0f, y, -0.01f);
        var t = go.AddComponent<TextMesh>();
        t.anchor = anchor;
        t.characterSize = size;
        t.color = new Color(1f, 1f, 1f, 0.95f);
        return t;
    }

    /// <summary>
    /// Separates position from zoom: the outer object carries the pin's place, while Main holds
    /// what is scaled with the map and brings it forward to PinDepth. Anything parented to the
    /// outer object escapes that scaling.
    /// </summary>
    internal static (GameObject root, Transform main) Root(string name)
    {
        var root = new GameObject(name);
        var main = new GameObject("Main").transform;
        main.SetParent(root.transform, false);
        main.localPosition = new Vector3(0f, 0f, PinDepth);
        return (root, main);
    }

    static GameObject City()
    {
        var (root, main) = Root("City");
        Symbol("Dot", main, "dot", Color.white, SymbolSize * 0.3f);
        var pin = root.AddComponent<PinCity>();
        pin.Main = main;
        // The dot is 0.018 across, so it ends 0.009 below the centre; the title's top edge at
        // -0.015 leaves a gap of 0.006.
        pin.Title = Text("Title", main, -SymbolSize * 0.25f, 0.032f, TextAnchor.UpperCenter);
        return root;
    }

    static GameObject ScenarioGroup()
    {
        var (root, main) = Root("ScenarioGroup");
        var pin = root.AddComponent<PinScenarioGroup>();
        pin.Main = main;
        pin.GoNormal = Look("Normal", main, new Color(0.3f, 0.85f, 0.35f, 1f));
        pin.GoSelected = Look("Selected", main, Selected);
        // Normal and Selected occupy the same place and differ in colour, so one of them has to be
        // hidden at the start.
        pin.GoSelected.SetActive(false);
        pin.Title = Text("Title", main, 0f, 0.04f, TextAnchor.MiddleCenter);
        return root;

        static GameObject Look(string name, Transform parent, Color colour)
        {
            var look = new GameObject(name);
            look.transform.SetParent(parent, false);
            // The first two children spin.
            Symbol("Ring1", look.transform, "ring", colour, SymbolSize * 1.3f, -0.001f);
            Symbol("Ring2", look.transform, "dashes", colour, SymbolSize * 1.6f, -0.002f);
            // The disc is the nearest layer, yet both rings stay visible around it: its radius is
            // 30/64, or 0.47 symbol sizes, while the rings begin at 1.3 * 27/64 = 0.55 and 1.6 *
            // 28/64 = 0.70. Keep it third, because the children's order matters here.
            Symbol("Disc", look.transform, "disc", colour, SymbolSize, -0.003f);
            return look;
        }
    }

    /// <summary>
    /// Builds a disc with an icon, a small bare icon, two text lines and a translucent area, then
    /// picks the component by selectable. Normal and Mini are both left active here; the Selected
    /// look starts hidden.
    /// </summary>
    internal static GameObject ObjectPin(string name, string icon, Color colour, bool selectable = false)
    {
        var (root, main) = Root(name);
        var normal = new GameObject("Normal");
        normal.transform.SetParent(main, false);
        Symbol("Back", normal.transform, "disc", colour);
        Symbol("Icon", normal.transform, icon, Color.white, SymbolSize * 0.8f, -0.001f);
        var mini = new GameObject("Mini");
        mini.transform.SetParent(main, false);
        Symbol("Dot", mini.transform, icon, colour, SymbolSize * 0.6f);
        // The top edge at -0.033 just clears even the larger Selected disc, whose radius is 0.06 *
        // 1.15 * 30/64 = 0.032.
        var title = Text("Title", main, -SymbolSize * 0.55f, 0.032f, TextAnchor.UpperCenter);
        var description = Text("Description", main, -SymbolSize * 0.95f, 0.026f, TextAnchor.UpperCenter);
        // Hangs on the root and not on Main, so the zoom scaling of Main does not touch it and its
        // size can be given in map units. The z of 0.01 puts it behind the symbols.
        var area = Symbol("Area", root.transform, "area", new Color(colour.r, colour.g, colour.b, 0.25f), 1f, 0.01f);
        if (selectable)
        {
            var look = new GameObject("Selected");
            look.transform.SetParent(main, false);
            Symbol("Back", look.transform, "disc", Selected, SymbolSize * 1.15f);
            Symbol("Icon", look.transform, icon, Color.white, SymbolSize * 0.9f, -0.001f);
            look.SetActive(false);
            var s = root.AddComponent<PinScenarioObject>();
            (s.Main, s.GoNormal, s.GoMini, s.GoSelected, s.Title, s.Description, s.Area) = (main, normal, mini, look, title, description, area);
            return root;
        }
        var pin = root.AddComponent<PinScenarioObjectPin>();
        (pin.Main, pin.GoNormal, pin.GoMini, pin.Title, pin.Description, pin.Area) = (main, normal, mini, title, description, area);
        return root;
    }

    static GameObject AircraftStatic()
    {
        var (root, main) = Root("AircraftStatic");
        var pin = root.AddComponent<PinAircraftStatic>();
        pin.Main = main;
        var arrow = Symbol("Arrow", main, "arrow", Own);
        pin.aircraft = [arrow];
        return root;
    }

    /// <summary>The own aircraft of the in-flight map: an arrow inside a compass ring with the heading under it.</summary>
    static GameObject Aircraft()
    {
        var (root, main) = Root("Aircraft");
        var pin = root.AddComponent<PinAircraft>();
        pin.Main = main;
        // The small positive z places the ring behind the arrow. Its outer radius is 0.108 * 30/64
        // = 0.051, so the heading text at -0.057 starts just below it.
        pin.compass = Symbol("Compass", main, "dashes", Color.white, SymbolSize * 1.8f, 0.001f);
        pin.aircraft = [Symbol("Arrow", main, "arrow", Selected)];
        pin.compassText = Text("Heading", main, -SymbolSize * 0.95f, 0.032f, TextAnchor.UpperCenter);
        return root;
    }

    // ---- Looks: small textures drawn in code, one per kind --------------------------------------------

    internal static Material LookMaterial(string look) => look switch
    {
        "dot" => Material(look, 32, 32, (x, y) => Disc(x, y, 32, 15f, 11f)),
        "disc" => Material(look, 64, 64, (x, y) => Disc(x, y, 64, 30f, 26f)),
        "ring" => Material(look, 64, 64, (x, y) => Ring(x, y, 64, 27f, 30f, 0)),
        "dashes" => Material(look, 64, 64, (x, y) => Ring(x, y, 64, 28f, 30f, 8)),
        "area" => Material(look, 64, 64, (x, y) => Disc(x, y, 64, 31f, 31f)),
        "runway" => Material(look, 64, 64, (x, y) => Shape(Math.Abs(x - y) < 6 && x > 10 && x < 54 || Math.Abs(x + y - 64) < 3 && x > 22 && x < 42)),
        "ground" => Material(look, 64, 64, (x, y) => Shape(x > 16 && x < 48 && y > 20 && y < 38 || x > 26 && x < 38 && y >= 38 && y < 46 || y > 40 && y < 44 && x >= 38 && x < 56)),
        "air" => Material(look, 64, 64, (x, y) => Shape(Math.Abs(x - 32) < 4 && y > 8 && y < 56 || Math.Abs(y - 36) < 4 && x > 10 && x < 54 || Math.Abs(y - 14) < 3 && x > 22 && x < 42)),
        "arrow" => Material(look, 64, 64, (x, y) => Shape(y > 6 && y < 58 && Math.Abs(x - 32) < (58 - y) * 0.42f && !(y < 22 && Math.Abs(x - 32) < (22 - y) * 0.9f))),
        // The builder's heading ring: a faint band where a press turns it, a solid circle and a notch at the nose.
        "heading" => Material(look, 128, 128, (x, y) =>
        {
            // Half a pixel is added to measure from pixel centres. The checks run from the outside
            // in: off the band, then the notch, then the circle. Pixel (64, 110) has dx 0.5 and dy
            // 46.5 and is notch, (112, 64) lies 48.5 out and is circle, and (104, 64) lies 40.5
            // out and gets the faint 45.
            float dx = x + 0.5f - 64f, dy = y + 0.5f - 64f, d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > 64f || d < 32f) return new Color32(255, 255, 255, 0);
            if (Math.Abs(dx) < 3f && dy > 40f) return new Color32(255, 255, 255, 255);
            return new Color32(255, 255, 255, (byte)(Math.Abs(d - 48f) < 1.5f ? 230 : 45));
        }),
        "crosshair" => Material(look, 64, 64, (x, y) => Shape((Math.Abs(x - 32) < 2 || Math.Abs(y - 32) < 2) && Math.Max(Math.Abs(x - 32), Math.Abs(y - 32)) > 8)),
        "frame" => Material(look, 64, 64, (x, y) => Shape(x < 4 || y < 4 || x >= 60 || y >= 60)),
        _ => Material(look, 1, 1, (_, _) => new Color32(255, 255, 255, 255)),
    };

    /// <summary>
    /// Gives white or fully transparent with no soft edge; the colour comes later from the
    /// material's tint.
    /// </summary>
    internal static Color32 Shape(bool inside) => new(255, 255, 255, inside ? (byte)255 : (byte)0);

    internal static Color32 Disc(int x, int y, int size, float outer, float inner)
    {
        float d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f));
        // Fades the edge over one pixel. With an outer radius of 30, a distance of 28 gives 255,
        // 29.5 gives 127, and 30 or more gives 0.
        byte a = (byte)(255 * Math.Clamp(outer - d, 0f, 1f));
        // A darker rim so that the symbol reads on light land and dark sea alike.
        byte shade = d > inner ? (byte)60 : (byte)255;
        return new Color32(shade, shade, shade, a);
    }

    internal static Color32 Ring(int x, int y, int size, float inner, float outer, int gaps)
    {
        float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        bool on = d > inner && d < outer;
        // Splits the circle into twice as many sectors as gaps and draws the even ones. With 8
        // gaps there are 16 sectors of 22.5 degrees; an angle just above 0 gives a value just over
        // 8, an even sector, so it is drawn. Zero gaps skips this and leaves a closed ring.
        if (on && gaps > 0) on = (int)((MathF.Atan2(dy, dx) + MathF.PI) / (2f * MathF.PI) * gaps * 2) % 2 == 0;
        return Shape(on);
    }

    internal static Material Material(string look, int w, int h, Func<int, int, Color32> pixel)
    {
        // The look name alone decides a hit, so size and pixel function are ignored when the name
        // is already known. A new drawing therefore needs a new name.
        if (Materials.TryGetValue(look, out var m)) return m;
        // Clamping keeps the opposite edge of the texture from bleeding in at the border of the
        // quad.
        var tex = new Texture2D(w, h, TextureFormat.RGBA32, false) { name = "MapSymbol " + look, wrapMode = TextureWrapMode.Clamp };
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) px[y * w + x] = pixel(x, y);
        tex.SetPixels32(px);
        // The pixels set above reach the graphics texture through this call; without it the symbol
        // would not show them.
        tex.Apply();
        m = new Material("Unlit/Transparent") { name = "MapSymbol " + look, mainTexture = tex };
        Materials[look] = m;
        return m;
    }
}
