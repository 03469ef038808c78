using System.Buffers.Binary;

namespace Pegwise.Desktop.Text;

/// <summary>
/// Just enough of the OpenType/TrueType container to feed the rasteriser: making one face of a
/// collection (.ttc) a standalone font, reading the vertical metrics, the advances and which code
/// points the face maps to glyphs.
/// </summary>
internal sealed class SfntFont : IDisposable
{
    private const uint TAG_TTCF = 0x74746366; // 'ttcf'

    private readonly FontBytes _bytes;
    private readonly int _cmapOffset;
    private readonly bool _cmapFull;
    private readonly int _hmtxOffset;
    private readonly int _metricCount;

    private SfntFont(FontBytes bytes)
    {
        _bytes = bytes;
        var memory = bytes.Memory;
        var tables = ReadTableDirectory((offset, into) => Slice(memory.Span, offset, into.Length).CopyTo(into), memory.Length, 0);
        var data = memory.Span;
        var head = Table(data, tables, "head", out _);
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.Slice(18, 2));
        var hhea = Table(data, tables, "hhea", out _);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4, 2));
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6, 2));
        var hmtx = Table(data, tables, "hmtx", out _hmtxOffset);
        _metricCount = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(hhea.Slice(34, 2)), hmtx.Length / 4);
        var cmap = Table(data, tables, "cmap", out var cmapOffset);
        (_cmapOffset, _cmapFull) = FindUnicodeSubtable(cmap);
        _cmapOffset += cmapOffset;
    }

    /// <summary>
    /// A standalone font (never a collection): its table directory at the start, its tables where
    /// the directory says. Valid until the font is disposed.
    /// </summary>
    public Memory<byte> Data => _bytes.Memory;

    public int UnitsPerEm { get; }

    /// <summary>The horizontal header's ascender, in font units (positive, above the baseline).</summary>
    public int Ascender { get; }

    /// <summary>The horizontal header's descender, in font units (negative, below the baseline).</summary>
    public int Descender { get; }

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>The pen advance of a code point in font units; 0 when the face lacks it.</summary>
    public int AdvanceWidth(int codePoint)
    {
        var glyph = GlyphIndex(codePoint);
        if (glyph == 0 || _metricCount == 0)
            return 0;
        // Glyphs past the last long metric share its advance.
        var entry = _hmtxOffset + 4 * Math.Min(glyph, _metricCount - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(_bytes.Span.Slice(entry, 2));
    }

    public void Dispose() => _bytes.Dispose();

    /// <summary>
    /// Opens a font file. For a collection whose face directory fits ahead of its tables, the file
    /// is mapped copy-on-write and that face's directory written over the collection header, so the
    /// large shared tables are never copied; otherwise the face is cut out into memory.
    /// </summary>
    public static SfntFont LoadFile(string path, int faceIndex)
    {
        long length;
        byte[]? directory;
        using (var handle = File.OpenHandle(path))
        {
            length = RandomAccess.GetLength(handle);
            ReadAt read = (offset, into) => ReadExactly(handle, offset, into);
            directory = FaceDirectoryInPlace(read, length, faceIndex, out var isCollection);
            if (isCollection && directory == null)
                return new SfntFont(FontBytes.Of(Standalone(read, length, faceIndex)));
        }
        var mapped = FontBytes.Map(path, length);
        try
        {
            directory?.CopyTo(mapped.Memory.Span);
            return new SfntFont(mapped);
        }
        catch
        {
            mapped.Dispose();
            throw;
        }
    }

    /// <summary>Reads a font held in memory; for a collection, face <paramref name="faceIndex"/> is cut out first.</summary>
    public static SfntFont Load(byte[] file, int faceIndex) =>
        new(FontBytes.Of(IsCollection(file) ? ExtractFace(file, faceIndex) : file));

    /// <summary>
    /// For a collection: the face's directory, as a standalone font's header with the tables left at
    /// their offsets, when it fits before the face's first table (null when it does not). Null and
    /// not a collection for a plain font file.
    /// </summary>
    private static byte[]? FaceDirectoryInPlace(ReadAt read, long length, int faceIndex, out bool isCollection)
    {
        Span<byte> header = stackalloc byte[12];
        if (length < 12)
            throw new InvalidDataException("The font file is too short.");
        read(0, header);
        isCollection = IsCollection(header);
        if (!isCollection)
            return null;
        var faceOffset = FaceOffset(read, header, faceIndex);
        var tables = ReadTableDirectory(read, length, faceOffset);
        var size = 12 + 16 * tables.Count;
        if (tables.Count == 0 || tables.Min(t => t.Offset) < size)
            return null;
        var directory = new byte[size];
        read(faceOffset, directory);
        return directory;
    }

    private static long FaceOffset(ReadAt read, ReadOnlySpan<byte> header, int faceIndex)
    {
        var faceCount = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (faceIndex < 0 || faceIndex >= faceCount)
            throw new InvalidDataException($"The collection has {faceCount} faces, face {faceIndex} was asked for.");
        Span<byte> entry = stackalloc byte[4];
        read(12 + 4L * faceIndex, entry);
        return BinaryPrimitives.ReadUInt32BigEndian(entry);
    }

    public static bool IsCollection(ReadOnlySpan<byte> file) =>
        file.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(file) == TAG_TTCF;

    /// <summary>
    /// Writes face <paramref name="faceIndex"/> of a collection as a standalone font: its table
    /// directory, then every table it lists, each 4-byte aligned, with the offsets rebased.
    /// </summary>
    public static byte[] ExtractFace(byte[] collection, int faceIndex)
    {
        if (!IsCollection(collection))
            throw new InvalidDataException("Not a font collection.");
        return Standalone((offset, into) => Slice(collection, offset, into.Length).CopyTo(into), collection.Length, faceIndex);
    }

    private delegate void ReadAt(long offset, Span<byte> into);

    /// <summary>The font as a standalone file: read whole, or for a collection its one face rebuilt.</summary>
    private static byte[] Standalone(ReadAt read, long length, int faceIndex)
    {
        Span<byte> header = stackalloc byte[12];
        if (length < 12)
            throw new InvalidDataException("The font file is too short.");
        read(0, header);
        if (!IsCollection(header))
        {
            var whole = new byte[checked((int)length)];
            read(0, whole);
            return whole;
        }

        var faceOffset = FaceOffset(read, header, faceIndex);
        var tables = ReadTableDirectory(read, length, faceOffset);

        var headerSize = 12 + 16 * tables.Count;
        var size = headerSize;
        foreach (var table in tables)
            size = checked(size + Align4(table.Length));
        var output = new byte[size];

        read(faceOffset, output.AsSpan(0, 12));
        var position = headerSize;
        for (var i = 0; i < tables.Count; i++)
        {
            var table = tables[i];
            var record = output.AsSpan(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, table.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], table.CheckSum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)table.Length);
            read(table.Offset, output.AsSpan(position, table.Length));
            position += Align4(table.Length);
        }
        return output;
    }

    private static int Align4(int value) => (value + 3) & ~3;

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long offset, int length)
    {
        if (offset < 0 || offset + length > data.Length)
            throw new InvalidDataException("The font is cut short.");
        return data.Slice((int)offset, length);
    }

    private static void ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long offset, Span<byte> into)
    {
        while (into.Length > 0)
        {
            var read = RandomAccess.Read(handle, into, offset);
            if (read <= 0)
                throw new InvalidDataException("The font file is cut short.");
            into = into[read..];
            offset += read;
        }
    }

    private readonly record struct TableRecord(uint Tag, uint CheckSum, long Offset, int Length);

    private static List<TableRecord> ReadTableDirectory(ReadAt read, long length, long offset)
    {
        if (offset < 0 || offset + 12 > length)
            throw new InvalidDataException("The font's table directory lies outside the file.");
        Span<byte> header = stackalloc byte[12];
        read(offset, header);
        var count = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        if (offset + 12 + 16 * count > length)
            throw new InvalidDataException("The font's table directory is cut short.");
        var records = new byte[16 * count];
        read(offset + 12, records);
        var tables = new List<TableRecord>(count);
        for (var i = 0; i < count; i++)
        {
            var record = records.AsSpan(16 * i, 16);
            var table = new TableRecord(
                BinaryPrimitives.ReadUInt32BigEndian(record),
                BinaryPrimitives.ReadUInt32BigEndian(record[4..]),
                BinaryPrimitives.ReadUInt32BigEndian(record[8..]),
                checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..])));
            if (table.Length < 0 || table.Offset + table.Length > length)
                throw new InvalidDataException("A font table lies outside the file.");
            tables.Add(table);
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, List<TableRecord> tables, string name, out int offset)
    {
        var tag = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));
        foreach (var table in tables)
        {
            if (table.Tag == tag)
            {
                offset = (int)table.Offset;
                return data.Slice(offset, table.Length);
            }
        }
        throw new InvalidDataException($"The font has no '{name}' table.");
    }

    /// <summary>Where the best Unicode subtable starts in the cmap: format 12 (full range) or 4 (basic plane).</summary>
    private static (int Offset, bool Full) FindUnicodeSubtable(ReadOnlySpan<byte> cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap.Slice(2, 2));
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (offset < 0 || offset + 16 > cmap.Length)
                continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap.Slice(offset, 2));
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            var rank = format switch { 12 => 2, 4 => 1, _ => 0 };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0)
            throw new InvalidDataException("The font has no Unicode character map.");
        return (best, bestRank == 2);
    }

    /// <summary>The glyph a code point maps to, 0 (the missing glyph) when none; looked up in place.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (codePoint < 0 || codePoint > 0x10FFFF)
            return 0;
        var table = _bytes.Span[_cmapOffset..];
        return _cmapFull ? LookUpFormat12(table, codePoint) : LookUpFormat4(table, codePoint);
    }

    private static int LookUpFormat12(ReadOnlySpan<byte> table, int codePoint)
    {
        var groups = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(table.Slice(12, 4)), (uint)((table.Length - 16) / 12));
        int low = 0, high = groups - 1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            var group = table.Slice(16 + 12 * middle, 12);
            var start = BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            if (codePoint < start)
                high = middle - 1;
            else if (codePoint > end)
                low = middle + 1;
            else
                return (int)(BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + (uint)codePoint - start);
        }
        return 0;
    }

    private static int LookUpFormat4(ReadOnlySpan<byte> table, int codePoint)
    {
        if (codePoint > 0xFFFE)
            return 0;
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(6, 2)) / 2;
        const int ENDS = 14;
        var starts = ENDS + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        // The segments are sorted by their end code: the first whose end is not below the code point.
        int low = 0, high = segments - 1, found = -1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            if (BinaryPrimitives.ReadUInt16BigEndian(table.Slice(ENDS + 2 * middle, 2)) < codePoint)
            {
                low = middle + 1;
            }
            else
            {
                found = middle;
                high = middle - 1;
            }
        }
        if (found < 0)
            return 0;
        int start = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(starts + 2 * found, 2));
        if (codePoint < start)
            return 0;
        int delta = BinaryPrimitives.ReadInt16BigEndian(table.Slice(deltas + 2 * found, 2));
        int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(rangeOffsets + 2 * found, 2));
        if (rangeOffset == 0)
            return (codePoint + delta) & 0xFFFF;
        var at = rangeOffsets + 2 * found + rangeOffset + 2 * (codePoint - start);
        if (at + 2 > table.Length)
            return 0;
        int glyph = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(at, 2));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }
}
