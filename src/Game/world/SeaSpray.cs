namespace Brazenwings.Game;

/// <summary>
/// Spray thrown up from the sea while the aircraft's spray volume (a trigger a few metres under the belly) overlaps
/// the sea collider "Ocean": a main spray on the surface and, above 10 m/s, three plumes, all stronger with the speed
/// up to the stall speed. Contacts with anything else are ignored.
/// </summary>
public class AircraftBoatTrail : MonoBehaviour
{
    public const string OceanName = "Ocean";
    /// <summary>Height of the main spray above the sea surface.</summary>
    public const float SurfaceHeightM = 0.2f;

    public GameObject? BoatTrail, BoatTrail1, BoatTrail2, BoatTrail3;

    /// <summary>Whether the volume is in the sea now (for the trace and tests).</summary>
    public bool OverSea { get; private set; }

    IEnumerable<ParticleSystem> Systems() => Plumes().Prepend(System(BoatTrail)).OfType<ParticleSystem>();

    IEnumerable<ParticleSystem?> Plumes() => [System(BoatTrail1), System(BoatTrail2), System(BoatTrail3)];

    static ParticleSystem? System(GameObject? go) => go != null ? go.GetComponent<ParticleSystem>() : null;

    void Awake() => GameTrace.AddFlightField("spray", () => Flown()?.OverSea);

    // The flown aircraft's spray (its volume hangs under it); a level without one reports no field.
    static AircraftBoatTrail? Flown() =>
        Aircraft() is { } a && a.GetComponentInChildren<AircraftBoatTrail>() is { } trail && trail ? trail : null;

    void Start()
    {
        foreach (var p in Systems()) { p.Clear(); p.Stop(); }
    }

    static bool IsSea(Collider? other) => other != null && other.name == OceanName;

    void OnTriggerEnter(Collider other)
    {
        if (!IsSea(other)) return;
        OverSea = true;
        foreach (var p in Systems()) p.Play();
        PutOnSurface();
    }

    void OnTriggerStay(Collider other)
    {
        if (!IsSea(other)) return;
        OverSea = true;
        if (Aircraft() is { } a) Spray(a.Velocita, a.StallSpeed);
        PutOnSurface();
    }

    void OnTriggerExit(Collider other)
    {
        if (!IsSea(other)) return;
        OverSea = false;
        foreach (var p in Systems()) p.Stop();
    }

    static AircraftBase? Aircraft() => Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a : null;

    /// <summary>0.1 at rest, rising linearly to 1.1 at the stall speed and staying there above it.</summary>
    public static float SpeedFactor(float velocita, float stallSpeed) =>
        stallSpeed <= 0f ? 1.1f : 1.1f - MathF.Max(0f, (stallSpeed - velocita) / stallSpeed);

    /// <summary>One physics step over the sea: a burst on the main spray, and on the plumes when faster than 10 m/s.</summary>
    public void Spray(float velocita, float stallSpeed)
    {
        float f = SpeedFactor(velocita, stallSpeed);
        if (System(BoatTrail) is { } main) Burst(main, 18f * f, 18f * f + 5f);
        foreach (var plume in Plumes())
        {
            if (plume is null) continue;
            if (velocita > 10f)
            {
                if (!plume.isPlaying) plume.Play();
                Burst(plume, 20f * f, 30f * f + 5f);
            }
            else plume.Stop();
        }
    }

    /// <summary>Emission by rate off, one burst at the cycle's start; ends too close to tell apart make a constant count.</summary>
    public static void Burst(ParticleSystem system, float min, float max)
    {
        system.emission.rateOverTime = 0f;
        float tolerance = MathF.Max(0.000001f * MathF.Max(MathF.Abs(min), MathF.Abs(max)), 8f * float.Epsilon);
        var count = MathF.Abs(max - min) < tolerance ? new MinMaxCurve(max) : new MinMaxCurve(min, max);
        system.emission.SetBursts([new Burst(0f, count, 1)]);
    }

    // On the drawn surface, scene height 0, even where a wreck has lowered the collider.
    void PutOnSurface()
    {
        if (BoatTrail == null) return;
        var p = BoatTrail.transform.position;
        BoatTrail.transform.position = new Vector3(p.x, SurfaceHeightM, p.z);
    }
}
