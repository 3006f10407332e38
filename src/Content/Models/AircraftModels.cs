/*
 * Generates a complete aircraft tree from one AircraftSpec. Build creates a Context, whose stages
 * gather the fixed shapes in one body mesh and hang the moving parts on the model as nodes with
 * their own pivots. The stages share state such as the wing's leading edge, the fin's top, the
 * strut tops and the pylon list, so their order matters. The finished body mesh is then cut into
 * wreck pieces, colliders and mount points are added, and the whole tree is lifted until its
 * origin lies on the ground.
 */
using P = Brazenwings.Content.Models.AircraftParts;

namespace Brazenwings.Content.Models;

/// <summary>
/// Builds the sixteen aircraft from <see cref="AircraftSpecs"/>: the airframe with its named moving parts,
/// a projected shadow and a cockpit interior. The trees carry meshes, pivots, placeholders and the two
/// trigger volumes that follow from the geometry (fuselage and hook); behaviour, rigid body, wheel
/// colliders and tuning are added by the aircraft templates.
/// </summary>
public static partial class AircraftModels
{
    /// <summary>
    /// Number of segments around the fuselage loft; the canopy uses a count of its own.
    /// </summary>
    const int Segments = 14;

    /// <summary>Least height of the solid hull's bottom above the ground line the wheels stand on.</summary>
    const float HullClearanceM = 0.5f;

    public static IEnumerable<string> Ids => AircraftSpecs.Ids;

    /// <summary>
    /// A gear drop of 2 gives a radius of 0.34. The limits take over below a drop of about 1.3 and
    /// above about 2.35. Gear places the wheel's centre one radius above the ground line, so a
    /// changed radius still leaves the tyre touching it.
    /// </summary>
    public static float NoseWheelRadiusM(AircraftSpec s) => s.Id == "AC130" ? 0.45f : Mathf.Clamp(s.GearDropM * 0.17f, 0.22f, 0.4f);

    /// <summary>
    /// A gear drop of 2 gives 0.48; the upper limit of 0.5 is reached at a drop of about 2.08 and
    /// the lower one at 1.25.
    /// </summary>
    public static float MainWheelRadiusM(AircraftSpec s) => s.Id == "AC130" ? 0.6f : Mathf.Clamp(s.GearDropM * 0.24f, 0.3f, 0.5f);

    /// <summary>
    /// The airframe of <paramref name="id"/>, active, gear down and wings spread. Its origin lies on the
    /// ground under the wheels, centred on the fuselage's length; +Z is the nose.
    /// </summary>
    public static GameObject Build(string id)
    {
        var s = AircraftSpecs.Get(id);
        var root = new GameObject(id);
        var model = ModelKit.Node(P.Model, root.transform, Vector3.zero);
        var ctx = new Context(s, model.transform);
        // The order is fixed by what the stages leave for one another. Propulsion, Gear and
        // Details read the wing fields set by Wings, and Details also needs the fin top from Tails
        // and the first strut from Gear. FinishBody must follow all that writes into the body, and
        // Weapons needs the pylons that Details lists.
        ctx.Fuselage();
        ctx.Wings();
        ctx.Tails();
        ctx.Propulsion();
        ctx.Gear();
        ctx.Details();
        ctx.FinishBody();

        var wreck = ModelKit.Node(P.ModelDestroyed, root.transform, Vector3.zero);
        // The wreck is cut from the body mesh alone, so parts with meshes of their own, such as
        // flaps, rudders, canopy and wheels, do not appear in it. It needs FinishBody to have run.
        WreckPieces(wreck.transform, ctx.BodyMesh!, s);
        // The pieces carry rigid bodies and solid boxes, which stay out of the simulation for as
        // long as this node is inactive.
        wreck.SetActive(false);

        // Direct children of the root are placed in the model's frame, where the ground lies at
        // -GearDropM. The loop at the end raises them together, so a new child has to be added
        // before it or it will sit too low by the gear's height.
        ctx.Weapons(root.transform);
        var eye = ctx.EyePoint;
        ModelKit.Node(P.CockpitCamera, root.transform, eye);

        var fuse = ModelKit.Node(P.FuseCollider, root.transform, Vector3.zero);
        var box = fuse.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The collision trigger keeps above the wheels' reach with room for a nose that dips on the deck
        // (the lower belly is left out): standing or rolling on the gear never touches the surface.
        box.center = new Vector3(0f, s.FuselageHalfHeightM * 0.35f, 0f);
        // Together with the centre at 0.35 H, the height of 1.3 H makes the trigger reach from
        // -0.3 H to +1.0 H, where H is the fuselage's half height. The solid hull below begins at
        // that same -0.3 H, so the two meet without overlapping.
        box.size = new Vector3(s.FuselageHalfWidthM * 2f, s.FuselageHalfHeightM * 1.3f, s.LengthM * 0.92f);

        // A solid lower hull under the collision trigger: a wreck sliding whole, or an aircraft afloat or on
        // its belly, rests on it while the trigger above stays clear of the surface.
        var hull = ModelKit.Node("Hull", root.transform, Vector3.zero);
        var solid = hull.AddComponent<BoxCollider>();
        // Its bottom keeps clear of the gear's compressed travel: on a low-slung fuselage (the AC130's belly is
        // some 0.15 m above the ground line) it would otherwise rest on the runway and hold the aircraft.
        var hullTop = -s.FuselageHalfHeightM * 0.3f;
        // The bottom is the belly or the clearance line, whichever is higher, but at least 0.3
        // below the top so that the box keeps some thickness. With a half height of 2 and a gear
        // drop of 2.15 the top is -0.6 and the bottom max(-2, -1.65) = -1.65, which is 0.5 above
        // the ground after the lift.
        var hullBottom = MathF.Min(hullTop - 0.3f, MathF.Max(-s.FuselageHalfHeightM, HullClearanceM - s.GearDropM));
        solid.center = new Vector3(0f, (hullTop + hullBottom) * 0.5f, 0f);
        solid.size = new Vector3(s.FuselageHalfWidthM * 2f, hullTop - hullBottom, s.LengthM * 0.8f);

        // The aircraft's origin is where its wheels touch the ground, so that standing on a deck or a
        // runway is "local height = surface height".
        foreach (Transform child in root.transform) child.localPosition += new Vector3(0f, s.GearDropM, 0f);
        return root;
    }

    /// <summary>
    /// The wreck: the burnt airframe cut into its nose and tail halves and its two wings, each its own body
    /// with a solid box, so that an explosion scatters them.
    /// </summary>
    static void WreckPieces(Transform wreck, Mesh body, AircraftSpec s)
    {
        // Whatever lies farther out than 1.3 half widths counts as wing, which leaves the fuselage
        // and the wing roots to the nose and tail pieces.
        var centre = s.FuselageHalfWidthM * 1.3f;
        var names = new[] { "WreckNose", "WreckTail", "WreckWingLeft", "WreckWingRight" };
        var builders = names.Select(_ => new MeshBuilder()).ToArray();
        var v = body.vertices;
        var colors = body.colors;
        var t = body.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // A triangle goes whole to one piece, chosen by its centroid, so the cut edges follow
            // the mesh and are jagged. The sides are tested first: with a half width of 1, a
            // centroid at x = 2 belongs to the right wing however far forward it is. A centroid at
            // exactly z = 0 goes to the tail.
            var piece = c.x < -centre ? 2 : c.x > centre ? 3 : c.z > 0f ? 0 : 1;
            var m = builders[piece];
            // Each triangle gets three vertices of its own, so no index has to be translated
            // between the body and its pieces. A vertex without a colour entry turns grey.
            int Add(int k) => m.Vertex(v[t[k]], colors.Length > t[k] ? colors[t[k]] : Color.gray);
            int a = Add(i), b = Add(i + 1), d = Add(i + 2);
            // The cross product of two edges gives the facing of the source triangle, and is
            // passed on so that the copy faces the same way.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            m.Triangle(a, b, d, n);
        }
        for (int k = 0; k < names.Length; k++)
        {
            // A piece that received no triangles gets no object, so code that looks for the pieces
            // by name must accept that one is absent.
            if (builders[k].IsEmpty) continue;
            var mesh = builders[k].ToMesh(s.Id + " " + names[k]);
            var go = ModelKit.Part(names[k], wreck, mesh, Burnt);
            var box = go.AddComponent<BoxCollider>();
            box.center = mesh.bounds.center;
            // A flat wing piece would give a box with hardly any height, so each side is at least
            // 0.3.
            box.size = Vector3.Max(mesh.bounds.size, new Vector3(0.3f, 0.3f, 0.3f));
            var rb = go.AddComponent<Rigidbody>();
            // The mass is the same for all pieces and types, whatever the size of the piece.
            rb.mass = 1500f;
            rb.drag = 0.1f;
            rb.angularDrag = 0.5f;
        }
    }

    /// <summary>
    /// One dark copy of the Paint material, made on first use and shared by all the wrecks; tinting
    /// Paint itself would darken the intact aircraft as well.
    /// </summary>
    static Material? s_Burnt;
    static Material Burnt => s_Burnt != null ? s_Burnt : s_Burnt = new Material(ModelKit.Paint) { name = "Burnt", color = new Color(0.16f, 0.15f, 0.14f, 1f) };

    /// <summary>The swing-wing angle as the airframe sets it: right wing local Y = -angle, left = +angle.</summary>
    public static void SetWings(GameObject aircraft, float angle)
    {
        // Types without swing wings have no such nodes; the lookup then fails to match and the
        // call does nothing. The panels are built at angle 0, which is the spread position, and
        // the two opposite signs keep the wings symmetrical.
        if (aircraft.transform.Find(P.Model + "/" + P.WingDx) is { } dx) dx.localEulerAngles = new Vector3(0f, -angle, 0f);
        if (aircraft.transform.Find(P.Model + "/" + P.WingSx) is { } sx) sx.localEulerAngles = new Vector3(0f, angle, 0f);
    }

    /// <summary>
    /// Holds the state of one build. Coordinates are in the model's frame: x = 0 is the plane of
    /// symmetry, z = 0 the middle of the length with the nose at +Z, and y = 0 the fuselage's axis,
    /// with the ground at -GearDropM. Shapes that stay fixed go into the shared body builder, and
    /// parts that move become nodes.
    /// </summary>
    sealed class Context(AircraftSpec s, Transform model)
    {
        readonly MeshBuilder body = new();
        /// <summary>
        /// Filled by Details and read by Weapons. The order of entries decides the numbers of the
        /// pylon nodes, so inserting one in the middle renumbers those of its kind behind it.
        /// </summary>
        readonly List<(Vector3 at, bool heavy)> pylons = [];
        /// <summary>
        /// Null until FinishBody has run.
        /// </summary>
        public Mesh? BodyMesh;
        /// <summary>
        /// L is the full length, whereas W and H are half the fuselage's width and height, so W and
        /// -W are its sides.
        /// </summary>
        readonly float L = s.LengthM, W = s.FuselageHalfWidthM, H = s.FuselageHalfHeightM;
        float ZNose => L * 0.5f;
        float ZTail => -L * 0.5f;
        /// <summary>
        /// Distance from the tip of the nose to the front of the canopy; fuselage rings, intakes,
        /// nose gear and air brake are placed from it, so one spec value moves them together.
        /// </summary>
        float Nose => s.NoseShare * L;
        float CanopyLength => s.TwoSeats ? 3.4f : s.Id == "AC130" ? 1.6f : 2.2f;
        float CanopyFront => ZNose - Nose;
        /// <summary>
        /// The eye sits in the front seat. Two seats give 3.4 * 0.28 = 0.95 behind the canopy's
        /// front edge, one seat 2.2 * 0.45 = 0.99. On the AC130 it moves 0.6 to the left, to the
        /// pilot's seat.
        /// </summary>
        public Vector3 EyePoint => s.Id == "AC130"
            ? new Vector3(-0.6f, H * 0.45f, ZNose - 2.2f)
            : new Vector3(0f, H * 0.8f + 0.25f, CanopyFront - CanopyLength * (s.TwoSeats ? 0.28f : 0.45f));

        /// <summary>
        /// Leading edge at the root, the vector from there to the tip, and the middle of the tip,
        /// all for the right wing. Wings sets them in both of its branches, and the later stages
        /// mirror x for the left side.
        /// </summary>
        Vector3 wingRootLe, wingSpan, wingTipRight;

        /// <summary>
        /// Blends the lower colour into the upper by height: all lower below -0.15 H, all upper
        /// above 0.35 H, and an even mix at 0.1 H. The front 35 percent of the nose takes a darker
        /// shade instead, except on the AC130.
        /// </summary>
        Color Paint(Vector3 p)
        {
            float t = Mathf.Clamp01((p.y + H * 0.15f) / (H * 0.5f));
            var c = Color.Lerp(s.Lower, s.Upper, t);
            if (p.z > ZNose - Nose * 0.35f && s.Id != "AC130") c = ModelKit.Shade(s.Upper, 0.8f);
            return c;
        }

        public void Fuselage()
        {
            // Lowers the tip of the nose a little below the axis. The offset is halved at the
            // third ring and gone at the canopy, so the nose droops in a smooth line.
            float y0 = -H * 0.12f;
            var st = new List<Station>();
            if (s.Id == "AC130")
            {
                // Blunt nose, straight box body, tail swept up to the loading ramp.
                st.Add(new(ZNose, 0.1f, W * 0.25f, H * 0.25f, 2.2f));
                st.Add(new(ZNose - 0.8f, 0.2f, W * 0.75f, H * 0.75f, 2.6f));
                st.Add(new(ZNose - 2.6f, 0.05f, W, H, s.Squareness));
                st.Add(new(-L * 0.12f, 0f, W, H, s.Squareness));
                st.Add(new(ZTail + L * 0.28f, H * 0.35f, W * 0.85f, H * 0.62f, s.Squareness));
                st.Add(new(ZTail + 1.2f, H * 0.75f, W * 0.35f, H * 0.25f, 2.6f));
                st.Add(new(ZTail, H * 0.8f, W * 0.12f, H * 0.12f, 2.2f));
            }
            else
            {
                // The rings run from nose to tail, each with its z, the height of its centre, half
                // width, half height and a squareness exponent. A new ring has to be inserted at
                // its place along z, or the skin would fold back over itself.
                st.Add(new(ZNose, y0, W * 0.04f, H * 0.04f, 2f));
                st.Add(new(ZNose - Nose * 0.35f, y0, W * 0.34f, H * 0.36f, 2f));
                st.Add(new(ZNose - Nose * 0.75f, y0 * 0.5f, W * 0.55f, H * 0.6f, 2.2f));
                st.Add(new(CanopyFront, 0f, W * 0.68f, H * 0.78f, s.Squareness));
                st.Add(new(CanopyFront - CanopyLength, 0f, W * 0.9f, H * 0.95f, s.Squareness));
                st.Add(new(-L * 0.05f, 0f, W, H, s.Squareness));
                st.Add(new(ZTail + L * 0.2f, 0f, W * 0.95f, H * 0.85f, s.Squareness));
                bool twin = s.Engines is EngineKind.TwinJet;
                // Two nozzles side by side need a broad stern, so the twin jets keep 0.85 W here
                // where other types narrow to 0.7 W.
                st.Add(new(ZTail + 0.9f, 0f, twin ? W * 0.85f : W * 0.7f, H * 0.7f, s.Squareness));
                st.Add(new(ZTail + 0.4f, 0f, twin ? W * 0.8f : W * 0.6f, H * 0.62f, s.Squareness));
            }
            body.Loft(st, Segments, Paint);

            // Canopy glass on the spine.
            var glass = new MeshBuilder();
            // Seats side by side need a canopy that grows with the fuselage. Otherwise it stops at
            // 0.5: a half width of 0.8 gives 0.44, and one of 1.2 gives 0.5 rather than 0.66.
            float cw = s.SideBySide ? W * 0.62f : Mathf.Min(0.5f, W * 0.55f);
            if (s.Id == "AC130")
            {
                glass.Box(new Vector3(0f, H * 0.5f, ZNose - 1.3f), new Vector3(W * 1.3f, 0.6f, 0.8f), Color.white, Quaternion.Euler(-35f, 0f, 0f));
            }
            else
            {
                // Lies below the top of the fuselage under the canopy, which is 0.78 H to 0.95 H
                // high there, so the lower half of the glass disappears into the body and no gap
                // shows.
                float top = H * 0.62f;
                glass.Loft(
                [
                    new(CanopyFront + 0.25f, top, cw * 0.2f, 0.08f),
                    new(CanopyFront - CanopyLength * 0.2f, top + 0.18f, cw * 0.85f, 0.42f),
                    new(CanopyFront - CanopyLength * 0.55f, top + 0.2f, cw, 0.5f),
                    new(CanopyFront - CanopyLength, top, cw * 0.7f, 0.3f),
                    new(CanopyFront - CanopyLength - 0.4f, top - 0.05f, cw * 0.2f, 0.06f),
                ], 12, Color.white);
            }
            ModelKit.Part(P.Canopy, model, glass.ToMesh(P.Canopy), ModelKit.Glass);
        }

        /// <summary>
        /// Reflects a point to the other side of the aircraft. The left parts are built from
        /// mirrored coordinates, not by a negative scale on a node.
        /// </summary>
        static Vector3 Mirror(Vector3 v) => new(-v.x, v.y, v.z);

        /// <summary>Leading edge, chord and thickness of a surface at span fraction f.</summary>
        static (Vector3 le, float chord, float th) At(Vector3 rootLe, Vector3 span, float rc, float tc, float rt, float f)
        {
            // The tip thins in proportion to its chord, but not below 35 percent of the root's
            // thickness. Chords of 4 and 1 with a root thickness of 0.44 give a ratio of 0.25,
            // raised to 0.35, hence 0.154 at the tip and 0.297 halfway. The 0.01 prevents a
            // division by zero when the root chord is zero.
            float tt = rt * Mathf.Max(0.35f, tc / Mathf.Max(rc, 0.01f));
            return (rootLe + span * f, Mathf.Lerp(rc, tc, f), Mathf.Lerp(rt, tt, f));
        }

        /// <summary>
        /// A surface with hinged parts behind a hinge line: the fixed panel goes into <paramref name="fixedInto"/>,
        /// each control span becomes a child pivoted on its hinge (Y turned half round, so that +X lowers it).
        /// </summary>
        void HingedSurface(MeshBuilder fixedInto, Vector3 rootLe, Vector3 span, float rc, float tc, float rt, Color color,
            float hinge, IReadOnlyList<(float f0, float f1, string name)> controls, Transform parent, Vector3 parentOrigin)
        {
            // Marks how far along the span the surface has been filled, so the controls must come
            // in rising order without overlap. For spans 0.08 to 0.55 and 0.6 to 0.95 the full
            // chord is filled at 0 to 0.08, 0.55 to 0.6 and 0.95 to 1; beside each control only
            // the part ahead of the hinge is fixed.
            float last = 0f;
            foreach (var (f0, f1, name) in controls)
            {
                FixedSpan(fixedInto, rootLe, span, rc, tc, rt, last, f0, 0f, 1f, color);
                FixedSpan(fixedInto, rootLe, span, rc, tc, rt, f0, f1, 0f, hinge, color);
                var a = At(rootLe, span, rc, tc, rt, f0);
                var b = At(rootLe, span, rc, tc, rt, f1);
                var back = new Vector3(0f, 0f, -1f);
                // The middle between the two ends of the hinge line. On a tapered wing the ends
                // differ in chord as well as in position, so both are worked out separately.
                var pivot = (a.le + back * (a.chord * hinge) + b.le + back * (b.chord * hinge)) * 0.5f;
                // Starts at the same chord fraction where the fixed part ends, so the two meet at
                // the hinge. The slightly darker shade makes the control stand out from the wing.
                Child(name, parent, parentOrigin, pivot, Quaternion.Euler(0f, 180f, 0f), ModelKit.Paint,
                    m => m.Panel(a.le, b.le, a.chord, b.chord, a.th, b.th, hinge, 1f, ModelKit.Shade(color, 0.92f)));
                last = f1;
            }
            FixedSpan(fixedInto, rootLe, span, rc, tc, rt, last, 1f, 0f, 1f, color);
        }

        static void FixedSpan(MeshBuilder m, Vector3 rootLe, Vector3 span, float rc, float tc, float rt, float f0, float f1, float from, float to, Color color)
        {
            // Leaves out slivers and empty spans, as when a control begins at the root or ends at
            // the tip; a negative span is dropped too.
            if (f1 - f0 < 1e-3f) return;
            var a = At(rootLe, span, rc, tc, rt, f0);
            var b = At(rootLe, span, rc, tc, rt, f1);
            m.Panel(a.le, b.le, a.chord, b.chord, a.th, b.th, from, to, color);
        }

        /// <summary>A child whose mesh is written in the model's frame; <paramref name="parentOrigin"/> is where its parent sits in that frame.</summary>
        static GameObject Child(string name, Transform parent, Vector3 parentOrigin, Vector3 pivot, Quaternion localRotation, Material material, Action<MeshBuilder> shape)
        {
            // The mesh gets the inverse of the node's placement, inverse rotation * (v - pivot),
            // so at rest each vertex appears where it was written. With a half turn and the pivot
            // at z = -5, the point (1, 0, -6) is stored as (-1, 0, 1), and the node turns and
            // moves it back to (1, 0, -6). Callers can therefore write shapes in the model's frame
            // and still get a part that turns about its pivot.
            var inv = Quaternion.Inverse(localRotation);
            var go = ModelKit.Part(name, parent, pivot - parentOrigin, material, m =>
            {
                m.Rotation = inv;
                m.Offset = -(inv * pivot);
                shape(m);
            });
            go.transform.localRotation = localRotation;
            return go;
        }

        /// <summary>
        /// The length is measured straight out along x, not along the swept edge: 5 with 45 degrees
        /// of sweep and 4 of dihedral gives (5, 0.35, -5). The result is for the right side;
        /// callers flip x for the left.
        /// </summary>
        Vector3 SpanVector(float length, float sweepDeg, float dihedralDeg) =>
            new(length, MathF.Tan(dihedralDeg * Mathf.Deg2Rad) * length, -MathF.Tan(sweepDeg * Mathf.Deg2Rad) * length);

        /// <summary>
        /// Builds the wings with their flaps and ailerons, then slats, root extensions and canards
        /// where the type has them. It also records the right wing's geometry, which engines,
        /// outriggers, lamps and pylons depend on.
        /// </summary>
        public void Wings()
        {
            float rt = s.WingRootChordM * (s.Id is "F104" ? 0.05f : 0.11f);
            var wingColor = s.Upper;
            if (s.SwingWings)
            {
                // Fixed glove from the fuselage to the pivots, then the swinging panels.
                var gloveRoot = new Vector3(W * 0.8f, s.WingY, s.WingRootLeadingZ + 2.6f);
                var pivotLe = new Vector3(s.PivotX, s.WingY, s.WingRootLeadingZ);
                // The glove goes into the body mesh because it stays put while the panels swing.
                // It starts inside the fuselage at 0.8 W and reaches the pivot's x, where the
                // panel begins.
                body.Surface(gloveRoot, pivotLe - gloveRoot, s.GloveChordM, s.WingRootChordM + 0.4f, rt * 1.4f, wingColor);
                body.Surface(Mirror(gloveRoot), Mirror(pivotLe) - Mirror(gloveRoot), s.GloveChordM, s.WingRootChordM + 0.4f, rt * 1.4f, wingColor);
                var pivot = pivotLe + new Vector3(0f, 0f, -s.WingRootChordM * 0.3f);
                foreach (var (side, name) in new[] { (1f, P.WingDx), (-1f, P.WingSx) })
                {
                    var p = new Vector3(pivot.x * side, pivot.y, pivot.z);
                    var wing = ModelKit.Node(name, model, p);
                    // Shifts what is written in the model's frame to the wing node's origin. The
                    // node has no rotation yet, so an offset is enough and the panel turns about
                    // the pivot once the node does.
                    var panel = new MeshBuilder { Offset = -p };
                    var root = new Vector3(s.PivotX * side, s.WingY, s.WingRootLeadingZ);
                    var span = SpanVector(s.SemiSpanM - s.PivotX, s.WingSweepDeg, s.WingDihedralDeg);
                    span.x *= side;
                    // The controls become children of the wing node, with p as the parent's
                    // origin, so flaps and ailerons swing along with the panel.
                    HingedSurface(panel, root, span, s.WingRootChordM, s.WingTipChordM, rt, wingColor, 0.72f,
                        [(0.08f, 0.55f, side > 0 ? P.FlapRight : P.FlapLeft), (0.6f, 0.95f, side > 0 ? P.AileronRight : P.AileronLeft)], wing.transform, p);
                    var meshGo = ModelKit.Part(name + "Panel", wing.transform, panel.ToMesh(name + "Panel"), ModelKit.Paint);
                    _ = meshGo;
                    var tip = root + span + new Vector3(0f, 0f, -s.WingTipChordM * 0.5f);
                    // The tip marker is a child of the wing node too, and so follows the tip when
                    // the wing swings.
                    ModelKit.Node(side > 0 ? P.WingTipDx : P.WingTipSx, wing.transform, tip - p);
                    if (side > 0) wingTipRight = tip;
                }
                // The spread right wing, recorded for the later stages. Returning here means that
                // swing-wing types get no slats, root extensions or canards from the code below.
                wingRootLe = new Vector3(s.PivotX, s.WingY, s.WingRootLeadingZ);
                wingSpan = SpanVector(s.SemiSpanM - s.PivotX, s.WingSweepDeg, s.WingDihedralDeg);
                return;
            }

            // The wing starts inside the fuselage, at 80 percent of its half width, so the curved
            // side leaves no gap at the root.
            float rootX = W * 0.8f;
            wingRootLe = new Vector3(rootX, s.WingY, s.WingRootLeadingZ);
            wingSpan = SpanVector(s.SemiSpanM - rootX, s.WingSweepDeg, s.WingDihedralDeg);
            // A type without a stabiliser counts as a delta: it gets other control spans, a hinge
            // farther back and no slats. Tails uses the same test to leave out the stabiliser.
            bool delta = s.StabSpanM <= 0f;
            foreach (float side in new[] { 1f, -1f })
            {
                var root = new Vector3(rootX * side, s.WingY, s.WingRootLeadingZ);
                var span = new Vector3(wingSpan.x * side, wingSpan.y, wingSpan.z);
                var controls = delta
                    ? new[] { (0.05f, 0.45f, side > 0 ? P.FlapRight : P.FlapLeft), (0.5f, 0.9f, side > 0 ? P.AileronRight : P.AileronLeft) }
                    : [(0.05f, 0.55f, side > 0 ? P.FlapRight : P.FlapLeft), (0.6f, 0.93f, side > 0 ? P.AileronRight : P.AileronLeft)];
                HingedSurface(body, root, span, s.WingRootChordM, s.WingTipChordM, rt, wingColor, delta ? 0.8f : 0.75f, controls, model, Vector3.zero);
                var tip = root + span + new Vector3(0f, 0f, -s.WingTipChordM * 0.5f);
                ModelKit.Node(side > 0 ? P.WingTipDx : P.WingTipSx, model, tip);
                if (side > 0) wingTipRight = tip;

                // Leading-edge slats on the swept fighters.
                if (s.WingSweepDeg > 20f && !delta && s.Id != "F104")
                {
                    // The slat covers the span from 0.1 to 0.7 and stands 0.12 ahead of the
                    // leading edge, so it shows even when retracted. Its pivot lies 0.3 behind the
                    // middle of that stretch of edge.
                    var a = At(root, span, s.WingRootChordM, s.WingTipChordM, rt, 0.1f);
                    var b = At(root, span, s.WingRootChordM, s.WingTipChordM, rt, 0.7f);
                    var pivot = (a.le + b.le) * 0.5f + new Vector3(0f, 0f, -0.3f);
                    Child(side > 0 ? P.SlatRight : P.SlatLeft, model, Vector3.zero, pivot, Quaternion.Euler(0f, 180f, 0f), ModelKit.Paint,
                        m => m.Panel(a.le + new Vector3(0f, 0f, 0.12f), b.le + new Vector3(0f, 0f, 0.12f), 0.5f, 0.4f, a.th * 0.5f, b.th * 0.5f, 0f, 1f, ModelKit.Shade(wingColor, 0.95f)));
                }
            }

            // Root extensions along the fuselage on the fighters that have them.
            if (s.Id is "F18" or "M29" or "F16" or "F22" or "F35" or "SU47")
            {
                foreach (float side in new[] { 1f, -1f })
                {
                    var a = new Vector3(W * 0.75f * side, s.WingY + 0.05f, CanopyFront - 0.3f);
                    var b = new Vector3(rootX * 1.05f * side, s.WingY, s.WingRootLeadingZ + 0.1f);
                    // The triangle has no thickness, so it is added twice with the reference point
                    // once below and once above it, giving one face for each side.
                    body.FlatTriangle(a, b, b + new Vector3(0f, 0f, -1.5f), s.Upper, new Vector3(0f, s.WingY - 1f, b.z));
                    body.FlatTriangle(a, b, b + new Vector3(0f, 0f, -1.5f), s.Upper, new Vector3(0f, s.WingY + 1f, b.z));
                }
            }

            if (s.CanardSpanM > 0f)
            {
                float cz = s.Id == "SU47" ? CanopyFront - 0.8f : CanopyFront - CanopyLength * 0.6f;
                foreach (float side in new[] { 1f, -1f })
                {
                    var root = new Vector3(W * 0.75f * side, s.WingY + 0.35f, cz);
                    // CanardSpanM runs from tip to tip, so half of it less the 0.75 W at the root
                    // is the length of one side. The surface goes into the body mesh and therefore
                    // does not move.
                    var span = SpanVector(s.CanardSpanM * 0.5f - W * 0.75f, 45f, 4f);
                    span.x *= side;
                    body.Surface(root, span, 1.6f, 0.5f, 0.12f, s.Upper);
                }
            }
        }

        /// <summary>
        /// Height of the fin's tip, set by Tails. A T-tail's stabiliser sits at this height, and
        /// Details hangs the tail light just below it.
        /// </summary>
        float finTop;

        public void Tails()
        {
            float finRootY = H * 0.55f;
            // The fin's swept tip must not reach behind the tail.
            float finSweepBack = MathF.Tan(s.FinSweepDeg * Mathf.Deg2Rad) * s.FinHeightM;
            // Places the root's leading edge so that both the root and the swept tip end ahead of
            // the tail. Root chord 3, tip chord 1, height 2.5 and 45 degrees give max(3, 2.5 + 1)
            // = 3.5; with the margin of 0.2 the root starts 3.7 ahead of the tail, and the tip's
            // trailing edge ends 0.2 ahead of it.
            float finZ = ZTail + MathF.Max(s.FinRootChordM, finSweepBack + s.FinTipChordM) + (s.Tail == TailKind.Twin ? 0.6f : 0.2f);
            if (s.Id == "AC130") { finRootY = H * 1.2f; finZ = ZTail + s.FinRootChordM; }
            var finColor = s.Upper;
            if (s.Tail == TailKind.Twin)
            {
                // The A10's fins start at the height given to its stabiliser further down; the
                // expression appears in both places and has to be changed in both.
                float fy = s.Id == "A10" ? H * 0.3f + 0.4f : finRootY;
                foreach (var (side, rudder) in new[] { (1f, P.Rudder), (-1f, P.Rudderb) })
                {
                    float cant = s.FinCantDeg * Mathf.Deg2Rad;
                    var root = new Vector3(s.FinX * side, fy, s.Id == "A10" ? ZTail + s.FinRootChordM + 0.2f : finZ);
                    // The cant tips the fin outward without changing its length across the chord:
                    // a height of 3 at 20 degrees becomes 2.82 up and 1.03 out.
                    var span = new Vector3(MathF.Sin(cant) * s.FinHeightM * side, MathF.Cos(cant) * s.FinHeightM, -MathF.Tan(s.FinSweepDeg * Mathf.Deg2Rad) * s.FinHeightM);
                    Fin(root, span, rudder, finColor);
                    finTop = root.y + span.y;
                }
            }
            else
            {
                var root = new Vector3(0f, finRootY, finZ);
                var span = new Vector3(0f, s.FinHeightM, -MathF.Tan(s.FinSweepDeg * Mathf.Deg2Rad) * s.FinHeightM);
                Fin(root, span, P.Rudder, finColor);
                finTop = root.y + span.y;
            }

            if (s.StabSpanM <= 0f) return;
            float stabY = s.Tail == TailKind.TTail ? finTop : s.Id == "AC130" ? H * 0.75f : s.Id == "A10" ? H * 0.3f + 0.4f : 0f;
            // On a T-tail the stabiliser follows the swept tip of the fin and starts 0.6 ahead of
            // that tip's leading edge when the root chord decided the fin's position. For other
            // types the value is replaced below.
            float stabZ = s.Tail == TailKind.TTail
                ? ZTail + s.FinRootChordM + 0.2f - MathF.Tan(s.FinSweepDeg * Mathf.Deg2Rad) * s.FinHeightM + 0.6f
                : 0f;
            float rootX = s.Tail == TailKind.TTail ? 0.1f : W * 0.65f;
            if (s.Tail != TailKind.TTail)
            {
                // Far enough forward that the swept tips end at the tail.
                float sweepBack = MathF.Tan(s.StabSweepDeg * Mathf.Deg2Rad) * (s.StabSpanM * 0.5f - rootX);
                // The same rule as for the fin, with a tip chord of 40 percent of the root's. Root
                // chord 2 and a sweep back of 1.93 give max(2, 2.73) + 0.15, so the leading edge
                // starts 2.88 ahead of the tail.
                stabZ = ZTail + MathF.Max(s.StabRootChordM, sweepBack + s.StabRootChordM * 0.4f) + 0.15f;
            }
            float rt = s.StabRootChordM * 0.08f;
            foreach (var (side, name) in new[] { (1f, P.RudderV), (-1f, P.RudderVb) })
            {
                var root = new Vector3(rootX * side, stabY, stabZ);
                var span = SpanVector(s.StabSpanM * 0.5f - rootX, s.StabSweepDeg, s.StabDihedralDeg);
                span.x *= side;
                float tip = s.StabRootChordM * 0.4f;
                // The whole stabiliser turns as one piece about a point 40 percent back along the
                // root chord, so no fixed panel goes into the body.
                var pivot = root + new Vector3(0f, 0f, -s.StabRootChordM * 0.4f);
                Child(name, model, Vector3.zero, pivot, Quaternion.Euler(0f, 180f, 0f), ModelKit.Paint,
                    m => m.Surface(root, span, s.StabRootChordM, tip, rt, s.Upper));
            }
        }

        void Fin(Vector3 root, Vector3 span, string rudderName, Color color)
        {
            float rt = s.FinRootChordM * 0.07f;
            const float hinge = 0.72f;
            // The fin keeps its full chord at the foot and the tip. Between 0.12 and 0.8 of its
            // height only the front 72 percent is fixed, and the rudder fills the rest.
            FixedSpan(body, root, span, s.FinRootChordM, s.FinTipChordM, rt, 0f, 0.12f, 0f, 1f, color);
            FixedSpan(body, root, span, s.FinRootChordM, s.FinTipChordM, rt, 0.12f, 0.8f, 0f, hinge, color);
            FixedSpan(body, root, span, s.FinRootChordM, s.FinTipChordM, rt, 0.8f, 1f, 0f, 1f, color);
            var a = At(root, span, s.FinRootChordM, s.FinTipChordM, rt, 0.12f);
            var b = At(root, span, s.FinRootChordM, s.FinTipChordM, rt, 0.8f);
            var back = new Vector3(0f, 0f, -1f);
            // The rudder pivots at the lower end of its hinge line. The lean below uses only the
            // sideways and upward parts of the span, so a fin standing upright gets no rotation at
            // all.
            var pivot = a.le + back * (a.chord * hinge);
            // The rudder's up axis follows the fin's lean so that local Y is its hinge.
            var lean = Quaternion.FromToRotation(Vector3.up, new Vector3(span.x, span.y, 0f).normalized);
            Child(rudderName, model, Vector3.zero, pivot, lean, ModelKit.Paint,
                m => m.Panel(a.le, b.le, a.chord, b.chord, a.th, b.th, hinge, 1f, ModelKit.Shade(color, 0.92f)));
        }

        /// <summary>
        /// Numbers the glow nodes from 0 in the order they are built. The order of the engines in
        /// Propulsion therefore decides their names.
        /// </summary>
        int engineCount;

        void EngineGlow(Vector3 at, float radius, Transform parent, Vector3 parentOrigin, Vector3 facing)
        {
            var glow = ModelKit.NewGlow(new Color(1f, 0.55f, 0.2f, 0.6f));
            ModelKit.Part(P.EnginePrefix + engineCount++, parent, at - parentOrigin, glow, m => m.Disc(Vector3.zero, facing, radius, 12, Color.white, twoSided: false));
        }

        void Flame(string name, Vector3 at, float radius)
        {
            // Length along local +Y, turned to point backwards: the airframe scales Y by 1.5 and X, Z by its burner length.
            var flame = ModelKit.Part(name, model, at, ModelKit.NewGlow(new Color(1f, 0.6f, 0.3f, 0.8f)), m =>
                m.Cylinder(Vector3.zero, new Vector3(0f, 1.6f, 0f), radius / 1.6f, 0.02f, 10, new Color(1f, 0.8f, 0.55f, 1f)));
            // The quarter turn carries local +Y to the model's -Z, so stretching the node along Y
            // lengthens the flame to the rear.
            flame.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        }

        /// <summary>
        /// Adds the engines, then the intakes, then the lift fan, each chosen by its own field of
        /// the spec. A value without a case in a switch adds nothing.
        /// </summary>
        public void Propulsion()
        {
            var metal = ModelKit.Rgb(0.28f, 0.27f, 0.26f);
            var dark = ModelKit.Rgb(0.06f, 0.06f, 0.07f);
            float r = s.NozzleRadiusM;
            switch (s.Engines)
            {
                case EngineKind.TwinJet:
                    foreach (var (side, burn) in new[] { (1f, P.BurnDx), (-1f, P.BurnSx) })
                    {
                        var a = new Vector3(s.NozzleX * side, 0f, ZTail + 0.9f);
                        var b = new Vector3(s.NozzleX * side, 0f, ZTail - 0.15f);
                        // The nozzle starts 0.9 ahead of the tail, inside the body whose last ring
                        // lies at 0.4, and ends 0.15 behind the tail. That hides its front end and
                        // closes the open stern around it.
                        body.Cylinder(a, b, r * 1.05f, r * 0.92f, 12, metal);
                        // The glow sits 0.01 behind the nozzle's mouth so that it does not share a
                        // plane with the end of the cylinder.
                        EngineGlow(b + new Vector3(0f, 0f, -0.01f), r * 0.8f, model, Vector3.zero, Vector3.back);
                        Flame(burn, b, r * 0.8f);
                    }
                    break;
                case EngineKind.Jet:
                {
                    var a = new Vector3(0f, 0f, ZTail + 0.9f);
                    var b = new Vector3(0f, 0f, ZTail - 0.15f);
                    if (s.Vertical == VerticalKind.LiftFan)
                    {
                        // The swivelling main nozzle, turned down by its local X.
                        body.Cylinder(a, a + new Vector3(0f, 0f, -0.3f), r * 1.1f, r * 1.05f, 12, metal);
                        var nozzle = Child(P.VerticalEngine, model, Vector3.zero, a + new Vector3(0f, 0f, -0.3f), Quaternion.Euler(0f, 180f, 0f), ModelKit.Paint,
                            m => m.Cylinder(a + new Vector3(0f, 0f, -0.3f), b, r * 1.05f, r * 0.9f, 12, metal));
                        EngineGlow(b + new Vector3(0f, 0f, -0.01f), r * 0.78f, nozzle.transform, a + new Vector3(0f, 0f, -0.3f), Vector3.back);
                        nozzle.transform.Find(P.EnginePrefix + "0")!.localRotation = Quaternion.identity;
                    }
                    else
                    {
                        body.Cylinder(a, b, r * 1.05f, r * 0.92f, 12, metal);
                        EngineGlow(b + new Vector3(0f, 0f, -0.01f), r * 0.8f, model, Vector3.zero, Vector3.back);
                    }
                    // A single engine gets only the BurnSx flame, so no BurnDx node exists on
                    // these types. The flame belongs to the model and not to the swivelling
                    // nozzle.
                    Flame(P.BurnSx, b, r * 0.8f);
                    break;
                }
                case EngineKind.RearPods:
                    foreach (float side in new[] { 1f, -1f })
                    {
                        float y = H * 0.95f, z = ZTail + L * 0.3f, len = 3.4f;
                        var front = new Vector3(s.NozzleX * side, y, z + len * 0.5f);
                        var back = new Vector3(s.NozzleX * side, y, z - len * 0.5f);
                        // The pods lie above the fuselage's sides, each joined to it by a box set
                        // inward at 0.55 of the pod's distance. They have a glow but no burner
                        // flame.
                        body.Cylinder(back, front, r * 0.8f, r, 14, s.Upper);
                        body.Disc(front + new Vector3(0f, 0f, 0.01f), Vector3.forward, r * 0.85f, 14, dark, twoSided: false);
                        body.Box(new Vector3(s.NozzleX * side * 0.55f, y - r * 0.7f, z), new Vector3(0.25f, r, len * 0.6f), s.Upper);
                        EngineGlow(back + new Vector3(0f, 0f, -0.01f), r * 0.6f, model, Vector3.zero, Vector3.back);
                    }
                    break;
                case EngineKind.FourTurboprops:
                {
                    // Inner pair first, each time right before left, so the glows are numbered 0
                    // and 1 inboard and 2 and 3 outboard. The fractions are places along the wing,
                    // read from the fields that Wings filled.
                    var names = new[] { (1f, 0.25f, P.PropellerDx), (-1f, 0.25f, P.PropellerSx), (1f, 0.52f, P.PropellerDx1), (-1f, 0.52f, P.PropellerSx1) };
                    foreach (var (side, f, name) in names)
                    {
                        var le = wingRootLe + wingSpan * f;
                        var at = new Vector3(le.x * side, le.y - 0.2f, le.z);
                        var front = at + new Vector3(0f, 0f, 2.4f);
                        var rear = at + new Vector3(0f, 0.1f, -3.2f);
                        body.Cylinder(rear, front, 0.45f, 0.65f, 12, s.Upper);
                        body.Cylinder(front, front + new Vector3(0f, 0f, 0.7f), 0.4f, 0.05f, 10, dark);
                        EngineGlow(rear + new Vector3(0f, 0f, -0.01f), 0.35f, model, Vector3.zero, Vector3.back);
                        var hub = front + new Vector3(0f, 0f, 0.3f);
                        // The hub is the node's origin, so turning it about Z spins the propeller.
                        // Each blade is 2.0 long and centred 1.05 out, reaching from 0.05 to 2.05,
                        // and is twisted by 20 degrees.
                        var prop = ModelKit.Part(name, model, hub, ModelKit.Paint, m =>
                        {
                            for (int k = 0; k < 4; k++)
                                m.Box(Quaternion.Euler(0f, 0f, k * 90f + 45f) * new Vector3(0f, 1.05f, 0f), new Vector3(0.28f, 2.0f, 0.06f), dark, Quaternion.Euler(0f, 0f, k * 90f + 45f) * Quaternion.Euler(0f, 20f, 0f));
                        });
                        _ = prop;
                    }
                    break;
                }
                case EngineKind.LiftNozzles:
                {
                    // Four swivelling nozzles in two pairs, each pair on one pivot below the wing root.
                    foreach (var (name, z) in new[] { (P.VerticalEngine1, 0.7f), (P.VerticalEngine2, -1.1f) })
                    {
                        var pivot = new Vector3(0f, -H * 0.3f, z);
                        // Left and right nozzle share one mesh and one node, so a single rotation
                        // about X swivels both. The rear pair is drawn darker.
                        var pair = Child(name, model, Vector3.zero, pivot, Quaternion.Euler(0f, 180f, 0f), ModelKit.Paint, m =>
                        {
                            foreach (float side in new[] { 1f, -1f })
                            {
                                var a = new Vector3((W + r * 0.6f) * side, -H * 0.3f, z);
                                m.Cylinder(a, a + new Vector3(0f, 0f, -0.9f), r, r * 0.85f, 10, z > 0f ? metal : ModelKit.Shade(metal, 0.7f));
                            }
                        });
                        foreach (float side in new[] { 1f, -1f })
                            EngineGlow(new Vector3((W + r * 0.6f) * side, -H * 0.3f, z - 0.91f), r * 0.7f, pair.transform, pivot, Vector3.forward);
                    }
                    break;
                }
            }

            // Intakes.
            switch (s.Intakes)
            {
                case IntakeKind.Side:
                    foreach (float side in new[] { 1f, -1f })
                    {
                        float z0 = CanopyFront - CanopyLength * 0.9f, len = L * 0.28f;
                        var c = new Vector3((W * 0.92f) * side, -H * 0.2f, z0 - len * 0.5f);
                        body.Box(c, new Vector3(W * 0.55f, H * 0.95f, len), s.Lower);
                        // The dark opening lies 0.01 ahead of the box's front face, which is at
                        // z0, so the two do not flicker. It is slightly smaller than the face and
                        // leaves a rim in the body's colour.
                        body.Decal(c + new Vector3(-W * 0.25f, -H * 0.45f, len * 0.5f + 0.01f), c + new Vector3(-W * 0.25f, H * 0.45f, len * 0.5f + 0.01f),
                            c + new Vector3(W * 0.25f, H * 0.45f, len * 0.5f + 0.01f), c + new Vector3(W * 0.25f, -H * 0.45f, len * 0.5f + 0.01f), Vector3.forward, dark);
                    }
                    break;
                case IntakeKind.Chin:
                case IntakeKind.Ventral:
                {
                    // Both kinds share the shape and differ in where they begin: the chin intake
                    // 0.8 behind the canopy's front edge, the ventral one 80 percent of the
                    // canopy's length behind it.
                    float z0 = s.Intakes == IntakeKind.Chin ? CanopyFront - 0.8f : CanopyFront - CanopyLength * 0.8f;
                    float len = L * 0.3f;
                    var c = new Vector3(0f, -H * 0.95f, z0 - len * 0.5f);
                    body.Box(c, new Vector3(W * 1.1f, H * 0.6f, len), s.Lower);
                    body.Decal(c + new Vector3(-W * 0.5f, -H * 0.28f, len * 0.5f + 0.01f), c + new Vector3(-W * 0.5f, H * 0.28f, len * 0.5f + 0.01f),
                        c + new Vector3(W * 0.5f, H * 0.28f, len * 0.5f + 0.01f), c + new Vector3(W * 0.5f, -H * 0.28f, len * 0.5f + 0.01f), Vector3.forward, dark);
                    break;
                }
                case IntakeKind.UnderWing:
                    foreach (float side in new[] { 1f, -1f })
                    {
                        float len = L * 0.45f;
                        // Uses the nozzle's x, so each intake trunk lines up with the engine
                        // behind it.
                        var c = new Vector3(s.NozzleX * side, -H * 0.55f, s.WingRootLeadingZ + 1.2f - len * 0.5f);
                        body.Box(c, new Vector3(W * 0.85f, H * 0.85f, len), s.Lower);
                        body.Decal(c + new Vector3(-W * 0.38f, -H * 0.38f, len * 0.5f + 0.01f), c + new Vector3(-W * 0.38f, H * 0.38f, len * 0.5f + 0.01f),
                            c + new Vector3(W * 0.38f, H * 0.38f, len * 0.5f + 0.01f), c + new Vector3(W * 0.38f, -H * 0.38f, len * 0.5f + 0.01f), Vector3.forward, dark);
                    }
                    break;
                case IntakeKind.ShoulderBig:
                    foreach (float side in new[] { 1f, -1f })
                    {
                        var front = new Vector3(W * 0.85f * side, 0.05f, CanopyFront - CanopyLength * 0.7f);
                        var back = front + new Vector3(0f, 0f, -3.2f);
                        body.Cylinder(back, front, 0.45f, 0.62f, 12, s.Upper);
                        // The disc of 0.55 closes a duct whose front radius is 0.62, leaving a rim
                        // of 0.07 around the dark opening.
                        body.Disc(front + new Vector3(0f, 0f, 0.01f), Vector3.forward, 0.55f, 12, dark, twoSided: false);
                    }
                    break;
            }

            if (s.Vertical == VerticalKind.LiftFan)
            {
                var fanAt = new Vector3(0f, H * 0.55f, CanopyFront - CanopyLength - 0.9f);
                var fan = ModelKit.Part(P.LiftFan, model, fanAt, ModelKit.Paint, m =>
                {
                    // The fan's node lies at its centre, so turning it about Y spins the six
                    // blades. They reach from 0.12 to 0.72, and the hub disc of 0.2 covers their
                    // inner ends.
                    m.Disc(Vector3.zero, Vector3.up, 0.2f, 10, metal);
                    for (int k = 0; k < 6; k++)
                        m.Box(Quaternion.Euler(0f, k * 60f, 0f) * new Vector3(0f, 0f, 0.42f), new Vector3(0.14f, 0.03f, 0.6f), metal, Quaternion.Euler(0f, k * 60f, 0f));
                });
                _ = fan;
                foreach (var (side, name) in new[] { (1f, P.LidDx), (-1f, P.LidSx) })
                {
                    var hinge = fanAt + new Vector3(0.6f * side, 0.35f, 0f);
                    // The hinge is 0.6 out and the lid extends 0.6 inward from it, so the two
                    // closed lids meet on the centre line and open at their outer edges.
                    ModelKit.Part(name, model, hinge, ModelKit.Paint, m => m.Box(new Vector3(-0.3f * side, 0f, 0f), new Vector3(0.6f, 0.05f, 1.3f), s.Upper));
                }
            }
        }

        /// <summary>
        /// One entry for each wheel, added by Gear in the order of its calls. Both gear layouts
        /// build the nose wheel first, and Details relies on entry 0 being its strut for the
        /// landing light.
        /// </summary>
        readonly List<Vector3> strutTops = [];

        /// <summary>
        /// Places the wheels on the ground line and joins them to the airframe with struts. The
        /// struts share one mesh below their own node, so they can be shown or hidden together and
        /// apart from the wheels.
        /// </summary>
        public void Gear()
        {
            var tyre = ModelKit.Rgb(0.08f, 0.08f, 0.08f);
            var strutColor = ModelKit.Rgb(0.78f, 0.78f, 0.78f);
            var struts = ModelKit.Node(P.GearStruts, model, Vector3.zero);
            var strutMesh = new MeshBuilder();
            float rn = NoseWheelRadiusM(s), rm = MainWheelRadiusM(s);
            float ground = -s.GearDropM;

            void Wheel(string name, string meshName, Vector3 centre, float r, Vector3 strutTop)
            {
                // Two levels: the node marks the wheel's centre, and the mesh hangs below it at
                // zero, so either can be moved or turned without the other. Callers pass a centre
                // one radius above the ground.
                var node = ModelKit.Node(name, model, centre);
                ModelKit.Part(meshName, node.transform, Vector3.zero, ModelKit.Paint, m =>
                {
                    m.Cylinder(new Vector3(-r * 0.45f, 0f, 0f), new Vector3(r * 0.45f, 0f, 0f), r, r, 12, tyre);
                    // The hub discs sit 0.01 r outside the ends of the tyre, which is 0.9 r wide,
                    // so they show instead of sharing its faces.
                    m.Disc(new Vector3(r * 0.46f, 0f, 0f), Vector3.right, r * 0.55f, 10, strutColor, twoSided: false);
                    m.Disc(new Vector3(-r * 0.46f, 0f, 0f), Vector3.left, r * 0.55f, 10, strutColor, twoSided: false);
                });
                strutMesh.Cylinder(strutTop, centre + new Vector3(0f, r * 0.3f, 0f), 0.09f, 0.07f, 6, strutColor);
                strutTops.Add(strutTop);
            }

            float noseZ = s.Id == "AC130" ? ZNose - 3.0f : CanopyFront + Nose * 0.25f;
            if (s.Gear == GearKind.Bicycle)
            {
                Wheel(P.WheelFront, P.WheelMeshFront, new Vector3(0f, ground + rn, 2.2f), rn, new Vector3(0f, -H * 0.7f, 2.2f));
                Wheel(P.WheelLeft, "WheelMeshLeft", new Vector3(-0.32f, ground + rm, -1.6f), rm, new Vector3(-0.1f, -H * 0.7f, -1.6f));
                Wheel(P.WheelRight, "WheelMeshRight", new Vector3(0.32f, ground + rm, -1.6f), rm, new Vector3(0.1f, -H * 0.7f, -1.6f));
                // The outriggers stand at 90 percent of the wing's span and halfway along its
                // chord there, so they need the wing fields from Wings. Their radius is fixed at
                // 0.22 and does not follow the gear drop.
                var tip = At(wingRootLe, wingSpan, s.WingRootChordM, s.WingTipChordM, 0.3f, 0.9f);
                float r = 0.22f;
                Wheel(P.WheelAuxPrefix + "0", "WheelMeshAux0", new Vector3(tip.le.x, ground + r, tip.le.z - tip.chord * 0.5f), r, new Vector3(tip.le.x, tip.le.y - 0.1f, tip.le.z - tip.chord * 0.5f));
                Wheel(P.WheelAuxPrefix + "1", "WheelMeshAux1", new Vector3(-tip.le.x, ground + r, tip.le.z - tip.chord * 0.5f), r, new Vector3(-tip.le.x, tip.le.y - 0.1f, tip.le.z - tip.chord * 0.5f));
            }
            else
            {
                Wheel(P.WheelFront, P.WheelMeshFront, new Vector3(0f, ground + rn, noseZ), rn, new Vector3(0f, -H * 0.8f, noseZ));
                // The track grows with the fuselage or the span, whichever asks for more: a half
                // width of 1 and a span of 12 give max(1.25, 1.44) = 1.44.
                float mx = s.Id == "AC130" ? W + 0.4f : Mathf.Max(W * 1.25f, s.SpanM * 0.12f);
                float mz = s.Id == "AC130" ? -1.5f : s.WingRootLeadingZ - s.WingRootChordM * 0.65f;
                // The struts start at the wing when it is low, and otherwise no higher than 0.3 H
                // below the axis, so a high wing does not stretch them up past the fuselage.
                float topY = s.Id == "AC130" ? -H * 0.75f : Mathf.Min(s.WingY, -H * 0.3f);
                Wheel(P.WheelLeft, "WheelMeshLeft", new Vector3(-mx, ground + rm, mz), rm, new Vector3(-mx * 0.85f, topY, mz));
                Wheel(P.WheelRight, "WheelMeshRight", new Vector3(mx, ground + rm, mz), rm, new Vector3(mx * 0.85f, topY, mz));
                if (s.Id == "AC130")
                {
                    // A second main pair stands 1.6 ahead of the first. The fairings below are
                    // centred between the two at mz + 0.8 and cover both.
                    Wheel(P.WheelAuxPrefix + "0", "WheelMeshAux0", new Vector3(-mx, ground + rm, mz + 1.6f), rm, new Vector3(-mx * 0.85f, topY, mz + 1.6f));
                    Wheel(P.WheelAuxPrefix + "1", "WheelMeshAux1", new Vector3(mx, ground + rm, mz + 1.6f), rm, new Vector3(mx * 0.85f, topY, mz + 1.6f));
                    foreach (float side in new[] { 1f, -1f })
                        body.Box(new Vector3((W + 0.1f) * side, -H * 0.6f, mz + 0.8f), new Vector3(0.9f, 1.4f, 5.5f), s.Lower);
                }
            }
            // Must follow the last call to Wheel, since each call adds its strut to this mesh.
            ModelKit.Part("Struts", struts.transform, strutMesh.ToMesh("Struts"), ModelKit.Paint);

            // Closed doors under the belly, shown with the gear in.
            var doors = new MeshBuilder();
            // Covers each recorded strut top with one plate, so the outriggers of a bicycle gear
            // get theirs under the wing.
            foreach (var top in strutTops)
                doors.Box(top + new Vector3(0f, -0.03f, 0f), new Vector3(0.5f, 0.04f, 1.2f), ModelKit.Shade(s.Lower, 0.9f));
            ModelKit.Part(P.GearDoors, model, doors.ToMesh(P.GearDoors), ModelKit.Paint);
        }

        /// <summary>
        /// Adds the hook, probe, air brake and lamps, and lists the pylon points that Weapons later
        /// turns into nodes. The struts of the remaining pylons still go into the body mesh, so
        /// this has to run before FinishBody.
        /// </summary>
        public void Details()
        {
            var dark = ModelKit.Rgb(0.12f, 0.12f, 0.13f);
            // Arresting hook: a bar hinged under the tail, pointing back; +X lowers it.
            if (s.Hook)
            {
                var pivot = new Vector3(0f, -H * 0.65f, ZTail + 1.9f);
                var hook = Child(P.Hook, model, Vector3.zero, pivot, Quaternion.Euler(0f, 180f, 0f), ModelKit.Paint, m =>
                {
                    m.Box(pivot + new Vector3(0f, 0f, -0.8f), new Vector3(0.1f, 0.1f, 1.6f), ModelKit.Rgb(0.85f, 0.8f, 0.2f));
                    m.Box(pivot + new Vector3(0f, -0.08f, -1.6f), new Vector3(0.22f, 0.16f, 0.2f), dark);
                });
                var trigger = hook.AddComponent<BoxCollider>();
                trigger.isTrigger = true;
                // Deep below the tip: a real hook is pressed onto the deck by its damper and skips no wire
                // for a bounce of the gear.
                trigger.center = new Vector3(0f, -0.35f, 1.6f);
                trigger.size = new Vector3(0.5f, 1.1f, 0.8f);
            }

            // Refuelling probe beside the canopy (fixed on top of the nose on the A6).
            if (s.Probe)
            {
                var a = s.Id == "A6" ? new Vector3(0f, H * 0.55f, CanopyFront - 0.2f) : new Vector3(W * 0.62f, H * 0.45f, CanopyFront - CanopyLength * 0.3f);
                var b = s.Id == "A6" ? new Vector3(0f, H * 0.7f, ZNose - 0.3f) : new Vector3(W * 0.55f, H * 0.62f, CanopyFront + 1.3f);
                ModelKit.Part(P.RefuelProbe, model, Vector3.zero, ModelKit.Paint, m =>
                {
                    m.Cylinder(a, b, 0.07f, 0.06f, 8, ModelKit.Rgb(0.6f, 0.6f, 0.62f));
                    // The dark tip continues the probe's own direction for another 0.25, whatever
                    // slope the two end points give it.
                    m.Cylinder(b, b + (b - a).normalized * 0.25f, 0.11f, 0.05f, 8, dark);
                });
            }

            // Air brake on the spine behind the cockpit; +X (no half turn here) raises its rear edge.
            if (s.Id != "AC130" && s.Id != "HAR")
            {
                var hinge = new Vector3(0f, H * 0.93f, s.Tail == TailKind.Twin ? ZTail + L * 0.32f : CanopyFront - CanopyLength - 0.6f);
                // The plate is 1.5 long and centred 0.75 behind the hinge, so its front edge lies
                // on the hinge and the rear edge swings.
                ModelKit.Part(P.AirBrake, model, hinge, ModelKit.Paint, m => m.Box(new Vector3(0f, 0.03f, -0.75f), new Vector3(Mathf.Min(1.1f, W * 1.1f), 0.05f, 1.5f), ModelKit.Shade(s.Upper, 0.9f)));
            }

            // Lamps: landing light on the nose gear, navigation lights on the tips, tail light.
            var nose = strutTops.Count > 0 ? strutTops[0] : new Vector3(0f, -H, ZNose - Nose);
            var tipR = wingTipRight;
            // One mesh for all the lamps: they switch together with the weather.
            ModelKit.Part(P.LandingLights, model, Vector3.zero, ModelKit.Lamp, m =>
            {
                m.Disc(nose + new Vector3(0f, -0.3f, 0.12f), Vector3.forward, 0.12f, 8, ModelKit.Rgb(1f, 1f, 0.85f));
                // The recorded tip is the middle of the chord, so 0.4 of the chord forward puts
                // the lamp just behind the leading edge: green on the right, red on the left.
                m.Box(tipR + new Vector3(0.05f, 0f, s.WingTipChordM * 0.4f), new Vector3(0.1f, 0.1f, 0.18f), ModelKit.Rgb(0.1f, 1f, 0.2f));
                m.Box(Mirror(tipR) + new Vector3(-0.05f, 0f, s.WingTipChordM * 0.4f), new Vector3(0.1f, 0.1f, 0.18f), ModelKit.Rgb(1f, 0.1f, 0.1f));
                m.Box(new Vector3(0f, finTop - 0.2f, ZTail + 0.3f), new Vector3(0.1f, 0.1f, 0.1f), Color.white);
            });

            // Pylons: heavy ones inboard and on the centre line, light ones outboard and on the tips.
            float under = -H * 0.95f;
            if (s.SwingWings)
            {
                // Weapons numbers the entries as they stand: heavy 0 and 1 are the front pair, 2
                // and 3 the rear pair, right before left.
                pylons.Add((new Vector3(0.7f, under - 0.2f, 1.5f), true));
                pylons.Add((new Vector3(-0.7f, under - 0.2f, 1.5f), true));
                pylons.Add((new Vector3(0.7f, under - 0.2f, -2.0f), true));
                pylons.Add((new Vector3(-0.7f, under - 0.2f, -2.0f), true));
                pylons.Add((new Vector3(s.PivotX - 0.4f, s.WingY - 0.6f, s.WingRootLeadingZ + 0.6f), false));
                pylons.Add((new Vector3(-(s.PivotX - 0.4f), s.WingY - 0.6f, s.WingRootLeadingZ + 0.6f), false));
            }
            else
            {
                bool internalBays = s.Id is "F22" or "F35";
                // Added first, so on the types that have it the centre line is heavy pylon 0. The
                // wing pairs then follow as 1 and 2 at a fraction of 0.3 and 3 and 4 at 0.55,
                // while the light ones count from 0 by themselves.
                if (s.Id != "AC130" && s.Id != "HAR" && !internalBays) pylons.Add((new Vector3(0f, under - 0.25f, -L * 0.03f), true));
                if (internalBays)
                {
                    pylons.Add((new Vector3(0.45f, under + 0.2f, -0.5f), true));
                    pylons.Add((new Vector3(-0.45f, under + 0.2f, -0.5f), true));
                }
                float[] heavy = s.Id == "A10" ? [0.15f, 0.35f, 0.55f] : s.Id == "AC130" ? [0.12f] : [0.3f, 0.55f];
                float[] light = s.Id == "AC130" ? [0.38f] : s.Id is "F22" or "F35" ? [0.35f] : [0.8f];
                foreach (var f in heavy) AddWingPylonPair(f, true);
                foreach (var f in light) AddWingPylonPair(f, false);
                if (s.Id is "F18" or "F16" or "EF" or "RAFALE" or "M29" or "SU47" or "F4E")
                    AddWingPylonPair(1f, false);
            }
        }

        void AddWingPylonPair(float f, bool heavy)
        {
            float rt = s.WingRootChordM * 0.11f;
            var a = At(wingRootLe, wingSpan, s.WingRootChordM, s.WingTipChordM, rt, f);
            // Starts at the wing's lower skin, 45 percent of the chord behind the leading edge.
            var mount = a.le + new Vector3(0f, -a.th * 0.5f, -a.chord * 0.45f);
            bool tip = f >= 0.99f;
            // How far the mount hangs below the wing: heavy loads need 0.45, light ones 0.3, and a
            // rail on the tip almost nothing. A fraction of 0.99 or more counts as the tip.
            float drop = tip ? 0.05f : heavy ? 0.45f : 0.3f;
            // These two types carry their load close to the fuselage, so the place worked out from
            // the fraction is replaced and the fraction no longer matters.
            if (s.Id is "F22" or "F35") { mount = new Vector3(W * 0.6f, -H * 0.75f, -0.2f); drop = 0.05f; }
            foreach (float side in new[] { 1f, -1f })
            {
                var m = new Vector3(mount.x * side, mount.y, mount.z);
                // A visible strut is drawn only where something hangs clear of the wing. It fills
                // the height from the skin down to the mount point and is at most 2 long.
                if (!tip && drop > 0.1f) body.Box(m + new Vector3(0f, -drop * 0.5f, 0f), new Vector3(0.12f, drop, Mathf.Min(2f, a.chord * 0.6f)), ModelKit.Shade(s.Lower, 0.85f));
                pylons.Add((m + new Vector3(0f, -drop, 0f), heavy));
            }
        }

        public void FinishBody()
        {
            // Turns all that the stages gathered into one mesh, which the visible body shows and
            // WreckPieces later cuts up. Shapes added to the builder after this call would appear
            // in neither.
            BodyMesh = body.ToMesh(s.Id + " body");
            var go = ModelKit.Part(P.Body, model, BodyMesh, ModelKit.Paint);
            // Moves the body to the front, so it is the model's first child although it was made
            // after the moving parts.
            go.transform.SetSiblingIndex(0);
        }

        /// <summary>
        /// "Weapons" holds only the racks the level mounts (a crash empties it); the pylon points, the gun
        /// and the flare dispenser sit beside it so that they outlive the racks.
        /// </summary>
        public void Weapons(Transform root)
        {
            ModelKit.Node(P.Weapons, root, Vector3.zero);
            var points = ModelKit.Node(P.Pylons, root, Vector3.zero);
            // Heavy and light pylons are counted apart, so each kind is numbered from 0 without
            // gaps even where the list mixes them.
            int heavy = 0, light = 0;
            foreach (var (at, isHeavy) in pylons)
                ModelKit.Node(isHeavy ? P.HeavyPylon(heavy++) : P.LightPylon(light++), points.transform, at);
            ModelKit.Node(P.MachineGun, root, new Vector3(W * 0.5f, H * 0.2f, CanopyFront + 0.5f));
            ModelKit.Node(P.Flares, root, new Vector3(0f, -H * 0.8f, ZTail + 2.5f));
        }
    }
}
