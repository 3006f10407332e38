/*
 * Flies the player's aircraft on a rigidbody. FixedUpdate runs UpdateAircraft, and Dispatch passes
 * each playing step to the handler for Stato, chiefly UpdateVolo or UpdateAutoPilot in the air.
 * UpdateVolo turns the aircraft first, by stick rate or by filtered tilt, then builds the new
 * velocity and tests for a stall. Two speeds are kept apart: Velocita is the speed along the nose
 * that drives the flight formulas, Velocity is measured from successive positions. Whatever turns
 * the aircraft outside the tilt filter must call RestartFilter before the filter takes over again,
 * or the attitude jumps back.
 */
namespace Brazenwings.Game;

/// <summary>
/// The flight model of the player's aircraft. It is not a force balance: the controls turn the aircraft
/// directly, the velocity is built from thrust, drag and a vertical lift term and then bent towards the
/// nose. Once per physics step, in this order (each stage reads what the one before wrote):
///  1. intro guard,  2. gusts,  3. pilot axes and control surfaces,  4. air brakes,  5. fuel,
///  6. gear movement,  7. altitude, afterburner and the state's handler (only while playing),
///  8. holding still or wreck handling (while not playing),  9. velocity and acceleration estimate.
/// The engine integrates gravity after the step, so lift of 9.81 holds level flight.
/// </summary>
public partial class Aircraft : AircraftBase
{
    /// <summary>Input-mapping player of this aircraft; its axes are read through <see cref="AircraftLinks.Input"/>.</summary>
    public int playerId;
    public Vector3 IphoneAccFiltered;
    public float LowPassFilterFactor = 0.1f;
    /// <summary>
    /// Airspeed-dependent share between 0.01 and 0.1, set by UpdateVolo. It scales the stick's
    /// turning rates and how strongly the path is bent towards the nose, so it acts as control
    /// authority as well as filter strength.
    /// </summary>
    public float LowPassFilterFactorTarget = 0.1f;
    public Vector3 lowPassValue;
    /// <summary>
    /// Wanted attitude in degrees for tilt control: x and z are rewritten from the device, while y
    /// is a heading that ArcadeTilt integrates and RestartFilter re-seeds.
    /// </summary>
    public Vector3 TempRot;
    public Quaternion lowPassValueq = Quaternion.identity;
    /// <summary>
    /// Sink rate in metres per second, positive downwards. It is applied to the position and not to
    /// the body's velocity, so Velocita does not include it.
    /// </summary>
    public float vspeed;
    public float resetTime;
    public float raffica;
    public float rafficaDuration = 0.5f;
    public float rafficaStrength = 0.03f;
    public Vector3 wind;
    public Vector3 windTo;
    public Vector3 windCurrent;
    public float deltaX, deltaY;
    /// <summary>
    /// Running sums of the gust offsets, in degrees of tilt. UpdateGusts clears them every 5 s so
    /// that the drift cannot build up without end.
    /// </summary>
    public float deltaXX, deltaYY;
    public Vector3 accelChangeVel;
    public float Approntamento = 3f;
    public float lancioTime;
    public float velocitaLancio;
    public float localDeltaTime, lastTime;

    const float G = 9.81f;
    const int GroundMask = 1 << 15;

    protected override void Start()
    {
        base.Start();
        // The base Start may switch keyboard input off, so this test has to come after it.
        if (!Master.InputKeyboard || Master.RemoteControlled) RestartFilter();
        if (Stato == eAereoState.INVOLO && body != null) body.velocity = transform.forward * Velocita;
    }

    protected virtual void FixedUpdate() => UpdateAircraft();

    /// <summary>The per-physics-step routine; the vertical and swing-wing types extend it.</summary>
    public virtual void UpdateAircraft()
    {
        var dt = Time.deltaTime;
        if (Master.GameState == eGameState.INTRO) return;

        UpdateGusts(dt);

        var playing = Master.GameState == eGameState.PLAYING;
        // When this test fails, AsseH and AsseV keep their last values here; under tilt control
        // ReadTilt or ArcadeTilt writes them later in the step.
        if (playing && !ControlsDisabled && Master.InputKeyboard && !Master.RemoteControlled)
        {
            var input = AircraftLinks.Input;
            if (Master.IsMobile)
            {
                AsseH = (input?.GetEngineAxis("Horizontal") ?? 0f) + deltaX;
                AsseV = (input?.GetEngineAxis("Vertical") ?? 0f) + deltaY;
            }
            else
            {
                var x = input?.GetPlayerAxis(playerId, InputActions.CLOCHE_AXIS_X) ?? 0f;
                var y = input?.GetPlayerAxis(playerId, InputActions.CLOCHE_AXIS_Y) ?? 0f;
                // Signed square for fine control near the centre: half stick gives 0.25 and minus
                // half gives -0.25. The gust is added afterwards so that it isn't squared away,
                // which lets the axis pass 1 slightly.
                AsseH = Mathf.Abs(x) * x + deltaX;
                AsseV = Mathf.Abs(y) * y + deltaY;
            }
            SetTail();
        }

        SetAirbrake();

        // An empty tank stops the engine, also when the burn lands on exactly 0: otherwise the burn would
        // stop with the throttle still open and the aircraft would fly on without fuel.
        if (FuelLeft > 0f) FuelLeft -= Potenza * dt * FuelBurnFactor;
        if (FuelLeft < 0f || (FuelLeft == 0f && Potenza > 0f))
        {
            // With the fuel at exactly 0 and the throttle shut by SetPotenza, neither half of the
            // test holds on the next step, so the shutdown runs once.
            FuelLeft = 0f;
            Sound(goAudioTurbina)?.Stop();
            if (Potenza > 0f) SetPotenza(0f);
        }

        // The wheels are usable during travel both ways: SetLandingGearDown shows them at the
        // start and GearDown only changes the state, while GearUp hides them when the 5 s are
        // over.
        if (LandingGearState is eGearState.TODOWN or eGearState.TOUP)
        {
            timeGearLeft -= dt;
            if (timeGearLeft < 0f)
            {
                if (LandingGearState == eGearState.TODOWN) GearDown();
                else GearUp();
            }
        }

        if (playing)
        {
            MeasureAltitude(dt);
            UpdateBurners();
            Dispatch();
        }
        else if (Stato != eAereoState.APPONTATO)
        {
            UpdateNotPlaying();
        }

        // Measured from positions because wind and sink move the transform directly and are
        // missing from body.velocity. Differencing twice amplifies jitter, so the acceleration is
        // damped over ten steps, 0.2 s at a step of 0.02 s. A zero step is skipped to avoid
        // dividing by it.
        var pos = transform.position;
        if (dt > 0f)
        {
            var newVelocity = (pos - lastPosition) / dt;
            var raw = (newVelocity - Velocity) / dt;
            Velocity = newVelocity;
            Accel = Vector3.SmoothDamp(Accel, raw, ref accelChangeVel, 10f * dt, 400f, dt);
        }
        lastPosition = pos;
    }

    /// <summary>
    /// A gust holds one random stick offset for up to rafficaDuration. The sums gain that offset
    /// once per step and not per second, so the length of the physics step affects the drift.
    /// </summary>
    void UpdateGusts(float dt)
    {
        if (raffica > 0f) raffica -= dt;
        else
        {
            raffica = Random.Range(0f, 1f) * rafficaDuration;
            deltaX = Random.Range(-1f, 1f) * rafficaStrength;
            deltaY = Random.Range(-1f, 1f) * rafficaStrength;
        }
        if (resetTime <= 0f)
        {
            resetTime = 5f;
            deltaXX = deltaYY = 0f;
        }
        else
        {
            resetTime -= dt;
            deltaXX += deltaX;
            deltaYY += deltaY;
        }
    }

    /// <summary>
    /// Casts a ray only once per AltitudeUpdateInterval and keeps the old value in between. Ground
    /// below sea level counts as 0: at a height of 1000 over ground at 250 the result is 750, over
    /// ground at -30 it is 1000. With no hit it is the height above 0.
    /// </summary>
    void MeasureAltitude(float dt)
    {
        if (altitudeTimeLeft <= 0f)
        {
            altitudeTimeLeft = AltitudeUpdateInterval;
            var p = transform.position;
            Altitude = p.y;
            if (Physics.Raycast(p + Vector3.down * 2f, Vector3.down, out var hit, 10000f, GroundMask))
                Altitude = p.y - Mathf.Max(hit.point.y, 0f);
        }
        else altitudeTimeLeft -= dt;
    }

    void UpdateBurners()
    {
        // Same threshold as in SetPotenza; the random width and spin in each step make the flame
        // flicker.
        if (Stato != eAereoState.ESPLOSO && Potenza > 0.9f)
        {
            foreach (var flame in new[] { goBurnSx, goBurnDx })
            {
                if (flame == null) continue;
                flame.SetActive(true);
                var b = BurnsLenght;
                flame.transform.localScale = new Vector3(Random.Range(b, b + 0.05f), 1.5f, Random.Range(b, b + 0.05f));
                flame.transform.Rotate(0f, Random.Range(0, 360), 0f);
            }
        }
        else
        {
            if (goBurnSx != null) goBurnSx.SetActive(false);
            if (goBurnDx != null) goBurnDx.SetActive(false);
        }
    }

    protected virtual void Dispatch()
    {
        // Overrides the altitude measured just before, so it must stay after MeasureAltitude. The
        // range test depends on the declaration order of eAereoState: a value inserted between
        // these two is treated as on the ground.
        if (Stato is >= eAereoState.ATERRA and <= eAereoState.LANCIO) Altitude = 2f;
        RollingCentreOfMass(Stato is eAereoState.ATERRA or eAereoState.ATTERRATOBASE or eAereoState.ATTERRATOHANGAR);
        switch (Stato)
        {
            case eAereoState.INVOLO:
                if (AutoPilot) UpdateAutoPilot(); else UpdateVolo();
                break;
            case eAereoState.APPONTAGGIO: UpdateAppontaggio(); break;
            case eAereoState.ATTERRAGGIO: UpdateAtterraggio(); break;
            case eAereoState.AMMARAGGIO: UpdateAmmaraggio(); break;
            case eAereoState.DECOLLO: UpdateDecollo(); break;
            case eAereoState.ATERRA:
            case eAereoState.ATTERRATOBASE:
            case eAereoState.ATTERRATOHANGAR:
                UpdateTerra(); break;
            case eAereoState.INMARE: UpdateMare(); break;
            case eAereoState.INPONTE: UpdatePonte(); break;
            case eAereoState.APPONTATO: UpdateAppontato(); break;
            case eAereoState.LANCIO: UpdateLancio(); break;
            case eAereoState.REFUELING: UpdateRefueling(); break;
            // LANCIOPRONTO, ESPLOSO, COLLISIONETERRA and AMMARATO run no handler.
        }
    }

    /// <summary>
    /// An intact aircraft is frozen in the air, and a wreck is left to the physics, with its splash
    /// and its hold on the carrier's deck managed here.
    /// </summary>
    void UpdateNotPlaying()
    {
        if (body == null) return;
        if (Stato is not (eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA))
        {
            if (!body.isKinematic)
            {
                // Clearing the velocity is not enough, since gravity is added after the step; the
                // upward push cancels it.
                body.velocity = Vector3.zero;
                body.AddForce(Vector3.up * G, ForceMode.Acceleration);
            }
            return;
        }

        var p = transform.position;
        var splash = goSplash != null ? goSplash.GetComponent<ParticleSystem>() : null;
        if (splash != null)
        {
            if (splash.isPlaying)
            {
                goSplash!.transform.position = new Vector3(p.x, 0f, p.z);
                if (Velocity.magnitude < 2f || p.y > 0f) splash.Stop();
            }
            else if (Velocity.magnitude > 2f && p.y <= 0f)
            {
                goSplash!.transform.position = new Vector3(p.x, 0f, p.z);
                splash.Play();
            }
        }

        // A wreck that has nearly come to rest on the deck is joined to the hull so that it moves
        // with the ship. Speed is compared with the hull's: a wreck doing 10 on a ship doing 15 in
        // the same direction differs by 5 and is fixed. The check for an existing joint keeps it
        // to one.
        if (goCarrier != null && goCarrierShip != null && p.y is > 0f and < 30f
            && Vector3.Distance(p, goCarrier.transform.position) < 60f && GetComponent<FixedJoint>() == null
            && goCarrierShip.GetComponent<Rigidbody>() is { } hull
            && (body.velocity - hull.velocity).magnitude < 7f)
        {
            gameObject.AddComponent<FixedJoint>().connectedBody = hull;
        }
    }

    // ---- Airborne flight ----

    public virtual void UpdateVolo()
    {
        if (body == null) return;
        var dt = Time.deltaTime;
        // Just after loading, an aircraft still below 20 would otherwise reach the last test of
        // this method and be put into a stall.
        if (Time.timeSinceLevelLoad < 4f && Velocita < 20f) return;

        // With the default speeds of 75 and 500, authority stays at the floor of 0.01 up to about
        // 314, is about 0.041 at 415 and reaches 0.1 at 500. StableFlight must be above
        // StallSpeed.
        LowPassFilterFactorTarget = Velocita < StallSpeed
            ? 0.01f
            : Mathf.Clamp(0.1f * Mathf.Pow((Velocita - StallSpeed) / (StableFlight - StallSpeed), 4f), 0.01f, 0.1f);

        var bank = transform.eulerAngles.z * Mathf.Deg2Rad;
        var e = Mathf.Sin(2f * bank);

        if (Master.GameState == eGameState.PLAYING && !ControlsDisabled)
        {
            // Turn demand from bank: zero with wings level or vertical, strongest at 45°, where it
            // is 0.6 towards the lower wing.
            e = -0.6f * Mathf.Sin(2f * bank);
            var s = Master.Sensitivity;
            if (Master.InputKeyboard && !Master.RemoteControlled)
            {
                // At sensitivity 1 this runs from 0.37 at the authority floor to 1 at full
                // authority. The tilt version below runs from 0.73 to 1, so it loses less response
                // at low speed.
                var c = LowPassFilterFactorTarget * 7f * (0.6f + 0.4f * s) + 0.3f;
                RateRotation(c, e, dt);
            }
            else if (AircraftLinks.Level?.ControlModeSimulation == true)
            {
                ReadTilt();
                SetTail();
                var c = LowPassFilterFactorTarget * 3f * (0.6f + 0.4f * s) + 0.7f;
                RateRotation(c, e, dt);
            }
            else ArcadeTilt(e, dt);
        }

        var trails = Mathf.Abs(AsseV) > 0.6f || Mathf.Abs(AsseH) > 0.6f;
        if (wingDxTrailRenderer != null) wingDxTrailRenderer.enabled = trails;
        if (wingSxTrailRenderer != null) wingSxTrailRenderer.enabled = trails;

        var euler = transform.eulerAngles;
        var pitch = euler.x * Mathf.Deg2Rad;
        // Equals the vertical part of the aircraft's up axis: 1 in level flight, 0 on a wingtip,
        // -1 inverted.
        var C = Mathf.Cos(pitch) * Mathf.Cos(euler.z * Mathf.Deg2Rad);
        // The full air brake raises the default 3 to 38. The gear's 4 counts only once the state
        // is DOWN, not while it travels.
        var cd = CoefficienteAerodinamica + 35f * AirBrake + (LandingGearState == eGearState.DOWN ? 4f : 0f);
        // With AltTang at 10000 the thrust factor is 0.9 at 5000, 1 at 10000 and 0.5 at 13000.
        var P = ThrustFactor() * Potenza;
        var m = body.mass;
        var forward = transform.forward;

        if (Stallo)
        {
            body.drag = Mathf.Lerp(body.drag, 0.05f, dt);
            body.angularDrag = Mathf.Lerp(body.angularDrag, 2f, dt);
            Velocita = NoseSpeed(body.velocity, forward);
            // Recovery needs 5 more than the stall speed, so the aircraft doesn't flicker in and
            // out of the stall. The filter restarts from the attitude the fall left, at very low
            // strength, so control returns gradually.
            if (Velocita > StallSpeed + 5f)
            {
                LowPassFilterFactor = 0.001f;
                RestartFilter();
                Stallo = false;
                Sound(goAudioAlarm)?.Stop();
                return;
            }
            LowPassFilterFactor = 0.02f;
            stalloTime += dt;
            // Tips the aircraft over during the first second only, fading out: 60000 at the start,
            // 30000 after half a second.
            if (stalloTime < 1f) body.AddTorque(new Vector3((1f - stalloTime) * 60000f, 0f, (1f - stalloTime) * 20000f));
            Accelerazione = P * 1.5f * MaxPower / m;
            body.AddForce(forward * Accelerazione, ForceMode.Acceleration);
            var v = body.velocity;
            var speed = v.magnitude;
            if (speed > 0.00001f)
            {
                // A thousandth of the bending used in normal flight, so a stalled aircraft falls
                // along its path and hardly follows its nose.
                var k = Mathf.Clamp(LowPassFilterFactorTarget * 0.01f, 0f, 1f);
                body.velocity = speed * (v / speed + (forward - v / speed) * k);
            }
            Portanza = 0f;
            return;
        }

        // The body's own drag fades to zero here because Resistenza is subtracted by hand below.
        body.drag = Mathf.Lerp(body.drag, 0f, dt);
        body.angularDrag = Mathf.Lerp(body.angularDrag, 1f, dt);

        if (Velocita < 1.4f * StallSpeed)
        {
            // f is 1 up to 1.1 times the stall speed and 0.25 at 1.4 times, where this branch
            // ends. At 82.5 with a stall speed of 75, level and throttle closed, the sink is 15;
            // full throttle removes that part and leaves only the sink from pitch and bank. Lift
            // grows from 0 at 75 to nine tenths of its full value at 105.
            var f = 1f - Mathf.Clamp((Velocita - 1.1f * StallSpeed) / (0.4f * StallSpeed), 0f, 1f);
            vspeed = (1f - C) * G + f * f * (1f - Potenza) * 15f;
            Portanza = (Velocita - StallSpeed) / (0.4f * StallSpeed) * (CoefficientePortanzaFlap + G) * (1f - 0.1f * C);
        }
        else
        {
            vspeed = Mathf.Lerp(vspeed, 0f, dt / 3f);
            Portanza = CoefficientePortanzaFlap + G;
        }
        Portanza -= 3f * AirBrake;

        // The first term grows as the aircraft slows, the second with the square of speed: at 100
        // with a coefficient of 3 they give 600 and 6000. The threshold keeps the division away
        // from zero.
        Resistenza = Velocita > 0.1f
            ? 60000f / Mathf.Abs(Velocita) + Velocita * Velocita * cd * 0.2f
            : 0f;

        var sinPitch = Mathf.Sin(pitch);
        // In this branch the value is only stored: the velocity below uses its own thrust and drag
        // terms. The stall branch and the autopilot do apply Accelerazione as a force. Positive
        // pitch is nose down, so a dive adds to it.
        Accelerazione = (1.5f * MaxPower * P - Resistenza) / m + Mathf.Abs(sinPitch) * sinPitch * G;

        var windTarget = Altitude > 10f ? wind : wind / 10f;
        windTo = windTarget;
        windCurrent = Vector3.Lerp(windCurrent, windTarget, dt);
        // Wind shifts the position and leaves the velocity alone, so it moves the aircraft over
        // the ground without changing Velocita or causing a stall.
        transform.position += windCurrent * dt;

        var vel = body.velocity;
        var vhat = vel.magnitude > 0.00001f ? vel.normalized : Vector3.zero;
        var upY = transform.up.y;
        // The lift term points up even when inverted and vanishes on a wingtip. Without flaps or
        // air brake, above 1.4 times the stall speed, level flight gets 9.81, which the gravity
        // added after the step cancels; a 60° bank gets half of that.
        var v2 = vel + forward * (MaxPower * P / m) * dt - vhat * (Resistenza / m) * dt
                 + Vector3.up * Mathf.Abs(Portanza * upY) * dt;
        var size = v2.magnitude;
        var d = size > 0.00001f ? v2 / size : Vector3.zero;
        var kNose = Mathf.Clamp(10f * LowPassFilterFactorTarget, 0f, 1f);
        // The bent direction isn't normalised again, so a sharp change of direction costs speed:
        // with the nose 90° off the path and kNose at 0.1, about 9% is lost in the step. At full
        // authority kNose is 1 and the velocity lies wholly along the nose.
        body.velocity = size * (d + (forward - d) * kNose);

        transform.position += Vector3.down * vspeed * dt;
        Velocita = Vector3.Project(body.velocity, forward).magnitude;

        // Below 20 m the stall speed isn't enforced, which leaves room for a slow approach; there
        // only a speed under 20 stalls the aircraft, and without the alarm.
        if (Velocita < StallSpeed && Altitude > 20f)
        {
            EnterStall();
            if (Sound(goAudioAlarm) is { isPlaying: false } alarm) alarm.Play();
        }
        else if (Velocita < 20f) EnterStall();
    }

    /// <summary>
    /// Resetting stalloTime starts the one-second tipping torque again. The caller must have
    /// checked that body exists.
    /// </summary>
    void EnterStall()
    {
        body!.drag = 0.05f;
        stalloTime = 0f;
        Stallo = true;
    }

    /// <summary>Length of the velocity's part along the nose; 0 when the path is more than 90° off it.</summary>
    static float NoseSpeed(Vector3 v, Vector3 forward)
    {
        if (v.sqrMagnitude < 1e-10f || Vector3.Angle(forward, v) > 90f) return 0f;
        return Vector3.Project(v, forward).magnitude;
    }

    /// <summary>Thrust falls off below and above the altitude of best thrust.</summary>
    protected float ThrustFactor() => Altitude < AltTang
        ? 0.8f + 0.2f * Altitude / AltTang
        : 1f - (Altitude - AltTang) / 6000f;

    /// <summary>
    /// Roll takes away pitch: at 45° half the pitch remains, at 90° none. With no input source only
    /// the gust drift is left.
    /// </summary>
    void ReadTilt()
    {
        IphoneAccFiltered = AircraftLinks.Input?.PitchYaw ?? Vector3.zero;
        var pitch = IphoneAccFiltered.x;
        var roll = IphoneAccFiltered.z;
        TempRot.z = roll + deltaXX;
        TempRot.x = (1f - Mathf.Abs(roll / 90f)) * (pitch + deltaYY);
        AsseH = TempRot.z / -90f;
        AsseV = TempRot.x / 90f;
    }

    /// <summary>
    /// At full stick and a c of 1 the aircraft pitches at 100° and rolls at 200° per second, and a
    /// 45° bank turns it at 12°. Roll needs no load limit because it leaves the nose where it is.
    /// The limiter must run before the quaternions are built from its results.
    /// </summary>
    void RateRotation(float c, float e, float dt)
    {
        var pitch = SpeedFactorV * c * (100f * dt * AsseV);
        var turn = c * e * 20f * dt;
        LimitLoad(ref pitch, ref turn, dt);
        var aRoll = Quaternion.AngleAxis(SpeedFactorH * c * (-200f * dt * AsseH), transform.forward);
        var aPitch = Quaternion.AngleAxis(pitch, transform.right);
        var aTurn = Quaternion.AngleAxis(turn, Vector3.up);
        transform.rotation = aRoll * aPitch * aTurn * transform.rotation;
    }

    /// <summary>
    /// Keeps the load the pilot feels within the airframe's limits. The path follows the nose, so turning
    /// the nose by an angle a in one step at speed v loads the aircraft by v a / dt along its up axis, on
    /// top of the share of gravity the wings carry (up.y). The bank turn is cut first when it alone is
    /// over the limit; the stick's pitch then gets what is left.
    /// </summary>
    void LimitLoad(ref float pitchDeg, ref float turnDeg, float dt)
    {
        var v = Mathf.Max(Velocita, 1f);
        if (dt <= 0f) return;
        var forward = transform.forward;
        var up = transform.up;
        // g per degree of each rotation in this step.
        float Load(Quaternion unit) => v * Vector3.Dot(unit * forward - forward, up) / dt / G;
        // Positive pitch is nose down, so this is negative. Level at 200 with a step of 0.02 s,
        // one degree is worth about -17.8 g. A limit of 9 leaves 8 above gravity, so a pull of -2°
        // is cut to about -0.45°, or 22.5° per second.
        var perPitch = Load(Quaternion.AngleAxis(1f, transform.right));
        var perTurn = Load(Quaternion.AngleAxis(1f, Vector3.up));
        var gravity = up.y;
        var lo = MinLoadFactor - gravity;
        var hi = MaxLoadFactor - gravity;

        var turnLoad = perTurn * turnDeg;
        if (turnLoad > hi || turnLoad < lo)
        {
            // Zero is kept inside the range, so the limiter can shrink the turn but never reverse
            // it, even if gravity alone is outside the limits. The pitch range below is widened
            // for the same reason.
            var allowed = Mathf.Clamp(turnLoad, Mathf.Min(lo, 0f), Mathf.Max(hi, 0f));
            turnDeg = Mathf.Abs(turnLoad) > 1e-6f ? turnDeg * allowed / turnLoad : 0f;
            turnLoad = allowed;
        }
        if (Mathf.Abs(perPitch) < 1e-9f) return;
        var pitchLoad = perPitch * pitchDeg;
        var max = Mathf.Max(hi - turnLoad, 0f);
        var min = Mathf.Min(lo - turnLoad, 0f);
        if (pitchLoad > max) pitchDeg = max / perPitch;
        else if (pitchLoad < min) pitchDeg = min / perPitch;
    }

    void ArcadeTilt(float e, float dt)
    {
        // A running loop or roll takes over the attitude and ignores the tilt: 270° at 120° per
        // second for the loop, 350° in one second for the roll. Each ends with RestartFilter, so
        // the filter continues from the new attitude.
        if (Loop)
        {
            LoopAngle += 120f * dt;
            transform.Rotate(-120f * dt, 0f, 0f);
            if (LoopAngle > 270f)
            {
                // LoopAngle stays above 270 here, and that blocks the next loop until the tilt
                // comes back above -30 and clears it. TonneauAngle does the same for rolls, with a
                // tilt within 30° of level.
                Loop = false;
                LowPassFilterFactor = 0.1f;
                RestartFilter();
            }
            return;
        }
        if (TonneauDx || TonneauSx)
        {
            TonneauAngle += 350f * dt;
            transform.Rotate(-60f * dt, 0f, (TonneauDx ? -350f : 350f) * dt);
            if (TonneauAngle > 350f)
            {
                TonneauDx = TonneauSx = false;
                LowPassFilterFactor = 0.1f;
                RestartFilter();
            }
            return;
        }

        IphoneAccFiltered = AircraftLinks.Input?.PitchYaw ?? Vector3.zero;
        var pitch = IphoneAccFiltered.x;
        var roll = IphoneAccFiltered.z;
        TempRot.z = roll + deltaXX;
        TempRot.x = (1f - Mathf.Abs(roll / 90f)) * (pitch + deltaYY);
        var sigma = e > 0f ? -1f : 1f;
        // Bank turns the heading by 30° per second at 45°. The second part tightens the turn when
        // the nose is pulled up: a roll of 60 with a pitch of -30 adds 4° per second.
        TempRot.y += 50f * e * dt + sigma * dt * pitch * Mathf.Abs(roll / 90f) / 5f;
        transform.rotation = LowPassFilterq(Quaternion.Euler(TempRot));
        AsseV = TempRot.x / 90f;
        AsseH = TempRot.z / -90f;
        SetTail();

        if (NoLoop) return;
        if (TempRot.x < -75f && Velocita > 110f)
        {
            if (LoopAngle == 0f) Loop = true;
        }
        else if (TempRot.x > -30f && !Loop) LoopAngle = 0f;

        if ((TempRot.z < -85f || TempRot.z > 85f) && Velocita > 110f)
        {
            if (TonneauAngle == 0f)
            {
                if (TempRot.z < -85f) TonneauDx = true; else TonneauSx = true;
            }
        }
        else if (!TonneauDx && !TonneauSx && TempRot.z > -30f && TempRot.z < 30f) TonneauAngle = 0f;
    }

    /// <summary>
    /// The heading has to be copied too: ArcadeTilt adds to TempRot.y, and an old value would swing
    /// the aircraft back to its earlier course.
    /// </summary>
    public void RestartFilter()
    {
        lowPassValueq = transform.rotation;
        TempRot.y = transform.eulerAngles.y;
    }

    /// <summary>
    /// Moves a share of the remaining angle per step: with a factor of 0.1, a SpeedFactorH of 1 and
    /// a step of 0.02 s it is 4%, and right after SmoothIn only about 0.04%. The factor itself
    /// eases to its target over roughly a second, which fades control in.
    /// </summary>
    public Quaternion LowPassFilterq(Quaternion sample)
    {
        var dt = Time.deltaTime;
        LowPassFilterFactor = Mathf.Lerp(LowPassFilterFactor, Mathf.Clamp(4f * LowPassFilterFactorTarget, 0.01f, 0.1f), dt);
        lowPassValueq = Quaternion.Slerp(lowPassValueq, sample, Mathf.Clamp(LowPassFilterFactor * SpeedFactorH * dt * 20f, 0f, 1f));
        return lowPassValueq;
    }

    /// <summary>
    /// Shares LowPassFilterFactor with the quaternion filter, so using both in one step moves the
    /// factor twice.
    /// </summary>
    public Vector3 LowPassFilter(Vector3 sample)
    {
        var dt = Time.deltaTime;
        LowPassFilterFactor = Mathf.Lerp(LowPassFilterFactor, LowPassFilterFactorTarget, dt);
        lowPassValue = Vector3.Lerp(lowPassValue, sample, Mathf.Clamp(LowPassFilterFactor * dt * 40f, 0f, 1f));
        return lowPassValue;
    }

    public override void SmoothIn()
    {
        LowPassFilterFactor = 0.001f;
        RestartFilter();
    }

    // ---- Autopilot and lift-off ----

    public virtual void UpdateAutoPilot()
    {
        if (body == null) return;
        var dt = Time.deltaTime;
        var euler = transform.eulerAngles;
        var t = Mathf.Clamp(dt, 0f, 1f);
        // LerpAngle takes the short way round, so a pitch of 350° levels through 360° and not back
        // through 180°. The heading is kept.
        euler.x = Mathf.LerpAngle(euler.x, 0f, t);
        euler.z = Mathf.LerpAngle(euler.z, 0f, t);
        transform.eulerAngles = euler;

        Resistenza = Velocita > 0.1f
            ? 60000f / Mathf.Abs(Velocita) + Velocita * Velocita * CoefficienteAerodinamica * 0.2f
            : 0f;
        Accelerazione = (1.5f * MaxPower * ThrustFactor() * Potenza - Resistenza) / body.mass;
        body.AddForce(transform.forward * Accelerazione, ForceMode.Acceleration);

        var v = body.velocity;
        // LowPassFilterFactorTarget isn't recalculated here; the value is the one UpdateVolo last
        // left.
        body.velocity = Vector3.Lerp(v, transform.forward * v.magnitude, Mathf.Clamp(10f * LowPassFilterFactorTarget, 0f, 1f));
        Velocita = NoseSpeed(body.velocity, transform.forward);
        // Too slow at height: control goes back to UpdateVolo, whose stall handling needs gravity,
        // so both settings change together.
        if (Velocita > 20f && Velocita < StallSpeed && Altitude > 20f)
        {
            body.useGravity = true;
            AutoPilot = false;
        }
    }

    public void SetAutoPilot(bool Enabled)
    {
        if (Enabled)
        {
            // A request is silently ignored outside normal flight; switching off is never refused.
            // Gravity is off while the autopilot flies because it adds no lift of its own.
            if (Stato != eAereoState.INVOLO || Stallo || Vertical) return;
            if (body != null) body.useGravity = false;
            AutoPilot = true;
        }
        else
        {
            if (body != null) body.useGravity = true;
            AutoPilot = false;
        }
    }

    public virtual void UpdateDecollo()
    {
        if (body == null) return;
        transform.SetParent(null, true);
        // Kept across Sleep and WakeUp, since putting the body to sleep can clear its motion.
        Velocity = body.velocity;
        body.Sleep();
        body.WakeUp();
        body.velocity = Velocity;
        body.angularDrag = 3f;
        // Must come before SetAutoPilot, which refuses unless the state is INVOLO.
        Stato = eAereoState.INVOLO;
        LowPassFilterFactor = 0.001f;
        RestartFilter();
        if (AircraftLinks.Level?.MapMode == true) SetAutoPilot(true);
    }

    /// <summary>
    /// Moving the last position along keeps the jump out of the measured speed; otherwise 100 m in
    /// a step of 0.02 s would read as 5000 metres per second and upset Accel as well.
    /// </summary>
    public void SetPosition(Vector3 Position)
    {
        transform.position = Position;
        lastPosition = Position;
    }

    /// <summary>Moves the aircraft and its last position together: the world shifted under it, the speed is unchanged.</summary>
    public void MoveBy(Vector3 offset)
    {
        transform.position += offset;
        lastPosition += offset;
    }

    /// <summary>The world shifted and the aircraft's parent (a deck) carried it along: only its last position follows.</summary>
    public void CarriedBy(Vector3 offset) => lastPosition += offset;
}
