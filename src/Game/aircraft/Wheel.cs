namespace Brazenwings.Game;

/// <summary>
/// A landing-gear wheel or a water float: moves its mesh with the suspension, spins the tyre, reports every
/// contact to the touch-down classifier and decides the taxi end states: the mesh every rendered frame, the
/// contacts every physics step.
/// A replay records the local position of its mesh (the suspension) and the world rotation of its tyre.
/// </summary>
public class Wheel : ReplayObject
{
    /// <summary>The visible wheel and strut, moved up and down with the suspension.</summary>
    public Transform? WheelMesh;
    /// <summary>The visible tyre that spins; optional.</summary>
    public Transform? WheelRMesh;
    /// <summary>The wheel reports its contacts to the touch-down classifier.</summary>
    public bool Atterraggio = true;
    public float WheelRadius = 0.3f;
    [NonSerialized] public WheelCollider? wheelCollider;
    public float wheelMeshOffsetY;
    public float currentPositionY;

    Aircraft? aircraft;

    protected virtual void Awake()
    {
        wheelCollider = GetComponent<WheelCollider>();
        aircraft = GetComponentInParent<Aircraft>();
        if (wheelCollider == null) return;
        var rest = -(wheelCollider.radius + wheelCollider.suspensionDistance);
        // The mesh keeps its template place at full extension.
        wheelMeshOffsetY = (WheelMesh != null ? WheelMesh.localPosition.y : 0f) - rest;
        currentPositionY = rest;
    }

    protected virtual void Update()
    {
        if (wheelCollider == null || aircraft == null) return;
        if (Master.GameState is not (eGameState.PLAYING or eGameState.INTRO)) return;
        var dt = Time.deltaTime;
        if (WheelMesh != null)
        {
            var p = WheelMesh.localPosition;
            WheelMesh.localPosition = new Vector3(p.x, currentPositionY + wheelMeshOffsetY, p.z);
        }
        if (wheelCollider.GetGroundHit(out var hit) && hit.collider != null)
        {
            currentPositionY = transform.InverseTransformPoint(hit.point).y;
            Spin(dt);
            return;
        }
        if (aircraft.Stato == eAereoState.LANCIO) Spin(dt);
        if (aircraft.LandingGearState == eGearState.DOWN)
            currentPositionY = Mathf.Lerp(currentPositionY, -(wheelCollider.radius + wheelCollider.suspensionDistance), 5f * dt);
    }

    /// <summary>
    /// Contacts go to the classifier once per physics step, not per rendered frame: at a low frame rate
    /// several steps would pass with the tyres on the deck before the touch-down counted, the flight model
    /// still flying the aircraft into it nose-up and past the wires.
    /// </summary>
    protected virtual void FixedUpdate()
    {
        if (wheelCollider == null || aircraft == null) return;
        if (Master.GameState is not (eGameState.PLAYING or eGameState.INTRO)) return;
        if (!wheelCollider.GetGroundHit(out var hit) || hit.collider == null) return;
        if (Atterraggio) aircraft.Atterraggio(hit.collider);
        TaxiEnds(hit.collider.name);
    }

    /// <summary>A float has no mesh to show: only the wheels join the recording.</summary>
    protected override void Start()
    {
        if (WheelMesh != null || WheelRMesh != null) base.Start();
    }

    public override ObjectFrame RecordReplayFrame()
    {
        var frame = new ObjectFrame
        {
            Position = WheelMesh is { } m && m ? m.localPosition : Vector3.zero,
            EulerAngles = WheelRMesh is { } r && r ? r.eulerAngles : Vector3.zero,
        };
        TakeEvents(frame);
        return frame;
    }

    public override void SetReplayFrame(ObjectFrame frame) => ApplyReplayFrame(frame);

    public override void InitReplay(ObjectFrame frame) => ApplyReplayFrame(frame);

    void ApplyReplayFrame(ObjectFrame frame)
    {
        if (WheelMesh is { } m && m) m.localPosition = frame.Position;
        if (WheelRMesh is { } r && r) r.eulerAngles = frame.EulerAngles;
    }

    void Spin(float dt)
    {
        if (WheelRMesh == null || WheelRadius <= 0f) return;
        WheelRMesh.Rotate(dt * aircraft!.Velocita / (2f * Mathf.PI * WheelRadius) * -360f, 0f, 0f);
    }

    void TaxiEnds(string n)
    {
        var a = aircraft!;
        var v = a.Velocita;
        switch (a.Stato)
        {
            case eAereoState.ATERRA:
                if (v < 2f && n is "runway" or "stradahangar" or "street")
                {
                    Level.ActiveLevel?.Reload();
                    a.Stato = n == "stradahangar" ? eAereoState.ATTERRATOHANGAR : eAereoState.ATTERRATOBASE;
                }
                else if (v >= 2f && n is "stradahangar" or "street" && v > a.MaxTaxiSpeed && Aircraft.StrictMode) a.CollisioneTerra();
                break;
            case eAereoState.ATTERRATOBASE or eAereoState.ATTERRATOHANGAR:
                if (n is not ("street" or "runway" or "stradahangar")) break;
                a.Stato = v >= 2f ? eAereoState.ATERRA : n == "stradahangar" ? eAereoState.ATTERRATOHANGAR : eAereoState.ATTERRATOBASE;
                break;
        }
    }
}

/// <summary>The aircraft's collision trigger: any solid thing it meets in flight is a crash.</summary>
public class Collisione : MonoBehaviour
{
    /// <summary>Names of colliders to ignore: a collider is ignored when its (non-empty) name occurs in this text.</summary>
    public string IgnoreColliders = "";

    AircraftBase? aircraft;

    protected virtual void Awake() => aircraft = GetComponentInParent<AircraftBase>();

    protected virtual void OnTriggerEnter(Collider other) => Contact(other);

    /// <summary>Runs the collision rules for one contact; the crash paths are the aircraft's.</summary>
    public void Contact(Collider? other)
    {
        var a = aircraft;
        if (a == null || other == null) return;
        if (other.CompareTag("Trajectory") || other.CompareTag("Radar") || other.CompareTag("Bullet")) return;
        // A mission's gates and sites are flown through.
        if (other.GetComponent<MissionVolume>() is not null) return;
        if (Master.GameState != eGameState.PLAYING) return;
        // An empty name would match any text: it never counts as listed.
        if (!string.IsNullOrEmpty(other.name) && !string.IsNullOrEmpty(IgnoreColliders) && IgnoreColliders.Contains(other.name, StringComparison.Ordinal)) return;
        if (other.GetComponentInParent<AircraftBase>() == a) return;
        // A wire's pull pitches a trapped aircraft onto its nose leg: the deck under it then is the trap, not a crash.
        if (a.Agganciato && a.Stato is eAereoState.INPONTE or eAereoState.APPONTATO && other.name == "ponte") return;
        switch (a.Stato)
        {
            case eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA:
                return;
            case eAereoState.ATERRA or eAereoState.INPONTE when a.Velocita < 30f && Aircraft.StrictMode:
                a.CollisioneTerra();
                return;
        }
        // A fighter flown into is named for the end screen, as its gun or missile would be.
        if (other.GetComponentInParent<Jet>() is { } fighter) AircraftLinks.Level?.SetDestroyedBy(fighter.BodyName);
        a.Collisione(other.gameObject.name);
        // Flying into a building or a ship destroys both: the element answers by name when it is one.
        a.StartCoroutine(DestroyLater(other.gameObject));
    }

    static System.Collections.IEnumerator DestroyLater(GameObject target)
    {
        yield return new WaitForSeconds(Random.Range(0f, 0.5f));
        if (target != null) target.SendMessageUpwards("DestroyTarget", SendMessageOptions.DontRequireReceiver);
    }
}

/// <summary>The arresting hook's trigger: a wire it touches on the deck catches the aircraft.</summary>
public class ArrestingHook : MonoBehaviour
{
    Aircraft? aircraft;

    protected virtual void Awake() => aircraft = GetComponentInParent<Aircraft>();

    protected virtual void OnTriggerEnter(Collider other)
    {
        if (aircraft != null && other != null) aircraft.HookContact(other);
    }

    protected virtual void OnTriggerStay(Collider other) => OnTriggerEnter(other);
}
