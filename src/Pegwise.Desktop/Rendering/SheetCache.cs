using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Pegwise.Engine;
using Raylib_cs;

namespace Pegwise.Desktop.Rendering;

/// <summary>
/// The packed sprite sheet kept in the data folder: where every sprite sits and each page's whole mipmap
/// chain, so a later start reads only the levels its window needs instead of packing the sprites again
/// (and never holds the sprites' own pixels). The file belongs to one build of the game's art and of this
/// program; a missing, damaged or foreign file is ignored (with a warning when it exists) and the sheet is
/// packed as before.
/// </summary>
/// <remarks>
/// Layout, little-endian: magic "PWSS", version, the art's key and this program's key (16 bytes each), the
/// table's length and checksum; the table: page count, each page (width, height, level count, the coarsest
/// level it may start at, a checksum per level), sprite count, each sprite (name, page, x, y, width, height, four borders); then every page's
/// chain, finest level first. Each level has its own checksum, so a start that reads only some of them
/// still checks all it uses.
/// </remarks>
internal sealed class SheetCache
{
    private const uint MAGIC = 0x53535750; // "PWSS"
    private const int VERSION = 3;
    private const int HEADER_SIZE = 4 + 4 + 16 + 16 + 8 + 8;
    private const PixelFormat FORMAT = PixelFormat.UncompressedR8G8B8A8;
    private const string WHAT = "Sprite sheet cache";

    private readonly string _path;
    private readonly PageEntry[] _pages;
    private readonly long _dataStart;

    private SheetCache(string path, PageEntry[] pages, Dictionary<string, SheetSprite> sprites, long dataStart)
    {
        _path = path;
        _pages = pages;
        Sprites = sprites;
        _dataStart = dataStart;
    }

    /// <summary>
    /// The packing code's own key (the build hashes its sources): a change to it may pack differently,
    /// while the same code on another system packs the same sheet.
    /// </summary>
    public static Guid HostKey { get; } = PackingKey();

    private static Guid PackingKey()
    {
        var hash = typeof(SheetCache).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "SheetPackingKey")?.Value;
        if (string.IsNullOrEmpty(hash))
            return typeof(SheetCache).Assembly.ManifestModule.ModuleVersionId;
        return new Guid(SHA256.HashData(Encoding.UTF8.GetBytes(hash)).AsSpan(0, 16));
    }

    /// <summary>Where every sprite sits, by name.</summary>
    public Dictionary<string, SheetSprite> Sprites { get; }

    public int PageCount => _pages.Length;

    /// <summary>The cache file for the art build <paramref name="artKey"/> in <paramref name="dataFolder"/>.</summary>
    public static string PathFor(string dataFolder, Guid artKey) =>
        Path.Combine(dataFolder, "cache", $"sheet-{artKey:N}-{HostKey:N}.bin");

    /// <summary>True when the sheet holds exactly <paramref name="images"/>: the same names, sizes and borders.</summary>
    public bool Holds(IReadOnlyList<SpriteImage> images)
    {
        if (images.Count != Sprites.Count)
            return false;
        foreach (var image in images)
        {
            if (!Sprites.TryGetValue(image.Name, out var s)
                || (int)s.Source.Width != image.Width || (int)s.Source.Height != image.Height
                || s.BorderLeft != image.BorderLeft || s.BorderRight != image.BorderRight
                || s.BorderTop != image.BorderTop || s.BorderBottom != image.BorderBottom)
                return false;
        }
        return true;
    }

    /// <summary>The table of the file at <paramref name="path"/> for <paramref name="artKey"/>, or null when it is missing, foreign or damaged.</summary>
    public static SheetCache? TryOpen(string path, Guid artKey)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 12);
            var cache = ReadTable(path, file, artKey, out var problem);
            if (cache == null)
                Log.Warning($"{WHAT} '{path}' is {problem}; packing the sprites again.");
            return cache;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{WHAT} '{path}' could not be read ({e.Message}); packing the sprites again.");
        }
        catch (Exception e) when (e is ArgumentException or EndOfStreamException or DecoderFallbackException or OverflowException)
        {
            Log.Warning($"{WHAT} '{path}' is damaged ({e.Message}); packing the sprites again.");
        }
        return null;
    }

    /// <summary>
    /// Every page's levels from <paramref name="baseLevel"/> down (no coarser than the page may start), each checked;
    /// null (logged) when the file has gone or changed since it was opened.
    /// </summary>
    public TextureUpload[]? ReadPages(int baseLevel)
    {
        var pages = new TextureUpload[_pages.Length];
        try
        {
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var at = _dataStart;
            for (var p = 0; p < _pages.Length; p++)
            {
                var entry = _pages[p];
                var page = new TextureUpload(entry.Width, entry.Height, FORMAT, Math.Clamp(baseLevel, 0, Math.Min(entry.MaxBaseLevel, entry.Checksums.Length - 1)))
                {
                    MaxBaseLevel = entry.MaxBaseLevel,
                };
                pages[p] = page;
                file.Position = at + page.OffsetOf(page.BaseLevel);
                file.ReadExactly(page.Chain);
                for (var level = page.BaseLevel; level < page.Levels; level++)
                {
                    if (RunningChecksum.Of(page.Level(level)) != entry.Checksums[level])
                        throw new InvalidDataException($"page {p}, level {level} fails its checksum");
                }
                at += page.OffsetOf(page.Levels);
            }
            return pages;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"{WHAT} '{_path}' could not be read ({e.Message}).");
            foreach (var page in pages)
                page?.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Writes the packed sheet (whole chains) to <paramref name="path"/> and removes other builds' sheets.
    /// Returns the written file, or null (logged) when it could not be written.
    /// </summary>
    public static SheetCache? Save(string path, Guid artKey, Dictionary<string, SheetSprite> sprites, IReadOnlyList<TextureUpload> pages)
    {
        if (pages.Any(p => p.BaseLevel != 0 || p.Format != FORMAT))
            throw new ArgumentException("Only whole RGBA chains are kept.", nameof(pages));
        var entries = new PageEntry[pages.Count];
        var table = new MemoryStream();
        using (var writer = new BinaryWriter(table, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(pages.Count);
            for (var p = 0; p < pages.Count; p++)
            {
                var page = pages[p];
                writer.Write(page.Width);
                writer.Write(page.Height);
                writer.Write(page.Levels);
                writer.Write(page.MaxBaseLevel);
                var checksums = new ulong[page.Levels];
                for (var level = 0; level < page.Levels; level++)
                {
                    checksums[level] = RunningChecksum.Of(page.Level(level));
                    writer.Write(checksums[level]);
                }
                entries[p] = new PageEntry(page.Width, page.Height, page.MaxBaseLevel, checksums);
            }
            writer.Write(sprites.Count);
            foreach (var (name, s) in sprites)
            {
                writer.Write(name);
                writer.Write(s.Page);
                writer.Write((int)s.Source.X);
                writer.Write((int)s.Source.Y);
                writer.Write((int)s.Source.Width);
                writer.Write((int)s.Source.Height);
                writer.Write(s.BorderLeft);
                writer.Write(s.BorderRight);
                writer.Write(s.BorderTop);
                writer.Write(s.BorderBottom);
            }
        }
        var header = new byte[HEADER_SIZE];
        BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), VERSION);
        artKey.TryWriteBytes(header.AsSpan(8));
        HostKey.TryWriteBytes(header.AsSpan(24));
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(40), table.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(48), RunningChecksum.Of(table.GetBuffer().AsSpan(0, (int)table.Length)));
        var written = CacheFile.Write(path, WHAT, file =>
        {
            file.Write(header);
            file.Write(table.GetBuffer(), 0, (int)table.Length);
            foreach (var page in pages)
                file.Write(page.Chain);
        });
        if (!written)
            return null;
        CacheFile.RemoveOthers(path, "sheet-*.bin", Path.GetFileNameWithoutExtension(path), "sprite sheet cache");
        return new SheetCache(path, entries, sprites, HEADER_SIZE + table.Length);
    }

    private static SheetCache? ReadTable(string path, FileStream file, Guid artKey, out string problem)
    {
        Span<byte> header = stackalloc byte[HEADER_SIZE];
        if (!CacheFile.ReadHeader(file, header, MAGIC, VERSION, [artKey, HostKey], "a sprite sheet cache", out problem))
            return null;
        var tableLength = BinaryPrimitives.ReadInt64LittleEndian(header[40..]);
        if (tableLength <= 0 || tableLength > file.Length - HEADER_SIZE || tableLength > 1 << 24)
        {
            problem = "truncated";
            return null;
        }
        var table = new byte[tableLength];
        file.ReadExactly(table);
        if (RunningChecksum.Of(table) != BinaryPrimitives.ReadUInt64LittleEndian(header[48..]))
        {
            problem = "damaged (checksum)";
            return null;
        }

        using var reader = new BinaryReader(new MemoryStream(table), Encoding.UTF8);
        var pageCount = reader.ReadInt32();
        if (pageCount is < 0 or > 64)
            throw new ArgumentException($"{pageCount} pages");
        var pages = new PageEntry[pageCount];
        long chains = 0;
        for (var p = 0; p < pageCount; p++)
        {
            var width = reader.ReadInt32();
            var height = reader.ReadInt32();
            var levels = reader.ReadInt32();
            var maxBase = reader.ReadInt32();
            if (width is <= 0 or > 1 << 14 || height is <= 0 or > 1 << 14 || levels != LevelCount(width, height) || maxBase < 0 || maxBase >= levels)
                throw new ArgumentException($"page {p} is {width} x {height} with {levels} levels, starting at {maxBase} at most");
            var checksums = new ulong[levels];
            for (var level = 0; level < levels; level++)
                checksums[level] = reader.ReadUInt64();
            pages[p] = new PageEntry(width, height, maxBase, checksums);
            chains += ChainBytes(width, height);
        }
        var spriteCount = reader.ReadInt32();
        if (spriteCount < 0 || spriteCount > tableLength)
            throw new ArgumentException($"{spriteCount} sprites");
        var sprites = new Dictionary<string, SheetSprite>(spriteCount, StringComparer.Ordinal);
        for (var i = 0; i < spriteCount; i++)
        {
            var name = reader.ReadString();
            var page = reader.ReadInt32();
            int x = reader.ReadInt32(), y = reader.ReadInt32(), w = reader.ReadInt32(), h = reader.ReadInt32();
            int left = reader.ReadInt32(), right = reader.ReadInt32(), top = reader.ReadInt32(), bottom = reader.ReadInt32();
            if (page < 0 || page >= pageCount || x < 0 || y < 0 || w <= 0 || h <= 0
                || x + w > pages[page].Width || y + h > pages[page].Height)
                throw new ArgumentException($"sprite '{name}' lies outside its page");
            sprites[name] = new SheetSprite(page, new Rectangle(x, y, w, h), left, right, top, bottom);
        }
        if (reader.BaseStream.Position != tableLength)
        {
            problem = "longer than its table";
            return null;
        }
        var dataStart = HEADER_SIZE + tableLength;
        if (file.Length != dataStart + chains)
        {
            problem = "truncated";
            return null;
        }
        return new SheetCache(path, pages, sprites, dataStart);
    }

    private static int LevelCount(int width, int height) => TextureUpload.LevelSizes(width, height).Count;

    private static long ChainBytes(int width, int height) => TextureUpload.LevelSizes(width, height).Sum(s => (long)s.Width * s.Height * 4);

    private sealed record PageEntry(int Width, int Height, int MaxBaseLevel, ulong[] Checksums);
}
