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

    /// <param name="entryOf">The catalogue entry a drop's picture stands for (the strip's: the last of its name), or null.</param>
    public static DropStats Of(IReadOnlyList<DropRecord> drops, Func<string, Knifes?> entryOf)
    {
        var perCase = new Dictionary<int, int>();
        var tiers = new int[Rarity.All.Count];
        var prices = new Dictionary<string, int>();
        long spent = 0, got = 0;
        DropRecord? best = null;
        int bestPrice = int.MinValue, dry = 0, longest = 0;
        foreach (var drop in drops)
        {
            perCase[drop.Case] = perCase.GetValueOrDefault(drop.Case) + 1;
            // Lines from before the game noted the cost: the case's price.
            spent += drop.Paid ?? CaseOdds.Price(drop.Case) ?? 0;
            if (!prices.TryGetValue(drop.Picture, out var price)) prices[drop.Picture] = price = entryOf(drop.Picture)?.knifePrice ?? 0;
            if (!drop.Kept) got += price / 2;
            if (price > bestPrice) (best, bestPrice) = (drop, price);
            var slot = Rarity.Of(drop.Tier)?.Slot ?? -1;
            if (slot >= 0) tiers[slot]++;
            dry = slot >= LuckySlot ? 0 : dry + 1;
            longest = Math.Max(longest, dry);
        }
        return new DropStats
        {
            Openings = drops.Count,
            PerCase = perCase.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => (p.Key, p.Value)).ToList(),
            Spent = spent,
            Got = got,
            Best = best,
            BestPrice = best is null ? 0 : bestPrice,
            Tiers = tiers,
            Predicted = DropChart.Counts(perCase),
            LongestDry = longest,
        };
    }
}
