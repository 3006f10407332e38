using StbImageSharp;

namespace Brazenwings.Tools.ScenarioBuilder;

/// <summary>
/// Land or sea from the packaged height files ("world/heights/heightdata_{col:00}_{row:00}": 256 x 256,
/// red = height, about 26 of 255 at sea level; files of open sea are left out).
/// </summary>
internal sealed class WorldHeights(string worldFolder)
{
    const int FilePixels = 256, Width = 64 * FilePixels;
    const double Scale = 2607.5945, EquatorRow = 5376;
    const int SeaLevel = 26;

    readonly Dictionary<(int, int), byte[]?> files = [];

    public bool Available => Directory.Exists(Path.Combine(worldFolder, "heights"));

    /// <summary>Red of the height pixel under a point; 0 (deep sea) where no file exists.</summary>
    public int Red(double lat, double lon)
    {
        var x = (lon + 180.0) / 360.0 * Width;
        var r = lat * Math.PI / 180.0;
        var y = Math.Log((1 + Math.Sin(r)) / Math.Cos(r)) * Scale + EquatorRow;
        int col = (int)Math.Floor(x / FilePixels), row = (int)Math.Floor(y / FilePixels);
        var pixels = File(col, row);
        if (pixels is null) return 0;
        int px = (int)Math.Floor(x) - col * FilePixels, py = FilePixels - 1 - ((int)Math.Floor(y) - row * FilePixels);
        return pixels[(py * FilePixels + px) * 4];
    }

    public bool IsLand(double lat, double lon) => Red(lat, lon) >= SeaLevel;

    /// <summary>Sea under the point and for <paramref name="marginKm"/> around it.</summary>
    public bool IsOpenSea(double lat, double lon, double marginKm)
    {
        for (var b = 0; b < 360; b += 30)
            for (var km = 0.0; km <= marginKm; km += Math.Max(1, marginKm / 4))
            {
                var (la, lo) = Geo.Offset(lat, lon, b, km);
                if (Red(la, lo) >= SeaLevel) return false;
            }
        return true;
    }

    byte[]? File(int col, int row)
    {
        if (files.TryGetValue((col, row), out var cached)) return cached;
        var path = Path.Combine(worldFolder, "heights", $"heightdata_{col:00}_{row:00}.png");
        byte[]? pixels = null;
        if (System.IO.File.Exists(path))
        {
            using var stream = System.IO.File.OpenRead(path);
            pixels = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha).Data;
        }
        files[(col, row)] = pixels;
        return pixels;
    }
}
