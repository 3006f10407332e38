/*
 * Holds the shape data of the aircraft as a fixed table of immutable records and hands out a
 * record by its id. A record begins with default proportions and a table entry overrides what
 * differs, so an entry's shape is its own values plus the defaults it leaves alone. The table and
 * its index are built once, when the static class is initialised, and the order of its fields
 * matters because the later ones read the earlier ones. Lookups return the shared record itself:
 * TryGet reports an unknown id as false, while Get throws. The shadow code, for example, calls Get
 * and scales the silhouette by the length or span, whichever is larger.
 */
namespace Brazenwings.Content.Models;

/// <summary>
/// Single is the zero value and the default of AircraftSpec.Tail. The Twin entries also give FinX,
/// which places the two fins to either side of the centre line.
/// </summary>
public enum TailKind { Single, Twin, TTail }
/// <summary>
/// Jet is the zero value, but AircraftSpec.Engines starts at TwinJet, so a single-engined type has
/// to name its kind, as F35, F16 and F104 do.
/// </summary>
public enum EngineKind { Jet, TwinJet, RearPods, FourTurboprops, LiftNozzles }
/// <summary>
/// Side is both the zero value and the record's default. In the table Nacelle goes with the
/// RearPods and FourTurboprops engines, whose air does not come in through the fuselage.
/// </summary>
public enum IntakeKind { Side, Chin, Ventral, UnderWing, ShoulderBig, Nacelle }
/// <summary>
/// Tricycle is the default; HAR is the one entry that asks for Bicycle.
/// </summary>
public enum GearKind { Tricycle, Bicycle }
/// <summary>
/// None must stay the first value: AircraftSpec.Vertical has no initialiser and so relies on zero
/// meaning no vertical lift.
/// </summary>
public enum VerticalKind { None, LiftFan, FourNozzles }

/// <summary>
/// One aircraft type's shape: the public overall figures (length, span, height; swept span for the
/// swing-wing types) and the proportions the kit builds from. Lengths in metres, angles in degrees.
/// z runs from the tail (-LengthM/2) to the nose (+LengthM/2); y = 0 is the fuselage axis.
/// </summary>
public sealed record AircraftSpec
{
    /// <summary>
    /// Key of the lookup table and part of the silhouette cache key and the shadow material's name.
    /// It is matched by case, so "f18" does not find "F18", and it must be unique because a
    /// duplicate makes building the index throw.
    /// </summary>
    public required string Id { get; init; }
    /// <summary>
    /// Fixes the z range that the other z values are read against: 18.31 m for F18 puts the tail at
    /// -9.155 and the nose at +9.155.
    /// </summary>
    public required float LengthM { get; init; }
    /// <summary>
    /// Wings spread, for the swing-wing types too. ShadowExtentM reads this and not SweptSpanM, so
    /// the spread and swept silhouettes of a type share one scale and can be swapped under the same
    /// projector size. For F14 that is max(19.1, 19.55) * 1.1 = 21.505 m.
    /// </summary>
    public required float SpanM { get; init; }
    /// <summary>
    /// Stated on its own and not derived from the fin, fuselage or gear figures, so changing
    /// FinHeightM or GearDropM leaves it as it is.
    /// </summary>
    public required float HeightM { get; init; }
    /// <summary>Span with the wings fully swept (swing-wing types only).</summary>
    public float? SweptSpanM { get; init; }
    /// <summary>Where the overall figures come from.</summary>
    public required string Source { get; init; }

    /// <summary>
    /// Measured from the axis to the side, so 1.05 means a body 2.1 m wide.
    /// </summary>
    public float FuselageHalfWidthM { get; init; } = 1f;
    /// <summary>
    /// Measured from the axis at y = 0. WingY is read against it: AC130 has 2.1 against a half
    /// height of 2.3, which sets the wing root just below the top of the body.
    /// </summary>
    public float FuselageHalfHeightM { get; init; } = 0.9f;
    /// <summary>Share of the length ahead of the cockpit (longer for needle noses).</summary>
    public float NoseShare { get; init; } = 0.18f;
    /// <summary>
    /// A plain number without a unit. The entries that raise it above the default (F14, F35, F22
    /// and AC130, at 3 or 3.2) are the four with the widest fuselages.
    /// </summary>
    public float Squareness { get; init; } = 2.4f;

    /// <summary>
    /// Counted from the middle of the length, positive towards the nose; left out, it is 0. The
    /// root's rear edge follows by taking off the chord: F18 runs from 0.6 to 0.6 - 4.6 = -4.0, and
    /// SU47 from -2.0 to -8.0, still ahead of its tail at -11.3.
    /// </summary>
    public float WingRootLeadingZ { get; init; }
    /// <summary>
    /// Extends rearwards from WingRootLeadingZ, so lengthening it alone moves the rear edge and not
    /// the front one.
    /// </summary>
    public float WingRootChordM { get; init; } = 4f;
    /// <summary>
    /// Smaller than the root chord in each entry, which gives the wing its taper.
    /// </summary>
    public float WingTipChordM { get; init; } = 1.5f;
    /// <summary>
    /// Positive sweeps back and negative forward, as SU47's -20 does. For swing wings this is the
    /// spread position; the swept silhouette turns them a further 40 degrees back from it.
    /// </summary>
    public float WingSweepDeg { get; init; } = 30f;
    /// <summary>
    /// Positive raises the tips and negative lowers them (F4E 6, HAR -12). Entries that leave it
    /// out get a flat wing.
    /// </summary>
    public float WingDihedralDeg { get; init; }
    /// <summary>Height of the wing root on the fuselage: negative low, 0 mid, positive shoulder/high.</summary>
    public float WingY { get; init; }
    /// <summary>
    /// When this is true, give PivotX, GloveChordM and SweptSpanM as well, because left out they
    /// are 0, 0 and null. F14 uses 2.7, 5.5 and 11.58.
    /// </summary>
    public bool SwingWings { get; init; }
    /// <summary>Lateral position of the swing-wing pivots.</summary>
    public float PivotX { get; init; }
    /// <summary>Fixed glove chord at the root of a swing wing.</summary>
    public float GloveChordM { get; init; }

    /// <summary>
    /// Twin needs FinX too: its default of 0 would put both fins on the centre line.
    /// </summary>
    public TailKind Tail { get; init; } = TailKind.Single;
    /// <summary>
    /// Height of one fin alone, not of the whole aircraft, which is HeightM.
    /// </summary>
    public float FinHeightM { get; init; } = 2.8f;
    public float FinRootChordM { get; init; } = 3.5f;
    public float FinTipChordM { get; init; } = 1.2f;
    /// <summary>
    /// Measured back from upright: 8 for A10's nearly square fins, 55 for F4E's.
    /// </summary>
    public float FinSweepDeg { get; init; } = 45f;
    /// <summary>Outward lean of twin fins.</summary>
    public float FinCantDeg { get; init; }
    /// <summary>Lateral position of twin fins.</summary>
    public float FinX { get; init; }
    /// <summary>Total span of the horizontal tail; 0 for tailless deltas.</summary>
    public float StabSpanM { get; init; } = 6f;
    /// <summary>
    /// Has a value even where there is no tail plane: EF and RAFALE keep this 2.5 while StabSpanM
    /// is 0. Test the span, not the chord, to learn whether a type has one.
    /// </summary>
    public float StabRootChordM { get; init; } = 2.5f;
    public float StabSweepDeg { get; init; } = 40f;
    /// <summary>
    /// Negative droops the tips, most strongly on F4E at -23; left out, the tail plane is level.
    /// </summary>
    public float StabDihedralDeg { get; init; }
    /// <summary>Total canard span; 0 when none.</summary>
    public float CanardSpanM { get; init; }

    /// <summary>
    /// An entry that says nothing gets two engines, with their spacing taken from NozzleX.
    /// </summary>
    public EngineKind Engines { get; init; } = EngineKind.TwinJet;
    /// <summary>
    /// Radius of a single nozzle. Twin nozzles stay apart only while NozzleX is larger than this:
    /// F18 leaves a gap of 2 * 0.55 - 2 * 0.48 = 0.14 m.
    /// </summary>
    public float NozzleRadiusM { get; init; } = 0.5f;
    /// <summary>Lateral spacing of twin nozzles (half distance).</summary>
    public float NozzleX { get; init; } = 0.6f;
    public IntakeKind Intakes { get; init; } = IntakeKind.Side;
    /// <summary>
    /// Separate from Engines, so a vertical-landing type sets what it needs in both: HAR pairs
    /// FourNozzles with LiftNozzles, while F35 pairs LiftFan with an ordinary Jet.
    /// </summary>
    public VerticalKind Vertical { get; init; }
    public GearKind Gear { get; init; } = GearKind.Tricycle;
    /// <summary>
    /// A positive distance downwards. It exceeds FuselageHalfHeightM in each entry, by the least on
    /// AC130 (2.45 against 2.3).
    /// </summary>
    public float GearDropM { get; init; } = 1.6f;
    /// <summary>
    /// On unless an entry turns it off, so a new type without a probe has to say so.
    /// </summary>
    public bool Probe { get; init; } = true;
    /// <summary>
    /// Also on by default and independent of Probe: F4E and F16 have a hook but no probe, EF and
    /// TORNADO a probe but no hook.
    /// </summary>
    public bool Hook { get; init; } = true;
    /// <summary>Two seats in tandem (longer canopy) or side by side (wider).</summary>
    public bool TwoSeats { get; init; }
    /// <summary>
    /// Does not imply TwoSeats: A6 and AC130 set only this one, so code asking whether there is a
    /// second seat has to look at both.
    /// </summary>
    public bool SideBySide { get; init; }

    /// <summary>
    /// The entries all give their own Upper and Lower, so these two defaults matter only to a
    /// record that omits them.
    /// </summary>
    public Color Upper { get; init; } = ModelKit.Rgb(0.55f, 0.58f, 0.62f);
    public Color Lower { get; init; } = ModelKit.Rgb(0.70f, 0.72f, 0.74f);
    /// <summary>
    /// Kept by the entries except F4E and TORNADO, which replace it to suit their own paint.
    /// </summary>
    public Color Accent { get; init; } = ModelKit.Rgb(0.20f, 0.21f, 0.23f);

    /// <summary>
    /// Computed from SpanM on each read, so a copy made with a different span stays consistent. For
    /// swing wings it is the spread half: 19.55 * 0.5 = 9.775 m for F14.
    /// </summary>
    public float SemiSpanM => SpanM * 0.5f;
}

/// <summary>
/// The sixteen types. Overall length, span and height are the manufacturers' published figures as
/// collected in the public reference articles for each type (Wikipedia "Specifications" sections, and
/// the US Navy / US Air Force fact files where they exist); the proportions below them (chords, sweep,
/// fin sizes) are read off the published three-view drawings and rounded.
/// </summary>
public static class AircraftSpecs
{
    /// <summary>
    /// The two shared greys must stay above All. Static fields are initialised in the order they
    /// are written, so moved below it they would still hold the default colour when the entries
    /// copy them.
    /// </summary>
    static readonly Color NavyGrey = ModelKit.Rgb(0.55f, 0.58f, 0.62f);
    static readonly Color LightGrey = ModelKit.Rgb(0.66f, 0.68f, 0.71f);

    /// <summary>
    /// The order here is the order Ids yields. A new entry must give the five required members, or
    /// it does not compile, and an Id not used by another entry.
    /// </summary>
    public static readonly IReadOnlyList<AircraftSpec> All =
    [
        new()
        {
            // What is not listed comes from the record's defaults: here a mid-set wing, two
            // engines, side intakes, tricycle gear, a single seat, and both probe and hook.
            Id = "F18", LengthM = 18.31f, SpanM = 13.62f, HeightM = 4.88f,
            Source = "F/A-18E/F: 18.31 x 13.62 x 4.88 m (US Navy fact file; Boeing)",
            FuselageHalfWidthM = 1.05f, FuselageHalfHeightM = 0.85f,
            WingRootLeadingZ = 0.6f, WingRootChordM = 4.6f, WingTipChordM = 1.6f, WingSweepDeg = 28f, WingDihedralDeg = -3f,
            Tail = TailKind.Twin, FinHeightM = 2.9f, FinRootChordM = 3.1f, FinTipChordM = 1.2f, FinSweepDeg = 40f, FinCantDeg = 20f, FinX = 1.15f,
            StabSpanM = 6.9f, StabRootChordM = 2.7f, StabSweepDeg = 40f, StabDihedralDeg = -2f,
            NozzleRadiusM = 0.48f, NozzleX = 0.55f, GearDropM = 1.75f,
            Upper = NavyGrey, Lower = LightGrey,
        },
        new()
        {
            Id = "A6", LengthM = 16.69f, SpanM = 16.15f, HeightM = 4.93f,
            Source = "A-6E Intruder: 16.69 x 16.15 x 4.93 m (Grumman; US Navy)",
            FuselageHalfWidthM = 1.15f, FuselageHalfHeightM = 1.05f, NoseShare = 0.12f, SideBySide = true,
            WingRootLeadingZ = 1.2f, WingRootChordM = 4.0f, WingTipChordM = 1.6f, WingSweepDeg = 25f, WingDihedralDeg = -1f,
            FinHeightM = 3.1f, FinRootChordM = 3.8f, FinTipChordM = 1.3f, FinSweepDeg = 45f,
            StabSpanM = 6.2f, StabRootChordM = 2.4f, StabSweepDeg = 35f,
            NozzleRadiusM = 0.42f, NozzleX = 0.75f, GearDropM = 1.8f,
            Upper = ModelKit.Rgb(0.62f, 0.63f, 0.64f), Lower = ModelKit.Rgb(0.88f, 0.88f, 0.86f),
        },
        new()
        {
            Id = "F14", LengthM = 19.1f, SpanM = 19.55f, SweptSpanM = 11.58f, HeightM = 4.88f,
            Source = "F-14 Tomcat: 19.1 m long, span 19.55 m spread / 11.58 m swept, 4.88 m high (Grumman; US Navy)",
            FuselageHalfWidthM = 1.65f, FuselageHalfHeightM = 0.8f, Squareness = 3f, TwoSeats = true,
            WingRootLeadingZ = 1.2f, WingRootChordM = 3.3f, WingTipChordM = 1.2f, WingSweepDeg = 28f,
            SwingWings = true, PivotX = 2.7f, GloveChordM = 5.5f,
            Tail = TailKind.Twin, FinHeightM = 3.0f, FinRootChordM = 3.0f, FinTipChordM = 1.2f, FinSweepDeg = 45f, FinCantDeg = 5f, FinX = 1.35f,
            StabSpanM = 9.9f, StabRootChordM = 3.0f, StabSweepDeg = 45f,
            NozzleRadiusM = 0.55f, NozzleX = 1.3f, GearDropM = 1.75f,
            Upper = LightGrey, Lower = ModelKit.Rgb(0.80f, 0.81f, 0.82f),
        },
        new()
        {
            Id = "F4E", LengthM = 19.2f, SpanM = 11.7f, HeightM = 5.0f,
            Source = "F-4E Phantom II: 19.2 x 11.7 x 5.0 m (McDonnell Douglas; USAF fact sheet)",
            FuselageHalfWidthM = 1.1f, FuselageHalfHeightM = 0.95f, TwoSeats = true,
            WingRootLeadingZ = 1.0f, WingRootChordM = 5.2f, WingTipChordM = 1.5f, WingSweepDeg = 45f, WingDihedralDeg = 6f, WingY = -0.35f,
            FinHeightM = 2.9f, FinRootChordM = 4.2f, FinTipChordM = 1.1f, FinSweepDeg = 55f,
            StabSpanM = 5.4f, StabRootChordM = 2.2f, StabSweepDeg = 40f, StabDihedralDeg = -23f,
            NozzleRadiusM = 0.48f, NozzleX = 0.6f, GearDropM = 1.9f, Probe = false,
            Upper = ModelKit.Rgb(0.46f, 0.48f, 0.36f), Lower = ModelKit.Rgb(0.75f, 0.75f, 0.70f), Accent = ModelKit.Rgb(0.42f, 0.33f, 0.24f),
        },
        new()
        {
            Id = "HAR", LengthM = 14.12f, SpanM = 9.25f, HeightM = 3.55f,
            Source = "AV-8B Harrier II: 14.12 x 9.25 x 3.55 m (McDonnell Douglas/BAe; US Marine Corps)",
            FuselageHalfWidthM = 0.9f, FuselageHalfHeightM = 0.95f,
            WingRootLeadingZ = 0.6f, WingRootChordM = 3.7f, WingTipChordM = 1.2f, WingSweepDeg = 36f, WingDihedralDeg = -12f, WingY = 0.7f,
            FinHeightM = 2.0f, FinRootChordM = 2.6f, FinTipChordM = 0.9f, FinSweepDeg = 45f,
            StabSpanM = 4.2f, StabRootChordM = 1.7f, StabSweepDeg = 40f, StabDihedralDeg = -14f,
            Engines = EngineKind.LiftNozzles, Intakes = IntakeKind.ShoulderBig, Vertical = VerticalKind.FourNozzles,
            Gear = GearKind.Bicycle, GearDropM = 1.3f, NozzleRadiusM = 0.4f,
            Upper = ModelKit.Rgb(0.38f, 0.40f, 0.44f), Lower = ModelKit.Rgb(0.50f, 0.52f, 0.55f),
        },
        new()
        {
            Id = "F35", LengthM = 15.6f, SpanM = 10.7f, HeightM = 4.36f,
            Source = "F-35B Lightning II: 15.6 x 10.7 x 4.36 m (Lockheed Martin; US Marine Corps)",
            FuselageHalfWidthM = 1.35f, FuselageHalfHeightM = 0.95f, Squareness = 3f,
            WingRootLeadingZ = 0.2f, WingRootChordM = 4.9f, WingTipChordM = 1.4f, WingSweepDeg = 35f,
            Tail = TailKind.Twin, FinHeightM = 2.2f, FinRootChordM = 2.6f, FinTipChordM = 1.0f, FinSweepDeg = 40f, FinCantDeg = 25f, FinX = 1.0f,
            StabSpanM = 6.6f, StabRootChordM = 2.4f, StabSweepDeg = 35f,
            Engines = EngineKind.Jet, NozzleRadiusM = 0.6f, Vertical = VerticalKind.LiftFan, GearDropM = 1.6f,
            Upper = ModelKit.Rgb(0.45f, 0.47f, 0.50f), Lower = ModelKit.Rgb(0.48f, 0.50f, 0.53f),
        },
        new()
        {
            Id = "M29", LengthM = 17.37f, SpanM = 11.99f, HeightM = 4.44f,
            Source = "MiG-29K: 17.37 x 11.99 x 4.44 m (RSK MiG)",
            FuselageHalfWidthM = 0.85f, FuselageHalfHeightM = 0.8f,
            WingRootLeadingZ = 0.2f, WingRootChordM = 4.8f, WingTipChordM = 1.4f, WingSweepDeg = 42f, WingDihedralDeg = -2f,
            Tail = TailKind.Twin, FinHeightM = 2.7f, FinRootChordM = 3.0f, FinTipChordM = 1.1f, FinSweepDeg = 45f, FinCantDeg = 6f, FinX = 1.6f,
            StabSpanM = 7.8f, StabRootChordM = 2.6f, StabSweepDeg = 45f,
            NozzleRadiusM = 0.5f, NozzleX = 1.0f, Intakes = IntakeKind.UnderWing, GearDropM = 1.7f,
            Upper = ModelKit.Rgb(0.55f, 0.60f, 0.66f), Lower = ModelKit.Rgb(0.72f, 0.76f, 0.80f),
        },
        new()
        {
            Id = "F16", LengthM = 15.06f, SpanM = 9.96f, HeightM = 4.88f,
            Source = "F-16C Fighting Falcon: 15.06 x 9.96 x 4.88 m (USAF fact sheet)",
            FuselageHalfWidthM = 0.8f, FuselageHalfHeightM = 0.85f,
            WingRootLeadingZ = 0.4f, WingRootChordM = 5.0f, WingTipChordM = 1.0f, WingSweepDeg = 40f,
            FinHeightM = 3.0f, FinRootChordM = 3.6f, FinTipChordM = 1.2f, FinSweepDeg = 47f,
            StabSpanM = 5.6f, StabRootChordM = 2.3f, StabSweepDeg = 40f, StabDihedralDeg = -10f,
            Engines = EngineKind.Jet, NozzleRadiusM = 0.55f, Intakes = IntakeKind.Ventral, GearDropM = 1.6f, Probe = false,
            Upper = ModelKit.Rgb(0.58f, 0.61f, 0.64f), Lower = ModelKit.Rgb(0.66f, 0.69f, 0.72f),
        },
        new()
        {
            Id = "SU47", LengthM = 22.6f, SpanM = 15.16f, HeightM = 6.3f,
            Source = "Su-47 Berkut: 22.6 x 15.16 x 6.3 m (Sukhoi)",
            FuselageHalfWidthM = 1.1f, FuselageHalfHeightM = 0.95f,
            WingRootLeadingZ = -2.0f, WingRootChordM = 6.0f, WingTipChordM = 1.7f, WingSweepDeg = -20f,
            Tail = TailKind.Twin, FinHeightM = 3.0f, FinRootChordM = 3.2f, FinTipChordM = 1.2f, FinSweepDeg = 45f, FinCantDeg = 5f, FinX = 1.5f,
            StabSpanM = 7.5f, StabRootChordM = 2.6f, StabSweepDeg = 40f, CanardSpanM = 7.0f,
            NozzleRadiusM = 0.6f, NozzleX = 0.8f, GearDropM = 2.2f,
            Upper = ModelKit.Rgb(0.26f, 0.29f, 0.34f), Lower = ModelKit.Rgb(0.40f, 0.43f, 0.48f),
        },
        new()
        {
            Id = "F22", LengthM = 18.92f, SpanM = 13.56f, HeightM = 5.08f,
            Source = "F-22A Raptor: 18.92 x 13.56 x 5.08 m (USAF fact sheet)",
            FuselageHalfWidthM = 1.6f, FuselageHalfHeightM = 0.85f, Squareness = 3.2f,
            WingRootLeadingZ = 0.4f, WingRootChordM = 6.8f, WingTipChordM = 1.2f, WingSweepDeg = 42f,
            Tail = TailKind.Twin, FinHeightM = 2.6f, FinRootChordM = 3.2f, FinTipChordM = 1.4f, FinSweepDeg = 23f, FinCantDeg = 28f, FinX = 1.6f,
            StabSpanM = 8.8f, StabRootChordM = 3.0f, StabSweepDeg = 42f,
            NozzleRadiusM = 0.5f, NozzleX = 0.7f, GearDropM = 1.9f, Probe = false, Hook = false,
            Upper = ModelKit.Rgb(0.50f, 0.53f, 0.56f), Lower = ModelKit.Rgb(0.54f, 0.56f, 0.59f),
        },
        new()
        {
            Id = "EF", LengthM = 15.96f, SpanM = 10.95f, HeightM = 5.28f,
            Source = "Eurofighter Typhoon: 15.96 x 10.95 x 5.28 m (Eurofighter GmbH)",
            FuselageHalfWidthM = 0.95f, FuselageHalfHeightM = 0.85f,
            WingRootLeadingZ = 1.5f, WingRootChordM = 6.8f, WingTipChordM = 1.1f, WingSweepDeg = 53f, WingY = -0.2f,
            FinHeightM = 3.2f, FinRootChordM = 3.6f, FinTipChordM = 1.1f, FinSweepDeg = 50f,
            StabSpanM = 0f, CanardSpanM = 4.2f, Intakes = IntakeKind.Chin,
            NozzleRadiusM = 0.48f, NozzleX = 0.55f, GearDropM = 1.9f, Hook = false,
            Upper = ModelKit.Rgb(0.55f, 0.58f, 0.62f), Lower = ModelKit.Rgb(0.62f, 0.65f, 0.68f),
        },
        new()
        {
            Id = "A10", LengthM = 16.26f, SpanM = 17.53f, HeightM = 4.47f,
            Source = "A-10C Thunderbolt II: 16.26 x 17.53 x 4.47 m (USAF fact sheet)",
            FuselageHalfWidthM = 0.85f, FuselageHalfHeightM = 1.0f, NoseShare = 0.12f,
            WingRootLeadingZ = 1.0f, WingRootChordM = 3.4f, WingTipChordM = 1.8f, WingSweepDeg = 6f, WingDihedralDeg = 5f, WingY = -0.5f,
            Tail = TailKind.Twin, FinHeightM = 2.4f, FinRootChordM = 2.0f, FinTipChordM = 1.5f, FinSweepDeg = 8f, FinX = 2.7f,
            StabSpanM = 5.6f, StabRootChordM = 1.8f, StabSweepDeg = 5f,
            Engines = EngineKind.RearPods, NozzleRadiusM = 0.62f, NozzleX = 1.3f, Intakes = IntakeKind.Nacelle,
            GearDropM = 1.5f, Probe = false, Hook = false,
            Upper = ModelKit.Rgb(0.44f, 0.48f, 0.46f), Lower = ModelKit.Rgb(0.52f, 0.55f, 0.54f),
        },
        new()
        {
            Id = "RAFALE", LengthM = 15.27f, SpanM = 10.80f, HeightM = 5.34f,
            Source = "Rafale: 15.27 x 10.80 x 5.34 m (Dassault Aviation)",
            FuselageHalfWidthM = 0.95f, FuselageHalfHeightM = 0.85f,
            WingRootLeadingZ = 0.8f, WingRootChordM = 6.2f, WingTipChordM = 1.1f, WingSweepDeg = 48f, WingY = -0.15f,
            FinHeightM = 3.1f, FinRootChordM = 3.5f, FinTipChordM = 1.1f, FinSweepDeg = 48f,
            StabSpanM = 0f, CanardSpanM = 4.0f,
            NozzleRadiusM = 0.45f, NozzleX = 0.55f, GearDropM = 2.0f,
            Upper = ModelKit.Rgb(0.50f, 0.53f, 0.56f), Lower = ModelKit.Rgb(0.58f, 0.60f, 0.63f),
        },
        new()
        {
            Id = "TORNADO", LengthM = 16.72f, SpanM = 13.91f, SweptSpanM = 8.60f, HeightM = 5.95f,
            Source = "Tornado IDS: 16.72 m long, span 13.91 m spread / 8.60 m swept, 5.95 m high (Panavia)",
            FuselageHalfWidthM = 1.1f, FuselageHalfHeightM = 0.95f, TwoSeats = true,
            WingRootLeadingZ = 0.8f, WingRootChordM = 2.9f, WingTipChordM = 1.2f, WingSweepDeg = 25f, WingY = 0.3f,
            SwingWings = true, PivotX = 1.9f, GloveChordM = 4.8f,
            FinHeightM = 3.4f, FinRootChordM = 4.4f, FinTipChordM = 1.3f, FinSweepDeg = 50f,
            StabSpanM = 6.8f, StabRootChordM = 2.8f, StabSweepDeg = 45f, StabDihedralDeg = -5f,
            NozzleRadiusM = 0.5f, NozzleX = 0.55f, GearDropM = 2.0f, Hook = false,
            Upper = ModelKit.Rgb(0.42f, 0.46f, 0.42f), Lower = ModelKit.Rgb(0.55f, 0.57f, 0.58f), Accent = ModelKit.Rgb(0.30f, 0.32f, 0.30f),
        },
        new()
        {
            Id = "F104", LengthM = 16.66f, SpanM = 6.36f, HeightM = 4.09f,
            Source = "F-104G Starfighter: 16.66 x 6.36 x 4.09 m (Lockheed)",
            FuselageHalfWidthM = 0.7f, FuselageHalfHeightM = 0.75f, NoseShare = 0.26f,
            WingRootLeadingZ = -0.2f, WingRootChordM = 2.9f, WingTipChordM = 1.4f, WingSweepDeg = 18f, WingDihedralDeg = -10f,
            Tail = TailKind.TTail, FinHeightM = 2.4f, FinRootChordM = 3.4f, FinTipChordM = 1.6f, FinSweepDeg = 40f,
            StabSpanM = 3.6f, StabRootChordM = 1.6f, StabSweepDeg = 15f,
            Engines = EngineKind.Jet, NozzleRadiusM = 0.45f, GearDropM = 1.6f, Probe = false, Hook = false,
            Upper = ModelKit.Rgb(0.74f, 0.75f, 0.77f), Lower = ModelKit.Rgb(0.78f, 0.79f, 0.80f),
        },
        new()
        {
            Id = "AC130", LengthM = 29.79f, SpanM = 40.41f, HeightM = 11.84f,
            Source = "AC-130 (C-130H airframe): 29.79 x 40.41 x 11.84 m (USAF fact sheet)",
            FuselageHalfWidthM = 2.2f, FuselageHalfHeightM = 2.3f, NoseShare = 0.1f, Squareness = 3.2f, SideBySide = true,
            WingRootLeadingZ = 3.5f, WingRootChordM = 4.9f, WingTipChordM = 2.6f, WingSweepDeg = 3f, WingDihedralDeg = 1.5f, WingY = 2.1f,
            FinHeightM = 6.6f, FinRootChordM = 6.5f, FinTipChordM = 2.6f, FinSweepDeg = 32f,
            StabSpanM = 15.6f, StabRootChordM = 3.8f, StabSweepDeg = 8f,
            Engines = EngineKind.FourTurboprops, NozzleRadiusM = 0.6f, Intakes = IntakeKind.Nacelle,
            GearDropM = 2.45f, Probe = false, Hook = false,
            Upper = ModelKit.Rgb(0.30f, 0.32f, 0.33f), Lower = ModelKit.Rgb(0.33f, 0.35f, 0.36f),
        },
    ];

    /// <summary>
    /// Has to come after All, which would still be null if this ran first. A repeated Id makes
    /// ToDictionary throw during static initialisation, which then fails any use of the class and
    /// not just the lookup of that id.
    /// </summary>
    static readonly Dictionary<string, AircraftSpec> ById = All.ToDictionary(s => s.Id, StringComparer.Ordinal);

    /// <summary>
    /// Evaluated lazily over All, so the ids come in table order and not in that of the dictionary.
    /// </summary>
    public static IEnumerable<string> Ids => All.Select(s => s.Id);

    /// <summary>
    /// On false, spec is null although its type says otherwise (the ! only silences the compiler),
    /// so check the result before using it. A null id throws instead of returning false.
    /// </summary>
    public static bool TryGet(string id, out AircraftSpec spec) => ById.TryGetValue(id, out spec!);

    /// <summary>The spec of <paramref name="id"/>; throws for an unknown type, naming it.</summary>
    public static AircraftSpec Get(string id) =>
        ById.TryGetValue(id, out var s) ? s : throw new ArgumentException($"unknown aircraft type \"{id}\"", nameof(id));
}
