using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Pegwise.Engine.Sound;

/// <summary>A clip as a RIFF/WAVE file (mono 16-bit PCM): the form music streamers read.</summary>
public static class WaveFile
{
    public const int HEADER_SIZE = 44;

    /// <summary>The size of the file for <paramref name="sampleCount"/> samples.</summary>
    public static long FileSize(int sampleCount) => HEADER_SIZE + 2L * sampleCount;

    /// <summary>Writes the 44-byte header of a mono 16-bit file of <paramref name="sampleCount"/> samples.</summary>
    public static void WriteHeader(Span<byte> header, int sampleRate, int sampleCount)
    {
        var dataSize = checked(sampleCount * 2);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);                 // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);                 // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);    // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);                 // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataSize);
    }

    /// <summary>Writes the whole file: the header, then the samples little-endian.</summary>
    public static void Write(Stream stream, int sampleRate, ReadOnlySpan<short> samples)
    {
        Span<byte> header = stackalloc byte[HEADER_SIZE];
        WriteHeader(header, sampleRate, samples.Length);
        stream.Write(header);
        if (BitConverter.IsLittleEndian)
        {
            stream.Write(MemoryMarshal.AsBytes(samples));
            return;
        }
        Span<byte> two = stackalloc byte[2];
        foreach (var sample in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(two, sample);
            stream.Write(two);
        }
    }
}
