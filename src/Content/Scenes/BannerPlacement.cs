using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// Keeps the flight's message banner clear of what the player reads: in flight it runs along the top edge, between
/// the pause and map buttons and above the dials panel and the heading tape; over the in-flight map, whose title bar
/// takes that edge, it drops just below the bar, right of the map's side panel and its toggle. A narrow window
/// narrows it rather than letting it run under the corner buttons.
/// </summary>
public sealed class BannerPlacement : MonoBehaviour
{
    public const int MaxWidth = 900;
    /// <summary>Centre height in interface units (the root is 768 units high, its centre at 0).</summary>
    public const float InFlightY = 348f, OverMapY = 276f;
    /// <summary>Room kept at each side in flight for the pause and map buttons.</summary>
    public const float CornerButtons = 95f;
    /// <summary>Left end over the map: right of its side panel and the panel's toggle.</summary>
    public const float MapPanelEdge = -330f;

    public GUIManager? Manager;
    public UIWidget? Background;
    public UILabel? Label;

    void OnEnable() => Place();

    void LateUpdate() => Place();

    void Place()
    {
        float half = (UIRoot.FindRoot(transform) is { } root ? root.virtualSize.x : Screen.width) / 2f;
        bool map = Manager is not null && Manager && Manager.Map is { } m && m && m.activeInHierarchy;
        float left = map ? MapPanelEdge : -half + CornerButtons;
        float right = map ? half - 10f : half - CornerButtons;
        int width = (int)MathF.Min(MaxWidth, right - left);
        float centre = map ? left + width / 2f : 0f;
        var at = new Vector3(centre, map ? OverMapY : InFlightY, 0f);
        if (transform.localPosition != at) transform.localPosition = at;
        if (Background is not null && Background.width != width) Background.width = width;
        if (Label is not null && Label.width != width - 20) Label.width = width - 20;
    }
}
