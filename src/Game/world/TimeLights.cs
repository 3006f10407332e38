namespace Brazenwings.Game;

/// <summary>A blinking group of lights (runway strobes): its first child shows for <see cref="OnTime"/> of every <see cref="CicleTime"/> seconds.</summary>
public class TimeLights : MonoBehaviour
{
    public float CicleTime = 2f;
    public float OnTime = 1f;
    public bool LightsOn;
    public GameObject? LightsGroup;

    // At Start, not on creation: tiles are placed while the level is still making its aircraft.
    void Start()
    {
        if (Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        if (transform.childCount == 0) return;
        LightsGroup = transform.GetChild(0).gameObject;
        StartCoroutine(Blink());
    }

    System.Collections.IEnumerator Blink()
    {
        while (true)
        {
            LightsOn = true;
            LightsGroup?.SetActive(true);
            StartCoroutine(Off());
            yield return new WaitForSeconds(CicleTime);
        }
    }

    System.Collections.IEnumerator Off()
    {
        yield return new WaitForSeconds(OnTime);
        LightsOn = false;
        LightsGroup?.SetActive(false);
    }
}
