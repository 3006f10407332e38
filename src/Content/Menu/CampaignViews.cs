/*
 * Assembles the menu's campaign views in code and wires their widgets to the view managers. Build
 * registers the map and pin templates, makes the map rigs, then hands each rig to the builder of
 * the view that shows it; the search views come from SearchViews and get no rig. A builder adds
 * the manager first, since the buttons take its methods as click handlers, then fills its fields
 * and finally sets the keyboard routes. Rigs start inactive, and LayerKeeper holds their objects
 * on MapLayer, the one layer their cameras draw.
 */
using Brazenwings.Content.Cockpit;
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using K = Brazenwings.Game.MenuKit;

namespace Brazenwings.Content.Menu;

/// <summary>
/// The menu's campaign views: "UILive" on the whole-world map, "UIScenarioList" on a local map of the
/// scenario's surroundings, "SearchLive" (the campaign search) and "UICampaignList" (the campaign as a list
/// beside the world map). The maps live on their own layer, seen only by their own cameras, and show with
/// their views.
/// </summary>
public static class CampaignViews
{
    /// <summary>
    /// Taken from the in-flight map, so changing the layer there moves the menu's maps with it; the
    /// camera masks and LayerKeeper below both follow this constant.
    /// </summary>
    public const int MapLayer = InFlightMap.MapLayer;

    public static void Register()
    {
        MapTemplates.Register();
        CampaignPins.Register();
    }

    /// <summary>Every campaign view, for the menu's view switcher.</summary>
    public static GameObject[] Build(Transform views, Transform root)
    {
        // Templates come first, so that the pin, row and map paths are known to Resources before a
        // view or rig can ask for them.
        Register();
        // The live view and the campaign list each get a world rig of their own, so hiding or
        // moving one map leaves the other as it was.
        var world = WorldRig("CampaignMap");
        var live = Live(views, root, world);
        var list = CampaignList(views, root, WorldRig("CampaignListMap"));
        var local = LocalRig();
        var scenarioList = ScenarioList(views, root, local);
        var search = SearchViews.BuildSearchLive(views, root);
        var designerSearch = SearchViews.BuildDesignerSearch(views, root);
        // The order here differs from the order of building: the scenario list is second, before
        // the campaign list. Code that picks views from the array by index depends on it.
        return [live, scenarioList, list, search, designerSearch];
    }

    // ---- Map rigs ---------------------------------------------------------------------------------------

    /// <summary>A whole-world map under one holder object, hidden until its view shows it.</summary>
    static GameObject WorldRig(string name)
    {
        var rig = WorldMapScene.BuildMap(0.8f);
        var holder = new GameObject(name);
        // Without its tag, the rig's root is not found by a search for the tag BuildMap may have
        // given it.
        rig.Root.tag = "Untagged";
        // The true argument keeps world positions, so the camera root and both map halves stay
        // where BuildMap put them while one holder now switches them together.
        rig.Root.transform.SetParent(holder.transform, true);
        rig.Map1.SetParent(holder.transform, true);
        rig.Map2.SetParent(holder.transform, true);
        // Draws the map layer and nothing else, so menu objects do not appear in the map's
        // picture.
        rig.Camera.cullingMask = 1 << MapLayer;
        rig.Camera.depth = 1f;
        rig.Move.BlockedByWidgets = true;
        holder.AddComponent<LayerKeeper>();
        // Called directly as well, because the holder is switched off on the next line and
        // LateUpdate does not run on an inactive object.
        LayerKeeper.SetLayer(holder.transform);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>The scenario list's map: the 512-pixel window around the scenario as one quad two units high.</summary>
    static GameObject LocalRig()
    {
        var holder = new GameObject("ScenarioListMap");
        var root = new GameObject("Map");
        root.transform.SetParent(holder.transform, false);
        root.transform.position = new Vector3(0f, 0f, -10f);
        var cam = root.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the visible height: 0.6 shows 1.2 of the quad's 2 units, so the map opens zoomed in
        // on its middle.
        cam.orthographicSize = 0.6f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 100f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.03f, 0.05f, 0.09f, 1f);
        cam.cullingMask = 1 << MapLayer;
        cam.depth = 1f;
        // The map takes the right part of the screen; the details and rows are on the left.
        cam.rect = new Rect(0.42f, 0.12f, 0.56f, 0.74f);

        // ScenarioList looks this object up by the name "Map1" to fill the view's Map field;
        // renaming it breaks that lookup.
        var image = new GameObject("Map1");
        image.transform.SetParent(holder.transform, false);
        image.transform.localScale = new Vector3(2f, 2f, 1f);
        image.AddComponent<MeshFilter>().sharedMesh = MapTemplates.Quad();
        // A material made for this quad alone, with no texture set here, so giving it the
        // scenario's map picture affects nothing else.
        image.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Texture") { name = "ScenarioListWindow" };
        var lines = new GameObject("Lines");
        lines.transform.SetParent(image.transform, false);
        lines.AddComponent<MapLines>().RefCamera = cam;
        var pins = new GameObject("Pins").transform;
        pins.SetParent(image.transform, false);
        // Cancels the parent's scale of 2, so pin sizes count in world units and pins are not
        // drawn at double size.
        pins.localScale = new Vector3(0.5f, 0.5f, 1f);
        pins.gameObject.AddComponent<MapPinBatch>();

        // The touch rectangle set below repeats the fractions of cam.rect in pixels: on a 1920 by
        // 1080 screen it starts at x 806.4 and is 1075.2 wide. Change both together, or taps and
        // picture no longer cover the same area. It is worked out once, from the screen size at
        // build time.
        var move = root.AddComponent<MapMove>();
        move.Map1 = image.transform;
        move.MapCamera = cam;
        move.Polar = false;
        move.MapSizePixelsX = TileWindow.Size;
        move.MapSizePixelsY = TileWindow.Size;
        // Camera sizes are half heights: 1 shows the quad's full 2 units from top to bottom, 0.1
        // shows a tenth of that.
        move.MaxCameraSize = 1f;
        move.MinCameraSize = 0.1f;
        move.BlockedByWidgets = true;
        // Taps only inside the map's own rectangle.
        move.rectBoundingBox = new Rect(0.42f * Screen.width, 0.12f * Screen.height, 0.56f * Screen.width, 0.74f * Screen.height);
        MapTemplates.Crosshair(move, root.transform);
        var manager = root.AddComponent<MapManager>();
        manager.MapCamera = cam;
        manager.PinsHolder = pins;
        // Must agree with move.Polar above, so that dragging and pin placing use the same flat
        // projection.
        manager.Polar = false;
        root.AddComponent<MapZoom>();
        holder.AddComponent<LayerKeeper>();
        LayerKeeper.SetLayer(holder.transform);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>Keeps every object of a map (tiles, lines and pins are made on the way) on the maps' layer.</summary>
    sealed class LayerKeeper : MonoBehaviour
    {
        /// <summary>
        /// Runs after the frame's Update calls, so tiles, lines or pins added during them are on
        /// the map layer before the cameras draw.
        /// </summary>
        void LateUpdate() => SetLayer(transform);

        public static void SetLayer(Transform t)
        {
            // Writes only where the layer differs, then goes down through the children, so an
            // unchanged tree costs a walk but no assignments.
            if (t.gameObject.layer != MapLayer) t.gameObject.layer = MapLayer;
            for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i));
        }
    }

    // ---- "UILive" ---------------------------------------------------------------------------------------

    static GameObject Live(Transform views, Transform root, GameObject map)
    {
        var go = ViewParts.View("UILive", views);
        var view = go.AddComponent<ViewManagerLive>();
        view.MainMap = map;
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("VEDERUZOVAZIDI", "World campaign").ToUpperInvariant(), view.BackClick);

        // A strip under the header for the switch and the actions, so that they read over any map.
        var strip = K.Sprite("ActionStrip", go.transform, 0f, 0f, 2, 64, new Color(0.05f, 0.07f, 0.12f, 0.72f), 4, "white");
        // Spans the full width with 4 units to spare at both sides, from 80 to 144 below the top
        // edge. The switch and the actions are anchored at -112, its middle line.
        strip.SetAnchor(root, 0f, -4f, 1f, -144f, 1f, 4f, 1f, -80f);

        // The state switch under the header, left.
        var top = ViewParts.Group("StateSwitch", go.transform, -1f, 40f, 1f, -112f);
        UIButton State(string name, string key, string english, bool on, float x, Action click)
        {
            // Moved right by half its width of 200, so x means the button's left edge: 0 covers 0
            // to 200, and 210 leaves a gap of 10 after it.
            var b = K.KeyButton(name, top, x, 0f, 200, 50, on ? K.AccentColor : K.GreyColor, 6, click, ViewParts.T(key, english).ToUpperInvariant());
            b.transform.localPosition = new Vector3(x + 100f, 0f, 0f);
            return b;
        }
        // Two pairs lie on the same two places, one per state, with the current state's button in
        // the accent colour. That button does nothing when clicked; its grey partner calls
        // SwitchView. The manager gets the four objects and has to show one pair at a time.
        var live1 = State("LiveButton1", "LIVESTATE", "Campaign", true, 0f, () => { });
        var build1 = State("BuildButton1", "BUILDSTATE", "My scenarios", false, 210f, view.SwitchView);
        var live2 = State("LiveButton2", "LIVESTATE", "Campaign", false, 0f, view.SwitchView);
        var build2 = State("BuildButton2", "BUILDSTATE", "My scenarios", true, 210f, () => { });
        view.LiveButton1 = live1.gameObject;
        view.BuildButton1 = build1.gameObject;
        view.LiveButton2 = live2.gameObject;
        view.BuildButton2 = build2.gameObject;

        // Count, search-or-new and refresh, right.
        var right = ViewParts.Group("Actions", go.transform, 1f, -40f, 1f, -112f);
        view.NumScenari = K.Text("NumScenari", right, -560f, 0f, 120, 24, 6, "0", UIWidget.Pivot.Right, bold: true, color: K.TitleColor);
        K.Text("NumCaption", right, -430f, 0f, 120, 18, 6, ViewParts.T("SCENARIOS", "scenarios"), UIWidget.Pivot.Right, color: K.DimTextColor);
        var search = K.KeyButton("SearchNewButton", right, -300f, 0f, 180, 50, K.GreenColor, 6, view.SearchNew, ViewParts.T("SEARCH", "Search").ToUpperInvariant());
        // Both icons are made on the same spot of the one button, a disc and a square, and both
        // start visible. The manager is given only the button, so it reaches them as the button's
        // children.
        K.Sprite("SearchSprite", search.transform, -70f, 0f, 18, 18, Color.white, 8, "disc");
        K.Sprite("AddSprite", search.transform, -70f, 0f, 18, 18, Color.white, 8, "white");
        view.SearchNewButton = search.gameObject;
        var update = K.KeyButton("UpdateButton", right, -100f, 0f, 180, 50, K.AccentColor, 6, view.UpdateFromRemote, ViewParts.T("REFRESH", "Refresh").ToUpperInvariant());
        view.UpdateButton = update.gameObject;
        var listButton = K.KeyButton("ListButton", right, -300f, -64f, 180, 44, K.GreyColor, 6, view.CampaignListClick, ViewParts.T("CAMPAIGNLIST", "Campaign list").ToUpperInvariant());
        K.ButtonLabel(listButton).fontSize = 18;
        view.ListButton = listButton.gameObject;
        var result = K.Child("SearchResult", go.transform);
        // Held from the top right corner: 440 wide about -250, it ends 30 short of the screen's
        // edge.
        EdgeAnchor.Hold(result, 1f, -250f, 1f, -222f);
        K.Sprite("Back", result.transform, 0f, 0f, 440, 30, new Color(0.05f, 0.07f, 0.12f, 0.72f), 4, "white");
        K.Text("Text", result.transform, 0f, 0f, 420, 18, 6, ViewParts.T("SEARCHRESULT", "Fewer than 100 scenarios in this list"), UIWidget.Pivot.Center,
            color: K.DimTextColor);
        view.SearchResult = result;

        // The scenario panel beside the selected pin.
        var panel = K.Child("scenaryPanel", go.transform);
        // The panel's origin is meant for the pin, and the card is centred 240 to its right,
        // covering 60 to 420, so it stands beside the pin without hiding it.
        var card = K.Card("Card", panel.transform, 240f, 0f, 360, 240, 10);
        var c = card.transform;
        view.scenaryTitle = K.Title("Title", c, -165f, 92f, 330, 22, 14, "");
        // Shows the scenario's title as typed; with encoding on, bracketed codes in a title would
        // be read as colour or style marks.
        view.scenaryTitle.supportEncoding = false;
        K.Text("AirCaption", c, -165f, 48f, 200, 18, 14, ViewParts.T("AIRTARGETS", "Air targets"), color: K.DimTextColor);
        view.numAirElement = K.Text("Air", c, 165f, 48f, 100, 20, 14, "0", UIWidget.Pivot.Right, bold: true);
        K.Text("GroundCaption", c, -165f, 18f, 200, 18, 14, ViewParts.T("GROUNDTARGETS", "Ground targets"), color: K.DimTextColor);
        view.numGroundElement = K.Text("Ground", c, 165f, 18f, 100, 20, 14, "0", UIWidget.Pivot.Right, bold: true);
        var (bar, fill) = Bar("difficultyProgress", c, 0f, -18f, 330, 12, 14);
        view.difficultyProgress = bar;
        // Despite the field's name this is the coloured fill, not the grey back, so tinting it
        // recolours the bar itself.
        view.difficultyBackground = fill;
        var stars = K.Sprite("starts", c, -105f, -50f, 120, 24, Color.white, 14, "stars_00");
        // The "stars_" names exist in this atlas, so the sprite has to be moved to it before a
        // rating can show. Reading the property draws the atlas the first time.
        stars.atlas = CampaignPins.Stars;
        view.starts = stars;
        var run = K.KeyButton("BtnRun", c, 0f, -92f, 220, 46, K.GreenColor, 14, view.Run, ViewParts.T("OPEN", "Open").ToUpperInvariant());
        // Scales the panel about its origin rather than the card's middle, so the card seems to
        // grow out of the pin. It ignores the time scale and so plays while game time is stopped.
        var tween = panel.AddComponent<TweenScale>();
        tween.from = new Vector3(0.2f, 0.2f, 1f);
        tween.to = Vector3.one;
        tween.duration = 0.2f;
        tween.ignoreTimeScale = true;
        view.scenaryPanel = tween;
        panel.SetActive(false);

        // The first and third cards close through the manager, which thereby learns of it and must
        // hide them itself. The two given null only hide themselves on OK.
        view.WelcomePanel = Welcome(go.transform, root, "WelcomePanel", "welcome_live", "Welcome to the world campaign! Every flag is a mission somewhere on Earth.", view.WelcomeClose);
        view.WelcomePanelAcceptMission = Welcome(go.transform, root, "WelcomePanelAcceptMission", "welcome_accept",
            "Tap OPEN on the selected mission to see it, then fly it from the hangar.", null);
        view.WelcomePanelSwitchBuild = Welcome(go.transform, root, "WelcomePanelSwitchBuild", "welcome_switch",
            "You can also build your own scenarios: switch to My scenarios.", view.WelcomePanelSwitchBuildClose);
        view.WelcomePanelCreateNew = Welcome(go.transform, root, "WelcomePanelCreateNew", "welcome_create",
            "Tap NEW to place a scenario of your own on the map.", null);

        // The two state pairs need separate rows because only one pair is on screen at a time.
        // RouteLeftovers runs last, once the rows and columns wanted here are set.
        UIButtonKeysE.Row(live1.gameObject, build1.gameObject, search.gameObject, update.gameObject, back.gameObject);
        UIButtonKeysE.Column(search.gameObject, listButton.gameObject);
        UIButtonKeysE.Row(live2.gameObject, build2.gameObject);
        UIButtonKeysE.Column(back.gameObject, run.gameObject);
        UIButtonKeysE.RouteLeftovers(go, go);
        return go;
    }

    /// <summary>A bar: a grey back with a coloured fill from the left, as a slider.</summary>
    static (UISlider bar, UIWidget fill) Bar(string name, Transform parent, float x, float y, int w, int h, int depth)
    {
        var back = K.Sprite(name, parent, x, y, w, h, K.GreyColor, depth);
        // Placed at the back's left edge, -165 for a bar 330 wide, with a left pivot, so a change
        // of width moves only its right end. One depth higher, it draws over the grey.
        var fill = K.Sprite("Fill", back.transform, -w / 2f, 0f, w, h, K.GreenColor, depth + 1);
        fill.pivot = UIWidget.Pivot.Left;
        var slider = back.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = back;
        slider.foregroundWidget = fill;
        return (slider, fill);
    }

    /// <summary>A welcome card at the bottom: a short text and, when it has one, its close button.</summary>
    static GameObject Welcome(Transform view, Transform root, string name, string key, string english, Action? close)
    {
        var holder = K.Child(name, view);
        // Anchored to the bottom centre and raised by 120; the card, 150 high, therefore covers 45
        // to 195 above the screen's bottom edge.
        EdgeAnchor.Hold(holder, 0f, 0f, -1f, 120f);
        var card = K.Card("Card", holder.transform, 0f, 0f, 720, 150, 16);
        K.Text("Text", card.transform, -330f, 30f, 660, 22, 20, ViewParts.T(key, english));
        // A handler passed in replaces the hiding, it does not add to it: with close given, OK
        // leaves the holder active until that handler switches it off.
        var ok = K.KeyButton("BtnOk", card.transform, 250f, -45f, 160, 46, K.GreenColor, 20,
            close ?? (() => holder.SetActive(false)), ViewParts.T("OK", "OK").ToUpperInvariant());
        var tween = card.gameObject.AddComponent<TweenScale>();
        tween.from = new Vector3(0.6f, 0.6f, 1f);
        tween.to = Vector3.one;
        tween.duration = 0.25f;
        tween.ignoreTimeScale = true;
        // Starts hidden, so a welcome appears only when the manager activates its holder.
        holder.SetActive(false);
        _ = ok;
        _ = root;
        return holder;
    }

    // ---- "UIScenarioList" --------------------------------------------------------------------------------

    static GameObject ScenarioList(Transform views, Transform root, GameObject map)
    {
        var go = ViewParts.View("UIScenarioList", views);
        var view = go.AddComponent<ViewManagerScenarioList>();
        view.MainMap = map;
        // The ! holds because LocalRig names its quad "Map1" directly under the holder. A world
        // rig passed here would have to offer a child of that name too.
        view.Map = map.transform.Find("Map1")!.gameObject;
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("SCENARIO", "Scenario").ToUpperInvariant(), view.BackClick);

        var left = ViewParts.Group("Details", go.transform, -1f, 40f, 1f, -110f);
        var l = left;
        view.Title = K.Title("Title", l, 0f, 0f, 480, 28, 6, "");
        view.Username = K.Text("Username", l, 0f, -40f, 480, 20, 6, "", color: K.DimTextColor);
        view.Date = K.Text("Date", l, 0f, -72f, 480, 18, 6, "", color: K.DimTextColor);
        K.Text("AirCaption", l, 0f, -112f, 200, 18, 6, ViewParts.T("AIRTARGETS", "Air targets"), color: K.DimTextColor);
        view.lblAirNumber = K.Text("Air", l, 200f, -112f, 60, 20, 6, "0", bold: true);
        K.Text("GroundCaption", l, 250f, -112f, 200, 18, 6, ViewParts.T("GROUNDTARGETS", "Ground targets"), color: K.DimTextColor);
        view.lblGroundNumber = K.Text("Ground", l, 450f, -112f, 60, 20, 6, "0", bold: true);
        // Centred at 240 with a width of 480, so it runs from 0 to 480 like the title and the
        // other texts, which start at their left edge.
        var (bar, fill) = Bar("difficultyProgress", l, 240f, -146f, 480, 12, 6);
        view.difficultyProgress = bar;
        view.difficultyProgressBar = fill;

        // The rows, in a clipped scrolling panel.
        var listHolder = K.Child("ListPanel", left, 240f, -340f);
        var clip = listHolder.AddComponent<UIPanel>();
        clip.depth = 25;
        clip.clipping = UIPanel.Clipping.SoftClip;
        // Centre x and y, then width and height. At 60 per row the 330 units show five and a half
        // rows, so the cut one hints that the list scrolls.
        clip.baseClipRegion = new Vector4(0f, 0f, 440f, 330f);
        var scroll = listHolder.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Vertical;
        view.ListPanel = scroll;
        var grid = K.Child("List", listHolder.transform, 0f, 140f);
        var g = grid.AddComponent<UIGrid>();
        g.arrangement = UIGrid.Arrangement.Vertical;
        // Rows from "Menu/Panels/PanelObject" are 52 high, 58 with their selection border, so a
        // cell of 60 keeps neighbours from overlapping even when selected.
        g.cellHeight = 60f;
        g.cellWidth = 420f;
        view.List = grid.transform;

        var scale = ViewParts.Group("Scale", go.transform, 1f, -140f, -1f, 120f);
        view.ScaleText = K.Text("ScaleText", scale, 0f, 0f, 200, 18, 6, "", UIWidget.Pivot.Right, color: K.DimTextColor);

        var bottom = ViewParts.Group("Buttons", go.transform, 0f, 0f, -1f, 48f);
        var rowGo = K.Child("Row", bottom);
        // The buttons are created at 0, 0 and ButtonRow spreads them; a spacing of 170 leaves 10
        // between buttons 160 wide.
        rowGo.AddComponent<ButtonRow>().spacing = 170f;
        var r = rowGo.transform;
        UIButton B(string n, string key, string english, Action a, Color c) => K.KeyButton(n, r, 0f, 0f, 160, 54, c, 6, a, ViewParts.T(key, english).ToUpperInvariant());
        var prev = B("BtnPrev", "PREV", "Previous", view.PrevClick, K.GreyColor);
        var edit = B("BtnEdit", "EDIT", "Edit", view.EditClick, K.AccentColor);
        var upload = B("BtnUpload", "UPLOAD", "Upload", view.UploadClick, K.AccentColor);
        var remove = B("BtnRemove", "REMOVE", "Remove", view.RemoveClick, K.RedColor);
        var weather = B("BtnWeather", "WEATHER", "Weather", view.WeathersettingClick, K.GreyColor);
        var accept = B("BtnAccept", "ACCEPT", "Accept", view.AcceptClick, K.GreenColor);
        var next = B("BtnNext", "NEXT", "Next", view.NextClick, K.GreyColor);
        // Only these three are handed to the manager, so it can show or hide them by scenario; the
        // other four keep no reference there.
        view.BtnEdit = edit.gameObject;
        view.BtnUpload = upload.gameObject;
        view.BtnRemove = remove.gameObject;
        UIButtonKeysE.Row(prev.gameObject, edit.gameObject, upload.gameObject, remove.gameObject, weather.gameObject, accept.gameObject, next.gameObject);
        UIButtonKeysE.Column(back.gameObject, accept.gameObject);
        UIButtonKeysE.RouteLeftovers(go, go);
        return go;
    }

    // ---- "UICampaignList" --------------------------------------------------------------------------------

    static GameObject CampaignList(Transform views, Transform root, GameObject map)
    {
        var go = ViewParts.View("UICampaignList", views);
        var view = go.AddComponent<ViewManagerCampaignList>();
        view.MainMap = map;
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("CAMPAIGNLIST", "Campaign list").ToUpperInvariant(), view.BackClick);
        // Goes into the header's own group, found through the back button's parent, so that it
        // stays in line with that button when the screen size changes.
        var home = K.KeyButton("BtnHome", back.transform.parent!, -200f, 0f, 180, 50, K.GreyColor, 22, view.HomeClick, ViewParts.T("HOME", "Home").ToUpperInvariant());

        var left = ViewParts.Group("Column", go.transform, -1f, 250f, 0f, -20f);
        K.Card("Back", left, 0f, 0f, 440, 560, 2, new Color(0.06f, 0.08f, 0.12f, 0.88f));
        var count = K.Text("NumScenari", left, 0f, 250f, 400, 20, 6, "-", UIWidget.Pivot.Center, bold: true);
        var holder = K.Child("ListPanel", left, 0f, -20f);
        var clip = holder.AddComponent<UIPanel>();
        clip.depth = 25;
        clip.clipping = UIPanel.Clipping.SoftClip;
        // Measured about the holder at y -20, the window runs from -260 to 220 in the column,
        // leaving the count at 250 clear above it.
        clip.baseClipRegion = new Vector4(0f, 0f, 420f, 480f);
        holder.AddComponent<UIScrollView>().movement = UIScrollView.Movement.Vertical;
        // The first row is centred 50 below the clip's top edge at 240. With its selection border
        // it is 98 high and reaches 239, so the border is not cut off.
        var content = K.Child("Rows", holder.transform, 0f, 190f);
        var manager = content.AddComponent<ScenarioListManager>();
        manager.NumScenari = count;
        // Has to match the path registered two lines below, as the manager finds its row builder
        // by this text alone.
        manager.RowTemplate = "Menu/Panels/ScenarioListItem";
        view.List = manager;
        Resources.RegisterTemplate("Menu/Panels/ScenarioListItem", ListItem);
        UIButtonKeysE.Row(home.gameObject, back.gameObject);
        UIButtonKeysE.RouteLeftovers(go, go);
        return go;
    }

    static GameObject ListItem()
    {
        // One row of the campaign list. The item component is added before the widgets, since the
        // button's click handler is its Action method, and the rest of the code fills its fields.
        var root = new GameObject("ScenarioListItem");
        var item = root.AddComponent<ScenarioListItem>();
        var box = K.Sprite("Box", root.transform, 0f, 0f, 400, 90, K.GreyColor, 30);
        var button = box.gameObject.AddComponent<UIButton>();
        UICollider.AddTo(box.gameObject);
        EventDelegate.Add(button.onClick, item.Action);
        UIButtonKeysE.Ensure(box.gameObject);
        item.button = button;
        item.Normale = K.Child("Normale", root.transform);
        // Alpha 0 makes the normal state's edge invisible; the object is there as the counterpart
        // that gets swapped with Selezionato.
        K.Sprite("Edge", item.Normale.transform, 0f, 0f, 404, 94, new Color(0f, 0f, 0f, 0f), 29);
        item.Selezionato = K.Child("Selezionato", root.transform);
        // Four units larger than the box on all sides and one depth below it, so only a coloured
        // border shows when the row is selected.
        K.Sprite("Edge", item.Selezionato.transform, 0f, 0f, 408, 98, K.TitleColor, 29);
        item.Selezionato.SetActive(false);
        item.lblNumber = K.Text("Number", root.transform, -185f, 22f, 50, 22, 32, "", bold: true, color: K.TitleColor);
        item.lblTitle = K.Text("Title", root.transform, -130f, 22f, 320, 20, 32, "", bold: true);
        item.lblTitle.supportEncoding = false;
        item.lblAirTargets = K.Text("Air", root.transform, -130f, -14f, 80, 18, 32, "");
        item.lblGroundTargets = K.Text("Ground", root.transform, -60f, -14f, 80, 18, 32, "");
        item.lblScenarioStatus = K.Text("Status", root.transform, 185f, -14f, 120, 18, 32, "", UIWidget.Pivot.Right, color: K.DimTextColor);
        var stars = new List<GameObject>();
        // Runs from left to right, so Stelle[0] is the first star. The centres lie at 20, 42, 64,
        // 86 and 108, with gaps of 4 between discs 18 wide.
        for (int i = 0; i < 5; i++)
            stars.Add(K.Sprite("Star" + (i + 1), root.transform, 20f + i * 22f, -14f, 18, 18, K.TitleColor, 32, "disc").gameObject);
        item.Stelle = [.. stars];
        var diff = new List<GameObject>();
        // The three discs share one place and start visible, so the item has to leave on only the
        // one for its difficulty. Index d picks the same colour as on the map's flags.
        for (int d = 0; d < 3; d++)
            diff.Add(K.Sprite("Difficulty" + d, root.transform, 185f, 22f, 22, 22, CampaignPins.Difficulty[d], 32, "disc").gameObject);
        item.Difficulty = [.. diff];
        return root;
    }
}
