namespace Pegwise.Desktop;

/// <summary>A monitor's rectangle on the desktop, in screen pixels.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool IsKnown => Width > 0 && Height > 0;

    /// <summary>How many pixels of the rectangle lie on this monitor.</summary>
    public long Overlap(int x, int y, int width, int height)
    {
        var w = Math.Min(X + Width, x + width) - Math.Max(X, x);
        var h = Math.Min(Y + Height, y + height) - Math.Max(Y, y);
        return w > 0 && h > 0 ? (long)w * h : 0;
    }
}

/// <summary>
/// Where the window opens: the remembered size and position, made to fit a monitor that exists now.
/// Whatever the preferences file holds, the window opens at a size the window system accepts.
/// </summary>
internal static class WindowPlacement
{
    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;

    /// <summary>The largest side a window is created with before any monitor is known.</summary>
    public const int MAX_SIDE = 4096;

    // A window larger than its monitor shrinks to leave this much of it for the desktop's panels and the
    // window's title bar (the library reports the whole monitor, not its work area).
    private const float FREE_WIDTH = 0.95f;
    private const float FREE_HEIGHT = 0.9f;

    /// <summary>A size the window can be created with: at least the minimum, at most <see cref="MAX_SIDE"/> a side.</summary>
    public static (int Width, int Height) Sane(int width, int height) =>
        (Math.Clamp(width, MIN_WIDTH, MAX_SIDE), Math.Clamp(height, MIN_HEIGHT, MAX_SIDE));

    /// <summary>
    /// The window's rectangle on the monitor it belongs to: the one holding most of the remembered
    /// rectangle, else <paramref name="current"/> (the remembered monitor is gone, or nothing was
    /// remembered). A window larger than that monitor shrinks well inside it, keeping its shape; a remembered
    /// position is kept, moved only as far as needed to bring the window wholly onto the monitor;
    /// without one the window is centred. Null when no monitor size is known.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? Fit(int width, int height, (int X, int Y)? position, IReadOnlyList<MonitorArea> monitors, int current)
    {
        var monitor = default(MonitorArea);
        var placed = false;
        if (position is { } at)
        {
            long best = 0;
            foreach (var candidate in monitors)
            {
                var overlap = candidate.IsKnown ? candidate.Overlap(at.X, at.Y, width, height) : 0;
                if (overlap > best)
                    (best, monitor, placed) = (overlap, candidate, true);
            }
        }
        if (!placed)
        {
            if (current < 0 || current >= monitors.Count || !monitors[current].IsKnown)
                return null;
            monitor = monitors[current];
        }

        if (width > monitor.Width || height > monitor.Height)
        {
            var room = (Width: (int)(monitor.Width * FREE_WIDTH), Height: (int)(monitor.Height * FREE_HEIGHT));
            var fit = Math.Min(room.Width / (float)width, room.Height / (float)height);
            width = Math.Max(MIN_WIDTH, (int)(width * fit));
            height = Math.Max(MIN_HEIGHT, (int)(height * fit));
        }
        int x, y;
        if (placed)
        {
            x = Math.Clamp(position!.Value.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - width));
            y = Math.Clamp(position.Value.Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - height));
        }
        else
        {
            x = monitor.X + (monitor.Width - width) / 2;
            y = monitor.Y + (monitor.Height - height) / 2;
        }
        return (x, y, width, height);
    }
}
