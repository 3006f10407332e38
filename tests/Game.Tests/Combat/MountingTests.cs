/*
 * Checks how a weapon set becomes racks on the aircraft: where each unit hangs, what a rack counts
 * as ammunition, how selection moves between weapons, and what a reload or a crash does to the
 * loadout. The tests start a flight through the base class, act on its Level and Plane, and read
 * the racks back, ground before air. The pylon theory needs a fixed order of calls: start with no
 * units, swap the points with UsePylons, then build racks on them with Remount. Placement recovers
 * each unit's pylon from its position.
 */
using Brazenwings.Game.Tests.Data;

namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class MountingTests : CombatHarness
{
    /// <summary>Replaces the aircraft's pylon points with the given series ("p1:0,1 p2:0,2" = p1_0, p1_1, p2_0, p2_2).</summary>
    static void UsePylons(string layout)
    {
        var pylons = Plane.transform.Find("Pylons")!;
        // The children are copied to a list first, since destroying them at once changes the
        // collection being walked.
        foreach (Transform child in pylons.Cast<Transform>().ToList()) Object.DestroyImmediate(child.gameObject);
        int k = 0;
        foreach (var series in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A series name is exactly two characters and its numbers start after the colon:
            // "p1:0,1" gives "p1" and "0,1".
            var (name, numbers) = (series[..2], series[3..]);
            foreach (var n in numbers.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var go = new GameObject(name + "_" + n);
                go.transform.SetParent(pylons, false);
                // The counter runs on across series, so no two points coincide: five pylons stand
                // at x = -4, -2.5, -1, 0.5 and 2. Placement tells pylons apart by position alone
                // and relies on this.
                go.transform.localPosition = new Vector3(k++ * 1.5f - 4f, 0.5f, 0f);
            }
        }
    }

    static void Remount(MngWeaponSet20 set)
    {
        Level.WeaponsetItem = set;
        Level.DestroyWeapons();
        // A frame runs between removal and mounting, so objects whose destruction waits for the
        // end of the frame are gone before racks of the same name appear.
        EngineLoop.Step(Frame);
        Level.MountWeapons();
    }

    /// <summary>The pylon each unit of a rack hangs on, in mounting order, and whether it is drawn.</summary>
    static List<string> Placement(string id)
    {
        var pylons = Plane.transform.Find("Pylons")!.Cast<Transform>().ToList();
        var rack = WeaponsObject.transform.Find(id + "_Master(Clone)");
        // A missing rack and a rack without units both give an empty list; callers that care must
        // check Racks as well.
        if (rack is null) return [];
        var list = new List<string>();
        foreach (Transform unit in rack)
        {
            // A unit more than 1 cm from every pylon makes First throw, so a misplaced unit fails
            // the test.
            var at = pylons.First(p => Vector3.Distance(p.position, unit.position) < 0.01f);
            var model = unit.GetComponent<MissileAGM>()!.WeaponModel!.GetComponent<Renderer>()!;
            list.Add(at.name + (model.enabled ? "" : "~"));
        }
        return list;
    }

    /// <summary>
    /// In the first case four G65 go round p1_0 and p1_1 twice, and the first round is hidden ("~")
    /// behind the second. Without p1 points the ground rack stays empty, and without p2 points the
    /// air rack does. In the third case both A9X share p2_0: the point p2_2, after the gap in the
    /// numbers, is not used.
    /// </summary>
    [Theory]
    [InlineData("p1:0,1 p2:0,1,2", "G65", 4, "A9X", 6,
        "p1_0~ p1_1~ p1_0 p1_1", "p2_0~ p2_1~ p2_2~ p2_0 p2_1 p2_2")]
    [InlineData("p2:0,1,2", "G65", 2, "A9X", 3, "", "p2_0 p2_1 p2_2")]
    [InlineData("p1:0 p2:0,2", "G65", 1, "A9X", 2, "p1_0", "p2_0~ p2_0")]
    [InlineData("p1:0,1", "G65", 2, "A9X", 4, "p1_0 p1_1", "")]
    [InlineData("", "G65", 2, "A9X", 2, "", "")]
    public void Ground_units_cycle_the_heavy_pylons_and_air_units_take_what_is_free_only_the_last_on_a_pylon_drawn(
        string layout, string ground, int groundCount, string air, int airCount, string groundAt, string airAt)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        UsePylons(layout);
        Remount(new MngWeaponSet20(air, airCount, ground, groundCount, ""));

        Assert.Equal(groundAt, string.Join(' ', Placement(ground)));
        Assert.Equal(airAt, string.Join(' ', Placement(air)));
        // Ground racks come first under "Weapons", and each counts the units it carries.
        var racks = Racks();
        Assert.Equal(["G65_Master(Clone)", "A9X_Master(Clone)"], racks.Select(r => r.name));
        // Ammunition must equal the units placed, not the number asked for: with only p1 pylons,
        // four A9X are requested and the rack holds 0.
        Assert.Equal(groundAt.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, racks[0].Ammo);
        Assert.Equal(airAt.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, racks[1].Ammo);
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// The ids come from the aircraft specs, so an aircraft added there is tested without a change
    /// here, but needs its packaged weapon set table.
    /// </summary>
    public static TheoryData<string> AircraftIds => [.. Brazenwings.Content.Models.AircraftSpecs.Ids];

    [Theory]
    [MemberData(nameof(AircraftIds))]
    public void Every_packaged_loadout_mounts_every_unit_on_the_aircraft(string id)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""), id);
        var table = MngAircraftWeaponSets.Load(File.ReadAllText(Packaged.Path("Json/" + id + "_weaponset.txt")));
        // An empty table would skip the loops and pass without checking anything.
        Assert.NotEmpty(table.levels);
        foreach (var level in table.levels)
            for (int k = 0; k < 3; k++)
            {
                var set = level[k];
                Remount(set);
                var racks = Racks();
                // Tanks get no rack. OrderBy is stable, so weapons of one type keep their order in
                // the set.
                var expected = set.Weapons.Where(w => w.Type != WeaponType.TANK).OrderBy(w => w.Type == WeaponType.GROUND ? 0 : 1).ToList();
                // Comparing the whole name lists also proves the counts equal, which the indexing
                // below needs.
                Assert.Equal(expected.Select(w => w.ID + "_Master(Clone)"), racks.Select(r => r.name));
                for (int i = 0; i < expected.Count; i++)
                {
                    Assert.Equal(expected[i].Quantity, racks[i].Ammo);
                    Assert.Equal(expected[i].Quantity, racks[i].transform.childCount);
                    Assert.Equal(expected[i].Name, racks[i].WeaponName);
                    Assert.Equal(expected[i].Type == WeaponType.AIR, racks[i].AirEnabled);
                    Assert.Equal(expected[i].Type == WeaponType.GROUND, racks[i].GroundEnabled);
                }
            }
        // Warnings fail here too, because a weapon without a template is reported only as a
        // warning and then skipped.
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void The_mission_start_mounts_the_loadout_and_selects_the_gun_with_the_dispenser_beside_it()
    {
        StartFlight(new MngWeaponSet20("A12", 4, "G65", 2, "TK1"));
        Assert.Equal(["G65_Master(Clone)", "A12_Master(Clone)"], Racks().Select(r => r.name));
        Assert.Equal("MachineGun", Level.ActiveAircraftWeapon!.name);
        Assert.IsType<AircraftMachineGun>(Level.ActiveAircraftWeapon);
        Assert.IsType<AircraftFlares>(Level.ActiveAircraftFlares);
        Assert.Equal(7500f, Racks()[1].Range);
        Assert.Equal(5000f, Racks()[0].Range);
        Assert.NotNull(Racks()[1].WeaponTexture);
    }

    [Fact]
    public void An_unknown_weapon_id_or_a_missing_template_is_told_once_and_the_rest_is_mounted()
    {
        StartFlight(new MngWeaponSet20("A9X", 2, "", 0, ""));
        var set = new MngWeaponSet20("A9X", 2, "G65", 2, "");
        // The registry outlives the test, so the finally block must put the real builder back or
        // later tests would mount no G65.
        Resources.RegisterTemplate("Aircrafts/Shared/G65", () => null!);
        try
        {
            Remount(set);
            // The second mount meets the same missing template and must not add a second warning.
            Remount(set);
        }
        finally
        {
            Resources.RegisterTemplate("Aircrafts/Shared/G65", () => Brazenwings.Content.Weapons.WeaponTemplates.BuildUnit(Brazenwings.Content.Weapons.WeaponSpecs.Get("G65")!));
        }
        Assert.Equal(["A9X_Master(Clone)"], Racks().Select(r => r.name));
        Assert.Single(Logged, l => l.type == LogType.Warning && l.message.StartsWith("Level: no rack or unit template for weapon G65", StringComparison.Ordinal));
        // An id the catalogue does not know never reaches the loading.
        Remount(new MngWeaponSet20("XXX", 2, "G65X", 2, ""));
        Assert.Empty(Racks());
    }

    [Fact]
    public void Switching_goes_through_the_racks_with_ammunition_skipping_the_flares_and_back_to_the_gun()
    {
        StartFlight(new MngWeaponSet20("A9X", 2, "G65", 1, ""));
        int events = 0;
        Level.onWeaponSetEvent += () => events++;
        var order = new List<string>();
        // Four switches make one full round of three weapons plus one step, which leaves the G65
        // selected for the shot below.
        for (int i = 0; i < 4; i++)
        {
            Level.SwitchWeapon();
            order.Add(Level.ActiveAircraftWeapon!.name);
        }
        Assert.Equal(["G65_Master(Clone)", "A9X_Master(Clone)", "MachineGun", "G65_Master(Clone)"], order);
        Assert.Equal(4, events);

        // The last ground missile fired: the rack is empty, the gun is selected, and switching skips it.
        Level.ActiveAircraftWeapon!.FireStart();
        Assert.Equal("MachineGun", Level.ActiveAircraftWeapon!.name);
        Level.SwitchWeapon();
        Assert.Equal("A9X_Master(Clone)", Level.ActiveAircraftWeapon!.name);
    }

    [Fact]
    public void With_only_the_gun_armed_switching_keeps_the_gun_and_still_tells_the_panels()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        int events = 0;
        Level.onWeaponSetEvent += () => events++;
        Level.SwitchWeapon();
        Assert.Equal("MachineGun", Level.ActiveAircraftWeapon!.name);
        Assert.Equal(1, events);
        Assert.False(Level.SetWeapon("Nothing"));
        // A failed SetWeapon clears the active weapon, yet the active name keeps its last value,
        // so the name alone does not prove that a weapon is selected.
        Assert.Null(Level.ActiveAircraftWeapon);
        Assert.Equal("MachineGun", Level.ActiveAircraftWeaponName);
    }

    [Fact]
    public void A_reload_after_firing_remounts_a_full_loadout_and_one_without_firing_keeps_the_racks()
    {
        StartFlight(new MngWeaponSet20("A9X", 2, "G65", 2, ""));
        var first = Racks()[0];
        Level.Reload();
        // This wait is longer than the 0.3 s a remount gets below, so a delayed one would be
        // noticed.
        Seconds(0.5f);
        Assert.Same(first, Racks()[0]);

        Level.SetWeapon("G65_Master(Clone)");
        Level.ActiveAircraftWeapon!.FireStart();
        Assert.Equal(1, Racks()[0].Ammo);
        Assert.Equal(["AGM-65"], Level.LastWeaponsUsed);
        Plane.FuelLeft = 10f;
        Plane.Health = 100;
        Level.Reload();
        // Until the remount the old racks are gone and nothing fires.
        Assert.Empty(Racks());
        Assert.Equal(Plane.InitialFuel, Plane.FuelLeft);
        Assert.Equal(Plane.InitialHealth, Plane.Health);
        // The list of last weapons starts afresh with a reload, while WeaponsUsed keeps the whole
        // flight's record.
        Assert.Empty(Level.LastWeaponsUsed);
        Assert.Equal(["AGM-65"], Level.WeaponsUsed);
        Seconds(0.3f);
        Assert.Equal([2, 2], Racks().Select(r => r.Ammo));
        // The rack selected before the reload is selected again by name, although its object is
        // new.
        Assert.Equal("G65_Master(Clone)", Level.ActiveAircraftWeapon!.name);
        Assert.NotSame(first, Racks()[0]);
    }

    [Fact]
    public void A_reload_where_the_mission_forbids_it_changes_nothing_but_tells_the_panels()
    {
        StartFlight(new MngWeaponSet20("A9X", 2, "", 0, ""));
        Level.AllowReload = false;
        Plane.FuelLeft = 10f;
        int events = 0;
        Level.onWeaponSetEvent += () => events++;
        Level.Reload(false);
        Assert.Equal(10f, Plane.FuelLeft);
        Assert.Equal(1, events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_empties_the_racks_and_refills_the_fuel(bool intoTheGround)
    {
        StartFlight(new MngWeaponSet20("A9X", 2, "G65", 2, ""));
        Plane.FuelLeft = 5f;
        if (intoTheGround) Plane.CollisioneTerra();
        else Plane.Collisione("SHP1");
        Assert.Equal(Plane.InitialFuel, Plane.FuelLeft);
        Assert.Empty(Racks());
        // The racks stop being listed at once, but their objects leave "Weapons" only after a
        // frame.
        EngineLoop.Step(Frame);
        Assert.Equal(0, WeaponsObject.transform.childCount);
        // The gun and the dispenser are not in "Weapons": they stay with the aircraft.
        Assert.NotNull(Plane.transform.Find("MachineGun"));
    }
}
