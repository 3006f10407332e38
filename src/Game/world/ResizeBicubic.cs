namespace Brazenwings.Game;

/// <summary>
/// Resamples a height image into the 65 x 65 height grid of a terrain tile with the cubic B-spline, adding the
/// tile builder's noise relief (less of it under cities). An alternative to the builder's bilinear sampling.
/// </summary>
public static class ResizeBicubic
{
    const int Grid = 72;
    const int Border = 4;
    public const int Points = 65;

    /// <summary>
    /// <paramref name="noise"/>: 65 x 65 floats, row-major; <paramref name="cities"/>: the window's 512-pixel city
    /// cover in red, sampled with clamped edges (as <see cref="WorldFiles"/> and <see cref="WorldWindow"/> make it);
    /// (pxstartx, pxstarty): the tile's first pixel in that window. Result [row, column].
    /// </summary>
    public static float[,] Resize(Texture2D source, float[] noise, Texture2D cities, int pxstartx, int pxstarty)
    {
        int w = source.width, h = source.height;
        float sx = w / (float)Grid, sy = h / (float)Grid;
        var result = new float[Points, Points];
        for (int c = 0; c < Grid; c++)
        {
            for (int m = 0; m < Grid; m++)
            {
                float y = sy * c - 0.5f;
                int iy = (int)y;
                float fy = y - iy;
                float x = sx * m - 0.5f;
                int ix = (int)x;
                float fx = x - ix;
                double sum = 0;
                for (int i = -1; i <= 2; i++)
                {
                    double wy = BiCubicKernel(fy - i);
                    int row = Math.Clamp(iy + i, 0, h - 1);
                    for (int j = -1; j <= 2; j++)
                    {
                        int col = Math.Clamp(ix + j, 0, w - 1);
                        sum += wy * BiCubicKernel(j - fx) * (source.GetPixel32(col, row).r / 255f);
                    }
                }
                // The outer rings of the 72-point grid only feed the kernel; they are computed, not kept.
                if (c < Border || c > Border + Points - 1 || m < Border || m > Border + Points - 1) continue;
                if (sum > 0)
                {
                    float city = cities.GetPixelBilinear((sx * m + pxstartx) / WorldWindow.Size, (sy * c + pxstarty) / WorldWindow.Size).r;
                    sum += sum * noise[(c - Border) * Points + (m - Border)] * (1 - city);
                }
                result[c - Border, m - Border] = (float)sum;
            }
        }
        return result;
    }

    /// <summary>The cubic B-spline weight of a distance.</summary>
    public static double BiCubicKernel(double x)
    {
        if (x > 2) return 0;
        static double P(double t) => t > 0 ? t : 0;
        double a = P(x + 2), b = P(x + 1), c = P(x), d = P(x - 1);
        return (a * a * a - 4 * b * b * b + 6 * c * c * c - 4 * d * d * d) / 6;
    }
}
