/*
 * Decodes a PNG screenshot into RGBA bytes and measures it, so that tests can judge a picture by
 * numbers. Load walks the chunks, inflates the pixel data and undoes the row filters; the instance
 * then holds four bytes per pixel, row by row from the top. The measures read that array directly
 * or through Luma. Regions are given as fractions from 0 to 1, so the same check works at
 * different picture sizes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Racing.EndToEnd.Tests;

/// <summary>Reads the game's screenshots (8-bit RGB or RGBA, not interlaced) into luminance for checks.</summary>
public sealed class PngPicture
{
    PngPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static PngPicture Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException($"{path} is not a PNG");
        // Chunks begin after the 8-byte signature. Each has a 4-byte length, a 4-byte type, its
        // data and a 4-byte checksum, which is not checked here.
        int pos = 8, width = 0, height = 0, channels = 0;
        // One compressed stream may be split over several IDAT chunks, so their data is joined
        // before it is inflated.
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth, byte 12 the interlace method and byte 9 the colour
                // type, where 2 is RGB and 6 is RGBA.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 covers length, type and checksum; len counts the data alone.
            pos += 12 + len;
        }
        // Writing left the position at the end, so without this the decompressor would find
        // nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters take as the row above the first one. The two
        // buffers swap after each row, so prev holds the decoded row above.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row has one filter byte before its pixels, so rows lie stride + 1 bytes apart.
            int filter = src[y * (stride + 1)];
            Buffer.BlockCopy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, each taken from the same channel and 0 outside the
                // picture. cur is decoded in place from left to right, so the left value is
                // already final.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the format requires: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngPicture(width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public float Luma(int x, int y)
    {
        // The caller must keep x and y inside the picture; an x past the right edge would read
        // from the next row.
        int o = (y * Width + x) * 4;
        return 0.299f * Rgba[o] + 0.587f * Rgba[o + 1] + 0.114f * Rgba[o + 2];
    }

    /// <summary>Spread of brightness over the picture: near 0 for a blank screen.</summary>
    public float LumaStdDev()
    {
        double sum = 0, sq = 0;
        int n = 0;
        // Every second pixel in both directions is enough for an overall figure and takes a
        // quarter of the work.
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                double l = Luma(x, y);
                sum += l;
                sq += l * l;
                n++;
            }
        double mean = sum / n;
        // Rounding can push the variance of an even picture just below 0, and the root of that
        // would be NaN.
        return (float)Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }

    /// <summary>Share of pixels in a region (fractions of the picture) where brightness jumps sharply, as it does at glyph edges.</summary>
    public float EdgeDensity(float x0, float y0, float x1, float y1)
    {
        // The right bound stops one pixel short because each pixel is compared with the one to its
        // right. At width 640 and x1 = 1 the last x is 638, which reads 639.
        int ax = (int)(x0 * Width), bx = (int)(x1 * Width) - 1, ay = (int)(y0 * Height), by = (int)(y1 * Height);
        int edges = 0, n = 0;
        for (int y = ay; y < by; y++)
            for (int x = ax; x < bx; x++)
            {
                n++;
                if (Math.Abs(Luma(x + 1, y) - Luma(x, y)) > 60) edges++;
            }
        return n == 0 ? 0 : edges / (float)n;
    }

    /// <summary>Mean absolute difference of brightness to another picture of the same size, 0..255.</summary>
    public float DifferenceTo(PngPicture other)
    {
        // Pictures of different sizes count as wholly different, so a check that asks for a
        // difference passes on them.
        if (other.Width != Width || other.Height != Height) return 255;
        double sum = 0;
        int n = 0;
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                sum += Math.Abs(Luma(x, y) - other.Luma(x, y));
                n++;
            }
        return (float)(sum / n);
    }

    /// <summary>
    /// Share of block×block squares whose mean colour differs from the other picture's by more than the
    /// tolerance in any channel (0..255); 1 when the sizes differ. Blocks above 1 forgive smoothed edges.
    /// </summary>
    public float ShareDiffering(PngPicture other, int tolerance, int block = 1)
    {
        if (other.Width != Width || other.Height != Height) return 1;
        int differing = 0, blocks = 0;
        // Only whole blocks are compared: with block 4 and a width of 10, the last two columns are
        // left out.
        for (int by = 0; by + block <= Height; by += block)
            for (int bx = 0; bx + block <= Width; bx += block)
            {
                blocks++;
                for (int c = 0; c < 3; c++)
                {
                    int a = 0, b = 0;
                    for (int y = by; y < by + block; y++)
                        for (int x = bx; x < bx + block; x++)
                        {
                            int o = (y * Width + x) * 4 + c;
                            a += Rgba[o];
                            b += other.Rgba[o];
                        }
                    // Comparing sums saves dividing by the block's area: tolerance 24 with block 4
                    // allows 24 x 16 = 384. Lighter and darker pixels in one block can cancel out.
                    if (Math.Abs(a - b) > tolerance * block * block)
                    {
                        differing++;
                        // One channel over the tolerance is enough, and stopping here keeps the
                        // block from being counted twice.
                        break;
                    }
                }
            }
        return blocks == 0 ? 0 : differing / (float)blocks;
    }

    /// <summary>Mean brightness (0..255) of a region given in fractions of the picture.</summary>
    public float MeanLuma(float x0, float y0, float x1, float y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                sum += Luma(x, y);
                n++;
            }
        // A region too small to hold a pixel gives 0 rather than a division by zero.
        return n == 0 ? 0 : (float)(sum / n);
    }

    /// <summary>Share of a region's pixels (fractions of the picture) whose three channels all reach the level: burnt out to white.</summary>
    public float ShareWhite(float x0, float y0, float x1, float y1, int level = 250)
    {
        int white = 0, n = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                int o = (y * Width + x) * 4;
                n++;
                // Alpha is left out, and a bright but coloured pixel does not count, as all three
                // channels must reach the level.
                if (Rgba[o] >= level && Rgba[o + 1] >= level && Rgba[o + 2] >= level) white++;
            }
        return n == 0 ? 0 : white / (float)n;
    }
}
