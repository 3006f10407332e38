using Brazenwings.Content.Models;

namespace Brazenwings.Game.Tests.Level;

/// <summary>
/// Flies a scenario's steps one by one by the events that meet them: the catapult command, the route to each target hopped a tile at a time under the radar height with the
/// enemies' fire held, the targets destroyed through their parts' damage, the way home, and the carrier landing on stick and throttle.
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
                case LevelStep_DestroyTarget target: Strike(target.TargetName!); break;
                case LevelStep_FlyTo flyTo: Route(Destination(flyTo.TargetName!), flyTo.Distance * 0.5f); break;
                case LevelStep_LandingCarrier: CarrierApproach(); HoldGlidePath(); break;
                default: throw new InvalidOperationException("no way to fly " + step.KindName);
            }
            RunUntil(() => Level.CurrentStepIndex != index || Level.CurrentStep is null || Master.GameState != eGameState.PLAYING, 90f);
            if (Master.GameState != eGameState.PLAYING && Master.GameState != eGameState.WIN) throw new InvalidOperationException(
                $"lost on {step.KindName}:{step.TargetName}: {Level.EndMessage} by {Level.DestroyedBy} as {Plane.Stato} at {Plane.transform.position}; met {string.Join(" ", Met)}\n" + string.Join("\n", Trace.TakeLast(14)));
            if (!step.Accomplished) throw new InvalidOperationException($"{step.KindName}:{step.TargetName} not met ({Master.GameState}, {Level.CurrentStepIndex}/{index}, {Plane.Stato}); met {string.Join(" ", Met)}\n" + string.Join("\n", Trace.TakeLast(14)));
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
            next.y = MathF.Max(Nav.GroundHeight(next.x, next.z), 0f) + ceiling;
            Plane.transform.rotation = Quaternion.LookRotation(d.normalized, Vector3.up);
            for (float t = 0f; t < 1.2f; t += 0.02f)
            {
                HoldFire();
                Plane.SetPosition(next);
                Step();
                // The window may have shifted under the aircraft: hold where it now is.
                next = Plane.transform.position;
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
            placed = Nav.InstantiatedElements.Find(g => g && g.name == id);
        }
        var target = placed?.GetComponentInChildren<DestroyableTarget>() ?? throw new InvalidOperationException(id + " is not placed");
        foreach (var part in target.DestroyableElements)
            while (!part.Destroyed) part.Hit(50);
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
