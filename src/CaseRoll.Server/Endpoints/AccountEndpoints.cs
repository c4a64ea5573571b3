using CaseRoll.Server.Accounts;
using CaseRoll.Server.Forms;
using CaseRoll.Server.Hosting;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Endpoints;

/// <summary>Registration, fetch and upload of an account's save record.</summary>
internal static class AccountEndpoints
{
    private const string WrongKey = "this account needs its device key";

    public static void MapAccounts(this WebApplication app)
    {
        var rules = app.Services.GetRequiredService<GameRules>();
        var keys = rules.DeviceKeys;

        var register = app.MapPost("/db/regcase4.php", async (HttpContext context, IAccountStore store) =>
        {
            using var form = await GameForm.ReadAsync(context.Request);
            var id = form.AccountId();
            var save = form.SaveRecord();
            var (key, hash) = keys ? DeviceKeys.Issue() : (null, null);
            var done = await store.RegisterAsync(id, save, hash);
            if (key is not null && done is Registration.Created or Registration.KeyReplaced)
            {
                context.Response.Headers[DeviceKeys.Header] = key;
            }
            return Results.Text(done == Registration.Created ? "registered" : "already registered");
        });
        if (rules.Limited)
        {
            register.RequireRateLimiting(GameHost.RegistrationPolicy);
        }

        // The SaveFile field the game also sends here is ignored.
        app.MapPost("/db/lognew4.php", async (HttpRequest request, IAccountStore store) =>
        {
            using var form = await GameForm.ReadAsync(request);
            var id = form.AccountId();
            if (await store.FetchAsync(id) is not { } account)
            {
                return Results.Text("");
            }
            if (keys && account.KeyHash is { } stored)
            {
                var presented = DeviceKeys.Presented(request);
                if (!DeviceKeys.Matches(presented, stored))
                {
                    throw new BadInputException(WrongKey, StatusCodes.Status403Forbidden);
                }
                if (!account.KeyUsed)
                {
                    await store.MarkKeyUsedAsync(id, stored);
                }
            }
            return Results.Bytes(account.Save, "text/plain; charset=utf-8");
        });

        // LastSeen is always sent empty and is ignored.
        app.MapPost("/db/getdata7.php", async (HttpRequest request, IAccountStore store, UploadLimiter limiter) =>
        {
            using var form = await GameForm.ReadAsync(request);
            var id = form.AccountId();
            var save = form.SaveRecord();
            var coins = form.Coins();
            if (!limiter.Allows(id))
            {
                throw new BadInputException("too many uploads", StatusCodes.Status429TooManyRequests);
            }
            if (!await store.UploadAsync(id, save, coins, keys ? DeviceKeys.Presented(request) : null, keys))
            {
                throw new BadInputException(WrongKey, StatusCodes.Status403Forbidden);
            }
            return Results.Text("saved");
        });
    }
}
