/*
 * Checks how a Label breaks, measures, shrinks and colours its text. Make builds a label whose
 * results are read through properties such as LineCount and PrintedSize, with no frame run in
 * between. Expected widths rest on the approximate measurer, so its factors of 0.55 per letter and
 * 0.3 per space are built into the numbers. The measurer is static and shared by the labels, so a
 * test that swaps it must put it back.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class LabelTests : EngineTestBase
{
    private static Label Make(string text, float width, float height, LabelOverflow overflow, int size = 40)
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.Size = new Vector2(width, height);
        label.Overflow = overflow;
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    [Fact]
    public void WrapsAtSpacesInsideTheWidth()
    {
        // 40 * 0.55 = 22 per letter, 12 per space: "aaaa bbbb" is 88 + 12 + 88 = 188, one more word is too wide.
        var label = Make("aaaa bbbb cccc", 200, 500, LabelOverflow.Wrap);
        Assert.Equal(2, label.LineCount);
        Assert.Equal(188f, label.PrintedSize.X, 1);
        Assert.False(label.IsOverflowing);
    }

    [Fact]
    public void CjkTextBreaksBetweenAnyTwoCharacters()
    {
        var label = Make("日本語のテキスト", 100, 500, LabelOverflow.Wrap);
        // Eight characters without a space on four lines means two to a line, so breaks do not
        // depend on spaces.
        Assert.Equal(4, label.LineCount);
    }

    [Theory]
    [InlineData(LabelOverflow.Wrap, true, 40f)]
    [InlineData(LabelOverflow.Clamp, true, 40f)]
    [InlineData(LabelOverflow.Shrink, false, 30f)] // two lines of 199.5 at size 30
    public void TextTallerThanItsBox(LabelOverflow overflow, bool overflowing, float printedSize)
    {
        // At size 40 the words need four lines: "one two", "three", "four five", "six". At 30 a
        // letter is 16.5 and a space 9, so "one two three" is 11 * 16.5 + 2 * 9 = 199.5 and just
        // fits 200.
        var label = Make("one two three four five six", 200, 100, overflow);
        Assert.Equal(overflowing, label.IsOverflowing);
        Assert.Equal(printedSize, label.PrintedFontSize);
        if (overflow == LabelOverflow.Clamp)
            Assert.Equal(2, label.LineCount);
    }

    [Fact]
    public void AWordWiderThanTheBoxOverflows_UnlessShrunk()
    {
        // Twelve letters of 22 make 264, and with no space to break at the word sticks out of the
        // 100 wide box.
        Assert.True(Make("Unbelievable", 100, 100, LabelOverflow.Wrap).IsOverflowing);
        var shrunk = Make("Unbelievable", 100, 100, LabelOverflow.Shrink);
        Assert.False(shrunk.IsOverflowing);
        Assert.Equal(1, shrunk.LineCount);
        Assert.True(Make("Unbelievable", 20, 100, LabelOverflow.Shrink).IsOverflowing); // even the smallest size does not fit
    }

    [Fact]
    public void MarkupIsStripped_ColoursTintedOrKeptAsTheyAre()
    {
        var label = Make("Tap [003FFF]here[-] or [c][FF0000]there[-][/c]!", 2000, 100, LabelOverflow.Free);
        label.Color = new Color4(0.5f, 0.5f, 0.5f, 1f);
        label.GameObject.SetParent(new GameObject("Root").AddComponent<UIRoot>().GameObject);
        Assert.Equal("Tap here or there!", label.PrintedText);

        var list = new DrawList();
        list.Build();
        var runs = list.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(new[] { "Tap ", "here", " or ", "there", "!" }, runs.Select(r => list.TextOf(r).Text));
        Assert.Equal(new Color4(0.5f, 0.5f, 0.5f, 1f), runs[0].Color);
        // A plain colour tag is multiplied by the label's colour, channel by channel: 003FFF at
        // half grey gives 0, half of 0x3F / 255, and 0.5. Inside [c] the tag's colour is used
        // untouched, so "there" stays full red.
        Assert.Equal(new Color4(0, 0.5f * 0x3F / 255f, 0.5f, 1f), runs[1].Color);
        Assert.Equal(new Color4(1, 0, 0, 1), runs[3].Color);
        Assert.True(list.TextOf(runs[1]).Position.X > list.TextOf(runs[0]).Position.X);
    }

    [Fact]
    public void UnknownBracketsPrintAsText()
    {
        // Two hex digits are too few for a colour, so [12] stays as printed text just like the
        // unknown tag [x].
        Assert.Equal("[x] and [12]", Make("[x] and [12]", 1000, 100, LabelOverflow.Free).PrintedText);
    }

    [Fact]
    public void AReplacedMeasurerLaysTheTextOutAgain()
    {
        var label = Make("abc", 1000, 100, LabelOverflow.Free);
        // This read makes the label lay itself out with the old measurer (3 * 22 = 66), so the 30
        // below shows that a finished layout is redone.
        var before = label.PrintedSize.X;
        TextMeasure.Measurer = new FixedMeasurer();
        try
        {
            Assert.Equal(30f, label.PrintedSize.X);
            Assert.NotEqual(before, label.PrintedSize.X);
        }
        finally
        {
            TextMeasure.Measurer = new ApproximateTextMeasurer();
        }
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float Advance(char c, string font, float fontSize, bool bold) => 10f;
        public float LineHeight(string font, float fontSize) => fontSize;
    }
}
