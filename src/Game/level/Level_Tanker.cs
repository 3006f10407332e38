namespace Brazenwings.Game;

/// <summary>
/// A free flight behind the tanker: the tanker "Elements/REF" flies at its height over the start point and
/// the aircraft starts 1 km behind it on its heading, at a little more than its speed, probe out.
/// </summary>
public class Level_Tanker : Level_FreeFlight
{
    public string TankerPath = "Elements/REF";
    public float Behind = 1000f;
    /// <summary>Closing speed on the tanker, m/s.</summary>
    public float Closing = 12f;

    E767? tanker;

    protected override void Awake()
    {
        base.Awake();
        if (ActiveAircraft is null) return;
        if (Resources.Load<GameObject>(TankerPath) is not { } template)
        {
            Debug.LogError("Level: no tanker template " + TankerPath + "; flying a free flight");
            return;
        }
        var go = Instantiate(template);
        go.transform.position = new Vector3(StartX, go.transform.position.y, StartZ);
        KeepWithWorld(go);
        tanker = go.GetComponent<E767>();
        if (tanker is null) Debug.LogError("Level: the tanker " + TankerPath + " carries no E767");
    }

    public override void InitMission()
    {
        base.InitMission();
        if (tanker != null) StartCoroutine(BehindTanker());
    }

    // The tanker picks its heading when it starts: the aircraft is put behind it once it has.
    System.Collections.IEnumerator BehindTanker()
    {
        yield return null;
        if (tanker == null || ActiveAircraft is not { } a || !a) yield break;
        var t = tanker.transform;
        var flat = new Vector3(t.forward.x, 0f, t.forward.z).normalized;
        a.SetPosition(t.position - flat * Behind);
        a.transform.rotation = Quaternion.LookRotation(flat, Vector3.up);
        a.Velocita = tanker.Speed + Closing;
        if (a.GetComponent<Rigidbody>() is { } body) body.velocity = flat * a.Velocita;
        a.SmoothIn();
    }
}
