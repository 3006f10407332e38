/*
 * Registers the menu scene and assembles it in code when it is built. The stage comes first,
 * because the home, hangar and first-start views take its Parts and write links back into the
 * carousel. The views are then created under an inactive parent, listed in the ViewMaster, and
 * woken together at the end, once their fields are set. Music runs from its own object, where
 * MenuMusicStart sets the volume and plays the intro.
 */
using Brazenwings.Content.Models;
using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "menu": the lit hangar stage with the carousel of menu models, and the views over it: home, hangar,
/// dogfight, settings, career, loading, the message boxes; the menu music, message bar and toasts.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";

    /// <summary>
    /// Stores callbacks and templates without creating the scene. The "Menu/Manager" template and
    /// the templates of the models and the designer are registered here too.
    /// </summary>
    public static void Register()
    {
        SceneManager.RegisterScene(Name, Build);
        MenuModels.Register();
        Brazenwings.Content.Menu.DesignerViews.Register();
        Resources.RegisterTemplate("Menu/Manager", () =>
        {
            var go = new GameObject("Menu/Manager");
            go.AddComponent<MenuManager>();
            return go;
        });
    }

    /// <summary>
    /// What the views need from the stage. The fields are null until BuildStage has assigned them,
    /// so use an instance after that method has returned it.
    /// </summary>
    public sealed class Parts
    {
        public SlideAircraft Carousel = null!;
        public GameObject Stage = null!;
        public Light Sun = null!;
        public Camera Camera = null!;
        public RotateAR1 Orbit = null!;
    }

    static void Build()
    {
        var stage = BuildStage();
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var rt = root.transform;
        var viewsGo = MenuKit.Child("Views", rt);
        // Kept inactive while the components below are added, so that they do not wake before
        // their fields are filled in. The matching activation is the last step of this method.
        viewsGo.SetActive(false);
        viewsGo.AddComponent<UIPanel>().depth = 10;
        var master = viewsGo.AddComponent<ViewMaster>();

        var home = HomeView.Build(viewsGo.transform, rt, stage);
        var hangar = HangarView.Build(viewsGo.transform, rt, stage);
        var dogfight = DogFightView.Build(viewsGo.transform, rt);
        var settings = SettingsView.Build(viewsGo.transform, rt);
        var career = CareerView.Build(viewsGo.transform, rt);
        var missions = MissionsView.Build(viewsGo.transform, rt);
        var box = MenuKit.BuildMessageBoxView(viewsGo.transform, rt);
        var loading = FrontEndViews.Loading(viewsGo.transform, rt);
        var first = FirstStartViews.BuildFirst(viewsGo.transform, rt, stage);
        var privacy = FirstStartViews.BuildPrivacy(viewsGo.transform, rt);
        var weather = WeatherView.Build(viewsGo.transform, rt);
        var more = PeripheryViews.MoreGamesView(viewsGo.transform, rt);
        var campaign = Menu.CampaignViews.Build(viewsGo.transform, rt);
        var designer = Brazenwings.Content.Menu.DesignerViewLayouts.BuildDesigner(viewsGo.transform, rt);
        var builder = Brazenwings.Content.Menu.DesignerViewLayouts.BuildBuilder(viewsGo.transform, rt);
        // The career and campaign builders return several views, hence the spreads, while the
        // message box and loading builders return components whose game objects are taken. A new
        // view has to be added to this list as well as built.
        master.Views = [home, hangar, dogfight, settings, .. career, missions, box.gameObject, loading.gameObject, first, privacy, weather, more, .. campaign, designer, builder];
        viewsGo.AddComponent<HouseAdsCheck>();
        // This is the name HomeView gives its object; rename the two together.
        master.StartView = "UIHome";
        master.MenuMessageBar = FrontEndViews.MessageBar(rt);

        MenuKit.BuildPopup(rt);
        MenuKit.BuildActivityIndicator(rt);
        FrontEndViews.Toast(rt);
        PeripheryViews.RateBox(rt);

        var music = new GameObject("Music");
        var source = music.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var menuMusic = music.AddComponent<MenuMusic>();
        menuMusic.audioSource = source;
        menuMusic.ClipIntro = MenuSounds.Sting;
        menuMusic.ClipNormal = MenuSounds.Loop;
        // Added last, after the source and both clips are in place, because its Start begins
        // playback.
        music.AddComponent<MenuMusicStart>();
        viewsGo.SetActive(true);
    }

    /// <summary>The hangar stage: floor and back wall, the sun with the models' projector shadows, the camera and the carousel row.</summary>
    static Parts BuildStage()
    {
        // Has to precede the ambient colour, which the reset would otherwise overwrite.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f, 1f);
        var parts = new Parts();
        var stage = new GameObject("Stage");
        parts.Stage = stage;

        // The camera stays when the stage hides, so the views without it keep a plain backdrop.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.06f, 0.08f, 0.12f, 1f);
        cam.fieldOfView = 34f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 400f;
        camGo.transform.localPosition = new Vector3(0f, 7.5f, -34f);
        // From 7.5 up and 34 back to a point 2.6 up, the view drops 4.9 over 34, about 8 degrees.
        // The orbit below uses the same point and the same angle, so change them together.
        camGo.transform.LookAt(new Vector3(0f, 2.6f, 0f));
        camGo.AddComponent<AudioListener>();
        var position = camGo.AddComponent<HomeAirplanePosition>();
        position.pos4_3x = 0f;
        position.pos16_9x = 0f;
        parts.Camera = cam;

        var floor = new GameObject("Floor");
        floor.transform.SetParent(stage.transform, false);
        floor.AddComponent<MeshFilter>().sharedMesh = Meshes.Plane(160f, 16, 16f);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard")) { name = "HangarFloor", color = new Color(0.30f, 0.32f, 0.36f, 1f) };
        var wall = new GameObject("BackWall");
        wall.transform.SetParent(stage.transform, false);
        wall.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(new Vector3(160f, 40f, 1f), new Color(0.16f, 0.19f, 0.25f, 1f));
        wall.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Vertex Color")) { name = "HangarWall" };
        // Raising the wall by 20, half its height of 40, stands it on the floor.
        wall.transform.localPosition = new Vector3(0f, 20f, 40f);
        // A ring of lamps in the wall, for depth.
        for (int i = -4; i <= 4; i++)
        {
            var lamp = new GameObject("Lamp" + i);
            lamp.transform.SetParent(stage.transform, false);
            lamp.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(new Vector3(6f, 0.6f, 0.3f), new Color(0.95f, 0.92f, 0.8f, 1f));
            lamp.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Vertex Color")) { name = "Lamp" };
            // Nine lamps run from x = -64 to 64 in steps of 16. At z = 39.3 they sit slightly in
            // front of the wall, which would otherwise swallow them.
            lamp.transform.localPosition = new Vector3(i * 16f, 24f, 39.3f);
        }

        var sun = SceneLights.Sun("Sun", new Vector3(55f, 25f, 0f), new Color(1f, 0.96f, 0.9f, 1f), 1.0f);
        // Keeps the world rotation while parenting. As children of the stage, both lights go dark
        // when it is hidden.
        sun.transform.SetParent(stage.transform, true);
        parts.Sun = sun;
        // A weaker, cooler light from roughly the opposite side, lifting the models' shaded parts.
        // The Parts carry the main sun alone.
        var fill = SceneLights.Sun("Sun1", new Vector3(30f, -150f, 0f), new Color(0.6f, 0.68f, 0.85f, 1f), 0.35f);
        fill.transform.SetParent(stage.transform, true);

        var carouselGo = new GameObject("Carousel");
        // Inactive until PanelAircrafts and Offset are set, so that SlideAircraft does not wake
        // without its row. Its ScrollBar and MainList are set later, by HangarView and HomeView,
        // when it is already active.
        carouselGo.SetActive(false);
        carouselGo.transform.SetParent(stage.transform, false);
        var row = new GameObject("PanelAircrafts");
        row.transform.SetParent(carouselGo.transform, false);
        var carousel = carouselGo.AddComponent<SlideAircraft>();
        carousel.PanelAircrafts = row.transform;
        carousel.Offset = 38f;
        carouselGo.SetActive(true);
        parts.Carousel = carousel;

        // The hangar's orbit about the centred model: a right drag zooms, a left drag outside the carousel's band turns the view.
        var orbitGo = new GameObject("Orbit");
        orbitGo.transform.SetParent(stage.transform, false);
        orbitGo.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        var orbit = orbitGo.AddComponent<RotateAR1>();
        orbit.AutoRotate = false;
        orbit.AircraftCamera = cam;
        orbit.Carousel = carousel;
        // A little from above, as the stage camera looks.
        orbit.TargetPan = new Vector2(0f, 0.2f);
        orbit.currentY = 8f;
        // Starts switched off, leaving the camera as placed above; HangarView passes the orbit to
        // its view manager.
        orbit.enabled = false;
        parts.Orbit = orbit;
        return parts;
    }
}

/// <summary>Starts the menu music with its sting, then the loop.</summary>
public sealed class MenuMusicStart : MonoBehaviour
{
    void Start()
    {
        Master.SetMusicVolume();
        var music = GetComponent<MenuMusic>();
        var source = GetComponent<AudioSource>();
        // Disabled music is played at volume 0 and not skipped, so PlayIntro below runs in either
        // case. A missing source or MenuMusic is passed over.
        if (source is not null) source.volume = Master.musicEnabled ? Master.musicVolume : 0f;
        music?.PlayIntro();
    }
}
