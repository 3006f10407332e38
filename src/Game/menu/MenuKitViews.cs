using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The menus' one look, grown from the dialog builders: a header bar, cards, badges, tab rows, sliders and
/// key-navigable buttons, bold titles, nothing smaller than <see cref="MinText"/> units, and groups held
/// to the screen's edges so 4:3 to 21:9 windows keep them in place.
/// </summary>
public static partial class MenuKit
{
    /// <summary>The smallest text size (17 pixels at 720).</summary>
    public const int MinText = 18;
    public static readonly Color CardColor = new(0.13f, 0.17f, 0.25f, 0.92f);
    public static readonly Color CardEdgeColor = new(0.30f, 0.42f, 0.62f, 1f);
    public static readonly Color DimTextColor = new(0.70f, 0.77f, 0.88f, 1f);
    public static readonly Color RedColor = new(0.80f, 0.25f, 0.22f, 1f);
    public static readonly Color HeaderColor = new(0.07f, 0.09f, 0.14f, 0.92f);

    static UIFont? s_Bold;
    public static UIFont? Bold => s_Bold ??= UIFont.Load("Fonts/DejaVuSans-Bold") ?? UIFont.Default;

    /// <summary>A label in the kit's look: at least <see cref="MinText"/> units, bold when asked.</summary>
    public static UILabel Text(string name, Transform parent, float x, float y, int width, int size, int depth, string text = "",
        UIWidget.Pivot pivot = UIWidget.Pivot.Left, bool bold = false, Color? color = null)
    {
        var l = Label(name, parent, x, y, width, Math.Max(MinText, size), depth, pivot, text);
        if (pivot is UIWidget.Pivot.Right or UIWidget.Pivot.TopRight or UIWidget.Pivot.BottomRight) l.alignment = UILabel.Alignment.Right;
        if (bold) l.font = Bold;
        if (color is { } c) l.color = c;
        return l;
    }

    /// <summary>A bold title in the title colour.</summary>
    public static UILabel Title(string name, Transform parent, float x, float y, int width, int size, int depth, string text = "",
        UIWidget.Pivot pivot = UIWidget.Pivot.Left) => Text(name, parent, x, y, width, size, depth, text, pivot, bold: true, color: TitleColor);

    /// <summary>A card: a rounded panel with a thin lighter edge.</summary>
    public static UISprite Card(string name, Transform parent, float x, float y, int w, int h, int depth, Color? color = null)
    {
        var edge = Sprite(name, parent, x, y, w + 4, h + 4, CardEdgeColor, depth);
        Sprite("Fill", edge.transform, 0f, 0f, w, h, color ?? CardColor, depth + 1);
        return edge;
    }

    /// <summary>A small coloured tag with bold text.</summary>
    public static UISprite Badge(string name, Transform parent, float x, float y, string text, Color color, int depth, int width = 150)
    {
        var s = Sprite(name, parent, x, y, width, 32, color, depth);
        Text("Label", s.transform, 0f, 0f, width - 8, MinText, depth + 1, text, UIWidget.Pivot.Center, bold: true);
        return s;
    }

    /// <summary>A button the keyboard and pad can reach, with a bold label of at least 20 units.</summary>
    public static UIButton KeyButton(string name, Transform parent, float x, float y, int w, int h, Color color, int depth, Action onClick, string text)
    {
        var b = Button(name, parent, x, y, w, h, color, depth, onClick);
        var l = ButtonLabel(b);
        l.fontSize = Math.Max(20, l.fontSize);
        l.font = Bold;
        l.text = text;
        UIButtonKeysE.Ensure(b.gameObject);
        return b;
    }

    /// <summary>The top bar of a view: a title on the left and a back button on the right, held to the top edge.</summary>
    public static (GameObject bar, UIButton back, UILabel title) Header(Transform view, Transform root, string title, Action onBack, int depth = 20)
    {
        var bar = Child("Header", view);
        var strip = Sprite("Strip", bar.transform, 0f, 0f, 2, 72, HeaderColor, depth, "white");
        strip.SetAnchor(root, 0f, -4f, 1f, -72f, 1f, 4f, 1f, 0f);
        var left = Child("Left", bar.transform);
        EdgeAnchor.Hold(left, -1f, 40f, 1f, -36f);
        var t = Title("Title", left.transform, 0f, 0f, 700, 34, depth + 2, title);
        var right = Child("Right", bar.transform);
        EdgeAnchor.Hold(right, 1f, -110f, 1f, -36f);
        var back = KeyButton("BtnBack", right.transform, 0f, 0f, 180, 50, GreyColor, depth + 2, onBack, Text("BACK", "Back").ToUpperInvariant());
        return (bar, back, t);
    }

    /// <summary>A labelled slider row: name on the left, the bar, and a value label on the right.</summary>
    public static (UISlider slider, UILabel value) SliderRow(string name, Transform parent, float x, float y, string caption, int steps, int depth, Action onChange)
    {
        var row = Child(name, parent, x, y);
        Text("Caption", row.transform, -330f, 0f, 300, 22, depth, caption);
        var back = Sprite("Bar", row.transform, 60f, 0f, 300, 26, GreyColor, depth);
        var fill = Sprite("Fill", back.transform, 0f, 0f, 300, 26, AccentColor, depth + 1);
        fill.pivot = UIWidget.Pivot.Left;
        fill.transform.localPosition = new Vector3(-150f, 0f, 0f);
        var slider = back.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = back;
        slider.foregroundWidget = fill;
        slider.numberOfSteps = steps;
        EventDelegate.Add(slider.onChange, onChange);
        UIButtonKeysE.Ensure(back.gameObject);
        var value = Text("Value", row.transform, 230f, 0f, 200, 22, depth, "", bold: true);
        // Two-step sliders are switches: they say so.
        if (steps == 2) value.gameObject.AddComponent<SliderValueLabel>().slider = slider;
        return (slider, value);
    }
}

/// <summary>
/// Holds a group at a screen edge: x from the left (-1), centre (0) or right (+1) edge and y from the
/// bottom, centre or top, plus an offset in root units; re-placed every frame so a resize reflows.
/// </summary>
public class EdgeAnchor : MonoBehaviour
{
    public float sideX, offsetX, sideY, offsetY;

    public static EdgeAnchor Hold(GameObject go, float sideX, float offsetX, float sideY, float offsetY)
    {
        var a = go.GetComponent<EdgeAnchor>() ?? go.AddComponent<EdgeAnchor>();
        a.sideX = sideX;
        a.offsetX = offsetX;
        a.sideY = sideY;
        a.offsetY = offsetY;
        a.Place();
        return a;
    }

    protected virtual void OnEnable() => Place();
    protected virtual void LateUpdate() => Place();

    public void Place()
    {
        var root = UIRoot.FindRoot(transform);
        var size = root?.virtualSize ?? new Vector2(1024f, 768f);
        var p = transform.localPosition;
        var target = new Vector3(sideX * size.x * 0.5f + offsetX, sideY * size.y * 0.5f + offsetY, p.z);
        if (target != p) transform.localPosition = target;
    }
}

/// <summary>Lays its active children out in one centred row (or column) with even spacing; hidden ones take no room.</summary>
public class ButtonRow : MonoBehaviour
{
    public float spacing = 200f;
    public bool vertical;

    protected virtual void LateUpdate() => Reposition();

    /// <summary>Horizontal rows only: when above 0, the row keeps this much of the screen's width free, drawing
    /// its items closer and narrower when more of them show than fit.</summary>
    public float fitMargin;
    readonly Dictionary<UIWidget, int> fullWidth = [];

    public void Reposition()
    {
        var active = transform.Cast<Transform>().Where(t => t.gameObject.activeSelf).ToList();
        float step = spacing;
        if (fitMargin > 0f && !vertical && active.Count > 0 && UIRoot.FindRoot(transform) is { } root)
        {
            step = Math.Min(spacing, (root.virtualSize.x - fitMargin) / active.Count);
            foreach (var t in active)
            {
                if (t.GetComponent<UIWidget>() is not { } w) continue;
                if (!fullWidth.TryGetValue(w, out int full)) fullWidth[w] = full = w.width;
                int width = Math.Min(full, (int)(step - (spacing - full)));
                if (w.width != width) w.width = width;
            }
        }
        float start = -(active.Count - 1) * step * 0.5f;
        for (int i = 0; i < active.Count; i++)
        {
            float d = start + i * step;
            var p = vertical ? new Vector3(0f, -d, 0f) : new Vector3(d, 0f, 0f);
            if (active[i].localPosition != p) active[i].localPosition = p;
        }
    }
}

/// <summary>Writes ON or OFF beside a two-step slider.</summary>
public class SliderValueLabel : MonoBehaviour
{
    public UISlider? slider;
    UILabel? label;

    protected virtual void Update()
    {
        if (slider is null) return;
        label ??= GetComponent<UILabel>();
        var text = MenuKit.Text(slider.value >= 0.5f ? "ON" : "OFF", slider.value >= 0.5f ? "On" : "Off").ToUpperInvariant();
        if (label is not null && label.text != text) label.text = text;
    }
}

/// <summary>Keeps a widget as wide as the screen less a margin (at least a minimum), so a resize reflows it.</summary>
public class FitWidth : MonoBehaviour
{
    public float margin;
    public int minimum = 200;
    UIWidget? widget;

    protected virtual void LateUpdate()
    {
        widget ??= GetComponent<UIWidget>();
        var root = UIRoot.FindRoot(transform);
        if (widget is null || root is null) return;
        int w = Math.Max(minimum, (int)(root.virtualSize.x - margin));
        if (widget.width != w) widget.width = w;
    }
}
