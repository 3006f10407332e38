namespace Brazenwings.Game;

/// <summary>
/// The radio of the in-flight interface object: plays short voice clips "Audio/{key}", one at a time with one
/// waiting (a newer request replaces the waiting one). Acknowledgements are dropped while a clip plays.
/// </summary>
public class AudioRadio : MonoBehaviour
{
    public const float Volume = 0.7f;

    public string SecondaryMessage = "";
    public string[] OkMessages = ["ok1", "ok2", "ok3", "ok4"];

    static readonly HashSet<string> s_Missing = new(StringComparer.Ordinal);
    AudioSource? source;

    /// <summary>The radio of the running level's interface object, or null.</summary>
    public static AudioRadio? Active =>
        Level.ActiveLevel is { } level && level && level.Gui is { } gui && gui ? gui.GetComponent<AudioRadio>() : null;

    AudioSource Source => source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    bool Playing => Source.isPlaying;

    void Start() => Source.volume = Master.AudioRadioEnabled ? Volume : 0f;

    public void AddAudioMessage(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (Playing)
        {
            SecondaryMessage = key;
            return;
        }
        Play(key);
        enabled = true;
    }

    public void AddAudioOkMessage()
    {
        if (Master.GameState != eGameState.PLAYING || OkMessages.Length == 0) return;
        var key = OkMessages[Random.Range(0, OkMessages.Length)];
        if (Playing) return;
        Play(key);
        enabled = true;
    }

    void Update()
    {
        if (Playing) return;
        if (string.IsNullOrEmpty(SecondaryMessage))
        {
            enabled = false;
            return;
        }
        var key = SecondaryMessage;
        SecondaryMessage = "";
        Play(key);
    }

    void Play(string key)
    {
        var clip = Resources.Load<AudioClip>("Audio/" + key);
        if (clip is null)
        {
            // Said once per clip: the flight goes on without the voice.
            if (s_Missing.Add(key)) Debug.LogWarning($"[AudioRadio] No radio clip Audio/{key}");
            return;
        }
        Source.clip = clip;
        Source.Play();
    }
}
