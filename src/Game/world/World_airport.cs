namespace Brazenwings.Game;

/// <summary>An airport of the world data, with its runways and buildings, placed by the terrain tiles.</summary>
public class World_airport
{
    public int id;
    public string Ident = "";
    public string Name = "";
    public float Latitude;
    public float Longitude;
    public string Continent = "";
    public string Country = "";
    public string City = "";
    /// <summary>Selects the model "Elements/Airports/airport{BaseType}"; "4" has its runways lowered into the model.</summary>
    public string BaseType = "0";
    public float Heading;
    /// <summary>Metres east (x) and north (z) from the reference point to the model; y is 0.1.</summary>
    public Vector3 Offset;
    public List<World_runway> Runways = new();
    public List<World_building> Buildings = new();
}
