/*
 * Recognises a sound by its first bytes and turns it into an in-memory AudioClip of interleaved
 * floats. Decode picks the path: DecodeWav runs ReadWav, which walks the chunks and hands the
 * sample bytes to Convert, while DecodeOgg pulls floats from NVorbis block by block. Both paths
 * finish in AudioClip.FromSamples, which takes only a non-empty array of whole frames, so each
 * trims or rejects its data first. Rejected input is raised inside as InvalidDataException, and
 * the two public decoders turn that into a logged error and null.
 */
using System.Buffers.Binary;

namespace Brazenwings.Engine;

/// <summary>
/// Turns packaged sound files into clips: RIFF WAV (integer PCM of 8, 16, 24 or 32 bits, or float) and
/// Ogg Vorbis (NVorbis). A file that cannot be read gives null and a logged error, never an exception.
/// </summary>
public static class AudioDecoders
{
    /// <summary>
    /// Bytes 4 to 7 hold the RIFF size, which is skipped here and not compared with the real
    /// length.
    /// </summary>
    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <summary>Decodes by content (not by file name).</summary>
    public static AudioClip? Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsWav(data)) return DecodeWav(data, name);
        if (IsOgg(data)) return DecodeOgg(data, name);
        Debug.LogError($"[Audio] {name}: not a WAV or OGG sound");
        return null;
    }

    public static AudioClip? DecodeWav(byte[] data, string name)
    {
        try
        {
            return ReadWav(data, name);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"[Audio] {name}: {e.Message}");
            return null;
        }
    }

    public static AudioClip? DecodeOgg(byte[] data, string name)
    {
        try
        {
            using var vorbis = new NVorbis.VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = vorbis.Channels;
            var rate = vorbis.SampleRate;
            if (channels <= 0 || rate <= 0) throw new InvalidDataException("no audio stream");
            // The stream's own total only sizes the list: below 8,388,608 it is multiplied by the
            // channel count, otherwise the list starts at 65,536 floats and grows. The real limit
            // is enforced in the loop.
            var samples = new List<float>(vorbis.TotalSamples is > 0 and < AudioClip.MaxFloats / 8
                ? (int)(vorbis.TotalSamples * channels) : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                // Checked before appending, so the list never grows past MaxFloats whatever total
                // the stream declared.
                if (samples.Count + read > AudioClip.MaxFloats) throw new InvalidDataException("sound too long");
                samples.AddRange(buffer.AsSpan(0, read));
            }
            if (samples.Count < channels) throw new InvalidDataException("no samples");
            // Drops a trailing partial frame, which FromSamples would refuse: 7 floats in stereo
            // become 6. The check above guarantees at least one frame remains.
            var whole = samples.Count - samples.Count % channels;
            return AudioClip.FromSamples(name, samples.GetRange(0, whole).ToArray(), channels, rate);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException
                                      or IndexOutOfRangeException or EndOfStreamException or NotSupportedException
                                      or OverflowException)
        {
            Debug.LogError($"[Audio] {name}: unreadable OGG ({e.Message})");
            return null;
        }
    }

    static AudioClip ReadWav(byte[] bytes, string name)
    {
        var data = bytes.AsSpan();
        if (!IsWav(data)) throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // Writers that stream leave the size open (0 or all ones): take what the file holds.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("format chunk too short");
                var fmt = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // The field is unsigned; capping it keeps the cast from going negative, and
                // Convert then rejects the huge rate.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible header keeps the actual format code at offset 24, so 26 bytes are
                // needed. In a shorter chunk the format stays 0xFFFE and Convert refuses it.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("data before the format chunk");
                return Convert(data.Slice(body, available), format, channels, rate, bits, name);
            }
            // Chunks are padded to an even length: a 5-byte body at 20 puts the next header at 26.
            pos = body + available + (available & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    static AudioClip Convert(ReadOnlySpan<byte> pcm, int format, int channels, int rate, int bits, string name)
    {
        if (channels is < 1 or > 16) throw new InvalidDataException($"{channels} channels");
        if (rate is < 1 or > 768_000) throw new InvalidDataException($"sample rate {rate}");
        var width = bits / 8;
        var valid = format switch
        {
            1 => bits is 8 or 16 or 24 or 32,
            3 => bits is 32 or 64,
            _ => false,
        };
        if (!valid) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        // Integer division ignores a trailing partial frame: 10 bytes of 16-bit stereo give 2
        // frames. The format check above has already ruled out a zero width.
        var frames = pcm.Length / (width * channels);
        if (frames == 0) throw new InvalidDataException("no samples");
        if ((long)frames * channels > AudioClip.MaxFloats) throw new InvalidDataException("sound too long");
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * width, width);
            // Integer samples are divided by half their range, so the lowest value maps to -1 and
            // the highest falls just short of 1. Eight-bit data is unsigned and centred on 128: 0
            // gives -1, 255 gives about 0.992. For 24 bits the top byte is cast to sbyte to carry
            // the sign. Float samples are not clamped.
            samples[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return AudioClip.FromSamples(name, samples, channels, rate);
    }
}
