using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace CaseRoll.Server.Hosting;

/// <summary>
/// Operator requests under /admin: allowed only with "Authorization: Bearer &lt;Game:Operator:Token&gt;"
/// (compared in constant time), 401 otherwise; while no token is set they answer 404, as if they did not exist.
/// </summary>
internal static class OperatorAccess
{
    /// <summary>The group every operator request is mapped in.</summary>
    public static RouteGroupBuilder MapOperator(this WebApplication app, string? token)
    {
        var expected = string.IsNullOrEmpty(token) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(token));
        var group = app.MapGroup("/admin");
        group.AddEndpointFilter(async (context, next) =>
        {
            if (expected is null)
            {
                return Results.NotFound();
            }
            if (!Allows(context.HttpContext.Request, expected))
            {
                context.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
                return Results.Text("operator token needed", statusCode: StatusCodes.Status401Unauthorized);
            }
            return await next(context);
        });
        return group;
    }

    /// <summary>Whether the request carries the token; hashes of equal length compared in constant time.</summary>
    private static bool Allows(HttpRequest request, byte[] expected)
    {
        var header = request.Headers[HeaderNames.Authorization];
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var presented = SHA256.HashData(Encoding.UTF8.GetBytes(value[7..].Trim()));
        return CryptographicOperations.FixedTimeEquals(presented, expected);
    }
}
