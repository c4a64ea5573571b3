using System.Collections.Frozen;
using CaseRoll.Server.Forms;
using CaseRoll.Server.Hosting;

namespace CaseRoll.Server.Endpoints;

/// <summary>The promo code held in each slot; the game compares the player's entry with each in turn.</summary>
internal static class PromoEndpoints
{
    /// <summary>The slots the game asks for, as texts ("015" keeps its leading zero).</summary>
    public static readonly FrozenSet<string> Slots = FrozenSet.Create(
        StringComparer.Ordinal,
        "4", "5", "9", "10", "14", "15", "19", "20", "24", "015", "115", "125", "135", "145", "25");

    // Idpromo is always "1" and is ignored.
    public static void MapPromoCodes(this WebApplication app) =>
        app.MapPost("/db/getdata8.php", async (HttpRequest request, GameRules rules) =>
        {
            using var form = await GameForm.ReadAsync(request);
            var slot = form.Required("Promo");
            if (!Slots.Contains(slot))
            {
                throw new BadInputException("unknown promo slot");
            }
            return Results.Text(rules.PromoCodes.GetValueOrDefault(slot, ""));
        });
}
