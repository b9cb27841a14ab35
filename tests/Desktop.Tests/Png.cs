/*
 * Decodes a PNG into a flat RGBA array so that tests can look at single pixels. Load walks the
 * chunks, inflates the joined image data, undoes each row's filter with the help of Paeth and
 * hands the result to the private constructor; At then reads from that array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Roamtown.Desktop.Tests;

/// <summary>Reads the 8-bit, non-interlaced RGB(A) PNGs the game writes, as rows from the top.</summary>
internal sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public (byte r, byte g, byte b) At(int x, int y)
    {
        // Coordinates outside the picture give the nearest edge pixel: x = -3 reads column 0, and
        // x = Width reads Width - 1.
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public static Png Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The IDAT chunks are pieces of a single zlib stream, cut at arbitrary points, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colorType = body[9];
                // Bytes 8, 9 and 12 of the header are bit depth, colour type (2 is RGB, 6 is RGBA)
                // and interlacing. The row arithmetic below holds only for these formats.
                if (body[8] != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                    throw new InvalidDataException("only 8-bit non-interlaced RGB or RGBA");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body, hence 12.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        // Every row starts with one filter byte: an RGB picture 2 pixels wide has a stride of 6
        // and takes 7 bytes a row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var pixels = new byte[width * height * 4];
        // Stays all zero for the first row, as the format defines the row above the top one. The
        // two buffers swap after each row, so prev always holds decoded bytes.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The decoded bytes to the left, above and above left; the left ones count as 0 in
                // the first pixel. Since line is decoded in place from left to right, line[i -
                // bpp] is already final.
                int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("bad filter") };
                // Filter sums wrap at 256, and the cast keeps the low byte: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                pixels[o] = line[x * bpp];
                pixels[o + 1] = line[x * bpp + 1];
                pixels[o + 2] = line[x * bpp + 2];
                pixels[o + 3] = bpp == 4 ? line[x * bpp + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Png(width, height, pixels);
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c. For 50, 60 and 55 the estimate is 55, so
    /// c wins. Ties must go to a, then b, as the format demands, or the decoded pixels drift.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
