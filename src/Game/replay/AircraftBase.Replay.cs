/*
 * Turns the live aircraft into replay frames and drives it back from them. While a flight runs,
 * Level_Replay calls RecordReplayFrame at intervals to snapshot pose, controls and state. For
 * playback it first calls InitReplay, which clears what the flight left behind and jumps to a
 * frame, then SetReplayFrame for each step, which acts on the differences between frame and
 * aircraft. Both share the clock fields from which playback speed is derived. ReplayPauseChanged
 * halts and resumes the sounds through flags that InitReplay clears.
 */
namespace Brazenwings.Game;

// The airframe as a recorded object: what it writes into a replay frame and how it takes one back.
public partial class AircraftBase
{
    /// <summary>
    /// Real-time clock reading at the last applied frame, the base for the next speed.
    /// </summary>
    float lastTime;
    /// <summary>
    /// False until a first frame is applied; until then the elapsed time counts as 0 and no speed
    /// is derived.
    /// </summary>
    bool replayTimeStarted;

    /// <summary>A gear wheel a template left without its <see cref="Wheel"/> gets one, so that the replay shows its suspension.</summary>
    void AddWheelReplays()
    {
        foreach (var wheel in new[] { goWheelFront, goWheelLeft, goWheelRight })
        {
            // A wheel that already carries a ReplayObject keeps it and gets no second one.
            if (wheel == null || wheel.GetComponent<ReplayObject>() != null) continue;
            var replay = wheel.AddComponent<Wheel>();
            // The first child is taken as the wheel's mesh; without children there is none.
            replay.WheelMesh = wheel.transform.childCount > 0 ? wheel.transform.GetChild(0) : null;
        }
    }

    public override ObjectFrame RecordReplayFrame()
    {
        var frame = new ObjectFrameAircraft
        {
            StatoAereo = Stato,
            AsseH = AsseH,
            AsseV = AsseV,
            Potenza = Potenza,
            Airbrake = AirBrake,
            Position = transform.position,
            EulerAngles = transform.eulerAngles,
            HookVisible = HookEnabled,
            RefuelVisible = RefuelEnabled,
            GearState = LandingGearState,
            EnginesAngle = RecordEnginesAngle(),
            WingsAngle = WingsAngle,
            Flaps = Flaps,
        };
        TakeEvents(frame);
        return frame;
    }

    /// <summary>The nozzle angle of the types that hover; 0 for the others.</summary>
    protected virtual float RecordEnginesAngle() => 0f;

    /// <summary>
    /// In these two states playback leaves controls, gear and wings alone and handles only the
    /// splash.
    /// </summary>
    static bool IsCrashState(eAereoState s) => s is eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA;

    public override void SetReplayFrame(ObjectFrame Frame)
    {
        // Speed on the real-time clock, so that it reads right however fast the playback runs; with no
        // time since the last frame (two calls in one instant) it keeps its last value.
        float now = Time.realtimeSinceStartup;
        float localDeltaTime = replayTimeStarted ? now - lastTime : 0f;
        lastTime = now;
        replayTimeStarted = true;
        if (localDeltaTime > 0f)
        {
            // Must run before SetPose, while the transform still holds the previous frame's
            // position. Example: 3 units moved in 0.03 s gives a speed of 100.
            Velocity = (Frame.Position - transform.position) / localDeltaTime;
            Velocita = Velocity.magnitude;
        }
        SetPose(Frame);
        // A plain frame carries only a pose for the aircraft, so nothing more is applied.
        if (Frame is not ObjectFrameAircraft f) return;

        if (Stato != f.StatoAereo)
        {
            // The crash effects run on the change of state only, not on each later frame of the
            // wreck. The recorded state is assigned afterwards, so it holds whatever those calls
            // set.
            if (f.StatoAereo == eAereoState.COLLISIONETERRA) CollisioneTerra();
            else if (f.StatoAereo == eAereoState.ESPLOSO) Collisione("");
            Stato = f.StatoAereo;
            if (Stato == eAereoState.ATERRA && Velocita > 10f) PlaySound(goAudioSkid);
        }

        if (!IsCrashState(Stato))
        {
            SetFlaps(f.Flaps);
            SetPotenza(f.Potenza);
            AirBrake = f.Airbrake;
            AsseH = f.AsseH;
            AsseV = f.AsseV;
            SetPose(f);
            HookEnabled = f.HookVisible;
            RefuelEnabled = f.RefuelVisible;
            SetTail();
            CatapultSteam(Stato == eAereoState.LANCIO);
            SetAirbrake();
            if (f.Potenza > 0.9f) FlickerBurners();
            bool frameDown = f.GearState is eGearState.TODOWN or eGearState.DOWN;
            bool frameUp = f.GearState is eGearState.TOUP or eGearState.UP;
            bool down = LandingGearState is eGearState.TODOWN or eGearState.DOWN;
            bool up = LandingGearState is eGearState.TOUP or eGearState.UP;
            if (frameDown && !down) SetLandingGearDown();
            else if (frameUp && !up) SetLandingGearUp();
            LandingGearState = f.GearState;
            SetWings(f.WingsAngle);
            return;
        }

        // Crashed: the splash follows the wreck at sea level while it still moves there.
        if (goSplash == null) return;
        var splash = goSplash.GetComponent<ParticleSystem>();
        float speed = body != null ? body.velocity.magnitude : Velocita;
        if (splash != null && splash.isPlaying)
        {
            var p = transform.position;
            goSplash.transform.position = new Vector3(p.x, 0f, p.z);
            // Starting needs a speed above 2 at or below height 0; stopping needs a speed below 2
            // or a height above 0. At exactly 2 on the water the splash stays as it is.
            if (speed < 2f || p.y > 0f) splash.Stop();
        }
        else if (splash != null && speed > 2f && transform.position.y <= 0f)
        {
            var p = transform.position;
            goSplash.transform.position = new Vector3(p.x, 0f, p.z);
            splash.Play();
        }
    }

    public override void InitReplay(ObjectFrame Frame)
    {
        foreach (var joint in GetComponents<Joint>()) Destroy(joint);
        replayTimeStarted = true;
        // Restarts the speed clock, so the first step after a jump doesn't count the time before
        // it.
        lastTime = Time.realtimeSinceStartup;
        var f = Frame as ObjectFrameAircraft;
        // Assigned directly, so starting inside a crash doesn't trigger the crash effects; the
        // next frame with the same state sees no change either.
        if (f is not null) Stato = f.StatoAereo;
        SetPose(Frame);
        if (f is not null)
        {
            SetFlaps(f.Flaps);
            SetPotenza(f.Potenza);
        }

        // The intact aircraft, whatever the last frame left.
        foreach (var w in MainWheels()) w.enabled = true;
        if (goModel != null) goModel.SetActive(true);
        if (goModelDestroyed != null) goModelDestroyed.SetActive(false);
        HookEnabled = false;
        foreach (var e in goEngines) if (e != null) e.SetActive(true);
        if (f is not null) SetPotenza(f.Potenza);

        transform.SetParent(null, true);
        // Kinematic, so that forces and gravity don't pull the body away from the recorded poses.
        if (body != null) body.isKinematic = true;
        if (f is null) return;

        HookEnabled = f.HookVisible;
        RefuelEnabled = f.RefuelVisible;
        if (f.GearState is eGearState.TODOWN or eGearState.DOWN)
        {
            ShowLandingGears();
            GearDown();
        }
        else
        {
            HideLandingGears();
            GearUp();
        }
        SetWings(f.WingsAngle);
        if (wingDxTrailRenderer != null) wingDxTrailRenderer.enabled = false;
        if (wingSxTrailRenderer != null) wingSxTrailRenderer.enabled = false;
        if (Level.ActiveLevel is { } level && level && level.Shadow is { } shadow && shadow) shadow.SetActive(true);

        if (goExplosion != null) StopParticles(goExplosion);
        StopParticles(gameObject);
        if (goSplash != null) StopParticles(goSplash);

        foreach (var go in new[] { goAudioCrash, goAudioExplosion, goAudioTurbina, goAudioGear, goAudioAlarm, goAudioSkid })
            Sound(go)?.Stop();
        // Otherwise the next resume would restart sounds that were paused before the jump.
        audioGearPlaying = audioExplosionPlaying = audioCrashPlaying = false;
    }

    static void StopParticles(GameObject go)
    {
        // Includes inactive children and removes particles already in the air, not just new
        // emission.
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    void CatapultSteam(bool on)
    {
        if (goSmokeLaunch == null) return;
        foreach (var ps in goSmokeLaunch.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Called on every applied frame, so it acts only when the steam has to change.
            if (on && !ps.isPlaying) ps.Play();
            else if (!on && ps.isPlaying) ps.Stop();
        }
    }

    void FlickerBurners()
    {
        foreach (var burn in new[] { goBurnSx, goBurnDx })
        {
            if (burn == null) continue;
            float s = Random.Range(0.9f, 1.1f);
            // Varies the flame length by up to 10 percent around BurnsLenght; the random roll
            // about z below keeps it from looking still.
            burn.transform.localScale = new Vector3(1f, 1f, s * BurnsLenght);
            var e = burn.transform.localEulerAngles;
            burn.transform.localEulerAngles = new Vector3(e.x, e.y, Random.Range(0f, 360f));
        }
    }

    /// <summary>Pauses or resumes the aircraft's sounds with the playback.</summary>
    public void ReplayPauseChanged(bool ReplayPaused)
    {
        if (ReplayPaused)
        {
            Sound(goAudioSkid)?.Stop();
            Sound(goAudioTurbina)?.Stop();
            // Read before the Pause calls, since a paused source no longer reports isPlaying. The
            // skid and engine sounds need no flag: the skid isn't resumed, and the engine's return
            // depends on Stato.
            audioGearPlaying = Sound(goAudioGear)?.isPlaying ?? false;
            audioExplosionPlaying = Sound(goAudioExplosion)?.isPlaying ?? false;
            audioCrashPlaying = Sound(goAudioCrash)?.isPlaying ?? false;
            Sound(goAudioGear)?.Pause();
            Sound(goAudioExplosion)?.Pause();
            Sound(goAudioCrash)?.Pause();
            return;
        }
        if (Stato != eAereoState.ESPLOSO) Sound(goAudioTurbina)?.Play();
        if (audioGearPlaying) Sound(goAudioGear)?.Play();
        if (audioExplosionPlaying) Sound(goAudioExplosion)?.Play();
        if (audioCrashPlaying) Sound(goAudioCrash)?.Play();
    }

    /// <summary>The engine sound's Doppler level; the replay cameras set it.</summary>
    public void SetAudioTurbinaDoppler(float DopplerLevel)
    {
        // Does nothing when the aircraft has no engine sound.
        if (Sound(goAudioTurbina) is { } engine) engine.dopplerLevel = DopplerLevel;
    }
}
