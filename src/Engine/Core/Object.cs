namespace Brazenwings.Engine;

// Placeholder until the runtime lands: the base of every engine object.
public class Object
{
    public string name { get; set; } = "";
}
