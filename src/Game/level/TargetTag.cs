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

    /// <summary>Makes the tag a waypoint for good; a navigator element of the same id gets its waypoint marker too.</summary>
    public void SetIsWaypoint()
    {
        if (IsWaypoint || IsDetail) return;
        if (TNavigator.ActiveNavigator is { } nav && nav && nav.FindElement(Name) is { IsWaypoint: false } element)
        {
            element.IsWaypoint = true;
            nav.SetWaypoint(element.Id, element.Latitude, element.Longitude);
        }
        IsWaypoint = true;
    }
}
