using System.Globalization;
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Level;

/// <summary>Scenario flights in the real "level1": a record made by the test or read from the packaged lists, flown through a level template as the menus start it.</summary>
public abstract class ScenarioHarness : FlightHarness
{
    /// <summary>Verona's airport: in the airport table, on land.</summary>
    protected const string Airport = "LIPX";

    protected static MngScenarioObject Obj(string code, string id, float lat, float lon, bool target = true) => new()
    {
        ResourceName = code,
        Name = code,
        ID = id,
        Latitude = lat,
        Longitude = lon,
        IsMainTarget = target,
        IsEnemy = target,
        IsWaypoint = target,
    };

    protected static MngScenario Scenario(string start, string end, float lat, float lon, params MngScenarioObject[] objects)
    {
        var s = new MngScenario
        {
            ID = "test-" + Guid.NewGuid().ToString("N")[..8],
            DeviceID = "someone-else",
            Username = "pilot",
            Latitude = lat,
            Longitude = lon,
            MissionStartLatitude = lat,
            MissionStartLongitude = lon,
            MissionStart = start,
            MissionEnd = end,
        };
        s.ScenarioObjects.AddRange(objects);
        return s;
    }

    protected static void Fly(string level, MngScenario? scenario, string aircraft = "F18")
    {
        Master.Aircraft = aircraft;
        Master.CurrentMngScenario = scenario;
        Master.SelectedLevelName = level;
        LoadFlight();
    }

    protected static Level_Scenario Scenario_ => Game.Level.ActiveLevel as Level_Scenario ?? throw new InvalidOperationException("no scenario level");

    protected static string Describe(IEnumerable<LevelStep> steps) =>
        string.Join(" ", steps.Select(s => s.KindName + ":" + s.TargetName));

    /// <summary>The packaged list "Missions/{name}", as the menus read it.</summary>
    protected static List<MngScenario> Packaged(string name) =>
        MngScenario.getListFromJsonData(MngScenario.Uncompress(Resources.Load<TextAsset>("Missions/" + name)!.text))!;

    protected static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
