using StbTrueTypeSharp;

namespace Brazenwings.Engine.UI;

/// <summary>
/// A TrueType face read inside the engine, so that text measures and wraps identically headless and in
/// the window. Sizes are em sizes in virtual UI units; glyphs are rasterised on demand into one shared
/// alpha atlas (<see cref="UIGlyphAtlas"/>) at the pixel size the painter asks for.
/// </summary>
public sealed unsafe class UIFont
{
    public const string DefaultPath = "Fonts/DejaVuSans";

    static readonly Dictionary<string, UIFont?> Loaded = new(StringComparer.Ordinal);
    static UIFont? defaultFont;

    readonly StbTrueType.stbtt_fontinfo info;
    readonly float unitsAscent, unitsDescent, unitsLineGap;
    readonly Dictionary<int, int> glyphOfCodepoint = [];
    readonly Dictionary<int, float> advanceOfGlyph = [];
    readonly Dictionary<long, float> kerning = [];
    readonly bool hasKerning;

    public string name { get; }
    public UIGlyphAtlas atlas { get; } = new();

    UIFont(string name, byte[] data)
    {
        this.name = name;
        if (!LooksLikeFont(data)) throw new InvalidDataException($"'{name}' is not a TrueType font");
        info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException($"'{name}' is not a TrueType font");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        float em = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        unitsAscent = ascent * em;
        unitsDescent = descent * em;
        unitsLineGap = lineGap * em;
        hasKerning = StbTrueType.stbtt_GetKerningTableLength(info) > 0 || info.gpos != 0;
        if (info.numGlyphs <= 0 || lineHeight <= 0f) throw new InvalidDataException($"'{name}' has no usable glyphs");
    }

    static bool LooksLikeFont(byte[] d)
    {
        if (d.Length < 12) return false;
        uint tag = (uint)(d[0] << 24 | d[1] << 16 | d[2] << 8 | d[3]);
        return tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */;
    }

    /// <summary>Builds a font from TTF bytes; null (with a logged error) when they are not a font.</summary>
    public static UIFont? FromBytes(string name, byte[] data)
    {
        try { return new UIFont(name, data); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or NullReferenceException)
        {
            Debug.LogError($"UIFont: cannot read '{name}': {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a packaged font by its extension-less asset path ("Fonts/DejaVuSans"); cached.</summary>
    public static UIFont? Load(string path)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out var cached)) return cached;
            var bytes = UIAssets.ReadBytes(path);
            var font = bytes is null ? null : FromBytes(path, bytes);
            if (bytes is null) Debug.LogError($"UIFont: no packaged font '{path}'");
            Loaded[path] = font;
            return font;
        }
    }

    /// <summary>The packaged DejaVu Sans, which covers Latin with accents, Greek and Cyrillic.</summary>
    public static UIFont? Default => defaultFont ??= Load(DefaultPath);

    /// <summary>Distance from the baseline to the top of the tallest glyphs, per unit of size.</summary>
    public float ascent => unitsAscent;
    public float descent => unitsDescent;
    /// <summary>Line advance per unit of font size.</summary>
    public float lineHeight => unitsAscent - unitsDescent + unitsLineGap;

    public int GlyphIndex(int codepoint)
    {
        lock (glyphOfCodepoint)
        {
            if (!glyphOfCodepoint.TryGetValue(codepoint, out var g))
            {
                g = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
                glyphOfCodepoint[codepoint] = g;
            }
            return g;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of a codepoint at a size of 1.</summary>
    public float Advance(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        lock (advanceOfGlyph)
        {
            if (!advanceOfGlyph.TryGetValue(g, out var adv))
            {
                int a, lsb;
                StbTrueType.stbtt_GetGlyphHMetrics(info, g, &a, &lsb);
                adv = a * StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
                advanceOfGlyph[g] = adv;
            }
            return adv;
        }
    }

    /// <summary>Kerning between two codepoints at a size of 1.</summary>
    public float Kerning(int left, int right)
    {
        if (!hasKerning || left == 0) return 0f;
        int a = GlyphIndex(left), b = GlyphIndex(right);
        long key = ((long)a << 32) | (uint)b;
        lock (kerning)
        {
            if (!kerning.TryGetValue(key, out var k))
            {
                k = StbTrueType.stbtt_GetGlyphKernAdvance(info, a, b) * StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
                kerning[key] = k;
            }
            return k;
        }
    }

    /// <summary>
    /// The atlas cell of a codepoint rasterised at a whole pixel size, placing it if needed.
    /// Offsets are from the pen position on the baseline, y down, in pixels.
    /// </summary>
    public UIGlyphAtlas.Glyph GetGlyph(int codepoint, int pixelSize)
    {
        int g = GlyphIndex(codepoint);
        if (atlas.TryGet(g, pixelSize, out var glyph)) return glyph;
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, g, scale, scale, &x0, &y0, &x1, &y1);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        var pixels = new byte[w * h];
        if (w > 0 && h > 0)
            fixed (byte* p = pixels)
                StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, g);
        return atlas.Add(g, pixelSize, w, h, x0, y0, pixels);
    }
}

/// <summary>
/// One alpha-only atlas with shelf packing. The painter uploads it again whenever <see cref="version"/>
/// changes; when full it starts afresh (<see cref="generation"/>), and glyphs are placed again on demand.
/// </summary>
public sealed class UIGlyphAtlas
{
    public readonly struct Glyph(int x, int y, int width, int height, int offsetX, int offsetY, int generation)
    {
        public readonly int x = x, y = y, width = width, height = height, offsetX = offsetX, offsetY = offsetY, generation = generation;
    }

    public const int Size = 1024;
    const int Padding = 1;

    readonly Dictionary<long, Glyph> cells = [];
    int shelfX = Padding, shelfY = Padding, shelfHeight;

    public byte[] pixels { get; } = new byte[Size * Size];
    public int width => Size;
    public int height => Size;
    public int version { get; private set; }
    public int generation { get; private set; }

    static long Key(int glyph, int size) => ((long)size << 32) | (uint)glyph;

    public bool TryGet(int glyph, int size, out Glyph cell)
    {
        lock (cells) return cells.TryGetValue(Key(glyph, size), out cell);
    }

    public Glyph Add(int glyph, int size, int w, int h, int offsetX, int offsetY, byte[] bitmap)
    {
        lock (cells)
        {
            if (w + 2 * Padding > Size || h + 2 * Padding > Size) w = h = 0; // absurd sizes draw nothing
            if (shelfX + w + Padding > Size) { shelfY += shelfHeight + Padding; shelfX = Padding; shelfHeight = 0; }
            if (shelfY + h + Padding > Size)
            {
                // Full: start a new generation rather than grow without bound; glyphs re-place on demand.
                cells.Clear();
                Array.Clear(pixels);
                shelfX = shelfY = Padding;
                shelfHeight = 0;
                generation++;
            }
            for (int row = 0; row < h; row++)
                Buffer.BlockCopy(bitmap, row * w, pixels, (shelfY + row) * Size + shelfX, w);
            var cell = new Glyph(shelfX, shelfY, w, h, offsetX, offsetY, generation);
            shelfX += w + Padding;
            shelfHeight = Math.Max(shelfHeight, h);
            cells[Key(glyph, size)] = cell;
            version++;
            return cell;
        }
    }
}
