/*
 * Switches the two hovering aircraft between normal and vertical flight and flies them while
 * vertical. SetVertical starts a coroutine that flips the mode after a physics step and sets the
 * nozzles' target angle; UpdateAircraft then turns the nozzles towards it frame by frame. Dispatch
 * picks the update by Stato and Vertical, falling back to the base class for the cases it does not
 * take. The hover and ground updates share VectorOut, the thrust direction, and both leave
 * Resistenza, Accelerazione and Velocita up to date. The concrete types supply their nozzles, flap
 * tables and, on one of them, lids, a fan and the afterburner's visibility.
 */
namespace Brazenwings.Game;

/// <summary>
/// Vertical flight of the F35 and HAR: swivelling nozzles point the thrust down; in vertical mode the
/// aircraft hovers, rises off the ground or deck and sets down on the deck. While <see cref="AircraftBase.Vertical"/>
/// is set the hover, ground and deck updates here replace the normal ones.
/// </summary>
public abstract class VerticalAircraft : Aircraft
{
    public float verticalEngineAngle;
    public float verticalEngineAngleTo;
    /// <summary>
    /// The hover reads this as a world direction, the ground update as a direction in the
    /// aircraft's own axes, which is why the latter resets it to up on each call.
    /// </summary>
    public Vector3 VectorOut = Vector3.up;
    public Vector3 VectorTo = Vector3.up;

    /// <summary>The nozzles, turned about their local x axis: 0 in normal flight, 90 in vertical mode.</summary>
    protected abstract IEnumerable<Transform> Nozzles { get; }

    /// <summary>
    /// Called with the nozzle angle whenever the nozzles move; an aircraft without lids leaves it
    /// empty.
    /// </summary>
    protected virtual void SetLids(float angle) { }

    /// <summary>
    /// The parameter hides the Vertical property, which still holds the old mode when this returns;
    /// the coroutine changes it after the next physics step.
    /// </summary>
    public override void SetVertical(bool Vertical) => StartCoroutine(ChangeMode(Vertical));

    System.Collections.IEnumerator ChangeMode(bool v)
    {
        yield return new WaitForFixedUpdate();
        Vertical = v;
        if (v)
        {
            verticalEngineAngleTo = 90f;
            // The hover clears Stallo on each step but does not touch the sound, so a sounding
            // stall alarm has to be stopped here.
            if (Stallo)
            {
                Stallo = false;
                Sound(goAudioAlarm)?.Stop();
            }
            if (body != null) { body.drag = 0f; body.angularDrag = 0.5f; }
        }
        else
        {
            verticalEngineAngleTo = 0f;
            // A kinematic body takes no velocity, so it is left alone.
            if (body != null && !body.isKinematic)
            {
                body.Sleep();
                body.WakeUp();
                body.velocity = Velocity;
            }
            VectorOut = VectorTo;
        }
        LowPassFilterFactor = 0.001f;
        // The attitude filter and the accumulated heading restart from the present attitude; the
        // hover only adds to TempRot.y, so a stale start value would stay in it.
        lowPassValueq = Quaternion.Euler(transform.eulerAngles);
        TempRot.y = transform.eulerAngles.y;
    }

    public override void UpdateAircraft()
    {
        var dt = Time.deltaTime;
        // Hovering burns fuel twice as fast.
        if (Vertical && Master.GameState == eGameState.PLAYING && FuelLeft > 0f) FuelLeft -= Potenza * dt * FuelBurnFactor;
        base.UpdateAircraft();
        HideTrails();
        if (verticalEngineAngle != verticalEngineAngleTo)
        {
            // At 30° a second the 90° turn takes 3 s. A step may overshoot, say to 90.3; the next
            // frame then assigns the exact target, which also lets the inequality test above end
            // the movement.
            if (Vertical) verticalEngineAngle = verticalEngineAngle < verticalEngineAngleTo ? verticalEngineAngle + 30f * dt : verticalEngineAngleTo;
            else verticalEngineAngle = verticalEngineAngle > verticalEngineAngleTo ? verticalEngineAngle - 30f * dt : verticalEngineAngleTo;
            foreach (var n in Nozzles) n.localEulerAngles = new Vector3(verticalEngineAngle, 0f, 0f);
            SetLids(verticalEngineAngle);
        }
    }

    protected override void Dispatch()
    {
        switch (Stato)
        {
            case eAereoState.INVOLO when Vertical:
                UpdateVoloVerticale();
                return;
            case eAereoState.ATERRA or eAereoState.ATTERRATOBASE or eAereoState.ATTERRATOHANGAR when Vertical:
                Altitude = 2f;
                UpdateTerraVerticale();
                return;
            case eAereoState.INPONTE when Vertical:
                Altitude = 2f;
                UpdateInPonteVerticale();
                return;
            // Reached only out of vertical mode, as the case above has already returned otherwise.
            case eAereoState.INPONTE:
                // Out of vertical mode on the deck: rolling as on the ground, then the deck hold fixes the
                // aircraft to the ship once it moves with it (otherwise the landing would never end).
                Altitude = 2f;
                UpdateTerra();
                // UpdateTerra may itself have changed the state, so the hold applies only if the
                // aircraft still counts as on the deck.
                if (Stato == eAereoState.INPONTE) DeckHold();
                return;
        }
        base.Dispatch();
    }

    /// <summary>Hover: thrust down, the stick tilts the aircraft a few degrees and vectors the thrust.</summary>
    public virtual void UpdateVoloVerticale()
    {
        if (body == null) return;
        var dt = Time.deltaTime;
        Stallo = false;
        var v = body.velocity;
        // Drag follows horizontal speed: 3 m/s aims at 0.3, and anything from 5 m/s up at 0.5. The
        // body's drag eases towards that instead of jumping.
        var g = Mathf.Clamp(new Vector2(v.x, v.z).magnitude / 10f, 0.1f, 0.5f);
        body.drag += (g - body.drag) * Mathf.Clamp(dt, 0f, 1f);
        // A magnitude, so drifting backwards also reads as positive speed here, unlike in the
        // ground update.
        Velocita = Vector3.Project(v, transform.forward).magnitude;
        var c = Mathf.Sin(transform.eulerAngles.z * Mathf.Deg2Rad);
        if (Master.GameState == eGameState.PLAYING && !ControlsDisabled)
        {
            var tilt = !Master.InputKeyboard || Master.RemoteControlled;
            if (tilt)
            {
                IphoneAccFiltered = (AircraftLinks.Input?.PitchYaw ?? Vector3.zero) * 0.5f;
                TempRot.z = IphoneAccFiltered.z + deltaXX;
                // Bank takes away from pitch: at 45° half of the stick's pitch is left, and the
                // other half feeds the heading through q below.
                TempRot.x = (1f - Mathf.Abs(IphoneAccFiltered.z / 90f)) * (IphoneAccFiltered.x + deltaYY);
                var q = dt * IphoneAccFiltered.x * Mathf.Abs(IphoneAccFiltered.z / 90f) / 5f;
                // The bank's own turn, -10·c, is the same in both cases; only the sign of q
                // follows the side of the bank.
                TempRot.y += c < 0f ? -10f * c * dt - q : q - 10f * c * dt;
                // 15° of tilt is full deflection; more is clamped.
                AsseH = Mathf.Clamp(TempRot.z / -15f, -1f, 1f);
                AsseV = Mathf.Clamp(TempRot.x / 15f, -1f, 1f);
                transform.Rotate(Vector3.up, -15f * c * dt, Space.World);
                HoverAttitude(dt);
                ThrustVector(dt, 0.65f, 0.5f);
            }
            else
            {
                // AsseH and AsseV are used as they stand here; only the tilt branch derives them.
                HoverAttitude(dt);
                transform.Rotate(Vector3.up, -15f * c * dt, Space.World);
                ThrustVector(dt, 0.75f, 5f);
            }
        }
        // Thrust grows from 0.8 at zero altitude to 1 at AltTang, then falls by 1 per 6000 m: 3000
        // m above AltTang leaves 0.5.
        var k = Altitude < AltTang ? Altitude / AltTang * 0.2f + 0.8f : 1f + (Altitude - AltTang) / -6000f;
        var w = body.velocity.magnitude;
        Resistenza = (CoefficienteAerodinamica + 35f * AirBrake + (LandingGearState == eGearState.DOWN ? 4f : 0f)) * w * w * 0.2f;
        Accelerazione = (k * Potenza * MaxPower - Resistenza) / body.mass;
        // Only the horizontal part of VectorOut pushes here; the lift is added separately below,
        // so tilting the thrust forward costs no height by itself.
        body.AddForce(new Vector3(30f * Accelerazione * VectorOut.x, 0f, 30f * Accelerazione * VectorOut.z), ForceMode.Acceleration);
        body.AddForce(Vector3.up * HoverLift(Accelerazione), ForceMode.Acceleration);
        windTo = Altitude > 50f ? wind : wind / 10f;
        windCurrent = Vector3.Lerp(windCurrent, windTo, Mathf.Clamp(dt, 0f, 1f));
        // The wind shifts the position directly, so it does not enter the body's velocity or the
        // drag and speed taken from it.
        transform.position += windCurrent * dt;
    }

    /// <summary>The upward hover acceleration: twice the thrust's, never below 2 nor above 16 m/s².</summary>
    public static float HoverLift(float acceleration) => Mathf.Clamp(2f * acceleration, 2f, 16f);

    /// <summary>
    /// Eases pitch and roll towards at most 5° at full stick, covering 2·dt of the remaining angle
    /// per call (4% at 0.02 s), and keeps the heading.
    /// </summary>
    void HoverAttitude(float dt)
    {
        var e = transform.localEulerAngles;
        var f = Mathf.Clamp(2f * dt, 0f, 1f);
        transform.localEulerAngles = new Vector3(Toward(e.x, 5f * AsseV, f), e.y, Toward(e.z, -5f * AsseH, f));
    }

    /// <summary>
    /// Turns the shorter way round, since Euler angles read back as 0 to 360: from 355 to 5 the
    /// difference -350 becomes +10, not a near full turn backwards.
    /// </summary>
    static float Toward(float current, float target, float f)
    {
        var d = (target - current) % 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return current + d * f;
    }

    void ThrustVector(float dt, float e, float rate)
    {
        Vector3 target;
        float f;
        if (AsseV > 0.1f)
        {
            // With e = 0.65 the target is 65% up and 35% forward. Without forward stick it returns
            // to the aircraft's up axis, whose few degrees of tilt still give a slight sideways or
            // backward push.
            target = transform.forward + (transform.up - transform.forward) * e;
            f = Mathf.Clamp(0.5f * Mathf.Abs(AsseV) * dt, 0f, 1f);
        }
        else
        {
            target = transform.up;
            f = Mathf.Clamp(rate * dt, 0f, 1f);
        }
        VectorOut = Vector3.Lerp(VectorOut, target, f);
    }

    /// <summary>On the ground in vertical mode: the thrust along the aircraft's up axis lifts it off.</summary>
    public virtual void UpdateTerraVerticale()
    {
        if (body == null) return;
        var dt = Time.deltaTime;
        Stallo = false;
        VectorOut = Vector3.up;
        var s = !Master.InputKeyboard || Master.RemoteControlled ? (InputManager.ActiveInputManager?.YawNoSens ?? 0f) / -90f : AsseH;
        if (wheelFront != null)
        {
            // Steering narrows with speed: at full input 50° at standstill, 30° at half StallSpeed
            // and 10° from StallSpeed on.
            var steer = s * (Mathf.Max(0f, (StallSpeed - Velocita) * 40f / StallSpeed) + 10f);
            wheelFront.steerAngle = steer;
            if (goWheelMeshFront != null)
            {
                var e = goWheelMeshFront.transform.localEulerAngles;
                goWheelMeshFront.transform.localEulerAngles = new Vector3(e.x, steer * 0.5f, e.z);
            }
        }
        foreach (var wheel in new[] { wheelFront, wheelLeft, wheelRight })
            if (wheel != null) wheel.brakeTorque = 150f * AirBrake;
        // The fixed 10000 applies only above 1 m/s, so a standing aircraft loses none of its lift
        // to it.
        Resistenza = Mathf.Abs(Velocita) > 1f ? CoefficienteAerodinamica * Velocita * Velocita * 0.2f + 10000f : 0f;
        var k = Altitude < AltTang ? Altitude / AltTang * 0.2f + 0.8f : 1f + (Altitude - AltTang) / -6000f;
        Accelerazione = (k * Potenza * MaxPower - Resistenza) / body.mass;
        body.AddRelativeForce(VectorOut * (2.5f * Accelerazione), ForceMode.Acceleration);
        Velocita = transform.InverseTransformDirection(body.velocity).z;
        // Take-off is declared only when a 0.3 s window ends with no wheel touches, while playing
        // and not hooked; otherwise the count is cleared and a new window starts.
        if (wheelTouchesTimeLeft >= 0f) wheelTouchesTimeLeft -= dt;
        else if (wheelTouches != 0 || Agganciato || Master.GameState != eGameState.PLAYING)
        {
            wheelTouches = 0;
            wheelTouchesTimeLeft = 0.3f;
        }
        else Stato = eAereoState.DECOLLO;
    }

    /// <summary>On the deck in vertical mode: braked until it moves with the ship, then fixed to it.</summary>
    public virtual void UpdateInPonteVerticale()
    {
        UpdateTerraVerticale();
        // Must follow the ground update, which has just set the brakes from AirBrake and would
        // overwrite this torque.
        foreach (var wheel in new[] { wheelFront, wheelLeft, wheelRight })
            if (wheel != null) wheel.brakeTorque = 2000f;
        DeckHold();
    }
}

/// <summary>The F35: a lift fan behind the cockpit with its doors, the rear nozzle swivelling down.</summary>
public class Aircraft_F35 : VerticalAircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(4f, 70f), (4.2f, 68f), (5f, 67f), (7f, 66f), (9f, 65f)];
    public Transform[] VerticalEngine = [];
    public Transform[] VerticalEngineLidDx = [], VerticalEngineLidSx = [];
    public GameObject? goFan;
    public bool BurnVisible = true;

    protected override IEnumerable<Transform> Nozzles => VerticalEngine.Where(t => t != null);

    protected override void SetLids(float angle)
    {
        // The two sides open in mirror image, following the nozzle angle.
        foreach (var t in VerticalEngineLidDx) if (t != null) t.localEulerAngles = new Vector3(0f, 0f, angle);
        foreach (var t in VerticalEngineLidSx) if (t != null) t.localEulerAngles = new Vector3(0f, 0f, -angle);
    }

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }

    public override void SetVertical(bool Vertical)
    {
        // Invoke passes no arguments, so the wanted visibility travels in this field.
        BurnVisible = !Vertical;
        // The afterburner vanishes at once and returns when the nozzle is back, some 2.7 s later.
        CancelInvoke(nameof(DisableBurn));
        // Cancelling first matters on quick toggling: a leftover call from an earlier switch back
        // would show the flame too soon.
        Invoke(nameof(DisableBurn), Vertical ? 0f : 2.7f);
        base.SetVertical(Vertical);
    }

    /// <summary>
    /// Shows as well as hides, according to BurnVisible, and includes renderers on inactive
    /// children.
    /// </summary>
    public void DisableBurn()
    {
        foreach (var burn in new[] { goBurnSx, goBurnDx })
            if (burn != null)
                foreach (var r in burn.GetComponentsInChildren<Renderer>(true)) r.enabled = BurnVisible;
    }

    public override void UpdateAircraft()
    {
        // Turns in both modes, from 30° a second at zero power to 1530 at Potenza 1.
        if (goFan != null) goFan.transform.Rotate(0f, (30f + 1500f * Potenza) * Time.deltaTime, 0f, Space.Self);
        base.UpdateAircraft();
    }
}

/// <summary>The HAR: two pairs of swivelling nozzles.</summary>
public class Aircraft_HAR : VerticalAircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(6.1f, 80f), (6.1f, 78f), (9f, 76f), (11f, 74f), (13f, 72f)];
    public Transform? VerticalEngine1, VerticalEngine2;

    /// <summary>
    /// Unassigned nozzles are skipped, so either one may be missing.
    /// </summary>
    protected override IEnumerable<Transform> Nozzles
    {
        get
        {
            if (VerticalEngine1 != null) yield return VerticalEngine1;
            if (VerticalEngine2 != null) yield return VerticalEngine2;
        }
    }

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}
