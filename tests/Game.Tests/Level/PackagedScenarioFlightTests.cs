namespace Brazenwings.Game.Tests.Level;

/// <summary>The packaged scenarios, built in the real flight scene over the packaged world as the menus start them.</summary>
[Collection("Engine")]
public class PackagedScenarioFlightTests : ScenarioHarness
{
    public static TheoryData<string> Lists() => ["Mission06", "Mission07", "Mission08", "Mission09", "Mission10", "Live", "Special"];

    static string LevelFor(string list) => list.StartsWith("Mission", StringComparison.Ordinal) ? list : "Live";

    /// <summary>The steps a record asks for, read from the record alone.</summary>
    static string Expected(MngScenario s, bool training)
    {
        bool Known(string end) => training || MngMain.Airports.Exists(a => a.Ident == end);
        var steps = new List<string>();
        if (s.MissionStart == "CAR") steps.Add("TakeOffCarrier:CAR");
        else if (s.MissionStart != "" && Known(s.MissionStart)) steps.Add("TakeOff:" + s.MissionStart);
        var targets = s.ScenarioObjects.Where(o => o.IsMainTarget).Select(o => "DestroyTarget:" + o.ID).ToList();
        steps.AddRange(targets);
        if (s.MissionEnd == "CAR") steps.AddRange(["FlyTo:CAR", "LandingCarrier:CAR"]);
        else if (s.MissionEnd != "" && Known(s.MissionEnd)) steps.AddRange(["FlyTo:" + s.MissionEnd, "LandingAirbase:" + s.MissionEnd]);
        else if (targets.Count == 0) steps.Add("LevelStep:");
        return string.Join(" ", steps);
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_packaged_scenario_builds_the_steps_its_record_asks_for_and_starts_where_it_says(string list)
    {
        var scenarios = Packaged(list);
        Assert.NotEmpty(scenarios);
        MngMain.Airports = MngMain.LoadAirports();
        var failures = new List<string>();
        foreach (var s in scenarios)
        {
            Logged.Clear();
            Fly(LevelFor(list), s);
            var l = Scenario_;
            var got = Describe(l.Steps);
            var want = Expected(s, list != "Live" && list != "Special");
            if (got != want) failures.Add($"{s.Name}: {got} instead of {want} ({string.Join("; ", l.BuildProblems)})");
            var a = Plane;
            var expectedState = s.MissionStart switch { "" => eAereoState.INVOLO, "CAR" => eAereoState.LANCIOPRONTO, _ => eAereoState.ATERRA };
            if (a.Stato != expectedState) failures.Add($"{s.Name}: starts {a.Stato}, not {expectedState}");
            // On the runway it stands on its wheels, and the gear switch says so.
            if (expectedState == eAereoState.ATERRA && (a.LandingGearState != eGearState.DOWN || InputManager.ActiveInputManager!.StatoLandingGear.Value != eGearState.DOWN))
                failures.Add($"{s.Name}: on the runway with the gear {a.LandingGearState}, its switch {InputManager.ActiveInputManager!.StatoLandingGear.Value}");
            if (Logged.Exists(m => m.type == LogType.Error)) failures.Add($"{s.Name}: " + string.Join("; ", Logged.Where(m => m.type == LogType.Error).Select(m => m.message)));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

/// <summary>Packaged scenarios flown leg by leg to their win.</summary>
[Collection("Engine")]
public class PackagedScenarioLegTests : ScenarioHarness
{
    public static TheoryData<string, int> Flights() => new()
    {
        { "Mission06", 0 },
        // Training 7: from Eglin on a runway turned to 120 degrees, three targets, and back.
        { "Mission07", 0 },
        // Training 8: an air start, an intercept, the landing at Naples.
        { "Mission08", 0 },
        // Training 9: from Verona and back, five targets on the way.
        { "Mission09", 0 },
        { "Mission10", 0 },
        // Strike on Pensacola: an air start and the landing at a naval air station.
        { "Live", 0 },
        // Strike on Anchorage: the take-off from a runway turned to 90 degrees and the landing back there.
        { "Live", 5 },
        // Strike on Hamilton: an air start, five targets, no landing.
        { "Live", 1 },
        // Honolulu under attack: a catapult start, two targets downtown, the carrier landing.
        { "Live", 20 },
        // Strike on Shenzhen: nine targets, two of them ships by the carrier, and the trap at the end.
        { "Special", 4 },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_packaged_scenario_is_met_step_by_step_and_won_two_seconds_after_the_last(string list, int index)
    {
        var input = InputSimulator.Install();
        // The default bindings of a fresh profile, whatever an earlier test left in the user folder.
        var bindings = Path.Combine(Path.GetTempPath(), "bw-scenario-input-" + Guid.NewGuid().ToString("N"));
        InputMap.StorageFolder = bindings;
        try
        {
            Master.InputKeyboard = true;
            Master.IsMobile = false;
            var s = Packaged(list)[index];
            bool training = list.StartsWith("Mission", StringComparison.Ordinal);
            PlayerPrefs.SetInt("LevelReached", 6);
            Master.TrainingLevelReached = 6;
            Fly(training ? list : "Live", s);
            Fly(0.5f, 0.02f);
            var want = Describe(Level.Steps);
            var flyer = new ScenarioLegFlyer(input);
            flyer.FlyAll();
            Assert.Equal(want, string.Join(" ", flyer.Met));
            Assert.Null(Level.CurrentStep);
            Fly(1.5f, 0.02f);
            Assert.Equal(eGameState.PLAYING, Master.GameState);
            Fly(0.6f, 0.02f);
            Assert.True(eGameState.WIN == Master.GameState, $"{Master.GameState}: {Plane.Stato} hit {Plane.CollisionName} by {Level.DestroyedBy}");
            if (training) Assert.Equal(int.Parse(list[^2..]) + 1, PlayerPrefs.GetInt("LevelReached", 0));
            else Assert.Equal(1, PlayerPrefs.GetInt("played_" + s.ID, 0));
            Assert.Equal(s.ScenarioObjects.Count(o => o.IsMainTarget), Level.LevelScoreElements.Sum(r => r.Quantity));
        }
        finally
        {
            Input.backend = null;
            InputMap.StorageFolder = null;
            try { Directory.Delete(bindings, true); } catch (IOException) { }
        }
    }
}
