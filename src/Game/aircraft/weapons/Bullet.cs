using System.Collections;

namespace Brazenwings.Game;

/// <summary>
/// The one ballistic projectile: the player's gun rounds and flares and the enemy guns' shells. Flies at
/// its launch velocity, arms after <see cref="ArmTime"/>, dies after <see cref="LifeTime"/> and is spent
/// at its first contact.
/// </summary>
public class Bullet : MonoBehaviour
{
    public const float BurstRadiusM = 60f;

    public float MaxSpeed = 1500f;
    public float LifeTime = 2f;
    public float ArmTime = 0.1f;
    public int Damage = 10;
    public GameObject? GroundStrike, WaterStrike, ObjectStrike;
    public bool Armed;
    public string Source = "";
    public float altitude = 80000f;
    bool spent;

    public void Launch(string Source)
    {
        this.Source = Source ?? "";
        LaunchCore();
    }

    /// <summary>The air-burst launch: bursts some 20 m around <paramref name="altitude"/>.</summary>
    public void Launch(float altitude)
    {
        LaunchCore();
        this.altitude = Random.Range(-10, 20) + altitude;
    }

    void LaunchCore()
    {
        enabled = true;
        StartCoroutine(LifeRoutine());
        if (ArmTime > 0f) StartCoroutine(ArmRoutine());
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = false;
            body.velocity = transform.forward * MaxSpeed;
        }
        if (GetComponent<TrailRenderer>() is { } trail) trail.enabled = true;
    }

    IEnumerator LifeRoutine()
    {
        yield return new WaitForSeconds(LifeTime);
        Destroy(gameObject);
    }

    IEnumerator ArmRoutine()
    {
        yield return new WaitForSeconds(ArmTime);
        if (GetComponent<Collider>() is { } c) c.enabled = true;
        Armed = true;
    }

    protected virtual void Update()
    {
        if (spent || transform.position.y <= altitude) return;
        Spend();
        Strike("Explosions/Strike");
        if (Master.GameState != eGameState.PLAYING) return;
        foreach (var c in Physics.OverlapSphere(transform.position, BurstRadiusM))
            if (c.name == "FuseCollider" && c.transform.parent?.GetComponent<Aircraft>() is { } aircraft) aircraft.Hit(Source, Damage);
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
        if (spent || Master.GameState != eGameState.PLAYING) return;
        if (other.CompareTag("Trajectory") || other.CompareTag("Radar") || other.CompareTag("Bullet") || other.CompareTag("EnemyMissile")) return;
        if (other.name == "FuseCollider" && other.transform.parent?.GetComponent<Aircraft>() is { } aircraft)
        {
            Spend();
            aircraft.Hit(Source, Damage);
            return;
        }
        // The aircraft is hit through its fuselage volume alone: its hook or wheel volumes, met in the
        // same swept step, must not spend the round first.
        if (other.GetComponentInParent<Aircraft>() is not null) return;
        Spend();
        if (other.GetComponent<DestroyableElement>() is { } element)
        {
            if (element.Hit(Damage)) return;
            Spawn(ObjectStrike);
            return;
        }
        Spawn(other.name == "Ocean" ? WaterStrike : GroundStrike);
    }

    // Spent at the first contact: a fast round can meet two colliders in one swept step.
    void Spend()
    {
        spent = true;
        if (GetComponent<Collider>() is { } c) c.enabled = false;
        Destroy(gameObject);
    }

    void Spawn(GameObject? effect)
    {
        if (effect is not null && effect) Instantiate(effect, transform.position, Quaternion.identity);
    }

    void Strike(string path)
    {
        if (Resources.Load<GameObject>(path) is { } effect) Instantiate(effect, transform.position, Quaternion.identity);
    }
}
