/*
 * Sets enemy guns, missile sites, fighters, a helicopter and loose missiles against an aircraft
 * that is held still, and checks what they detect, when they fire and what a hit does. Cases start
 * a flight, call Park, add an enemy with Place or a bare missile with Fire, then step the clock
 * and read the enemy's component, Level.ILSState or Plane.Stato. Park works on the current Plane,
 * so it has to follow StartFlight. The names given to enemies matter, because Bullet.Source and
 * Level.DestroyedBy are compared with them.
 */
namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class EnemyTests : CombatHarness
{
    /// <summary>Holds the aircraft still at a height over the sea, the level's clock running.</summary>
    static void Park(float altitude, float stealth = 1f)
    {
        var body = Plane.GetComponent<Rigidbody>()!;
        // A kinematic body is not moved by forces or gravity, so the distances chosen in each case
        // hold while the clock runs.
        body.isKinematic = true;
        Plane.StealthFactor = stealth;
        Plane.SetPosition(new Vector3(0f, altitude, 0f));
        // Facing +Z is what the fighter cases count on: an enemy at negative Z is then behind the
        // aircraft.
        Plane.transform.rotation = Quaternion.identity;
    }

    static GameObject Place(string code, Vector3 at, string name)
    {
        var go = Object.Instantiate(Resources.Load<GameObject>("Elements/" + code)!, at, Quaternion.identity);
        // Named before any step runs, so shells and kill reports that carry the element's name
        // carry this one and not the template's clone name.
        go.name = name;
        return go;
    }

    /// <summary>
    /// The rows pin the limits by pairs. At 80 m height the gun can lock at 1500 m but not at 3000
    /// m, while at 1000 m height it still locks at 2800 m. Stealth of 0.5 or less leaves it
    /// acquirable but not acquired after 1.2 s, and an empty gun only reveals. The lamp counts the
    /// stages reached: 0 for none, 1 revealed, 2 acquirable, 3 acquired.
    /// </summary>
    [Theory]
    // altitude, horizontal distance, stealth, ammo -> revealed, acquirable, acquired, lamp
    [InlineData(80f, 3000f, 1f, 200, true, false, false, 1)]
    [InlineData(80f, 1500f, 1f, 200, true, true, true, 3)]
    [InlineData(1000f, 2000f, 1f, 200, true, true, true, 3)]
    [InlineData(1000f, 2000f, 0.5f, 200, true, true, false, 2)]
    [InlineData(1000f, 2000f, 0.2f, 200, true, true, false, 2)]
    [InlineData(1000f, 2800f, 1f, 200, true, true, true, 3)]
    [InlineData(1000f, 2000f, 1f, 0, true, false, false, 1)]
    [InlineData(1000f, 6000f, 1f, 200, false, false, false, 0)]
    public void A_flak_gun_reveals_can_lock_and_locks_by_height_distance_stealth_and_ammunition(
        float altitude, float distance, float stealth, int ammo, bool revealed, bool acquirable, bool acquired, int lamp)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(altitude, stealth);
        var gun = Place("GUN", new Vector3(distance, 0f, 0f), "GUN1").GetComponentInChildren<StationGUN>(true)!;
        gun.Ammo = ammo;
        Seconds(1.2f);
        Assert.Equal((revealed, acquirable, acquired), (gun.Revealed, gun.Acquirable, gun.Acquired));
        Assert.Equal(lamp, Level.ILSState);
    }

    [Fact]
    public void Flying_into_a_fighter_destroys_the_aircraft_and_names_the_fighter()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(1000f);
        // Two metres ahead puts the fighter practically on the aircraft, so the collision comes at
        // once and does not depend on the fighter's steering.
        Place("F16", Plane.transform.position + Plane.transform.forward * 2f, "F16_7");
        Seconds(0.5f);
        Assert.Equal(eAereoState.ESPLOSO, Plane.Stato);
        Assert.StartsWith("F16", Level.DestroyedBy);
    }

    [Fact]
    public void A_gun_with_three_shells_fires_exactly_three_named_after_its_element_then_stops()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(1000f);
        var gun = Place("GUN", new Vector3(1500f, 0f, 0f), "GUN4").GetComponentInChildren<StationGUN>(true)!;
        gun.Ammo = 3;
        // The scene is scanned after each step and a shell stays in it for many steps; the set
        // counts it once and keeps it after it has ended, so its Source can still be read.
        var shells = new HashSet<Bullet>();
        for (int i = 0; i < 300; i++)
        {
            Steps(1);
            foreach (var b in Object.FindObjectsOfType<Bullet>()) if (b.enabled) shells.Add(b);
        }
        Assert.Equal(3, shells.Count);
        Assert.All(shells, s => Assert.Equal("GUN4", s.Source));
        Assert.Equal(0, gun.Ammo);
    }

    [Fact]
    public void A_missile_site_launches_3_s_into_a_steady_lock_then_every_2_s()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(2000f);
        Place("SAM", new Vector3(3000f, 0f, 0f), "SAM2");
        var launches = new List<float>();
        var seen = new HashSet<MissileSAM>();
        float t = 0f;
        for (int i = 0; i < 400 && launches.Count < 3; i++)
        {
            Steps(1);
            t += Frame;
            // Add returns true only the first time a missile is met, so each one records a single
            // launch time, exact to one frame.
            foreach (var m in Object.FindObjectsOfType<MissileSAM>())
                if (m.enabled && seen.Add(m)) launches.Add(t);
        }
        // Both launchers lock; the first pair leaves 2 s + 1 s (plus the 0.4 s search) after the aircraft is seen.
        Assert.InRange(launches[0], 3f, 3.6f);
        Assert.Equal(launches[0], launches[1], 0.05f);
        // Entries 0 and 1 are the first pair, one from each launcher, so the interval to the next
        // launch runs from entry 0 to entry 2: launches at 3.4, 3.4 and 5.4 s give 2 s.
        Assert.InRange(launches[2] - launches[0], 1.95f, 2.1f);
        Assert.All(seen, m => Assert.Equal("SAM2", m.Source));
    }

    /// <summary>
    /// Starts a missile already pointing at its target, without a site or a lock, under the name
    /// SAM9 that the caller expects in Level.DestroyedBy. The start must differ from the target's
    /// position, or there is no direction to look along.
    /// </summary>
    static MissileSAM Fire(Vector3 from, GameObject at)
    {
        var template = Resources.Load<GameObject>("Weapons/EnemyMissile")!;
        var go = Object.Instantiate(template, from, Quaternion.LookRotation(at.transform.position - from));
        var m = go.GetComponent<MissileSAM>()!;
        m.Launch("SAM9", at, 100f);
        return m;
    }

    [Fact]
    public void An_enemy_missile_destroys_the_aircraft_and_names_its_launcher_but_burning_flares_decoy_it_within_700_m()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(2000f);
        // No flares are fired in this case; it shows the plain hit against which the flare case
        // below can be read.
        var m = Fire(new Vector3(0f, 2000f, 4000f), Plane.gameObject);
        RunUntil(() => m == null, 20f, Frame);
        Assert.Equal(eAereoState.ESPLOSO, Plane.Stato);
        Assert.Equal("SAM9", Level.DestroyedBy);
    }

    [Fact]
    public void Flares_burning_as_the_missile_closes_make_it_burst_harmlessly()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(2000f);
        var m = Fire(new Vector3(0f, 2000f, 4000f), Plane.gameObject);
        var flares = (AircraftFlares)Level.ActiveAircraftFlares!;
        // The flares' effect lasts only about 1.5 s, so they are held back until the missile is
        // close instead of being fired at its 4000 m start. The null test comes first because a
        // missile that has ended has no position to read.
        RunUntil(() => m == null || Vector3.Distance(m.transform.position, Plane.transform.position) < 1100f, 20f, Frame);
        flares.FireStart();
        RunUntil(() => m == null, 3f, Frame);
        Assert.True(m == null);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        // Full health shows that the burst did no damage at all, which the flying state alone
        // would not.
        Assert.Equal(Plane.InitialHealth, Plane.Health);
    }

    [Theory]
    [InlineData(300f, true)]
    [InlineData(500f, false)]
    public void An_enemy_missile_into_the_sea_within_400_m_still_destroys_the_aircraft(float offset, bool destroyed)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        // The blast is measured from the point where the missile meets the sea, 100 m to the side.
        // At offset 300 the aircraft is 295 m up, about 312 m from it and inside 400 m; at offset
        // 500 it is 495 m up, about 505 m away and outside.
        Park(offset - 5f);
        // Aimed at a point on the sea 100 m beside the aircraft, armed well before it gets there; no target to steer by.
        var template = Resources.Load<GameObject>("Weapons/EnemyMissile")!;
        var go = Object.Instantiate(template, new Vector3(100f, 1500f, 0f), Quaternion.LookRotation(Vector3.down));
        var m = go.GetComponent<MissileSAM>()!;
        // Unarmed, it would seek its launch height and curl away from the straight fall this case needs.
        m.InitialAltitude = -2000f;
        // The aim lies straight below the start and 100 m under the surface, so the fall stays
        // vertical and the sea is met before the aim is reached.
        var aim = new GameObject("Aim");
        aim.transform.position = new Vector3(100f, -100f, 0f);
        m.Launch("GUN2", aim, 300f);
        RunUntil(() => m == null, 5f, Frame);
        Assert.True(m == null);
        Assert.Equal(destroyed, Plane.Stato == eAereoState.ESPLOSO);
    }

    [Fact]
    public void An_enemy_missile_is_harmless_for_its_first_second()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(2000f);
        var m = Fire(new Vector3(0f, 2000f, 250f), Plane.gameObject);
        // Twenty steps are about 0.4 s, well inside the first second in which the missile is
        // unarmed.
        Steps(20);
        Assert.False(m.Armed);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
    }

    [Fact]
    public void A_fighter_chases_at_cruise_speed_and_matches_the_players_speed_within_800_m()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(3000f);
        var f16 = Place("F16", new Vector3(0f, 3000f, -3000f), "F16_1");
        var jet = f16.GetComponent<Jet>()!;
        Seconds(0.5f);
        Assert.InRange(jet.CurrentSpeed, 519f, 521f);
        Assert.Equal(520f, jet.SoughtSpeed);
        Assert.True(f16.GetComponent<Rigidbody>()!.velocity.z > 450f, "it flies at the aircraft");
        RunUntil(() => Vector3.Distance(f16.transform.position, Plane.transform.position) < 700f, 20f, Frame);
        // One more step lets the jet act on the distance that has just fallen below 800 m before
        // its sought speed is read.
        Steps(1);
        // The fighter copies the aircraft's speed within 120 to 560 m/s: 270 is taken as it is,
        // 600 would become 560.
        Assert.Equal(Mathf.Clamp(Plane.Velocita, 120f, 560f), jet.SoughtSpeed, 0.5f);
        Assert.True(jet.CurrentSpeed < 520f);
    }

    /// <summary>
    /// The fighter starts 2500 m towards negative Z. With heading 0 the aircraft flies away from
    /// it, so it attacks from behind; with heading 180 they face each other.
    /// </summary>
    [Theory]
    [InlineData(0f, "EnemyMissile")]
    [InlineData(180f, "EnemyShell")]
    public void A_fighter_launches_missiles_from_behind_and_uses_its_gun_head_on(float playerHeading, string weapon)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(3000f);
        Plane.transform.rotation = Quaternion.Euler(0f, playerHeading, 0f);
        var f16 = Place("F16", new Vector3(0f, 3000f, -2500f), "F16_2");
        var gun = f16.GetComponent<JetGUN>()!;
        string first = "";
        for (int i = 0; i < 200 && first == ""; i++)
        {
            Steps(1);
            // Missiles are looked for first, so a step in which both weapons appeared would count
            // as a missile. The loop ends with the first weapon seen.
            if (Object.FindObjectsOfType<MissileSAM>().Any(m => m.enabled)) first = "EnemyMissile";
            else if (Object.FindObjectsOfType<Bullet>().Any(b => b.enabled && b.Source == "F16_2")) first = "EnemyShell";
        }
        Assert.Equal(weapon, first);
        Assert.Equal(weapon == "EnemyShell" ? 10f : 20f, gun.fireangle);
    }

    [Fact]
    public void A_fighter_on_the_sea_is_destroyed_and_scored()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(3000f);
        var m29 = Place("M29", new Vector3(5000f, 8f, 5000f), "M29_1");
        m29.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        m29.GetComponent<Jet>()!.attackMode = false;
        Steps(1);
        // Falling at 100 m/s from about 8 m, the fighter reaches the sea in under 0.1 s, so the 3
        // s limit leaves ample room.
        m29.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -100f, 100f);
        RunUntil(() => m29.GetComponent<DestroyableTarget>()!.Destroyed, 3f, Frame);
        Assert.True(m29.GetComponent<DestroyableTarget>()!.Destroyed);
        Assert.Equal([("M29", 1)], Level.LevelScoreElements.Select(e => (e.Name, e.Quantity)));
    }

    [Fact]
    public void A_helicopter_stays_parked_until_the_aircraft_comes_near_then_pursues_300_m_over_the_sea()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(1000f);
        var chp = Place("CHP", new Vector3(0f, 50f, 9000f), "CHP1");
        Seconds(4f);
        Assert.Equal(new Vector3(0f, 50f, 9000f), chp.transform.position);
        // The aircraft goes from about 9000 m to about 3000 m away, so the distance that wakes the
        // helicopter must lie between the two.
        Plane.SetPosition(new Vector3(0f, 1000f, 6000f));
        Seconds(15f);
        Assert.InRange(chp.transform.position.y, 295f, 305f);
        Assert.True(chp.transform.position.z < 9000f - 200f, $"it flies at the aircraft: {chp.transform.position}");
        Assert.True(chp.GetComponentInChildren<StationGUN>()!.Revealed);
    }

    [Fact]
    public void Destroying_a_gun_puts_it_out_of_action_and_drops_the_shot_it_had_decided()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(1000f);
        var go = Place("GUN", new Vector3(1500f, 0f, 0f), "GUN3");
        var gun = go.GetComponentInChildren<StationGUN>(true)!;
        RunUntil(() => gun.Acquired, 3f, Frame);
        // The gun has to be hit after it locks and before its first shell leaves. Lengthening this
        // wait could let a shell named GUN3 into the air, and the check for shells below would
        // then no longer be about the dropped shot.
        Seconds(0.5f);
        go.GetComponent<DestroyableTarget>()!.DestroyableElements[0].DestroyTarget(0f);
        Seconds(2f);
        Assert.True(gun.destroyed);
        Assert.False(gun.Revealed);
        Assert.DoesNotContain(Object.FindObjectsOfType<Bullet>(), b => b.Source == "GUN3");
        Assert.Equal(0, Level.ILSState);
    }

    [Fact]
    public void The_lamp_takes_the_highest_site_and_the_alarm_sounds_once_when_it_turns_red()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(1000f);
        var alarm = Plane.goAudioAlarm2!.GetComponent<AudioSource>()!;
        // A radar that only reveals, then a gun that locks: the lamp is the gun's 3 whatever the order.
        Place("GUN", new Vector3(1500f, 0f, 0f), "GUN5").GetComponentInChildren<StationGUN>()!.Ammo = 0;
        Place("RDR", new Vector3(-3000f, 0f, 0f), "RDR1");
        Seconds(1f);
        // An empty gun and a radar, both only revealing, give 1 and not 2: the lamp takes the
        // highest state and does not add them up.
        Assert.Equal(1, Level.ILSState);
        Place("GUN", new Vector3(0f, 0f, 1500f), "GUN6");
        int plays = 0;
        for (int i = 0; i < 250; i++)
        {
            // Reading the state before and after each step counts changes from silent to playing.
            // A long clip counts once, and an alarm started again after it had ended would count
            // twice.
            bool before = alarm.isPlaying;
            Steps(1);
            if (!before && alarm.isPlaying) plays++;
        }
        Assert.Equal(1, plays);
        Assert.Equal(3, Level.ILSState);
    }

    [Fact]
    public void The_threat_lamps_in_the_cockpit_and_on_the_screen_go_from_off_to_red_as_a_gun_locks_on()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(1000f);
        var lamp = Level.Cockpit!.GetComponentInChildren<GUIIls>(true)!;
        var renderer = lamp.GetComponent<Renderer>()!;
        // Two separate lamps follow the same state: the cockpit's shows it on a renderer's
        // material, the screen's on a UITexture, so each is read in its own way.
        var screen = Gui.InGame!.GetComponentInChildren<GUIIls>(true)!;
        var picture = screen.GetComponent<Brazenwings.Engine.UI.UITexture>()!;
        Seconds(1f);
        Assert.Equal("icon_ILS0", renderer.material!.mainTexture!.name);
        Assert.Same(screen.ILS0, picture.mainTexture);
        Place("GUN", new Vector3(1500f, 0f, 0f), "GUN7");
        Seconds(1.5f);
        Assert.Equal(3, lamp.ilsState);
        Assert.Equal("icon_ILS3", renderer.material!.mainTexture!.name);
        Assert.Equal(3, screen.ilsState);
        Assert.Same(screen.ILS3, picture.mainTexture);
    }

    [Fact]
    public void A_fighters_missile_flies_through_the_fighter_that_overtakes_it_and_shoots_the_aircraft_down()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Park(3000f);
        var f16 = Place("F16", new Vector3(0f, 3000f, -3500f), "F16_3");
        var gun = f16.GetComponent<JetGUN>()!;
        MissileSAM? first = null;
        // The condition also stores the missile it finds, so first holds the earliest enabled one
        // when the wait ends.
        RunUntil(() => (first = Object.FindObjectsOfType<MissileSAM>().FirstOrDefault(m => m.enabled)) is not null, 20f, Frame);
        Assert.NotNull(first);
        Assert.Same(f16.transform, first!.Launcher);
        // Launched at 100 m/s, it is overtaken by the 280 m/s fighter before it arms, and flies on.
        Seconds(1.5f);
        // A missile that burst on its own fighter would be null here with the aircraft still
        // flying; being gone is accepted only if it has already brought the aircraft down.
        Assert.True(first != null || Plane.Stato == eAereoState.ESPLOSO, "the missile did not burst on its own fighter");
        RunUntil(() => Plane.Stato == eAereoState.ESPLOSO, 20f, Frame);
        Assert.Equal("F16_3", Level.DestroyedBy);
        Assert.True(gun.MissileAmmo < 2);
    }
}

