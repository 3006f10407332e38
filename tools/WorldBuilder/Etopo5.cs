/*
 * Loads the first two-dimensional NetCDF variable into memory and interpolates between its four
 * nearest cells.
 */
namespace Brazenwings.Tools.WorldBuilder;

/// <summary>The 5-arc-minute world grid of heights and depths in metres, sampled bilinearly.</summary>
internal sealed class Etopo5
{
    readonly float[] grid;
    readonly int width, height;
    readonly double lon0, lat0, dLon, dLat;

    public Etopo5(string path)
    {
        var nc = new NetCdf3(File.ReadAllBytes(path));
        var variable = nc.Variables.FirstOrDefault(v => v.DimIds.Length == 2)
            ?? throw new InvalidDataException($"{path}: no two-dimensional grid");
        // The first dimension is taken as latitude and the second as longitude, and each needs a
        // coordinate variable of the same name.
        var yName = nc.Dimensions[variable.DimIds[0]].Name;
        var xName = nc.Dimensions[variable.DimIds[1]].Name;
        double[] xs = nc.Values(nc.Get(xName)), ys = nc.Values(nc.Get(yName));
        width = xs.Length;
        height = ys.Length;
        lon0 = xs[0];
        // The first two coordinates set the spacing for the whole axis, so it must be even; a
        // negative step works too.
        dLon = xs[1] - xs[0];
        lat0 = ys[0];
        dLat = ys[1] - ys[0];
        var values = nc.Values(variable);
        grid = new float[values.Length];
        for (int i = 0; i < values.Length; i++) grid[i] = (float)values[i];
    }

    public double Sample(double lat, double lon)
    {
        double fx = (lon - lon0) / dLon;
        // Wraps longitude into the grid: with width 4320, column -1 becomes 4319.
        fx -= Math.Floor(fx / width) * width;
        // Latitude does not wrap; points beyond the grid take its edge row.
        double fy = Math.Clamp((lat - lat0) / dLat, 0, height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        double tx = fx - x0, ty = fy - y0;
        int x1 = (x0 + 1) % width, y1 = Math.Min(y0 + 1, height - 1);
        double a = grid[y0 * width + x0] * (1 - tx) + grid[y0 * width + x1] * tx;
        double b = grid[y1 * width + x0] * (1 - tx) + grid[y1 * width + x1] * tx;
        return a * (1 - ty) + b * ty;
    }
}
