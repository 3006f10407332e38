namespace Brazenwings.Game;

/// <summary>
/// The aircraft between the air and a surface: the touch-down classifier the wheels call, the one-step
/// landing states, rolling on runways, the carrier deck and the sea, the arresting hook and wire, the deck
/// hold that puts a landed aircraft back on the catapult, and the catapult stroke.
/// On the deck the aircraft is a child of the carrier hull: the hull's motion carries it and its rigid
/// body's velocity is its motion relative to the ship.
/// </summary>
public partial class Aircraft
{
    /// <summary>Touch-down sink-rate factor: the simple control modes allow twice the sink rate.</summary>
    static float SinkFactor => AircraftLinks.Level?.ControlModeFull == true ? 1f : 2f;

    /// <summary>Full control without the simulation mode: hard contacts on roads and unnamed objects are ground collisions.</summary>
    internal static bool StrictMode => AircraftLinks.Level is { ControlModeFull: true, ControlModeSimulation: false };

    float SinkRate => Mathf.Abs(Velocity.y);

    Carrier? CarrierData => Carrier.Of(goCarrier);

    /// <summary>The ship's velocity over the sea; zero without a carrier.</summary>
    Vector3 CarrierVelocity => CarrierData is { } c ? c.Velocity : Vector3.zero;

    static bool IsRoad(string n) => n is "stradahangar" or "street" or "stradaext";

    /// <summary>The surface side of the play trace's flight lines: the hook, the wire caught, the wings' sweep, the hover.</summary>
    protected override void Awake()
    {
        base.Awake();
        AddTraceFields();
    }

    static void AddTraceFields()
    {
        static Aircraft? Flown() => Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a : null;
        GameTrace.AddFlightField("hook", () => Flown()?.HookEnabled);
        GameTrace.AddFlightField("wire", () => Flown() is { } a ? a.Agganciato || a.Stato == eAereoState.APPONTATO ? a.CaughtWire : 0 : null);
        GameTrace.AddFlightField("wingAngle", () => Flown() is { } a ? MathF.Round(a.WingsAngle, 1) : null);
        GameTrace.AddFlightField("vertical", () => Flown()?.Vertical);
    }

    // ---- Touch-down classifier ----

    /// <summary>Called by a landing-gear wheel (or a float) every rendered frame while it touches the collider.</summary>
    public virtual void Atterraggio(Collider collider)
    {
        if (collider == null) return;
        var n = collider.name;
        var k = SinkFactor;
        var vv = SinkRate;
        if (Stato == eAereoState.INVOLO)
        {
            switch (n)
            {
                case "runway":
                    if (Velocita > MaxLandingSpeed || vv > k * MaxVerticalLandingSpeed)
                    {
                        Debug.Log("Aircraft: crashed on " + n);
                        Collisione(n);
                    }
                    else TouchDown(collider);
                    break;
                case "stradahangar" or "street" or "stradaext":
                    if ((Velocita > MaxTaxiSpeed || vv > k * MaxVerticalLandingSpeed) && StrictMode) CollisioneTerra();
                    else TouchDown(collider);
                    break;
                case "ponte":
                    // The main wheels still roll over the last metres of the bow as the stroke ends: that is the launch, not a landing.
                    if (Time.time - catapultLeftAt < CatapultRunOffSeconds) break;
                    if (Velocita <= MaxCarrierLandingSpeed && vv <= k * MaxVerticalLandingSpeed)
                    {
                        transform.SetParent(collider.transform.parent, true);
                        Stato = eAereoState.APPONTAGGIO;
                    }
                    else
                    {
                        Debug.Log("Aircraft: crashed on " + n);
                        Collisione(n);
                    }
                    break;
                case "Ocean":
                    if (Velocita <= MaxWaterLandingSpeed && vv <= k * MaxVerticalLandingSpeed) Stato = eAereoState.AMMARAGGIO;
                    else Collisione(n);
                    break;
                default:
                    if (Velocita > 30f) Collisione(n);
                    else if (StrictMode) CollisioneTerra();
                    break;
            }
            return;
        }

        switch (n)
        {
            case "runway" or "ponte" or "Ocean":
                wheelTouches++;
                break;
            case "stradahangar" or "street" or "stradaext":
                if (StrictMode && vv > k * MaxVerticalLandingSpeed) CollisioneTerra();
                else wheelTouches++;
                break;
            default:
                if (Stato is eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA) break;
                if (Velocita > 30f) Collisione(n);
                else if (StrictMode) CollisioneTerra();
                break;
        }
    }

    void TouchDown(Collider collider)
    {
        var parent = collider.transform.parent;
        var grand = parent != null ? parent.parent : null;
        AtterratoIn = grand != null ? grand.name : "";
        Debug.Log("Aircraft: landed at '" + AtterratoIn + "'");
        Stato = eAereoState.ATTERRAGGIO;
    }

    // ---- One-step landing states ----

    /// <summary>
    /// Angular damping on the gear. The airframes carry a tenth of their real pitch inertia (so that a stall
    /// drops the nose); on the gear that would let a firm touch-down bounce the nose up and the tail onto
    /// the deck. 3 per second holds them as their real inertia does (0.2 was enough for that).
    /// </summary>
    const float GearAngularDrag = 3f;

    void Settle()
    {
        if (Velocita > 10f) PlaySound(goAudioSkid);
        Stallo = false;
        Sound(goAudioAlarm)?.Stop();
        wheelTouchesTimeLeft = 0.3f;
    }

    /// <summary>Touch-down on a runway or road.</summary>
    public virtual void UpdateAtterraggio()
    {
        if (LandingGearState != eGearState.DOWN)
        {
            Collisione("");
            return;
        }
        Settle();
        if (body != null)
        {
            body.velocity += Vector3.down * vspeed;
            body.drag = 0.1f;
            body.angularDrag = GearAngularDrag;
        }
        Stato = eAereoState.ATERRA;
    }

    /// <summary>Touch-down on the deck: from here on the body's velocity is relative to the ship.</summary>
    public virtual void UpdateAppontaggio()
    {
        if (LandingGearState != eGearState.DOWN)
        {
            Collisione("");
            return;
        }
        Settle();
        Stato = eAereoState.INPONTE;
        if (body != null)
        {
            body.drag = 0.1f;
            body.angularDrag = GearAngularDrag;
            body.velocity = body.velocity - CarrierVelocity + Vector3.down * vspeed;
            AlignWithTrack(body.velocity);
        }
        CatchWireCrossedInTheAir();
    }

    /// <summary>
    /// Takes out the crab of an approach into a moving ship, as the pilot's rudder does at touch-down: a
    /// tyre that meets the deck sideways at landing speed would roll the aircraft over its narrow track.
    /// </summary>
    void AlignWithTrack(Vector3 relative)
    {
        var track = new Vector3(relative.x, 0f, relative.z);
        var nose = transform.forward;
        nose.y = 0f;
        if (track.sqrMagnitude < 1f || nose.sqrMagnitude < 1e-4f) return;
        var crab = Vector3.SignedAngle(nose, track, Vector3.up);
        if (Mathf.Abs(crab) > 10f) return;
        transform.rotation = Quaternion.AngleAxis(crab, Vector3.up) * transform.rotation;
        if (body != null) body.angularVelocity = Vector3.zero;
    }

    /// <summary>Touch-down on water, only with the gear in.</summary>
    public virtual void UpdateAmmaraggio()
    {
        if (LandingGearState != eGearState.UP)
        {
            Collisione("");
            return;
        }
        Stallo = false;
        Sound(goAudioAlarm)?.Stop();
        wheelTouchesTimeLeft = 0.3f;
        if (body != null)
        {
            body.velocity = Velocity;
            body.drag = 0.1f;
            body.angularDrag = 2f;
        }
        Stato = eAereoState.INMARE;
    }

    // ---- Rolling ----

    float SteerInput => !Master.InputKeyboard || Master.RemoteControlled ? (InputManager.ActiveInputManager?.YawNoSens ?? 0f) / -90f : AsseH;

    bool TouchInput => !Master.InputKeyboard || Master.RemoteControlled;

    float PitchInput => TouchInput ? InputManager.ActiveInputManager?.Pitch ?? 0f : AsseV;

    float GroundCommon(float dt)
    {
        Stallo = false;
        LowPassFilterFactorTarget = (Velocita - StallSpeed) / (StableFlight - StallSpeed) * 0.02f + 0.02f;
        vspeed = Mathf.Lerp(vspeed, 0f, dt / 3f);
        Velocita = body != null ? Vector3.Dot(body.velocity, transform.forward) : 0f;
        if (Velocita < 0f) Velocita = 0f;
        return Velocita;
    }

    /// <summary>The lift-off test: a whole 0.3 s window without any wheel contact, not hooked, playing.</summary>
    bool LiftOff(float dt, bool mapBlocks)
    {
        if (wheelTouchesTimeLeft < 0f && !(mapBlocks && AircraftLinks.Level?.MapMode == true))
        {
            if (wheelTouches == 0 && !Agganciato && Master.GameState == eGameState.PLAYING)
            {
                UpdateDecollo();
                return true;
            }
            wheelTouches = 0;
            wheelTouchesTimeLeft = 0.3f;
        }
        else wheelTouchesTimeLeft -= dt;
        return false;
    }

    void TrailsOff()
    {
        if (wingDxTrailRenderer != null) wingDxTrailRenderer.enabled = false;
        if (wingSxTrailRenderer != null) wingSxTrailRenderer.enabled = false;
    }

    void Steer(float v)
    {
        if (wheelFront == null) return;
        var angle = SteerInput * (Mathf.Max(0f, (StallSpeed - v) * 40f / StallSpeed) + 10f);
        wheelFront.steerAngle = angle;
        if (goWheelMeshFront != null)
        {
            var e = goWheelMeshFront.transform.localEulerAngles;
            goWheelMeshFront.transform.localEulerAngles = new Vector3(e.x, angle * 0.5f, e.z);
        }
    }

    void SetMainWheels(float motor, float brake)
    {
        foreach (var w in new[] { wheelFront, wheelLeft, wheelRight })
        {
            if (w == null) continue;
            w.motorTorque = motor;
            w.brakeTorque = brake;
        }
    }

    float CosAttitude()
    {
        var e = transform.eulerAngles;
        return Mathf.Cos(e.x * Mathf.Deg2Rad) * Mathf.Cos(e.z * Mathf.Deg2Rad);
    }

    /// <summary>
    /// Thrust on the wheels against <see cref="AircraftBase.MaxPower"/>, the thrust the flight model gives at
    /// speed: 1 for jets; propellers pull several times harder standing than at cruise.
    /// </summary>
    protected virtual float StaticThrustFactor => 1f;

    /// <summary>Steps 7 to 13 of the ground handler: lift, drag, thrust and the nose control.</summary>
    void GroundForces(float v, float dt, float brakePerAirBrake, bool motor)
    {
        if (body == null) return;
        var C = CosAttitude();
        var pitch = transform.eulerAngles.x * Mathf.Deg2Rad;
        Portanza = v < 1.4f * StallSpeed
            ? (1f - 0.1f * C) * ((v - StallSpeed) / (0.4f * StallSpeed) * 0.5f + 0.5f) * (CoefficientePortanzaFlap + G)
            : CoefficientePortanzaFlap + G;
        Portanza += Mathf.Min((1f - Mathf.Cos(pitch)) * 700f, 9f);
        Portanza -= 5f * AirBrake;
        Resistenza = v > 1f ? CoefficienteAerodinamica * 3f * v * v * 0.3f + 10000f : 0f;
        SetMainWheels(motor ? Potenza : 0f, AirBrake * brakePerAirBrake);
        Accelerazione = (1.5f * MaxPower * StaticThrustFactor * Potenza - Resistenza) / body.mass;
        body.AddForce(transform.forward * Accelerazione, ForceMode.Acceleration);
        if (Potenza > 0.5f) body.AddForce(Vector3.up * Portanza, ForceMode.Acceleration);
        var g = Mathf.Pow(1f - Mathf.Max(0f, (StallSpeed - v) / StallSpeed), 4f);
        body.drag = Mathf.Clamp(v * v / 75000f, 0.01f, 0.2f);

        var a = transform.localEulerAngles.x;
        var p = PitchInput;
        var acts = p > 0f ? a > 180f : a > 354f || a < 5f;
        if (!acts) return;
        var amount = TouchInput ? g * dt * Mathf.Clamp(p / 20f, -1f, 1f) * 1.2f : g * dt * AsseV * 1.2f;
        body.AddRelativeTorque(new Vector3(amount, 0f, 0f), ForceMode.VelocityChange);
    }

    /// <summary>
    /// Share of the weight the nose wheel carries while rolling on a runway or road (the template's balance):
    /// the heavier the nose, the later the pilot's pull raises it, so it sets how long the take-off run is.
    /// </summary>
    public float NoseWheelShare = 0.03f;

    Vector3? flightCentreOfMass;

    /// <summary>
    /// On a runway or road the centre of mass sits just ahead of the main wheels, so that the nose wheel
    /// carries its real small share: the pilot's pull (the nose control below) then raises the nose at
    /// rotation speed. Our airframes put it at the fuselage's middle, which suits the deck and the wire;
    /// it goes back there as soon as the aircraft leaves the ground handler.
    /// </summary>
    void RollingCentreOfMass(bool rolling)
    {
        if (body == null || wheelFront == null || wheelLeft == null) return;
        if (rolling == flightCentreOfMass.HasValue) return;
        if (!rolling)
        {
            body.centerOfMass = flightCentreOfMass!.Value;
            flightCentreOfMass = null;
            return;
        }
        var noseZ = transform.InverseTransformPoint(wheelFront.transform.position).z;
        var mainZ = transform.InverseTransformPoint(wheelLeft.transform.position).z;
        // The nose rises about the rearmost wheels: a bicycle gear's outriggers sit behind its main wheels.
        foreach (var aux in goWheelAux)
            if (aux != null) mainZ = Mathf.Min(mainZ, transform.InverseTransformPoint(aux.transform.position).z);
        if (noseZ <= mainZ) return;
        var centre = body.centerOfMass;
        flightCentreOfMass = centre;
        body.centerOfMass = new Vector3(centre.x, centre.y, mainZ + NoseWheelShare * (noseZ - mainZ));
    }

    /// <summary>Rolling on the ground, stopped on a runway or on the hangar road.</summary>
    public virtual void UpdateTerra()
    {
        var dt = Time.deltaTime;
        var v = GroundCommon(dt);
        if (LiftOff(dt, mapBlocks: true)) return;
        TrailsOff();
        Steer(v);
        // The gear's damping also when the roll began on the ground (a take-off step sets 0.2): with a tenth
        // of the real inertia the airframe would rock on its tyres and creep off the centre line at rest.
        if (body != null) body.angularDrag = GearAngularDrag;
        GroundForces(v, dt, 1000f, motor: true);
    }

    /// <summary>Rolling on the deck; a stopped or hooked aircraft is fixed to the ship.</summary>
    public virtual void UpdatePonte()
    {
        var dt = Time.deltaTime;
        var v = GroundCommon(dt);
        if (LiftOff(dt, mapBlocks: false)) return;
        TrailsOff();
        Steer(v);
        if (body == null) return;
        if (DeckHold()) return;
        if (!Agganciato) GroundForces(v, dt, 150f, motor: false);
        else
        {
            timeStopLeft -= dt;
            if (timeStopLeft < 0f) FixToDeck();
        }
    }

    /// <summary>An aircraft moving with the ship (its body's velocity is already relative to it) is fixed to the deck.</summary>
    protected bool DeckHold()
    {
        if (body == null || body.velocity.magnitude >= 2f) return false;
        SetMainWheels(0f, 20000f);
        body.drag = 5f;
        body.angularDrag = 7f;
        FixToDeck();
        return true;
    }

    void FixToDeck()
    {
        if (GetComponent<SpringJoint>() is { } spring) Destroy(spring);
        if (goCarrierShip != null) transform.SetParent(goCarrierShip.transform, true);
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.x, CarrierData?.DeckHeight ?? lp.y, lp.z);
        // Stood level on its wheels, keeping its heading on the deck: a nose pitched down by the wire's pull (or a
        // tail still low from the trap) would otherwise put the fuselage into the deck at deck height.
        if (transform.parent != null) transform.localRotation = Quaternion.Euler(0f, transform.localEulerAngles.y, 0f);
        if (body != null && !body.isKinematic) body.angularVelocity = Vector3.zero;
        Stato = eAereoState.APPONTATO;
    }

    /// <summary>On the water: floats, water drag and the nose control.</summary>
    public virtual void UpdateMare()
    {
        if (body == null) return;
        var dt = Time.deltaTime;
        Stallo = false;
        var v = Vector3.Dot(body.velocity, transform.forward);
        Velocita = v;
        if (wheelTouchesTimeLeft < 0f)
        {
            if (wheelTouches != 0 || Master.GameState != eGameState.PLAYING)
            {
                wheelTouches = 0;
                wheelTouchesTimeLeft = 0.3f;
            }
            else Stato = eAereoState.DECOLLO;
        }
        else wheelTouchesTimeLeft -= dt;
        TrailsOff();

        // The aircraft's own front float steers on the water.
        if (goWaterWheelFront != null && goWaterWheelFront.GetComponent<WheelCollider>() is { } front)
            front.steerAngle = SteerInput * (Mathf.Max(0f, (StallSpeed - v) * 20f / StallSpeed) + 10f);

        var C = CosAttitude();
        Portanza = v < 1.4f * StallSpeed
            ? (1f - 0.1f * C) * ((v - StallSpeed) / (0.4f * StallSpeed) * 0.5f + 0.5f) * (CoefficientePortanzaFlap + G)
            : CoefficientePortanzaFlap + G;
        Portanza -= 5f * AirBrake;
        var drag = v > 1f ? CoefficienteAerodinamica * v * v * 0.2f + 10000f : 0f;
        Resistenza = v > 5f ? 300000f / v + drag : drag;

        var w = 1.2f - Mathf.Max(0f, (StallSpeed - v) / StallSpeed);
        foreach (var f in new[] { goWaterWheelCenter, goWaterWheelFront, goWaterWheelLeft, goWaterWheelRight })
            if (f != null && f.GetComponent<WheelCollider>() is { } float_)
                float_.suspensionDistance = 0.3f * w + Mathf.Min(Mathf.Abs(deltaYY) * w, 1.2f);

        Accelerazione = (1.5f * MaxPower * Potenza - Resistenza) / body.mass;
        body.AddForce(transform.forward * Accelerazione, ForceMode.Acceleration);
        body.AddForce(Vector3.up * Portanza, ForceMode.Acceleration);

        var l = 1f - Mathf.Max(0f, (StallSpeed - v) / StallSpeed);
        var p = PitchInput;
        if (p <= 0f || transform.eulerAngles.x > 180f)
        {
            var torque = TouchInput ? l * TakeOffTorque * p / 90f : AsseV * l * TakeOffTorque;
            body.AddRelativeTorque(new Vector3(torque, 0f, 0f));
        }
    }

    // ---- Hook and wires ----

    /// <summary>The hook's trigger met a collider: a wire catches the aircraft rolling on the deck.</summary>
    public void HookContact(Collider other)
    {
        if (Master.GameState != eGameState.PLAYING || !HookEnabled || Velocita >= 130f) return;
        var wire = other.name switch { "cavo1" => 1, "cavo2" => 2, "cavo3" => 3, "cavo4" => 4, _ => 0 };
        if (wire == 0) return;
        if (Stato == eAereoState.INPONTE) AgganciatoCavo(wire, other);
        // The hook hangs below the wheels: it meets a wire a moment before they touch. That wire is caught
        // when the touch-down follows at once; otherwise a deck rising or falling under the approach
        // would let the hook cross every wire in the air.
        else if (Stato is eAereoState.INVOLO or eAereoState.APPONTAGGIO) wireCrossed = (wire, other, Time.time);
    }

    (int Number, Collider Wire, float At) wireCrossed = (0, null!, float.NegativeInfinity);
    const float WireBeforeTouchDownSeconds = 0.5f;

    /// <summary>Catches the wire the hook crossed just before the touch-down on the deck.</summary>
    void CatchWireCrossedInTheAir()
    {
        var (number, wire, at) = wireCrossed;
        wireCrossed = (0, null!, float.NegativeInfinity);
        if (number == 0 || wire == null || !HookEnabled || Time.time - at > WireBeforeTouchDownSeconds) return;
        AgganciatoCavo(number, wire);
    }

    /// <summary>Hooks the aircraft to wire 1 to 4 (the touched one when given, else the carrier's wire of that number).</summary>
    public void AgganciatoCavo(int wireNumber) => AgganciatoCavo(wireNumber, null);

    public int CaughtWire { get; private set; }

    const float WireMassPerUnitKg = 6000f;

    /// <summary>
    /// Where the wire pulls, in the aircraft's axes: the lowered hook's tip. (0, -2, -8) is that point on an
    /// aircraft whose origin is its centre; ours stand on their origin, so the hook's own trigger says where.
    /// </summary>
    Vector3 HookAnchor()
    {
        if (goHook != null && goHook.GetComponent<BoxCollider>() is { } tip)
            return transform.InverseTransformPoint(goHook.transform.TransformPoint(tip.center));
        return new Vector3(0f, 0f, -8f);
    }

    void AgganciatoCavo(int wireNumber, Collider? touched)
    {
        if (Agganciato || body == null) return;
        body.drag = 0.3f;
        body.angularDrag = 2f;
        if (GetComponent<SpringJoint>() == null)
        {
            // The wire the hook touched; by name, the active carrier's own wire rather than any in the scene.
            var wire = touched != null ? touched.attachedRigidbody : null;
            if (wire == null && goCarrierShip != null) wire = Master.FindInChildrens(goCarrierShip.transform, "cavo" + wireNumber)?.GetComponent<Rigidbody>();
            if (wire == null) wire = GameObject.Find("cavo" + wireNumber)?.GetComponent<Rigidbody>();
            if (wire == null)
            {
                Debug.LogError("Aircraft: no wire cavo" + wireNumber + " with a rigid body to catch");
                return;
            }
            var joint = gameObject.AddComponent<SpringJoint>();
            joint.autoConfigureConnectedAnchor = false;
            joint.anchor = HookAnchor();
            joint.connectedBody = wire;
            joint.connectedAnchor = Vector3.zero;
            // 2000 N/m and 2000 N s/m for every 6 t of aircraft: the wire's pull then stops a 75 m/s trap
            // within some 100 m of the wire on our real masses, and never more than about 2 g.
            var scale = body.mass / WireMassPerUnitKg;
            joint.spring = 2000f * scale;
            joint.damper = 2000f * scale;
            joint.minDistance = 0f;
            joint.maxDistance = 40f;
        }
        CaughtWire = wireNumber;
        timeStopLeft = 1.7f;
        Agganciato = true;
    }

    // ---- Deck hold and catapult ----

    bool heldKinematic;

    /// <summary>When the last catapult stroke ended (game time); deck contacts just after it are the run-off.</summary>
    float catapultLeftAt = float.NegativeInfinity;
    const float CatapultRunOffSeconds = 0.5f;

    /// <summary>Stands the landed aircraft on the deck for 3 s, then puts it on the catapult.</summary>
    public virtual void UpdateAppontato()
    {
        if (Master.GameState != eGameState.PLAYING) return;
        Approntamento -= Time.deltaTime;
        if (Approntamento < 2.85f && body != null)
        {
            if (!heldKinematic)
            {
                body.isKinematic = true;
                body.Sleep();
                heldKinematic = true;
            }
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(lp.x, CarrierData?.DeckHeight ?? lp.y, lp.z);
        }
        if (Approntamento <= 0f)
        {
            Agganciato = false;
            if (GetComponent<FixedJoint>() is { } fixedJoint)
            {
                Destroy(fixedJoint);
                return;
            }
            SetLancioPronto();
            Approntamento = 3f;
        }
    }

    /// <summary>Puts the aircraft on the catapult, refuelled and rearmed, with the launch button shown.</summary>
    public virtual void SetLancioPronto()
    {
        var carrier = CarrierData;
        if (carrier == null || goCarrierShip == null)
        {
            Debug.LogError("Aircraft: no carrier to put " + name + " on the catapult");
            return;
        }
        InputManager.ActiveInputManager?.SetVertical(true, true);
        Level.ActiveLevel?.Reload();
        HookEnabled = false;
        // The catapult's aircraft stands on its wheels, whatever gear the start or the level asked for.
        if (LandingGearState != eGearState.DOWN)
        {
            ShowLandingGears();
            LandingGearState = eGearState.DOWN;
        }
        Velocita = 0f;
        Stato = eAereoState.LANCIOPRONTO;
        GUIManager.SetLancioActive(true);
        transform.SetParent(goCarrierShip.transform, false);
        transform.localPosition = carrier.CatapultPosition;
        transform.localEulerAngles = new Vector3(0f, carrier.CatapultAngle, 0f);
        lastPosition = transform.position;
        if (body != null)
        {
            body.isKinematic = true;
            body.velocity = Vector3.zero;
        }
        heldKinematic = false;
        TrailsOff();
        timeStopLeft = 1.7f;
    }

    /// <summary>Fires the catapult.</summary>
    public override void Lancio()
    {
        velocitaLancio = 0f;
        Velocita = Mathf.Abs(Vector3.Dot(CarrierVelocity, transform.forward));
        if (body != null) body.isKinematic = true;
        Stato = eAereoState.LANCIO;
        lancioTime = 3.3f;
        if (goCarrier != null && goCarrier.GetComponent<AudioSource>() is { } sound) sound.Play();
        if (goSmokeLaunch != null)
            foreach (var ps in goSmokeLaunch.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
    }

    /// <summary>The catapult stroke: 3.3 s of the carrier's acceleration along the deck, then free flight.</summary>
    public virtual void UpdateLancio()
    {
        var dt = Time.deltaTime;
        var along = Vector3.Dot(CarrierVelocity, transform.forward);
        if (lancioTime > 0f)
        {
            if (wingDxTrailRenderer != null) wingDxTrailRenderer.enabled = true;
            if (wingSxTrailRenderer != null) wingSxTrailRenderer.enabled = true;
            velocitaLancio += (CarrierData?.CatapultAccel ?? 0f) * dt;
            if (body != null) body.isKinematic = true;
            transform.position += transform.forward * (velocitaLancio * dt);
            Velocita = along + velocitaLancio;
            lancioTime -= dt;
            return;
        }
        transform.position += transform.forward * (velocitaLancio * dt);
        transform.SetParent(null, true);
        Velocita = Velocity.magnitude;
        if (goSmokeLaunch != null)
            foreach (var ps in goSmokeLaunch.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop();
        Stato = eAereoState.INVOLO;
        catapultLeftAt = Time.time;
        if (body != null)
        {
            body.isKinematic = false;
            body.drag = 0f;
            body.angularDrag = 0.5f;
            body.velocity = Velocity;
        }
        LowPassFilterFactor = 0.001f;
        RestartFilter();
        UpdateVolo();
    }

    /// <summary>The explosion, and the view after it: the main camera keeps off the aircraft's own layer 14.</summary>
    public override void Collisione(string colliderName)
    {
        var was = Stato;
        base.Collisione(colliderName);
        if (was == Stato || Stato != eAereoState.ESPLOSO) return;
        if (Camera.main is { } main)
        {
            main.nearClipPlane = 2f;
            main.cullingMask = -16385;
        }
        if (Level.ActiveLevel is { } level && level && level.AircraftCamera != null && level.AircraftCamera.GetComponent<Camera>() is { } own)
            own.enabled = false;
    }

    // ---- Refuelling ----

    /// <summary>Docks behind the tanker: its angles and speed, the probe in its basket, the controls locked.</summary>
    public override void StartRefueling(Vector3 ServerPosition, Vector3 ServerEulerAngles, float ServerSpeed, bool Refuel)
    {
        Stato = eAereoState.REFUELING;
        ControlsDisabled = true;
        if (body != null) body.isKinematic = true;
        transform.eulerAngles = ServerEulerAngles;
        if (Refuel)
        {
            transform.position = ServerPosition;
            transform.Translate(RefuelOffset, Space.Self);
            lastPosition = transform.position;
        }
        Velocita = ServerSpeed;
        // The outside view while docked; the stored view choice is left as it is and comes back after.
        previousCameraView = Master.cameraView;
        if (previousCameraView != 0) InputManager.ActiveInputManager?.ResetView(0);
        if (Level.ActiveLevel is { } level && level)
        {
            level.SetView(0);
            if (level.CameraGroup != null && level.CameraGroup.GetComponent<CameraSmooth>() is { } chase) chase.ToggleRotation();
        }
    }

    /// <summary>Formation behind the tanker: its speed, drifting a little with the gusts.</summary>
    public virtual void UpdateRefueling()
    {
        HideTrails();
        transform.Translate(new Vector3(deltaX * 0.125f, deltaY * 0.125f, Velocita * Time.deltaTime), Space.Self);
    }

    /// <summary>Leaves the tanker with full tanks; outside refuelling it does nothing.</summary>
    public override void StopRefueling()
    {
        if (Stato != eAereoState.REFUELING) return;
        Stato = eAereoState.INVOLO;
        ControlsDisabled = false;
        if (body != null)
        {
            body.isKinematic = false;
            body.velocity = Velocity;
        }
        var level = Level.ActiveLevel is { } l && l ? l : null;
        if (level?.CameraGroup != null && level.CameraGroup.GetComponent<CameraSmooth>() is { } chase) chase.ToggleRotation();
        RefuelEnabled = false;
        if (previousCameraView != 0) level?.SetView(previousCameraView);
        FuelLeft = InitialFuel;
        level?.RaiseLevelStateUpdate();
        if (Sound(goAudioTurbina) is { isPlaying: false } engine) engine.Play();
    }
}
