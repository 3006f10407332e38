/*
 * Builds the scenario designer and builder in code: map pins, list rows, an icon atlas and two
 * view hierarchies. Register files the pin and row builders under template paths, so it must run
 * before a template is requested by path. BuildDesigner wraps the world map rig; BuildBuilder
 * calls BuilderMap, fills the column, pages and palette, and links the keys last because the links
 * need finished buttons. Parts reach the view and pin components through their fields, and taps
 * call methods on those components. The icon atlas and frame texture are made on first use and
 * kept in static fields.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using K = Brazenwings.Game.MenuKit;
using T = Brazenwings.Content.Menu.MapTemplates;

namespace Brazenwings.Content.Menu;

/// <summary>
/// The scenario designer "UIDesigner" (on its own whole-world map) and the builder "UIBuilder" (on the tile
/// window's map), the builder's pins, its object row "Menu/Panels/PanelObjectBuilder" and the icons of the
/// object types. Both maps sit far behind the hangar stage, so neither camera sees the other's scene.
/// </summary>
public static class DesignerViews
{
    /// <summary>Side of the builder's window image in map units: the widest zoom shows it whole.</summary>
    public const float WindowImageSize = 0.4f;
    /// <summary>
    /// World z of the designer map's holder. The rig's root, which is moved to local z -10, ends up
    /// at -510, so the map is reached by moving the holder alone.
    /// </summary>
    public const float DesignerMapDepth = -500f;
    /// <summary>
    /// World z of the builder map's holder. Its camera stands at -810 and its far plane is 100, so
    /// it draws nothing beyond -710 and stops well short of the designer map at -500. Keep the gap
    /// between the two depths larger than that far plane.
    /// </summary>
    public const float BuilderMapDepth = -800f;
    /// <summary>Width of the builder's left column in layout units.</summary>
    public const float Column = 358f;

    /// <summary>The fourteen palette items: thirteen enemy types and the carrier.</summary>
    public static readonly string[] Palette = ["STI", "OIL", "SAM", "GUN", "RDR", "TNK", "ECA", "SHP", "PLT", "M29", "CHP", "F18", "F16", "CAR"];

    static readonly Color Enemy = T.Enemy, Own = T.Own;

    /// <summary>
    /// Passes builder methods rather than finished objects. Aircraft has its own builder; the other
    /// pins differ by icon and colour and by draggable (MovablePin) or plain (T.ObjectPin). The
    /// part of the path after "Menu/Pins/" is repeated as the root's name, so change both together.
    /// </summary>
    public static void Register()
    {
        T.Register();
        Resources.RegisterTemplate("Menu/Pins/Designer/Aircraft", AircraftPin);
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioEnemy", () => MovablePin("Designer/ScenarioEnemy", "ground", Enemy));
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioEnemyAir", () => MovablePin("Designer/ScenarioEnemyAir", "air", Enemy));
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioObject", () => MovablePin("Designer/ScenarioObject", "runway", Own));
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioEnemyPin", () => T.ObjectPin("Designer/ScenarioEnemyPin", "ground", Enemy));
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioEnemyPinAir", () => T.ObjectPin("Designer/ScenarioEnemyPinAir", "air", Enemy));
        Resources.RegisterTemplate("Menu/Pins/Designer/ScenarioObjectPin", () => T.ObjectPin("Designer/ScenarioObjectPin", "runway", Own));
        Resources.RegisterTemplate(ViewManagerBuilderBase.RowTemplate, Row);
    }

    // ---- Pins ----------------------------------------------------------------------------------------

    /// <summary>
    /// A scenario object the player can drag: normal, selected and small looks, a dashed ring that says it moves,
    /// and an area disc drawn at the window's scale (a radar's 50-nm circle).
    /// </summary>
    static GameObject MovablePin(string name, string icon, Color colour)
    {
        // T.Root gives two transforms with different jobs: the looks and texts hang under main,
        // which the zoom scales, while the area disc hangs under root so that it keeps its size on
        // the map.
        var (root, main) = T.Root(name);
        var pin = root.AddComponent<PinScenarioObjectDesigner>();
        pin.Main = main;
        var normal = new GameObject("Normal");
        normal.transform.SetParent(main, false);
        // The last argument is a z offset, and smaller values lie nearer the camera. The dashes at
        // 0.001 therefore sit behind the disc and the icon at -0.001 in front of it; equal depths
        // would leave the drawing order open.
        T.Symbol("Handle", normal.transform, "dashes", colour, T.SymbolSize * 1.5f, 0.001f);
        T.Symbol("Back", normal.transform, "disc", colour);
        T.Symbol("Icon", normal.transform, icon, Color.white, T.SymbolSize * 0.8f, -0.001f);
        pin.GoNormal = normal;
        var selected = new GameObject("Selected");
        selected.transform.SetParent(main, false);
        T.Symbol("Handle", selected.transform, "ring", T.Selected, T.SymbolSize * 1.6f, 0.001f);
        T.Symbol("Back", selected.transform, "disc", T.Selected, T.SymbolSize * 1.15f);
        T.Symbol("Icon", selected.transform, icon, Color.white, T.SymbolSize * 0.9f, -0.001f);
        // Starts hidden so that a fresh pin does not show the normal and the selected look on top
        // of each other.
        selected.SetActive(false);
        pin.GoSelected = selected;
        var mini = new GameObject("Mini");
        mini.transform.SetParent(main, false);
        T.Symbol("Dot", mini.transform, icon, colour, T.SymbolSize * 0.6f);
        pin.GoMini = mini;
        pin.Title = T.Text("Title", main, -T.SymbolSize * 0.6f, 0.032f, TextAnchor.UpperCenter);
        pin.Description = T.Text("Description", main, -T.SymbolSize * 1.0f, 0.026f, TextAnchor.UpperCenter);
        // The record's area size is a share of the window's height; the pin sets 1.2 times it on the disc.
        var scale = new GameObject("AreaScale").transform;
        scale.SetParent(root.transform, false);
        // Undoes the factor 1.2 and converts a share of the window into map units. With a share of
        // 0.25 the pin sets 0.3 on the disc, and 0.3 * 0.4 / 1.2 = 0.1 map units, which is a
        // quarter of the 0.4 window image. A change to WindowImageSize carries through here.
        scale.localScale = new Vector3(WindowImageSize / 1.2f, WindowImageSize / 1.2f, 1f);
        // The low alpha of 0.22 lets the map show through, and the offset of 0.01 puts the disc
        // behind the symbols, whose offsets are ten times smaller.
        pin.Area = T.Symbol("Area", scale, "area", new Color(colour.r, colour.g, colour.b, 0.22f), 1f, 0.01f);
        return root;
    }

    /// <summary>
    /// The in-flight start: the aircraft symbol inside its heading ring. The ring lies between 5 % and 10 % of the
    /// screen's width from the centre, where a press turns it; a press nearer the centre drags the pin.
    /// </summary>
    static GameObject AircraftPin()
    {
        var (root, main) = T.Root("Designer/Aircraft");
        var pin = root.AddComponent<PinAircraftDesigner>();
        pin.Main = main;
        // The cast avoids integer division, and the lower limit of 1 avoids dividing by a zero
        // height. At 1920 by 1080 the aspect is 1.78, which makes the ring 0.71 units across. The
        // screen is 3.56 units wide in Main, so the ring's outer radius is 10 % of the width. The
        // value is taken once, when the pin is built.
        float aspect = (float)Screen.width / Math.Max(1, Screen.height);
        // Main is scaled by the zoom, so one screen height is 2 units in it whatever the zoom.
        float ring = 0.4f * aspect;
        var normal = new GameObject("Normal");
        normal.transform.SetParent(main, false);
        T.Symbol("Disc", normal.transform, "disc", Own, T.SymbolSize * 1.1f, 0.001f);
        pin.GoNormal = normal;
        var selected = new GameObject("Selected");
        selected.transform.SetParent(main, false);
        T.Symbol("Disc", selected.transform, "disc", T.Selected, T.SymbolSize * 1.2f, 0.001f);
        selected.SetActive(false);
        pin.GoSelected = selected;
        // The arrow is a child of main, not of the normal or selected look, so it stays visible
        // when those are swapped. It lies in front of both discs and of the heading ring.
        pin.aircraft = T.Symbol("Arrow", main, "arrow", Color.white, T.SymbolSize * 0.9f, -0.002f);
        var handle = T.Symbol("HeadingRing", main, "heading", Color.white, ring, -0.001f);
        var rotation = handle.gameObject.AddComponent<PinRotation>();
        // Ties the ring to the arrow, so the arrow must have been created and stored in
        // pin.aircraft before this step.
        rotation.linkedTransf = pin.aircraft;
        return root;
    }

    // ---- The object row --------------------------------------------------------------------------------

    static GameObject Row()
    {
        var go = new GameObject("PanelObjectBuilder");
        // The component is added before the buttons because its centerClick and removeClick
        // methods are passed to them as handlers.
        var row = go.AddComponent<PanelObject>();
        var frame = go.AddComponent<UIWidget>();
        frame.width = 330;
        frame.height = 42;
        // Shifted 22 units left to leave room for the remove button: the box covers -165 to 121
        // and the button 123 to 163, which together fit the 330-unit frame.
        var box = K.Button("Box", go.transform, -22f, 0f, 286, 40, K.GreyColor, 31, row.centerClick);
        // Blanks the button's built-in caption, because the row writes its text into its own
        // left-aligned Label beside the icon.
        K.ButtonLabel(box).text = "";
        UIButtonKeysE.Ensure(box.gameObject);
        row.box = box.GetComponent<UISprite>();
        // Three units larger than the box on each side and one depth below it, so only a thin
        // border shows around the box when the selection is switched on.
        var sel = K.Sprite("SpriteSel", go.transform, -22f, 0f, 292, 46, K.TitleColor, 30);
        sel.gameObject.SetActive(false);
        row.SpriteSel = sel.gameObject;
        // "icon_sam" is only the starting picture. The icon ends at x = -103 inside the box, just
        // left of the label, which starts at -96.
        row.SpriteIcon = IconSprite("SpriteIcon", box.transform, -120f, 0f, 34, 33, "icon_sam");
        row.Label = K.Text("Label", box.transform, -96f, 0f, 220, 18, 33, "", bold: true);
        var remove = K.KeyButton("BtnRemove", go.transform, 143f, 0f, 40, 40, K.RedColor, 31, row.removeClick, "X");
        UIButtonKeysE.Row(box.gameObject, remove.gameObject);
        return go;
    }

    // ---- Icons -----------------------------------------------------------------------------------------

    static UIAtlas? s_Icons;
    /// <summary>
    /// Side of one icon cell in pixels. The coordinates in IconShape are written for a 48-pixel
    /// cell with its middle at 24, so changing this value alone would leave the drawings off centre
    /// or cut off.
    /// </summary>
    const int Cell = 48;
    /// <summary>
    /// The position in this array decides the cell in the atlas. The sheet has 5 by 5 = 25 cells,
    /// so a longer list needs a larger texture. A new name also needs a case in IconShape, or it
    /// gets the plain square.
    /// </summary>
    static readonly string[] IconNames =
    [
        "icon_sam", "icon_sam_big", "icon_oil", "icon_enemy_carrier", "icon_ship_medium", "icon_tanks", "icon_gun", "icon_radar",
        "icon_platform_oil", "icon_zar29_armato", "icon_chp", "icon_f18_armato", "icon_f16_armato", "icon_carrier",
        "icon_takeoff", "icon_landing", "icon_inflight", "icon_carrier_takeoff", "icon_carrier_landing",
    ];

    /// <summary>The object-type and start and end icons, drawn in code, 48 pixels each.</summary>
    public static UIAtlas Icons
    {
        get
        {
            // Later calls return the stored atlas, so the drawing and the registration under
            // "DesignerIcons" are done on the first use only.
            if (s_Icons != null) return s_Icons;
            // Integer division gives 256 / 48 = 5 icons per row; the remaining 16 pixels at the
            // edge stay empty.
            const int size = 256, perRow = size / Cell;
            var tex = new Texture2D(size, size);
            var px = new Color32[size * size];
            for (int i = 0; i < IconNames.Length; i++)
            {
                // Column and row of the cell, counted from the top left. Index 7, "icon_radar",
                // gives 7 % 5 = 2 and 7 / 5 = 1, so its cell starts at x = 96, y = 48.
                int cx = i % perRow * Cell, cy = i / perRow * Cell;
                var shape = IconShape(IconNames[i]);
                // Here y runs down from the cell's top, whereas the shapes and the texture rows
                // both count up from the bottom, hence two flips. For the first icon, y = 0 asks
                // the shape about y = 47 and writes texture row 255. Pixels outside the shape keep
                // the array's default of zero and stay transparent.
                for (int y = 0; y < Cell; y++)
                    for (int x = 0; x < Cell; x++)
                        if (shape(x, Cell - 1 - y))
                            px[(size - 1 - (cy + y)) * size + cx + x] = new Color32(255, 255, 255, 255);
            }
            tex.SetPixels32(px);
            tex.Apply();
            s_Icons = new UIAtlas("DesignerIcons", tex);
            // Uses the same cell formula as the drawing loop above. If one of them changes, the
            // other must follow, or names will point at the wrong pictures.
            for (int i = 0; i < IconNames.Length; i++) s_Icons.AddSprite(IconNames[i], i % perRow * Cell, i / perRow * Cell, Cell, Cell);
            UIAtlas.Register(s_Icons);
            return s_Icons;
        }
    }

    /// <summary>
    /// Makes a square sprite from the code-drawn atlas; reading Icons builds that atlas if this is
    /// the first call. The sprite name has to be one of IconNames, since only those are added to
    /// it.
    /// </summary>
    public static UISprite IconSprite(string name, Transform parent, float x, float y, int size, int depth, string sprite)
    {
        var s = K.Child(name, parent, x, y).AddComponent<UISprite>();
        s.atlas = Icons;
        s.spriteName = sprite;
        s.width = size;
        s.height = size;
        s.depth = depth;
        return s;
    }

    /// <summary>
    /// The lower bounds are included and the upper ones are not, so Box(x, y, 8, 8, 40, 40) covers
    /// 32 by 32 pixels and boxes that share a bound meet without overlapping.
    /// </summary>
    static bool Box(int x, int y, int x0, int y0, int x1, int y1) => x >= x0 && x < x1 && y >= y0 && y < y1;
    /// <summary>
    /// Tests the pixel's centre, hence the 0.5, and compares squared distances, so no square root
    /// is needed.
    /// </summary>
    static bool Disc(int x, int y, float cx, float cy, float r) => (x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) < r * r;
    /// <summary>
    /// The width w is taken inwards from r: radius 16 and width 4 leave the band between 12 and 16.
    /// </summary>
    static bool Ring(int x, int y, float cx, float cy, float r, float w) => Disc(x, y, cx, cy, r) && !Disc(x, y, cx, cy, r - w);

    /// <summary>A jet seen from above, nose up: fuselage, wings at <paramref name="wingY"/> swept by <paramref name="sweep"/>, tailplane.</summary>
    static bool Jet(int x, int y, int wingY, float sweep, int span)
    {
        // Distance from the middle column makes the left and right halves mirror images. The
        // fuselage is then dx below 3, which is x from 22 to 26.
        int dx = Math.Abs(x - 24);
        if (dx < 3 && y > 4 && y < 44) return true;
        // The wing is a band six pixels tall that drops as dx grows, which sweeps it back because
        // y points to the nose. With wingY 22 and sweep 0.5, the band covers rows 22 to 27 at the
        // centre and rows 17 to 22 at dx = 10.
        if (y >= wingY - (int)(dx * sweep) && y < wingY + 6 - (int)(dx * sweep) && dx < span) return true;
        return dx < 9 && y > 4 && y < 9;
    }

    /// <summary>
    /// The hull narrows by one pixel on each side per row downwards. For length 18, row 21 allows
    /// distances below 17 from the middle and row 15 below 11. The box on top is the
    /// superstructure.
    /// </summary>
    static bool Ship(int x, int y, int length) =>
        (y > 14 && y < 22 && Math.Abs(x - 24) < length - (22 - y)) || Box(x, y, 18, 22, 30, 30);

    /// <summary>
    /// Returns a test that says whether pixel (x, y) of the cell is filled, with y pointing up.
    /// Slanted strokes compare x with y: in "icon_takeoff" the centre moves from x = 12 at y = 14
    /// to x = 37 at y = 39, rising to the right, while a constant x + y, as in "icon_landing",
    /// falls to the right. An unknown name gets a 32-pixel square instead of an error.
    /// </summary>
    static Func<int, int, bool> IconShape(string name) => name switch
    {
        "icon_sam" => (x, y) => Box(x, y, 10, 8, 38, 14) || (Math.Abs(x - 24 - (y - 14) / 2) < 3 && y >= 14 && y < 40),
        "icon_sam_big" => (x, y) => Box(x, y, 6, 8, 42, 14) || (Math.Abs(x - 16 - (y - 14) / 2) < 3 && y >= 14 && y < 40) || (Math.Abs(x - 28 - (y - 14) / 2) < 3 && y >= 14 && y < 40),
        "icon_oil" => (x, y) => Disc(x, y, 16, 20, 9) || Disc(x, y, 32, 20, 9) || Box(x, y, 6, 8, 42, 12),
        "icon_enemy_carrier" => (x, y) => (y > 16 && y < 24 && x > 3 && x < 45) || Box(x, y, 30, 24, 36, 32),
        "icon_carrier" => (x, y) => (y > 16 && y < 24 && x > 3 && x < 45) || Box(x, y, 30, 24, 36, 32) || (y == 20 && x % 6 < 3 && x < 28),
        "icon_ship_medium" => (x, y) => Ship(x, y, 18),
        "icon_tanks" => (x, y) => Box(x, y, 8, 10, 40, 20) || Box(x, y, 16, 20, 30, 28) || Box(x, y, 30, 23, 44, 26),
        "icon_gun" => (x, y) => Box(x, y, 12, 8, 36, 16) || (Math.Abs(x - 16 - (y - 16)) < 3 && y >= 16 && y < 40),
        "icon_radar" => (x, y) => (Ring(x, y, 24, 34, 16, 4) && y < 34) || Box(x, y, 22, 6, 26, 34) || Box(x, y, 14, 6, 34, 10),
        "icon_platform_oil" => (x, y) => Box(x, y, 8, 24, 40, 32) || Box(x, y, 10, 6, 14, 24) || Box(x, y, 34, 6, 38, 24) || Box(x, y, 20, 32, 24, 42),
        "icon_zar29_armato" => (x, y) => Jet(x, y, 26, 0.4f, 20) || (Math.Abs(x - 24) == 8 && y > 10 && y < 30),
        "icon_chp" => (x, y) => Disc(x, y, 24, 26, 8) || Box(x, y, 22, 4, 26, 22) || (Math.Abs(x - y) < 2 && x > 4 && x < 44) || (Math.Abs(x + y - 48) < 2 && x > 4 && x < 44),
        "icon_f18_armato" => (x, y) => Jet(x, y, 22, 0.25f, 20),
        "icon_f16_armato" => (x, y) => Jet(x, y, 18, 0.8f, 18),
        "icon_takeoff" => (x, y) => Box(x, y, 4, 4, 44, 10) || (Math.Abs(x - 12 - (y - 14)) < 4 && y >= 14 && y < 40),
        "icon_landing" => (x, y) => Box(x, y, 4, 4, 44, 10) || (Math.Abs(x + y - 52) < 4 && y >= 14 && y < 40),
        "icon_inflight" => (x, y) => Jet(x, y, 22, 0.5f, 20),
        "icon_carrier_takeoff" => (x, y) => (y > 4 && y < 12 && x > 3 && x < 45) || (Math.Abs(x - 12 - (y - 16)) < 4 && y >= 16 && y < 42),
        "icon_carrier_landing" => (x, y) => (y > 4 && y < 12 && x > 3 && x < 45) || (Math.Abs(x + y - 54) < 4 && y >= 16 && y < 42),
        _ => (x, y) => Box(x, y, 8, 8, 40, 40),
    };

    /// <summary>The palette icon of a type: the builder row's.</summary>
    public static string PaletteIcon(string code) =>
        code == MngScenario.Carrier ? "icon_carrier" : PanelObject.Codes.TryGetValue(code, out var c) ? c.builder : "icon_sam";
}

/// <summary>The layouts of "UIDesigner" and "UIBuilder".</summary>
internal static class DesignerViewLayouts
{
    /// <summary>
    /// Calls the two-string overload of K.Text, which returns the wording, not the overload that
    /// creates a label on a parent.
    /// </summary>
    static string Tx(string key, string english) => K.Text(key, english);

    /// <summary>A map rig moved far behind the hangar stage; its camera draws over the stage while its view is shown.</summary>
    static Transform Holder(string name, float depth)
    {
        var holder = new GameObject(name).transform;
        // Only z is set. Children added without keeping their world position move along with the
        // holder, so a whole map is shifted and switched on or off through this one object.
        holder.position = new Vector3(0f, 0f, depth);
        return holder;
    }

    /// <summary>
    /// The view component is created first because the map rig is built from its ActualZoom and the
    /// header's back button calls its BackClick.
    /// </summary>
    public static GameObject BuildDesigner(Transform views, Transform root)
    {
        var go = ViewParts.View("UIDesigner", views);
        var view = go.AddComponent<ViewManagerDesigner>();

        var holder = Holder("DesignerMap", DesignerViews.DesignerMapDepth);
        var rig = WorldMapScene.BuildMap(view.ActualZoom);
        // With this tag the rig's camera is not the one that a lookup of the main camera by tag
        // returns.
        rig.Root.tag = "Untagged";
        rig.Camera.depth = 1f;
        // The false keeps the local values of the three transforms, so they land at the holder's
        // depth rather than staying where BuildMap put them. The root's own position is set after
        // this step for that reason.
        foreach (var t in new[] { rig.Root.transform, rig.Map1, rig.Map2 }) t.SetParent(holder, false);
        rig.Root.transform.localPosition = new Vector3(0f, 0f, -10f);
        rig.Move.BlockedByWidgets = true;
        // Makes one selection frame as a child of a map image. The image's local unit spans the
        // whole world picture, so the side is divided by the width and the height separately; one
        // common factor would stretch the square wherever the two differ.
        Renderer Frame(Transform image)
        {
            var frame = new GameObject("SelectedFrame");
            frame.transform.SetParent(image, false);
            // A square 30 pixels of the world across, just in front of the image.
            frame.transform.localScale = new Vector3(30f / MapTiles.WorldWidthPixels, 30f / MapTiles.WorldHeightPixels, 1f);
            frame.transform.localPosition = new Vector3(0f, 0f, -0.1f);
            frame.AddComponent<MeshFilter>().sharedMesh = T.Quad();
            var r = frame.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material("Unlit/Transparent") { name = "DesignerFrame", mainTexture = FrameTexture(), color = T.Selected };
            // Only the renderer is switched off, and it is also what the function returns, so the
            // view can show the frame through the same reference.
            r.enabled = false;
            return r;
        }
        view.SelectedFrame = Frame(rig.Map1);
        view.SelectedFrame2 = Frame(rig.Map2);
        view.MainMap = holder.gameObject;
        // Switching off the holder hides the camera, both images and the frames together. The view
        // receives the holder as MainMap.
        holder.gameObject.SetActive(false);

        var toolbar = K.Child("ToolbarAddScenario", go.transform);
        var (_, back, title) = K.Header(toolbar.transform, root, Tx("NEWSCENARIO", "New scenario").ToUpperInvariant(), view.BackClick);
        _ = title;
        var hint = K.Child("Hint", toolbar.transform);
        // The first and third numbers choose the edge (-1 left or bottom, 0 middle, 1 right or
        // top), and the number after each is an offset in layout units. This puts the hint in the
        // middle, 110 units below the top.
        EdgeAnchor.Hold(hint, 0f, 0f, 1f, -110f);
        var strip = K.Sprite("Strip", hint.transform, 0f, 0f, 760, 44, K.HeaderColor, 21);
        K.Text("Text", strip.transform, 0f, 0f, 740, 22, 22, Tx("designer_tap", "Tap a place on the map to build a scenario there"), UIWidget.Pivot.Center, bold: true);
        UIButtonKeysE.Ensure(back.gameObject);
        toolbar.SetActive(false);
        view.ToolbarAddScenario = toolbar;
        return go;
    }

    /// <summary>
    /// Filled by the first call of FrameTexture and then shared by the frames on both map images.
    /// </summary>
    static Texture2D? s_Frame;

    /// <summary>
    /// Draws a white square outline on a transparent ground; the material's colour tints it. The
    /// border is three pixels on each side: 0 to 2 and 29 to 31 of 32.
    /// </summary>
    static Texture2D FrameTexture()
    {
        if (s_Frame != null) return s_Frame;
        var tex = new Texture2D(32, 32, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp, name = "DesignerFrame" };
        var px = new Color32[32 * 32];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                px[y * 32 + x] = new Color32(255, 255, 255, (byte)(x < 3 || y < 3 || x > 28 || y > 28 ? 255 : 0));
        tex.SetPixels32(px);
        tex.Apply();
        return s_Frame = tex;
    }

    /// <summary>The builder's map: the window image, its pins, an orthographic camera and the map behaviours.</summary>
    static GameObject BuilderMap(out MeshRenderer image)
    {
        // Builds the map in the order its parts depend on each other: camera, image, pin holder,
        // then the behaviours that refer to them. The renderer goes out separately because the
        // caller hands its object to the view.
        var holder = Holder("BuilderMap", DesignerViews.BuilderMapDepth);
        var root = new GameObject("Map");
        root.transform.SetParent(holder, false);
        root.transform.localPosition = new Vector3(0f, 0f, -10f);
        var cam = root.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the visible height, so the map opens showing 0.12 of the image's 0.4 units, or 30
        // %. It must stay between MinCameraSize and MaxCameraSize, set below.
        cam.orthographicSize = 0.06f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 100f;
        cam.depth = 1f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0.16f, 0.43f, 1f);
        var map1 = new GameObject("Map1");
        map1.transform.SetParent(holder, false);
        map1.transform.localScale = new Vector3(DesignerViews.WindowImageSize, DesignerViews.WindowImageSize, 1f);
        map1.AddComponent<MeshFilter>().sharedMesh = T.Quad();
        image = map1.AddComponent<MeshRenderer>();
        // The material is created without a texture here; the window picture is not part of this
        // layout.
        image.sharedMaterial = new Material("Unlit/Texture") { name = "BuilderWindow" };
        var pins = new GameObject("Pins").transform;
        pins.SetParent(map1.transform, false);
        // Cancels the image's scale: 0.4 * 2.5 = 1. Pins under this holder are therefore sized in
        // map units while still being children of the image.
        pins.localScale = new Vector3(1f / DesignerViews.WindowImageSize, 1f / DesignerViews.WindowImageSize, 1f);
        pins.gameObject.AddComponent<MapPinBatch>();
        var move = root.AddComponent<MapMoveWindow>();
        move.Map1 = map1.transform;
        move.MapCamera = cam;
        move.Polar = false;
        move.MapSizePixelsX = TileWindow.Size;
        move.MapSizePixelsY = TileWindow.Size;
        // An orthographic size is half the visible height, so 0.4 / 2 = 0.2 fits the full height
        // of the image and ties the widest zoom to WindowImageSize.
        move.MaxCameraSize = DesignerViews.WindowImageSize / 2f;
        move.MinCameraSize = 0.025f;
        move.BlockedByWidgets = true;
        // The column's share of a layout 768 units high and aspect times as wide: at 16:9 that is
        // 358 / 1365, about 0.26. The aspect counts as at least 1, so a portrait screen gives 358
        // / 768, about 0.47.
        move.XOffset = DesignerViews.Column / (768f * Math.Max(1f, (float)Screen.width / Math.Max(1, Screen.height)));
        T.Crosshair(move, root.transform);
        var manager = root.AddComponent<MapManager>();
        // The manager gets the same camera and the same Polar value as the move behaviour; the two
        // describe one map and have to agree.
        manager.MapCamera = cam;
        manager.PinsHolder = pins;
        manager.Polar = false;
        root.AddComponent<MapZoom>();
        // Switched off only after the components are in place, and as a whole through the holder,
        // which the view receives as MainMap.
        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }

    /// <summary>
    /// Makes a wide button with a check disc near its left end. The disc is two depths above the
    /// button, so a caller that raises the depth keeps the disc in front. Value is set last, once
    /// Button, AvailableColor and Check are in place.
    /// </summary>
    static BuilderOption Option(string name, Transform parent, float y, string text, Action onTap, int depth = 24)
    {
        var b = K.KeyButton(name, parent, 0f, y, 320, 44, K.AccentColor, depth, onTap, text);
        var option = b.gameObject.AddComponent<BuilderOption>();
        option.Button = b;
        option.AvailableColor = K.AccentColor;
        var check = K.Sprite("Check", b.transform, -138f, 0f, 22, 22, K.TitleColor, depth + 2, "disc");
        option.Check = check.gameObject;
        option.Value = false;
        return option;
    }

    /// <summary>
    /// Pages are created switched off, so the column opens without their contents and they can be
    /// filled before they are shown.
    /// </summary>
    static GameObject Page(string name, Transform parent)
    {
        var page = K.Child(name, parent);
        page.SetActive(false);
        return page;
    }

    /// <summary>The take-off or landing page: three options and the chosen airport.</summary>
    static SubviewBuilderEnd EndPage(GameObject page, SubviewBuilderEnd sub, float top, bool landing)
    {
        // Each option is placed relative to top, 54 units apart with a height of 44, which leaves
        // gaps of 10. For the take-off page, top = 214 gives 184, 130 and 76. The handlers belong
        // to the subview passed in, so the two pages can share this method.
        sub.Checkbox1 = Option("Checkbox1", page.transform, top - 30f, landing ? Tx("Endinflight", "End in flight") : Tx("Startinflight", "Start in flight"), sub.InflightTap);
        sub.Checkbox2 = Option("Checkbox2", page.transform, top - 84f, landing ? Tx("LANDAIRPORT", "Land at an airport") : Tx("TAKEOFFAIRPORT", "Take off from an airport"), sub.AirportTap);
        sub.Checkbox3 = Option("Checkbox3", page.transform, top - 138f, Tx(landing ? "LANDCARRIER" : "TAKEOFFCARRIER", landing ? "Land on the carrier" : "Take off from the carrier"), sub.CarrierTap);
        sub.LblAirport = K.Text("LblAirport", page.transform, -160f, top - 186f, 320, 20, 24, "", bold: true);
        sub.LblAirportKey = "AIRPORT_LABEL";
        var help = K.Text("Help", page.transform, -160f, top - 230f, 320, 18, 24,
            landing ? Tx("builder_land_help", "Tap an airport to land there.")
                    : Tx("builder_start_help", "Drag the aircraft to move the start; drag its ring to turn it. Tap an airport to take off there."), UIWidget.Pivot.TopLeft);
        // The text wraps at 320 units and grows in height. Because its pivot is the top left
        // corner, it grows downwards, away from the airport name.
        help.overflowMethod = UILabel.Overflow.ResizeHeight;
        help.color = K.DimTextColor;
        UIButtonKeysE.Column(sub.Checkbox1.gameObject, sub.Checkbox2.gameObject, sub.Checkbox3.gameObject);
        return sub;
    }

    public static GameObject BuildBuilder(Transform views, Transform root)
    {
        var go = ViewParts.View("UIBuilder", views);
        var view = go.AddComponent<ViewManagerBuilderBase>();
        view.MainMap = BuilderMap(out var image);
        view.Map = image.gameObject;
        view.targetOnPosition = 0f;
        // Offsets for the lower headers, whose parents the view gets as Box2 and Box3. With -470,
        // the header at 200 comes to -270 and the one at 156 to -314, clear of the take-off
        // options, which would otherwise lie over them.
        view.targetOffPosition = -470f;

        // The left column: name, place, counts, the three pages under their headers, and the buttons.
        var column = K.Child("Column", go.transform);
        // Holds the column's centre half its width from the left edge, so it sits flush. Inside
        // it, x = 0 is the middle and the contents keep roughly between -165 and 165.
        EdgeAnchor.Hold(column, -1f, DesignerViews.Column / 2f, 0f, 0f);
        var back = K.Sprite("Back", column.transform, 0f, 0f, (int)DesignerViews.Column, 2, K.PanelColor, 20, "white");
        // The anchors override the height of 2 given above: the panel runs from the left edge to
        // 358 units and reaches 4 units past the bottom and the top, so no gap shows there.
        back.SetAnchor(root, 0f, 0f, 0f, -4f, 0f, DesignerViews.Column, 1f, 4f);
        // Gives the whole panel a collider, so a press between its controls still meets a widget;
        // the map behaviour has BlockedByWidgets set.
        UICollider.AddTo(back.gameObject);

        var nameBack = K.Sprite("InputScenarioName", column.transform, 0f, 350f, 330, 44, new Color(0.05f, 0.07f, 0.11f, 1f), 22);
        var name = nameBack.gameObject.AddComponent<UIInput>();
        name.label = K.Text("Label", nameBack.transform, -153f, 0f, 306, 22, 23, "", bold: true);
        name.characterLimit = 40;
        UICollider.AddTo(nameBack.gameObject);
        // A button too, so that the field answers the pointer like the others and is listed with them.
        var nameButton = nameBack.gameObject.AddComponent<UIButton>();
        nameButton.hover = new Color(0.09f, 0.12f, 0.18f, 1f);
        nameButton.pressed = nameButton.hover;
        UIButtonKeysE.Ensure(nameBack.gameObject);
        view.InputScenarioName = name;
        view.Details = K.Text("Details", column.transform, -165f, 316f, 330, 18, 22, "");
        view.Details.color = K.DimTextColor;
        K.Text("AirCaption", column.transform, -165f, 286f, 60, 18, 22, Tx("AIR", "Air"));
        view.lblAirNumber = K.Text("lblAirNumber", column.transform, -105f, 286f, 40, 20, 22, "0", bold: true);
        K.Text("GroundCaption", column.transform, -60f, 286f, 90, 18, 22, Tx("GROUND", "Ground"));
        view.lblGroundNumber = K.Text("lblGroundNumber", column.transform, 30f, 286f, 40, 20, 22, "0", bold: true);
        var barBack = K.Sprite("Difficulty", column.transform, 120f, 286f, 90, 14, K.GreyColor, 22);
        var barFill = K.Sprite("Fill", barBack.transform, 0f, 0f, 90, 14, K.GreenColor, 23);
        barFill.pivot = UIWidget.Pivot.Left;
        // Follows the pivot change: -45 is half of 90, so the fill's left end meets the left end
        // of the back, and a shorter fill shrinks from the right.
        barFill.transform.localPosition = new Vector3(-45f, 0f, 0f);
        var bar = barBack.gameObject.AddComponent<UIProgressBar>();
        bar.backgroundWidget = barBack;
        bar.foregroundWidget = barFill;
        view.difficultyProgress = bar;
        view.difficultyProgressBar = barFill;

        var box1 = K.KeyButton("Box1", column.transform, 0f, 244f, 330, 40, K.GreyColor, 23, view.Box1Click, Tx("TAKEOFF", "Take-off").ToUpperInvariant());
        view.IconStart1 = DesignerViews.IconSprite("IconStart1", box1.transform, 140f, 0f, 32, 25, "icon_inflight");
        // An empty parent at zero, so the view can move the header by a plain offset. The first
        // header has no such parent because it stays at the top.
        var box2 = K.Child("Box2", column.transform, 0f, 0f);
        var box2Button = K.KeyButton("Box2Header", box2.transform, 0f, 200f, 330, 40, K.GreyColor, 23, view.Box2Click, Tx("TARGETS", "Targets").ToUpperInvariant());
        var box3 = K.Child("Box3", column.transform, 0f, 0f);
        var box3Button = K.KeyButton("Box3Header", box3.transform, 0f, 156f, 330, 40, K.GreyColor, 23, view.Box3Click, Tx("LANDING", "Landing").ToUpperInvariant());
        view.IconEnd1 = DesignerViews.IconSprite("IconEnd1", box3Button.transform, 140f, 0f, 32, 25, "icon_inflight");
        view.Box2 = box2.transform;
        view.Box3 = box3.transform;

        var save = K.KeyButton("BtnSave", column.transform, -110f, -354f, 104, 44, K.GreenColor, 23, view.saveClick, Tx("SAVE", "Save").ToUpperInvariant());
        var backButton = K.KeyButton("BtnBack", column.transform, 4f, -354f, 104, 44, K.GreyColor, 23, view.BackClick, Tx("BACK", "Back").ToUpperInvariant());
        var video = K.KeyButton("BtnVideo", column.transform, 118f, -354f, 104, 44, K.AccentColor, 23, view.VideoClick, Tx("HELP", "Help").ToUpperInvariant());
        view.VideoButton = video.gameObject;

        // Take-off page under its header.
        var p1 = Page("SubviewBuilder1", column.transform);
        // EndPage returns the very subview it was given, so the cast holds. The value 214 lies 10
        // units below the lower edge of the first header (244 minus half of 40); 126 has the same
        // relation to the third.
        view.SubviewBuilder1 = (SubviewBuilder1)EndPage(p1, p1.AddComponent<SubviewBuilder1>(), 214f, landing: false);
        // Landing page under the third header.
        var p3 = Page("SubviewBuilder3", column.transform);
        view.SubviewBuilder3 = (SubviewBuilder3)EndPage(p3, p3.AddComponent<SubviewBuilder3>(), 126f, landing: true);

        // Objects page: the rows in the column, the palette and the object's panel along the map's foot.
        var p2 = Page("SubviewBuilder2", go.transform);
        var objects = p2.AddComponent<SubviewBuilder2>();
        view.SubviewBuilder2 = objects;
        var listArea = K.Child("ListArea", column.transform, 0f, 0f);
        // Moves the list area under the page, so that it appears and disappears with it. The true
        // keeps its place in the world, and the anchor that follows holds it on the column's
        // centre line.
        listArea.transform.SetParent(p2.transform, true);
        EdgeAnchor.Hold(listArea, -1f, DesignerViews.Column / 2f, 0f, 0f);
        var listPanelGo = K.Child("PnlList", listArea.transform, 0f, 0f);
        var listPanel = listPanelGo.AddComponent<UIPanel>();
        listPanel.depth = 25;
        listPanel.clipping = UIPanel.Clipping.SoftClip;
        // The builder puts the list's parent at (0, 2) whenever it rebuilds the rows; the clip sits under the objects header.
        listPanel.baseClipRegion = new Vector4(0f, -62f, 340f, 410f);
        // Together with the clip centre of -62 and height of 410, this shows the rows between y =
        // 145 and y = -265. Moving the panel moves the window as well, so both numbers belong
        // together.
        listPanelGo.transform.localPosition = new Vector3(0f, 2f, 0f);
        var scroll = listPanelGo.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Vertical;
        objects.PnlList = scroll;
        // The first row just under the objects header.
        var rows = K.Child("List", listPanelGo.transform, 0f, 148f);
        var grid = rows.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = 330f;
        // Rows are 42 units high, so a step of 48 leaves 6 units between them.
        grid.cellHeight = 48f;
        grid.pivot = UIWidget.Pivot.TopLeft;
        view.List = rows.transform;

        var main = K.Child("PnlMain", p2.transform);
        var mainPanel = main.AddComponent<UIPanel>();
        mainPanel.depth = 24;
        objects.PnlMain = mainPanel;
        var foot = K.Child("Foot", main.transform);
        // Half the card's size plus 10 on each axis: 320 + 10 from the right edge and 90 + 10 from
        // the bottom, which leaves an even margin.
        EdgeAnchor.Hold(foot, 1f, -330f, -1f, 100f);

        // The drop surface over the map, catching only while a palette item is carried.
        var surface = K.Child("DragDrop", main.transform);
        // The column covers 358 units on the left, so the middle of the remaining map lies half of
        // that to the right of the screen's centre.
        EdgeAnchor.Hold(surface, 0f, DesignerViews.Column / 2f, 0f, 0f);
        var surfaceWidget = surface.AddComponent<UIWidget>();
        surfaceWidget.width = 4000;
        surfaceWidget.height = 2000;
        // Below the palette's depth of 26, so the surface does not cover the items that are
        // dragged from it.
        surfaceWidget.depth = 1;
        surface.AddComponent<MapDragDrop>();
        UICollider.AddTo(surface).enabled = false;

        var palette = K.Sprite("Panel2", foot.transform, 0f, 0f, 640, 180, K.CardColor, 26);
        K.Text("Caption", palette.transform, -310f, 76f, 600, 18, 27, Tx("builder_palette", "Drag onto the map:"));
        var items = new List<GameObject>();
        for (int i = 0; i < DesignerViews.Palette.Length; i++)
        {
            string code = DesignerViews.Palette[i];
            // Seven columns, 90 units apart, in two rows. Index 9, "M29", gives 9 % 7 = 2, so x =
            // -90 and y = -50.
            float x = -270f + i % 7 * 90f, y = i < 7 ? 28f : -50f;
            var item = K.Sprite("Item" + code, palette.transform, x, y, 80, 72, code == MngScenario.Carrier ? K.AccentColor : K.GreyColor, 28);
            DesignerViews.IconSprite("Icon", item.transform, 0f, 8f, 44, 29, DesignerViews.PaletteIcon(code));
            K.Text("Code", item.transform, 0f, -24f, 76, 16, 29, code, UIWidget.Pivot.Center, bold: true);
            var dd = item.gameObject.AddComponent<MngScenarioObjectDDItem>();
            dd.ObjectName = code;
            // A tap (or Return) tells what the type is; placing it takes a drag.
            var tap = item.gameObject.AddComponent<UIButton>();
            tap.hover = Color.Lerp(item.color, Color.white, 0.25f);
            tap.pressed = Color.Lerp(item.color, Color.black, 0.3f);
            EventDelegate.Add(tap.onClick, dd.Describe);
            UIButtonKeysE.Ensure(item.gameObject);
            items.Add(item.gameObject);
            // The carrier's item is also handed over by itself, so the subview can address it
            // apart from the other types.
            if (code == MngScenario.Carrier) objects.CARItem = item.gameObject;
        }
        UIButtonKeysE.Row(items.Take(7).ToArray());
        UIButtonKeysE.Row(items.Skip(7).ToArray());
        // Links each item to the one below it. This, and the use of items[6] further down,
        // requires at least 14 palette entries; a shorter array would fail with an index error.
        for (int i = 0; i < 7; i++) UIButtonKeysE.Column(items[i], items[i + 7]);
        objects.Panel2 = palette.gameObject;

        var panel1 = K.Sprite("Panel1", foot.transform, 0f, 0f, 640, 180, K.CardColor, 26);
        // Depth 28 replaces the default of 24, which would put the option behind its card at 26.
        objects.Checkbox1 = Option("Checkbox1", panel1.transform, 58f, Tx("MAINTARGET", "Main target"), objects.MainTargetTap, 28);
        // Option centres its button at x = 0, so it is moved to the card's left half, where it
        // covers -310 to 10 and leaves the space from 20 on for the text. The second option gets
        // its final height of 8 in the same way.
        objects.Checkbox1.transform.localPosition = new Vector3(-150f, 58f, 0f);
        objects.Checkbox2 = Option("Checkbox2", panel1.transform, -4f, Tx("VISIBLEINMAP", "Shown on the map"), objects.VisibleInMapTap, 28);
        objects.Checkbox2.transform.localPosition = new Vector3(-150f, 8f, 0f);
        objects.LblText = K.Text("LblText", panel1.transform, 20f, 70f, 290, 18, 27, "", UIWidget.Pivot.TopLeft);
        objects.LblText.overflowMethod = UILabel.Overflow.ResizeHeight;
        var done = K.KeyButton("BtnPalette", panel1.transform, -150f, -62f, 320, 40, K.GreyColor, 28, objects.ShowPalette, Tx("PALETTE", "Add objects").ToUpperInvariant());
        UIButtonKeysE.Column(objects.Checkbox1.gameObject, objects.Checkbox2.gameObject, done.gameObject);
        // Panel1 and the palette fill the same place at the foot. This one starts hidden, and its
        // button calls ShowPalette to return to the palette.
        panel1.gameObject.SetActive(false);
        objects.Panel1 = panel1.gameObject;

        var scale = K.Child("Scale", go.transform);
        EdgeAnchor.Hold(scale, 1f, -120f, 1f, -24f);
        view.ScaleText = K.Text("ScaleText", scale.transform, 0f, 0f, 200, 18, 22, "", UIWidget.Pivot.Center, bold: true);

        // Keys: the name, the headers, the options, the buttons.
        UIButtonKeysE.Column(name.gameObject, box1.gameObject, view.SubviewBuilder1.Checkbox1!.gameObject);
        // Continues the downward path from the last option of the take-off page to the next
        // header, which the Column calls do not join.
        UIButtonKeysE.Ensure(view.SubviewBuilder1.Checkbox3!.gameObject).selectOnDown = box2Button.gameObject;
        UIButtonKeysE.Column(box2Button.gameObject, box3Button.gameObject, view.SubviewBuilder3.Checkbox1!.gameObject);
        UIButtonKeysE.Ensure(view.SubviewBuilder3.Checkbox3!.gameObject).selectOnDown = save.gameObject;
        // Fills the link only if it is still empty, so a target set by the Column call above is
        // kept.
        UIButtonKeysE.Ensure(box3Button.gameObject).selectOnDown ??= save.gameObject;
        UIButtonKeysE.Row(save.gameObject, backButton.gameObject, video.gameObject);
        UIButtonKeysE.Ensure(save.gameObject).selectOnRight = backButton.gameObject;
        // Comes after the Row call, so this target is the one that remains: right from the back
        // button leads across to the first palette item.
        UIButtonKeysE.Ensure(backButton.gameObject).selectOnRight = items[0];
        // From the end of the palette's upper row, right leads to the first option of the object
        // panel.
        UIButtonKeysE.Ensure(items[6]).selectOnRight = objects.Checkbox1.gameObject;
        UIButtonKeysE.Ensure(done.gameObject).selectOnDown = save.gameObject;
        // Names the first header as the target for selection on opening, which is the second stop
        // in the key column after the name field.
        go.AddComponent<SelectOnOpen>().Target = box1.gameObject;
        return go;
    }
}
