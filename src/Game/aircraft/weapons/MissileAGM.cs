/*
 * Flies the missile from its pylon to its end. Launch is the entry: it enables the component and
 * starts separate coroutines for lifetime, arming and guidance. Guidance only writes lookRotation;
 * FixedUpdate turns the missile towards that heading and moves the transform. Armed gates both
 * steering and contacts, so the missile holds its launch heading until ArmTime has passed. Contact
 * and expiry both finish in End, which also takes the missile off the level's active list that
 * Launch put it on.
 */
using System.Collections;

namespace Brazenwings.Game;

/// <summary>
/// The player's missile, whatever the weapon. Inert on its pylon; launched with or without a target it
/// speeds up towards <see cref="MaxSpeed"/>, drops at first, re-aims every <see cref="ComputeTime"/> with a
/// lead on the target, turns at <see cref="MaxAngle"/> degrees a second and explodes at its first contact.
/// </summary>
public class MissileAGM : MonoBehaviour
{
    public const float SplashRadiusM = 400f;
    /// <summary>Slow targets further than this are first aimed at from 400 m above.</summary>
    const float CloseRangeM = 1000f;

    public Transform? WeaponModel;
    public float MaxSpeed = 600f;
    public float LifeTime = 25f;
    public float ArmTime = 1f;
    public float MaxAngle = 10f;
    public float ComputeTime = 0.5f;
    public GameObject? Target;
    public bool Armed;
    public float Speed;
    public float VSpeed = -9.81f;
    /// <summary>
    /// Distance at the last accepted aim; the starting value also bounds guidance, since a target
    /// 30000 m away or more is not aimed at.
    /// </summary>
    float lastDistance = 30000f;
    Vector3 lastPosition;
    float targetSpeed;
    Quaternion lookRotation = Quaternion.identity;
    Transform? trail;
    bool ended;

    public bool Launched { get; private set; }

    protected virtual void Awake()
    {
        // On its pylon the missile shows only when the aircraft shows its weapons.
        var aircraft = Level.ActiveLevel?.ActiveAircraft;
        SetModelRendered(aircraft is null || !aircraft || aircraft.WeaponsVisible);
    }

    public void HideRender() => SetModelRendered(false);

    void SetModelRendered(bool on)
    {
        if (WeaponModel is not null && WeaponModel && WeaponModel.GetComponent<Renderer>() is { } r) r.enabled = on;
    }

    public void Launch(GameObject? Target, float StartSpeed)
    {
        SetModelRendered(true);
        this.Target = Target;
        enabled = true;
        Launched = true;
        StartCoroutine(LifeRoutine());
        StartCoroutine(ArmRoutine());
        Speed = StartSpeed;
        var body = GetComponent<Rigidbody>() is { } own ? own : gameObject.AddComponent<Rigidbody>();
        // FixedUpdate applies the drop itself through VSpeed, so gravity would add a second one.
        body.useGravity = false;
        body.mass = 100f;
        body.isKinematic = false;
        if (GetComponentInChildren<TrailRenderer>(true) is { } t)
        {
            t.enabled = true;
            trail = t.transform;
        }
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) r.enabled = true;
        // Must precede Guidance, which aims within this call because a coroutine runs at once up
        // to its first yield. With the position seeded, that first aim measures a target speed of
        // 0 instead of a jump from the zero vector.
        if (Target is not null && Target) lastPosition = Target.transform.position;
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        StartCoroutine(Guidance());
        Level.ActiveLevel?.AddActiveMissile(this);
    }

    IEnumerator LifeRoutine()
    {
        yield return new WaitForSeconds(LifeTime);
        End();
    }

    IEnumerator ArmRoutine()
    {
        yield return new WaitForSeconds(ArmTime);
        if (GetComponent<Collider>() is { } c) c.enabled = true;
        Armed = true;
    }

    IEnumerator Guidance()
    {
        var wait = new WaitForSeconds(ComputeTime);
        while (true)
        {
            if (Target is not null && Target) Aim(Target.transform);
            yield return wait;
        }
    }

    /// <summary>
    /// Leads the target by the missile's flight time. Example: 3000 m away at Speed 600, t is 5 s;
    /// a target that moved 20 m in a ComputeTime of 0.5 s does 40 m/s, so the aim point lies 200 m
    /// along its forward axis, without the extra height because 40 is above 30.
    /// </summary>
    void Aim(Transform target)
    {
        var p = target.position;
        targetSpeed = Vector3.Distance(p, lastPosition) / ComputeTime;
        lastPosition = p;
        float a = Vector3.Distance(transform.position, p);
        // Re-aims only while closing in. After an overshoot the old heading stays until a pass
        // finds the target more than 1000 m away; that pass resets lastDistance, and the next one
        // can aim again.
        if (a < lastDistance)
        {
            float t = a / Mathf.Max(Speed, 1f);
            var lead = target.forward * (targetSpeed * t);
            var aim = a < CloseRangeM || targetSpeed > 30f ? p + lead : p + Vector3.up * 400f + lead;
            var d = aim - transform.position;
            if (d.sqrMagnitude > 1e-6f) lookRotation = Quaternion.LookRotation(d, Vector3.up);
            lastDistance = a;
        }
        else if (a > CloseRangeM) lastDistance = 30000f;
    }

    protected virtual void FixedUpdate()
    {
        if (ended) return;
        float dt = Time.deltaTime;
        if (Target is not null && Target && Armed) transform.rotation = RotateTowards(transform.rotation, lookRotation, MaxAngle * dt);
        // Closes a share of the remaining gap, so Speed approaches MaxSpeed without passing it:
        // with dt 0.02 the share is 1%, and 200 becomes 204 for a MaxSpeed of 600.
        Speed += (MaxSpeed - Speed) * Mathf.Clamp(0.5f * dt, 0f, 1f);
        VSpeed *= 1f - Mathf.Clamp(dt, 0f, 1f);
        // In Space.Self the drop follows the missile's own vertical axis, so it tilts with the
        // nose.
        transform.Translate(new Vector3(0f, VSpeed * dt, Speed * dt), Space.Self);
        if (trail is not null && trail)
            trail.localPosition = new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(-0.5f, 0.5f), trail.localPosition.z);
    }

    /// <summary>Turns by at most <paramref name="maxDegrees"/>; the angle between nearly equal rotations counts as 0.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        // A quaternion and its negative are the same rotation; the absolute value makes the angle
        // the shorter one.
        float dot = MathF.Abs(Quaternion.Dot(from, to));
        float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(1f, dot)) * Mathf.Rad2Deg;
        // Keeps the division below from meeting a zero angle. Otherwise, 40 degrees to turn with
        // 0.2 allowed gives a Slerp share of 0.005.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
        if (ended || !Armed || Master.GameState != eGameState.PLAYING) return;
        if (other.CompareTag("Trajectory") || other.CompareTag("Radar") || other.CompareTag("Bullet") || other.CompareTag("EnemyMissile")) return;
        // The aircraft that fired it is no contact: an air-to-air fuze arms still close to it.
        if (other.GetComponentInParent<Aircraft>() is not null) return;
        var pos = transform.position;
        if (other.GetComponent<DestroyableElement>() is { } element) element.DestroyTarget(0f);
        else if (other.name == "Ocean") Effect("Weapons/MissileSplash", new Vector3(pos.x, 1f, pos.z));
        else if (other.name.Contains("Terrain", StringComparison.Ordinal)) Effect("Explosions/ArtilleryStrike", pos);
        // The splash follows any accepted contact, even one that matched no case above, and finds
        // an element only on the collider's own object.
        foreach (var c in Physics.OverlapSphere(pos, SplashRadiusM))
            if (c.GetComponent<DestroyableElement>() is { } near) near.DestroyTarget(Random.Range(0f, 0.5f));
        End();
    }

    static void Effect(string path, Vector3 at)
    {
        if (Resources.Load<GameObject>(path) is { } effect) Instantiate(effect, at, Quaternion.identity);
    }

    void End()
    {
        if (ended) return;
        // Set first, so that another contact or the expiry finds the missile finished while
        // Destroy is still pending.
        ended = true;
        if (GetComponent<Collider>() is { } c) c.enabled = false;
        Level.ActiveLevel?.RemoveActiveMissile(this);
        Destroy(gameObject);
    }
}
