/*
 * Pins down the rules by which WeaponSetTableGenerator fills each aircraft's weapon levels, then
 * compares its output with the packaged level tables. Generate takes an aircraft number and
 * returns thirteen levels, each with an air, a ground and a mixed set. GenerateAll yields id and
 * JSON pairs, which are matched against the packaged text and loaded again through
 * MngAircraftWeaponSets, so a change to a rule also needs new packaged files.
 */
namespace Brazenwings.Game.Tests.Data;

public class WeaponSetGeneratorTests
{
    [Fact]
    public void The_first_aircrafts_first_level_carries_iris_t_and_hellfire_and_its_mixed_set_no_tank()
    {
        var l0 = WeaponSetTableGenerator.Generate(0).levels[0];
        Assert.Equal(("ARS", 2, "G14", 1, ""), (l0.AirSet.AirType, l0.AirSet.AirCount, l0.AirSet.GroundType, l0.AirSet.GroundCount, l0.AirSet.TankType));
        Assert.Equal(("A73", 1, "G45", 2, ""), (l0.GroundSet.AirType, l0.GroundSet.AirCount, l0.GroundSet.GroundType, l0.GroundSet.GroundCount, l0.GroundSet.TankType));
        Assert.Equal(("A9X", 1, "G65", 1, ""), (l0.MixSet.AirType, l0.MixSet.AirCount, l0.MixSet.GroundType, l0.MixSet.GroundCount, l0.MixSet.TankType));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 100, 3)]
    [InlineData(2, 300, 4)]
    [InlineData(5, 1500, 9)]
    [InlineData(12, 7800, 19)]
    public void Every_level_has_its_points_and_mixed_counts(int level, int points, int mixCount)
    {
        // The rows fit points = 50 x level x (level + 1) and mixed count = 3 x (level + 1) / 2
        // rounded down. Level 5 gives 50 x 5 x 6 = 1500 points and 18 / 2 = 9 weapons of each
        // kind; level 2 gives 9 / 2, so 4.
        var l = WeaponSetTableGenerator.Generate(3).levels[level];
        Assert.Equal(level, l.Level);
        Assert.Equal(points, l.pointsNeeded);
        Assert.Equal(mixCount, l.MixSet.AirCount);
        Assert.Equal(mixCount, l.MixSet.GroundCount);
        Assert.Equal(2 * (level + 1), l.AirSet.AirCount);
        Assert.Equal(2 * (level + 1), l.GroundSet.GroundCount);
    }

    /// <summary>
    /// The remainder of n divided by 3 picks the tank: 0 none, 1 TK1, 2 TK2. So 16 leaves 1 and
    /// carries TK1.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "TK1")]
    [InlineData(2, "TK2")]
    [InlineData(3, "")]
    [InlineData(16, "TK1")]
    public void Tanks_rotate_with_every_third_number_carrying_none(int n, string tank) =>
        Assert.Equal(tank, WeaponSetTableGenerator.Tank(n));

    [Fact]
    public void Every_ground_weapon_of_the_catalogue_is_used_by_some_set()
    {
        var used = Enumerable.Range(0, 16).SelectMany(a => WeaponSetTableGenerator.Generate(a).levels)
            .SelectMany(l => new[] { l.AirSet, l.GroundSet, l.MixSet }).Select(s => s.GroundType).ToHashSet();
        Assert.Superset(used, WeaponSetTableGenerator.Grounds.ToHashSet());
        Assert.Contains("G70", used);
    }

    [Fact]
    public void Neighbouring_aircraft_get_different_weapons()
    {
        var a = WeaponSetTableGenerator.Generate(0).levels[0].AirSet.AirType;
        var b = WeaponSetTableGenerator.Generate(1).levels[0].AirSet.AirType;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void The_packaged_level_tables_are_the_generators_output_for_all_sixteen_aircraft()
    {
        var generated = WeaponSetTableGenerator.GenerateAll().ToList();
        Assert.Equal(16, generated.Count);
        foreach (var (id, json) in generated)
        {
            var file = Packaged.Path($"Json/{id}_weaponset.txt");
            Assert.True(File.Exists(file), file + " is missing");
            // The texts must match exactly, so even a change of spacing or number format in the
            // generator fails here.
            Assert.Equal(json, File.ReadAllText(file));
            var table = MngAircraftWeaponSets.Load(json);
            Assert.Equal(13, table.levels.Length);
            // An id missing from the catalogue would be dropped while a set expands, so this
            // checks the weapons that remain after expansion.
            Assert.All(table.levels.SelectMany(l => new[] { l.AirSet, l.GroundSet, l.MixSet }).SelectMany(s => s.Weapons),
                w => Assert.NotNull(MngWeapon20.Get(w.ID)));
        }
    }
}
