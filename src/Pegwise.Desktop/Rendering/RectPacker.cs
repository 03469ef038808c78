namespace Pegwise.Desktop.Rendering;

/// <summary>Where one rectangle landed: its page and its top-left corner on that page.</summary>
internal readonly record struct PackedRect(int Page, int X, int Y, int Width, int Height);

/// <summary>The pages a packing needs, each with the size it really uses (rounded up to a multiple of 4).</summary>
internal sealed class Packing
{
    public Packing(PackedRect[] rects, List<(int Width, int Height)> pages)
    {
        Rects = rects;
        Pages = pages;
    }

    /// <summary>One entry per input rectangle, in input order.</summary>
    public PackedRect[] Rects { get; }

    public List<(int Width, int Height)> Pages { get; }
}

/// <summary>
/// Shelf packing onto pages of a fixed largest size, tallest rectangles first. A rectangle larger
/// than a page gets a page of its own. Sizes include the caller's padding.
/// </summary>
internal static class RectPacker
{
    public static Packing Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageWidth, int pageHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageHeight);
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++)
        {
            if (sizes[i].Width <= 0 || sizes[i].Height <= 0)
                throw new ArgumentException($"Rectangle {i} has no area.", nameof(sizes));
            order[i] = i;
        }
        Array.Sort(order, (a, b) =>
        {
            var byHeight = sizes[b].Height.CompareTo(sizes[a].Height);
            return byHeight != 0 ? byHeight : sizes[b].Width.CompareTo(sizes[a].Width);
        });

        var rects = new PackedRect[sizes.Count];
        var pages = new List<(int Width, int Height)>();
        var page = -1;
        int shelfX = 0, shelfY = 0, shelfHeight = 0, usedWidth = 0;

        void ClosePage()
        {
            if (page >= 0)
                pages[page] = (RoundUp4(Math.Max(usedWidth, 1)), RoundUp4(Math.Max(shelfY + shelfHeight, 1)));
        }

        void OpenPage()
        {
            ClosePage();
            pages.Add((0, 0));
            page = pages.Count - 1;
            shelfX = shelfY = shelfHeight = usedWidth = 0;
        }

        foreach (var index in order)
        {
            var (width, height) = sizes[index];
            if (width > pageWidth || height > pageHeight)
            {
                // Too large for a shared page: alone on a page of its own; the shared page stays open.
                pages.Add((RoundUp4(width), RoundUp4(height)));
                rects[index] = new PackedRect(pages.Count - 1, 0, 0, width, height);
                continue;
            }
            if (page < 0)
                OpenPage();
            if (shelfX + width > pageWidth)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }
            if (shelfY + height > pageHeight)
                OpenPage();
            rects[index] = new PackedRect(page, shelfX, shelfY, width, height);
            shelfX += width;
            shelfHeight = Math.Max(shelfHeight, height);
            usedWidth = Math.Max(usedWidth, shelfX);
        }
        ClosePage();
        return new Packing(rects, pages);
    }

    private static int RoundUp4(int value) => (value + 3) & ~3;
}
