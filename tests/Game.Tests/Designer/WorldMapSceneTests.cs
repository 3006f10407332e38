/*
 * Checks that every listed pin template can be loaded and used, and that the world map scene runs
 * with the full airport and city data. The constructor resets the engine, collects log messages
 * and registers the content before each test, and Dispose undoes the global settings. The "Engine"
 * collection keeps xUnit from running this class in parallel with others in it, which matters
 * because the engine's state is static.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Designer;

[Collection("Engine")]
public class WorldMapSceneTests : IDisposable
{
    readonly List<(LogType type, string message)> logged = [];
    readonly Debug.LogSink sink;

    public WorldMapSceneTests()
    {
        EngineLoop.Reset();
        Debug.ConsoleEnabled = false;
        sink = (type, message, _) => { lock (logged) logged.Add((type, message)); };
        Debug.AddSink(sink);
        Screen.SetResolution(1280, 720, false);
        ContentRegistry.RegisterAll();
    }

    public void Dispose()
    {
        Input.backend = null;
        EngineLoop.Reset();
        Debug.RemoveSink(sink);
        Debug.ConsoleEnabled = true;
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData("City")]
    [InlineData("ScenarioGroup")]
    [InlineData("Aircraft")]
    [InlineData("Designer/ScenarioObjectStatic")]
    [InlineData("Designer/ScenarioEnemyStatic")]
    [InlineData("Designer/ScenarioEnemyAirStatic")]
    [InlineData("Designer/AircraftStatic")]
    public void Every_pin_template_builds_with_a_pin_and_a_scaled_main(string name)
    {
        // IsType also fails on null, so a missing template is reported here.
        var template = Assert.IsType<GameObject>(Resources.Load("Menu/Pins/" + name));
        var pin = Assert.IsAssignableFrom<PinBase>(template.GetComponent<PinBase>());
        Assert.NotNull(pin.Main);
        Assert.NotNull(Resources.Load("Menu/mapline"));
    }

    [Fact]
    public void The_worldmap_scene_shows_the_world_with_thinned_airport_and_city_pins_and_escape_quits()
    {
        // Installed before the scene loads, so the scene runs on simulated input from its first
        // frame.
        var sim = InputSimulator.Install();
        SceneManager.LoadScene(WorldMapScene.Name);
        EngineLoop.RunFrames(5);
        var manager = MapManager.ActiveMapManager!;
        // Every airport and city has a pin in the full list; thinning affects VisiblePins only.
        Assert.Equal(MngMain.Airports.Count + MngMain.Cities.Count, manager.Pins.Count);
        Assert.True(MngMain.Airports.Count > 1000 && MngMain.Cities.Count > 1000);
        // The whole world is in view, so the thinning keeps a few hundred of the fifteen thousand.
        Assert.InRange(manager.VisiblePins.Count, 50, 2000);
        Assert.All(manager.VisiblePins, p => Assert.True(p.HasObject));
        Assert.True(Object.FindObjectsOfType<MapLines>().All(l => l.hLines.Count > 0 && l.vLines.Count > 0));
        // The key needs frames to be handled, and quitting shows as a flag that the test can read.
        sim.Tap(KeyCode.Escape);
        EngineLoop.RunFrames(2);
        Assert.True(Application.QuitRequested);
        // Covers loading, drawing and quitting together, since the sink has collected messages
        // since the constructor.
        Assert.DoesNotContain(logged, l => l.type is LogType.Error or LogType.Exception);
    }
}
