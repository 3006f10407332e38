/*
 * Handles the life of short-lived effect objects through independent components that share no
 * state. Spawning and fading start by themselves in Start, and the countdown runs on physics
 * steps. Resizing happens only when other code calls UpdateScale.
 */
using System.Collections;

namespace Brazenwings.Game;

/// <summary>Throws debris pieces once when the effect is created; fewer below the highest quality.</summary>
public class RubbleCreater : MonoBehaviour
{
    public GameObject? bits;
    public float vel = 3f;
    public float up = 3f;
    public int amount = 15;
    public int amountRandom = 5;
    public bool useUp;

    protected virtual void Start() => CreateObject();

    public void CreateObject()
    {
        if (bits is null || !bits) return;
        // The integer range leaves out its upper end: the defaults give 10 to 19 pieces at high
        // quality and 2 to 5 otherwise.
        int n = QualitySettings.GetQualityLevel() > 2
            ? amount + Random.Range(-amountRandom, amountRandom)
            : 4 + Random.Range(-2, 2);
        var t = transform;
        for (int i = 0; i < n; i++)
        {
            var piece = Instantiate(bits, t.position, t.rotation);
            // Drawn in the effect's own axes and turned by its rotation below, so with useUp and
            // up = 3 pieces leave at 1.5 to 3 along its up axis.
            var local = new Vector3(Random.Range(-vel, vel), useUp ? Random.Range(up / 2f, up) : Random.Range(-up, up), Random.Range(-vel, vel));
            if (piece.GetComponent<Rigidbody>() is { } body) body.velocity = t.rotation * local;
        }
    }
}

/// <summary>Lets an effect's emitters die out, then removes it.</summary>
public class DestroyRubble : MonoBehaviour
{
    public float time;
    public List<ParticleSystem> particleEmitters = [];
    public float maxTime = 3f;

    protected virtual void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return new WaitForSeconds(time);
        // An effect without emitters is kept: it was placed for good.
        if (particleEmitters.Count == 0) yield break;
        // Only emission stops, child systems included; living particles play on during the maxTime
        // wait.
        if (particleEmitters[0] is { } first && first) first.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        yield return new WaitForSeconds(maxTime);
        Destroy(gameObject);
    }
}

/// <summary>Resizes a particle effect: sizes by <see cref="scale"/>, simulation speed compounding on every call.</summary>
public class Scale : MonoBehaviour
{
    public List<ParticleSystem> particleEmitters = [];
    public float scale = 1f;
    public List<float> minsize = [], maxsize = [];
    public List<MinMaxCurve> startSpeeds = [];
    public bool firstUpdate = true;

    public void UpdateScale()
    {
        // Base values are captured once, so sizes don't compound: at scale 2, a size of 1 becomes
        // 2 on each call, while simulation speed goes 1, 2, 4.
        if (firstUpdate)
            foreach (var e in particleEmitters)
            {
                minsize.Add(e.main.startSize.constantMin);
                maxsize.Add(e.main.startSize.constantMax);
                startSpeeds.Add(e.main.startSpeed);
            }
        for (int i = 0; i < particleEmitters.Count && i < minsize.Count; i++)
        {
            var main = particleEmitters[i].main;
            main.startSize = new MinMaxCurve(scale * minsize[i], scale * maxsize[i]);
            main.startSpeed = startSpeeds[i];
            main.simulationSpeed *= scale;
        }
        firstUpdate = false;
    }
}

/// <summary>Removes its object after <see cref="Delay"/> seconds of physics steps.</summary>
public class TimeDestroyer : MonoBehaviour
{
    public float Delay;
    public Action? Destroyed;
    bool m_Done;

    protected virtual void FixedUpdate()
    {
        if (!m_Done && Delay <= 0f)
        {
            // Destroy is deferred, so further physics steps may still run; the flag keeps
            // Destroyed from being raised twice.
            m_Done = true;
            Destroy(gameObject);
            Destroyed?.Invoke();
        }
        // Subtracted after the test, so a Delay of 0.05 with 0.02 steps ends on the fourth step.
        Delay -= Time.deltaTime;
    }
}
