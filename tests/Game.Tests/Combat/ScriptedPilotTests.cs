using Brazenwings.Game.Tests.Data;

namespace Brazenwings.Game.Tests.Combat;

/// <summary>
/// The fighters' tuning against a pilot who fights back: the dogfight start over the sea, one F16 at a seeded
/// spawn point, the F18 with its first air loadout, flown by stick, fire, weapon and flare inputs every frame.
/// </summary>
[Collection("Engine")]
public class ScriptedPilotTests : CombatHarness
{
    const float FightSeconds = 300f;

    public enum Outcome { Won, ShotDown, Crashed, Undecided }

    /// <summary>One fight from the dogfight start; the pilot flies it to the end or five minutes.</summary>
    (Outcome outcome, string how) Fight(int seed, bool flares)
    {
        ResetForFight(seed);
        Master.IsMobile = false;
        Master.InputKeyboard = true;
        var input = InputSimulator.Install();
        InputMap.StorageFolder = bindings;
        var sets = MngAircraftWeaponSets.Load(File.ReadAllText(Packaged.Path("Json/F18_weaponset.txt")));
        StartFlight(sets.levels[0][0]);
        // The dogfight arena flies in combat mode: the keys fire, switch and release flares.
        Level.SetCombatMode(true);
        var f16 = PlaceSeededF16(seed);
        var enemy = f16.GetComponent<DestroyableTarget>()!;

        var pilot = new ScriptedPilot(input, flares);
        for (float t = 0f; t < FightSeconds; t += Frame)
        {
            if (enemy.Destroyed) return (Outcome.Won, $"F16 down at {t:0} s, {pilot}");
            if (Plane.Stato == eAereoState.ESPLOSO || Master.GameState == eGameState.GAMEOVER)
                return Level.DestroyedBy.StartsWith("F16", StringComparison.Ordinal)
                    ? (Outcome.ShotDown, $"at {t:0} s, {pilot}")
                    : (Outcome.Crashed, $"into \"{Plane.CollisionName}\" by \"{Level.DestroyedBy}\" at {t:0} s alt {Plane.Altitude:0}, {pilot}");
            pilot.Fly(f16);
            EngineLoop.Step(Frame);
        }
        return (Outcome.Undecided, pilot.ToString());
    }

    readonly string bindings = Path.Combine(Path.GetTempPath(), "bw-pilot-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        Input.backend = null;
        Master.InputKeyboard = false;
        base.Dispose();
        try { Directory.Delete(bindings, true); } catch (IOException) { }
    }

    List<(int seed, Outcome outcome, string how)> Fights(bool flares)
    {
        var results = new List<(int, Outcome, string)>();
        for (int seed = 1; seed <= 10; seed++)
        {
            var (outcome, how) = Fight(seed, flares);
            results.Add((seed, outcome, how));
        }
        return results;
    }

    static string Show(List<(int seed, Outcome outcome, string how)> results) =>
        string.Join("\n", results.Select(r => $"seed {r.seed}: {r.outcome} {r.how}"));

    [Fact]
    public void A_pilot_who_turns_shoots_and_releases_flares_downs_one_F16_in_at_least_8_of_10_seeds_within_five_minutes()
    {
        var results = Fights(flares: true);
        Assert.True(results.Count(r => r.outcome == Outcome.Won) >= 8, Show(results));
        // The pilot never flies into the sea: a lost fight is the enemy's doing.
        Assert.DoesNotContain(results, r => r.outcome == Outcome.Crashed);
    }

    [Fact]
    public void The_same_pilot_without_flares_is_shot_down_in_at_least_3_of_10_seeds()
    {
        var results = Fights(flares: false);
        Assert.True(results.Count(r => r.outcome == Outcome.ShotDown) >= 3, Show(results));
        Assert.DoesNotContain(results, r => r.outcome == Outcome.Crashed);
    }
}

/// <summary>
/// A pilot on the input simulator: the left stick turns the nose to the enemy, the missiles go in range with the
/// enemy locked, the gun inside 1 km, flares when an enemy missile is inside 2 km; it pulls out of dives near the sea.
/// </summary>
public sealed class ScriptedPilot(InputSimulator input, bool flares)
{
    const float GunRangeM = 1000f;
    const float BreakM = 500f;
    const float GunConeDeg = 1.5f;
    const float FlareRangeM = 2000f;
    const float FloorM = 1200f;

    int missilesFired, flareReleases, frames;
    KeyCode? pressed;
    bool fireHeld, pendingRelease, released;
    float sinceMissile = 10f;

    static Game.Level Level => Game.Level.ActiveLevel!;
    static Aircraft Plane => Level.ActiveAircraft!;

    // What a failed case shows: the pilot's shots, the enemy's state and the last seconds of the fight.
    readonly List<string> log = [];
    readonly Dictionary<int, float> closest = [];
    float gunSeconds;
    string enemyState = "";

    public override string ToString() =>
        $"{missilesFired} missiles (closest {string.Join(", ", closest.Values.Select(v => v.ToString("0")))} m), gun {gunSeconds:0.0} s, "
        + $"{flareReleases} flare releases, enemy {enemyState}\n  " + string.Join("\n  ", log);

    void Record(GameObject enemy, float d, float offNose)
    {
        if (fireHeld && Level.ActiveAircraftWeapon is AircraftMachineGun) gunSeconds += Time.deltaTime;
        foreach (var m in Object.FindObjectsOfType<MissileAGM>())
            if (m.Launched)
            {
                float md = Vector3.Distance(m.transform.position, enemy.transform.position);
                if (!closest.TryGetValue(m.GetInstanceID(), out var c) || md < c) closest[m.GetInstanceID()] = md;
            }
        var gun = enemy.GetComponent<JetGUN>()!;
        enemyState = $"health {enemy.GetComponent<DestroyableElement>()!.Health}, rounds {gun.Ammo}, missiles {gun.MissileAmmo}";
        if (frames % 50 != 0) return;
        log.Add($"{frames / 50} s: {d:0} m, {offNose:0} deg off the nose, alt {Plane.Altitude:0}, {Plane.Velocita:0} m/s, {Level.ActiveAircraftWeapon?.name}, "
            + $"locked {Level.RadarCurrentTarget?.transform.IsChildOf(enemy.transform) == true}, enemy {enemyState}, hp {Plane.Health}, sam {string.Join("/", Object.FindObjectsOfType<MissileSAM>().Select(m => Vector3.Distance(m.transform.position, Plane.transform.position).ToString("0")))} flares {Level.Flares}");
        if (log.Count > 8) log.RemoveAt(0);
    }

    /// <summary>Sets this frame's controls.</summary>
    public void Fly(GameObject enemy)
    {
        frames++;
        sinceMissile += Time.deltaTime;
        var t = Plane.transform;
        var to = enemy.transform.position - t.position;
        float d = to.magnitude;
        // Close in, the nose goes where a round meets the enemy flying on.
        if (d < 2000f && enemy.GetComponent<Rigidbody>() is { } body) to += body.velocity * (d / 1500f);
        var local = t.InverseTransformDirection(to.normalized);
        float offNose = Vector3.Angle(Vector3.forward, local);
        // Too close to pass safely: the nose goes away from the side it lies on (under it when dead ahead).
        var steer = local;
        if (d < BreakM && local.z > 0f)
        {
            var side = new Vector3(local.x, local.y, 0f);
            steer = (Vector3.forward - (side.sqrMagnitude > 1e-4f ? side.normalized : Vector3.up)).normalized;
        }

        // A button pressed last frame comes up now and stays up this frame: the input map sees each press as its own.
        released = false;
        if (pressed is { } up)
        {
            input.Release(up);
            pressed = null;
            released = true;
        }
        Steer(steer);
        Record(enemy, d, offNose);
        // Flares first: a weapon change must not hold the button a missile warning needs.
        if (flares) Flares();
        Shoot(enemy, d, offNose);
    }

    void Steer(Vector3 local)
    {
        var t = Plane.transform;
        float bank = Mathf.DeltaAngle(0f, t.eulerAngles.z);
        // The pull-out from a dive at this speed turns about 0.2 rad/s: start it a turn radius above the floor.
        float pullOut = FloorM + MathF.Max(0f, -t.forward.y) * Plane.Velocita / 0.2f;
        if (Plane.Altitude < pullOut)
        {
            var flat = new Vector3(t.forward.x, 0f, t.forward.z);
            local = t.InverseTransformDirection((Vector3.up + flat.normalized * 0.3f).normalized);
        }
        // Roll the aim into the plane of the wings' lift, then pull it onto the nose.
        // Nearly on the nose, a little bank towards the side the aim lies on walks the nose across.
        float roll = local.z > 0.998f ? Mathf.Clamp(local.x * 600f, -30f, 30f) : MathF.Atan2(local.x, local.y) * Mathf.Rad2Deg;
        float pull = MathF.Abs(roll) > 45f ? 0.3f : local.z > 0f ? local.y * 8f : 1f;
        Stick(GamepadAxis.LeftX, roll / 30f);
        Stick(GamepadAxis.LeftY, -Mathf.Clamp(pull, -0.3f, 1f));
    }

    /// <summary>The aircraft squares the stick: a root makes the deflection proportional to the command.</summary>
    void Stick(GamepadAxis axis, float command)
    {
        float c = Mathf.Clamp(command, -1f, 1f);
        input.SetPadAxis(0, axis, MathF.Sign(c) * MathF.Sqrt(MathF.Abs(c)));
    }

    void Shoot(GameObject enemy, float d, float offNose)
    {
        if (pendingRelease)
        {
            Key(KeyCode.Space, false);
            pendingRelease = false;
            return;
        }
        var active = Level.ActiveAircraftWeapon;
        var rack = Level.Weapons!.GetComponentsInChildren<AircraftMissile>().FirstOrDefault(r => r.AirEnabled && r.Ammo > 0);
        bool locked = Level.RadarCurrentTarget is { } tag && tag && tag.transform.IsChildOf(enemy.transform);
        AircraftWeapon? want = null;
        if (d < GunRangeM) want = Plane.GetComponentInChildren<AircraftMachineGun>();
        else if (rack is not null && locked && d < rack.Range && offNose < 10f && Collinear(enemy.transform, d) && sinceMissile > 2f) want = rack;
        if (want is null || !want)
        {
            Key(KeyCode.Space, false);
            return;
        }
        if (active != want)
        {
            // The trigger up before the weapon changes, so the gun stops with it.
            if (fireHeld) Key(KeyCode.Space, false);
            else Button(KeyCode.E);
            return;
        }
        if (want is AircraftMachineGun) Key(KeyCode.Space, offNose < GunConeDeg);
        else if (!fireHeld)
        {
            Key(KeyCode.Space, true);
            pendingRelease = true;
            missilesFired++;
            sinceMissile = 0f;
        }
    }

    /// <summary>
    /// The enemy flies along the line of sight, at us or away: the missile's lead, taken along the enemy's
    /// heading, then stays on the line it flies.
    /// </summary>
    static bool Collinear(Transform enemy, float d)
    {
        var los = (Plane.transform.position - enemy.position) / MathF.Max(d, 1f);
        float aspect = Vector3.Angle(enemy.forward, los);
        return aspect < AspectDeg || aspect > 180f - AspectDeg;
    }

    const float AspectDeg = 20f;

    void Flares()
    {
        var at = Plane.transform.position;
        bool threat = Object.FindObjectsOfType<MissileSAM>().Any(m => m.enabled && Vector3.Distance(m.transform.position, at) < FlareRangeM);
        if (threat && Level.ActiveAircraftFlares is AircraftFlares { Armed: true } && Button(KeyCode.Q)) flareReleases++;
    }

    /// <summary>Presses a button for one frame, unless one is down or has just come up.</summary>
    bool Button(KeyCode key)
    {
        if (pressed is not null || released) return false;
        input.Press(key);
        pressed = key;
        return true;
    }

    void Key(KeyCode key, bool down)
    {
        if (key == KeyCode.Space)
        {
            if (down == fireHeld) return;
            fireHeld = down;
        }
        if (down) input.Press(key);
        else input.Release(key);
    }
}
