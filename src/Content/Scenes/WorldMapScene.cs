using Brazenwings.Content.Menu;
using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "worldmap": the whole-world map on its own, with every airport and city as a pin: drag to pan, the wheel or
/// +/- to zoom, arrows or the gamepad's stick to pan, a double click to fly in; Escape quits. A check scene like
/// "uidemo", and the map rig the menu views build on (<see cref="BuildMap"/>).
/// </summary>
public static class WorldMapScene
{
    public const string Name = "worldmap";

    /// <summary>The world image's size in map units: 8/3 high, so one screen of drag moves one view; as wide as Mercator needs.</summary>
    public const float ImageHeight = 8f / 3f;
    public const float ImageWidth = ImageHeight * MapTiles.WorldWidthPixels / MapTiles.WorldHeightPixels;

    public static void Register()
    {
        MapTemplates.Register();
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
    }

    /// <summary>The parts of a whole-world map rig, for the scene and for tests.</summary>
    public sealed record MapRig(GameObject Root, Camera Camera, MapManager Manager, MapMoveWorld Move, MapZoom Zoom, Transform Map1, Transform Map2, Transform Pins);

    /// <summary>
    /// A whole-world map: the map object (orthographic camera, manager, endless pan, fly-to), two copies of the
    /// image each drawn from the tile pyramid with its grid lines, and the pins holder under the first image.
    /// </summary>
    public static MapRig BuildMap(float ortho = 1f)
    {
        var root = new GameObject("Map") { tag = "MainCamera" };
        root.transform.position = new Vector3(0f, 0f, -10f);
        var cam = root.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = ortho;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 100f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0.16f, 0.43f, 1f);

        Transform Image(string name)
        {
            var image = new GameObject(name).transform;
            image.localScale = new Vector3(ImageWidth, ImageHeight, 1f);
            image.gameObject.AddComponent<MapTiles>().MapCamera = cam;
            var lines = new GameObject("Lines");
            lines.transform.SetParent(image, false);
            lines.AddComponent<MapLines>().RefCamera = cam;
            lines.AddComponent<MapPinBatch>();
            return image;
        }
        var map1 = Image("Map1");
        var map2 = Image("Map2");
        var pins = new GameObject("Pins").transform;
        pins.SetParent(map1, false);
        // Undo the image's scale so that pins keep their shape.
        pins.localScale = new Vector3(1f / ImageWidth, 1f / ImageHeight, 1f);
        pins.gameObject.AddComponent<MapPinBatch>();

        var move = root.AddComponent<MapMoveWorld>();
        move.Map1 = map1;
        move.Map2 = map2;
        move.MapCamera = cam;
        move.Polar = false;
        move.MapSizePixelsX = MapTiles.WorldWidthPixels;
        move.MapSizePixelsY = MapTiles.WorldHeightPixels;
        move.MaxCameraSize = 1f;
        var manager = root.AddComponent<MapManager>();
        manager.MapCamera = cam;
        manager.PinsHolder = pins;
        manager.Polar = false;
        var zoom = root.AddComponent<MapZoom>();
        Menu.MapTemplates.Crosshair(move, root.transform);
        return new MapRig(root, cam, manager, move, zoom, map1, map2, pins);
    }

    /// <summary>Every airport (runway mark) and city (dot and name) of the world tables; both thin out as the view widens.</summary>
    public static void AddWorldPins(MapManager manager)
    {
        if (MngMain.Cities.Count == 0 && MngMain.Airports.Count == 0) MngMain.Init();
        foreach (var a in MngMain.Airports)
            manager.Pins.Add(new MapPin(a.Ident, a.Latitude, a.Longitude, 0f, 2f, 0f, a.Ident, a.Name, "Designer/ScenarioObjectStatic", 0, 1, 0));
        foreach (var c in MngMain.Cities)
            manager.Pins.Add(new MapPin(c.Name, c.Latitude, c.Longitude, 0f, 2f, 0f, c.Name, "", "City", 1, 1, 0));
    }

    internal static void Build()
    {
        // Started on its own the hub has not read the device: a desktop takes the mouse.
        if (!Master.IsMobile) Master.InputKeyboard = true;
        var rig = BuildMap();
        AddWorldPins(rig.Manager);
        rig.Root.AddComponent<WorldMapStarter>();

        var ui = new GameObject("UI Root").AddComponent<UIRoot>();
        var caption = MenuKit.Child("Caption", ui.transform, 0f, 360f).AddComponent<UILabel>();
        caption.pivot = UIWidget.Pivot.Center;
        caption.alignment = UILabel.Alignment.Center;
        caption.fontSize = 18;
        caption.width = 1000;
        caption.height = 26;
        caption.color = new Color(1f, 1f, 1f, 0.9f);
        caption.text = "WORLD MAP   drag / arrows: pan    wheel / + -: zoom    double click: fly in    Esc: quit";
    }

    /// <summary>Lays the pins out once the map has its bounds, and quits on Escape as the other check scenes do.</summary>
    sealed class WorldMapStarter : MonoBehaviour
    {
        void Start() => GetComponent<MapManager>()!.Refresh();

        void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape) || UICamera.GetKeyDown(UIKey.Escape)) Application.Quit();
            if (Input.gamepadCount > 0 && Input.GetGamepad(0).GetButtonDown(GamepadButton.East)) Application.Quit();
            // A (south) taps the centre of the screen, where the crosshair would be.
            if (Input.gamepadCount > 0 && Input.GetGamepad(0).GetButtonDown(GamepadButton.South))
                GetComponent<MapManager>()!.MapClick(new Vector2(Screen.width / 2f, Screen.height / 2f));
        }
    }
}
