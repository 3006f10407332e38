/*
 * Maps the engine's audio calls onto raylib sounds. Start opens the device and installs this
 * object as AudioSystem.Backend, through which Play, Stop, Pause, PlayOneShot and Update arrive.
 * TryClip converts a clip to 16-bit PCM on first use and caches it in clips; voices then holds at
 * most one alias per source, while shots holds the one-shots. Update reapplies volume, pitch and
 * pan to the voices and frees whatever has ended. Aliases borrow the samples of their clip's
 * sound, so they have to be unloaded before it.
 */
using Brazenwings.Engine;
using Raylib_cs;

namespace Brazenwings.Desktop;

/// <summary>
/// Plays the engine's audio sources through the sound device. Each clip is uploaded once; each source
/// plays its own alias of it, so two sources of one clip keep their own volume and pitch. Where no
/// device opens (a server, Xvfb without sound) the backend stays unset and the game runs silently.
/// </summary>
public sealed class DesktopAudio : IDesktopModule, IAudioBackend
{
    /// <summary>
    /// Modules start in ascending order and stop in descending order, so sound comes up after the
    /// input module (-100) and goes down before it.
    /// </summary>
    public int Order => -50;

    readonly Dictionary<AudioClip, Sound> clips = [];
    readonly Dictionary<AudioSource, Sound> voices = [];
    /// <summary>
    /// A list, not a dictionary: one source may have several overlapping one-shots, each with its
    /// own alias.
    /// </summary>
    readonly List<(AudioSource Source, Sound Voice)> shots = [];
    /// <summary>
    /// Filled while Update walks voices and emptied through Stop after the walk, because Stop
    /// removes entries from voices. Kept as a field so that a frame allocates no new list.
    /// </summary>
    readonly List<AudioSource> gone = [];
    /// <summary>
    /// Sources silenced by the listener's pause. Membership makes Update pause a voice once and
    /// resume only what it paused itself.
    /// </summary>
    readonly HashSet<AudioSource> held = [];
    bool ready;

    public void Start()
    {
        if (Environment.GetEnvironmentVariable("BRAZENWINGS_NO_SOUND") == "1") return;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Debug.LogWarning("No sound device: the game plays silently.");
            return;
        }
        AudioSystem.Backend = this;
    }

    public void BeforeFrame() { }

    public void Draw() { }

    public void Stop()
    {
        if (!ready) return;
        // Another backend may have been installed since Start; only this one is withdrawn.
        if (AudioSystem.Backend == this) AudioSystem.Backend = null;
        foreach (var voice in voices.Values) Raylib.UnloadSoundAlias(voice);
        foreach (var (_, voice) in shots) Raylib.UnloadSoundAlias(voice);
        foreach (var sound in clips.Values) Raylib.UnloadSound(sound);
        voices.Clear();
        shots.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
    }

    public void Play(AudioSource source)
    {
        if (source.clip is not { } clip) return;
        // The old voice goes before the new clip is tried, so a source whose clip cannot be loaded
        // ends up with no voice. A source without a clip has already returned and keeps the voice
        // it had.
        if (voices.Remove(source, out var old))
        {
            Raylib.StopSound(old);
            Raylib.UnloadSoundAlias(old);
        }
        if (!TryClip(clip, out var sound)) return;
        var voice = Raylib.LoadSoundAlias(sound);
        voices[source] = voice;
        // Without a listener the distance is 0 and the pan central; the next Update puts the voice
        // in its place.
        Apply(source, voice, 1f);
        Raylib.PlaySound(voice);
    }

    public void Stop(AudioSource source)
    {
        held.Remove(source);
        if (!voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice);
        Raylib.UnloadSoundAlias(voice);
    }

    public void Pause(AudioSource source, bool paused)
    {
        if (!voices.TryGetValue(source, out var voice)) return;
        if (paused) Raylib.PauseSound(voice);
        else Raylib.ResumeSound(voice);
    }

    /// <summary>
    /// The volume scale is applied here once. Update does not reapply anything to one-shots, so
    /// they keep the volume, pitch and pan they started with.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!TryClip(clip, out var sound)) return;
        var voice = Raylib.LoadSoundAlias(sound);
        shots.Add((source, voice));
        Apply(source, voice, volumeScale);
        Raylib.PlaySound(voice);
    }

    public void Update(IReadOnlyList<AudioSource> playing, AudioListener? listener)
    {
        var paused = AudioListener.pause;
        gone.Clear();
        foreach (var (source, voice) in voices)
        {
            if (source == null || !playing.Contains(source))
            {
                gone.Add(source!);
                continue;
            }
            Apply(source, voice, 1f, listener);
            var holds = paused && !source.ignoreListenerPause;
            if (holds)
            {
                if (held.Add(source)) Raylib.PauseSound(voice);
            }
            else if (held.Remove(source)) Raylib.ResumeSound(voice);
            // A looping source restarts its voice when the clip ran out.
            else if (source.loop && !Raylib.IsSoundPlaying(voice)) Raylib.PlaySound(voice);
        }
        foreach (var source in gone) Stop(source);
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = shots.Count - 1; i >= 0; i--)
        {
            var (source, voice) = shots[i];
            if (source != null && Raylib.IsSoundPlaying(voice)) continue;
            Raylib.StopSound(voice);
            Raylib.UnloadSoundAlias(voice);
            shots.RemoveAt(i);
        }
    }

    static void Apply(AudioSource source, Sound voice, float scale, AudioListener? listener = null)
    {
        var distance = 0f;
        var pan = 0.5f;
        if (listener != null && source.spatialBlend > 0f)
        {
            var offset = source.transform.position - listener.transform.position;
            distance = offset.magnitude;
            // Below a millimetre-sized distance the direction is meaningless and the division
            // could be by zero, so the pan stays central.
            if (distance > 1e-3f)
            {
                // 0.5 is the middle; raylib's pan grows towards the left ear.
                var side = Vector3.Dot(offset / distance, listener.transform.right);
                // For a source exactly to the right, side is 1: full blend gives pan 0, a blend of
                // 0.5 gives 0.25. Exactly to the left at full blend gives 1.
                pan = 0.5f - 0.5f * side * source.spatialBlend;
            }
        }
        Raylib.SetSoundVolume(voice, Mathf.Clamp01(source.EffectiveVolume(distance) * scale));
        // Only the size of the pitch counts: -1.5 plays forwards at 1.5, and 0 becomes 0.01.
        Raylib.SetSoundPitch(voice, Mathf.Max(0.01f, Math.Abs(source.pitch)));
        Raylib.SetSoundPan(voice, Mathf.Clamp01(pan));
    }

    /// <summary>
    /// Returns the cached sound or uploads the clip. A failure is not cached, so a clip whose data
    /// is not there yet is tried again at the next play.
    /// </summary>
    unsafe bool TryClip(AudioClip clip, out Sound sound)
    {
        if (clips.TryGetValue(clip, out sound)) return true;
        if (clip.samples <= 0 || clip.channels <= 0 || clip.frequency <= 0) return false;
        // The clip's samples count is per channel, the buffer holds all channels: 1000 samples in
        // stereo need 2000 floats, while the wave's SampleCount stays 1000.
        var floats = new float[clip.samples * clip.channels];
        if (!clip.GetData(floats, 0)) return false;
        var pcm = new short[floats.Length];
        // Clamping first keeps loud samples from overflowing the short: 1.7 becomes 32767, 0.5
        // becomes 16383.
        for (var i = 0; i < floats.Length; i++) pcm[i] = (short)(Math.Clamp(floats[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = data,
            };
            // The device copies the samples, so the managed buffer may go after this call.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clips[clip] = sound;
        return true;
    }
}
