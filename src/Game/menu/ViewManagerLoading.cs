using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// "UILoading": every way into a flight passes here. A random hint (kept in the hub for the start pane),
/// the busy indicator, and "level1" loaded at the end of the frame it opened in.
/// </summary>
public class ViewManagerLoading : ViewManagerBase
{
    public static readonly string[] HintKeys = ["Loading1", "Loading2", "Loading3", "Loading4", "Loading5", "Loading6", "Loading7"];

    public UILabel? LblText;

    public override void InitView()
    {
        base.InitView();
        StartCoroutine(LoadLevel());
        var hints = HintKeys.Select(UILocalization.Get).ToArray();
        int i = Math.Clamp(Random.Range(0, hints.Length), 0, hints.Length - 1);
        Master.LoadingHint = hints[i];
        if (LblText is not null) LblText.text = hints[i];
    }

    IEnumerator LoadLevel()
    {
        MenuUtils.StartActivityIndicator(false);
        yield return new WaitForEndOfFrame();
        Master.ActiveMenu = "";
        MenuPrivacy.PlaySceneLevel("level1");
    }
}

/// <summary>A spinner: turns about the axis towards the viewer on game time; back to its rest when enabled.</summary>
public class LoadingAnimation : MonoBehaviour
{
    public float rotationSpeedInDegPerS = -180f;
    Quaternion startRotation;

    protected virtual void Awake() => startRotation = transform.localRotation;

    protected virtual void OnEnable() => transform.localRotation = startRotation;

    protected virtual void Update() =>
        transform.localRotation *= Quaternion.Euler(0f, 0f, rotationSpeedInDegPerS * Time.deltaTime);
}
