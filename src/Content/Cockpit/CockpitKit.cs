/*
 * Builds cockpit widgets in code, one GameObject per widget, and returns the component so that the
 * caller can wire it further. Node makes the object under its parent; Frame, Picture and Label
 * each put one widget on such a node, and Button and VerticalSlider combine several of them.
 * Nothing is remembered between calls. Anchor works on a finished widget and ties its four edges
 * to a target.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Content.Cockpit;

/// <summary>Small builders for the cockpit's widgets: pictures, labels, buttons and sliders in UI units.</summary>
public static class CockpitKit
{
    /// <summary>
    /// SetParent gets false so the object follows the parent's scale and place instead of keeping
    /// its world placement; position then counts in the parent's space. A null parent leaves a root
    /// object.
    /// </summary>
    public static GameObject Node(Transform? parent, string name, Vector2 position = default)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position.x, position.y, 0f);
        return go;
    }

    /// <summary>A plain widget that other widgets can anchor to; it draws nothing.</summary>
    public static UIWidget Frame(Transform? parent, string name, int width, int height)
    {
        var w = Node(parent, name).AddComponent<UIWidget>();
        w.width = width;
        w.height = height;
        return w;
    }

    /// <summary>
    /// A null color becomes white, which leaves the texture untinted; Color.white itself can't be a
    /// default argument. A null texture is for pictures that get theirs later.
    /// </summary>
    public static UITexture Picture(Transform parent, string name, Texture2D? texture, int width, int height, Vector2 position = default, int depth = 1, Color? color = null)
    {
        var t = Node(parent, name, position).AddComponent<UITexture>();
        t.mainTexture = texture;
        t.width = width;
        t.height = height;
        t.depth = depth;
        t.color = color ?? Color.white;
        return t;
    }

    public static UILabel Label(Transform parent, string name, string text, int size, Vector2 position = default, int width = 200, int depth = 5, Color? color = null)
    {
        var l = Node(parent, name, position).AddComponent<UILabel>();
        l.text = text;
        l.fontSize = size;
        l.width = width;
        // Room for one line: size 20 gives 28. A caller with more text raises the height
        // afterwards.
        l.height = size + 8;
        l.depth = depth;
        l.alignment = UILabel.Alignment.Center;
        l.color = color ?? Color.white;
        return l;
    }

    /// <summary>A button: a tinted picture with a collider and a caption.</summary>
    public static UIButton Button(Transform parent, string name, string caption, Texture2D texture, int width, int height, Color tint, Vector2 position = default, int fontSize = 20)
    {
        var pic = Picture(parent, name, texture, width, height, position, 2, tint);
        var go = pic.gameObject;
        go.AddComponent<UICollider>().size = new Vector2(width, height);
        var b = go.AddComponent<UIButton>();
        b.tweenTarget = go;
        // An empty caption makes no label. Depth 6 puts the caption above the picture's 2.
        if (caption.Length > 0) Label(go.transform, "Label", caption, fontSize, Vector2.zero, width - 8, 6, Color.white);
        return b;
    }

    /// <summary>A vertical slider with its track, fill and a thumb named "ThrThumb".</summary>
    public static UISlider VerticalSlider(Transform parent, string name, string caption, int width, int height, Color fill)
    {
        var track = Picture(parent, name, CockpitArt.SliderTrack, width, height, default, 2, new Color(1f, 1f, 1f, 0.55f));
        var go = track.gameObject;
        // The touch area reaches 20 units past the track on each side, which also covers the wider
        // thumb.
        go.AddComponent<UICollider>().size = new Vector2(width + 40, height);
        // Starts at the track's bottom edge (-100 for a height of 200), to match the Bottom pivot
        // and the BottomToTop direction set below.
        var fillPic = Picture(go.transform, "Fill", CockpitArt.SliderFill, width, height, new Vector2(0f, -height / 2f), 3, fill);
        fillPic.pivot = UIWidget.Pivot.Bottom;
        var thumb = Picture(go.transform, "ThrThumb", CockpitArt.Thumb, width + 30, 30, default, 4);
        thumb.gameObject.AddComponent<UICollider>().size = new Vector2(width + 30, 30);
        Label(go.transform, "Caption", caption, 18, new Vector2(0f, height / 2f + 20f), 120, 6);
        var slider = go.AddComponent<UISlider>();
        slider.backgroundWidget = track;
        slider.foregroundWidget = fillPic;
        slider.thumb = thumb.transform;
        slider.fillDirection = UIProgressBar.FillDirection.BottomToTop;
        return slider;
    }

    /// <summary>Pins a widget's edges to a target: (relative, pixels) for left, right, bottom and top.</summary>
    public static void Anchor(UIWidget w, Transform? target, float lr, float la, float rr, float ra, float br, float ba, float tr, float ta)
    {
        // Relative 0 is the target's left or bottom edge and 1 its right or top; the pixels are
        // added to that. Left (0, 20) with right (0, 450) makes a width of 430.
        w.leftAnchor.Set(target, lr, la);
        w.rightAnchor.Set(target, rr, ra);
        w.bottomAnchor.Set(target, br, ba);
        w.topAnchor.Set(target, tr, ta);
        w.updateAnchors = UIWidget.AnchorUpdate.OnUpdate;
    }
}
