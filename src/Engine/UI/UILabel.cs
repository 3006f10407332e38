/*
 * Turns a string into glyph quads inside a widget rectangle. ProcessText does the wrapping and
 * sizing lazily: the size getters, processedText and Fill call it first, and it returns at once
 * while nothing is marked dirty and the rectangle is unchanged. Fill then draws cached local
 * quads, and Rebuild lays the glyphs out again when the cache key differs.
 */
namespace Brazenwings.Engine.UI;

/// <summary>
/// Text in the packaged font: size in units, colour, alignment, spacing, colour markup and the ways a text
/// meets its rectangle (shrink, clamp, grow freely, grow in height). Measures and wraps headless.
/// </summary>
public class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
    public enum Alignment { Automatic, Left, Center, Right }

    string mText = "";
    UIFont? mFont;
    string mProcessed = "";
    /// <summary>
    /// Share of fontSize actually drawn; only ShrinkContent takes it below 1.
    /// </summary>
    float mScale = 1f;
    /// <summary>
    /// The text and font setters raise this themselves. Plain fields such as fontSize,
    /// overflowMethod and spacingX do not, so call MarkAsChanged after changing them.
    /// </summary>
    bool mDirty = true;
    /// <summary>
    /// Rectangle at the last processing, so a resize is noticed without the dirty flag.
    /// </summary>
    int mWidthSeen = -1, mHeightSeen = -1;
    readonly List<UIPlacedGlyph> glyphs = [];

    // PERF: the quads of the last fill in local units, reused while nothing that shapes them changed.
    struct LocalQuad { public float x0, y0, x1, y1, u0, v0, u1, v1; public Color color; }
    readonly List<LocalQuad> cachedQuads = [];
    (string text, float size, int pixelSize, Color tint, int width, int height, Pivot pivot, Alignment alignment, int generation, float sx, float sy) cacheKey;

    public int fontSize = 20;
    public Overflow overflowMethod = Overflow.ShrinkContent;
    public Alignment alignment = Alignment.Automatic;
    public bool supportEncoding = true;
    public int maxLineCount;
    public float spacingX, spacingY;

    public UIFont? font
    {
        // The default is looked up on each read, so setting null returns the label to it.
        get => mFont ?? UIFont.Default;
        set { mFont = value; mDirty = true; }
    }

    public string text
    {
        get => mText;
        set
        {
            value ??= "";
            if (value == mText) return;
            mText = value;
            mDirty = true;
        }
    }

    public override void MarkAsChanged() => mDirty = true;

    /// <summary>The text as drawn: wrapped to the width, cut as the overflow method says.</summary>
    public string processedText
    {
        get { ProcessText(); return mProcessed; }
    }

    /// <summary>Size of the drawn text in local units.</summary>
    public Vector2 printedSize
    {
        get
        {
            ProcessText();
            var f = font;
            return f is null ? Vector2.zero : UIText.CalculatePrintedSize(f, fontSize * mScale, mProcessed, supportEncoding, spacingX, spacingY);
        }
    }

    public float effectiveFontSize
    {
        get { ProcessText(); return fontSize * mScale; }
    }

    /// <summary>Wraps a text to this label's width and line limit; false when it does not fit.</summary>
    public bool Wrap(string source, out string final) => Wrap(source, out final, 1000000);

    public bool Wrap(string source, out string final, int maxHeight)
    {
        var f = font;
        if (f is null) { final = source; return false; }
        // Labels that grow in height ignore their current height here, leaving maxHeight and
        // maxLineCount as the limits. Wrapping uses the full fontSize, not the shrunk one.
        int lines = LineLimit(f, fontSize, Math.Min(maxHeight, overflowMethod is Overflow.ResizeFreely or Overflow.ResizeHeight ? 1000000 : height));
        return UIText.WrapText(f, fontSize, source, width, lines, out final, supportEncoding, spacingX);
    }

    int LineLimit(UIFont f, float size, int boxHeight)
    {
        // The last line needs no spacing after it, so one spacingY is added to the box. With a
        // line height of 24, spacing 4 and a box of 52, 56.01 / 28 gives 2 lines; the 0.01 keeps
        // rounding errors from losing an exact fit. At least one line is allowed however low the
        // box, and 0 means the height sets no limit.
        float lh = f.lineHeight * size + spacingY;
        int byHeight = lh <= 0f ? 0 : Math.Max(1, (int)MathF.Floor((boxHeight + spacingY + 0.01f) / lh));
        if (maxLineCount > 0) return byHeight > 0 ? Math.Min(byHeight, maxLineCount) : maxLineCount;
        return byHeight;
    }

    public void ProcessText()
    {
        if (!mDirty && mWidthSeen == width && mHeightSeen == height) return;
        mDirty = false;
        var f = font;
        mScale = 1f;
        // This leaves before the size is recorded, so a label not yet measured is processed again
        // on the next call and can pick up a font that appears later.
        if (f is null) { mProcessed = mText; return; }
        switch (overflowMethod)
        {
            case Overflow.ResizeFreely:
            {
                var size = UIText.CalculatePrintedSize(f, fontSize, mText, supportEncoding, spacingX, spacingY);
                mProcessed = mText;
                width = (int)MathF.Ceiling(size.x);
                // At least one line high, so an empty text does not collapse the widget.
                height = Math.Max((int)MathF.Ceiling(size.y), (int)MathF.Ceiling(f.lineHeight * fontSize));
                break;
            }
            case Overflow.ResizeHeight:
            {
                // Only maxLineCount limits the lines here, because the height is the result and
                // not a bound.
                UIText.WrapText(f, fontSize, mText, width, maxLineCount, out mProcessed, supportEncoding, spacingX);
                var size = UIText.CalculatePrintedSize(f, fontSize, mProcessed, supportEncoding, spacingX, spacingY);
                height = Math.Max((int)MathF.Ceiling(size.y), (int)MathF.Ceiling(f.lineHeight * fontSize));
                break;
            }
            case Overflow.ClampContent:
                UIText.WrapText(f, fontSize, mText, width, LineLimit(f, fontSize, height), out mProcessed, supportEncoding, spacingX);
                break;
            default:
            {
                // Shrink in steps until the wrapped text fits the rectangle.
                for (int size = fontSize; size >= 1; size--)
                {
                    // The line limit is worked out anew for each size, since smaller text fits
                    // more lines. If size 20 fails and 15 is the first to fit, mScale ends at
                    // 0.75; if nothing fits, the result for size 1 stays.
                    bool fits = UIText.WrapText(f, size, mText, width, LineLimit(f, size, height), out mProcessed, supportEncoding, spacingX);
                    mScale = size / (float)fontSize;
                    if (fits) break;
                }
                break;
            }
        }
        // Recorded after the switch because the resize methods change width and height themselves;
        // earlier values would make the next call process again.
        mWidthSeen = width;
        mHeightSeen = height;
    }

    /// <summary>
    /// Automatic follows the pivot's column, so Top, Center and Bottom all centre the text.
    /// </summary>
    UITextAlignment EffectiveAlignment => alignment switch
    {
        Alignment.Left => UITextAlignment.Left,
        Alignment.Center => UITextAlignment.Center,
        Alignment.Right => UITextAlignment.Right,
        _ => pivot switch
        {
            Pivot.TopLeft or Pivot.Left or Pivot.BottomLeft => UITextAlignment.Left,
            Pivot.TopRight or Pivot.Right or Pivot.BottomRight => UITextAlignment.Right,
            _ => UITextAlignment.Center,
        },
    };

    internal override void Fill(UIDrawList list, in UIMatrix m, Color tint, float pixelsPerUnit)
    {
        var f = font;
        if (f is null || mText.Length == 0) return;
        ProcessText();
        float size = fontSize * mScale;
        // Glyphs are rasterised at whole pixel sizes: 20 units at 1.5 pixels per unit use size 30.
        int pixelSize = Math.Clamp((int)MathF.Round(size * pixelsPerUnit), 1, 256);
        var atlas = f.atlas;
        // The matrix is left out because the quads are local, so moving a label costs no rebuild.
        // The atlas generation is included because a restart makes the stored texture coordinates
        // stale.
        var key = (mProcessed, size, pixelSize, tint, width, height, pivot, alignment, atlas.generation, spacingX, spacingY);
        if (!key.Equals(cacheKey)) Rebuild(f, size, pixelSize, tint);
        foreach (var q in cachedQuads)
            list.AddQuad(m, q.x0, q.y0, q.x1, q.y1, q.u0, q.v0, q.u1, q.v1, q.color, null, atlas);
    }

    void Rebuild(UIFont f, float size, int pixelSize, Color tint)
    {
        cachedQuads.Clear();
        var atlas = f.atlas;
        UIText.Layout(f, size, mProcessed, width, EffectiveAlignment, tint, supportEncoding, spacingX, spacingY, glyphs);
        // Rasterise first: a full atlas restarts and would invalidate cells taken earlier in this label.
        int generation = atlas.generation;
        foreach (var g in glyphs) f.GetGlyph(g.codepoint, pixelSize);
        // The restart dropped glyphs fetched before it, so a second pass puts them back.
        if (atlas.generation != generation) foreach (var g in glyphs) f.GetGlyph(g.codepoint, pixelSize);
        // Takes the generation after rasterising; the earlier one would force a rebuild on the
        // next fill. It is stored before the empty check so that a layout without glyphs is cached
        // too.
        cacheKey = (mProcessed, size, pixelSize, tint, width, height, pivot, alignment, atlas.generation, spacingX, spacingY);
        if (glyphs.Count == 0) return;
        var d = drawingDimensions;
        var printed = UIText.CalculatePrintedSize(f, size, mProcessed, supportEncoding, spacingX, spacingY);
        // Places the top of the text block by the pivot's row. In a rectangle from -20 to 20 with
        // text 24 high, the middle row gives 12, the bottom row 4 and the top row 20.
        float top = pivot switch
        {
            Pivot.Left or Pivot.Center or Pivot.Right => (d.y + d.w) / 2f + printed.y / 2f,
            Pivot.BottomLeft or Pivot.Bottom or Pivot.BottomRight => d.y + printed.y,
            _ => d.w,
        };
        // Brings cell measures from pixels back to local units, undoing the rounding of pixelSize.
        float unitsPerPixel = size / pixelSize;
        float inv = 1f / UIGlyphAtlas.Size;
        foreach (var g in glyphs)
        {
            var cell = f.GetGlyph(g.codepoint, pixelSize);
            if (cell.width == 0) continue;
            float x0 = d.x + g.x + cell.offsetX * unitsPerPixel;
            // Local y grows upwards while baseline and offsetY count downwards, so both are
            // subtracted.
            float yTop = top - g.baseline - cell.offsetY * unitsPerPixel;
            cachedQuads.Add(new LocalQuad
            {
                x0 = x0, y0 = yTop - cell.height * unitsPerPixel, x1 = x0 + cell.width * unitsPerPixel, y1 = yTop,
                u0 = cell.x * inv, v0 = cell.y * inv, u1 = (cell.x + cell.width) * inv, v1 = (cell.y + cell.height) * inv,
                color = g.color,
            });
        }
    }
}
