/*
 * Flies short missions of hand-built steps over open sea and checks when each step is met, ignored
 * or lost. Start loads a level holding the given steps. A test then either lets the aircraft fly
 * on through trigger boxes built by Volume, or pins it to a point with Hold while the engine
 * steps. Plane, Level and Master are shared static state that belongs to the loaded flight, so
 * Start comes first and targets are placed relative to the aircraft afterwards.
 */
namespace Brazenwings.Game.Tests.Level;

/// <summary>The trigger volumes and the further step kinds, flown over open sea.</summary>
[Collection("Engine")]
public class MissionTriggerAndStepTests : FlightHarness
{
    /// <summary>
    /// Sizes the box and makes it a trigger before adding T, so the component finds its collider
    /// ready. The size is the full edge length: 300 reaches 150 to either side of the given point.
    /// </summary>
    static GameObject Volume<T>(string name, Vector3 at, Vector3 size) where T : Component
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        go.AddComponent<T>();
        return go;
    }

    static void Start(params LevelStep[] steps)
    {
        // The list is new but the step objects are the caller's own, so a test can keep a
        // reference and set TargetGO after loading.
        UseLevel("TestSteps", 1500f, 200f, 0.7f, () => [.. steps], at: OpenSea);
        LoadFlight();
    }

    static void Hold(Vector3 at, float seconds)
    {
        // Summing 0.02 drifts in float; the 1e-4 margin keeps a total just short of the end from
        // adding a step, so 6 s stays 300 steps.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.02f)
        {
            Plane.SetPosition(at);
            EngineLoop.Step(0.02f);
        }
    }

    [Fact]
    public void Only_the_current_steps_gate_passes_it()
    {
        // The long wait keeps a second step current once the gate is met, so the index rests at 1.
        Start(new LevelStep_Gate { Message = "gate" }, new LevelStep_Wait { Duration = 100f });
        var t = Plane.transform;
        // The wrong gate stands 1000 nearer than the right one, so the aircraft must cross it
        // first.
        var other = Volume<Gate>("GateB", t.position + t.forward * 600f, new Vector3(300f, 300f, 20f));
        var mine = Volume<Gate>("GateA", t.position + t.forward * 1600f, new Vector3(300f, 300f, 20f));
        Level.Steps[0].TargetGO = mine;
        // The box ends 10 behind its centre, so 100 past it the aircraft is clear of the wrong
        // gate.
        RunUntil(() => Plane.transform.position.z > other.transform.position.z + 100f, 10f, 0.02f);
        Assert.Equal(0, Level.CurrentStepIndex);
        RunUntil(() => Level.CurrentStepIndex == 1, 10f, 0.02f);
        Assert.Equal(1, Level.CurrentStepIndex);
        Assert.True(Level.Steps[0].Accomplished);
        Assert.True(Plane.transform.position.z > mine.transform.position.z - 50f);
    }

    [Fact]
    public void A_rescue_site_adds_up_the_visits_and_a_pause_stops_its_clock()
    {
        Start(new LevelStep_Wait { Duration = 100f });
        var at = Plane.transform.position + Vector3.forward * 3000f;
        var site = Volume<RescueSite>("Rescue", at, new Vector3(400f, 400f, 400f)).GetComponent<RescueSite>()!;
        // Set before the first engine step, after which timeLeft must already show it.
        site.RescueTime = 10f;
        EngineLoop.Step(0.02f);
        Assert.Equal(10f, site.timeLeft);
        Assert.False(site.enabled);

        // 6 s of the 10 leave about 4; the tolerance of 0.1 allows five steps for noticing entry
        // and exit.
        Hold(at, 6f);
        Assert.InRange(site.timeLeft, 3.9f, 4.1f);
        Hold(at + Vector3.right * 2000f, 2f);
        Assert.False(site.enabled);
        float left = site.timeLeft;
        Assert.InRange(left, 3.9f, 4.1f);

        Hold(at, 1f);
        Assert.True(site.enabled);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Level.SetPaused();
        // Only the 1 s held before the pause may count, leaving about 3 s. A clock running through
        // these 3 s as well would have reached zero.
        Fly(3f, 0.1f);
        Assert.Equal(left - 1f, site.timeLeft, 0.05f);
        Assert.False(site.Rescued);
        Level.SetResumed();
        Hold(at, 3.2f);
        Assert.True(site.Rescued);
        Assert.False(site.enabled);
        // Rescued for good: entering again changes nothing.
        Hold(at + Vector3.right * 2000f, 0.5f);
        Hold(at, 0.5f);
        Assert.False(site.enabled);
    }

    [Theory]
    [InlineData(299f, false)]
    [InlineData(300f, true)]
    public void Under_the_ceiling_after_six_seconds_meets_the_low_pass_and_at_it_loses_the_flight(float height, bool lost)
    {
        Start(new LevelStep_FlyUnder { AltLimit = 300f }, new LevelStep_Wait { Duration = 100f });
        var at = Plane.transform.position;
        at.y = height;
        // 5.8 s falls just short of the six seconds, so neither outcome may show yet; the next 0.4
        // s carries the flight to 6.2 s, past the decision.
        Hold(at, 5.8f);
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        Assert.Equal(0, Level.CurrentStepIndex);
        Hold(at, 0.4f);
        if (lost)
        {
            Assert.Equal(eGameState.GAMEOVER, Master.GameState);
            Assert.Equal(Localization.Get("msg_radarfailed"), Level.EndMessage);
        }
        else Assert.Equal(1, Level.CurrentStepIndex);
    }

    [Fact]
    public void A_wait_of_nothing_is_met_in_its_first_physics_step_and_a_pass_without_touching_is_no_touch_and_go()
    {
        Start(new LevelStep_Wait { Duration = 0f }, new LevelStep_TouchAndGo { Distance = 100f });
        // Nothing is flown between Start and this line, so loading alone must already have carried
        // the mission past the empty wait.
        Assert.Equal(1, Level.CurrentStepIndex);
        Fly(3f, 0.02f);
        Assert.Equal(1, Level.CurrentStepIndex);
        Assert.False(((LevelStep_TouchAndGo)Level.Steps[1]).touched);
    }

    [Fact]
    public void Reconnaissance_adds_up_the_recorded_seconds_over_its_passes()
    {
        var rec = new LevelStep_Recoinssance { Duration = 20f, Distance = 1000f, AltLimit = 500f };
        Start(rec, new LevelStep_Wait { Duration = 100f });
        var target = new GameObject("Recon");
        var near = Plane.transform.position + Vector3.forward * 5000f;
        near.y = 400f;
        target.transform.position = near + Vector3.forward * 300f;
        rec.TargetGO = target;
        // Here the target is 300 away, within 1000, and the height of 400 is under 500, so
        // recording runs: 8 s of 20 leave 12. Moving 3000 aside breaks the distance and must keep
        // that remainder.
        Hold(near, 8f);
        Assert.True(Level.Recording);
        Hold(near + Vector3.right * 3000f, 3f);
        Assert.False(Level.Recording);
        Assert.InRange(rec.RecoinssanceTimeLeft, 11.9f, 12.1f);
        Hold(near, 12.2f);
        Assert.True(rec.Accomplished);
        Assert.Equal(1, Level.CurrentStepIndex);
        Assert.False(Level.Recording);
        Assert.Equal("recordingcomplete", AudioRadioMessages.LastClip);
    }

    [Theory]
    // Above the ceiling from the start: 3 s of grace. Back under it once: the whole duration.
    [InlineData(false, 3f, 3.3f)]
    [InlineData(true, 20f, 20.5f)]
    public void Reconnaissance_above_its_ceiling_is_seen_after_its_grace(bool underFirst, float from, float to)
    {
        var rec = new LevelStep_Recoinssance { Duration = 20f, Distance = 1000f, AltLimit = 500f };
        Start(rec, new LevelStep_Wait { Duration = 100f });
        var at = Plane.transform.position;
        rec.TargetGO = new GameObject("Recon");
        // At 50000 the target stays out of recording range, so only the height rule can end the
        // flight.
        rec.TargetGO.transform.position = at + Vector3.forward * 50000f;
        if (underFirst) Hold(at with { y = 400f }, 1f);
        float t = 0f;
        // The clock starts with the climb to 800, leaving out the second spent low. The 30 s cap
        // lies beyond both expected ranges, so a flight that is never seen fails the asserts
        // instead of looping forever.
        for (; t < 30f && Master.GameState == eGameState.PLAYING; t += 0.02f)
        {
            Plane.SetPosition(at with { y = 800f });
            EngineLoop.Step(0.02f);
        }
        Assert.Equal(eGameState.GAMEOVER, Master.GameState);
        Assert.InRange(t, from, to);
        Assert.Equal(Localization.Get("msg_radarfailed"), Level.EndMessage);
    }
}
