namespace Brazenwings.Game;

/// <summary>The trigger volumes a mission places to react to the player's aircraft.</summary>
public static class MissionTriggerRules
{
    public const int AircraftLayer = 8;
    public const string FuselageCollider = "FuseCollider";

    /// <summary>The player's fuselage: the collider so named whose parent carries the aircraft.</summary>
    public static bool IsFuselage(Collider? other) =>
        other != null && other.name == FuselageCollider && other.transform.parent?.GetComponent<AircraftBase>() is not null;

    public static bool Flying => Master.GameState == eGameState.PLAYING && !Master.Paused;
}

/// <summary>A volume a mission places for the aircraft to fly through: the aircraft's crash rules pass it by.</summary>
public abstract class MissionVolume : MonoBehaviour { }

/// <summary>A gate to fly through: passing it meets the current gate step when this is that step's gate.</summary>
public class Gate : MissionVolume
{
    protected virtual void OnTriggerEnter(Collider other)
    {
        if (!MissionTriggerRules.Flying || !MissionTriggerRules.IsFuselage(other)) return;
        if (Level.ActiveLevel is { } level && level && level.CurrentStep is LevelStep_Gate step && step.TargetGO == gameObject) step.Pass();
    }
}

/// <summary>
/// A rescue site: the aircraft must spend <see cref="RescueTime"/> seconds inside it, over as many visits as it
/// takes; the countdown runs only while it is inside and the game runs (a pause stops the frame time).
/// </summary>
public class RescueSite : MissionVolume
{
    public float RescueTime;
    public bool Rescued;
    public float timeLeft;

    protected virtual void Start()
    {
        timeLeft = RescueTime;
        enabled = false;
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
        if (other != null && other.gameObject.layer == MissionTriggerRules.AircraftLayer && timeLeft > 0f && !Rescued) enabled = true;
    }

    protected virtual void OnTriggerExit(Collider other)
    {
        if (other != null && other.gameObject.layer == MissionTriggerRules.AircraftLayer) enabled = false;
    }

    protected virtual void Update()
    {
        timeLeft -= Time.deltaTime;
        if (timeLeft > 0f) return;
        Rescued = true;
        enabled = false;
    }
}

/// <summary>An interception volume: recognises the player's fuselage and does nothing more.</summary>
public class Intercept : MissionVolume
{
    public bool Recognised { get; private set; }

    protected virtual void OnTriggerEnter(Collider other)
    {
        if (MissionTriggerRules.Flying && other != null && other.name == MissionTriggerRules.FuselageCollider) Recognised = true;
    }
}

/// <summary>A flying rectangle: raises <see cref="RectHit"/> when the player's fuselage meets it.</summary>
public class FlyingRect : MissionVolume
{
    public event EventHandler? RectHit;

    protected virtual void OnTriggerEnter(Collider other)
    {
        if (other != null && other.name == MissionTriggerRules.FuselageCollider) RectHit?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>A soldier to be rescued: nothing in this game lets one walk, so it leaves as soon as it starts.</summary>
public class Soldier : MonoBehaviour
{
    public float Speed = 10f;
    public Transform? MainTransform;

    protected virtual void Start() => Destroy(gameObject);
}
