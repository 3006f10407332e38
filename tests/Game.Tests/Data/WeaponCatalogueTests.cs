/*
 * Checks the weapon catalogue, the loadouts expanded from it and an older catalogue with costs.
 * Ids go through MngWeapon20.Get, MngWeaponSet20 turns ids and counts into a weapon list, and
 * MngWeaponSetLevel hands out three such sets by index. The newer catalogue is static and shared
 * between the tests, so they read it without changing it, and one test proves that expanding a
 * loadout leaves it untouched.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.Data;

public class WeaponCatalogueTests
{
    [Theory]
    [InlineData("g65", "G65", "AGM-65")]
    [InlineData("G65", "G65", "AGM-65")]
    [InlineData("tk2", "TK2", "FUEL TANK ADV")]
    [InlineData("a9x", "A9X", "AIM-9X")]
    public void Get_finds_an_entry_whatever_the_letter_case(string asked, string id, string name)
    {
        var w = MngWeapon20.Get(asked);
        Assert.NotNull(w);
        Assert.Equal(id, w.ID);
        Assert.Equal(name, w.Name);
        Assert.Equal(id, w.SpriteName3D);
    }

    [Theory]
    [InlineData("XYZ")]
    [InlineData("")]
    [InlineData(null)]
    public void Get_of_an_unknown_id_is_null(string? asked) => Assert.Null(MngWeapon20.Get(asked));

    [Fact]
    public void The_catalogue_has_ten_air_twelve_ground_and_two_tank_entries_in_table_order()
    {
        // Fixes the table order as well as the counts: 10 air entries, then 12 ground entries
        // ending at index 21, then the two tanks, 24 in all.
        var all = MngWeapon20.Weapons.Values.ToList();
        Assert.Equal(24, all.Count);
        Assert.Equal(10, all.Count(w => w.Type == WeaponType.AIR));
        Assert.Equal(12, all.Count(w => w.Type == WeaponType.GROUND));
        Assert.Equal(["TK1", "TK2"], all.Where(w => w.Type == WeaponType.TANK).Select(w => w.ID));
        Assert.Equal("ARS", all[0].ID);
        Assert.Equal("G70", all[21].ID);
        Assert.Equal(0.5f, MngWeapon20.Get("TK1")!.ExtraFuelPercentage);
        Assert.Equal(1f, MngWeapon20.Get("TK2")!.ExtraFuelPercentage);
    }

    /// <summary>
    /// Columns are air id and count, ground id and count, tank id, expected list. A tank has no
    /// count and expands to one. The BAD row shows that unknown ids drop out without failing: BAD
    /// and NOPE vanish, while lower-case g14 still finds its entry and keeps its count of 3.
    /// </summary>
    public static TheoryData<string, int, string, int, string, string[]> Loadouts => new()
    {
        { "A9X", 4, "", 0, "TK1", ["AIM-9X x4", "FUEL TANK x1"] },
        { "", 0, "G65", 6, "", ["AGM-65 x6"] },
        { "A12", 2, "G84", 2, "TK2", ["AIM-120 x2", "AGM-84K x2", "FUEL TANK ADV x1"] },
        { "BAD", 2, "g14", 3, "NOPE", ["AGM-114 x3"] },
        { "", 0, "", 0, "", [] },
    };

    [Theory]
    [MemberData(nameof(Loadouts))]
    public void A_loadout_expands_into_air_ground_and_tank_with_their_counts(string air, int airCount, string ground, int groundCount, string tank, string[] expected)
    {
        var set = new MngWeaponSet20(air, airCount, ground, groundCount, tank);
        Assert.Equal(expected, set.Weapons.Select(w => $"{w.Name} x{w.Quantity}"));
    }

    [Fact]
    public void Expanding_one_loadout_never_changes_another_loadouts_counts()
    {
        // Both loadouts name the same catalogue entry. If expansion wrote the count into the
        // shared entry instead of a copy, the first list would read 8 after the second was built.
        var first = new MngWeaponSet20("A9X", 4, "", 0, "").Weapons;
        var second = new MngWeaponSet20("A9X", 8, "", 0, "").Weapons;
        Assert.Equal(4, first[0].Quantity);
        Assert.Equal(8, second[0].Quantity);
        Assert.Equal(0, MngWeapon20.Get("A9X")!.Quantity);
    }

    [Fact]
    public void A_levels_index_gives_air_ground_and_mixed_sets()
    {
        var level = new MngWeaponSetLevel();
        Assert.Same(level.AirSet, level[0]);
        Assert.Same(level.GroundSet, level[1]);
        Assert.Same(level.MixSet, level[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => level[3]);
    }

    [Theory]
    [InlineData("en-US", "1.6 nmi")]
    [InlineData("de-DE", "1,6 nmi")]
    public void The_range_text_follows_the_display_culture(string culture, string expected)
    {
        var w = new MngWeapon20("ARS", "IRIS-T", 1.619871f, WeaponType.AIR, 0, CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, w.Range);
    }

    [Fact]
    public void The_older_catalogue_costs_a_set_by_quantity_and_ignores_unknown_names()
    {
        var set = new MngWeaponSet();
        set.AddWeapons("AGM65", 2);
        set.AddWeapons("TANK", 1);
        set.AddWeapons("AIM120", 4);
        set.AddWeapons("LASER", 9);
        Assert.Equal(["AGM-65", "FUEL", "AIM-120"], set.Weapons.Select(w => w.Name));
        // 200 + 300 + 400 = 900; the nine LASER units add neither an entry nor a cost.
        Assert.Equal(2 * 100 + 300 + 4 * 100, set.Cost);
        Assert.Equal("A/G", set.Weapons[2].Type);
        Assert.Equal("icon_tank", set.Weapons[1].SpriteName);
        Assert.Equal("Accurate air to air missile", set.Weapons[2].Description);
    }
}
