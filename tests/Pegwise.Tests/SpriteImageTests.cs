/*
 * A 2 by 2 image needs 16 bytes, four per pixel, so 15 are refused.
 */
using Pegwise.Engine;

namespace Pegwise.Tests;

public class SpriteImageTests
{
    [Fact]
    public void RejectsPixelBufferOfWrongSize()
    {
        var ex = Assert.Throws<ArgumentException>(() => new SpriteImage("x", 2, 2, new byte[15]));
        Assert.Contains("16 bytes", ex.Message);
    }
}
