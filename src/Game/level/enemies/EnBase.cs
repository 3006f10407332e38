using System.Collections;
using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// Whether an armed enemy sees the player's aircraft: revealed while the aircraft is inside the enemy's
/// detection volume, acquirable when it could be aimed at, acquired when locked on. The weapons fire on
/// the lock; the threat lamp shows the flags.
/// </summary>
public class EnBase : MonoBehaviour
{
    public const int PlayerLayer = 8;
    public const float SearchSeconds = 0.4f;

    public int Ammo;
    public float AcquireFromAltitude = 100f;
    public float AcquireFromDistance = 4000f;
    public float AcquireMinDistance = 2000f;
    public bool ShowIls = true;
    public bool Revealed;
    public bool Acquirable;
    public bool Acquired;
    public bool destroyed;

    Coroutine? m_Search;
    // The aircraft meets the volume with several colliders (fuselage, hook, probe): it is inside while any is.
    readonly HashSet<Collider> m_Inside = [];

    protected static Aircraft? Player => Level.ActiveLevel?.ActiveAircraft is { } a && a ? a : null;

    protected virtual void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != PlayerLayer || destroyed) return;
        if (!m_Inside.Add(other) || m_Inside.Count > 1) return;
        enabled = true;
        Revealed = true;
        if (m_Search is null) m_Search = StartCoroutine(SearchTarget());
    }

    protected virtual void OnTriggerExit(Collider other)
    {
        if (other.gameObject.layer != PlayerLayer) return;
        if (!m_Inside.Remove(other) || m_Inside.Count > 0) return;
        enabled = false;
        ClearFlags();
        StopSearch();
    }

    protected virtual IEnumerator SearchTarget()
    {
        var wait = new WaitForSeconds(SearchSeconds);
        while (true)
        {
            if (Player is { } a)
            {
                float d = Vector3.Distance(transform.position, a.transform.position);
                Acquirable = Ammo > 0 && (a.Altitude > AcquireFromAltitude || d < AcquireMinDistance);
                Acquired = Acquirable && d < AcquireFromDistance * MathF.Max(a.StealthFactor, 0.5f);
            }
            yield return wait;
        }
    }

    /// <summary>Out of action for good: the part it stands on was destroyed.</summary>
    public void DestroyEnBase()
    {
        StopSearch();
        enabled = false;
        ClearFlags();
        destroyed = true;
    }

    void StopSearch()
    {
        if (m_Search is not null) StopCoroutine(m_Search);
        m_Search = null;
    }

    void ClearFlags() => Revealed = Acquirable = Acquired = false;

    /// <summary>The object the enemy is part of, which its own missiles pass through.</summary>
    protected virtual Transform LauncherRoot => transform.parent?.parent is { } element ? element : transform;

    /// <summary>The name of the shooter: the placed element two levels up (its name begins with the type code).</summary>
    protected string ElementName => transform.parent?.parent is { } element ? element.name : name;

    /// <summary>Where a 1500 m/s round meets the aircraft flying on at its speed.</summary>
    protected static Vector3 AimPoint(Vector3 from, Aircraft a)
    {
        float d = Vector3.Distance(from, a.transform.position);
        return a.transform.position + a.transform.forward * (d / 1500f * a.Velocita);
    }

    protected void FireShell(string resource, Vector3 from, string source)
    {
        if (Player is not { } a || Resources.Load<GameObject>("Weapons/" + resource) is not { } template) return;
        var aim = AimPoint(from, a) - from;
        var go = Instantiate(template, from, aim.sqrMagnitude > 1e-6f ? Quaternion.LookRotation(aim, Vector3.up) : Quaternion.identity);
        go.transform.SetParent(AirGroup, true);
        go.GetComponent<Bullet>()?.Launch(source);
    }

    protected void LaunchMissile(string resource, Vector3 from, string source)
    {
        if (Player is not { } a || Resources.Load<GameObject>("Weapons/" + resource) is not { } template) return;
        var look = a.transform.position - from;
        var go = Instantiate(template, from, look.sqrMagnitude > 1e-6f ? Quaternion.LookRotation(look, Vector3.up) : Quaternion.identity);
        go.name = go.GetInstanceID().ToString(CultureInfo.InvariantCulture);
        go.transform.SetParent(AirGroup, true);
        if (go.GetComponent<MissileSAM>() is { } missile)
        {
            missile.Launcher = LauncherRoot;
            missile.Launch(source, a.gameObject, 100f);
        }
    }

    protected void Flash()
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Play();
    }

    static Transform? AirGroup => TNavigator.ActiveNavigator is { } nav && nav && nav.Airs is { } airs && airs ? airs : null;
}

/// <summary>An anti-aircraft gun: one shell every <see cref="LaunchDelay"/> while it holds the lock.</summary>
public class StationGUN : EnBase
{
    public float LaunchDelay = 1f;
    public string WeaponResourceName = "EnemyShell";
    float timeLeft = 0.4f;
    bool firing;

    protected virtual void Update()
    {
        if (firing) return;
        if (!Acquired)
        {
            timeLeft = 0.4f;
            return;
        }
        timeLeft -= Time.deltaTime;
        if (timeLeft < 0f) StartCoroutine(Fire());
    }

    IEnumerator Fire()
    {
        if (Ammo <= 0)
        {
            Acquired = false;
            enabled = false;
            yield break;
        }
        firing = true;
        yield return new WaitForSeconds(LaunchDelay);
        // A shot decided before the gun was destroyed is dropped.
        if (!destroyed)
        {
            Ammo--;
            FireShell(WeaponResourceName, transform.position, ElementName);
            Flash();
        }
        firing = false;
    }
}

/// <summary>A missile site: the first missile <see cref="FirstDelay"/> after the lock's 2 s, then one every <see cref="LaunchDelay"/>.</summary>
public class StationSAM : EnBase
{
    public float FirstDelay = 1f;
    public float LaunchDelay = 2f;
    public string WeaponResourceName = "EnemyMissile";
    float timeLeft = 2f;
    float launchDelay;
    bool firing;

    protected virtual void Start() => launchDelay = FirstDelay;

    protected virtual void Update()
    {
        if (firing || Master.GameState != eGameState.PLAYING) return;
        if (!Acquired)
        {
            timeLeft = 2f;
            return;
        }
        timeLeft -= Time.deltaTime;
        if (timeLeft < 0f) StartCoroutine(Launch());
    }

    IEnumerator Launch()
    {
        if (Ammo <= 0)
        {
            Acquired = false;
            enabled = false;
            yield break;
        }
        firing = true;
        yield return new WaitForSeconds(launchDelay);
        if (!destroyed)
        {
            launchDelay = LaunchDelay;
            Ammo--;
            LaunchMissile(WeaponResourceName, transform.position, ElementName);
            Flash();
        }
        firing = false;
    }
}
