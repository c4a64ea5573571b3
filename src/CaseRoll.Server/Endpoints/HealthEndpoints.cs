namespace CaseRoll.Server.Endpoints;

/// <summary>The connectivity probe.</summary>
internal static class HealthEndpoints
{
    public static void MapHealth(this WebApplication app) =>
        app.MapGet("/health", () => Results.Text("OK"));
}
