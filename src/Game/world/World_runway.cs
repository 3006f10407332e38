namespace Brazenwings.Game;

/// <summary>One runway of a world airport.</summary>
public class World_runway
{
    /// <summary>Length class "runway0" to "runway8": names the runway template and its lights.</summary>
    public string? Name;
    public string HEIdent = "";
    public string LEIdent = "";
    /// <summary>Length in feet (the data's own spelling).</summary>
    public float Lenght;
    public float Heading;
    public Vector3 Offset;
    /// <summary>Shows the runway platform: the first runway of an airport whose base type is not "4".</summary>
    public bool Platform;
    /// <summary>"2" draws the detail surface and hides the taxiway and take-off tag.</summary>
    public string Type = "1";

    /// <summary>Lower bounds in metres of the classes runway1 to runway8; below the first is runway0.</summary>
    static readonly float[] ClassBoundsM = [750f, 1250f, 1750f, 2250f, 2750f, 3250f, 3750f, 4250f];

    /// <summary>The length class of a length in feet, measured as feet x 0.305 metres, lower bounds included.</summary>
    public static string LengthClass(float lengthFt)
    {
        float metres = lengthFt * 0.305f;
        int k = 0;
        while (k < ClassBoundsM.Length && metres >= ClassBoundsM[k]) k++;
        return "runway" + k;
    }
}
