namespace Brazenwings.Game;

/// <summary>One mission object that the navigator places by latitude and longitude.</summary>
public class World_element
{
    /// <summary>Names its scene object and target tags; "CAR" is the player's carrier.</summary>
    public string Id = "";
    public string Name = "";
    public string Description = "";
    public float Latitude;
    public float Longitude;
    /// <summary>Template "Elements/{ResourceName}".</summary>
    public string ResourceName = "";
    /// <summary>Airborne: placed under "Airs" and kept when tiles are rebuilt.</summary>
    public bool IsAir;
    public bool IsWaypoint;
}
