/*
 * Decodes a PNG into RGBA bytes so that tests can judge a screenshot by its colours. Load is the
 * way in: it walks the chunks, inflates the joined IDAT data, undoes the row filters, widens each
 * pixel to four bytes and passes the result to the private constructor. The indexer and
 * DistinctColours read that array directly, while Average goes through the indexer. The array is
 * not written again after construction, so queries can come in any order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Aerocab.EndToEnd.Tests.Harness;

/// <summary>A decoded PNG (8-bit grey, RGB or RGBA, not interlaced): enough to read screenshots.</summary>
public sealed class PngImage
{
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) from the TOP left, as the file stores it.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows are stored top to bottom without padding, four bytes a pixel: in a picture 1280
            // wide, (5, 1) starts at byte (1280 + 5) * 4 = 5140.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>How many different colours the picture holds (stops counting at <paramref name="limit"/>).</summary>
    public int DistinctColours(int limit = 100_000)
    {
        var seen = new HashSet<int>();
        // Alpha is left out of the key, so pixels that differ only in transparency count as one
        // colour.
        for (int i = 0; i < rgba.Length && seen.Count < limit; i += 4)
            seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Average colour of a rectangle given from the top left.</summary>
    public (float R, float G, float B) Average(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = this[x, y];
                r += p.R; g += p.G; b += p.B;
            }
        // An empty rectangle divides by 1 instead of 0 and so averages to black.
        double n = Math.Max(1, w * h);
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    public static PngImage Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = stackalloc byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0, bitDepth = 0;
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
                bitDepth = body[8];
                colorType = body[9];
                if (body[12] != 0) throw new InvalidDataException("interlaced PNGs are not read");
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are slices of a single zlib stream, so they are joined here and
                // inflated only after the loop.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The length covers the body alone; the other 12 bytes are the length field, the type
            // and the checksum, which is skipped unchecked.
            pos += 12 + len;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 6 => 4, 4 => 2, _ => throw new InvalidDataException($"PNG colour type {colorType} is not read") };
        if (bitDepth != 8) throw new InvalidDataException($"PNG bit depth {bitDepth} is not read");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        int stride = width * channels;
        var cur = new byte[stride];
        // Stays all zero for the first row, because PNG filters treat the row above the picture as
        // zeros. After each row the two buffers swap.
        var prev = new byte[stride];
        var outp = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is stored as one filter byte followed by stride bytes of pixels.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is the same channel one pixel back. It must already be
                // unfiltered, which is why the row is decoded in place from left to right.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                // Filter sums wrap modulo 256, and the cast does that: 200 + 100 gives 44.
                cur[i] = (byte)(f switch
                {
                    1 => cur[i] + a,
                    2 => cur[i] + b,
                    3 => cur[i] + (a + b) / 2,
                    4 => cur[i] + Paeth(a, b, c),
                    _ => cur[i],
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                switch (channels)
                {
                    case 1: outp[o] = outp[o + 1] = outp[o + 2] = cur[s]; outp[o + 3] = 255; break;
                    case 2: outp[o] = outp[o + 1] = outp[o + 2] = cur[s]; outp[o + 3] = cur[s + 1]; break;
                    case 3: outp[o] = cur[s]; outp[o + 1] = cur[s + 1]; outp[o + 2] = cur[s + 2]; outp[o + 3] = 255; break;
                    default: Array.Copy(cur, s, outp, o, 4); break;
                }
            }
            (cur, prev) = (prev, cur);
        }
        return new PngImage(width, height, outp);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a=10, b=20,
        // c=12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
