/*
 * Tests how StateManager copies flight values from the aircraft and the level into its own fields.
 * Each test puts values on Aircraft, Level or Master, adds the component through MakeSnapshot,
 * advances frames and compares the copy. While the game plays, one refresh runs on creation and
 * further ones follow every 0.1 game seconds, so the order of setting values and creating the
 * snapshot decides what a test sees. The xUnit collection keeps these tests from running in
 * parallel with others that use the same static engine state.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.FlightUI;

[Collection("Engine")]
public class StateManagerTests : FlightTest
{
    /// <summary>
    /// Adding the component already runs a refresh during play, so values meant for that first copy
    /// must be set before this call.
    /// </summary>
    StateManager MakeSnapshot() => new GameObject("StateManager").AddComponent<StateManager>();

    [Fact]
    public void A_flight_that_never_plays_keeps_the_initial_values()
    {
        Master.GameState = eGameState.MENU;
        // Both values differ from the snapshot's initial ones, so a single refresh in the menu
        // would break the assertions below.
        Aircraft.Velocita = 200f;
        Level.Iflols = 2;
        var s = MakeSnapshot();
        Frames(30);
        Assert.Same(s, StateManager.ActiveStateManager);
        Assert.Equal(-1, s.IflolsState);
        Assert.Equal(0, s.ILSState);
        Assert.Equal(1f, s.FuelLeft);
        Assert.Equal(0f, s.Speed);
        Assert.Equal("", s.TargetName);
        Assert.Equal(Vector3.zero, s.AircraftPosition);
        Assert.False(s.Vertical.Value);
    }

    [Fact]
    public void The_first_pass_runs_at_once_then_every_tenth_of_a_game_second()
    {
        Aircraft.Velocita = 100f;
        Aircraft.Altitude = 500f;
        Aircraft.FuelLeft = 321f;
        Aircraft.transform.position = new Vector3(1, 2, 3);
        Aircraft.transform.eulerAngles = new Vector3(0, 90, 10);
        Level.Iflols = 1;
        Level.Ils = 3;
        var s = MakeSnapshot();
        Assert.Equal(100f, s.Speed);
        Assert.Equal(500f, s.Altitude);
        Assert.Equal(321f, s.FuelLeft);
        Assert.Equal(1, s.IflolsState);
        Assert.Equal(3, s.ILSState);
        Assert.Equal(new Vector3(1, 2, 3), s.AircraftPosition);
        Assert.Equal(90f, s.AircraftEulerAngles.y, 3);
        Assert.Equal(10f, s.AircraftEulerAngles.z, 3);

        Aircraft.Velocita = 150f;
        var seen = new List<float>();
        for (var i = 0; i < 10; i++) { Frame(); seen.Add(s.Speed); }
        // 0.02 s frames: the next pass is due 0.1 s after the first, on the fifth frame.
        Assert.Equal([100f, 100f, 100f, 100f, 150f, 150f, 150f, 150f, 150f, 150f], seen);
    }

    [Fact]
    public void Paused_or_stopped_time_keeps_the_last_values()
    {
        var s = MakeSnapshot();
        Aircraft.Velocita = 80f;
        Master.paused = true;
        // Twenty frames of 0.02 s would cover about four refreshes if the pause did not hold them
        // back.
        Frames(20);
        Assert.Equal(0f, s.Speed);
        Master.paused = false;
        Time.timeScale = 0f;
        Frames(20);
        Assert.Equal(0f, s.Speed);
        Time.timeScale = 1f;
        Frames(6);
        Assert.Equal(80f, s.Speed);
    }

    [Fact]
    public void Vertical_raises_the_event_only_on_real_changes()
    {
        var s = MakeSnapshot();
        var events = 0;
        s.onStateUpdateEvent += () => events++;
        // Several refreshes run in each 0.4 s stretch, yet only the two flips of the flag may
        // count.
        Frames(20);
        Assert.Equal(0, events);
        Aircraft.Vertical = true;
        Frames(20);
        Aircraft.Vertical = false;
        Frames(20);
        Assert.Equal(2, events);
        Assert.False(s.Vertical.Value);
    }

    [Fact]
    public void Without_a_waypoint_the_target_keeps_its_previous_values()
    {
        var wp = new GameObject("Waypoint").transform;
        wp.position = new Vector3(10, 0, 20);
        Level.Waypoint = wp;
        var s = MakeSnapshot();
        Assert.Equal(new Vector3(10, 0, 20), s.TargetPosition);
        Level.Waypoint = null;
        Frames(10);
        Assert.Equal(new Vector3(10, 0, 20), s.TargetPosition);
        Object.Destroy(wp.gameObject);
        // Assigned again after Destroy, so the refresh meets a reference to a destroyed transform,
        // a different case from the plain null above.
        Level.Waypoint = wp;
        Frames(10);
        Assert.Equal(new Vector3(10, 0, 20), s.TargetPosition);
    }

    [Fact]
    public void Disabling_and_enabling_never_runs_two_refreshes()
    {
        var s = MakeSnapshot();
        s.enabled = false;
        Aircraft.Velocita = 50f;
        Frames(20);
        Assert.Equal(0f, s.Speed);
        s.enabled = true;
        s.enabled = false;
        s.enabled = true;
        // No frame runs between enabling and this check, so enabling itself must refresh.
        Assert.Equal(50f, s.Speed);
        // Count passes through the vertical flag's event: one change per pass when it flips each pass.
        var passes = 0;
        s.onStateUpdateEvent += () => passes++;
        for (var i = 0; i < 50; i++)
        {
            Aircraft.Vertical = !Aircraft.Vertical;
            Frame(0.1f);
        }
        // Each step equals the refresh interval, so 50 flips give about 50 events; the range
        // tolerates a few steps without a refresh and one extra.
        Assert.InRange(passes, 45, 51);
    }

    [Fact]
    public void Target_name_is_stored_without_a_label_and_shown_on_a_ui_or_3d_label()
    {
        var s = MakeSnapshot();
        s.SetTargetName("SAM 3");
        Assert.Equal("SAM 3", s.TargetName);

        var ui = new GameObject(StateManager.TargetLabelName).AddComponent<UILabel>();
        s.SetTargetName("Carrier");
        Assert.Equal("Carrier", ui.text);
        // Removed at once, because the next label carries the same name and the lookup must not
        // find this one.
        Object.DestroyImmediate(ui.gameObject);

        var mesh = new GameObject(StateManager.TargetLabelName).AddComponent<TextMesh>();
        s.SetTargetName("Oil");
        Assert.Equal("Oil", mesh.text);
        s.SetTargetName(null!);
        Assert.Equal("", s.TargetName);
    }
}
