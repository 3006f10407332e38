/*
 * Checks AudioClip's sample storage and the decoding of WAV and Ogg Vorbis bytes into clips. The
 * clip tests write and read interleaved floats directly, while the decoder tests pass bytes from
 * SoundFixtures to AudioDecoders.Decode and inspect the clip through GetData. Lossless formats are
 * compared sample by sample within a rounding tolerance, and Vorbis only by its overall shape.
 * Unreadable input must give null and an error in the log, not an exception.
 */
using Brazenwings.Engine.Tests.Storage;

namespace Brazenwings.Engine.Tests.Audio;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class AudioClipTests
{
    [Fact]
    public void A_created_clip_keeps_its_samples_and_wraps_reads_and_writes_at_the_end()
    {
        var clip = AudioClip.Create("beep", 4, 2, 8000, false);
        Assert.Equal("beep", clip.name);
        Assert.Equal(4, clip.samples);
        Assert.Equal(2, clip.channels);
        // Length counts samples per channel: 4 / 8000 Hz = 0.0005 s.
        Assert.Equal(0.0005f, clip.length);

        Assert.True(clip.SetData([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f], 0));
        // The offset is in samples per channel, so 3 means array index 3 * 2 = 6: -1 and -2 land
        // at the end, and -3 and -4 wrap round to indexes 0 and 1.
        Assert.True(clip.SetData([-1f, -2f, -3f, -4f], 3));
        var back = new float[8];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal([-3f, -4f, 0.3f, 0.4f, 0.5f, 0.6f, -1f, -2f], back);
        var shifted = new float[4];
        // Offset 5 wraps to 5 % 4 = 1, so reading starts at array index 2.
        clip.GetData(shifted, 5);
        Assert.Equal([0.3f, 0.4f, 0.5f, 0.6f], shifted);
    }

    [Fact]
    public void A_reader_callback_fills_a_clip_that_is_not_streamed()
    {
        // The counter is shared across callback calls, so the test passes for any block size as
        // long as the blocks are filled in order without gaps.
        var next = 0;
        var clip = AudioClip.Create("ramp", 10_000, 1, 44100, false, data =>
        {
            for (var i = 0; i < data.Length; i++) data[i] = next++;
        });
        var all = new float[10_000];
        clip.GetData(all, 0);
        Assert.Equal(Enumerable.Range(0, 10_000).Select(i => (float)i), all);
    }

    [Theory]
    [InlineData(0, 1, 44100)]
    [InlineData(10, 0, 44100)]
    [InlineData(10, 1, 0)]
    [InlineData(int.MaxValue, 2, 44100)]
    public void Impossible_clips_are_refused(int length, int channels, int frequency)
    {
        // Assert.Throws accepts ArgumentException itself, not a derived type. In the last case,
        // length times channels exceeds the int range.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", length, channels, frequency, false));
    }

    /// <summary>
    /// Allows one and a half quantisation steps: 1.5 / 128, about 0.012, for 8 bits. From 32 bits
    /// on a fixed value is used, as the int shift 1 &lt;&lt; 31 would be negative.
    /// </summary>
    static float Tolerance(int bits) => bits >= 32 ? 1e-6f : 1.5f / (1 << (bits - 1));

    [Theory]
    [InlineData(8, false, false)]
    [InlineData(16, false, false)]
    [InlineData(16, false, true)]
    [InlineData(24, false, false)]
    [InlineData(32, false, false)]
    [InlineData(32, true, false)]
    [InlineData(64, true, false)]
    public void Wav_files_of_every_sample_format_decode_to_the_same_samples(int bits, bool isFloat, bool extensible)
    {
        float[] samples = [0f, 0.5f, -0.5f, 0.25f, 0.99f, -1f];
        var clip = AudioDecoders.Decode(SoundFixtures.Wav(samples, 2, 11025, bits, isFloat, extensible), "stereo");
        Assert.NotNull(clip);
        Assert.Equal(2, clip.channels);
        Assert.Equal(11025, clip.frequency);
        // Six interleaved values in two channels make three samples.
        Assert.Equal(3, clip.samples);
        var back = new float[6];
        clip.GetData(back, 0);
        for (var i = 0; i < 6; i++) Assert.InRange(back[i], samples[i] - Tolerance(bits), samples[i] + Tolerance(bits));
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_its_sine()
    {
        var clip = AudioDecoders.Decode(SoundFixtures.Sine440Ogg, "sine");
        Assert.NotNull(clip);
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        // The length is a range, not an exact count; around 5512 samples is a quarter of a second
        // at 22050 Hz.
        Assert.InRange(clip.samples, 5400, 5700);
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        var rms = System.Math.Sqrt(data.Average(s => s * s));
        // A sine's RMS is its amplitude divided by the square root of 2, so an amplitude of 0.5
        // gives about 0.354.
        Assert.InRange(rms, 0.30, 0.40);
        var crossings = data.Zip(data.Skip(1)).Count(p => p.First < 0 != p.Second < 0);
        // A sine changes sign twice per cycle: 440 Hz over 0.25 s gives about 220 crossings.
        Assert.InRange(crossings, 210, 230);
    }

    public static TheoryData<string, byte[]> BadSounds()
    {
        var good = SoundFixtures.Wav([0.1f, 0.2f], 1, 8000, 16);
        var twelveBit = (byte[])good.Clone();
        // Overwrites the low byte of the little-endian bits-per-sample field, turning 16 into 12.
        // The clone keeps the good file intact for the other cases.
        twelveBit[34] = 12;
        var noData = good[..(good.Length - 12)];
        noData[40] = (byte)'x';
        var manyChannels = (byte[])good.Clone();
        // Low byte of the channel count.
        manyChannels[22] = 200;
        var ogg = SoundFixtures.Sine440Ogg;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "hello"u8.ToArray() },
            { "riff without wave", "RIFF\0\0\0\0AVI "u8.ToArray() },
            { "12-bit samples", twelveBit },
            { "no data chunk", noData },
            { "200 channels", manyChannels },
            { "ogg cut after its headers", ogg[..200] },
            { "ogg page header only", "OggS\0\u0002"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void An_unreadable_sound_gives_null_and_a_logged_error(string what, byte[] data)
    {
        using var log = new LogCapture();
        Assert.Null(AudioDecoders.Decode(data, what));
        // The case name is passed as the clip name, so the error must say which sound failed.
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains(what));
    }
}
