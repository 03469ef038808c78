/*
 * Decodes a screenshot into RGBA bytes so that tests can look at single pixels. Load walks the
 * file's chunks, joins the compressed data, inflates it, undoes each row's filter and widens RGB
 * to RGBA. A format it doesn't handle ends in a failed assertion or an exception, and chunk
 * checksums are not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pegwise.Desktop.Tests;

/// <summary>Reads the 8-bit, non-interlaced RGB/RGBA PNG files the program writes.</summary>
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
    /// <summary>
    /// Rows run from top to bottom with four bytes per pixel in the order R, G, B, A.
    /// </summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Reading big-endian puts red in the top byte, so opaque red is 0xFF0000FF. An x past the
    /// width lands in the next row instead of failing, unless that runs off the end of the data.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    /// <summary>
    /// Splits a running index into column and row: with a width of 10, index 23 is x 3, y 2.
    /// </summary>
    public int DistinctColours() => Enumerable.Range(0, Width * Height).Select(i => Pixel(i % Width, i / Width)).Distinct().Count();

    public static PngImage Load(string path)
    {
        var file = File.ReadAllBytes(path);
        Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at < file.Length;)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, which is
            // why the step below is 12 + length. The 13-byte header chunk at 8 thus leads to 33.
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method; the row
                // arithmetic below holds only for 8 and 0.
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 6 => 4, 2 => 3, _ => throw new NotSupportedException($"PNG colour type {data[9]}") };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream, cut at any point, so they must be
                // joined before inflating.
                compressed.Write(data);
            }
            at += 12 + length;
        }
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        var bytes = raw.ToArray();

        var stride = width * channels;
        // Stays all zero for the first row, as the filters treat the row above the image as zeros.
        var previous = new byte[stride];
        var row = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each stored row begins with its filter number, so rows lie stride + 1 bytes apart.
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left is one whole pixel back, not one byte. It has already been decoded, because
                // the row is rebuilt in place from left to right, and it is zero for the first
                // pixel.
                int left = i >= channels ? row[i - channels] : 0, up = previous[i], upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as the format requires: 200 + 100 becomes 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var d = (y * width + x) * 4;
                rgba[d] = row[x * channels];
                rgba[d + 1] = row[x * channels + 1];
                rgba[d + 2] = row[x * channels + 2];
                rgba[d + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c. For 10, 20 and 15 the estimate is 15, so
    /// c is chosen. Ties go to a, then b, and that order must stay or decoded pixels would differ.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
