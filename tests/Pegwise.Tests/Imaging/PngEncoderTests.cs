/*
 * Checks PngEncoder by decoding its output with an independent small reader. ReadChunks splits the
 * file and verifies each checksum, Inflate unpacks the image data, and Unfilter rebuilds the
 * pixels for comparison with the input. ReadChunks uses PngEncoder.Crc32 itself, so the separate
 * test against the known check value is what anchors those checksums.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Pegwise.Engine;

namespace Pegwise.Tests.Imaging;

public class PngEncoderTests
{
    [Fact]
    public void Crc32MatchesTheStandardCheckValue()
    {
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32("123456789"u8));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void EncodedImageDecodesBackToTheSamePixels(int iWidth, int iHeight)
    {
        var rgba = new byte[iWidth * iHeight * 4];
        // The seed depends only on the size, so the noise is the same on every run and a failure
        // can be repeated.
        var random = new System.Random(iWidth * 31 + iHeight);
        for (int y = 0; y < iHeight; y++)
            for (int x = 0; x < iWidth; x++)
            {
                int i = (y * iWidth + x) * 4;
                // Gradients (good for the Up and Sub filters) mixed with noise (bad for both).
                rgba[i] = (byte)(x * 4);
                rgba[i + 1] = (byte)(y * 7);
                rgba[i + 2] = (byte)random.Next(256);
                // Alpha mixes opaque columns with rising values that wrap at 256: x = 62 gives
                // 558, stored as 46.
                rgba[i + 3] = (byte)(x % 3 == 0 ? 255 : x * 9);
            }

        byte[] png = PngEncoder.Encode(iWidth, iHeight, rgba);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        // Exactly one IDAT chunk is expected, which lets the test inflate chunk 1 on its own
        // without joining pieces.
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        byte[] header = chunks[0].Data;
        Assert.Equal(13, header.Length);
        Assert.Equal(iWidth, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(iHeight, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Eight bits per channel, colour type 6 for RGBA, then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);

        Assert.Equal(rgba, Unfilter(Inflate(chunks[1].Data), iWidth, iHeight));
    }

    [Fact]
    public void RejectsAPixelBufferOfTheWrongSize()
    {
        // A 2 by 2 image needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
    }

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // Skips the eight signature bytes.
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] data = png.AsSpan(at + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field, hence the start
            // at at + 4 and the four extra bytes.
            Assert.Equal(PngEncoder.Crc32(png.AsSpan(at + 4, length + 4)), crc);
            chunks.Add((type, data));
            // Length, type and checksum take four bytes each, so an empty IEND still advances by
            // 12 and ends the loop.
            at += 12 + length;
        }
        return chunks;
    }

    private static byte[] Inflate(byte[] zlib)
    {
        // PNG image data has a zlib wrapper, which a plain DeflateStream would not accept.
        using var input = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>Reverses the scanline filters; the encoder may use None, Sub or Up.</summary>
    private static byte[] Unfilter(byte[] raw, int iWidth, int iHeight)
    {
        int stride = iWidth * 4;
        // Each row carries one filter byte before its pixels: 7 by 3 gives (28 + 1) * 3 = 87
        // bytes.
        Assert.Equal((stride + 1) * iHeight, raw.Length);
        var pixels = new byte[stride * iHeight];
        for (int y = 0; y < iHeight; y++)
        {
            byte filter = raw[y * (stride + 1)];
            // Higher filter numbers exist in PNG but are not reversed below, so they must fail
            // here instead of yielding wrong pixels.
            Assert.InRange(filter, (byte)0, (byte)2);
            for (int i = 0; i < stride; i++)
            {
                byte v = raw[y * (stride + 1) + 1 + i];
                // Four bytes back is the same channel of the pixel to the left. It is read from
                // the rebuilt pixels, so bytes must be restored in order, and neighbours outside
                // the image count as 0.
                byte left = i >= 4 ? pixels[y * stride + i - 4] : (byte)0;
                byte up = y > 0 ? pixels[(y - 1) * stride + i] : (byte)0;
                // The cast wraps modulo 256, as the filters require: 200 + 100 becomes 44.
                pixels[y * stride + i] = (byte)(filter switch { 1 => v + left, 2 => v + up, _ => v });
            }
        }
        return pixels;
    }
}
