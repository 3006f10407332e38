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
