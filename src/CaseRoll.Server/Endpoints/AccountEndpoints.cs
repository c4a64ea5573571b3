/*
 * Maps the game's three account calls: register, fetch the save, and upload a save with its coins.
 * Each reads its fields through GameForm, and a BadInputException thrown here or there becomes the
 * reply in its middleware. With device keys on, registration issues a key, the fetch checks it
 * against the stored hash, and the upload checks it through KnownKeys before the limiter and the
 * store are asked.
 */
using CaseRoll.Server.Accounts;
using CaseRoll.Server.Forms;
using CaseRoll.Server.Hosting;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Endpoints;

/// <summary>Registration, fetch and upload of an account's save record.</summary>
internal static class AccountEndpoints
{
    private const string WrongKey = "this account needs its device key";
    private const string NoAccount = "no such account: register first";

    public static void MapAccounts(this WebApplication app)
    {
        // Read once while mapping, so whether keys are on stays fixed for these handlers.
        var rules = app.Services.GetRequiredService<GameRules>();
        var keys = rules.DeviceKeys;

        var register = app.MapPost("/db/regcase4.php", async (HttpContext context, IAccountStore store, KnownKeys known) =>
        {
            // Stays open until the store call ends: the save record is memory of the form, valid
            // only until it is disposed.
            using var form = await GameForm.ReadAsync(context.Request);
            var id = form.AccountId();
            var save = form.SaveRecord();
            var (key, hash) = keys ? DeviceKeys.Issue() : (null, null);
            var now = rules.Clock.GetUtcNow();
            // The last argument is the reissue cutoff: a registration at 12:10 passes 12:00, ten
            // minutes back.
            var done = await store.RegisterAsync(id, save, hash, now, now - DeviceKeys.ReissueWindow);
            // The key is sent only when its hash was stored. A replaced key still answers "already
            // registered", so the header alone carries the news; on other outcomes the fresh key
            // is dropped.
            if (key is not null && done is Registration.Created or Registration.KeyReplaced)
            {
                known.Remember(id, hash);
                context.Response.Headers[DeviceKeys.Header] = key;
            }
            return Results.Text(done == Registration.Created ? "registered" : "already registered");
        });
        if (rules.Limited)
        {
            register.RequireRateLimiting(GameHost.RegistrationPolicy);
        }

        // The SaveFile field the game also sends here is ignored.
        app.MapPost("/db/lognew4.php", async (HttpRequest request, IAccountStore store, KnownKeys known) =>
        {
            string id;
            // Only the id is needed, a string of its own, so the form is released before the store
            // is read.
            using (var form = await GameForm.ReadAsync(request))
            {
                id = form.AccountId();
            }
            if (await store.FetchAsync(id) is not { } account)
            {
                // The game registers before it fetches; with keys on, an account is made only that way.
                return keys ? Results.Text(NoAccount, statusCode: StatusCodes.Status404NotFound) : Results.Text("");
            }
            // An account with no stored hash is served without a key.
            if (keys && account.KeyHash is { } stored)
            {
                known.Remember(id, stored);
                if (!DeviceKeys.Matches(DeviceKeys.Presented(request), stored))
                {
                    throw new BadInputException(WrongKey, StatusCodes.Status403Forbidden);
                }
                // Once marked used, a key can no longer be replaced by a repeated registration
                // within the reissue window.
                if (!account.KeyUsed)
                {
                    await store.MarkKeyUsedAsync(id, stored);
                }
            }
            return Results.Bytes(account.Save, "text/plain; charset=utf-8");
        });

        // LastSeen is always sent empty and is ignored.
        app.MapPost("/db/getdata7.php", async (HttpRequest request, IAccountStore store, UploadLimiter limiter, KnownKeys known) =>
        {
            using var form = await GameForm.ReadAsync(request);
            var id = form.AccountId();
            var save = form.SaveRecord();
            var coins = form.Coins();
            var presented = keys ? DeviceKeys.Presented(request) : null;
            if (keys)
            {
                // The key before the allowance: a stranger's uploads must not use up the owner's.
                var (exists, opens) = await known.CheckAsync(id, presented);
                if (!exists)
                {
                    throw new BadInputException(NoAccount, StatusCodes.Status404NotFound);
                }
                if (!opens)
                {
                    throw new BadInputException(WrongKey, StatusCodes.Status403Forbidden);
                }
            }
            if (!limiter.Allows(id))
            {
                throw new BadInputException("too many uploads", StatusCodes.Status429TooManyRequests);
            }
            if (!await store.UploadAsync(id, save, coins, presented, keys))
            {
                // The remembered hash passed but the store refused, so it is dropped and the next
                // check reads the store again.
                known.Forget(id);
                throw new BadInputException(WrongKey, StatusCodes.Status403Forbidden);
            }
            return Results.Text("saved");
        });
    }
}
