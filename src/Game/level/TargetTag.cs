namespace Brazenwings.Game;

/// <summary>Marks a scene object as a radar target or waypoint; the level lists the enabled ones.</summary>
public class TargetTag : MonoBehaviour
{
    public string Name = "";
    public bool IsWaypoint;
    public float Distance = 10000f;
    public bool IsDetail;
    public bool IsAirTarget;
    public bool IsMainTarget;

    public void SetIsWaypoint()
    {
        if (IsWaypoint || IsDetail) return;
        if (TNavigator.ActiveNavigator is { } nav && nav && nav.FindElement(Name) is { IsWaypoint: false } element)
            element.IsWaypoint = true;
        IsWaypoint = true;
    }
}
