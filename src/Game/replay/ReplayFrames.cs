namespace Brazenwings.Game;

/// <summary>The state of one recorded object in one frame: world pose and its replay events, joined by ";".</summary>
public class ObjectFrame
{
    public Vector3 Position;
    public Vector3 EulerAngles;
    public string Events = "";
}

/// <summary>A frame with a second pose; the carrier gives its ship body's rotation here.</summary>
public class ObjectFrame2 : ObjectFrame
{
    public Vector3 Position2;
    public Vector3 EulerAngles2;
}

/// <summary>The aircraft's frame: flight state, controls, gear, wings and flaps besides the pose.</summary>
public class ObjectFrameAircraft : ObjectFrame
{
    public eAereoState StatoAereo;
    public float AsseH;
    public float AsseV;
    public float Potenza;
    public float Airbrake;
    public Vector3 CameraGroupPosition;
    public Vector3 CameraGroupEulerAngles;
    public bool HookVisible;
    public bool RefuelVisible;
    public eGearState GearState;
    public float EnginesAngle;
    public float WingsAngle;
    public float Flaps;
}

/// <summary>One recorded instant: a frame for every object of the recording list at that instant.</summary>
public class ReplayFrame
{
    public readonly Dictionary<GameObject, ObjectFrame> ObjectFrames = [];
}

/// <summary>
/// The recording window: frames oldest first, at most <see cref="Capacity"/>; appending to a full window
/// drops the oldest in constant time and reuses its frame.
/// </summary>
public sealed class ReplayFrameWindow(int capacity)
{
    readonly ReplayFrame?[] frames = new ReplayFrame?[capacity];
    int first, count;

    public int Capacity => frames.Length;
    public int Count => count;

    public ReplayFrame this[int index] =>
        index >= 0 && index < count ? frames[(first + index) % frames.Length]! : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The frame to fill next: a new one, or the oldest one emptied when the window is full.</summary>
    public ReplayFrame Append()
    {
        ReplayFrame frame;
        if (count == frames.Length)
        {
            frame = frames[first]!;
            frame.ObjectFrames.Clear();
            first = (first + 1) % frames.Length;
            frames[(first + count - 1) % frames.Length] = frame;
            return frame;
        }
        frame = frames[(first + count) % frames.Length] ?? new ReplayFrame();
        frame.ObjectFrames.Clear();
        frames[(first + count) % frames.Length] = frame;
        count++;
        return frame;
    }

    public void Clear()
    {
        first = count = 0;
    }
}
