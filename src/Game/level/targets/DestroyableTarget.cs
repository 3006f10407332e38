using System.Collections;
using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// A target the player can destroy (ground target or enemy aircraft): the root of its parts. When the
/// last part goes it is scored once with the level and removed 5 s later.
/// </summary>
public class DestroyableTarget : MonoBehaviour
{
    public const float RemoveDelaySeconds = 5f;

    public string TypeID = "";
    public DestroyableElement[] DestroyableElements = [];
    public int Points;
    public int VerticalOffset;
    public bool Destroyed;

    // Told once per type and process: the remote settings write these keys for every target.
    static readonly HashSet<string> s_BadPoints = [];

    protected virtual void Start()
    {
        var key = TypeID + "_targetpoints";
        if (!PlayerPrefs.HasKey(key)) return;
        // Stored as an integer by the remote settings; anything else keeps the template's value.
        var text = PlayerPrefs.GetString(key, "");
        int stored = PlayerPrefs.GetInt(key, int.MinValue);
        if (stored != int.MinValue) Points = stored;
        else if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) Points = parsed;
        else if (s_BadPoints.Add(TypeID)) Debug.LogWarning("DestroyableTarget: the stored points of " + TypeID + " are not a whole number; using " + Points);
    }

    /// <summary>A part was destroyed: the radar tag moves on to what is left, or the target is scored.</summary>
    public virtual void Refresh(DestroyableElement element)
    {
        if (Destroyed) return;
        if (DestroyableElements.Any(e => e && !e.Destroyed))
        {
            var tag = element.GetComponentsInChildren<TargetTag>(true).FirstOrDefault(t => !t.IsDetail);
            if (tag is null) return;
            foreach (var e in DestroyableElements)
            {
                if (!e || e.Destroyed || e.GetComponentsInChildren<TargetTag>(true).FirstOrDefault(t => t.IsDetail) is not { } detail) continue;
                tag.transform.SetParent(detail.transform.parent, true);
                tag.transform.position = detail.transform.position;
                break;
            }
            return;
        }
        DestroyObject();
    }

    public virtual void DestroyObject()
    {
        Destroyed = true;
        if (Level.ActiveLevel is { } level)
        {
            level.TargetDestroyed(gameObject);
            level.AddScoreElement(TypeID, Points);
        }
        foreach (var tag in GetComponentsInChildren<TargetTag>(true))
            if (!tag.IsDetail) tag.enabled = false;
        Destroy(gameObject, RemoveDelaySeconds);
    }

    /// <summary>Removes the whole target 5 s later without scoring.</summary>
    public void RemoveObject() => Destroy(gameObject, RemoveDelaySeconds);
}

/// <summary>One part of a target: takes bullet hits, is destroyed by missiles and collisions, leaves its wreck.</summary>
public class DestroyableElement : MonoBehaviour
{
    public GameObject[] ActiveObjects = [];
    public GameObject[] DestroyedObjects = [];
    public string ExplosionName = "";
    public GameObject? ExplosionCenter;
    public float ExplosionForce = 1000000f;
    public float ExplosionRange = 1000f;
    public int InitialHealth = 20;
    public bool RemoveDestroyed = true;
    public int VerticalOffset;
    public int Health;
    public bool Destroyed;

    protected virtual void Awake()
    {
        Health = InitialHealth;
        foreach (var go in DestroyedObjects) if (go) go.SetActive(false);
    }

    /// <summary>Damage of one round; true when the part has no health left (also for later hits).</summary>
    public virtual bool Hit(int Damage)
    {
        Health -= Damage;
        if (Health <= 0) DestroyTarget(0f);
        return Health <= 0;
    }

    public void DestroyTarget(float delay)
    {
        if (Destroyed) return;
        StartCoroutine(Destruction(delay));
    }

    IEnumerator Destruction(float delay)
    {
        Destroyed = true;
        if (GetComponent<Collider>() is { } c) c.enabled = false;
        // Its guns and launchers are out of action with it; shots they had decided are dropped.
        foreach (var station in GetComponentsInChildren<EnBase>(true)) station.DestroyEnBase();
        GetComponentInParent<DestroyableTarget>()?.Refresh(this);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        DestroyObject();
    }

    public virtual void DestroyObject()
    {
        foreach (var go in ActiveObjects) if (go) Destroy(go);
        foreach (var go in DestroyedObjects) if (go) go.SetActive(true);
        var bodies = GetComponentsInChildren<Rigidbody>(true);
        foreach (var b in bodies) b.isKinematic = false;
        GameObject? explosion = null;
        var centre = ExplosionCenter is not null && ExplosionCenter ? ExplosionCenter.transform.position : transform.position;
        if (!string.IsNullOrEmpty(ExplosionName) && Resources.Load<GameObject>("Explosions/" + ExplosionName) is { } template)
        {
            explosion = Instantiate(template, centre, Quaternion.identity);
            explosion.transform.SetParent(transform, true);
        }
        if (ExplosionCenter is not null && ExplosionCenter)
            foreach (var b in bodies) b.AddExplosionForce(ExplosionForce, centre, ExplosionRange);
        if (RemoveDestroyed) Destroy(gameObject, DestroyableTarget.RemoveDelaySeconds);
        if (explosion is not null) Destroy(explosion, DestroyableTarget.RemoveDelaySeconds);
    }
}
