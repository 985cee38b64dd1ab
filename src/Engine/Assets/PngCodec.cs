/*
 * Turns a PixelImage into PNG bytes and PNG bytes back into a PixelImage, all in memory. Encode
 * packs the pixels into rows, compresses them and writes three chunks through WriteChunk. Decode
 * walks the chunks, checks each checksum and gathers header, palette, transparency and compressed
 * data; only then does it inflate, undo the row filters, cut 16-bit samples to 8 and convert pixel
 * by pixel. Those last steps share one byte buffer, where every row is a filter byte followed by
 * its samples, and they depend on running in that order. Decode reports bad input as
 * InvalidDataException, which Load rewraps with the file's path.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lanternfield.Engine;

/// <summary>
/// Our own PNG reader and writer. Writes 8-bit RGBA. Reads non-interlaced greyscale, RGB, palette
/// (with tRNS transparency), grey+alpha and RGBA at 8 or 16 bits per channel (16 is reduced to 8),
/// plus palettes and greyscale at 1, 2 and 4 bits, which covers what image editors and Tiled save for tilesets.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>
    /// One entry per byte value, built once when the type is initialised, so Crc needs a single
    /// lookup per byte instead of eight shift steps.
    /// </summary>
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(PixelImage image)
    {
        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        // Compression method, filter method and interlace flag. Decode refuses a file where one of
        // these three bytes is not zero.
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR", header);

        // Bytes of samples in a row, without the filter byte that precedes them, hence the stride
        // + 1 below. A 16x16 image has a stride of 64 and needs 65 * 16 = 1040 raw bytes.
        int stride = image.Width * 4;
        var raw = new byte[(stride + 1) * image.Height];
        var pixels = image.Pixels;
        for (int y = 0; y < image.Height; y++)
        {
            int row = y * (stride + 1);
            raw[row] = 0; // no filter: pixel art compresses well without one and stays byte-stable
            for (int x = 0; x < image.Width; x++)
            {
                var p = pixels[x + (y * image.Width)];
                int o = row + 1 + (x * 4);
                raw[o] = p.R;
                raw[o + 1] = p.G;
                raw[o + 2] = p.B;
                raw[o + 3] = p.A;
            }
        }

        using (var compressed = new MemoryStream())
        {
            // The inner block closes the zlib stream before ToArray runs, because closing writes
            // out the buffered tail and the trailing checksum. Read any earlier, the IDAT data
            // would be cut short.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(output, "IDAT", compressed.ToArray());
        }

        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    public static void Save(PixelImage image, string path) => File.WriteAllBytes(path, Encode(image));

    /// <summary>Reads a PNG file; a bad or unsupported file is a <see cref="ContentException"/> naming it.</summary>
    public static PixelImage Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            // A missing file or folder ends up here too, as those exceptions derive from
            // IOException.
            throw new ContentException($"{path}: cannot read: {e.Message}");
        }

        try
        {
            return Decode(data);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException($"{path}: {e.Message}");
        }
    }

    /// <summary>Decodes PNG bytes; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static PixelImage Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file (bad signature)");
        }

        int pos = 8;
        // A colourType of -1 means no IHDR has been read yet; it is tested after the loop.
        int width = 0, height = 0, bitDepth = 0, colourType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        // The one colour that counts as fully transparent: a single sample for greyscale, but
        // three samples for RGB, in spite of the name.
        int[]? greyKey = null;
        // PNG may split one zlib stream over several IDAT chunks, so the bodies are joined here
        // and inflated together after the loop.
        using var idat = new MemoryStream();
        bool sawEnd = false;

        while (pos < data.Length && !sawEnd)
        {
            if (pos + 8 > data.Length)
            {
                throw new InvalidDataException("truncated chunk header");
            }

            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            var typeBytes = data.Slice(pos + 4, 4);
            string type = System.Text.Encoding.ASCII.GetString(typeBytes);
            // A chunk takes 12 bytes besides its body: length, type and checksum, 4 each. The sum
            // is done in long because a length near int.MaxValue would wrap round and pass the
            // test. A stored length with its top bit set reads as negative and is refused as well.
            if (length < 0 || pos + 12 + (long)length > data.Length)
            {
                throw new InvalidDataException($"chunk '{type}' runs past the end of the file");
            }

            var body = data.Slice(pos + 8, length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]);
            // The checksum covers the type and the body but not the length field, so the slice
            // starts at the type and is 4 bytes longer than the body.
            if (Crc(data.Slice(pos + 4, length + 4)) != storedCrc)
            {
                throw new InvalidDataException($"chunk '{type}' has a bad checksum");
            }

            // Other chunk types match no case and are skipped, though their checksum has already
            // been verified.
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        throw new InvalidDataException("IHDR has the wrong length");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colourType = body[9];
                    if (body[10] != 0 || body[11] != 0)
                    {
                        throw new InvalidDataException("unknown compression or filter method");
                    }

                    if (body[12] != 0)
                    {
                        throw new InvalidDataException("interlaced PNGs are not supported; save it non-interlaced");
                    }

                    // The limit is 67,108,864 pixels, so 8192x8192 is just accepted. Multiplying
                    // as long keeps two large sides from overflowing and slipping under it.
                    if (width <= 0 || height <= 0 || (long)width * height > 1 << 26)
                    {
                        throw new InvalidDataException($"unsupported image size {width}x{height}");
                    }

                    // Depths under 8 bits pass only for greyscale and palette images, which is why
                    // ReadPixel unpacks partial bytes only in its default branch.
                    bool ok = colourType switch
                    {
                        0 => bitDepth is 1 or 2 or 4 or 8 or 16,
                        3 => bitDepth is 1 or 2 or 4 or 8,
                        2 or 4 or 6 => bitDepth is 8 or 16,
                        _ => false,
                    };
                    if (!ok)
                    {
                        throw new InvalidDataException($"unsupported PNG colour type {colourType} at {bitDepth} bits (use 8-bit RGB, RGBA, grey or palette)");
                    }

                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The meaning of tRNS depends on the colour type, so it has an effect only
                    // once IHDR has been read. Palette images get a list of alphas, greyscale and
                    // RGB one transparent colour; types 4 and 6 carry their own alpha and ignore
                    // it.
                    if (colourType == 3)
                    {
                        paletteAlpha = body.ToArray();
                    }
                    else if (colourType == 0 && length >= 2)
                    {
                        greyKey = new int[] { BinaryPrimitives.ReadUInt16BigEndian(body) };
                    }
                    else if (colourType == 2 && length >= 6)
                    {
                        greyKey = new int[]
                        {
                            BinaryPrimitives.ReadUInt16BigEndian(body),
                            BinaryPrimitives.ReadUInt16BigEndian(body[2..]),
                            BinaryPrimitives.ReadUInt16BigEndian(body[4..]),
                        };
                    }

                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            pos += 12 + length;
        }

        if (colourType < 0)
        {
            throw new InvalidDataException("missing IHDR chunk");
        }

        if (colourType == 3 && palette == null)
        {
            throw new InvalidDataException("palette image without a PLTE chunk");
        }

        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Rounds up to whole bytes, since each row starts on a new byte: 5 pixels at 2 bits are 10
        // bits, so (10 + 7) / 8 = 2 bytes.
        int stride = ((width * bitsPerPixel) + 7) / 8;
        // How far back the row filters look for the left neighbour, in bytes. It is 6 for 16-bit
        // RGB, and 1 when several pixels share a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // The transparent colour must shrink along with the samples, because ReadPixel compares
        // the two after DropLowBytes has run: 0x1234 becomes 0x12.
        if (bitDepth == 16)
        {
            // Keep the high byte of each sample: our art is 8-bit and textures are RGBA32.
            greyKey = greyKey == null ? null : Array.ConvertAll(greyKey, k => k >> 8);
        }

        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // A decompressing stream may return fewer bytes than asked for, so reading goes on
            // until the buffer is full or a read of 0 marks the end of the data.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            if (read < raw.Length)
            {
                // The catch filter below recognises this error by its exact text and lets it
                // through unwrapped, so the two strings must be changed together.
                throw new InvalidDataException("image data is shorter than the image size");
            }
        }
        catch (InvalidDataException e) when (e.Message != "image data is shorter than the image size")
        {
            throw new InvalidDataException($"image data is corrupt ({e.Message})");
        }

        // Has to come before the 16-bit reduction: the filters were applied to the full-width
        // bytes, and bpp still counts both bytes of each sample.
        Unfilter(raw, stride, height, bpp);
        if (bitDepth == 16)
        {
            raw = DropLowBytes(raw, stride, height);
            // From here on stride and bitDepth describe the reduced buffer, so the loop below
            // treats it like any 8-bit image.
            stride /= 2;
            bitDepth = 8;
        }

        var image = new PixelImage(width, height);
        var pixels = image.Pixels;
        for (int y = 0; y < height; y++)
        {
            int row = (y * (stride + 1)) + 1;
            for (int x = 0; x < width; x++)
            {
                pixels[x + (y * width)] = ReadPixel(raw, row, x, colourType, bitDepth, palette, paletteAlpha, greyKey);
            }
        }

        return image;
    }

    /// <summary>
    /// Expects row to point past the filter byte, and bitDepth to be 8 or less, which Decode
    /// ensures by reducing 16-bit data first.
    /// </summary>
    private static Color32 ReadPixel(byte[] raw, int row, int x, int colourType, int bitDepth, byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        switch (colourType)
        {
            case 2:
                {
                    int o = row + (x * 3);
                    byte a = key != null && raw[o] == key[0] && raw[o + 1] == key[1] && raw[o + 2] == key[2] ? (byte)0 : (byte)255;
                    return new Color32(raw[o], raw[o + 1], raw[o + 2], a);
                }

            case 4:
                {
                    int o = row + (x * 2);
                    return new Color32(raw[o], raw[o], raw[o], raw[o + 1]);
                }

            case 6:
                {
                    int o = row + (x * 4);
                    return new Color32(raw[o], raw[o + 1], raw[o + 2], raw[o + 3]);
                }

            default:
                {
                    int value = bitDepth == 8 ? raw[row + x] : SubByte(raw, row, x, bitDepth);
                    if (colourType == 0)
                    {
                        // The key is compared with the stored value, before the next line
                        // stretches it to 0..255.
                        byte a = key != null && value == key[0] ? (byte)0 : (byte)255;
                        // Scales so that the largest value of the depth becomes 255: at 2 bits, 2
                        // gives 2 * 255 / 3 = 170. 8-bit values come out unchanged.
                        byte grey = (byte)(value * 255 / ((1 << bitDepth) - 1));
                        return new Color32(grey, grey, grey, a);
                    }

                    // Tests the last of the entry's three bytes. With a 12-byte palette index 3
                    // ends at byte 11 and passes, while index 4 would need byte 14 and is refused.
                    // Decode has already ruled out a null palette.
                    if (value * 3 + 2 >= palette!.Length)
                    {
                        throw new InvalidDataException($"palette index {value} is outside the {palette.Length / 3}-colour palette");
                    }

                    // tRNS may list fewer alphas than the palette has colours; the entries it
                    // leaves out are opaque.
                    byte alpha = paletteAlpha != null && value < paletteAlpha.Length ? paletteAlpha[value] : (byte)255;
                    return new Color32(palette[value * 3], palette[(value * 3) + 1], palette[(value * 3) + 2], alpha);
                }
        }
    }

    /// <summary>
    /// Samples are big-endian, so the first byte of each pair is the high one: 12 34 AB CD becomes
    /// 12 AB. Each row keeps a slot for its filter byte, now zero and unread, so callers can go on
    /// using stride + 1.
    /// </summary>
    private static byte[] DropLowBytes(byte[] raw, int stride, int height)
    {
        int half = stride / 2;
        var result = new byte[(half + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int from = (y * (stride + 1)) + 1, to = (y * (half + 1)) + 1;
            for (int i = 0; i < half; i++)
            {
                result[to + i] = raw[from + (i * 2)];
            }
        }

        return result;
    }

    /// <summary>
    /// Leftmost pixels sit in the highest bits. For x = 5 at 2 bits, bit is 10, which selects byte
    /// 1 and a shift of 8 - 2 - 2 = 4. Depths 1, 2 and 4 divide 8, so a pixel never straddles two
    /// bytes.
    /// </summary>
    private static int SubByte(byte[] raw, int row, int x, int bitDepth)
    {
        int bit = x * bitDepth;
        int b = raw[row + (bit >> 3)];
        int shift = 8 - bitDepth - (bit & 7);
        return (b >> shift) & ((1 << bitDepth) - 1);
    }

    /// <summary>
    /// Restores the rows in place, top to bottom and left to right, because each filter adds to a
    /// byte its neighbours' already restored values. Sums wrap modulo 256, as PNG filtering
    /// requires: 250 + 10 gives 4.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            int filter = raw[start];
            int cur = start + 1;
            // Negative on the first row, so each use of prev is guarded by y > 0; the row above
            // the image counts as zeros.
            int prev = cur - (stride + 1);
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    // Starts at the second pixel, as the first has no left neighbour and is stored
                    // as it is.
                    for (int i = bpp; i < stride; i++)
                    {
                        raw[cur + i] += raw[cur + i - bpp];
                    }

                    break;
                case 2:
                    if (y > 0)
                    {
                        for (int i = 0; i < stride; i++)
                        {
                            raw[cur + i] += raw[prev + i];
                        }
                    }

                    break;
                case 3:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bpp ? raw[cur + i - bpp] : 0;
                        int up = y > 0 ? raw[prev + i] : 0;
                        // The average is taken in int, so 200 + 100 gives 150 instead of losing
                        // the carry first.
                        raw[cur + i] += (byte)((left + up) >> 1);
                    }

                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? raw[cur + i - bpp] : 0;
                        int b = y > 0 ? raw[prev + i] : 0;
                        int c = i >= bpp && y > 0 ? raw[prev + i - bpp] : 0;
                        raw[cur + i] += Paeth(a, b, c);
                    }

                    break;
                default:
                    throw new InvalidDataException($"unknown row filter {filter} on row {y}");
            }
        }
    }

    /// <summary>
    /// Picks whichever of left (a), up (b) and upper left (c) is nearest to a + b - c. For 10, 20
    /// and 12 the estimate is 18 and the distances are 8, 2 and 6, so it returns 20. Ties go to a,
    /// then b; encoders assume that same order, so changing it would corrupt the image.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return (byte)a;
        }

        return pb <= pc ? (byte)b : (byte)c;
    }

    /// <summary>
    /// Type must be four ASCII characters, since four bytes are reserved for it. Type and body are
    /// joined in one array because the checksum runs over both, while the length counts the body
    /// alone.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        output.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
        output.Write(word);
    }

    /// <summary>
    /// The CRC-32 that PNG uses: it starts from all ones and is inverted at the end. Writing and
    /// reading share it, so a change here would make Decode reject existing files.
    /// </summary>
    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Runs each byte value through eight steps of the bit-reversed CRC-32 polynomial. For 128,
    /// seven shifts bring the set bit down to 1 and the eighth leaves 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
