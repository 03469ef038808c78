namespace Pegwise.Desktop.Tests;

public class SaveFailureNoticeTests
{
    [Theory]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("short", 9, new[] { "short" })]
    [InlineData("進行状況を保存できませんでした", 6, new[] { "進行状況を保存", "できませんでし", "た" })]
    [InlineData("unbreakable-word then", 5, new[] { "unbre", "akabl", "e-wor", "d", "then" })]
    public void LinesBreakAtSpacesElseBetweenCharacters(string text, int width, string[] expected)
    {
        // Every character one unit wide, except the Japanese ones: wider than a space, narrower than two.
        float Measure(string line) => line.Sum(c => c > 0x3000 ? 0.8f : 1f);
        Assert.Equal(expected, SaveFailureNotice.Wrap(text, width, Measure));
    }
}
