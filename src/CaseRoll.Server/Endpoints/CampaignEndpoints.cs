/*
 * Serves the campaign's number, link and picture from GameRules, each by its own GET; the number
 * is formatted independently of the server's culture.
 */
using System.Globalization;
using CaseRoll.Server.Hosting;

namespace CaseRoll.Server.Endpoints;

/// <summary>The cross-promotion campaign: its number (0 for none), link and picture.</summary>
internal static class CampaignEndpoints
{
    public static void MapCampaign(this WebApplication app)
    {
        app.MapGet("/db/reklgame/reklvklzint.php", (GameRules rules) =>
            Results.Text(rules.CampaignNumber.ToString(CultureInfo.InvariantCulture)));
        app.MapGet("/db/reklgame/urlzint.php", (GameRules rules) =>
            Results.Text(rules.CampaignLink));
        // The file is looked for on each request, so an unset path or a missing picture answers
        // 404.
        app.MapGet("/db/reklgame/zintimage.png", (GameRules rules) =>
            rules.CampaignPicture is { } path && File.Exists(path)
                ? Results.File(path, "image/png")
                : Results.NotFound());
    }
}
