namespace Brazenwings.Game;

/// <summary>Land and stop at the hangar the mission names (its object).</summary>
public class LevelStep_LandingHangar : LevelStep
{
    public override void Start()
    {
        base.Start();
        if (ActiveLevel is { } l) l.AllowReload = false;
    }

    public override void Update()
    {
        if (TargetGO is null || !TargetGO || Accomplished) return;
        if (ActiveAircraft is { Stato: eAereoState.ATTERRATOHANGAR } a && a.AtterratoIn == TargetGO.name) Succeed();
    }
}

/// <summary>Land and stop at a base or hangar within <see cref="LevelStep.Distance"/> of the object.</summary>
public class LevelStep_LandingNear : LevelStep
{
    public override void Start()
    {
        base.Start();
        if (ActiveLevel is { } l) l.AllowReload = false;
    }

    public override void Update()
    {
        if (TargetGO is null || !TargetGO || Accomplished) return;
        if (ActiveAircraft is { Stato: eAereoState.ATTERRATOBASE or eAereoState.ATTERRATOHANGAR } && DistanceTo(TargetGO.transform.position) < Distance) Succeed();
    }
}

/// <summary>Set down on the water.</summary>
public class LevelStep_LandingWater : LevelStep
{
    public override void Start()
    {
        base.Start();
        if (ActiveLevel is { } l) l.AllowReload = false;
    }

    public override void Update()
    {
        if (!Accomplished && ActiveAircraft is { Stato: eAereoState.AMMARATO }) Succeed();
    }
}

/// <summary>Touch the ground and fly off again without slowing below 50 m/s; met above <see cref="LevelStep.Distance"/> metres of scene height.</summary>
public class LevelStep_TouchAndGo : LevelStep
{
    public const float MinSpeed = 50f;
    public bool touched;

    public override void Update()
    {
        if (ActiveAircraft is not { } a || Accomplished) return;
        if (!touched)
        {
            if (a.Stato == eAereoState.ATERRA) touched = true;
            return;
        }
        if (a.Velocita < MinSpeed)
        {
            ActiveLevel?.GameOver(Localization.Get("msg_speedfailed"));
            return;
        }
        if (a.Stato == eAereoState.INVOLO && a.transform.position.y > Distance)
        {
            Accomplished = true;
            AudioRadioMessages.QueueOk();
            ActiveLevel?.NextStep();
        }
    }
}
