/*
 * Encodes 8-bit pixel arrays into complete PNG files in memory. Palette and Grey both go through
 * Encode, which writes the signature and then the chunks in the order the format demands, with the
 * palette ahead of the image data. Pixel rows pass through Filter and then Compress before Chunk
 * frames them with a length and a checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brazenwings.Tools.WorldBuilder;

/// <summary>
/// Writes 8-bit palette and greyscale PNGs, choosing each row's filter by the smallest sum of residues and
/// compressing at the smallest size; the same pixels always give the same bytes.
/// </summary>
internal static class PngWriter
{
    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Rows are given top row first.</summary>
    public static byte[] Palette(byte[] indices, int width, int height, byte[] rgbPalette) =>
        Encode(indices, width, height, colourType: 3, rgbPalette);

    public static byte[] Grey(byte[] values, int width, int height) => Encode(values, width, height, colourType: 0, null);

    static byte[] Encode(byte[] pixels, int width, int height, byte colourType, byte[]? palette)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = colourType;
        Chunk(png, "IHDR", ihdr);
        if (palette != null) Chunk(png, "PLTE", palette);
        Chunk(png, "IDAT", Compress(Filter(pixels, width, height)));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Returns rows of width + 1 bytes, the first holding the filter type. Needs at least width *
    /// height pixels, top row first.
    /// </summary>
    static byte[] Filter(byte[] pixels, int width, int height)
    {
        // Land indices grow with height, so the arithmetic filters help palette rows as much as grey ones.
        var output = new byte[(width + 1) * height];
        var candidate = new byte[width];
        var best = new byte[width];
        for (int y = 0; y < height; y++)
        {
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int x = 0; x < width; x++)
                {
                    // a, b and c are the left, upper and upper-left neighbours, taken from the
                    // unfiltered pixels because a decoder has those restored by then; outside the
                    // image they count as 0.
                    int a = x > 0 ? pixels[y * width + x - 1] : 0;
                    int b = y > 0 ? pixels[(y - 1) * width + x] : 0;
                    int c = x > 0 && y > 0 ? pixels[(y - 1) * width + x - 1] : 0;
                    int p = pixels[y * width + x];
                    int predicted = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    byte v = (byte)(p - predicted);
                    candidate[x] = v;
                    // The residue wraps modulo 256 and is scored by its distance from zero: pixel
                    // 3 predicted as 5 gives 254, which scores 2.
                    score += v < 128 ? v : 256 - v;
                }
                // The strict comparison lets the lowest filter type win a tie, which keeps the
                // choice repeatable.
                if (score < bestScore) { bestScore = score; bestType = type; Array.Copy(candidate, best, width); }
            }
            output[y * (width + 1)] = bestType;
            Array.Copy(best, 0, output, y * (width + 1) + 1, width);
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte[] Compress(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The inner using must end before ToArray, because disposing the compressor writes its
        // last block and checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        uint crc = 0xFFFFFFFF;
        // The checksum covers the type and the body but not the length.
        foreach (byte b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in body) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFF);
        s.Write(len);
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps of the reflected CRC-32 polynomial, one per bit: 128 is shifted down to
            // 1 in seven steps, and the eighth turns it into 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
