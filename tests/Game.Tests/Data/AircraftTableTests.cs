/*
 * Checks the fixed aircraft table, the achievement count and the random aircraft choice. The table
 * tests build fresh rows with AircraftItem.CreateTable, while the others load the static lists in
 * Master first and then read them.
 */
namespace Brazenwings.Game.Tests.Data;

[Collection("Engine")]
public class AircraftTableTests
{
    [Fact]
    public void The_ids_are_in_table_order()
    {
        Master.LoadAircrafts();
        Assert.Equal(["F18", "A6", "F14", "F4E", "HAR", "F35", "M29", "F16", "SU47", "F22", "EF", "A10", "RAFALE", "TORNADO", "F104", "AC130"],
            Master.ListAircrafts);
    }

    /// <summary>
    /// The leading float keeps the expected values from integer division, which would give 0: 500f
    /// / 16200 * 3800 is about 117.28, and the AC130 row about 468.97. The tolerance is 0.05.
    /// </summary>
    [Theory]
    [InlineData("F18", 0f)]
    [InlineData("A6", 558.4f)]
    [InlineData("F14", 500f / 16200 * 3800)]
    [InlineData("AC130", 1200f / 6960 * 2720)]
    public void The_external_range_is_the_range_the_tanks_add(string id, float nmi) =>
        Assert.Equal(nmi, AircraftItem.CreateTable().Single(a => a.ID == id).ExternalRange, 0.05f);

    [Theory]
    [InlineData("HAR", "CarrierGroupQE", true, true, false)]
    [InlineData("F35", "CarrierGroupQE", true, true, true)]
    [InlineData("F22", "", false, false, true)]
    [InlineData("RAFALE", "CarrierGroup", true, false, false)]
    [InlineData("F16", "", false, false, false)]
    public void Rows_carry_their_carrier_and_flags(string id, string carrier, bool carrierEnabled, bool vertical, bool stealth)
    {
        var a = AircraftItem.CreateTable().Single(r => r.ID == id);
        Assert.Equal((carrier, carrierEnabled, vertical, stealth), (a.CarrierType, a.CarrierEnabled, a.Vertical, a.Stealth));
    }

    /// <summary>
    /// Progress of 1 or more counts, so 1 and 3 are counted and 0.99 is not, which makes 2.
    /// </summary>
    [Fact]
    public void Accomplished_achievements_are_those_with_full_progress()
    {
        TestStore.Fresh();
        Master.LoadAchievements();
        Assert.Equal("ach01", Master.AchievementList[0]);
        Assert.Equal("ach18", Master.AchievementList[17]);
        PlayerPrefs.SetFloat("ach01", 1f);
        PlayerPrefs.SetFloat("ach02", 0.99f);
        PlayerPrefs.SetFloat("ach18", 3f);
        Assert.Equal(2, Master.GetAccomplishedAchievements());
    }

    [Fact]
    public void The_random_carrier_aircraft_is_always_carrier_capable()
    {
        Master.LoadAircrafts();
        string[] landBased = ["F16", "F22", "EF", "A10", "TORNADO", "F104", "AC130"];
        var seen = new HashSet<string>();
        // Many draws are needed because one could satisfy the carrier rule by chance.
        for (var i = 0; i < 300; i++)
        {
            Master.RefreshRandomAircraft();
            Assert.DoesNotContain(Master.RandomAircraftCarrier, landBased);
            Assert.Contains(Master.RandomAircraft, Master.ListAircrafts);
            seen.Add(Master.RandomAircraft);
        }
        // The unrestricted choice must also yield land-based aircraft, which shows that the
        // carrier limit applies to RandomAircraftCarrier alone.
        Assert.Contains(seen, landBased.Contains);
    }
}
