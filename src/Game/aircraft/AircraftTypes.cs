namespace Brazenwings.Game;

/// <summary>
/// The flap bands every type shares: below 5°, 5 to 12.5°, 12.5 to 20°, 20 to 32.5°, 32.5° and above
/// (each lower bound belongs to its band), and the flap lift of each band.
/// </summary>
public static class FlapBands
{
    static readonly float[] Lift = [0f, 0f, 0.1f, 0.15f, 0.2f];

    public static int Band(float flapDegrees) =>
        flapDegrees < 5f ? 0 : flapDegrees < 12.5f ? 1 : flapDegrees < 20f ? 2 : flapDegrees < 32.5f ? 3 : 4;

    public static float FlapLift(int band) => Lift[band];

    /// <summary>Writes drag coefficient, stall speed and (unless told not to) flap lift from a type's table.</summary>
    internal static void Apply(AircraftBase aircraft, float flapDegrees, IReadOnlyList<(float drag, float stall)> table, bool writesLift = true)
    {
        var band = Band(flapDegrees);
        aircraft.CoefficienteAerodinamica = table[band].drag;
        aircraft.StallSpeed = table[band].stall;
        if (writesLift) aircraft.CoefficientePortanzaFlap = Lift[band];
    }
}

/// <summary>The F18.</summary>
public class Aircraft_F18 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(3.4f, 80f), (3.4f, 78f), (5f, 76f), (7f, 74f), (9f, 72f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The A6.</summary>
public class Aircraft_A6 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(6f, 60f), (6f, 58f), (7f, 56f), (8f, 54f), (10f, 52f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The F14. Swing wings; the wing sweep handling extends the step and the wing operations.</summary>
public class Aircraft_F14 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(3.4f, 70f), (3.4f, 68f), (5f, 66f), (7f, 64f), (9f, 60f)];
    public Material? Shadow_F14a, Shadow_F14b;
    SwingWing? wing;
    SwingWing Wing => wing ??= new SwingWing(this) { ShadowSpread = Shadow_F14a, ShadowSwept = Shadow_F14b };
    public bool moving => Wing.moving;

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }

    public override void AnimWingsDown() => Wing.Down();
    public override void AnimWingsUp() => Wing.Up();

    public override void UpdateAircraft()
    {
        base.UpdateAircraft();
        Wing.Step(Time.deltaTime);
    }
}

/// <summary>The F4E.</summary>
public class Aircraft_F4E : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(2.3f, 80f), (3f, 78f), (5f, 76f), (7f, 74f), (9f, 72f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The M29.</summary>
public class Aircraft_M29 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(2.3f, 80f), (3f, 78f), (5f, 76f), (7f, 74f), (9f, 72f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The F16.</summary>
public class Aircraft_F16 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(2.7f, 79f), (3f, 76f), (5f, 74f), (7f, 72f), (9f, 70f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The SU47.</summary>
public class Aircraft_SU47 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(2.4f, 80f), (3f, 78f), (5f, 76f), (7f, 74f), (9f, 72f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The F22.</summary>
public class Aircraft_F22 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(3.4f, 70f), (3.4f, 68f), (5f, 66f), (7f, 64f), (9f, 60f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The EF.</summary>
public class Aircraft_EF : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(3.2f, 80f), (3.4f, 78f), (5f, 76f), (6f, 74f), (9f, 72f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The A10.</summary>
public class Aircraft_A10 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(6f, 60f), (6f, 58f), (7f, 56f), (8f, 54f), (10f, 52f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The RAFALE.</summary>
public class Aircraft_RAFALE : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(3.2f, 80f), (3.4f, 75f), (5f, 70f), (6f, 65f), (9f, 60f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }
}

/// <summary>The TORNADO. Swing wings; the wing sweep handling extends the step and the wing operations.</summary>
public class Aircraft_TORNADO : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(3.4f, 70f), (3.4f, 68f), (5f, 66f), (7f, 64f), (9f, 60f)];
    public Material? Shadow_Tornado1, Shadow_Tornado2;
    public readonly PylonSlide Pylons = new();
    SwingWing? wing;
    SwingWing Wing => wing ??= new SwingWing(this) { ShadowSpread = Shadow_Tornado1, ShadowSwept = Shadow_Tornado2, Pylons = Pylons };
    public bool moving => Wing.moving;

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable);
    }

    public override void AnimWingsDown() => Wing.Down();
    public override void AnimWingsUp() => Wing.Up();

    public override void UpdateAircraft()
    {
        base.UpdateAircraft();
        Wing.Step(Time.deltaTime);
    }
}

/// <summary>The F104. Keeps the template's flap lift at every flap angle.</summary>
public class Aircraft_F104 : Aircraft
{
    public static readonly IReadOnlyList<(float drag, float stall)> FlapTable = [(2f, 88f), (2.5f, 86f), (3f, 84f), (3.5f, 82f), (5f, 82f)];

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        FlapBands.Apply(this, Value, FlapTable, writesLift: false);
    }
}

/// <summary>
/// The AC130: four propellers (the propeller handling extends the step and the pause). Its drag follows
/// from its power and its own <see cref="MaxSpeed"/>, so a change of power keeps the top speed.
/// </summary>
public class Aircraft_AC130 : Aircraft
{
    public static readonly IReadOnlyList<(float k, float stall)> FlapTable = [(3.1f, 54f), (3.4f, 52f), (3.6f, 51f), (3.8f, 50f), (4f, 50f)];

    /// <summary>Speed scale of the drag law, m/s; must be positive.</summary>
    public float MaxSpeed = 150f;

    public GameObject? goPropeller1, goPropeller2, goPropeller3, goPropeller4;

    /// <summary>
    /// The propellers' pull on the runway against their 85 kN at 130 m/s: a propeller pulls hardest standing,
    /// and the ground handler's drag and damping are several times the airborne drag, so with the cruise
    /// thrust the AC130 would roll below its lift-off speed to the end of any runway.
    /// </summary>
    public float StaticThrust = 4f;

    protected override float StaticThrustFactor => StaticThrust;

    /// <summary>The propellers turn with the throttle: 30°/s at idle, still at 0.2, 120°/s the other way at full power.</summary>
    public override void UpdateAircraft()
    {
        base.UpdateAircraft();
        TurnPropellers(Time.deltaTime);
    }

    public void TurnPropellers(float dt)
    {
        var degrees = (30f - 150f * Potenza) * dt;
        foreach (var p in new[] { goPropeller1, goPropeller2, goPropeller3, goPropeller4 })
            if (p != null) p.transform.Rotate(0f, 0f, degrees, Space.Self);
    }

    public override void SetFlaps(float Value)
    {
        base.SetFlaps(Value);
        var band = FlapBands.Band(Value);
        // A zero or negative MaxSpeed would give infinite drag; such a template keeps its drag coefficient.
        if (MaxSpeed > 0f) CoefficienteAerodinamica = MaxPower / (MaxSpeed * MaxSpeed) * FlapTable[band].k;
        StallSpeed = FlapTable[band].stall;
    }
}
