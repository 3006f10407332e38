/*
 * Follows the aircraft's own missiles from the rack to their end: launch speed and guidance, the
 * climb over a far target, the splash at sea, volumes they pass through and the end of their life.
 * Cases choose a rack with Level.SetWeapon, lock a target where guidance is wanted, call FireStart
 * and fetch the missile with InFlight. The lock has to come before FireStart, since the target is
 * read straight after launch. The fetched reference is kept because it turns equal to null when
 * the missile ends.
 */
namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class MissileTests : CombatHarness
{
    /// <summary>
    /// Missiles still on the racks are in the scene too, so only a launched one counts. It returns
    /// null when none is flying, and callers expect a single one in the air.
    /// </summary>
    static MissileAGM? InFlight() => Object.FindObjectsOfType<MissileAGM>().FirstOrDefault(m => m.Launched);

    [Theory]
    // rack, target kind, distance ahead (m): guided only in range and for the rack's kind
    [InlineData("G65", false, 4000f, true)]
    [InlineData("G65", false, 5500f, false)]
    [InlineData("G65", true, 3000f, false)]
    [InlineData("A9X", true, 3000f, true)]
    [InlineData("A9X", false, 3000f, false)]
    public void A_missile_flies_guided_at_10_m_s_over_the_aircraft_speed_or_free_at_20_below(string rack, bool airTarget, float distance, bool guided)
    {
        StartFlight(new MngWeaponSet20("A9X", 2, "G65", 2, ""));
        var target = PlaceTarget("TNK", Plane.transform.position + Plane.transform.forward * distance + Vector3.down * 100f);
        target.GetComponentInChildren<TargetTag>()!.IsAirTarget = airTarget;
        Assert.True(Level.SetWeapon(rack + "_Master(Clone)"));
        LockOn(target);
        // Read before firing, as the launch speed is set from the aircraft's speed at that moment:
        // at 270 m/s a guided missile starts at 280 and a free one at 250.
        float speed = Plane.Velocita;
        Level.ActiveAircraftWeapon!.FireStart();
        var missile = InFlight()!;
        Assert.Same(Airs, missile.transform.parent);
        Assert.Equal(guided ? speed + 10f : speed - 20f, missile.Speed, 3);
        Assert.Equal(guided, missile.Target != null);
        Assert.Equal(guided ? target.DestroyableElements[0].GetComponentInChildren<TargetTag>()!.gameObject : null, Level.CurrentMissileTarget);
        Assert.Equal(1, Level.ActiveAircraftWeapon!.Ammo);
    }

    [Fact]
    public void A_missile_launched_at_250_m_s_is_near_388_m_s_after_a_second_and_drops_at_first()
    {
        StartFlight(new MngWeaponSet20("A9X", 1, "", 0, ""));
        Level.SetWeapon("A9X_Master(Clone)");
        Plane.Velocita = 270f;
        Level.ActiveAircraftWeapon!.FireStart();
        var missile = InFlight()!;
        Assert.Equal(250f, missile.Speed, 3);
        var body = missile.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        // Gravity is off, so the drop checked below has to come from the missile's own motion.
        Assert.False(body.useGravity);
        float y = missile.transform.position.y;
        Seconds(1f);
        Assert.InRange(missile.Speed, 384f, 392f);
        Assert.True(missile.transform.position.y < y - 2f, "the missile drops off the rail");
        Assert.True(missile.Armed);
        // The rack's last missile: the gun is selected again.
        Assert.Equal("MachineGun", Level.ActiveAircraftWeapon!.name);
    }

    [Fact]
    public void A_guided_missile_aims_400_m_over_a_far_slow_target_then_destroys_it_and_it_is_scored_once()
    {
        StartFlight(new MngWeaponSet20("", 0, "G65", 2, ""), altitude: 1500f);
        // The target is 4500 m ahead and 1500 m down, about 4743 m away: far enough for the climb,
        // yet short of the 5500 m at which the same rack launches unguided.
        var target = PlaceTarget("TNK", Plane.transform.position + Plane.transform.forward * 4500f + Vector3.down * 1500f, parts: 3, size: 6f);
        Level.SetWeapon("G65_Master(Clone)");
        LockOn(target);
        Level.ActiveAircraftWeapon!.FireStart();
        var missile = InFlight()!;
        Seconds(2f);
        // Still far: it climbs towards the point 400 m over the target rather than straight at it.
        var toTarget = (target.transform.position - missile.transform.position).normalized;
        // Both are unit vectors, so a larger y means a higher aim than the straight line to the
        // target.
        Assert.True(missile.transform.forward.y > toTarget.y + 0.02f, $"aims over the target: {missile.transform.forward} vs {toTarget}");
        RunUntil(() => target.Destroyed, 25f, Frame);
        Assert.True(target.Destroyed);
        Assert.True(missile == null);
        Seconds(1f);
        Assert.Equal([("TNK", 1, 50)], Level.LevelScoreElements.Select(e => (e.Name, e.Quantity, e.Points)));
        // The missile camera closes 2 s after the last missile.
        Assert.Null(Level.CurrentMissileTarget);
        Assert.Empty(Level.ActiveMissiles);
        Seconds(5f);
        Assert.True(target == null);
    }

    [Fact]
    public void A_missile_into_the_sea_splashes_and_destroys_targets_within_400_m_but_not_at_500_m()
    {
        StartFlight(new MngWeaponSet20("", 0, "G65", 1, ""), altitude: 300f);
        Level.SetWeapon("G65_Master(Clone)");
        // Taken while still on the rack; finding the same object in flight shows that the rack
        // releases its own missile and not a copy.
        var missileObject = Level.Weapons!.GetComponentInChildren<MissileAGM>()!;
        Level.ActiveAircraftWeapon!.FireStart();
        var missile = InFlight()!;
        Assert.Same(missileObject, missile);
        // Straight down from where it is, to hit the sea under it.
        missile.transform.rotation = Quaternion.LookRotation(Vector3.down, Vector3.forward);
        var p = missile.transform.position;
        // The sea is at height 0, so the distances of 300 and 500 m are measured from the point
        // right under the missile.
        var impact = new Vector3(p.x, 0f, p.z);
        var near = PlaceTarget("OIL", impact + new Vector3(300f, 0f, 0f));
        var far = PlaceTarget("SHP", impact + new Vector3(-500f, 0f, 0f));
        RunUntil(() => missile == null, 5f, Frame);
        Assert.True(missile == null);
        Seconds(1f);
        Assert.True(near.Destroyed);
        Assert.False(far.Destroyed);
        Assert.Contains(Object.FindObjectsOfType<DestroyRubble>(), r => r.name == "MissileSplash(Clone)" && Mathf.Abs(r.transform.position.y - 1f) < 0.01f);
    }

    [Fact]
    public void A_missile_flies_through_rounds_and_enemy_missiles()
    {
        StartFlight(new MngWeaponSet20("A9X", 1, "", 0, ""));
        Level.SetWeapon("A9X_Master(Clone)");
        Level.ActiveAircraftWeapon!.FireStart();
        var missile = InFlight()!;
        // By now the missile is armed, as it is a second after launch, so passing through the
        // volumes cannot be put down to being unarmed.
        Seconds(1.2f);
        var f = missile.transform.forward;
        foreach (var tag in new[] { "Bullet", "EnemyMissile" })
        {
            var wall = new GameObject("Volume") { tag = tag };
            // Set 100 m ahead of the missile's present position in each round; at several hundred
            // m/s it is through well within the 0.5 s that follow.
            wall.transform.position = missile.transform.position + f * 100f;
            wall.AddComponent<BoxCollider>().size = new Vector3(30f, 30f, 5f);
            wall.transform.rotation = missile.transform.rotation;
            Seconds(0.5f);
            Assert.False(missile == null);
        }
    }

    [Fact]
    public void A_missile_without_a_hit_ends_after_its_life()
    {
        StartFlight(new MngWeaponSet20("A9X", 1, "", 0, ""), altitude: 8000f);
        Level.SetWeapon("A9X_Master(Clone)");
        Level.ActiveAircraftWeapon!.FireStart();
        var missile = InFlight()!;
        // Alive at 24.5 s and gone at 25.5 s, so its life ends in between; the 8000 m start keeps
        // it from reaching the sea first.
        Seconds(24.5f);
        Assert.False(missile == null);
        Seconds(1f);
        Assert.True(missile == null);
    }
}
