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
/// Skyline packing onto pages of a fixed largest size, tallest rectangles first: each goes where its top
/// ends lowest (then leftmost), resting on the outline of what is placed. Several page widths are tried
/// and the one that needs the least area is kept, so one very tall rectangle does not leave a band of
/// empty space beside it. A rectangle larger than a page gets a page of its own. Sizes include the
/// caller's padding.
/// </summary>
internal static class RectPacker
{
    /// <summary>How many page widths between the widest rectangle and the largest page are tried.</summary>
    private const int WIDTH_STEPS = 8;

    public static Packing Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageWidth, int pageHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageHeight);
        var order = new int[sizes.Count];
        var widest = 1;
        for (var i = 0; i < order.Length; i++)
        {
            if (sizes[i].Width <= 0 || sizes[i].Height <= 0)
                throw new ArgumentException($"Rectangle {i} has no area.", nameof(sizes));
            order[i] = i;
            if (sizes[i].Width <= pageWidth && sizes[i].Height <= pageHeight)
                widest = Math.Max(widest, sizes[i].Width);
        }
        Array.Sort(order, (a, b) =>
        {
            var byHeight = sizes[b].Height.CompareTo(sizes[a].Height);
            return byHeight != 0 ? byHeight : sizes[b].Width.CompareTo(sizes[a].Width);
        });

        Packing? best = null;
        long bestArea = long.MaxValue;
        for (var step = 0; step <= WIDTH_STEPS; step++)
        {
            var width = widest + (int)((long)(pageWidth - widest) * step / WIDTH_STEPS);
            var packing = PackAt(sizes, order, width, pageHeight);
            var area = packing.Pages.Sum(p => (long)p.Width * p.Height);
            if (best == null || packing.Pages.Count < best.Pages.Count || (packing.Pages.Count == best.Pages.Count && area < bestArea))
            {
                best = packing;
                bestArea = area;
            }
        }
        return best!;
    }

    /// <summary>One packing onto pages at most <paramref name="pageWidth"/> wide.</summary>
    private static Packing PackAt(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int pageWidth, int pageHeight)
    {
        var rects = new PackedRect[sizes.Count];
        var pages = new List<(int Width, int Height)>();
        var skyline = new List<Segment>();
        var page = -1;
        int usedWidth = 0, usedHeight = 0;

        void ClosePage()
        {
            if (page >= 0)
                pages[page] = (RoundUp4(Math.Max(usedWidth, 1)), RoundUp4(Math.Max(usedHeight, 1)));
        }

        void OpenPage()
        {
            ClosePage();
            pages.Add((0, 0));
            page = pages.Count - 1;
            skyline.Clear();
            skyline.Add(new Segment(0, 0, pageWidth));
            usedWidth = usedHeight = 0;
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
            if (!TryFind(skyline, width, height, pageHeight, out var at, out var x, out var y))
            {
                OpenPage();
                TryFind(skyline, width, height, pageHeight, out at, out x, out y);
            }
            Place(skyline, at, x, y + height, width);
            rects[index] = new PackedRect(page, x, y, width, height);
            usedWidth = Math.Max(usedWidth, x + width);
            usedHeight = Math.Max(usedHeight, y + height);
        }
        ClosePage();
        return new Packing(rects, pages);
    }

    /// <summary>A stretch of the outline: from X, Width wide, everything below Y is taken.</summary>
    private record struct Segment(int X, int Y, int Width);

    /// <summary>The place whose top ends lowest, then leftmost: the segment it starts on and its corner.</summary>
    private static bool TryFind(List<Segment> skyline, int width, int height, int pageHeight, out int at, out int x, out int y)
    {
        at = -1;
        x = y = 0;
        var bestTop = int.MaxValue;
        var pageWidth = skyline[^1].X + skyline[^1].Width;
        for (var i = 0; i < skyline.Count; i++)
        {
            var left = skyline[i].X;
            if (left + width > pageWidth)
                break;
            // It rests on the highest segment under its width.
            var rest = 0;
            for (var j = i; j < skyline.Count && skyline[j].X < left + width; j++)
                rest = Math.Max(rest, skyline[j].Y);
            var top = rest + height;
            if (top <= pageHeight && top < bestTop)
            {
                bestTop = top;
                at = i;
                x = left;
                y = rest;
            }
        }
        return at >= 0;
    }

    /// <summary>Raises the outline to <paramref name="top"/> from <paramref name="x"/> over <paramref name="width"/>, starting at segment <paramref name="at"/>.</summary>
    private static void Place(List<Segment> skyline, int at, int x, int top, int width)
    {
        var end = x + width;
        var i = at;
        while (i < skyline.Count && skyline[i].X < end)
        {
            var segment = skyline[i];
            var segmentEnd = segment.X + segment.Width;
            if (segmentEnd <= end)
            {
                skyline.RemoveAt(i);
                continue;
            }
            // Partly covered: keep the part to the right.
            skyline[i] = new Segment(end, segment.Y, segmentEnd - end);
            break;
        }
        skyline.Insert(at, new Segment(x, top, width));
        // Neighbours at the same height become one.
        for (var k = Math.Max(0, at - 1); k < Math.Min(skyline.Count - 1, at + 1); )
        {
            if (skyline[k].Y == skyline[k + 1].Y)
            {
                skyline[k] = new Segment(skyline[k].X, skyline[k].Y, skyline[k].Width + skyline[k + 1].Width);
                skyline.RemoveAt(k + 1);
            }
            else
            {
                k++;
            }
        }
    }

    private static int RoundUp4(int value) => (value + 3) & ~3;
}
