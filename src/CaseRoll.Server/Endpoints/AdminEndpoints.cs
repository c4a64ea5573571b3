using CaseRoll.Server.Accounts;
using CaseRoll.Server.Forms;
using CaseRoll.Server.Hosting;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Endpoints;

/// <summary>What the operator does for players, under /admin with the operator's token.</summary>
internal static class AdminEndpoints
{
    public static void MapAdmin(this WebApplication app, string? token)
    {
        var admin = app.MapOperator(token);
        // A player whose key is lost (a new computer, a deleted data folder) gets a new one from the operator,
        // who hands it over for the player's device-keys.json. The old key stops working.
        admin.MapPost("/accounts/rekey", async (HttpContext context, IAccountStore store, KnownKeys known) =>
        {
            string id;
            using (var form = await GameForm.ReadAsync(context.Request))
            {
                id = form.AccountId();
            }
            var (key, hash) = DeviceKeys.Issue();
            if (!await store.RekeyAsync(id, hash))
            {
                return Results.Text("no such account", statusCode: StatusCodes.Status404NotFound);
            }
            known.Remember(id, hash);
            context.Response.Headers[DeviceKeys.Header] = key;
            return Results.Text(key);
        });
        if (app.Services.GetRequiredService<GameRules>().BoardOn)
        {
            admin.MapBoardAdmin(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LeaderboardEndpoints.LogCategory));
        }
    }
}
