using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A palette item of the builder's objects page: carries an object type code; while it is dragged the drop
/// surface "DragDrop" over the map catches it and the map holds still. It always goes back to its palette.
/// </summary>
public class MngScenarioObjectDDItem : UIDragDropItem
{
    public string ObjectName = "";
    public GameObject? dragDrop;

    void Start()
    {
        dragDrop = GameObject.Find("DragDrop");
    }

    /// <summary>The item's own tap: what the type is and where it may stand.</summary>
    public void Describe() => MessageBox.ShowString(Localization.Get("objInfo_" + ObjectName));

    static void Surface(GameObject? surface, bool on)
    {
        if (surface != null && surface.GetComponent<UICollider>() is { } c) c.enabled = on;
    }

    protected override void OnDragDropStart()
    {
        Surface(dragDrop, true);
        if (MapManager.ActiveMapManager?.MapMove is { } move) move.Frozen = true;
        GameTrace.Event("palette", ("drag", ObjectName));
    }

    protected override void OnDragDropMove(Vector2 delta)
    {
        base.OnDragDropMove(delta);
        Surface(dragDrop, interactable && isDragging);
    }

    protected override void OnDragDropRelease(GameObject? surface)
    {
        base.OnDragDropRelease(surface);
        // The surface has what it needs (the toolkit hands it the drop next): it stops catching, the map moves again.
        MapDragDrop.EndDrag(dragDrop);
    }
}

/// <summary>
/// The drop surface over the builder's map: a palette item released on it becomes a new scenario object at the
/// release point, if its type may stand there, and goes to the objects page.
/// </summary>
public class MapDragDrop : MonoBehaviour
{
    public static readonly string[] WaterCodes = ["ECA", "SHP", "PLT", "CAR"];
    public static readonly string[] AirCodes = ["M29", "CHP", "F18", "F16"];
    public static readonly string[] AnywhereCodes = ["STI", "OIL", "SAM", "GUN", "RDR"];

    /// <summary>Every drop ends so: the surface stops catching, the map moves again.</summary>
    public static void EndDrag(GameObject? surface)
    {
        if (surface != null && surface.GetComponent<UICollider>() is { } c) c.enabled = false;
        if (MapManager.ActiveMapManager?.MapMove is { } move) move.Frozen = false;
    }

    /// <summary>The first of code + 1 .. code + 99 no object of the scenario bears; empty when all are taken.</summary>
    public static string CreateID(string code)
    {
        var taken = Master.CurrentMngScenario?.ScenarioObjects.Select(o => o.ID).ToHashSet() ?? [];
        for (int i = 1; i <= 99; i++)
        {
            string id = string.Format(CultureInfo.InvariantCulture, "{0}{1}", code, i);
            if (!taken.Contains(id)) return id;
        }
        return "";
    }

    /// <summary>From the toolkit: something was released over the surface.</summary>
    public void OnDrop(GameObject dropped)
    {
        if (dropped == null || dropped.GetComponent<MngScenarioObjectDDItem>() is not { } item) return;
        var p = UICamera.currentTouch?.pos ?? UICamera.lastEventPosition;
        Drop(item.ObjectName, p);
    }

    /// <summary>A drop of a type code at a screen point; the new object's id, or null when nothing was added.</summary>
    public string? Drop(string code, Vector2 screenPoint)
    {
        try
        {
            return Place(code, screenPoint);
        }
        finally
        {
            EndDrag(gameObject);
        }
    }

    string? Place(string code, Vector2 screenPoint)
    {
        var manager = MapManager.ActiveMapManager;
        var builder = ViewManagerBuilderBase.Active;
        var page = GetComponentInParent<SubviewBuilder2>(true) ?? builder?.SubviewBuilder2;
        if (manager == null || builder == null || page == null) return null;
        var c = manager.CalculateCoordinates(screenPoint.x, screenPoint.y);
        var so = new MngScenarioObject { Latitude = MapManager.Round4(c.y), Longitude = MapManager.Round4(c.x) };
        var surface = builder.Window.SurfaceAt(so.Latitude, so.Longitude);
        bool water = WaterCodes.Contains(code), land = code == "TNK";
        if (!water && !land && !AirCodes.Contains(code) && !AnywhereCodes.Contains(code))
        {
            Debug.LogWarning($"Builder: a palette item of unknown type \"{code}\" was dropped; nothing added");
            return null;
        }
        if (water && surface != TileWindow.Surface.Water)
        {
            Refuse(code, "OBJECT_NEED_WATER");
            return null;
        }
        if (land && surface != TileWindow.Surface.Land)
        {
            Refuse(code, "OBJECT_NEED_GROUND");
            return null;
        }
        if (code == MngScenario.Carrier)
        {
            so.ID = MngScenario.Carrier;
            so.Name = "Carrier";
            so.IsWaypoint = true;
            so.ResourceName = code;
        }
        else
        {
            so.ID = CreateID(code);
            if (so.ID.Length == 0)
            {
                // All 99 numbers of the type are taken: the limit's toast, nothing added.
                Refuse(code, "ELEMENT_LIMIT", " " + Master.MapElementLimit.ToString(CultureInfo.InvariantCulture));
                return null;
            }
            so.Name = code;
            so.IsWaypoint = so.IsMainTarget = so.IsEnemy = true;
            so.isAir = AirCodes.Contains(code);
            so.ResourceName = code;
        }
        if (!page.AddObject(so)) return null;
        manager.SelectPin(so.ID);
        return so.ID;
    }

    static void Refuse(string code, string key, string suffix = "")
    {
        MessageBox.ShowString(Localization.Get(key) + suffix);
        GameTrace.Event("builder", ("refused", key), ("type", code));
    }
}
