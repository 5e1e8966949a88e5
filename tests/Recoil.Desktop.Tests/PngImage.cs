/*
 * Decodes a PNG file into RGBA bytes so that tests can look up single pixels. Read walks the
 * file's chunks, takes the size and format from IHDR, joins the IDAT bodies and inflates them. It
 * then undoes each row's filter with the help of the row above and widens the result to four bytes
 * a pixel. Rows must be decoded from top to bottom, because each may depend on the one before.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Recoil.Desktop.Tests;

/// <summary>Just enough PNG reading for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Row by row from the top left, four bytes a pixel: in a picture 10 wide, (3, 2)
            // starts at byte 92.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException($"{path} is not a PNG file.");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating,
        // never inflated one by one.
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var body = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In the IHDR body byte 8 is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read.");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body, hence 12; the checksum
            // is passed over unread.
            pos += 12 + len;
        }
        int bpp = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is not read.") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * bpp;
        // Starts as zeros, which is what the filters expect above the first row; afterwards the
        // two buffers swap roles after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // A filter byte precedes each row: at width 2 in RGB the stride is 6, so row 1 starts
            // at byte 7.
            int o = y * (stride + 1);
            byte filter = data[o];
            Array.Copy(data, o + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // The bytes to the left, above and above left, one whole pixel away; left of the
                // picture they count as 0. Since line is decoded in place, a is already a finished
                // value.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                line[x] = (byte)(line[x] + filter switch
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
                int d = (y * width + x) * 4;
                rgba[d] = line[x * bpp];
                rgba[d + 1] = line[x * bpp + 1];
                rgba[d + 2] = line[x * bpp + 2];
                rgba[d + 3] = bpp == 4 ? line[x * bpp + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
