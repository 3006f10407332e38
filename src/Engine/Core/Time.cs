namespace Brazenwings.Engine;

/// <summary>
/// Frame and physics clocks. Game time advances by the real frame time times timeScale, at most
/// maximumDeltaTime per frame (the rest is dropped); physics steps of fixedDeltaTime catch up with it.
/// Inside FixedUpdate, deltaTime is fixedDeltaTime and time is fixedTime. Real time is what the host
/// reports through EngineLoop.Step, so a headless run is exact and repeatable.
/// </summary>
public static class Time
{
    internal static double s_Time;
    internal static double s_FixedTime;
    internal static double s_UnscaledTime;
    internal static double s_Realtime;
    internal static double s_LevelLoadTime;
    internal static float s_DeltaTime;
    internal static float s_UnscaledDeltaTime;
    internal static float s_SmoothDeltaTime;
    internal static bool s_InFixedStep;
    static float s_FixedDeltaTime = 0.02f;
    static float s_TimeScale = 1f;
    static float s_MaximumDeltaTime = 0.333f;

    public static float time => (float)timeAsDouble;
    public static double timeAsDouble => s_InFixedStep ? s_FixedTime : s_Time;
    public static float deltaTime => s_InFixedStep ? s_FixedDeltaTime : s_DeltaTime;
    public static float fixedTime => (float)s_FixedTime;
    public static double fixedTimeAsDouble => s_FixedTime;
    public static float unscaledTime => (float)s_UnscaledTime;
    public static double unscaledTimeAsDouble => s_UnscaledTime;
    public static float unscaledDeltaTime => s_UnscaledDeltaTime;
    public static float fixedUnscaledDeltaTime => s_FixedDeltaTime;
    public static float realtimeSinceStartup => (float)s_Realtime;
    public static double realtimeSinceStartupAsDouble => s_Realtime;
    public static float smoothDeltaTime => s_SmoothDeltaTime;
    public static float timeSinceLevelLoad => (float)(s_Time - s_LevelLoadTime);
    public static bool inFixedTimeStep => s_InFixedStep;
    public static int frameCount { get; internal set; }
    public static int renderedFrameCount => frameCount;

    public static float fixedDeltaTime
    {
        get => s_FixedDeltaTime;
        set => s_FixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    public static float timeScale
    {
        get => s_TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                Debug.LogError("Time.timeScale is out of range: it must be 0 or more.");
                return;
            }
            s_TimeScale = value;
        }
    }

    public static float maximumDeltaTime
    {
        get => s_MaximumDeltaTime;
        set => s_MaximumDeltaTime = MathF.Max(value, s_FixedDeltaTime);
    }

    public static float maximumParticleDeltaTime { get; set; } = 0.03f;

    internal static void Reset()
    {
        s_Time = s_FixedTime = s_UnscaledTime = s_Realtime = s_LevelLoadTime = 0;
        s_DeltaTime = s_UnscaledDeltaTime = s_SmoothDeltaTime = 0f;
        s_InFixedStep = false;
        s_FixedDeltaTime = 0.02f;
        s_TimeScale = 1f;
        s_MaximumDeltaTime = 0.333f;
        maximumParticleDeltaTime = 0.03f;
        frameCount = 0;
    }
}
