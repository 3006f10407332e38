using Brazenwings.Content.Menu;
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using static Brazenwings.Content.Cockpit.CockpitKit;

namespace Brazenwings.Content.Cockpit;

/// <summary>
/// The in-flight map's content: the map rig inside the map pane, the pins it names under "Menu/Pins/", the
/// objective row "Menu/Panels/PanelObjectMap" and its icons under "Menu/Icons/".
/// </summary>
public static class InFlightMap
{
    /// <summary>The map's own layer: only the map camera draws it, and the cockpit inset leaves it out.</summary>
    public const int MapLayer = 30;
    public const string RowTemplate = "Menu/Panels/PanelObjectMap";

    static readonly string[] Icons =
    [
        "icon_takeoff", "icon_landing", "icon_inflight", "icon_sam", "icon_zar29_armato", "icon_f18_armato", "icon_f16_armato",
        "icon_oil", "icon_platform_oil", "icon_enemy_carrier", "icon_ship_medium", "icon_tanks", "icon_chp", "icon_gun", "icon_radar",
    ];

    public static void Register()
    {
        MapTemplates.Register();
        Resources.RegisterTemplate("Menu/Pins/ScenarioObject", () => Selectable("ScenarioObject", "Designer/ScenarioObjectStatic"));
        Resources.RegisterTemplate("Menu/Pins/ScenarioObjectMoving", () => Selectable("ScenarioObjectMoving", "Designer/ScenarioObjectStatic", moving: true));
        Resources.RegisterTemplate("Menu/Pins/ScenarioEnemy", () => Selectable("ScenarioEnemy", "Designer/ScenarioEnemyStatic"));
        Resources.RegisterTemplate("Menu/Pins/ScenarioEnemyMovingAir", () => Selectable("ScenarioEnemyMovingAir", "Designer/ScenarioEnemyAirStatic", moving: true));
        if (!Resources.HasTemplate(RowTemplate)) Resources.RegisterTemplate(RowTemplate, Row);
        foreach (var icon in Icons)
        {
            var name = icon;
            Resources.RegisterAsset("Menu/Icons/" + name, () => IconTexture(name));
        }
    }

    /// <summary>
    /// A pin that can be chosen: the symbol, title, description and radar area of the builder's static pin, with a
    /// highlighted copy of the symbol for the selected look.
    /// </summary>
    static GameObject Selectable(string name, string baseTemplate, bool moving = false)
    {
        var root = new GameObject(name);
        // Moving objects' pins follow them over the map.
        var pin = moving ? root.AddComponent<PinScenarioObjectMoving>() : root.AddComponent<PinScenarioObject>();
        if (Resources.Load("Menu/Pins/" + baseTemplate) is not GameObject template) return root;
        var copy = (GameObject)Object.Instantiate(template);
        var main = copy.transform.Find("Main");
        var area = copy.transform.Find("Area");
        if (main is not null)
        {
            main.SetParent(root.transform, false);
            pin.Main = main;
            pin.GoNormal = main.Find("Normal")?.gameObject;
            pin.GoMini = main.Find("Mini")?.gameObject;
            pin.Title = main.Find("Title")?.GetComponent<TextMesh>();
            pin.Description = main.Find("Description")?.GetComponent<TextMesh>();
            if (pin.GoNormal is { } normal)
            {
                var selected = (GameObject)Object.Instantiate(normal, main);
                selected.name = "Selected";
                if (selected.transform.Find("Back")?.GetComponent<MeshRenderer>() is { } back && back.sharedMaterial is { } m)
                    back.sharedMaterial = new Material(m) { name = m.name + " selected", color = MapTemplates.Selected };
                selected.SetActive(false);
                pin.GoSelected = selected;
            }
        }
        if (area is not null)
        {
            area.SetParent(root.transform, false);
            pin.Area = area;
        }
        Object.DestroyImmediate(copy);
        return root;
    }

    /// <summary>One objective row: icon, text and a collider for its tap.</summary>
    static GameObject Row()
    {
        var go = new GameObject("PanelObjectMap");
        var row = go.AddComponent<PanelObjectMap>();
        var frame = go.AddComponent<UIWidget>();
        frame.width = 280;
        frame.height = 34;
        go.AddComponent<UICollider>().size = new Vector2(280f, 34f);
        var button = go.AddComponent<UIButton>();
        button.onClick.Add(new EventDelegate(row.centerClick));
        row.SpriteIcon = Picture(go.transform, "SpriteIcon", null, 28, 28, new Vector2(-124f, 0f), 7);
        row.Label = Label(go.transform, "Label", "", 18, new Vector2(20f, 0f), 240, 7);
        row.Label.alignment = UILabel.Alignment.Left;
        return go;
    }

    static Texture2D IconTexture(string name)
    {
        var white = new Color(1f, 1f, 1f, 1f);
        return name switch
        {
            "icon_takeoff" => CockpitArt.Paint(name, 32, 32, (CockpitArt.Box(4, 4, 28, 10, 2), white), (CockpitArt.Box(12, 10, 20, 28, 2), white)),
            "icon_landing" => CockpitArt.Paint(name, 32, 32, (CockpitArt.Box(4, 4, 28, 10, 2), white), (CockpitArt.Circle(16, 22, 6), white)),
            "icon_inflight" => CockpitArt.Paint(name, 32, 32, (CockpitArt.Ring(16, 16, 11, 3), white), (CockpitArt.Box(14, 6, 18, 26), white)),
            "icon_radar" => CockpitArt.Paint(name, 32, 32, (CockpitArt.Ring(16, 16, 12, 2), white), (CockpitArt.Ring(16, 16, 6, 2), white)),
            "icon_sam" or "icon_gun" => CockpitArt.Paint(name, 32, 32, (CockpitArt.Box(14, 4, 18, 28, 2), white), (CockpitArt.Box(6, 4, 26, 10, 2), white)),
            "icon_zar29_armato" or "icon_f18_armato" or "icon_f16_armato" =>
                CockpitArt.Paint(name, 32, 32, (CockpitArt.Box(14, 2, 18, 30, 2), white), (CockpitArt.Box(4, 14, 28, 19, 2), white)),
            _ => CockpitArt.Paint(name, 32, 32, (CockpitArt.Box(5, 8, 27, 24, 4), white)),
        };
    }

    /// <summary>
    /// The map rig inside the pane: the whole-world map on its own layer, seen by its own camera, under the pane so
    /// that it shows and hides with it and the level finds its zoom there.
    /// </summary>
    public static GameObject BuildRig(Transform pane)
    {
        var rig = WorldMapScene.BuildMap(0.05f);
        var holder = new GameObject("MapRig");
        holder.transform.SetParent(pane, false);
        // The map engine works about the world origin: the rig keeps world coordinates under the pane.
        holder.transform.position = Vector3.zero;
        rig.Root.tag = "Untagged";
        rig.Root.transform.SetParent(holder.transform, true);
        rig.Map1.SetParent(holder.transform, true);
        rig.Map2.SetParent(holder.transform, true);
        rig.Camera.cullingMask = 1 << MapLayer;
        rig.Camera.depth = 1f;
        rig.Move.Polar = true;
        rig.Manager.Polar = true;
        holder.AddComponent<MapLayerKeeper>();
        MapLayerKeeper.SetLayer(holder.transform);
        return holder;
    }

    /// <summary>Keeps every object of the map (tiles, lines and pins are made on the way) on the map's layer.</summary>
    sealed class MapLayerKeeper : MonoBehaviour
    {
        void LateUpdate() => SetLayer(transform);

        public static void SetLayer(Transform t)
        {
            if (t.gameObject.layer != MapLayer) t.gameObject.layer = MapLayer;
            for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i));
        }
    }
}
