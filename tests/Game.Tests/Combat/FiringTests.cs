/*
 * Covers the aircraft's gun and flares, what a round does to parts, sea, ground and tagged
 * volumes, and what hits do to the aircraft. Weapon cases call FireStart and FireEnd on the
 * Level's active weapon or flares, or send simulated keys; round cases instantiate the bullet
 * template, call Launch and step the clock. Results are found by scanning the scene, so clone
 * names such as Flare(Clone) and StrikeObject(Clone) are part of what is relied on. The expected
 * distances imply steps of about 0.02 s.
 */
namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class FiringTests : CombatHarness
{
    /// <summary>
    /// Flares are Bullet objects as well, so they are left out by name; otherwise they would be
    /// counted as gun rounds.
    /// </summary>
    static List<Bullet> Rounds() => [.. Object.FindObjectsOfType<Bullet>().Where(b => b.enabled && b.name != "Flare(Clone)")];

    [Fact]
    public void The_gun_fires_at_once_then_every_countdown_while_held_and_a_round_covers_3000_m_in_its_life()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var gun = (AircraftMachineGun)Level.ActiveAircraftWeapon!;
        Assert.Equal("", gun.GetAmmoText());
        gun.FireStart();
        Steps(1);
        var first = Rounds().Single();
        Assert.Equal(first.gameObject.GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture), first.name);
        Assert.Same(Airs, first.transform.parent);
        var launchedAt = first.transform.position;
        // Spacing is the 0.3 s countdown counted down in whole frames: 0.3 s and up to two frames more.
        Steps(59);
        // Sixty steps are 1.2 s. The first round leaves at once and three more follow at 0.30 to
        // 0.34 s, the last by about 1.02 s; a fifth is not due before 1.2 s.
        Assert.Equal(4, Rounds().Count);
        gun.FireEnd();
        Steps(15);
        Assert.Equal(4, Rounds().Count);
        Assert.True(gun.IsFiring == false);
        // The start was noted one step after firing, and 59 + 15 = 74 steps have passed since:
        // 1.48 s at 1500 m/s is 2220 m, between the bounds of 2190 and 2250 m.
        Assert.InRange(Vector3.Distance(launchedAt, first.transform.position), 1500f * 1.46f, 1500f * 1.5f);
        // The youngest round is about 0.5 s old here, so another 1.6 s takes it past the 2 s that
        // 3000 m at 1500 m/s needs.
        Seconds(1.6f);
        Assert.Empty(Rounds());
        // Four rounds have gone and the count still stands at 1, so the gun does not use up
        // ammunition.
        Assert.Equal(1, gun.Ammo);
    }

    [Fact]
    public void A_weapon_change_with_the_trigger_held_stops_the_gun_and_the_next_weapon_waits_for_a_new_press()
    {
        // The backend is static and outlives the test, so it is cleared in the finally block even
        // when an assertion fails; later tests would otherwise read these simulated keys.
        var input = InputSimulator.Install();
        try
        {
            StartFlight(new MngWeaponSet20("A9X", 2, "", 0, ""));
            Level.SetCombatMode(true);
            Steps(2);
            var gun = Level.ActiveAircraftWeapon!;
            input.Press(KeyCode.Space);
            Steps(3);
            Assert.True(gun.IsFiring);
            // Space is still down while E changes the weapon. The steps between pressing and
            // releasing let a frame see each key state.
            input.Press(KeyCode.E);
            Steps(2);
            input.Release(KeyCode.E);
            Steps(2);
            Assert.NotSame(gun, Level.ActiveAircraftWeapon);
            Assert.False(gun.IsFiring);
            // The sum over the racks would fall if the held trigger carried over to the newly
            // chosen missiles; it must be the same 20 steps later.
            var missiles = Racks().Sum(r => r.Ammo);
            Steps(20);
            Assert.Equal(missiles, Racks().Sum(r => r.Ammo));
            input.Release(KeyCode.Space);
            Steps(2);
            Assert.False(gun.IsFiring);
        }
        finally { Input.backend = null; }
    }

    [Fact]
    public void Releasing_the_trigger_when_it_was_not_firing_changes_nothing()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var gun = (AircraftMachineGun)Level.ActiveAircraftWeapon!;
        gun.FireEnd();
        Steps(10);
        Assert.Empty(Rounds());
        Assert.False(gun.IsFiring);
    }

    /// <summary>
    /// Puts a target in the line of fire and launches a round at it. The target is set half a
    /// part's size lower, 1 m for a 2 m part, so that a part standing on that point has its middle
    /// at the aimed position.
    /// </summary>
    static (DestroyableElement part, Bullet round) ShootAt(Vector3 from, Vector3 at, float partSize, string name = "Part", string? tag = null)
    {
        var target = PlaceTarget("TNK", at - new Vector3(0f, partSize * 0.5f, 0f), size: partSize);
        var part = target.DestroyableElements[0];
        part.name = name;
        if (tag is not null) part.tag = tag;
        var template = Resources.Load<GameObject>("Weapons/Bullet")!;
        var go = Object.Instantiate(template, from, Quaternion.LookRotation(at - from));
        var round = go.GetComponent<Bullet>()!;
        round.Launch("");
        return (part, round);
    }

    [Fact]
    public void A_1500_m_s_round_meets_a_2_m_part_on_its_path_and_is_spent_there()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        // The round moves 30 m in a step, far more than the 2 m part, so it can only be caught by
        // testing the path between two positions. The 700 m take about 24 steps of the 30 allowed.
        var (part, round) = ShootAt(new Vector3(0f, 500f, 5000f), new Vector3(0f, 500f, 5700f), 2f);
        Steps(30);
        Assert.Equal(10, part.Health);
        Assert.True(round == null);
        Assert.Single(Object.FindObjectsOfType<DestroyRubble>(), r => r.name == "StrikeObject(Clone)");
    }

    [Theory]
    [InlineData(20, 1, false, "StrikeObject(Clone)")]   // survives: the object strike
    [InlineData(10, 1, true, "")]                       // destroyed: no effect
    public void A_round_that_destroys_a_part_leaves_no_effect_one_that_it_survives_leaves_a_strike(int health, int rounds, bool destroyed, string effect)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var (part, _) = ShootAt(new Vector3(0f, 500f, 5000f), new Vector3(0f, 500f, 5300f), 6f);
        // Set after the launch but before the first step, so the round already meets this health
        // when it arrives.
        part.Health = health;
        Steps(20);
        Assert.Equal(destroyed, part.Destroyed);
        Assert.Equal(health - 10 * rounds, part.Health);
        var effects = Object.FindObjectsOfType<DestroyRubble>().Select(r => r.name).Where(n => n.StartsWith("Strike", StringComparison.Ordinal)).ToList();
        Assert.Equal(effect == "" ? [] : new List<string> { effect }, effects);
    }

    [Theory]
    [InlineData("Ocean", null, "StrikeWater(Clone)", true)]
    [InlineData("Rock", null, "StrikeGround(Clone)", true)]
    [InlineData("Volume", "Radar", "", false)]
    [InlineData("Volume", "Trajectory", "", false)]
    [InlineData("Volume", "Bullet", "", false)]
    [InlineData("Volume", "EnemyMissile", "", false)]
    public void A_round_leaves_water_or_ground_strikes_and_passes_through_tagged_volumes(string name, string? tag, string effect, bool spent)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var wall = new GameObject(name);
        if (tag is not null) wall.tag = tag;
        wall.transform.position = new Vector3(0f, 500f, 5300f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 20f, 4f);
        var template = Resources.Load<GameObject>("Weapons/Bullet")!;
        var round = Object.Instantiate(template, new Vector3(0f, 500f, 5000f), Quaternion.identity).GetComponent<Bullet>()!;
        round.Launch("");
        // The wall's near face is 298 m away, about 10 steps; after 15 steps a round that was not
        // stopped is well beyond it and still within its life.
        Steps(15);
        Assert.Equal(spent, round == null);
        var effects = Object.FindObjectsOfType<DestroyRubble>().Select(r => r.name).Where(n => n.StartsWith("Strike", StringComparison.Ordinal)).ToList();
        Assert.Equal(effect == "" ? [] : new List<string> { effect }, effects);
    }

    [Fact]
    public void An_enemy_round_on_the_fuselage_hurts_the_aircraft_with_the_shooters_name_and_a_burst_within_60_m_does_too()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        // A round takes 10, so the direct hit leaves 5 and the aircraft flying, and the burst
        // afterwards has enough left to finish it.
        Plane.Health = 15;
        var body = Plane.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        var template = Resources.Load<GameObject>("Weapons/Bullet")!;
        var p = Plane.transform.position + new Vector3(0f, 1.5f, 0f);
        var round = Object.Instantiate(template, p + new Vector3(0f, 0f, 400f), Quaternion.LookRotation(Vector3.back)).GetComponent<Bullet>()!;
        // Arming at once and switching the collider on by hand makes the round able to strike the
        // fuselage from the start of its flight.
        round.ArmTime = 0f;
        round.GetComponent<Collider>()!.enabled = true;
        round.Launch("F16_1");
        Steps(20);
        Assert.Equal(5, Plane.Health);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);

        var burst = Object.Instantiate(template, p + new Vector3(30f, -20f, 0f), Quaternion.LookRotation(Vector3.up)).GetComponent<Bullet>()!;
        // This Launch takes the height at which to burst, 15 m above the start. The burst is then
        // 30 m to the side and about 5 m below p, some 30 m away and inside the 60 m. It takes no
        // shooter's name, so Source is set separately.
        burst.Launch(p.y - 20f + 15f);
        burst.Source = "GUN1";
        Steps(5);
        Assert.True(burst == null);
        Assert.Equal(eAereoState.ESPLOSO, Plane.Stato);
        Assert.Equal("GUN1", Level.DestroyedBy);
    }

    /// <summary>
    /// Health of exactly 0 already counts as destroyed, and damage beyond that is not cut off: 500
    /// - 10000 stays -9500.
    /// </summary>
    [Theory]
    [InlineData(500, 100, 400, eAereoState.INVOLO, "")]
    [InlineData(500, 500, 0, eAereoState.ESPLOSO, "SAM1")]
    [InlineData(500, 10000, -9500, eAereoState.ESPLOSO, "SAM1")]
    public void A_hit_takes_health_and_one_that_leaves_none_names_the_shooter(int health, int damage, int left, eAereoState state, string by)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Plane.Health = health;
        Plane.Hit("SAM1", damage);
        Assert.Equal(left, Plane.Health);
        Assert.Equal(state, Plane.Stato);
        Assert.Equal(by, Level.DestroyedBy);
        // A wreck takes no more hits.
        Plane.Hit("GUN1", 10);
        Assert.Equal(state == eAereoState.ESPLOSO ? left : left - 10, Plane.Health);
        Assert.Equal(by, Level.DestroyedBy);
    }

    [Fact]
    public void Flares_go_four_at_a_time_decoy_for_1_5_s_and_rearm_after_2_s()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var flares = (AircraftFlares)Level.ActiveAircraftFlares!;
        static int Count() => Object.FindObjectsOfType<Bullet>().Count(b => b.name == "Flare(Clone)");
        flares.FireStart();
        Assert.Equal(4, Count());
        Assert.True(Level.Flares);
        Seconds(1.4f);
        Assert.True(Level.Flares);
        // Pressed again 1.4 s after the first release, before the 2 s are over, so no new flares
        // may appear.
        flares.FireStart();
        Assert.Equal(4, Count());
        Seconds(0.2f);
        Assert.False(Level.Flares);
        // 1.4 + 0.2 + 0.5 = 2.1 s since the release, just past the 2 s rearming time.
        Seconds(0.5f);
        Assert.True(flares.Armed);
        // The flares fell: they burn under gravity, with their collider off.
        Assert.All(Object.FindObjectsOfType<Bullet>().Where(b => b.name == "Flare(Clone)"), f => Assert.False(f.GetComponent<Collider>()!.enabled));
        flares.FireStart();
        Assert.True(Level.Flares);
        Seconds(3.5f);
        Assert.Equal(0, Count());
    }
}
