using System.Globalization;

namespace Brazenwings.Game;

/// <summary>Paths of the packaged world files, the column wrap around the globe and the all-sea fallback.</summary>
public static class WorldFiles
{
    public const int Columns = 64;
    public const int Rows = 42;
    public const int FilePixels = 256;
    public const string HeightsFormat = "world/heights/heightdata_{0:00}_{1:00}";
    public const string CitiesFormat = "world/cities/citydata_{0:00}_{1:00}";
    public const string DetailsFormat = "world/details/detailsdata_{0:00}_{1:00}";
    /// <summary>Stands in for any missing height or city file: all sea, no city.</summary>
    public const string Fallback = "world/heights/heightdata_0";

    /// <summary>
    /// Columns wrap around the globe: -1 is 63 and 64 is 0. Any further column wraps the same way rather than
    /// pinning to 0 or 63, so a window never shows one column twice.
    /// </summary>
    public static int WrapColumn(int column) => ((column % Columns) + Columns) % Columns;

    public static string HeightsPath(int column, int row) => Path(HeightsFormat, column, row);
    public static string CitiesPath(int column, int row) => Path(CitiesFormat, column, row);
    public static string DetailsPath(int column, int row) => Path(DetailsFormat, column, row);

    static string Path(string format, int column, int row) =>
        string.Format(CultureInfo.InvariantCulture, format, WrapColumn(column), row);

    public static byte[]? ReadBytes(string path) => Resources.Load<TextAsset>(path)?.bytes;

    public static string? ReadText(string path) => Resources.Load<TextAsset>(path)?.text;

    /// <summary>
    /// The 256 x 256 image at <paramref name="path"/>; the fallback image when it is missing, does not decode or
    /// has another size (logged, since the packaged files are all of that size).
    /// </summary>
    public static WorldImage LoadImage(string path)
    {
        var bytes = ReadBytes(path);
        if (bytes != null)
        {
            try
            {
                var image = WorldImage.Decode(bytes);
                if (image.width == FilePixels && image.height == FilePixels) return image;
                Debug.LogError($"{path}: image is {image.width} x {image.height}, not {FilePixels} x {FilePixels}");
            }
            catch (FormatException e)
            {
                Debug.LogError($"{path}: {e.Message}");
            }
        }
        if (path == Fallback) return new WorldImage(FilePixels, FilePixels);
        return LoadImage(Fallback);
    }
}
