namespace Brazenwings.Game;

/// <summary>
/// One marker a view wants on the world map. Shared by reference between the view, <see cref="MapManager.Pins"/>,
/// <see cref="MapManager.VisiblePins"/> and the pin object; the record outlives its pin object.
/// </summary>
public class MapPin
{
    public string Id;
    public float Latitude;
    public float Longitude;
    /// <summary>Heading of the symbol in degrees; positive turns clockwise.</summary>
    public float Angle;
    /// <summary>In range while ZoomFrom &gt; ortho &gt;= ZoomTo.</summary>
    public float ZoomFrom;
    public float ZoomTo;
    public string Title;
    public string Description;
    /// <summary>Template under "Menu/Pins/".</summary>
    public string ResourceName;
    public float AreaSize;
    /// <summary>Thinning group.</summary>
    public int Level;
    /// <summary>0 never thinned, 1 gives way to a nearby pin of its Level, 2 stays while in range even out of view.</summary>
    public int Force;
    public int Count;
    public Vector3 Position;
    public GameObject? PinObject;

    public MapPin(string Id, float Latitude, float Longitude, float Angle, float ZoomFrom, float ZoomTo, string Title,
        string Description, string ResourceName, int Level, int Force, int Count)
    {
        this.Id = Id;
        this.Latitude = Latitude;
        this.Longitude = Longitude;
        this.Angle = Angle;
        this.ZoomFrom = ZoomFrom;
        this.ZoomTo = ZoomTo;
        this.Title = Title;
        this.Description = Description;
        this.ResourceName = ResourceName;
        this.Level = Level;
        this.Force = Force;
        this.Count = Count;
    }

    public bool InRange(float ortho) => ZoomFrom > ortho && ZoomTo <= ortho;

    /// <summary>True while the pin has a live pin object (a destroyed object compares equal to null).</summary>
    public bool HasObject => PinObject != null;
}
