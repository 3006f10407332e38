using StbImageSharp;

namespace Brazenwings.Game;

/// <summary>
/// RGB pixels of a world image with row 0 at the bottom (the south), as the terrain reads them. The only place
/// that decodes the packaged world images.
/// </summary>
public sealed class WorldImage
{
    public readonly int width;
    public readonly int height;
    /// <summary>Three bytes a pixel, rows from the bottom.</summary>
    public readonly byte[] rgb;

    public WorldImage(int width, int height)
    {
        this.width = width;
        this.height = height;
        rgb = new byte[width * height * 3];
    }

    /// <summary>Decodes a PNG or JPEG (palette and greyscale images come out as RGB); throws <see cref="FormatException"/>.</summary>
    public static WorldImage Decode(byte[] bytes)
    {
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
        }
        // The decoder reports bad data with several exception types; all of them mean "not an image".
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException("image does not decode: " + e.Message, e);
        }
        var image = new WorldImage(decoded.Width, decoded.Height);
        int stride = decoded.Width * 3;
        // Decoders give the top row first; flip so that row 0 is the southern edge.
        for (int y = 0; y < decoded.Height; y++)
            Array.Copy(decoded.Data, (decoded.Height - 1 - y) * stride, image.rgb, y * stride, stride);
        return image;
    }

    public byte RedByte(int x, int y) => rgb[(y * width + x) * 3];

    /// <summary>Red of pixel (x, y) from 0 to 1.</summary>
    public float GetRed(int x, int y) => rgb[(y * width + x) * 3] / 255f;

    /// <summary>Red sampled bilinearly at texture coordinates (u, v) from 0 to 1, pixel centres at half steps, clamped.</summary>
    public float GetRedBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int xa = Math.Clamp(x0, 0, width - 1), xb = Math.Clamp(x0 + 1, 0, width - 1);
        int ya = Math.Clamp(y0, 0, height - 1), yb = Math.Clamp(y0 + 1, 0, height - 1);
        float a = GetRed(xa, ya) + (GetRed(xb, ya) - GetRed(xa, ya)) * tx;
        float b = GetRed(xa, yb) + (GetRed(xb, yb) - GetRed(xa, yb)) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>Copies the whole of this image into <paramref name="target"/> with its corner at (x, y).</summary>
    public void CopyTo(WorldImage target, int x, int y)
    {
        int stride = width * 3;
        for (int row = 0; row < height; row++)
            Array.Copy(rgb, row * stride, target.rgb, ((y + row) * target.width + x) * 3, stride);
    }
}
