/*
 * Moves and arms the enemy aircraft, split between movers that steer a body and a weapon that
 * decides when to shoot. Jet's coroutine switches between attack and search from the Acquirable
 * flag of the JetGUN on its own object, and its physics step steers only during attack. JetGUN
 * runs on the lock that EnBase's search renews, and fires through a coroutine guarded by one flag.
 * MD500 plans every three seconds in a coroutine and flies that plan in the physics step, while
 * JetCollisione ends a fighter on ground contact.
 */
using System.Collections;
using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// An enemy fighter's mover: attack periods that chase a point above and behind the player, search periods
/// that fly straight, 60-degree legs when the player is out of reach. It sets the body's velocity itself.
/// </summary>
public class Jet : MonoBehaviour
{
    public float TargetSpeed = 300f;
    public float MinSpeed = 100f;
    public float MaxSpeed = 400f;
    public float YawFactor = 0.1f;
    public float SpeedFactor = 0.1f;
    public float EnemyModeSearchInterval = 7f;
    public float EnemyModeAttackInterval = 10f;
    public float ViewAngle = 80f;
    public Transform? MainTransform;
    public GameObject? lod;
    float lastOrientationY;
    float currentSpeed;
    float currentXAngle;
    float targetXAngle;
    float targetSpeed;
    DestroyableTarget? destroyableTarget;
    public bool attackMode = true;
    JetGUN? jetGun;
    Rigidbody? body;

    public float CurrentSpeed => currentSpeed;
    public float SoughtSpeed => targetSpeed;

    Transform Body => MainTransform is not null && MainTransform ? MainTransform : transform;

    /// <summary>The fighter's placed name, its type code first, as its gun and missiles name their shooter.</summary>
    public string BodyName => Body.name;

    protected virtual void Start()
    {
        targetSpeed = currentSpeed = TargetSpeed;
        body = Body.GetComponent<Rigidbody>();
        if (body is not null) body.velocity = Vector3.forward * currentSpeed;
        lastOrientationY = Body.eulerAngles.y;
        destroyableTarget = Body.GetComponentInParent<DestroyableTarget>();
        jetGun = GetComponent<JetGUN>();
        StartCoroutine(Modes());
    }

    static Aircraft? Player => Level.ActiveLevel?.ActiveAircraft is { } a && a ? a : null;

    protected virtual void FixedUpdate()
    {
        // In a search period the step does nothing, so the body coasts on the velocity it last
        // had; Modes must set a new one whenever it turns the body.
        if (destroyableTarget is { Destroyed: true } || !attackMode) return;
        var b = Body;
        if (Master.GameState != eGameState.PLAYING || Player is not { } player)
        {
            // Only the body stops: currentSpeed is kept, so the next attack step in play resumes
            // at the old speed.
            if (body is not null) body.velocity = Vector3.zero;
            return;
        }
        float dt = Time.deltaTime;
        var p = player.transform;
        float d = Vector3.Distance(b.position, p.position);
        Vector3 chase;
        // Far out it aims 500 m behind and 150 m above at its own cruising speed; within 800 m it
        // closes to 80 m behind and 70 m above and matches the player's speed within MinSpeed and
        // MaxSpeed.
        if (d > 800f)
        {
            targetSpeed = TargetSpeed;
            chase = p.position + p.up * 150f - p.forward * 500f;
        }
        else
        {
            targetSpeed = Mathf.Clamp(player.Velocita, MinSpeed, MaxSpeed);
            chase = p.position + p.up * 70f - p.forward * 80f;
        }
        float headingNow = b.eulerAngles.y;
        var flat = new Vector3(b.forward.x, 0f, b.forward.z);
        var want = new Vector3(chase.x - b.position.x, 0f, chase.z - b.position.z);
        if (flat.sqrMagnitude < 1e-6f) flat = Vector3.forward;
        // YawFactor is in radians per second: 0.1 allows about 5.7 degrees of turn a second. With
        // the chase point straight above or below, the heading is held.
        var heading = want.sqrMagnitude > 1e-6f ? Vector3.RotateTowards(flat, want, YawFactor * dt, 0f) : flat;
        // A negative pitch raises the nose, so the fighter climbs at up to 5 degrees while below
        // the player and descends otherwise.
        targetXAngle = b.position.y < p.position.y ? -5f : 5f;
        float pitchNow = b.eulerAngles.x;
        // Euler angles read back as 0 to 360, so DeltaAngle takes the short way: from 355 towards
        // 5 the gap is 10, and a 0.02 s step gives 355.2.
        currentXAngle = pitchNow + Mathf.DeltaAngle(pitchNow, targetXAngle) * MathF.Min(dt, 1f);
        var look = Quaternion.LookRotation(heading, Vector3.up);
        b.rotation = Quaternion.Euler(currentXAngle, look.eulerAngles.y, 0f);
        if (lod is not null && lod)
        {
            // Only the visible model banks, so the roll never affects the flight path. A steady
            // right turn of 5 degrees a second seeks a roll of -10.
            float bank = (lastOrientationY - headingNow) / dt * 2f;
            var e = lod.transform.localEulerAngles;
            float roll = e.z + Mathf.DeltaAngle(e.z, bank) * MathF.Min(dt, 1f);
            lod.transform.localEulerAngles = new Vector3(e.x, e.y, roll);
        }
        lastOrientationY = headingNow;
        // Closes a share of the gap each step: 100 short, with a factor of 0.1 and 0.02 s, adds
        // 0.2.
        currentSpeed += (targetSpeed - currentSpeed) * MathF.Min(dt * SpeedFactor, 1f);
        if (body is not null) body.velocity = b.forward * currentSpeed;
    }

    IEnumerator Modes()
    {
        yield return new WaitForSeconds(Interval());
        while (true)
        {
            var b = Body;
            if (jetGun is { Acquirable: true } && Player is { } player)
            {
                var to = player.transform.position - b.position;
                float angle = to.sqrMagnitude > 1e-6f ? Vector3.Angle(b.forward, to) : 0f;
                // A search period always gives way to attack here; an attack goes on only if the
                // player is within ViewAngle of the nose, otherwise a straight search period
                // follows.
                attackMode = angle < ViewAngle || !attackMode;
            }
            else
            {
                // Also reached when the object has no JetGUN, so such a fighter flies only these
                // legs after its first attack period.
                b.Rotate(Vector3.up, 60f, Space.Self);
                if (body is not null) body.velocity = b.forward * currentSpeed;
                attackMode = false;
            }
            yield return new WaitForSeconds(Interval());
        }
    }

    float Interval()
    {
        // Depends on attackMode, so the mode must be settled before the wait is drawn: by default
        // 5 to 10 s for attack, 3.5 to 7 s for search.
        float interval = attackMode ? EnemyModeAttackInterval : EnemyModeSearchInterval;
        return Random.Range(0.5f * interval, interval);
    }

    /// <summary>Bearing of a world point from the body: 0 ahead, positive to the right, in degrees.</summary>
    public float Angle2D(Vector3 point)
    {
        var local = Body.InverseTransformPoint(point);
        // Taking x before z measures from the nose: a local point at (10, 0, 10) gives 45, one at
        // (-10, 0, 0) gives -90.
        return MathF.Atan2(local.x, local.z) * Mathf.Rad2Deg;
    }
}

/// <summary>
/// The fighter's weapons: missiles while it sits behind or beside the player, its gun otherwise; the gun
/// fires within 20 degrees of the nose, 10 after its first burst.
/// </summary>
public class JetGUN : EnBase
{
    public int MissileAmmo = 2;
    public float LaunchDelay = 1f;
    public float LaunchDelayMissile = 1f;
    public string WeaponResourceName = "EnemyShell";
    public string WeaponMissileResourceName = "EnemyMissile";
    float timeLeft = 0.4f;
    bool firing;
    public float fireangle = 20f;
    public Transform? MainTransform;

    string BodyName => MainTransform is not null && MainTransform ? MainTransform.name : name;

    protected override Transform LauncherRoot => MainTransform is not null && MainTransform ? MainTransform : transform;

    protected virtual void Update()
    {
        if (firing) return;
        if (!Acquired)
        {
            timeLeft = 0.4f;
            return;
        }
        timeLeft -= Time.deltaTime;
        // While the lock holds, timeLeft stays below zero after a shot, so the launch delays alone
        // set the rate of fire.
        if (timeLeft >= 0f || Player is not { } player) return;
        var to = player.transform.position - transform.position;
        float angle = to.sqrMagnitude > 1e-6f ? Vector3.Angle(transform.forward, to) : 0f;
        if (angle <= fireangle) StartCoroutine(Fire());
        else
        {
            // Dropping the lock makes the gun wait for EnBase's next search to restore it and then
            // count 0.4 s again.
            Acquired = false;
            timeLeft = 0.4f;
        }
    }

    IEnumerator Fire()
    {
        if (Player is not { } player) yield break;
        // Compares the two noses: 0 means flying the same way, 180 head-on, so a near head-on pass
        // gets the gun even with missiles left.
        bool missile = Vector3.Angle(transform.forward, player.transform.forward) < 120f && MissileAmmo > 0;
        if (!missile && Ammo <= 0) yield break;
        // Set before the wait so that Update cannot start a second shot; the early exits above
        // leave it clear.
        firing = true;
        if (missile)
        {
            yield return new WaitForSeconds(LaunchDelayMissile);
            // The gun may be destroyed during the wait, and disabling a component does not stop
            // its coroutines.
            if (!destroyed)
            {
                MissileAmmo--;
                LaunchMissile(WeaponMissileResourceName, transform.position, BodyName);
            }
        }
        else
        {
            fireangle = 10f;
            yield return new WaitForSeconds(LaunchDelay);
            if (!destroyed)
            {
                Ammo--;
                FireShell(WeaponResourceName, transform.position, BodyName);
                Flash();
            }
        }
        firing = false;
    }
}

/// <summary>A fighter that touches the ground is destroyed at once.</summary>
public class JetCollisione : MonoBehaviour
{
    /// <summary>
    /// Solid contacts and trigger volumes arrive by different callbacks, so both lead to the same
    /// test.
    /// </summary>
    protected virtual void OnCollisionEnter(Collision collision) => Ground(collision.collider);

    protected virtual void OnTriggerEnter(Collider other) => Ground(other);

    void Ground(Collider other)
    {
        // The sea counts as ground.
        if (other.gameObject.layer is 15 or 1 || other.name == "Ocean") GetComponent<DestroyableElement>()?.DestroyTarget(0f);
    }
}

/// <summary>
/// The enemy helicopter's mover: parked until the player first comes into its detection volume, then it
/// flies at the player's last planned position, holding its height over the ground ahead.
/// </summary>
public class MD500 : MonoBehaviour
{
    // Terrain (15), the default layer and the sea (4): over open sea the tile floor lies far below the water.
    public const int GroundMask = 0x8012;

    public float MaxSpeed = 40f;
    public float TargetAltitude = 300f;
    public Transform? MainTransform;
    public float targetAltitude = 800f;
    EnBase? enBase;
    public float currentSpeed;
    public Vector3 destination;

    Transform Body => MainTransform is not null && MainTransform ? MainTransform : transform;

    protected virtual void Start()
    {
        if (Master.GameState == eGameState.MENU)
        {
            enabled = false;
            return;
        }
        // Its own position serves as destination until the first plan.
        destination = Body.position;
        enBase = GetComponentInChildren<EnBase>();
        StartCoroutine(Plan());
    }

    IEnumerator Plan()
    {
        var wait = new WaitForSeconds(3f);
        while (true)
        {
            // EnBase enables itself when the player enters its volume and disables itself on exit,
            // so this flag tells whether to replan; otherwise the last plan stands.
            if (enBase is not null && enBase && enBase.enabled && Level.ActiveLevel?.ActiveAircraft is { } a && a)
            {
                // Stands as the height sought if the ray below finds no ground; over ground at 250
                // it becomes 550.
                targetAltitude = TargetAltitude;
                var b = Body;
                // Looks as far ahead as it flies before the next plan: 120 m at speed 40.
                var ahead = b.position + b.forward * (currentSpeed * 3f);
                // The sea and flat land alike: the ground's height plus the height sought.
                if (Physics.Raycast(new Vector3(ahead.x, 10000f, ahead.z), Vector3.down, out var hit, 15000f, GroundMask))
                    targetAltitude = hit.point.y + TargetAltitude;
                // Keeping its own height in the destination makes it turn almost level;
                // FixedUpdate handles height separately.
                destination = new Vector3(a.transform.position.x, b.position.y, a.transform.position.z);
                currentSpeed = MaxSpeed;
            }
            yield return wait;
        }
    }

    protected virtual void FixedUpdate()
    {
        // Speed stays at zero until the first plan with the player in range, which keeps the
        // helicopter parked.
        if (Master.GameState != eGameState.PLAYING || currentSpeed <= 2f) return;
        float dt = Time.deltaTime;
        var b = Body;
        var to = destination - b.position;
        if (to.sqrMagnitude > 1e-6f) b.rotation = Quaternion.Lerp(b.rotation, Quaternion.LookRotation(to, Vector3.up), dt / 3f);
        if (b.GetComponent<Rigidbody>() is { } body) body.velocity = b.forward * currentSpeed;
        var p = b.position;
        // Height is eased directly, on top of the velocity: a 100 m gap closes by 6 m in a 0.02 s
        // step, and the clamp prevents overshoot on long steps.
        b.position = new Vector3(p.x, p.y + (targetAltitude - p.y) * Mathf.Clamp(dt * 3f, 0f, 1f), p.z);
    }
}
