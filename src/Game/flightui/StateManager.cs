using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// Snapshot of the flight state that the instruments, head-up display, landing aids, radar labels and
/// in-flight map read instead of asking the aircraft and the level. It refreshes ten times a second of
/// game time while a flight is playing and keeps its last values otherwise; a change of the aircraft's
/// vertical-mode flag raises onStateUpdateEvent.
/// </summary>
public class StateManager : MonoBehaviour
{
    public const float RefreshSeconds = 0.1f;
    public const string TargetLabelName = "LabelTarget";

    public static StateManager? ActiveStateManager;

    public Vector3 AircraftPosition = Vector3.zero;
    /// <summary>x pitch, y heading, z bank, degrees.</summary>
    public Vector3 AircraftEulerAngles = Vector3.zero;
    public Vector3 TargetPosition = Vector3.zero;
    public Vector3 TargetEulerAngles = Vector3.zero;
    public float FuelLeft = 1f;
    public string TargetName = "";
    /// <summary>Carrier landing-aid state, -1..2.</summary>
    public int IflolsState = -1;
    /// <summary>Threat-lamp state, 0..3.</summary>
    public int ILSState;
    /// <summary>m/s.</summary>
    public float Speed;
    /// <summary>m.</summary>
    public float Altitude;
    public ObservableStateProperty<bool> Vertical = new(false);

    StateUpdateEventCallback? m_OnStateUpdateEvent;
    Coroutine? m_StateUpdateRoutine;

    public delegate void StateUpdateEventCallback();

    /// <summary>Raised only when Vertical changes.</summary>
    public event StateUpdateEventCallback onStateUpdateEvent
    {
        add => m_OnStateUpdateEvent += value;
        remove => m_OnStateUpdateEvent -= value;
    }

    /// <summary>A value holder whose real changes raise onStateUpdateEvent of the live snapshot.</summary>
    public class ObservableStateProperty<T>(T i_Value) : ChangeRaisingProperty<T>(i_Value)
    {
        protected override void RaiseOwnerEvent()
        {
            var snapshot = ActiveStateManager;
            if (snapshot is null || !snapshot) return;
            snapshot.RaiseStateUpdate();
        }
    }

    void RaiseStateUpdate()
    {
        var handlers = m_OnStateUpdateEvent;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((StateUpdateEventCallback)h)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    void Awake() => ActiveStateManager = this;

    void OnEnable()
    {
        // Stopped on disable, so enabling again never runs two refreshes side by side.
        if (m_StateUpdateRoutine is not null) StopCoroutine(m_StateUpdateRoutine);
        m_StateUpdateRoutine = StartCoroutine(StateUpdate());
    }

    void OnDisable()
    {
        if (m_StateUpdateRoutine is null) return;
        StopCoroutine(m_StateUpdateRoutine);
        m_StateUpdateRoutine = null;
    }

    IEnumerator StateUpdate()
    {
        while (true)
        {
            RefreshOnce();
            yield return new WaitForSeconds(RefreshSeconds);
        }
    }

    /// <summary>One pass of the refresh: only with a level, while playing and not paused.</summary>
    void RefreshOnce()
    {
        var level = FlightLinks.ActiveLevel;
        if (level is null || Master.GameState != eGameState.PLAYING || Master.Paused) return;
        if (FlightLinks.Alive(level.ActiveAircraft) is { } aircraft)
        {
            var t = aircraft.transform;
            SetAircraft(level.IflolsState, level.ILSState, aircraft.Vertical, t.position, t.eulerAngles,
                aircraft.Velocita, aircraft.Altitude, aircraft.FuelLeft);
        }
        if (FlightLinks.Alive(level.RadarCurrentWaypoint) is { } waypoint)
            SetTarget(waypoint.position, waypoint.eulerAngles);
    }

    public void SetAircraft(int iflolsState, int ilsState, bool vertical, Vector3 position, Vector3 eulerAngles, float speed, float altitude, float fuelLeft)
    {
        AircraftPosition = position;
        AircraftEulerAngles = eulerAngles;
        IflolsState = iflolsState;
        ILSState = ilsState;
        Speed = speed;
        Altitude = altitude;
        Vertical.Value = vertical;
        FuelLeft = fuelLeft;
    }

    public void SetTarget(Vector3 position, Vector3 eulerAngles)
    {
        TargetPosition = position;
        TargetEulerAngles = eulerAngles;
    }

    /// <summary>Stores the name and shows it on the scene's "LabelTarget", a UI text or else a 3D text.</summary>
    public void SetTargetName(string targetName)
    {
        TargetName = targetName ?? "";
        var label = GameObject.Find(TargetLabelName);
        if (label is null) return;
        if (label.GetComponent<UILabel>() is { } ui) ui.text = TargetName;
        else if (label.GetComponent<TextMesh>() is { } mesh) mesh.text = TargetName;
    }
}
