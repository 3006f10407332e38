/*
 * Flies a guided missile from launch to its end. Launch starts a lifetime timer and an arming
 * timer, and FixedUpdate then turns and moves the missile step by step. Once the target's speed
 * has been measured, FixedUpdate also starts Guidance, which moves nothing itself: it refreshes
 * lookRotation through Aim every ComputeTime seconds, and FixedUpdate turns towards that. The
 * timer, a decoy and a contact all finish in DestroyMissile, whose ended flag stops the others.
 */
using System.Collections;

namespace Brazenwings.Game;

/// <summary>
/// The enemy's guided missile at the player's aircraft: speeds up towards <see cref="MaxSpeed"/>, steers at
/// <see cref="MaxAngle"/> degrees a second at a lead point, is decoyed by burning flares within 700 m and
/// destroys the aircraft on a hit or within 400 m.
/// </summary>
public class MissileSAM : MonoBehaviour
{
    public const float BlastRadiusM = 400f;
    public const float DecoyRangeM = 700f;
    public const int Damage = 10000;

    public float MaxSpeed = 600f;
    public float LifeTime = 25f;
    public float ArmTime = 1f;
    public float MaxAngle = 10f;
    public float ComputeTime = 0.5f;
    public float InitialAltitude;
    public float FlaresInfluence = 100f;
    public GameObject? Target;
    public string Source = "";
    public float Speed;
    public bool Armed;
    /// <summary>What launched it: a fighter overtakes its own missile in the first second, which is no hit.</summary>
    public Transform? Launcher;
    /// <summary>
    /// Nearest distance reached so far. The start value doubles as the outer limit: beyond 30000 m
    /// Aim does not steer.
    /// </summary>
    float lastDistance = 30000f;
    Vector3 lastPosition;
    float targetSpeed = -1f;
    Quaternion lookRotation = Quaternion.identity;
    Transform? trail;
    bool ended;

    public void Launch(string Source, GameObject Target, float StartSpeed)
    {
        this.Source = Source ?? "";
        this.Target = Target;
        // Holds the launch heading until Guidance has a first aim point; the identity rotation
        // would turn the missile away at once.
        lookRotation = transform.rotation;
        enabled = true;
        if (GetComponentInChildren<TrailRenderer>(true) is { } t)
        {
            t.enabled = true;
            trail = t.transform;
        }
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        StartCoroutine(LifeRoutine());
        StartCoroutine(ArmRoutine());
        Speed = StartSpeed;
    }

    IEnumerator LifeRoutine()
    {
        yield return new WaitForSeconds(LifeTime);
        DestroyMissile();
    }

    IEnumerator ArmRoutine()
    {
        yield return new WaitForSeconds(ArmTime);
        // A trigger contact needs a collider, so switching them on here is what makes the missile
        // able to strike.
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.enabled = true;
        Armed = true;
    }

    protected virtual void FixedUpdate()
    {
        if (ended) return;
        float dt = Time.deltaTime;
        bool hasTarget = Target is not null && Target;
        // The target's speed is measured once, over one step: 4 m in 0.02 s gives 200 m/s. Below
        // zero means not measured yet, and guidance waits for it because the lead point depends on
        // it.
        if (hasTarget && targetSpeed < 0f)
        {
            if (lastPosition == Vector3.zero) lastPosition = Target!.transform.position;
            else
            {
                targetSpeed = Vector3.Distance(Target!.transform.position, lastPosition) / dt;
                StartCoroutine(Guidance());
            }
        }
        if (hasTarget) transform.rotation = MissileAGM.RotateTowards(transform.rotation, lookRotation, MaxAngle * dt);
        // Closes a share dt of the gap to MaxSpeed: at 200 with a limit of 600 and a step of 0.02
        // s it gains 8.
        Speed += (MaxSpeed - Speed) * Mathf.Clamp(dt, 0f, 1f);
        transform.position += transform.forward * (Speed * dt);
        if (trail is not null && trail)
            trail.localPosition = new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(-0.5f, 0.5f), trail.localPosition.z);
    }

    IEnumerator Guidance()
    {
        var wait = new WaitForSeconds(ComputeTime);
        while (!ended)
        {
            if (Target is not null && Target) Aim(Target.transform);
            if (ended) yield break;
            yield return wait;
        }
    }

    void Aim(Transform target)
    {
        float a = Vector3.Distance(transform.position, target.position);
        // Steers only while closing in. After a pass the last heading is kept, until the missile
        // is over 1000 m away and the reset lets it aim again.
        if (a < lastDistance)
        {
            // At 1000 m and speed 500 this is 1.9 s, so a target doing 200 is led by 380 m. The
            // lower bound of 1 avoids dividing by zero.
            float t = a * 0.95f / Mathf.Max(Speed, 1f);
            var lead = target.position + target.forward * (targetSpeed * t);
            // Until armed it aims InitialAltitude above its own current height, whatever the
            // target's height.
            if (!Armed) lead.y = transform.position.y + InitialAltitude;
            if (Level.ActiveLevel is { Flares: true })
            {
                Look(lead + target.right * FlaresInfluence);
                if (a < DecoyRangeM)
                {
                    if (Resources.Load<GameObject>("Explosions/ArtilleryStrike") is { } fx) Instantiate(fx, transform.position, Quaternion.identity);
                    DestroyMissile();
                    return;
                }
            }
            else Look(lead);
            lastDistance = a;
        }
        else if (a > 1000f) lastDistance = 30000f;
    }

    void Look(Vector3 point)
    {
        var d = point - transform.position;
        if (d.sqrMagnitude > 1e-6f) lookRotation = Quaternion.LookRotation(d, Vector3.up);
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
        if (ended || Master.GameState != eGameState.PLAYING) return;
        if (other.CompareTag("Trajectory") || other.CompareTag("Radar") || other.CompareTag("Bullet") || other.CompareTag("EnemyMissile")) return;
        // Itself and its launcher are no contact.
        if (other.transform.IsChildOf(transform) || (Launcher is not null && Launcher && other.transform.IsChildOf(Launcher))) return;
        // The aircraft is looked up on the collider's direct parent. A struck aircraft alone takes
        // the damage; any other contact, such as the ground, damages aircraft within the blast
        // radius.
        if (other.transform.parent?.GetComponent<Aircraft>() is { } hit) hit.Hit(Source, Damage);
        else
            foreach (var c in Physics.OverlapSphere(transform.position, BlastRadiusM))
                if (c.transform.parent?.GetComponent<Aircraft>() is { } near) near.Hit(Source, Damage);
        if (Resources.Load<GameObject>("Explosions/ExplosionSmall") is { } fx) Instantiate(fx, transform.position, Quaternion.identity);
        DestroyMissile();
    }

    public virtual void DestroyMissile()
    {
        // Destroy takes effect at the end of the frame, so a second contact or timer could still
        // arrive here.
        if (ended) return;
        ended = true;
        Destroy(gameObject);
    }
}
