using StbImageSharp;

namespace Brazenwings.Tools.WorldBuilder;

/// <summary>
/// The world map's image pyramid, made from the packaged height files alone: level 0 is the height files
/// themselves (the game draws their coastline when it decodes them), level k halves level k - 1 down to the
/// whole world in one tile at level 6. Tiles are 256 pixels wide; the top row of a level is as high as the
/// world is there (the world's height is not a whole number of tiles from level 2 on).
/// Downsampling keeps land: an output pixel with any land under it is land (the mean of its land heights),
/// so a one-pixel island survives every level; land pixels touching sea become the dark coastline entry.
/// The palette is the heights' own, with its last (highest, about 8,800 m) entry given to the coastline.
/// </summary>
public static class MapPyramid
{
    public const int TilePixels = 256;
    public const int Levels = 6;
    /// <summary>First land index of the height palette: 0 to 25 are sea shades, land carries its height from 26.</summary>
    public const int FirstLand = 26;
    public const byte Coast = 255;
    public static readonly byte[] CoastColour = [34, 30, 26];

    /// <summary>Reads heights/heightdata_CC_RR.png (columns 0-63, rows 0-41 from the south) and writes map/LL/map_L_CC_RR.png.</summary>
    public static (int files, long bytes) Build(string heightsFolder, string outFolder, int columns = 64, int rows = 42)
    {
        int width = columns * TilePixels, height = rows * TilePixels;
        var world = new byte[(long)width * height];
        byte[]? palette = null;
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
            {
                string path = Path.Combine(heightsFolder, $"heightdata_{c:00}_{r:00}.png");
                if (!File.Exists(path)) continue; // all sea, index 0, as the game's fallback
                var bytes = File.ReadAllBytes(path);
                palette ??= ReadPalette(bytes);
                var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
                if (image.Width != TilePixels || image.Height != TilePixels)
                    throw new InvalidDataException($"{path}: {image.Width} x {image.Height}, not {TilePixels} x {TilePixels}");
                for (int iy = 0; iy < TilePixels; iy++)
                {
                    // File rows run top first; world rows from the south.
                    long y = r * TilePixels + (TilePixels - 1 - iy);
                    for (int ix = 0; ix < TilePixels; ix++)
                    {
                        int o = (iy * TilePixels + ix) * 3;
                        world[y * width + c * TilePixels + ix] = IndexOf(image.Data[o], image.Data[o + 1]);
                    }
                }
            }
        palette ??= ReadPalette(File.ReadAllBytes(Path.Combine(heightsFolder, "heightdata_0.png")));
        world = FillSeams(world, width, height);
        var mapPalette = (byte[])palette.Clone();
        Array.Copy(CoastColour, 0, mapPalette, Coast * 3, 3);

        if (Directory.Exists(outFolder)) Directory.Delete(outFolder, recursive: true);
        Directory.CreateDirectory(outFolder);
        int files = 0;
        long total = 0;
        for (int level = 1; level <= Levels; level++)
        {
            (world, width, height) = Halve(world, width, height);
            var withCoast = DrawCoast(world, width, height);
            string dir = Path.Combine(outFolder, level.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            int tx = (width + TilePixels - 1) / TilePixels, ty = (height + TilePixels - 1) / TilePixels;
            var written = new long[tx * ty];
            int lv = level, w = width, h = height;
            Parallel.For(0, tx * ty, i =>
            {
                int c = i % tx, r = i / tx;
                int tw = Math.Min(TilePixels, w - c * TilePixels), th = Math.Min(TilePixels, h - r * TilePixels);
                var tile = new byte[tw * th];
                for (int iy = 0; iy < th; iy++)
                {
                    long y = r * TilePixels + (th - 1 - iy);
                    Array.Copy(withCoast, y * w + c * TilePixels, tile, iy * tw, tw);
                }
                var png = PngWriter.Palette(tile, tw, th, mapPalette);
                File.WriteAllBytes(Path.Combine(dir, $"map_{lv}_{c:00}_{r:00}.png"), png);
                written[i] = png.Length;
            });
            files += tx * ty;
            total += written.Sum();
        }
        return (files, total);
    }

    /// <summary>
    /// Some height files carry a few rows whose land and sea are swapped (a seam of the coastline fill along a
    /// latitude): a strip of land across open ocean, a strip of sea across a continent. The land-keeping
    /// downsampling would draw it as a line round the globe. A pixel lies in a short run when at most
    /// <see cref="MaxSeam"/> pixels of its kind are stacked there between pixels of the other kind; where most of
    /// a row of a 256-pixel stretch lies in short runs, the row is a seam, and those pixels take the kind and mean
    /// of the pixels just above and below the run. For the picture only; the heights stay as they are.
    /// </summary>
    public static byte[] FillSeams(byte[] world, int width, int height)
    {
        var result = (byte[])world.Clone();
        Parallel.For(0, width / TilePixels, c =>
        {
            int x0 = c * TilePixels;
            var fill = new short[height * TilePixels];
            Array.Fill(fill, (short)-1);
            var count = new int[height];
            for (int x = x0; x < x0 + TilePixels; x++)
            {
                int y = 0;
                while (y < height)
                {
                    bool land = world[(long)y * width + x] >= FirstLand;
                    int end = y;
                    while (end + 1 < height && (world[(long)(end + 1) * width + x] >= FirstLand) == land) end++;
                    if (y > 0 && end + 1 < height && end - y + 1 <= MaxSeam)
                    {
                        int below = world[(long)(y - 1) * width + x], above = world[(long)(end + 1) * width + x];
                        for (int yy = y; yy <= end; yy++)
                        {
                            fill[yy * TilePixels + x - x0] = (short)((below + above + 1) / 2);
                            count[yy]++;
                        }
                    }
                    y = end + 1;
                }
            }
            for (int y = 0; y < height; y++)
            {
                if (count[y] < TilePixels * 3 / 5) continue;
                for (int i = 0; i < TilePixels; i++)
                    if (fill[y * TilePixels + i] >= 0) result[(long)y * width + x0 + i] = (byte)fill[y * TilePixels + i];
            }
        });
        return result;
    }

    public const int MaxSeam = 8;

    /// <summary>Palette index of a decoded pixel: land entries carry their index as red, sea entries have red 0 and green 40 + 6 i.</summary>
    static byte IndexOf(byte red, byte green) =>
        red >= FirstLand ? red : (byte)Math.Clamp((int)Math.Round((green - 40) / 6.0), 0, FirstLand - 1);

    /// <summary>Half the size on both axes (odd sizes round up); any land under a pixel makes it land.</summary>
    public static (byte[] image, int width, int height) Halve(byte[] source, int width, int height)
    {
        int w = (width + 1) / 2, h = (height + 1) / 2;
        var result = new byte[(long)w * h];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int land = 0, landSum = 0, sea = 0, seaSum = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int sx = Math.Min(width - 1, 2 * x + dx), sy = Math.Min(height - 1, 2 * y + dy);
                        int v = source[(long)sy * width + sx];
                        if (v >= FirstLand) { land++; landSum += v; }
                        else { sea++; seaSum += v; }
                    }
                // Integer halves round up, so that the same sums always give the same index.
                result[(long)y * w + x] = land > 0 ? (byte)((2 * landSum + land) / (2 * land)) : (byte)((2 * seaSum + sea) / (2 * sea));
            }
        });
        return (result, w, h);
    }

    /// <summary>A copy where land touching sea (four neighbours; columns wrap round the globe) is the coast entry and other land stops below it.</summary>
    public static byte[] DrawCoast(byte[] image, int width, int height)
    {
        var result = new byte[image.LongLength];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                long k = (long)y * width + x;
                byte v = image[k];
                if (v < FirstLand) { result[k] = v; continue; }
                bool Sea(int px, int py) => py >= 0 && py < height && image[(long)py * width + ((px + width) % width)] < FirstLand;
                result[k] = Sea(x - 1, y) || Sea(x + 1, y) || Sea(x, y - 1) || Sea(x, y + 1) ? Coast : Math.Min(v, (byte)(Coast - 1));
            }
        });
        return result;
    }

    static byte[] ReadPalette(byte[] png)
    {
        int i = 8;
        while (i + 8 <= png.Length)
        {
            int length = (png[i] << 24) | (png[i + 1] << 16) | (png[i + 2] << 8) | png[i + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, i + 4, 4);
            if (type == "PLTE")
            {
                var palette = new byte[768];
                Array.Copy(png, i + 8, palette, 0, Math.Min(768, length));
                return palette;
            }
            i += 12 + length;
        }
        throw new InvalidDataException("height file without a palette");
    }
}
