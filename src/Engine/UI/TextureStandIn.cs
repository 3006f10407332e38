// Delete this file when the rendering layer's Texture2D is on main: it mirrors the part of that API
// the toolkit and its painter use, so that the toolkit builds before it lands.
namespace Brazenwings.Engine;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

public sealed class Texture2D : Object
{
    Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture size {width} x {height} must be positive");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
    }

    public int width { get; }
    public int height { get; }
    public int Version { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Rows from the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors) => Array.Copy(colors, pixels, Math.Min(colors.Length, pixels.Length));

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c;
    }

    public void Apply() => Version++;
}
