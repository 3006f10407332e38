namespace Brazenwings.Game;

/// <summary>
/// A reconnaissance run: within <see cref="LevelStep.Distance"/> of the target the aircraft records it,
/// <see cref="LevelStep.Duration"/> seconds in all over as many passes as it takes, under a ceiling
/// (3 s of grace at first, then the whole duration after each return below it).
/// </summary>
public class LevelStep_Recoinssance : LevelStep
{
    public const float FirstGrace = 3f;

    /// <summary>Recording time still needed, s.</summary>
    public float RecoinssanceTimeLeft;
    public float timeLeft;

    public override void Start()
    {
        base.Start();
        timeLeft = FirstGrace;
        RecoinssanceTimeLeft = Duration;
    }

    public override void Update()
    {
        var level = ActiveLevel;
        if (level is null || Accomplished) return;
        if (RecoinssanceTimeLeft <= 0f)
        {
            Accomplished = true;
            level.Recording = false;
            ShowTargetCamera(level, false, false);
            AudioRadioMessages.Queue("recordingcomplete");
            level.NextStep();
            return;
        }
        if (TargetGO is null || !TargetGO || ActiveAircraft is not { } a) return;
        if (DistanceTo(TargetGO.transform.position) < Distance)
        {
            level.Recording = true;
            ShowTargetCamera(level, true, true);
            RecoinssanceTimeLeft -= Time.deltaTime;
        }
        else
        {
            level.Recording = false;
            ShowTargetCamera(level, false, false);
        }
        timeLeft = AltitudeWatch.Check(a.Altitude, AltLimit, timeLeft, Duration);
    }

    static void ShowTargetCamera(Level level, bool camera, bool bar)
    {
        if (level.Gui is not { } gui || !gui) return;
        foreach (var view in gui.GetComponentsInChildren<GUITargetCamera>(true)) view.enabled = camera;
        if (bar)
            foreach (var rec in gui.GetComponentsInChildren<GUITimeRec>(true)) rec.enabled = true;
    }
}
