/*
 * Builds a complete WAVE file in memory from a clip: a fixed 44-byte header, then the samples as
 * little-endian 16-bit values.
 */
using System.Buffers.Binary;
using Pegwise.Engine;

namespace Pegwise.Desktop.Audio;

/// <summary>A clip as a RIFF/WAVE file in memory (mono 16-bit PCM), the form the music streamer reads.</summary>
internal static class WaveFile
{
    /// <summary>
    /// 12 bytes for the RIFF header, 24 for the fmt chunk and 8 ahead of the samples; Encode's
    /// fixed offsets fill exactly this space.
    /// </summary>
    public const int HEADER_SIZE = 44;

    public static byte[] Encode(AudioClipData clip)
    {
        var dataSize = clip.Samples.Length * 2;
        var file = new byte[HEADER_SIZE + dataSize];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data. Three
        // samples make 6 bytes of data, a file of 50 and a 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                  // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);                  // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);                  // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HEADER_SIZE + 2 * i)..], clip.Samples[i]);
        return file;
    }
}
