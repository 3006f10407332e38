using System.Text.Json;
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Level;

/// <summary>
/// The flight scene's own wiring, headless: the view button reaches the level, the map and the end pane
/// have their way out, and the play trace reports it all.
/// </summary>
public class WayOutAndTraceTests : FlightHarness
{
    [Fact]
    public void The_view_button_switches_the_running_level_to_the_cockpit_and_back_round()
    {
        UseLevel("ViewLevel", 1500f, 220f, 0.7f);
        LoadFlight();
        RunUntil(() => Master.GameState == eGameState.PLAYING, 5f);
        Gui.ViewClick();
        Assert.Equal((1, 1), (Master.CameraView, Level.currentView));
        Assert.True(Level.CockpitCamera!.activeSelf);
        Assert.False(Level.MainCamera!.activeSelf);
        Gui.ViewClick();
        Gui.ViewClick();
        Assert.Equal((0, 0), (Master.CameraView, Level.currentView));
        Assert.True(Level.MainCamera.activeSelf);
        var gone = Level;
        SceneManager.LoadScene(Level1Scene.Name);
        EngineLoop.Step(0.02f);
        // A level that has gone no longer takes the view.
        Assert.NotSame(gone, Master.ApplyCameraViewToLevel?.Target);
    }

    [Fact]
    public void The_map_goes_back_to_the_flight_and_the_end_pane_restarts_it_and_the_trace_says_so()
    {
        var file = Path.Combine(Path.GetTempPath(), "bw-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        GameTrace.Start(file);
        try
        {
            UseLevel("WayOutLevel", 1500f, 220f, 0.7f);
            LoadFlight();
            RunUntil(() => Master.GameState == eGameState.PLAYING, 5f);
            Gui.MapClick();
            Fly(0.2f);
            Assert.True(Gui.Map!.activeSelf);
            Gui.MapBackClick();
            Fly(0.2f);
            Assert.False(Gui.Map.activeSelf);
            Assert.True(Gui.InGame!.activeSelf);
            Assert.False(Level.MapMode);

            Gui.PauseClick();
            Fly(1.2f);   // time stands still; the trace goes on in real time
            Gui.ExitClick();
            Fly(0.2f);
            Assert.Equal(eGameState.GAMEOVER, Master.GameState);
            Assert.True(Gui.Gameover!.activeSelf);
            var first = Level;
            Engine.UI.EventDelegate.Execute(Gui.Gameover.transform.Find("BtnRestart")!.GetComponent<Engine.UI.UIButton>()!.onClick);
            RunUntil(() => Game.Level.ActiveLevel is { } l && l != first && Master.GameState == eGameState.PLAYING, 5f);
            Assert.Equal(eGameState.PLAYING, Master.GameState);
        }
        finally { GameTrace.Stop(); }

        var lines = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        File.Delete(file);
        string Kind(JsonElement l) => l.GetProperty("kind").GetString()!;
        Assert.Equal("start", Kind(lines[0]));
        Assert.Equal("stop", Kind(lines[^1]));
        var views = lines.Where(l => Kind(l) == "view").Select(l => l.GetProperty("view").GetString()).ToList();
        Assert.Equal(["InGame", "Map", "InGame", "Paused", "Gameover", "InGame"], Collapse(views));
        Assert.Equal(2, lines.Count(l => Kind(l) == "scene"));
        Assert.Single(lines, l => Kind(l) == "gameover");
        // At least two periodic lines while paused, though no game time passed.
        Assert.True(lines.Count(l => Kind(l) == "flight" && l.GetProperty("paused").GetBoolean() && l.GetProperty("state").GetString() == "PLAYING") >= 2);
        var flight = lines.First(l => Kind(l) == "flight");
        foreach (var field in new[] { "scene", "view", "levelKind", "state", "step", "aircraft", "flightState", "speed", "altitude", "heading", "bank", "pitch", "throttle", "gear", "flaps", "airBrake", "cameraView", "fuel", "latitude", "longitude", "paused" })
            Assert.True(flight.TryGetProperty(field, out _), $"no {field} in {flight}");
        // The buttons a player can click, at their window centres (top-left origin): the pause pane's
        // resume button sits 80 units above the centre of the 1024 x 768 window.
        var resume = lines.Where(l => Kind(l) == "buttons").SelectMany(l => l.GetProperty("buttons").EnumerateArray())
            .First(b => b[0].GetString()!.EndsWith("Paused/BtnResume", StringComparison.Ordinal));
        Assert.Equal(("RESUME", 512, 304), (resume[1].GetString(), resume[2].GetInt32(), resume[3].GetInt32()));
    }

    // Consecutive repeats say nothing new.
    static List<string?> Collapse(List<string?> views) => [.. views.Where((v, i) => i == 0 || views[i - 1] != v)];
}
