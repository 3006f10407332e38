namespace Brazenwings.Game;

/// <summary>
/// Base of everything a replay records: it joins the level's recording list when it starts, turns its
/// pose (and pending events) into a frame, and takes a frame back during playback.
/// </summary>
public class ReplayObject : MonoBehaviour
{
    public string PendingReplayEvents = "";

    protected virtual void Start()
    {
        if (Level.ActiveLevel is { } level && level && !level.ReplayObjectList.Contains(gameObject)) level.ReplayObjectList.Add(gameObject);
    }

    public virtual void SetReplayFrame(ObjectFrame frame) => SetPose(frame);

    public virtual void InitReplay(ObjectFrame frame) => SetPose(frame);

    public virtual ObjectFrame RecordReplayFrame()
    {
        var frame = new ObjectFrame { Position = transform.position, EulerAngles = transform.eulerAngles };
        TakeEvents(frame);
        return frame;
    }

    /// <summary>Moves the pending events into a frame.</summary>
    protected void TakeEvents(ObjectFrame frame)
    {
        frame.Events = PendingReplayEvents;
        PendingReplayEvents = "";
    }

    protected void SetPose(ObjectFrame frame)
    {
        transform.position = frame.Position;
        transform.eulerAngles = frame.EulerAngles;
    }

    /// <summary>Notes an event for the next frame; nothing is noted while a recording plays.</summary>
    public void AddPendingReplayEvents(string eventName)
    {
        if (Master.Replay) return;
        if (PendingReplayEvents.Length > 0) PendingReplayEvents += ";";
        PendingReplayEvents += eventName;
    }

    public static void CreateInstance(string resourceName) { }
}

/// <summary>
/// The recorded part of a wheel: the local position of its mesh (the suspension) and the world rotation
/// of its tyre. The aircraft adds one to each wheel it has.
/// </summary>
public class WheelReplay : ReplayObject
{
    public Transform? WheelMesh;
    public Transform? WheelRMesh;

    public override ObjectFrame RecordReplayFrame()
    {
        var frame = new ObjectFrame
        {
            Position = WheelMesh is { } m && m ? m.localPosition : Vector3.zero,
            EulerAngles = WheelRMesh is { } r && r ? r.eulerAngles : Vector3.zero,
        };
        TakeEvents(frame);
        return frame;
    }

    public override void SetReplayFrame(ObjectFrame frame) => Apply(frame);

    public override void InitReplay(ObjectFrame frame) => Apply(frame);

    void Apply(ObjectFrame frame)
    {
        if (WheelMesh is { } m && m) m.localPosition = frame.Position;
        if (WheelRMesh is { } r && r) r.eulerAngles = frame.EulerAngles;
    }
}
