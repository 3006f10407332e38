/*
 * Checks textures held in memory: pixel access, block copies, bilinear sampling, version marks,
 * PNG coding, size limits and loading by path through Resources. Pixel arrays run left to right
 * from the bottom row, and many expected values depend on that order. BlackPng, with its Chunk and
 * Crc32 helpers, writes valid files of any size without going through the engine's encoder, so the
 * limits can be tried on large pictures at little cost. The resource tests change a static folder
 * setting and therefore run in the "Engine" collection.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void A_block_copy_places_the_source_rows_at_the_corner_and_keeps_an_rgb_target_opaque()
    {
        var source = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        // The alphas differ on purpose: they must be dropped on the way into the RGB target, which
        // reads back 255 even where it was filled with 0.
        source.SetPixels32([new(1, 2, 3, 10), new(4, 5, 6, 20), new(7, 8, 9, 30), new(10, 11, 12, 40)]);
        var target = new Texture2D(4, 3, TextureFormat.RGB24, false);
        target.Fill(new Color32(0, 0, 0, 0));

        target.CopyPixels(source, 1, 1);

        Assert.Equal(new Color32(1, 2, 3, 255), target.GetPixel32(1, 1));
        Assert.Equal(new Color32(4, 5, 6, 255), target.GetPixel32(2, 1));
        Assert.Equal(new Color32(7, 8, 9, 255), target.GetPixel32(1, 2));
        Assert.Equal(new Color32(10, 11, 12, 255), target.GetPixel32(2, 2));
        Assert.Equal(new Color32(0, 0, 0, 255), target.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 0, 255), target.GetPixel32(3, 2));
        // A block 2 wide starting at x = 3 would end at 5 in a texture 4 wide, so it is refused
        // and not clipped.
        Assert.Throws<ArgumentException>(() => target.CopyPixels(source, 3, 0));
    }

    /// <summary>A 2 x 1 texture: black on the left, white on the right.</summary>
    static Texture2D BlackWhite(TextureWrapMode wrap)
    {
        var t = new Texture2D(2, 1, TextureFormat.RGB24, false) { wrapMode = wrap };
        t.SetPixel(0, 0, Color.black);
        t.SetPixel(1, 0, Color.white);
        return t;
    }

    /// <summary>
    /// The blend position is u * width - 0.5. For u = 0.375 that is 0.25, a quarter of the way from
    /// black to white. For u = 0 it is -0.5, halfway between texel 0 and its left neighbour, which
    /// is the white one under repeat.
    /// </summary>
    [Theory]
    // Texel centres sit at (i + 0.5) / width: u = 0.25 is texel 0 exactly, 0.75 texel 1.
    [InlineData(TextureWrapMode.Clamp, 0.25f, 0f)]
    [InlineData(TextureWrapMode.Clamp, 0.75f, 1f)]
    [InlineData(TextureWrapMode.Clamp, 0.5f, 0.5f)]
    [InlineData(TextureWrapMode.Clamp, 0.375f, 0.25f)]
    // Outside the edge texels' centres, clamp holds the edge ...
    [InlineData(TextureWrapMode.Clamp, 0f, 0f)]
    [InlineData(TextureWrapMode.Clamp, 1f, 1f)]
    // ... and repeat blends with the opposite edge.
    [InlineData(TextureWrapMode.Repeat, 0f, 0.5f)]
    [InlineData(TextureWrapMode.Repeat, 1f, 0.5f)]
    [InlineData(TextureWrapMode.Repeat, 1.25f, 0f)]
    public void Bilinear_samples_follow_the_texel_centre_rule(TextureWrapMode wrap, float u, float expected)
    {
        // A v of 0.5 is the centre of the only row, so no vertical blending enters the result.
        var c = BlackWhite(wrap).GetPixelBilinear(u, 0.5f);
        Assert.Equal(expected, c.r, 3);
        Assert.Equal(expected, c.g, 3);
    }

    [Fact]
    public void Pixel_rows_start_at_the_bottom_and_blocks_round_trip()
    {
        var t = new Texture2D(4, 3, TextureFormat.RGBA32, false);
        var block = new Color[] { Color.red, Color.green, Color.blue, Color.clear };
        t.SetPixels(1, 1, 2, 2, block);
        var back = t.GetPixels(1, 1, 2, 2);
        // An exact comparison works here because the channels are 0 or 1, which bytes hold without
        // loss.
        Assert.Equal(block, back);
        Assert.Equal(Color.red, t.GetPixel(1, 1));
        Assert.Equal(Color.clear, t.GetPixel(2, 2));
        t.SetPixel(0, 0, new Color(1f, 1f, 1f, 0.5f));
        // An alpha of 0.5 has no exact byte value; the nearest are 127 / 255 and 128 / 255, so
        // this needs the tolerant comparer.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), t.GetPixel(0, 0), new ColorComparer());
        Assert.Throws<ArgumentException>(() => t.GetPixels(3, 0, 2, 1));
    }

    [Fact]
    public void An_rgb_texture_keeps_its_pixels_opaque()
    {
        var t = new Texture2D(1, 1, TextureFormat.RGB24, false);
        t.SetPixel(0, 0, new Color(0.2f, 0.4f, 0.6f, 0.1f));
        Assert.Equal(1f, t.GetPixel(0, 0).a);
    }

    [Fact]
    public void Apply_and_sampler_changes_mark_the_texture_for_upload()
    {
        var t = new Texture2D(2, 2);
        int v0 = t.Version;
        t.SetPixel(0, 0, Color.black);
        // Writing a pixel alone does not change the version, so many writes can share the one
        // upload that Apply asks for. Sampler settings such as wrapMode mark the texture at once,
        // without Apply.
        Assert.Equal(v0, t.Version);
        t.Apply();
        Assert.True(t.Version > v0);
        int v1 = t.Version;
        t.wrapMode = TextureWrapMode.Clamp;
        Assert.True(t.Version > v1);
    }

    [Fact]
    public void A_png_round_trip_keeps_pixels_and_puts_the_image_top_row_at_the_highest_y()
    {
        var t = new Texture2D(3, 2, TextureFormat.RGBA32, false);
        t.SetPixels32([
            new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255),
            new(10, 20, 30, 128), new(40, 50, 60, 255), new(70, 80, 90, 255),
        ]);
        var png = t.EncodeToPNG();
        // The PNG's first row (the top of the picture) is our row y = 1.
        var decoded = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(new byte[] { 10, 20, 30, 128 }, decoded.Data[..4]);

        // Starts at another size, so the load has to resize the texture as well as fill it.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        Assert.Equal(TextureFormat.RGBA32, back.format);
    }

    [Fact]
    public void Bytes_that_are_no_image_leave_the_texture_as_it_was()
    {
        var t = new Texture2D(2, 2);
        // A failed load reports false and must not resize or replace anything; the static variant
        // has no texture to keep and returns null.
        Assert.False(t.LoadImage([1, 2, 3, 4, 5, 6, 7, 8, 9]));
        Assert.Equal((2, 2), (t.width, t.height));
        Assert.Null(Texture2D.FromImageBytes([0, 0, 0]));
    }

    /// <summary>A real, decodable PNG of the given size: one bit per pixel, all black, so the file stays small.</summary>
    static byte[] BlackPng(int width, int height)
    {
        // Writes one PNG chunk: big-endian data length, four-letter type, data, checksum. The type
        // must be four ASCII characters, as exactly four are copied.
        static void Chunk(Stream to, string type, byte[] data)
        {
            var head = new byte[8];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
            to.Write(head);
            to.Write(data);
            var crc = new byte[4];
            // The checksum covers the type and the data but not the length, hence the slice from
            // byte 4.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head[4..], .. data]));
            to.Write(crc);
        }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 1;   // bit depth 1, grey, no interlace
        Chunk(png, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, because its last bytes are
            // written only then; leaveOpen keeps raw usable afterwards.
            using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            {
                // Adding 7 rounds up to whole bytes: 9000 pixels need 1125 bytes, plus one for the
                // filter. Rows of equal bytes compress to almost nothing.
                var row = new byte[1 + (width + 7) / 8];   // filter byte 0, then black pixels
                for (var y = 0; y < height; y++) z.Write(row);
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Computes the CRC-32 that PNG chunks carry, one bit at a time from the low end, starting from
    /// all ones and inverting the result. Speed hardly matters, since it sees only the compressed
    /// data.
    /// </summary>
    static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// The second case has only 40,000 pixels, so a limit on the pixel count alone would let it
    /// through; it needs the limit on the side.
    /// </summary>
    [Theory]
    [InlineData(9_000, 9_000)]     // too many pixels: 324 MB once decoded, from a file of a few kilobytes
    [InlineData(20_000, 2)]        // one side too long
    public void An_image_too_large_to_hold_is_refused_from_its_header(int width, int height)
    {
        var png = BlackPng(width, height);
        // The file itself is small and its header readable, so a refusal can only be due to the
        // size of the picture.
        Assert.True(png.Length < 1024 * 1024);
        Assert.Equal((width, height), Texture2D.ReadImageSize(png));
        var t = new Texture2D(2, 2);

        Assert.False(t.LoadImage(png));
        Assert.Null(Texture2D.FromImageBytes(png));
        Assert.Equal((2, 2), (t.width, t.height));
    }

    [Fact]
    public void An_image_within_the_limits_is_read_whole()
    {
        var t = new Texture2D(2, 2);
        // The limit is inclusive: a side of exactly MaxImageSide still loads. The last pixel, at
        // the top right, shows that decoding reached the end.
        Assert.True(t.LoadImage(BlackPng(Texture2D.MaxImageSide, 2)));
        Assert.Equal((Texture2D.MaxImageSide, 2), (t.width, t.height));
        Assert.Equal(new Color32(0, 0, 0, 255), t.GetPixels32()[^1]);
        Assert.Null(Texture2D.ReadImageSize([1, 2, 3, 4, 5, 6, 7, 8, 9]));
    }

    sealed class ColorComparer : IEqualityComparer<Color>
    {
        /// <summary>
        /// The tolerance of 0.01 is wider than one byte step, 1 / 255 or about 0.004, so rounding
        /// to bytes passes while a wrong colour does not.
        /// </summary>
        public bool Equals(Color a, Color b) => System.Math.Abs(a.r - b.r) < 0.01f && System.Math.Abs(a.g - b.g) < 0.01f && System.Math.Abs(a.b - b.b) < 0.01f && System.Math.Abs(a.a - b.a) < 0.01f;
        public int GetHashCode(Color c) => 0;
    }
}

[Collection("Engine")]
public class TextureResourceTests : Brazenwings.Engine.Tests.Core.EngineTest
{
    [Fact]
    public void Png_and_jpeg_files_under_assets_load_as_textures_by_path()
    {
        // The random name keeps test runs on the same machine out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "bw-textures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Textures"));
        try
        {
            var t = new Texture2D(4, 2, TextureFormat.RGB24, false);
            // A single red pixel in the top right corner would end up elsewhere if loading flipped
            // the image either way.
            t.SetPixel(3, 1, Color.red);
            File.WriteAllBytes(Path.Combine(folder, "Textures", "peak.png"), t.EncodeToPNG());
            File.WriteAllBytes(Path.Combine(folder, "Textures", "desert.jpg"), t.EncodeToJPG(95));
            File.WriteAllBytes(Path.Combine(folder, "Textures", "broken.png"), [1, 2, 3]);
            Resources.AssetsFolder = folder;

            // Paths are relative to the assets folder and carry no extension, so one form finds
            // both the .png and the .jpg file.
            var png = Resources.Load<Texture2D>("Textures/peak");
            Assert.NotNull(png);
            Assert.Equal((4, 2), (png!.width, png.height));
            Assert.Equal(new Color32(255, 0, 0, 255), png.GetPixel32(3, 1));
            Assert.Equal(TextureFormat.RGB24, png.format);
            // JPEG is lossy, so only the loading is checked and not exact pixels. The broken file
            // gives null, just as a missing one does.
            Assert.NotNull(Resources.Load<Texture2D>("Textures/desert"));
            Assert.Null(Resources.Load<Texture2D>("Textures/broken"));
            Assert.Null(Resources.Load<Texture2D>("Textures/missing"));
        }
        finally
        {
            // The setting is static and would outlive this test, pointing later loads at a deleted
            // folder, so it is reset even when an assertion fails.
            Resources.AssetsFolder = null;
            Directory.Delete(folder, true);
        }
    }
}
