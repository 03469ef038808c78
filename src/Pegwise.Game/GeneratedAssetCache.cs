using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Pegwise.Engine;
using Quillmark.Pegwise.Art;

/// <summary>
/// The sprites and sounds the game draws and synthesises in code, kept in one file of the data folder so a
/// later start reads them instead of making them again. The file belongs to one build: its key is the game
/// assembly's module id, so any rebuild makes a new file. A missing, damaged or foreign file is ignored
/// (with a warning when it exists) and the caller generates as before.
/// </summary>
/// <remarks>
/// Layout, little-endian: magic "PWAC", version, key (16 bytes), payload length, payload checksum; then the
/// payload: sprite count, each sprite (name, width, height, four borders, RGBA), clip count, each clip
/// (id, rate, music flag, sample count, samples).
/// </remarks>
public static class GeneratedAssetCache
{
    private const uint MAGIC = 0x43415750; // "PWAC"
    private const int VERSION = 1;
    private const int HEADER_SIZE = 4 + 4 + 16 + 8 + 8;

    /// <summary>This build's key: any rebuild of the game assembly changes it.</summary>
    public static Guid BuildKey => typeof(GameArt).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The cache file for <paramref name="key"/> in <paramref name="dataFolder"/>.</summary>
    public static string PathFor(string dataFolder, Guid key) =>
        Path.Combine(dataFolder, "cache", $"assets-{key:N}.bin");

    /// <summary>
    /// The sprites and clips stored at <paramref name="path"/> for <paramref name="key"/>, or false when the file
    /// is missing, from another build or damaged (the last two logged as warnings).
    /// </summary>
    public static bool TryLoad(string path, Guid key, out IReadOnlyList<SpriteImage> sprites, out IReadOnlyList<AudioClipData> clips)
    {
        sprites = [];
        clips = [];
        byte[] data;
        try
        {
            if (!File.Exists(path))
                return false;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Asset cache '{path}' could not be read ({e.Message}); making the assets again.");
            return false;
        }
        try
        {
            if (!Parse(data, key, out var loadedSprites, out var loadedClips, out var problem))
            {
                Log.Warning($"Asset cache '{path}' is {problem}; making the assets again.");
                return false;
            }
            sprites = loadedSprites;
            clips = loadedClips;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or EndOfStreamException or DecoderFallbackException or OverflowException)
        {
            Log.Warning($"Asset cache '{path}' is damaged ({e.Message}); making the assets again.");
            return false;
        }
    }

    /// <summary>
    /// Writes the sprites and clips to <paramref name="path"/> through a temporary file renamed into place, so a
    /// reader never sees half a file, and removes other builds' files. A failure is logged; the game plays on without the cache.
    /// </summary>
    public static void Save(string path, Guid key, IReadOnlyList<SpriteImage> sprites, IReadOnlyList<AudioClipData> clips)
    {
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            var payload = Payload(sprites, clips);
            var header = new byte[HEADER_SIZE];
            BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), VERSION);
            key.TryWriteBytes(header.AsSpan(8));
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(24), payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(32), Checksum(payload.GetBuffer().AsSpan(0, (int)payload.Length)));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                payload.Position = 0;
                payload.CopyTo(file);
            }
            File.Move(temp, path, overwrite: true);
            RemoveOtherBuilds(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Asset cache '{path}' could not be written ({e.Message}).");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next successful write in this folder is unaffected.
            }
        }
    }

    /// <summary>Deletes the files earlier builds left beside <paramref name="path"/>: no build reads them again.</summary>
    private static void RemoveOtherBuilds(string path)
    {
        foreach (var stale in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "assets-*.bin"))
        {
            if (stale == path)
                continue;
            try
            {
                File.Delete(stale);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Old asset cache '{stale}' could not be deleted ({e.Message}).");
            }
        }
    }

    private static MemoryStream Payload(IReadOnlyList<SpriteImage> sprites, IReadOnlyList<AudioClipData> clips)
    {
        var size = 8L;
        foreach (var s in sprites)
            size += 64 + Encoding.UTF8.GetByteCount(s.Name) + s.Rgba.Length;
        foreach (var c in clips)
            size += 64 + Encoding.UTF8.GetByteCount(c.Id) + c.Samples.Length * 2L;
        var stream = new MemoryStream(checked((int)size));
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(sprites.Count);
        foreach (var s in sprites)
        {
            writer.Write(s.Name);
            writer.Write(s.Width);
            writer.Write(s.Height);
            writer.Write(s.BorderLeft);
            writer.Write(s.BorderRight);
            writer.Write(s.BorderTop);
            writer.Write(s.BorderBottom);
            writer.Write(s.Rgba);
        }
        writer.Write(clips.Count);
        foreach (var c in clips)
        {
            writer.Write(c.Id);
            writer.Write(c.SampleRate);
            writer.Write(c.IsMusic);
            writer.Write(c.Samples.Length);
            writer.Write(MemoryMarshal.AsBytes(c.Samples.AsSpan()));
        }
        writer.Flush();
        return stream;
    }

    private static bool Parse(byte[] data, Guid key, out List<SpriteImage> sprites, out List<AudioClipData> clips, out string problem)
    {
        sprites = [];
        clips = [];
        problem = "";
        if (data.Length < HEADER_SIZE || BinaryPrimitives.ReadUInt32LittleEndian(data) != MAGIC)
        {
            problem = "not an asset cache";
            return false;
        }
        if (BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) != VERSION)
        {
            problem = "of another version";
            return false;
        }
        if (new Guid(data.AsSpan(8, 16)) != key)
        {
            problem = "from another build";
            return false;
        }
        var payloadLength = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(24));
        var payload = data.AsSpan(HEADER_SIZE);
        if (payloadLength != payload.Length)
        {
            problem = "truncated";
            return false;
        }
        if (Checksum(payload) != BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(32)))
        {
            problem = "damaged (checksum)";
            return false;
        }

        using var reader = new BinaryReader(new MemoryStream(data, HEADER_SIZE, payload.Length, writable: false), Encoding.UTF8);
        var spriteCount = reader.ReadInt32();
        for (var i = 0; i < spriteCount; i++)
        {
            var name = reader.ReadString();
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var left = reader.ReadInt32();
            var right = reader.ReadInt32();
            var top = reader.ReadInt32();
            var bottom = reader.ReadInt32();
            var rgba = reader.ReadBytes(checked(width * height * 4));
            sprites.Add(new SpriteImage(name, width, height, rgba) { BorderLeft = left, BorderRight = right, BorderTop = top, BorderBottom = bottom });
        }
        var clipCount = reader.ReadInt32();
        for (var i = 0; i < clipCount; i++)
        {
            var id = reader.ReadString();
            var rate = reader.ReadInt32();
            var isMusic = reader.ReadBoolean();
            var samples = new short[reader.ReadInt32()];
            if (reader.Read(MemoryMarshal.AsBytes(samples.AsSpan())) != samples.Length * 2)
                throw new ArgumentException("a clip runs past the end");
            clips.Add(new AudioClipData(id, rate, samples, isMusic));
        }
        return true;
    }

    /// <summary>A 64-bit multiply-and-rotate sum over the payload, eight bytes at a time: catches torn and flipped bytes cheaply.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 0x9E3779B97F4A7C15UL ^ (ulong)bytes.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var word in words)
            hash = System.Numerics.BitOperations.RotateLeft(hash ^ word, 29) * 0xBF58476D1CE4E5B9UL;
        foreach (var b in bytes[(words.Length * 8)..])
            hash = System.Numerics.BitOperations.RotateLeft(hash ^ b, 29) * 0xBF58476D1CE4E5B9UL;
        return hash;
    }
}
