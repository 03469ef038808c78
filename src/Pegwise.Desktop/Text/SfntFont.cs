using System.Buffers.Binary;

namespace Pegwise.Desktop.Text;

/// <summary>
/// Just enough of the OpenType/TrueType container to feed the rasteriser: cutting one face out of
/// a collection (.ttc) into a standalone font, reading the vertical metrics and which code points
/// the face maps to glyphs.
/// </summary>
internal sealed class SfntFont
{
    private const uint TAG_TTCF = 0x74746366; // 'ttcf'

    private readonly Dictionary<int, int> m_GlyphByCodePoint;
    private readonly ushort[] m_Advances;

    private SfntFont(byte[] data, int unitsPerEm, int ascender, int descender, Dictionary<int, int> glyphs, ushort[] advances)
    {
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        m_GlyphByCodePoint = glyphs;
        m_Advances = advances;
    }

    /// <summary>A standalone font file (never a collection).</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>The horizontal header's ascender, in font units (positive, above the baseline).</summary>
    public int Ascender { get; }

    /// <summary>The horizontal header's descender, in font units (negative, below the baseline).</summary>
    public int Descender { get; }

    public bool HasGlyph(int codePoint) => m_GlyphByCodePoint.ContainsKey(codePoint);

    public int CodePointCount => m_GlyphByCodePoint.Count;

    /// <summary>The pen advance of a code point in font units; 0 when the face lacks it.</summary>
    public int AdvanceWidth(int codePoint)
    {
        if (!m_GlyphByCodePoint.TryGetValue(codePoint, out var glyph) || m_Advances.Length == 0)
            return 0;
        // Glyphs past the last long metric share its advance.
        return m_Advances[Math.Min(glyph, m_Advances.Length - 1)];
    }

    /// <summary>Reads a font file; for a collection only face <paramref name="faceIndex"/>'s tables are read.</summary>
    public static SfntFont LoadFile(string path, int faceIndex)
    {
        using var handle = File.OpenHandle(path);
        var length = RandomAccess.GetLength(handle);
        return Parse(Standalone((offset, into) => ReadExactly(handle, offset, into), length, faceIndex));
    }

    /// <summary>Reads a font held in memory; for a collection, face <paramref name="faceIndex"/> is cut out first.</summary>
    public static SfntFont Load(byte[] file, int faceIndex) =>
        Parse(IsCollection(file) ? ExtractFace(file, faceIndex) : file);

    private static SfntFont Parse(byte[] data)
    {
        var tables = ReadTableDirectory((offset, into) => Slice(data, offset, into.Length).CopyTo(into), data.Length, 0);
        var head = Table(data, tables, "head");
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.Slice(18, 2));
        var hhea = Table(data, tables, "hhea");
        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4, 2));
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6, 2));
        var metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea.Slice(34, 2));
        var hmtx = Table(data, tables, "hmtx");
        metricCount = (ushort)Math.Min(metricCount, hmtx.Length / 4);
        var advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx.Slice(4 * i, 2));
        var glyphs = ReadCmap(Table(data, tables, "cmap"));
        return new SfntFont(data, unitsPerEm, ascender, descender, glyphs, advances);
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

        var faceCount = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (faceIndex < 0 || faceIndex >= faceCount)
            throw new InvalidDataException($"The collection has {faceCount} faces, face {faceIndex} was asked for.");
        Span<byte> entry = stackalloc byte[4];
        read(12 + 4L * faceIndex, entry);
        var faceOffset = BinaryPrimitives.ReadUInt32BigEndian(entry);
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

    private static ReadOnlySpan<byte> Slice(byte[] data, long offset, int length)
    {
        if (offset < 0 || offset + length > data.Length)
            throw new InvalidDataException("The font is cut short.");
        return data.AsSpan((int)offset, length);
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

    private static ReadOnlySpan<byte> Table(byte[] data, List<TableRecord> tables, string name)
    {
        var tag = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));
        foreach (var table in tables)
        {
            if (table.Tag == tag)
                return data.AsSpan((int)table.Offset, table.Length);
        }
        throw new InvalidDataException($"The font has no '{name}' table.");
    }

    /// <summary>Code point → glyph of the best Unicode subtable: format 12 (full range) or 4 (basic plane).</summary>
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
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
            if (offset < 0 || offset + 2 > cmap.Length)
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
        var subtable = cmap[best..];
        return bestRank == 2 ? ReadFormat12(subtable) : ReadFormat4(subtable);
    }

    private static Dictionary<int, int> ReadFormat4(ReadOnlySpan<byte> table)
    {
        var result = new Dictionary<int, int>();
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(6, 2)) / 2;
        var ends = 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(ends + 2 * s, 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(starts + 2 * s, 2));
            int delta = BinaryPrimitives.ReadInt16BigEndian(table.Slice(deltas + 2 * s, 2));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(rangeOffsets + 2 * s, 2));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                    if (at + 2 > table.Length)
                        break;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(table.Slice(at, 2));
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    result[c] = glyph;
            }
        }
        return result;
    }

    private static Dictionary<int, int> ReadFormat12(ReadOnlySpan<byte> table)
    {
        var result = new Dictionary<int, int>();
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(table.Slice(12, 4));
        for (var g = 0; g < groups; g++)
        {
            var group = table.Slice(16 + 12 * g, 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            for (var c = start; c <= end && c <= 0x10FFFF; c++, glyph++)
            {
                if (glyph != 0)
                    result[c] = glyph;
            }
        }
        return result;
    }
}
