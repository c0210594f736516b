/*
 * Decodes a PNG into a flat array of three bytes per pixel and measures rectangles of it. Read
 * walks the file's chunks, takes size and format from IHDR, joins the IDAT bodies and inflates
 * them; Unfilter then undoes the per-row prediction and drops alpha. The extension methods go
 * through the indexer to average a rectangle or count its matching pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tidewrack.Tests.Support;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the game's screenshots are) into pixels.</summary>
internal sealed class PngImage
{
    private readonly byte[] _rgb;

    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows are stored end to end without padding: with a width of 4, pixel (2, 1) starts
            // at ((1 * 4) + 2) * 3 = 18. Only the array's bounds are checked, so callers must keep
            // x below Width.
            var i = ((y * Width) + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        // The IDAT bodies are pieces of a single zlib stream, so they are joined before inflating.
        using var compressed = new MemoryStream();
        var pos = 8;
        while (pos < data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bytes 8, 9 and 12 of IHDR are bit depth, colour type (2 is RGB, 6 is RGBA) and
                // interlace method.
                if (body[8] != 8 || (body[9] != 2 && body[9] != 6) || body[12] != 0)
                {
                    throw new InvalidDataException("Only 8-bit RGB or RGBA PNG without interlacing is read here.");
                }

                channels = body[9] == 2 ? 3 : 4;
            }
            else if (type == "IDAT")
            {
                compressed.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Each chunk has 12 bytes around its body: length, type and a trailing checksum, which
            // is skipped. A 13-byte IHDR at 8 puts the next chunk at 33.
            pos += 12 + length;
        }

        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so this one holds the unfiltered row above.
        var previous = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            // A filter byte precedes each row. With a stride of 6, row 1 has its filter at 7 and
            // its pixels at 8 to 13.
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), with 0 outside the image.
                int a = i >= channels ? current[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                // Sums wrap modulo 256 as the format requires: 250 + 10 gives 4. The average of a
                // and b is taken in int, so it can't overflow first.
                current[i] = filter switch
                {
                    0 => current[i],
                    1 => (byte)(current[i] + a),
                    2 => (byte)(current[i] + b),
                    3 => (byte)(current[i] + ((a + b) / 2)),
                    4 => (byte)(current[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
            }

            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 3;
                rgb[o] = current[x * channels];
                rgb[o + 1] = current[(x * channels) + 1];
                rgb[o + 2] = current[(x * channels) + 2];
            }

            (previous, current) = (current, previous);
        }

        return rgb;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c is returned. Changing the tie order would corrupt the
    /// decoded rows.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

internal static class PngImageExtensions
{
    /// <summary>
    /// Gives the mean of each channel over the rectangle, which must lie inside the image; an empty
    /// one yields NaN.
    /// </summary>
    public static (double R, double G, double B) Average(this PngImage png, int x, int y, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                var p = png[i, j];
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }

        var n = (double)width * height;
        return (r / n, g / n, b / n);
    }

    public static int Count(this PngImage png, int x, int y, int width, int height, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                if (test(png[i, j]))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
