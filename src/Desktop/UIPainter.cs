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
            // Counter-clockwise as the batch expects: top-left, bottom-left, bottom-right, top-right.
            Rlgl.TexCoord2f(c.u0, c.v0); Rlgl.Vertex2f(c.p0.x, c.p0.y);
            Rlgl.TexCoord2f(c.u0, c.v1); Rlgl.Vertex2f(c.p3.x, c.p3.y);
            Rlgl.TexCoord2f(c.u1, c.v1); Rlgl.Vertex2f(c.p2.x, c.p2.y);
            Rlgl.TexCoord2f(c.u1, c.v0); Rlgl.Vertex2f(c.p1.x, c.p1.y);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (scissor is not null) Raylib.EndScissorMode();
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
        u.version = t.Version;
        return u.texture.Id;
    }
}
