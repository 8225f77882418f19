/*
 * Decodes a PNG into a flat RGBA array so tests can look at pixels. Read walks the chunks, joins
 * the IDAT bodies, inflates them as one stream, then undoes each row's filter with the help of
 * Paeth. RGB input gets an alpha of 255, so the indexer and DistinctColours can step four bytes a
 * pixel whatever the source.
 */
using System.IO.Compression;

namespace Twisto.Tests.Window;

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the screenshot writes) into pixels.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private Png(int w, int h, byte[] px) { Width = w; Height = h; rgba = px; }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs a colour into one int, leaving alpha out: (255, 128, 0) becomes 16744448. Pixels
        // that differ only in alpha count as one colour.
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, w = 0, h = 0, colourType = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // Chunk lengths are big-endian and cover the body alone, not the type or the checksum.
            int len = data[pos] << 24 | data[pos + 1] << 16 | data[pos + 2] << 8 | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                w = data[body] << 24 | data[body + 1] << 16 | data[body + 2] << 8 | data[body + 3];
                h = data[body + 4] << 24 | data[body + 5] << 16 | data[body + 6] << 8 | data[body + 7];
                if (data[body + 8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                colourType = data[body + 9];
                if (colourType != 2 && colourType != 6) throw new InvalidDataException("only RGB or RGBA PNGs");
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // Steps over the body and the 4-byte CRC behind it, which is not verified.
            pos = body + len + 4;
        }
        // The stride leaves out the filter byte that starts each row, hence stride + 1 below. For
        // two RGB pixels the stride is 6, and row 1 starts at byte 7.
        int bpp = colourType == 6 ? 4 : 3, stride = w * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var f = raw.ToArray();
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int filter = f[y * (stride + 1)];
            Array.Copy(f, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, taken from bytes already decoded, so the loop must
                // run left to right. Neighbours outside the image count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps modulo 256 as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                px[o] = cur[x * bpp]; px[o + 1] = cur[x * bpp + 1]; px[o + 2] = cur[x * bpp + 2];
                px[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, px);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
