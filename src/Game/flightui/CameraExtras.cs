/*
 * Turns one finger's drag into a smoothed pan and zoom for remote-controlled flight, and hands a
 * camera's matrix to the shaders. Update follows the finger that went down inside the zone, keeps
 * its running offset apart from the committed pan, eases PanAngle and Zoom towards their clamped
 * sum and writes both to the active InputManager. The matrix is sent in LateUpdate, so it includes
 * camera moves made in that frame's Update calls.
 */
namespace Brazenwings.Game;

/// <summary>
/// A reduced look-around of one touch zone for the remote-controlled flight: it keeps its own smoothed
/// pan and zoom and writes both into the input hub every frame.
/// </summary>
public class CameraRemoteTouch : MonoBehaviour, IResettableView
{
    public Rect rectBoundingBox;
    public bool dragging;
    public int fingerId1 = -1;
    public Vector2 firstTouchPosition;
    public Vector2 TargetPan, TargetPanDelta;
    public float TargetZoom, TargetZoomDelta;
    public Vector2 PanAngle;
    public float Zoom;

    void Start()
    {
        float w = Screen.width, h = Screen.height;
        // In pixels: from 0.5 to 0.9 of the width and from 0.4 of the height to its end.
        rectBoundingBox = new Rect(0.5f * w, 0.4f * h, 0.4f * w, 0.6f * h);
    }

    public void Reset()
    {
        TargetZoom = TargetZoomDelta = 0f;
        TargetPan = TargetPanDelta = Vector2.zero;
        dragging = false;
        fingerId1 = -1;
        Zoom = 0f;
        PanAngle = Vector2.zero;
    }

    static Vector2 Normalised(Vector2 p) => new(
        Mathf.Clamp(p.x / Math.Max(1, Screen.width), -1f, 1f), Mathf.Clamp(p.y / Math.Max(1, Screen.height), -1f, 1f));

    static Vector2 Clamp(Vector2 v) => new(Mathf.Clamp(v.x, -1f, 1f), Mathf.Clamp(v.y, -1f, 1f));

    void Update()
    {
        foreach (var touch in Input.touches)
        {
            var at = Normalised(touch.position);
            if (touch.phase == TouchPhase.Began && fingerId1 < 0 && rectBoundingBox.Contains(touch.position))
            {
                fingerId1 = touch.fingerId;
                firstTouchPosition = at;
            }
            else if (touch.fingerId != fingerId1) continue;
            else if (touch.phase == TouchPhase.Moved)
            {
                var d = firstTouchPosition - at;
                // Once past 0.05 the drag stays a drag, so moving back near the start still steers
                // the pan.
                if (dragging || d.magnitude > 0.05f)
                {
                    dragging = true;
                    // A drag of 0.2 of the screen gives a full pan of 1.
                    TargetPanDelta = 5f * d;
                }
            }
            else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                // A drag is added to the committed pan; a tap recentres it.
                if (dragging) TargetPan = Clamp(TargetPan + TargetPanDelta);
                else { TargetPan = Vector2.zero; TargetZoom = 0f; }
                dragging = false;
                fingerId1 = -1;
                TargetPanDelta = Vector2.zero;
            }
        }
        // Unscaled time keeps the easing going when game time is slowed or stopped.
        float t = Mathf.Clamp01(5f * Time.unscaledDeltaTime);
        PanAngle = Vector2.Lerp(PanAngle, Clamp(TargetPan + TargetPanDelta), t);
        Zoom = Mathf.Lerp(Zoom, Mathf.Clamp(TargetZoom + TargetZoomDelta, -1f, 1f), t);
        if (InputManager.ActiveInputManager is { } hub && hub)
        {
            hub.PanAngle = PanAngle;
            hub.Zoom = Zoom;
        }
    }
}

/// <summary>Publishes its camera's camera-to-world matrix to the shaders after the frame's updates.</summary>
public class CameraToWorld : MonoBehaviour
{
    void LateUpdate()
    {
        if (GetComponent<Camera>() is { } cam) Shader.SetGlobalMatrix("_Camera2World", cam.cameraToWorldMatrix);
    }
}
