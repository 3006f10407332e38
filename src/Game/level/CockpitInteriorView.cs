namespace Brazenwings.Game;

/// <summary>
/// The cockpit camera's second pass: draws only the cockpit interior, after the world and the aircraft's
/// outer skin, with the cockpit camera's lens, viewport and zoom.
/// </summary>
public class CockpitInteriorView : MonoBehaviour
{
    public const string ObjectName = "CockpitInteriorCamera";
    /// <summary>The layer of the cockpit interior; no other object uses it.</summary>
    public const int InteriorLayer = 9;

    void LateUpdate() => Follow();

    public void Follow()
    {
        var own = GetComponent<Camera>();
        var eye = transform.parent != null ? transform.parent.GetComponent<Camera>() : null;
        if (own is null || eye is null) return;
        own.clearFlags = CameraClearFlags.Depth;
        own.cullingMask = 1 << InteriorLayer;
        own.depth = eye.depth + 0.5f;
        own.rect = eye.rect;
        own.fieldOfView = eye.fieldOfView;
        own.nearClipPlane = Mathf.Min(eye.nearClipPlane, 0.05f);
        own.farClipPlane = 20f;
        own.enabled = eye.enabled;
    }
}
