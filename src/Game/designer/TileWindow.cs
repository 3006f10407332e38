using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// The 2 x 2 world files around a scenario as one 512-pixel image, for the builder and the scenario list: the
/// valid area (the window less 20 pixels each side), the in-water test and the window's extent. The window is
/// shifted a column west (a row south) when the point lies less than 148 pixels into its file, so that it never
/// sits near the edge. Columns wrap around the globe; longitudes it gives out are in -180..180.
/// Pixel (0, 0) of <see cref="World"/> is the window's south-west corner; red above 0 is land.
/// </summary>
public sealed class TileWindow
{
    public const int Size = 2 * WorldFiles.FilePixels;
    public const int Margin = 20;
    /// <summary>Pixels into its file a point needs to keep its own file as the window's first.</summary>
    public const int ShiftLimit = 148;
    /// <summary>Half the side of the in-water box.</summary>
    public const int WaterBox = 6;
    const int WorldPixels = WorldFiles.Columns * WorldFiles.FilePixels;

    public enum Surface { Water, Land, Outside }

    public Texture2D World { get; private set; } = WorldFiles.Sea(Size);
    public int quadro_x, quadro_y;
    public int quadroStartx = -1, quadroStarty = -1;
    public float MapCenterLongitude, MapCenterLatitude;
    public float ValidLatitude1, ValidLatitude2, ValidLongitude1, ValidLongitude2;
    /// <summary>Unwrapped width of the valid area in degrees (the bounds above are normalised and may wrap).</summary>
    public float ValidLongitudeSpan;
    /// <summary>North-south extent of the window in metres.</summary>
    public float latitudeMapExt;
    /// <summary>At least one of the four files lists an airport.</summary>
    public bool AirportsInitialized;
    public string worldArea = "";
    /// <summary>Area number from the point's details file, when it has one that reads as a number.</summary>
    public int? Area;

    public static float PixelX(float longitude) => TNavigator.CalculatePixelFromLongitude(longitude);
    public static float PixelY(float latitude) => TNavigator.CalculatePixelFromLatitude(latitude);
    public static float LatitudeOfRow(float y) => TNavigator.CalculateLatitudeFromPixel(y);
    public static float LongitudeOfColumn(float x) => Normalise(x / WorldPixels * 360f - 180f);

    /// <summary>A longitude in -180..180.</summary>
    public static float Normalise(float longitude)
    {
        float a = longitude - 360f * MathF.Floor((longitude + 180f) / 360f);
        return a >= 180f ? a - 360f : a;
    }

    /// <summary>The window's first column and row for a point: its own file, one west or south when it lies near the file's edge.</summary>
    public static (int column, int row) FirstFile(float latitude, float longitude)
    {
        float px = PixelX(Normalise(longitude)), py = PixelY(latitude);
        int qx = (int)MathF.Floor(px / WorldFiles.FilePixels), qy = (int)MathF.Floor(py / WorldFiles.FilePixels);
        if ((int)MathF.Floor(px - qx * WorldFiles.FilePixels) - Margin < 128) qx--;
        if ((int)MathF.Floor(py - qy * WorldFiles.FilePixels) - Margin < 128) qy--;
        return (qx, Math.Clamp(qy, 0, WorldFiles.Rows - 2));
    }

    /// <summary>Builds the window around a point: area, bounds, the four height files and the airport flag.</summary>
    public void Load(float latitude, float longitude)
    {
        longitude = Normalise(longitude);
        float px = PixelX(longitude), py = PixelY(latitude);
        int ownX = (int)MathF.Floor(px / WorldFiles.FilePixels), ownY = (int)MathF.Floor(py / WorldFiles.FilePixels);
        if (WorldDetails.Load(ownX, ownY) is { } details)
        {
            worldArea = MngMain.GetWorldArea(details.Area);
            if (int.TryParse(details.Area, NumberStyles.Integer, CultureInfo.InvariantCulture, out int area)) Area = area;
        }
        (quadro_x, quadro_y) = FirstFile(latitude, longitude);
        World = new Texture2D(Size, Size, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp, name = "builder window" };
        World.Fill(new Color32(0, 0, 0, 255));
        quadroStartx = quadro_x * WorldFiles.FilePixels;
        quadroStarty = quadro_y * WorldFiles.FilePixels;
        ValidLatitude1 = LatitudeOfRow(quadroStarty + Margin);
        ValidLatitude2 = LatitudeOfRow(quadroStarty + Size - Margin);
        ValidLongitude1 = LongitudeOfColumn(quadroStartx + Margin);
        ValidLongitude2 = LongitudeOfColumn(quadroStartx + Size - Margin);
        ValidLongitudeSpan = (Size - 2 * Margin) * 360f / WorldPixels;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Builder window valid area: lat {0} .. {1}, lon {2} .. {3}",
            ValidLatitude1, ValidLatitude2, ValidLongitude1, ValidLongitude2));
        MapCenterLongitude = LongitudeOfColumn(quadroStartx + Size / 2);
        MapCenterLatitude = LatitudeOfRow(quadroStarty + Size / 2);
        AirportsInitialized = false;
        for (int dx = 0; dx < 2; dx++)
            for (int dy = 0; dy < 2; dy++)
                LoadPart(dx, dy);
        World.Apply();
        float d = LatitudeOfRow(quadroStarty + Size) - LatitudeOfRow(quadroStarty);
        latitudeMapExt = MapManager.ReformAngle(d) * 111120f;
    }

    void LoadPart(int dx, int dy)
    {
        int column = quadro_x + dx, row = quadro_y + dy;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Builder window file {0}, {1}", column, row));
        string path = WorldFiles.HeightsPath(column, row);
        if (WorldFiles.ReadBytes(path) == null) FillSea(dx, dy);
        else World.CopyPixels(WorldFiles.LoadImage(path), dx * WorldFiles.FilePixels, dy * WorldFiles.FilePixels);
        if (!AirportsInitialized && WorldDetails.Load(column, row) is { Airports.Count: > 0 }) AirportsInitialized = true;
    }

    /// <summary>Open ocean where the world has no file: deep blue, no red, so it reads as water.</summary>
    void FillSea(int dx, int dy)
    {
        var sea = new Color32(0, 58, 125, 255);
        for (int y = 0; y < WorldFiles.FilePixels; y++)
            for (int x = 0; x < WorldFiles.FilePixels; x++)
                World.SetPixel32(dx * WorldFiles.FilePixels + x, dy * WorldFiles.FilePixels + y, sea);
    }

    /// <summary>The point's pixel in the window, across the date line the short way.</summary>
    public (int x, int y) PixelOf(float latitude, float longitude)
    {
        float ox = PixelX(Normalise(longitude)) - quadroStartx;
        ox -= WorldPixels * MathF.Floor((ox + WorldPixels / 2f) / WorldPixels);
        return ((int)MathF.Floor(ox), (int)MathF.Floor(PixelY(latitude) - quadroStarty));
    }

    /// <summary>
    /// Water when no pixel of the 12 x 12 box around the point has red above 0, land when one has; a box that
    /// lies wholly outside the window is neither, so it passes no placement rule.
    /// </summary>
    public Surface SurfaceAt(float latitude, float longitude)
    {
        var (x, y) = PixelOf(latitude, longitude);
        int x0 = Math.Max(x - WaterBox, 0), x1 = Math.Min(x + WaterBox, Size);
        int y0 = Math.Max(y - WaterBox, 0), y1 = Math.Min(y + WaterBox, Size);
        if (x0 >= x1 || y0 >= y1) return Surface.Outside;
        for (int j = y0; j < y1; j++)
            for (int i = x0; i < x1; i++)
                if (World.GetPixel32(i, j).r > 0) return Surface.Land;
        return Surface.Water;
    }

    public bool InWater(float latitude, float longitude) => SurfaceAt(latitude, longitude) == Surface.Water;

    public bool OnLand(float latitude, float longitude) => SurfaceAt(latitude, longitude) == Surface.Land;

    /// <summary>Strictly inside the valid area; longitudes compare across the date line.</summary>
    public bool IsValidPosition(float latitude, float longitude)
    {
        if (!(latitude > ValidLatitude1 && latitude < ValidLatitude2)) return false;
        float d = Normalise(longitude) - ValidLongitude1;
        d -= 360f * MathF.Floor(d / 360f);
        return d > 0f && d < ValidLongitudeSpan;
    }

    /// <summary>Scale of a 50-nautical-mile radar disc on the window: its diameter as a share of the north-south extent; 0 without an extent.</summary>
    public float RadarAreaSize() => latitudeMapExt > 0f ? 50f / latitudeMapExt * 1852f * 2f : 0f;
}
