/*
 * Checks how an aircraft's level follows from its points and its level table. Most tests go
 * through Record, which stores a table and a score in PlayerPrefs and then calls
 * MngAircraftLevel.Load, so the store has to be filled before the load. The rest compare the flat
 * JSON form of a table with the packaged text and with JsonUtility. The store and the static hooks
 * are shared state, so the tests that use them sit in the Engine collection, which xUnit does not
 * run in parallel with itself.
 */
namespace Brazenwings.Game.Tests.Data;

[Collection("Engine")]
public class AircraftLevelTests
{
    /// <summary>
    /// Two counts are derived so that each row is recognisable: the air count is Level + 1 and the
    /// ground count repeats the points, so (1, 100) yields 2 and 100.
    /// </summary>
    static string Table(params (int Level, int Points)[] rows) =>
        "{\"levels\":[" + string.Join(",", rows.Select(r =>
            $"{{\"Level\":{r.Level},\"pointsNeeded\":{r.Points},\"AIR_AirType\":\"A9X\",\"AIR_AirCount\":{r.Level + 1},\"GND_GroundType\":\"G65\",\"GND_GroundCount\":{r.Points},\"MIX_TankType\":\"TK1\"}}")) + "]}";

    static readonly string ThreeLevels = Table((0, 0), (1, 100), (2, 300));

    static MngAircraftLevel Record(string table, int points, string id = "F18")
    {
        PlayerPrefs.SetString(MngAircraftLevel.WeaponSetKey(id), table);
        PlayerPrefs.SetInt(MngAircraftLevel.PointsKey(id), points);
        return MngAircraftLevel.Load(id);
    }

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every one of them.
    /// </summary>
    public AircraftLevelTests() => TestStore.Fresh();

    /// <summary>
    /// CurrentLevel counts from 1 while the table counts from 0, and a threshold belongs to the
    /// level it opens: 99 is still level 1, 100 is level 2. The previous value is the threshold of
    /// the level below the current one, so 300 points give 100. At the top level the next value is
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100, false)]
    [InlineData(99, 1, 0, 100, false)]
    [InlineData(100, 2, 0, 300, false)]
    [InlineData(299, 2, 0, 300, false)]
    [InlineData(300, 3, 100, -1, true)]
    [InlineData(5000, 3, 100, -1, true)]
    public void Points_decide_the_level_and_the_points_for_the_next(int points, int level, int previous, int next, bool max)
    {
        var r = Record(ThreeLevels, points);
        Assert.Equal(level, r.CurrentLevel);
        Assert.Equal(previous, r.PointsForPreviuosLevel);
        Assert.Equal(next, r.PointsForNextLevel);
        Assert.Equal(max, r.isMaxLevel);
        Assert.Equal(points, r.CurrentPoints);
    }

    /// <summary>
    /// From 99, one point reaches the threshold 100 and changes the level; from 300 the table is
    /// already at its top, so 50 more change nothing.
    /// </summary>
    [Theory]
    [InlineData(99, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(100, 300, true)]
    [InlineData(300, 50, false)]
    public void Adding_points_reports_whether_the_level_changed(int start, int added, bool changed)
    {
        var backend = new RecordingBackend();
        IGameDataBackend.Current = backend;
        var r = Record(ThreeLevels, start);
        Assert.Equal(changed, r.addPoint(added));
        Assert.Equal(start + added, r.CurrentPoints);
        Assert.Equal([("F18", added, "VEDERUZOVAZIDI")], backend.Scores);
        // The stored total comes from the backend's answer, not from here.
        Assert.Equal(start, PlayerPrefs.GetInt("F18_currentPoints", 0));
    }

    [Fact]
    public void Points_earned_in_a_dogfight_are_reported_as_such()
    {
        var backend = new RecordingBackend();
        IGameDataBackend.Current = backend;
        var saved = Master.SelectedLevelName;
        Master.SelectedLevelName = "DogFight";
        try
        {
            Record(ThreeLevels, 0).addPoint(10);
            Assert.Equal("DOGFIGHT", backend.Scores.Single().GameType);
        }
        finally { Master.SelectedLevelName = saved; }
    }

    /// <summary>
    /// A score that equals a threshold counts as that level's own, so 100 gives 0, not 200. 101
    /// looks on to 300 and gives 199, and 400 lies past the last level and gives 0.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(400, 0)]
    [InlineData(50, 50)]
    [InlineData(0, 0)]
    [InlineData(101, 199)]
    public void Points_missing_at_a_score_count_the_level_that_needs_exactly_that_many(int points, int expected) =>
        Assert.Equal(expected, Record(ThreeLevels, 0).PointsForNextLevelAtPoints(points));

    [Fact]
    public void Levels_are_found_by_position_and_by_points_alike_even_when_stored_out_of_order()
    {
        // The rows go in as 2, 0, 1. Picking by array index without sorting would pair 150 points
        // with the wrong row.
        var r = Record(Table((2, 300), (0, 0), (1, 100)), 150);
        Assert.Equal(2, r.CurrentLevel);
        Assert.Equal(1, r.CurrentWeaponSets!.Level);
        Assert.Equal(100, r.CurrentWeaponSets.pointsNeeded);
        Assert.Equal(0, r.PreviousWeaponSets!.pointsNeeded);
        Assert.Equal(300, r.MaxWeaponSets!.pointsNeeded);
        Assert.Equal([0, 1, 2], r.WeaponSets!.levels.Select(l => l.Level));
    }

    [Fact]
    public void A_level_table_reads_the_three_prefixed_sets_and_absent_members_as_empty()
    {
        var r = Record(ThreeLevels, 0);
        var l = r.MinWeaponSets!;
        // Level 0 gives an air count of 0 + 1 = 1. The ground type and count of this set come back
        // as defaults because the row has no such AIR_ members.
        Assert.Equal(("A9X", 1, "", 0, ""), (l.AirSet.AirType, l.AirSet.AirCount, l.AirSet.GroundType, l.AirSet.GroundCount, l.AirSet.TankType));
        Assert.Equal(("", 0, "G65", 0), (l.GroundSet.AirType, l.GroundSet.AirCount, l.GroundSet.GroundType, l.GroundSet.GroundCount));
        Assert.Equal("TK1", l.MixSet.TankType);
    }

    [Theory]
    [InlineData("{\"levels\":[{\"Level\":0,")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"levels\":[{\"Level\":\"zero\"}]}")]
    [InlineData("not json")]
    public void A_malformed_table_keeps_the_previous_one(string bad)
    {
        // The good table must be loaded first: the second call stores bad text under the same key,
        // and the load has to keep the three levels already held and return the same registered
        // record.
        Record(ThreeLevels, 150);
        var r = Record(bad, 150);
        Assert.Equal(3, r.WeaponSets!.levels.Length);
        Assert.Equal(2, r.CurrentLevel);
        Assert.Same(r, MngAircraftLevel.Get("F18"));
    }

    /// <summary>
    /// The 40 stored points cannot raise the level without thresholds to compare them with.
    /// </summary>
    [Fact]
    public void Without_a_table_the_record_is_level_one_and_the_last_level()
    {
        PlayerPrefs.SetInt("A6_currentPoints", 40);
        var r = MngAircraftLevel.Load("A6");
        Assert.Null(r.WeaponSets);
        Assert.Equal(1, r.CurrentLevel);
        Assert.True(r.isMaxLevel);
        Assert.Equal(-1, r.PointsForNextLevel);
        Assert.Equal(0, r.PointsForPreviuosLevel);
        Assert.Null(r.CurrentWeaponSets);
        Assert.Equal(0, r.PointsForNextLevelAtPoints(10));
    }

    /// <summary>
    /// The comparison is on the whole text, so a change in member order, spacing or number format
    /// fails it.
    /// </summary>
    [Fact]
    public void The_flat_form_written_reads_back_to_the_same_text()
    {
        var table = MngAircraftWeaponSets.Load(File.ReadAllText(Packaged.Path("Json/F18_weaponset.txt")));
        Assert.Equal(File.ReadAllText(Packaged.Path("Json/F18_weaponset.txt")), table.ToFlatJson());
    }
}

public class LevelTableFormTests
{
    /// <summary>
    /// The hand-written ToJson and Parse have to agree with JsonUtility in both directions, so that
    /// text written by one can be read by the other.
    /// </summary>
    [Fact]
    public void The_flat_form_is_what_the_engines_json_utility_writes_and_reads()
    {
        var flat = MngAircraftWeaponSetsFlat.From(WeaponSetTableGenerator.Generate(4));
        Assert.Equal(JsonUtility.ToJson(flat), flat.ToJson());
        var read = JsonUtility.FromJson<MngAircraftWeaponSetsFlat>(flat.ToJson())!;
        Assert.Equal(flat.ToJson(), read.ToJson());
        Assert.Equal(flat.ToJson(), MngAircraftWeaponSetsFlat.Parse(flat.ToJson()).ToJson());
    }
}
