/*
 * Tests the PNG encoder and decoder against each other and the decoder on its own. Since the
 * encoder does not produce each colour type, filter and bit depth, HandWrittenPng builds such
 * files from raw samples with the help of Paeth and Chunk. Another test damages an encoded file at
 * fixed byte positions and expects a message that names the damage. Those positions rely on the
 * PNG layout: 8 signature bytes, then chunks of length, type, body and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Lanternfield.Engine;

namespace Lanternfield.Engine.Tests.Assets;

public class PngCodecTests
{
    [Fact]
    public void Encode_then_decode_gives_the_same_pixels()
    {
        // Width and height differ so that swapped axes show, and the four channels follow
        // different formulas so that swapped channels show. No value leaves the byte range: the
        // lowest alpha is 255 - 6 * 4 * 7 = 87.
        var image = new PixelImage(7, 5);
        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 7; x++)
            {
                image.SetPixel(x, y, new Color32((byte)(x * 37), (byte)(y * 51), (byte)(x ^ y), (byte)(255 - (x * y * 7))));
            }
        }

        var decoded = PngCodec.Decode(PngCodec.Encode(image));

        Assert.True(image.PixelsEqual(decoded), "decoded pixels differ from the encoded image");
    }

    [Theory]
    [InlineData(2, 0, 8)] // RGB, no filter
    [InlineData(2, 1, 8)] // RGB, sub
    [InlineData(6, 2, 8)] // RGBA, up
    [InlineData(6, 3, 8)] // RGBA, average
    [InlineData(6, 4, 8)] // RGBA, paeth
    [InlineData(3, 4, 8)] // palette with transparency
    [InlineData(6, 4, 16)] // 16-bit RGBA, paeth
    [InlineData(2, 1, 16)] // 16-bit RGB, sub
    public void Decodes_colour_types_and_row_filters_other_tools_write(int colourType, int filter, int bitDepth)
    {
        var expected = new PixelImage(4, 3);
        // The colours must differ from each other, because the writer finds a pixel's index by
        // searching for its colour.
        var palette = new[] { new Color32(10, 20, 30, 255), new Color32(200, 100, 50, 128), new Color32(0, 0, 0, 0), new Color32(255, 255, 255, 255) };
        for (int i = 0; i < 12; i++)
        {
            // An RGB file carries no alpha, so those pixels are expected to come back opaque. For
            // the other direct colours alpha runs from 0 to 231.
            expected.Pixels[i] = colourType == 3 ? palette[i % 4] : new Color32((byte)(i * 20), (byte)(250 - (i * 9)), (byte)(i * i), colourType == 2 ? (byte)255 : (byte)(i * 21));
        }

        byte[] png = HandWrittenPng(expected, colourType, filter, palette, bitDepth);

        Assert.True(expected.PixelsEqual(PngCodec.Decode(png)));
    }

    [Theory]
    [InlineData("signature", "bad signature")]
    [InlineData("crc", "bad checksum")]
    [InlineData("interlace", "interlaced")]
    [InlineData("truncated", "past the end")]
    public void Broken_files_say_what_is_wrong(string damage, string message)
    {
        byte[] png = PngCodec.Encode(new PixelImage(2, 2));
        switch (damage)
        {
            case "signature":
                // Byte 1 is the P of the signature.
                png[1] = (byte)'X';
                break;
            case "crc":
                // The IHDR body takes bytes 16 to 28, so the stored checksum no longer matches it.
                png[20] ^= 0xFF; // inside the IHDR body
                break;
            case "interlace":
                png[28] = 1; // IHDR interlace byte
                // Without a new checksum the decoder would stop at the CRC and never get to the
                // interlace flag. The IHDR chunk starts at byte 8, right after the signature.
                FixCrc(png, 8);
                break;
            case "truncated":
                // IHDR ends at byte 32 and the IDAT body starts at 41, so four of its bytes are
                // left while its length field promises more.
                png = png[..45]; // cuts into the IDAT body
                break;
        }

        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Recomputes a chunk's checksum in place. It covers type and body but not the length field:
    /// for IHDR at 8 with length 13, bytes 12 to 28 go in and the result is written at 29.
    /// </summary>
    private static void FixCrc(byte[] png, int chunkStart)
    {
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(chunkStart));
        uint crc = Crc32Reference.Compute(png.AsSpan(chunkStart + 4, length + 4));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(chunkStart + 8 + length), crc);
    }

    // Writes a PNG the way other encoders do (filters, RGB or palette) to test the decoder on input our encoder never makes.
    private static byte[] HandWrittenPng(PixelImage image, int colourType, int filter, Color32[] palette, int bitDepth)
    {
        // RGB has three samples per pixel, a palette image one index, and anything else is treated
        // as RGBA.
        int channels = colourType switch { 2 => 3, 3 => 1, _ => 4 };
        int stride = image.Width * channels;
        int bytesPerSample = bitDepth / 8;
        var raw = new byte[image.Height * stride];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.GetPixel(x, y);
                int o = (y * stride) + (x * channels);
                if (colourType == 3)
                {
                    // The pixel's colour must be in the palette: a miss returns -1, which the cast
                    // would turn into index 255.
                    raw[o] = (byte)Array.IndexOf(palette, p);
                }
                else
                {
                    raw[o] = p.R;
                    raw[o + 1] = p.G;
                    raw[o + 2] = p.B;
                    if (channels == 4)
                    {
                        raw[o + 3] = p.A;
                    }
                }
            }
        }

        if (bytesPerSample == 2)
        {
            // Each 8-bit value becomes a 16-bit sample with an arbitrary low byte.
            var wide = new byte[raw.Length * 2];
            for (int i = 0; i < raw.Length; i++)
            {
                // PNG samples are big-endian, so the original value is the high byte. The decoder
                // has to return just that byte to match the expected image.
                wide[i * 2] = raw[i];
                wide[(i * 2) + 1] = (byte)(i * 13);
            }

            raw = wide;
            // The stride counts bytes, not samples, and the filter loop below depends on it.
            stride *= 2;
        }

        // Filters compare with the same byte of the pixel to the left, so the distance is a whole
        // pixel in bytes: 1 for a palette image, 8 for 16-bit RGBA.
        int bpp = channels * bytesPerSample;
        // Each row has one extra byte in front for its filter number.
        var filtered = new byte[image.Height * (stride + 1)];
        for (int y = 0; y < image.Height; y++)
        {
            filtered[y * (stride + 1)] = (byte)filter;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, with 0 outside the image. They come from the
                // unfiltered data, because a decoder has already restored those bytes when it
                // needs them.
                int a = i >= bpp ? raw[(y * stride) + i - bpp] : 0;
                int b = y > 0 ? raw[((y - 1) * stride) + i] : 0;
                int c = i >= bpp && y > 0 ? raw[((y - 1) * stride) + i - bpp] : 0;
                int predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps around at 256 and the decoder's sum wraps back: 10 - 20 is
                // stored as 246, and 246 + 20 gives 10 again.
                filtered[(y * (stride + 1)) + 1 + i] = (byte)(raw[(y * stride) + i] - predictor);
            }
        }

        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three bytes stay 0: standard compression, standard filtering and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = (byte)colourType;
        Chunk(ms, "IHDR", ihdr);
        if (colourType == 3)
        {
            // PNG splits a palette in two, colours in PLTE and alpha in tRNS at the same index,
            // and both have to come before IDAT.
            var plte = new byte[palette.Length * 3];
            var trns = new byte[palette.Length];
            for (int i = 0; i < palette.Length; i++)
            {
                plte[i * 3] = palette[i].R;
                plte[(i * 3) + 1] = palette[i].G;
                plte[(i * 3) + 2] = palette[i].B;
                trns[i] = palette[i].A;
            }

            Chunk(ms, "PLTE", plte);
            Chunk(ms, "tRNS", trns);
        }

        using (var z = new MemoryStream())
        {
            // The inner using must close before ToArray, since disposing the stream writes the
            // last compressed bytes and the zlib checksum. The true argument keeps the memory
            // stream open for that read.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
            {
                zs.Write(filtered);
            }

            Chunk(ms, "IDAT", z.ToArray());
        }

        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, and on a tie prefers a, then b. With a = 8, b = 11
    /// and c = 10 the estimate is 9; a and c are both 1 away, so the result is 8.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = System.Math.Abs(p - a), pb = System.Math.Abs(p - b), pc = System.Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : (pb <= pc ? b : c);
    }

    /// <summary>
    /// Writes length, type, body and checksum in that order. The length counts the body alone, so
    /// IEND with no body writes 0, and type must have at least four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(body);
        // The checksum input is type plus body, so the type is copied back out of the header and
        // the length is left behind.
        var crcInput = new byte[4 + body.Length];
        Array.Copy(head, 4, crcInput, 0, 4);
        body.CopyTo(crcInput, 4);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32Reference.Compute(crcInput));
        s.Write(crc);
    }
}
