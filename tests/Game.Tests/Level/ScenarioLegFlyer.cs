using Brazenwings.Content.Models;

namespace Brazenwings.Game.Tests.Level;

/// <summary>
/// Flies a scenario's steps one by one by the events that meet them: the catapult command or the runway take-off roll (throttle key, rudder
/// and stick), the route to each target hopped a tile at a time under the radar height with the enemies' fire held, the targets destroyed
/// through their parts' damage, the way home, and the carrier or runway landing on stick and throttle, the runway roll-out on the brake key.
/// </summary>
public sealed class ScenarioLegFlyer(InputSimulator input)
{
    public readonly List<string> Met = [];
    const float HopM = 25000f;

    static Game.Level Level => Game.Level.ActiveLevel!;
    static Aircraft Plane => Level.ActiveAircraft!;
    static TNavigator Nav => TNavigator.ActiveNavigator!;

    static void Step(float dt = 0.02f) => EngineLoop.Step(dt);

    static void HoldFire()
    {
        Plane.Health = 1_000_000;
        foreach (var site in Object.FindObjectsOfType<EnBase>()) site.enabled = false;
    }

    public void FlyAll(float maxLegs = 40)
    {
        for (int leg = 0; leg < maxLegs && Level.CurrentStep is { } step && Master.GameState == eGameState.PLAYING; leg++)
        {
            int index = Level.CurrentStepIndex;
            Trace.Clear();
            switch (step)
            {
                case LevelStep_TakeOffCarrier: Catapult(); break;
                case LevelStep_TakeOff takeOff: TakeOffRoll(takeOff); break;
                case LevelStep_DestroyTarget target: Strike(target.TargetName!); break;
                case LevelStep_FlyTo flyTo: Route(Destination(flyTo.TargetName!), flyTo.Distance * 0.5f); break;
                case LevelStep_LandingCarrier: CarrierLanding(); break;
                case LevelStep_LandingAirbase landing: RunwayLanding(landing.TargetName!); break;
                default: throw new InvalidOperationException("no way to fly " + step.KindName);
            }
            RunUntil(() => Level.CurrentStepIndex != index || Level.CurrentStep is null || Master.GameState != eGameState.PLAYING, 90f);
            if (Master.GameState != eGameState.PLAYING && Master.GameState != eGameState.WIN) throw new InvalidOperationException(
                $"lost on {step.KindName}:{step.TargetName}: {Level.EndMessage} by {Level.DestroyedBy} as {Plane.Stato} at {Plane.transform.position}; met {string.Join(" ", Met)}\n" + string.Join("\n", Trace.Take(1).Concat(Trace.TakeLast(14))));
            if (!step.Accomplished) throw new InvalidOperationException($"{step.KindName}:{step.TargetName} not met ({Master.GameState}, {Level.CurrentStepIndex}/{index}, {Plane.Stato}); met {string.Join(" ", Met)}\n" + string.Join("\n", Trace.Take(1).Concat(Trace.TakeLast(14))));
            Met.Add(step.KindName + ":" + step.TargetName);
        }
    }

    public static readonly List<string> Trace = [];

    static void RunUntil(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds && !done(); t += 0.02f)
        {
            HoldFire();
            Step();
            if (((int)(t * 50)) % 25 == 0) Trace.Add($"run {t:0.0} {Plane.Stato} v {Plane.Velocita:0} alt {Plane.Altitude:0} y {Plane.transform.position.y:0} pitch {-Mathf.DeltaAngle(0, Plane.transform.eulerAngles.x):0.0} pot {Plane.Potenza:0.00} hit {Plane.CollisionName}");
            if (Level.ActiveCarrier is { } c && c && ((int)(t * 50)) % 10 == 0 && t < 1f)
            {
                var rel = c.transform.InverseTransformPoint(Plane.transform.position);
                Trace.Add($"{t:0.0} {Plane.Stato} rel {rel} v {Plane.Velocita:0} pot {Plane.Potenza:0.00} flaps {Plane.Flaps:0} gear {Plane.LandingGearState} pitch {-Mathf.DeltaAngle(0, Plane.transform.eulerAngles.x):0.0} parent {Plane.transform.parent?.name}");
            }
        }
    }

    /// <summary>The hub's catapult command, as the launch button and the Return key give it.</summary>
    static void Catapult() => InputManager.ActiveInputManager!.SetLancio();

    static (float Lat, float Lon) Destination(string id)
    {
        if (Nav.FindElement(id) is { } e) return (e.Latitude, e.Longitude);
        if (MngMain.Airports.Find(a => a.Ident == id) is { } airport) return (airport.Latitude, airport.Longitude);
        throw new InvalidOperationException("nowhere called " + id);
    }

    /// <summary>The highest of the terrain, the sea and a placed airport's ground slab, which may stand above the terrain it flattens.</summary>
    static float Surface(Vector3 at)
    {
        float ground = MathF.Max(Nav.GroundHeight(at.x, at.z), 0f);
        return Physics.Raycast(new Vector3(at.x, 9000f, at.z), Vector3.down, out var hit, 10000f, 1 << 15) ? MathF.Max(ground, hit.point.y) : ground;
    }

    /// <summary>Hops towards a point a tile at a time, each hop held long enough for the tiles ahead to build, until within the given distance.</summary>
    static void Route((float Lat, float Lon) to, float within)
    {
        for (int hop = 0; hop < 400; hop++)
        {
            var dest = Nav.WorldPositionFromCoords(to.Lat, to.Lon);
            var at = Plane.transform.position;
            var d = new Vector3(dest.x - at.x, 0f, dest.z - at.z);
            if (d.magnitude < within) return;
            var next = at + d.normalized * MathF.Min(HopM, d.magnitude - within * 0.5f);
            float ceiling = 80f / MathF.Max(Plane.StealthFactor, 0.8f);
            next.y = Surface(next) + ceiling;
            Plane.transform.rotation = Quaternion.LookRotation(d.normalized, Vector3.up);
            for (float t = 0f; t < 1.2f; t += 0.02f)
            {
                HoldFire();
                Plane.SetPosition(next);
                Step();
                // The window may have shifted under the aircraft: hold where it now is, above what has been built under it since.
                next = Plane.transform.position;
                next.y = MathF.Max(next.y, Surface(next) + ceiling);
            }
        }
        throw new InvalidOperationException("the route did not arrive");
    }

    static void Strike(string id)
    {
        var placed = Nav.InstantiatedElements.Find(g => g && g.name == id);
        if (placed is null)
        {
            Route(Destination(id), 3000f);
            // The tile under the target may still be rebuilding in its stages after the last hop.
            for (float t = 0f; t < 10f && (placed = Nav.InstantiatedElements.Find(g => g && g.name == id)) is null; t += 0.02f)
            {
                HoldFire();
                Plane.SetPosition(Plane.transform.position);
                Step();
            }
        }
        var target = placed?.GetComponentInChildren<DestroyableTarget>() ?? throw new InvalidOperationException(id + " is not placed");
        foreach (var part in target.DestroyableElements)
            while (!part.Destroyed) part.Hit(50);
    }

    /// <summary>The carrier landing: on the glide path 1.2 km out, then flown on stick and throttle onto the wires.</summary>
    public void CarrierLanding()
    {
        CarrierApproach();
        HoldGlidePath();
    }

    /// <summary>
    /// Flies the glide path to the wires: the stick (the arrow keys) holds the path, the throttle the speed over
    /// the deck, until the wheels are on it.
    /// </summary>
    void HoldGlidePath()
    {
        var lever = Object.FindObjectOfType<UIElement_AircraftInput_Slider_Throttle>();
        var steaming = Level.ActiveCarrier!.GetComponent<Steaming>()?.Speed ?? 0f;
        float lastY = float.NaN;
        for (float t = 0f; t < 60f && Plane.Stato == eAereoState.INVOLO && Master.GameState == eGameState.PLAYING; t += 0.02f)
        {
            var a = Plane;
            var ship = a.goCarrierShip != null ? a.goCarrierShip.transform : Level.ActiveCarrier!.transform;
            var axis = Quaternion.Euler(0f, ship.eulerAngles.y - CarrierModel.AngledDeckDeg, 0f) * Vector3.forward;
            var aim = ship.TransformPoint(CarrierModel.GlideAimPoint);
            float along = Vector3.Dot(aim - a.transform.position, axis);
            float path = aim.y + MathF.Max(along - 10f, -20f) * Mathf.Tan(4f * Mathf.Deg2Rad);
            float y = a.transform.position.y;
            float climb = float.IsNaN(lastY) ? 0f : (y - lastY) / 0.02f;
            lastY = y;
            float wantClimb = Mathf.Clamp(0.5f * (path - a.transform.position.y), -3f, 3f) - 75f * Mathf.Tan(4f * Mathf.Deg2Rad);
            float stick = Mathf.Clamp(0.3f * (wantClimb - climb), -1f, 1f);
            // The stick by the arrow keys, held for a share of each tenth of a second: Down pulls the nose up.
            float phase = (t % 0.1f) / 0.1f;
            Key(KeyCode.DownArrow, stick > phase);
            Key(KeyCode.UpArrow, -stick > phase);
            float power = Mathf.Clamp(0.316f + 0.05f * (75f + steaming - a.Velocita), 0.05f, 1f);
            if (lever is not null) lever.Value = power;
            if (((int)(t * 50)) % 5 == 0) Trace.Add($"{t:0.0} along {along:0} side {Vector3.Dot(a.transform.position - aim, Vector3.Cross(Vector3.up, axis)):0.0} yaw {Mathf.DeltaAngle(Quaternion.LookRotation(axis).eulerAngles.y, a.transform.eulerAngles.y):0.0} dy {a.transform.position.y - path:0.0} climb {climb:0.0}/{wantClimb:0.0} stick {stick:0.0} v {a.Velocita:0} pot {a.Potenza:0.00} pitch {-Mathf.DeltaAngle(0, a.transform.eulerAngles.x):0.0}");
            HoldFire();
            Step();
        }
        Key(KeyCode.DownArrow, false);
        Key(KeyCode.UpArrow, false);
    }

    /// <summary>
    /// The take-off roll as a pilot flies it: full throttle by its key, the rudder keys on the centre line, the stick pulled at rotation
    /// speed; once climbing away, the gear up by its key.
    /// </summary>
    void TakeOffRoll(LevelStep_TakeOff step)
    {
        var a = Plane;
        var start = a.transform.position;
        var axis = Quaternion.Euler(0f, step.StartAngle, 0f) * Vector3.forward;
        Trace.Add($"take-off at {step.TargetName}: {a.name} stall {a.StallSpeed:0} heading {step.StartAngle:0} from {start}");
        Key(KeyCode.S, true);
        bool gearUp = false;
        for (float t = 0f; t < 90f && Master.GameState == eGameState.PLAYING; t += 0.02f)
        {
            if (a.Stato == eAereoState.INVOLO)
            {
                Key(KeyCode.LeftArrow, false);
                Key(KeyCode.RightArrow, false);
                // A gentle climb away: the stick eased once the nose is up.
                float pitch = -Mathf.DeltaAngle(0f, a.transform.eulerAngles.x);
                Key(KeyCode.DownArrow, pitch < 8f && (t % 0.1f) < 0.05f);
                Key(KeyCode.UpArrow, pitch > 14f && (t % 0.1f) < 0.05f);
                if (!gearUp && a.transform.position.y - start.y > 30f)
                {
                    input.Tap(KeyCode.G);
                    gearUp = true;
                }
                if (gearUp && step.Accomplished && a.LandingGearState == eGearState.UP) break;
            }
            else
            {
                if (a.Velocita > a.StallSpeed) Key(KeyCode.DownArrow, true);
                CentreLine(a, start, axis);
            }
            if (((int)(t * 50)) % 25 == 0) Trace.Add($"roll {t:0.0} {a.Stato} v {a.Velocita:0} up {a.transform.position.y - start.y:0.0} along {Vector3.Dot(a.transform.position - start, axis):0} pitch {-Mathf.DeltaAngle(0, a.transform.eulerAngles.x):0.0} bank {Mathf.DeltaAngle(0, a.transform.eulerAngles.z):0.0} stick {a.AsseV:0.00} pot {a.Potenza:0.00} gear {a.LandingGearState} on {a.CollisionName} wheels {Contact(a.wheelFront)}/{Contact(a.wheelLeft)}/{Contact(a.wheelRight)}");
            HoldFire();
            Step();
        }
        foreach (var k in held.ToList()) Key(k, false);
        if (a.Stato == eAereoState.INVOLO) Lever(0.8f);
    }

    static string Contact(WheelCollider? w) => w is null ? "-" : w.GetGroundHit(out var hit) && hit.collider is { } c ? $"{c.name}({c.transform.parent?.name}) y{hit.point.y:0.00} r{w.radius:0.0}" : $"air r{w.radius:0.0}";

    /// <summary>The rudder keys, tapped towards the centre line when the nose or the track strays from it.</summary>
    void CentreLine(Aircraft a, Vector3 start, Vector3 axis)
    {
        var off = Vector3.Dot(a.transform.position - start, Vector3.Cross(Vector3.up, axis));
        var error = Vector3.SignedAngle(axis, new Vector3(a.transform.forward.x, 0f, a.transform.forward.z), Vector3.up) + off * 0.5f;
        // Held for a share of each tenth of a second that grows with the error: a full boot of nose wheel
        // steering at walking pace would turn the aircraft over.
        float share = Mathf.Clamp01((MathF.Abs(error) - 0.3f) / 5f);
        bool on = (Time.time % 0.1f) / 0.1f < share;
        Key(KeyCode.LeftArrow, on && error > 0f);
        Key(KeyCode.RightArrow, on && error < 0f);
    }

    static void Lever(float power)
    {
        if (Object.FindObjectOfType<UIElement_AircraftInput_Slider_Throttle>() is { } lever) lever.Value = power;
        else InputManager.ActiveInputManager!.Potenza = power;
    }

    /// <summary>The longest runway surface of a placed airport, with its length.</summary>
    static (Transform Surface, float Length) LongestRunway(string ident)
    {
        var airport = Nav.InstantiatedElements.Find(g => g && g.name == ident) ?? GameObject.Find(ident) ?? throw new InvalidOperationException(ident + " is not placed");
        var best = airport.GetComponentsInChildren<BoxCollider>().Where(b => b.name == "runway")
            .Select(b => (Surface: b.transform, Length: b.size.z * b.transform.lossyScale.z))
            .OrderByDescending(r => r.Length).FirstOrDefault();
        return best.Surface is null ? throw new InvalidOperationException(ident + " has no runway") : best;
    }

    /// <summary>
    /// On a 3 degree glide path 2 km short of the touch-down point, in calm air, the gear lowered by its key and the flaps set; the stick (the arrow keys) holds
    /// the path and the throttle the approach speed to the touch-down; then throttle closed, the brake key held and the rudder keys
    /// on the centre line until the aircraft stands on the runway.
    /// </summary>
    public void RunwayLanding(string ident)
    {
        var a = Plane;
        var (surface, length) = LongestRunway(ident);
        var axis = new Vector3(surface.forward.x, 0f, surface.forward.z).normalized;
        var box = surface.GetComponent<BoxCollider>()!;
        // The touch-down point, read again each step: the world window may shift under the aircraft.
        Vector3 Aim()
        {
            var threshold = surface.position - axis * (length / 2f);
            return new Vector3(threshold.x, box.bounds.max.y, threshold.z) + axis * MathF.Min(300f, length * 0.2f);
        }
        float slope = Mathf.Tan(3f * Mathf.Deg2Rad);
        // Fast enough to hold the nose low: the tail clears the runway at touch-down.
        float speed = 90f;
        void Place()
        {
            a.SetPosition(Aim() - axis * 2000f + Vector3.up * (2000f * slope));
            a.transform.rotation = Quaternion.LookRotation(axis, Vector3.up) * Quaternion.Euler(-2f, 0f, 0f);
            if (a.GetComponent<Rigidbody>() is { } body) { body.velocity = axis * speed; body.angularVelocity = Vector3.zero; }
            a.Velocita = speed;
        }
        // Placed, the window let settle round it, and placed again on the path.
        Place();
        Step();
        Place();
        Trace.Add($"runway {surface.parent?.name} of {ident}: {length:0} m, heading {Quaternion.LookRotation(axis).eulerAngles.y:0}, aim {Aim()}, approach {speed:0} m/s");
        a.wind = Vector3.zero;
        a.rafficaStrength = 0f;
        // Out of combat mode by its key, where the flight controls are; then the gear by its key: it is down and locked long before the runway.
        if (Level.CombactMode.Value)
        {
            input.Tap(KeyCode.Tab);
            Step();
            Step();
        }
        if (a.LandingGearState != eGearState.DOWN) input.Tap(KeyCode.G);
        InputManager.ActiveInputManager!.Flaps = 40f;
        float power = 0.35f;
        Lever(power);
        InputManager.ActiveInputManager!.Potenza = power;

        float lastY = float.NaN;
        for (float t = 0f; t < 60f && a.Stato == eAereoState.INVOLO && Master.GameState == eGameState.PLAYING; t += 0.02f)
        {
            var aim = Aim();
            float along = Vector3.Dot(aim - a.transform.position, axis);
            float path = aim.y + MathF.Max(along, -40f) * slope;
            float y = a.transform.position.y;
            float climb = float.IsNaN(lastY) ? 0f : (y - lastY) / 0.02f;
            lastY = y;
            float wantClimb = Mathf.Clamp(0.5f * (path - y), -3f, 3f) - speed * slope;
            float stick = Mathf.Clamp(0.3f * (wantClimb - climb), -1f, 1f);
            float phase = (t % 0.1f) / 0.1f;
            Key(KeyCode.DownArrow, stick > phase);
            Key(KeyCode.UpArrow, -stick > phase);
            // The roll keys hold the centre line: a drift towards it of a tenth of the distance off, by a bank of a few degrees.
            var right = Vector3.Cross(Vector3.up, axis);
            float side = Vector3.Dot(a.transform.position - aim, right);
            float drift = Vector3.Dot(a.GetComponent<Rigidbody>()?.velocity ?? Vector3.zero, right);
            float wantBank = Mathf.Clamp(2f * (Mathf.Clamp(-0.1f * side, -3f, 3f) - drift), -10f, 10f);
            float bank = -Mathf.DeltaAngle(0f, a.transform.eulerAngles.z);
            float roll = Mathf.Clamp((wantBank - bank) / 10f, -1f, 1f);
            Key(KeyCode.RightArrow, roll > phase);
            Key(KeyCode.LeftArrow, -roll > phase);
            power = Mathf.Clamp(power + 0.02f * 0.05f * (speed - a.Velocita), 0.05f, 1f);
            Lever(Mathf.Clamp(power + 0.05f * (speed - a.Velocita), 0.05f, 1f));
            if (((int)(t * 50)) % 10 == 0) Trace.Add($"{t:0.0} along {along:0} side {Vector3.Dot(a.transform.position - aim, Vector3.Cross(Vector3.up, axis)):0.0} dy {y - path:0.0} climb {climb:0.0}/{wantClimb:0.0} v {a.Velocita:0} pot {a.Potenza:0.00} pitch {-Mathf.DeltaAngle(0, a.transform.eulerAngles.x):0.0} bank {bank:0.0}/{wantBank:0.0}");
            HoldFire();
            Step();
        }
        foreach (var k in held.ToList()) Key(k, false);

        // The roll-out: idle, the brake key held, the rudder on the centre line, until it stands still on the runway.
        Lever(0f);
        Key(KeyCode.B, true);
        for (float t = 0f; t < 90f && a.Stato is (eAereoState.ATTERRAGGIO or eAereoState.ATERRA) && Master.GameState == eGameState.PLAYING; t += 0.02f)
        {
            var aim = Aim();
            CentreLine(a, new Vector3(aim.x, a.transform.position.y, aim.z), axis);
            // The stick forward keeps the wheels on the runway until the wing stops lifting.
            Key(KeyCode.UpArrow, a.Velocita > 0.8f * a.StallSpeed);
            if (((int)(t * 50)) % 25 == 0) Trace.Add($"rollout {t:0.0} {a.Stato} v {a.Velocita:0} yaw {Vector3.SignedAngle(axis, new Vector3(a.transform.forward.x, 0f, a.transform.forward.z), Vector3.up):0.0} steer {a.AsseH:0.0} along {Vector3.Dot(a.transform.position - aim, axis):0} of {length:0} side {Vector3.Dot(a.transform.position - aim, Vector3.Cross(Vector3.up, axis)):0.0} brake {a.AirBrake:0.00}");
            HoldFire();
            Step();
        }
        foreach (var k in held.ToList()) Key(k, false);
    }

    readonly HashSet<KeyCode> held = [];

    void Key(KeyCode key, bool down)
    {
        if (down && held.Add(key)) input.Press(key);
        else if (!down && held.Remove(key)) input.Release(key);
    }

    /// <summary>On the carrier's glide path 2 km out, gear, flaps and hook down, in calm air: the approach flies itself onto the wires.</summary>
    static void CarrierApproach()
    {
        var a = Plane;
        var ship = a.goCarrierShip != null ? a.goCarrierShip.transform : Level.ActiveCarrier!.transform;
        var steaming = Level.ActiveCarrier!.GetComponent<Steaming>()?.Speed ?? 0f;
        var axis = ship.rotation * Quaternion.Euler(0f, -CarrierModel.AngledDeckDeg, 0f) * Vector3.forward;
        var aim = ship.TransformPoint(CarrierModel.GlideAimPoint);
        Trace.Add($"ship {ship.name} at {ship.position} carrier {Level.ActiveCarrier.name} at {Level.ActiveCarrier.transform.position} aim {aim} plane parent {a.transform.parent?.name}");
        var start = aim - axis * 1200f + Vector3.up * (1200f * Mathf.Tan(4f * Mathf.Deg2Rad));
        var world = axis * 75f + ship.forward * steaming;
        a.SetPosition(start);
        a.transform.rotation = Quaternion.LookRotation(new Vector3(world.x, 0f, world.z).normalized, Vector3.up);
        if (a.GetComponent<Rigidbody>() is { } body) body.velocity = world;
        a.Velocita = world.magnitude;
        a.LandingGearState = eGearState.DOWN;
        a.wind = Vector3.zero;
        a.rafficaStrength = 0f;
        var hub = InputManager.ActiveInputManager!;
        // The throttle lever at the setting that holds the approach speed.
        if (Object.FindObjectOfType<UIElement_AircraftInput_Slider_Throttle>() is { } lever) lever.Value = 0.316f;
        hub.Potenza = 0.316f;
        hub.Flaps = 40f;
        a.HookEnabled = true;
    }
}
