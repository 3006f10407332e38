namespace Brazenwings.Game;

/// <summary>What the interception and refuelling steps share: the aircraft they bring up at their anchor object once the player is near.</summary>
public static class TankerRendezvous
{
    /// <summary>Creates the template at the anchor, under it, wakes the anchor's tanker behaviour and turns the anchor to the player's heading.</summary>
    public static GameObject? Bring(string template, GameObject anchor, Aircraft player)
    {
        GameObject? created = null;
        if (Resources.Load<GameObject>(template) is { } t)
        {
            created = Object.Instantiate(t, anchor.transform.position, anchor.transform.rotation);
            created.transform.SetParent(anchor.transform, true);
        }
        else Debug.LogError("LevelStep: no template " + template);
        if (anchor.GetComponent<E767>() is { } tanker) tanker.enabled = true;
        anchor.transform.rotation = Quaternion.Euler(0f, player.transform.eulerAngles.y, 0f);
        return created;
    }
}

/// <summary>Meet an aircraft to intercept at the anchor object; what ends the interception is not built, so the step waits there.</summary>
public class LevelStep_Intercept : LevelStep
{
    public const string Template = "Aircrafts/E767/E767I";
    public float interceptLeft = 10f;
    public bool intercepting;
    public bool instantiated;
    public GameObject? Aircraft;

    public override void Update()
    {
        if (TargetGO is null || !TargetGO || ActiveAircraft is not { } a || Accomplished) return;
        if (!instantiated)
        {
            if (DistanceTo(TargetGO.transform.position) >= Distance) return;
            instantiated = true;
            Aircraft = TankerRendezvous.Bring(Template, TargetGO, a);
            AudioRadioMessages.Queue("approachintercept");
            return;
        }
        if (!intercepting) return;
        interceptLeft -= Time.deltaTime;
        if (interceptLeft >= 0f) return;
        Accomplished = true;
        ActiveLevel?.NextStep();
        a.StopRefueling();
    }

    public void StartIntercept() { }
}

/// <summary>Meet the tanker at the anchor object and take fuel; the tanker runs the refuelling itself.</summary>
public class LevelStep_Refuel : LevelStep
{
    public const string Template = "Aircrafts/E767/E767R";
    public float refuelingLeft = 12f;
    public bool refueling;
    public bool instantiated;
    public GameObject? E767;

    public override void Update()
    {
        if (TargetGO is null || !TargetGO || ActiveAircraft is not { } a || Accomplished) return;
        if (!instantiated)
        {
            if (DistanceTo(TargetGO.transform.position) >= Distance) return;
            instantiated = true;
            E767 = TankerRendezvous.Bring(Template, TargetGO, a);
            a.PrepareRefueling(true);
            if (WeatherSet.ActiveWeatherSet is not { Lights: true })
                foreach (var lights in GameObject.FindGameObjectsWithTag("LandingLights")) lights.SetActive(false);
            if (QualitySettings.GetQualityLevel() == 0)
                foreach (var holder in GameObject.FindGameObjectsWithTag("LandingLights"))
                    foreach (var light in holder.GetComponentsInChildren<Light>(true)) light.enabled = false;
            ActiveLevel?.ShowMessage(Localization.Get("msg_refuel"), 6f, 7f);
            AudioRadioMessages.Queue("approachrefuel");
            return;
        }
        if (!refueling) return;
        refuelingLeft -= Time.deltaTime;
        if (refuelingLeft >= 0f) return;
        Accomplished = true;
        ActiveLevel?.NextStep();
        a.StopRefueling();
    }

    public void StartRefueling() { }
}
