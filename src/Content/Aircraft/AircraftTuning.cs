using Brazenwings.Game;

namespace Brazenwings.Content.Aircraft;

/// <summary>
/// The tuning of one aircraft type. The first group are the chosen figures (public figures of the real
/// aircraft, rounded); the second group follows from them through the flight model's own laws, so that
/// each type reaches its figures in flight:
///  - top speed: at the altitude of best thrust (<see cref="AltTangM"/>, thrust factor 1) full thrust equals
///    the drag 60000 / v + 0.2 Cd v², with Cd the clean-flap drag coefficient of the type's flap table and v
///    the aircraft table's MaxSpeed; that fixes <see cref="MaxPowerN"/> (newtons of thrust).
///  - cruise: the throttle whose thrust equals the drag at the cruise speed and altitude.
///  - fuel: the internal fuel of the aircraft table (pounds) lasts out and back over the table's combat
///    range at cruise speed and cruise throttle; that fixes the burn at full throttle (pounds a second).
///  - turn: full stick at cruise speed (sensitivity 0.5) pitches at <see cref="TurnRateDegS"/>, unless that
///    would load the airframe beyond <see cref="MaxLoadG"/>: then the load factor limits it.
/// The lift law holds level flight at any speed above 1.4 times the stall speed and costs almost nothing in
/// a climb, so the climb follows from thrust and mass alone: one to two times the real figures for the
/// fighters, three to five times for the A6, A10, HAR, TORNADO and AC130. Each row's source names the real
/// figures.
/// </summary>
public sealed record AircraftTuning
{
    public required string Id { get; init; }
    /// <summary>Top speed, knots: the aircraft table's MaxSpeed.</summary>
    public required float TopSpeedKn { get; init; }
    /// <summary>Combat range, nautical miles, and internal and external fuel, pounds: the aircraft table.</summary>
    public required float CombatRangeNmi { get; init; }
    public required float InternalFuelLb { get; init; }
    public required float ExternalFuelLb { get; init; }
    public required float CruiseSpeedMs { get; init; }
    public required float CruiseAltitudeM { get; init; }
    public required float AltTangM { get; init; }
    public required float StableFlightMs { get; init; }
    public required float MassKg { get; init; }
    /// <summary>
    /// Full-stick pitch rate at cruise, degrees a second (the instantaneous turn rate), where the load
    /// factor allows it; <see cref="TurnRateAt"/> gives the rate with the limit.
    /// </summary>
    public required float TurnRateDegS { get; init; }
    /// <summary>Roll-rate factor of the airframe.</summary>
    public required float RollFactor { get; init; }
    /// <summary>
    /// Structural load factor, g (the source names it): the stick never pulls beyond it. Above the corner
    /// speed (where the turn rate reaches it) full stick is limited by it, not by <see cref="TurnRateDegS"/>.
    /// </summary>
    public required float MaxLoadG { get; init; }
    /// <summary>Push limit, g: −3 for the fighters and attack types.</summary>
    public float MinLoadG { get; init; } = -3f;
    public int Health { get; init; } = 500;
    public float StealthFactor { get; init; } = 1f;
    /// <summary>AC130 only: its thrust, newtons (the drag law follows from it and the top speed).</summary>
    public float PropThrustN { get; init; }
    /// <summary>Where the figures come from (public sources, rounded).</summary>
    public required string Source { get; init; }
    /// <summary>
    /// Real take-off ground run, m, at a typical mission weight with full power (afterburner where fitted):
    /// the runway start's roll from brake release to lift-off stays within 0.6 to 1.5 times it.
    /// </summary>
    public float TakeOffRunM { get; init; }
    /// <summary>
    /// Share of the weight on the nose wheel while rolling: it decides when the pull raises the nose, and so
    /// the take-off run, without touching the flight in the air.
    /// </summary>
    public float NoseWheelShare { get; init; } = 0.03f;
    /// <summary>Where <see cref="TakeOffRunM"/> comes from.</summary>
    public string TakeOffSource { get; init; } = "";

    public const float MsPerKnot = 0.514444f;
    public const float SecondsPerHour = 3600f;

    public float TopSpeedMs => TopSpeedKn * MsPerKnot;

    /// <summary>Clean-flap drag coefficient and stall speed of the type's flap table.</summary>
    public (float drag, float stall) CleanFlaps => AircraftFlapTables.Clean(Id, MaxPowerN, Ac130MaxSpeedMs);

    public float StallSpeedMs => CleanFlaps.stall;

    /// <summary>Thrust at the altitude of best thrust that holds the top speed there.</summary>
    public float MaxPowerN => Id == "AC130" ? PropThrustN : Drag(TopSpeedMs, AircraftFlapTables.Clean(Id, 0, 0).drag);

    /// <summary>
    /// AC130: the speed scale of its drag law. Cd = MaxPower x 3.1 / s², so full thrust balances the drag at
    /// the top speed when s² = 0.62 MaxPower v² / (MaxPower − 60000 / v).
    /// </summary>
    public float Ac130MaxSpeedMs => Id != "AC130" ? 0f
        : MathF.Sqrt(0.62f * PropThrustN * TopSpeedMs * TopSpeedMs / (PropThrustN - 60000f / TopSpeedMs));

    public float CruiseThrottle => Drag(CruiseSpeedMs, CleanFlaps.drag) / (MaxPowerN * ThrustFactor(CruiseAltitudeM, AltTangM));

    /// <summary>Hours out and back over the combat range at cruise speed.</summary>
    public float RangeHours => 2f * CombatRangeNmi / (CruiseSpeedMs / MsPerKnot);

    public float FuelBurnLbPerS => InternalFuelLb / (CruiseThrottle * RangeHours * SecondsPerHour);

    /// <summary>Pitch-rate factor that gives the turn rate at cruise (gain of the keyboard mode at sensitivity 0.5).</summary>
    public float PitchFactor
    {
        get
        {
            var vs = StallSpeedMs;
            var target = Mathf.Clamp(0.1f * Mathf.Pow((CruiseSpeedMs - vs) / (StableFlightMs - vs), 4f), 0.01f, 0.1f);
            var gain = target * 7f * (0.6f + 0.4f * 0.5f) + 0.3f;
            return TurnRateDegS / (100f * gain);
        }
    }

    /// <summary>
    /// Full-stick pitch rate in level flight at a speed below the one where the stick's gain grows: the
    /// turn rate, or the rate that loads the airframe to its limit (path following the nose, one g carried
    /// by the wings), whichever is less.
    /// </summary>
    public float TurnRateAt(float speedMs) =>
        MathF.Min(TurnRateDegS, (MaxLoadG - 1f) * 9.81f / speedMs * 180f / MathF.PI);

    public static float Drag(float speedMs, float cd) => 60000f / speedMs + speedMs * speedMs * cd * 0.2f;

    public static float ThrustFactor(float altitude, float altTang) =>
        altitude < altTang ? 0.8f + 0.2f * altitude / altTang : 1f - (altitude - altTang) / 6000f;
}

/// <summary>The clean-flap row of each type's flap table, read from the type classes themselves.</summary>
internal static class AircraftFlapTables
{
    public static (float drag, float stall) Clean(string id, float maxPower, float ac130MaxSpeed)
    {
        if (id == "AC130")
        {
            var (k, stall) = Aircraft_AC130.FlapTable[0];
            return (ac130MaxSpeed > 0 ? maxPower / (ac130MaxSpeed * ac130MaxSpeed) * k : 0f, stall);
        }
        return id switch
        {
            "F18" => Aircraft_F18.FlapTable[0],
            "A6" => Aircraft_A6.FlapTable[0],
            "F14" => Aircraft_F14.FlapTable[0],
            "F4E" => Aircraft_F4E.FlapTable[0],
            "HAR" => Aircraft_HAR.FlapTable[0],
            "F35" => Aircraft_F35.FlapTable[0],
            "M29" => Aircraft_M29.FlapTable[0],
            "F16" => Aircraft_F16.FlapTable[0],
            "SU47" => Aircraft_SU47.FlapTable[0],
            "F22" => Aircraft_F22.FlapTable[0],
            "EF" => Aircraft_EF.FlapTable[0],
            "A10" => Aircraft_A10.FlapTable[0],
            "RAFALE" => Aircraft_RAFALE.FlapTable[0],
            "TORNADO" => Aircraft_TORNADO.FlapTable[0],
            "F104" => Aircraft_F104.FlapTable[0],
            _ => throw new ArgumentException("Unknown aircraft type " + id, nameof(id)),
        };
    }
}

/// <summary>
/// The tuning table: one row per type, in the aircraft table's order. Top speed, combat range and fuel are
/// the aircraft table's; cruise, altitudes, mass and turn rate are rounded public figures of the real
/// aircraft, named with their source in each row.
/// </summary>
public static class AircraftTunings
{
    public static readonly AircraftTuning[] All =
    [
        new()
        {
            Id = "F18", TopSpeedKn = 1035, CombatRangeNmi = 390, InternalFuelLb = 14400, ExternalFuelLb = 0,
            CruiseSpeedMs = 250, CruiseAltitudeM = 9000, AltTangM = 11000, StableFlightMs = 500, MassKg = 21300,
            TurnRateDegS = 25, RollFactor = 1.5f, MaxLoadG = 7.5f,
            TakeOffRunM = 430, TakeOffSource = "F/A-18C at about 15 t, maximum afterburner: some 1,400 ft of ground roll (NATOPS-style performance summaries, rounded)",
            Source = "F/A-18E/F: Mach 1.8, 2 x 98 kN, ceiling 15,000 m, typical mass 21 t, climb 228 m/s (US Navy fact file; Boeing); limit +7.5 g (F/A-18E/F flight manual limit)",
        },
        new()
        {
            Id = "A6", TopSpeedKn = 563, CombatRangeNmi = 890, InternalFuelLb = 15939, ExternalFuelLb = 10000,
            CruiseSpeedMs = 212, CruiseAltitudeM = 6000, AltTangM = 7000, StableFlightMs = 290, MassKg = 20000,
            TurnRateDegS = 12, RollFactor = 0.8f, MaxLoadG = 6.5f,
            NoseWheelShare = 0.06f, TakeOffRunM = 800, TakeOffSource = "A-6E at about 20 t: ground roll some 2,600 ft (published performance summaries, rounded)",
            Source = "A-6E: 563 kn, cruise 412 kn, 2 x 41 kN, ceiling 12,900 m, climb 39 m/s (US Navy; Grumman); limit +6.5 g (A-6E flight manual limit)",
        },
        new()
        {
            Id = "F14", TopSpeedKn = 1350, CombatRangeNmi = 500, InternalFuelLb = 16200, ExternalFuelLb = 3800,
            CruiseSpeedMs = 250, CruiseAltitudeM = 9000, AltTangM = 11000, StableFlightMs = 500, MassKg = 27700,
            TurnRateDegS = 22, RollFactor = 1.2f, MaxLoadG = 6.5f,
            NoseWheelShare = 0.06f, TakeOffRunM = 400, TakeOffSource = "F-14A at about 25 t, maximum afterburner: some 1,300 ft (published performance summaries, rounded)",
            Source = "F-14D: Mach 2.34, 2 x 125 kN, ceiling 16,000 m, mass 28 t, climb 229 m/s (US Navy fact file; Grumman); limit +6.5 g (F-14 design limit, US Navy)",
        },
        new()
        {
            Id = "F4E", TopSpeedKn = 1280, CombatRangeNmi = 367, InternalFuelLb = 13800, ExternalFuelLb = 8600,
            CruiseSpeedMs = 257, CruiseAltitudeM = 9000, AltTangM = 12000, StableFlightMs = 500, MassKg = 18800,
            TurnRateDegS = 18, RollFactor = 1.2f, MaxLoadG = 8.5f,
            NoseWheelShare = 0.08f, TakeOffRunM = 800, TakeOffSource = "F-4E at about 19 t, maximum afterburner: ground roll some 2,500-2,800 ft (published performance summaries, rounded)",
            Source = "F-4E: Mach 2.2, cruise 500 kn, 2 x 80 kN, ceiling 18,300 m, climb 210 m/s (National Museum of the USAF fact sheet); limit +8.5 g (F-4E flight manual limit, clean)",
        },
        new()
        {
            Id = "HAR", TopSpeedKn = 585, CombatRangeNmi = 300, InternalFuelLb = 7800, ExternalFuelLb = 8000,
            CruiseSpeedMs = 225, CruiseAltitudeM = 6000, AltTangM = 9000, StableFlightMs = 300, MassKg = 10400,
            TurnRateDegS = 20, RollFactor = 1.3f, MaxLoadG = 8f,
            TakeOffRunM = 400, TakeOffSource = "AV-8B short take-off with nozzles vectored at rotation: some 1,000-1,400 ft at mission weight (published performance summaries, rounded)",
            Source = "AV-8B: 585 kn, 105 kN, ceiling 15,000 m, climb 75 m/s (US Marine Corps / US Navy fact file); limit +8 g (AV-8B limit, US Marine Corps)",
        },
        new()
        {
            Id = "F35", TopSpeedKn = 1050, CombatRangeNmi = 625, InternalFuelLb = 18500, ExternalFuelLb = 0,
            CruiseSpeedMs = 250, CruiseAltitudeM = 9000, AltTangM = 10000, StableFlightMs = 500, MassKg = 22500,
            TurnRateDegS = 24, RollFactor = 1.4f, MaxLoadG = 7f, StealthFactor = 0.4f,
            NoseWheelShare = 0.06f, TakeOffRunM = 500, TakeOffSource = "F-35B short take-off from a runway at mission weight: some 1,500-1,800 ft (published performance summaries, rounded)",
            Source = "F-35B: Mach 1.6, 191 kN, ceiling 15,000 m, internal fuel 13,500 lb (Lockheed Martin F-35 fast facts; US Marine Corps); limit +7 g (F-35B limit, Lockheed Martin)",
        },
        new()
        {
            Id = "M29", TopSpeedKn = 1300, CombatRangeNmi = 460, InternalFuelLb = 7716, ExternalFuelLb = 6200,
            CruiseSpeedMs = 250, CruiseAltitudeM = 9000, AltTangM = 12000, StableFlightMs = 500, MassKg = 18500,
            TurnRateDegS = 28, RollFactor = 1.5f, MaxLoadG = 8f,
            TakeOffRunM = 300, TakeOffSource = "MiG-29, afterburner, normal take-off weight: take-off run 250-350 m (published performance summaries)",
            Source = "MiG-29K: Mach 2, 2 x 88 kN, ceiling 17,500 m, normal take-off 18.5 t, climb 330 m/s (RSK MiG); limit +8 g (MiG-29K limit, RSK MiG)",
        },
        new()
        {
            Id = "F16", TopSpeedKn = 1150, CombatRangeNmi = 292, InternalFuelLb = 7160, ExternalFuelLb = 2000,
            CruiseSpeedMs = 250, CruiseAltitudeM = 9000, AltTangM = 10000, StableFlightMs = 500, MassKg = 12000,
            TurnRateDegS = 26, RollFactor = 1.7f, MaxLoadG = 9f,
            NoseWheelShare = 0.08f, TakeOffRunM = 450, TakeOffSource = "F-16C at about 12 t, maximum afterburner: ground roll some 1,400-1,600 ft (published performance summaries, rounded)",
            Source = "F-16C: Mach 2, 129 kN, ceiling 15,240 m, typical 12 t, climb 254 m/s (USAF fact sheet); limit +9 g (F-16C limit, USAF)",
        },
        new()
        {
            Id = "SU47", TopSpeedKn = 1400, CombatRangeNmi = 405, InternalFuelLb = 8818, ExternalFuelLb = 0,
            CruiseSpeedMs = 250, CruiseAltitudeM = 9000, AltTangM = 13000, StableFlightMs = 500, MassKg = 25000,
            TurnRateDegS = 28, RollFactor = 1.4f, MaxLoadG = 9f,
            TakeOffRunM = 400, TakeOffSource = "Su-47, afterburner, normal take-off weight: take-off run some 350-450 m (published figures, rounded)",
            Source = "Su-47: Mach 1.65, 2 x 152 kN, ceiling 18,000 m, normal take-off 25 t (Sukhoi published figures); limit +9 g (Sukhoi published limit)",
        },
        new()
        {
            Id = "F22", TopSpeedKn = 1300, CombatRangeNmi = 460, InternalFuelLb = 18000, ExternalFuelLb = 8000,
            CruiseSpeedMs = 300, CruiseAltitudeM = 10000, AltTangM = 14000, StableFlightMs = 500, MassKg = 29300,
            TurnRateDegS = 28, RollFactor = 1.6f, MaxLoadG = 9f, StealthFactor = 0.3f,
            TakeOffRunM = 450, TakeOffSource = "F-22A, afterburner, air-to-air load: take-off roll some 1,500 ft (published performance summaries, rounded)",
            Source = "F-22A: Mach 2 class, supercruise Mach 1.5, 2 x 156 kN, ceiling 19,800 m, 29.3 t (USAF fact sheet); limit +9 g (F-22A limit, USAF)",
        },
        new()
        {
            Id = "EF", TopSpeedKn = 1300, CombatRangeNmi = 450, InternalFuelLb = 11020, ExternalFuelLb = 5300,
            CruiseSpeedMs = 260, CruiseAltitudeM = 9000, AltTangM = 11000, StableFlightMs = 500, MassKg = 16000,
            TurnRateDegS = 30, RollFactor = 1.6f, MaxLoadG = 9f,
            NoseWheelShare = 0.06f, TakeOffRunM = 300, TakeOffSource = "Eurofighter Typhoon, air-to-air load: take-off run about 300 m (manufacturer's brochure figure, rounded)",
            Source = "Typhoon: Mach 2, 2 x 90 kN, ceiling 16,800 m, climb 315 m/s (Eurofighter GmbH; Royal Air Force); limit +9 g (Typhoon carefree handling limit, Eurofighter GmbH)",
        },
        new()
        {
            Id = "A10", TopSpeedKn = 450, CombatRangeNmi = 695, InternalFuelLb = 11000, ExternalFuelLb = 10000,
            CruiseSpeedMs = 155, CruiseAltitudeM = 3000, AltTangM = 7500, StableFlightMs = 230, MassKg = 14900,
            TurnRateDegS = 14, RollFactor = 1.0f, MaxLoadG = 7.33f, Health = 800,
            TakeOffRunM = 500, TakeOffSource = "A-10A at combat weight: ground roll some 1,500-1,700 ft (published performance summaries, rounded)",
            Source = "A-10C: 450 kn, cruise 300 kn, 2 x 40 kN, ceiling 13,700 m, climb 30 m/s (USAF fact sheet); limit +7.33 g (A-10 design limit, USAF)",
        },
        new()
        {
            Id = "RAFALE", TopSpeedKn = 1032, CombatRangeNmi = 1000, InternalFuelLb = 10360, ExternalFuelLb = 10000,
            CruiseSpeedMs = 250, CruiseAltitudeM = 9000, AltTangM = 11000, StableFlightMs = 500, MassKg = 15000,
            TurnRateDegS = 30, RollFactor = 1.6f, MaxLoadG = 9f,
            NoseWheelShare = 0.08f, TakeOffRunM = 450, TakeOffSource = "Rafale, air-to-air load: take-off run some 400-500 m (manufacturer's brochure figures, rounded)",
            Source = "Rafale M: Mach 1.8, 2 x 75 kN, ceiling 15,800 m, climb 305 m/s (Dassault Aviation); limit +9 g (Rafale limit, Dassault Aviation)",
        },
        new()
        {
            Id = "TORNADO", TopSpeedKn = 1290, CombatRangeNmi = 750, InternalFuelLb = 11211, ExternalFuelLb = 8600,
            CruiseSpeedMs = 260, CruiseAltitudeM = 6000, AltTangM = 10000, StableFlightMs = 500, MassKg = 20200,
            TurnRateDegS = 15, RollFactor = 1.2f, MaxLoadG = 7.5f,
            NoseWheelShare = 0.11f, TakeOffRunM = 450, TakeOffSource = "Tornado at a light air-to-air load, full reheat: take-off run some 1,500 ft (published performance summaries, rounded; some 900 m at maximum weight)",
            Source = "Tornado GR4: Mach 2.2, 2 x 77 kN, ceiling 15,200 m, climb 77 m/s (Royal Air Force; Panavia); limit +7.5 g (Tornado limit, Panavia)",
        },
        new()
        {
            Id = "F104", TopSpeedKn = 1147, CombatRangeNmi = 365, InternalFuelLb = 5800, ExternalFuelLb = 5000,
            CruiseSpeedMs = 262, CruiseAltitudeM = 10000, AltTangM = 11000, StableFlightMs = 500, MassKg = 9400,
            TurnRateDegS = 12, RollFactor = 1.3f, MaxLoadG = 7.33f,
            NoseWheelShare = 0.11f, TakeOffRunM = 650, TakeOffSource = "F-104G clean, afterburner: ground roll some 2,100 ft (published performance summaries, rounded; some 2,800 ft with tanks)",
            Source = "F-104G: Mach 2, cruise 510 kn, 70 kN, ceiling 15,200 m, climb 244 m/s (National Museum of the USAF fact sheet; Lockheed); limit +7.33 g (F-104G flight manual limit)",
        },
        new()
        {
            Id = "AC130", TopSpeedKn = 259, CombatRangeNmi = 1200, InternalFuelLb = 6960, ExternalFuelLb = 2720,
            CruiseSpeedMs = 113, CruiseAltitudeM = 3000, AltTangM = 3000, StableFlightMs = 130, MassKg = 69700,
            TurnRateDegS = 4, RollFactor = 0.15f, MaxLoadG = 3f, MinLoadG = -1f, Health = 1000,
            PropThrustN = 85000,
            NoseWheelShare = 0.06f, TakeOffRunM = 1000, TakeOffSource = "C-130H at about 70 t: take-off ground roll some 3,300 ft (published performance summaries, rounded)",
            Source = "AC-130U: 300 mph (260 kn), 4 x 3.4 MW turboprops (about 85 kN at 130 m/s), ceiling 7,600 m, 70 t (USAF fact sheet); limit +3 g, −1 g (C-130 airframe design limit, Lockheed)",
        },
    ];

    public static AircraftTuning For(string id) =>
        All.FirstOrDefault(t => t.Id == id) ?? throw new ArgumentException("Unknown aircraft type " + id, nameof(id));
}
