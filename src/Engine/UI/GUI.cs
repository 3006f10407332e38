namespace Brazenwings.Engine.UI;

/// <summary>
/// Immediate-mode drawing for the older instruments: calls made during a frame (from OnGUI-style code)
/// are queued in window pixels (top-left origin) with the current <see cref="color"/> and painted after the
/// widget tree, then cleared once the frame's draw list is built. Lower <see cref="depth"/> is on top.
/// </summary>
public static class GUI
{
    struct Call
    {
        public Rect rect;
        public Texture2D? texture;
        public Rect uv;
        public Color color;
        public int depth;
        public int order;
        public string? text;
        public int fontSize;
        public UITextAlignment alignment;
        public Matrix4x4 matrix;
        public bool transformed;
    }

    static readonly List<Call> Calls = [];
    static readonly List<UIPlacedGlyph> Glyphs = [];

    public static Color color = Color.white;
    public static int depth;

    /// <summary>
    /// Applied to every later draw of the frame, in window pixels (top-left origin); set it back to
    /// identity after a rotated drawing. Cleared with the frame's calls.
    /// </summary>
    public static Matrix4x4 matrix
    {
        get => s_Matrix;
        set
        {
            s_Matrix = value;
            s_Identity = value == Matrix4x4.identity;
        }
    }

    static Matrix4x4 s_Matrix = Matrix4x4.identity;
    static bool s_Identity = true;

    public static void DrawTexture(Rect position, Texture2D? image) => DrawTextureWithTexCoords(position, image, new Rect(0f, 0f, 1f, 1f));

    /// <summary>Draws part of a texture; texture coordinates are 0..1 from the bottom left, as the old API had them.</summary>
    public static void DrawTextureWithTexCoords(Rect position, Texture2D? image, Rect texCoords) =>
        Calls.Add(new Call { rect = position, texture = image, uv = texCoords, color = color, depth = depth, order = Calls.Count, matrix = s_Matrix, transformed = !s_Identity });

    /// <summary>A plain filled rectangle in the current colour.</summary>
    public static void DrawRect(Rect position) => DrawTextureWithTexCoords(position, null, new Rect(0f, 0f, 1f, 1f));

    public static void Label(Rect position, string text, int fontSize = 16, UITextAlignment alignment = UITextAlignment.Left) =>
        Calls.Add(new Call { rect = position, text = text, fontSize = fontSize, alignment = alignment, color = color, depth = depth, order = Calls.Count });

    public static int pendingCount => Calls.Count;

    internal static void AppendTo(UIDrawList list)
    {
        if (Calls.Count == 0) return;
        Calls.Sort((a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.order.CompareTo(b.order));
        var noClip = new Rect(0f, 0f, -1f, -1f);
        foreach (var c in Calls)
        {
            if (c.text is null)
            {
                // Bottom-left texture coordinates to the painter's top-left ones.
                list.AddScreenQuad(c.rect, c.uv.xMin, 1f - c.uv.yMax, c.uv.xMax, 1f - c.uv.yMin, c.color, c.texture, noClip);
                if (c.transformed)
                {
                    var cmd = list.commands[^1];
                    cmd.p0 = Apply(c.matrix, cmd.p0);
                    cmd.p1 = Apply(c.matrix, cmd.p1);
                    cmd.p2 = Apply(c.matrix, cmd.p2);
                    cmd.p3 = Apply(c.matrix, cmd.p3);
                    list.commands[^1] = cmd;
                }
                continue;
            }
            var font = UIFont.Default;
            if (font is null) continue;
            UIText.Layout(font, c.fontSize, c.text, c.rect.width, c.alignment, c.color, true, 0f, 0f, Glyphs);
            float inv = 1f / UIGlyphAtlas.Size;
            foreach (var g in Glyphs)
            {
                var cell = font.GetGlyph(g.codepoint, c.fontSize);
                if (cell.width == 0) continue;
                var r = new Rect(c.rect.x + g.x + cell.offsetX, c.rect.y + g.baseline + cell.offsetY, cell.width, cell.height);
                list.commands.Add(new UIDrawCommand
                {
                    glyphs = font.atlas,
                    p0 = new Vector2(r.xMin, r.yMin), p1 = new Vector2(r.xMax, r.yMin), p2 = new Vector2(r.xMax, r.yMax), p3 = new Vector2(r.xMin, r.yMax),
                    u0 = cell.x * inv, v0 = cell.y * inv, u1 = (cell.x + cell.width) * inv, v1 = (cell.y + cell.height) * inv,
                    color = g.color, clip = noClip,
                });
            }
        }
        Calls.Clear();
    }

    static Vector2 Apply(Matrix4x4 m, Vector2 p)
    {
        var q = m.MultiplyPoint3x4(new Vector3(p.x, p.y, 0f));
        return new Vector2(q.x, q.y);
    }

    /// <summary>Drops queued calls without drawing them (headless frames) and resets the matrix.</summary>
    public static void Clear()
    {
        Calls.Clear();
        matrix = Matrix4x4.identity;
    }
}

/// <summary>Helpers on the immediate-mode matrix.</summary>
public static class GUIUtility
{
    /// <summary>
    /// Turns later draws by <paramref name="angle"/> degrees about a window pixel (top-left origin, y
    /// down, so a positive angle turns clockwise on screen).
    /// </summary>
    public static void RotateAroundPivot(float angle, Vector2 pivotPoint)
    {
        var pivot = new Vector3(pivotPoint.x, pivotPoint.y, 0f);
        GUI.matrix = Matrix4x4.Translate(pivot) * Matrix4x4.Rotate(Quaternion.Euler(0f, 0f, angle)) * Matrix4x4.Translate(-pivot) * GUI.matrix;
    }
}
