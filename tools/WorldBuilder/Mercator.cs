namespace Brazenwings.Tools.WorldBuilder;

/// <summary>The game's Mercator world: 16384 pixels for 360 degrees, 64 x 42 files of 256 pixels.</summary>
internal static class Mercator
{
    public const int FilePixels = 256;
    public const int Columns = 64;
    public const int Rows = 42;
    public const int Width = Columns * FilePixels;
    public const int Height = Rows * FilePixels;

    // The forward constant is the game's rounded one; the inverse uses the full one, as the readers do.
    const double ForwardScale = 2607.5945;
    const double InverseScale = 2607.594515054685;
    const double EquatorRow = 5376;

    public static double PixelX(double lon) => (lon + 180.0) / 360.0 * Width;

    public static double PixelY(double lat)
    {
        double r = lat * Math.PI / 180.0;
        return Math.Log((1 + Math.Sin(r)) / Math.Cos(r)) * ForwardScale + EquatorRow;
    }

    public static double Latitude(double y) => Math.Asin(Math.Tanh((y - EquatorRow) / InverseScale)) * 180.0 / Math.PI;

    public static double Longitude(double x) => x / Width * 360.0 - 180.0;
}
