/*
 * Supplies audio file bytes for tests without keeping binary files on disk. Sine440Ogg decodes an
 * embedded base64 text each time it is read, so every caller gets its own array. Wav writes a RIFF
 * file front to back: header, format chunk, a small odd-sized chunk, then the samples converted to
 * the requested width. The chunk sizes are worked out before anything is written, because the
 * stream is never rewound to patch them; a change to what is written must be matched in those
 * sums.
 */
namespace Brazenwings.Engine.Tests.Audio;

internal static class SoundFixtures
{
    /// <summary>
    /// Ogg Vorbis of a 440 Hz sine at half scale, mono, 22,050 Hz, 0.25 s (5,512 frames), made by
    /// generating the sine as 16-bit PCM and encoding it with oggenc -q 0.
    /// </summary>
    public static byte[] Sine440Ogg => Convert.FromBase64String("""
        T2dnUwACAAAAAAAAAADpSXg5AAAAAJJ+flsBHgF2b3JiaXMAAAAAASJWAAAAAAAAwF0AAAAAAACqAU9nZ1MAAAAAAAAAAAAA6Ul4OQEAAAAFaPzRDkT/////
        //////////+aA3ZvcmJpczQAAABYaXBoLk9yZyBsaWJWb3JiaXMgSSAyMDIwMDcwNCAoUmVkdWNpbmcgRW52aXJvbm1lbnQpAAAAAAEFdm9yYmlzIkJDVgEA
        CAAAgCAKGcaA0JBVAAAQAABCiEbGUKeUBJeChRBHxFCHkPNQaukgeEphyZj0FGsQQgjfe8+99957IDRkFQAABABAGAUOYuAxCUIIoRjFCVGcKQhCCGE5CZZy
        HjoJQvcghBAu595y7r33HggNWQUAAAIAMAghhBBCCCGEEEIKKaUUUooppphiyjHHHHPMMcgggww66KSTTjKppJOOMsmoo9RaSi3FFFNsucVYa60159xrUMoY
        Y4wxxhhjjDHGGGOMMcYIQkNWAQAgAACEQQYZZBBCCCGFFFKKKaYcc8wxx4DQkFUAACAAgAAAAABHkRTJkRzJkSRJsiRL0iTP8izP8ixPEzVRU0VVdVXbtX3b
        l33bd3XZt33ZdnVZl2VZd21bl3VX13Vd13Vd13Vd13Vd13Vd13UgNGQVACABAKAjOY4jOY4jOZIjKZIChIasAgBkAAAEAOAojuI4kiM5lmNJlqRJmuVZnuVp
        niZqogeEhqwCAAABAAQAAAAAAKAoiuIojiNJlqVpmuepniiKpqqqommqqqqapmmapmmapmmapmmapmmapmmapmmapmmapmmapmmapmmaQGjIKgBAAgBAx3Ec
        x1Ecx3EcyZEkCQgNWQUAyAAACADAUBRHkRzLsSTN0izP8jTRMz1XlE3d1FUbCA1ZBQAAAgAIAAAAAADA8RzP8RxP8iTP8hzP8SRP0jRN0zRN0zRN0zRN0zRN
        0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN04DQkFUAAAIAACCIQoYxIDRkFQAABACAEKKRMdQpJcGlYCHEETHUIeQ8lFo6CJ5SWDImPcUahBDC995z7733
        HggNWQUAAAEAEEaBgxh4TIIQQihGcUIUZwqCEEJYToKlnIdOgtA9CCGEy7m3nHvvvQdCQ1YBAIAAAAxCCCGEEEIIIYSQQkophZRiiimmmHLMMccccwwyyCCD
        DjrppJNMKumko0wy6ii1llJLMcUUW24x1lprzTn3GpQyxhhjjDHGGGOMMcYYY4wxgtCQVQAACAAAYZBBBhmEEEJIIYWUYoopxxxzzDEgNGQVAAAIACAAAADA
        USRFciRHciRJkizJkjTJszzLszzL00RN1FRRVV3Vdm3f9mXf9l1d9m1ftl1d1mVZ1l3b1mXd1XVd13Vd13Vd13Vd13Vd13UdCA1ZBQBIAADoSI7jSI7jSI7k
        SIqkAKEhqwAAGQAAAQA4iqM4juRIjuVYkiVpkmZ5lmd5mqeJmugBoSGrAABAAAABAAAAAAAoiqI4iuNIkmVpmuZ5qieKoqmqqmiaqqqqpmmapmmapmmapmma
        pmmapmmapmmapmmapmmapmmapmmaJhAasgoAkAAA0HEcx3EUx3EcR3IkSQJCQ1YBADIAAAIAMBTFUSTHcixJszTLszxN9EzPFWVTN3XVBkJDVgEAgAAAAgAA
        AAAAcDzHczzHkzzJszzHczzJkzRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zRN0zQgNGQlAAAEAIAgx7SDJAmEoILkGcQcxKQZhaCC
        5DoGJcXkIaegYuQ5yZhB5ILSRaYiCA1ZEQBEAQAAxiDGEHPIOSelkxQ556R0UhoIoaWOUmeptFpizCiV2lKtDYSOUkgto1RiLa121EqtJbYCAAACHAAAAiyE
        QkNWBABRAACEMUgppBRijDnIHESMMegYZIYxBiFzTkHHHIVUKgcddVBSwxhzjkGooINUOkeVg1BSR50AAIAABwCAAAuh0JAVAUCcAIBBkjTN0jTPszTP8zxR
        VFVPFFXVEj3T9ExTVT3TVFVTNWVXVE1ZtjzRND3TVFXPNFVVNFXZNU3VdT1VtWXTVXVZdFXddm3Zt11ZFm5PVWVbVF1bN1VX1lVZtn1Xtm1fEkVVFVXVdT1V
        dV3VdXXbdF1d91RVdk3XlWXTdW3ZdWVbV2VZ+DVVlWXTdW3ZdF3ZdmVXt1VZ1m3RdX1dlWXhN2XZ92Vb131Zt5VhdF3bV2VZ901ZFn7ZloXd1XVfmERRVT1V
        lV1RVV3XdF1bV13XtjXVlF3TdW3ZVF1ZVmVZ911X1nVNVWXZlGXbNl1XllVZ9nVXlnVbdF1dN2VZ+FVX1nVXt41jtm1fGF1X901Z1n1VlnVf1nVhmHXb1zVV
        1X1Tdn3hdGVd2H3fGGZdF47PdX1flW3hWGXZ+HXhF5Zb14Xfc11fV23ZGFbZNobd941h9n3jWHXbGGZbN7q6Thh+YThu3ziqti10dVtYXt026sZPuI3fqKmq
        r5uua/ymLPu6rNvCcPu+cnyu6/uqLBu/KtvCb+u6cuy+T/lc1xdWWRaG1ZaFYdZ1YdmFYanaujK8um8cr60rw+0Ljd9XhqptG8ur28Iw+7bw28JvHLuxMwYA
        AAw4AAAEmFAGCg1ZEQDECQBYJMnzLMsSRcuyRFE0RVUVRVFVLU0zTU3zTFPTPNM0TVN1RdNUXUvTTFPzNNPUPM00TdV0VdM0ZVM0Tdc1VdN2RVWVZdWVZVl1
        XV0WTdOVRdV0ZdNUXVl1XVdWXVeWJU0zTc3zTFPzPNM0VdOVTVN1XcvzVFPzRNP1RFFVVVNVXVNVZVfzPFP1RE81PVFUVdM1ZdVUVVk2VdOWTVOVZdNVbdlV
        ZVeWXdm2TVWVZVM1Xdl0Xdd2Xdd2XdkVdknTTFPzPNPUPE81TVN1XVNVXdnyPNX0RFFVNU80VVVVXdc0VVe2PM9UPVFUVU3UVNN0XVlWVVNWRdW0ZVVVddk0
        VVl2Zdm2XdV1ZVNVXdlUXVk2VVN2XVe2ubIqq55pyrKpqrZsqqrsyrZt667r6raomrJrmqpsq6qqu7Jr674sy7Ysqqrrmq4qy6aqyrYsy7ouy7awq65r26bq
        yrory3RZtV3f9m266rq2r8qur7uybOuu7eqybtu+75mmLJuqKdumqsqyLLu2bcuyL4ym6dqmq9qyqbqy7bqursuybNuiacqyqbqubaqmLMuybPuyLNu26sq6
        7Nqy7buuLNuybQu77Aqzr7qyrbuybQurq9q27Ns+W1d1VQAAwIADAECACWWg0JCVAEAUAABgDGOMQWiUcs45CI1SzjkHIXMOQgipZM5BCKGkzDkIpaSUOQeh
        lJRCCKWk1FoIoZSUWisAAKDAAQAgwAZNicUBCg1ZCQCkAgAYHEfTTNN1ZdkYFssSRVWVZds2hsWyRFFVZdm2hWMTRVWVZdvWdTRRVFVZtm3dV45TVWXZtn1d
        ODJVVZZtW9d9I1WWbVvXhaGSKsu2beu+UUm2bV03huOoJNu27vu+cSzxhaGwLJXwlV84KoEAAPAEBwCgAhtWRzgpGgssNGQlAJABAAAYpJRRSimjlFJKKcaU
        UowJAAAYcAAACDChDBQasiIAiAIAAJxzzjnnnHPOOeecc84555xzzjnnGGOMMcYYY4wxxhhjjDHGGGOMMcYYY4wxxhhjjDHGBADsRDgA7ERYCIWGrAQAwgEA
        AIQUgpJSKaWUEjnnpJRSSimllMhBCKWUUkoppUTSSSmllFJKKaVxUEoppZRSSimhlFJKKaWUUkoJpZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRS
        SimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKAQAmDw4AUAk2zrCSdFY4GlxoyEoAIDcAAFCKOcYklJBKSCWEEErl
        GITOSQkptVZCCq2ECjponaOQUkutlZRKSZmEEEIooYRSWikltVIyCKGEUEoIIaVSSgmhZVBCCiWUlFJJLbRUSskghFBaCamV1FoKJZWUQSmphJJSKq21lEpK
        rYPSUimttdZKSiGVllIHpaSWUimltRZKa621TlIpLaTWUmutlVZKKZ2llEpJrbWWWmsppVZCKa200lopJbXWUmstldRaS62l1lJrraXWSiklpZZaa621lloq
        KbWUQimllZJCaqml1koqLYTQUkmllVZaaymllEooJZWUWiqptZZSaKWF0kpJJaWWSioppdRSKqGUElIqoZXUUmuppZZKKi211FIrqZSWSkqpFAAAdOAAABBg
        RKWF2GnGlUfgiEKGCSgAABAEABiIkJlAoAAKDGQAwAFCghQAUFhgKF3oghAiSBdBFg9cOHHjiRtO6NAGABiIkJkAoRgiJGQDwARFhXQAsLjAKF3oghAiSBdB
        Fg9cOHHjiRtO6NACAQAAAAAAAgAfAAAHBhAR0VyGxgZHh8cHSIgIAAAAAAAAAAAAAACAT2dnUwAEiBUAAAAAAADpSXg5AgAAAFp3kJkMGhcYFxYYGBcXFxcc
        Zm3uqGsA5VE4AtD2nxAAAACIPMsjde3+1QB2c8mORwDJ16AaAQAAAICSAID0+PtjAHZzyU6pAJKPQTUCAAAAAKMmAKhdwJwhAHZzyU6pAJJvgGoEAAAAAKQE
        AExhnXEAdnPJzugAkjdANQIAAAAAWwDAOOweAHZzyU6pAJJvgGoEAAAAAFoKAFD+cHMMAHZzyU5WAMkXoRoBAAAAgFILAGpP3aQIAHZzyY5HAMkXoRoBAAAA
        gFIXAKT5eCIOdnPJjkcAyRehGgEAAACAlgFA2eRLcQB2c8lO6wCSx6AaAQAAAIBNBwDtAyaPAHJzYUcFAPGNUI0AAAAAgASgDGEDE8UAWmvu3gyUUx5F6Ahg
        Xe2VBQAAwPyOfpbnzPumFQ==
        """.Replace("\n", "").Replace(" ", ""));

    /// <summary>A RIFF WAV of the given samples (interleaved), integer PCM or float, built in memory.</summary>
    public static byte[] Wav(float[] samples, int channels, int rate, int bits, bool floatFormat = false, bool extensible = false)
    {
        // Bytes per sample. The division drops any remainder, so bits should be a multiple of 8:
        // 16 gives 2, 24 gives 3.
        var width = bits / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Size of the format chunk's body. The extensible form adds a 2-byte length field and 22
        // bytes of extension to the basic 16, which makes 40.
        var fmtSize = extensible ? 40 : 16;
        // The samples are already interleaved, so their count covers all channels and is not
        // multiplied by the channel count again.
        var dataSize = samples.Length * width;
        // Writing the tag as a UTF-8 span puts out exactly four bytes; BinaryWriter would put a
        // length prefix before an ordinary string.
        w.Write("RIFF"u8);
        // Bytes that follow this field: the WAVE tag (4), the format header and body (8 +
        // fmtSize), the LIST header and padded body (8 + 6), and the data header and body (8 +
        // dataSize). Four 16-bit mono samples give 4 + 8 + 16 + 8 + 6 + 8 + 8 = 58, in a file of
        // 66 bytes.
        w.Write(4 + 8 + fmtSize + 8 + 6 + 8 + dataSize);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        // Format tag: 1 is integer PCM, 3 is IEEE float, and 0xFFFE says that the real format
        // stands in the extension below.
        w.Write((ushort)(extensible ? 0xFFFE : floatFormat ? 3 : 1));
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame across all channels. For 8000 Hz mono at 16 bits
        // they are 16000 and 2.
        w.Write(rate * channels * width);
        w.Write((ushort)(channels * width));
        w.Write((ushort)bits);
        if (extensible)
        {
            // Length of the extension that follows: 2 bytes of valid bits, 4 of channel mask and
            // 16 of sub-format, 22 in all.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            // The sub-format field opens with the same 1 or 3 as a plain header, so a reader must
            // look here to tell integer from float samples. The 14 bytes after it fill the field
            // up to 16.
            w.Write((ushort)(floatFormat ? 3 : 1));
            w.Write(new byte[14]);
        }
        // An odd-sized chunk the reader must skip, padding byte included.
        w.Write("LIST"u8);
        // The declared size leaves out the padding byte, as RIFF requires. A reader that moves on
        // by 5 and not 6 lands one byte early and misses the data chunk.
        w.Write(5);
        w.Write("INFOx"u8);
        w.Write((byte)0);
        w.Write("data"u8);
        w.Write(dataSize);
        foreach (var s in samples)
        {
            // Integer formats scale by half their range, round, then clamp, because +1.0 lands one
            // step above the largest value. At 16 bits 0.5 becomes 16384, while 1.0 becomes 32768
            // and is held at 32767.
            switch (bits, floatFormat)
            {
                // 8-bit WAV samples are unsigned with silence at 128, hence the offset: -1 gives
                // 0, and +1 gives 256, held at 255.
                case (8, false): w.Write((byte)System.Math.Clamp(System.Math.Round(s * 128 + 128), 0, 255)); break;
                case (16, false): w.Write((short)System.Math.Clamp(System.Math.Round(s * 32768), short.MinValue, short.MaxValue)); break;
                case (24, false):
                    var v = (int)System.Math.Clamp(System.Math.Round(s * 8388608), -8388608, 8388607);
                    // There is no 3-byte write, so the value goes out lowest byte first to match
                    // the little-endian order BinaryWriter uses elsewhere. The casts keep just the
                    // low 8 bits, which also carries negative values over in two's complement.
                    w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16));
                    break;
                // The double constant makes the product a double. A float has too few bits to hold
                // int.MaxValue exactly, so clamping in float could not stop at that limit.
                case (32, false): w.Write((int)System.Math.Clamp(System.Math.Round(s * 2147483648.0), int.MinValue, int.MaxValue)); break;
                // Float samples are written as they are, with no scaling or clamping, so values
                // outside -1 to 1 survive.
                case (32, true): w.Write(s); break;
                // Any other pair is written as 8-byte doubles, so it agrees with the header only
                // when bits is 64.
                default: w.Write((double)s); break;
            }
        }
        // ToArray copies just the bytes written, without the stream's spare capacity.
        return ms.ToArray();
    }
}
