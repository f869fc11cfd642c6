namespace Starwake.Desktop.Art;

/// <summary>
/// Packs rectangles into rows ("shelves"), tallest first. Each rectangle gets <c>padding</c> pixels of
/// border on every side; the returned positions are those of the rectangles themselves, inside their padding.
/// </summary>
internal static class ShelfPacker
{
    internal readonly record struct Item(string Id, int Width, int Height);

    internal sealed record Result(int Width, int Height, Dictionary<string, (int X, int Y)> Positions);

    private static readonly int[] CandidateWidths = [1024, 2048, 4096];

    /// <summary>Packs into the narrowest candidate width whose height fits and stays at most the width.</summary>
    internal static Result Pack(IReadOnlyList<Item> items, int padding, int maxSize)
    {
        var order = items
            .OrderByDescending(i => i.Height)
            .ThenByDescending(i => i.Width)
            .ThenBy(i => i.Id, StringComparer.Ordinal)
            .ToList();

        Result? fallback = null;
        foreach (var width in CandidateWidths.Where(w => w <= maxSize).Append(maxSize).Distinct())
        {
            var result = PackInto(order, width, padding);
            if (result is null || result.Height > maxSize)
            {
                continue;
            }

            if (result.Height <= width)
            {
                return result;
            }

            fallback ??= result;
        }

        return fallback ?? throw new InvalidOperationException(
            $"The art does not fit into an atlas of {maxSize}x{maxSize} pixels.");
    }

    private static Result? PackInto(List<Item> order, int width, int padding)
    {
        var positions = new Dictionary<string, (int X, int Y)>(order.Count, StringComparer.Ordinal);
        int shelfY = 0, shelfHeight = 0, cursorX = 0;
        foreach (var item in order)
        {
            var w = item.Width + 2 * padding;
            var h = item.Height + 2 * padding;
            if (w > width)
            {
                return null;
            }

            if (cursorX + w > width)
            {
                shelfY += shelfHeight;
                cursorX = 0;
                shelfHeight = 0;
            }

            positions[item.Id] = (cursorX + padding, shelfY + padding);
            cursorX += w;
            shelfHeight = Math.Max(shelfHeight, h);
        }

        var height = shelfY + shelfHeight;
        // Round up to a multiple of 4 rows: some texture paths like aligned heights.
        height = (height + 3) & ~3;
        return new Result(width, Math.Max(height, 4), positions);
    }
}
