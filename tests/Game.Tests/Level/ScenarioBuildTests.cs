/*
 * Turns scenario records into flights and checks what was built from them. A table pairs a named
 * scenario with a level, an aircraft and the expected list of steps; one test flies each row,
 * compares the steps, and then looks closer at the start, the world elements or the logged
 * problems for that case. The same record may appear with several levels or aircraft, because both
 * change the outcome. A separate test covers a training mission, which places its start and
 * escorts differently. Scenarios come from the harness helpers, and results are read from the
 * level, the navigator and the stored player preferences.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Level;

/// <summary>How a scenario record becomes a flight: the steps, the world elements and the start, case by case.</summary>
[Collection("Engine")]
public class ScenarioBuildTests : ScenarioHarness
{
    static readonly (float Lat, float Lon) Sea = OpenSea;
    static readonly (float Lat, float Lon) Gulf = (29.3f, -87.3f);
    static readonly (float Lat, float Lon) Verona = (45.3957f, 10.8885f);

    /// <summary>
    /// Builds a fresh record on each call, so rows sharing a name do not share objects. The bad
    /// objects are an unknown type, a latitude of 95 beyond the pole and an entry with an empty
    /// resource name; only the ship S1 may survive. A null result makes the level fall back on its
    /// own scenario, while an unknown name throws.
    /// </summary>
    static MngScenario? Case(string name) => name switch
    {
        "nothing" => Scenario("", "", Sea.Lat, Sea.Lon),
        "targets, no end" => Scenario("", "", Sea.Lat, Sea.Lon, Obj("SHP", "S1", Sea.Lat + 0.05f, Sea.Lon), Obj("PLT", "P1", Sea.Lat, Sea.Lon + 0.05f)),
        "carrier start, nothing else" => Scenario("CAR", "", Gulf.Lat, Gulf.Lon, Obj("CAR", "CAR", Gulf.Lat, Gulf.Lon, target: false)),
        "carrier to carrier" => Scenario("CAR", "CAR", Gulf.Lat, Gulf.Lon, Obj("CAR", "CAR", Gulf.Lat, Gulf.Lon, target: false), Obj("SHP", "S1", Gulf.Lat + 0.1f, Gulf.Lon)),
        "end at an unknown airport" => Scenario("", "ZZZZ", Sea.Lat, Sea.Lon, Obj("SHP", "S1", Sea.Lat + 0.05f, Sea.Lon)),
        "start at an unknown airport" => Scenario("ZZZZ", "", Sea.Lat, Sea.Lon),
        "airport to airport" => Scenario(Airport, Airport, Verona.Lat, Verona.Lon, Obj("OIL", "O1", Verona.Lat + 0.05f, Verona.Lon)),
        "two escorted groups" => Scenario("", "", Sea.Lat, Sea.Lon, Obj("ECA", "E1", Sea.Lat + 0.05f, Sea.Lon), Obj("ECA", "E2", Sea.Lat + 0.06f, Sea.Lon)),
        "bad objects" => Scenario("", "", Sea.Lat, Sea.Lon, Obj("XYZ", "X1", Sea.Lat, Sea.Lon), Obj("SHP", "S9", 95f, Sea.Lon),
            Obj("SHP", "S1", Sea.Lat + 0.05f, Sea.Lon), new MngScenarioObject { ID = "LIPX", Name = "LIPX", ResourceName = "" }),
        "no scenario" => null,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Steps are written in flight order, separated by spaces. A step with no target ends in a bare
    /// colon, as the closing LevelStep does.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases() => new()
    {
        // case, level, aircraft, the steps as kind:target
        { "nothing", "Scenario", "F18", "LevelStep:" },
        { "targets, no end", "Scenario", "F18", "DestroyTarget:S1 DestroyTarget:P1" },
        { "carrier start, nothing else", "Live", "F18", "TakeOffCarrier:CAR LevelStep:" },
        { "carrier to carrier", "Live", "F18", "TakeOffCarrier:CAR DestroyTarget:S1 FlyTo:CAR LandingCarrier:CAR" },
        { "carrier to carrier", "Mission06", "F18", "TakeOffCarrier:CAR DestroyTarget:S1 FlyTo:CAR LandingCarrier:CAR" },
        // A type with no carrier flies from the air over the carrier's point and lands nowhere.
        { "carrier to carrier", "Live", "F16", "DestroyTarget:S1" },
        { "end at an unknown airport", "Live", "F18", "DestroyTarget:S1" },
        // Training missions keep their start and end as written.
        { "end at an unknown airport", "Mission07", "F18", "DestroyTarget:S1 FlyTo:ZZZZ LandingAirbase:ZZZZ" },
        { "start at an unknown airport", "Scenario", "F18", "LevelStep:" },
        { "airport to airport", "Live", "F18", "TakeOff:LIPX DestroyTarget:O1 FlyTo:LIPX LandingAirbase:LIPX" },
        { "two escorted groups", "Live", "F18", "DestroyTarget:E1 DestroyTarget:E2" },
        { "bad objects", "Live", "F18", "DestroyTarget:S1" },
        { "no scenario", "Scenario", "F18", "DestroyTarget:OIL0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scenario_builds_its_steps_from_its_start_targets_and_end(string name, string level, string aircraft, string expected)
    {
        var scenario = Case(name);
        // A snapshot taken before the flight, to be compared after it. It covers the start, the
        // end and the number of objects, not the contents of each object.
        var record = scenario is null ? "" : System.Text.Json.JsonSerializer.Serialize(new { scenario.MissionStart, scenario.MissionEnd, n = scenario.ScenarioObjects.Count });
        Fly(level, scenario, aircraft);
        var l = Scenario_;
        Assert.Equal(expected, Describe(l.Steps));
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        var nav = TNavigator.ActiveNavigator!;
        var a = Plane;
        // The record itself is never changed.
        if (scenario is not null)
            Assert.Equal(record, System.Text.Json.JsonSerializer.Serialize(new { scenario.MissionStart, scenario.MissionEnd, n = scenario.ScenarioObjects.Count }));

        // Adds checks for the cases that have more to show than their steps. Names without a
        // branch here, such as the one with targets and no end, rest on the comparison above.
        switch (name)
        {
            case "nothing":
                // Air start: over the start point, 3000 m above the sea, 200 m/s, gear up, combat mode on.
                Assert.Equal(eAereoState.INVOLO, a.Stato);
                Assert.InRange(a.transform.position.y, 2900f, 3100f);
                // The start is compared in degrees with a tolerance of 0.05, which leaves room for
                // the second of flight and more.
                Assert.Equal(Sea.Lat, nav.CurrentLatitude, 0.05f);
                Assert.Equal(eGearState.UP, a.LandingGearState);
                Assert.True(l.CombactMode.Value);
                // Flying a scenario marks it as played under its own ID.
                Assert.Equal(1, PlayerPrefs.GetInt("played_" + scenario!.ID, 0));
                break;
            case "carrier start, nothing else":
                Assert.Equal(eAereoState.LANCIOPRONTO, a.Stato);
                // The take-off step must point at the carrier the level really uses, not at
                // another object of the same name.
                Assert.Same(l.ActiveCarrier, l.Steps[0].TargetGO);
                Assert.Equal(1000f, l.Steps[0].Distance);
                Assert.False(l.CombactMode.Value);
                break;
            case "carrier to carrier":
                // The F16 brings no carrier, so the start and the landing are each refused with an
                // error of their own. For the other rows the third step, FlyTo, is checked: it
                // completes at 3000 m in Mission06 and at 10000 m in Live.
                if (aircraft == "F16")
                {
                    Assert.Contains(Logged, m => m.type == LogType.Error && m.message.Contains("brings no carrier; an air start"));
                    Assert.Contains(Logged, m => m.type == LogType.Error && m.message.Contains("brings no carrier; no carrier landing"));
                    Assert.DoesNotContain(nav.Elements, e => e.Id == "CAR");
                    Assert.Equal(eAereoState.INVOLO, a.Stato);
                    Assert.InRange(a.transform.position.y, 2900f, 3100f);
                    Assert.Equal(Gulf.Lat, nav.CurrentLatitude, 0.05f);
                }
                else Assert.Equal(level == "Mission06" ? 3000f : 10000f, l.Steps[2].Distance);
                break;
            case "end at an unknown airport" when level == "Live":
                // The unknown end is blanked in the level, while the record keeps it, as the
                // comparison above has shown.
                Assert.Equal("", l.MissionEnd);
                Assert.Contains(Logged, m => m.message.Contains("ZZZZ is not in the airport table"));
                break;
            case "airport to airport":
                var takeOff = (LevelStep_TakeOff)l.Steps[0];
                Assert.Equal(600f, takeOff.Distance);
                Assert.Equal("LIPX", takeOff.TargetGO!.name);
                // On the runway, at its take-off mark, stopped.
                Assert.Equal(eAereoState.ATERRA, a.Stato);
                var on = a.transform.position;
                // Only x and z are compared, since the aircraft rests lower than the mark; its
                // height has a check of its own.
                Assert.True(new Vector2(on.x - takeOff.StartPosition.x, on.z - takeOff.StartPosition.z).magnitude < 1f, takeOff.StartPosition + " " + on);
                // On the runway's surface under the mark, not in the air above it.
                Assert.InRange(on.y, takeOff.StartPosition.y - Master.OffsetAltezzaAereoSuPista - 1f, takeOff.StartPosition.y - 0.5f);
                // A loose range for the height of the ground there, which catches a mark left at
                // sea level or far up in the air.
                Assert.InRange(takeOff.StartPosition.y, 10f, 400f);
                Assert.True(nav.IsWaypoint("LIPX"));
                break;
            case "two escorted groups":
                // Each escorted group is followed directly by two F16s, and their numbers run on
                // from one group to the next: C1 and C2, then C3 and C4.
                Assert.Equal(["E1", "F16_C1", "F16_C2", "E2", "F16_C3", "F16_C4"], nav.Elements.Select(e => e.Id));
                Assert.All(nav.Elements.Where(e => e.Id.StartsWith("F16_C")), e => Assert.True(e.IsAir && e.ResourceName == "F16"));
                break;
            case "bad objects":
                // The bad entries are left out and reported in BuildProblems, and the flight goes
                // on with the good one.
                Assert.Equal(["S1"], nav.Elements.Select(e => e.Id));
                Assert.Contains(l.BuildProblems, p => p.Contains("X1 is of unknown type XYZ"));
                Assert.Contains(l.BuildProblems, p => p.Contains("S9 lies outside the world"));
                break;
            case "no scenario":
                var s = Master.CurrentMngScenario!;
                // Without a record the level supplies a scenario with ID 0, which is marked as
                // played like any other.
                Assert.Equal("0", s.ID);
                Assert.Equal(1, PlayerPrefs.GetInt("played_0", 0));
                var oil = nav.Elements.Single(e => e.Id == "OIL0");
                // Both ranges are the Verona point plus or minus 0.1 degrees: 45.3957 gives
                // 45.2957 to 45.4957.
                Assert.InRange(oil.Latitude, 45.2957f, 45.4957f);
                Assert.InRange(oil.Longitude, 10.7885f, 10.9885f);
                break;
        }
    }

    [Fact]
    public void A_training_mission_places_the_carrier_for_any_aircraft_with_one_and_starts_over_the_scene_origin()
    {
        var s = Scenario("", "", Sea.Lat, Sea.Lon, Obj("ECA", "E1", Sea.Lat + 0.05f, Sea.Lon));
        // The start is moved 0.1 degrees north, away from the default point, and the aircraft must
        // still come out within 10 m of the scene origin horizontally.
        s.MissionStartLatitude = Sea.Lat + 0.1f;
        Fly("Mission08", s);
        var nav = TNavigator.ActiveNavigator!;
        // No escorts, no played mark.
        Assert.Equal(["E1"], nav.Elements.Select(e => e.Id));
        Assert.False(PlayerPrefs.HasKey("played_" + s.ID));
        Assert.True(new Vector2(Plane.transform.position.x, Plane.transform.position.z).magnitude < 10f, Plane.transform.position.ToString());
        Assert.InRange(Plane.transform.position.y, 2900f, 3100f);
    }
}
