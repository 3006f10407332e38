/*
 * Fills one list row from a scenario object and passes its clicks on to the active view. Load has
 * to run first: it stores the id that the click handlers later send, then chooses text, icon and
 * colour through Set and setColor. The same row serves two views, so Load and centerClick both
 * branch on whether the view is UIBuilder. The row changes no scenario data itself; in the
 * builder, SubviewBuilder2 receives the broadcast messages and does that work.
 */
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// One row of a scenario-object list, in the builder and in the scenario list. The row's object is named
/// "{order:000}{id}", so the list finds a row by the id stored after the three-digit order.
/// </summary>
public class PanelObject : MonoBehaviour
{
    public enum typeColor { AIR = 0, GROUND = 1, BASEGROUND = 2, BASEAIR = 3 }

    public GameObject? SpriteSel;
    public UISprite? SpriteIcon;
    public UILabel? Label;
    public Color groundColor = new(0.55f, 0.2f, 0.18f, 1f);
    public Color airColor = new(0.6f, 0.15f, 0.3f, 1f);
    public Color baseGroundColor = new(0.15f, 0.3f, 0.55f, 1f);
    public Color baseAirColor = new(0.2f, 0.4f, 0.6f, 1f);
    public UIWidget? box;
    public string scenarioObjectID = "";
    public string scenarioObjectType = "";
    public int order;

    /// <summary>Builder and list icons of each enemy code, and whether it flies.</summary>
    public static readonly IReadOnlyDictionary<string, (string builder, string list, bool air)> Codes = new Dictionary<string, (string, string, bool)>
    {
        // Load takes the first icon in the builder and the second in the scenario list, and the
        // flag picks airColor or groundColor. Only SAM has two different icons.
        ["STI"] = ("icon_sam", "icon_sam", false),
        ["OIL"] = ("icon_oil", "icon_oil", false),
        ["ECA"] = ("icon_enemy_carrier", "icon_enemy_carrier", false),
        ["SHP"] = ("icon_ship_medium", "icon_ship_medium", false),
        ["SAM"] = ("icon_sam_big", "icon_sam", false),
        ["TNK"] = ("icon_tanks", "icon_tanks", false),
        ["GUN"] = ("icon_gun", "icon_gun", false),
        ["RDR"] = ("icon_radar", "icon_radar", false),
        ["PLT"] = ("icon_platform_oil", "icon_platform_oil", false),
        ["M29"] = ("icon_zar29_armato", "icon_zar29_armato", true),
        ["CHP"] = ("icon_chp", "icon_chp", true),
        ["F18"] = ("icon_f18_armato", "icon_f18_armato", true),
        ["F16"] = ("icon_f16_armato", "icon_f16_armato", true),
    };

    /// <summary>The row name for an object: its order in three digits, then its id.</summary>
    public static string RowName(int order, string id) => string.Format(CultureInfo.InvariantCulture, "{0:000}{1}", order, id);

    public void Load(string ID, string ResourceName, int Order, bool First, bool _takeoffLand)
    {
        scenarioObjectID = ID;
        scenarioObjectType = ResourceName;
        order = Order;
        // Order 7 with id SAM1 gives 007SAM1; order 1000 takes four digits and pushes the id along
        // by one.
        gameObject.name = RowName(Order, ID);
        bool builder = ViewMaster.ActiveViewManagerName == "UIBuilder";
        if (Codes.TryGetValue(ResourceName, out var code))
        {
            Set(builder ? $"{ID} {UILocalization.Get("obj_" + ResourceName)}" : $"{UILocalization.Get("Destroy")} {ID}",
                builder ? code.builder : code.list, code.air ? typeColor.AIR : typeColor.GROUND);
            return;
        }
        // Among the types outside Codes, the builder fills only the carrier's row; another type
        // keeps the text, icon and colour the row already had.
        if (builder)
        {
            if (ResourceName == MngScenario.Carrier) Set($"CAR {UILocalization.Get("obj_CAR")}", "icon_carrier", typeColor.BASEGROUND);
            return;
        }
        switch (ResourceName)
        {
            case "takeoff": Set(UILocalization.Get("Takeofffrom") + " " + ID, "icon_takeoff", typeColor.BASEGROUND); break;
            case "landing": Set(UILocalization.Get("Landto") + " " + ID, "icon_landing", typeColor.BASEGROUND); break;
            case "takeoff_inflight": Set(UILocalization.Get("Startinflight"), "icon_inflight", typeColor.BASEAIR); break;
            case "landing_inflight": Set(UILocalization.Get("Endinflight"), "icon_inflight", typeColor.BASEAIR); break;
        }
    }

    void Set(string text, string icon, typeColor colour)
    {
        if (Label != null) Label.text = text;
        if (SpriteIcon != null) SpriteIcon.spriteName = icon;
        setColor(colour);
    }

    /// <summary>
    /// Without a box that carries a UIButton nothing is coloured, not even the box.
    /// </summary>
    public void setColor(typeColor type)
    {
        var c = type switch
        {
            typeColor.AIR => airColor,
            typeColor.GROUND => groundColor,
            typeColor.BASEGROUND => baseGroundColor,
            _ => baseAirColor,
        };
        if (box == null || box.GetComponent<UIButton>() is not { } button) return;
        box.color = c;
        // Alpha is halved along with the colour: groundColor (0.55, 0.2, 0.18, 1) gives (0.275,
        // 0.1, 0.09, 0.5).
        var dim = new Color(c.r * 0.5f, c.g * 0.5f, c.b * 0.5f, c.a * 0.5f);
        button.defaultColor = c;
        button.pressed = dim;
        button.hover = dim;
    }

    /// <summary>
    /// Read from the highlight sprite itself, which SubviewBuilder2 switches on and off, so there
    /// is no second flag to keep in step.
    /// </summary>
    public bool Selected => SpriteSel != null && SpriteSel.activeSelf;

    public void centerClick()
    {
        var view = ViewMaster.ActiveViewManager;
        if (view == null) return;
        // The receiver is found by method name and a missing one is ignored, so renaming
        // SelectListObjectFromRow in SubviewBuilder2 would stop row selection without an error.
        if (view.name == "UIBuilder") view.BroadcastMessage("SelectListObjectFromRow", scenarioObjectID, SendMessageOptions.DontRequireReceiver);
        else view.GetComponent<ViewManagerScenarioList>()?.SelectListObject(scenarioObjectID, true);
    }

    public void removeClick()
    {
        // Detaching comes first because Destroy takes effect only at the end of the frame. Remove
        // in SubviewBuilder2 picks the next selection among the rows still in the list and would
        // otherwise count this one.
        transform.SetParent(null, false);
        Destroy(gameObject);
        ViewMaster.ActiveViewManager?.BroadcastMessage("Remove", scenarioObjectID, SendMessageOptions.DontRequireReceiver);
    }
}
