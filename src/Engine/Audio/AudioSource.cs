namespace Brazenwings.Engine;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// What plays sounds in the window: the desktop implements it over its sound device. Without one the game
/// is silent but every source keeps its timing (position, end, loop) exactly as if it played.
/// </summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source, bool paused);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Once a frame, after the sources advanced: volumes, pitch, positions and the listener.</summary>
    void Update(IReadOnlyList<AudioSource> playing, AudioListener? listener);
}

/// <summary>Playing sources and the backend; advanced once a frame by the engine loop on real time.</summary>
public static class AudioSystem
{
    static readonly List<AudioSource> Playing = [];
    static readonly List<AudioSource> Snapshot = [];

    /// <summary>The sound output; null plays silently.</summary>
    public static IAudioBackend? Backend { get; set; }

    internal static IReadOnlyList<AudioSource> PlayingSources => Playing;

    internal static void Add(AudioSource source)
    {
        if (!Playing.Contains(source)) Playing.Add(source);
    }

    internal static void Remove(AudioSource source) => Playing.Remove(source);

    /// <summary>
    /// Moves every playing source on by <paramref name="realDeltaSeconds"/> (sound ignores the game's time
    /// scale, as the original engine's does; pitch changes the speed).
    /// </summary>
    public static void Tick(float realDeltaSeconds)
    {
        Snapshot.Clear();
        Snapshot.AddRange(Playing);
        foreach (var source in Snapshot)
        {
            if (source == null)
            {
                Playing.Remove(source!);
                continue;
            }
            source.Advance(realDeltaSeconds);
        }
        try { Backend?.Update(Playing, AudioListener.Active); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void Call(Action<IAudioBackend> call)
    {
        if (Backend is not { } backend) return;
        try { call(backend); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Drops every playing source and restores the listener defaults (engine reset).</summary>
    internal static void Reset()
    {
        Playing.Clear();
        AudioListener.volume = 1f;
        AudioListener.pause = false;
    }
}

/// <summary>A sound emitter on an object: one clip played, paused and stopped, plus fire-and-forget one-shots.</summary>
public class AudioSource : Behaviour
{
    readonly List<(AudioClip Clip, float Remaining)> oneShots = [];
    AudioClip? m_Clip;
    float m_Volume = 1f, m_Pitch = 1f, m_SpatialBlend, m_MinDistance = 1f, m_MaxDistance = 500f;
    float m_Time, m_Delay;
    bool m_Playing, m_Paused;

    public AudioClip? clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value)) return;
            // A new clip waits for Play; the old one stops (one-shots play on).
            if (m_Playing)
            {
                m_Playing = false;
                m_Paused = false;
                AudioSystem.Call(b => b.Stop(this));
            }
            m_Clip = value;
            m_Time = 0f;
        }
    }

    public float volume { get => m_Volume; set => m_Volume = Mathf.Clamp01(value); }
    public float pitch { get => m_Pitch; set => m_Pitch = Mathf.Clamp(value, -3f, 3f); }
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool ignoreListenerPause { get; set; }
    public bool ignoreListenerVolume { get; set; }
    public bool bypassEffects { get; set; }
    public int priority { get; set; } = 128;
    public float panStereo { get; set; }
    public float dopplerLevel { get; set; } = 1f;
    public float spread { get; set; }
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>0 plays flat (2D), 1 fully positioned in the world (3D).</summary>
    public float spatialBlend { get => m_SpatialBlend; set => m_SpatialBlend = Mathf.Clamp01(value); }
    public float minDistance { get => m_MinDistance; set => m_MinDistance = Mathf.Max(0f, value); }
    public float maxDistance { get => m_MaxDistance; set => m_MaxDistance = Mathf.Max(m_MinDistance, value); }

    /// <summary>True while the clip or a one-shot plays (also while paused by the listener).</summary>
    public bool isPlaying => (m_Playing && !m_Paused) || oneShots.Count > 0;

    /// <summary>Position in the clip, in seconds.</summary>
    public float time
    {
        get => m_Time;
        set => m_Time = m_Clip is null ? 0f : Mathf.Clamp(value, 0f, m_Clip.length);
    }

    public int timeSamples
    {
        get => m_Clip is null ? 0 : Math.Min((int)(m_Time * m_Clip.frequency), m_Clip.samples);
        set => time = m_Clip is null ? 0f : (float)value / m_Clip.frequency;
    }

    public void Play()
    {
        if (m_Clip is null) return;
        if (m_Playing && m_Paused) m_Paused = false;
        else
        {
            // Play on a playing source starts it over; a finished one starts from the beginning.
            if (m_Playing || m_Time >= m_Clip.length) m_Time = 0f;
            m_Playing = true;
        }
        m_Delay = 0f;
        AudioSystem.Add(this);
        AudioSystem.Call(b => b.Play(this));
    }

    public void PlayDelayed(float delay)
    {
        Play();
        m_Delay = Mathf.Max(0f, delay);
    }

    public void Stop()
    {
        var was = m_Playing || oneShots.Count > 0;
        m_Playing = false;
        m_Paused = false;
        m_Time = 0f;
        oneShots.Clear();
        AudioSystem.Remove(this);
        if (was) AudioSystem.Call(b => b.Stop(this));
    }

    public void Pause()
    {
        if (!m_Playing || m_Paused) return;
        m_Paused = true;
        AudioSystem.Call(b => b.Pause(this, true));
    }

    public void UnPause()
    {
        if (!m_Playing || !m_Paused) return;
        m_Paused = false;
        AudioSystem.Add(this);
        AudioSystem.Call(b => b.Pause(this, false));
    }

    public void PlayOneShot(AudioClip? clip) => PlayOneShot(clip, 1f);

    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        if (clip is null) return;
        oneShots.Add((clip, clip.length));
        AudioSystem.Add(this);
        AudioSystem.Call(b => b.PlayOneShot(this, clip, volumeScale));
    }

    /// <summary>Plays a clip at a point through a temporary object that removes itself at the end.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position) => PlayClipAtPoint(clip, position, 1f);

    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.Play();
        // Sound runs on real time: scale the lifetime so a slowed game does not cut it short.
        Destroy(go, clip.length * (Time.timeScale < 0.01f ? 0.01f : Time.timeScale));
    }

    /// <summary>
    /// The gain the backend applies: volume, mute, the listener's volume and, in 3D, the distance
    /// rolloff (full inside <see cref="minDistance"/>, falling to <see cref="maxDistance"/>).
    /// </summary>
    public float EffectiveVolume(float distance)
    {
        if (mute) return 0f;
        var gain = m_Volume * (ignoreListenerVolume ? 1f : AudioListener.volume);
        var d = Mathf.Max(distance, 0f);
        var rolloff = rolloffMode switch
        {
            AudioRolloffMode.Linear => d <= m_MinDistance ? 1f
                : Mathf.Clamp01(1f - (d - m_MinDistance) / Mathf.Max(m_MaxDistance - m_MinDistance, 1e-6f)),
            _ => d <= m_MinDistance ? 1f : d >= m_MaxDistance ? m_MinDistance / Mathf.Max(m_MaxDistance, 1e-6f)
                : m_MinDistance / d,
        };
        return gain * Mathf.Lerp(1f, rolloff, m_SpatialBlend);
    }

    internal void Advance(float dt)
    {
        if (AudioListener.pause && !ignoreListenerPause) return;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var (shot, remaining) = oneShots[i];
            remaining -= dt * Math.Abs(m_Pitch);
            if (remaining <= 0f) oneShots.RemoveAt(i);
            else oneShots[i] = (shot, remaining);
        }
        if (m_Playing && !m_Paused && m_Clip is not null)
        {
            var step = dt;
            if (m_Delay > 0f)
            {
                var waited = Math.Min(m_Delay, step);
                m_Delay -= waited;
                step -= waited;
            }
            m_Time += step * Math.Abs(m_Pitch);
            var length = m_Clip.length;
            if (m_Time >= length)
            {
                if (loop && length > 0f) m_Time %= length;
                else
                {
                    m_Playing = false;
                    m_Time = 0f;
                    AudioSystem.Call(b => b.Stop(this));
                }
            }
        }
        if (!m_Playing && oneShots.Count == 0) AudioSystem.Remove(this);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (playOnAwake && m_Clip is not null) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        base.EngineDisable();
    }

    internal override void EngineDestroy()
    {
        Stop();
        base.EngineDestroy();
    }
}

/// <summary>The ears of the scene: one active listener, with the game-wide volume and pause.</summary>
public class AudioListener : Behaviour
{
    static float s_Volume = 1f;
    static bool s_Pause;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume { get => s_Volume; set => s_Volume = Mathf.Clamp01(value); }

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public static bool pause
    {
        get => s_Pause;
        set => s_Pause = value;
    }

    /// <summary>The listener in use: the last enabled one.</summary>
    internal static AudioListener? Active { get; private set; }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Active = this;
    }

    internal override void EngineDisable()
    {
        if (ReferenceEquals(Active, this)) Active = null;
        base.EngineDisable();
    }
}
