namespace Zelquin.Hosting;

/// <summary>
/// Where the window opens and how big, worked out from the monitors' usable areas and the window manager's frame:
/// the whole window, frame included, lies inside one usable area, so its title bar can always be grabbed.
/// </summary>
internal static class WindowFit
{
    /// <summary>The first window's size: portrait 9:16, and no bigger.</summary>
    public const int DefaultWidth = 540;

    public const int DefaultHeight = 960;

    /// <summary>The smallest window the screens still read in (the player cannot make it smaller).</summary>
    public const int MinWidth = 320;

    public const int MinHeight = 480;

    /// <summary>
    /// The window's picture (x, y, width, height in screen pixels) for a launch: without a kept place, the largest
    /// 9:16 window up to <see cref="DefaultWidth"/> × <see cref="DefaultHeight"/> that fits the first usable area with
    /// its frame, centred in it; with one, the kept place moved and shrunk as little as brings it, frame included,
    /// inside the usable area it lies most on (or the first, when it lies on none).
    /// </summary>
    public static ScreenArea Place(WindowPlace? kept, IReadOnlyList<ScreenArea> areas, FrameSize frame)
    {
        var area = areas.Count == 0 ? new ScreenArea(0, 0, DefaultWidth + frame.Width, DefaultHeight + frame.Height) : areas[0];
        if (kept is not null)
        {
            var best = 0L;
            foreach (var a in areas)
            {
                var overlap = Overlap(a, kept.X - frame.Left, kept.Y - frame.Top, kept.Width + frame.Width, kept.Height + frame.Height);
                if (overlap > best)
                {
                    best = overlap;
                    area = a;
                }
            }
        }

        var roomWidth = Math.Max(MinWidth, area.Width - frame.Width);
        var roomHeight = Math.Max(MinHeight, area.Height - frame.Height);
        int width, height;
        if (kept is null)
        {
            // 9:16 down to the smallest width; a screen too small for even that gets it from its top left.
            height = Math.Min(DefaultHeight, Math.Min(roomHeight, roomWidth * DefaultHeight / DefaultWidth));
            height = Math.Max(MinWidth * DefaultHeight / DefaultWidth, height);
            width = Math.Max(MinWidth, height * DefaultWidth / DefaultHeight);
            var x = area.X + Math.Max(0, (area.Width - (width + frame.Width)) / 2) + frame.Left;
            var y = area.Y + Math.Max(0, (area.Height - (height + frame.Height)) / 2) + frame.Top;
            return new ScreenArea(x, y, width, height);
        }

        width = Math.Clamp(kept.Width, MinWidth, roomWidth);
        height = Math.Clamp(kept.Height, MinHeight, roomHeight);
        // The frame's top left, kept where it was as far as the area allows.
        var left = Math.Clamp(kept.X - frame.Left, area.X, Math.Max(area.X, area.X + area.Width - (width + frame.Width)));
        var top = Math.Clamp(kept.Y - frame.Top, area.Y, Math.Max(area.Y, area.Y + area.Height - (height + frame.Height)));
        return new ScreenArea(left + frame.Left, top + frame.Top, width, height);
    }

    private static long Overlap(ScreenArea a, int x, int y, int width, int height)
    {
        var w = Math.Min(a.X + a.Width, x + width) - Math.Max(a.X, x);
        var h = Math.Min(a.Y + a.Height, y + height) - Math.Max(a.Y, y);
        return w > 0 && h > 0 ? (long)w * h : 0;
    }
}
