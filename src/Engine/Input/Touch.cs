namespace Brazenwings.Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

public enum TouchType
{
    Direct = 0,
    Indirect = 1,
    Stylus = 2,
}

/// <summary>One finger in one frame. Positions are screen pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 rawPosition { get; set; }
    public Vector2 deltaPosition { get; set; }
    public float deltaTime { get; set; }
    public int tapCount { get; set; }
    public TouchPhase phase { get; set; }
    public float pressure { get; set; }
    public float maximumPossiblePressure { get; set; }
    public TouchType type { get; set; }
    public float radius { get; set; }
    public float radiusVariance { get; set; }
    public float altitudeAngle { get; set; }
    public float azimuthAngle { get; set; }
}

/// <summary>Rotation-rate sensor; the desktop has none, so it reads as a device at rest.</summary>
public sealed class Gyroscope
{
    public bool enabled { get; set; }
    public Quaternion attitude => Quaternion.identity;
    public Vector3 rotationRate => Vector3.zero;
    public Vector3 rotationRateUnbiased => Vector3.zero;
    public Vector3 gravity => Input.acceleration;
    public Vector3 userAcceleration => Vector3.zero;
    public float updateInterval { get; set; } = 1f / 60f;
}
