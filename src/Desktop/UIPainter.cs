using Brazenwings.Engine.UI;
using Raylib_cs;
using EngineTexture2D = Brazenwings.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Brazenwings.Desktop;

/// <summary>
/// Paints the UI toolkit's draw list after the 3D scene: quads in list order (the toolkit already sorted
/// them by root, panel and widget depth), scissor rectangles for clipping panels, tint and alpha per
/// quad, the font's glyph atlas and the widgets' textures uploaded on first use and when they change.
/// </summary>
internal sealed unsafe class UIPainter : IDesktopModule
{
    sealed class Uploaded
    {
        public RlTexture texture;
        public int version = int.MinValue;
        // Per row from the top: whether a bilinear sample there can see a texel that is not fully transparent.
        public bool[]? rowsSeen;
    }

    readonly Dictionary<EngineTexture2D, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<UIGlyphAtlas, Uploaded> atlases = new(ReferenceEqualityComparer.Instance);
    byte[] atlasScratch = [];

    // After the world renderer, before anything that overlays the whole window.
    public int Order => 900;

    public void Start() { }

    public void BeforeFrame() { }

    public void Draw()
    {
        var list = UIDrawList.main;
        list.Build();
        if (list.commands.Count == 0) return;
        Rect? scissor = null;
        uint white = Rlgl.GetTextureIdDefault();
        foreach (var c in list.commands)
        {
            var clip = c.clip.width < 0f ? (Rect?)null : c.clip;
            if (clip != scissor)
            {
                Rlgl.DrawRenderBatchActive();
                if (scissor is not null) Raylib.EndScissorMode();
                if (clip is { } r)
                    Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
                scissor = clip;
            }
            uint tex = c.glyphs is not null ? AtlasTexture(c.glyphs) : c.texture is not null ? TextureOf(c.texture) : white;
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(Byte(c.color.r), Byte(c.color.g), Byte(c.color.b), Byte(c.color.a));
            if (c.glyphs is null && c.texture is not null && textures[c.texture].rowsSeen is { } rows && IsLargeParallelogram(c))
                QuadBands(c, rows);
            else
                Quad(c, 0f, 1f);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (scissor is not null) Raylib.EndScissorMode();
    }

    /// <summary>The part of a quad between t0 and t1 of the way from its v0 edge to its v1 edge.</summary>
    static void Quad(in UIDrawCommand c, float t0, float t1)
    {
        var a0 = Lerp(c.p0, c.p3, t0); var a1 = Lerp(c.p0, c.p3, t1);
        var b0 = Lerp(c.p1, c.p2, t0); var b1 = Lerp(c.p1, c.p2, t1);
        float va = c.v0 + (c.v1 - c.v0) * t0, vb = c.v0 + (c.v1 - c.v0) * t1;
        Rlgl.CheckRenderBatchLimit(4);
        // Counter-clockwise as the batch expects: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(c.u0, va); Rlgl.Vertex2f(a0.x, a0.y);
        Rlgl.TexCoord2f(c.u0, vb); Rlgl.Vertex2f(a1.x, a1.y);
        Rlgl.TexCoord2f(c.u1, vb); Rlgl.Vertex2f(b1.x, b1.y);
        Rlgl.TexCoord2f(c.u1, va); Rlgl.Vertex2f(b0.x, b0.y);
    }

    static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    /// <summary>
    /// Big enough to be worth splitting, and affine: texture coordinates then interpolate the same over
    /// any part of it as over the whole, so the parts draw the very pixels the whole would.
    /// </summary>
    static bool IsLargeParallelogram(in UIDrawCommand c)
    {
        var e1 = c.p1 - c.p0; var e2 = c.p3 - c.p0;
        float area = MathF.Abs(e1.x * e2.y - e1.y * e2.x);
        if (area < 16384f) return false;
        var skew = c.p0 + c.p2 - c.p1 - c.p3;
        return MathF.Abs(skew.x) + MathF.Abs(skew.y) < 0.01f
            && c.v0 is >= 0f and <= 1f && c.v1 is >= 0f and <= 1f && c.v0 != c.v1;
    }

    /// <summary>
    /// PERF: a mostly transparent texture on a big quad (the pitch ladder's rungs) is drawn only in the bands of
    /// rows a sample can see something in; the rest would blend fully transparent texels, which changes nothing.
    /// </summary>
    static void QuadBands(in UIDrawCommand c, bool[] rows)
    {
        int h = rows.Length;
        float vMin = MathF.Min(c.v0, c.v1), vMax = MathF.Max(c.v0, c.v1);
        int first = Math.Max(0, (int)MathF.Floor(vMin * h)), last = Math.Min(h - 1, (int)MathF.Ceiling(vMax * h) - 1);
        int r = first;
        while (r <= last)
        {
            if (!rows[r]) { r++; continue; }
            int end = r;
            while (end + 1 <= last && rows[end + 1]) end++;
            float va = Math.Max(vMin, r / (float)h), vb = Math.Min(vMax, (end + 1) / (float)h);
            float t0 = (va - c.v0) / (c.v1 - c.v0), t1 = (vb - c.v0) / (c.v1 - c.v0);
            if (r == first) t0 = c.v0 <= c.v1 ? 0f : 1f;
            if (end == last) t1 = c.v0 <= c.v1 ? 1f : 0f;
            Quad(c, MathF.Min(t0, t1), MathF.Max(t0, t1));
            r = end + 1;
        }
    }

    /// <summary>Rows (from the top) where a bilinear sample may reach a texel that is not fully transparent.</summary>
    static bool[] RowsSeen(Color32[] pixels, int w, int h, bool repeat)
    {
        var occupied = new bool[h];
        for (int y = 0; y < h; y++)
        {
            int row = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
                if (pixels[row + x].a != 0) { occupied[y] = true; break; }
        }
        var seen = new bool[h];
        for (int y = 0; y < h; y++)
        {
            int above = y > 0 ? y - 1 : repeat ? h - 1 : 0, below = y < h - 1 ? y + 1 : repeat ? 0 : h - 1;
            seen[y] = occupied[above] || occupied[y] || occupied[below];
        }
        return seen;
    }

    public void Stop()
    {
        foreach (var u in textures.Values) Raylib.UnloadTexture(u.texture);
        foreach (var u in atlases.Values) Raylib.UnloadTexture(u.texture);
        textures.Clear();
        atlases.Clear();
    }

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    uint AtlasTexture(UIGlyphAtlas atlas)
    {
        if (!atlases.TryGetValue(atlas, out var u))
        {
            u = new Uploaded();
            atlases[atlas] = u;
        }
        int version = atlas.version;
        if (u.version == version) return u.texture.Id;
        // White with coverage as alpha, so that the vertex colour tints the glyphs.
        int n = atlas.width * atlas.height;
        if (atlasScratch.Length != n * 2) atlasScratch = new byte[n * 2];
        var src = atlas.pixels;
        for (int i = 0; i < n; i++) { atlasScratch[2 * i] = 255; atlasScratch[2 * i + 1] = src[i]; }
        fixed (byte* p = atlasScratch)
        {
            if (u.version == int.MinValue)
            {
                var image = new Image { Data = p, Width = atlas.width, Height = atlas.height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                u.texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(u.texture, TextureFilter.Bilinear);
            }
            else Raylib.UpdateTexture(u.texture, p);
        }
        u.version = version;
        return u.texture.Id;
    }

    uint TextureOf(EngineTexture2D t)
    {
        if (!textures.TryGetValue(t, out var u))
        {
            u = new Uploaded();
            textures[t] = u;
        }
        if (u.version == t.Version) return u.texture.Id;
        // Engine textures keep rows from the bottom; the UI's texture coordinates run from the top.
        var pixels = t.GetPixels32();
        int w = t.width, h = t.height;
        var flipped = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = pixels[(h - 1 - y) * w + x];
                int o = (y * w + x) * 4;
                flipped[o] = c.r; flipped[o + 1] = c.g; flipped[o + 2] = c.b; flipped[o + 3] = c.a;
            }
        if (u.version != int.MinValue) Raylib.UnloadTexture(u.texture);
        fixed (byte* p = flipped)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            u.texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(u.texture, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        u.rowsSeen = RowsSeen(pixels, w, h, t.wrapMode == TextureWrapMode.Repeat);
        u.version = t.Version;
        return u.texture.Id;
    }
}
