/*
 * Builds the pilot's view of the cockpit out of boxes, discs and cylinders placed around the eye
 * point. BuildCockpit reads the type's spec, derives a half width and colours from it, and adds
 * one ModelKit part for each group of shapes that shares a material. ClassicPanel decides between
 * dials and screens, the panel's colour and whether there is a head-up display. The light and the
 * CockpitOrientation component are added at the end, once the other parts are in the tree.
 */
namespace Brazenwings.Content.Models;

public static partial class AircraftModels
{
    public const string CockpitName = "Cockpit";

    /// <summary>
    /// Holds the head-up display's material after first use, so that cockpits share one. It is a
    /// copy of ModelKit.Glass, which keeps the green tint off the other glass.
    /// </summary>
    static Material? s_Hud;
    static Material HudGlass => s_Hud != null ? s_Hud : s_Hud = new Material(ModelKit.Glass) { name = "HudGlass", color = new Color(0.55f, 0.95f, 0.65f, 0.18f) };

    /// <summary>Types flown with round dials rather than screens.</summary>
    static bool ClassicPanel(string id) => id is "F4E" or "F104" or "A6" or "A10" or "AC130";

    /// <summary>
    /// The cockpit interior, seen from the pilot's eye: its origin is the eye point (put it on the
    /// aircraft's "CockpitCamera"), +Z looks ahead. Instrument panel with screens or dials, glare shield,
    /// head-up display glass, canopy frame, stick, throttle and side consoles, in the type's proportions.
    /// </summary>
    public static GameObject BuildCockpit(string id)
    {
        var s = AircraftSpecs.Get(id);
        var root = new GameObject(CockpitName);
        bool wide = s.SideBySide;
        // Nearly all the widths below derive from this: the panel is 2.0 wide with seats side by
        // side and 0.84 otherwise, and the consoles, rails and posts move out with it.
        float halfWidth = wide ? 1.0f : 0.42f;
        var panelColor = ClassicPanel(id) ? ModelKit.Rgb(0.22f, 0.23f, 0.24f) : ModelKit.Rgb(0.12f, 0.12f, 0.13f);
        var frameColor = ModelKit.Shade(s.Upper, 0.7f);
        var dark = ModelKit.Rgb(0.05f, 0.05f, 0.05f);

        ModelKit.Part("Panel", root.transform, Vector3.zero, ModelKit.Paint, m =>
        {
            m.Box(new Vector3(0f, -0.32f, 0.78f), new Vector3(halfWidth * 2f, 0.42f, 0.08f), panelColor, Quaternion.Euler(-12f, 0f, 0f));
            m.Box(new Vector3(0f, -0.08f, 0.72f), new Vector3(halfWidth * 2f + 0.04f, 0.05f, 0.3f), dark);
            m.Box(new Vector3(-halfWidth - 0.08f, -0.52f, 0.1f), new Vector3(0.2f, 0.12f, 0.9f), panelColor);
            m.Box(new Vector3(halfWidth + 0.08f, -0.52f, 0.1f), new Vector3(0.2f, 0.12f, 0.9f), panelColor);
            m.Box(new Vector3(0f, -0.95f, 0.2f), new Vector3(halfWidth * 2f + 0.3f, 0.05f, 1.4f), dark);
        });

        ModelKit.Part("Instruments", root.transform, Vector3.zero, ModelKit.Lamp, m =>
        {
            var tilt = Quaternion.Euler(-12f, 0f, 0f);
            // Tilt and height repeat those of the panel box, and must change together with them.
            // The box is 0.08 deep around z = 0.78, so this point lies about 0.004 in front of its
            // face and the instruments are not buried in it.
            var face = new Vector3(0f, -0.32f, 0.735f);
            var normal = tilt * Vector3.back;
            if (ClassicPanel(id))
            {
                for (int row = 0; row < 2; row++)
                    for (int col = -2; col <= 2; col++)
                    {
                        // Five columns in two rows. With a half width of 0.42 the columns stand
                        // 0.16 apart, from -0.32 to 0.32, and the rows lie at 0.09 and -0.08.
                        var at = face + tilt * new Vector3(col * (halfWidth * 0.38f), 0.09f - row * 0.17f, 0f);
                        m.Disc(at, normal, 0.06f, 12, ModelKit.Rgb(0.85f, 0.85f, 0.8f), twoSided: false);
                        // The dark face lies 0.003 in front of the pale disc and is 0.01 smaller,
                        // which leaves a pale rim. The needle sits another 0.003 out, so that no
                        // two layers share a plane.
                        m.Disc(at + normal * 0.003f, normal, 0.05f, 12, dark, twoSided: false);
                        m.Box(at + normal * 0.006f + tilt * new Vector3(0.015f, 0.015f, 0f), new Vector3(0.006f, 0.04f, 0.002f), Color.white, tilt * Quaternion.Euler(0f, 0f, -40f + col * 25f));
                    }
            }
            else
            {
                foreach (float x in new[] { -halfWidth * 0.62f, 0f, halfWidth * 0.62f })
                {
                    var at = face + tilt * new Vector3(x, -0.02f, 0f);
                    // The middle screen is wider than its neighbours. The exact comparison with
                    // zero works because the middle x is the literal 0f from the array, not a
                    // computed value.
                    var size = x == 0f ? new Vector3(0.2f, 0.16f, 0.004f) : new Vector3(0.16f, 0.16f, 0.004f);
                    m.Box(at, size, ModelKit.Rgb(0.05f, 0.22f, 0.12f), tilt);
                    m.Box(at + normal * 0.004f + tilt * new Vector3(0f, 0.02f, 0f), new Vector3(size.x * 0.7f, 0.012f, 0.002f), ModelKit.Rgb(0.3f, 1f, 0.45f), tilt);
                    m.Box(at + normal * 0.004f + tilt * new Vector3(0f, -0.03f, 0f), new Vector3(size.x * 0.5f, 0.012f, 0.002f), ModelKit.Rgb(0.3f, 0.8f, 1f), tilt);
                }
            }
            // Warning lamps along the glare shield.
            for (int i = 0; i < 4; i++)
                m.Box(new Vector3(-0.12f + i * 0.08f, -0.1f, 0.57f), new Vector3(0.04f, 0.02f, 0.01f), i == 0 ? ModelKit.Rgb(1f, 0.2f, 0.1f) : ModelKit.Rgb(1f, 0.75f, 0.1f));
        });

        // Head-up display combiner above the glare shield.
        if (!ClassicPanel(id))
            ModelKit.Part("HUD", root.transform, Vector3.zero, HudGlass, m =>
                m.Box(new Vector3(0f, 0.02f, 0.62f), new Vector3(0.2f, 0.16f, 0.01f), new Color(0.6f, 1f, 0.7f, 1f), Quaternion.Euler(-20f, 0f, 0f)));

        // Canopy frame: the bow in front and the rails along the sides.
        ModelKit.Part("Frame", root.transform, Vector3.zero, ModelKit.Paint, m =>
        {
            float top = wide ? 0.45f : 0.38f;
            m.Box(new Vector3(-halfWidth - 0.05f, -0.25f, 0.6f), new Vector3(0.05f, 0.5f, 0.05f), frameColor, Quaternion.Euler(-35f, 0f, 12f));
            m.Box(new Vector3(halfWidth + 0.05f, -0.25f, 0.6f), new Vector3(0.05f, 0.5f, 0.05f), frameColor, Quaternion.Euler(-35f, 0f, -12f));
            m.Box(new Vector3(0f, top, 0.25f), new Vector3(halfWidth * 2f, 0.04f, 0.04f), frameColor);
            m.Box(new Vector3(-halfWidth - 0.12f, -0.42f, -0.3f), new Vector3(0.05f, 0.05f, 1.8f), frameColor);
            m.Box(new Vector3(halfWidth + 0.12f, -0.42f, -0.3f), new Vector3(0.05f, 0.05f, 1.8f), frameColor);
            // Only the wide cockpit gets a post in the middle of the windscreen; in a narrow one
            // it would stand right before the pilot's eye.
            if (wide) m.Box(new Vector3(0f, -0.1f, 0.62f), new Vector3(0.05f, 0.6f, 0.05f), frameColor, Quaternion.Euler(-30f, 0f, 0f));
        });

        ModelKit.Part("Stick", root.transform, Vector3.zero, ModelKit.Paint, m =>
        {
            // A side stick on the types that have one, a centre stick elsewhere.
            bool side = id is "F16" or "F22" or "F35" or "RAFALE";
            // The side stick's foot at -0.5 is sunk into the right console, whose top lies at
            // -0.46. The centre stick starts at -0.92, just above the floor's top at -0.925. The
            // throttle is sunk into the left console in the same way.
            var baseAt = side ? new Vector3(halfWidth + 0.02f, -0.5f, 0.2f) : new Vector3(0f, -0.92f, 0.35f);
            var grip = side ? baseAt + new Vector3(0f, 0.14f, 0.02f) : baseAt + new Vector3(0f, 0.38f, -0.03f);
            m.Cylinder(baseAt, grip, 0.015f, 0.015f, 6, dark);
            m.Box(grip + new Vector3(0f, 0.04f, 0f), new Vector3(0.04f, 0.09f, 0.04f), ModelKit.Rgb(0.15f, 0.15f, 0.15f));
            var throttle = new Vector3(-halfWidth - 0.02f, -0.44f, 0.05f);
            m.Box(throttle, new Vector3(0.05f, 0.08f, 0.06f), ModelKit.Rgb(0.18f, 0.18f, 0.18f));
        });
        // The panel's flood light: the cockpit's motion switches it on for night flights.
        var lamp = ModelKit.Node("cockpitlight", root.transform, new Vector3(0f, 0.25f, 0.4f)).AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.range = 1.5f;
        lamp.intensity = 0.6f;
        lamp.color = ModelKit.Rgb(1f, 0.55f, 0.35f);
        lamp.enabled = false;
        root.AddComponent<Game.CockpitOrientation>();
        return root;
    }
}
