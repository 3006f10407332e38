/*
 * Checks audio source playback, volume and clip loading by stepping the engine loop by hand and
 * reading the source's state, with no sound device involved. The constructor installs a
 * RecordingBackend once the base constructor has reset the engine. That backend only writes down
 * the calls it receives, so the playback position and the end of a clip must come from the
 * engine's own clock. The timing tests build a source with NewSource, start it, run frames of 0.02
 * s and compare time and isPlaying with the expected sum.
 */
using Brazenwings.Engine.Tests.Core;
using Brazenwings.Engine.Tests.Storage;

namespace Brazenwings.Engine.Tests.Audio;

/// <summary>
/// The backend, time scale and listener settings are static, so these tests must not run beside
/// others that use the engine; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class AudioSourceTests : EngineTest
{
    readonly RecordingBackend backend = new();

    public AudioSourceTests() => AudioSystem.Backend = backend;

    /// <summary>
    /// The backend is taken out before the base class resets the engine, so nothing the reset does
    /// to the sources reaches this test's recorder.
    /// </summary>
    public override void Dispose()
    {
        AudioSystem.Backend = null;
        base.Dispose();
    }

    /// <summary>One second of silence at 1 kHz: a clip whose timing is easy to read.</summary>
    static AudioClip OneSecond(string name = "tone") => AudioClip.Create(name, 1000, 1, 1000, false);

    /// <summary>
    /// The component is added to an active object before it has a clip, so waking finds nothing to
    /// play. A test that assigns a clip here must call Play itself, and the backend then records a
    /// single Play.
    /// </summary>
    static AudioSource NewSource(AudioClip? clip)
    {
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    [Fact]
    public void A_playing_clip_advances_on_real_time_and_stops_at_its_end()
    {
        var source = NewSource(OneSecond());
        source.Play();
        Assert.True(source.isPlaying);

        // A zero time scale stops game time. The position still reaches 25 × 0.02 = 0.5 s, which
        // shows that audio follows the unscaled frame time.
        Time.timeScale = 0f;
        EngineLoop.RunFrames(25, 0.02f);
        Assert.Equal(0.5f, source.time, 3);
        Assert.True(source.isPlaying);

        // 51 frames make 1.02 s, just past the one-second clip. The extra frame keeps float
        // rounding at exactly 1 s from deciding the result.
        EngineLoop.RunFrames(26, 0.02f);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        // Reaching the end by itself is reported to the backend as a Stop, just as an explicit
        // stop would be.
        Assert.Equal(["Play speaker", "Stop speaker"], backend.Calls);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_until_play()
    {
        var source = NewSource(OneSecond());
        source.Play();
        EngineLoop.RunFrames(5, 0.02f);
        source.clip = OneSecond("other");
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        // With no clip, Play must leave the source stopped and not throw.
        source.clip = null;
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_pitch_changes_its_speed()
    {
        var source = NewSource(OneSecond());
        source.loop = true;
        source.pitch = 2f;
        source.Play();
        EngineLoop.RunFrames(30, 0.02f);
        Assert.True(source.isPlaying);
        // 30 frames × 0.02 s × pitch 2 = 1.2 s of clip, which wraps past the 1 s end to 0.2 s.
        Assert.Equal(0.2f, source.time, 3);
    }

    [Fact]
    public void Pause_keeps_the_position_and_play_resumes_from_it()
    {
        var source = NewSource(OneSecond());
        source.Play();
        EngineLoop.RunFrames(10, 0.02f);
        source.Pause();
        Assert.False(source.isPlaying);
        // These ten frames pass while paused and must add nothing, so the position stays at 0.2 s
        // and UnPause carries on to 0.4 s.
        EngineLoop.RunFrames(10, 0.02f);
        Assert.Equal(0.2f, source.time, 3);
        source.UnPause();
        EngineLoop.RunFrames(10, 0.02f);
        Assert.Equal(0.4f, source.time, 3);
        // Unlike UnPause, Play on a source already under way starts again from zero.
        source.Play();
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void The_listener_pause_holds_every_source_except_those_that_ignore_it()
    {
        var held = NewSource(OneSecond());
        var menu = NewSource(OneSecond());
        menu.ignoreListenerPause = true;
        held.Play();
        menu.Play();
        // The pause is global: the held source stays at 0 while the menu source, which opted out,
        // moves on to 0.2 s. Lifting it lets the held source run without another Play.
        AudioListener.pause = true;
        EngineLoop.RunFrames(10, 0.02f);
        Assert.Equal(0f, held.time);
        Assert.Equal(0.2f, menu.time, 3);
        AudioListener.pause = false;
        EngineLoop.RunFrames(10, 0.02f);
        Assert.Equal(0.2f, held.time, 3);
    }

    [Fact]
    public void A_one_shot_plays_for_its_length_beside_the_clip()
    {
        var source = NewSource(null);
        // 100 samples at 1000 Hz last 0.1 s, so the shot still sounds after 4 frames (0.08 s) and
        // is over after 6 (0.12 s). It needs no clip on the source, and its end sends no Stop to
        // the backend.
        source.PlayOneShot(AudioClip.Create("click", 100, 1, 1000, false), 0.5f);
        Assert.True(source.isPlaying);
        EngineLoop.RunFrames(4, 0.02f);
        Assert.True(source.isPlaying);
        EngineLoop.RunFrames(2, 0.02f);
        Assert.False(source.isPlaying);
        Assert.Equal(["OneShot speaker click 0.5"], backend.Calls);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active_and_disabling_stops()
    {
        var go = new GameObject("radio");
        // The object is inactive while the component is added, which puts off waking until the
        // clip is set; activation then starts playback without a call to Play.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = OneSecond();
        Assert.False(source.isPlaying);
        go.SetActive(true);
        Assert.True(source.isPlaying);
        source.enabled = false;
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_done()
    {
        AudioSource.PlayClipAtPoint(OneSecond("boom"), new Vector3(10, 0, 5), 0.7f);
        EngineLoop.Step(0.02f);
        var go = GameObject.Find("One shot audio");
        Assert.NotNull(go);
        var source = go.GetComponent<AudioSource>()!;
        Assert.Equal(new Vector3(10, 0, 5), go.transform.position);
        Assert.Equal(1f, source.spatialBlend);
        Assert.Equal(0.7f, source.volume);
        // 60 frames are 1.2 s, enough for the one-second clip to finish and for the temporary
        // object to be destroyed.
        EngineLoop.RunFrames(60, 0.02f);
        Assert.Null(GameObject.Find("One shot audio"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(10f, 0.1f)]
    [InlineData(1000f, 0.01f)]
    public void Positioned_sound_fades_with_distance_beyond_the_minimum(float distance, float expected)
    {
        // Full spatial blend gives minDistance / distance, with the distance held between 1 and
        // 100: 2 gives 0.5, 0 counts as 1 and gives 1, and 1000 counts as 100 and gives 0.01. With
        // blend 0 the distance has no effect, the listener volume multiplies the result, and mute
        // forces zero.
        var source = NewSource(OneSecond());
        source.spatialBlend = 1f;
        source.minDistance = 1f;
        source.maxDistance = 100f;
        Assert.Equal(expected, source.EffectiveVolume(distance), 4);
        source.spatialBlend = 0f;
        Assert.Equal(1f, source.EffectiveVolume(distance), 4);
        AudioListener.volume = 0.5f;
        Assert.Equal(0.5f, source.EffectiveVolume(distance), 4);
        source.mute = true;
        Assert.Equal(0f, source.EffectiveVolume(distance));
    }

    [Fact]
    public void Packaged_wav_and_ogg_files_load_as_clips_by_path()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Sounds"));
        File.WriteAllBytes(folder.File("Sounds/beep.wav"), SoundFixtures.Wav([0f, 0.5f, -0.5f, 0.25f], 1, 8000, 16));
        File.WriteAllBytes(folder.File("Sounds/sine.ogg"), SoundFixtures.Sine440Ogg);
        // It starts like a WAV file but has no usable format or data chunk. Loading it must give
        // null, the same answer as for a missing file, and not an exception.
        File.WriteAllBytes(folder.File("Sounds/broken.wav"), "RIFF1234WAVEjunk"u8.ToArray());
        // This folder setting is static, so the finally block clears it even when an assertion
        // fails; otherwise later tests would look in a deleted folder.
        Resources.AssetsFolder = folder.Path;
        try
        {
            var beep = Resources.Load<AudioClip>("Sounds/beep");
            Assert.NotNull(beep);
            Assert.Equal("beep", beep.name);
            Assert.Equal(4, beep.samples);
            var sine = Resources.Load<AudioClip>("Sounds/sine");
            Assert.NotNull(sine);
            Assert.Equal(22050, sine.frequency);
            Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
            Assert.Null(Resources.Load<AudioClip>("Sounds/missing"));
        }
        finally
        {
            Resources.AssetsFolder = null;
        }
    }

    /// <summary>
    /// Keeps the calls in arrival order as plain text, so a test can compare the whole sequence in
    /// one assertion.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        public void Play(AudioSource source) => Calls.Add("Play " + source.name);
        public void Stop(AudioSource source) => Calls.Add("Stop " + source.name);
        public void Pause(AudioSource source, bool paused) => Calls.Add((paused ? "Pause " : "Resume ") + source.name);
        /// <summary>
        /// Invariant formatting keeps the scale as "0.5" on machines whose culture writes a decimal
        /// comma.
        /// </summary>
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
            Calls.Add(FormattableString.Invariant($"OneShot {source.name} {clip.name} {volumeScale}"));
        public void Update(IReadOnlyList<AudioSource> playing, AudioListener? listener) { }
    }
}
