/*
 * Answers the health probe from StoreProbe's Reachable flag, 200 or 503, and maps the Prometheus
 * metrics.
 */
using CaseRoll.Server.Hosting;
using Prometheus;

namespace CaseRoll.Server.Endpoints;

/// <summary>The connectivity probe and the operator's figures.</summary>
internal static class HealthEndpoints
{
    public static void MapHealth(this WebApplication app)
    {
        app.MapGet("/health", (StoreProbe probe) => probe.Reachable
            ? Results.Text("OK")
            : Results.Text("store unreachable", statusCode: StatusCodes.Status503ServiceUnavailable));
        // Decided once at startup: when not served, the metrics route is never mapped.
        if (app.Services.GetRequiredService<OperatorFigures>().Served)
        {
            app.MapMetrics();
        }
    }
}
