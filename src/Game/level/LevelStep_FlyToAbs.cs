namespace Brazenwings.Game;

/// <summary>
/// The altitude watch of the kinds flown under a ceiling: above <see cref="LevelStep.AltLimit"/> a grace time
/// runs down, and once it is spent the radar has seen the aircraft; at or below it the grace starts again.
/// </summary>
public static class AltitudeWatch
{
    /// <summary>Returns the new grace time; ends the flight when the aircraft stays above the ceiling past it.</summary>
    public static float Check(float height, float altLimit, float timeLeft, float resetValue)
    {
        if (altLimit <= 0f) return timeLeft;
        if (height <= altLimit) return resetValue;
        if (timeLeft < 0f)
        {
            if (Level.ActiveLevel is { } level && level) level.GameOver(Localization.Get("msg_radarfailed"));
            return timeLeft;
        }
        return timeLeft - Time.deltaTime;
    }
}

/// <summary>Reach the object the mission gave (not looked up by name), under a ceiling measured as scene height.</summary>
public class LevelStep_FlyToAbs : LevelStep
{
    public const float Grace = 3f;
    public float timeLeft;

    public override void Start()
    {
        base.Start();
        timeLeft = Grace;
    }

    public override void Update()
    {
        if (TargetGO is null || !TargetGO || ActiveAircraft is not { } a) return;
        if (DistanceTo(TargetGO.transform.position) < Distance)
        {
            Succeed();
            return;
        }
        timeLeft = AltitudeWatch.Check(a.transform.position.y, AltLimit, timeLeft, Grace);
    }
}

/// <summary>Six seconds, then the aircraft must be under <see cref="LevelStep.AltLimit"/>: met there, lost above it.</summary>
public class LevelStep_FlyUnder : LevelStep
{
    public const float Seconds = 6f;
    public float timeLeft;

    public override void Start()
    {
        base.Start();
        timeLeft = Seconds;
    }

    public override void Update()
    {
        if (ActiveAircraft is not { } a || Accomplished) return;
        timeLeft -= Time.deltaTime;
        if (timeLeft >= 0f) return;
        if (a.Altitude < AltLimit) Succeed();
        else ActiveLevel?.GameOver(Localization.Get("msg_radarfailed"));
    }
}

/// <summary>Stay within <see cref="LevelStep.Distance"/> of the object; the mission says when it is done (<see cref="Complete"/>).</summary>
public class LevelStep_Follow : LevelStep
{
    public override void Update()
    {
        if (TargetGO is null || !TargetGO || ActiveAircraft is null) return;
        if (DistanceTo(TargetGO.transform.position) > Distance) ActiveLevel?.GameOver(Localization.Get("msg_followfailed"));
    }

    public void Complete()
    {
        if (Accomplished) return;
        Succeed();
    }
}

/// <summary>Fly through the gate object (its <see cref="Gate"/> trigger calls <see cref="Pass"/>), under a ceiling measured as scene height.</summary>
public class LevelStep_Gate : LevelStep
{
    public const float Grace = 3f;
    public float timeLeft;

    public override void Start()
    {
        base.Start();
        timeLeft = Grace;
    }

    public override void Update()
    {
        if (ActiveAircraft is not { } a) return;
        timeLeft = AltitudeWatch.Check(a.transform.position.y, AltLimit, timeLeft, Grace);
    }

    public void Pass()
    {
        if (Accomplished) return;
        Succeed();
    }
}

/// <summary>Wait <see cref="LevelStep.Duration"/> seconds of flight.</summary>
public class LevelStep_Wait : LevelStep
{
    public float timeLeft;

    public override void Start()
    {
        base.Start();
        timeLeft = Duration;
    }

    public override void Update()
    {
        if (Accomplished) return;
        if (timeLeft <= 0f) Succeed();
        else timeLeft -= Time.deltaTime;
    }
}
