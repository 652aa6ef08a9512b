/*
 * Decodes a PNG file into a flat array of bytes that the indexer reads as colours. Read walks the
 * file's chunks, takes size and colour type from IHDR, joins the IDAT bodies and inflates them;
 * Unfilter then undoes the per-row prediction. Formats outside the supported few end in an
 * InvalidDataException rather than in wrong colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Polo.Desktop.Tests;

/// <summary>Just enough of a PNG reader to look at the game's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private readonly byte[] pixels;
    private readonly int channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie one after another with no padding. With four channels the alpha byte is
            // stepped over and not returned.
            var i = (y * Width + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (!data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        // The image data is one zlib stream that may be cut across several IDAT chunks, so the
        // pieces must be joined in file order before inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In the header body, byte 8 is the bit depth, byte 9 the colour type and byte 12
                // the interlace method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced images");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum; the
            // length counts the body alone, hence the extra 12.
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each inflated row starts with a byte naming its filter, so input rows are one byte
            // longer than output rows. At 2 RGB pixels the stride is 6, and rows start at 0 and 7
            // in the input but at 0 and 6 in the output.
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // The bytes to the left, above and above left are taken from the output, already
                // restored, so rows must go top down and bytes left to right. Neighbours outside
                // the image count as 0. As ints, a + b cannot wrap before it is halved.
                int a = x >= bpp ? output[row + x - bpp] : 0;
                int b = y > 0 ? output[row - stride + x] : 0;
                int c = x >= bpp && y > 0 ? output[row - stride + x - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps modulo 256, as the format requires: 200 + 100 gives 44.
                output[row + x] = (byte)(raw[src + x] + predictor);
            }
        }
        return output;
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b; that order
    /// must match the encoder's. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and
    /// 6, and b = 20 is returned.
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
