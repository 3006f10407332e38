/*
 * Builds the cockpit's on-screen controls and marks in code and hands their builders to Resources
 * under fixed paths, so Register must run before one of those paths is loaded. A builder creates a
 * detached root, hangs widgets under it with the CockpitKit helpers, then stores them and their
 * CockpitArt textures in the fields of the game component that drives them. The builders keep no
 * state between calls. For the main panel the flag given at registration picks the full or the
 * simplified layout; both come from one method, so a change to shared controls reaches both.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using static Brazenwings.Content.Cockpit.CockpitKit;

namespace Brazenwings.Content.Cockpit;

/// <summary>
/// The control panel templates (full and simplified), the aircraft's own extra controls and the
/// target and missile marks. UI units: the flight screen is 768 high; the panel fills it and its
/// controls sit along the bottom edge.
/// </summary>
public static class ControlPanelTemplates
{
    /// <summary>
    /// These paths are lookup keys as well as registration names. The aircraft-specific controls
    /// have no constants, and their paths are spelled out in Register.
    /// </summary>
    public const string Full = "Aircrafts/Shared/GUI/New_Controls";
    public const string Simple = "Aircrafts/Shared/GUI/New_Controls_Simple";
    public const string TargetMark = "Aircrafts/Shared/TargetMark";
    public const string MissileMark = "Aircrafts/Shared/MissileMark";

    /// <summary>
    /// Blue marks the buttons for changing page, flares and weapon; red is kept for FIRE so that it
    /// stands out.
    /// </summary>
    static readonly Color ButtonBlue = new(0.18f, 0.42f, 0.8f, 0.85f);
    static readonly Color FireRed = new(0.8f, 0.2f, 0.15f, 0.9f);

    public static void Register()
    {
        // Both panel paths share one builder, and only the captured flag tells them apart.
        Resources.RegisterTemplate(Full, () => BuildPanel(full: true));
        Resources.RegisterTemplate(Simple, () => BuildPanel(full: false));
        Resources.RegisterTemplate("Aircrafts/F14/F14_Controls", () => BuildWings());
        // One generic builder serves both vertical-flight aircraft. The type argument decides
        // which component lands on the root, and the name only labels the object.
        Resources.RegisterTemplate("Aircrafts/F35/F35_Controls", () => BuildVertical<UIContent_AircraftInput_CustomControls_F35>("F35_Controls"));
        Resources.RegisterTemplate("Aircrafts/HAR/HAR_Controls", () => BuildVertical<UIContent_AircraftInput_CustomControls_HAR>("HAR_Controls"));
        Resources.RegisterTemplate(TargetMark, BuildTargetMark);
        Resources.RegisterTemplate(MissileMark, BuildMissileMark);
    }

    /// <summary>
    /// The simplified panel has no flaps slider and no brake lever: in that mode the hub ties the flaps
    /// to the gear and the air brake to the throttle, and a slider would undo that every frame.
    /// </summary>
    static GameObject BuildPanel(bool full)
    {
        var rootWidget = Frame(null, full ? "New_Controls" : "New_Controls_Simple", 1024, 768);
        var root = rootWidget.gameObject;
        // Anchor takes its pairs in the order left, right, bottom, top, each a fraction of the
        // target plus an offset in units. Here the root spans the full width and height, which
        // overrides the 1024 by 768 start size on other aspect ratios.
        Anchor(rootWidget, null, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f);
        var panel = root.AddComponent<UIContent_AircraftInput>();

        var flight = Frame(root.transform, "FlightPanel", 1024, 768);
        Anchor(flight, root.transform, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f);
        var weapons = Frame(root.transform, "WeaponsPanel", 1024, 768);
        // Fractions 1 to 2 put the weapons page exactly one panel width to the right of the flight
        // page, so the two never overlap whatever the screen width.
        Anchor(weapons, root.transform, 1f, 0f, 2f, 0f, 0f, 0f, 1f, 0f);
        panel.m_FlightPanel = flight.gameObject;
        panel.m_WeaponsPanel = weapons.gameObject;

        // Flight page: throttle (and flaps) on the left, the gear group (and brake lever) on the right,
        // each on a dark backing that stays legible over a bright sea while the controls rest faded.
        var leftBack = Picture(flight.transform, "LeftBacking", CockpitArt.Button, 10, 10, default, 0, new Color(0.02f, 0.04f, 0.06f, 0.35f));
        // The right edge leaves 30 units beyond the last slider: the throttle ends at 84, giving
        // 114, and the flaps end at 170, giving 200. Move a slider and this number must follow.
        Anchor(leftBack, flight.transform, 0f, 20f, 0f, full ? 200f : 114f, 0f, 20f, 0f, 300f);
        var rightBack = Picture(flight.transform, "RightBacking", CockpitArt.Button, 10, 10, default, 0, new Color(0.02f, 0.04f, 0.06f, 0.35f));
        // Without the brake lever only the gear button needs backing, so the simplified panel
        // stops at 180 instead of 300.
        Anchor(rightBack, flight.transform, 1f, full ? -300f : -290f, 1f, -20f, 0f, 20f, 0f, full ? 300f : 180f);
        var throttle = VerticalSlider(flight.transform, "Throttle", "THR", 34, 230, CockpitArt.Green);
        // The offsets repeat the size passed to VerticalSlider: 84 - 50 = 34 wide and 270 - 40 =
        // 230 high. Change both together, or the anchored background no longer matches the size
        // the slider was built with.
        Anchor(throttle.backgroundWidget!, flight.transform, 0f, 50f, 0f, 84f, 0f, 40f, 0f, 270f);
        throttle.gameObject.AddComponent<UIElement_AircraftInput_Slider_Throttle>().m_Slider = throttle;
        if (full)
        {
            var flaps = VerticalSlider(flight.transform, "Flaps", "FLAPS", 30, 170, CockpitArt.Cyan);
            // Five steps make the flaps lever move between fixed settings, while the throttle
            // above is left without a step count.
            flaps.numberOfSteps = 5;
            Anchor(flaps.backgroundWidget!, flight.transform, 0f, 140f, 0f, 170f, 0f, 40f, 0f, 210f);
            flaps.gameObject.AddComponent<UIElement_AircraftInput_Slider_Flaps>().m_Slider = flaps;
        }

        var gearWidget = Frame(flight.transform, "GearGroup", 240, 230);
        // The group is 240 by 230 units, the same as its Frame. Its children are placed relative
        // to it, so moving this anchor carries the gear button and the brake lever along.
        Anchor(gearWidget, flight.transform, 1f, -280f, 1f, -40f, 0f, 40f, 0f, 270f);
        var gear = gearWidget.gameObject.AddComponent<UIElement_AircraftInput_Gear>();
        var gearButton = Button(gearWidget.transform, "BtnGear", "", CockpitArt.Button, 110, 110, Color.white, new Vector2(-60f, -55f));
        gear.m_GearButton = gearButton;
        gear.m_GearBackground = gearButton.GetComponent<UITexture>();
        gear.m_BackgroundUpTexture = CockpitArt.GearBackground(false);
        gear.m_BackgroundDownTexture = CockpitArt.GearBackground(true);
        // The state picture is a child of the button, so it moves with it, and it starts on
        // texture 0. The gear component holds all three state textures.
        gear.m_GearStateImage = Picture(gearButton.transform, "GearState", CockpitArt.Gear(0), 84, 84, new Vector2(0f, 6f), 4);
        gear.m_Gear0Texture = CockpitArt.Gear(0);
        gear.m_Gear1Texture = CockpitArt.Gear(1);
        gear.m_Gear2Texture = CockpitArt.Gear(2);
        Label(gearButton.transform, "Caption", "GEAR", 16, new Vector2(0f, -44f), 100, 6);
        if (full)
        {
            var brake = VerticalSlider(gearWidget.transform, "Brakes", "BRAKE", 30, 170, CockpitArt.Amber);
            brake.transform.localPosition = new Vector3(70f, -20f, 0f);
            // The UIButton has to be added before the lookup below that fills m_BrakesButton. In
            // the simplified panel this block is skipped and that field stays unset, so code using
            // it must allow for null.
            brake.gameObject.AddComponent<UIButton>();
            var brakes = brake.gameObject.AddComponent<UIElement_AircraftInput_Slider_Brakes>();
            brakes.m_Slider = brake;
            // The slider starts at its upper end, and its Brakes component is already attached and
            // linked when the value is set.
            brake.value = 1f;
            gear.m_BrakesButton = brake.GetComponent<UIButton>();
        }

        var toWeapons = Button(flight.transform, "BtnWeapons", "WEAPONS >", CockpitArt.Button, 190, 52, ButtonBlue);
        // Same slot as the FLIGHT button on the other page, 190 wide about the centre and 30 to 82
        // high, so the page switch stays in one place.
        Anchor(toWeapons.GetComponent<UIWidget>()!, flight.transform, 0.5f, -95f, 0.5f, 95f, 0f, 30f, 0f, 82f);
        panel.m_SwitchToWeaponsButton = toWeapons;

        // Weapons page: fire, flares and weapon change on the right, the current weapon in the middle.
        var fire = Button(weapons.transform, "BtnFire", "FIRE", CockpitArt.RoundButton, 170, 170, FireRed, default, 28);
        // The fire button fills 170 by 170 units in the corner. Flares and weapon change end at
        // -250, leaving a 30 unit gap to its left edge at -220.
        Anchor(fire.GetComponent<UIWidget>()!, weapons.transform, 1f, -220f, 1f, -50f, 0f, 40f, 0f, 210f);
        fire.gameObject.AddComponent<UIElement_AircraftInput_Button_Shoot>().m_Button = fire;
        var flare = Button(weapons.transform, "BtnFlares", "FLARES", CockpitArt.Button, 130, 60, ButtonBlue);
        Anchor(flare.GetComponent<UIWidget>()!, weapons.transform, 1f, -380f, 1f, -250f, 0f, 40f, 0f, 100f);
        flare.gameObject.AddComponent<UIElement_AircraftInput_Button_Flares>().m_Button = flare;
        var change = Button(weapons.transform, "BtnChangeWeapon", "WEAPON", CockpitArt.Button, 130, 60, ButtonBlue);
        // Stacked above the flares button in the same column: flares end at 100 and this starts at
        // 120, leaving 20 units between two touch targets.
        Anchor(change.GetComponent<UIWidget>()!, weapons.transform, 1f, -380f, 1f, -250f, 0f, 120f, 0f, 180f);
        change.gameObject.AddComponent<UIElement_AircraftInput_Button_ChangeWeapons>().m_Button = change;

        var current = Frame(weapons.transform, "CurrentWeapon", 240, 90);
        Anchor(current, weapons.transform, 0.5f, -120f, 0.5f, 120f, 0f, 100f, 0f, 190f);
        var display = current.gameObject.AddComponent<UIElement_AircraftInput_CurrentWeapon>();
        // Works as a coloured rim: it is 240 by 90 and lies behind the 236 by 86 backing, so 2
        // units show on every side. Its alpha starts at 0, so no rim is seen until the display
        // gives it a colour.
        display.m_WeaponType = Picture(current.transform, "Type", CockpitArt.White, 240, 90, default, 1, new Color(0f, 0f, 0f, 0f));
        Picture(current.transform, "Back", CockpitArt.White, 236, 86, default, 2, CockpitArt.Panel);
        // Picture and labels start empty because the display component fills them; their higher
        // depths keep them in front of the backing.
        display.m_WeaponTexture = Picture(current.transform, "Picture", null, 80, 40, new Vector2(-70f, 0f), 3);
        display.m_NameLabel = Label(current.transform, "Name", "", 24, new Vector2(30f, 16f), 150, 5, CockpitArt.Green);
        display.m_AmmoLabel = Label(current.transform, "Ammo", "", 22, new Vector2(30f, -18f), 150, 5);
        display.m_AirWeaponColor = new Color(0.3f, 0.6f, 1f, 0.9f);
        display.m_GroundWeaponColor = new Color(1f, 0.6f, 0.2f, 0.9f);

        var toFlight = Button(weapons.transform, "BtnFlight", "< FLIGHT", CockpitArt.Button, 190, 52, ButtonBlue);
        Anchor(toFlight.GetComponent<UIWidget>()!, weapons.transform, 0.5f, -95f, 0.5f, 95f, 0f, 30f, 0f, 82f);
        panel.m_SwitchToFlightButton = toFlight;

        return root;
    }

    /// <summary>
    /// Builds the wing control as a single button whose texture shows the wing position; the
    /// component receives both textures to choose from.
    /// </summary>
    static GameObject BuildWings()
    {
        var w = Frame(null, "F14_Controls", 200, 258);
        var controls = w.gameObject.AddComponent<UIContent_AircraftInput_CustomControls_F14>();
        var button = Button(w.transform, "BtnWings", "", CockpitArt.Button, 120, 120, Color.white, new Vector2(0f, -30f));
        controls.m_Button = button;
        controls.m_BackgroundImage = button.GetComponent<UITexture>();
        // On means wings spread and off means wings swept. Swapping the two would make the button
        // show the opposite position.
        controls.m_OnBackgroundImage = CockpitArt.Wings(swept: false);
        controls.m_OffBackgroundImage = CockpitArt.Wings(swept: true);
        Label(button.transform, "Caption", "WINGS", 16, new Vector2(0f, -74f), 120, 6);
        return w.gameObject;
    }

    /// <summary>
    /// The constraint lets this method fill m_Button and the image fields for any component derived
    /// from the F35 one, which is why the HAR control needs no builder of its own.
    /// </summary>
    static GameObject BuildVertical<T>(string name) where T : UIContent_AircraftInput_CustomControls_F35
    {
        var w = Frame(null, name, 200, 200);
        var controls = w.gameObject.AddComponent<T>();
        var button = Button(w.transform, "BtnVertical", "", CockpitArt.Button, 110, 110, Color.white, new Vector2(-20f, 0f));
        controls.m_Button = button;
        controls.m_BackgroundImage = button.GetComponent<UITexture>();
        controls.m_OnBackgroundImage = CockpitArt.Vertical(true);
        controls.m_OffBackgroundImage = CockpitArt.Vertical(false);
        Label(button.transform, "Caption", "VTOL", 16, new Vector2(0f, -70f), 110, 6);
        return w.gameObject;
    }

    /// <summary>
    /// Builds one target mark from three stacked pictures and two labels. The pictures start
    /// without a texture; the component holds the set of textures and colours to use on them.
    /// </summary>
    static GameObject BuildTargetMark()
    {
        var root = Node(null, "TargetMark");
        var mark = root.AddComponent<UIElement_Cockpit_TargetMark>();
        mark.m_MarkImage = Picture(root.transform, "Mark", null, 44, 44, default, 10);
        // Drawn at depth 9, behind the mark at 10, and larger than it (60 against 44), so it
        // frames the mark instead of covering it. The acquired picture lies in front at 11.
        mark.m_WaypointImage = Picture(root.transform, "Waypoint", null, 60, 60, default, 9);
        mark.m_TargetAcquiredImage = Picture(root.transform, "Acquired", null, 64, 64, default, 11);
        mark.m_TargetIDLabel = Label(root.transform, "ID", "", 16, new Vector2(0f, 36f), 160, 12);
        mark.m_TargetDistanceLabel = Label(root.transform, "Distance", "", 16, new Vector2(0f, -36f), 120, 12);
        mark.m_CurrentMarkTexture = CockpitArt.FarWaypointMark;
        mark.m_AirMarkTexture = CockpitArt.AirMark;
        mark.m_GroundMarkTexture = CockpitArt.GroundMark;
        // Air and ground targets share one waypoint texture, and likewise one acquired texture,
        // but the component has a field for each, so both must be set.
        mark.m_WaypointAirMarkTexture = mark.m_WaypointGroundMarkTexture = CockpitArt.WaypointMark;
        mark.m_TargetAcquiredAirMarkTexture = mark.m_TargetAcquiredGroundMarkTexture = CockpitArt.AcquiredMark;
        mark.m_TargetCurrentColor = CockpitArt.Amber;
        mark.m_TargetAirColor = new Color(1f, 0.45f, 0.4f, 1f);
        mark.m_TargetGroundColor = new Color(1f, 0.85f, 0.4f, 1f);
        return root;
    }

    /// <summary>
    /// The mark is a lone blip with no component of its own, so whatever creates it also has to
    /// move it and remove it.
    /// </summary>
    static GameObject BuildMissileMark()
    {
        var root = Node(null, "MissileMark");
        Picture(root.transform, "Blip", CockpitArt.MissileBlip, 10, 10, default, 12);
        return root;
    }
}
