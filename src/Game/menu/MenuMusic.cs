/*
 * Two music players for the menus, each using the AudioSource on its own object and adding one at
 * first use if there is none. MenuMusic polls in Update for the end of the intro and then hands
 * over to Play; RandomMusic draws a clip once on Start and again whenever Play is called.
 */
namespace Brazenwings.Game;

/// <summary>The menu music: an intro clip once, then the normal clip in a loop.</summary>
public class MenuMusic : MonoBehaviour
{
    public AudioClip? ClipIntro;
    public AudioClip? ClipNormal;
    public AudioSource? audioSource;

    bool watching;

    AudioSource Source => audioSource ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    public void PlayIntro()
    {
        var s = Source;
        s.loop = false;
        s.clip = ClipIntro;
        s.Play();
        watching = true;
    }

    public void Play()
    {
        var s = Source;
        s.clip = ClipNormal;
        s.loop = true;
        s.Play();
        watching = false;
    }

    protected virtual void Update()
    {
        if (!watching) return;
        var s = Source;
        // The clip check limits the handover to the intro: if the source holds another clip when
        // it stops, the loop does not start.
        if (!s.isPlaying && s.clip == ClipIntro) Play();
    }
}

/// <summary>Plays one clip drawn at random from a list of packaged clips.</summary>
public class RandomMusic : MonoBehaviour
{
    public string[] ClipResources = [];
    public AudioSource? audioSource;

    AudioSource Source => audioSource ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    protected virtual void Start() => Play();

    public void Play()
    {
        if (ClipResources.Length == 0) return;
        PlayClip(Random.Range(0, ClipResources.Length));
    }

    public void PlayClip(int index)
    {
        // A negative index becomes a huge unsigned number, so this one comparison rejects both
        // ends of the range.
        if ((uint)index >= (uint)ClipResources.Length) return;
        var clip = Resources.Load<AudioClip>(ClipResources[index]);
        if (clip is null)
        {
            Debug.LogWarning($"RandomMusic: no clip '{ClipResources[index]}'");
            return;
        }
        var s = Source;
        s.clip = clip;
        s.Play();
    }
}
