namespace Brazenwings.Game;

/// <summary>
/// The navigator's 512-pixel window of four world files: heights, city cover, the texture set of each block,
/// the world area and the airports. Row 0 of the images is the southern edge.
/// </summary>
public sealed class WorldWindow
{
    public const int Size = 2 * WorldFiles.FilePixels;

    /// <summary>World-file column and row of block (0, 0).</summary>
    public int quadro_x;
    public int quadro_y;
    /// <summary>Heights in red, all sea until a file is read.</summary>
    public readonly Texture2D World = WorldFiles.Sea(Size);
    /// <summary>City cover in red, none until a file is read.</summary>
    public readonly Texture2D Cities = WorldFiles.Sea(Size);
    public readonly string[,] textureSet = { { "europe", "europe" }, { "europe", "europe" } };
    public string WorldArea = "";
    public readonly List<World_airport> Airports = new();

    /// <summary>Reads the four files in the order (0,0), (0,1), (1,0), (1,1); the area is the last one read.</summary>
    public void LoadAll()
    {
        for (int dx = 0; dx < 2; dx++)
            for (int dy = 0; dy < 2; dy++)
                LoadWorldPart(dx, dy);
    }

    /// <summary>Reads world file (quadro_x + dx, quadro_y + dy) into window block (dx, dy).</summary>
    public void LoadWorldPart(int dx, int dy)
    {
        int column = quadro_x + dx, row = quadro_y + dy;
        int x = dx * WorldFiles.FilePixels, y = dy * WorldFiles.FilePixels;
        World.CopyPixels(WorldFiles.LoadImage(WorldFiles.HeightsPath(column, row)), x, y);
        Cities.CopyPixels(WorldFiles.LoadImage(WorldFiles.CitiesPath(column, row)), x, y);
        textureSet[dx, dy] = "europe";
        // Parsed whole before anything is applied: a malformed file changes nothing.
        var details = WorldDetails.Load(column, row);
        if (details == null) return;
        textureSet[dx, dy] = details.TextureSet;
        WorldArea = MngMain.GetWorldArea(details.Area);
        Airports.AddRange(details.Airports);
    }
}
