namespace Brazenwings.Game;

/// <summary>
/// Carries the sea out to the horizon: the sea plane ends inside the far plane, and from height the gap
/// between its clipped edge and the horizon showed as a band of sky below the horizon. This ring, drawn
/// with the sea's material, follows the viewing camera: flat just under the sea, then a rim that rises
/// to the camera's height before the far plane, so that the fogged water meets the horizon everywhere.
/// Where the loaded world has no sea within sight (far inland) the sea plane is not drawn and the ring, flat from
/// close in, takes the haze's colour: the land beyond the terrain fades into the fog instead of ending in a band
/// of water at the horizon.
/// </summary>
public class SeaHorizon : MonoBehaviour
{
    public const string ObjectName = "Horizon";

    /// <summary>The ring's flat part starts here, well into the fog; the rim rises over its last part.</summary>
    public float InnerRadiusM = 25000f;
    public float RimStartM = 36000f;
    public float OuterRadiusM = 38500f;

    /// <summary>Inland the ring starts this close: the sea plane it stands in for is hidden, the terrain covers the rest.</summary>
    public float InlandInnerRadiusM = 1000f;

    MeshRenderer? m_Renderer;
    MeshRenderer? m_Sea;
    MeshFilter? m_Filter;
    Mesh? m_SeaRing, m_LandRing;
    Material? m_Haze;
    /// <summary>The window last looked at for sea, so it is scanned again only after a shift or a reload.</summary>
    (Texture2D? World, int X, int Y, bool Polar) m_Scanned;
    bool m_SeaInSight = true;

    /// <summary>Whether the sea is drawn: false far inland, where the world has no sea within sight.</summary>
    public bool SeaInSight => m_SeaInSight;

    void Awake()
    {
        m_Filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        m_SeaRing = Ring(InnerRadiusM, RimStartM, OuterRadiusM, 64);
        m_LandRing = Ring(InlandInnerRadiusM, RimStartM, OuterRadiusM, 64);
        m_Filter.sharedMesh = m_SeaRing;
        m_Renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        m_Sea = transform.parent != null ? transform.parent.GetComponent<MeshRenderer>() : null;
        GameTrace.AddFlightField("sea", () => Level.ActiveLevel is { } l && l && this && isActiveAndEnabled ? m_SeaInSight : null);
    }

    void OnDestroy()
    {
        if (m_SeaRing) Destroy(m_SeaRing);
        if (m_LandRing) Destroy(m_LandRing);
        if (m_Haze) Destroy(m_Haze);
    }

    void LateUpdate() => Follow(ViewCamera());

    /// <summary>Puts the ring under the camera, its rim top level with the camera's eye.</summary>
    public void Follow(Camera? camera)
    {
        if (m_Renderer is null) return;
        m_SeaInSight = ScanForSea(TNavigator.ActiveNavigator);
        if (m_Sea is not null) m_Sea.enabled = m_SeaInSight;
        if (m_Filter is not null) m_Filter.sharedMesh = m_SeaInSight ? m_SeaRing : m_LandRing;
        if (!m_SeaInSight)
        {
            // Unlit in the fog's own colour: at the ring's distances the terrain itself has faded into it.
            m_Haze ??= new Material(Shader.Find("Unlit/Color")) { name = "far haze" };
            m_Haze.color = RenderSettings.fogColor;
            m_Renderer.sharedMaterial = m_Haze;
        }
        else if (m_Sea is not null) m_Renderer.sharedMaterial = m_Sea.sharedMaterial;
        if (camera == null) return;
        var eye = camera.transform.position;
        var seaLevel = transform.parent != null ? transform.parent.position.y : 0f;
        transform.position = new Vector3(eye.x, seaLevel, eye.z);
        transform.rotation = Quaternion.identity;
        // The rim is one unit high in the mesh: scaling lifts it to the eye, the flat part stays flat.
        transform.localScale = new Vector3(1f, Mathf.Max(1f, eye.y - seaLevel), 1f);
    }

    /// <summary>
    /// The navigator's window has sea within sight of the aircraft: a pixel below sea level in its three by three
    /// tiles or the tile beyond them all round (the ring reaches about a tile and a half past the window's centre
    /// tile). No navigator, the polar frame or a window still unread count as sea, as the plane stood before.
    /// </summary>
    bool ScanForSea(TNavigator? nav)
    {
        if (nav is null || !nav || nav.World is not { } world || !world) return true;
        var key = (world, nav.pxstartx, nav.pxstarty, nav.Polar);
        if (key == m_Scanned) return m_SeaInSight;
        m_Scanned = key;
        return nav.Polar || HasSea(world, nav.pxstartx, nav.pxstarty);
    }

    /// <summary>Any pixel of the height window below sea level within a tile of the nine tiles starting at (px, py).</summary>
    public static bool HasSea(Texture2D world, int px, int py)
    {
        int t = TNavigator.TilePixels;
        int x0 = Math.Max(0, px - t), x1 = Math.Min(world.width, px + 4 * t);
        int y0 = Math.Max(0, py - t), y1 = Math.Min(world.height, py + 4 * t);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (world.GetPixel(x, y).r < TerrainPart.SeaLevel01) return true;
        return false;
    }

    static Camera? ViewCamera()
    {
        if (Level.ActiveLevel is { } level && level)
            foreach (var go in new[] { level.CockpitCamera, level.MainCamera })
                if (go is not null && go.activeInHierarchy && go.GetComponent<Camera>() is { } cam && cam.enabled) return cam;
        return Camera.main;
    }

    /// <summary>A ring facing up: flat (0.5 m under the sea) from inner to rim start, then rising to height 1.</summary>
    public static Mesh Ring(float inner, float rimStart, float outer, int segments)
    {
        var radii = new[] { inner, rimStart, outer };
        var heights = new[] { -0.5f, -0.5f, 1f };
        var vertices = new Vector3[segments * 3];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int s = 0; s < segments; s++)
        {
            float a = s * 2f * MathF.PI / segments;
            float x = MathF.Sin(a), z = MathF.Cos(a);
            for (int k = 0; k < 3; k++)
            {
                int i = s * 3 + k;
                vertices[i] = new Vector3(x * radii[k], heights[k], z * radii[k]);
                normals[i] = Vector3.up;
                uv[i] = new Vector2(x * radii[k] / 1000f, z * radii[k] / 1000f);
            }
        }
        var triangles = new List<int>(segments * 12);
        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            for (int k = 0; k < 2; k++)
            {
                int a = s * 3 + k, b = s * 3 + k + 1, c = n * 3 + k, d = n * 3 + k + 1;
                // Wound to face up and in, towards the camera at the centre.
                triangles.AddRange([a, d, c, a, b, d]);
            }
        }
        var mesh = new Mesh { name = "SeaHorizon", vertices = vertices, normals = normals, uv = uv };
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}
