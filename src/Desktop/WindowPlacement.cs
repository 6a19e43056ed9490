namespace KTGF.Desktop;

/// <summary>
/// Where the window goes: the first window, and a stored placement checked against the monitors there are
/// now. Rects are the window's client area in desktop pixels (the coordinates the windowing library gives);
/// the frame a window manager draws around it (a title bar above, thin edges elsewhere) is reserved for,
/// so the title bar stays on the monitor and the window can be dragged.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>Room kept above the client area for a title bar.</summary>
    public const int TitleBar = 40;
    /// <summary>Room kept on the other sides for the frame's edges (and at the bottom a little for a panel).</summary>
    public const int Edge = 8;
    /// <summary>The first window's share of the monitor's height.</summary>
    public const float HeightShare = 0.75f;

    public readonly record struct Rect(int X, int Y, int Width, int Height)
    {
        public int Right => X + Width;
        public int Bottom => Y + Height;

        public bool Contains(Rect r) => r.X >= X && r.Y >= Y && r.Right <= Right && r.Bottom <= Bottom;

        public long Overlap(Rect r)
        {
            long w = Math.Min(Right, r.Right) - Math.Max(X, r.X), h = Math.Min(Bottom, r.Bottom) - Math.Max(Y, r.Y);
            return w > 0 && h > 0 ? w * h : 0;
        }
    }

    /// <summary>The area of a monitor a client area may take, its frame around it still on the monitor.</summary>
    public static Rect Usable(Rect monitor) =>
        new(monitor.X + Edge, monitor.Y + TitleBar, Math.Max(1, monitor.Width - 2 * Edge), Math.Max(1, monitor.Height - TitleBar - Edge));

    /// <summary>
    /// The first window on a monitor: landscape 16:9, three quarters of the monitor's height, centred; on a
    /// monitor too small (or too narrow) for that, the largest 16:9 that fits with its frame.
    /// </summary>
    public static Rect First(Rect monitor, int minWidth, int minHeight)
    {
        Rect usable = Usable(monitor);
        float h = MathF.Min(monitor.Height * HeightShare, usable.Height);
        float w = h * 16f / 9f;
        if (w > usable.Width)
        {
            w = usable.Width;
            h = w * 9f / 16f;
        }
        int width = Math.Max(minWidth, (int)MathF.Round(w)), height = Math.Max(minHeight, (int)MathF.Round(h));
        return Centre(monitor, usable, width, height);
    }

    /// <summary>
    /// A stored placement as it may be shown now: unchanged while some monitor holds it whole; otherwise on the
    /// monitor it overlaps most (the first one when it overlaps none), shrunk to fit that monitor keeping its
    /// shape, and moved on it by as little as it takes.
    /// </summary>
    public static Rect BringBack(Rect stored, ReadOnlySpan<Rect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Length == 0) return stored;
        int best = 0;
        long most = -1;
        for (int i = 0; i < monitors.Length; i++)
        {
            if (monitors[i].Contains(stored)) return stored;
            long overlap = monitors[i].Overlap(stored);
            if (overlap > most) (best, most) = (i, overlap);
        }
        Rect usable = Usable(monitors[best]);
        float shrink = MathF.Min(1f, MathF.Min((float)usable.Width / stored.Width, (float)usable.Height / stored.Height));
        int width = Math.Max(minWidth, (int)(stored.Width * shrink)), height = Math.Max(minHeight, (int)(stored.Height * shrink));
        if (most == 0) return Centre(monitors[best], usable, width, height);
        int x = Math.Clamp(stored.X, usable.X, Math.Max(usable.X, usable.Right - width));
        int y = Math.Clamp(stored.Y, usable.Y, Math.Max(usable.Y, usable.Bottom - height));
        return new Rect(x, y, width, height);
    }

    /// <summary>Centred on the monitor, then moved into its usable area when the frame would leave it.</summary>
    private static Rect Centre(Rect monitor, Rect usable, int width, int height)
    {
        int x = monitor.X + (monitor.Width - width) / 2, y = monitor.Y + (monitor.Height - height) / 2;
        x = Math.Clamp(x, usable.X, Math.Max(usable.X, usable.Right - width));
        y = Math.Clamp(y, usable.Y, Math.Max(usable.Y, usable.Bottom - height));
        return new Rect(x, y, width, height);
    }
}
