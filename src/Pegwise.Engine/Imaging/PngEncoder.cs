/*
 * Turns a block of RGBA pixels into PNG bytes, either as an array or written to a stream the
 * caller owns, which is left open. Encode wraps Write around a memory stream. Write checks the
 * sizes before any output, then sends the signature and the chunks in order through WriteChunk.
 * Compress builds the whole pixel payload in memory first, because a chunk's length goes out ahead
 * of its data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Pegwise.Engine.Imaging;

/// <summary>
/// Writes straight RGBA8 pixels (rows from the top) as a PNG file: one IHDR, one IDAT
/// compressed with zlib, one IEND. Each scanline uses the "Sub" or "Up" filter, whichever
/// gives the smaller sum of absolute bytes, which keeps sprites and screenshots compact.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] s_signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var output = new MemoryStream();
        Write(output, width, height, rgba);
        return output.ToArray();
    }

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Computed as long so a huge width and height cannot wrap around and match by accident.
        // Passing it also means the int offsets in Compress cannot overflow, since a span's length
        // is an int.
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"An image of {width}x{height} needs {(long)width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));

        output.Write(s_signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        WriteChunk(output, "IDAT", Compress(width, height, rgba));
        WriteChunk(output, "IEND", []);
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        var line = new byte[stride + 1];
        var candidate = new byte[stride];
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so the result is read only
        // after this block ends.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> row = rgba.Slice(y * stride, stride);
                ReadOnlySpan<byte> above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;

                // Sub filter into the line buffer.
                long subCost = 0;
                for (int i = 0; i < stride; i++)
                {
                    byte left = i >= 4 ? row[i - 4] : (byte)0;
                    // The difference wraps modulo 256, which a decoder undoes by adding: 10 - 250
                    // is stored as 16, and 250 + 16 gives 10 again.
                    byte v = (byte)(row[i] - left);
                    line[i + 1] = v;
                    // Cost reads the byte as signed, so 255 counts as 1, not 255.
                    subCost += (sbyte)v < 0 ? -(sbyte)v : v;
                }
                line[0] = 1;

                // The first row has no row above and keeps Sub; on later rows a tie keeps Sub too.
                if (y > 0)
                {
                    long upCost = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        byte v = (byte)(row[i] - above[i]);
                        candidate[i] = v;
                        upCost += (sbyte)v < 0 ? -(sbyte)v : v;
                    }
                    if (upCost < subCost)
                    {
                        line[0] = 2;
                        candidate.CopyTo(line, 1);
                    }
                }
                zlib.Write(line);
            }
        }
        return compressed.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data. The type must hold at
    /// least four ASCII characters.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        output.Write(buffer);

        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
            typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);

        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, crc.GetCurrentHashAsUInt32());
        output.Write(buffer);
    }

    /// <summary>CRC-32 (polynomial 0xEDB88320) as PNG chunks carry it.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
