using StbImageSharp;
using StbImageWriteSharp;

namespace Brazenwings.Engine;

public enum TextureFormat { Alpha8 = 1, RGB24 = 3, RGBA32 = 4, ARGB32 = 5, RGB565 = 7, R8 = 63, RFloat = 18, RGBAFloat = 20 }
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2, MirrorOnce = 3 }

/// <summary>Base of every image the GPU samples: texture in memory or render target.</summary>
public abstract class Texture : Object
{
    int w, h;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture size {width} x {height} must be positive");
        w = width;
        h = height;
    }

    public int width { get => w; set => Resized(value, h); }
    public int height { get => h; set => Resized(w, value); }

    public virtual FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public virtual TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public int anisoLevel { get; set; } = 1;
    public float mipMapBias { get; set; }

    /// <summary>Bumped whenever the GPU copy must be refreshed (Apply, sampler settings, size).</summary>
    public int Version { get; protected set; }

    protected void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture size {width} x {height} must be positive");
        w = width;
        h = height;
        Version++;
    }

    protected virtual void Resized(int width, int height) => throw new NotSupportedException("set the size through Reinitialize or a new texture");
}

/// <summary>
/// The game's one image type: pixels in memory, RGB or RGBA with 8 bits per channel, rows from the
/// bottom (pixel (0, 0) is the lower-left corner, as texture coordinates run), uploaded on <see cref="Apply"/>.
///
/// Sampling rule: texel (i, j) has its centre at uv ((i + 0.5) / width, (j + 0.5) / height). A bilinear
/// sample at u blends the two texels whose centres straddle u * width - 0.5; outside the centres of the
/// edge texels the wrap mode decides: Clamp holds the edge texel, Repeat blends with the opposite edge.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] rgba;
    TextureFormat fmt;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : base(width, height)
    {
        fmt = Normalise(format);
        mipmapped = mipChain;
        rgba = new byte[width * height * 4];
        // A fresh texture is opaque white for RGB formats, transparent-free white for RGBA, like a blank canvas.
        Array.Fill(rgba, (byte)255);
        name = "";
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain, bool linear) : this(width, height, format, mipChain) { }

    public TextureFormat format => fmt;
    public bool mipmapped { get; }
    public int mipmapCount => mipmapped ? 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))) : 1;
    public bool isReadable => true;
    public bool HasAlpha => fmt is TextureFormat.RGBA32 or TextureFormat.ARGB32 or TextureFormat.Alpha8 or TextureFormat.RGBAFloat;

    public override FilterMode filterMode { get => base.filterMode; set { base.filterMode = value; Version++; } }
    public override TextureWrapMode wrapMode { get => base.wrapMode; set { base.wrapMode = value; Version++; } }

    static Texture2D? white, black, gray;
    public static Texture2D whiteTexture => white ??= Solid(new Color32(255, 255, 255, 255), "white");
    public static Texture2D blackTexture => black ??= Solid(new Color32(0, 0, 0, 255), "black");
    public static Texture2D grayTexture => gray ??= Solid(new Color32(128, 128, 128, 255), "gray");

    static Texture2D Solid(Color32 c, string label)
    {
        var t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = label };
        t.Fill(c);
        t.Apply();
        return t;
    }

    public void Fill(Color32 c)
    {
        var a = HasAlpha ? c.a : (byte)255;
        if (BitConverter.IsLittleEndian)
        {
            // PERF: one word a pixel; world windows fill 512 x 512 textures on every tile shift.
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan())
                .Fill(c.r | (uint)c.g << 8 | (uint)c.b << 16 | (uint)a << 24);
            return;
        }
        for (int i = 0; i < rgba.Length; i += 4) Store(i, c);
    }

    /// <summary>Copies the whole of <paramref name="source"/> into this texture with its corner at (x, y), row by row.</summary>
    public void CopyPixels(Texture2D source, int x, int y)
    {
        CheckBlock(x, y, source.width, source.height);
        int stride = source.width * 4;
        for (int row = 0; row < source.height; row++)
            Buffer.BlockCopy(source.rgba, row * stride, rgba, ((y + row) * width + x) * 4, stride);
        if (HasAlpha || !source.HasAlpha) return;
        // An RGB texture stays opaque whatever the source's alpha.
        for (int row = 0; row < source.height; row++)
            for (int i = ((y + row) * width + x) * 4 + 3, end = i + stride; i < end; i += 4) rgba[i] = 255;
    }

    public bool Reinitialize(int width, int height) => Reinitialize(width, height, fmt, mipmapped);

    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        SetSize(width, height);
        fmt = Normalise(format);
        rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)255);
        return true;
    }

    public bool Resize(int width, int height) => Reinitialize(width, height);

    public Color GetPixel(int x, int y) => ReadColor(Index(x, y));

    public Color32 GetPixel32(int x, int y) => Read32(Index(x, y));

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Store((y * width + x) * 4, (Color32)color);
    }

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Store((y * width + x) * 4, color);
    }

    public Color[] GetPixels() => GetPixels(0, 0, width, height);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                result[j * blockWidth + i] = ReadColor(((y + j) * width + x + i) * 4);
        return result;
    }

    public Color32[] GetPixels32()
    {
        var result = new Color32[width * height];
        for (int i = 0; i < result.Length; i++) result[i] = Read32(i * 4);
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, width, height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"{colors.Length} colours for a block of {blockWidth} x {blockHeight}");
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                Store(((y + j) * width + x + i) * 4, (Color32)colors[j * blockWidth + i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length < width * height) throw new ArgumentException($"{colors.Length} colours for {width} x {height} pixels");
        for (int i = 0; i < width * height; i++) Store(i * 4, colors[i]);
    }

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                Store(((y + j) * width + x + i) * 4, colors[j * blockWidth + i]);
    }

    /// <summary>Bilinear sample at (u, v) with the texel-centre rule of the class comment.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f;
        float fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        var c00 = ReadColor(Index(x0, y0));
        var c10 = ReadColor(Index(x0 + 1, y0));
        var c01 = ReadColor(Index(x0, y0 + 1));
        var c11 = ReadColor(Index(x0 + 1, y0 + 1));
        return Mix(Mix(c00, c10, tx), Mix(c01, c11, tx), ty);
    }

    static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Marks the pixels for upload; the backend copies them to the GPU before the next draw that uses them.</summary>
    public void Apply() => Apply(true, false);
    public void Apply(bool updateMipmaps) => Apply(updateMipmaps, false);
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable) => Version++;

    /// <summary>Copies a block of the active render texture (or the screen) into this texture at (destX, destY).</summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true) =>
        RenderBackend.Current.ReadPixels(RenderTexture.active, source, this, destX, destY);

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG image; false, and the texture unchanged, when it cannot be decoded.</summary>
    public bool LoadImage(byte[] data) => LoadImage(data, false);

    public bool LoadImage(byte[] data, bool markNonReadable)
    {
        var decoded = Decode(data);
        if (decoded is null) return false;
        var (w, h, pixels, hasAlpha) = decoded.Value;
        SetSize(w, h);
        fmt = hasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
        rgba = pixels;
        return true;
    }

    /// <summary>Decodes a PNG or JPEG image into a new texture; null when the bytes are not an image we read.</summary>
    public static Texture2D? FromImageBytes(byte[] data, string label = "")
    {
        var decoded = Decode(data);
        if (decoded is null) return null;
        var (w, h, pixels, hasAlpha) = decoded.Value;
        var texture = new Texture2D(w, h, hasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24, true) { name = label };
        texture.rgba = pixels;
        texture.Apply();
        return texture;
    }

    /// <summary>Largest image side read; the decoder would otherwise allocate whatever a header claims.</summary>
    public const int MaxImageSide = 16384;

    /// <summary>Most pixels of an image read (64 million: 256 MB of RGBA, twice that while flipping).</summary>
    public const long MaxImagePixels = 8192L * 8192L;

    /// <summary>Width and height from the image's header alone; null when the header is not one we read.</summary>
    internal static (int Width, int Height)? ReadImageSize(byte[] data)
    {
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            return ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception) { return null; }
    }

    static (int w, int h, byte[] pixels, bool alpha)? Decode(byte[] data)
    {
        if (data is null || data.Length < 8) return null;
        // Sized from the header before any pixel is decoded: a small file may claim a huge image.
        if (ReadImageSize(data) is not { } size) return null;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxImageSide || size.Height > MaxImageSide ||
            (long)size.Width * size.Height > MaxImagePixels)
        {
            Debug.LogWarning($"An image of {size.Width} x {size.Height} pixels is refused: at most {MaxImageSide} a side and {MaxImagePixels} pixels are read.");
            return null;
        }
        ImageResult image;
        try { image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception) { return null; }
        if (image?.Data is null || image.Width <= 0 || image.Height <= 0) return null;
        // Files store the top row first; our rows start at the bottom.
        var flipped = FlipRows(image.Data, image.Width, image.Height);
        bool alpha = image.SourceComp is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha;
        return (image.Width, image.Height, flipped, alpha);
    }

    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        var (data, components) = ForWriting();
        new ImageWriter().WritePng(data, width, height, components, stream);
        return stream.ToArray();
    }

    public byte[] EncodeToJPG(int quality = 75)
    {
        using var stream = new MemoryStream();
        var (data, components) = ForWriting();
        new ImageWriter().WriteJpg(data, width, height, components, stream, quality);
        return stream.ToArray();
    }

    /// <summary>Top row first, and without the alpha channel for an RGB texture so that it reads back as RGB.</summary>
    (byte[] data, StbImageWriteSharp.ColorComponents components) ForWriting()
    {
        var flipped = FlipRows(rgba, width, height);
        if (HasAlpha) return (flipped, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha);
        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; i < flipped.Length; i += 4, j += 3)
        {
            rgb[j] = flipped[i];
            rgb[j + 1] = flipped[i + 1];
            rgb[j + 2] = flipped[i + 2];
        }
        return (rgb, StbImageWriteSharp.ColorComponents.RedGreenBlue);
    }

    internal static byte[] FlipRows(byte[] data, int w, int h)
    {
        var result = new byte[w * h * 4];
        int stride = w * 4;
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(data, y * stride, result, (h - 1 - y) * stride, stride);
        return result;
    }

    /// <summary>The RGBA bytes, bottom row first, for the backend's upload and for engine code that fills blocks fast.</summary>
    internal byte[] RawRgba => rgba;

    internal void SetRawRgba(byte[] data)
    {
        if (data.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the texture size");
        rgba = data;
    }

    int Index(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Clamp)
        {
            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
        }
        else
        {
            x = ((x % width) + width) % width;
            y = ((y % height) + height) % height;
        }
        return (y * width + x) * 4;
    }

    Color ReadColor(int i) => new(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    Color32 Read32(int i) => new(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);

    void Store(int i, Color32 c)
    {
        rgba[i] = c.r;
        rgba[i + 1] = c.g;
        rgba[i + 2] = c.b;
        rgba[i + 3] = HasAlpha ? c.a : (byte)255;
    }

    void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height)
            throw new ArgumentException($"block ({x}, {y}, {w} x {h}) lies outside the {width} x {height} texture '{name}'");
    }

    static TextureFormat Normalise(TextureFormat f) => f switch
    {
        TextureFormat.RGB24 or TextureFormat.RGB565 or TextureFormat.R8 or TextureFormat.RFloat => TextureFormat.RGB24,
        _ => TextureFormat.RGBA32,
    };
}
