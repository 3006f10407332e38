/*
 * Turns polygon rings given in longitude and latitude into a bitmap. Fill notes, for each pixel
 * row, the x positions where ring edges cross the row's centre line, then sorts them and sets the
 * pixels between successive pairs. All rings feed the same crossing lists, so a ring inside
 * another cuts a hole in it.
 */
using System.Collections;

namespace Brazenwings.Tools.WorldBuilder;

/// <summary>One bit per world pixel (x east, y north), filled from polygon rings by the even-odd rule.</summary>
internal sealed class WorldMask
{
    readonly BitArray bits = new(Mercator.Width * Mercator.Height);

    public bool this[int x, int y] => bits[y * Mercator.Width + x];

    public void Set(int x, int y) => bits[y * Mercator.Width + x] = true;

    /// <summary>
    /// Merges in place: this mask gains the other's bits, and the other stays unchanged.
    /// </summary>
    public void Or(WorldMask other) => bits.Or(other.bits);

    /// <summary>Fills the rings, sampling each pixel at its centre.</summary>
    public static WorldMask Fill(IEnumerable<Ring> rings)
    {
        var crossings = new List<float>[Mercator.Height];
        foreach (var ring in rings)
        {
            int n = ring.Lon.Length;
            if (n < 3) continue;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                double x0 = Mercator.PixelX(ring.Lon[i]), y0 = Mercator.PixelY(ClampLat(ring.Lat[i]));
                double x1 = Mercator.PixelX(ring.Lon[j]), y1 = Mercator.PixelY(ClampLat(ring.Lat[j]));
                // A horizontal edge has no single crossing with a row, and its zero height would
                // be the divisor of t below.
                if (y0 == y1) continue;
                double ymin = Math.Min(y0, y1), ymax = Math.Max(y0, y1);
                // The row range is half-open: a centre exactly at ymin counts, one at ymax does
                // not. An edge from y 2.5 to 4.5 yields rows 2 and 3, so an edge continuing upward
                // from 4.5 takes row 4 and the shared vertex is counted once.
                int r0 = Math.Max(0, (int)Math.Ceiling(ymin - 0.5));
                int r1 = Math.Min(Mercator.Height - 1, (int)Math.Ceiling(ymax - 0.5) - 1);
                for (int r = r0; r <= r1; r++)
                {
                    double t = (r + 0.5 - y0) / (y1 - y0);
                    (crossings[r] ??= new List<float>()).Add((float)(x0 + t * (x1 - x0)));
                }
            }
        }
        var mask = new WorldMask();
        Parallel.For(0, Mercator.Height, () => new List<(int, int)>(), (r, _, spans) =>
        {
            var list = crossings[r];
            if (list == null) return spans;
            list.Sort();
            for (int k = 0; k + 1 < list.Count; k += 2)
            {
                // Same half-open rule along x, with b exclusive: crossings at 1.2 and 3.5 set
                // pixels 1 and 2.
                int a = Math.Max(0, (int)Math.Ceiling(list[k] - 0.5));
                int b = Math.Min(Mercator.Width, (int)Math.Ceiling(list[k + 1] - 0.5));
                if (b > a) spans.Add((r * Mercator.Width + a, b - a));
            }
            return spans;
        }, spans =>
        {
            // BitArray packs many pixels into one integer, so unsynchronised writes to
            // neighbouring bits could overwrite each other. Workers therefore only collect spans,
            // and each writes its own under the lock at the end.
            lock (mask.bits) foreach (var (start, length) in spans) for (int i = 0; i < length; i++) mask.bits[start + i] = true;
        });
        return mask;
    }

    // The Mercator rows stop at about 75.5 degrees; rings reaching the poles are cut just beyond.
    static double ClampLat(double lat) => Math.Clamp(lat, -85.0, 85.0);
}
