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
/// payload: sprite count, each sprite (name, width, height, four borders, magnified flag, RGBA), clip count, each clip
/// (id, rate, music flag, sample count, whether it is in a file of its own, then its samples or that
/// file's checksum). Music is kept beside the cache as a WAVE file of its own
/// ("assets-KEY-INDEX.wav"), which a host may stream instead of holding the track in memory.
/// </remarks>
public static class GeneratedAssetCache
{
    private const uint MAGIC = 0x43415750; // "PWAC"
    private const int VERSION = 4;
    private const int HEADER_SIZE = 4 + 4 + 16 + 8 + 8;

    /// <summary>This build's key: any rebuild of the game assembly changes it.</summary>
    public static Guid BuildKey => typeof(GameArt).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The cache file for <paramref name="key"/> in <paramref name="dataFolder"/>.</summary>
    public static string PathFor(string dataFolder, Guid key) =>
        Path.Combine(dataFolder, "cache", $"assets-{key:N}.bin");

    /// <summary>
    /// The sprites and clips stored at <paramref name="path"/> for <paramref name="key"/>, or false when the file
    /// is missing, from another build or damaged (the last two logged as warnings). Without
    /// <paramref name="spritePixels"/> the sprites come without their pixels (a host that keeps its own packed
    /// copy of them needs only their names, sizes and borders); the pixels are still checked. With
    /// <paramref name="streamMusic"/> music clips name their checked WAVE file instead of holding their samples.
    /// </summary>
    public static bool TryLoad(string path, Guid key, out IReadOnlyList<SpriteImage> sprites, out IReadOnlyList<AudioClipData> clips,
        bool spritePixels = true, bool streamMusic = false)
    {
        sprites = [];
        clips = [];
        FileStream file;
        try
        {
            if (!File.Exists(path))
                return false;
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Asset cache '{path}' could not be read ({e.Message}); making the assets again.");
            return false;
        }
        try
        {
            using (file)
            {
                if (!Read(path, file, key, spritePixels, streamMusic, out var loadedSprites, out var loadedClips, out var problem))
                {
                    Log.Warning($"Asset cache '{path}' is {problem}; making the assets again.");
                    return false;
                }
                sprites = loadedSprites;
                clips = loadedClips;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Asset cache '{path}' could not be read ({e.Message}); making the assets again.");
            return false;
        }
        catch (Exception e) when (e is ArgumentException or EndOfStreamException or DecoderFallbackException or OverflowException)
        {
            Log.Warning($"Asset cache '{path}' is damaged ({e.Message}); making the assets again.");
            return false;
        }
    }

    /// <summary>
    /// Writes the sprites and clips (held in memory) to <paramref name="path"/>, each music track to a WAVE file
    /// beside it first, every file whole or not at all, and removes other builds' files. A failure is logged;
    /// the game plays on without the cache.
    /// </summary>
    public static void Save(string path, Guid key, IReadOnlyList<SpriteImage> sprites, IReadOnlyList<AudioClipData> clips)
    {
        var waveChecksums = new ulong[clips.Count];
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (!clip.IsMusic)
                continue;
            var wave = new MemoryStream(checked((int)WaveFile.FileSize(clip.Samples.Length)));
            WaveFile.Write(wave, clip.SampleRate, clip.Samples);
            waveChecksums[i] = RunningChecksum.Of(wave.GetBuffer().AsSpan(0, (int)wave.Length));
            if (!CacheFile.Write(WavePath(path, i), "Asset cache", file => file.Write(wave.GetBuffer(), 0, (int)wave.Length)))
                return;
        }
        var payload = Payload(sprites, clips, waveChecksums);
        var header = new byte[HEADER_SIZE];
        BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), VERSION);
        key.TryWriteBytes(header.AsSpan(8));
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(24), payload.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(32), RunningChecksum.Of(payload.GetBuffer().AsSpan(0, (int)payload.Length)));
        var written = CacheFile.Write(path, "Asset cache", file =>
        {
            file.Write(header);
            payload.Position = 0;
            payload.CopyTo(file);
        });
        if (written)
            CacheFile.RemoveOthers(path, "assets-*", Path.GetFileNameWithoutExtension(path), "asset cache");
    }

    /// <summary>The WAVE file of clip <paramref name="index"/> beside the cache file <paramref name="path"/>.</summary>
    private static string WavePath(string path, int index) =>
        Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}-{index}.wav");

    private static MemoryStream Payload(IReadOnlyList<SpriteImage> sprites, IReadOnlyList<AudioClipData> clips, ulong[] waveChecksums)
    {
        var size = 8L;
        foreach (var s in sprites)
            size += 64 + Encoding.UTF8.GetByteCount(s.Name) + s.Rgba.Length;
        foreach (var c in clips)
            size += 64 + Encoding.UTF8.GetByteCount(c.Id) + (c.IsMusic ? 0 : c.Samples.Length * 2L);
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
            writer.Write(s.Magnified);
            writer.Write(s.Rgba);
        }
        writer.Write(clips.Count);
        for (var i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            writer.Write(c.Id);
            writer.Write(c.SampleRate);
            writer.Write(c.IsMusic);
            writer.Write(c.Samples.Length);
            writer.Write(c.IsMusic); // in a file of its own
            if (c.IsMusic)
                writer.Write(waveChecksums[i]);
            else
                writer.Write(MemoryMarshal.AsBytes(c.Samples.AsSpan()));
        }
        writer.Flush();
        return stream;
    }

    /// <summary>
    /// Reads the header, then the entries straight into their own arrays while the checksum runs over the bytes
    /// as they pass, so the file is never held whole. Every length is checked against the bytes left before
    /// anything is allocated for it; the entries count only once the checksum matches.
    /// </summary>
    private static bool Read(string path, FileStream file, Guid key, bool spritePixels, bool streamMusic, out List<SpriteImage> sprites, out List<AudioClipData> clips, out string problem)
    {
        sprites = [];
        clips = [];
        Span<byte> header = stackalloc byte[HEADER_SIZE];
        if (!CacheFile.ReadHeader(file, header, MAGIC, VERSION, [key], "an asset cache", out problem))
            return false;
        var payloadLength = BinaryPrimitives.ReadInt64LittleEndian(header[24..]);
        if (payloadLength != file.Length - HEADER_SIZE)
        {
            problem = "truncated";
            return false;
        }
        var expected = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);

        using var payload = new ChecksumStream(file, payloadLength);
        using var reader = new BinaryReader(payload, Encoding.UTF8);
        var spriteCount = reader.ReadInt32();
        var loadedSprites = new List<SpriteImage>(Math.Clamp(spriteCount, 0, 4096));
        for (var i = 0; i < spriteCount; i++)
        {
            var name = reader.ReadString();
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var left = reader.ReadInt32();
            var right = reader.ReadInt32();
            var top = reader.ReadInt32();
            var bottom = reader.ReadInt32();
            var magnified = reader.ReadBoolean();
            var length = payload.Take(checked((long)width * height * 4), "a sprite");
            SpriteImage sprite;
            if (spritePixels)
            {
                var rgba = new byte[length];
                reader.BaseStream.ReadExactly(rgba);
                sprite = new SpriteImage(name, width, height, rgba) { BorderLeft = left, BorderRight = right, BorderTop = top, BorderBottom = bottom, Magnified = magnified };
            }
            else
            {
                payload.Skip(length);
                sprite = new SpriteImage(name, width, height) { BorderLeft = left, BorderRight = right, BorderTop = top, BorderBottom = bottom, Magnified = magnified };
            }
            loadedSprites.Add(sprite);
        }
        var clipCount = reader.ReadInt32();
        var loadedClips = new List<AudioClipData>(Math.Clamp(clipCount, 0, 4096));
        for (var i = 0; i < clipCount; i++)
        {
            var id = reader.ReadString();
            var rate = reader.ReadInt32();
            var isMusic = reader.ReadBoolean();
            var count = reader.ReadInt32();
            if (reader.ReadBoolean())
            {
                var wave = WavePath(path, i);
                if (!ReadWave(wave, rate, count, reader.ReadUInt64(), streamMusic, out var kept, out problem))
                    return false;
                loadedClips.Add(kept == null ? new AudioClipData(id, rate, count, wave, isMusic) : new AudioClipData(id, rate, kept, isMusic));
                continue;
            }
            var samples = new short[payload.Take(checked(count * 2L), "a clip") / 2];
            reader.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            loadedClips.Add(new AudioClipData(id, rate, samples, isMusic));
        }
        if (payload.Remaining != 0)
        {
            problem = "longer than its entries";
            return false;
        }
        if (payload.Checksum() != expected)
        {
            problem = "damaged (checksum)";
            return false;
        }
        sprites = loadedSprites;
        clips = loadedClips;
        return true;
    }

    /// <summary>
    /// Checks the WAVE file of a clip: its size, its header and its checksum; unless <paramref name="stream"/>,
    /// its samples are read as they pass.
    /// </summary>
    private static bool ReadWave(string path, int rate, int count, ulong expected, bool stream, out short[]? samples, out string problem)
    {
        samples = null;
        problem = "";
        if (rate <= 0 || count < 0)
            throw new ArgumentException("a clip has no rate or a negative length");
        if (!File.Exists(path))
        {
            problem = $"missing its clip file {Path.GetFileName(path)}";
            return false;
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var size = WaveFile.FileSize(count);
        if (file.Length != size)
        {
            problem = $"not matched by its clip file {Path.GetFileName(path)}";
            return false;
        }
        var sum = new RunningChecksum(size);
        Span<byte> header = stackalloc byte[WaveFile.HEADER_SIZE];
        Span<byte> wanted = stackalloc byte[WaveFile.HEADER_SIZE];
        file.ReadExactly(header);
        WaveFile.WriteHeader(wanted, rate, count);
        sum.Add(header);
        var kept = stream ? null : new short[count];
        var buffer = new byte[1 << 16];
        var at = 0;
        int read;
        while ((read = file.Read(buffer)) > 0)
        {
            sum.Add(buffer.AsSpan(0, read));
            if (kept != null)
                buffer.AsSpan(0, read).CopyTo(MemoryMarshal.AsBytes(kept.AsSpan())[at..]);
            at += read;
        }
        if (!header.SequenceEqual(wanted) || sum.Finish() != expected)
        {
            problem = $"not matched by its clip file {Path.GetFileName(path)} (checksum)";
            return false;
        }
        samples = kept;
        return true;
    }

    /// <summary>The payload part of the file, read forwards only, summing what passes and counting what is left.</summary>
    private sealed class ChecksumStream(Stream inner, long length) : Stream
    {
        private RunningChecksum m_Sum = new(length);

        public long Remaining { get; private set; } = length;

        /// <summary><paramref name="bytes"/> when that many are left, else the file is damaged.</summary>
        public int Take(long bytes, string what) =>
            bytes >= 0 && bytes <= Remaining ? (int)bytes : throw new ArgumentException($"{what} runs past the end");

        public ulong Checksum() => m_Sum.Finish();

        /// <summary>Reads past <paramref name="bytes"/> bytes, summing them, without keeping them.</summary>
        public void Skip(int bytes)
        {
            Span<byte> scratch = stackalloc byte[4096];
            while (bytes > 0)
            {
                var read = Read(scratch[..Math.Min(bytes, scratch.Length)]);
                if (read == 0)
                    throw new EndOfStreamException();
                bytes -= read;
            }
        }

        public override int Read(Span<byte> buffer)
        {
            var read = inner.Read(buffer[..(int)Math.Min(buffer.Length, Remaining)]);
            m_Sum.Add(buffer[..read]);
            Remaining -= read;
            return read;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int ReadByte()
        {
            Span<byte> one = stackalloc byte[1];
            return Read(one) == 1 ? one[0] : -1;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
