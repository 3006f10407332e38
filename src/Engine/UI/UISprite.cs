namespace Brazenwings.Engine.UI;

/// <summary>A sprite from an atlas by name: simple (stretched), sliced (nine-patch) or filled.</summary>
public class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillDirection { Horizontal, Vertical }

    UIAtlas? mAtlas;
    string mSpriteName = "";

    public Type type = Type.Simple;
    public FillDirection fillDirection = FillDirection.Horizontal;
    public float fillAmount = 1f;
    public bool invert;

    public UIAtlas? atlas
    {
        get => mAtlas;
        set => mAtlas = value;
    }

    public string spriteName
    {
        get => mSpriteName;
        set => mSpriteName = value ?? "";
    }

    public UISpriteData? GetAtlasSprite() => mAtlas?.GetSprite(mSpriteName);

    /// <summary>Sizes the widget to the sprite's pixel size.</summary>
    public void MakePixelPerfect()
    {
        var s = GetAtlasSprite();
        if (s is not null) SetDimensions(s.width, s.height);
    }

    internal override void Fill(UIDrawList list, in UIMatrix m, Color tint, float pixelsPerUnit)
    {
        var sprite = GetAtlasSprite();
        var d = drawingDimensions;
        if (mAtlas is null) return;
        if (sprite is null) return;
        float tw = mAtlas.textureWidth, th = mAtlas.textureHeight;
        float u0 = sprite.x / tw, u1 = (sprite.x + sprite.width) / tw;
        float v0 = sprite.y / th, v1 = (sprite.y + sprite.height) / th;
        var tex = mAtlas.texture;
        switch (type)
        {
            case Type.Sliced when sprite.hasBorder:
                FillSliced(list, m, d, sprite, tw, th, tint, tex);
                break;
            case Type.Filled:
                float f = Math.Clamp(fillAmount, 0f, 1f);
                if (f <= 0f) return;
                if (fillDirection == FillDirection.Horizontal)
                {
                    float x1 = d.x + (d.z - d.x) * f, ux = u0 + (u1 - u0) * f;
                    if (invert) list.AddQuad(m, d.z - (d.z - d.x) * f, d.y, d.z, d.w, u1 - (u1 - u0) * f, v0, u1, v1, tint, tex);
                    else list.AddQuad(m, d.x, d.y, x1, d.w, u0, v0, ux, v1, tint, tex);
                }
                else
                {
                    // Fills upwards from the bottom edge; v grows downwards in the image.
                    float y1 = d.y + (d.w - d.y) * f, vy = v1 - (v1 - v0) * f;
                    if (invert) list.AddQuad(m, d.x, d.w - (d.w - d.y) * f, d.z, d.w, u0, v0, u1, v0 + (v1 - v0) * f, tint, tex);
                    else list.AddQuad(m, d.x, d.y, d.z, y1, u0, vy, u1, v1, tint, tex);
                }
                break;
            default:
                list.AddQuad(m, d.x, d.y, d.z, d.w, u0, v0, u1, v1, tint, tex);
                break;
        }
    }

    static void FillSliced(UIDrawList list, in UIMatrix m, Vector4 d, UISpriteData s, float tw, float th, Color tint, Texture2D? tex)
    {
        float w = d.z - d.x, h = d.w - d.y;
        float bl = s.borderLeft, br = s.borderRight, bb = s.borderBottom, bt = s.borderTop;
        // Borders shrink together when the widget is smaller than they are.
        if (bl + br > w && bl + br > 0f) { float k = w / (bl + br); bl *= k; br *= k; }
        if (bb + bt > h && bb + bt > 0f) { float k = h / (bb + bt); bb *= k; bt *= k; }
        Span<float> xs = [d.x, d.x + bl, d.z - br, d.z];
        Span<float> ys = [d.y, d.y + bb, d.w - bt, d.w];
        Span<float> us = [s.x / tw, (s.x + s.borderLeft) / tw, (s.x + s.width - s.borderRight) / tw, (s.x + s.width) / tw];
        // Image rows grow downwards, so the bottom of the sprite is its largest v.
        Span<float> vs = [(s.y + s.height) / th, (s.y + s.height - s.borderBottom) / th, (s.y + s.borderTop) / th, s.y / th];
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
                list.AddQuad(m, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy + 1], us[ix + 1], vs[iy], tint, tex);
    }
}

/// <summary>A whole texture (or the part given by <see cref="uvRect"/>, from the top-left) as a widget.</summary>
public class UITexture : UIWidget
{
    public Texture2D? mainTexture;
    /// <summary>x, y, width, height in 0..1 of the texture, y from the top.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public void MakePixelPerfect()
    {
        if (mainTexture is not null) SetDimensions((int)(mainTexture.width * uvRect.width), (int)(mainTexture.height * uvRect.height));
    }

    internal override void Fill(UIDrawList list, in UIMatrix m, Color tint, float pixelsPerUnit)
    {
        // No texture, no picture: the game clears a texture to hide a mark or a crack.
        if (mainTexture is null) return;
        var d = drawingDimensions;
        list.AddQuad(m, d.x, d.y, d.z, d.w, uvRect.xMin, uvRect.yMin, uvRect.xMax, uvRect.yMax, tint, mainTexture);
    }
}
