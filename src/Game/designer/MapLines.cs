namespace Brazenwings.Game;

/// <summary>
/// Meridians and parallels under the map image, each an instance of "Menu/{ResourceName}" scaled so that the
/// lines keep their width on screen whatever the zoom. None on a polar map.
/// </summary>
public class MapLines : MonoBehaviour
{
    public Camera? RefCamera;
    public string ResourceName = "mapline";
    public float LineWidth = 1f;
    public float SpaceX = 10f;
    public float SpaceY = 10f;
    public readonly List<Transform> hLines = [];
    public readonly List<Transform> vLines = [];
    public float lastOrthographicSize;

    void Start() => UpdateLinewWidth(LineWidth);

    float Ortho => RefCamera != null ? RefCamera.orthographicSize : 1f;

    public void UpdateLinewWidth(float width)
    {
        LineWidth = width;
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            child.SetParent(null, false);
            Destroy(child.gameObject);
        }
        hLines.Clear();
        vLines.Clear();
        var manager = MapManager.ActiveMapManager;
        if (manager == null || manager.Polar)
        {
            enabled = false;
            return;
        }
        var template = Resources.Load($"Menu/{ResourceName}") as GameObject;
        if (template == null)
        {
            Debug.LogWarning($"MapLines: no template \"Menu/{ResourceName}\"");
            enabled = false;
            return;
        }
        float ortho = Ortho;
        var scale = transform.lossyScale;
        int meridians = (int)Math.Floor(360f / SpaceX);
        for (int i = 0; i < meridians; i++)
        {
            float x = manager.CalculateRelativePosition(0f, -180f + SpaceX * i).x / scale.x;
            if (x <= -1f || x >= 1f) continue;
            var line = Line(template, new Vector3(x * scale.x, 0f, 0f));
            line.localScale = new Vector3(LineWidth * ortho / Math.Max(1, Screen.width), 1f, 1f);
            hLines.Add(line);
        }
        int n = (int)Math.Floor(90f / SpaceY);
        for (int k = -(n - 1); k <= n - 1; k++)
        {
            float y = manager.CalculateRelativePosition(k * SpaceY, 0f).y / scale.y;
            if (y <= -1f || y >= 1f) continue;
            var line = Line(template, new Vector3(0f, y * scale.y, 0f));
            line.localScale = new Vector3(1f, LineWidth * ortho / Math.Max(1, Screen.height), 1f);
            vLines.Add(line);
        }
        lastOrthographicSize = ortho;
        enabled = true;
    }

    Transform Line(GameObject template, Vector3 offset)
    {
        var go = (GameObject)Instantiate(template, transform.position + offset, Quaternion.identity);
        go.transform.SetParent(transform, true);
        go.SetActive(true);
        return go.transform;
    }

    void Update()
    {
        float ortho = Ortho;
        if (ortho == lastOrthographicSize) return;
        // Lines are children of the scaled image, so their local scale is a share of it: the width in world units
        // is the line width in pixels times the world units per pixel (2 x ortho / screen height).
        foreach (var h in hLines) h.localScale = new Vector3(LineWidth * ortho / Math.Max(1, Screen.width), 1f, 1f);
        foreach (var v in vLines) v.localScale = new Vector3(1f, LineWidth * ortho / Math.Max(1, Screen.height), 1f);
        lastOrthographicSize = ortho;
    }
}
