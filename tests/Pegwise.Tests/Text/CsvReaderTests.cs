/*
 * Pins down how the CSV reader splits text into records and cells, including quotes, line breaks,
 * blank lines and the byte order mark. Most tests read everything through ReadAll and compare it
 * in the one-line form Flatten makes. The last two use the overload that fills a list owned by the
 * caller.
 */
using System.Text;
using Pegwise.Engine;

namespace Pegwise.Tests;

public class CsvReaderTests
{
    /// <summary>
    /// Keeps the returned lists, so ReadRecord() has to hand out a new one per record; null ends
    /// the loop.
    /// </summary>
    private static List<List<string>> ReadAll(CsvReader reader)
    {
        var records = new List<List<string>>();
        while (reader.ReadRecord() is { } record)
            records.Add(record);
        return records;
    }

    // Records are written with '|' between cells and ';' between records.
    private static string Flatten(List<List<string>> records) =>
        string.Join(";", records.Select(r => string.Join("|", r)));

    /// <summary>
    /// Blank lines give no record, and a trailing comma gives one more empty cell. A quote is
    /// special only at the start of a cell: in"side keeps it, and text after a closing quote is
    /// joined on. Four quotes in a row are a quoted cell holding one.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", "a|b|c")]
    [InlineData("a,b\nc,d", "a|b;c|d")]
    [InlineData("a,b\r\nc,d\r\n", "a|b;c|d")]
    [InlineData("a,b\rc", "a|b;c")]
    [InlineData("key,\"one, two\",x", "key|one, two|x")]
    [InlineData("\"say \"\"hi\"\"\",b", "say \"hi\"|b")]
    [InlineData("\"\"\"\"", "\"")]
    [InlineData("\"\",b", "|b")]
    [InlineData("a,,c,", "a||c|")]
    [InlineData("a\n\n\r\n\nb\n\n", "a;b")]
    [InlineData("long,row,of,five,cells\nshort\nmid,dle", "long|row|of|five|cells;short;mid|dle")]
    [InlineData("\"quoted\"tail,b", "quotedtail|b")]
    [InlineData("in\"side,b", "in\"side|b")]
    [InlineData(" spaced , b ", " spaced | b ")]
    public void SplitsRecordsAndCells(string text, string expected) =>
        Assert.Equal(expected, Flatten(ReadAll(new CsvReader(text))));

    /// <summary>
    /// A CRLF inside quotes becomes a single line feed, and a backslash followed by n becomes one
    /// with or without quotes. Other backslashes stay as they are.
    /// </summary>
    [Theory]
    [InlineData("key,\"first\nsecond\",x", "first\nsecond")]
    [InlineData("key,\"first\r\nsecond\",x", "first\nsecond")]
    [InlineData("key,first\\nsecond,x", "first\nsecond")]
    [InlineData("key,\"first\\nsecond, with comma\",x", "first\nsecond, with comma")]
    [InlineData("key,back\\slash,x", "back\\slash")]
    [InlineData("key,ends with\\,x", "ends with\\")]
    public void KeepsLineBreaksInsideTexts(string text, string expectedSecondCell)
    {
        var records = ReadAll(new CsvReader(text));
        var record = Assert.Single(records);
        Assert.Equal(["key", expectedSecondCell, "x"], record);
    }

    [Fact]
    public void QuotedLineBreakDoesNotEndTheRecord()
    {
        // The blank line between 1 and 2 is kept because it lies inside quotes; outside it would
        // be skipped.
        var records = ReadAll(new CsvReader("a,\"1\n\n2\"\nb,3\n"));
        Assert.Equal("a|1\n\n2;b|3", Flatten(records));
    }

    /// <summary>
    /// In the second case the lone quote opens a cell that never gets text, so a record with one
    /// empty cell follows a|b.
    /// </summary>
    [Theory]
    [InlineData("a,\"never closed, still\ngoing", "a|never closed, still\ngoing")]
    [InlineData("a,b\n\"", "a|b;")]
    [InlineData("a,\"ends on a doubled quote\"\"", "a|ends on a doubled quote\"")]
    public void UnterminatedQuoteTakesTheRestAsTheCell(string text, string expected) =>
        Assert.Equal(expected, Flatten(ReadAll(new CsvReader(text))));

    [Fact]
    public void ReadsUtf8BytesAndSkipsTheByteOrderMark()
    {
        // GetBytes writes no byte order mark, so the preamble is put in front by hand.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("Key,English,Русский\nGoal,Goal,Цель\n")).ToArray();
        Assert.Equal("Key|English|Русский;Goal|Goal|Цель", Flatten(ReadAll(new CsvReader(bytes))));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    [InlineData("\n\r\n\n")]
    public void EmptyTextHasNoRecords(string text)
    {
        var reader = new CsvReader(text);
        // Starts with a leftover cell to show that the list is emptied even when no record is
        // found.
        var cells = new List<string> { "stale" };
        Assert.False(reader.ReadRecord(cells));
        Assert.Empty(cells);
        Assert.Null(reader.ReadRecord());
    }

    [Fact]
    public void ReusedListIsClearedForEachRecord()
    {
        // The second record is shorter than the first, so cells left from a,b,c would show.
        var reader = new CsvReader("a,b,c\nd");
        var cells = new List<string>();
        Assert.True(reader.ReadRecord(cells));
        Assert.True(reader.ReadRecord(cells));
        Assert.Equal(["d"], cells);
        Assert.False(reader.ReadRecord(cells));
    }
}
