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
    /// The 256 x 256 image at <paramref name="path"/>, rows from the south; the fallback image when it is missing,
    /// does not decode or has another size (logged, since the packaged files are all of that size). Palette and
    /// greyscale files come out as RGB, so red carries the height or the city cover. Edges clamp when sampled.
    /// </summary>
    public static Texture2D LoadImage(string path)
    {
        var bytes = ReadBytes(path);
        if (bytes != null)
        {
            var image = Texture2D.FromImageBytes(bytes, path);
            if (image == null)
                Debug.LogError($"{path}: image does not decode");
            else if (image.width == FilePixels && image.height == FilePixels)
            {
                image.wrapMode = TextureWrapMode.Clamp;
                return image;
            }
            else
                Debug.LogError($"{path}: image is {image.width} x {image.height}, not {FilePixels} x {FilePixels}");
        }
        if (path == Fallback) return Sea(FilePixels);
        return LoadImage(Fallback);
    }

    /// <summary>A square image of red 0 everywhere (sea, no city), clamped at its edges like the loaded ones.</summary>
    public static Texture2D Sea(int size)
    {
        var image = new Texture2D(size, size, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp };
        image.Fill(new Color32(0, 0, 0, 255));
        return image;
    }
}
