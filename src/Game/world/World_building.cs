namespace Brazenwings.Game;

/// <summary>One building of a world airport: the template "Elements/Buildings/{Name}".</summary>
public class World_building
{
    public string? Name;
    /// <summary>Metres from the airport's reference point; y is 0.1.</summary>
    public Vector3 Offset;
    /// <summary>Not in the data; stays 0.</summary>
    public float Heading;
}
