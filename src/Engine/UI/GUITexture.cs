namespace Brazenwings.Engine.UI;

/// <summary>
/// A picture laid out in normalised screen space: the object's world position (x, y) is its centre as a
/// fraction of the screen from the bottom-left corner, its world scale (x, y) its size as fractions of
/// the screen width and height, and its world z orders it (higher on top). Drawn as an immediate-mode
/// quad every frame while active and enabled.
/// </summary>
public class GUITexture : MonoBehaviour
{
    public Texture? texture;
    public Color color = Color.white;

    /// <summary>The screen rectangle in pixels from the bottom-left corner (left, bottom, width, height).</summary>
    public Rect GetScreenRect()
    {
        var p = transform.position;
        var s = transform.lossyScale;
        float w = s.x * Screen.width, h = s.y * Screen.height;
        return new Rect(p.x * Screen.width - w / 2f, p.y * Screen.height - h / 2f, w, h);
    }

    /// <summary>Whether a point in pixels from the bottom-left corner lies on the picture.</summary>
    public bool HitTest(Vector3 screenPoint) => GetScreenRect().Contains(new Vector2(screenPoint.x, screenPoint.y));

    void OnGUI()
    {
        if (texture is not Texture2D tex || color.a <= 0f) return;
        var r = GetScreenRect();
        var keep = GUI.color;
        int depth = GUI.depth;
        GUI.color = color;
        GUI.depth = -(int)MathF.Round(transform.position.z * 10f);
        GUI.DrawTexture(new Rect(r.x, Screen.height - r.y - r.height, r.width, r.height), tex);
        GUI.color = keep;
        GUI.depth = depth;
    }
}

/// <summary>A line of text laid out like <see cref="GUITexture"/>: its world position is its centre in screen fractions.</summary>
public class GUIText : MonoBehaviour
{
    public string text = "";
    public int fontSize = 20;
    public Color color = Color.white;

    void OnGUI()
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        var p = transform.position;
        float w = Screen.width * 0.5f, h = fontSize + 8f;
        var keep = GUI.color;
        GUI.color = color;
        GUI.Label(new Rect(p.x * Screen.width - w / 2f, Screen.height - p.y * Screen.height - h / 2f, w, h), text, fontSize, UITextAlignment.Center);
        GUI.color = keep;
    }
}
