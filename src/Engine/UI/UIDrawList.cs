namespace Brazenwings.Engine.UI;

/// <summary>
/// One textured quad ready for the painter, in window pixels with the origin at the top left.
/// Corners run top-left, top-right, bottom-right, bottom-left; the uv rectangle is measured from the
/// texture's top-left corner. A null texture and null glyph atlas mean a plain coloured quad.
/// </summary>
public struct UIDrawCommand
{
    public Texture2D? texture;
    public UIGlyphAtlas? glyphs;
    public Vector2 p0, p1, p2, p3;
    public float u0, v0, u1, v1;
    public Color color;
    /// <summary>Scissor rectangle in window pixels (top-left origin); width below 0 means no clip.</summary>
    public Rect clip;
    public int depthKey;
}

/// <summary>
/// The frame's paint preparation: every visible widget of every root in draw order (root order, panel
/// depth, widget depth, then enabling order) turned into quads with their scissor rectangles. Headless;
/// the desktop painter only submits <see cref="commands"/>, and immediate-mode draws follow them.
/// </summary>
public sealed class UIDrawList
{
    struct Entry
    {
        public UIWidget widget;
        public long key;
        public UIMatrix toRoot;
        public UIRoot root;
        public float alpha;
        public Rect clip;
    }

    public static UIDrawList main { get; } = new();

    readonly List<Entry> entries = [];
    readonly Comparison<Entry> byKey = (x, y) => x.key.CompareTo(y.key);
    internal Rect currentClip;

    public readonly List<UIDrawCommand> commands = [];

    /// <summary>Runs anchors and rebuilds <see cref="commands"/> for the current window size.</summary>
    public void Build()
    {
        UISystem.Layout();
        commands.Clear();
        entries.Clear();
        var widgets = UIWidget.activeWidgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.isVisible || !w.gameObject.activeInHierarchy) continue;
            if (!Walk(w, out var e)) continue;
            entries.Add(e);
        }
        entries.Sort(byKey);
        foreach (var e in entries)
        {
            currentClip = e.clip;
            var color = e.widget.color;
            var tint = new Color(color.r, color.g, color.b, e.alpha);
            if (tint.a <= 0.001f) continue;
            if (e.root.renderMode == UIRoot.RenderMode.ScreenOverlay)
            {
                float k = 1f / e.root.pixelSizeAdjustment;
                var toScreen = new UIMatrix(k, 0f, 0f, -k, Screen.width * 0.5f, Screen.height * 0.5f).Then(e.toRoot);
                e.widget.Fill(this, toScreen, tint, toScreen.scaleY);
            }
            else
            {
                e.widget.Fill(this, WorldProjection(e.root, e.toRoot, out float ppu), tint, ppu);
            }
        }
        GUI.AppendTo(this);
    }

    // World canvases are drawn flat: the projection of the widget's origin and its x and y axes.
    static UIMatrix WorldProjection(UIRoot root, in UIMatrix toRoot, out float pixelsPerUnit)
    {
        var o = root.RootToScreen(toRoot.Apply(0f, 0f));
        var ax = root.RootToScreen(toRoot.Apply(1f, 0f));
        var ay = root.RootToScreen(toRoot.Apply(0f, 1f));
        var m = new UIMatrix(ax.x - o.x, ax.y - o.y, ay.x - o.x, ay.y - o.y, o.x, o.y);
        pixelsPerUnit = MathF.Max(0.01f, m.scaleY);
        return m;
    }

    static bool Walk(UIWidget w, out Entry e)
    {
        e = default;
        var m = UIMatrix.identity;
        float alpha = w.alpha;
        UIPanel? panel = null;
        UIRoot? root = null;
        Rect clip = new(0f, 0f, -1f, -1f);
        bool clipped = false;
        Rect rootClip = default;
        var chainPanels = 0;
        for (var t = w.transform; t is not null; t = t.parent)
        {
            var r = t.GetComponent<UIRoot>();
            if (r is not null && r.enabled) { root = r; break; }
            m = UIMatrix.FromTransform(t.localPosition, t.localScale, t.localEulerAngles.z).Then(m);
            if (t != w.transform)
            {
                var pw = t.GetComponent<UIWidget>();
                if (pw is not null && pw.enabled) alpha *= pw.alpha;
            }
            var p = t.GetComponent<UIPanel>();
            if (p is not null && p.enabled)
            {
                panel ??= p;
                alpha *= p.alpha;
                chainPanels++;
                if (p.clipsChildren)
                {
                    var pr = p.GetRootClipRect();
                    rootClip = clipped ? Intersect(rootClip, pr) : pr;
                    clipped = true;
                }
            }
        }
        if (root is null || !root.gameObject.activeInHierarchy) return false;
        if (clipped)
        {
            if (rootClip.width <= 0f || rootClip.height <= 0f) return false;
            var a = root.RootToScreen(new Vector2(rootClip.xMin, rootClip.yMax));
            var b = root.RootToScreen(new Vector2(rootClip.xMax, rootClip.yMin));
            clip = Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
        }
        int panelDepth = panel?.depth ?? 0;
        e = new Entry
        {
            widget = w,
            toRoot = m,
            root = root,
            alpha = alpha,
            clip = clip,
            key = ((long)(root.sortingOrder + 512) << 54) | ((long)(panelDepth + 65536) << 37) | ((long)(w.depth + 65536) << 20) | (uint)(w.order & 0xFFFFF),
        };
        return true;
    }

    static Rect Intersect(Rect a, Rect b) => Rect.MinMaxRect(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Min(a.xMax, b.xMax), MathF.Min(a.yMax, b.yMax));

    /// <summary>Adds a quad given by its local rectangle (x0, y0 bottom-left; x1, y1 top-right).</summary>
    internal void AddQuad(in UIMatrix m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        Color color, Texture2D? texture, UIGlyphAtlas? glyphs = null)
    {
        if (x1 <= x0 || y1 <= y0) return;
        commands.Add(new UIDrawCommand
        {
            texture = texture,
            glyphs = glyphs,
            p0 = m.Apply(x0, y1),
            p1 = m.Apply(x1, y1),
            p2 = m.Apply(x1, y0),
            p3 = m.Apply(x0, y0),
            u0 = u0, v0 = v0, u1 = u1, v1 = v1,
            color = color,
            clip = currentClip,
        });
    }

    internal void AddScreenQuad(Rect screen, float u0, float v0, float u1, float v1, Color color, Texture2D? texture, Rect clip)
    {
        commands.Add(new UIDrawCommand
        {
            texture = texture,
            p0 = new Vector2(screen.xMin, screen.yMin),
            p1 = new Vector2(screen.xMax, screen.yMin),
            p2 = new Vector2(screen.xMax, screen.yMax),
            p3 = new Vector2(screen.xMin, screen.yMax),
            u0 = u0, v0 = v0, u1 = u1, v1 = v1,
            color = color,
            clip = clip,
        });
    }
}
