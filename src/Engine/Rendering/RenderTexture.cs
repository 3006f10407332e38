namespace Brazenwings.Engine;

public enum RenderTextureFormat { ARGB32 = 0, Depth = 1, RGB565 = 4, Default = 7, ARGBHalf = 2 }
public enum RenderTextureReadWrite { Default, Linear, sRGB }

/// <summary>
/// A texture cameras and blits draw into. Headless it keeps a pixel buffer in memory (cleared by camera
/// renders, copied by blits) so that read-back works the same way with and without a window.
/// </summary>
public sealed class RenderTexture : Texture
{
    static readonly List<RenderTexture> FreeTemporaries = [];
    bool created;

    public RenderTexture(int width, int height, int depth) : this(width, height, depth, RenderTextureFormat.Default) { }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format) : base(width, height)
    {
        this.depth = depth;
        this.format = format;
        // Blurs and projections sample past the edges: repeating would bleed the opposite side in.
        wrapMode = TextureWrapMode.Clamp;
        Pixels = new Texture2D(width, height, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp };
        name = "";
    }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format, RenderTextureReadWrite readWrite)
        : this(width, height, depth, format) { }

    /// <summary>Target of <see cref="Texture2D.ReadPixels"/> and of drawing without a camera target; null is the screen.</summary>
    public static RenderTexture? active { get; set; }

    public int depth { get; set; }
    public RenderTextureFormat format { get; }
    public bool useMipMap { get; set; }
    public bool autoGenerateMips { get; set; }
    public bool isPowerOfTwo { get; set; }
    public int antiAliasing { get; set; } = 1;

    /// <summary>Memory copy of the contents; what the headless backend draws and reads.</summary>
    internal Texture2D Pixels { get; }

    /// <summary>Bumped each time something is drawn into the texture, so samplers of it refresh.</summary>
    internal void Touched() => Version++;

    public bool Create() { created = true; return true; }
    public bool IsCreated() => created;

    public void Release()
    {
        created = false;
        RenderBackend.Current.Release(this);
    }

    public void DiscardContents() { }
    public void MarkRestoreExpected() { }

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        lock (FreeTemporaries)
        {
            for (int i = 0; i < FreeTemporaries.Count; i++)
            {
                var t = FreeTemporaries[i];
                if (t.width == width && t.height == height && t.depth == depthBuffer && t.format == format)
                {
                    FreeTemporaries.RemoveAt(i);
                    return t;
                }
            }
        }
        var fresh = new RenderTexture(width, height, depthBuffer, format) { name = "temporary" };
        fresh.Create();
        return fresh;
    }

    public static void ReleaseTemporary(RenderTexture? temporary)
    {
        if (temporary is null) return;
        lock (FreeTemporaries)
        {
            if (!FreeTemporaries.Contains(temporary)) FreeTemporaries.Add(temporary);
            // A screen-size change leaves stale sizes behind; keep the pool small.
            while (FreeTemporaries.Count > 16)
            {
                FreeTemporaries[0].Release();
                FreeTemporaries.RemoveAt(0);
            }
        }
    }
}

/// <summary>Immediate drawing into render targets, independent of cameras.</summary>
public static class Graphics
{
    /// <summary>Copies source into dest (null: the screen) through a material pass, or as is without one.</summary>
    public static void Blit(Texture source, RenderTexture? dest) => RenderBackend.Current.Blit(source, dest, null, -1);
    public static void Blit(Texture source, RenderTexture? dest, Material mat, int pass = -1) => RenderBackend.Current.Blit(source, dest, mat, pass);
    public static void Blit(Texture source, Material mat, int pass = -1) => RenderBackend.Current.Blit(source, null, mat, pass);
}
