namespace Brazenwings.Game;

/// <summary>Turns its object about its own up axis at a steady rate (radar aerials, rotors).</summary>
public class Spin : MonoBehaviour
{
    public float DegreesPerSecond = 90f;
    public Vector3 Axis = Vector3.up;

    protected virtual void Update() => transform.Rotate(Axis, DegreesPerSecond * Time.deltaTime, Space.Self);
}
