namespace Brazenwings.Engine.UI;

/// <summary>One sprite of an atlas: its pixel rectangle from the image's top-left and its slice borders.</summary>
public sealed class UISpriteData
{
    public string name = "";
    public int x, y, width, height;
    public int borderLeft, borderRight, borderTop, borderBottom;

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public UISpriteData SetRect(int px, int py, int w, int h) { x = px; y = py; width = w; height = h; return this; }

    public UISpriteData SetBorder(int left, int bottom, int right, int top)
    {
        borderLeft = left; borderBottom = bottom; borderRight = right; borderTop = top;
        return this;
    }
}

/// <summary>
/// A texture holding many named sprites. Atlases are made in code (content builders) or registered by
/// name so that widgets can refer to them by name; a sprite name absent from the atlas draws nothing.
/// </summary>
public sealed class UIAtlas
{
    static readonly Dictionary<string, UIAtlas> Registered = new(StringComparer.Ordinal);

    readonly Dictionary<string, UISpriteData> byName = new(StringComparer.Ordinal);

    public string name { get; }
    public Texture2D? texture { get; set; }
    public int textureWidth => texture?.width ?? 1;
    public int textureHeight => texture?.height ?? 1;
    public IEnumerable<UISpriteData> spriteList => byName.Values;

    public UIAtlas(string name, Texture2D? texture = null)
    {
        this.name = name;
        this.texture = texture;
    }

    public UISpriteData AddSprite(string spriteName, int x, int y, int width, int height)
    {
        var data = new UISpriteData { name = spriteName }.SetRect(x, y, width, height);
        byName[spriteName] = data;
        return data;
    }

    public UISpriteData? GetSprite(string? spriteName) =>
        spriteName is not null && byName.TryGetValue(spriteName, out var d) ? d : null;

    public static void Register(UIAtlas atlas)
    {
        lock (Registered) Registered[atlas.name] = atlas;
    }

    public static UIAtlas? Find(string atlasName)
    {
        lock (Registered) return Registered.TryGetValue(atlasName, out var a) ? a : null;
    }
}
