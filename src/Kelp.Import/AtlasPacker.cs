namespace Kelp.Import;

/// <summary>
/// Packs images into as few pages as it can: shelves filled left to right, tallest images first,
/// with a transparent gap around each so linear filtering does not bleed a neighbour in. Every shared
/// page starts with a white square in its top-left corner.
/// </summary>
internal static class AtlasPacker
{
    public readonly record struct Placement(int Page, int X, int Y);

    /// <param name="whites">Per page, the white square's corner; (-1, -1) on a page of one oversized image.</param>
    public static Placement[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxSize, int padding, int whiteSize, out List<(int Width, int Height)> pages, out List<(int X, int Y)> whites)
    {
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => sizes[b].Height != sizes[a].Height ? sizes[b].Height.CompareTo(sizes[a].Height) : a.CompareTo(b));
        var placements = new Placement[sizes.Count];
        var pageList = new List<(int Width, int Height)>();
        var whiteList = new List<(int X, int Y)>();
        pages = pageList;
        whites = whiteList;
        var reserved = whiteSize > 0 ? whiteSize + padding : 0;
        int page = -1, x = 0, y = 0, shelf = 0, usedWidth = 0;
        void Close()
        {
            if (page >= 0)
            {
                pageList[page] = (usedWidth, y + shelf);
            }
        }

        void Open()
        {
            Close();
            pageList.Add((0, 0));
            whiteList.Add(whiteSize > 0 ? (padding, padding) : (-1, -1));
            page = pageList.Count - 1;
            x = padding + reserved;
            y = padding;
            shelf = whiteSize > 0 ? whiteSize + padding : 0;
            usedWidth = x;
        }

        foreach (var index in order)
        {
            var (w, h) = sizes[index];
            var paddedW = w + padding;
            var paddedH = h + padding;
            if (paddedW + padding > maxSize || paddedH + padding > maxSize)
            {
                // Too large for a shared page: it gets one of its own.
                pageList.Add((w, h));
                whiteList.Add((-1, -1));
                placements[index] = new Placement(pageList.Count - 1, 0, 0);
                continue;
            }

            if (page >= 0 && x + paddedW > maxSize)
            {
                x = padding;
                y += shelf;
                shelf = 0;
            }

            if (page < 0 || y + paddedH > maxSize)
            {
                Open();
            }

            placements[index] = new Placement(page, x, y);
            x += paddedW;
            shelf = Math.Max(shelf, paddedH);
            usedWidth = Math.Max(usedWidth, x);
        }

        if (page < 0 && whiteSize > 0)
        {
            // A group of nothing but oversized or broken images still has its white.
            Open();
        }

        Close();
        return placements;
    }
}
