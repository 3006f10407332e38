namespace Brazenwings.Game;

/// <summary>
/// Plays the boom once each time the player's aircraft goes past 330 m/s; it re-arms only below 320 m/s, so
/// hovering about the speed of sound does not boom again. Armed clear only after the first slow spell.
/// </summary>
public class SonicBoom : MonoBehaviour
{
    public const float BoomSpeed = 330f, RearmSpeed = 320f;

    public bool Match1 = true;
    AudioSource? sonicBoom;

    /// <summary>Booms played since the flight started (for the trace and tests).</summary>
    public int Booms { get; private set; }

    void Start() => sonicBoom = GetComponent<AudioSource>();

    void FixedUpdate()
    {
        if (Level.ActiveLevel is not { } level || !level || level.ActiveAircraft is not { } aircraft || !aircraft) return;
        Step(aircraft.Velocita);
    }

    /// <summary>One physics step at the aircraft's speed; true when the boom plays.</summary>
    public bool Step(float velocita)
    {
        if (velocita > BoomSpeed)
        {
            if (Match1) return false;
            Match1 = true;
            Booms++;
            sonicBoom?.Play();
            GameTrace.Event("sonicBoom", ("speed", MathF.Round(velocita, 1)));
            return true;
        }
        if (velocita < RearmSpeed) Match1 = false;
        return false;
    }
}

/// <summary>
/// Streaks rushing past at high speed: from <see cref="startfromspeed"/> they fade in, to opacity 0.4 and particle
/// speed 250 at 200 m/s more. Below the highest detail levels the object goes at once.
/// </summary>
public class SpeedEffect : MonoBehaviour
{
    public const int MinimumQuality = 3;

    public ParticleSystem? particle;
    public float startfromspeed = 150f;

    void Awake()
    {
        particle = GetComponent<ParticleSystem>();
        if (QualitySettings.GetQualityLevel() < MinimumQuality) Destroy(gameObject);
    }

    void Update()
    {
        if (particle is null) return;
        if (Master.GameState == eGameState.PLAYING && !Master.Paused)
        {
            if (!particle.isPlaying) particle.Play();
            float speed = StateManager.ActiveStateManager is { } s && s ? s.Speed : 0f;
            Apply(particle, speed, startfromspeed);
        }
        else if (particle.isPlaying) particle.Stop();
    }

    /// <summary>Opacity and start speed of the streaks at a flight speed.</summary>
    public static void Apply(ParticleSystem particle, float speed, float startfromspeed)
    {
        float x = Mathf.Clamp01((speed - startfromspeed) / 200f);
        particle.main.startColor = new Color(1f, 1f, 1f, 0.4f * x);
        particle.main.startSpeed = 50f + 200f * x;
    }
}
