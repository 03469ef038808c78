/*
 * Tests font loading, font lookup and the collecting of code points. Tables builds the four tables
 * of a tiny font by hand and Collection packs one or more such faces into a font collection, so
 * the expected metrics and glyph numbers are known exactly. SfntFont is then asked to cut out,
 * load and map those faces, with TableOf reading tables back independently for comparison. The
 * remaining tests feed FontDiscovery.Parse with made-up fontconfig answers and check that
 * CodePointSet covers the texts the game shows.
 */
using System.Buffers.Binary;
using System.Text;
using Pegwise.Desktop.Text;

namespace Pegwise.Desktop.Tests;

public class FontFileTests
{
    /// <summary>A minimal font: head, hhea, hmtx and a format-4 cmap mapping 'A'..'C' and U+00E0.</summary>
    private static (string Tag, byte[] Data)[] Tables(short ascender, ushort firstAdvance)
    {
        var head = new byte[54];
        // Units per em sit at offset 18 of head.
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -250);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 3); // glyphs 0..2 have their own metrics
        // Three 4-byte entries of advance and side bearing, then two bare side bearings for glyphs
        // 3 and 4, which reuse the last advance, 700.
        var hmtx = new byte[3 * 4 + 2 * 2];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(0), 500);
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4), firstAdvance);
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(8), 700);

        // Segments: 'A'..'C' → glyphs 1..3 by delta, 0xE0 → glyph 4 through the glyph array, 0xFFFF end.
        var segments = new (ushort Start, ushort End, short Delta, bool ByArray)[] { (0x41, 0x43, -0x40, false), (0xE0, 0xE0, 0, true), (0xFFFF, 0xFFFF, 1, false) };
        var n = segments.Length;
        // With n = 3 this is 42 bytes: a 14-byte header, four arrays of n 16-bit values, 2 bytes
        // of padding after the end codes and one glyph array entry.
        var cmapTable = new byte[16 + 8 * n + 2];
        var t = cmapTable.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t[2..], (ushort)cmapTable.Length);
        BinaryPrimitives.WriteUInt16BigEndian(t[6..], (ushort)(2 * n));
        for (var s = 0; s < n; s++)
        {
            // For n = 3 the end codes start at 14, the start codes at 22, the deltas at 28, the
            // offsets at 34 and the glyph array at 40.
            BinaryPrimitives.WriteUInt16BigEndian(t[(14 + 2 * s)..], segments[s].End);
            BinaryPrimitives.WriteUInt16BigEndian(t[(16 + 2 * n + 2 * s)..], segments[s].Start);
            // The delta is added modulo 65536: 0x41 - 0x40 = 1 for 'A', and 0xFFFF + 1 wraps to 0,
            // the missing glyph.
            BinaryPrimitives.WriteInt16BigEndian(t[(16 + 4 * n + 2 * s)..], segments[s].Delta);
            // The array offset counts from this entry to the glyph array right after the offsets.
            var offset = segments[s].ByArray ? (ushort)(2 * (n - s)) : (ushort)0;
            // For 0xE0, s = 1: the entry lies at 36 and holds 2 × (3 - 1) = 4, which leads to 40.
            BinaryPrimitives.WriteUInt16BigEndian(t[(16 + 6 * n + 2 * s)..], offset);
        }
        BinaryPrimitives.WriteUInt16BigEndian(t[(16 + 8 * n)..], 4);
        // A 4-byte header and one 8-byte encoding record, so the subtable starts at 12. Platform 3
        // with encoding 1 is Windows Unicode.
        var cmap = new byte[4 + 8 + cmapTable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        cmapTable.CopyTo(cmap, 12);
        return [("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx)];
    }

    /// <summary>A collection of the given faces, each table stored once after all the directories.</summary>
    private static byte[] Collection(params (string Tag, byte[] Data)[][] faces)
    {
        var directorySize = faces.Sum(f => 12 + 16 * f.Length);
        var header = 12 + 4 * faces.Length;
        // Two faces of four tables give 20 + 152 + 2 = 174, which is not a multiple of 4, while a
        // face cut out must have aligned tables.
        var dataStart = header + directorySize + 2; // odd padding, so offsets really need rebasing
        var output = new byte[dataStart + faces.Sum(f => f.Sum(t => (t.Data.Length + 3) & ~3))];
        // The letters "ttcf", the tag by which a collection is recognised.
        BinaryPrimitives.WriteUInt32BigEndian(output, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(8), (uint)faces.Length);
        var directory = header;
        var data = dataStart;
        for (var f = 0; f < faces.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 4 * f), (uint)directory);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(directory), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(directory + 4), (ushort)faces[f].Length);
            for (var i = 0; i < faces[f].Length; i++)
            {
                var (tag, bytes) = faces[f][i];
                var record = output.AsSpan(directory + 12 + 16 * i);
                Encoding.ASCII.GetBytes(tag).CopyTo(record);
                // Offsets count from the start of the whole collection, not of the face, so
                // cutting a face out has to rewrite them. The checksum at offset 4 stays zero.
                BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)data);
                BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)bytes.Length);
                bytes.CopyTo(output, data);
                // Advances by the length rounded up to 4, matching the size reserved above: 54
                // bytes take 56.
                data += (bytes.Length + 3) & ~3;
            }
            directory += 12 + 16 * faces[f].Length;
        }
        return output;
    }

    [Fact]
    public void FaceCutFromCollectionIsStandaloneWithItsOwnTables()
    {
        // The faces differ in ascender and in the advance of 'A', so a result shows which one was
        // read.
        var collection = Collection(Tables(800, 600), Tables(900, 650));
        Assert.True(SfntFont.IsCollection(collection));

        var second = SfntFont.ExtractFace(collection, 1);
        Assert.False(SfntFont.IsCollection(second));
        var font = SfntFont.Load(second, 0);
        Assert.Equal(900, font.Ascender);
        Assert.Equal(-250, font.Descender);
        Assert.Equal(1000, font.UnitsPerEm);
        // Loading a file that is already standalone leaves its bytes as they are.
        Assert.Equal(second, font.Data.ToArray());

        // Every table offset of the standalone font lies inside it, 4-byte aligned.
        var count = BinaryPrimitives.ReadUInt16BigEndian(second.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(second.AsSpan(12 + 16 * i + 8));
            var length = BinaryPrimitives.ReadUInt32BigEndian(second.AsSpan(12 + 16 * i + 12));
            Assert.Equal(0u, offset % 4);
            Assert.True(offset + length <= second.Length);
        }

        // Loading the collection directly, in memory or from disk, picks the same face.
        Assert.Equal(900, SfntFont.Load(collection, 1).Ascender);
        Assert.Equal(800, SfntFont.Load(collection, 0).Ascender);
        var path = Path.GetTempFileName();
        try
        {
            // From disk the face's directory is written over the collection header in a private
            // mapping: the same tables, left where they are; the file itself is untouched.
            File.WriteAllBytes(path, collection);
            // The block ends the mapping before the file is overwritten below.
            using (var mapped = SfntFont.LoadFile(path, 1))
            {
                Assert.Equal(900, mapped.Ascender);
                Assert.Equal(600 + 50, mapped.AdvanceWidth('A'));
                foreach (var tag in new[] { "cmap", "head", "hhea", "hmtx" })
                    Assert.Equal(TableOf(second, tag), TableOf(mapped.Data.ToArray(), tag));
            }
            Assert.Equal(collection, File.ReadAllBytes(path));

            File.WriteAllBytes(path, second);
            using var plain = SfntFont.LoadFile(path, 0);
            Assert.Equal(second, plain.Data.ToArray());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void CharacterMapAndAdvancesAreRead()
    {
        var font = SfntFont.Load(Collection(Tables(800, 600)), 0);
        Assert.True(font.HasGlyph('A'));
        Assert.True(font.HasGlyph('C'));
        Assert.True(font.HasGlyph(0xE0));
        // The first code past the end of the segment.
        Assert.False(font.HasGlyph('D'));
        Assert.False(font.HasGlyph(0xFFFF));
        Assert.Equal(1, font.GlyphIndex('A'));
        Assert.Equal(3, font.GlyphIndex('C'));
        Assert.Equal(4, font.GlyphIndex(0xE0));
        // Beyond the 16-bit range a format-4 map can hold, so it has no glyph.
        Assert.Equal(0, font.GlyphIndex(0x1F600));
        Assert.Equal(600, font.AdvanceWidth('A'));   // glyph 1
        Assert.Equal(700, font.AdvanceWidth('B'));   // glyph 2
        Assert.Equal(700, font.AdvanceWidth('C'));   // glyph 3 shares the last long metric
        // A missing character yields 0, not the 500 stored for glyph 0.
        Assert.Equal(0, font.AdvanceWidth('D'));
    }

    /// <summary>The bytes of a table of a standalone font, found through its directory.</summary>
    private static byte[] TableOf(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i, 16);
            if (Encoding.ASCII.GetString(record[..4]) == tag)
                return font.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..])).ToArray();
        }
        throw new InvalidDataException("no table " + tag);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void MissingFaceIsAnError(int face) =>
        Assert.Throws<InvalidDataException>(() => SfntFont.ExtractFace(Collection(Tables(800, 600)), face));

    [Fact]
    public void DamagedDirectoryIsAnError()
    {
        var collection = Collection(Tables(800, 600));
        // 16 skips the collection header of one face, 12 the directory header, and 8 leads to the
        // record's offset field. Adding the table's 54 bytes to this value exceeds a signed 32-bit
        // integer, so a bounds check has to allow for that.
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(16 + 12 + 8), 0x7FFFFFF0); // first table's offset
        Assert.Throws<InvalidDataException>(() => SfntFont.ExtractFace(collection, 0));
    }

    [Fact]
    public void FontconfigAnswerCountsOnlyForTheFamilyAskedFor()
    {
        // Parse accepts an answer only if its file exists, so a real one is needed.
        var file = Path.GetTempFileName();
        try
        {
            Assert.Equal(new FontFace("Noto Sans CJK JP", file, 2),
                FontDiscovery.Parse("Noto Sans CJK JP", $"Noto Sans CJK JP,Noto Sans CJK JP Regular\n{file}\n2"));
            // Case does not matter in the family name, and an empty index line means face 0.
            Assert.Equal(0, FontDiscovery.Parse("noto sans", $"Noto Sans\n{file}\n")!.Index);
            // fontconfig substitutes the nearest family for one it lacks.
            Assert.Null(FontDiscovery.Parse("Noto Sans CJK JP", $"DejaVu Sans\n{file}\n0"));
            Assert.Null(FontDiscovery.Parse("Noto Sans", "Noto Sans\n/no/such/font.ttf\n0"));
            Assert.Null(FontDiscovery.Parse("Noto Sans", ""));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void CodePointsAreComposedAndIncludeAsciiAndTheLocalizationFiles()
    {
        var folder = Directory.CreateTempSubdirectory("pegwise-cp-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "texts.csv"), "KEY,Russian,Japanese\r\nHello,Привет,こんにちは\n", Encoding.UTF8);
            File.WriteAllText(Path.Combine(folder.FullName, "notes.txt"), "Ж");
            // The 'a' and the combining grave are separate characters here and must be joined
            // before being collected.
            var set = CodePointSet.Collect(folder.FullName, ["Xin cha\u0300o\t"]);
            Assert.Contains('П', set);
            Assert.Contains('こ', set);
            Assert.Contains(0xE0, set);                  // à, composed
            Assert.DoesNotContain(0x300, set);           // the lone combining grave
            Assert.DoesNotContain('\t', set);
            Assert.DoesNotContain('\n', set);
            Assert.DoesNotContain('Ж', set);             // not a CSV file
            // Neither '~' nor '0' occurs in the texts above, so they can only come from the ASCII
            // range.
            Assert.Contains('~', set);
            Assert.Contains('0', set);
            Assert.Equal(set.OrderBy(c => c), set);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void TheFontsCarryTheShippedTextsAndWhatTheGameComposesInCode()
    {
        var set = CodePointSet.Collect(CodePointSet.LocalizationFolder, DesktopHost.BootTexts).ToHashSet();
        // Makes sure the folder really holds the shipped texts that the following checks are
        // about.
        Assert.True(File.Exists(Path.Combine(CodePointSet.LocalizationFolder, "Localization.csv")));
        Assert.Contains('ご', set); // from the localisation file
        string[] composed =
        [
            Quillmark.Pegwise.UI.Screen_Game.FormatMoveCount(0),
            Quillmark.Pegwise.UI.Screen_Game.FormatMoveCount(1234),
            "12/30", "Goal: 7", "Beginner - Easy", "Close in 3",
        ];
        // Goes by runes, so a character made of two UTF-16 units is looked up as one code point.
        foreach (var text in composed)
            Assert.All(text.EnumerateRunes(), rune => Assert.Contains(rune.Value, set));
    }
}
