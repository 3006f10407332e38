using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "level1", the flight scene: the objects every flight shares (screens, cameras, navigator and sea,
/// waypoints, air group, suns, input hub) and, last, the bootstrap that instantiates the chosen level.
/// </summary>
public static class Level1Scene
{
    public const string Name = "level1";
    /// <summary>The sea plane that follows the aircraft; the horizon ring carries the water on beyond it.</summary>
    public const float SeaSize = TolvekWaterMove.PlaneSizeM;
    /// <summary>The cloud-layer sheets, following the aircraft like the sea; their texture repeats every 5 km.</summary>
    /// <summary>The drawn sea under the collider "Ocean".</summary>
    public const string WaterName = "Water";
    public const float CloudLayerSize = 60000f, CloudLayerTiles = 12f;
    /// <summary>The ground layer: terrain, runways and roads; height rays use its mask alone.</summary>
    public const int GroundLayer = 15;

    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
        LevelTemplates.Register();
        WeatherTemplates.Register();
        PrecipitationTemplates.Register();
        LandingPathTemplate.Register();
        Models.TerrainTextures.Register();
        Models.AirportModels.Register();
        Aircraft.AircraftTemplates.RegisterAll();
        Cockpit.ControlPanelTemplates.Register();
        Models.CarrierModel.RegisterTemplates();
        Models.TankerModel.RegisterTemplates();
        Weapons.WeaponTemplates.RegisterAll();
        Elements.ElementTemplates.RegisterAll();
        Elements.EnemyTemplates.RegisterAll();
    }

    public static void Build()
    {
        RenderSettings.Reset();
        BuildShared();
        new GameObject("Bootstrap").AddComponent<Manager>();
    }

    /// <summary>Everything but the bootstrap, for scenes that start a flight their own way.</summary>
    public static void BuildShared()
    {
        // First, so the level and everything it builds see the stored detail level.
        new GameObject("QualityStartup").AddComponent<QualityStartup>();
        Elements.EnemyTemplates.ConfigureLayers();
        SceneLights.Sun("Sun", new Vector3(45f, 30f, 0f), Color.white, 0.9f);
        SceneLights.Sun("Sun1", new Vector3(45f, 30f, 0f), Color.white, 0.3f);

        var hub = new GameObject("InputManager");
        hub.AddComponent<InputManager>();
        new GameObject("StateManager").AddComponent<StateManager>();
        // Pauses the flight when the window loses the focus (and follows a slide-out gamepad on the handset that has one).
        new GameObject("XPeria").AddComponent<XPeria>();
        BuildCameras();
        BuildWorld();
        BuildGui();
    }

    static void BuildCameras()
    {
        var group = new GameObject("CameraGroup");
        group.AddComponent<CameraSmooth>();
        group.AddComponent<CameraTouch>();
        // The orbit after a win or a crash; the level enables it.
        group.AddComponent<RotateAR2>().enabled = false;
        // Recorded by a replay level; during playback it restores the chase pose and takes the player's pan.
        group.AddComponent<CameraGroupReplayController>();

        var main = new GameObject("MainCamera") { tag = "MainCamera" };
        main.transform.SetParent(group.transform, false);
        var mainCam = main.AddComponent<Camera>();
        mainCam.fieldOfView = 60f;
        mainCam.nearClipPlane = 0.5f;
        mainCam.farClipPlane = 40000f;
        main.AddComponent<AudioListener>();
        // Off until a popup asks for the blurred backdrop.
        main.AddComponent<UIBlur>();

        // The aircraft drawn over the world by its own camera, so that it never clips into near scenery.
        var aircraftCamera = new GameObject("AircraftCamera");
        aircraftCamera.transform.SetParent(group.transform, false);
        var ac = aircraftCamera.AddComponent<Camera>();
        ac.depth = 1f;
        ac.clearFlags = CameraClearFlags.Depth;
        ac.cullingMask = 1 << 8;
        ac.nearClipPlane = 0.3f;
        ac.farClipPlane = 500f;
        mainCam.cullingMask = ~(1 << 8);

        var inner = new GameObject("innercockpitcamera");
        inner.AddComponent<CameraCockpitTouch>();
    }

    static void BuildWorld()
    {
        // Terrain height 1000 m is sea level: the tiles' parent sits 1000 m down so that the sea is scene height 0.
        var terrains = new GameObject("Terrains");
        terrains.transform.position = new Vector3(0f, -TerrainPart.SeaLevelM, 0f);
        var navigator = terrains.AddComponent<TNavigator>();
        navigator.ext = Models.TerrainTextures.ReliefNoise();
        var tiles = new TerrainPart[9];
        for (int i = 0; i < 9; i++) tiles[i] = BuildTile(terrains.transform, "Terrain" + (i + 1));
        navigator.Terrain1 = tiles[0]; navigator.Terrain2 = tiles[1]; navigator.Terrain3 = tiles[2];
        navigator.Terrain4 = tiles[3]; navigator.Terrain5 = tiles[4]; navigator.Terrain6 = tiles[5];
        navigator.Terrain7 = tiles[6]; navigator.Terrain8 = tiles[7]; navigator.Terrain9 = tiles[8];

        // The sea collider stays put (the floating origin keeps the aircraft within a tile of it): moving a 60 km
        // box drags it over every terrain triangle in the broad phase. The water drawn on it follows the aircraft.
        var ocean = new GameObject("Ocean") { layer = 4 };
        ocean.transform.SetParent(terrains.transform, false);
        ocean.transform.localPosition = new Vector3(0f, TerrainPart.SeaLevelM, 0f);
        var surface = new GameObject(WaterName) { tag = "Water", layer = 4 };
        surface.transform.SetParent(ocean.transform, false);
        // Texture coordinates over the whole plane: the water map is laid on them under the aircraft.
        surface.AddComponent<MeshFilter>().sharedMesh = Meshes.Plane(SeaSize, 16);
        var water = new Material(Shader.Find("Water")) { name = "sea", color = new Color(0.10f, 0.28f, 0.42f, 1f) };
        surface.AddComponent<MeshRenderer>().sharedMaterial = water;
        surface.AddComponent<TolvekWaterMove>();
        surface.AddComponent<OceanMove>();
        var box = ocean.AddComponent<BoxCollider>();
        // The sea surface is scene height 0: the collider's top face lies on it.
        box.size = new Vector3(SeaSize, 10f, SeaSize);
        box.center = new Vector3(0f, -5f, 0f);
        navigator.Ocean = ocean.transform;
        navigator.CloudsLayer1Transform = CloudLayer(terrains.transform, "CloudsLayer1");
        navigator.CloudsLayer2Transform = CloudLayer(terrains.transform, "CloudsLayer2");
        var horizon = new GameObject(SeaHorizon.ObjectName) { layer = 4 };
        horizon.transform.SetParent(surface.transform, false);
        horizon.AddComponent<SeaHorizon>();

        new GameObject("Waypoints");
        new GameObject("Airs");
    }

    /// <summary>A cloud-layer sheet: its height and material come from the weather when the tiles load.</summary>
    static Transform CloudLayer(Transform parent, string name)
    {
        var layer = new GameObject(name);
        layer.transform.SetParent(parent, false);
        // Seen from above and below alike.
        layer.AddComponent<MeshFilter>().sharedMesh = Meshes.Plane(CloudLayerSize, 8, CloudLayerTiles);
        var under = new GameObject("Under");
        under.transform.SetParent(layer.transform, false);
        under.transform.localRotation = Quaternion.Euler(180f, 0f, 0f);
        under.AddComponent<MeshFilter>().sharedMesh = Meshes.Plane(CloudLayerSize, 8, CloudLayerTiles);
        under.AddComponent<MeshRenderer>();
        layer.AddComponent<MeshRenderer>();
        layer.AddComponent<TolvekCloudsMove>();
        layer.AddComponent<OceanMove>();
        layer.SetActive(false);
        return layer.transform;
    }

    /// <summary>One tile: its terrain and collider on the ground layer, a parent for its clouds and one for what stands on it.</summary>
    static TerrainPart BuildTile(Transform parent, string name)
    {
        var tile = new GameObject(name);
        tile.transform.SetParent(parent, false);
        var ground = new GameObject("PartGOSD") { layer = GroundLayer };
        ground.transform.SetParent(tile.transform, false);
        var data = new TerrainData { name = name, heightmapResolution = TerrainPart.Samples, alphamapResolution = TerrainPart.WeightTexels };
        data.size = new Vector3(TNavigator.TileMetresAtEquator, TerrainPart.HeightRangeM, TNavigator.TileMetresAtEquator);
        var terrain = ground.AddComponent<Terrain>();
        terrain.terrainData = data;
        terrain.materialTemplate = new Material(Shader.Find(Terrain.SplatShaderName)) { name = "terrain" };
        ground.AddComponent<TerrainCollider>().terrainData = data;
        var clouds = new GameObject("CloudsTransform");
        clouds.transform.SetParent(tile.transform, false);
        var elements = new GameObject("Elements");
        elements.transform.SetParent(tile.transform, false);
        var part = tile.AddComponent<TerrainPart>();
        part.PartGOSD = ground;
        part.CloudsTransform = clouds.transform;
        part.Elements = elements.transform;
        return part;
    }

    static void BuildGui()
    {
        var gui = new GameObject("GUI");
        var manager = gui.AddComponent<GUIManager>();
        gui.AddComponent<AudioRadio>();
        var root = new GameObject("UI Root");
        root.transform.SetParent(gui.transform, false);
        root.AddComponent<UIRoot>();
        var camera = new GameObject("Camera");
        camera.transform.SetParent(root.transform, false);
        var parent = camera.transform;

        var inGame = Pane(parent, "InGame", true);
        var shared = Pane(inGame.transform, "GUIViewShared", true);
        var view0 = Pane(inGame.transform, "GUIView0", true);
        var view1 = Pane(inGame.transform, "GUIView1", false);
        Pane(view1.transform, "Refuel", false);
        var view2 = Pane(inGame.transform, "GUIView2", false);
        var instruments = Pane(inGame.transform, "Instruments", true);
        manager.InGame = inGame;
        // Above the panel's page switch, which shares the bottom centre.
        manager.guiButtonLaunchButton = ButtonObject(shared.transform, "BtnLaunch", "LAUNCH", new Vector2(0f, -175f), () => { });

        manager.Start = BuildStartPane(parent);
        manager.Paused = BuildPausePane(parent, manager);
        EndPanes.Build(parent, root.transform, manager);
        manager.MessageBox = Pane(parent, "MessageBox", false);
        DogFightLevel.BuildCounter(inGame.transform, manager);
        // The cockpit: shortcut keys, overlay, instruments, HUD and the in-flight map pane.
        Cockpit.CockpitScreen.Build(gui, manager, parent, root.transform, inGame, instruments, [view0, view1, view2]);
        // The classic controls: Map, View and Pause, the gear switch, wing, vertical and radar buttons on their strip.
        Cockpit.ClassicControls.Build(gui, manager, shared);

        var banner = Pane(parent, "GUIMessage", false);
        // Placed where it covers no instrument, in flight and over the map alike.
        var place = banner.AddComponent<BannerPlacement>();
        place.Manager = manager;
        var message = banner.AddComponent<GUIMessage>();
        message.Background = Sprite(banner.transform, "Background", new Vector2(0f, 0f), BannerPlacement.MaxWidth, 56, new Color(0.02f, 0.04f, 0.07f, 0.82f));
        message.Bar = Sprite(banner.transform, "Bar", new Vector2(0f, -26f), (int)GUIMessage.BarWidth, 3, new Color(1f, 0.8f, 0.2f, 1f));
        message.Label = Label(banner.transform, "Label", "", new Vector2(0f, 1f), 20);
        // The background and bar come back on after the label: explicit depths keep the text on top of them.
        message.Background.depth = 0;
        message.Bar.depth = 1;
        message.Label.depth = 2;
        message.Label.color = Color.white;
        // A long instruction shrinks into the banner instead of running past its ends.
        message.Label.width = BannerPlacement.MaxWidth - 20;
        message.Label.height = 48;
        message.Label.overflowMethod = UILabel.Overflow.ShrinkContent;
        place.Background = message.Background;
        place.Label = message.Label;
        // Over the in-flight map too: a tutorial reads its map lessons there.
        banner.AddComponent<UIPanel>().depth = 25;
        banner.AddComponent<AudioSource>();
        manager.GUIMessage = message;

        // Random music in flight, the menu music over the end panes.
        Pane(gui.transform, "RandomMusic", true).AddComponent<RandomMusic>();
        var menuMusic = Pane(gui.transform, "MenuMusic", true).AddComponent<MenuMusic>();
        menuMusic.ClipIntro = MenuSounds.Sting;
        menuMusic.ClipNormal = MenuSounds.Loop;
        menuMusic.enabled = false;

        var intro = Pane(parent, "GUIMessageIntro", false);
        var introMessage = intro.AddComponent<GUIMessageIntro>();
        introMessage.Label = Label(intro.transform, "Label", "", new Vector2(0f, 180f), 22);
        manager.GUIMessageIntro = introMessage;
    }

    static GameObject BuildStartPane(Transform parent)
    {
        var pane = Overlay(Pane(parent, "Start", false));
        var start = pane.AddComponent<ZarStart>();
        Sprite(pane.transform, "Background", Vector2.zero, 900, 520, new Color(0.05f, 0.08f, 0.12f, 0.9f));
        start.LblLevelType = Label(pane.transform, "LblLevelType", "", new Vector2(0f, 210f), 30);
        start.LblLevelName = Label(pane.transform, "LblLevelName", "", new Vector2(0f, 170f), 24);
        start.LblLevelInfo = Label(pane.transform, "LblLevelInfo", "", new Vector2(0f, 135f), 20);
        start.LblHint = Label(pane.transform, "LblHint", "", new Vector2(0f, -150f), 18);
        var settings = Pane(pane.transform, "Settings", true);
        start.Settings = settings;
        start.SldControls = Slider(settings.transform, "SldControls", "FULL CONTROLS", new Vector2(0f, 70f));
        start.SldMode = Slider(settings.transform, "SldMode", "SIMULATION", new Vector2(0f, 20f));
        start.SldLandingPath = Slider(settings.transform, "SldLandingPath", "NO LANDING PATH", new Vector2(0f, -30f));
        start.ObjLandingPath = start.SldLandingPath.gameObject;
        var button = ButtonObject(pane.transform, "BtnStart", "START", new Vector2(0f, -220f), start.StartClick);
        start.startButton = button.GetComponent<UIButton>();
        return pane;
    }

    static GameObject BuildPausePane(Transform parent, GUIManager manager)
    {
        var pane = Overlay(Pane(parent, "Paused", false));
        var pause = pane.AddComponent<ZarPause>();
        pause.TexBackground = BlurredBackdrop(pane.transform, parent.parent ?? parent);
        Label(pane.transform, "LblPaused", "PAUSED", new Vector2(0f, 200f), 40);
        ButtonObject(pane.transform, "BtnResume", "RESUME", new Vector2(0f, 80f), manager.PauseClick);
        pause.Restart = ButtonObject(pane.transform, "BtnRestart", "RESTART", new Vector2(0f, 0f), manager.RestartClick);
        ButtonObject(pane.transform, "BtnCalibrate", "CALIBRATE", new Vector2(0f, -80f), manager.CalibrateClick);
        ButtonObject(pane.transform, "BtnExit", "EXIT", new Vector2(0f, -160f), manager.ExitClick);
        return pane;
    }

    /// <summary>
    /// The flight as it stood, captured small, smoothed and dimmed behind the pause pane; the screen manager sets
    /// its opacity.
    /// </summary>
    static UITexture BlurredBackdrop(Transform pane, Transform root)
    {
        var go = new GameObject("Background");
        go.transform.SetParent(pane, false);
        var texture = go.AddComponent<UITexture>();
        texture.depth = -1;
        texture.color = new Color(0.45f, 0.47f, 0.52f, 1f);
        texture.SetAnchor(root, 0f, -4f, 0f, -4f, 1f, 4f, 1f, 4f);
        var blur = go.AddComponent<ScreenBlurBase>();
        blur.uiTexture = texture;
        blur.sourceCamera = GameObject.Find("MainCamera")?.GetComponent<Camera>();
        blur.blurIntensity = 6;
        return texture;
    }

    // Full-screen panes draw over the flight's controls, instruments and marks.
    static GameObject Overlay(GameObject pane)
    {
        pane.AddComponent<UIPanel>().depth = 20;
        return pane;
    }

    static GameObject Pane(Transform parent, string name, bool active)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.SetActive(active);
        return go;
    }

    static UILabel Label(Transform parent, string name, string text, Vector2 position, int size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position.x, position.y, 0f);
        var label = go.AddComponent<UILabel>();
        label.fontSize = size;
        label.width = 800;
        label.height = size + 8;
        label.text = text;
        return label;
    }

    static UISprite Sprite(Transform parent, string name, Vector2 position, int width, int height, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position.x, position.y, 0f);
        var sprite = go.AddComponent<UISprite>();
        sprite.atlas = UIDemoScene.DemoAtlas();
        sprite.spriteName = "white";
        sprite.width = width;
        sprite.height = height;
        sprite.color = color;
        return sprite;
    }

    static GameObject ButtonObject(Transform parent, string name, string text, Vector2 position, Action onClick)
    {
        var sprite = Sprite(parent, name, position, 220, 50, new Color(0.2f, 0.45f, 0.85f, 0.9f));
        var go = sprite.gameObject;
        go.AddComponent<UICollider>().size = new Vector2(220f, 50f);
        var button = go.AddComponent<UIButton>();
        button.onClick.Add(new EventDelegate(onClick));
        Label(go.transform, "Label", text, Vector2.zero, 22).width = 200;
        return go;
    }

    static UISlider Slider(Transform parent, string name, string text, Vector2 position)
    {
        var back = Sprite(parent, name, position, 120, 30, new Color(0.25f, 0.25f, 0.3f, 1f));
        var go = back.gameObject;
        go.AddComponent<UICollider>().size = new Vector2(120f, 30f);
        var fill = Sprite(go.transform, "Fill", Vector2.zero, 120, 30, new Color(0.2f, 0.75f, 0.35f, 1f));
        var slider = go.AddComponent<UISlider>();
        slider.backgroundWidget = back;
        slider.foregroundWidget = fill;
        Label(go.transform, "Label", text, new Vector2(-260f, 0f), 20).width = 360;
        return slider;
    }
}
