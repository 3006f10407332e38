using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The landing-aid lamp of the flight screen: every 0.4 s it shows the flight state's <c>IflolsState</c>
/// as one of four textures (no approach, too high, on the glide path, too low).
/// </summary>
public class GUIIflols : MonoBehaviour
{
    public const float PollSeconds = 0.4f;

    public Texture2D? Iflols0, Iflols1, Iflols2, Iflols3;
    public int iflolsState = -1;

    protected virtual void OnEnable()
    {
        // Until the state first differs from "no approach", the lamp keeps the picture it was given.
        iflolsState = -1;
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
            int state = snapshot.IflolsState;
            if (state == iflolsState) continue;
            iflolsState = state;
            var texture = state switch { -1 => Iflols0, 0 => Iflols1, 1 => Iflols2, 2 => Iflols3, _ => null };
            // A state outside the four is kept but changes nothing.
            if (texture is not null) LampPicture.Set(gameObject, texture);
        }
    }
}

/// <summary>Puts a lamp's picture on its screen texture, or on its renderer's material in a 3D cockpit.</summary>
public static class LampPicture
{
    public static void Set(GameObject lamp, Texture2D texture)
    {
        if (lamp.GetComponent<UITexture>() is { } ui) ui.mainTexture = texture;
        else if (lamp.GetComponent<Renderer>() is { material: { } material }) material.mainTexture = texture;
    }

    /// <summary>The picture a lamp shows now.</summary>
    public static Texture2D? Shown(GameObject lamp) =>
        lamp.GetComponent<UITexture>() is { } ui ? ui.mainTexture : lamp.GetComponent<Renderer>()?.material?.mainTexture as Texture2D;
}
