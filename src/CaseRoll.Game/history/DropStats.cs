namespace CaseRoll.Game;

/// <summary>
/// The player's figures from the drop history: openings in all and per case, coins spent on cases and got from
/// drops sold at once, the best drop, drops per tier against what the odds predicted, and the longest run without
/// a Legendary or better. Worked out in one pass over the history.
/// </summary>
public sealed class DropStats
{
    /// <summary>The first tier slot that ends a dry run: Legendary (pink) and Arcane (red).</summary>
    public const int LuckySlot = 4;

    public int Openings { get; private init; }

    /// <summary>Openings per case number, most opened first (ties by case number).</summary>
    public IReadOnlyList<(int Case, int Times)> PerCase { get; private init; } = Array.Empty<(int, int)>();

    /// <summary>The case opened most, or null before the first opening.</summary>
    public int? Favourite => PerCase.Count > 0 ? PerCase[0].Case : null;

    public long Spent { get; private init; }

    /// <summary>Coins from drops sold at once, at the price the drop panel paid.</summary>
    public long Got { get; private init; }

    public long Balance => Got - Spent;

    /// <summary>The dearest drop by its catalogue price (the first of equals), with that price; null before the first.</summary>
    public DropRecord? Best { get; private init; }
    public int BestPrice { get; private init; }

    /// <summary>Drops of each tier slot, and how many the odds of the cases opened predicted.</summary>
    public int[] Tiers { get; private init; } = new int[6];
    public double[] Predicted { get; private init; } = new double[6];

    /// <summary>The most drops in a row with no Legendary or better among them.</summary>
    public int LongestDry { get; private init; }

    /// <summary>The last lines kept as they went by (as many as asked for), newest first.</summary>
    public IReadOnlyList<DropLine> Latest { get; private init; } = Array.Empty<DropLine>();

    /// <summary>Each tier slot's share of the drops, and the share the odds predicted (0 to 1 each).</summary>
    public double[] Share => Tiers.Select(t => Openings > 0 ? (double)t / Openings : 0).ToArray();
    public double[] PredictedShare => Predicted.Select(p => Openings > 0 ? p / Openings : 0).ToArray();

    /// <param name="entryOf">The catalogue entry a drop's picture stands for (the strip's: the last of its name), or null.</param>
    /// <param name="record">The whole record of a line (only the best drop's is read).</param>
    /// <param name="latest">How many of the last lines to keep.</param>
    public static DropStats Of(IEnumerable<DropLine> drops, Func<string, Knifes?> entryOf, Func<DropLine, DropRecord?> record, int latest = 0)
    {
        var last = new Queue<DropLine>(latest + 1);
        var openings = 0;
        var perCase = new Dictionary<int, int>();
        var tiers = new int[Rarity.All.Count];
        var prices = new Dictionary<string, int>(StringComparer.Ordinal);
        long spent = 0, got = 0;
        DropLine? best = null;
        int bestPrice = int.MinValue, dry = 0, longest = 0;
        foreach (var drop in drops)
        {
            openings++;
            if (latest > 0)
            {
                if (last.Count == latest) last.Dequeue();
                last.Enqueue(drop);
            }
            perCase[drop.Case] = perCase.GetValueOrDefault(drop.Case) + 1;
            // Lines from before the game noted the cost: the case's price.
            spent += drop.Paid ?? CaseOdds.Price(drop.Case) ?? 0;
            if (!prices.TryGetValue(drop.Picture, out var price)) prices[drop.Picture] = price = entryOf(drop.Picture)?.knifePrice ?? 0;
            if (!drop.Kept) got += price / 2;
            if (price > bestPrice) (best, bestPrice) = (drop, price);
            if (drop.Slot >= 0) tiers[drop.Slot]++;
            dry = drop.Slot >= LuckySlot ? 0 : dry + 1;
            longest = Math.Max(longest, dry);
        }
        return new DropStats
        {
            Openings = openings,
            PerCase = perCase.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => (p.Key, p.Value)).ToList(),
            Spent = spent,
            Got = got,
            Best = best is { } b ? record(b) : null,
            BestPrice = best is null ? 0 : bestPrice,
            Tiers = tiers,
            Predicted = DropChart.Counts(perCase),
            LongestDry = longest,
            Latest = last.Reverse().ToList(),
        };
    }
}
