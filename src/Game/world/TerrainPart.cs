namespace Brazenwings.Game;

/// <summary>
/// One of the navigator's nine terrain tiles: turns its 16 x 16 pixel square of the 512-pixel world window into
/// a 65 x 65 height field with noise relief, four texture layers weighted by height band and city cover, edges
/// copied from finished neighbours, a 16 x 16 deep-water map and the objects that stand on it. Rebuilt all at
/// once when a level starts or the window reloads, in timed stages when the window shifts by one tile.
/// </summary>
public class TerrainPart : MonoBehaviour
{
    public const int Samples = 65;
    public const int WeightTexels = 64;
    /// <summary>Metres of height from terrain height 0 to 1; terrain height 1000 m is sea level.</summary>
    public const float HeightRangeM = 9809.596f;
    public const float SeaLevelM = 1000f;
    /// <summary>Every texture layer repeats every 2500 m.</summary>
    public const float TextureTileM = 2500f;
    public const float StageSeconds = 0.1f;

    /// <summary>Carries the tile's terrain and its collider; its terrain is not drawn while the tile is rebuilt.</summary>
    public GameObject? PartGOSD;
    public Transform? CloudsTransform;
    public Transform? Elements;
    public Terrain? PartTerrain;
    public TerrainData? PartData;
    public Texture2D OceanMap = NewOceanMap();
    /// <summary>Heights 0..1 of the range, [row, column], row 0 the southern edge.</summary>
    public float[,] Data = new float[Samples, Samples];
    public bool ValidData;
    /// <summary>This tile's own texture layers: a tile keeps its set and offsets whatever its neighbours hold.</summary>
    public TerrainLayer[] splats = [];
    public TNavigator? navigator;
    public string currentTerrainTexture = "";
    public GameObject? PartGOHD;
    public Terrain? PartTerrainSD;
    public TerrainData? PartDataSD;

    /// <summary>Offsets of the last rebuild (column from the west, row from the south of the window).</summary>
    public int OffsetX { get; private set; }
    public int OffsetY { get; private set; }

    /// <summary>Set while a staged rebuild is under way.</summary>
    public bool Rebuilding { get; private set; }

    void Awake() => SetUp();

    static Texture2D NewOceanMap() =>
        new(16, 16, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Point, name = "tile ocean map" };

    /// <summary>The navigator, the tile's terrain and data, sized to the window's tile.</summary>
    void SetUp()
    {
        navigator = TNavigator.ActiveNavigator;
        if (navigator is null || !navigator) Debug.LogError("TerrainPart " + name + ": no navigator");
        if (PartGOSD is null) return;
        PartTerrainSD = PartGOSD.GetComponent<Terrain>();
        if (PartTerrainSD is null) return;
        PartDataSD = PartTerrainSD.terrainData ??= new TerrainData { heightmapResolution = Samples, alphamapResolution = WeightTexels };
        float w = navigator is not null && navigator ? navigator.longitudeWidth : TNavigator.TileMetresAtEquator;
        float h = navigator is not null && navigator ? navigator.latitudeHeight : TNavigator.TileMetresAtEquator;
        if (PartDataSD.size != new Vector3(w, HeightRangeM, h)) PartDataSD.size = new Vector3(w, HeightRangeM, h);
        PartTerrainSD.basemapDistance = 12000f;
        if (PartGOSD.GetComponent<TerrainCollider>() is { } collider && collider.terrainData != PartDataSD) collider.terrainData = PartDataSD;
    }

    /// <summary>A fresh start of the tile before the window is built: new water map, no valid heights, new clouds.</summary>
    public void InitTerrain()
    {
        if (OceanMap) Destroy(OceanMap);
        OceanMap = NewOceanMap();
        SetUp();
        ValidData = false;
        ScatterClouds();
    }

    void ScatterClouds()
    {
        if (CloudsTransform is null)
        {
            Debug.LogError("TerrainPart - InitTerrain - CloudsTransform==null!!!");
            return;
        }
        for (int i = CloudsTransform.childCount - 1; i >= 0; i--) Destroy(CloudsTransform.GetChild(i).gameObject);
        if (WeatherSet.ActiveWeatherSet is not { } weather || !weather) return;
        var size = PartDataSD?.size ?? new Vector3(TNavigator.TileMetresAtEquator, 0f, TNavigator.TileMetresAtEquator);
        GameObject? template = null;
        foreach (var group in weather.CloudsSettings)
        {
            if (QualitySettings.GetQualityLevel() < group.ActiveFromQualityLevel) continue;
            int n = group.CloudsQuantityMax > group.CloudsQuantityMin ? Random.Range(group.CloudsQuantityMin, group.CloudsQuantityMax) : group.CloudsQuantityMin;
            if (n < 0) continue;
            template ??= Resources.Load<GameObject>("Scene/Cloud");
            for (int k = 0; k < Math.Min(n, 40) + 1; k++)
            {
                if (template is null)
                {
                    Debug.LogError("TerrainPart - InitTerrain go==null");
                    return;
                }
                var at = CloudsTransform.position + new Vector3(Random.value * size.x, 3200f, Random.value * size.z);
                var cloud = Instantiate(template, at, Quaternion.identity);
                if (weather.CloudsMaterial is not null && cloud.GetComponent<ParticleSystemRenderer>() is { } r) r.sharedMaterial = weather.CloudsMaterial;
                cloud.transform.SetParent(CloudsTransform, true);
            }
        }
    }

    /// <summary>Immediate rebuild: every stage at once, the tile never hidden.</summary>
    public void LoadTerrain(int offsetx, int offsety)
    {
        StopAllCoroutines();
        Rebuilding = false;
        LoadTerrainStep1(offsetx, offsety);
        LoadTerrainStep1b();
        LoadTerrainStep2(offsetx, offsety);
        LoadTerrainStep3();
        RefreshTerrainElements(offsetx, offsety);
    }

    /// <summary>Staged rebuild after a shift: hidden at once, rebuilt in five stages 0.1 s apart after the delay.</summary>
    public void LoadTerrain(int offsetx, int offsety, float delay) => StartCoroutine(loadTerrain(offsetx, offsety, delay));

    IEnumerator<object?> loadTerrain(int offsetx, int offsety, float delay)
    {
        Rebuilding = true;
        ValidData = false;
        // Hidden, not deactivated: the collider keeps the old surface until the new heights are whole, and takes
        // them in place instead of building a new shape set.
        if (PartTerrainSD is not null && PartTerrainSD) PartTerrainSD.enabled = false;
        if (PartGOHD is not null) Destroy(PartGOHD);
        // Even without a delay the first stage waits for the next frame.
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        LoadTerrainStep1(offsetx, offsety);
        yield return new WaitForSeconds(StageSeconds);
        LoadTerrainStep1b();
        yield return new WaitForSeconds(StageSeconds);
        LoadTerrainStep2(offsetx, offsety);
        yield return new WaitForSeconds(StageSeconds);
        LoadTerrainStep3();
        yield return new WaitForSeconds(StageSeconds);
        RefreshTerrainElements(offsetx, offsety);
        Rebuilding = false;
    }

    /// <summary>Heights, texture set and offsets, removal of the old objects, seams.</summary>
    public void LoadTerrainStep1(int offsetx, int offsety)
    {
        var nav = navigator;
        if (nav is null || !nav) return;
        OffsetX = offsetx;
        OffsetY = offsety;
        if (nav.Polar)
        {
            // Never below 0: leaving the frame at 74 degrees would sink the ice under the sea.
            float baseHeight = MathF.Max(0f, MathF.Min((MathF.Abs(nav.CurrentLatitude) - 75f) / 10f, 0.2f));
            for (int r = 0; r < Samples; r++)
                for (int c = 0; c < Samples; c++)
                    Data[r, c] = baseHeight + 0.5f * (nav.ext?.GetPixel(r, c).a ?? 0f);
        }
        else CalculateData(nav.Noise, nav.pxstartx + 16 * offsetx, nav.pxstarty + 16 * offsety);

        // The set of the world file under the tile's centre, so a tile across a file border matches its file.
        var set = nav.GetTerrainTextureOver(nav.pxstartx + 16 * offsetx + 8, nav.pxstarty + 16 * offsety + 8);
        if (set != currentTerrainTexture || splats.Length == 0)
        {
            currentTerrainTexture = set;
            if (set == "polar") InitTexturesPolar();
            else InitTextures(set);
        }
        var offset = new Vector2(Repeat(nav.longitudeWidth * (offsetx + nav.pxoffsetx)), Repeat(nav.latitudeHeight * (offsety + nav.pxoffsety)));
        foreach (var layer in splats) layer.tileOffset = offset;

        if (Elements is not null)
            for (int i = Elements.childCount - 1; i >= 0; i--)
            {
                var child = Elements.GetChild(i).gameObject;
                KeepAircraftOff(child.transform);
                nav.SetRemoteWaypoint(child.name, true);
                nav.HandBack(child);
                nav.InstantiatedElements.Remove(child);
                // Gone from the tree at once: this tile's next placement must not find it.
                child.transform.SetParent(null, false);
                Destroy(child);
            }

        CopySeams(offsetx, offsety);
    }

    /// <summary>The aircraft on a carrier's deck leaves the carrier before the carrier goes.</summary>
    static void KeepAircraftOff(Transform doomed)
    {
        if (Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        if (aircraft.transform.IsChildOf(doomed)) aircraft.transform.SetParent(null, true);
    }

    static float Repeat(float v) => Math.Clamp(v - MathF.Floor(v / TextureTileM) * TextureTileM, 0f, TextureTileM);

    /// <summary>Heights from the window's red channel with noise relief, none under full city cover or at height 0.</summary>
    public void CalculateData(float[] noise, int px, int py)
    {
        var nav = navigator!;
        var world = nav.World;
        var cities = nav.Cities;
        for (int i = 0; i < Samples; i++)
            for (int j = 0; j < Samples; j++)
            {
                float u = (16f * j / 64f + px) / TNavigator.WindowPixels, v = (16f * i / 64f + py) / TNavigator.WindowPixels;
                float h = CoastalSample(world, u, v);
                if (h > 0f)
                {
                    float city = cities.GetPixelBilinear(u, v).r;
                    h += (1f - city) * h * noise[i * Samples + j];
                }
                Data[i, j] = h;
            }
    }

    /// <summary>Terrain height 1000 m, sea level, as a fraction of the range.</summary>
    public const float SeaLevel01 = SeaLevelM / HeightRangeM;
    /// <summary>Land by the sea stands at least this high, so the sea plane never flickers through it.</summary>
    const float ShoreMinimum01 = 2f / HeightRangeM;

    /// <summary>
    /// The window's height at (u, v), bilinear, except across a coast: there land and sea are interpolated apart
    /// and the coastline runs where the land share of the four pixels is one half. Blending a land pixel at sea
    /// level with a sea-floor pixel hundreds of metres down would put the shore at the land pixel's centre, and
    /// every coast would lose half a world pixel (over a kilometre) and small islands would sink.
    /// </summary>
    public static float CoastalSample(Texture2D world, float u, float v)
    {
        int w = world.width, hgt = world.height;
        float fx = u * w - 0.5f, fy = v * hgt - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1), ya = Math.Clamp(y0, 0, hgt - 1), yb = Math.Clamp(y0 + 1, 0, hgt - 1);
        Span<float> h = [world.GetPixel(xa, ya).r, world.GetPixel(xb, ya).r, world.GetPixel(xa, yb).r, world.GetPixel(xb, yb).r];
        Span<float> k = [(1f - tx) * (1f - ty), tx * (1f - ty), (1f - tx) * ty, tx * ty];
        float land = 0f, all = 0f, landSum = 0f, seaSum = 0f, seaWeight = 0f;
        for (int q = 0; q < 4; q++)
        {
            all += k[q] * h[q];
            if (h[q] >= SeaLevel01) { land += k[q]; landSum += k[q] * h[q]; }
            else { seaWeight += k[q]; seaSum += k[q] * h[q]; }
        }
        if (land <= 0f) return all;
        if (seaWeight <= 0f) return MathF.Max(all, SeaLevel01 + ShoreMinimum01);
        if (land >= 0.5f) return MathF.Max(landSum / land, SeaLevel01 + ShoreMinimum01);
        return MathF.Min(seaSum / seaWeight, SeaLevel01 - ShoreMinimum01);
    }

    void CopySeams(int offsetx, int offsety)
    {
        int c = offsetx, r = 2 - offsety;
        foreach (var side in SeamOrder(offsetx, offsety))
        {
            var n = navigator!.Neighbour(c, r, side);
            if (n is null || !n.ValidData) continue;
            for (int k = 0; k < Samples; k++)
                switch (side)
                {
                    case 'W': Data[k, 0] = n.Data[k, Samples - 1]; break;
                    case 'E': Data[k, Samples - 1] = n.Data[k, 0]; break;
                    case 'S': Data[0, k] = n.Data[Samples - 1, k]; break;
                    case 'N': Data[Samples - 1, k] = n.Data[0, k]; break;
                }
        }
    }

    /// <summary>The edges each place copies, in order; later copies win at the corners.</summary>
    public static string SeamOrder(int offsetx, int offsety) => (offsetx, offsety) switch
    {
        (0, 2) => "ES",
        (1, 2) => "WSE",
        (2, 2) => "WS",
        (0, 1) => "ESN",
        (1, 1) => "WSEN",
        (2, 1) => "WSN",
        (0, 0) => "EN",
        (1, 0) => "WEN",
        _ => "WN",
    };

    /// <summary>The heights and layers go to the terrain, which shows again.</summary>
    public void LoadTerrainStep1b()
    {
        if (PartDataSD is null) return;
        PartDataSD.SetHeights(0, 0, Data);
        PartDataSD.terrainLayers = splats;
        PartGOSD?.SetActive(true);
        if (PartTerrainSD is not null && PartTerrainSD) PartTerrainSD.enabled = true;
        PartTerrain = PartTerrainSD;
        PartData = PartDataSD;
        ValidData = true;
    }

    /// <summary>Layer weights by height band and city cover, one set per weight-map texel.</summary>
    public void LoadTerrainStep2(int offsetx, int offsety)
    {
        var nav = navigator;
        if (nav is null || !nav || PartDataSD is not { } data) return;
        int res = data.alphamapResolution;
        var maps = new float[res, res, 4];
        for (int i = 0; i < res; i++)
            for (int j = 0; j < res; j++)
            {
                float a = (i + 0.5f) / res, b = (j + 0.5f) / res;
                if (nav.Polar)
                {
                    maps[j, i, 1] = 1f;
                    continue;
                }
                float city = nav.Cities.GetPixelBilinear((16f * a + 16f * offsetx + nav.pxstartx) / TNavigator.WindowPixels,
                    (16f * b + 16f * offsety + nav.pxstarty) / TNavigator.WindowPixels).r;
                float h = data.GetInterpolatedHeight(a, b) - SeaLevelM;
                var w = Weights(h, city);
                for (int k = 0; k < 4; k++) maps[j, i, k] = w[k];
            }
        data.SetAlphamaps(0, 0, maps);
    }

    /// <summary>
    /// Weights of base, forest, rock and city at a height above sea. Below 150 m the city is weighted as in the
    /// other bands: over half the packaged city cover lies that low, and leaving it out would hide the coastal cities.
    /// </summary>
    public static float[] Weights(float heightAboveSeaM, float city)
    {
        var w = new float[4];
        int band = heightAboveSeaM < 150f ? 2 : heightAboveSeaM < 1000f ? 0 : heightAboveSeaM < 2000f ? 1 : 2;
        w[band] = 1f - city;
        w[3] = city;
        return w;
    }

    /// <summary>The 16 x 16 deep-water map: red where the sea is deeper than 400 m.</summary>
    public void LoadTerrainStep3()
    {
        if (PartDataSD is not { } data) return;
        int res = data.alphamapResolution;
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 16; j++)
            {
                float h = data.GetInterpolatedHeight((4 * i + 0.5f) / res, (4 * j + 0.5f) / res) - SeaLevelM;
                OceanMap.SetPixel32(i, j, new Color32(h < -400f ? (byte)255 : (byte)0, 0, 255, 255));
            }
        OceanMap.Apply();
    }

    /// <summary>Places the airports and mission objects that stand on the tile.</summary>
    public void RefreshTerrainElements(int offsetx, int offsety) => navigator?.PlaceOnTile(this, offsetx, offsety);

    /// <summary>Loads the four layers of a set: base, forest, rock and city.</summary>
    public void InitTextures(string set)
    {
        var names = set switch
        {
            "desert" => new[] { "desert", "desert_forest", "peak", "desert_city" },
            "oriental" => new[] { "oriental", "europe_forest", "peak", "oriental_city" },
            "artic" => new[] { "artic_forest", "artic_forest", "peak", "artic_city" },
            "forest" => new[] { "europe_forest", "europe_forest", "peak", "forest_city" },
            _ => new[] { "europe", "europe_forest", "peak", "europe_city" },
        };
        splats = names.Select(Layer).ToArray();
    }

    public void InitTexturesPolar()
    {
        splats = [Layer("artic_forest"), Layer("peak")];
    }

    static TerrainLayer Layer(string texture)
    {
        var path = "Textures/" + texture;
        var t = Resources.Load<Texture2D>(path);
        if (t is null) Debug.LogWarning("TerrainPart: no texture " + path);
        return new TerrainLayer { diffuseTexture = t, tileSize = new Vector2(TextureTileM, TextureTileM) };
    }

    void OnDestroy()
    {
        if (OceanMap) Destroy(OceanMap);
    }
}
