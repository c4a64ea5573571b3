using CaseRoll.Server.Hosting;

namespace CaseRoll.Server.Endpoints;

/// <summary>The current version string, compared by the game with its installed one.</summary>
internal static class VersionEndpoints
{
    public static void MapVersion(this WebApplication app) =>
        app.MapPost("/db/version5.php", (GameRules rules) => Results.Text(rules.Version));
}
