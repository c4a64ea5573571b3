using CaseRoll.Server.Forms;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Endpoints;

/// <summary>Registration, fetch and upload of an account's save record.</summary>
internal static class AccountEndpoints
{
    public static void MapAccounts(this WebApplication app)
    {
        app.MapPost("/db/regcase4.php", async (HttpRequest request, SaveWriter writer) =>
        {
            var form = await GameForm.ReadAsync(request);
            var created = await writer.RegisterAsync(form.AccountId(), form.SaveRecord());
            return Results.Text(created ? "registered" : "already registered");
        });

        // The SaveFile field the game also sends here is ignored.
        app.MapPost("/db/lognew4.php", async (HttpRequest request, Database database) =>
        {
            var form = await GameForm.ReadAsync(request);
            return Results.Text(database.FetchSave(form.AccountId()) ?? "");
        });

        // LastSeen is always sent empty and is ignored.
        app.MapPost("/db/getdata7.php", async (HttpRequest request, SaveWriter writer) =>
        {
            var form = await GameForm.ReadAsync(request);
            var id = form.AccountId();
            var save = form.SaveRecord();
            var coins = form.Coins();
            await writer.UploadAsync(id, save, coins);
            return Results.Text("saved");
        });
    }
}
