namespace Brazenwings.Engine;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A sound in memory: interleaved float samples (-1 to 1), a channel count and a sample rate. Made from a
/// WAV or OGG file, or generated with <see cref="Create(string, int, int, int, bool)"/> and
/// <see cref="SetData"/>. A streamed clip made with a reader callback is filled by the callback as it plays.
/// </summary>
public sealed class AudioClip : Object
{
    public delegate void PCMReaderCallback(float[] data);
    public delegate void PCMSetPositionCallback(int position);

    /// <summary>The largest clip accepted (in floats, all channels): about 12 minutes of 44.1 kHz stereo.</summary>
    internal const long MaxFloats = 64L * 1024 * 1024;

    readonly float[] data;
    readonly PCMReaderCallback? reader;
    readonly PCMSetPositionCallback? setPosition;

    AudioClip(string name, int frames, int channels, int frequency, bool stream,
        PCMReaderCallback? reader, PCMSetPositionCallback? setPosition, float[]? pcm = null)
    {
        this.name = name ?? "";
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        isStreamed = stream && reader is not null;
        this.reader = reader;
        this.setPosition = setPosition;
        data = pcm ?? (isStreamed ? [] : new float[(long)frames * channels]);
        if (!isStreamed && reader is not null) FillFromReader();
    }

    /// <summary>Length in sample frames (samples per channel).</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    public bool isStreamed { get; }
    public AudioDataLoadState loadState => AudioDataLoadState.Loaded;
    public bool preloadAudioData => true;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream) =>
        Create(name, lengthSamples, channels, frequency, stream, null, null);

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream,
        PCMReaderCallback? pcmreadercallback) =>
        Create(name, lengthSamples, channels, frequency, stream, pcmreadercallback, null);

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream,
        PCMReaderCallback? pcmreadercallback, PCMSetPositionCallback? pcmsetpositioncallback)
    {
        if (lengthSamples <= 0) throw new ArgumentException("Length of created clip must be larger than 0", nameof(lengthSamples));
        if (channels <= 0) throw new ArgumentException("Number of channels in created clip must be greater than 0", nameof(channels));
        if (frequency <= 0) throw new ArgumentException("Frequency in created clip must be greater than 0", nameof(frequency));
        if ((long)lengthSamples * channels > MaxFloats) throw new ArgumentException("Created clip is too long", nameof(lengthSamples));
        return new AudioClip(name, lengthSamples, channels, frequency, stream, pcmreadercallback, pcmsetpositioncallback);
    }

    /// <summary>Wraps decoded samples without copying them.</summary>
    internal static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        if (interleaved.Length == 0 || interleaved.Length % channels != 0)
            throw new ArgumentException("samples must be whole frames", nameof(interleaved));
        return new AudioClip(name, interleaved.Length / channels, channels, frequency, false, null, null, interleaved);
    }

    /// <summary>
    /// Copies samples from the clip, starting at frame <paramref name="offsetSamples"/> and wrapping to
    /// the start at the end. False for a streamed clip, which has no stored samples.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (isStreamed || this.data.Length == 0) return false;
        var start = Wrap(offsetSamples) * channels;
        for (var i = 0; i < data.Length; i++) data[i] = this.data[(start + i) % this.data.Length];
        return true;
    }

    /// <summary>Writes samples into the clip from frame <paramref name="offsetSamples"/>, wrapping at the end.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (isStreamed || this.data.Length == 0) return false;
        var start = Wrap(offsetSamples) * channels;
        var count = Math.Min(data.Length, this.data.Length);
        for (var i = 0; i < count; i++) this.data[(start + i) % this.data.Length] = data[i];
        return true;
    }

    public bool LoadAudioData() => true;
    public bool UnloadAudioData() => true;

    /// <summary>The stored samples, for the audio backend (read-only by convention).</summary>
    internal ReadOnlySpan<float> Samples => data;

    /// <summary>For a streamed clip: asks the reader for the next samples (the backend calls it).</summary>
    internal void ReadStream(float[] buffer, int framePosition)
    {
        if (reader is null) return;
        setPosition?.Invoke(framePosition);
        reader(buffer);
    }

    int Wrap(int offset) => samples == 0 ? 0 : ((offset % samples) + samples) % samples;

    void FillFromReader()
    {
        setPosition?.Invoke(0);
        var chunk = new float[Math.Min(data.Length, 4096 * channels)];
        for (var done = 0; done < data.Length; done += chunk.Length)
        {
            var n = Math.Min(chunk.Length, data.Length - done);
            if (n != chunk.Length) chunk = new float[n];
            reader!(chunk);
            Array.Copy(chunk, 0, data, done, n);
        }
    }
}
