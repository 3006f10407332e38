using System.Collections.Concurrent;

namespace Brazenwings.Game;

/// <summary>
/// Draws the world-map image it sits on (a unit square scaled to the world) from the tile pyramid: level 0 is
/// the packaged height files, whose coastline is drawn when they are decoded; levels 1 to 6 are under
/// "world/map/LL/map_L_CC_RR", each half the last. Each frame it picks the level nearest one texel per screen
/// pixel, shows the visible tiles of that level and, for any still loading, the nearest loaded ancestor
/// stretched over it. Tiles are read and decoded off the main thread; at most <see cref="MaxResident"/> decoded
/// tiles are kept (least recently drawn leave first). A missing or broken tile shows its parent, logged once.
/// </summary>
public class MapTiles : MonoBehaviour
{
    public const int TilePixels = 256;
    public const int TopLevel = 6;
    public const int WorldWidthPixels = 16384;
    public const int WorldHeightPixels = 10752;
    public const string MapFormat = "world/map/{0:00}/map_{0}_{1:00}_{2:00}";
    public static readonly Color32 CoastColour = new(34, 30, 26, 255);

    public Camera? MapCamera;
    /// <summary>Decoded tiles kept, 256 KB of RGBA each: 90 on each of the two world images stay within 48 MB.</summary>
    public int MaxResident = 90;
    public int MaxLoadsInFlight = 4;
    public int Layer;

    sealed class Tile
    {
        public Texture2D? Texture;
        public Material? Material;
        public bool Loading;
        public bool Failed;
        public int LastDrawn;
    }

    readonly Dictionary<(int level, int c, int r), Tile> tiles = [];
    readonly ConcurrentQueue<((int level, int c, int r) key, Texture2D? texture, string? error)> done = new();
    readonly List<GameObject> quads = [];
    // Shared by both copies of the world image, so a bad file is reported once.
    static readonly HashSet<string> logged = [];
    int inFlight;
    int frame;
    static Mesh? s_Quad;
    static Texture2D? s_Sea;

    /// <summary>The level the last frame drew (0 finest).</summary>
    public int CurrentLevel { get; private set; } = TopLevel;
    public int ResidentCount => tiles.Count(t => t.Value.Texture != null);
    public int LoadsInFlight => inFlight;
    /// <summary>Tiles decoded since the component started, evicted ones included.</summary>
    public int TilesLoaded { get; private set; }

    public static int Columns(int level) => (WorldWidthPixels >> level) / TilePixels;
    public static int Rows(int level) => ((WorldHeightPixels >> level) + TilePixels - 1) / TilePixels;
    static int LevelHeight(int level) => WorldHeightPixels >> level;

    /// <summary>The pyramid level nearest one texel per screen pixel for an image this many screen pixels wide.</summary>
    public static int LevelFor(float imageScreenPixels)
    {
        if (imageScreenPixels <= 0f) return TopLevel;
        float texelsPerPixel = WorldWidthPixels / imageScreenPixels;
        return Math.Clamp((int)MathF.Round(MathF.Log2(Math.Max(texelsPerPixel, 1e-6f))), 0, TopLevel);
    }

    static Mesh Quad()
    {
        if (s_Quad != null) return s_Quad;
        var m = new Mesh { name = "MapTile" };
        m.vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)];
        m.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        m.normals = [new(0f, 0f, -1f), new(0f, 0f, -1f), new(0f, 0f, -1f), new(0f, 0f, -1f)];
        // Seen from the camera at negative z, looking toward +z.
        m.triangles = [0, 2, 1, 0, 3, 2];
        m.RecalculateBounds();
        return s_Quad = m;
    }

    /// <summary>The whole world in one tile (about 20 KB) is read at once, so there is always a stand-in to stretch.</summary>
    void Start()
    {
        var key = (TopLevel, 0, 0);
        var tile = Get(key);
        if (tile.Texture != null) return;
        var (texture, error) = Read(key, Resources.AssetsFolder);
        if (texture != null) Loaded(tile, texture);
        else Failed(key, tile, error);
    }

    void Loaded(Tile tile, Texture2D texture)
    {
        TilesLoaded++;
        tile.Texture = texture;
        tile.Material = new Material("Unlit/Texture") { name = "MapTile", mainTexture = texture };
    }

    void Failed((int level, int c, int r) key, Tile tile, string? error)
    {
        tile.Failed = true;
        string path = PathOf(key);
        if (logged.Add(path)) Debug.LogWarning($"Map tile {path}: {error}; its parent stands in");
    }

    void Update()
    {
        frame++;
        while (done.TryDequeue(out var result))
        {
            inFlight--;
            if (!tiles.TryGetValue(result.key, out var tile)) continue;
            tile.Loading = false;
            if (result.texture == null) Failed(result.key, tile, result.error);
            else Loaded(tile, result.texture);
        }
        Draw();
        Evict();
    }

    static string PathOf((int level, int c, int r) key) =>
        key.level == 0 ? WorldFiles.HeightsPath(key.c, key.r) : string.Format(System.Globalization.CultureInfo.InvariantCulture, MapFormat, key.level, key.c, key.r);

    void Draw()
    {
        var cam = MapCamera != null ? MapCamera : Camera.main;
        int used = 0;
        if (cam != null)
        {
            float ortho = cam.orthographicSize, aspect = cam.aspect;
            var scale = transform.lossyScale;
            var centre = transform.position;
            float pixelsPerUnit = Screen.height / (2f * ortho);
            int level = LevelFor(scale.x * pixelsPerUnit);
            CurrentLevel = level;
            var camPos = cam.transform.position;
            // The view in the image's unit square (0..1 both ways, origin lower left).
            float u0 = (camPos.x - ortho * aspect - centre.x) / scale.x + 0.5f, u1 = (camPos.x + ortho * aspect - centre.x) / scale.x + 0.5f;
            float v0 = (camPos.y - ortho - centre.y) / scale.y + 0.5f, v1 = (camPos.y + ortho - centre.y) / scale.y + 0.5f;
            if (u1 > 0f && u0 < 1f && v1 > 0f && v0 < 1f)
            {
                var shown = new HashSet<(int, int, int)>();
                int cols = Columns(level);
                float tileU = (float)(TilePixels << level) / WorldWidthPixels, tileV = (float)(TilePixels << level) / WorldHeightPixels;
                int c0 = Math.Max(0, (int)MathF.Floor(u0 / tileU)), c1 = Math.Min(cols - 1, (int)MathF.Floor(u1 / tileU));
                int r0 = Math.Max(0, (int)MathF.Floor(v0 / tileV)), r1 = Math.Min(Rows(level) - 1, (int)MathF.Floor(v1 / tileV));
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++)
                    {
                        var key = Ancestor(level, c, r);
                        if (shown.Add(key)) Place(ref used, key);
                    }
            }
        }
        for (int i = used; i < quads.Count; i++) quads[i].SetActive(false);
    }

    /// <summary>The tile itself when loaded, else it starts loading and the nearest loaded ancestor stands in.</summary>
    (int, int, int) Ancestor(int level, int c, int r)
    {
        for (int l = level; l <= TopLevel; l++)
        {
            int shift = l - level;
            var key = (l, c >> shift, r >> shift);
            var tile = Get(key);
            if (tile.Texture != null) return key;
            if (!tile.Failed) Request(key, tile);
        }
        return (TopLevel, 0, 0);
    }

    Tile Get((int level, int c, int r) key)
    {
        if (!tiles.TryGetValue(key, out var tile)) tiles[key] = tile = new Tile();
        return tile;
    }

    void Request((int level, int c, int r) key, Tile tile)
    {
        if (tile.Loading || inFlight >= MaxLoadsInFlight) return;
        tile.Loading = true;
        inFlight++;
        string? root = Resources.AssetsFolder;
        Task.Run(() =>
        {
            var (texture, error) = Read(key, root);
            done.Enqueue((key, texture, error));
        });
    }

    /// <summary>Reads and decodes one tile; safe off the main thread (it touches no scene object).</summary>
    static (Texture2D? texture, string? error) Read((int level, int c, int r) key, string? root)
    {
        string path = PathOf(key);
        try
        {
            string file = root is null ? "" : Path.Combine(root, path + ".png");
            // The height files leave out open sea; that is not a fault.
            if (!File.Exists(file)) return key.level == 0 ? (SeaTile(), null) : (null, "missing");
            var texture = Texture2D.FromImageBytes(File.ReadAllBytes(file), path);
            if (texture == null) return (null, "does not decode");
            if (key.level == 0) DrawCoast(texture);
            texture.filterMode = FilterMode.Point;
            texture.wrapMode = TextureWrapMode.Clamp;
            return (texture, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    static Texture2D SeaTile()
    {
        if (s_Sea != null) return s_Sea;
        var sea = new Texture2D(4, 4, TextureFormat.RGB24, false) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, name = "MapSea" };
        sea.Fill(new Color32(0, 40, 110, 255));
        sea.Apply();
        return s_Sea = sea;
    }

    /// <summary>Land touching sea (red 0 is sea in the height palette) becomes the dark coastline, as in the pyramid's levels.</summary>
    public static void DrawCoast(Texture2D image)
    {
        var px = image.GetPixels32();
        int w = image.width, h = image.height;
        var result = (Color32[])px.Clone();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (px[y * w + x].r == 0) continue;
                bool Sea(int sx, int sy) => sx >= 0 && sx < w && sy >= 0 && sy < h && px[sy * w + sx].r == 0;
                if (Sea(x - 1, y) || Sea(x + 1, y) || Sea(x, y - 1) || Sea(x, y + 1)) result[y * w + x] = CoastColour;
            }
        image.SetPixels32(result);
        image.Apply();
    }

    void Place(ref int used, (int level, int c, int r) key)
    {
        var tile = Get(key);
        if (tile.Material == null) return;
        tile.LastDrawn = frame;
        if (used >= quads.Count)
        {
            var go = new GameObject("Tile") { layer = Layer };
            go.transform.SetParent(transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = Quad();
            go.AddComponent<MeshRenderer>();
            quads.Add(go);
        }
        var q = quads[used++];
        q.SetActive(true);
        float tileW = (float)(TilePixels << key.level) / WorldWidthPixels;
        float rowsHere = Math.Min(TilePixels, LevelHeight(key.level) - key.r * TilePixels);
        float tileH = (float)((int)rowsHere << key.level) / WorldHeightPixels;
        float y0 = (float)(key.r * (TilePixels << key.level)) / WorldHeightPixels;
        // Coarser levels sit a little behind finer ones, so a stand-in never covers a loaded child.
        q.transform.localPosition = new Vector3(key.c * tileW - 0.5f, y0 - 0.5f, 0.001f * (key.level + 1));
        q.transform.localScale = new Vector3(tileW, tileH, 1f);
        var renderer = q.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = tile.Material;
    }

    void Evict()
    {
        int resident = 0;
        foreach (var t in tiles.Values) if (t.Texture != null) resident++;
        if (resident <= MaxResident) return;
        // The whole-world tile always stays: every tile's last stand-in.
        foreach (var (key, tile) in tiles.Where(kv => kv.Value.Texture != null && kv.Key.level != TopLevel && kv.Value.LastDrawn != frame)
                     .OrderBy(kv => kv.Value.LastDrawn).Take(resident - MaxResident).ToList())
        {
            tile.Texture = null;
            tile.Material = null;
            tiles.Remove(key);
        }
    }
}
