namespace Brazenwings.Game;

/// <summary>
/// Carries the shadow projector with the player's aircraft: straight down, turned with its heading, the silhouette
/// narrowed by the cosine of the bank. <see cref="Offset"/> is along the projector's own right, up and forward axes.
/// </summary>
public class ShadowFollow : MonoBehaviour
{
    public Vector3 Offset;
    public Transform? shadowTarget;
    public Projector? projector;

    void Awake() => projector = GetComponent<Projector>() ?? GetComponentInChildren<Projector>(true);

    void Start() => shadowTarget ??= Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a.transform : null;

    void LateUpdate() => Follow();

    public void Follow()
    {
        if (shadowTarget == null) return;
        var e = shadowTarget.eulerAngles;
        transform.rotation = Quaternion.Euler(90f, e.y, 0f);
        transform.position = shadowTarget.position + transform.forward * Offset.z + transform.up * Offset.y + transform.right * Offset.x;
        if (projector is not null) projector.aspectRatio = MathF.Abs(MathF.Cos(e.z * Mathf.Deg2Rad));
    }
}

/// <summary>
/// The real silhouette of its target, drawn on demand by a camera of its own into a texture that a projector casts
/// down: sharp below 50 m, coarse above 55 m (the band between keeps the last), none from 300 m. Drawn again when
/// the attitude changes or a frame budget set by the detail level has passed.
/// </summary>
public class CharacterShadow : MonoBehaviour
{
    public const string ProjectorShader = "tolvek/ShadowProjector";
    public const string ChildName = "ChildCamProjector";

    public GameObject? target;
    public float castingDistance = 10f;
    public int textureSize = 256;
    public float Size = 12f;
    public Texture? FallOff;
    public Material? ShaderRef;
    public Camera? childCamera;
    public RenderTexture? shadowmapHD, shadowmapSD;
    public GameObject? child;
    public Projector? proj;
    public Vector3 lastAngle;
    public int lastFrame = -1;
    public int currentState;
    public bool needRender = true;
    public static int targetLayer = 8;
    Material? m_Material;

    /// <summary>Renders of the silhouette so far (for tests).</summary>
    public int Renders { get; private set; }

    Material ProjectorMaterial => m_Material ??= new Material(Shader.Find(ProjectorShader)) { name = "CharacterShadow", hideFlags = HideFlags.HideAndDontSave };

    void Start()
    {
        textureSize = QualitySet.GlobalLevel switch { 1 => textureSize / 2, 0 => textureSize / 4, _ => textureSize };
        shadowmapHD = NewMap(textureSize);
        shadowmapSD = NewMap(Math.Max(1, textureSize / 4));
        if (target == null)
        {
            Debug.Log("No target assigned! Disabling CharacterShadow script");
            enabled = false;
            return;
        }
        child = new GameObject(ChildName);
        childCamera = child.AddComponent<Camera>();
        childCamera.clearFlags = CameraClearFlags.SolidColor;
        childCamera.backgroundColor = Color.white;
        childCamera.useOcclusionCulling = false;
        if (ShaderRef?.shader is { } replacement) childCamera.SetReplacementShader(replacement, "");
        childCamera.cullingMask = 1 << targetLayer;
        childCamera.orthographic = true;
        childCamera.orthographicSize = Size;
        childCamera.renderingPath = RenderingPath.VertexLit;
        childCamera.enabled = false;
        proj = child.AddComponent<Projector>();
        proj.orthographic = true;
        proj.material = ProjectorMaterial;
        if (FallOff is not null) proj.material.SetTexture("_FalloffTex", FallOff);
        proj.orthographicSize = Size;
        proj.nearClipPlane = 1f;
        proj.farClipPlane = castingDistance;
        child.transform.SetParent(transform, false);
        child.transform.localPosition = Vector3.zero;
        child.transform.localRotation = Quaternion.identity;
        child.SetActive(false);
        child.SetActive(true);
        proj.enabled = false;
        currentState = 0;
    }

    static RenderTexture NewMap(int side) => new(side, side, 0, RenderTextureFormat.RGB565)
    {
        wrapMode = TextureWrapMode.Clamp,
        filterMode = FilterMode.Bilinear,
        isPowerOfTwo = true,
        name = "character shadow",
    };

    /// <summary>The active aircraft's altitude; without a flight (the showcase) the target's height over the scene.</summary>
    float Altitude() => Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a.Altitude
        : target != null ? target.transform.position.y : 0f;

    void LateUpdate() => Step(Altitude(), Time.frameCount);

    /// <summary>One rendered frame at an altitude: state by height, and a render when one is due.</summary>
    public void Step(float h, int frame)
    {
        if (proj is null || childCamera is null || target == null) return;
        if (h >= 300f)
        {
            proj.enabled = false;
            currentState = 0;
            return;
        }
        if (h < 50f && currentState != 2) Use(2, shadowmapHD);
        else if (h > 55f && currentState != 1) Use(1, shadowmapSD);
        // Starting inside the band (or back from 300 m straight into it) nothing was chosen yet: the coarse one,
        // rather than a projector with no texture.
        else if (currentState == 0) Use(1, shadowmapSD);
        var angle = transform.eulerAngles - target.transform.eulerAngles;
        int level = QualitySet.GlobalLevel;
        bool due = level == 4 || (angle - lastAngle).magnitude > 0.1f || frame - lastFrame > (level == 0 ? 0 : 20 / level) || needRender;
        if (due)
        {
            lastFrame = frame;
            lastAngle = angle;
            needRender = false;
            childCamera.Render();
            Renders++;
        }
        proj.material!.SetFloat("_Fade", 1f);
        proj.enabled = true;
    }

    void Use(int state, RenderTexture? map)
    {
        currentState = state;
        childCamera!.targetTexture = map;
        proj!.material!.SetTexture("_ShadowTex", map);
        needRender = true;
    }

    void OnDestroy()
    {
        shadowmapHD?.Release();
        shadowmapSD?.Release();
        if (m_Material is not null) Destroy(m_Material);
    }
}
