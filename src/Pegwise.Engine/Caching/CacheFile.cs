using System.Buffers.Binary;
using System.IO.Hashing;

namespace Pegwise.Engine.Caching;

/// <summary>
/// Files a program keeps to start faster, which it can always make again: written whole through a temporary
/// file renamed into place (a reader never sees half a file), and swept when a newer build replaces them.
/// A failure is logged as a warning; nothing is lost without the file.
/// </summary>
public static class CacheFile
{
    /// <summary>
    /// Writes <paramref name="path"/> through <paramref name="write"/> into a temporary file beside it, then renames
    /// it into place. False (logged, the temporary file removed) when the folder cannot be written.
    /// </summary>
    /// <param name="what">Names the file in the log, e.g. "Asset cache".</param>
    public static bool Write(string path, string what, Action<Stream> write)
    {
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
                write(file);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what} '{path}' could not be written ({e.Message}).");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next successful write in this folder is unaffected.
            }
            return false;
        }
    }

    /// <summary>
    /// Reads <paramref name="header"/> whole from the start of <paramref name="file"/> and checks what every
    /// cache file of ours begins with: <paramref name="magic"/>, <paramref name="version"/>, then each of
    /// <paramref name="keys"/> (16 bytes each). False with the reason in <paramref name="problem"/>.
    /// </summary>
    /// <param name="kind">Names the file kind in the reason, e.g. "an asset cache".</param>
    public static bool ReadHeader(Stream file, Span<byte> header, uint magic, int version, ReadOnlySpan<Guid> keys, string kind, out string problem)
    {
        problem = "";
        if (file.Length < header.Length || file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) != header.Length
            || BinaryPrimitives.ReadUInt32LittleEndian(header) != magic)
        {
            problem = "not " + kind;
            return false;
        }
        if (BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != version)
        {
            problem = "of another version";
            return false;
        }
        for (var i = 0; i < keys.Length; i++)
        {
            if (new Guid(header.Slice(8 + 16 * i, 16)) != keys[i])
            {
                problem = "from another build";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Deletes the files matching <paramref name="pattern"/> beside <paramref name="path"/> whose names do not
    /// start with <paramref name="keepPrefix"/>: earlier builds' files, which no build reads again.
    /// </summary>
    public static void RemoveOthers(string path, string pattern, string keepPrefix, string what)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            foreach (var stale in Directory.EnumerateFiles(folder, pattern))
            {
                if (Path.GetFileName(stale).StartsWith(keepPrefix, StringComparison.Ordinal))
                    continue;
                try
                {
                    File.Delete(stale);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Old {what} '{stale}' could not be deleted ({e.Message}).");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Old {what} files in '{folder}' could not be listed ({e.Message}).");
        }
    }
}

/// <summary>
/// The checksum our cache files carry: XXH3 (64 bits) over the bytes, seeded with their length, so a file cut
/// short never matches. Fed in pieces of any size it gives the same sum as over the whole.
/// </summary>
public sealed class RunningChecksum(long length)
{
    private readonly XxHash3 _hash = new(length);

    /// <summary>The sum of <paramref name="bytes"/> in one piece.</summary>
    public static ulong Of(ReadOnlySpan<byte> bytes) => XxHash3.HashToUInt64(bytes, bytes.Length);

    public void Add(ReadOnlySpan<byte> bytes) => _hash.Append(bytes);

    public ulong Finish() => _hash.GetCurrentHashAsUInt64();
}
