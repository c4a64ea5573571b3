using System.Globalization;
using CaseRoll.Server.Accounts;
using CaseRoll.Server.Forms;
using CaseRoll.Server.Hosting;
using CaseRoll.Server.Leaderboard;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Endpoints;

/// <summary>The boards across the server's players, and the operator's hiding of an account from them.</summary>
internal static class LeaderboardEndpoints
{
    private const string WrongKey = "this account needs its device key";

    /// <summary>Where the boards' decisions are logged.</summary>
    public const string LogCategory = "CaseRoll.Server.Leaderboard";

    public static void MapLeaderboard(this WebApplication app)
    {
        var rules = app.Services.GetRequiredService<GameRules>();
        if (!rules.BoardOn)
        {
            return;
        }
        var keys = rules.DeviceKeys;

        // Authorised like a fetch: an account with a key is answered only with it.
        app.MapPost("/db/leaderboard", async (HttpContext context, BoardCache boards, KnownKeys known) =>
        {
            var request = context.Request;
            string id;
            Board board;
            int limit;
            using (var form = await GameForm.ReadAsync(request))
            {
                id = form.AccountId();
                board = Boards.Named(form.Required("By")) ?? throw new BadInputException("bad By");
                limit = form.Has("Limit") ? Limit(form.Required("Limit")) : BoardSnapshot.MaxTop;
            }
            var (snapshot, player) = await boards.GetAsync(board, id);
            // A read, so it leaves marking the key as used to the fetch the game signs in with. The key is checked as
            // uploads check it (the board's copy may be older than a key the operator has given since); an account
            // never registered has no row to show and gets the board without one.
            if (keys && player is not null && !(await known.CheckAsync(id, DeviceKeys.Presented(request))).Opens)
            {
                throw new BadInputException(WrongKey, StatusCodes.Status403Forbidden);
            }
            // Written straight into the response: the rows are bytes made once per copy of the board.
            context.Response.ContentType = "application/json; charset=utf-8";
            snapshot.WriteReply(context.Response.BodyWriter, limit, id, player);
            await context.Response.BodyWriter.FlushAsync(context.RequestAborted);
        });
    }

    /// <summary>The operator's hiding of an account from the boards and putting it back, in the operator's group.</summary>
    public static void MapBoardAdmin(this RouteGroupBuilder admin, ILogger log)
    {
        admin.MapPost("/leaderboard/hide", (HttpRequest request, IAccountStore store) => SetShownAsync(request, store, log, shown: false));
        admin.MapPost("/leaderboard/unhide", (HttpRequest request, IAccountStore store) => SetShownAsync(request, store, log, shown: true));
    }

    private static async Task<IResult> SetShownAsync(HttpRequest request, IAccountStore store, ILogger log, bool shown)
    {
        string id;
        using (var form = await GameForm.ReadAsync(request))
        {
            id = form.AccountId();
        }
        if (!await store.SetOnBoardsAsync(id, shown))
        {
            return Results.Text("no such account", statusCode: StatusCodes.Status404NotFound);
        }
        if (shown)
        {
            log.LogInformation("Leaderboard: the operator put account {Id} back on the boards", id);
        }
        else
        {
            log.LogInformation("Leaderboard: the operator hid account {Id} from the boards", id);
        }
        return Results.Text(shown ? "unhidden" : "hidden");
    }

    /// <summary>"Limit": how many rows, 1 to 100.</summary>
    private static int Limit(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) && limit is >= 1 and <= BoardSnapshot.MaxTop
            ? limit
            : throw new BadInputException("bad Limit");
}
