namespace Brazenwings.Game;

/// <summary>
/// Carries the sea out to the horizon: the sea plane ends inside the far plane, and from height the gap
/// between its clipped edge and the horizon showed as a band of sky below the horizon. This ring, drawn
/// with the sea's material, follows the viewing camera: flat just under the sea, then a rim that rises
/// to the camera's height before the far plane, so that the fogged water meets the horizon everywhere.
/// </summary>
public class SeaHorizon : MonoBehaviour
{
    public const string ObjectName = "Horizon";

    /// <summary>The ring's flat part starts here, well into the fog; the rim rises over its last part.</summary>
    public float InnerRadiusM = 25000f;
    public float RimStartM = 36000f;
    public float OuterRadiusM = 38500f;

    MeshRenderer? m_Renderer;
    MeshRenderer? m_Sea;

    void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = Ring(InnerRadiusM, RimStartM, OuterRadiusM, 64);
        m_Renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        m_Sea = transform.parent != null ? transform.parent.GetComponent<MeshRenderer>() : null;
    }

    void LateUpdate() => Follow(ViewCamera());

    /// <summary>Puts the ring under the camera, its rim top level with the camera's eye.</summary>
    public void Follow(Camera? camera)
    {
        if (m_Renderer is null) return;
        if (m_Sea is not null) m_Renderer.sharedMaterial = m_Sea.sharedMaterial;
        if (camera == null) return;
        var eye = camera.transform.position;
        var seaLevel = transform.parent != null ? transform.parent.position.y : 0f;
        transform.position = new Vector3(eye.x, seaLevel, eye.z);
        transform.rotation = Quaternion.identity;
        // The rim is one unit high in the mesh: scaling lifts it to the eye, the flat part stays flat.
        transform.localScale = new Vector3(1f, Mathf.Max(1f, eye.y - seaLevel), 1f);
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
