using System.Numerics;
using Game.Core;

namespace Game.Events;

/// <summary>
/// Where the countdown items of the event strip go, oldest first, in a row of room for
/// <c>columns</c> items side by side (the strip's height holds one item or two half-height ones):
/// <list type="bullet">
/// <item>up to <c>columns</c> items: one row of full items (icon, time, bar);</item>
/// <item>more: the permanent items keep their full face, each in a column of its own, and the timed ones
/// take a half-height face, two to a column (top, then bottom);</item>
/// <item>more than that grid holds: the items of one kind share one cell, which shows the one that runs
/// longest (what the kind's boost lasts); the others still count down behind it, unseen.</item>
/// </list>
/// So every countdown shown keeps its full text size, with any number of bonuses (there are four kinds).
/// Only a row too narrow for even that (fewer columns than kinds) is shrunk as a whole.
/// </summary>
public static class BuffRow
{
    /// <summary>One item's place: its position in the row, its face, whether it shows, the row's scale.</summary>
    public readonly struct Slot(Vector2 position, bool compact, bool shown, float scale)
    {
        public Vector2 position { get; init; } = position;
        public bool compact { get; init; } = compact;
        public bool shown { get; init; } = shown;
        public float scale { get; init; } = scale;
    }

    /// <summary>What the arrangement needs of an item.</summary>
    public readonly struct BuffEntry(gameEventType type, bool permanent, int times)
    {
        public gameEventType type { get; } = type;
        public bool permanent { get; } = permanent;
        public int times { get; } = times;
    }

    /// <summary>
    /// Fills <paramref name="slots"/> (as long as <paramref name="items"/>) for a row of
    /// <paramref name="columns"/> columns (0 or less: no limit), items <paramref name="size"/> large
    /// with <paramref name="gap"/> between them, the first at <paramref name="origin"/>. Without a
    /// half-height face (<paramref name="halfFace"/> false) a row too long is shrunk as a whole.
    /// </summary>
    public static void arrange(ReadOnlySpan<BuffEntry> items, Span<Slot> slots, int columns, Vector2 origin, Vector2 size, float gap, bool halfFace = true)
    {
        int n = items.Length;
        float stepX = size.X + gap;
        if (columns <= 0 || n <= columns || !halfFace)
        {
            float rowScale = columns > 0 && n > columns ? (columns * stepX - gap) / (n * stepX - gap) : 1;
            for (int i = 0; i < n; i++) slots[i] = new Slot(origin + rowScale * new Vector2(i * stepX, 0), false, true, rowScale);
            return;
        }
        // the lead of each item's cell: itself, or (grouped) the longest-running item of its kind
        Span<int> lead = n <= 64 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++) lead[i] = i;
        if (columnsNeeded(items, lead) > columns)
        {
            for (int i = 0; i < n; i++)
            {
                int best = i;
                for (int j = 0; j < n; j++)
                    if (sameCell(items[i], items[j]) && (items[j].times > items[best].times || items[j].times == items[best].times && j < best)) best = j;
                lead[i] = best;
            }
        }
        int used = columnsNeeded(items, lead);
        float scale = used > columns ? (float)columns / used : 1;
        float halfH = (size.Y - gap) / 2;
        int col = 0, row = 0;
        // permanent cells first (the oldest items in any case), then the timed ones
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                if (lead[i] != i || items[i].permanent != (pass == 0)) continue;
                if (items[i].permanent)
                {
                    slots[i] = new Slot(origin + scale * new Vector2(col * stepX, 0), false, true, scale);
                    col++;
                    continue;
                }
                float y = row == 0 ? halfH + gap : 0;
                slots[i] = new Slot(origin + scale * new Vector2(col * stepX, y), true, true, scale);
                if (++row == 2) { row = 0; col++; }
            }
        for (int i = 0; i < n; i++)
            if (lead[i] != i) slots[i] = slots[lead[i]] with { shown = false };
    }

    static bool sameCell(in BuffEntry a, in BuffEntry b) => a.type == b.type && a.permanent == b.permanent;

    /// <summary>Columns the cells take in the two-row grid: one per permanent cell, one per two timed cells.</summary>
    static int columnsNeeded(ReadOnlySpan<BuffEntry> items, ReadOnlySpan<int> lead)
    {
        int full = 0, half = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (lead[i] != i) continue;
            if (items[i].permanent) full++;
            else half++;
        }
        return full + (half + 1) / 2;
    }
}
