namespace Brazenwings.Game;

/// <summary>
/// A target the player picks by tapping (or clicking) its mark once close enough, for the level's
/// target-selection step. <see cref="Target"/> and <see cref="Acquired"/> are screen objects laid out in
/// screen fractions; a selected target stays selected.
/// </summary>
public class SelectableTargetTag : MonoBehaviour
{
    /// <summary>Half the tap square's side, in screen fractions.</summary>
    public const float TapHalfSize = 0.05f;

    public GameObject? Target, Acquired;
    public float MarkDistance = 1500f;
    public float SelectDistance = 300f;
    public bool Selected;
    public bool IsAcquired;

    void Update()
    {
        if (Master.GameState != eGameState.PLAYING || Selected) return;
        if (Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        float d = Vector3.Distance(aircraft.transform.position, transform.position);
        if (d >= MarkDistance) return;
        var camObject = Master.cameraView switch { 0 => level.MainCamera, 1 or 2 => level.CockpitCamera, _ => null };
        if (camObject is null || !camObject || camObject.GetComponent<Camera>() is not { } cam) return;
        var v = cam.WorldToViewportPoint(transform.position);
        IsAcquired = false;
        if (v.z <= 0f) return;
        Place(Target, v);
        if (d >= SelectDistance) return;
        IsAcquired = true;
        Place(Acquired, v);
        var square = new Rect((v.x - TapHalfSize) * Screen.width, (v.y - TapHalfSize) * Screen.height, 2f * TapHalfSize * Screen.width, 2f * TapHalfSize * Screen.height);
        if (Master.InputKeyboard)
        {
            if (Input.GetMouseButtonDown(0) && square.Contains(new Vector2(Input.mousePosition.x, Input.mousePosition.y))) Selected = true;
        }
        else
        {
            for (int i = 0; i < Input.touchCount; i++)
                if (square.Contains(Input.GetTouch(i).position)) Selected = true;
        }
    }

    static void Place(GameObject? marker, Vector3 viewport)
    {
        if (marker is null || !marker) return;
        var z = marker.transform.position.z;
        marker.transform.position = new Vector3(viewport.x, viewport.y, z);
    }
}
