namespace Kelp.Import;

/// <summary>
/// Packs images into as few pages as it can: shelves filled left to right, tallest images first,
/// with a transparent gap around each so linear filtering does not bleed a neighbour in.
/// </summary>
internal static class AtlasPacker
{
    public readonly record struct Placement(int Page, int X, int Y);

    public sealed record Page(int Width, int Height);

    public static (Placement[] Placements, List<Page> Pages) Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxSize, int padding)
    {
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => sizes[b].Height != sizes[a].Height ? sizes[b].Height.CompareTo(sizes[a].Height) : a.CompareTo(b));
        var placements = new Placement[sizes.Count];
        var pages = new List<Page>();
        int page = -1, x = 0, y = 0, shelf = 0, usedWidth = 0;
        foreach (var index in order)
        {
            var (w, h) = sizes[index];
            var paddedW = w + padding;
            var paddedH = h + padding;
            if (paddedW + padding > maxSize || paddedH + padding > maxSize)
            {
                // Too large for a shared page: it gets one of its own.
                pages.Add(new Page(w, h));
                placements[index] = new Placement(pages.Count - 1, 0, 0);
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
                if (page >= 0)
                {
                    pages[page] = new Page(usedWidth, y + shelf);
                }

                pages.Add(new Page(0, 0));
                page = pages.Count - 1;
                x = padding;
                y = padding;
                shelf = 0;
                usedWidth = 0;
            }

            placements[index] = new Placement(page, x, y);
            x += paddedW;
            shelf = Math.Max(shelf, paddedH);
            usedWidth = Math.Max(usedWidth, x);
        }

        if (page >= 0)
        {
            pages[page] = new Page(usedWidth, y + shelf);
        }

        return (placements, pages);
    }
}
