/*
 * Draws cockpit pictures in code and hands them out as shared textures. Each picture combines
 * Shape functions, which return zero or less inside their outline, and passes them with colours to
 * Paint as layers from back to front. Paint samples the shapes at each pixel, blends the layers
 * and stores the texture in Cache under its key, so later requests for that key get the same
 * object. A key must therefore name everything that changes the picture. ClassicControls paints
 * its own pictures through the same Paint, shapes and cache.
 */
namespace Brazenwings.Content.Cockpit;

/// <summary>
/// The generated pictures of the cockpit: panel controls, dials, lamps, marks and the HUD, drawn once
/// per process from distance functions with 4x supersampling so that edges stay clean at 1280x720.
/// </summary>
public static class CockpitArt
{
    public static readonly Color Green = new(0.35f, 1f, 0.45f, 1f);
    public static readonly Color Amber = new(1f, 0.75f, 0.2f, 1f);
    public static readonly Color Red = new(1f, 0.28f, 0.22f, 1f);
    public static readonly Color Cyan = new(0.4f, 0.85f, 1f, 1f);
    public static readonly Color Panel = new(0.06f, 0.09f, 0.12f, 0.78f);

    /// <summary>
    /// Shared by all callers of Paint, including ClassicControls, whose "classic-" prefix keeps its
    /// keys apart from the ones here. Nothing in this class removes an entry, so a texture belongs
    /// to the cache and not to the caller: changing it changes it for everyone who uses that key.
    /// </summary>
    static readonly Dictionary<string, Texture2D> Cache = [];

    /// <summary>Coverage of a shape given by its signed distance in pixels (negative inside).</summary>
    public delegate float Shape(float x, float y);

    /// <summary>A texture of size w x h painted by layers (shape, colour) over a clear background; y grows upward.</summary>
    public static Texture2D Paint(string key, int w, int h, params (Shape shape, Color color)[] layers)
    {
        // Only the key is compared. A second call with the same key but another size or other
        // layers gets the first picture back. A hit skips the pixel loop, but the caller has
        // already built its shapes by then, so code that draws often does better to hold on to the
        // texture.
        if (Cache.TryGetValue(key, out var cached)) return cached;
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = new Color(0f, 0f, 0f, 0f);
                foreach (var (shape, color) in layers)
                {
                    // Four samples, at a quarter and three quarters of the pixel each way, give a
                    // cover of 0, 0.25, 0.5, 0.75 or 1. Only the sign of the shape's value counts
                    // here, which is why Triangle can return plain 1 or -1.
                    float cover = 0f;
                    for (int sy = 0; sy < 2; sy++)
                        for (int sx = 0; sx < 2; sx++)
                            if (shape(x + 0.25f + 0.5f * sx, y + 0.25f + 0.5f * sy) <= 0f) cover += 0.25f;
                    if (cover <= 0f) continue;
                    float a = color.a * cover;
                    // Lays the new layer over what is already there, with colours not multiplied
                    // by alpha, hence the division by outA below. RoundButton's black ring at
                    // alpha 0.35 over opaque white gives outA = 0.35 + 1 * 0.65 = 1 and a grey of
                    // 0.65.
                    float outA = a + c.a * (1f - a);
                    // A fully transparent layer over a clear pixel would otherwise divide by zero.
                    if (outA <= 0f) continue;
                    c = new Color((color.r * a + c.r * c.a * (1f - a)) / outA, (color.g * a + c.g * c.a * (1f - a)) / outA,
                        (color.b * a + c.b * c.a * (1f - a)) / outA, outA);
                }
                px[y * w + x] = c;
            }
        // Clamp keeps filtering at one edge from picking up pixels of the opposite edge.
        // HeadingScale needs the opposite and overrides it.
        var tex = new Texture2D(w, h) { name = key, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(px);
        tex.Apply();
        Cache[key] = tex;
        return tex;
    }

    // ---- Shapes (pixel units, origin bottom left) ----

    public static Shape Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    /// <summary>
    /// The width is centred on the radius: r = 40 and width = 3 cover the radii 38.5 to 41.5.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float width) => (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width / 2f;

    public static Shape Box(float x0, float y0, float x1, float y1, float radius = 0f) => (x, y) =>
    {
        // The half sizes shrink by the radius and the radius is taken off the distance at the end,
        // so the sides stay put and only the corners round. For Box(1, 1, 63, 63, 12) hx is 19:
        // the side point (1, 32) gives 12 - 12 = 0, on the edge, while the corner (1, 1) gives
        // about 17 - 12 = 5, outside.
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, hx = (x1 - x0) / 2f - radius, hy = (y1 - y0) / 2f - radius;
        float dx = MathF.Abs(x - cx) - hx, dy = MathF.Abs(y - cy) - hy;
        float outside = MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f));
        return outside + MathF.Min(MathF.Max(dx, dy), 0f) - radius;
    };

    /// <summary>A stroke between two points.</summary>
    public static Shape Line(float ax, float ay, float bx, float by, float width) => (x, y) =>
    {
        float vx = bx - ax, vy = by - ay, wx = x - ax, wy = y - ay;
        // The nearest point of the segment, as a fraction from a to b. Clamping it gives round
        // ends that reach half the width past both points; the 1e-6 floor turns a stroke of zero
        // length into a dot instead of dividing by zero.
        float t = Math.Clamp((wx * vx + wy * vy) / MathF.Max(1e-6f, vx * vx + vy * vy), 0f, 1f);
        float dx = wx - t * vx, dy = wy - t * vy;
        return MathF.Sqrt(dx * dx + dy * dy) - width / 2f;
    };

    /// <summary>A filled triangle.</summary>
    public static Shape Triangle(float ax, float ay, float bx, float by, float cx, float cy) => (x, y) =>
    {
        static float Side(float px, float py, float x1, float y1, float x2, float y2) => (px - x2) * (y1 - y2) - (x1 - x2) * (py - y2);
        float d1 = Side(x, y, ax, ay, bx, by), d2 = Side(x, y, bx, by, cx, cy), d3 = Side(x, y, cx, cy, ax, ay);
        // A point is inside when it lies on the same side of all three edges, so the corners may
        // be given in either turning order. A point exactly on an edge of the triangle has neither
        // sign against it and counts as inside.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return neg && pos ? 1f : -1f;
    };

    /// <summary>
    /// The smallest distance wins, so a point inside any one shape is inside the union. Paint
    /// blends a union as one layer, so crossing strokes in a translucent colour don't build up
    /// where they overlap. With no shapes the result stays at float.MaxValue and nothing is
    /// painted.
    /// </summary>
    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    // ---- Controls ----

    public static Texture2D SliderTrack => Paint("slider-track", 32, 128, (Box(10, 2, 22, 126, 6), new Color(0.8f, 0.85f, 0.9f, 1f)));
    public static Texture2D SliderFill => Paint("slider-fill", 32, 128, (Box(10, 2, 22, 126, 6), Green));
    public static Texture2D Thumb => Paint("thumb", 64, 32, (Box(2, 4, 62, 28, 6), new Color(0.9f, 0.92f, 0.95f, 1f)), (Box(8, 14, 56, 18), new Color(0.2f, 0.25f, 0.3f, 1f)));
    public static Texture2D Button => Paint("button", 64, 64, (Box(1, 1, 63, 63, 12), new Color(1f, 1f, 1f, 1f)));
    public static Texture2D RoundButton => Paint("round-button", 96, 96, (Circle(48, 48, 46), new Color(1f, 1f, 1f, 1f)), (Ring(48, 48, 40, 3), new Color(0f, 0f, 0f, 0.35f)));

    /// <summary>The gear pictures: three wheels, outlined when up, amber while moving, green when down.</summary>
    public static Texture2D Gear(int state)
    {
        // States other than 0 and 1 are all drawn as down, though each gets a cache entry of its
        // own because the key holds the raw number.
        var c = state switch { 0 => new Color(0.85f, 0.85f, 0.85f, 1f), 1 => Amber, _ => Green };
        Shape wheel(float cx, float cy) => state == 0 ? Ring(cx, cy, 11, 4) : Circle(cx, cy, 12);
        return Paint("gear" + state, 96, 96, (Union(wheel(48, 70), wheel(22, 30), wheel(74, 30)), c),
            (Union(Line(48, 70, 22, 30, 3), Line(48, 70, 74, 30, 3)), new Color(c.r, c.g, c.b, 0.5f)));
    }

    public static Texture2D GearBackground(bool down) => Paint(down ? "gear-bg-down" : "gear-bg-up", 64, 64,
        (Box(1, 1, 63, 63, 14), down ? new Color(0.1f, 0.35f, 0.15f, 0.85f) : new Color(0.12f, 0.14f, 0.18f, 0.85f)));

    /// <summary>Wing picture: spread (forward) or swept.</summary>
    public static Texture2D Wings(bool swept)
    {
        // Here back is the height of the wing's outer point and tip - 30 the height of its rear
        // root. Both wings start at 64 on the fuselage: spread, the outer point drops 6 pixels to
        // 58; swept, it drops 34 to 30.
        float tip = swept ? 52f : 70f, back = swept ? 30f : 58f;
        var fuselage = Box(44, 8, 52, 88, 4);
        var left = Triangle(46, 64, 4, back, 46, tip - 30);
        var right = Triangle(50, 64, 92, back, 50, tip - 30);
        return Paint(swept ? "wings-swept" : "wings-spread", 96, 96, (Box(1, 1, 95, 95, 14), new Color(0.12f, 0.14f, 0.18f, 0.85f)),
            (Union(fuselage, left, right), swept ? Amber : Green));
    }

    /// <summary>Hover lamp: lit or dark, with a downward thrust arrow.</summary>
    public static Texture2D Vertical(bool on) => Paint(on ? "vtol-on" : "vtol-off", 96, 96,
        (Box(1, 1, 95, 95, 14), on ? new Color(0.1f, 0.35f, 0.15f, 0.9f) : new Color(0.12f, 0.14f, 0.18f, 0.85f)),
        (Union(Box(44, 40, 52, 84), Triangle(30, 44, 66, 44, 48, 14)), on ? Green : new Color(0.7f, 0.7f, 0.7f, 1f)));

    // ---- Instruments ----

    /// <summary>A round dial face with major and minor ticks.</summary>
    public static Texture2D Dial(string key, int majors)
    {
        const int s = 128;
        var ticks = new List<Shape>();
        for (int i = 0; i < majors * 5; i++)
        {
            // Sine goes to x and cosine to y, so the angle runs clockwise from the top. With 10
            // majors there are 50 ticks, and i = 5 is the major tick at 36 degrees.
            float a = i / (majors * 5f) * MathF.Tau;
            bool major = i % 5 == 0;
            float r0 = major ? 46f : 52f;
            ticks.Add(Line(64 + MathF.Sin(a) * r0, 64 + MathF.Cos(a) * r0, 64 + MathF.Sin(a) * 58, 64 + MathF.Cos(a) * 58, major ? 3.5f : 1.5f));
        }
        // The tick count is not part of the key, so dials with different majors need different
        // keys.
        return Paint("dial-" + key, s, s, (Circle(64, 64, 63), new Color(0.05f, 0.06f, 0.07f, 0.88f)), (Ring(64, 64, 61, 2.5f), new Color(0.6f, 0.65f, 0.7f, 1f)),
            (Union([.. ticks]), new Color(0.92f, 0.95f, 0.97f, 1f)));
    }

    /// <summary>A needle from the centre up, in a square texture turned about its centre.</summary>
    public static Texture2D Needle => Paint("needle", 128, 128, (Union(Triangle(60, 64, 68, 64, 64, 118), Circle(64, 64, 6)), new Color(1f, 0.55f, 0.15f, 1f)));

    /// <summary>Fuel gauge step n of 0..6: n of six bars lit, red when low.</summary>
    public static Texture2D Fuel(int n)
    {
        var lit = new List<Shape>();
        var dark = new List<Shape>();
        // Bars fill from the bottom, 16 pixels high with gaps of 4. For n = 2 the bars at 4 to 20
        // and 24 to 40 are lit, in amber.
        for (int i = 0; i < 6; i++) (i < n ? lit : dark).Add(Box(4, 4 + i * 20, 28, 20 + i * 20, 3));
        var c = n <= 1 ? Red : n <= 2 ? Amber : Green;
        var layers = new List<(Shape, Color)> { (Box(0, 0, 32, 128, 5), new Color(0.05f, 0.06f, 0.07f, 0.85f)) };
        if (dark.Count > 0) layers.Add((Union([.. dark]), new Color(0.25f, 0.28f, 0.3f, 1f)));
        if (lit.Count > 0) layers.Add((Union([.. lit]), c));
        return Paint("fuel" + n, 32, 128, [.. layers]);
    }

    /// <summary>
    /// The colour's text form is the key, so colours that print differently get their own pictures.
    /// The full colour shows only as a rim 3 pixels wide; the face inside is the same colour at 60
    /// percent and opaque.
    /// </summary>
    public static Texture2D Lamp(Color c) => Paint("lamp" + c, 128, 40, (Box(1, 1, 127, 39, 8), c), (Box(4, 4, 124, 36, 6), new Color(c.r * 0.6f, c.g * 0.6f, c.b * 0.6f, 1f)));

    static readonly Color LampOff = new(0.32f, 0.35f, 0.38f, 1f);
    static readonly Color LampBack = new(0.04f, 0.05f, 0.06f, 0.85f);

    /// <summary>
    /// The landing-aid lamp for a state of -1..2: the datum bars either side and the ball above them when
    /// high (amber), level with them on the glide path (green) and below them when low (red); no ball and grey
    /// bars without an approach.
    /// </summary>
    public static Texture2D Iflols(int state)
    {
        var key = "iflols" + state;
        var datum = Union(Box(6, 30, 22, 34, 1), Box(42, 30, 58, 34, 1));
        var frame = Box(0, 0, 64, 64, 8);
        if (state is < 0 or > 2) return Paint(key, 64, 64, (frame, LampBack), (datum, LampOff));
        // State 0 is high, 1 on the glide path and 2 low. The bars are centred on y = 32, so only
        // state 1 puts the ball level with them.
        var (y, c) = state switch { 0 => (49f, Amber), 1 => (32f, Green), _ => (15f, Red) };
        return Paint(key, 64, 64, (frame, LampBack), (datum, Green), (Circle(32, y, 8), c));
    }

    /// <summary>The threat lamp for a state of 0..3: a radar sweep, grey, green (revealed), amber (can lock) or red (locked).</summary>
    public static Texture2D Ils(int state)
    {
        var c = state switch { 1 => Green, 2 => Amber, 3 => Red, _ => LampOff };
        // Taking the maximum intersects shapes: the ring is kept only where y - 14 is at least the
        // sideways distance from x = 32, a wedge of 45 degrees either side of straight up. For r =
        // 18 the point (32, 32) gives -2 and is painted, while (50, 14) gives 18 and is not.
        Shape Arc(float r) => (x, y) => MathF.Max(Ring(32, 14, r, 4)(x, y), MathF.Max(14f - y, MathF.Abs(x - 32) - (y - 14)));
        var sweep = Union(Circle(32, 14, 5), Arc(18), Arc(32));
        return Paint("ils" + state, 64, 64, (Box(0, 0, 64, 64, 8), LampBack), (sweep, c));
    }

    public static Texture2D White => Paint("white", 4, 4, (Box(-1, -1, 5, 5), Color.white));

    // ---- Overlay ----

    public static Texture2D Crosshair => Paint("crosshair", 96, 96,
        (Union(Ring(48, 48, 30, 3), Line(48, 4, 48, 26, 3), Line(48, 70, 48, 92, 3), Line(4, 48, 26, 48, 3), Line(70, 48, 92, 48, 3), Circle(48, 48, 3)), Green));

    /// <summary>Cracked glass: lines from an impact point, more of them when heavy.</summary>
    public static Texture2D Cracks(bool heavy)
    {
        // Fixed seeds give the same cracks on every run. The picture depends on the order of the
        // NextDouble calls below, so adding or moving one redraws all the rays after it.
        var rnd = new System.Random(heavy ? 7 : 3);
        var lines = new List<Shape>();
        int rays = heavy ? 22 : 9;
        foreach (var (cx, cy) in heavy ? new[] { (90f, 170f), (190f, 60f) } : [(80f, 160f)])
            for (int i = 0; i < rays; i++)
            {
                float a = (float)(rnd.NextDouble() * MathF.Tau), len = 40f + (float)rnd.NextDouble() * (heavy ? 150f : 90f);
                // Each ray bends at a midpoint pushed up to 10 pixels sideways in x, then runs on
                // with a thinner stroke. Rays that leave the texture are simply cut off at its
                // edge.
                float mx = cx + MathF.Cos(a) * len * 0.5f + (float)(rnd.NextDouble() - 0.5) * 20f, my = cy + MathF.Sin(a) * len * 0.5f;
                lines.Add(Line(cx, cy, mx, my, 2f));
                lines.Add(Line(mx, my, cx + MathF.Cos(a) * len, cy + MathF.Sin(a) * len, 1.4f));
            }
        // The heavy picture has 2 * 22 rays of two strokes, 88 lines tested at four samples in
        // each of 256 x 256 pixels, about 23 million tests on first use.
        return Paint(heavy ? "cracks-heavy" : "cracks-light", 256, 256, (Union([.. lines]), new Color(0.9f, 0.95f, 1f, 0.8f)));
    }

    public static Texture2D AirMark => Paint("mark-air", 64, 64, (Union(Line(8, 8, 8, 56, 4), Line(8, 56, 22, 56, 4), Line(8, 8, 22, 8, 4), Line(56, 8, 56, 56, 4), Line(56, 56, 42, 56, 4), Line(56, 8, 42, 8, 4)), Color.white));
    public static Texture2D GroundMark => Paint("mark-ground", 64, 64, (Union(Line(32, 6, 58, 32, 4), Line(58, 32, 32, 58, 4), Line(32, 58, 6, 32, 4), Line(6, 32, 32, 6, 4)), Color.white));
    public static Texture2D WaypointMark => Paint("mark-waypoint", 64, 64, (Ring(32, 32, 26, 4), Color.white));
    /// <summary>
    /// With y growing upward, this triangle points down.
    /// </summary>
    public static Texture2D FarWaypointMark => Paint("mark-far", 64, 64, (Union(Triangle(32, 10, 54, 50, 10, 50)), new Color(1f, 1f, 1f, 0.9f)));
    public static Texture2D AcquiredMark => Paint("mark-acquired", 64, 64, (Union(Ring(32, 32, 28, 3), Line(32, 0, 32, 14, 3), Line(32, 50, 32, 64, 3), Line(0, 32, 14, 32, 3), Line(50, 32, 64, 32, 3)), Red));

    // ---- Radar ----

    public static Texture2D Scope => Paint("scope", 160, 160, (Circle(80, 80, 79), new Color(0.02f, 0.08f, 0.04f, 0.7f)),
        (Union(Ring(80, 80, 77, 2.5f), Ring(80, 80, 40, 1.2f), Line(80, 4, 80, 156, 1.2f), Line(4, 80, 156, 80, 1.2f)), new Color(0.35f, 1f, 0.45f, 0.65f)),
        (Triangle(74, 88, 86, 88, 80, 100), Green));
    /// <summary>
    /// The tip is at the top, at y = 15, so an unturned blip points up; RingPointer below has its
    /// tip at y = 0 and points down.
    /// </summary>
    public static Texture2D Blip => Paint("blip", 16, 16, (Triangle(2, 2, 14, 2, 8, 15), Green));
    public static Texture2D RingPointer => Paint("ring-pointer", 8, 12, (Triangle(0, 12, 8, 12, 4, 0), Amber));
    public static Texture2D MissileBlip => Paint("missile-blip", 8, 8, (Circle(4, 4, 3.6f), Red));

    // ---- HUD ----

    /// <summary>The pitch ladder: rungs every 10 degrees at 8 pixels a degree, the horizon line long and solid.</summary>
    public static Texture2D PitchLadder
    {
        get
        {
            const int w = 256, h = 1024;
            var lines = new List<Shape> { Line(8, 512, 248, 512, 3) };
            for (int deg = -60; deg <= 60; deg += 10)
            {
                // The horizon is already in the list as the long line at 512.
                if (deg == 0) continue;
                // The horizon sits at mid-height, so 30 degrees lands at 752 and the outermost
                // rungs at 32 and 992. A change of scale or range has to keep them within the 1024
                // pixels.
                float y = 512 + deg * 8f;
                lines.Add(Line(48, y, 104, y, 2.5f));
                lines.Add(Line(152, y, 208, y, 2.5f));
                // The end ticks point towards the horizon: down from rungs above it, up from rungs
                // below.
                float tick = deg > 0 ? -8f : 8f;
                lines.Add(Line(48, y, 48, y + tick, 2.5f));
                lines.Add(Line(208, y, 208, y + tick, 2.5f));
            }
            return Paint("pitch-ladder", w, h, (Union([.. lines]), Green));
        }
    }

    public static Texture2D BankArc
    {
        get
        {
            var parts = new List<Shape>();
            foreach (var deg in new[] { -45f, -30f, -20f, -10f, 0f, 10f, 20f, 30f, 45f })
            {
                // Angles run from straight up, positive to the right, about the point (128, 16).
                // All ticks end at radius 116; those at 0, 30 and 45 degrees start further in, at
                // 100, and so are longer.
                float a = deg * Mathf.Deg2Rad, r0 = deg == 0f || MathF.Abs(deg) == 45f || MathF.Abs(deg) == 30f ? 100f : 106f;
                parts.Add(Line(128 + MathF.Sin(a) * r0, 16 + MathF.Cos(a) * r0, 128 + MathF.Sin(a) * 116, 16 + MathF.Cos(a) * 116, 2.5f));
            }
            return Paint("bank-arc", 256, 140, (Union([.. parts]), Green));
        }
    }

    public static Texture2D BankPointer => Paint("bank-pointer", 32, 24, (Triangle(4, 2, 28, 2, 16, 20), Green));
    public static Texture2D Sight => Paint("hud-sight", 64, 64, (Union(Ring(32, 32, 20, 2.5f), Circle(32, 32, 2.5f)), Green));
    public static Texture2D FlightPath => Paint("hud-fpm", 64, 40, (Union(Ring(32, 20, 8, 2.5f), Line(6, 20, 24, 20, 2.5f), Line(40, 20, 58, 20, 2.5f), Line(32, 28, 32, 38, 2.5f)), Green));
    public static Texture2D Tape => Paint("hud-tape", 96, 256, (Union(Line(4, 4, 4, 252, 2.5f), Line(4, 128, 20, 128, 3)), Green));
    public static Texture2D HeadingScale
    {
        get
        {
            var parts = new List<Shape> { Line(0, 6, 512, 6, 2f) };
            // Marks stand 16 pixels apart, every second one tall. The first and last are centred
            // on the texture's edges and each shows only half its width; when the texture repeats,
            // the halves meet as one mark, so the spacing must divide 512 evenly.
            for (int i = 0; i <= 32; i++) parts.Add(Line(i * 16f, 6, i * 16f, i % 2 == 0 ? 24 : 16, 2f));
            // Paint gives its textures Clamp, so the wrap mode can only be changed after this
            // call. On a cache hit the same value is just set again.
            var tex = Paint("hud-heading", 512, 32, (Union([.. parts]), Green));
            // The tape scrolls through its texture.
            tex.wrapMode = TextureWrapMode.Repeat;
            return tex;
        }
    }
}
