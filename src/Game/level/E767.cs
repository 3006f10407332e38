/*
 * Flies the tanker forward each physics step and moves the refuelling through three flags:
 * prepared (probe out), refueling (docked) and refueled (done). The probe's trigger component
 * starts the docking by calling StartRefueling on the tanker it meets; the tanker's FixedUpdate
 * then counts the time down and releases the aircraft. Everything in the step stands still unless
 * the game is playing and not paused.
 */
namespace Brazenwings.Game;

/// <summary>
/// The tanker: flies straight and level; within 5 km it has the player extend the probe, holds a docked
/// aircraft 12 s and fills its tanks, and leaves the scene 10 s after. Beyond 6 km the probe goes in again.
/// </summary>
public class E767 : MonoBehaviour
{
    public float Speed = 118f;
    public Collider? RefuelTrigger;
    /// <summary>
    /// Seconds until a distant tanker may count as gone; runs down in play until refuelling is
    /// done, even with no player aircraft.
    /// </summary>
    public float timeLimitLeft = 300f;
    public float refueledLeft = 10f;
    public float refuelingLeft = 12f;
    public bool refueling;
    public bool refueled;
    public bool prepared;
    bool counted;

    /// <summary>
    /// The extra truth tests reject destroyed Unity objects, which a null pattern alone would let
    /// through.
    /// </summary>
    static Aircraft? Player => Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a : null;

    protected virtual void Start()
    {
        var weather = WeatherSet.ActiveWeatherSet;
        // The tag search covers the whole scene, so other objects' landing lights go dark too.
        if (weather is null || !weather || !weather.Lights)
            foreach (var lights in GameObject.FindGameObjectsWithTag("LandingLights")) lights.SetActive(false);
        if (QualitySettings.GetQualityLevel() == 0)
            foreach (var holder in GameObject.FindGameObjectsWithTag("LandingLights"))
                foreach (var light in holder.GetComponentsInChildren<Light>(true)) light.enabled = false;
        var e = transform.eulerAngles;
        // The integer range gives whole degrees from 0 to 359; this heading is the course flown,
        // as movement follows transform.forward.
        transform.eulerAngles = new Vector3(e.x, Random.Range(0, 360), e.z);
    }

    protected virtual void FixedUpdate()
    {
        if (Master.GameState != eGameState.PLAYING || Master.Paused) return;
        var dt = Time.deltaTime;
        transform.position += transform.forward * (Speed * dt);
        if (refueled)
        {
            refueledLeft -= dt;
            if (refueledLeft < 0f)
            {
                TNavigator.ActiveNavigator?.RemoveElement(name);
                Destroy(gameObject);
            }
            return;
        }
        timeLimitLeft -= dt;
        if (Player is not { } a) return;
        var d = Vector3.Distance(transform.position, a.transform.position);
        // Between 5000 and 6000 m neither branch runs, so a player hovering near one limit doesn't
        // toggle the probe; at 5500 m it stays as it was.
        if (d < 5000f)
        {
            if (!prepared)
            {
                prepared = true;
                a.PrepareRefueling(true);
                Level.ActiveLevel?.ShowMessage(Localization.Get("msg_refuel"), 6f, 7f);
                AudioRadioMessages.Queue("approachrefuel");
                return;
            }
            if (!refueling) return;
            refuelingLeft -= dt;
            if (refuelingLeft < 0f)
            {
                refueling = false;
                refueled = true;
                if (RefuelTrigger != null) RefuelTrigger.enabled = false;
                a.StopRefueling();
            }
        }
        else if (d > 6000f)
        {
            // A tanker left far behind counts as gone, once.
            if (timeLimitLeft < 0f && !counted)
            {
                // Without this flag the level would be told again on every step beyond 6 km.
                counted = true;
                Level.ActiveLevel?.TargetDestroyed(gameObject);
            }
            if (prepared)
            {
                prepared = false;
                a.PrepareRefueling(false);
            }
        }
    }

    /// <summary>The probe met the basket: the aircraft docks behind the tanker for 12 s.</summary>
    public void StartRefueling()
    {
        if (Player is not { } a || refueling || refueled) return;
        // Hands over the tanker's pose and speed at the moment of contact.
        a.StartRefueling(transform.position, transform.eulerAngles, Speed, true);
        Level.ActiveLevel?.ShowMessage(Localization.Get("msg_refueling"), 12f, 0f);
        refueling = true;
    }

    protected virtual void OnDisable()
    {
        // Also runs when the tanker is destroyed after refuelling.
        if (Player is { } a) a.RefuelEnabled = false;
    }
}

/// <summary>The refuelling probe's trigger: meeting a tanker's "RefuelTrigger" docks the aircraft.</summary>
public class Refuel : MonoBehaviour
{
    protected virtual void OnTriggerEnter(Collider other)
    {
        if (other == null || other.name != "RefuelTrigger" || Master.GameState != eGameState.PLAYING || Master.Paused) return;
        // An aircraft already docked ignores further contacts.
        if (GetComponentInParent<AircraftBase>() is { Stato: eAereoState.REFUELING }) return;
        if (other.GetComponentInParent<E767>() is { } tanker) tanker.StartRefueling();
    }
}
