using System.Collections;

namespace Brazenwings.Game;

/// <summary>
/// The threat lamp on the panel: every 0.4 s it shows the flight state's <c>ILSState</c> as one of four
/// textures (off, revealed, can lock, locked), on the flight screen or on a 3D cockpit's panel.
/// </summary>
public class GUIIls : MonoBehaviour
{
    public const float PollSeconds = 0.4f;

    public Texture2D? ILS0, ILS1, ILS2, ILS3;
    public int ilsState;

    protected virtual void OnEnable()
    {
        ilsState = 0;
        StartCoroutine(Poll());
    }

    protected virtual void OnDisable() => StopAllCoroutines();

    IEnumerator Poll()
    {
        var wait = new WaitForSeconds(PollSeconds);
        while (true)
        {
            yield return wait;
            if (StateManager.ActiveStateManager is not { } snapshot || !snapshot) continue;
            int state = snapshot.ILSState;
            if (state == ilsState) continue;
            ilsState = state;
            var texture = state switch { 0 => ILS0, 1 => ILS1, 2 => ILS2, 3 => ILS3, _ => null };
            // A state outside the four is kept but changes nothing.
            if (texture is not null) LampPicture.Set(gameObject, texture);
        }
    }
}
