/*
 * Assembles the flight screen's widgets and scripts in code and wires them to the GUIManager.
 * Build is the entry point: it attaches the key scripts, then makes the overlay, the instruments,
 * the target camera, one HUD per view and the map pane. The instruments have to come before the
 * target camera, which draws into the frame they return. The manager is handed the waypoint
 * indicator and the map pane. Several pieces are left disabled or inactive here, to be switched on
 * during the flight.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using static Brazenwings.Content.Cockpit.CockpitKit;

namespace Brazenwings.Content.Cockpit;

/// <summary>
/// What "level1"'s flight screen shows besides the panes: the shortcut keys, the cockpit overlay
/// (crosshair, cracked glass, radar button, target marks, tutorial pointer), the instruments (dials,
/// readouts, fuel gauge, lamps (stall, missile, landing aid, threat), recording bar, radar scope, target camera), the HUD of each view and
/// the in-flight map pane.
/// </summary>
public static class CockpitScreen
{
    /// <summary>The radar scope's centre in screen fractions and its ring radius as a share of the screen height.</summary>
    public static readonly Vector2 ScopeCentre = new(0.29f, 0.155f);
    /// <summary>
    /// On a screen 720 high this is a radius of 68.4 pixels. BuildInstruments derives both the
    /// ring's size and the range scale from it, so a change here resizes the scope while its edge
    /// still stands for 6000.
    /// </summary>
    public const float ScopeRadius = 0.095f;

    /// <summary>
    /// hudViews must have the chase view first, because index 0 is the one that keeps its full
    /// size; an empty array just yields no HUD. The overlay goes under uiRoot, the map pane under
    /// uiCamera and the target camera under gui.
    /// </summary>
    public static void Build(GameObject gui, GUIManager manager, Transform uiCamera, Transform uiRoot, GameObject inGame, GameObject instruments, GameObject[] hudViews)
    {
        var pauseKey = inGame.AddComponent<PauseButtonScript>();
        pauseKey.guiManager = manager;
        // The paused object is optional. When there is one it carries its own pause script with
        // the same manager, since the first copy lives on inGame.
        if (manager.Paused is { } paused) paused.AddComponent<PauseButtonScript>().guiManager = manager;
        inGame.AddComponent<ChangeViewButtonScript>().guiManager = manager;
        inGame.AddComponent<MapButtonScript>().guiManager = manager;

        if (manager.guiButtonLaunchButton is { } launch) launch.AddComponent<UIElement_AircraftInput_Button_Launch>();

        BuildOverlay(gui, manager, uiRoot);
        BuildTargetCamera(gui.transform, BuildInstruments(instruments));
        // Chase view: the HUD in the middle of the screen; cockpit views: shrunk onto the cockpit's glass.
        for (int i = 0; i < hudViews.Length; i++)
        {
            var hud = BuildHud(hudViews[i].transform);
            if (i == 0) continue;
            hud.transform.localPosition = new Vector3(0f, 10f, 0f);
            // Scaling the root shrinks what hangs below it, offsets included: the HUD's 540 by 480
            // window comes to about 227 by 202 units.
            hud.transform.localScale = new Vector3(0.42f, 0.42f, 1f);
        }
        manager.Map = BuildMapPane(uiCamera);
    }

    // ---- Overlay ----

    static void BuildOverlay(GameObject gui, GUIManager manager, Transform uiRoot)
    {
        var canvas = Node(uiRoot, "UICanvas_Spatial");
        var shared = Node(canvas.transform, "Cockpit_Shared");
        var cockpit = shared.AddComponent<UIContent_Cockpit_Shared>();
        // The glass starts without a texture and disabled; the health element holds the two crack
        // pictures and the widget to show them in. Depth 0 keeps it below the crosshair at 20 and
        // the pointer at 30.
        var glass = Picture(shared.transform, "CrackedGlass", null, 1400, 780, default, 0, new Color(1f, 1f, 1f, 0.85f));
        var health = glass.gameObject.AddComponent<UIElement_Cockpit_Health>();
        health.m_Image = glass;
        health.m_BrokenLow = CockpitArt.Cracks(heavy: false);
        health.m_BrokenHigh = CockpitArt.Cracks(heavy: true);
        glass.enabled = false;

        // No reference to this empty node is kept, so its name and its place under Cockpit_Shared
        // are what identify it.
        Node(shared.transform, "TargetMarks");

        var cross = Picture(shared.transform, "Crosshair", CockpitArt.Crosshair, 64, 64, default, 20);
        cockpit.m_Crosshair = cross.gameObject.AddComponent<UIElement_Cockpit_Crosshair>();
        cockpit.m_Crosshair.m_Texture = cross;

        var radar = Button(shared.transform, "BtnRadar", "RADAR", CockpitArt.Button, 96, 36, new Color(0.1f, 0.35f, 0.15f, 0.85f), default, 16);
        // Button returns the UIButton, but anchoring needs the picture widget on the same object.
        // The edges count from the left and the bottom: 480 to 576 and 96 to 132, which repeats
        // the 96 by 36 passed above. Change both places together, as the collider was sized from
        // the first.
        Anchor(radar.GetComponent<UIWidget>()!, null, 0f, 480f, 0f, 576f, 0f, 96f, 0f, 132f);
        radar.gameObject.AddComponent<UIElement_Cockpit_RadarButton>();

        var pointer = Picture(shared.transform, "Indicator", null, 72, 72, default, 30);
        var indicator = pointer.gameObject.AddComponent<UIElement_Indicator>();
        indicator.m_Image = pointer;
        // Icons and offsets pair up by index: the first icon has offset 0, the other two 60. An
        // entry added to one array needs its partner in the other.
        indicator.m_IndicatorIcons = [CockpitArt.FarWaypointMark, CockpitArt.BankPointer, CockpitArt.RingPointer];
        indicator.m_IndicatorOffsets = [0f, 60f, 60f];
        manager.indicator = pointer.gameObject;

        Node(gui.transform, "TargetMarksManager").AddComponent<GUITargetMarks>();
    }

    // ---- Instruments ----

    /// <summary>The dials panel, lamps, scope and the target camera's frame; returns the frame.</summary>
    static UIWidget BuildInstruments(GameObject instruments)
    {
        var t = instruments.transform;
        var panel = Frame(t, "InstrumentPanel", 430, 200);
        // The anchors repeat the frame's size: 20 to 450 is 430 wide, and 300 to 100 below the top
        // is 200 high. Children are placed from the panel's centre, so they have to stay within
        // 215 units sideways and 100 up or down.
        Anchor(panel, null, 0f, 20f, 0f, 450f, 1f, -300f, 1f, -100f);
        var p = panel.transform;
        Picture(p, "Back", CockpitArt.White, 430, 200, default, 0, new Color(0.02f, 0.03f, 0.04f, 0.35f));

        var speedDial = Picture(p, "AirspeedDial", CockpitArt.Dial("speed", 9), 120, 120, new Vector2(-145f, 25f), 1);
        var speedNeedle = Picture(speedDial.transform, "Needle", CockpitArt.Needle, 104, 104, default, 3);
        // The needle is centred on the dial, so turning the transform handed over here turns it
        // about the dial's middle. The altimeter below works the same way.
        speedDial.gameObject.AddComponent<AnalogicSpeed>().Needle = speedNeedle.transform;
        Label(speedDial.transform, "Unit", "KTS", 14, new Vector2(0f, -26f), 60, 4, new Color(0.7f, 0.75f, 0.8f, 1f));
        var speed = Label(p, "GUISpeed", "0", 24, new Vector2(-145f, -62f), 110, 5, CockpitArt.Green);
        speed.gameObject.AddComponent<GUISpeed>();

        var altDial = Picture(p, "AltimeterDial", CockpitArt.Dial("alt", 10), 120, 120, new Vector2(-10f, 25f), 1);
        var altNeedle = Picture(altDial.transform, "Needle", CockpitArt.Needle, 104, 104, default, 3);
        altDial.gameObject.AddComponent<AnalogicAlt>().Needle = altNeedle.transform;
        Label(altDial.transform, "Unit", "ALT", 14, new Vector2(0f, -26f), 60, 4, new Color(0.7f, 0.75f, 0.8f, 1f));
        var alt = Label(p, "GUIAlt", "0", 24, new Vector2(-10f, -62f), 120, 5, CockpitArt.Green);
        alt.gameObject.AddComponent<GUIAlt>();

        var fuel = Picture(p, "GUIFuel", CockpitArt.Fuel(6), 30, 120, new Vector2(95f, 25f), 2);
        // Slot n takes CockpitArt.Fuel(n), from 0 to 6; the widget itself starts on picture 6.
        var gauge = fuel.gameObject.AddComponent<GUIFuel>();
        (gauge.Fuel0, gauge.Fuel1, gauge.Fuel2, gauge.Fuel3, gauge.Fuel4, gauge.Fuel5, gauge.Fuel6) =
            (CockpitArt.Fuel(0), CockpitArt.Fuel(1), CockpitArt.Fuel(2), CockpitArt.Fuel(3), CockpitArt.Fuel(4), CockpitArt.Fuel(5), CockpitArt.Fuel(6));
        Label(p, "FuelCaption", "FUEL", 14, new Vector2(95f, -62f), 60, 5, new Color(0.7f, 0.75f, 0.8f, 1f));

        var stall = Picture(p, "GUIStall", CockpitArt.Lamp(CockpitArt.Red), 86, 30, new Vector2(165f, 55f), 2);
        Label(stall.transform, "Text", "STALL", 16, default, 86, 4);
        stall.gameObject.AddComponent<GUIStall>();
        // This disables the lamp's picture and not GUIStall, which stays enabled on the same
        // object. The missile lamp below is set up alike.
        stall.enabled = false;
        var missile = Picture(p, "GUIMissile", CockpitArt.Lamp(CockpitArt.Amber), 86, 30, new Vector2(165f, 15f), 2);
        Label(missile.transform, "Text", "MISSILE", 16, default, 86, 4);
        missile.gameObject.AddComponent<GUIMissile>();
        missile.enabled = false;
        var distance = Label(p, "GUIDistance", "", 20, new Vector2(165f, -25f), 90, 5, CockpitArt.Amber);
        distance.gameObject.AddComponent<GUIDistance>();
        Label(p, "DistanceUnit", "NM", 12, new Vector2(165f, -48f), 60, 5, new Color(0.7f, 0.75f, 0.8f, 1f));

        // The landing-aid and threat lamps under the panel, both showing their "nothing to report" picture.
        // Short enough to stay clear of the throttle's page arrow below it.
        var lamps = Frame(t, "Lamps", 170, 74);
        // Shares the panel's left edge at 20; 170 wide, and 74 high from 364 to 290 below the top.
        Anchor(lamps, null, 0f, 20f, 0f, 190f, 1f, -364f, 1f, -290f);
        var lp = lamps.transform;
        Picture(lp, "Back", CockpitArt.White, 170, 74, default, 0, new Color(0.02f, 0.03f, 0.04f, 0.35f));
        // The slots run one ahead of the argument: Iflols0 holds Iflols(-1), the picture the
        // widget starts with, and Iflols3 holds Iflols(2). The threat lamp's slots further down
        // have no such shift.
        var iflols = Picture(lp, "GUIIflols", CockpitArt.Iflols(-1), 44, 44, new Vector2(-42f, 8f), 2).gameObject.AddComponent<GUIIflols>();
        (iflols.Iflols0, iflols.Iflols1, iflols.Iflols2, iflols.Iflols3) = (CockpitArt.Iflols(-1), CockpitArt.Iflols(0), CockpitArt.Iflols(1), CockpitArt.Iflols(2));
        Label(lp, "IflolsCaption", "GLIDE", 13, new Vector2(-42f, -27f), 80, 5, new Color(0.7f, 0.75f, 0.8f, 1f));
        var ils = Picture(lp, "GUIIls", CockpitArt.Ils(0), 44, 44, new Vector2(42f, 8f), 2).gameObject.AddComponent<GUIIls>();
        (ils.ILS0, ils.ILS1, ils.ILS2, ils.ILS3) = (CockpitArt.Ils(0), CockpitArt.Ils(1), CockpitArt.Ils(2), CockpitArt.Ils(3));
        Label(lp, "IlsCaption", "THREAT", 13, new Vector2(42f, -27f), 80, 5, new Color(0.7f, 0.75f, 0.8f, 1f));

        // The recording bar, shown by the reconnaissance step while the aircraft records.
        var rec = Frame(t, "GUITimeRec", 24, 160);
        // Stands 36 units in from the right edge and reaches 80 above and below the middle, giving
        // 24 by 160.
        Anchor(rec, null, 1f, -60f, 1f, -36f, 0.5f, -80f, 0.5f, 80f);
        Picture(rec.transform, "Frame", CockpitArt.White, 24, 160, default, 1, new Color(0f, 0f, 0f, 0.5f));
        // The bar is 6 units smaller than its frame both ways. Its bottom lies at -77, 3 above the
        // frame's at -80, and the pivot is that same edge, so scaling the transform given to
        // GUITimeRec stretches the bar upward.
        var bar = Picture(rec.transform, "Bar", CockpitArt.White, 18, 154, new Vector2(0f, -77f), 2, CockpitArt.Red);
        bar.pivot = UIWidget.Pivot.Bottom;
        var timeRec = rec.gameObject.AddComponent<GUITimeRec>();
        timeRec.RecordingBar = bar.transform;
        timeRec.enabled = false;
        // This has to follow the last Picture call, because it reaches just the widgets that exist
        // by now, the frame's own among them. The object stays active, so showing the bar means
        // enabling components.
        foreach (var w in rec.GetComponentsInChildren<UIWidget>(true)) w.enabled = false;

        // The scope draws itself in immediate mode at its position in screen fractions.
        var scope = Node(t, "GUIRadar");
        // Fractions of the screen go into localPosition here, not UI units: 0.29 stands for 29
        // percent of the width.
        scope.transform.localPosition = new Vector3(ScopeCentre.x, ScopeCentre.y, 0f);
        var r = scope.AddComponent<GUIRadar>();
        r.ScopeTexture = CockpitArt.Scope;
        r.PointTexture = CockpitArt.Blip;
        r.WayPointTexture = CockpitArt.RingPointer;
        r.MissileTexture = CockpitArt.MissileBlip;
        // Both fields take one value, so the ring has the same size whichever of them is read.
        r.RadarRadius = r.RadarRadiusTablet = ScopeRadius;
        // Range per pixel on a screen 720 high: 6000 / 68.4 is about 87.7. A contact 3000 away
        // then lies 34.2 pixels from the centre, halfway to the ring.
        r.ScaleFactor = 6000f / (ScopeRadius * 720f);

        // The object's name is StateManager's constant, so the two can't drift apart as they could
        // with a literal.
        var label = Label(t, StateManager.TargetLabelName, "", 18, default, 240, 6, CockpitArt.Amber);
        // Gives 240 by 26, the size Label has already set (18 plus 8).
        Anchor(label, null, 0f, 300f, 0f, 540f, 0f, 205f, 0f, 231f);
        label.gameObject.AddComponent<GUILabelTarget>();

        var frame = Frame(t, "TargetView", 290, 166);
        // Hangs from the top right corner: 330 to 40 in from the right, 410 to 244 below the top,
        // so 290 by 166. The target camera uses this widget as its inset, so its picture moves
        // with these anchors.
        Anchor(frame, null, 1f, -330f, 1f, -40f, 1f, -410f, 1f, -244f);
        // An outline only: the missile camera's picture shows through the middle.
        var edge = new Color(0.35f, 1f, 0.45f, 0.6f);
        // The strips are 4 thick and lie inside the frame: 83 less 2 gives 81, and 145 less 2
        // gives 143. The side strips are 158 high, 166 less the two horizontal ones, so the
        // translucent colour doesn't double up in the corners.
        Picture(frame.transform, "BorderTop", CockpitArt.White, 290, 4, new Vector2(0f, 81f), 1, edge);
        Picture(frame.transform, "BorderBottom", CockpitArt.White, 290, 4, new Vector2(0f, -81f), 1, edge);
        Picture(frame.transform, "BorderLeft", CockpitArt.White, 4, 158, new Vector2(-143f, 0f), 1, edge);
        Picture(frame.transform, "BorderRight", CockpitArt.White, 4, 158, new Vector2(143f, 0f), 1, edge);
        frame.gameObject.AddComponent<GUITargetView>().enabled = false;
        foreach (var w in frame.GetComponentsInChildren<UIWidget>(true)) w.enabled = false;
        return frame;
    }

    /// <summary>
    /// The zoomed target camera, drawing into the frame's inside. It sits under the GUI object, where the level and
    /// the reconnaissance step switch it, and out of the camera group so the hub's zoom leaves its field of view alone.
    /// </summary>
    public static void BuildTargetCamera(Transform gui, UIWidget inset)
    {
        var go = new GameObject("TargetCamera");
        go.transform.SetParent(gui, false);
        var cam = go.AddComponent<Camera>();
        // Cameras draw in rising order of depth, so this picture lands on top of those from
        // cameras below 5.
        cam.depth = 5f;
        // Six degrees make the zoom: at a distance of 5000 the picture takes in a height of about
        // 524.
        cam.fieldOfView = 6f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 20000f;
        // It rides inside the player's aircraft: its own airframe, cockpit interior and the map layer stay out.
        cam.cullingMask = ~((1 << Aircraft.AircraftTemplates.AircraftLayer) | (1 << CockpitInteriorView.InteriorLayer) | (1 << InFlightMap.MapLayer));
        // The camera and, further down, GUITargetCamera both start disabled, so switching the view
        // on concerns the two of them.
        cam.enabled = false;
        // A seeker's television picture: in grey levels it reads as the camera's, not as a window onto the world.
        go.AddComponent<GrayscaleEffect>();
        var view = go.AddComponent<GUITargetCamera>();
        view.Inset = inset;
        view.enabled = false;
    }

    // ---- HUD ----

    /// <summary>The green head-up display: horizon and pitch ladder, bank scale, heading, speed and altitude boxes, sight and flight-path marker.</summary>
    static GameObject BuildHud(Transform view)
    {
        var hud = Node(view, "HUD");
        var camHud = Node(hud.transform, "CameraHud");
        camHud.AddComponent<CameraHud>();
        var ladder = Picture(camHud.transform, "PitchLadder", CockpitArt.PitchLadder, 256, 1024, default, 1, new Color(1f, 1f, 1f, 0.85f));
        ladder.gameObject.AddComponent<HudPitchLadder>();
        var clip = hud.AddComponent<UIPanel>();
        clip.clipping = UIPanel.Clipping.SoftClip;
        // Centre x and y, then width and height: the HUD shows from -270 to 270 across and from
        // -200 to 280 upward. The pitch ladder, 1024 high, is cut to this window, and a piece
        // placed outside it would not be seen. The sight, the flight-path marker and the tapes
        // share its centre height of 40.
        clip.baseClipRegion = new Vector4(0f, 40f, 540f, 480f);
        clip.depth = 2;

        var bankRoot = Node(hud.transform, "Bank", new Vector2(0f, -140f));
        Picture(bankRoot.transform, "Arc", CockpitArt.BankArc, 256, 140, new Vector2(0f, 54f), 2, new Color(1f, 1f, 1f, 0.9f));
        // The pointer sits 98 units above this node, which carries BankScale. Turning the node
        // swings the pointer along a circle; turning the pointer itself would just spin it on the
        // spot.
        var pointerPivot = Node(bankRoot.transform, "BankScale");
        pointerPivot.AddComponent<BankScale>();
        Picture(pointerPivot.transform, "Pointer", CockpitArt.BankPointer, 20, 16, new Vector2(0f, 98f), 3);

        var heading = Node(hud.transform, "Heading", new Vector2(0f, 215f));
        var scale = Picture(heading.transform, "Scale", CockpitArt.HeadingScale, 300, 20, default, 2);
        // Shows 300/512 of the strip, about 0.586 of its width. The 300 is the widget's width from
        // the line above; if just one of them changes, the marks are stretched or squeezed.
        scale.uvRect = new Rect(0f, 0f, 300f / 512f, 1f);
        Picture(heading.transform, "Index", CockpitArt.BankPointer, 14, 10, new Vector2(0f, -14f), 3);
        var headingText = Label(heading.transform, "Value", "000", 20, new Vector2(0f, 24f), 80, 4, CockpitArt.Green);
        var speedBox = Label(hud.transform, "SpeedBox", "0", 24, new Vector2(-190f, 40f), 90, 4, CockpitArt.Green);
        var altBox = Label(hud.transform, "AltBox", "0", 24, new Vector2(190f, 40f), 110, 4, CockpitArt.Green);
        Picture(hud.transform, "SpeedTape", CockpitArt.Tape, 24, 200, new Vector2(-140f, 40f), 2);
        var altTape = Picture(hud.transform, "AltTape", CockpitArt.Tape, 24, 200, new Vector2(130f, 40f), 2);
        // A negative x scale mirrors the tape, so one picture serves both sides of the HUD.
        altTape.transform.localScale = new Vector3(-1f, 1f, 1f);
        // One script on the HUD's root holds the three labels and the heading strip, unlike the
        // instrument panel, where each readout has a script of its own.
        var readouts = hud.AddComponent<HudReadouts>();
        readouts.Heading = headingText;
        readouts.Speed = speedBox;
        readouts.Altitude = altBox;
        readouts.HeadingScale = scale;

        // The heading scope: turns toward the waypoint and shows it within 8 km.
        var scope = Node(hud.transform, "HeadingScope", new Vector2(0f, -150f));
        Picture(scope.transform, "Ring", CockpitArt.WaypointMark, 70, 70, default, 2, new Color(0.35f, 1f, 0.45f, 0.8f));
        var radarHeading = scope.AddComponent<GUIRadarHeading>();
        // The mark sits 40 units above the centre, just outside the ring's radius of 35. It is
        // handed over as a transform, like the target blip and the missiles' parent, which starts
        // empty.
        radarHeading.Heading = Picture(scope.transform, "Heading", CockpitArt.BankPointer, 16, 12, new Vector2(0f, 40f), 3).transform;
        radarHeading.Target = Picture(scope.transform, "Target", CockpitArt.Blip, 10, 10, default, 3).transform;
        radarHeading.Missiles = Node(scope.transform, "Missiles").transform;
        // 250 units of range to one UI unit: a waypoint 8000 away falls 32 from the centre, just
        // inside the ring's 35.
        radarHeading.Factor = 8000f / 32f;

        var sight = Picture(hud.transform, "Sight", CockpitArt.Sight, 44, 44, new Vector2(0f, 40f), 3);
        // The sight and the flight-path marker run the same script and start at the same point;
        // Kind tells them apart.
        sight.gameObject.AddComponent<HudMarker>().Kind = HudMarker.Mode.Nose;
        var fpm = Picture(hud.transform, "FlightPath", CockpitArt.FlightPath, 48, 30, new Vector2(0f, 40f), 3);
        fpm.gameObject.AddComponent<HudMarker>().Kind = HudMarker.Mode.FlightPath;
        return hud;
    }

    // ---- Map pane ----

    static GameObject BuildMapPane(Transform parent)
    {
        // Keep this ahead of BuildRig and RowTemplate, which draw on InFlightMap after the
        // registration.
        InFlightMap.Register();
        var pane = Node(parent, "Map");
        var view = pane.AddComponent<ViewManagerMapInGame>();
        // The world map fills the screen under the pane's widgets; drags and taps off the widgets reach it.
        view.Map = InFlightMap.BuildRig(pane.transform);
        view.RowTemplate = InFlightMap.RowTemplate;
        var bar = new Color(0.04f, 0.09f, 0.14f, 0.8f);
        // The collider keeps touches on the bar from reaching the map beneath. The bar spans y 308
        // to 384, and the side panel's background begins right under it at 306.
        Picture(pane.transform, "TopBar", CockpitArt.White, 2000, 76, new Vector2(0f, 346f), 1, bar).gameObject.AddComponent<UICollider>();
        view.LblTitle = Label(pane.transform, "LblTitle", "", 22, new Vector2(120f, 360f), 800, 5);
        view.LblSubtitle = Label(pane.transform, "LblSubtitle", "", 18, new Vector2(120f, 332f), 800, 5);

        // The side panel: the cockpit picture (top), the objectives and the status text; it slides out to the left.
        var side = Node(pane.transform, "PanelCamera", new Vector2(-533f, 0f));
        // Covers x -683 to -383 in the pane and, like the top bar, holds touches back from the
        // map.
        Picture(side.transform, "Background", CockpitArt.White, 300, 690, new Vector2(0f, -39f), 1, bar).gameObject.AddComponent<UICollider>();
        var holder = Node(side.transform, "CameraHolder", new Vector2(137f, 0f));
        var panel = side.AddComponent<OpenClosePanelCamera>();
        panel.CameraHolder = holder.transform;
        panel.OffsetX = 0.23f;
        // This is a bit mask, so the layer's index has to be shifted; the bare index would pick
        // other layers.
        panel.HiddenLayers = 1 << InFlightMap.MapLayer;
        Label(side.transform, "LblCockpit", "COCKPIT", 16, new Vector2(0f, 140f), 280, 5, CockpitArt.Cyan);
        var list = Node(side.transform, "List", new Vector2(0f, 100f));
        var grid = list.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        // The list starts at y 100 and the status text's box at -180. Seven rows of 38 take 266 of
        // the 280 units between them; an eighth would run into the text.
        grid.cellHeight = 38f;
        grid.cellWidth = 280f;
        grid.pivot = UIWidget.Pivot.Top;
        view.List = list;
        view.LblText = Label(side.transform, "LblText", "", 20, new Vector2(0f, -250f), 260, 5, CockpitArt.Green);
        // Label sized this box for a single line, 28 high; the status text needs room for several.
        view.LblText.height = 140;
        // The button hangs on the pane and not on the side panel, so it stays in reach when the
        // panel slides away. Its left edge at -382 just clears the panel's right edge at -383.
        var toggle = Button(pane.transform, "BtnPanel", "<>", CockpitArt.Button, 44, 44, new Color(0.18f, 0.42f, 0.8f, 0.9f), new Vector2(-360f, 280f), 18);
        toggle.onClick.Add(new EventDelegate(panel.toggleClick));

        var scale = Picture(pane.transform, "Scale", CockpitArt.White, 110, 4, new Vector2(520f, -300f), 3, Color.white);
        view.Scale = scale;
        view.ScaleText = Label(pane.transform, "ScaleText", "", 18, new Vector2(520f, -282f), 200, 5);

        var sliderBack = Picture(pane.transform, "TimeSlider", CockpitArt.White, 360, 28, new Vector2(120f, -300f), 2, new Color(0.25f, 0.3f, 0.35f, 1f));
        sliderBack.gameObject.AddComponent<UICollider>();
        // -180 is the left end of the 360-wide track and the pivot is Left, so the fill grows to
        // the right from there.
        var fill = Picture(sliderBack.transform, "Fill", CockpitArt.White, 360, 28, new Vector2(-180f, 0f), 3, CockpitArt.Green);
        fill.pivot = UIWidget.Pivot.Left;
        var slider = sliderBack.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = sliderBack;
        slider.foregroundWidget = fill;
        // The view and the TimeAcceleratorSliderScript attached below hold this same slider, so
        // both work on one value.
        view.TimeSlider = slider;
        Label(pane.transform, "LblTime", "TIME x1 .. x6", 18, new Vector2(120f, -270f), 300, 5);

        var resume = Button(pane.transform, "BtnBack", "BACK", CockpitArt.Button, 200, 56, new Color(0.18f, 0.42f, 0.8f, 0.9f), new Vector2(120f, -345f), 24);
        resume.onClick.Add(new EventDelegate(view.ResumeClick));
        var centre = Button(pane.transform, "BtnCenter", "CENTER", CockpitArt.Button, 160, 50, new Color(0.18f, 0.42f, 0.8f, 0.9f), new Vector2(-180f, -330f));
        centre.onClick.Add(new EventDelegate(view.CentermapClick));
        var refuel = Button(pane.transform, "BtnRefuel", "REFUEL", CockpitArt.Button, 160, 50, new Color(0.18f, 0.42f, 0.8f, 0.9f), new Vector2(420f, -330f));
        refuel.onClick.Add(new EventDelegate(view.RefuelClick));

        // These scripts get the same view that the buttons above call, so both routes end at one
        // object. They sit on the pane and are therefore inactive along with it.
        pane.AddComponent<MapBackButtonScript>().viewManagerMapInGame = view;
        pane.AddComponent<CenterMapButtonScript>().viewManagerMapInGame = view;
        pane.AddComponent<RefuelButtonScript>().viewManagerMapInGame = view;
        pane.AddComponent<TimeAcceleratorSliderScript>().slider = slider;
        // Hidden last, once the references are set. Build puts the returned pane in manager.Map,
        // and the map shows when that object is activated.
        pane.SetActive(false);
        return pane;
    }
}
