/*
 * Checks how UIRoot maps its 1080 x 1920 virtual screen to window pixels, and how labels follow a
 * language change. The placement tests resize the headless device after the base class has built
 * the scene, then read scale, visible area and converted points from Root. The label test swaps
 * static hooks, which it must put back itself.
 */
using System.Numerics;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

public class UIRootTests : UITestBase
{
    [Theory]
    // A 540 x 960 window: half scale, no bars.
    [InlineData(540, 960, 0.5f, 270f, 480f, 1080f, 1920f)]
    // A wide window: bars left and right, the visible UI is wider than the virtual screen.
    [InlineData(1920, 1080, 0.5625f, 960f, 540f, 3413.33f, 1920f)]
    // A tall window: bars top and bottom.
    [InlineData(1080, 2400, 1f, 540f, 1200f, 1080f, 2400f)]
    public void TheVirtualScreenIsLetterboxedIntoTheWindow(int w, int h, float scale, float cx, float cy, float visibleW, float visibleH)
    {
        ((HeadlessDevice)Device.Current).ScreenWidth = w;
        ((HeadlessDevice)Device.Current).ScreenHeight = h;

        // The scale is the smaller of the two ratios: for 1920 x 1080 that is min(1920 / 1080,
        // 1080 / 1920) = 0.5625, and the visible width becomes 1920 / 0.5625 = 3413.33.
        Assert.Equal(scale, Root.PixelsPerUnit, 4);
        Assert.Equal(new Vector2(cx, cy), Root.UIToScreen(Vector2.Zero));
        var topRight = Root.UIToScreen(new Vector2(540, 960));
        Assert.Equal(cx + 540 * scale, topRight.X, 2);
        // UI y points up and screen y points down, hence the minus.
        Assert.Equal(cy - 960 * scale, topRight.Y, 2);
        var back = Root.ScreenToUI(topRight);
        Assert.Equal(540f, back.X, 2);
        Assert.Equal(960f, back.Y, 2);
        Assert.Equal(visibleW, Root.VisibleRect.Width, 1);
        Assert.Equal(visibleH, Root.VisibleRect.Height, 1);
    }

    [Fact]
    public void AViewportShorterThanTheWindow_LeavesTheTopUndrawn()
    {
        ((HeadlessDevice)Device.Current).ScreenWidth = 1000;
        ((HeadlessDevice)Device.Current).ScreenHeight = 2000;
        Camera.Main!.Viewport = new Rect(0, 0, 1, 0.95f);
        // 95 % of 2000 pixels is 1900, placed at the bottom, so the free 100 pixels are at the
        // top.
        Assert.Equal(new Rect(0, 100, 1000, 1900), Root.ViewportPixels);
        // The UI centre follows the viewport: 100 + 1900 / 2 = 1050.
        Assert.Equal(1050f, Root.UIToScreen(Vector2.Zero).Y, 2);
    }

    [Fact]
    public void RelocalizeReachesEveryActiveKeyedLabel_AndTheFontHook()
    {
        var previousResolver = TextLookup.Resolver;
        var fontCalls = new List<string>();
        Label.FontRelocalizer = l => fontCalls.Add(l.Name);
        try
        {
            var language = "English";
            // The lambda captures the variable, so changing language below changes later lookups
            // without a new resolver.
            TextLookup.Resolver = key => language + ":" + key;
            var keyed = new GameObject("Keyed");
            keyed.SetParent(EventCamera.GameObject);
            var label = keyed.AddComponent<Label>();
            label.LocalizationKey = "Goal";
            var plain = new GameObject("Plain");
            plain.SetParent(EventCamera.GameObject);
            var plainLabel = plain.AddComponent<Label>();
            plainLabel.Text = "007";
            Assert.Equal("English:Goal", label.Text);

            language = "German";
            TextLookup.RaiseRelocalize();
            Assert.Equal("German:Goal", label.Text);
            Assert.Equal("007", plainLabel.Text);
            // One call for each label, keyed or not, and none from setting the key or text
            // earlier.
            Assert.Equal(new[] { "Keyed", "Plain" }, fontCalls);
        }
        finally
        {
            // The resolver and the font hook are static and would otherwise leak into later tests.
            TextLookup.Resolver = previousResolver;
            Label.FontRelocalizer = null;
        }
    }
}
