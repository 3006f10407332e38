/*
 * Computes widget geometry and opacity by walking up the transform parents, keeping no state of
 * its own. RootMatrix gives the common space in which widgets, panels and anchors are compared.
 * UpdateAnchors takes target rectangles from AnchorRect in that space, converts them into the
 * parent's space and writes size and position back to the widget.
 */
namespace Brazenwings.Engine.UI;

/// <summary>Geometry helpers of the toolkit: root-space matrices, panels, alpha and anchors.</summary>
public static class UILayout
{
    static UIMatrix LocalMatrix(Transform t)
    {
        var rot = t.localEulerAngles.z;
        return UIMatrix.FromTransform(t.localPosition, t.localScale, rot);
    }

    /// <summary>Local units of <paramref name="t"/> to its root's units (the root's own transform excluded).</summary>
    public static UIMatrix RootMatrix(Transform t)
    {
        var m = UIMatrix.identity;
        for (var cur = t; cur is not null; cur = cur.parent)
        {
            // Only an enabled root ends the walk; a disabled one contributes its transform like
            // any other parent. Without a root, the whole chain is included.
            if (cur.GetComponent<UIRoot>() is { enabled: true }) return m;
            m = LocalMatrix(cur).Then(m);
        }
        return m;
    }

    public static UIPanel? FindPanel(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.parent)
        {
            var p = cur.GetComponent<UIPanel>();
            // The panel is tested before the root, so an enabled panel on the root object itself
            // is found. Disabled panels are passed over.
            if (p is not null && p.enabled) return p;
            if (cur.GetComponent<UIRoot>() is not null) return null;
        }
        return null;
    }

    /// <summary>
    /// Multiplies the alphas of enabled widgets and panels up to and including the root's object: a
    /// widget at 0.5 under a panel at 0.8 gives 0.4.
    /// </summary>
    public static float FinalAlpha(UIWidget w)
    {
        float a = w.alpha;
        for (var cur = w.transform.parent; cur is not null; cur = cur.parent)
        {
            var pw = cur.GetComponent<UIWidget>();
            if (pw is not null && pw.enabled) a *= pw.alpha;
            var p = cur.GetComponent<UIPanel>();
            if (p is not null && p.enabled) a *= p.alpha;
            if (cur.GetComponent<UIRoot>() is not null) break;
        }
        // The loop starts at the parent, so a panel on the widget's own object is added here.
        if (w.GetComponent<UIPanel>() is { enabled: true } own) a *= own.alpha;
        return a;
    }

    /// <summary>A rectangle in root units (xMin, yMin, xMax, yMax) that an anchor can refer to.</summary>
    public static Vector4 AnchorRect(Transform? target, Transform self)
    {
        if (target is null || target.GetComponent<UIRoot>() is not null)
        {
            var root = UIRoot.FindRoot(self);
            var size = root?.virtualSize ?? new Vector2(Screen.width, Screen.height);
            // The root's rectangle is centred on the origin: 1280 by 720 gives -640, -360, 640,
            // 360.
            return new Vector4(-size.x / 2f, -size.y / 2f, size.x / 2f, size.y / 2f);
        }
        var w = target.GetComponent<UIWidget>();
        if (w is not null)
        {
            // Two opposite corners, as worldCorners gives them, without its array: anchors are laid out every frame.
            var m = RootMatrix(w.transform);
            var d = w.drawingDimensions;
            var c0 = m.Apply(d.x, d.y);
            var c2 = m.Apply(d.z, d.w);
            // Rotation or negative scale can swap the corners, so minimum and maximum are sorted
            // out again.
            return new Vector4(MathF.Min(c0.x, c2.x), MathF.Min(c0.y, c2.y), MathF.Max(c0.x, c2.x), MathF.Max(c0.y, c2.y));
        }
        var p = target.GetComponent<UIPanel>();
        if (p is not null)
        {
            var r = p.GetRootClipRect();
            return new Vector4(r.xMin, r.yMin, r.xMax, r.yMax);
        }
        // A plain transform is a point, so relative has no effect and only the absolute offset
        // counts.
        var pos = RootMatrix(target).Apply(0f, 0f);
        return new Vector4(pos.x, pos.y, pos.x, pos.y);
    }

    /// <summary>Moves and sizes a widget so that its anchored edges sit where their anchors say.</summary>
    public static void UpdateAnchors(UIWidget w)
    {
        if (!w.isAnchored) return;
        // Widgets not set to OnUpdate are laid out only after anchorsDirty is raised, once per
        // raise.
        if (w.updateAnchors != UIWidget.AnchorUpdate.OnUpdate && !w.anchorsDirty) return;
        w.anchorsDirty = false;
        var t = w.transform;
        var parentToRoot = t.parent is null ? UIMatrix.identity : RootMatrix(t.parent);
        var rootToParent = parentToRoot.Inverse();
        var pos = t.localPosition;
        var scale = t.localScale;
        var current = w.drawingDimensions; // local, around the origin
        // Current edges in parent space.
        float left = pos.x + current.x * scale.x, right = pos.x + current.z * scale.x;
        float bottom = pos.y + current.y * scale.y, top = pos.y + current.w * scale.y;

        // Returns an edge in parent space. On a target from -640 to 640, relative 1 and absolute
        // -10 give 630 when the parent has unit scale.
        float Edge(UIAnchorPoint a, bool horizontal, float fallback)
        {
            if (!a.isSet) return fallback;
            var r = AnchorRect(a.target, t);
            Vector2 rootPoint = horizontal
                ? new Vector2(r.x + (r.z - r.x) * a.relative, (r.y + r.w) / 2f)
                : new Vector2((r.x + r.z) / 2f, r.y + (r.w - r.y) * a.relative);
            var local = rootToParent.Apply(rootPoint);
            // Offsets are in root units; scale them into parent units.
            float unit = horizontal ? rootToParent.scaleX : rootToParent.scaleY;
            return (horizontal ? local.x : local.y) + a.absolute * unit;
        }

        float nl = Edge(w.leftAnchor, true, left), nr = Edge(w.rightAnchor, true, right);
        float nb = Edge(w.bottomAnchor, false, bottom), nt = Edge(w.topAnchor, false, top);
        // With one side anchored, the opposite edge follows at the old distance, so the widget
        // moves without resizing. With both anchored it stretches.
        if (w.leftAnchor.isSet && !w.rightAnchor.isSet) nr = nl + (right - left);
        if (!w.leftAnchor.isSet && w.rightAnchor.isSet) nl = nr - (right - left);
        if (w.bottomAnchor.isSet && !w.topAnchor.isSet) nt = nb + (top - bottom);
        if (!w.bottomAnchor.isSet && w.topAnchor.isSet) nb = nt - (top - bottom);

        // A zero scale counts as 1 to avoid dividing by zero. Sizes are whole local units, and
        // crossed edges give 0.
        float sx = scale.x == 0f ? 1f : scale.x, sy = scale.y == 0f ? 1f : scale.y;
        int newW = Math.Max(0, (int)MathF.Round((nr - nl) / sx));
        int newH = Math.Max(0, (int)MathF.Round((nt - nb) / sy));
        // Such a label takes its size from its text in ProcessText, so anchors only move it.
        if (w is UILabel { overflowMethod: UILabel.Overflow.ResizeFreely }) { newW = w.width; newH = w.height; }
        var pv = w.pivotOffset;
        w.width = newW;
        w.height = newH;
        // The origin sits at the pivot's share of the span: edges 100 and 200 with pv.x 0.5 give
        // 150. Depth is kept.
        t.localPosition = new Vector3(nl + pv.x * (nr - nl), nb + pv.y * (nt - nb), pos.z);
        w.MarkAsChanged();
    }
}
